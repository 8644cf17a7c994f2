using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Replays;

/// <summary>Game actions a replay must repeat because they do not come from the pointer (the autopilot's direct continue).</summary>
public static class ReplayNotes
{
    private static Action<ReplayAction>? s_noted;

    static ReplayNotes() => StaticState.Register(() => s_noted = null);

    public static event Action<ReplayAction>? Noted { add => s_noted += value; remove => s_noted -= value; }

    /// <summary>Called just before the action is taken.</summary>
    public static void Note(ReplayAction action) => s_noted?.Invoke(action);
}

/// <summary>Where the recorder writes.</summary>
public sealed class ReplayRecorderOptions
{
    /// <summary>The replays folder of the data folder: every completed level goes there (see <see cref="ReplayLibrary"/>). None keeps nothing there.</summary>
    public string? Folder { get; init; }

    /// <summary>A file asked for on the command line: the first completed level goes here, later ones beside it with "-2", "-3" … before the extension.</summary>
    public string? ExplicitPath { get; init; }

    public string GameVersion { get; init; } = QZCore.EmbededVersion.Version;
}

/// <summary>
/// Records every level the game plays: when a level registers it seeds the random generator with a
/// seed of its own (drawn from the run's generator, so a seeded run stays repeatable) and notes the
/// clock's physics phase, the screen and the frame; from the next frame on it keeps every frame's time
/// step and input; when the end-of-level presentation begins it keeps the judged result and writes
/// the replay. A level left unfinished (reset to another level, or the game closed) writes nothing.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly World m_world;
    private readonly ReplayRecorderOptions m_options;
    private ReplayFile? m_current;
    private ReplayFrame m_lastFrame;
    private bool m_heldBeforeLast;
    private int m_written;

    private ReplayRecorder(World world, ReplayRecorderOptions options)
    {
        m_world = world;
        m_options = options;
        world.FrameInputRead += World_FrameInputRead;
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
        GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
        ReplayNotes.Noted += ReplayNotes_Noted;
    }

    /// <summary>Called with the replay and the path it was written to in the replays folder (or the explicit file when there is no folder).</summary>
    public event Action<ReplayFile, string>? Written;

    /// <summary>The replays written so far, in order.</summary>
    public List<string> WrittenPaths { get; } = new();

    /// <summary>The level being recorded, or none between levels.</summary>
    public ReplayFile? Current => m_current;

    /// <summary>Starts recording in <paramref name="world"/>; subscribe before the main scene loads, so the seed is set before anything else hears of the level.</summary>
    public static ReplayRecorder Attach(World world, ReplayRecorderOptions options) => new(world, options);

    public void Dispose()
    {
        m_world.FrameInputRead -= World_FrameInputRead;
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
        GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
        ReplayNotes.Noted -= ReplayNotes_Noted;
    }

    private void World_FrameInputRead(World world)
    {
        var input = world.Input;
        m_heldBeforeLast = m_lastFrame.Input.PointerHeld;
        // A hovering pointer is kept only while it aims the nozzle, so that playback (with the default settings) steers as the player did.
        var aims = input.PointerHovers && MoveNozzle.MouseAimOn;
        // The keys' and gamepad's asks of the nozzle are kept as the bindings resolved them, so playback needs no keys.
        var actions = input.Actions == default ? (NozzleActions?)null : input.Actions;
        m_lastFrame = new ReplayFrame(world.Time.UnscaledDeltaTime, new InputFrame(input.PointerHeld, input.PointerPosition, input.BackPressed, input.KeysPressed, PointerHovers: aims, Actions: actions));
        if (m_current == null)
        {
            return;
        }

        m_current.Frames.Add(m_lastFrame);
        var screen = (world.Screen.Width, world.Screen.Height);
        if (screen != m_current.ScreenAt(m_current.Frames.Count - 1))
        {
            m_current.ScreenChanges.Add((m_current.Frames.Count - 1, screen.Width, screen.Height));
        }
    }

    private void GameplayEvent_GameStarted()
    {
        var level = GameManager.Instance?.CurrentLevel();
        var definition = level?.GetComponent<LevelInfo>()?.Definition;
        var seed = m_world.Random.Range(int.MinValue, int.MaxValue);
        m_world.Random.Seed(seed);
        if (definition == null)
        {
            m_current = null;
            return;
        }

        m_current = new ReplayFile
        {
            GameVersion = m_options.GameVersion,
            LevelSource = definition.Source,
            LevelHash = definition.ContentHash,
            Scenario = definition.Name,
            LevelNumber = GameManager.Instance!.PlayedLevelNumber(),
            Seed = seed,
            FixedStepPhase = m_world.Time.FixedStepPhase,
            TimeScale = m_world.Time.TimeScale,
            ScreenWidth = m_world.Screen.Width,
            ScreenHeight = m_world.Screen.Height,
            ScreenDpi = m_world.Screen.Dpi,
            KeySpeedPercent = ControlSettings.SpeedPercent,
            HoldDelayPercent = ControlSettings.HoldDelayPercent,
            PipeToggles = ControlSettings.PipeToggles,
            StartFrame = m_lastFrame,
            HeldBeforeStart = m_heldBeforeLast,
            Difficulty = level!.m_difficulty,
            PrizeBox = WaitingPrizeBox(),
        };
    }

    private void ReplayNotes_Noted(ReplayAction action)
    {
        if (m_current != null && m_current.Frames.Count > 0)
        {
            m_current.Actions.Add((m_current.Frames.Count - 1, action));
        }
    }

    private void GameplayEvent_StartEndSequence()
    {
        var replay = m_current;
        m_current = null;
        var judge = JudgingSystemManager.Instance;
        if (replay == null || judge == null)
        {
            return;
        }

        replay.RecordedAt = m_world.Device.Now().ToUniversalTime();
        replay.Stars = judge.NumStars();
        replay.Good = judge.CountGoodCollisions;
        replay.GoodTotal = judge.NumGoodColliders;
        replay.Bad = judge.CountBadCollisions;
        m_written++;
        string? written = null;
        if (m_options.Folder != null)
        {
            written = Save(replay, () => ReplayLibrary.Add(m_options.Folder, replay));
        }

        if (m_options.ExplicitPath != null)
        {
            var path = ExplicitPathFor(m_options.ExplicitPath, m_written);
            var saved = Save(replay, () =>
            {
                replay.Save(path);
                return path;
            });
            written ??= saved;
        }

        if (written != null)
        {
            WrittenPaths.Add(written);
            Written?.Invoke(replay, written);
        }
    }

    /// <summary>The explicit file for the n-th completed level: the file itself, then "name-2.ext", "name-3.ext" ….</summary>
    public static string ExplicitPathFor(string path, int n)
    {
        if (n <= 1)
        {
            return path;
        }

        var folder = Path.GetDirectoryName(path) ?? string.Empty;
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(path)}-{n}{Path.GetExtension(path)}");
    }

    private static string? Save(ReplayFile replay, Func<string> save)
    {
        try
        {
            var path = save();
            Log.Info($"Replay of {replay.Scenario} written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The replay of {replay.Scenario} could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>The prize box the level's start screen will open (one waits from the level's start on), as a replay keeps it.</summary>
    private static ReplayPrizeBox WaitingPrizeBox()
    {
        if (!Crumbwick.Game.Content.Cosmetics.PrizeKeys.BoxReady)
        {
            return ReplayPrizeBox.None;
        }

        var manager = QZGameplay.CosmeticManager.Instance;
        return manager != null && Crumbwick.Game.Content.Cosmetics.PrizeKeys.NextPrize(manager) == null ? ReplayPrizeBox.Coins : ReplayPrizeBox.Prize;
    }
}
