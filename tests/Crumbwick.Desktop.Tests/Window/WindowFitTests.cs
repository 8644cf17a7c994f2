/*
 * Checks the window's size and saved place against the real monitor, as Raylib reports it. One
 * preference store serves two host starts in a row: the first begins with nothing saved, the
 * second with a rectangle the test has stored. Sizes are captured inside the after-frame callback
 * while the window exists and compared once the loop has returned.
 */
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Raylib_cs;

namespace Crumbwick.Desktop.Tests.Window;

/// <summary>The real window opens fitted to the (virtual) monitor, remembers where it was, and goes fullscreen and back.</summary>
public sealed class WindowFitTests
{
    [DisplayFact]
    public void The_window_fits_the_monitor_remembers_its_place_and_toggles_fullscreen()
    {
        var prefs = new MemoryPreferenceStore();
        var options = new DesktopHostOptions { Audio = false, FitToMonitor = true, Preferences = prefs };
        var demo = new DemoScene();
        Assert.True(DesktopHost.TryCreate(options, out var host, out var error), error);
        var monitor = new WindowRect(0, 0, Raylib.GetMonitorWidth(0), Raylib.GetMonitorHeight(0));
        // With an empty store the host has to fit the window itself, so the expected rectangle
        // comes from the same placement functions applied to the first monitor.
        var expected = WindowPlacement.Fit(WindowPlacement.WorkArea(monitor));
        (int W, int H) windowed = default, fullscreen = default;
        GameLoop.Run(demo.World, host!, maxFrames: 40, afterFrame: (_, frame) =>
        {
            // The size is read before the toggle, and the fullscreen size only 15 frames later, so
            // the switch has frames in which to take effect.
            if (frame == 5)
            {
                windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                host!.ToggleFullscreen();
            }
            else if (frame == 20)
            {
                fullscreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Assert.True(host!.IsFullscreen);
                Assert.Equal(1, prefs.GetInt(WindowPlacement.KEY_FULLSCREEN));
                host.ToggleFullscreen();
            }
        });

        Assert.Equal((expected.Width, expected.Height), windowed);
        Assert.Equal((monitor.Width, monitor.Height), fullscreen);
        // After the return from fullscreen the store must hold the windowed rectangle, not the
        // monitor's size, with the fullscreen flag cleared.
        Assert.Equal(new SavedWindow(expected, false), WindowPlacement.Load(prefs));

        // The next start opens where the window was left.
        var moved = new SavedWindow(new WindowRect(40, 60, 360, 640), false);
        WindowPlacement.Save(prefs, moved);
        // The options still refer to the same store, which is how the second host sees the
        // rectangle just saved.
        Assert.True(DesktopHost.TryCreate(options, out host, out error), error);
        var size = (0, 0);
        GameLoop.Run(new DemoScene().World, host!, maxFrames: 5, afterFrame: (_, _) => size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((360, 640), size);
        Assert.Equal(moved, WindowPlacement.Load(prefs));
    }
}
