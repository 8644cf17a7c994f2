using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crumbwick.Engine.Physics;

/// <summary>
/// A trigger's box in the physics world's tree of triggers. A solid collider that appears or moves only
/// needs the triggers around it, so it looks them up there: in a tree holding just the triggers the
/// look-up costs the same whether thousands of other colliders lie around it or none.
/// </summary>
internal sealed class TriggerProxy : IDynamicTreeProxy
{
    // A hair wider than the trigger, so a touching collider is still a candidate for the exact test.
    private const float Margin = 1e-4f;

    public TriggerProxy(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public int NodePtr { get; set; }

    /// <summary>The tree's own bookkeeping (its place in the tree's set of proxies).</summary>
    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    public void Place(Bounds bounds)
    {
        var margin = new System.Numerics.Vector3(Margin);
        WorldBoundingBox = new JBoundingBox(bounds.Min - margin, bounds.Max + margin);
    }
}
