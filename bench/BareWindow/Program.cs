using System.Diagnostics;
using Raylib_cs;

// A bare window, 540 × 960 at 60 fps with one label: prints how long after the process started its first
// frame was shown, then, after SECONDS (default 3) of frames, the process's resident memory, and closes.
var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3.0;
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare");
Raylib.SetTargetFPS(60);
var frames = 0;
var running = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && running.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(230, 190, 140, 255));
    Raylib.DrawText("bare", 20, 20, 20, new Color(40, 40, 40, 255));
    Raylib.EndDrawing();
    if (++frames == 1)
    {
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"First frame shown {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the process started.");
    }
}

var rss = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)) ?? "VmRSS: ?";
Console.WriteLine($"Resident memory {rss["VmRSS:".Length..].Trim()} after {frames} frames.");
Raylib.CloseWindow();
