using System.Diagnostics;
using Crumbwick.Desktop;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Hosting;
using Crumbwick.Tools.Editor;
using Crumbwick.Game.Replays;

namespace Crumbwick;

/// <summary>
/// "--replay FILE": plays a recorded level in a fresh engine whose saves stay in memory, in the window at
/// normal speed with a "Replay" badge and speed buttons (see ReplayWindow), or headless as fast as possible, and prints the result line.
/// Exit codes: 0 the result matches the recording, 1 it does not (or the replay ran out before the level
/// ended, or no window could open), 2 the file or its level cannot be played.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>
    /// Plays a replay in a window of its own, in a separate process of this program (the album's play
    /// button): the path goes as one argument, never through a shell.
    /// </summary>
    public static void Launch(string replayPath) => Launch(replayPath, null);

    /// <summary>The album's play button for a game on <paramref name="dataFolder"/>: the replay's process looks for player levels there.</summary>
    public static Action<string> LauncherFor(string dataFolder) => path => Launch(path, dataFolder);

    /// <summary>The album's race button: the replay's level played with its ghost (<c>--ghost</c>), in a process of its own.</summary>
    public static Action<string> GhostLauncherFor(string dataFolder) => path => Launch(path, dataFolder, "--ghost");

    private static void Launch(string replayPath, string? dataFolder, string option = "--replay")
    {
        if (GameLauncher.ThisProgram() is not { } program)
        {
            Log.Error("The replay cannot be started: the program's own path is not known.");
            return;
        }

        var start = new ProcessStartInfo(program.FileName) { UseShellExecute = false };
        foreach (var argument in program.Prefix)
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add(option);
        start.ArgumentList.Add(Path.GetFullPath(replayPath));
        if (dataFolder != null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataFolder);
        }
        try
        {
            using var process = Process.Start(start);
            Log.Info(option == "--ghost" ? $"Racing the ghost of {replayPath} in its own window." : $"Playing the replay {replayPath} in its own window.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"The replay {replayPath} could not be started: {e.Message}");
        }
    }

    /// <summary>Plays <c>--replay</c>; its level is looked for among the shipped levels, the <c>--level</c> file and <paramref name="dataFolder"/>'s levels.</summary>
    public static int Run(CommandLine options, string dataFolder, TextWriter stdout, TextWriter stderr)
    {
        var places = new ReplayLevelPlaces { DataFolder = dataFolder, LevelFile = options.LevelFile };
        var replay = ReplayFile.TryLoad(options.ReplayPath!, out var error);
        if (replay == null)
        {
            stderr.WriteLine($"Crumbwick: {error}");
            return 2;
        }

        ReplayPlayer? player;
        if (options.Headless)
        {
            player = ReplayPlayer.Open(replay, watchPresentation: false, out var world, out error, places);
            if (player == null)
            {
                stderr.WriteLine($"Crumbwick: the replay {options.ReplayPath} cannot be played: {error}.");
                return 2;
            }

            // Generous: the frames before the level registers, the recording, and room to spare.
            GameLoop.Run(world, new FrameOverrideHost(new HeadlessHost(world), player.BeginFrame), replay.Frames.Count + 3600);
        }
        else
        {
            player = ReplayPlayer.Open(replay, watchPresentation: true, out var world, out error, places);
            if (player == null)
            {
                stderr.WriteLine($"Crumbwick: the replay {options.ReplayPath} cannot be played: {error}.");
                return 2;
            }

            var hostOptions = new DesktopHostOptions { Width = replay.ScreenWidth, Height = replay.ScreenHeight, LibraryWarnings = false };
            if (!DesktopHost.TryCreate(hostOptions, out var host, out var windowError))
            {
                stderr.WriteLine($"Crumbwick: {windowError}");
                world.Quit();
                return 1;
            }

            using (host)
            {
                ReplayWindow.Show(world, player).Run(world, host!);
            }

            if (player.ResultLine == null && !player.RanOut)
            {
                // The window was closed before the end: nothing to report.
                return 0;
            }
        }

        if (player.ResultLine == null)
        {
            stderr.WriteLine($"Crumbwick: the replay ended before its level did (recorded: {replay.ResultLine}).");
            return 1;
        }

        stdout.WriteLine(player.ResultLine);
        if (player.ResultLine != replay.ResultLine)
        {
            stderr.WriteLine($"Crumbwick: the replay gave another result than the recording ({replay.ResultLine}).");
            return 1;
        }

        return 0;
    }
}
