using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content;

namespace Crumbwick.Bench.Piping;

/// <summary>
/// One headless frame of piping on the first shipped level: the nozzle follows a finger held and moving
/// on a circle, the live tube falls, lands, drops its colliders and is cut into static pieces, and the
/// tube meshes are rebuilt in the frame's extrusion pass; nothing is drawn. Before every iteration the
/// table is cleared, <see cref="StaticSections"/> pieces are piped on one side of the tray, and a fresh
/// stroke is started on the bare other side and piped up to its first cut. The measured frames carry
/// that stroke on through <see cref="MeasuredFrames"/> / <see cref="CutCycle"/> full cut cycles, so
/// every parameter measures the same stroke with the same mix of plain frames and cut frames; only the
/// pieces lying on the tray differ. A frame that costs more with more pieces shows as a rising mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class PipingFrameBenchmark : PipingFrameBase
{
}

/// <summary>What <see cref="PipingFrameBenchmark"/> runs, without a job of its own, so the window benchmark can draw the same frames.</summary>
public abstract class PipingFrameBase
{
    /// <summary>Frames between two cuts of a stroke at the shipped fall speed.</summary>
    public const int CutCycle = DynamicDoughSection.STATIC_SECTION_LENGTH;

    /// <summary>
    /// Frames measured per iteration: four cut cycles. Each adds a piece, so the count of pieces stays
    /// within a few of the parameter; that keeps an iteration at a few milliseconds, below the length
    /// BenchmarkDotNet would like, which the many iterations make up for.
    /// </summary>
    public const int MeasuredFrames = 4 * CutCycle;

    /// <summary>The finger's circle: radius in screen pixels and frames per turn.</summary>
    private const float CircleRadius = 60f;
    private const int FramesPerTurn = 240;

    /// <summary>A stroke long enough for 200 pieces comes to about 5 100 frames; this is far beyond it.</summary>
    private const int MaxSetupFrames = 20_000;

    /// <summary>
    /// Frames piped once before any iteration, whatever the parameter, so the piping code has been
    /// compiled to its final tier before it is measured; the short set-up strokes of few pieces would
    /// otherwise be measured half-compiled.
    /// </summary>
    private const int WarmUpFrames = 4_000;

    /// <summary>Pieces from a long stroke that is lifted still come off its tail while it drains.</summary>
    private const int DrainAllowance = 6;

    /// <summary>A stroke shorter than the first cut comes off as a single piece.</summary>
    private const int ShortStrokeFrames = 20;

    /// <summary>Centres (x, z on the tray) of the pieces' circle and of the measured stroke's circle, apart.</summary>
    private static readonly Vector2 PiecesCentre = new(-3.5f, 0f);
    private static readonly Vector2 MeasuredStrokeCentre = new(3.5f, 0f);

    protected World _world = null!;
    protected HeadlessHost _host = null!;
    private MoveNozzle _nozzle = null!;
    private Vector2 _centre;
    private int _fingerFrame;
    private bool _fingerDown;

    [Params(0, 50, 200)]
    public int StaticSections { get; set; }

    [GlobalSetup]
    public virtual void Setup()
    {
        _world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
        _host = new HeadlessHost(_world);
        GameContent.Install(_world);
        _world.Scenes.Load(GameContent.MainSceneName);
        if (!_host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 60))
        {
            throw new InvalidOperationException("The main scene registered no level.");
        }

        _host.Step(2);
        _centre = new Vector2(_world.Screen.Width / 2f, _world.Screen.Height / 2f);

        // The first touch opens the game screen; its bars slide in before the finger goes down again.
        _host.Input.Tap(_centre);
        _host.Step(40);
        GameManager.Instance!.SetInfiniteDough(true);
        _nozzle = _world.FindObjectsOfType<MoveNozzle>().Single();

        var frame = _fingerFrame;
        Pipe(() => _fingerFrame - frame >= WarmUpFrames);

        if (DoughController.Instance!.StaticDoughSections.Count == 0)
        {
            throw new InvalidOperationException("The warm-up stroke piped no dough.");
        }

