/*
 * Checks how keys and gamepad buttons are bound to game actions, and how the bindings turn raw
 * input into shortcuts, held and pressed states and a direction. The first two tests work on
 * free-standing InputBindings objects and need no frames. The others feed scripted input to the
 * host, step it one frame at a time and read the result from the world's input state. Input
 * therefore has to be queued before the step that is meant to see it.
 */
using System.Numerics;
using Crumbwick.Engine.Input;

namespace Crumbwick.Engine.Tests.Input;

/// <summary>Keys and buttons stand for the game's actions as bound; a key serves one action only, and the saved text reads back or leaves the defaults.</summary>
public sealed class InputBindingsTests : EngineTest
{
    private InputState State => World.Input;

    [Fact]
    public void A_taken_key_or_button_is_refused_and_named_and_a_reset_restores_the_defaults()
    {
        var b = new InputBindings();
        // SetKey returns the action that already owns the chord and leaves the binding alone, so
        // Continue still has Enter afterwards. Null means the change was accepted.
        Assert.Equal(InputAction.Pipe, b.SetKey(InputAction.Continue, 0, new KeyChord(Key.Space)));
        Assert.Equal(new KeyChord(Key.Enter), b.GetKey(InputAction.Continue, 0));
        // The refusal also covers the action's own keys: W already belongs to Up, so Up is named
        // as the owner.
        Assert.Equal(InputAction.Up, b.SetKey(InputAction.Up, 0, new KeyChord(Key.W)));
        Assert.Equal(InputAction.Undo, b.SetButton(InputAction.Pipe, GamepadButtons.X));
        Assert.Equal(GamepadButtons.A, b.GetButton(InputAction.Pipe));
        Assert.Equal(InputAction.Menu, b.SetKey(InputAction.Menu, 1, new KeyChord(Key.Tab)));

        // Z alone and Ctrl+Z are different keys.
        Assert.Null(b.SetKey(InputAction.Pipe, 0, new KeyChord(Key.Z)));
        Assert.Null(b.SetButton(InputAction.Pipe, GamepadButtons.RightTrigger));
        // Both changes above were accepted, so the reset has a key and a button to undo. SaveKeys
        // compares the whole key table at once; the button is checked separately.
        b.Reset();
        Assert.Equal(new InputBindings().SaveKeys(), b.SaveKeys());
        Assert.Equal((new KeyChord(Key.Space), GamepadButtons.A), (b.GetKey(InputAction.Pipe, 0), b.GetButton(InputAction.Pipe)));
    }

    [Fact]
    public void Saved_bindings_read_back_and_damaged_or_conflicting_text_keeps_the_defaults()
    {
        var b = new InputBindings();
        b.SetKey(InputAction.Pipe, 0, new KeyChord(Key.Q));
        // Null empties the slot, so the saved text must also carry an action with one key missing.
        b.SetKey(InputAction.Up, 1, null);
        b.SetKey(InputAction.Undo, 1, new KeyChord(Key.Digit7, Control: true));
        b.SetButton(InputAction.Continue, GamepadButtons.Start);
        var read = new InputBindings();
        Assert.True(read.LoadKeys(b.SaveKeys()));
        Assert.True(read.LoadButtons(b.SaveButtons()));
        Assert.Equal((b.SaveKeys(), b.SaveButtons()), (read.SaveKeys(), read.SaveButtons()));
        // Slot 0 of Undo was never touched, so its default Ctrl+Z comes first, followed by the
        // chord put in slot 1.
        Assert.Equal("Ctrl+Z, Ctrl+7", read.DescribeKeys(InputAction.Undo));

        var defaults = new InputBindings();
        // Among the refused texts are a missing comma between the two slots, one key given to two
        // actions, an action listed twice, Tab taken from Menu although the text never mentions
        // Menu, a number in place of an action name, and modifiers with no key.
        foreach (var damaged in new[] { "", "nonsense", "Pipe=Space", "Pipe=Q,;Continue=Q,", "Pipe=Q,;Pipe=R,", "Pipe=Tab,", "Jump=Q,", "5=Q,", "Pipe=Ctrl+Shift," })
        {
            // On the first pass the object still holds the bindings loaded above, so a failed load
            // has to return to the defaults, not merely keep what was there.
            Assert.False(read.LoadKeys(damaged), damaged);
            Assert.Equal(defaults.SaveKeys(), read.SaveKeys());
        }

        foreach (var damaged in new[] { "Pipe=A|B", "Pipe=3", "Pipe=Y", "Pipe=Turbo" })
        {
            // The key loads do not stand in for this check: Continue is still on Start from the
            // earlier button load, and the first refusal must clear it.
            Assert.False(read.LoadButtons(damaged), damaged);
            Assert.Equal(defaults.SaveButtons(), read.SaveButtons());
        }

        // A text naming only some actions changes those and keeps the rest.
        Assert.True(read.LoadKeys("Pipe=Q,"));
        Assert.Equal((new KeyChord(Key.Q), new KeyChord(Key.Up)), (read.GetKey(InputAction.Pipe, 0), read.GetKey(InputAction.Up, 0)));
    }

