using System.Diagnostics;
using System.Numerics;
using Crumbwick.Desktop.Audio;
using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>
/// The game in a desktop window through Raylib-cs: a resizable portrait window paced to the engine's
/// target frame rate, the mouse's left button (or a touch) as the pointer in bottom-left framebuffer
/// pixels, Escape and Backspace as the back key, focus loss or minimising as an application pause
/// (the game's clock stands still until the window comes back), the game's shortcut keys, F11 and
/// Alt+Enter as a fullscreen toggle, the window's place remembered between runs, the 3D view and the UI drawn from the
/// engine's models, sound streamed from the engine's mixer, and optional screenshots. One window at a time.
/// </summary>
public sealed partial class DesktopHost : IHost, IDisposable
{
    private static bool s_open;
    private readonly DesktopHostOptions _options;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private FontAtlas? _font;
    private FontFace? _fontLoadedFor;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly DesktopInput _input = new();
    private readonly CameraCapturer _capturer = new();
    private readonly Stopwatch _clock = new();
    private readonly List<Engine.Rendering.Mesh> _released = new();
    private readonly List<Engine.Rendering.Texture2D> _releasedTextures = new();
    private World? _world;
    private AudioOutput? _audio;
    private bool _drawing;
    private bool _paused;
    private bool _hadFocus;
    private bool _shutDown;
    private int _targetFps = -1;
    private SavedWindow? _lastSaved;
    private bool? _graphicsCardToRemember;

    /// <summary>The keys that went down since the last frame (read from the window library's queue once per frame).</summary>
    private IReadOnlySet<KeyboardKey> _keysPressed = new HashSet<KeyboardKey>();

    private DesktopHost(DesktopHostOptions options, AntialiasingUsed antialiasing, Task<FontAtlas.Glyphs?>? font)
    {
        _options = options;
        Antialiasing = antialiasing;
        _post = antialiasing == AntialiasingUsed.PostProcess ? new PostAntialiasing() : null;
        _font = FontAtlas.Load(font);
        _fontLoadedFor = options.Font;
        _scene = new SceneRenderer(_meshes, _textures);
        _ui = new UiRenderer(_textures, _font);
        _stats = new FrameStats(csvPath: options.FrameTimesPath);
    }

    public bool ShouldClose { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The screenshot written, once it has been.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Meshes with a GPU copy right now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>Textures with a GPU copy right now.</summary>
    public int GpuTextureCount => _textures.Count;

    /// <summary>Whether text uses the real TTF font (false: the built-in fallback).</summary>
    public bool HasTrueTypeFont => _font is { IsBuiltIn: false };

    /// <summary>The declared font the text is drawn from now, or none (the host's own).</summary>
    internal FontFace? DrawnFontFace => _font?.Face;

    internal int MeshUploads => _meshes.Uploads;

    /// <summary>The 3D view's renderer (its merged batches and kept picture), for tests.</summary>
    internal SceneRenderer SceneRenderer => _scene;

    internal int MeshUpdates => _meshes.Updates;

    /// <summary>
    /// Opens the window, or says in one line why it cannot: no display (neither DISPLAY nor
    /// WAYLAND_DISPLAY is set, or the display cannot be reached), no OpenGL 3.3, or a window already
    /// open in this process.
    /// </summary>
    public static bool TryCreate(DesktopHostOptions options, out DesktopHost? host, out string error)
    {
        host = null;
        error = string.Empty;
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set; under a headless machine use xvfb-run).";
            return false;
        }

        if (s_open)
        {
            error = "a window is already open in this process.";
            return false;
        }

        if (options.Width <= 0 || options.Height <= 0)
        {
            error = $"the window size {options.Width} × {options.Height} is not valid.";
            return false;
        }

        // A natively compiled program carries the window library inside and unpacks it before the first call into it.
        if (!BundledWindowLibrary.Prepare(out var unpackProblem))
        {
            error = unpackProblem;
            return false;
        }

        // A display that cannot be reached is said at once, before any work starts.
        if (!DisplayConnection.Hold(out error))
        {
            return false;
        }

