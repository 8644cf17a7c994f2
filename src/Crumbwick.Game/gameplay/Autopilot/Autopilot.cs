using System.Collections;
using System.Globalization;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content.Levels;
using GameScreen = QZUserInterface.GameScreen;
using ScreenManager = QZUserInterface.ScreenManager;

namespace Crumbwick.Game.Autopilot;

/// <summary>How the autopilot pipes.</summary>
public enum AutopilotStyle
{
    /// <summary>Along every outline of every stage, within the nozzle's limits.</summary>
    Careful,

    /// <summary>One straight stroke straight across the middle of the template in every stage, ignoring the outlines.</summary>
    CutAcross,

    /// <summary>
    /// Along every outline as the careful run, but with a person's hand (<see cref="PlayerHand"/>): it
    /// trails, overshoots turns, trembles, keeps its own pace and starts a little off, as
    /// <see cref="AutopilotOptions.Seed"/> draws them.
    /// </summary>
    Player,
}

/// <summary>What the autopilot does and where it reports.</summary>
public sealed class AutopilotOptions
{
    /// <summary>Stop after this many completed levels; none keeps playing.</summary>
    public int? LevelLimit { get; init; }

    public AutopilotStyle Style { get; init; } = AutopilotStyle.Careful;

    /// <summary>Seeds the player style's hand; each level gets its own generator from it and the level number, so a level's result does not depend on the levels before it.</summary>
    public int Seed { get; init; }

    /// <summary>Gets one line per completed level (see <see cref="LevelResult.ToLine"/>).</summary>
    public TextWriter? Output { get; init; }

    /// <summary>Ask the engine to quit once <see cref="LevelLimit"/> levels are done.</summary>
    public bool QuitWhenDone { get; init; } = true;

    /// <summary>
    /// Seconds of the end-of-level sequence after which the autopilot finishes it itself, when nothing
    /// on screen has (the level-complete presentation normally does).
    /// </summary>
    public float EndSequenceTimeout { get; init; } = 6f;
}

/// <summary>The result of one completed level; <see cref="LevelNumber"/> is the number the game shows for it (the first level is 1).</summary>
public sealed record LevelResult(int LevelNumber, string Scenario, int Stars, int Good, int GoodTotal, int Bad, long MemoryMb)
{
    /// <summary>"level=N scenario=NAME stars=S good=G/GT bad=B memory=M MB".</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{ResultLine()} memory={MemoryMb} MB");

    /// <summary>The result fields alone, "level=N scenario=NAME stars=S good=G/GT bad=B" (what a replay of the level prints).</summary>
    public string ResultLine() => Replays.ReplayFile.FormatResult(LevelNumber, Scenario, Stars, Good, GoodTotal, Bad);
}

/// <summary>
/// Plays the game by itself: it is the pointer. For every stage it walks the nozzle to the start of
/// each outline with short touches (each shorter than the hold that starts piping), holds until piping
/// starts, drags along the outline within the nozzle's speed and acceleration limits — correcting from
/// where the nozzle really is every frame — and lets go; when the dough has landed it presses continue,
/// waits out the bake, and after the last stage reads the stars and lets the end-of-level sequence
/// load the next level. Continue is pressed by tapping the game screen's continue button like a
/// finger; only when no such button is on screen (or the tap does not take) does it call the game
/// manager's continue directly, as the button would. Nothing here reaches into the game's state: it
/// moves the pointer, presses continue and reads what the game reports.
/// </summary>
public sealed class Autopilot : Behaviour, IInputSource
{
    /// <summary>Seconds the dough may take to land after the last stroke of a stage before continue is pressed anyway.</summary>
    private const float SETTLE_TIMEOUT = 4f;

    /// <summary>Share of the hold delay a travelling touch may last (the rest is margin for a slow frame).</summary>
    private const float TRAVEL_TOUCH_SHARE = 0.85f;

    /// <summary>Seconds of drawing a stage gets beyond the continue button's delay, so the button shows.</summary>
    private const float CONTINUE_MARGIN = 0.3f;