        // Let the runtime's background compiler catch up before the first iteration.
        Thread.Sleep(500);
    }

    [IterationSetup]
    public virtual void PipeUpToStaticSections()
    {
        // Lift the finger and clear the table.
        LiftFinger();
        DoughController.Instance!.Reset();
        _host.Step();
        var bare = SurfaceBelow(MeasuredStrokeCentre);
        if (MathF.Abs(SurfaceBelow(PiecesCentre) - bare) > 0.01f)
        {
            throw new InvalidOperationException("The pieces' circle is not over the bare tray.");
        }

        // The pieces lie on their own circle: one long stroke cut up as it goes, drained, then short
        // strokes of one piece each until there are exactly as many as asked.
        var controller = DoughController.Instance;
        if (StaticSections > 0)
        {
            PlaceNozzle(PiecesCentre);
            Pipe(() => controller.StaticDoughSections.Count >= StaticSections - DrainAllowance);
            LiftFinger();
            Drain();
            while (controller.StaticDoughSections.Count < StaticSections)
            {
                var frame = _fingerFrame;
                Pipe(() => _fingerFrame - frame >= ShortStrokeFrames);
                LiftFinger();
                Drain();
            }
        }

        if (controller.StaticDoughSections.Count != StaticSections)
        {
            throw new InvalidOperationException($"{controller.StaticDoughSections.Count} static pieces for {StaticSections}.");
        }

        // The measured stroke starts fresh on the bare tray away from the pieces, so that every
        // parameter measures the same stroke; it is piped up to its first cut.
        PlaceNozzle(MeasuredStrokeCentre);
        if (MathF.Abs(SurfaceBelow(MeasuredStrokeCentre) - bare) > 0.01f)
        {
            throw new InvalidOperationException("The measured stroke does not start on the bare tray.");
        }

        Pipe(() => LiveTubePoints() >= DynamicDoughSection.SPLIT_AFTER);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public virtual void PipingFrame()
    {
        for (var i = 0; i < MeasuredFrames; i++)
        {
            MoveFinger();
        }
    }

    [IterationCleanup]
    public virtual void Observe()
    {
        // Outside the measurement: one more cycle, watched, to know what the measured frames saw.
        var controller = DoughController.Instance!;
        var start = controller.StaticDoughSections.Count;
        int min = int.MaxValue, max = 0;
        for (var i = 0; i < CutCycle; i++)
        {
            MoveFinger();
            var points = LiveTubePoints();
            min = Math.Min(min, points);
            max = Math.Max(max, points);
        }

        Console.WriteLine($"// Piping: {StaticSections} pieces asked, {start}..{controller.StaticDoughSections.Count} on the tray after the measured frames, live tube {min}..{max} points, drawing {_nozzle.IsDrawing}");
    }

    /// <summary>Presses the finger (if it is up) and moves it round the circle until the condition holds.</summary>
    private void Pipe(Func<bool> done)
    {
        if (!_fingerDown)
        {
            _fingerDown = true;
            _host.Input.Hold(Finger(_fingerFrame));
            _host.Step();
        }

        var frames = 0;
        while (!done())
        {
            if (++frames > MaxSetupFrames)
            {
                throw new InvalidOperationException($"After {MaxSetupFrames} frames of piping: {DoughController.Instance!.StaticDoughSections.Count} static pieces, {LiveTubePoints()} live points.");
            }

            MoveFinger();
        }
    }

    private void LiftFinger()
    {
        _fingerDown = false;
        _host.Input.Release(2);
        _host.Step(2);
    }

    /// <summary>Steps until every stroke has been handed over to static pieces.</summary>
    private void Drain()
    {
        if (!_host.StepUntil(() => DoughController.Instance!.DynamicDoughSections.Count == 0, MaxSetupFrames))
        {
            throw new InvalidOperationException("A lifted stroke never settled.");
        }
    }

    /// <summary>Puts the nozzle (finger up) over a point of the tray, its height kept.</summary>
    private void PlaceNozzle(Vector2 xz)
    {
        var node = _nozzle.m_horizontalMovementNode ?? _nozzle.Transform;
        node.Position = new Vector3(xz.X, node.Position.Y, xz.Y);
        DoughController.Instance!.SetNozzlePos(node.Position);
    }

    private float SurfaceBelow(Vector2 xz)
    {
        PlaceNozzle(xz);
        return GameManager.Instance!.ReticulePos().Y;
    }

    /// <summary>One frame with the finger a step further round the circle.</summary>
    protected void MoveFinger()
    {
        _fingerFrame++;
        _host.Input.Hold(Finger(_fingerFrame));
        StepFrame();
    }

    /// <summary>Runs one frame of the game (headless here; drawn in a window by the window benchmark).</summary>
    protected virtual void StepFrame() => _host.Step();

    private Vector2 Finger(int frame)
    {
        var angle = frame * (2f * MathF.PI / FramesPerTurn);
        return _centre + new Vector2(CircleRadius * MathF.Cos(angle), CircleRadius * MathF.Sin(angle));
    }

    private static int LiveTubePoints()
    {
        var live = DoughController.Instance!.DynamicDoughSections;
        return live.Count == 0 ? 0 : live[^1].CPList.Count;
    }
}
