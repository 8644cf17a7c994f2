using System.Numerics;

namespace Crumbwick.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the pointer (mouse button or touch), the back key, the
/// shortcut keys pressed, and the characters typed on a keyboard since the last frame, in order ('\b'
/// stands for the erase key). Changes that came and went between two frames are reported too:
/// <see cref="PointerTaps"/> counts pairs of pointer changes that cancel out in <see cref="PointerHeld"/>
/// (a press and its release while the pointer was up: a tap; a release and a new press while it was
/// held), and <see cref="KeysTapped"/> holds the keys that went down since the last frame, also those
/// already up again. <see cref="PointerHovers"/>: the pointer has a position while it is up (a desktop
/// mouse), not only while it presses (a finger, a scripted pointer). <see cref="DroppedFiles"/>: the paths
/// of files dropped on the window since the last frame (a desktop window), in order.
/// <see cref="Gamepad"/>: the first gamepad's sticks and buttons (not connected when the source has none).
/// <see cref="Actions"/>: the nozzle's actions already resolved (a replay gives them as recorded); when
/// given, the bindings are not asked for the direction and the pipe action.
/// </summary>
public readonly record struct InputFrame(bool PointerHeld, Vector2 PointerPosition, bool BackPressed = false, InputKeys KeysPressed = InputKeys.None, string? TypedCharacters = null, IReadOnlySet<Key>? KeysHeld = null, int PointerTaps = 0, IReadOnlySet<Key>? KeysTapped = null, bool PointerHovers = false, IReadOnlyList<string>? DroppedFiles = null, GamepadState Gamepad = default, NozzleActions? Actions = null);

/// <summary>
/// What the keys and the gamepad ask of the nozzle in one frame, as the bindings resolve them: the
/// direction (x right, y up, no longer than 1), the pipe action held and pressed.
/// </summary>
public readonly record struct NozzleActions(Vector2 Direction, bool PipeHeld, bool PipePressed);

/// <summary>Keyboard keys reported one by one while held (a desktop keyboard; phones have none), for editing.</summary>
public enum Key
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Space,
    Tab,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Up,
    Down,
    Left,
    Right,
    LeftAlt,
    RightAlt,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Home,
    End,
    PageUp,
    PageDown,
    Insert,
}

/// <summary>The game's keyboard shortcuts, as flags of the keys pressed in a frame (a press is reported once, in the frame it happens).</summary>
[Flags]
public enum InputKeys
{
    None = 0,

    /// <summary>Escape: close the top pop-up, or open the settings.</summary>
    Menu = 1,

    /// <summary>Ctrl+Z: take back the last piece.</summary>
    Undo = 2,

    /// <summary>Space or Enter: press the lit continue button.</summary>
    Confirm = 4,
}

/// <summary>Supplies one <see cref="InputFrame"/> per frame: the window host, or a script in tests.</summary>
public interface IInputSource
{
    InputFrame Read();
}

