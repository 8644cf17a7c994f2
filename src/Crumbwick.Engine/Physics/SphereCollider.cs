using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crumbwick.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion ComputeSize(Vector3 scale, ref ColliderGeometry geometry)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        geometry.Radius = Positive(_radius * s);
        return Quaternion.Identity;
    }

    internal override RigidBodyShape[] CreateShapes(in ColliderGeometry geometry, bool convexOnly) => [new SphereShape(geometry.Radius)];
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Full size along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion ComputeSize(Vector3 scale, ref ColliderGeometry geometry)
    {
        geometry.HalfExtents = new Vector3(
            Positive(_size.X * scale.X) * 0.5f,
            Positive(_size.Y * scale.Y) * 0.5f,
            Positive(_size.Z * scale.Z) * 0.5f);
        return Quaternion.Identity;
    }

    internal override RigidBodyShape[] CreateShapes(in ColliderGeometry geometry, bool convexOnly)
    {
        var full = geometry.HalfExtents * 2f;
        return [new BoxShape(full.X, full.Y, full.Z)];
    }
}

/// <summary>The axis a capsule lies along, in its object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along
/// <see cref="Direction"/>. The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set => SetShapeValue(ref _direction, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion ComputeSize(Vector3 scale, ref ColliderGeometry geometry)
    {
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along, across;
        Quaternion axis;
        switch (_direction)
        {
            case CapsuleDirection.X:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                axis = Quaternion.Identity;
                break;
        }

        geometry.Radius = Positive(_radius * across);
        geometry.HalfLength = MathF.Max(0f, (MathF.Abs(_height * along) * 0.5f) - geometry.Radius);
        return axis;
    }

    internal override RigidBodyShape[] CreateShapes(in ColliderGeometry geometry, bool convexOnly) =>
        [new CapsuleShape(geometry.Radius, geometry.HalfLength * 2f)];
}
