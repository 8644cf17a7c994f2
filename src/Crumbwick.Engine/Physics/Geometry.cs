using System.Numerics;

namespace Crumbwick.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
    Convex,
    Triangles,
}

/// <summary>
/// A collider's shape in world units and its world placement: the centre and the rotation of the shape
/// (for a capsule, the rotation takes the shape's local y onto the capsule's axis). Sizes include the
/// object's scale.
/// </summary>
internal struct ColliderGeometry
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Box half size.</summary>
    public Vector3 HalfExtents;

    /// <summary>Half the length of a capsule's inner segment (without the caps).</summary>
    public float HalfLength;

    /// <summary>Scale applied to mesh vertices (in the object's local axes).</summary>
    public Vector3 Scale;

    public readonly bool SameSize(in ColliderGeometry other) =>
        Kind == other.Kind && Radius == other.Radius && HalfExtents == other.HalfExtents && HalfLength == other.HalfLength && Scale == other.Scale;

    public readonly Vector3 CapsuleAxis => Vector3.Transform(Vector3.UnitY, Rotation);
}

/// <summary>Closed-form tests for the shape pairs on the hot path (dough spheres against spheres and boxes).</summary>
internal static class Analytic
{
    /// <summary>Strict overlap (touching is not overlapping), or null when the pair needs the general test.</summary>
    public static bool? Overlap(in ColliderGeometry a, in ColliderGeometry b)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                var r = a.Radius + b.Radius;
                return Vector3.DistanceSquared(a.Center, b.Center) < r * r;
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBoxDistanceSquared(a.Center, b) < a.Radius * a.Radius;
            case (ShapeKind.Box, ShapeKind.Sphere):
                return SphereBoxDistanceSquared(b.Center, a) < b.Radius * b.Radius;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return SphereCapsule(a.Center, a.Radius, b);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return SphereCapsule(b.Center, b.Radius, a);
            default:
                return null;
        }
    }

    public static bool SphereOverlaps(Vector3 center, float radius, in ColliderGeometry g, out bool handled)
    {
        handled = true;
        switch (g.Kind)
        {
            case ShapeKind.Sphere:
                var r = radius + g.Radius;
                return Vector3.DistanceSquared(center, g.Center) < r * r;
            case ShapeKind.Box:
                return SphereBoxDistanceSquared(center, g) < radius * radius;
            case ShapeKind.Capsule:
                return SphereCapsule(center, radius, g);
            default:
                handled = false;
                return false;
        }
    }

    /// <summary>
    /// Penetration of two shapes in the closed-form cases: the direction to move <paramref name="a"/> and
    /// the distance that separates them. Null when the pair needs the general test.
    /// </summary>
    public static bool? Penetration(in ColliderGeometry a, in ColliderGeometry b, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
            {
                var delta = a.Center - b.Center;
                var d = delta.Length();
                var depth = a.Radius + b.Radius - d;
                if (depth <= 0f)
                {
                    return false;
                }

                direction = d > 1e-7f ? delta / d : Vector3.UnitY;
                distance = depth;
                return true;
            }

            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBoxPenetration(a.Center, a.Radius, b, out direction, out distance);
            case (ShapeKind.Box, ShapeKind.Sphere):
            {
                var hit = SphereBoxPenetration(b.Center, b.Radius, a, out direction, out distance);
                direction = -direction;
                return hit;
            }

            default:
                return null;
        }
    }

    private static Vector3 ToBoxLocal(Vector3 point, in ColliderGeometry box) =>
        Vector3.Transform(point - box.Center, Quaternion.Conjugate(box.Rotation));

    private static float SphereBoxDistanceSquared(Vector3 center, in ColliderGeometry box)
    {
        var p = ToBoxLocal(center, box);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    private static bool SphereBoxPenetration(Vector3 center, float radius, in ColliderGeometry box, out Vector3 direction, out float distance)
    {
        var p = ToBoxLocal(center, box);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(p, -h, h);
        var outside = p - q;
        var d2 = outside.LengthSquared();
        direction = Vector3.Zero;
        distance = 0f;
        if (d2 > 0f)
        {
            if (d2 >= radius * radius)
            {
                return false;
            }

            var d = MathF.Sqrt(d2);
            direction = Vector3.Transform(outside / d, box.Rotation);
            distance = radius - d;
            return true;
        }

        // The centre is inside the box: leave through the nearest face.
        var dx = h.X - MathF.Abs(p.X);
        var dy = h.Y - MathF.Abs(p.Y);
        var dz = h.Z - MathF.Abs(p.Z);
        Vector3 local;
        float face;
        if (dx <= dy && dx <= dz)
        {
            local = new Vector3(p.X < 0f ? -1f : 1f, 0f, 0f);
            face = dx;
        }
        else if (dy <= dz)
        {
            local = new Vector3(0f, p.Y < 0f ? -1f : 1f, 0f);
            face = dy;
        }
        else
        {
            local = new Vector3(0f, 0f, p.Z < 0f ? -1f : 1f);
            face = dz;
        }

        direction = Vector3.Transform(local, box.Rotation);
        distance = radius + face;
        return true;
    }

    private static bool SphereCapsule(Vector3 center, float radius, in ColliderGeometry capsule)
    {
        var axis = capsule.CapsuleAxis * capsule.HalfLength;
        var a = capsule.Center - axis;
        var ab = axis * 2f;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(center - a, ab) / lengthSquared, 0f, 1f) : 0f;
        var closest = a + (ab * t);
        var r = radius + capsule.Radius;
        return Vector3.DistanceSquared(center, closest) < r * r;
    }
}
