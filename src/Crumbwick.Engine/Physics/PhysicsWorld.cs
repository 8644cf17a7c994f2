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
public sealed class PhysicsWorld : EngineSystem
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

    /// <summary>Static bodies made for colliders so far (each is a tree insertion), for tests and benchmarks.</summary>
    internal int BodiesCreated { get; private set; }

    /// <summary>
    /// Brings the colliders and rigid bodies whose objects moved, turned or scaled (or whose shape
    /// changed) up to date. Queries and the physics step call it. Transforms report their changes as they
    /// happen, so this costs nothing for the thousands of colliders that stay put.
    /// </summary>
    public void SyncTransforms()
    {
        if (_moved.Count == 0)
        {
            return;
        }

        // Bodies first: a collider on a moved body is placed relative to the body's new placement.
        for (var i = 0; i < _moved.Count; i++)
        {
            if (_moved[i] is Rigidbody { Slot: >= 0 } rb && rb.CachedTransform!.Version != rb.SyncedVersion)
            {
                Teleport(rb);
            }
        }

        // Syncing may queue more work (a rebuilt collider, a collider of a re-attached body): run until quiet.
        for (var i = 0; i < _moved.Count; i++)
        {
            var item = _moved[i];
            if (item is Collider c)
            {
                c.QueuedForSync = false;
                if (c.Slot >= 0 && (c.NeedsRebuild || c.CachedTransform!.Version != c.SyncedVersion))
                {
                    Sync(c);
                }
            }
            else if (item is Rigidbody rb)
            {
                rb.QueuedForSync = false;
                if (rb.Slot >= 0 && rb.CachedTransform!.Version != rb.SyncedVersion)
                {
                    Teleport(rb);
                }
            }
        }

        _moved.Clear();
    }

    /// <summary>Called by a transform whenever its world placement changes (its own change or an ancestor's).</summary>
    internal void OnTransformChanged(Transform transform)
    {
        foreach (var component in transform.SceneObject.Components)
        {
            switch (component)
            {
                case Collider { Slot: >= 0 } c:
                    QueueForSync(c);
                    break;
                case Rigidbody { Slot: >= 0, QueuedForSync: false } rb:
                    rb.QueuedForSync = true;
                    _moved.Add(rb);
                    break;
            }
        }
    }

    internal void QueueForSync(Collider c)
    {
        if (!c.QueuedForSync && c.Slot >= 0)
        {
            c.QueuedForSync = true;
            _moved.Add(c);
        }
    }

    /// <summary>The nearest collider on the ray whose layer is in <paramref name="layerMask"/>; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        var length = direction.Length();
        if (_colliders.Count == 0 || !(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(length) || !IsFinite(origin))
        {
            return false;
        }

        SyncTransforms();
        var dir = direction / length;
        _rayMask = layerMask;
        var tree = Jitter.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = tree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            found = tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        }

        if (!found || ColliderOf(proxy) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    /// <summary>Adds to <paramref name="results"/> every collider on a layer of the mask that overlaps the sphere (triggers included); returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers)
    {
        var added = 0;
        if (_colliders.Count == 0 || !(radius >= 0f) || !IsFinite(center))
        {
            return 0;
        }

        SyncTransforms();
        QueryBox(new Bounds(center - new Vector3(radius), center + new Vector3(radius)));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinimumSize));
        foreach (var proxy in _candidates)
        {
            if (ColliderOf(proxy) is not { } c || (layerMask & (1 << c.SceneObject.Layer)) == 0 || results.Contains(c))
            {
                continue;
            }

            if (SphereOverlaps(c, center, radius, sphere))
            {
                results.Add(c);
                added++;
            }
        }

        return added;
    }

    /// <summary>True when any collider on a layer of the mask overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.DefaultRaycastLayers)
    {
        if (_colliders.Count == 0 || !(radius >= 0f) || !IsFinite(center))
        {
            return false;
        }

        SyncTransforms();
        QueryBox(new Bounds(center - new Vector3(radius), center + new Vector3(radius)));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinimumSize));
        foreach (var proxy in _candidates)
        {
            if (ColliderOf(proxy) is { } c && (layerMask & (1 << c.SceneObject.Layer)) != 0 && SphereOverlaps(c, center, radius, sphere))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether collider <paramref name="a"/>, with its object placed at <paramref name="positionA"/> and
    /// <paramref name="rotationA"/>, penetrates <paramref name="b"/> placed likewise. When it does,
    /// moving <paramref name="a"/> by <paramref name="direction"/> × <paramref name="distance"/> separates
    /// them. Each collider keeps its own centre offset and its object's scale. Touching is not
    /// penetrating. A non-convex mesh collider is never reported as penetrating.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        direction = Vector3.Zero;
        distance = 0f;
        var ga = a.ComputeGeometry(positionA, Quaternion.Normalize(rotationA), a.Transform.LossyScale);
        var gb = b.ComputeGeometry(positionB, Quaternion.Normalize(rotationB), b.Transform.LossyScale);
        if (ga.Kind == ShapeKind.Triangles || gb.Kind == ShapeKind.Triangles)
        {
            return false;
        }

        if (Analytic.Penetration(ga, gb, out direction, out distance) is { } closedForm)
        {
            return closedForm;
        }

        var sa = a.CreateShapes(ga, convexOnly: true);
        var sb = b.CreateShapes(gb, convexOnly: true);
        if (sa.Length == 0 || sb.Length == 0)
        {
            return false;
        }

        JQuaternion oa = ga.Rotation, ob = gb.Rotation;
        JVector pa = ga.Center, pb = gb.Center;
        if (!NarrowPhase.MprEpa(sa[0], sb[0], oa, ob, pa, pb, out _, out _, out var normal, out var depth) || !(depth > 0f))
        {
            return false;
        }

        // The library's normal separates the shapes when B moves along it; A moves the other way.
        direction = -(Vector3)normal;
        distance = depth;
        return true;
    }

    internal void Register(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        c.Owner = this;
        c.CachedTransform = c.Transform;
        c.Id = _nextId++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);

        // Built at the next query or step, so a collider placed, scaled and shaped right after it was
        // made enters the tree once, at its final size, instead of being made and then rebuilt.
        c.NeedsRebuild = true;
        QueueForSync(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0)
        {
            return;
        }

        Teardown(c);
        ClearPairs(c);
        var last = _colliders[^1];
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Slot = -1;
        c.Owner = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Slot >= 0)
        {
            return;
        }

        var t = rb.Transform;
        rb.Owner = this;
        rb.CachedTransform = t;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AffectedByGravity = false; // applied with the other forces, so it acts from the first step
        body.Damping = (0f, 0f);
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.Linear | MotionAxes.Angular;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.Velocity;
            body.AngularVelocity = rb.AngularVelocity;
        }

        body.SetMassInertia(rb.Mass);
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);

        // Solid colliders below the body now move with it.
        RebuildColliders(rb.SceneObject);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Slot < 0)
        {
            return;
        }

        rb.RememberVelocity();
        var attached = rb.Colliders.ToArray();
        foreach (var c in attached)
        {
            DetachShape(c);
        }

        rb.Colliders.Clear();
        Jitter.Remove(rb.Body!);
        rb.Body = null;
        var last = _bodies[^1];
        _bodies[rb.Slot] = last;
        last.Slot = rb.Slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.Slot = -1;
        rb.Owner = null;
        foreach (var c in attached)
        {
            if (c.Slot >= 0)
            {
                c.NeedsRebuild = true;
                Sync(c);
            }
        }

        // Triggers below the body keep their own bodies but must forget it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.Attached == rb)
            {
                c.NeedsRebuild = true;
                QueueForSync(c);
            }
        }
    }

    internal void QueueForTriggers(Collider c)
    {
        if (!c.QueuedForTriggers && c.Slot >= 0)
        {
            c.QueuedForTriggers = true;
            _triggerQueue.Add(c);
        }
    }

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

    private bool RayPre(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { } c && (_rayMask & (1 << c.SceneObject.Layer)) != 0;

    private static Collider? ColliderOf(IDynamicTreeProxy? proxy)
    {
        if (proxy is ColliderShape attached)
        {
            return attached.Collider.Slot >= 0 ? attached.Collider : null;
        }

        return proxy is RigidBodyShape { RigidBody.Tag: Collider { Slot: >= 0 } c } ? c : null;
    }

    private void QueryBox(Bounds box)
    {
        _candidates.Clear();
        var jbox = new JBoundingBox(box.Min, box.Max);
        Jitter.DynamicTree.Query(_candidates, jbox);
    }

    private static bool SphereOverlaps(Collider c, Vector3 center, float radius, SupportPrimitives.Sphere sphere)
    {
        var closed = Analytic.SphereOverlaps(center, radius, c.Geometry, out var handled);
        if (handled)
        {
            return closed;
        }

        JQuaternion o = c.Geometry.Rotation;
        JVector p = c.Geometry.Center;
        JVector sp = center;
        var identity = JQuaternion.Identity;
        foreach (var s in c.Shapes)
        {
            if (NarrowPhase.Overlap(sphere, s, identity, o, sp, p))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(Collider a, Collider b)
    {
        if (Analytic.Overlap(a.Geometry, b.Geometry) is { } closed)
        {
            return closed;
        }

        JQuaternion oa = a.Geometry.Rotation, ob = b.Geometry.Rotation;
        JVector pa = a.Geometry.Center, pb = b.Geometry.Center;
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The nearest live rigid body on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.CachedTransform; t != null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is Rigidbody { Slot: >= 0 } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void RebuildColliders(SceneObject root)
    {
        _rebuild.Clear();
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.Slot >= 0)
            {
                _rebuild.Add(c);
            }
        }

        foreach (var c in _rebuild)
        {
            c.NeedsRebuild = true;
            Sync(c);
        }
    }

    /// <summary>Creates the collider's shapes at its object's current placement, on its rigid body or on a static body of its own.</summary>
    private void Build(Collider c)
    {
        var t = c.CachedTransform!;
        c.SyncedVersion = t.Version;
        c.NeedsRebuild = false;
        c.Geometry = c.ComputeGeometry(t.Position, t.Rotation, t.LossyScale);
        c.BuiltAsTrigger = c.IsTrigger;
        if (c.BuiltAsTrigger)
        {
            _triggerCount++;
        }

        var rb = FindRigidbody(c);
        c.Attached = rb;
        var solidOnBody = rb != null && !c.IsTrigger;
        c.Shapes = c.CreateShapes(c.Geometry, convexOnly: solidOnBody || c.IsTrigger);
        if (solidOnBody)
        {
            AttachShape(c, rb!);
            return;
        }

        if (c.Kind == ShapeKind.Triangles && c.IsTrigger)
        {
            // A trigger needs a volume: a non-convex mesh trigger uses the hull of its vertices.
            c.Geometry.Kind = ShapeKind.Convex;
        }

        var body = Jitter.CreateRigidBody();
        BodiesCreated++;
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = c.Geometry.Center;
        body.Orientation = c.Geometry.Rotation;
        if (c.Shapes.Length > 0)
        {
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }

        c.OwnBody = body;
    }

    private void Teardown(Collider c)
    {
        if (c.BuiltAsTrigger)
        {
            c.BuiltAsTrigger = false;
            _triggerCount--;
        }

        if (c.OwnBody != null)
        {
            Jitter.Remove(c.OwnBody);
            c.OwnBody = null;
        }

        DetachShape(c);
        c.Shapes = Array.Empty<RigidBodyShape>();
        c.Attached = null;
    }

    private static void AttachShape(Collider c, Rigidbody rb)
    {
        if (c.Shapes.Length == 0)
        {
            c.Attached = rb;
            rb.Colliders.Add(c);
            return;
        }

        var body = rb.Body!;
        var inverse = Quaternion.Conjugate((Quaternion)body.Orientation);
        var offset = Vector3.Transform(c.Geometry.Center - (Vector3)body.Position, inverse);
        var turn = Quaternion.Normalize(inverse * c.Geometry.Rotation);
        var shape = new ColliderShape(c, c.Shapes[0], offset, JMatrix.CreateFromQuaternion(turn));
        body.AddShape(shape, MassInertiaUpdateMode.Update);
        body.SetMassInertia(rb.Mass);
        body.SetActivationState(true);
        c.AttachedShape = shape;
        rb.Colliders.Add(c);
    }

    private static void DetachShape(Collider c)
    {
        var rb = c.Attached;
        if (rb == null)
        {
            return;
        }

        if (c.AttachedShape != null && rb.Body != null)
        {
            rb.Body.RemoveShape(c.AttachedShape, MassInertiaUpdateMode.Update);
            rb.Body.SetMassInertia(rb.Mass);
            rb.Body.SetActivationState(true);
        }

        c.AttachedShape = null;
        rb.Colliders.Remove(c);
    }

    /// <summary>Follows a change of the collider's placement, scale, shape or rigid body.</summary>
    private void Sync(Collider c)
    {
        var t = c.CachedTransform!;
        var rb = c.NeedsRebuild ? null : FindRigidbody(c);
        if (c.NeedsRebuild || rb != c.Attached)
        {
            Teardown(c);
            Build(c);
            QueueForTriggers(c);
            return;
        }

        c.SyncedVersion = t.Version;
        var g = c.ComputeGeometry(t.Position, t.Rotation, t.LossyScale);
        g.Kind = c.Geometry.Kind;
        if (!g.SameSize(c.Geometry))
        {
            Teardown(c);
            Build(c);
            QueueForTriggers(c);
            return;
        }

        if (g.Center == c.Geometry.Center && g.Rotation == c.Geometry.Rotation)
        {
            return;
        }

        c.Geometry = g;
        if (c.OwnBody != null)
        {
            c.OwnBody.Position = g.Center;
            c.OwnBody.Orientation = g.Rotation;
        }
        else if (c.AttachedShape != null)
        {
            // Moved relative to its rigid body (not just with it): place the shape anew.
            var body = c.Attached!.Body!;
            var inverse = Quaternion.Conjugate((Quaternion)body.Orientation);
            var offset = Vector3.Transform(g.Center - (Vector3)body.Position, inverse);
            var turn = Quaternion.Normalize(inverse * g.Rotation);
            if (!VectorMath.Approximately(offset, c.AttachedShape.Translation) || Quat.Angle(turn, JQuaternion.CreateFromMatrix(c.AttachedShape.Transformation)) > 1e-3f)
            {
                var rb2 = c.Attached!;
                DetachShape(c);
                AttachShape(c, rb2);
            }
        }

        QueueForTriggers(c);
    }

    private static void Teleport(Rigidbody rb)
    {
        var t = rb.CachedTransform!;
        var body = rb.Body!;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.SetActivationState(true);
        rb.SyncedVersion = t.Version;
    }

    /// <summary>Writes a moved dynamic body's placement into its transform; true when it moved.</summary>
    private static bool WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic || !body.IsActive)
        {
            return false;
        }

        var t = rb.CachedTransform!;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        if (position == t.Position && rotation == t.Rotation)
        {
            return false;
        }

        if (rb.FreezeRotation)
        {
            t.Position = position;
        }
        else
        {
            t.SetPositionAndRotation(position, rotation);
        }

        rb.SyncedVersion = t.Version;
        return true;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Finds the trigger pairs that began or ended, looking only around colliders that were added, moved
    /// or changed since the last step: the cost follows the changes, not the number of colliders.
    /// </summary>
    private void DetectTriggers()
    {
        if (_triggerQueue.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _triggerQueue.Count; i++)
        {
            var c = _triggerQueue[i];
            c.QueuedForTriggers = false;
            if (c.Slot < 0)
            {
                continue;
            }

            if (c.Overlaps != null)
            {
                for (var j = c.Overlaps.Count - 1; j >= 0; j--)
                {
                    var other = c.Overlaps[j];
                    if (!Overlap(c, other))
                    {
                        RemovePair(c, other);
                    }
                }
            }

            if (_triggerCount == 0)
            {
                continue;
            }

            QueryBox(BoundsOf(c));
            foreach (var proxy in _candidates)
            {
                if (ColliderOf(proxy) is not { } other || other == c || (!c.BuiltAsTrigger && !other.BuiltAsTrigger))
                {
                    continue;
                }

                if (other.SceneObject == c.SceneObject || (c.Attached != null && c.Attached == other.Attached))
                {
                    continue;
                }

                var key = PairKey(c, other);
                if (_pairs.Contains(key) || !Overlap(c, other))
                {
                    continue;
                }

                _pairs.Add(key);
                (c.Overlaps ??= new List<Collider>()).Add(other);
                (other.Overlaps ??= new List<Collider>()).Add(c);

                // The trigger hears of the entry first; of two triggers, the older one.
                var triggerFirst = c.BuiltAsTrigger && (!other.BuiltAsTrigger || c.Id < other.Id);
                _entered.Add(triggerFirst ? (c, other) : (other, c));
            }
        }

        _triggerQueue.Clear();
    }

    /// <summary>
    /// Calls the trigger-entry callbacks, first on the trigger's object, then on the other's. A pair one of
    /// whose colliders was switched off or destroyed by an earlier callback is skipped, and the second side
    /// is only called while its collider is still on.
    /// </summary>
    private void DeliverTriggers()
    {
        if (_entered.Count == 0 || _delivering)
        {
            return;
        }

        _delivering = true;
        try
        {
            for (var i = 0; i < _entered.Count; i++)
            {
                var (first, second) = _entered[i];
                if (!TakesPart(first) || !TakesPart(second) || !_pairs.Contains(PairKey(first, second)))
                {
                    continue;
                }

                World.Lifecycle.DeliverTriggerEnter(first.SceneObject, second);
                if (TakesPart(second))
                {
                    World.Lifecycle.DeliverTriggerEnter(second.SceneObject, first);
                }
            }
        }
        finally
        {
            _entered.Clear();
            _delivering = false;
        }
    }

    /// <summary>Still switched on and not about to be destroyed (destruction itself waits for the end of the frame).</summary>
    private static bool TakesPart(Collider c)
    {
        if (c.Slot < 0 || c.IsDestroyPending)
        {
            return false;
        }

        for (var t = c.CachedTransform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending)
            {
                return false;
            }
        }

        return true;
    }

    private void RemovePair(Collider a, Collider b)
    {
        _pairs.Remove(PairKey(a, b));
        a.Overlaps?.Remove(b);
        b.Overlaps?.Remove(a);
    }

    private void ClearPairs(Collider c)
    {
        if (c.Overlaps == null)
        {
            return;
        }

        foreach (var other in c.Overlaps)
        {
            _pairs.Remove(PairKey(c, other));
            other.Overlaps?.Remove(c);
        }

        c.Overlaps.Clear();
    }
}
