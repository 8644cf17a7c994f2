using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Desktop.Tests.Window;

/// <summary>The screen size the game reads is the window's own from the first frame on, also for what reads it once at its start.</summary>
public sealed class FirstFrameScreenTests
{
    [DisplayFact]
    public void A_window_opening_at_a_remembered_size_reports_that_size_on_its_first_frame()
    {
        var prefs = new MemoryPreferenceStore();
        WindowPlacement.Save(prefs, new SavedWindow(new WindowRect(30, 50, 900, 500), false));
        var demo = new DemoScene();
        var atStart = demo.Sphere.AddComponent<ScreenAtStart>();
        var sizes = new List<(int, int)>();

        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, FitToMonitor = true, Preferences = prefs }, out var host, out var error), error);
        GameLoop.Run(demo.World, host!, maxFrames: 3, afterFrame: (world, _) => sizes.Add((world.Screen.Width, world.Screen.Height)));

        Assert.Equal((900, 500), atStart.Seen);
        Assert.Equal(new[] { (900, 500), (900, 500), (900, 500) }, sizes);
    }

    /// <summary>Reads the screen once, at its start (as a camera's fit to the screen does).</summary>
    private sealed class ScreenAtStart : Crumbwick.Engine.Scenes.Behaviour
    {
        public (int, int) Seen { get; private set; }

        protected override void Start() => Seen = (World.Screen.Width, World.Screen.Height);
    }
}
