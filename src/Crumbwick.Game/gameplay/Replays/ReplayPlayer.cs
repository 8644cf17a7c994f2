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
        return player;
    }

    /// <summary>
    /// A fresh engine set up to play the replay: saves in memory (the player's own are never touched)
    /// holding the replay's level number, the game's content with a main scene that plays only the
    /// replay's level, the main scene on its way and a player installed. None with one line when the
    /// replay's level is missing or has changed.
    /// </summary>
    public static ReplayPlayer? Open(ReplayFile replay, bool watchPresentation, out World world, out string error)
    {
        world = new World(new EngineOptions
        {
            Preferences = new MemoryPreferenceStore(),
            RandomSeed = replay.Seed,
            CatchCallbackExceptions = watchPresentation,
        });
        world.Preferences.SetInt(GameManager.LEVEL_KEY, replay.LevelNumber);
        var levels = GameContent.Install(world, SceneOptionsFor(replay));
        if (!CheckLevel(replay, levels, out error))
        {
            world.Quit();
            return null;
        }

        world.Scenes.Load(GameContent.MainSceneName);
        return Start(world, replay, watchPresentation);
    }

    /// <summary>
    /// The main scene options that play exactly the replay's level: a list of that one scenario, so
    /// that the stored level number loads it whatever it is.
    /// </summary>
    public static MainSceneOptions SceneOptionsFor(ReplayFile replay) => new() { Scenarios = [replay.Scenario], NumberOfLevelsThatLoop = 1 };

    /// <summary>
    /// Checks the replay against the game's levels: the level file must be there, with the same content
    /// and scenario name. False with one line when it is not.
    /// </summary>
    public static bool CheckLevel(ReplayFile replay, LevelSet levels, out string error)
    {
        var level = levels.Levels.FirstOrDefault(l => l.Source == replay.LevelSource);
        if (level == null)
        {
            error = $"the level {replay.LevelSource} of this replay is not in the game any more";
            return false;
        }

        if (level.ContentHash != replay.LevelHash || level.Name != replay.Scenario)
        {
            error = $"the level {replay.LevelSource} has changed since this replay was recorded";
            return false;
        }

        error = string.Empty;
        return true;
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