        Raylib.SetTraceLogLevel(options.LibraryWarnings ? TraceLogLevel.Warning : options.LibraryErrors ? TraceLogLevel.Error : TraceLogLevel.None);
        // Read before the work below starts: from then on that work may use the preferences.
        var remembered = options.FitToMonitor && options.Preferences != null ? WindowPlacement.Load(options.Preferences) : null;
        var graphicsCardLastTime = RememberedGraphicsCard(options);
        // The font's letters are rasterised, and the caller's work is done, while the window opens.
        var font = FontAtlas.Preload(options.Font);
        var opening = options.WhileOpening is { } work ? Task.Run(work) : null;
        if (!OpenWindow(options, graphicsCardLastTime, out var method, out var graphicsCard, out error))
        {
            WaitQuietly(opening);
            return false;
        }

        s_open = true;
        // Presses and releases one by one, so a click inside one frame is not lost.
        MouseButtonEvents.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        RunWhileMinimised();
        Raylib.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
        SetWindowIcon();
        if (options.FitToMonitor)
        {
            PlaceWindow(remembered);
        }

        try
        {
            host = new DesktopHost(options, method, font) { Opening = opening };
            // Stored at the first frame: until then the work above may be using the preferences.
            host._graphicsCardToRemember = graphicsCard != graphicsCardLastTime ? graphicsCard : null;
        }
        catch
        {
            Raylib.CloseWindow();
            s_open = false;
            WaitQuietly(opening);
            throw;
        }

        return true;