    /// <summary>Share of the nozzle's speed limit the strokes cruise at, before they must hurry for the drawing time.</summary>
    private const float CRUISE_SHARE = 0.55f;

    private const float MAX_CRUISE_SHARE = 0.85f;

    /// <summary>Share of the drawing time the strokes of a stage aim to use at most.</summary>
    private const float DRAWING_TIME_SHARE = 0.85f;

    private readonly List<LevelResult> m_results = new();
    private AutopilotOptions m_options = new();
    private bool m_held;
    private Vector2 m_pointer;
    private bool m_showContinue;
    private bool m_endBaking;
    private bool m_endSequence;
    private bool m_startBaking;
    private PlayerHand? m_hand;

    public IReadOnlyList<LevelResult> Results => m_results;

    /// <summary>Called after each completed level.</summary>
    public event Action<LevelResult>? LevelCompleted;

    /// <summary>The level limit has been reached.</summary>
    public bool Finished { get; private set; }

    /// <summary>Continue presses made by tapping the game screen's button.</summary>
    public int ButtonPresses { get; private set; }

    /// <summary>Continue presses made through the game manager because no button took the tap.</summary>
    public int DirectPresses { get; private set; }

    /// <summary>Largest distance between the nozzle and its planned point while piping, over the run (world units).</summary>
    public float LargestDeviation { get; private set; }

    /// <summary>Puts an autopilot into <paramref name="world"/>: it takes over the pointer from the next frame on.</summary>
    public static Autopilot Start(World world, AutopilotOptions? options = null)
    {
        var o = new SceneObject("Autopilot");
        SceneObject.DontDestroyOnLoad(o);
        var autopilot = o.AddComponent<Autopilot>();
        autopilot.m_options = options ?? new AutopilotOptions();
        world.Input.Source = autopilot;
        return autopilot;
    }

    public InputFrame Read() => new(m_held, m_pointer);

    protected override void Awake()
    {
        GameplayEvents.ShowContinue += GameplayEvent_ShowContinue;
        GameplayEvents.EndBaking += GameplayEvent_EndBaking;
        GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
        GameplayEvents.StartBaking += GameplayEvent_StartBaking;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ShowContinue -= GameplayEvent_ShowContinue;
        GameplayEvents.EndBaking -= GameplayEvent_EndBaking;
        GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
        GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
        if (World.Input.Source == this)
        {
            World.Input.Source = null;
        }
    }

    protected override void Start()
    {
        m_pointer = ScreenCentre();
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        Level? played = null;
        while (true)
        {
            // A new level has registered; judging starts counting a frame after it did.
            while (GameManager.Instance?.CurrentLevel() is not { } current || current == played || current.IsDestroyed)
            {
                yield return Frame();
            }

            var level = GameManager.Instance.CurrentLevel()!;
            played = level;
            yield return Frame();
            yield return Frame();
            if (level.IsDestroyed || GameManager.Instance?.CurrentLevel() != level)
            {
                // Taken over just as the level was being replaced (its next one was already loading):
                // play the one that registers next.
                continue;
            }

            var number = GameManager.Instance.GetLevelNumber() + 1;
            m_hand = m_options.Style == AutopilotStyle.Player ? new PlayerHand(unchecked((m_options.Seed * 7919) + number)) : null;
            var definition = level.GetComponent<LevelInfo>()?.Definition;
            if (definition == null)
            {
                Log.Error($"Autopilot: the level of {VTScenarioManager.Instance?.LoadedScenarioName ?? "this scenario"} has no outlines to follow; continuing without piping.");
            }

            var ended = false;
            while (!ended)
            {
                var stage = level.m_stageNumber;
                var plans = definition != null && stage < definition.Stages.Count ? PlanStage(definition, definition.Stages[stage]) : new List<StrokePlan>();
                m_showContinue = false;
                foreach (var plan in plans)
                {
                    var start = m_hand?.Miss(plan.Line.Start) ?? plan.Line.Start;
                    yield return TravelTo(start);
                    yield return Pipe(plan, start);
                }

                yield return Settle();
                var bakes = StageKinds.Bakes(level);
                var last = level.IsFinalStage();
                m_endBaking = false;
                m_endSequence = false;
                yield return PressContinue();
                if (bakes || !last)
                {
                    yield return WaitFor(() => m_endBaking, 15f);
                    yield return WaitFor(() => Nozzle?.CanPipe ?? true, 2f);

                    // The nozzle comes back down after a bake.
                    yield return Seconds(bakes ? 0.5f : 0.05f);
                    continue;
                }

                ended = true;
                yield return WaitFor(() => m_endSequence, 5f);
                Record(number);
                yield return FinishLevel(level);
                if (m_options.LevelLimit is { } limit && m_results.Count >= limit)
                {
                    Finished = true;
                    m_held = false;
                    if (m_options.QuitWhenDone)
                    {
                        World.App.RequestQuit();
                    }

                    yield break;
                }
            }
        }
    }

