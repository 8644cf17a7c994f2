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
/// table is cleared and one stroke is piped until <see cref="StaticSections"/> pieces lie on the tray;
/// the measured frames then carry the same stroke on, through one full cut cycle per
/// <see cref="CutCycle"/> frames, so every iteration sees the same mix of plain frames and cut frames.
/// A frame that costs more with more pieces on the tray shows as a rising mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class PipingFrameBenchmark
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

    private World _world = null!;
    private HeadlessHost _host = null!;
    private MoveNozzle _nozzle = null!;
    private Vector2 _centre;
    private int _fingerFrame;

    [Params(0, 50, 200)]
    public int StaticSections { get; set; }

    /// <summary>Live tube points seen over the last iteration (smallest and largest), for the report.</summary>
    public (int Min, int Max) LivePoints { get; private set; }

    /// <summary>Static pieces on the tray at the start and at the end of the last iteration.</summary>
    public (int Start, int End) StaticRange { get; private set; }

    [GlobalSetup]
    public void Setup()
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

        _host.Input.Hold(Finger(0));
        _host.Step();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            MoveFinger();
        }

        if (DoughController.Instance!.StaticDoughSections.Count == 0)
        {
            throw new InvalidOperationException("The warm-up stroke piped no dough.");
        }

        // Let the runtime's background compiler catch up before the first iteration.
        Thread.Sleep(500);
    }

    [IterationSetup]
    public void PipeUpToStaticSections()
    {
        // Lift the finger, clear the table and bring the nozzle back over the middle of the tray.
        _host.Input.Release(2);
        _host.Step(2);
        DoughController.Instance!.Reset();
        _nozzle.RecentreNozzle();
        _host.Step();

        // Press, wait out the hold delay, and pipe on the circle until the pieces are there and the
        // live tube has grown to its full length before a cut.
        _fingerFrame = 0;
        _host.Input.Hold(Finger(0));
        _host.Step();
        var controller = DoughController.Instance;
        var frames = 0;
        while (controller.StaticDoughSections.Count < StaticSections || LiveTubePoints() < DynamicDoughSection.SPLIT_AFTER)
        {
            if (++frames > MaxSetupFrames)
            {
                throw new InvalidOperationException($"After {MaxSetupFrames} frames of piping: {controller.StaticDoughSections.Count} static pieces, {LiveTubePoints()} live points.");
            }

            MoveFinger();
        }

        if (controller.StaticDoughSections.Count > StaticSections + 1)
        {
            throw new InvalidOperationException($"Piping overshot: {controller.StaticDoughSections.Count} static pieces for {StaticSections}.");
        }
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void PipingFrame()
    {
        for (var i = 0; i < MeasuredFrames; i++)
        {
            MoveFinger();
        }
    }

    [IterationCleanup]
    public void Observe()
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

        LivePoints = (min, max);
        StaticRange = (start, controller.StaticDoughSections.Count);
        Console.WriteLine($"// Piping: {StaticSections} pieces asked, {start}..{StaticRange.End} on the tray after the measured frames, live tube {min}..{max} points, drawing {_nozzle.IsDrawing}");
    }

    /// <summary>One frame with the finger a step further round the circle.</summary>
    private void MoveFinger()
    {
        _fingerFrame++;
        _host.Input.Hold(Finger(_fingerFrame));
        _host.Step();
    }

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
