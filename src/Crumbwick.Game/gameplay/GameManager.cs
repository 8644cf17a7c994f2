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
        RestoreCakePlacement();
        Reset();
        GameplayEvents.SendGameStartedEvent();
    }

    /// <summary>The current level back to its first stage with an empty table.</summary>
    public void Reset()
    {
        // A reset in the moment between the last continue and the presentation takes the level back:
        // the end-of-level sequence must not then complete it.
        if (m_endSequenceRoutine is { IsFinished: false } && !m_endSequencePresenting)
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
    }

    /// <summary>Applies the current stage to the dough controller, the nozzle and the sprinkle controller.</summary>
    public void SetUpStage()
    {
        var level = m_currentLevel!;
        var dough = DoughController.Instance!;
        dough.SetDoughMaterial(level.DoughMaterial());
        dough.SetDoughRadius(level.DoughRadius());
        m_nozzle?.SetRadius(level.DoughRadius() * 4f);
        dough.SetBakeIncrease(level.BakeIncrease());
        dough.SetCollidersOffset(level.CollidersOffset());
        var sprinkles = level.GetSprinkles();
        StageType type;
        if (sprinkles.Length > 0)
        {
            m_nozzle?.SetMode(MoveNozzle.NozzleMode.SPRINKLES);
            var sprinkleController = SprinkleController.Instance!;
            sprinkleController.SetSprinkleRates(level.SprinkleRate(), level.SprinkleBoostRate());
            sprinkleController.SetSprinkleTemplates(sprinkles);
            type = StageType.SPRINKLES;
        }
        else
        {
            m_nozzle?.SetMode(MoveNozzle.NozzleMode.DOUGH);
            type = level.BakeIncrease() == 1f ? StageType.ICING : StageType.DOUGH;
        }

        m_stageType = type;
        var p = level.NozzleControlParams();
        m_nozzle?.SetMovementParams(new Vector3(p.X, p.Y, p.Z * m_masterSensitivityControl));
    }

    /// <summary>The continue decision: settle the falling dough, then bake, end the level, or move to the next stage.</summary>
    public void PressedContinue()
    {
        DoughController.Instance!.ForceAllDynamicSectionsToStatic();
        if (m_currentLevel!.BakeIncrease() > 1f)
        {
            DoughController.Instance!.Bake();
            return;
        }

        if (m_currentLevel.IsFinalStage())
        {
            m_endSequenceRoutine = StartRoutine(EndOfLevelSequence());
            return;
        }

        GameplayEvents.SendEndBakingEvent();
    }

    public void IncLevelNumber()
    {
        m_levelNum++;
        Preferences.SetInt(LEVEL_KEY, m_levelNum);
    }

    /// <summary>The stored level number, read from the preferences on every call.</summary>
    public int GetLevelNumber() => Preferences.GetInt(LEVEL_KEY, 0);

    public void LoadNewLevelAndShowStartScreen()
    {
        JudgingSystemManager.Instance!.ResetColliderCounts();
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
        var mask = ~(1 << LayerMask.NameToLayer("Ignore Raycast") | 1 << LayerMask.NameToLayer("JudgeTriggers"));
        var origin = DoughController.Instance!.NozzlePos();
        return Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, mask) ? hit.Point : Vector3.Zero;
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
    /// data: the game starts from level 0 and says so once.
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
            return 0;
        }

        return stored;
    }
}
