using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
/// of the drawn tray moves the nozzle as far in a tall window as in a wide one.
/// </summary>
public sealed class WindowTravelTests
{
    [WindowFact]
    public void TheSameDragOverTheDrawnTrayTracesTheSameStrokeInATallAndAWideWindow()
    {
        Assert.True(Exists("xdotool"), "xdotool is needed for this test (apt-get install xdotool).");
        var tall = Trace(540, 960);
        var wide = Trace(1200, 675);

        // Level 1's sensitivity (20) over one drag width (19.37 units of drawn tray): 6 units over the tray go 6.2.
        var expected = 6f * 20f / MoveNozzle.REFERENCE_DRAG_WIDTH;
        foreach (var (name, path) in new[] { ("tall", tall), ("wide", wide) })
        {
            Assert.True(path.Count > 10, $"{name}: only {path.Count} frames of the drag were seen");
            var end = path[^1];
            Assert.True(MathF.Abs(end.X - expected) < 0.6f && MathF.Abs(end.Y) < 0.3f, $"{name} window: the drag took the nozzle to {end}, not ({expected}, 0); tall {tall[^1]} wide {wide[^1]}");
            Assert.True(path.Max(p => MathF.Abs(p.Y)) < 0.3f, $"{name} window: the stroke strays {path.Max(p => MathF.Abs(p.Y))} off its line");
        }

        Assert.True(Vector2.Distance(tall[^1], wide[^1]) < 0.6f, $"tall window {tall[^1]}, wide window {wide[^1]}");
    }

    /// <summary>
    /// Opens the game in a window of the given size with aiming turned off (the finger's relative drag),
    /// taps the start screen away, then drags from over (−3, 1) to over (3, 1) of the drawn tray; gives
    /// the nozzle's (x, z) for every held frame of the drag, from where it started.
    /// </summary>
    private static List<Vector2> Trace(int width, int height)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(MoveNozzle.MOUSE_AIM_KEY, 0);
        var world = new World(new EngineOptions { Preferences = prefs, RandomSeed = 3 });
        GameContent.Install(world);
        world.Scenes.Load(GameContent.MainSceneName);
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = width, Height = height, Antialiasing = false }, out var host, out var error), error);

        var path = new List<Vector2>();
        Process? driver = null;
        var presses = 0;
        var stillFrames = 0;
        var restingPose = (Vector3.Zero, Quaternion.Identity);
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

                var pose = (camera.Transform.Position, camera.Transform.Rotation);
                stillFrames = pose == restingPose ? stillFrames + 1 : 0;
                restingPose = pose;
                if (driver == null && stillFrames >= 20 && w.Screen.Width == width && w.Screen.Height == height)
                {
                    driver = Drive(camera, height);
                }

                presses += w.Input.PointerPressed ? 1 : 0;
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

        driver?.WaitForExit(5000);
        world.Quit();
        return path;
    }

    /// <summary>Starts xdotool: a tap in the middle of the window (the start screen), then the held drag in 60 steps.</summary>
    private static Process Drive(Camera camera, int height)
    {
        string At(float x, float z)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
            return string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(p.X)} {(int)MathF.Round(height - p.Y)}");
        }

        var script = new StringBuilder();
        script.AppendLine("WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)");
        script.AppendLine($"xdotool mousemove --window \"$WID\" {At(0f, -6f)} sleep 0.1 mousedown 1 sleep 0.1 mouseup 1 sleep 0.8");
        script.Append($"xdotool mousemove --window \"$WID\" {At(-3f, 1f)} sleep 0.1 mousedown 1 sleep 0.3");
        for (var i = 1; i <= 60; i++)
        {
            script.Append($" mousemove --window \"$WID\" {At(-3f + (6f * i / 60f), 1f)} sleep 0.016");
        }

        script.AppendLine(" sleep 0.4 mouseup 1");
        return Process.Start(new ProcessStartInfo("bash", new[] { "-c", script.ToString() }) { UseShellExecute = false })!;
    }

    private static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
