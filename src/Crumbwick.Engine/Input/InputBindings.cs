using System.Numerics;

namespace Crumbwick.Engine.Input;

/// <summary>The game's actions that keys and gamepad buttons can be bound to.</summary>
public enum InputAction
{
    /// <summary>Move the nozzle up the screen (away from the player).</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Pipe: held (or toggled) to let the dough flow.</summary>
    Pipe,

    /// <summary>Press the lit continue button (bake, next, finish).</summary>
    Continue,

    /// <summary>Take back the last stroke.</summary>
    Undo,

    /// <summary>Close the top pop-up, or open the settings (the back of a gamepad).</summary>
    Menu,
}

/// <summary>A key, with or without Ctrl held, as a binding names it ("Ctrl+Z", "Space").</summary>
public readonly record struct KeyChord(Key Key, bool Control = false)
{
    public override string ToString() => (Control ? "Ctrl+" : string.Empty) + KeyName(Key);

    /// <summary>The key as the player reads it ("Up", "Esc", "7").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>Reads the form <see cref="ToString"/> writes; false for anything else.</summary>
    public static bool TryParse(string text, out KeyChord chord)
    {
        chord = default;
        var control = text.StartsWith("Ctrl+", StringComparison.Ordinal);
        var name = control ? text[5..] : text;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (KeyName(key) == name)
            {
                chord = new KeyChord(key, control);
                return !IsModifier(key) || !control;
            }
        }

        return false;
    }

    public static bool IsControl(Key key) => key is Key.LeftControl or Key.RightControl;

    public static bool IsModifier(Key key) => IsControl(key) || key is Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift;
}

/// <summary>
/// Which keys (two per action) and which gamepad button (one per action) stand for each of the game's
/// actions. A key or button serves one action only: <see cref="SetKey"/> and <see cref="SetButton"/>
/// refuse a binding another action (or the other key of the same action) already has, and name it.
/// Tab is kept for moving the focus between buttons and cannot be bound. A plain key counts while Alt
/// is up (Alt+Enter is the window's fullscreen key, not continue) and, when the same key with Ctrl is
/// bound too, while Ctrl is up. The gamepad's left stick always moves the nozzle besides its buttons.
/// The text forms (<see cref="SaveKeys"/>, <see cref="SaveButtons"/>) are what the game keeps in its
/// preferences; reading one that is damaged or holds a conflict keeps the defaults.
/// </summary>
public sealed class InputBindings
{
    public const int KEY_SLOTS = 2;

    private static readonly InputAction[] s_actions = Enum.GetValues<InputAction>();

    private readonly KeyChord?[,] _keys = new KeyChord?[s_actions.Length, KEY_SLOTS];
    private readonly GamepadButtons[] _buttons = new GamepadButtons[s_actions.Length];

    public InputBindings() => Reset();

    public static IReadOnlyList<InputAction> Actions => s_actions;

