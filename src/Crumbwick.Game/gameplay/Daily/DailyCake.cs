using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Daily;

/// <summary>Where today's cake stands.</summary>
public enum DailyCakeState
{
    /// <summary>Its candidates are being checked in the background.</summary>
    Preparing,

    /// <summary>A candidate passed: the cake can be played.</summary>
    Ready,

    /// <summary>No candidate passed, or this run cannot check one (no way to start the autopilot).</summary>
    Unavailable,
}

/// <summary>The candidate of a day that passed every check, and its level file.</summary>
public sealed record DailyChoice(DateOnly Date, int Candidate, string Json);

/// <summary>
/// Today's cake. A day's candidates (<see cref="DailyCakeGenerator"/>) are tried in order: each must
/// pass the level checks (<see cref="LevelParser"/>) and then earn three stars when the careful
/// autopilot plays it (<see cref="Trial"/>); the first that does is the day's cake. The trial runs in a
/// separate, windowless game process, started from a worker thread, so the game keeps drawing while it
/// plays ("Preparing…" on the start screen). The accepted file is kept as <c>daily/&lt;date&gt;.json</c> in
/// the data folder; on the next start that file is taken again without a trial when it is exactly one
/// of the day's candidates (a damaged or edited file is not, and the day is prepared again).
/// </summary>
public static class DailyCake
{
    public const string FOLDER = "daily";

    /// <summary>What the screens call the cake while it is played.</summary>
    public const string LABEL = "Daily cake";

    private static readonly object s_lock = new();
    private static string? s_dataFolder;
    private static Func<string, CancellationToken, Task<int>>? s_trial;
    private static DateOnly s_date;
    private static Task<DailyChoice?>? s_task;
    private static DailyChoice? s_choice;
    private static CancellationTokenSource? s_cancel;
    private static string? s_registered;

    static DailyCake()
    {
        StaticState.Register(() =>
        {
            s_cancel?.Cancel();
            (s_dataFolder, s_trial, s_task, s_choice, s_cancel, s_date, s_registered) = (null, null, null, null, null, default, null);
        });
    }

    /// <summary>
    /// The run's data folder (none: nothing is kept on disk) and how to let the careful autopilot play a
    /// level file (its stars; none: no cake can be checked in this run, so none is offered).
    /// </summary>
    public static void Configure(string? dataFolder, Func<string, CancellationToken, Task<int>>? trial)
    {
        s_dataFolder = dataFolder;
        s_trial = trial;

        // Prepared again at the next poll, the new way.
        s_cancel?.Cancel();
        (s_task, s_choice, s_date) = (null, null, default);
    }

    /// <summary>The accepted file of a day in the data folder.</summary>
    public static string CacheFile(string dataFolder, DateOnly date) => Path.Combine(dataFolder, FOLDER, DailyCakeGenerator.DateText(date) + ".json");

    /// <summary>
    /// The first candidate of <paramref name="date"/> that passes the level checks and earns three stars
    /// in <paramref name="trial"/> (given the file's text), or none when all <see cref="DailyCakeGenerator.MAX_CANDIDATES"/> fail.
    /// </summary>
    public static async Task<DailyChoice?> ChooseAsync(DateOnly date, Func<string, CancellationToken, Task<int>> trial, CancellationToken cancel = default)
    {
        for (var c = 0; c < DailyCakeGenerator.MAX_CANDIDATES; c++)
        {
            cancel.ThrowIfCancellationRequested();
            var json = DailyCakeGenerator.Candidate(date, c);
            if (LevelParser.TryParse(Source(date), json, out var error) == null)
            {
                Log.Error($"Daily cake: candidate {c} of {DailyCakeGenerator.DateText(date)} fails a level check: {error}");
                continue;
            }

            var stars = await trial(json, cancel).ConfigureAwait(false);
            if (stars == LevelProgress.MAX_STARS)
            {
                return new DailyChoice(date, c, json);
            }

            Log.Info($"Daily cake: candidate {c} of {DailyCakeGenerator.DateText(date)} earned {stars} stars with the autopilot; trying the next");
        }

        return null;
    }

    /// <summary>The candidate a kept file holds, when it is exactly one of the day's candidates.</summary>
    public static DailyChoice? FromKept(DateOnly date, string text)
    {
        for (var c = 0; c < DailyCakeGenerator.MAX_CANDIDATES; c++)
        {
            var json = DailyCakeGenerator.Candidate(date, c);
            if (string.Equals(json, text, StringComparison.Ordinal))
            {
                return new DailyChoice(date, c, json);
            }
        }

        return null;
    }

