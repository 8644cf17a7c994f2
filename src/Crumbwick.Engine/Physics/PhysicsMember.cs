using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Physics;

/// <summary>
/// A component the physics world keeps, a <see cref="Collider"/> or a <see cref="Rigidbody"/>: it joins
/// the physics world of its engine when it becomes live and leaves it when it stops being live or is
/// destroyed.
/// </summary>
public abstract class PhysicsMember : Component
{
    /// <summary>The physics world the member is registered with, while it is.</summary>
    internal PhysicsWorld? Owner;

    private protected PhysicsMember()
    {
    }

    internal abstract void JoinPhysics(PhysicsWorld world);

    internal abstract void LeavePhysics(PhysicsWorld world);

    internal sealed override void InternalLiveChanged(bool live)
    {
        if (live)
        {
            JoinPhysics(World.GetSystem<PhysicsWorld>());
        }
        else if (Owner != null)
        {
            LeavePhysics(Owner);
        }
    }

    internal sealed override void InternalDestroyed()
    {
        if (Owner != null)
        {
            LeavePhysics(Owner);
        }
    }
}
