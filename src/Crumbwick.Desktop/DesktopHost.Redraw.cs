using System.Diagnostics;
using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>
/// Drawing only what changed. With <see cref="DesktopHostOptions.RedrawOnlyOnChange"/>, each frame
/// draws as much as <see cref="RedrawGate"/> decides from the fingerprints of its 3D view and its
/// interface. A frame whose picture equals the one on screen is not drawn at all: the window keeps
/// showing it, and the frame only polls the window's events, so input, sound and the game's clock keep
/// their pace while the renderer rests. A frame where only the interface changed (a breathing button
/// over a still table) draws again only the area of the graphics that changed (see
/// <see cref="InterfaceChanges"/>): into a kept copy of the last finished frame, the 3D view's last
/// picture is copied over that area and the interface drawn clipped to it, and the kept frame is copied
/// to the window. This needs the smoothing pass's off-screen pictures; with multisampling instead such
/// a frame is drawn whole. A minimised window is never drawn, whatever the option, and the window
/// library is told to keep running while minimised: otherwise it waits in its event wait until the
/// window comes back, and a quit asked for meanwhile (a signal) is not acted on.
/// </summary>
public sealed partial class DesktopHost
{
    private RedrawGate? _redrawGate;
    private readonly InterfaceChanges _interfaceChanges = new();
    private Redraw _thisFrame = Redraw.Full;
    private Engine.Rect _changedArea;
    private bool _viewResolutionChosen;
    private bool _inputThisFrame;

    /// <summary>
    /// Preference: the 3D view's resolution under a software renderer. 0 (or unset): fitted to the
    /// renderer, at most <see cref="SOFTWARE_VIEW_PIXELS"/> pixels, scaled up to the window (the interface
    /// stays at the window's resolution); 1: the window's full resolution. Read when the window opens.
    /// </summary>
    public const string KEY_VIEW_RESOLUTION = "ViewResolution";

    /// <summary>The most pixels a software renderer draws the 3D view with (540 × 960's worth): it keeps 60 frames a second there.</summary>
    public const int SOFTWARE_VIEW_PIXELS = 540 * 960;

    private RedrawGate Gate => _redrawGate ??= new RedrawGate(calmInterfaceRate: _options.CalmInterfaceRate);

    /// <summary>Frames that kept the picture already on screen instead of drawing.</summary>
    public int FramesKept => Gate.Kept;

    /// <summary>Frames that drew only the interface's changed area over the kept frame.</summary>
    public int FramesInterfaceOnly => Gate.InterfaceOnly;

    /// <summary>Pixels of the interface drawn again in interface-only frames, summed (for tests and the overlay).</summary>
    internal long InterfacePixelsRedrawn { get; private set; }

    /// <summary>The size the 3D view was last drawn at (smaller than the window when its pixels are capped).</summary>
    internal (int Width, int Height) ViewDrawnAt { get; private set; }

    /// <summary>Keeps the frame loop running while the window is minimised (set once the window is open).</summary>
    private static void RunWhileMinimised() => Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);

    /// <summary>
    /// Whether the player gave input since the last frame (read before the game's update, which drains the
    /// button's counted presses): a key, the pointer moved, pressed or held, a touch, the wheel.
    /// </summary>
    private void NoteInput(int keysPressed)
    {
        var delta = Raylib.GetMouseDelta();
        _inputThisFrame = keysPressed > 0
            || MouseButtonEvents.Counted > 0
            || delta.X != 0f || delta.Y != 0f
            || Raylib.GetMouseWheelMove() != 0f
            || Raylib.GetTouchPointCount() > 0
            || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right);
    }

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
        ulong scene = 0;
        if (!minimised)
        {
            scene = DrawnState.Scene(world, fbWidth, fbHeight);
            _interfaceChanges.Compare(world.GetSystem<UISystem>(), fbWidth, fbHeight, fbWidth / (float)Math.Max(1, world.Screen.Width));
        }

        _thisFrame = Gate.Decide(scene, _interfaceChanges.Fingerprint, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, forced, minimised, _inputThisFrame);
        if (_thisFrame != Redraw.Keep)
        {
            // A frame drawn after kept ones draws the changes of all of them.
            _changedArea = _interfaceChanges.TakeChangedSinceDrawn();
        }

        return _thisFrame;
    }

    /// <summary>Whether this frame draws only the interface's changed area into the kept frame.</summary>
    private bool ComposesChangedArea(int fbWidth, int fbHeight) =>
        _thisFrame == Redraw.Interface && _post != null && _post.HoldsFrame(fbWidth, fbHeight);

    /// <summary>The 3D view of this frame, unless only the interface's changed area is drawn.</summary>
    private void DrawScene(Engine.World world, int fbWidth, int fbHeight)
    {
        if (ComposesChangedArea(fbWidth, fbHeight))
        {
            return;
        }

        ChooseViewResolution();
        var (viewWidth, viewHeight) = _post?.ViewSize(fbWidth, fbHeight) ?? (fbWidth, fbHeight);
        ViewDrawnAt = (viewWidth, viewHeight);
        _post?.Begin(fbWidth, fbHeight);
        _scene.Draw(world, viewWidth, viewHeight, FramesDrawn, layerTarget: _post?.TargetId);
        _post?.End();
    }

    /// <summary>Caps the 3D view's pixels under a software renderer, unless the preferences ask for full resolution.</summary>
    private void ChooseViewResolution()
    {
        if (_viewResolutionChosen || _post == null)
        {
            return;
        }

        _viewResolutionChosen = true;
        var full = _options.Preferences is { } preferences && preferences.HasKey(KEY_VIEW_RESOLUTION) && preferences.GetInt(KEY_VIEW_RESOLUTION) == 1;
        _post.MaxViewPixels = full || !GraphicsInfo.IsSoftware(RendererName) ? 0 : SOFTWARE_VIEW_PIXELS;
    }

    /// <summary>
    /// The interface of this frame: its changed area drawn again into the kept frame, which is then
    /// shown; or drawn whole over the 3D view, and the finished frame kept for the frames after.
    /// </summary>
    private void DrawInterface(Engine.World world, int fbWidth, int fbHeight)
    {
        if (ComposesChangedArea(fbWidth, fbHeight))
        {
            var x = (int)MathF.Floor(_changedArea.X);
            var y = (int)MathF.Floor(_changedArea.Y);
            var width = (int)MathF.Ceiling(_changedArea.XMax) - x;
            var height = (int)MathF.Ceiling(_changedArea.YMax) - y;
            if (width > 0 && height > 0)
            {
                _post!.RedrawFrameArea(x, y, width, height, () => _ui.Draw(world, fbWidth, fbHeight, FramesDrawn));
                InterfacePixelsRedrawn += (long)width * height;
            }

            _post!.ShowFrame();
            return;
        }

        _ui.Draw(world, fbWidth, fbHeight, FramesDrawn);
        if (_options.RedrawOnlyOnChange && _post != null)
        {
            _post.KeepFrame(fbWidth, fbHeight);
        }
    }

    /// <summary>Says how many frames were drawn, in full or the interface only, and how many kept their picture.</summary>
    private void ReportRedraws()
    {
        if (_options.RedrawOnlyOnChange)
        {
            Engine.Platform.Log.Info($"Frames drawn in full {Gate.Full}, the interface only {Gate.InterfaceOnly}, kept on screen without drawing {Gate.Kept}.");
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
