using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Crumbwick.Engine;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Bench.Physics;

/// <summary>
/// The physics hot paths at growing numbers of landed dough spheres (static, radius 0.05, piled on a
/// 10 × 10 tray): the nozzle's downward ray, one sphere added and removed, and one physics step with 100
/// trigger volumes while 60 new spheres appear every second. The ray is also cast through a bare
/// Jitter2 world holding the same tray and spheres, with the same layer filter, as the baseline our
/// layer is measured against; so is adding and removing one sphere. Rays start from 8 192 different
/// points over the tray (so the tree walk is not served from a handful of cached paths), the same
/// sequence for both. <see cref="PairedPhysicsRun"/> runs ours and the baseline in alternating blocks.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 5, iterationCount: 30)]
[IterationTime(250)]
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int DoughLayer = 8;
    private const int JudgeLayer = 9;
    private const float Radius = 0.05f;
    private const float StepLength = 0.02f;

    // One fixed physics step per frame, so every measured frame does the same work.
    private const float FrameLength = 0.02f;

    private readonly List<SceneObject> _appearing = new();
    private const int RayOrigins = 8192;
    private readonly Vector3[] _rayOrigins = new Vector3[RayOrigins];
    private readonly BareJitter _bare = new();
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private Random _random = null!;
    private int _mask;
    private int _ray;
    private int _next;
    private double _spawnDebt;

    [Params(500, 5_000, 20_000)]
    public int Spheres { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new EngineOptions { RandomSeed = 1 });
        _physics = _world.GetSystem<PhysicsWorld>();
        _physics.Layers.Register(DoughLayer, "Dough");
        _physics.Layers.Register(JudgeLayer, "JudgeTriggers");
        _mask = ~_physics.Layers.GetMask("Ignore Raycast", "JudgeTriggers");
        _random = new Random(7);

        var tray = new SceneObject("tray");
        tray.Transform.Position = new Vector3(0, -0.5f, 0);
        tray.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);

        _bare.SkipLayer(JudgeLayer);
        _bare.AddBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), 0);
        for (var i = 0; i < Spheres; i++)
        {
            var p = RandomOnTray();
            Dough(p, $"dough {i}");
            _bare.AddSphere(p, Radius, DoughLayer);
        }

        // 100 judging volumes in a 10 × 10 grid over the tray, counting whatever enters.
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var volume = new SceneObject($"volume {x},{z}") { Layer = JudgeLayer };
                volume.Transform.Position = new Vector3(x - 4.5f, 0.1f, z - 4.5f);
                var box = volume.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.4f, 0.2f, 0.4f);
                box.IsTrigger = true;
                volume.AddComponent<EntryCounter>();
                _bare.AddBox(volume.Transform.Position, box.Size, JudgeLayer);
            }
        }

        // A pool of spheres that appear one after another (switched on at a new place, the oldest off).
        for (var i = 0; i < 60; i++)
        {
            var dough = Dough(RandomOnTray(), $"appearing {i}");
            dough.SetActive(false);
            _appearing.Add(dough);
        }

        for (var i = 0; i < _rayOrigins.Length; i++)
        {
            _rayOrigins[i] = RandomOnTray() + new Vector3(0, 5, 0);
        }

        _physics.Step(StepLength);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Quit();

    [Benchmark]
    public bool RaycastDown()
    {
        var origin = _rayOrigins[_ray++ & (RayOrigins - 1)];
        return _physics.Raycast(origin, -Vector3.UnitY, out _, float.PositiveInfinity, _mask);
    }

    /// <summary>The same rays through the bare library: the baseline of <see cref="RaycastDown"/>.</summary>
    [Benchmark]
    public bool BareJitterRaycastDown()
    {
        var origin = _rayOrigins[_ray++ & (RayOrigins - 1)];
        return _bare.RaycastDown(origin);
    }

    /// <summary>A sphere made, entered into the tree (as the next query would), and destroyed at the end of the frame.</summary>
    [Benchmark]
    public void AddAndRemoveSphere()
    {
        var dough = Dough(_rayOrigins[_ray++ & (RayOrigins - 1)] - new Vector3(0, 4.9f, 0), "added");
        _physics.SyncTransforms();
        SceneObject.Destroy(dough);
        _world.Lifecycle.ProcessDestroyQueue();
    }

    /// <summary>The same sphere added to the bare library's world (it enters the tree with its shape) and removed: the baseline of <see cref="AddAndRemoveSphere"/>.</summary>
    [Benchmark]
    public void BareJitterAddAndRemoveSphere()
    {
        var body = _bare.AddSphere(_rayOrigins[_ray++ & (RayOrigins - 1)] - new Vector3(0, 4.9f, 0), Radius, DoughLayer);
        _bare.Remove(body);
    }

    /// <summary>
    /// A whole frame that destroys one sphere: the sphere is made and entered into the tree, destroyed,
    /// and the frame runs (one physics step with its trigger checks, the behaviours' callbacks, the
    /// destruction at its end). Over <see cref="AddAndRemoveSphere"/> it adds what a frame costs itself.
    /// </summary>
    [Benchmark]
    public void DestroyFrame()
    {
        var dough = Dough(_rayOrigins[_ray++ & (RayOrigins - 1)] - new Vector3(0, 4.9f, 0), "added");
        _physics.SyncTransforms();
        SceneObject.Destroy(dough);
        _world.RunFrame(FrameLength);
    }

    /// <summary>The physics share of adding and removing: a sphere switched on and off again.</summary>
    [Benchmark]
    public void SwitchSphereOnAndOff()
    {
        var dough = _appearing[_next++ % _appearing.Count];
        var wasActive = dough.ActiveSelf;
        dough.SetActive(!wasActive);
        _physics.SyncTransforms();
        dough.SetActive(wasActive);
        _physics.SyncTransforms();
    }

    [Benchmark]
    public void PhysicsStepWithAppearingDough()
    {
        _spawnDebt += 60 * StepLength;
        while (_spawnDebt >= 1)
        {
            _spawnDebt -= 1;
            var dough = _appearing[_next++ % _appearing.Count];
            dough.SetActive(false);
            dough.Transform.Position = RandomOnTray();
            dough.SetActive(true);
        }

        _physics.Step(StepLength);
    }

    private Vector3 RandomOnTray() =>
        new((float)(_random.NextDouble() * 9.8 - 4.9), Radius + (float)(_random.NextDouble() * 0.3), (float)(_random.NextDouble() * 9.8 - 4.9));

    private static SceneObject Dough(Vector3 position, string name)
    {
        var dough = new SceneObject(name) { Layer = DoughLayer };
        dough.Transform.Position = position;
        dough.AddComponent<SphereCollider>().Radius = Radius;
        return dough;
    }

    private sealed class EntryCounter : Behaviour
    {
        public int Entries { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }
}

