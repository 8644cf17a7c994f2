using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Crumbwick.Engine.Physics;

/// <summary>Body sync: transforms report their changes into a queue, and the queued colliders and rigid bodies are re-placed in the library's world (and moved bodies written back) before a query or a step.</summary>
public sealed partial class PhysicsWorld
{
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
            if (c.TriggerProxy != null)
            {
                TriggerTree.RemoveProxy(c.TriggerProxy);
                c.TriggerProxy.Place(BoundsOf(c));
                TriggerTree.AddProxy(c.TriggerProxy, false);
            }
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
}
