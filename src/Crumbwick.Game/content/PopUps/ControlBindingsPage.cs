using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The settings page that changes the keys and gamepad buttons: a line per action with its keys and its
/// button, each a button that waits for the new one (<see cref="BindingCapture"/>), a message line for
/// what happened (a key already taken is refused and named there), and a reset to the defaults.
/// </summary>
public static class ControlBindingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsBindings";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Keys and buttons", Build);

    public const float LINE_HEIGHT = 92f;

    private static readonly Color LineColor = Color.FromHex("#FBE8CE");
    private static readonly Color ChipColor = Color.FromHex("#E2D3C3");

    /// <summary>How each action is named on the page.</summary>
    public static string ActionName(InputAction action) => action switch
    {
        InputAction.Up => "Up",
        InputAction.Down => "Down",
        InputAction.Left => "Left",
        InputAction.Right => "Right",
        InputAction.Pipe => "Pipe",
        InputAction.Continue => "Continue",
        InputAction.Undo => "Undo",
        _ => "Menu / back",
    };

    /// <summary>A gamepad button as the page names it ("A", "D-pad up"); "—" for none.</summary>
    public static string ButtonName(GamepadButtons button) => button switch
    {
        GamepadButtons.None => "—",
        GamepadButtons.DPadUp => "D-pad up",
        GamepadButtons.DPadDown => "D-pad down",
        GamepadButtons.DPadLeft => "D-pad left",
        GamepadButtons.DPadRight => "D-pad right",
        GamepadButtons.LeftBumper => "LB",
        GamepadButtons.RightBumper => "RB",
        GamepadButtons.LeftTrigger => "LT",
        GamepadButtons.RightTrigger => "RT",
        GamepadButtons.LeftStick => "L stick",
        GamepadButtons.RightStick => "R stick",
        _ => button.ToString(),
    };

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsBindings", "Keys and buttons");
        var actions = InputBindings.Actions;
        var block = page.AddBlock("Bindings", 56f + (actions.Count * LINE_HEIGHT));
        var capture = page.Root.AddComponent<BindingCapture>();
        Label(block, "KeysTitle", "Keys", 34, Palette.Cocoa, new Vector2(0f, 1f), new Vector2(KEYS_WIDTH, 48f), new Vector2(KEYS_CENTRE, -24f), bold: true);
        Label(block, "PadTitle", "Gamepad", 34, Palette.Cocoa, new Vector2(0f, 1f), new Vector2(PAD_WIDTH, 48f), new Vector2(PAD_CENTRE, -24f), bold: true);
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var y = -56f - (i * LINE_HEIGHT) - (LINE_HEIGHT / 2f);
            var line = UIFactory.CreateImage(block, action + "Line", LineColor, 24f);
            line.RaycastTarget = false;
            line.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(SettingsPageBuilder.ROW_WIDTH, LINE_HEIGHT - 10f), new Vector2(0f, y), new Vector2(0.5f, 0.5f));
            var name = Label(line.SceneObject, "Label", ActionName(action), 36, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(NAME_WIDTH, 70f), new Vector2(24f, 0f), bold: true);
            name.Alignment = TextAnchor.MiddleLeft;
            ShrinkToFit(name);
            name.RectTransform!.Pivot = new Vector2(0f, 0.5f);
            var keys = Chip(line.SceneObject, "Keys", KEYS_WIDTH, KEYS_CENTRE, () => capture.Begin(action, pad: false));
            var pad = Chip(line.SceneObject, "Pad", PAD_WIDTH, PAD_CENTRE, () => capture.Begin(action, pad: true));
            page.Page.AddRefresher(() =>
            {
                keys.Value = capture.Waiting(action, pad: false) ? "press a key…" : ControlSettings.Bindings.DescribeKeys(action);
                pad.Value = capture.Waiting(action, pad: true) ? "press…" : ButtonName(ControlSettings.Bindings.GetButton(action));
            });
        }

        var reset = UIFactory.CreateButton(page.AddBlock("ResetRow", SettingsPageBuilder.ROW_HEIGHT), "ResetButton", "Reset to defaults", capture.ResetAll, Palette.Strawberry, Color.White, SettingsPageBuilder.LABEL_SIZE, 52f);
        reset.GetComponent<RectTransform>()!.Stretch();
        var message = Label(page.AddBlock("MessageRow", 60f), "Message", string.Empty, 34, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(SettingsPageBuilder.ROW_WIDTH, 60f), Vector2.Zero);
        message.Alignment = TextAnchor.MiddleCenter;
        capture.Message = message;
        capture.Refresh = page.Page.Refresh;
        return page.Root;
    }

    /// <summary>A button on a line showing a binding; returns its label.</summary>
    private static Text Chip(SceneObject line, string name, float width, float centreX, Action onClick)
    {
        var button = UIFactory.CreateButton(line, name, string.Empty, onClick, ChipColor, Palette.Cocoa, 34, 20f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(width, 70f), new Vector2(centreX, 0f), new Vector2(0.5f, 0.5f));
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        ShrinkToFit(label);
        return label;
    }

    /// <summary>A long name ("D-pad right", two keys) takes a smaller size, down to a readable one, rather than being cut.</summary>
    private static void ShrinkToFit(Text label)
    {
        label.ResizeTextForBestFit = true;
        label.ResizeTextMaxSize = label.FontSize;
        label.ResizeTextMinSize = Math.Min(label.FontSize, MIN_LABEL_SIZE);
    }

    /// <summary>
    /// Each line from the left: the action's name, the keys' chip and the gamepad's chip, with a gap
    /// between them (line units from the line's left edge; the line is <see cref="SettingsPageBuilder.ROW_WIDTH"/> wide).
    /// </summary>
    private const float NAME_WIDTH = 240f;
    private const float KEYS_WIDTH = 240f;
    private const float KEYS_CENTRE = 24f + NAME_WIDTH + 16f + (KEYS_WIDTH / 2f);
    private const float PAD_WIDTH = 232f;
    private const float PAD_CENTRE = KEYS_CENTRE + (KEYS_WIDTH / 2f) + 16f + (PAD_WIDTH / 2f);
    private const int MIN_LABEL_SIZE = 24;
}

