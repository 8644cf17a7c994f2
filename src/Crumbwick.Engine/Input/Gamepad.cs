using System.Numerics;

namespace Crumbwick.Engine.Input;

/// <summary>The buttons of a gamepad in the common layout (A at the bottom of the four face buttons), as flags.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftBumper = 1 << 4,
    RightBumper = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    Back = 1 << 8,
    Start = 1 << 9,
    LeftStick = 1 << 10,
    RightStick = 1 << 11,
    DPadUp = 1 << 12,
    DPadDown = 1 << 13,
    DPadLeft = 1 << 14,
    DPadRight = 1 << 15,
}

/// <summary>
/// One gamepad in one frame: whether one is connected, its sticks (each axis −1…1, x to the right and
/// y up), the buttons held, and the buttons that went down since the last frame (also those already up
/// again, as <see cref="InputFrame.KeysTapped"/> does for keys).
/// </summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick = default, Vector2 RightStick = default, GamepadButtons Held = GamepadButtons.None, GamepadButtons Tapped = GamepadButtons.None)
{
    /// <summary>Stick deflection below which a stick counts as centred (worn sticks rest a little off their centre).</summary>
    public const float DEAD_ZONE = 0.2f;

    /// <summary>
    /// The stick with its dead zone taken out: zero inside <see cref="DEAD_ZONE"/>, then rising from 0 to
    /// 1 over the rest of the travel in the same direction, never longer than 1.
    /// </summary>
    public static Vector2 WithoutDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= DEAD_ZONE)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - DEAD_ZONE) / (1f - DEAD_ZONE));
        return stick / length * scaled;
    }
}
