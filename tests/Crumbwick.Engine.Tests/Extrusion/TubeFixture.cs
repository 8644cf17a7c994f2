/*
 * Supplies tube tests with a ready scene object, ring sampling and mesh checks. A test calls Tube,
 * fills the spline through AddPoints, and then either samples rings directly or hands a mesh to
 * the assertions. The mesh checks complement each other: AssertClosed proves that neighbouring
 * faces wind consistently, while AssertFacesOutward ties that winding to the vertex normals.
 */
using System.Numerics;
using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Extrusion;

/// <summary>Builds tubes for the extrusion tests and checks the meshes they make.</summary>
internal static class TubeFixture
{
    /// <summary>
    /// Without a shape the tube gets an eight-sided circle of radius 1. The spline starts with no
    /// points added here.
    /// </summary>
    public static (Spline Spline, ShapeExtruder Extruder, VolumeMeshBuilder Builder) Tube(CrossSection? shape = null, bool incremental = false, string name = "Tube")
    {
        var obj = new SceneObject(name);
        var spline = obj.AddComponent<Spline>();
        var extruder = obj.AddComponent<ShapeExtruder>();
        extruder.Shape = shape ?? CrossSection.Circle(1f, 8);
        var builder = obj.AddComponent<VolumeMeshBuilder>();
        builder.Incremental = incremental;
        obj.AddComponent<MeshRenderer>();
        return (spline, extruder, builder);
    }

    public static void AddPoints(Spline spline, IEnumerable<Vector3> points)
    {
        foreach (var p in points)
        {
            // Refreshing is held back for each point and done once after the loop, so the whole
            // batch is processed together.
            spline.AppendControlPoint(p, refresh: false);
        }

        spline.Refresh();
    }

    /// <summary>All rings of the spline's tube, as the builder places them.</summary>
    public static List<TubeRing> Rings(Spline spline, ShapeExtruder extruder)
    {
        var points = new List<TubePoint>();
        ShapeExtruder.Gather(spline, points);
        var rings = new List<TubeRing>();
        var last = Vector3.UnitY;
        // Segment i runs from point i to point i + 1, so n points give n - 1 segments and fewer
        // than two give no rings.
        for (var i = 0; i + 1 < points.Count; i++)
        {
            // The span views the list's own storage and is valid only while points keeps its size.
            // Only rings grows here.
            extruder.SampleSegment(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), i, rings, ref last);
        }

        return rings;
    }

    public static void AssertFinite(Mesh mesh)
    {
        foreach (var v in mesh.VertexData)
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"vertex {v}");
        }

        foreach (var n in mesh.NormalData)
        {
            Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z), $"normal {n}");
            // Also rejects zero-length normals, which are finite and would pass the check above.
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        foreach (var uv in mesh.UvData)
        {
            Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y), $"uv {uv}");
        }
    }

    /// <summary>
    /// The mesh is a closed solid: with vertices at the same place welded, every edge belongs to exactly
    /// two triangles, once in each direction (so all faces wind the same way round).
    /// </summary>
    public static void AssertClosed(Mesh mesh)
    {
        var vertices = mesh.VertexData;
        var welded = new int[vertices.Length];
        var ids = new Dictionary<(long, long, long), int>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Snaps positions to a grid of 0.0001, so 0.12341 and 0.12344 both become 1234 and
            // share an id. Without welding, duplicated vertices along a seam would look like open
            // edges.
            var key = ((long)MathF.Round(v.X * 1e4f), (long)MathF.Round(v.Y * 1e4f), (long)MathF.Round(v.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            welded[i] = id;
        }

        var directed = new Dictionary<(int, int), int>();
        var t = mesh.TriangleData;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = welded[t[i + k]];
                // The modulo closes the triangle: its edges run 0 to 1, 1 to 2 and 2 to 0.
                var b = welded[t[i + ((k + 1) % 3)]];
                // Fails on a triangle that welding has collapsed, as such an edge has no
                // direction.
                Assert.NotEqual(a, b);
                directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            // Two uses in one direction mean doubled faces or a neighbour wound the other way.
            Assert.True(count == 1, $"edge {a}->{b} is used {count} times in one direction");
            Assert.True(directed.ContainsKey((b, a)), $"edge {a}->{b} has no twin: the surface is open there");
        }
    }

    /// <summary>Every face turns its front (corners clockwise seen from outside: their cross product points out) the way its vertex normals point.</summary>
    public static void AssertFacesOutward(Mesh mesh)
    {
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        var t = mesh.TriangleData;
        for (var i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle with almost no area has no dependable facing, so it is skipped.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Only the sign matters, so neither the face vector nor the summed normals are
            // normalised.
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"triangle {i / 3} faces inward");
        }
    }
}
