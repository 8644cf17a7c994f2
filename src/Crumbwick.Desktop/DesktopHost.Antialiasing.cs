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
/// for before the window exists, but the renderer is known only after: so the window opens without
/// it, the renderer is read, and on a graphics card the window is opened again with 4× multisampling;
/// a software renderer keeps the first window and smooths with a pass after drawing instead.
/// </summary>
public sealed partial class DesktopHost
{
    private readonly PostAntialiasing? _post;

    /// <summary>How this window smooths edges.</summary>
    public AntialiasingUsed Antialiasing { get; }

    /// <summary>The OpenGL renderer the window draws with (empty when it could not be read).</summary>
    public static string RendererName { get; private set; } = string.Empty;

    private static bool OpenWindow(DesktopHostOptions options, out AntialiasingUsed used, out string error)
    {
        used = AntialiasingUsed.None;
        error = string.Empty;
        var multisample = options.Antialiasing && options.AntialiasingMethod == AntialiasingMethod.Multisample;
        if (!Init(options, multisample, ref error))
        {
            return false;
        }

        RendererName = GraphicsInfo.Renderer();
        if (!options.Antialiasing)
        {
            return true;
        }

        switch (options.AntialiasingMethod)
        {
            case AntialiasingMethod.Multisample:
                used = AntialiasingUsed.Multisample;
                return true;
            case AntialiasingMethod.PostProcess:
                used = AntialiasingUsed.PostProcess;
                return true;
        }

        if (GraphicsInfo.IsSoftware(RendererName))
        {
            used = AntialiasingUsed.PostProcess;
            Log.Info($"Renderer {RendererName}: edges smoothed after drawing (multisampling is slow in software).");
            return true;
        }

        Raylib.CloseWindow();
        if (!Init(options, multisample: true, ref error))
        {
            return false;
        }

        used = AntialiasingUsed.Multisample;
        return true;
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
