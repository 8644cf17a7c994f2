/*
 * Drives the settings pop-ups through scripted input and reads back what they show, what the input
 * layer holds and what the preferences store. One test walks from the start screen to the bindings
 * page by focus alone; the other opens that page directly and taps its chips before pressing the
 * key or button to bind. The helpers queue input first and then step the host, since nothing
 * reacts until frames run.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Controls;

/// <summary>The settings reached and changed with keys alone; the keys and buttons page rebinds, refuses what is taken, and resets.</summary>
public class ControlsPagesTests : GameTest
{
    private static FocusNavigation Focus => FocusNavigation.Current!;

    /// <summary>
    /// Several keys go down together, so passing Ctrl and U makes a chord, not two presses in turn.
    /// The three frames let the press be handled before the caller asserts.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        Host.Input.Press(keys);
        Host.Step(3);
    }

    private void Tap(SceneObject element)
    {
        Host.Input.Tap(RectTransform.Of(element).ScreenRect.Center);
        Host.Step(3);
    }

    /// <summary>Tabs until the focused button has the name; fails after a full round.</summary>
    private void TabTo(string name)
    {
        // Does not press Tab when the name already has focus. The limit of 30 ends the loop if the
        // name is never reached, and the assert below then reports where focus stopped.
        for (var i = 0; i < 30 && Focus.Focused?.Name != name; i++)
        {
            Keys(Key.Tab);
        }

        Assert.Equal(name, Focus.Focused?.Name);
    }

    [Fact]
    public void The_settings_and_their_pages_are_reached_and_pressed_with_keys_alone_over_the_screen_beneath()
    {
        StartShippedGame();
        Keys(Key.Escape);
        Host.StepSeconds(0.4f);
        var settings = Assert.IsType<PopUpSettings>(KeyboardShortcuts.TopPopUp());

        // A whole round of Tab stays on the pop-up's own buttons, never the start screen's beneath.
        var seen = new List<Selectable>();
        // One Tab for each reachable element makes a full round, so focus leaking to the screen
        // beneath would turn up in the list.
        for (var i = 0; i < Focus.Reachable().Count; i++)
        {
            Keys(Key.Tab);
            seen.Add(Focus.Focused!);
        }

        // Compares the owning pop-up by reference, so a button outside this very instance fails
        // even if its name matches.
        Assert.All(seen, s => Assert.Same(settings, s.GetComponentInParent<PopUpSettings>()));
        Assert.Contains(seen, s => s.Name == "ControlsButton");

        TabTo("ControlsButton");
        Keys(Key.Enter);
        Assert.True(Host.StepUntil(() => KeyboardShortcuts.TopPopUp() is PopUpSettingsPage { Title: "Controls" }, 60));
        Host.StepSeconds(0.4f);

        // The pipe key's row: its arrow pressed with Space makes the key a toggle.
        TabTo("Up");
        // The name "Up" does not say which row the arrow belongs to, so the parent is checked
        // before Space changes a setting.
        Assert.Equal("PipeModeRow", Focus.Focused!.Transform.Parent!.SceneObject.Name);
        Keys(Key.Space);
        Assert.True(ControlSettings.PipeToggles);

        TabTo("BindingsButton");
        Keys(Key.Enter);
        Assert.True(Host.StepUntil(() => KeyboardShortcuts.TopPopUp() is PopUpSettingsPage { Title: "Keys and buttons" }, 60));
        Host.StepSeconds(0.4f);
        Keys(Key.Escape);
        Host.StepSeconds(0.5f);
        // One Escape on the bindings page leaves no pop-up active at all, not the pages that led
        // to it.
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_key_or_button_is_rebound_on_the_page_a_taken_one_is_refused_with_a_message_and_reset_restores_the_defaults()
    {
        StartShippedGame();
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(ControlBindingsPage.TEMPLATE_PATH)!;
        Host.StepSeconds(0.4f);
        // The path is built from the enum name, so Pipe's key chip is
        // Panel/Bindings/PipeLine/Keys; renaming an action or a row breaks the lookup.
        SceneObject Chip(InputAction action, string which) => page.Transform.Find($"Panel/Bindings/{action}Line/{which}")!.SceneObject;
        string Shown(InputAction action, string which) => Chip(action, which).GetComponentInChildren<Text>()!.Value;
        var message = page.Transform.Find("Panel/MessageRow/Message")!.SceneObject.GetComponent<Text>()!;
        var bindings = World.Input.Bindings;

        Assert.Equal(("Space", "A"), (Shown(InputAction.Pipe, "Keys"), Shown(InputAction.Pipe, "Pad")));
        Tap(Chip(InputAction.Pipe, "Keys"));
        Assert.Equal("press a key…", Shown(InputAction.Pipe, "Keys"));
        Keys(Key.Q);
        Assert.Equal((new KeyChord(Key.Q), "Q", "Pipe: Q"), (bindings.GetKey(InputAction.Pipe, 0), Shown(InputAction.Pipe, "Keys"), message.Value));
        // The new key is already in the preferences here, with no step to close or confirm the
        // page.
        Assert.Contains("Pipe=Q,", Prefs.GetString(ControlSettings.KEYS_KEY), StringComparison.Ordinal);

        // Q is Pipe's now: Continue cannot have it; nor can a gamepad button be taken twice.
        Tap(Chip(InputAction.Continue, "Keys"));
        Keys(Key.Q);
        Assert.Equal("Q is already Pipe: nothing changed", message.Value);
        // A refusal must leave the old binding in force as well as show the message.
        Assert.Equal(new KeyChord(Key.Enter), bindings.GetKey(InputAction.Continue, 0));
        Tap(Chip(InputAction.Pipe, "Pad"));
        Host.Input.PadPress(GamepadButtons.X);
        Host.Step(3);
        Assert.Equal("X is already Undo: nothing changed", message.Value);
        // The refused button ended the earlier attempt, so the chip is tapped again before another
        // button is tried.
        Tap(Chip(InputAction.Pipe, "Pad"));
        Host.Input.PadPress(GamepadButtons.RightTrigger);
        Host.Step(3);
        Assert.Equal((GamepadButtons.RightTrigger, "RT"), (bindings.GetButton(InputAction.Pipe), Shown(InputAction.Pipe, "Pad")));

        // Ctrl held makes a chord; Esc while waiting cancels and leaves the page open.
        Tap(Chip(InputAction.Undo, "Keys"));
        Keys(Key.LeftControl, Key.U);
        Assert.Equal("Ctrl+U", Shown(InputAction.Undo, "Keys"));
        Tap(Chip(InputAction.Menu, "Keys"));
        Keys(Key.Escape);
        Assert.Equal("Nothing changed", message.Value);
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        Tap(page.Transform.Find("Panel/ResetRow/ResetButton")!.SceneObject);
        // A fresh InputBindings supplies the defaults, so this holds when they change. Keys are
        // compared in the live bindings and buttons in the preferences, which covers both places a
        // reset must reach.
        Assert.Equal(new InputBindings().SaveKeys(), bindings.SaveKeys());
        Assert.Equal(new InputBindings().SaveButtons(), Prefs.GetString(ControlSettings.BUTTONS_KEY));
        Assert.Equal(("Space", "A"), (Shown(InputAction.Pipe, "Keys"), Shown(InputAction.Pipe, "Pad")));
    }
}
