using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The controls page of the settings: how the mouse moves the bag, whether the pipe key holds or
/// toggles, the nozzle's speed under keys and stick, the delay before a held pipe key pipes, a page to
/// change the keys and buttons, and the default keys.
/// </summary>
public static class ControlsSettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsControls";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Controls", Build);

    /// <summary>The default keys, in two columns of key and action (the keys page shows the ones in effect).</summary>
    public static readonly (string Key, string Action)[] KeysHelp =
    [
        ("Arrows, WASD", "move the nozzle"),
        ("Space", "pipe"),
        ("Enter", "continue / press"),
        ("Ctrl+Z", "undo"),
        ("Esc", "settings / close"),
        ("Tab, Shift+Tab", "move the focus"),
        ("F11, Alt+Enter", "fullscreen"),
    ];

    /// <summary>The labels of the pipe key's two ways.</summary>
    public static readonly string[] PipeModes = ["Hold", "Toggle"];

    private const float KEY_LINE = 40f;

    private static readonly Color Muted = Palette.Cocoa with { A = 0.6f };

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsControls", "Controls");

        // Aiming (on): the bag goes where the mouse points; off: it follows the mouse's drags as a finger's.
        page.AddToggle("MouseAimRow", "Mouse aims", () => global::MoveNozzle.MouseAimOn, on => Preferences.SetInt(global::MoveNozzle.MOUSE_AIM_KEY, on ? 1 : 0));
        page.AddChoice("PipeModeRow", "Pipe key", PipeModes, () => ControlSettings.PipeToggles ? 1 : 0, v => ControlSettings.PipeToggles = v == 1);
        page.AddSlider("SpeedRow", "Key speed", ControlSettings.MIN_SPEED, ControlSettings.MAX_SPEED, 10f, () => ControlSettings.SpeedPercent, v => ControlSettings.SpeedPercent = (int)MathF.Round(v), Percent);
        var delays = ControlSettings.HoldDelayChoices;
        page.AddChoice("HoldDelayRow", "Hold delay", delays.Select(d => d == 0 ? "none" : Percent(d)).ToArray(), () => Math.Max(0, Array.IndexOf(delays, ControlSettings.HoldDelayPercent)), i => ControlSettings.HoldDelayPercent = delays[i]);
        page.AddPageButton("BindingsButton", "Keys and buttons", ControlBindingsPage.TEMPLATE_PATH, TEMPLATE_PATH);
        AddKeysHelp(page.AddBlock("Keys", 52f + (KeysHelp.Length * KEY_LINE)));
        return page.Root;
    }

    private static string Percent(float v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MathF.Round(v)} %");

    private static void AddKeysHelp(SceneObject box)
    {
        Label(box, "Title", "Default keys", 40, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(700f, 48f), new Vector2(0f, -24f), bold: true);
        for (var i = 0; i < KeysHelp.Length; i++)
        {
            var y = -70f - (i * KEY_LINE);
            var key = Label(box, "Key" + i, KeysHelp[i].Key, 32, Palette.Cocoa, new Vector2(0f, 1f), new Vector2(380f, KEY_LINE), new Vector2(200f, y), bold: true);
            key.Alignment = TextAnchor.MiddleRight;
            var action = Label(box, "Action" + i, KeysHelp[i].Action, 32, Muted, new Vector2(0f, 1f), new Vector2(380f, KEY_LINE), new Vector2(610f, y));
            action.Alignment = TextAnchor.MiddleLeft;
        }
    }
}