/// <summary>
/// The primary pointer and the back key as the game sees them this frame. Positions are pixels with the
/// origin at the bottom left of the screen, y up. Pressed and released are derived from the held state,
/// so a source only reports whether the pointer is down. Pointer changes are queued, not sampled: the
/// changes a source reports between two frames (<see cref="InputFrame.PointerTaps"/>) are shown one per
/// frame, so a tap inside one frame is a press in this frame and its release in the next. A key that
/// went down and up inside one frame is held, and down, in that frame.
/// </summary>
public sealed class InputState
{
    public bool PointerPressed { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer's position is meaningful while it is up too (a desktop mouse hovering).</summary>
    public bool PointerHovers { get; private set; }

    public bool BackPressed { get; private set; }

    /// <summary>The shortcut keys pressed this frame.</summary>
    public InputKeys KeysPressed { get; private set; }

    /// <summary>The characters typed since the last frame, in order; '\b' erases one. Empty when nothing was typed.</summary>
    public string TypedCharacters { get; private set; } = string.Empty;

    /// <summary>The files dropped on the window since the last frame, in order (full paths). Empty when none.</summary>
    public IReadOnlyList<string> DroppedFiles { get; private set; } = Array.Empty<string>();

    private IReadOnlySet<Key> _keys = s_noKeys;
    private IReadOnlySet<Key> _previousKeys = s_noKeys;

    /// <summary>The key is held down this frame.</summary>
    public bool GetKey(Key key) => _keys.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (_keys.Contains(key) && !_previousKeys.Contains(key)) || _tapped.Contains(key);

    /// <summary>Either control key is held.</summary>
    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    private static readonly IReadOnlySet<Key> s_noKeys = new HashSet<Key>();

    private IReadOnlySet<Key> _tapped = s_noKeys;

    private GamepadButtons _previousButtons;

    /// <summary>The first gamepad this frame (not connected when the source reports none).</summary>
    public GamepadState Gamepad { get; private set; }

    /// <summary>The nozzle's direction and pipe action this frame: from the bindings, or as the source gave them.</summary>
    public NozzleActions Actions { get; private set; }

    /// <summary>Which keys and gamepad buttons stand for the game's actions; the shortcut flags of <see cref="KeysPressed"/> include the actions pressed through them.</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>The gamepad button is held this frame.</summary>
    public bool GetButton(GamepadButtons button) => (Gamepad.Held & button) != 0;

    /// <summary>The gamepad button went down this frame (also one already up again).</summary>
    public bool GetButtonDown(GamepadButtons button) => ((Gamepad.Held & ~_previousButtons) & button) != 0 || (Gamepad.Tapped & button) != 0;

    /// <summary>Pointer states reported but not shown yet (one is shown per frame), oldest first.</summary>
    private readonly Queue<bool> _pointerQueue = new();

    /// <summary>The pointer state the source reported last (ahead of <see cref="PointerHeld"/> while states wait).</summary>
    private bool _sourceHeld;

    /// <summary>Where the input comes from; none means no input.</summary>
    public IInputSource? Source { get; set; }

    internal void Update()
    {
        var frame = Source?.Read() ?? new InputFrame(false, PointerPosition);
        // The changes since the last frame alternate, starting from the state reported last.
        var changes = (2 * Math.Max(0, frame.PointerTaps)) + (frame.PointerHeld != _sourceHeld ? 1 : 0);
        for (var i = 0; i < changes; i++)
        {
            _sourceHeld = !_sourceHeld;
            _pointerQueue.Enqueue(_sourceHeld);
        }

        var held = _pointerQueue.Count > 0 ? _pointerQueue.Dequeue() : PointerHeld;
        PointerPressed = held && !PointerHeld;
        PointerReleased = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = frame.PointerPosition;
        PointerHovers = frame.PointerHovers;
        BackPressed = frame.BackPressed;
        KeysPressed = frame.KeysPressed;
        TypedCharacters = frame.TypedCharacters ?? string.Empty;
        DroppedFiles = frame.DroppedFiles ?? Array.Empty<string>();
        _previousKeys = _keys;
        _tapped = frame.KeysTapped ?? s_noKeys;
        _keys = _tapped.Count == 0 ? frame.KeysHeld ?? s_noKeys : new HashSet<Key>(_tapped.Union(frame.KeysHeld ?? s_noKeys));
        _previousButtons = Gamepad.Held;
        Gamepad = frame.Gamepad.Connected ? frame.Gamepad : default;
        KeysPressed |= Bindings.Shortcuts(this);
        Actions = frame.Actions ?? new NozzleActions(Bindings.Direction(this), Bindings.Held(this, InputAction.Pipe), Bindings.Pressed(this, InputAction.Pipe));
    }
}

/// <summary>Size of the screen in pixels and its safe area (the part not covered by notches or bars).</summary>
public sealed class ScreenState
{
    private Rect? _safeArea;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Dots per inch; 96 on an ordinary desktop screen.</summary>
    public float Dpi { get; set; } = 96f;

    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }
}

