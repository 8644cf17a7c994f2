using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Crumbwick.Engine.Physics;

/// <summary>
/// The physics of one engine run: colliders and rigid bodies in a Jitter2 world (created on first use),
/// layer names, queries and trigger entries. Every live collider has a place in the library's tree, so
/// ray casts and overlap tests cost about the logarithm of the number of colliders. The physics step
/// syncs moved objects, steps the rigid bodies, writes their placement back and then delivers trigger
/// entries for the pairs that began to overlap. Everything runs on the main thread, in a fixed order.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.Physics;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _triggerQueue = new();
    private readonly HashSet<long> _pairs = new();
    private readonly List<(Collider First, Collider Second)> _entered = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _rebuild = new();
    private readonly List<Component> _moved = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private JitterWorld? _jitter;
    private DynamicTree? _triggerTree;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId = 1;
    private int _triggerCount;
    private int _rayMask;
    private bool _delivering;

    public PhysicsWorld()
    {
        _rayPre = RayPre;
        _rayPost = static result => result.Normal != JVector.Zero;
    }

    public LayerNames Layers { get; } = new();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter != null)
            {
                _jitter.Gravity = value;
            }
        }
    }

    /// <summary>Colliders currently taking part (live ones).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Overlapping pairs of a trigger and another collider that have been entered and not yet left.</summary>
    public int TriggerPairCount => _pairs.Count;

    internal JitterWorld Jitter => _jitter ??= CreateJitter();

    /// <summary>The triggers' boxes alone, where solid colliders look for the triggers around them.</summary>
    private DynamicTree TriggerTree => _triggerTree ??= new DynamicTree(static (_, _) => false);

    /// <summary>Static bodies made for colliders so far (each is a tree insertion), for tests and benchmarks.</summary>
    internal int BodiesCreated { get; private set; }

    /// <summary>One physics step: sync moved objects, move the rigid bodies, then deliver the trigger entries that began.</summary>
    protected internal override void PhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    internal void Step(float dt)
    {
        SyncTransforms();
        if (_bodies.Count > 0)
        {
            foreach (var rb in _bodies)
            {
                rb.PrepareStep(dt, _gravity);
            }

            Jitter.Step(dt, false);
            var moved = false;
            foreach (var rb in _bodies)
            {
                moved |= WriteBack(rb);
            }

            if (moved)
            {
                SyncTransforms();
            }
        }

        DetectTriggers();
        DeliverTriggers();
    }

    protected internal override void Shutdown()
    {
        _jitter?.Dispose();
        _jitter = null;
    }

    internal Bounds BoundsOf(Collider c) => BoundsOf(c.Geometry, c.Shapes);

    internal static Bounds BoundsOf(in ColliderGeometry g, RigidBodyShape[] shapes)
    {
        switch (g.Kind)
        {
            case ShapeKind.Sphere:
                return new Bounds(g.Center - new Vector3(g.Radius), g.Center + new Vector3(g.Radius));
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(g.Rotation);
                var h = g.HalfExtents;
                var e = new Vector3(
                    (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                    (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                    (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                return new Bounds(g.Center - e, g.Center + e);
            }

            case ShapeKind.Capsule:
            {
                var axis = g.CapsuleAxis * g.HalfLength;
                var e = Vector3.Abs(axis) + new Vector3(g.Radius);
                return new Bounds(g.Center - e, g.Center + e);
            }

            default:
            {
                if (shapes.Length == 0)
                {
                    return new Bounds(g.Center, g.Center);
                }

                JQuaternion o = g.Rotation;
                JVector p = g.Center;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var s in shapes)
                {
                    s.CalculateBoundingBox(o, p, out var box);
                    min = Vector3.Min(min, box.Min);
                    max = Vector3.Max(max, box.Max);
                }

                return new Bounds(min, max);
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private JitterWorld CreateJitter()
    {
        var world = new JitterWorld { Gravity = _gravity, AllowDeactivation = true };
        world.DynamicTree.Filter = TreeFilter;
        return world;
    }

    /// <summary>
    /// Which pairs the library tracks for contacts: never two static bodies (thousands of dough spheres
    /// overlap each other) and never a trigger, which reports overlaps instead of colliding.
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // A collider's own body is always static and a rigid body carries only collider shapes, so two
        // plain shapes are two static bodies: told from the shapes' types alone, without reaching into
        // either body (the library asks this for every neighbour of every sphere that enters the tree).
        if (a is RigidBodyShape and not ColliderShape && b is RigidBodyShape and not ColliderShape)
        {
            return false;
        }

        if (!JitterWorld.DefaultDynamicTreeFilter(a, b))
        {
            return false;
        }

        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            return true;
        }

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null)
        {
            return true;
        }

        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static)
        {
            return false;
        }

        return !(ba.Tag is Collider { BuiltAsTrigger: true } || bb.Tag is Collider { BuiltAsTrigger: true });
    }
}
