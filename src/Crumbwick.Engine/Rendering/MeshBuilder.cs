/*
 * Gathers vertices in four parallel lists and triangles as indices into them, then copies
 * everything into a Mesh, which checks and stores it. Callers add vertices first, hand the
 * returned indices to AddTriangle, and finish with ToMesh for a new mesh or Fill for an existing
 * one. The static shape methods take the same path with a builder of their own, so they share no
 * state between calls. They leave the winding to AddTriangle and its outward vector, so their
 * corners need not be listed clockwise.
 */
using System.Numerics;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>; also builds the simple
/// solids the game's content is made of. Triangles added with an outward direction are wound so that
/// they face it (clockwise seen from outside).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// AddVertex appends to this list and to the normal, texture coordinate and colour lists
    /// together, so one index serves all four. Fill depends on their equal lengths, because Mesh
    /// rejects a non-empty list that does not match the vertex count.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color VertexColor { get; set; } = Color.White;

    /// <summary>
    /// The returned index stays valid until Clear, since vertices are appended and not removed
    /// singly.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(VertexColor);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound to face <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product points to the side from which a, b, c run clockwise, so a negative dot
        // product means the triangle faces away and swapping two corners turns it round. With a =
        // (0,0,0), b = (1,0,0), c = (0,0,1) the product is (0,-1,0); for an upward outward the dot
        // is -1 and the order becomes a, c, b. Only the sign counts, so outward need not have
        // length one, and a zero dot keeps the given order.
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Adds a triangle as given: corners in clockwise order seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        // The indices are not looked up here; one that matches no vertex makes SetTriangles throw
        // during Fill.
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat four-cornered face (corners in order around it) facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        // Four new vertices are added for each face, so faces meeting at an edge keep separate
        // normals and the edge stays sharp.
        var a = AddVertex(p0, normal, new Vector2(0, 0));
        var b = AddVertex(p1, normal, new Vector2(1, 0));
        var c = AddVertex(p2, normal, new Vector2(1, 1));
        var d = AddVertex(p3, normal, new Vector2(0, 1));
        // The face is split along the diagonal from p0 to p2, which is why the corners must go
        // round it; either direction will do.
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh { Name = name };
        Fill(mesh);
        return mesh;
    }

    /// <summary>Writes the collected geometry into an existing mesh (reusing its buffers).</summary>
    public void Fill(Mesh mesh)
    {
        // The order matters: SetVertices fixes the vertex count against which the later setters
        // check their lengths and indices. Clearing first empties the triangle list, so
        // SetVertices has no old triangles to filter.
        mesh.Clear();
        // AsSpan views the list's own storage without a copy. The setters copy out of it, so the
        // builder can be changed or reused afterwards without touching the mesh.
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
        mesh.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles));
    }

    public void Clear()
    {
        // VertexColor is not reset, so it also applies to vertices added after clearing.
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Cube(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Any axis at right angles to n will do for u: y for the side faces, x for the top and
            // bottom, where y would be parallel to n and make the cross product zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The products are per component, so each vector picks the half size along its own
            // axis. For size (2,4,6) and n = +x, c is (1,0,0), du is (0,2,0) and dv is (0,0,3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }

        return b.ToMesh("Cube");
    }

    public static Mesh Cube(float size = 1f) => Cube(new Vector3(size));

    /// <summary>A sphere of smooth shading centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // Smaller values are raised, since fewer than three segments or two rings enclose no
        // volume.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        // There is one more row and column than rings and segments. The last column repeats the
        // first one's positions with u = 1 instead of 0, so the texture does not run backwards
        // across the closing segment. The defaults give 17 × 25 = 425 vertices.
        for (var r = 0; r <= rings; r++)
        {
            var lat = (MathF.PI * r / rings) - (MathF.PI / 2f);
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = (r * stride) + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                // The sphere is centred on the origin, so the sum of the corner positions points
                // outwards.
                var outward = b._vertices[i0] + b._vertices[i1] + b._vertices[i2] + b._vertices[i3];
                // In the first row i0 and i1 both lie on the bottom pole, so this triangle would
                // have no area.
                if (r > 0)
                {
                    b.AddTriangle(i0, i1, i3, outward);
                }

                // In the last row i2 and i3 both lie on the top pole, so here the other triangle
                // is left out.
                if (r < rings - 1)
                {
                    b.AddTriangle(i0, i3, i2, outward);
                }
            }
        }

        return b.ToMesh("Sphere");
    }

    /// <summary>An upright cylinder (axis y) centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height / 2f;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.AddVertex((n * radius) - (Vector3.UnitY * h), n, new Vector2(s / (float)segments, 0f));
            b.AddVertex((n * radius) + (Vector3.UnitY * h), n, new Vector2(s / (float)segments, 1f));
        }

        for (var s = 0; s < segments; s++)
        {
            // Vertices alternate bottom and top, so even indices are on the lower edge: segment 1
            // uses 2 and 3, then 4 and 5.
            int i0 = s * 2, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
            var outward = b._normals[i0] + b._normals[i2];
            b.AddTriangle(i0, i1, i3, outward);
            b.AddTriangle(i0, i3, i2, outward);
        }

        if (caps)
        {
            // The caps get their own vertices because their normals point along y, while those of
            // the wall point sideways.
            foreach (var sign in new[] { -1f, 1f })
            {
                var n = Vector3.UnitY * sign;
                var centre = b.AddVertex(n * h, n, new Vector2(0.5f, 0.5f));
                var first = b.VertexCount;
                for (var s = 0; s <= segments; s++)
                {
                    var a = 2f * MathF.PI * s / segments;
                    var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    b.AddVertex((d * radius) + (n * h), n, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
                }

                for (var s = 0; s < segments; s++)
                {
                    b.AddTriangle(centre, first + s, first + s + 1, n);
                }
            }
        }

        return b.ToMesh("Cylinder");
    }

    /// <summary>A flat disc in the xz plane facing up.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.AddVertex(d * radius, Vector3.UnitY, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            // The centre is vertex 0 and the rim starts at 1, so segment 0 joins 0, 1 and 2.
            b.AddTriangle(centre, 1 + s, 2 + s, Vector3.UnitY);
        }

        return b.ToMesh("Disc");
    }

    /// <summary>A flat rectangle in the xz plane facing up, split into cells.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = x / (float)cells;
                var v = z / (float)cells;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var stride = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Vertices are stored row by row along x. With two cells the stride is 3, and the
                // cell at x = 1, z = 1 has corners 4, 5, 7 and 8.
                int i0 = (z * stride) + x, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                b.AddTriangle(i0, i1, i3, Vector3.UnitY);
                b.AddTriangle(i0, i3, i2, Vector3.UnitY);
            }
        }

        return b.ToMesh("Plane");
    }

    /// <summary>A unit rectangle in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var hw = width / 2f;
        var hh = height / 2f;
        // The corners run anticlockwise seen from −z, so AddTriangle swaps two in each triangle to
        // face the given normal.
        b.AddQuad(new Vector3(-hw, -hh, 0), new Vector3(hw, -hh, 0), new Vector3(hw, hh, 0), new Vector3(-hw, hh, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }
}
