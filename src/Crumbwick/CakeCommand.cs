using Crumbwick.Engine.Platform;
using Crumbwick.Game.Sharing;
using Crumbwick.Game.UI.Sharing;
using Crumbwick.Tools.Editor;

namespace Crumbwick;

/// <summary>
/// The cake card's "Play" and "Watch": the cake's level and replay are written into a trial folder of
/// their own (removed when that game ends) and the program starts again on them, in a window of its own,
/// with its saves in memory: <c>--ghost REPLAY --level LEVEL</c> to race the replay's ghost (<c>--level
/// LEVEL</c> alone for a cake without a replay), <c>--replay REPLAY --level LEVEL</c> to watch it. The
/// paths go to the process as arguments, never through a shell.
/// </summary>
internal sealed class CakeCommand(GameLauncher launcher) : ICakeLauncher
{
    /// <summary>The card's launcher for this program, or none when the program cannot start itself.</summary>
    public static CakeCommand? ForThisProgram(string dataFolder) =>
        GameLauncher.ForThisProgram(dataFolder) is { } launcher ? new CakeCommand(launcher) : null;

    public bool Play(CakeFile cake) => Start(cake, cake.Replay != null ? "--ghost" : null);

    public bool Watch(CakeFile cake) => cake.Replay != null && Start(cake, "--replay");

    private bool Start(CakeFile cake, string? replayOption)
    {
        var folder = GameLauncher.NewTrialFolder();
        try
        {
            var level = Path.Combine(folder, CakeFile.LEVEL_MEMBER);
            File.WriteAllText(level, cake.LevelText);
            var arguments = new List<string>();
            if (replayOption != null)
            {
                var replay = Path.Combine(folder, CakeFile.REPLAY_MEMBER);
                File.WriteAllBytes(replay, cake.ReplayBytes!);
                arguments.AddRange([replayOption, replay]);
            }

            arguments.AddRange(["--level", level]);
            var process = launcher.Start(arguments, dataFolder: folder);
            if (process == null)
            {
                GameLauncher.RemoveTrialFolder(folder);
                return false;
            }

            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => GameLauncher.RemoveTrialFolder(folder);
            if (process.HasExited)
            {
                GameLauncher.RemoveTrialFolder(folder);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sharing: the cake cannot be started ({e.Message})");
            GameLauncher.RemoveTrialFolder(folder);
            return false;
        }
    }
}
