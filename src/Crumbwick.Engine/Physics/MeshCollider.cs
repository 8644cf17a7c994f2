using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crumbwick.Engine.Physics;

/// <summary>Triangles for a mesh collider: vertex positions in the object's local space and three vertex indices per triangle.</summary>
public sealed class CollisionMesh
{
    public CollisionMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each.", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), index, "A triangle index is outside the vertex list.");
            }
        }

        Vertices = vertices.ToArray();
        Triangles = triangles.ToArray();
    }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<int> Triangles { get; }
}

/// <summary>
/// A collider shaped by a mesh. A convex one is the convex hull of the vertices and works everywhere. A
/// non-convex one keeps every triangle, which only a static solid collider can: as a trigger or under a
/// rigid body it falls back to the hull, and the penetration test does not handle it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;
    private bool _convex;

    public CollisionMesh? Mesh
    {
        get => _mesh;
        set => SetShapeValue(ref _mesh, value);
    }

    public bool Convex
    {
        get => _convex;
        set => SetShapeValue(ref _convex, value);
    }

    internal override ShapeKind Kind => _convex ? ShapeKind.Convex : ShapeKind.Triangles;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override Quaternion ComputeSize(Vector3 scale, ref ColliderGeometry geometry) => Quaternion.Identity;

    internal override RigidBodyShape[] CreateShapes(in ColliderGeometry geometry, bool convexOnly)
    {
        if (_mesh == null || _mesh.Vertices.Count == 0)
        {
            return Array.Empty<RigidBodyShape>();
        }

        var scale = geometry.Scale;
        var points = new JVector[_mesh.Vertices.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var v = VectorMath.Scale(_mesh.Vertices[i], scale);
            points[i] = new JVector(v.X, v.Y, v.Z);
        }

        if (_convex || convexOnly || _mesh.Triangles.Count == 0)
        {
            return points.Length < 4 ? Array.Empty<RigidBodyShape>() : [new PointCloudShape(points)];
        }

        // Triangles face the side from which their corners run counter-clockwise; rays reaching a
        // triangle from behind pass through it.
        var indices = _mesh.Triangles.ToArray();
        var mesh = new TriangleMesh(points, indices, true);
        return TriangleShape.CreateAllShapes(mesh).ToArray<RigidBodyShape>();
    }
}
