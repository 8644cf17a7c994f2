using System.Diagnostics;
using BenchmarkDotNet.Running;
using Raylib_cs;

// Runs the benchmarks of this assembly; pass BenchmarkDotNet's arguments, for example
// `--filter *FrameLoop*`, or nothing to choose from a list. `first-frame` instead opens a bare
// Raylib-cs window, shows one frame and prints how long after the process started it was shown:
// the baseline of the game's own "First frame shown … ms" line. `physics-paired` times our add and
// destroy against the bare library's in alternating blocks (see PairedPhysicsRun).
if (args.Length > 0 && args[0] == "first-frame")
{
    Raylib.SetTraceLogLevel(TraceLogLevel.None);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "Crumbwick");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(230, 190, 140, 255));
    Raylib.DrawText("first frame", 20, 20, 20, new Color(40, 40, 40, 255));
    Raylib.EndDrawing();
    using var process = Process.GetCurrentProcess();
    Console.WriteLine($"First frame shown {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the process started.");
    Raylib.CloseWindow();
    return;
}

// `bare-idle SECONDS [WIDTH HEIGHT]`: the idle baseline, a bare window at the game's frame cap clearing and
// drawing one label every frame for that long (bench/idle.sh measures its CPU beside the game's).
if (args.Length > 1 && args[0] == "bare-idle")
{
    var width = args.Length > 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 540;
    var height = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 960;
    Raylib.SetTraceLogLevel(TraceLogLevel.None);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(width, height, args.Length > 4 ? args[4] : "Bare");
    Raylib.SetTargetFPS(60);
    var until = Stopwatch.StartNew();
    while (!Raylib.WindowShouldClose() && until.Elapsed.TotalSeconds < double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture))
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(230, 190, 140, 255));
        Raylib.DrawText("idle", 20, 20, 20, new Color(40, 40, 40, 255));
        Raylib.EndDrawing();
    }

    Raylib.CloseWindow();
    return;
}

if (args.Length > 0 && args[0] == "physics-paired")
{
    Crumbwick.Bench.Physics.PairedPhysicsRun.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