    private void Record(int number)
    {
        var judge = JudgingSystemManager.Instance!;
        var result = new LevelResult(
            number,
            VTScenarioManager.Instance?.LoadedScenarioName ?? "?",
            judge.NumStars(),
            judge.CountGoodCollisions,
            judge.NumGoodColliders,
            judge.CountBadCollisions,
            Environment.WorkingSet / (1024 * 1024));
        m_results.Add(result);
        if (m_options.Output != null)
        {
            m_options.Output.WriteLine(result.ToLine());
            m_options.Output.Flush();
        }

        LevelCompleted?.Invoke(result);
    }

    /// <summary>
    /// Waits for the end-of-level sequence to load the next level (a new level registers; at the last
    /// level number the number itself stays); finishes the sequence itself when nothing on screen does.
    /// </summary>
    private IEnumerator FinishLevel(Level level)
    {
        var manager = GameManager.Instance!;
        var waited = 0f;
        while (manager.CurrentLevel() == level)
        {
            waited += Time.DeltaTime;
            if (waited >= m_options.EndSequenceTimeout)
            {
                manager.FinishEndOfLevelSequence();
            }

            yield return Frame();
        }
    }

    /// <summary>The strokes of a stage, paced to fill at least the continue button's delay and to fit the drawing time.</summary>
    private List<StrokePlan> PlanStage(LevelDefinition definition, StageDefinition stage)
    {
        var nozzle = Nozzle;
        var limits = nozzle?.MovementParams ?? new Vector3(stage.MaxSpeed, stage.MaxAcceleration, stage.Sensitivity);
        var frame = Time.DeltaTime > 0f ? Time.DeltaTime : 1f / 60f;
        var lines = m_options.Style == AutopilotStyle.CutAcross
            ? new List<Polyline> { CutAcross(definition) }
            : stage.Paths.Select(n => PathGeometry.Flatten(definition.Path(n))).ToList();

        List<StrokePlan> Plan(float share) => lines.Select(l => StrokePlan.For(l, limits.X * share, limits.Y, frame)).ToList();
        var plans = Plan(CRUISE_SHARE);
        var budget = stage.DrawingTimeLimit * DRAWING_TIME_SHARE;
        for (var share = CRUISE_SHARE; plans.Sum(p => p.Duration) > budget && share < MAX_CRUISE_SHARE;)
        {
            share = MathF.Min(MAX_CRUISE_SHARE, share + 0.05f);
            plans = Plan(share);
        }

        var needed = (GameManager.Instance?.HowLongBeforeTheBakeButtonAppears() ?? 2f) + CONTINUE_MARGIN;
        var duration = plans.Sum(p => p.Duration);
        if (duration < needed && duration > 0f)
        {
            plans = plans.Select(p => p.Scaled(duration / needed)).ToList();
        }

        return plans;
    }

