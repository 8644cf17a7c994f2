using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Editor;

/// <summary>The autopilot's verdict on a level file: its stars and counts, or why there is none.</summary>
public sealed record AutopilotVerdict(int Stars, int Good, int GoodTotal, int Bad, string? Failure)
{
    public bool ThreeStars => Failure == null && Stars == 3;
}

/// <summary>
/// Starts this program again as a separate process, with the same data folder: to play a level in its
/// own window (the real game, which leaves the editor as it was), or to let the autopilot play it
/// without a window and report the stars. Arguments go to the process as a list (never through a
/// shell); the level file is one the editor wrote itself.
/// </summary>
public sealed partial class GameLauncher
{
    /// <summary>Seconds the autopilot may take on a level before the check gives up.</summary>
    public const int VERIFY_TIMEOUT_SECONDS = 180;

    private readonly string m_fileName;
    private readonly IReadOnlyList<string> m_prefix;
    private readonly string m_dataFolder;

    public GameLauncher(string fileName, IReadOnlyList<string> prefixArguments, string dataFolder)
    {
        m_fileName = fileName;
        m_prefix = prefixArguments;
        m_dataFolder = dataFolder;
    }

    /// <summary>The start screen offers a button that opens the editor (not while one level file is played).</summary>
    public bool OffersEditor { get; init; } = true;

    /// <summary>The launcher the program set up for itself; none where the game cannot start itself (tests).</summary>
    public static GameLauncher? Current { get; set; }

    /// <summary>A launcher for the running program: its own executable, or "dotnet" with its assembly.</summary>
    public static GameLauncher? ForThisProgram(string dataFolder, bool offersEditor = true) =>
        ThisProgram() is { } program ? new GameLauncher(program.FileName, program.Prefix, dataFolder) { OffersEditor = offersEditor } : null;

    /// <summary>
    /// How to start this program again: its own executable (a published build), or "dotnet" followed by
    /// the entry assembly's file (a run of the built assembly); none when neither is known.
    /// </summary>
    public static (string FileName, string[] Prefix)? ThisProgram()
    {
        var process = Environment.ProcessPath;
        if (string.IsNullOrEmpty(process))
        {
            return null;
        }

        if (!Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return (process, Array.Empty<string>());
        }

        // Assembly.Location is empty inside a single-file build; a "dotnet" run has its assembly beside it.
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name;
        return string.IsNullOrEmpty(entry) ? null : (process, new[] { Path.Combine(AppContext.BaseDirectory, entry + ".dll") });
    }

    /// <summary>
    /// A new data folder for a game started to play or check one level file: its own, so its log files
    /// never rotate the player's (it keeps no progress: one file is played with progress in memory). It
    /// is a temporary folder, removed with <see cref="RemoveTrialFolder"/> once that game has ended.
    /// </summary>
    public static string NewTrialFolder() => Directory.CreateTempSubdirectory("crumbwick-playtest-").FullName;

    /// <summary>Removes a trial folder and what the game left in it; a folder still in use is left for the system to clear.</summary>
    public static void RemoveTrialFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Editor: the trial folder {folder} could not be removed ({e.Message})");
        }
    }

    /// <summary>Starts the game with <paramref name="arguments"/> and a data folder (the player's unless given); none when it cannot be started.</summary>
    public Process? Start(IEnumerable<string> arguments, bool readOutput = false, string? dataFolder = null)
    {
        var info = new ProcessStartInfo(m_fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = readOutput,
            RedirectStandardError = readOutput,
        };
        foreach (var a in m_prefix.Concat(arguments).Concat(new[] { "--data-dir", dataFolder ?? m_dataFolder }))
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            Directory.CreateDirectory(dataFolder ?? m_dataFolder);
            return Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Editor: could not start the game ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Opens a level (its text, under its file name) in a game window of its own, from a trial folder
    /// that is removed when that game ends.
    /// </summary>
    public Process? Play(string fileName, string levelText)
    {
        var folder = NewTrialFolder();
        var file = Path.Combine(folder, Path.GetFileName(fileName));
        Process? process = null;
        try
        {
            File.WriteAllText(file, levelText);
            process = Start(new[] { "--level", file }, dataFolder: folder);
            if (process != null)
            {
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => RemoveTrialFolder(folder);

                // Over already: the exit may have come before the handler was there.
                if (process.HasExited)
                {
                    RemoveTrialFolder(folder);
                }

                return process;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Editor: cannot write {file} ({e.Message})");
        }

        RemoveTrialFolder(folder);
        return null;
    }

    /// <summary>Opens the level editor in a window of its own.</summary>
    public Process? OpenEditor() => Start(new[] { "--scene", EditorScene.SCENE_NAME });

    /// <summary>
    /// Lets the autopilot play the level once without a window, in the background. Cancelling (the
    /// editor closing) ends that process.
    /// </summary>
    public Task<AutopilotVerdict> VerifyAsync(string levelFile, CancellationToken cancel = default) => Task.Run(async () =>
    {
        var folder = NewTrialFolder();
        try
        {
            return await VerifyIn(folder, levelFile, cancel).ConfigureAwait(false);
        }
        finally
        {
            RemoveTrialFolder(folder);
        }
    });

    private async Task<AutopilotVerdict> VerifyIn(string folder, string levelFile, CancellationToken cancel)
    {
        using var process = Start(new[] { "--level", levelFile, "--autoplay", "--headless", "--levels", "1", "--seed", "1" }, readOutput: true, dataFolder: folder);
        if (process == null)
        {
            return new AutopilotVerdict(0, 0, 0, 0, "the game could not be started");
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(VERIFY_TIMEOUT_SECONDS));
        try
        {
            await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return new AutopilotVerdict(0, 0, 0, 0, cancel.IsCancellationRequested ? "cancelled" : $"the autopilot did not finish within {VERIFY_TIMEOUT_SECONDS} s");
        }

        return ParseVerdict(await output.ConfigureAwait(false), process.ExitCode, await errors.ConfigureAwait(false));
    }

    /// <summary>Reads the autopilot's level line ("level=1 scenario=X stars=3 good=27/27 bad=0 ...").</summary>
    public static AutopilotVerdict ParseVerdict(string output, int exitCode, string errors)
    {
        var match = ResultLine().Match(output);
        if (!match.Success)
        {
            var reason = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            return new AutopilotVerdict(0, 0, 0, 0, $"no result (exit code {exitCode}{(reason == null ? string.Empty : ": " + reason)})");
        }

        int Value(string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
        return new AutopilotVerdict(Value("stars"), Value("good"), Value("total"), Value("bad"), null);
    }

    [GeneratedRegex(@"^level=\d+ scenario=\S+ stars=(?<stars>\d+) good=(?<good>\d+)/(?<total>\d+) bad=(?<bad>\d+)", RegexOptions.Multiline)]
    private static partial Regex ResultLine();
}