/// <summary>Static access to the current engine's input, as game code expects.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerReleased => State.PointerReleased;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerHovers => State.PointerHovers;

    public static bool BackPressed => State.BackPressed;

    /// <summary>Whether any of <paramref name="keys"/> was pressed this frame.</summary>
    public static bool KeyPressed(InputKeys keys) => (State.KeysPressed & keys) != 0;

    /// <summary>The characters typed since the last frame ('\b' erases one).</summary>
    public static string TypedCharacters => State.TypedCharacters;

    /// <summary>The files dropped on the window since the last frame.</summary>
    public static IReadOnlyList<string> DroppedFiles => State.DroppedFiles;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>The first gamepad this frame.</summary>
    public static GamepadState Gamepad => State.Gamepad;

    public static bool GetButton(GamepadButtons button) => State.GetButton(button);

    public static bool GetButtonDown(GamepadButtons button) => State.GetButtonDown(button);

    /// <summary>A key or gamepad button bound to the action is held this frame.</summary>
    public static bool ActionHeld(InputAction action) => State.Bindings.Held(State, action);

    /// <summary>A key or gamepad button bound to the action went down this frame.</summary>
    public static bool ActionPressed(InputAction action) => State.Bindings.Pressed(State, action);

    /// <summary>Where the bound movement keys, the d-pad and the left stick point (see <see cref="InputBindings.Direction"/>).</summary>
    public static Vector2 Direction => State.Actions.Direction;

    /// <summary>The pipe action is held this frame (a bound key or button, or as a replay gives it).</summary>
    public static bool PipeHeld => State.Actions.PipeHeld;

    /// <summary>The pipe action went down this frame.</summary>
    public static bool PipePressed => State.Actions.PipePressed;
}

/// <summary>Static access to the current engine's screen.</summary>
public static class Screen
{
    private static ScreenState State => World.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    public static Rect SafeArea => State.SafeArea;
}

