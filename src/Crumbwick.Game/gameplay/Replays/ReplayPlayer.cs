using System.Collections;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Replays;

/// <summary>
/// Plays a replay in a world that was started fresh on the replay's level: until the level registers it
/// feeds the replay's start frame; when the level registers it seeds the random generator and restores
/// the physics phase as they were recorded; then it feeds the recorded frames one per frame — time step
/// and input — and repeats the recorded actions. When the end-of-level presentation begins it has the
/// result. Install it as the world's input source and let it decide every frame's time
/// (<see cref="BeginFrame"/>, through a <see cref="Crumbwick.Engine.Hosting.FrameOverrideHost"/>).
/// </summary>
public sealed class ReplayPlayer : Behaviour, IInputSource
{
    private ReplayFile m_replay = new();
    private bool m_playing;
    private int m_cursor = -1;
    private int m_nextAction;
    private bool m_watchPresentation;
    private int m_levelAtResult;

    /// <summary>The result line once the presentation has begun ("level=… scenario=… stars=… good=…/… bad=…").</summary>
    public string? ResultLine { get; private set; }

    /// <summary>The recorded frames ran out before the level ended.</summary>
    public bool RanOut { get; private set; }

    /// <summary>The recorded frames are being played (the level registered, its result not known yet).</summary>
    public bool IsPlaying => m_playing;

    /// <summary>Frames of the recording played so far.</summary>
    public int FramesPlayed => Math.Max(0, Math.Min(m_cursor + 1, m_replay.Frames.Count));

    public ReplayFile Replay => m_replay;

    /// <summary>
    /// Puts a player into <paramref name="world"/>. With <paramref name="watchPresentation"/> it lets the
    /// presentation run to its end (in a window) before asking the engine to quit; otherwise it asks as
    /// soon as the result is known.
    /// </summary>
    public static ReplayPlayer Start(World world, ReplayFile replay, bool watchPresentation = false)
    {
        var o = new SceneObject("ReplayPlayer");
        SceneObject.DontDestroyOnLoad(o);
        var player = o.AddComponent<ReplayPlayer>();
        player.m_replay = replay;
        player.m_watchPresentation = watchPresentation;
        world.Input.Source = player;

        // A replay is piped by the rules it was recorded with, the keys' settings included.
        MoveNozzle.PipesAsFirstReplayFormat = replay.Format < 2;
        world.Preferences.SetInt(ControlSettings.SPEED_KEY, replay.KeySpeedPercent);
        world.Preferences.SetInt(ControlSettings.HOLD_DELAY_KEY, replay.HoldDelayPercent);
        world.Preferences.SetInt(ControlSettings.PIPE_TOGGLE_KEY, replay.PipeToggles ? 1 : 0);
        return player;
    }

    /// <summary>
    /// A fresh engine set up to play the replay: saves in memory (the player's own are never touched)
    /// holding the replay's level number, the game's content with a main scene that plays only the
    /// replay's level, the main scene on its way and a player installed. The level is found by its
    /// content (see <see cref="FindLevel"/>), so a replay of a player's level plays wherever its file
    /// now is. None with one line when the replay's level is missing or has changed.
    /// </summary>
    public static ReplayPlayer? Open(ReplayFile replay, bool watchPresentation, out World world, out string error, ReplayLevelPlaces? places = null)
    {
        world = new World(new EngineOptions
        {
            Preferences = new MemoryPreferenceStore(),
            RandomSeed = replay.Seed,
            CatchCallbackExceptions = watchPresentation,
        });
        if (!FindLevel(replay, places ?? new ReplayLevelPlaces(), out var levelFile, out error))
        {
            world.Quit();
            return null;
        }

        world.Preferences.SetInt(GameManager.LEVEL_KEY, replay.LevelNumber);
        // The level is built for the difficulty it was played in, so it plays back to the same result.
        world.Preferences.SetInt(Difficulty.KEY, (int)replay.Difficulty);
        var sources = levelFile == null ? null : new LevelSources { LevelFile = levelFile };
        var levels = GameContent.Install(world, SceneOptionsFor(replay), sources);
        if (!CheckLevel(replay, levels, out error))
        {
            world.Quit();
            return null;
        }

        world.Scenes.Load(GameContent.MainSceneName);
        return Start(world, replay, watchPresentation);
    }

