using System.Diagnostics;

namespace Crumbwick.Tests;

/// <summary>
/// A minimised window still ends on a signal, through the quit sequence that saves. The run gets an X
/// server of its own with a window manager (without one a window cannot be minimised), so it neither
/// disturbs nor is disturbed by the other windows of the test run.
/// </summary>
public sealed class MinimisedWindowTests : ProgramTest
{
    [MinimisingFact]
    public void SigtermEndsAMinimisedGameWithItsSaves()
    {
        using var desktop = Desktop.Start();
        using var run = ProgramRun.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = desktop.Display, ["WAYLAND_DISPLAY"] = null }, "--verbose", "--data-dir", Data);
        var window = Tool("xdotool", desktop.Display, "search", "--sync", "--onlyvisible", "--pid", run.Id.ToString()).Split('\n')[0].Trim();
        Assert.NotEmpty(window);
        run.WaitForOutput(Ready);

        // The window may still be settling into its place (the window manager can map it again while
        // the game places it), so minimise until the manager reports it iconic.
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Tool("xdotool", desktop.Display, "windowminimize", "--sync", window);
            if (Tool("xprop", desktop.Display, "-id", window, "WM_STATE").Contains("Iconic", StringComparison.Ordinal))
            {
                break;
            }

            Assert.True(watch.ElapsedMilliseconds < 15_000, "the window did not stay minimised");
            Thread.Sleep(200);
        }

        run.Signal(SIGTERM);

        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("Ended by SIGTERM", run.Errors);
        var stats = Bucket("BUCKET_USE_STATS");
        Assert.Equal(1, stats["stats_boot_count"]);
        Assert.True(long.Parse((string)stats["accumulative_session_time"]!) > 0);
    }

    /// <summary>Runs an X tool against the display (at most 30 s) and returns its output.</summary>
    private static string Tool(string name, string display, params string[] args) => ExternalTool.Run(name, display, args);

    /// <summary>An X server (Xvfb) with openbox as its window manager, both ended on disposal.</summary>
    private sealed class Desktop : IDisposable
    {
        private readonly Process _server;
        private Process? _manager;

        private Desktop(Process server, string display)
        {
            _server = server;
            Display = display;
        }

        public string Display { get; }

        public static Desktop Start()
        {
            // The server picks a free display number and writes it to the descriptor given.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var number = server.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(30_000) && number.Result is { Length: > 0 }, "Xvfb did not start");
            var desktop = new Desktop(server, ":" + number.Result!.Trim());
            // The manager is running once it has named itself on the root window. One that exits at once
            // (seen once in many runs, on a server that had only just started) is started again.
            var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
            for (var attempt = 1; ; attempt++)
            {
                var manager = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                manager.Environment["DISPLAY"] = desktop.Display;
                desktop._manager = Process.Start(manager)!;
                desktop._manager.OutputDataReceived += (_, e) => { if (e.Data != null) { said.Enqueue(e.Data); } };
                desktop._manager.ErrorDataReceived += (_, e) => { if (e.Data != null) { said.Enqueue(e.Data); } };
                desktop._manager.BeginOutputReadLine();
                desktop._manager.BeginErrorReadLine();
                var watch = Stopwatch.StartNew();
                while (!Tool("xprop", desktop.Display, "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
                {
                    if (desktop._manager.HasExited)
                    {
                        break;
                    }

                    Assert.True(watch.ElapsedMilliseconds < 30_000, "openbox did not start: " + string.Join(" | ", said));
                    Thread.Sleep(50);
                }

                if (!desktop._manager.HasExited)
                {
                    break;
                }

                Assert.True(attempt < 3, $"openbox exited {attempt} times at its start: " + string.Join(" | ", said));
                desktop._manager.Dispose();
                Thread.Sleep(200);
            }

            return desktop;
        }

        public void Dispose()
        {
            foreach (var process in new[] { _manager, _server })
            {
                if (process is { HasExited: false })
                {
                    process.Kill();
                    process.WaitForExit();
                }

                process?.Dispose();
            }
        }
    }
}

/// <summary>A test that minimises a window: skipped, saying why, without Xvfb, openbox, xdotool and xprop on the PATH.</summary>
public sealed class MinimisingFactAttribute : FactAttribute
{
    public MinimisingFactAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator);
        var missing = new[] { "Xvfb", "openbox", "xdotool", "xprop" }.Where(tool => !path.Any(folder => File.Exists(Path.Combine(folder, tool)))).ToArray();
        if (missing.Length > 0)
        {
            Skip = $"Minimising a window needs {string.Join(", ", missing)} (e.g. apt-get install xvfb openbox xdotool x11-utils).";
        }
    }
}