    /// <summary>A straight line across the tray through the middle of the judged outlines.</summary>
    private static Polyline CutAcross(LevelDefinition definition)
    {
        var points = definition.JudgedPaths.SelectMany(p => PathGeometry.Flatten(p).Points).ToArray();
        var z = points.Length > 0 ? (points.Min(p => p.Y) + points.Max(p => p.Y)) * 0.5f : 0f;
        var half = LevelParser.TRAY_USABLE_RADIUS - 0.5f;
        return new Polyline(new[] { new Vector2(-half, z), new Vector2(half, z) }, closed: false);
    }

    /// <summary>Walks the nozzle to <paramref name="target"/> with touches too short to start piping.</summary>
    private IEnumerator TravelTo(Vector2 target)
    {
        const float arrived = 0.02f;
        for (var touches = 0; touches < 200 && Nozzle is { } nozzle && Distance(nozzle, target) > arrived; touches++)
        {
            var delay = nozzle.m_delayBeforeDraw;
            var held = 0f;
            var speed = 0f;
            m_pointer = ScreenCentre();
            m_held = true;
            yield return Frame();
            held += Time.DeltaTime;
            while (held + (2f * Time.DeltaTime) < delay * TRAVEL_TOUCH_SHARE)
            {
                var limits = nozzle.MovementParams;
                var dt = Math.Max(Time.DeltaTime, 1e-4f);
                var offset = target - Flat(nozzle.Position());
                var distance = offset.Length();
                if (distance <= arrived)
                {
                    break;
                }

                // Speed up no faster than the nozzle can, and brake in time to stop on the target.
                var accel = limits.Y * StrokePlan.ACCELERATION_SHARE * 2f;
                speed = MathF.Min(MathF.Min(speed + (accel * dt), limits.X * 0.8f), MathF.Sqrt(2f * accel * 0.5f * distance));
                var step = MathF.Min(distance, MathF.Max(speed, 0.5f) * dt);
                Move(offset / distance * step, nozzle);
                yield return Frame();
                held += Time.DeltaTime;
            }

            m_held = false;
            yield return Frame();
        }
    }

    /// <summary>
    /// Holds still on the stroke's start until piping begins, drags along the plan, and lets go. The
    /// careful run puts the nozzle on the planned point every frame; a player's hand chases it at its own
    /// pace and, at the end, settles on the outline's end before letting go.
    /// </summary>
    private IEnumerator Pipe(StrokePlan plan, Vector2 start)
    {
        if (Nozzle is not { } nozzle)
        {
            yield break;
        }

        // Centre the stroke's drag on the screen, so the finger stays well inside it.
        var box = Bounds(plan.Line.Points);
        var unit = nozzle.DragWidthPixels() / MathF.Max(nozzle.MovementParams.Z, 1e-3f);
        m_pointer = ScreenCentre() + ((plan.Line.Start - box) * unit);
        m_held = true;
        yield return Frame();
        var waited = 0f;
        while (!nozzle.IsDrawing && waited < nozzle.m_delayBeforeDraw + 1f)
        {
            Move(start - Flat(nozzle.Position()), nozzle);
            yield return Frame();
            waited += Time.DeltaTime;
        }

        var hand = m_hand;
        hand?.Begin(Flat(nozzle.Position()));
        var pace = hand?.Pace ?? 1f;
        var s = 0f;
        var target = plan.Line.Start;
        while (s < plan.Line.Length)
        {
            var dt = Time.DeltaTime;
            var speed = hand == null ? plan.SpeedAt(s) : MathF.Max(plan.SpeedAt(s), PlayerHand.CORNER_SPEED) * pace;
            s = MathF.Min(plan.Line.Length, s + (speed * dt));
            var position = Flat(nozzle.Position());
            LargestDeviation = MathF.Max(LargestDeviation, Vector2.Distance(position, target));
            target = plan.Line.PointAt(s);
            Move((hand?.Follow(target, dt) ?? target) - position, nozzle);
            yield return Frame();
        }

        for (var settle = 0f; hand != null && settle < 2f * PlayerHand.LAG; settle += Time.DeltaTime)
        {
            Move(hand.Follow(plan.Line.End, Time.DeltaTime) - Flat(nozzle.Position()), nozzle);
            yield return Frame();
        }

        Move(hand == null ? plan.Line.End - Flat(nozzle.Position()) : Vector2.Zero, nozzle);
        yield return Frame();
        m_held = false;
        yield return Frame();
    }

