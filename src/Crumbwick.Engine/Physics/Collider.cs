using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Physics;

/// <summary>Base of all colliders. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
