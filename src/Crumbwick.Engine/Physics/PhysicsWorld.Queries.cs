using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Crumbwick.Engine.Physics;

/// <summary>Queries: ray casts, sphere overlaps and the penetration test, through the library's tree; the layer filter and the exact shape tests.</summary>
public sealed partial class PhysicsWorld
{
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

    private bool RayPre(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { } c && (_rayMask & (1 << c.CachedLayer)) != 0;

    private static Collider? ColliderOf(IDynamicTreeProxy? proxy)
    {
        if (proxy is TriggerProxy trigger)
        {
            return trigger.Collider.Slot >= 0 ? trigger.Collider : null;
        }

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
}