    /// <summary>Waits until every falling tube has landed and handed its dough over.</summary>
    private IEnumerator Settle()
    {
        var dough = DoughController.Instance;
        var waited = 0f;
        while (dough != null && dough.DynamicDoughSections.Count > 0 && waited < SETTLE_TIMEOUT)
        {
            yield return Frame();
            waited += Time.DeltaTime;
        }

        yield return WaitFor(() => m_showContinue, 1f);
        yield return Frame();
    }

    /// <summary>Taps the continue button once it has come in; calls continue directly when there is no button to tap.</summary>
    private IEnumerator PressContinue()
    {
        m_startBaking = false;
        if (ContinueButton() != null)
        {
            // Let the button finish coming in before the finger lands on it.
            yield return Seconds(0.35f);
        }

        if (ContinueButton() is { } button)
        {
            m_pointer = RectTransform.Of(button.SceneObject).ScreenRect.Center;
            m_held = true;
            yield return Frame();
            m_held = false;
            yield return Frame();
            for (var i = 0; i < 5 && !Continued(); i++)
            {
                yield return Frame();
            }

            if (Continued())
            {
                ButtonPresses++;
                yield break;
            }
        }

        DirectPresses++;
        Log.Info($"Autopilot: no continue button took the tap (stage {GameManager.Instance!.CurrentLevel()?.m_stageNumber}); continuing directly.");
        Replays.ReplayNotes.Note(Replays.ReplayAction.Continue);
        GameManager.Instance!.PressedContinue();
    }

    /// <summary>The game screen's continue button, when it is on screen and takes presses.</summary>
    private static Button? ContinueButton() =>
        ScreenManager.Instance?.GetCurrentScreen() is GameScreen { m_continueButton: { IsActiveAndEnabled: true } button } && button.IsInteractable() ? button : null;

    /// <summary>Continue took effect: a bake started, the next stage began, or the nozzle lifted for the end of the level.</summary>
    private bool Continued() => m_startBaking || m_endBaking || !(Nozzle?.NozzleIsDown ?? true);

    /// <summary>Drags the pointer so that the nozzle moves by <paramref name="worldStep"/> (x, z) in the next frame.</summary>
    private void Move(Vector2 worldStep, MoveNozzle nozzle)
    {
        var unit = nozzle.DragWidthPixels() / MathF.Max(nozzle.MovementParams.Z, 1e-3f);
        m_pointer += worldStep * unit;
    }

    private IEnumerator WaitFor(Func<bool> condition, float timeout)
    {
        var waited = 0f;
        while (!condition() && waited < timeout)
        {
            yield return Frame();
            waited += Time.DeltaTime;
        }
    }

    private static IEnumerator Seconds(float seconds)
    {
        var waited = 0f;
        while (waited < seconds)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
    }

    /// <summary>One frame; the window host installs its own pointer when it opens, so the autopilot takes it back.</summary>
    private object? Frame()
    {
        if (World.Input.Source != this)
        {
            World.Input.Source = this;
        }

        return null;
    }

    private static MoveNozzle? Nozzle => GameManager.Instance?.m_nozzle;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Distance(MoveNozzle nozzle, Vector2 target) => Vector2.Distance(Flat(nozzle.Position()), target);

    private static Vector2 ScreenCentre() => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    private static Vector2 Bounds(IReadOnlyList<Vector2> points) =>
        new((points.Min(p => p.X) + points.Max(p => p.X)) * 0.5f, (points.Min(p => p.Y) + points.Max(p => p.Y)) * 0.5f);

    private void GameplayEvent_ShowContinue() => m_showContinue = true;

    private void GameplayEvent_EndBaking() => m_endBaking = true;

    private void GameplayEvent_StartEndSequence() => m_endSequence = true;

    private void GameplayEvent_StartBaking() => m_startBaking = true;
}