        // The caller learns of the work's own failure through Opening; here only its end matters.
        static void WaitQuietly(Task? work)
        {
            try
            {
                work?.Wait();
            }
            catch (AggregateException)
            {
            }
        }
    }

    /// <summary>The work of <see cref="DesktopHostOptions.WhileOpening"/>, started before the window opened; none without it.</summary>
    public Task? Opening { get; private init; }

    public float BeginFrame(World world)
    {
        MarkFrameStart();
        if (_world != world)
        {
            Attach(world);
        }

        if (Raylib.WindowShouldClose())
        {
            ShouldClose = true;
            return 0f;
        }

        if (world.App.TargetFrameRate != _targetFps)
        {
            _targetFps = world.App.TargetFrameRate;
            // Frames are paced here, after the picture is finished, so the frame statistics never include the wait.
            Raylib.SetTargetFPS(0);
        }

        _keysPressed = DesktopKeys.DrainPressed();
        var keys = DesktopKeys.ReadWindow(_keysPressed);
        _input.Keys = keys;
        _input.KeysPressed = _keysPressed;
        NoteInput(_keysPressed.Count);
        if (keys.ToggleFullscreen)
        {
            ToggleFullscreen();
        }

        RememberWindow();
        UpdateScreen(world);
        // Losing focus pauses only once the window has had it: a window that starts unfocused still runs.
        var focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        var paused = (_hadFocus && !focused) || Raylib.IsWindowMinimized();
        if (paused != _paused)
        {
            _paused = paused;
            world.SetPaused(paused);
        }

        ReadOverlayKey();
        var dt = _clock.IsRunning ? (float)_clock.Elapsed.TotalSeconds : 1f / Math.Max(1, _targetFps);
        _clock.Restart();
        MarkUpdateStart();
        return _paused ? 0f : dt;
    }

    public void Draw(World world)
    {
        if (DecideDraw(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == Redraw.Keep)
        {
            return;
        }

        Raylib.BeginDrawing();
        _drawing = true;
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var fbWidth = Raylib.GetRenderWidth();
        var fbHeight = Raylib.GetRenderHeight();
        MarkDrawStart();
        DrawScene(world, fbWidth, fbHeight);
        EnsureFont(world);
        DrawInterface(world, fbWidth, fbHeight);
        _capturer.Fulfil(world, _scene, FramesDrawn);
        DrawOverlay();
        MarkDrawEnd();
        FramesDrawn++;
        if (_options.ScreenshotPath != null && ScreenshotWritten == null && FramesDrawn >= Math.Max(1, _options.ScreenshotFrames))
        {
            WriteScreenshot(_options.ScreenshotPath);
            ShouldClose = true;
        }
    }

    public void EndFrame(World world)
    {
        if (EndKeptFrame())
        {
            PumpAudio();
            Pace();
            return;
        }

        if (!_drawing)
        {
            Raylib.BeginDrawing();
        }

        MarkPresentStart();
        Raylib.EndDrawing();
        _drawing = false;
        RecordFrame();
        PumpAudio();
        ReleaseGpuCopies(world);
        Pace();
    }

    public void Shutdown(World world)
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        ReportRedraws();
        _stats.Dispose();
        CloseAudio();
        _ui.Dispose();
        _scene.Dispose();
        _post?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _font?.Dispose();
        world.Input.Source = null;
        Raylib.CloseWindow();
        s_open = false;
    }

    public void Dispose()
    {
        if (!_shutDown && _world != null)
        {
            Shutdown(_world);
        }
        else if (!_shutDown)
        {
            _shutDown = true;
            Raylib.CloseWindow();
            s_open = false;
        }
    }

    /// <summary>Writes the window's current picture as a PNG (call while drawing).</summary>
    public void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported like any failed write: the caller sees no screenshot written.
            Log.Error($"Could not write the screenshot to {full} ({e.Message})");
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            ScreenshotWritten = full;
            Log.Info($"Screenshot written to {full}");
        }
        else
        {
            Log.Error($"Could not write the screenshot to {full}");
        }
    }

    /// <summary>Whether the window fills its monitor (borderless), switched by F11 and Alt+Enter.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and a borderless window filling its monitor.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        RememberWindow();
    }

    /// <summary>
    /// Sizes and places the still hidden window as remembered, or fitted to the primary monitor, then
    /// shows it. Monitor sizes are in pixels; window sizes are in desktop units, which differ by the
    /// screen's scale on high-density screens.
    /// </summary>
    private static void PlaceWindow(SavedWindow? saved)
    {
        var scale = Raylib.GetWindowScaleDPI();
        var sx = MathF.Max(1f, scale.X);
        var sy = MathF.Max(1f, scale.Y);
        var monitors = new List<WindowRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var width = (int)(Raylib.GetMonitorWidth(i) / sx);
            var height = (int)(Raylib.GetMonitorHeight(i) / sy);
            if (width > 0 && height > 0)
            {
                monitors.Add(new WindowRect((int)at.X, (int)at.Y, width, height));
            }
        }

        var bounds = WindowPlacement.Choose(saved, monitors);
        Raylib.SetWindowSize(bounds.Width, bounds.Height);
        Raylib.SetWindowPosition(bounds.X, bounds.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var size = (bounds.Width, bounds.Height);
        if (saved is { Fullscreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
            var monitor = Raylib.GetCurrentMonitor();
            size = ((int)(Raylib.GetMonitorWidth(monitor) / sx), (int)(Raylib.GetMonitorHeight(monitor) / sy));
        }

        WaitForFramebuffer((int)(size.Item1 * sx), (int)(size.Item2 * sy));
    }

    /// <summary>
    /// Waits (a short while at most) until the window library reports the framebuffer at its new size:
    /// it learns of a resize only from the display's answer, so without this wait the first frame would
    /// still report the size the window was created at, and what reads the screen once, at its start
    /// (a camera's fit to the screen), would fit the wrong shape.
    /// </summary>
    private static void WaitForFramebuffer(int width, int height)
    {
        var waited = Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && waited.ElapsedMilliseconds < 500)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>The game's icon on the window (title bar, task bar, window switcher), from the assembly.</summary>
    private static void SetWindowIcon()
    {
        using var stream = typeof(DesktopHost).Assembly.GetManifestResourceStream("crumbwick.png");
        if (stream == null)
        {
            return;
        }

        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var image = Raylib.LoadImageFromMemory(".png", buffer.ToArray());
        if (image.Width > 0)
        {
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Keeps the window's place, size and fullscreen state in the preferences as they change.</summary>
    private void RememberWindow()
    {
        var preferences = _options.Preferences;
        if (preferences == null)
        {
            return;
        }

        var fullscreen = IsFullscreen;
        var bounds = _lastSaved?.Bounds ?? default;
        if (!fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            bounds = new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        var now = new SavedWindow(bounds, fullscreen);
        if (now != _lastSaved && bounds.Width > 0)
        {
            _lastSaved = now;
            WindowPlacement.Save(preferences, now);
        }
    }

    private void Attach(World world)
    {
        _world = world;
        if (_graphicsCardToRemember is { } graphicsCard && _options.Preferences is { } preferences)
        {
            preferences.SetInt(KEY_GRAPHICS_CARD, graphicsCard ? 1 : 0);
            _graphicsCardToRemember = null;
        }

        world.Input.Source = _input;
        EnsureFont(world);
        world.GetSystem<RenderingSystem>().Captures.Supported = true;
        UpdateScreen(world);
        OpenAudio(world);
    }

    /// <summary>
    /// The atlas of the font the world's content declares, loaded again when the declaration changes;
    /// without one the host's own font, whose widths the world then lays text out with.
    /// </summary>
    private void EnsureFont(World world)
    {
        var ui = world.GetSystem<UISystem>();
        if (_font == null || _fontLoadedFor != ui.Font)
        {
            _font?.Dispose();
            _fontLoadedFor = ui.Font;
            _font = ui.Font != null ? FontAtlas.Load(ui.Font) : FontAtlas.Load();
            _ui.Font = _font;
        }

        if (ui.Font == null)
        {
            ui.FontMetrics = _font;
        }
    }

    private static void UpdateScreen(World world)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        world.Screen.Width = Math.Max(1, width);
        world.Screen.Height = Math.Max(1, height);
        var dpi = Raylib.GetWindowScaleDPI();
        world.Screen.Dpi = 96f * MathF.Max(dpi.X, 1f);
    }

    private void ReleaseGpuCopies(World world)
    {
        var system = world.GetSystem<RenderingSystem>();
        _released.Clear();
        system.DrainReleasedMeshes(_released);
        foreach (var mesh in _released)
        {
            _meshes.Release(mesh);
        }

        _releasedTextures.Clear();
        system.DrainReleasedTextures(_releasedTextures);
        foreach (var texture in _releasedTextures)
        {
            _textures.Release(texture);
        }

        if (FramesDrawn % 60 == 0)
        {
            _meshes.EvictIdle(FramesDrawn);
            _textures.EvictIdle(FramesDrawn);
        }
    }

    private void OpenAudio(World world)
    {
        if (_options.Audio && _audio == null)
        {
            _audio = AudioOutput.Open(world);
        }
    }

    private void PumpAudio() => _audio?.Pump();

    private void CloseAudio()
    {
        _audio?.Dispose();
        _audio = null;
    }

    /// <summary>
    /// The pointer and back key from raylib, once per frame, in bottom-left framebuffer pixels. The left
    /// button's presses and releases are counted one by one where the host can (<see cref="MouseButtonEvents"/>),
    /// so a press and release between two frames reaches the game as a tap.
    /// </summary>
    private sealed class DesktopInput : IInputSource
    {
        private bool _mouseHeld;

        /// <summary>The keyboard, read by the host at the start of the frame.</summary>
        public KeyFrame Keys { get; set; }

        /// <summary>The keys that went down since the last frame, read by the host at the start of the frame.</summary>
        public IReadOnlySet<KeyboardKey> KeysPressed { get; set; } = new HashSet<KeyboardKey>();

        public InputFrame Read()
        {
            var touches = Raylib.GetTouchPointCount();
            var mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            var (presses, releases) = MouseButtonEvents.Drain();
            // Changes beyond the one the held state shows came and went between two frames.
            var taps = Math.Max(0, (presses + releases - (mouseHeld != _mouseHeld ? 1 : 0)) / 2);
            _mouseHeld = mouseHeld;
            var held = mouseHeld || touches > 0;
            var position = touches > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left) ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            // Window coordinates to framebuffer pixels (they differ on high-density screens), y up.
            var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
            var screenHeight = Math.Max(1, Raylib.GetScreenHeight());
            var scaleX = Raylib.GetRenderWidth() / (float)screenWidth;
            var scaleY = Raylib.GetRenderHeight() / (float)screenHeight;
            var pixel = new Vector2(position.X * scaleX, Raylib.GetRenderHeight() - (position.Y * scaleY));
            var keys = Keys;
            Keys = default;
            // The mouse has a position while its button is up (the window library reports touches as the mouse).
            return new InputFrame(held, pixel, keys.Back, keys.Keys, TypedCharacters(KeysPressed), KeysHeld(), taps, KeysTapped(KeysPressed), PointerHovers: true, DroppedFiles: DroppedFiles(), Gamepad: DesktopGamepad.ReadWindow());
        }

        /// <summary>The paths of the files dropped on the window since the last frame (the window library keeps them until asked).</summary>
        private static unsafe List<string>? DroppedFiles()
        {
            if (!Raylib.IsFileDropped())
            {
                return null;
            }

            var list = Raylib.LoadDroppedFiles();
            var paths = new List<string>((int)list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                {
                    paths.Add(path);
                }
            }

            Raylib.UnloadDroppedFiles(list);
            return paths;
        }

        /// <summary>The characters raylib queued since the last frame, with '\b' for each erase-key press (and repeat).</summary>
        private static string? TypedCharacters(IReadOnlySet<KeyboardKey> pressed)
        {
            System.Text.StringBuilder? typed = null;
            for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            {
                if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                {
                    (typed ??= new()).Append(char.ConvertFromUtf32(c));
                }
            }

            if (pressed.Contains(KeyboardKey.Backspace) || Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            {
                (typed ??= new()).Append('\b');
            }

            return typed?.ToString();
        }

        // The keypad's Enter is Enter too.
        private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = [.. Enum.GetValues<Key>().Select(k => (k, ToRaylib(k))), (Key.Enter, KeyboardKey.KpEnter)];

        private static HashSet<Key>? KeysHeld()
        {
            HashSet<Key>? held = null;
            foreach (var (key, raylib) in s_keys)
            {
                if (Raylib.IsKeyDown(raylib))
                {
                    (held ??= new HashSet<Key>()).Add(key);
                }
            }

            return held;
        }

        /// <summary>The engine's keys among those that went down since the last frame.</summary>
        private static HashSet<Key>? KeysTapped(IReadOnlySet<KeyboardKey> pressed)
        {
            HashSet<Key>? tapped = null;
            foreach (var (key, raylib) in s_keys)
            {
                if (pressed.Contains(raylib))
                {
                    (tapped ??= new HashSet<Key>()).Add(key);
                }
            }

            return tapped;
        }

        private static KeyboardKey ToRaylib(Key key) => key switch
        {
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
            Key.Comma => KeyboardKey.Comma,
            Key.Period => KeyboardKey.Period,
            Key.Slash => KeyboardKey.Slash,
            Key.Semicolon => KeyboardKey.Semicolon,
            Key.Apostrophe => KeyboardKey.Apostrophe,
            Key.Minus => KeyboardKey.Minus,
            Key.Equal => KeyboardKey.Equal,
            Key.LeftBracket => KeyboardKey.LeftBracket,
            Key.RightBracket => KeyboardKey.RightBracket,
            Key.Backslash => KeyboardKey.Backslash,
            Key.Home => KeyboardKey.Home,
            Key.End => KeyboardKey.End,
            Key.PageUp => KeyboardKey.PageUp,
            Key.PageDown => KeyboardKey.PageDown,
            Key.Insert => KeyboardKey.Insert,
            Key.Escape => KeyboardKey.Escape,
            Key.Enter => KeyboardKey.Enter,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Delete => KeyboardKey.Delete,
            Key.Space => KeyboardKey.Space,
            Key.Tab => KeyboardKey.Tab,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no window key"),
        };
    }
}