    /// <summary>
    /// Where today's cake stands; the first call of a day starts its preparation (from the kept file at
    /// once, or in the background). Call it from the main thread (every frame is fine): once a cake is
    /// ready its scenario scene is registered with <paramref name="world"/>.
    /// </summary>
    public static DailyCakeState Poll(World world, out DailyChoice? choice)
    {
        var today = DailyClock.Today;
        if (s_date != today)
        {
            Begin(today);
        }

        choice = s_choice;
        if (s_choice == null && s_task is { IsCompleted: true } task)
        {
            s_task = null;
            s_choice = task.IsCompletedSuccessfully ? task.Result : null;
            if (s_choice != null)
            {
                Keep(s_choice);
            }
            else if (task.Exception is { } failure)
            {
                Log.Error($"Daily cake: preparing the cake of {DailyCakeGenerator.DateText(today)} failed ({failure.GetBaseException().Message}); there is no daily cake today.");
            }
            else
            {
                Log.Error($"Daily cake: no candidate of {DailyCakeGenerator.DateText(today)} passed; there is no daily cake today.");
            }

            choice = s_choice;
        }

        if (choice == null)
        {
            return s_task != null ? DailyCakeState.Preparing : DailyCakeState.Unavailable;
        }

        return Register(world, choice) ? DailyCakeState.Ready : DailyCakeState.Unavailable;
    }

    /// <summary>Plays today's cake when it is ready; its result goes to <see cref="DailyProgress"/>.</summary>
    public static bool Play(World world)
    {
        if (Poll(world, out var choice) != DailyCakeState.Ready || GameManager.Instance is not { } manager)
        {
            return false;
        }

        var date = choice!.Date;
        return manager.PlayOneOff(DailyCakeGenerator.ScenarioName(date), LABEL, stars => DailyProgress.Record(date, stars), DailyCakeGenerator.LevelKey(date));
    }

    private static void Begin(DateOnly today)
    {
        s_cancel?.Cancel();
        s_cancel = new CancellationTokenSource();
        s_date = today;
        s_task = null;
        s_choice = s_dataFolder != null && ReadKept(s_dataFolder, today) is { } kept ? FromKept(today, kept) : null;
        if (s_choice != null || s_trial is not { } trial)
        {
            return;
        }

        var folder = s_dataFolder;
        var cancel = s_cancel.Token;
        s_task = Task.Run(() => ChooseAsync(today, (json, c) => TryFile(folder, today, json, trial, c), cancel), cancel);
    }

    /// <summary>Writes the candidate where the trial's game can read it (beside the kept files, or a temporary folder), and lets the trial play it.</summary>
    private static async Task<int> TryFile(string? dataFolder, DateOnly date, string json, Func<string, CancellationToken, Task<int>> trial, CancellationToken cancel)
    {
        var folder = dataFolder != null ? Path.Combine(dataFolder, FOLDER) : Directory.CreateTempSubdirectory("crumbwick-daily-").FullName;
        var file = Path.Combine(folder, DailyCakeGenerator.DateText(date) + ".trial.json");
        try
        {
            Directory.CreateDirectory(folder);
            await File.WriteAllTextAsync(file, json, cancel).ConfigureAwait(false);
            return await trial(file, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Daily cake: the candidate could not be tried ({e.Message})");
            return 0;
        }
        finally
        {
            TryDelete(file);
            if (dataFolder == null)
            {
                TryDelete(folder);
            }
        }
    }

    private static string? ReadKept(string dataFolder, DateOnly date)
    {
        var file = CacheFile(dataFolder, date);
        try
        {
            return File.Exists(file) ? Crumbwick.Engine.Storage.OutsideFile.ReadAllText(file, 1 << 20) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Daily cake: the kept cake {file} cannot be read ({e.Message}); preparing it again");
            return null;
        }
    }

    /// <summary>Keeps the accepted file (written aside, then renamed over, so a kill never leaves half of it) and drops those of other days.</summary>
    private static void Keep(DailyChoice choice)
    {
        if (s_dataFolder is not { } dataFolder)
        {
            return;
        }

        var file = CacheFile(dataFolder, choice.Date);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file + ".tmp", choice.Json);
            File.Move(file + ".tmp", file, overwrite: true);
            foreach (var other in Directory.EnumerateFiles(Path.GetDirectoryName(file)!, "*.json"))
            {
                if (!string.Equals(other, file, StringComparison.Ordinal) && !other.EndsWith(".trial.json", StringComparison.Ordinal))
                {
                    TryDelete(other);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Daily cake: {file} could not be written ({e.Message}); the cake is prepared again at the next start");
        }
    }

    /// <summary>Registers the cake's scenario scene once; false when a level of another kind already took its name.</summary>
    private static bool Register(World world, DailyChoice choice)
    {
        var name = DailyCakeGenerator.ScenarioName(choice.Date);
        lock (s_lock)
        {
            if (s_registered == name && world.Scenes.IsRegistered(name))
            {
                return true;
            }

            if (world.Scenes.IsRegistered(name))
            {
                Log.Error($"Daily cake: a level is already called {name}; the daily cake is not offered");
                return false;
            }

            var definition = LevelParser.TryParse(Source(choice.Date), choice.Json, out _)!;
            world.Scenes.Register(name, _ => LevelBuilder.Build(definition));
            s_registered = name;
            return true;
        }
    }

    private static string Source(DateOnly date) => FOLDER + "/" + DailyCakeGenerator.DateText(date) + ".json";

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
            else if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Daily cake: {path} could not be removed ({e.Message})");
        }
    }
}
