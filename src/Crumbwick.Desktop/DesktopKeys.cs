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

    /// <summary>The keyboard from the window library this frame.</summary>
    public static KeyFrame ReadWindow() => Read(k => Raylib.IsKeyDown(k), k => Raylib.IsKeyPressed(k));
}
