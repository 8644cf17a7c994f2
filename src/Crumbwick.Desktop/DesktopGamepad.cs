using System.Numerics;
using Crumbwick.Engine.Input;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>
/// The first gamepad from the window library, in the engine's terms: its face buttons by position
/// (A at the bottom, B right, X left, Y top), bumpers, triggers, the two middle buttons, the stick
/// presses and the d-pad; the sticks with y up (the library reports y down).
/// </summary>
public static class DesktopGamepad
{
    private const int PAD = 0;

    private static readonly (GamepadButton Raylib, GamepadButtons Button)[] s_buttons =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X),
        (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftBumper),
        (GamepadButton.RightTrigger1, GamepadButtons.RightBumper),
        (GamepadButton.LeftTrigger2, GamepadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, GamepadButtons.RightTrigger),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.LeftThumb, GamepadButtons.LeftStick),
        (GamepadButton.RightThumb, GamepadButtons.RightStick),
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
    ];

    /// <summary>The state from the library's calls: whether a pad is there, each button held and pressed this frame, each axis.</summary>
    public static GamepadState Read(bool available, Func<GamepadButton, bool> isDown, Func<GamepadButton, bool> wasPressed, Func<GamepadAxis, float> axis)
    {
        if (!available)
        {
            return default;
        }

        var held = GamepadButtons.None;
        var tapped = GamepadButtons.None;
        foreach (var (raylib, button) in s_buttons)
        {
            held |= isDown(raylib) ? button : GamepadButtons.None;
            tapped |= wasPressed(raylib) ? button : GamepadButtons.None;
        }

        var left = new Vector2(Finite(axis(GamepadAxis.LeftX)), -Finite(axis(GamepadAxis.LeftY)));
        var right = new Vector2(Finite(axis(GamepadAxis.RightX)), -Finite(axis(GamepadAxis.RightY)));
        return new GamepadState(true, left, right, held, tapped);
    }

    /// <summary>The first gamepad now (polled by the window library with the frame's events).</summary>
    public static GamepadState ReadWindow() => Read(
        Raylib.IsGamepadAvailable(PAD),
        b => Raylib.IsGamepadButtonDown(PAD, b),
        b => Raylib.IsGamepadButtonPressed(PAD, b),
        a => Raylib.GetGamepadAxisMovement(PAD, a));

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