    /// <summary>The default keys: arrows or WASD move, Space pipes, Enter continues, Ctrl+Z undoes, Esc is the menu.</summary>
    public static KeyChord? DefaultKey(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.Up, 0) => new KeyChord(Key.Up),
        (InputAction.Up, 1) => new KeyChord(Key.W),
        (InputAction.Down, 0) => new KeyChord(Key.Down),
        (InputAction.Down, 1) => new KeyChord(Key.S),
        (InputAction.Left, 0) => new KeyChord(Key.Left),
        (InputAction.Left, 1) => new KeyChord(Key.A),
        (InputAction.Right, 0) => new KeyChord(Key.Right),
        (InputAction.Right, 1) => new KeyChord(Key.D),
        (InputAction.Pipe, 0) => new KeyChord(Key.Space),
        (InputAction.Continue, 0) => new KeyChord(Key.Enter),
        (InputAction.Undo, 0) => new KeyChord(Key.Z, Control: true),
        (InputAction.Menu, 0) => new KeyChord(Key.Escape),
        _ => null,
    };

    /// <summary>The default buttons: the d-pad moves, A pipes, Y continues, X undoes, B is back.</summary>
    public static GamepadButtons DefaultButton(InputAction action) => action switch
    {
        InputAction.Up => GamepadButtons.DPadUp,
        InputAction.Down => GamepadButtons.DPadDown,
        InputAction.Left => GamepadButtons.DPadLeft,
        InputAction.Right => GamepadButtons.DPadRight,
        InputAction.Pipe => GamepadButtons.A,
        InputAction.Continue => GamepadButtons.Y,
        InputAction.Undo => GamepadButtons.X,
        InputAction.Menu => GamepadButtons.B,
        _ => GamepadButtons.None,
    };

    public KeyChord? GetKey(InputAction action, int slot) => _keys[(int)action, slot];

    /// <summary>The action's button, or <see cref="GamepadButtons.None"/>.</summary>
    public GamepadButtons GetButton(InputAction action) => _buttons[(int)action];

    /// <summary>The keys bound to the action, as the player reads them ("Up, W"); "—" for none.</summary>
    public string DescribeKeys(InputAction action)
    {
        var names = Enumerable.Range(0, KEY_SLOTS).Select(s => GetKey(action, s)).OfType<KeyChord>().Select(k => k.ToString()).ToArray();
        return names.Length > 0 ? string.Join(", ", names) : "—";
    }

    /// <summary>
    /// Binds <paramref name="chord"/> (none: unbinds) to a key slot of the action. Returns null when done,
    /// or the action that already has the key (nothing changes). Tab (it moves the focus) and Ctrl with
    /// another modifier key are refused too, reported as <paramref name="action"/> itself.
    /// </summary>
    public InputAction? SetKey(InputAction action, int slot, KeyChord? chord)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KEY_SLOTS);
        if (chord is { } c)
        {
            if (c.Key == Key.Tab || (c.Control && KeyChord.IsModifier(c.Key)))
            {
                return action;
            }

            foreach (var other in s_actions)
            {
                for (var s = 0; s < KEY_SLOTS; s++)
                {
                    if ((other != action || s != slot) && _keys[(int)other, s] == c)
                    {
                        return other;
                    }
                }
            }
        }

        _keys[(int)action, slot] = chord;
        return null;
    }

    /// <summary>Binds <paramref name="button"/> (one button, or none) to the action; returns null when done, or the action that already has it.</summary>
    public InputAction? SetButton(InputAction action, GamepadButtons button)
    {
        if (button != GamepadButtons.None)
        {
            if (!IsSingle(button))
            {
                throw new ArgumentException("One button at a time.", nameof(button));
            }

            foreach (var other in s_actions)
            {
                if (other != action && _buttons[(int)other] == button)
                {
                    return other;
                }
            }
        }

        _buttons[(int)action] = button;
        return null;
    }

    /// <summary>Every action back to its default keys and button.</summary>
    public void Reset()
    {
        foreach (var action in s_actions)
        {
            for (var s = 0; s < KEY_SLOTS; s++)
            {
                _keys[(int)action, s] = DefaultKey(action, s);
            }

            _buttons[(int)action] = DefaultButton(action);
        }
    }

    /// <summary>The keys as text: "Up=Up,W;Down=Down,S;…;Undo=Ctrl+Z,", an empty slot as nothing.</summary>
    public string SaveKeys() => string.Join(";", s_actions.Select(a => a + "=" + string.Join(",", Enumerable.Range(0, KEY_SLOTS).Select(s => GetKey(a, s)?.ToString() ?? string.Empty))));

    /// <summary>The buttons as text: "Up=DPadUp;…;Pipe=A;…", no button as nothing.</summary>
    public string SaveButtons() => string.Join(";", s_actions.Select(a => a + "=" + (GetButton(a) == GamepadButtons.None ? string.Empty : GetButton(a).ToString())));

    /// <summary>Takes the keys from <see cref="SaveKeys"/>'s text; when it cannot be read whole (or binds one key twice), keeps the default keys and returns false.</summary>
    public bool LoadKeys(string? text)
    {
        var read = new KeyChord?[s_actions.Length, KEY_SLOTS];
        for (var a = 0; a < s_actions.Length; a++)
        {
            for (var s = 0; s < KEY_SLOTS; s++)
            {
                read[a, s] = DefaultKey(s_actions[a], s);
            }
        }

        var ok = ReadEntries(text, (action, value) =>
        {
            var slots = value.Split(',');
            if (slots.Length != KEY_SLOTS)
            {
                return false;
            }

            for (var s = 0; s < KEY_SLOTS; s++)
            {
                if (slots[s].Length == 0)
                {
                    read[(int)action, s] = null;
                }
                else if (KeyChord.TryParse(slots[s], out var chord))
                {
                    read[(int)action, s] = chord;
                }
                else
                {
                    return false;
                }
            }

            return true;
        });
        var copy = new InputBindings();
        for (var a = 0; ok && a < s_actions.Length; a++)
        {
            for (var s = 0; ok && s < KEY_SLOTS; s++)
            {
                copy._keys[a, s] = null;
            }
        }

        for (var a = 0; ok && a < s_actions.Length; a++)
        {
            for (var s = 0; ok && s < KEY_SLOTS; s++)
            {
                ok = copy.SetKey(s_actions[a], s, read[a, s]) == null;
            }
        }

        for (var a = 0; a < s_actions.Length; a++)
        {
            for (var s = 0; s < KEY_SLOTS; s++)
            {
                _keys[a, s] = ok ? copy._keys[a, s] : DefaultKey(s_actions[a], s);
            }
        }

        return ok;
    }

    /// <summary>Takes the buttons from <see cref="SaveButtons"/>'s text; when it cannot be read whole (or binds one button twice), keeps the default buttons and returns false.</summary>
    public bool LoadButtons(string? text)
    {
        var read = s_actions.Select(DefaultButton).ToArray();
        var ok = ReadEntries(text, (action, value) =>
        {
            if (value.Length == 0)
            {
                read[(int)action] = GamepadButtons.None;
                return true;
            }

            if (Enum.TryParse<GamepadButtons>(value, ignoreCase: false, out var button) && IsSingle(button) && Enum.IsDefined(button) && !value.Any(char.IsDigit))
            {
                read[(int)action] = button;
                return true;
            }

            return false;
        });
        ok = ok && read.Where(b => b != GamepadButtons.None).Distinct().Count() == read.Count(b => b != GamepadButtons.None);
        for (var a = 0; a < s_actions.Length; a++)
        {
            _buttons[a] = ok ? read[a] : DefaultButton(s_actions[a]);
        }

        return ok;
    }

    /// <summary>A key or button bound to the action is held this frame.</summary>
    public bool Held(InputState state, InputAction action) => Matches(state, action, state.GetKey) || state.GetButton(GetButton(action));

    /// <summary>A key or button bound to the action went down this frame.</summary>
    public bool Pressed(InputState state, InputAction action) => Matches(state, action, state.GetKeyDown) || state.GetButtonDown(GetButton(action));

    /// <summary>
    /// Where the bound movement keys, the d-pad and the left stick point this frame: x right, y up, no
    /// longer than 1 (keys pressed together make a diagonal of length 1; opposite keys cancel).
    /// </summary>
    public Vector2 Direction(InputState state)
    {
        var keys = new Vector2(
            (Held(state, InputAction.Right) ? 1f : 0f) - (Held(state, InputAction.Left) ? 1f : 0f),
            (Held(state, InputAction.Up) ? 1f : 0f) - (Held(state, InputAction.Down) ? 1f : 0f));
        var direction = keys + GamepadState.WithoutDeadZone(state.Gamepad.LeftStick);
        var length = direction.Length();
        return length > 1f ? direction / length : direction;
    }

    /// <summary>The shortcut flags of the actions pressed this frame (menu, undo, continue).</summary>
    internal InputKeys Shortcuts(InputState state) =>
        (Pressed(state, InputAction.Menu) ? InputKeys.Menu : InputKeys.None)
        | (Pressed(state, InputAction.Undo) ? InputKeys.Undo : InputKeys.None)
        | (Pressed(state, InputAction.Continue) ? InputKeys.Confirm : InputKeys.None);

    private bool Matches(InputState state, InputAction action, Func<Key, bool> key)
    {
        var control = state.ControlHeld;
        var alt = state.GetKey(Key.LeftAlt) || state.GetKey(Key.RightAlt);
        for (var s = 0; s < KEY_SLOTS; s++)
        {
            if (GetKey(action, s) is not { } chord || !key(chord.Key))
            {
                continue;
            }

            var modifier = KeyChord.IsModifier(chord.Key);
            if (chord.Control ? control && !alt : modifier || (!alt && !(control && IsBound(new KeyChord(chord.Key, true)))))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsBound(KeyChord chord)
    {
        foreach (var action in s_actions)
        {
            for (var s = 0; s < KEY_SLOTS; s++)
            {
                if (_keys[(int)action, s] == chord)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool IsSingle(GamepadButtons button) => button != GamepadButtons.None && (button & (button - 1)) == 0;

    /// <summary>Reads "Action=value;…" with each action at most once; false when any part is not understood.</summary>
    private static bool ReadEntries(string? text, Func<InputAction, string, bool> read)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var seen = new HashSet<InputAction>();
        foreach (var entry in text.Split(';'))
        {
            var equals = entry.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || !Enum.TryParse<InputAction>(entry[..equals], ignoreCase: false, out var action) || !Enum.IsDefined(action)
                || entry[..equals].Any(char.IsDigit) || !seen.Add(action) || !read(action, entry[(equals + 1)..]))
            {
                return false;
            }
        }

        return true;
    }
}
