using System.Globalization;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;

namespace Crumbwick.Desktop.Tests;

/// <summary>
/// Clicks and key taps with no hold (xdotool sends the press and the release at once, as a touchpad
/// tap does) all reach the game, in the real window at two sizes.
/// </summary>
public sealed class QuickInputTests
{
    [DisplayTheory]
    [InlineData(360, 640)]
    [InlineData(405, 720)]
    public void Every_quick_click_and_key_tap_counts(int width, int height)
    {
        Assert.True(WindowDriver.HasXdotool(), "xdotool is needed for this test (apt-get install xdotool).");
        var demo = new DemoScene();
        demo.World.Screen.Width = width;
        demo.World.Screen.Height = height;
        var rect = demo.Button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        int presses = 0, releases = 0, backs = 0, menus = 0;
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = width, Height = height }, out var host, out var error), error);
        Assert.True(MouseButtonEvents.Installed, "the mouse button's changes are not counted in this window");

        var script = string.Create(CultureInfo.InvariantCulture, $"""
            WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)
            xdotool mousemove --window "$WID" {(int)rect.Center.X} {height - (int)rect.Center.Y}
            for i in 1 2 3 4 5 6 7 8; do xdotool click 1; await click$i; done
            for i in 1 2 3 4 5 6 7 8; do xdotool key Escape; await key$i; done
            """);
        using var driver = new WindowDriver();
        GameLoop.Run(demo.World, host!, maxFrames: 1200, afterFrame: (world, frame) =>
        {
            // The clicks start once the window draws; each next one once the game has seen the last.
            if (frame == 3)
            {
                driver.Start(script);
            }

            presses += world.Input.PointerPressed ? 1 : 0;
            releases += world.Input.PointerReleased ? 1 : 0;
            backs += world.Input.BackPressed ? 1 : 0;
            menus += world.Input.KeysPressed.HasFlag(InputKeys.Menu) ? 1 : 0;
            if (demo.Clicks > 0 && releases == demo.Clicks)
            {
                driver.Tell($"click{demo.Clicks}");
            }

            if (menus > 0)
            {
                driver.Tell($"key{menus}");
            }

            if ((demo.Clicks == 8 && menus == 8) || driver.Ended)
            {
                world.App.RequestQuit();
            }
        });

        Assert.Equal((8, 8, 8), (demo.Clicks, presses, releases));
        // Escape is the game's menu key (through the bindings), not the phone's back key (Backspace).
        Assert.Equal((0, 8), (backs, menus));
    }
}