    public static TheoryData<string, Key[], InputKeys> Shortcuts => new()
    {
        { "Esc: the menu", [Key.Escape], InputKeys.Menu },
        { "Ctrl+Z: undo", [Key.LeftControl, Key.Z], InputKeys.Undo },
        { "Z alone: nothing", [Key.Z], InputKeys.None },
        { "Enter: continue", [Key.Enter], InputKeys.Confirm },
        { "Alt+Enter is fullscreen, not continue", [Key.LeftAlt, Key.Enter], InputKeys.None },
        { "Space pipes, it does not continue", [Key.Space], InputKeys.None },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Keys_pressed_become_the_shortcuts_they_are_bound_to(string what, Key[] keys, InputKeys expected)
    {
        Host.Input.Press(keys);
        Host.Step();
        // Equality over the whole value also fails when an unexpected shortcut is reported beside
        // the right one.
        Assert.True(expected == State.KeysPressed, what);
    }

    [Fact]
    public void Rebound_keys_and_buttons_act_and_the_old_ones_no_longer_do()
    {
        State.Bindings.SetKey(InputAction.Pipe, 0, new KeyChord(Key.Q));
        State.Bindings.SetKey(InputAction.Menu, 0, new KeyChord(Key.M));
        State.Bindings.SetButton(InputAction.Menu, GamepadButtons.Start);
        // Q stays down for two frames: Pressed is true in the first only, Held in both.
        Host.Input.HoldKeys([Key.Q], 2);
        Host.Step();
        Assert.True(State.Bindings.Held(State, InputAction.Pipe) && State.Bindings.Pressed(State, InputAction.Pipe));
        Host.Step();
        Assert.True(State.Bindings.Held(State, InputAction.Pipe) && !State.Bindings.Pressed(State, InputAction.Pipe));
        Host.Input.HoldKeys([Key.Space, Key.Escape]);
        Host.Step();
        Assert.False(State.Bindings.Held(State, InputAction.Pipe));
        Assert.Equal(InputKeys.None, State.KeysPressed);

        Host.Input.PadPress(GamepadButtons.B);
        Host.Step();
        Assert.Equal(InputKeys.None, State.KeysPressed);
        // Another frame passes between the two pad presses, keeping the check of B apart from that
        // of Start.
        Host.Step();
        Host.Input.PadPress(GamepadButtons.Start);
        Host.Step();
        Assert.Equal(InputKeys.Menu, State.KeysPressed);
    }

    [Fact]
    public void The_direction_adds_keys_d_pad_and_stick_past_its_dead_zone_and_is_never_longer_than_one()
    {
        // Each call queues one complete frame, steps once and reads the direction, so the keys and
        // pad of one case do not add to the next.
        Vector2 Direction(Key[] keys, GamepadState pad)
        {
            Host.Input.Enqueue(new InputFrame(false, Vector2.Zero, KeysHeld: keys.ToHashSet(), Gamepad: pad));
            Host.Step();
            return State.Bindings.Direction(State);
        }

        Assert.Equal(Vector2.Zero, Direction([Key.Left, Key.Right], default));
        Assert.Equal(new Vector2(0f, 1f), Direction([Key.W], default));
        // Up and right add to (1, 1), which is about 1.414 long; scaled to length one, each part
        // is about 0.707, just above the 0.7 tested below.
        var diagonal = Direction([Key.Up, Key.D], default);
        Assert.Equal(1f, diagonal.Length(), 4);
        Assert.True(diagonal.X > 0.7f && diagonal.Y > 0.7f);
        Assert.Equal(Vector2.Zero, Direction([], new GamepadState(true, new Vector2(0.15f, -0.1f))));
        // The stick is rescaled past the dead zone, not just cut off: a dead zone of 0.2 gives
        // (0.6 - 0.2) / (1 - 0.2) = 0.5, with the sign kept.
        Assert.Equal(-0.5f, Direction([], new GamepadState(true, new Vector2(0f, -0.6f))).Y, 4);
        Assert.Equal(new Vector2(-1f, 0f), Direction([], new GamepadState(true, Held: GamepadButtons.DPadLeft)));
        // Key and stick together would make 2, so the sum has to be limited as well as each
        // source.
        Assert.Equal(1f, Direction([Key.Right], new GamepadState(true, new Vector2(1f, 0f))).Length(), 4);

        // A pad the source reports as not connected counts for nothing.
        Assert.Equal(Vector2.Zero, Direction([], new GamepadState(false, new Vector2(1f, 0f), Held: GamepadButtons.DPadUp)));
    }
}
