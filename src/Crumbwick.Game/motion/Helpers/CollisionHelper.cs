/// <summary>Overlap test of one placed object against others, for scattering objects without stacking them.</summary>
public static class CollisionHelper
{
    /// <summary>
    /// True when the target's collider, at the target's position and rotation, penetrates the collider of
    /// any object of the list nearer than <paramref name="distance"/>; also true when the target has no
    /// collider at all (it cannot be checked, so it is treated as overlapping). Objects that no longer
    /// exist, the target itself and objects without a collider are skipped; a non-convex mesh collider
    /// cannot be tested and is reported in the log and skipped.
    /// </summary>
    public static bool DoesIntersectWithOtherSpawnedObjects(SceneObject target, IEnumerable<SceneObject?> others, float distance = float.MaxValue)
    {
        var collider = target.GetComponent<Collider>();
        if (collider == null)
        {
            return true;
        }

        var position = target.Transform.Position;
        var rotation = target.Transform.Rotation;
        var maxDistanceSquared = distance * distance;
        foreach (var other in others)
        {
            if (!other.IsAlive() || other == target)
            {
                continue;
            }

            var otherTransform = other!.Transform;
            if (!(Vector3.DistanceSquared(otherTransform.Position, position) < maxDistanceSquared))
            {
                continue;
            }

            var otherCollider = other.GetComponent<Collider>();
            if (otherCollider == null)
            {
                continue;
            }

            if (otherCollider is MeshCollider { Convex: false })
            {
                Log.Info("Overlapping will happen. " + other.Name + " needs a convex mesh collider");
                continue;
            }

            if (Physics.ComputePenetration(collider, position, rotation, otherCollider, otherTransform.Position, otherTransform.Rotation, out _, out _))
            {
                return true;
            }
        }

        return false;
    }
}
