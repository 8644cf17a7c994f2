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

    /// <summary>Smooth edges in the 3D view (how: <see cref="AntialiasingMethod"/>); off draws it unsmoothed.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// How edges are smoothed: chosen for the renderer by default (4× multisampling on a graphics card, a
    /// smoothing pass after drawing under software rendering, where multisampling costs a large share of the frame).
    /// </summary>
    public AntialiasingMethod AntialiasingMethod { get; init; } = AntialiasingMethod.Auto;

    /// <summary>Opens the audio device and streams the engine's mixer to it.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>When set, every frame's times and draw counts are written to this CSV file.</summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>Counts the finished dough pieces on the table, for the frame statistics (none: 0).</summary>
    public Func<int>? StaticSectionCount { get; init; }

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

    /// <summary>
    /// Whether a frame that would show the same picture as the last one keeps it instead of drawing
    /// (the frame loop still runs at its pace). Off: every frame is drawn, except while minimised.
    /// </summary>
    public bool RedrawOnlyOnChange { get; init; }

    /// <summary>
    /// With <see cref="RedrawOnlyOnChange"/>: frames a second an interface that changes on its own (a
    /// breathing button) is drawn at while the player gives no input and the 3D view stays still; 0 draws
    /// such changes every frame.
    /// </summary>
    public double CalmInterfaceRate { get; init; } = 15.0;

    /// <summary>
    /// The font the content declares (<see cref="Crumbwick.Engine.UI.UISystem.Font"/>), rasterised while the
    /// window opens; none: the host's own font is prepared instead (a declared font is then loaded at the first frame).
    /// </summary>
    public Crumbwick.Engine.UI.FontFace? Font { get; init; }

    /// <summary>
    /// Work run on a worker thread while the window opens (the game's content and first scene are built
    /// there: opening the window keeps the main thread waiting on the display and the graphics driver for
    /// most of the start-up). It starts after the host has read what it needs from <see cref="Preferences"/>,
    /// so the two never use the store at the same time; <see cref="DesktopHost.Opening"/> is its task. A window
    /// refused at once (no display, a window already open) starts no work; when the window cannot open after
    /// the work started, the work is waited for before the failure is reported.
    /// </summary>
    public Action? WhileOpening { get; init; }
}

/// <summary>How the 3D view's edges are smoothed.</summary>
public enum AntialiasingMethod
{
    /// <summary>Multisampling on a graphics card, the smoothing pass under a software renderer.</summary>
    Auto,

    /// <summary>4× multisampling of the window.</summary>
    Multisample,

    /// <summary>A fast approximate smoothing pass over the finished 3D view.</summary>
    PostProcess,
}
