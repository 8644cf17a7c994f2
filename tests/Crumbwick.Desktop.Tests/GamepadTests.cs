/*
 * Checks how pad and keyboard input reach the engine, once with fake data and once through a real
 * window. The first test feeds DesktopGamepad.Read plain functions in place of a device. The
 * second runs the game loop beside a shell script that sends keys with xdotool. The script stops
 * at each await until the frame callback tells the driver the same word, so the loop has to keep
 * running for the script to go on.
 */
using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Raylib_cs;

namespace Crumbwick.Desktop.Tests;

/// <summary>The window library's gamepad and keys in the engine's terms: buttons by position, sticks with y up, nothing without a pad; the arrows and the keypad's Enter.</summary>
public class GamepadTests
{
    [Fact]
    public void The_pad_reads_as_buttons_by_position_and_sticks_with_y_up()
    {
        var down = new[] { GamepadButton.RightFaceDown, GamepadButton.LeftFaceUp, GamepadButton.MiddleRight };
        // Each axis covers one rule: LeftY -1 is flipped to 1, NaN reads as 0, and 3 is limited to
        // 1 and then flipped to -1.
        var axes = new Dictionary<GamepadAxis, float> { [GamepadAxis.LeftX] = 0.5f, [GamepadAxis.LeftY] = -1f, [GamepadAxis.RightX] = float.NaN, [GamepadAxis.RightY] = 3f };
        var pad = DesktopGamepad.Read(true, down.Contains, b => b == GamepadButton.RightFaceRight, a => axes.GetValueOrDefault(a));

        Assert.Equal(new GamepadState(true, new Vector2(0.5f, 1f), new Vector2(0f, -1f), GamepadButtons.A | GamepadButtons.DPadUp | GamepadButtons.Start, GamepadButtons.B), pad);
        // With no pad the functions' answers must be ignored: here they report each button down
        // and each axis at 1, and the state is still the default.
        Assert.Equal(default, DesktopGamepad.Read(false, _ => true, _ => true, _ => 1f));
    }

    [DisplayFact]
    public void In_the_window_the_arrow_keys_steer_and_the_keypad_enter_continues_as_enter_does()
    {
        Assert.True(WindowDriver.HasXdotool(), "xdotool is needed for this test (apt-get install xdotool).");
        var demo = new DemoScene();
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false }, out var host, out var error), error);
        var script = """
            WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)
            xdotool windowfocus --sync "$WID"
            await drawing
            xdotool keydown Left keydown Up
            await steered
            xdotool keyup Left keyup Up keydown KP_Enter sleep 0.1 keyup KP_Enter
            """;
        using var driver = new WindowDriver();
        driver.Start(script);
        var steered = false;
        var confirms = 0;
        GameLoop.Run(demo.World, host!, maxFrames: 900, afterFrame: (world, frame) =>
        {
            if (frame == 3)
            {
                driver.Tell("drawing");
            }

            var direction = world.Input.Bindings.Direction(world.Input);
            // Both axes must pass in the same frame, so Left and Up have to be held together; the
            // flag keeps the word from being told twice.
            if (!steered && direction.X < -0.5f && direction.Y > 0.5f)
            {
                steered = true;
                driver.Tell("steered");
            }

            confirms += world.Input.KeysPressed.HasFlag(InputKeys.Confirm) ? 1 : 0;
            if (confirms > 0 || driver.Ended)
            {
                world.App.RequestQuit();
            }
        });
        driver.WaitForExit(5000);
        Assert.True(steered, "the arrow keys never reached the bindings");
        Assert.Equal(1, confirms);
    }
}
