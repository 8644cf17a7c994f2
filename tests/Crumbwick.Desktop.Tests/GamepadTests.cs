using System.Numerics;
using Crumbwick.Engine.Input;
using Raylib_cs;

namespace Crumbwick.Desktop.Tests;

/// <summary>The window library's gamepad in the engine's terms: buttons by position, sticks with y up, nothing without a pad.</summary>
public class GamepadTests
{
    [Fact]
    public void The_pad_reads_as_buttons_by_position_and_sticks_with_y_up()
    {
        var down = new[] { GamepadButton.RightFaceDown, GamepadButton.LeftFaceUp, GamepadButton.MiddleRight };
        var axes = new Dictionary<GamepadAxis, float> { [GamepadAxis.LeftX] = 0.5f, [GamepadAxis.LeftY] = -1f, [GamepadAxis.RightX] = float.NaN, [GamepadAxis.RightY] = 3f };
        var pad = DesktopGamepad.Read(true, down.Contains, b => b == GamepadButton.RightFaceRight, a => axes.GetValueOrDefault(a));

        Assert.Equal(new GamepadState(true, new Vector2(0.5f, 1f), new Vector2(0f, -1f), GamepadButtons.A | GamepadButtons.DPadUp | GamepadButtons.Start, GamepadButtons.B), pad);
        Assert.Equal(default, DesktopGamepad.Read(false, _ => true, _ => true, _ => 1f));
    }
}
