using Crumbwick.Engine.Input;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>What the keyboard did in one frame, as the host and the game use it.</summary>
public readonly record struct KeyFrame(InputKeys Keys, bool Back, bool ToggleFullscreen);

/// <summary>
/// The desktop's keys: Escape is the menu key and, with Backspace, the back key; Ctrl+Z is undo;
/// Space and Enter confirm; F11 and Alt+Enter toggle fullscreen (Alt+Enter does not also confirm).
/// </summary>
public static class DesktopKeys
{
    public static KeyFrame Read(Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> wasPressed)
    {
        var ctrl = isDown(KeyboardKey.LeftControl) || isDown(KeyboardKey.RightControl);
        var alt = isDown(KeyboardKey.LeftAlt) || isDown(KeyboardKey.RightAlt);
        var enter = wasPressed(KeyboardKey.Enter) || wasPressed(KeyboardKey.KpEnter);
        var escape = wasPressed(KeyboardKey.Escape);
        var keys = InputKeys.None;
        if (escape)
        {
            keys |= InputKeys.Menu;
        }

        if (ctrl && wasPressed(KeyboardKey.Z))
        {
            keys |= InputKeys.Undo;
        }

        if (!alt && !ctrl && (wasPressed(KeyboardKey.Space) || enter))
        {
            keys |= InputKeys.Confirm;
        }

        var fullscreen = wasPressed(KeyboardKey.F11) || (alt && enter);
        return new KeyFrame(keys, escape || wasPressed(KeyboardKey.Backspace), fullscreen);
    }

    /// <summary>
    /// The keyboard from the window library this frame; <paramref name="pressed"/> holds the keys that went
    /// down since the last frame (<see cref="DrainPressed"/>), so a key tapped inside one frame, even a
    /// modifier of a shortcut, still counts.
    /// </summary>
    public static KeyFrame ReadWindow(IReadOnlySet<KeyboardKey> pressed) =>
        Read(k => Raylib.IsKeyDown(k) || pressed.Contains(k), k => pressed.Contains(k) || Raylib.IsKeyPressed(k));

    /// <summary>
    /// The keys that went down since the last poll, from the window library's queue of key presses (which,
    /// unlike the keys' state, keeps a press that was released before the poll). Call once per frame.
    /// </summary>
    public static HashSet<KeyboardKey> DrainPressed()
    {
        var pressed = new HashSet<KeyboardKey>();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)key);
        }

        return pressed;
    }
}
