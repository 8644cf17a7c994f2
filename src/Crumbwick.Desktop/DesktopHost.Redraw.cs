using System.Diagnostics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>
/// Drawing only what changed. With <see cref="DesktopHostOptions.RedrawOnlyOnChange"/>, each frame
/// draws as much as <see cref="RedrawGate"/> decides from the fingerprints of its 3D view and its
/// interface: a frame whose picture equals the one on screen is not drawn at all (the window keeps
/// showing it, and the frame only polls the window's events, so input, sound and the game's clock keep
/// their pace while the renderer rests); a frame where only the interface changed shows the 3D view's
/// last finished picture again and draws the interface over it. A minimised window is never drawn,
/// whatever the option, and the window library is told to keep running while minimised: otherwise it
/// waits in its event wait until the window comes back, and a quit asked for meanwhile (a signal) is
/// not acted on.
/// </summary>
public sealed partial class DesktopHost
{
    private readonly RedrawGate _redraw = new();
    private Redraw _thisFrame = Redraw.Full;

    /// <summary>Frames that kept the picture already on screen instead of drawing.</summary>
    public int FramesKept => _redraw.Kept;

    /// <summary>Frames that drew only the interface over the 3D view's kept picture.</summary>
    public int FramesInterfaceOnly => _redraw.InterfaceOnly;

    /// <summary>Keeps the frame loop running while the window is minimised (set once the window is open).</summary>
    private static void RunWhileMinimised() => Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);

    /// <summary>How much of this frame is drawn; decided in the draw step, after the game's update.</summary>
    private Redraw DecideDraw(Engine.World world, int fbWidth, int fbHeight)
    {
        var minimised = Raylib.IsWindowMinimized();
        if (!_options.RedrawOnlyOnChange)
        {
            _thisFrame = minimised ? Redraw.Keep : Redraw.Full;
            return _thisFrame;
        }

        var forced = _overlay
            || (_options.ScreenshotPath != null && ScreenshotWritten == null)
            || world.GetSystem<RenderingSystem>().Captures.Pending > 0;
        var still = !forced && !minimised;
        var scene = still ? DrawnState.Scene(world, fbWidth, fbHeight) : 0UL;
        var ui = still ? DrawnState.Interface(world, fbWidth, fbHeight) : 0UL;
        _thisFrame = _redraw.Decide(scene, ui, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, forced, minimised);
        return _thisFrame;
    }

    /// <summary>
    /// The 3D view of this frame: drawn, or, when only the interface changed and its last picture is
    /// kept off screen, that picture shown again.
    /// </summary>
    private void DrawScene(Engine.World world, int fbWidth, int fbHeight)
    {
        if (_thisFrame == Redraw.Interface && _post != null && _post.Holds(fbWidth, fbHeight))
        {
            _post.Show();
            return;
        }

        _post?.Begin(fbWidth, fbHeight);
        _scene.Draw(world, fbWidth, fbHeight, FramesDrawn, layerTarget: _post?.TargetId);
        _post?.End();
    }

    /// <summary>Says how many frames were drawn, in full or the interface only, and how many kept their picture.</summary>
    private void ReportRedraws()
    {
        if (_options.RedrawOnlyOnChange)
        {
            Engine.Platform.Log.Info($"Frames drawn in full {_redraw.Full}, the interface only {_redraw.InterfaceOnly}, kept on screen without drawing {_redraw.Kept}.");
        }
    }

    /// <summary>Ends a frame that kept its picture: only the window's events are read (no drawing, no buffer swap).</summary>
    private bool EndKeptFrame()
    {
        if (_thisFrame != Redraw.Keep)
        {
            return false;
        }

        _thisFrame = Redraw.Full;
        Raylib.PollInputEvents();
        return true;
    }
}
