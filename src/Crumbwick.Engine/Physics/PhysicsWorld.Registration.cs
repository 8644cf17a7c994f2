using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Crumbwick.Engine.Physics;

/// <summary>Registration: colliders and rigid bodies join and leave as they become live or stop being live, and a collider's body is built or torn down (its own static body, or a shape on a rigid body above it).</summary>
public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        c.Owner = this;
        c.CachedTransform = c.Transform;
        c.CachedLayer = c.SceneObject.Layer;
        c.Id = _nextId++;
        c.Slot = AddToSlot(_colliders, c);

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
        DropFromTriggerQueue(c);
        RemoveFromSlot(_colliders, c.Slot, static (moved, slot) => moved.Slot = slot);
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
        rb.Slot = AddToSlot(_bodies, rb);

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
        RemoveFromSlot(_bodies, rb.Slot, static (moved, slot) => moved.Slot = slot);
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
        if (c.BuiltAsTrigger)
        {
            var proxy = new TriggerProxy(c);
            proxy.Place(BoundsOf(c));
            TriggerTree.AddProxy(proxy, false);
            c.TriggerProxy = proxy;
        }
    }

    private void Teardown(Collider c)
    {
        if (c.TriggerProxy != null)
        {
            TriggerTree.RemoveProxy(c.TriggerProxy);
            c.TriggerProxy = null;
        }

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

    /// <summary>Adds a member to a list whose members know their place (slot); returns the slot.</summary>
    private static int AddToSlot<T>(List<T> list, T member)
    {
        list.Add(member);
        return list.Count - 1;
    }

    /// <summary>Takes the member at <paramref name="slot"/> out: the last member moves into the gap (and is told its new slot), so leaving costs the same whatever the count.</summary>
    private static void RemoveFromSlot<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        var last = list[^1];
        list[slot] = last;
        setSlot(last, slot);
        list.RemoveAt(list.Count - 1);
    }
}
