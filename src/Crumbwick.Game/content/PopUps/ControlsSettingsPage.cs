using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>The controls page of the settings: how the mouse moves the bag and the keyboard's shortcuts.</summary>
public static class ControlsSettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsControls";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Controls", Build);

    /// <summary>The keyboard's shortcuts, in two columns of key and action.</summary>
    public static readonly (string Key, string Action)[] KeysHelp =
    [
        ("Esc", "settings / close"),
        ("Ctrl+Z", "undo"),
        ("Space, Enter", "continue"),
        ("F11, Alt+Enter", "fullscreen"),
    ];

    private static readonly Color Muted = Palette.Cocoa with { A = 0.6f };

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsControls", "Controls");

        // Aiming (on): the bag goes where the mouse points; off: it follows the mouse's drags as a finger's.
        page.AddToggle("MouseAimRow", "Mouse aims", () => global::MoveNozzle.MouseAimOn, on => Preferences.SetInt(global::MoveNozzle.MOUSE_AIM_KEY, on ? 1 : 0));
        AddKeysHelp(page.AddBlock("Keys", 70f + (KeysHelp.Length * 56f)));
        return page.Root;
    }

    private static void AddKeysHelp(SceneObject box)
    {
        Label(box, "Title", "Keys", 44, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(700f, 56f), new Vector2(0f, -28f), bold: true);
        for (var i = 0; i < KeysHelp.Length; i++)
        {
            var y = -90f - (i * 56f);
            var key = Label(box, "Key" + i, KeysHelp[i].Key, 38, Palette.Cocoa, new Vector2(0f, 1f), new Vector2(380f, 52f), new Vector2(200f, y), bold: true);
            key.Alignment = TextAnchor.MiddleRight;
            var action = Label(box, "Action" + i, KeysHelp[i].Action, 38, Muted, new Vector2(0f, 1f), new Vector2(380f, 52f), new Vector2(610f, y));
            action.Alignment = TextAnchor.MiddleLeft;
        }
    }
}
