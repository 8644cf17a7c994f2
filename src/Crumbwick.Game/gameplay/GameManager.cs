using System.Collections;
using Crumbwick.Engine.UI;
using QZCore;
using QZUserInterface;

/// <summary>
/// The gameplay singleton of the main scene: keeps the level number, loads the level's scenario,
/// accepts the level when it registers, sets up each stage and decides what continue does.
/// </summary>
public sealed partial class GameManager : MonoSingleton<GameManager>
{
    public const string LEVEL_KEY = "LevelNumCrumbwick";

    /// <summary>
    /// The largest level number: the screen shows the number plus one, which must still be a 32-bit
    /// number. A level completed at this number leaves it there, and the level of that number is played again.
    /// </summary>
    public const int MAX_LEVEL_NUMBER = int.MaxValue - 1;

    public Canvas? m_canvas;
    public MoveNozzle? m_nozzle;
    public Transform? m_cakeRoot;
    public float m_doughGravity;
    public int m_numBadsAllowedFor2Stars = 3;
    public float m_initialRotForEndOfLevelSequence;
    public float m_howLongBeforeTheBakeButtonAppears = 2f;
    public float m_slowMotionRatio = 1f;
    public float m_masterSensitivityControl = 1f;
    public bool m_loadScenarios = true;

    private Level? m_currentLevel;
    private int m_levelNum;
    private StageType m_stageType = StageType.DOUGH;
    private bool m_endSequenceFinished;
    private Routine? m_endSequenceRoutine;
    private bool m_endSequencePresenting;
    private bool m_waitingForLevel;
    private ((Vector3, Quaternion, Vector3) Dough, (Vector3, Quaternion, Vector3) Sprinkles)? m_cakePlacement;

    public enum StageType
    {
        DOUGH = 0,
        ICING = 1,
        SPRINKLES = 2,
    }

    /// <summary>Start-up: listeners, the stored level number, the root canvas, the start screen, the level's scenario.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicateInstance)
        {
            return;
        }