    /// <summary>
    /// Where the replay's level is: among the shipped levels (then <paramref name="levelFile"/> is none),
    /// else the first level file whose content is the recorded one, looked for in the file given
    /// (<see cref="ReplayLevelPlaces.LevelFile"/>), the file it was recorded from, and the player's
    /// <c>levels/</c> folder. A level is the replay's when its text has the recorded hash and its name
    /// is the recorded scenario. False with one line when there is none.
    /// </summary>
    public static bool FindLevel(ReplayFile replay, ReplayLevelPlaces places, out string? levelFile, out string error)
    {
        levelFile = null;
        error = string.Empty;
        // A level still at the recorded place, with other content, has changed; otherwise the level is gone.
        var changed = false;
        foreach (var level in LevelSet.Load(LevelSet.ShippedFiles()).Levels)
        {
            if (IsTheReplays(replay, level))
            {
                return true;
            }

            changed |= level.Source == replay.LevelSource;
        }

        foreach (var path in Candidates(replay, places))
        {
            var level = UserLevels.LoadFile(path, Array.Empty<string>(), out _);
            if (level != null && IsTheReplays(replay, level))
            {
                levelFile = path;
                return true;
            }

            changed |= level != null && path == replay.LevelSource;
        }

        var source = ErrorText.Escape(replay.LevelSource, 200);
        error = changed
            ? $"the level {source} has changed since this replay was recorded"
            : $"the level {source} of this replay is not in the game any more";
        return false;
    }

    private static bool IsTheReplays(ReplayFile replay, LevelDefinition level) => level.ContentHash == replay.LevelHash && level.Name == replay.Scenario;

    /// <summary>The files that may hold a player's level, each once: the one given, the recorded path, then the levels folder in name order.</summary>
    private static IEnumerable<string> Candidates(ReplayFile replay, ReplayLevelPlaces places)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var recorded = Path.IsPathFullyQualified(replay.LevelSource) && replay.LevelSource.IndexOfAny(['\0']) < 0 ? replay.LevelSource : null;
        var folder = places.DataFolder == null ? null : UserLevels.FolderIn(places.DataFolder);
        string[] inFolder;
        try
        {
            inFolder = folder != null && Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*.json").Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray()
                : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            inFolder = Array.Empty<string>();
        }

