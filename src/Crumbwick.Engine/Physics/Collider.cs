using System.Numerics;
using Crumbwick.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Crumbwick.Engine.Physics;

/// <summary>
/// Base of all colliders. A collider takes part in physics while it is live (enabled, on an object active
/// in the hierarchy, not destroyed) and follows its object's world position, rotation and scale. A
/// trigger reports overlaps through the behaviours' trigger-entry callback instead of colliding; a solid
/// collider under a <see cref="Rigidbody"/> moves with that body, any other solid collider is static.
/// </summary>
public abstract class Collider : PhysicsMember
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShapeValue(ref _isTrigger, value);
    }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Owner == null)
            {
                return null;
            }

            Owner.SyncTransforms();
            return Attached;
        }
    }

    /// <summary>The world-space box around the collider at its object's current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Owner != null)
            {
                Owner.SyncTransforms();
                return Owner.BoundsOf(this);
            }

            var t = Transform;
            var g = ComputeGeometry(t.Position, t.Rotation, t.LossyScale);
            return PhysicsWorld.BoundsOf(g, CreateShapes(g, convexOnly: true));
        }
    }

    // State kept by the physics world while the collider is registered (and Owner).
    internal Transform? CachedTransform;
    internal int Id;
    internal int Slot = -1;

    // The object's layer, kept here by the object, so a ray's filter reads it without going to the object.
    internal int CachedLayer;
    internal int SyncedVersion;
    internal bool NeedsRebuild;
    internal bool QueuedForTriggers;
    internal bool QueuedForSync;
    internal bool BuiltAsTrigger;
    internal ColliderGeometry Geometry;
    internal RigidBodyShape[] Shapes = Array.Empty<RigidBodyShape>();
    internal RigidBody? OwnBody;
    internal Rigidbody? Attached;
    internal ColliderShape? AttachedShape;
    internal TriggerProxy? TriggerProxy;
    internal List<Collider>? Overlaps;

    internal abstract ShapeKind Kind { get; }

    /// <summary>The shape's centre in the object's local space (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Fills the shape's world sizes for the object's scale and gives the rotation from the shape's own axes to the object's.</summary>
    internal abstract Quaternion ComputeSize(Vector3 scale, ref ColliderGeometry geometry);

    /// <summary>Creates the physics shapes for the sizes in <paramref name="geometry"/>; <paramref name="convexOnly"/> asks for a single convex shape.</summary>
    internal abstract RigidBodyShape[] CreateShapes(in ColliderGeometry geometry, bool convexOnly);

    /// <summary>The shape placed with its object at <paramref name="position"/>, <paramref name="rotation"/> and <paramref name="scale"/>.</summary>
    internal ColliderGeometry ComputeGeometry(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var g = new ColliderGeometry { Kind = Kind, Scale = scale };
        var axis = ComputeSize(scale, ref g);
        g.Center = position + Vector3.Transform(VectorMath.Scale(LocalCenter, scale), rotation);
        g.Rotation = Quaternion.Normalize(rotation * axis);
        return g;
    }

    /// <summary>Stores a shape setting and, when it changed, has the physics shape rebuilt.</summary>
    protected void SetShapeValue<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ShapeChanged();
        }
    }

    /// <summary>Called by the shape's setters: the physics shape is rebuilt before the next query or step.</summary>
    protected void ShapeChanged()
    {
        NeedsRebuild = true;
        Owner?.QueueForSync(this);
        Owner?.QueueForTriggers(this);
    }

    /// <summary>Smallest size a shape may have; the physics library refuses empty shapes.</summary>
    internal const float MinimumSize = 1e-5f;

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), MinimumSize);

    internal override void JoinPhysics(PhysicsWorld world) => world.Register(this);

    internal override void LeavePhysics(PhysicsWorld world) => world.Unregister(this);
}

/// <summary>A shape added to a rigid body on behalf of a collider, placed relative to the body.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