/// <summary>The tray and spheres as bare Jitter2 static bodies, each tagged with its layer, and a downward ray that skips the judging layer.</summary>
internal sealed class BareJitter
{
    private readonly Jitter2.World _world = new();
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre _pre;
    private int _skipLayer = -1;

    public BareJitter()
    {
        _pre = proxy => proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape || shape.RigidBody.Tag is not int layer || layer != _skipLayer;

        // Set up as the library's notes advise for a world of many overlapping static bodies: pairs of two
        // static bodies are not tracked (otherwise every added sphere would also enter its neighbours'
        // pairs, work our layer never asks of the library).
        _world.DynamicTree.Filter = static (a, b) =>
            Jitter2.World.DefaultDynamicTreeFilter(a, b)
            && !(a is Jitter2.Collision.Shapes.RigidBodyShape sa && b is Jitter2.Collision.Shapes.RigidBodyShape sb
                && sa.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static && sb.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static);
    }

    public void SkipLayer(int layer) => _skipLayer = layer;

    public Jitter2.Dynamics.RigidBody AddSphere(Vector3 position, float radius, int layer) => Add(new Jitter2.Collision.Shapes.SphereShape(radius), position, layer);

    public void AddBox(Vector3 position, Vector3 size, int layer) => Add(new Jitter2.Collision.Shapes.BoxShape(size.X, size.Y, size.Z), position, layer);

    public void Remove(Jitter2.Dynamics.RigidBody body) => _world.Remove(body);

    public bool RaycastDown(Vector3 origin) =>
        _world.DynamicTree.RayCast(origin, -Vector3.UnitY, _pre, null, out _, out _, out _);

    /// <summary>A static body placed first and then given its shape, so the shape enters the tree once, where it stays.</summary>
    private Jitter2.Dynamics.RigidBody Add(Jitter2.Collision.Shapes.RigidBodyShape shape, Vector3 position, int layer)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        body.Position = position;
        body.Tag = layer;
        body.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        return body;
    }
}