        foreach (var path in new[] { places.LevelFile, recorded, DailyFileOf(replay, places) }.Concat(inFolder))
        {
            if (path != null && seen.Add(Path.GetFullPath(path)))
            {
                yield return path;
            }
        }
    }

    /// <summary>
    /// A daily cake's level is kept as "daily/DATE.json" of the data folder and recorded so: that file of
    /// the data folder (a plain file name in that one folder only); none for any other level.
    /// </summary>
    private static string? DailyFileOf(ReplayFile replay, ReplayLevelPlaces places)
    {
        var prefix = Crumbwick.Game.Daily.DailyCake.FOLDER + "/";
        var source = replay.LevelSource;
        if (places.DataFolder == null || !source.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = source[prefix.Length..];
        return name.Length > 0 && name == Path.GetFileName(name) && name is not ("." or "..") && name.IndexOf('\0') < 0
            ? Path.Combine(places.DataFolder, Crumbwick.Game.Daily.DailyCake.FOLDER, name)
            : null;
    }

    /// <summary>
    /// The main scene options that play exactly the replay's level: a list of that one scenario, so
    /// that the stored level number loads it whatever it is.
    /// </summary>
    public static MainSceneOptions SceneOptionsFor(ReplayFile replay) => new() { Scenarios = [replay.Scenario], NumberOfLevelsThatLoop = 1 };

    /// <summary>
    /// Checks the replay against the loaded levels: one of them must have the recorded content and
    /// scenario name. False with one line when none has.
    /// </summary>
    public static bool CheckLevel(ReplayFile replay, LevelSet levels, out string error)
    {
        if (levels.Levels.Any(l => IsTheReplays(replay, l)))
        {
            error = string.Empty;
            return true;
        }

        var source = ErrorText.Escape(replay.LevelSource, 200);
        error = levels.Levels.Any(l => l.Source == replay.LevelSource)
            ? $"the level {source} has changed since this replay was recorded"
            : $"the level {source} of this replay is not in the game any more";
        return false;
    }

    /// <summary>The frame's time step: the recorded one, or the start frame's before the level registered; after the recording the host's own.</summary>
    public float BeginFrame(World world, float hostDeltaTime)
    {
        // A window host installs its own pointer when it opens; the replay is the pointer.
        world.Input.Source = this;
        world.Screen.Width = m_replay.ScreenWidth;
        world.Screen.Height = m_replay.ScreenHeight;
        world.Screen.Dpi = m_replay.ScreenDpi;
        if (!m_playing)
        {
            return ResultLine == null ? m_replay.StartFrame.DeltaTime : hostDeltaTime;
        }

        m_cursor++;
        if (m_cursor < m_replay.Frames.Count)
        {
            (world.Screen.Width, world.Screen.Height) = m_replay.ScreenAt(m_cursor);
            return m_replay.Frames[m_cursor].DeltaTime;
        }

        if (!RanOut)
        {
            RanOut = true;
            Log.Error($"The replay ran out after {m_replay.Frames.Count} frames before the level ended.");
            m_playing = false;
            World.App.RequestQuit();
        }

        return hostDeltaTime;
    }

    public InputFrame Read()
    {
        if (m_playing && m_cursor >= 0 && m_cursor < m_replay.Frames.Count)
        {
            return m_replay.Frames[m_cursor].Input;
        }

        if (!m_playing && ResultLine == null && !RanOut)
        {
            return m_replay.StartFrame.Input;
        }

        var last = m_replay.Frames.Count > 0 ? m_replay.Frames[^1].Input : m_replay.StartFrame.Input;
        return new InputFrame(false, last.PointerPosition);
    }

    protected override void Awake()
    {
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
        GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
        GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
        if (World.Input.Source == this)
        {
            World.Input.Source = null;
        }
    }

    protected override void Update()
    {
        // In a window the presentation runs to its end, then the replay is over.
        if (ResultLine != null && m_watchPresentation && GameManager.Instance is { } manager && manager.GetLevelNumber() != m_levelAtResult)
        {
            World.App.RequestQuit();
        }
    }

    private void GameplayEvent_GameStarted()
    {
        if (m_playing || ResultLine != null)
        {
            return;
        }

        // A prize box that waited on the recorded start screen waits here too (in the playback's own saves),
        // so the presses that went to it go to it again.
        Crumbwick.Game.Content.Cosmetics.PrizeKeys.WaitAsRecorded(m_replay.PrizeBox);
        World.Random.Seed(m_replay.Seed);
        World.Time.FixedStepPhase = m_replay.FixedStepPhase;
        World.Time.TimeScale = m_replay.TimeScale;
        m_playing = true;
        m_cursor = -1;
        StartRoutine(RepeatActions());
    }

    private IEnumerator RepeatActions()
    {
        while (m_playing)
        {
            while (m_nextAction < m_replay.Actions.Count && m_replay.Actions[m_nextAction].Frame <= m_cursor)
            {
                var (_, action) = m_replay.Actions[m_nextAction++];
                if (action == ReplayAction.Continue)
                {
                    GameManager.Instance?.PressedContinue();
                }
            }

            yield return null;
        }
    }

    private void GameplayEvent_StartEndSequence()
    {
        if (!m_playing)
        {
            return;
        }

        m_playing = false;
        var judge = JudgingSystemManager.Instance!;
        var manager = GameManager.Instance!;
        m_levelAtResult = manager.GetLevelNumber();
        ResultLine = ReplayFile.FormatResult(m_levelAtResult + 1, VTScenarioManager.Instance?.LoadedScenarioName ?? m_replay.Scenario, judge.NumStars(), judge.CountGoodCollisions, judge.NumGoodColliders, judge.CountBadCollisions);
        if (!m_watchPresentation)
        {
            World.App.RequestQuit();
        }
    }
}

/// <summary>Where a replay's level may be besides the shipped levels.</summary>
public sealed record ReplayLevelPlaces
{
    /// <summary>The player's data folder: its <c>levels/</c> folder is searched.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A level file given with the replay (<c>--level FILE</c>): looked at first.</summary>
    public string? LevelFile { get; init; }
}
