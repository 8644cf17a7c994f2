using Crumbwick.Engine.Input;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>What the keyboard did in one frame that the host itself handles: the back key and fullscreen.</summary>
public readonly record struct KeyFrame(InputKeys Keys, bool Back, bool ToggleFullscreen);

/// <summary>
/// The desktop's fixed keys: Backspace is the back key (a phone's), F11 and Alt+Enter toggle fullscreen.
/// The game's own keys (the menu, undo, continue, the nozzle's) are not read here: the engine's input
/// resolves them from the keys held through the player's bindings (<see cref="InputBindings"/>).
/// </summary>
public static class DesktopKeys
{
    public static KeyFrame Read(Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> wasPressed)
    {
        var alt = isDown(KeyboardKey.LeftAlt) || isDown(KeyboardKey.RightAlt);
        var enter = wasPressed(KeyboardKey.Enter) || wasPressed(KeyboardKey.KpEnter);
        var fullscreen = wasPressed(KeyboardKey.F11) || (alt && enter);
        return new KeyFrame(InputKeys.None, wasPressed(KeyboardKey.Backspace), fullscreen);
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
