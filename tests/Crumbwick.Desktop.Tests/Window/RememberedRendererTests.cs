using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Desktop.Tests.Window;

/// <summary>The window opens once when the last run's renderer is remembered, and again only when the guess was wrong.</summary>
public sealed class RememberedRendererTests
{
    [DisplayFact]
    public void The_window_opens_as_the_last_run_drew_and_again_only_when_the_renderer_differs()
    {
        bool? actual = null;
        // Nothing remembered, then each remembered kind (one of them wrong for this machine); the last run's answer is stored.
        foreach (var remembered in new int?[] { null, 1, 0, null })
        {
            var prefs = new MemoryPreferenceStore();
            if (remembered is { } value)
            {
                prefs.SetInt(DesktopHost.KEY_GRAPHICS_CARD, value);
            }

            var before = DesktopHost.WindowsOpened;
            Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, FitToMonitor = true, Preferences = prefs }, out var host, out var error), error);
            var opened = DesktopHost.WindowsOpened - before;
            actual ??= !GraphicsInfo.IsSoftware(DesktopHost.RendererName);
            var guess = remembered == 1;
            Assert.Equal(guess == actual ? 1 : 2, opened);
            Assert.Equal(actual == true ? AntialiasingUsed.Multisample : AntialiasingUsed.PostProcess, host!.Antialiasing);

            GameLoop.Run(new DemoScene().World, host, maxFrames: 2);
            Assert.Equal(actual == true ? 1 : 0, prefs.GetInt(DesktopHost.KEY_GRAPHICS_CARD, -1));
        }
    }
}
