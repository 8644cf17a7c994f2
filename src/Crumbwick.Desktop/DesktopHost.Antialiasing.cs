using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine.Platform;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>What smooths the edges of the 3D view in this window.</summary>
public enum AntialiasingUsed
{
    None,
    Multisample,
    PostProcess,
}

/// <summary>
/// Opening the window with the anti-aliasing that suits its renderer. Multisampling has to be asked
/// for before the window exists, but the renderer is known only after: so the window opens as the last
/// run's renderer asked for (remembered in the preferences as <see cref="KEY_GRAPHICS_CARD"/>; without
/// it, without multisampling), the renderer is read, and when it is not what was guessed the window is
/// opened again: with 4× multisampling on a graphics card, without it under a software renderer, which
/// smooths with a pass after drawing instead. Only a first start, or a changed machine, opens twice
/// (<see cref="WindowOpening"/> decides).
/// </summary>
public sealed partial class DesktopHost
{
    /// <summary>1 when the last window drew on a graphics card, 0 under a software renderer.</summary>
    public const string KEY_GRAPHICS_CARD = "WindowGraphicsCard";

    private readonly PostAntialiasing? _post;

    /// <summary>How this window smooths edges.</summary>
    public AntialiasingUsed Antialiasing { get; }

    /// <summary>The OpenGL renderer the window draws with (empty when it could not be read).</summary>
    public static string RendererName { get; private set; } = string.Empty;

    /// <summary>Windows opened by this process so far (a window opened again for multisampling counts twice).</summary>
    internal static int WindowsOpened { get; private set; }

    /// <summary>What the last run's window drew on, when the preferences remember it.</summary>
    private static bool? RememberedGraphicsCard(DesktopHostOptions options) =>
        options.Preferences is { } prefs && prefs.HasKey(KEY_GRAPHICS_CARD) ? prefs.GetInt(KEY_GRAPHICS_CARD) != 0 : null;

    /// <summary>Opens the window; <paramref name="graphicsCard"/> is what it turned out to draw on, when the renderer was asked.</summary>
    private static bool OpenWindow(DesktopHostOptions options, bool? graphicsCardLastTime, out AntialiasingUsed used, out bool? graphicsCard, out string error)
    {
        var opener = new RaylibWindowOpener(options);
        var ok = WindowOpening.Open(opener, options.Antialiasing, options.AntialiasingMethod, graphicsCardLastTime, out var opened, out error);
        used = opened.Used;
        graphicsCard = opened.GraphicsCard;
        RendererName = opener.Renderer;
        return ok;
    }

    /// <summary>The real window, through raylib.</summary>
    private sealed class RaylibWindowOpener(DesktopHostOptions options) : IWindowOpener
    {
        public string Renderer { get; private set; } = string.Empty;

        public bool Open(bool multisample, out string error)
        {
            error = string.Empty;
            // The window library crashes on a display it cannot reach: the connection is made sure of first.
            if (!DisplayConnection.Hold(out error) || !Init(options, multisample, ref error))
            {
                return false;
            }

            Renderer = GraphicsInfo.Renderer();
            return true;
        }

        public void Close() => Raylib.CloseWindow();
    }

    private static bool Init(DesktopHostOptions options, bool multisample, ref string error)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        if (options.FitToMonitor)
        {
            // Placed while hidden, so the window does not appear first at the default size.
            flags |= ConfigFlags.HiddenWindow;
        }

        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        WindowsOpened++;
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window with OpenGL 3.3 (the display or its graphics driver does not offer it).";
            return false;
        }

        if ((int)Rlgl.GetVersion() < (int)GlVersion.OpenGl33)
        {
            Raylib.CloseWindow();
            error = "the graphics driver does not offer OpenGL 3.3.";
            return false;
        }

        return true;
    }
}
