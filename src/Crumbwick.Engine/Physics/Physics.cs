using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Physics;

/// <summary>What a ray cast hit: the collider, the point on its surface, the surface normal there and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.Attached;
}

/// <summary>Physics queries of the current engine run, for game code.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerNames.IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    internal static PhysicsWorld CurrentWorld => World.Current.GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of rigid bodies that use gravity; (0, −9.81, 0) unless set.</summary>
    public static Vector3 Gravity
    {
        get => CurrentWorld.Gravity;
        set => CurrentWorld.Gravity = value;
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero)
    /// for at most <paramref name="maxDistance"/> and gives the nearest live collider hit whose layer is in
    /// <paramref name="layerMask"/>, triggers included. A collider the ray starts inside is not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CurrentWorld.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CurrentWorld.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>True when a live collider on a layer of the mask overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers) =>
        CurrentWorld.CheckSphere(center, radius, layerMask);

    /// <summary>Every live collider on a layer of the mask that overlaps the sphere, triggers included.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var results = new List<Collider>();
        CurrentWorld.OverlapSphere(center, radius, results, layerMask);
        return results.ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere(Vector3, float, int)"/>, adding to a list the caller keeps; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers) =>
        CurrentWorld.OverlapSphere(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.ComputePenetration"/>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA, Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance) =>
        PhysicsWorld.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);

    /// <summary>Brings the physics up to date with moved objects now (queries and steps do it themselves).</summary>
    public static void SyncTransforms() => CurrentWorld.SyncTransforms();
}