/// <summary>
/// Waits, on the bindings page, for the key or gamepad button that is to stand for an action. A key
/// replaces the action's first key (its second stays; Ctrl held makes it a Ctrl chord, Delete removes
/// the first key); a button replaces its button; Esc cancels. A key or button another action has is
/// refused and the message names that action. While it waits, no other part of the game acts on the
/// keys and buttons. Every change is saved at once.
/// </summary>
public sealed class BindingCapture : Behaviour
{
    private InputAction? m_action;
    private bool m_pad;
    private int m_startFrame;

    /// <summary>A capture is waiting somewhere (the game's shortcuts keep off the keys meanwhile).</summary>
    public static bool Active => World.HasCurrent && World.Current.FindObjectOfType<BindingCapture>() is { m_action: not null };

    public Text? Message { get; set; }

    public Action? Refresh { get; set; }

    public bool Waiting(InputAction action, bool pad) => m_action == action && m_pad == pad;

    public void Begin(InputAction action, bool pad)
    {
        m_action = action;
        m_pad = pad;
        m_startFrame = Time.FrameCount;
        Say(pad ? $"Press a gamepad button for {ControlBindingsPage.ActionName(action)} (Esc cancels)" : $"Press a key for {ControlBindingsPage.ActionName(action)} (Esc cancels)");
        Refresh?.Invoke();
    }

    public void ResetAll()
    {
        m_action = null;
        ControlSettings.ResetBindings();
        Say("Keys and buttons are back to their defaults");
        Refresh?.Invoke();
    }

    protected override void Update()
    {
        if (m_action is not { } action || Time.FrameCount == m_startFrame)
        {
            return;
        }

        FocusNavigation.Current?.KeysHandled();
        if (Input.GetKeyDown(Key.Escape))
        {
            End("Nothing changed");
            return;
        }

        var bindings = ControlSettings.Bindings;
        if (m_pad)
        {
            foreach (var button in Enum.GetValues<GamepadButtons>())
            {
                if (button != GamepadButtons.None && Input.GetButtonDown(button))
                {
                    Apply(action, bindings.SetButton(action, button), ControlBindingsPage.ButtonName(button));
                    return;
                }
            }

            return;
        }

        if (Input.GetKeyDown(Key.Delete))
        {
            bindings.SetKey(action, 0, null);
            Apply(action, null, "no key");
            return;
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            if (!KeyChord.IsControl(key) && Input.GetKeyDown(key))
            {
                var chord = new KeyChord(key, Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl));
                Apply(action, bindings.GetKey(action, 0) == chord ? null : bindings.SetKey(action, 0, chord), chord.ToString());
                return;
            }
        }
    }

    private void Apply(InputAction action, InputAction? conflict, string what)
    {
        if (conflict is { } other)
        {
            End(other != action ? $"{what} is already {ControlBindingsPage.ActionName(other)}: nothing changed"
                : what.EndsWith("Tab", StringComparison.Ordinal) ? "Tab moves the focus and cannot be bound"
                : $"{what} cannot be bound");
            return;
        }

        ControlSettings.Save();
        End($"{ControlBindingsPage.ActionName(action)}: {what}");
    }

    private void End(string message)
    {
        m_action = null;
        Say(message);
        Refresh?.Invoke();
    }

    private void Say(string text)
    {
        if (Message != null)
        {
            Message.Value = text;
        }
    }
}
