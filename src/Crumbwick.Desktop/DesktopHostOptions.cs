namespace Crumbwick.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;

    /// <summary>
    /// Whether the window library prints its own warnings (to standard output). Off when standard
    /// output must carry only the program's own lines.
    /// </summary>
    public bool LibraryWarnings { get; init; } = true;

    /// <summary>Whether the window library prints its errors when its warnings are off.</summary>
    public bool LibraryErrors { get; init; } = true;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Crumbwick";

    /// <summary>When set, a PNG of the window is written here after <see cref="ScreenshotFrames"/> frames, and the host then asks to close.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 60;

    /// <summary>Multisampled anti-aliasing (4 samples).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Opens the audio device and streams the engine's mixer to it.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Sizes the window to the largest 9:16 shape that fits the monitor (or where <see cref="Preferences"/>
    /// remember it), instead of <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Where the window's place, size and fullscreen state are remembered; none: not remembered.</summary>
    public Crumbwick.Engine.Storage.IPreferenceStore? Preferences { get; init; }

    /// <summary>Asks for a full-resolution framebuffer on high-density screens, so text and edges stay sharp.</summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>Paces frames to the engine's target frame rate (off in benchmarks).</summary>
    public bool PaceFrames { get; init; } = true;
}