/// <summary>
/// Input from a script: a queue of frames, consumed one per frame; when it runs out, the last pointer
/// state stays (held stays held). Used by tests and by the autopilot.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputFrame> _frames = new();
    private InputFrame _last;

    public int Pending => _frames.Count;

    /// <summary>The frame queued last (or read last), without the changes that happened between frames.</summary>
    private InputFrame LastQueued
    {
        get
        {
            var last = _frames.Count > 0 ? _frames.Last() : _last;
            return last with { PointerTaps = 0, KeysTapped = null, DroppedFiles = null, Gamepad = last.Gamepad with { Tapped = GamepadButtons.None } };
        }
    }

    public InputFrame Read()
    {
        if (_frames.Count > 0)
        {
            _last = _frames.Dequeue();
            return _last;
        }

        // Presses, typing, drops and button taps happen once: the repeated frame keeps the pointer and the gamepad's sticks and held buttons.
        return _last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = null, PointerTaps = 0, KeysTapped = null, DroppedFiles = null, Gamepad = _last.Gamepad with { Tapped = GamepadButtons.None } };
    }

    public ScriptedInput Enqueue(InputFrame frame)
    {
        _frames.Enqueue(frame);
        return this;
    }

    /// <summary>Holds the pointer at a position for a number of frames (the first of them is the press).</summary>
    public ScriptedInput Hold(Vector2 position, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _frames.Enqueue(new InputFrame(true, position));
        }

        return this;
    }

    /// <summary>Moves the held pointer in a straight line over a number of frames, ending at <paramref name="to"/>.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            _frames.Enqueue(new InputFrame(true, Vector2.Lerp(from, to, i / (float)frames)));
        }

        return this;
    }

    /// <summary>Releases the pointer where it is and keeps it up for a number of frames.</summary>
    public ScriptedInput Release(int frames = 1)
    {
        var position = _frames.Count > 0 ? _frames.Last().PointerPosition : _last.PointerPosition;
        for (var i = 0; i < frames; i++)
        {
            _frames.Enqueue(new InputFrame(false, position));
        }

        return this;
    }

    /// <summary>A press of one frame then a release at the position.</summary>
    public ScriptedInput Tap(Vector2 position) => Hold(position).Release();

    /// <summary>
    /// One frame in which the pointer went down and up again at the position between two frames (a
    /// quick click or a touchpad tap): the frame reports the pointer up, with the tap.
    /// </summary>
    public ScriptedInput QuickTap(Vector2 position)
    {
        _frames.Enqueue(new InputFrame(false, position, PointerTaps: 1));
        return this;
    }

    /// <summary>One frame in which <paramref name="keys"/> went down and up again (a quick key tap), the pointer as it was.</summary>
    public ScriptedInput QuickPress(params Key[] keys)
    {
        var last = LastQueued;
        _frames.Enqueue(last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = null, KeysTapped = keys.ToHashSet() });
        return this;
    }

    /// <summary>One frame in which <paramref name="keys"/> are pressed, the pointer unchanged.</summary>
    public ScriptedInput Keys(InputKeys keys)
    {
        var last = LastQueued;
        _frames.Enqueue(last with { BackPressed = false, KeysPressed = keys, KeysHeld = null });
        return this;
    }

    public ScriptedInput Back()
    {
        var position = _frames.Count > 0 ? _frames.Last().PointerPosition : _last.PointerPosition;
        var held = _frames.Count > 0 ? _frames.Last().PointerHeld : _last.PointerHeld;
        _frames.Enqueue(new InputFrame(held, position, true));
        return this;
    }

    /// <summary>One frame in which <paramref name="text"/> is typed, the pointer staying as it is.</summary>
    public ScriptedInput Type(string text)
    {
        var last = LastQueued;
        _frames.Enqueue(last with { BackPressed = false, TypedCharacters = text, KeysHeld = null });
        return this;
    }

    /// <summary>One frame with <paramref name="keys"/> held (the pointer as it was), then one with them up: a key press.</summary>
    public ScriptedInput Press(params Key[] keys)
    {
        var last = LastQueued;
        _frames.Enqueue(last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = keys.ToHashSet() });
        _frames.Enqueue(last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = null });
        return this;
    }

    /// <summary>Frames with <paramref name="keys"/> held (none: all keys up), the pointer and the gamepad as they were.</summary>
    public ScriptedInput HoldKeys(IReadOnlyCollection<Key> keys, int frames = 1)
    {
        var last = LastQueued;
        var held = keys.Count > 0 ? keys.ToHashSet() : null;
        for (var i = 0; i < frames; i++)
        {
            _frames.Enqueue(last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = held });
        }

        return this;
    }

    /// <summary>Frames with the gamepad in <paramref name="pad"/> (connected), the pointer as it was and no keys.</summary>
    public ScriptedInput Pad(GamepadState pad, int frames = 1)
    {
        var last = LastQueued;
        for (var i = 0; i < frames; i++)
        {
            _frames.Enqueue(last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = null, Gamepad = pad with { Connected = true } });
        }

        return this;
    }

    /// <summary>A gamepad button pressed for one frame and released in the next, sticks as they were.</summary>
    public ScriptedInput PadPress(GamepadButtons buttons)
    {
        var pad = LastQueued.Gamepad;
        Pad(pad with { Held = pad.Held | buttons });
        return Pad(pad with { Held = pad.Held & ~buttons });
    }

    /// <summary>Frames with no change.</summary>
    public ScriptedInput Wait(int frames)
    {
        var last = LastQueued;
        for (var i = 0; i < frames; i++)
        {
            _frames.Enqueue(last with { BackPressed = false, KeysPressed = InputKeys.None, TypedCharacters = null, KeysHeld = null });
        }

        return this;
    }
}
