using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Raylib_cs;

namespace Crumbwick.Desktop.Tests.Window;

/// <summary>Work handed to the host runs on a worker thread while the window opens, after the host has read the preferences.</summary>
public sealed class WorkWhileOpeningTests
{
    [DisplayFact]
    public void The_work_runs_beside_the_opening_after_the_window_place_was_read_and_its_failure_reaches_the_caller()
    {
        var prefs = new MemoryPreferenceStore();
        var remembered = new SavedWindow(new WindowRect(30, 50, 360, 640), false);
        WindowPlacement.Save(prefs, remembered);
        var mainThread = Environment.CurrentManagedThreadId;
        var workThread = mainThread;
        // The work changes the remembered place: the host must already have read it, so the window opens where it was.
        var options = new DesktopHostOptions
        {
            Audio = false,
            FitToMonitor = true,
            Preferences = prefs,
            WhileOpening = () =>
            {
                workThread = Environment.CurrentManagedThreadId;
                WindowPlacement.Save(prefs, new SavedWindow(new WindowRect(0, 0, 450, 800), false));
            },
        };

        Assert.True(DesktopHost.TryCreate(options, out var host, out var error), error);
        Assert.NotNull(host!.Opening);
        host.Opening!.GetAwaiter().GetResult();
        Assert.NotEqual(mainThread, workThread);
        var size = (0, 0);
        GameLoop.Run(new DemoScene().World, host, maxFrames: 3, afterFrame: (_, _) => size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((360, 640), size);

        // A failing work does not stop the window; its exception is the caller's to see.
        var failing = new DesktopHostOptions { Audio = false, WhileOpening = () => throw new InvalidOperationException("content broken") };
        Assert.True(DesktopHost.TryCreate(failing, out host, out error), error);
        var thrown = Assert.Throws<InvalidOperationException>(() => host!.Opening!.GetAwaiter().GetResult());
        Assert.Equal("content broken", thrown.Message);
        host!.Dispose();

        // Without work there is nothing to wait for.
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false }, out host, out error), error);
        Assert.Null(host!.Opening);
        host.Dispose();
    }
}
