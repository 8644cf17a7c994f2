using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content;

namespace Crumbwick.Tests;

/// <summary>
/// The game in a real window, driven by xdotool like a hand on the mouse: a drag over the same stretch
/// of the drawn tray moves the nozzle as far in a tall window as in a wide one. The window opens on a
/// display of the test's own (a private Xvfb), so other window tests moving the pointer at the same
/// time cannot take it; the engine is this process's, so the class shares its collection with the other
/// in-process runs.
/// </summary>
[Collection(InProcessEngine.NAME)]
public sealed class WindowTravelTests
{
    [WindowFact]
    public void TheSameDragOverTheDrawnTrayTracesTheSameStrokeInATallAndAWideWindow()
    {
        Assert.True(Exists("xdotool") && Exists("Xvfb"), "xdotool and Xvfb are needed for this test (apt-get install xdotool xvfb).");
        using var display = PrivateDisplay.Start();
        var tall = Trace(540, 960, display.Name);
        var wide = Trace(1200, 675, display.Name);

        // Level 1's sensitivity (20) over one drag width (19.37 units of drawn tray): 6 units over the tray go 6.2.
        var expected = 6f * 20f / MoveNozzle.REFERENCE_DRAG_WIDTH;
        foreach (var (name, path) in new[] { ("tall", tall), ("wide", wide) })
        {
            Assert.True(path.Count > 10, $"{name}: only {path.Count} frames of the drag were seen");
            var end = path[^1];
            Assert.True(MathF.Abs(end.X - expected) < 0.6f && MathF.Abs(end.Y) < 0.3f, $"{name} window: the drag took the nozzle to {end}, not ({expected}, 0); tall {tall[^1]} wide {wide[^1]}");
            Assert.True(path.Max(p => MathF.Abs(p.Y)) < 0.3f, $"{name} window: the stroke strays {path.Max(p => MathF.Abs(p.Y))} off its line");
        }

        // Each end is within 0.6 of the expected travel (the checks above); the two ends agree within
        // about those two allowances together (they were 0.67 apart once, on an idle machine).
        Assert.True(Vector2.Distance(tall[^1], wide[^1]) < 1f, $"tall window {tall[^1]}, wide window {wide[^1]}");
    }

    /// <summary>
    /// Opens the game in a window of the given size with aiming turned off (the finger's relative drag),
    /// taps the start screen away, then drags from over (−3, 1) to over (3, 1) of the drawn tray; gives
    /// the nozzle's (x, z) for every held frame of the drag, from where it started.
    /// </summary>
    private static List<Vector2> Trace(int width, int height, string display)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(MoveNozzle.MOUSE_AIM_KEY, 0);
        var world = new World(new EngineOptions { Preferences = prefs, RandomSeed = 3 });
        GameContent.Install(world);
        world.Scenes.Load(GameContent.MainSceneName);
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = width, Height = height, Antialiasing = false }, out var host, out var error), error);

        var path = new List<Vector2>();
        Process? tapper = null;
        Process? driver = null;
        var presses = 0;
        var stillFrames = 0;
        var restingPose = (Vector3.Zero, Quaternion.Identity, 0f);
        Vector3? start = null;
        using (host)
        {
            GameLoop.Run(world, host!, maxFrames: 1500, afterFrame: (w, _) =>
            {
                var camera = Camera.Main;
                var nozzle = GameManager.Instance?.m_nozzle;
                if (camera == null || nozzle == null || GameManager.Instance!.CurrentLevel() == null)
                {
                    return;
                }

                var pose = (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
                stillFrames = pose == restingPose ? stillFrames + 1 : 0;
                restingPose = pose;
                presses += w.Input.PointerPressed ? 1 : 0;
                if (tapper == null && stillFrames >= 20 && w.Screen.Width == width && w.Screen.Height == height)
                {
                    tapper = Tap(camera, height, display);
                }

                // The game screen lays itself out for the window's shape once it is up (a wide one narrows the
                // camera's view): the drag is placed over the tray as drawn after that has settled.
                if (driver == null && presses == 1 && !w.Input.PointerHeld && stillFrames >= 20)
                {
                    driver = Drive(camera, height, display);
                }

                if (presses == 2 && w.Input.PointerHeld)
                {
                    start ??= nozzle.Position();
                    var p = nozzle.Position() - start.Value;
                    path.Add(new Vector2(p.X, p.Z));
                }

                if (presses == 2 && w.Input.PointerReleased)
                {
                    w.App.RequestQuit();
                }
            });
        }

        tapper?.WaitForExit(5000);
        driver?.WaitForExit(5000);
        world.Quit();
        return path;
    }

    private static string At(Camera camera, int height, float x, float z)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(p.X)} {(int)MathF.Round(height - p.Y)}");
    }

    /// <summary>Starts xdotool: a tap near the window's foot (the start screen), which brings the game screen.</summary>
    private static Process Tap(Camera camera, int height, string display) =>
        RunXdotool($"xdotool mousemove --window \"$WID\" {At(camera, height, 0f, -6f)} sleep 0.1 mousedown 1 sleep 0.1 mouseup 1\n", display);

    private const int Steps = 120;

    /// <summary>Starts xdotool: the held drag in <see cref="Steps"/> steps over the tray as it is drawn now.</summary>
    private static Process Drive(Camera camera, int height, string display)
    {
        string At(float x, float z) => WindowTravelTests.At(camera, height, x, z);

        var script = new StringBuilder();
        script.Append($"xdotool mousemove --window \"$WID\" {At(-3f, 1f)} sleep 0.1 mousedown 1 sleep 0.3");
        // Slow enough (about 3 units a second) that moves bunched into one frame on a busy machine stay
        // within the nozzle's top speed, and held at the end until the nozzle has caught up.
        for (var i = 1; i <= Steps; i++)
        {
            script.Append($" mousemove --window \"$WID\" {At(-3f + (6f * i / Steps), 1f)} sleep 0.016");
        }

        script.AppendLine(" sleep 0.8 mouseup 1");
        return RunXdotool(script.ToString(), display);
    }

    private static Process RunXdotool(string commands, string display)
    {
        var script = "WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)\n" + commands;
        var start = new ProcessStartInfo("bash", new[] { "-c", script }) { UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }

    /// <summary>An Xvfb of the test's own, on a free display it picks; the window library of this process opens its windows there until disposed.</summary>
    private sealed class PrivateDisplay : IDisposable
    {
        private readonly Process _server;
        private readonly string? _previous;

        private PrivateDisplay(Process server, string name, string? previous) => (_server, Name, _previous) = (server, name, previous);

        public string Name { get; }

        public static PrivateDisplay Start()
        {
            var server = Process.Start(new ProcessStartInfo("Xvfb", new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
            var number = server.StandardOutput.ReadLine();
            Assert.True(int.TryParse(number, out _), $"Xvfb gave no display number ({number})");
            var name = ":" + number;

            // The window library reads the native environment, which the runtime's own copy does not reach.
            var previous = Environment.GetEnvironmentVariable("DISPLAY");
            Assert.Equal(0, setenv("DISPLAY", name, 1));
            return new PrivateDisplay(server, name, previous);
        }

        public void Dispose()
        {
            if (_previous != null)
            {
                setenv("DISPLAY", _previous, 1);
            }

            _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int setenv(string name, string value, int overwrite);
    }

    internal static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
