/*
 * Measures the engine's per-frame dispatch: Setup fills a headless world with one Spinner per
 * scene object, and Frame then steps the same host again and again.
 */
using BenchmarkDotNet.Attributes;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Bench.Core;

/// <summary>Cost of one bare frame with a number of behaviours that each do a little work every frame.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
[IterationTime(250)]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;

    [Params(100, 1_000, 10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        _host = new HeadlessHost(world);
        for (var i = 0; i < Behaviours; i++)
        {
            new SceneObject($"b{i}").AddComponent<Spinner>();
        }

        // One unmeasured step, so that work belonging only to the first frame stays out of the
        // figures.
        _host.Step();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void Update() => _angle += 90f * Crumbwick.Engine.Timing.Time.DeltaTime;
    }
}