        GameplayEvents.StartBaking += GameplayEvent_StartBaking;
        GameplayEvents.EndBaking += GameplayEvent_EndBaking;
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
        m_levelNum = ReadStoredLevelNumber();
        ScreenManager.Instance!.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN);
        LoadNewLevelAndShowStartScreen();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicateInstance)
        {
            return;
        }

        GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
        GameplayEvents.EndBaking -= GameplayEvent_EndBaking;
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
    }

    public void RegisterLevel(Level level)
    {
        Log.Info("******** Register level");
        m_currentLevel = level;
        m_waitingForLevel = false;
        RestoreCakePlacement();
        Reset();
        GameplayEvents.SendGameStartedEvent();
    }

    /// <summary>
    /// The current level back to its first stage with an empty table, from whatever moment of the level:
    /// piping, baking, between stages or the wait before the end-of-level presentation. Everything a
    /// stage left behind (a bake under way, the lifted nozzle, the screen slid away, the baking pose of
    /// the camera, the colours of a later stage) goes back to how a fresh level starts: the listeners of
    /// RestartedGame, sent last, put their own parts back. Once the presentation of a completed level
    /// has begun the level is over: from then until the next level has registered a reset changes nothing.
    /// </summary>
    public void Reset()
    {
        if (IsEndSequencePresenting || m_waitingForLevel)
        {
            return;
        }

        // A reset in the moment between the last continue and the presentation takes the level back:
        // the end-of-level sequence must not then complete it.
        if (m_endSequenceRoutine is { IsFinished: false })
        {
            StopRoutine(m_endSequenceRoutine);
        }

        m_endSequenceRoutine = null;
        m_currentLevel!.Reset();
        DoughController.Instance!.Reset();
        SprinkleController.Instance!.Reset();
        m_nozzle?.HideReticule(false);
        m_nozzle?.RecentreNozzle();
        SetUpStage();
        StartRoutine(ResetJudgingNextFrame());
        Time.TimeScale = m_slowMotionRatio;
        GameplayEvents.SendRestartGameEvent();
    }

    /// <summary>The end-of-level sequence is under way: from the last continue until the next level is requested.</summary>
    public bool IsEndSequenceRunning => m_endSequenceRoutine is { IsFinished: false };

    /// <summary>The next level has been requested and has not registered yet: the old one is on its way out.</summary>
    public bool IsWaitingForLevel => m_waitingForLevel;

    /// <summary>The level-complete presentation has begun (the stars are showing and the tray turns).</summary>
    public bool IsEndSequencePresenting => IsEndSequenceRunning && m_endSequencePresenting;

    /// <summary>Applies the current stage to the dough controller, the nozzle and the sprinkle controller.</summary>
    public void SetUpStage()
    {
        var level = m_currentLevel!;
        var dough = DoughController.Instance!;
        var type = StageKinds.Of(level);
        // An icing stage pipes in the worn icing colour.
        dough.SetDoughMaterial(type == StageType.ICING ? Crumbwick.Game.Content.Cosmetics.CosmeticLooks.IcingMaterial(level.DoughMaterial()) : level.DoughMaterial());
        dough.SetDoughRadius(level.DoughRadius());
        m_nozzle?.SetRadius(level.DoughRadius() * 4f);
        dough.SetBakeIncrease(level.BakeIncrease());
        dough.SetCollidersOffset(level.CollidersOffset());
        m_nozzle?.SetMode(StageKinds.NozzleMode(type));
        if (type == StageType.SPRINKLES)
        {
            var sprinkleController = SprinkleController.Instance!;
            sprinkleController.SetSprinkleRates(level.SprinkleRate(), level.SprinkleBoostRate());
            sprinkleController.SetSprinkleTemplates(level.GetSprinkles());
        }

        m_stageType = type;
        var p = level.NozzleControlParams();
        m_nozzle?.SetMovementParams(new Vector3(p.X, p.Y, p.Z * m_masterSensitivityControl));
    }

    /// <summary>The continue decision: settle the falling dough, then bake, end the level, or move to the next stage.</summary>
    /// <remarks>
    /// Continue acts once: while a bake or the end-of-level sequence it started is under way, a further
    /// press (a second tap in the same moment, a direct call) is ignored, and so is one in the moment
    /// between the request for the next level and its registration.
    /// </remarks>
    public void PressedContinue()
    {
        if (DoughController.Instance!.IsBaking || IsEndSequenceRunning || m_waitingForLevel)
        {
            return;
        }

        DoughController.Instance!.ForceAllDynamicSectionsToStatic();
        if (StageKinds.Bakes(m_currentLevel!))
        {
            DoughController.Instance!.Bake();
            return;
        }

        if (m_currentLevel!.IsFinalStage())
        {
            m_endSequenceRoutine = StartRoutine(EndOfLevelSequence());
            return;
        }

        GameplayEvents.SendEndBakingEvent();
    }

    /// <summary>
    /// One more completed level, stored at once; the number stops at <see cref="MAX_LEVEL_NUMBER"/>. A
    /// level played again from the level list never lowers the stored number: the game goes on from it.
    /// </summary>
    public void IncLevelNumber()
    {
        m_levelNum = ClampLevelNumber(m_levelNum);
        var stored = GetLevelNumber();
        m_levelNum = NextLevelNumber(stored);
        if (m_levelNum != stored || !Preferences.HasKey(LEVEL_KEY))
        {
            Preferences.SetInt(LEVEL_KEY, m_levelNum);
        }
    }

    /// <summary>
    /// The stored level number, read from the preferences on every call, within 0 …
    /// <see cref="MAX_LEVEL_NUMBER"/> (start-up mends a stored value outside it, so this is what is stored);
    /// during the level-complete presentation, the number stored before it (the completion is stored already).
    /// </summary>
    public int GetLevelNumber() => m_finishedLevelStored ? m_levelNumberBeforeFinish : ClampLevelNumber(Preferences.GetInt(LEVEL_KEY, 0));

    /// <summary>A level number within 0 … <see cref="MAX_LEVEL_NUMBER"/>.</summary>
    public static int ClampLevelNumber(int number) => Math.Clamp(number, 0, MAX_LEVEL_NUMBER);

    public void LoadNewLevelAndShowStartScreen()
    {
        JudgingSystemManager.Instance!.ResetColliderCounts();

        // Until the requested level registers, the old one is on its way out: nothing more is played on it.
        m_waitingForLevel = m_loadScenarios;
        VTScenarioManager.Instance!.LoadIndexedScenario(m_levelNum);
    }

    public void LoadNextLevel()
    {
        IncLevelNumber();
        LoadNewLevelAndShowStartScreen();
    }

    public void FinishEndOfLevelSequence() => m_endSequenceFinished = true;

    /// <summary>The point on the table straight below the nozzle, or the origin when nothing is below it.</summary>
    public Vector3 ReticulePos()
    {
        var origin = DoughController.Instance!.NozzlePos();
        return Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, GameLayers.SurfaceMask()) ? hit.Point : Vector3.Zero;
    }

    public Vector3 GetMovementParams() => m_currentLevel!.NozzleControlParams();

    public StageType CurrentStageType() => m_stageType;

    public bool IsFinalStage() => m_currentLevel!.IsFinalStage();

    public bool ShouldLoadScenarios() => m_loadScenarios;

    public float DrawingTimeLimit() => m_currentLevel!.DrawingTimeLimit();

    public float DrawingPercentageRemaining() => m_nozzle?.DrawingPercentageRemaining() ?? 0f;

    public float HowLongBeforeTheBakeButtonAppears() => MathF.Min(m_howLongBeforeTheBakeButtonAppears, DrawingTimeLimit());

    public Level? CurrentLevel() => m_currentLevel;

    public float DoughGravity() => m_doughGravity;

    public float SlowMotionRatio() => m_slowMotionRatio;

    public int NumBadsAllowedFor2Stars()
    {
        var own = m_currentLevel?.NumBadsAllowedFor2Stars() ?? -1;
        return own >= 0 ? own : m_numBadsAllowedFor2Stars;
    }

    public void SetInfiniteDough(bool infinite) => m_nozzle?.SetInfiniteDough(infinite);

    private void GameplayEvent_StartBaking()
    {
        m_nozzle?.HideReticule(true);
        JudgingSystemManager.Instance!.Disable();
    }

    private void GameplayEvent_EndBaking()
    {
        m_nozzle?.HideReticule(false);
        m_currentLevel!.IncStage();
        SetUpStage();
    }

    private void GameplayEvent_GameStarted() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN);

    private IEnumerator ResetJudgingNextFrame()
    {
        yield return null;
        JudgingSystemManager.Instance!.Reset();
    }

    /// <summary>
    /// The stored level number. A stored value that is negative, or not an integer entry at all, is bad
    /// data: the game starts from level 0 and says so once. A number beyond
    /// <see cref="MAX_LEVEL_NUMBER"/> starts there. Either way the mended number is stored, so the
    /// screen, the autopilot's lines and the preferences all show the level that is played.
    /// </summary>
    private static int ReadStoredLevelNumber()
    {
        if (!Preferences.HasKey(LEVEL_KEY))
        {
            return 0;
        }

        const int absent = int.MinValue;
        var stored = Preferences.GetInt(LEVEL_KEY, absent);
        if (stored == absent || stored < 0)
        {
            Log.Error($"Stored level number under \"{LEVEL_KEY}\" is not a level number; starting at level 0.");
            Preferences.SetInt(LEVEL_KEY, 0);
            return 0;
        }

        if (stored > MAX_LEVEL_NUMBER)
        {
            Log.Error($"Stored level number under \"{LEVEL_KEY}\" is beyond the last level number; starting at level {MAX_LEVEL_NUMBER}.");
            Preferences.SetInt(LEVEL_KEY, MAX_LEVEL_NUMBER);
            return MAX_LEVEL_NUMBER;
        }

        return stored;
    }
}
