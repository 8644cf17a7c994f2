using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Piping;

/// <summary>
/// Turned and rounded solids for the nozzle's tools, built into one <see cref="MeshBuilder"/> with vertex
/// colours so that a whole prop is one mesh drawn with one white material. Every solid is given as a
/// profile of (radius, height) rows turned about the y axis; rows may carry their own colour.
/// </summary>
internal static class PropMeshes
{
    /// <summary>One row of a turned profile: radius at a height, with the colour of the band that starts there.</summary>
    public readonly record struct Row(float Radius, float Height, Color Color);

    /// <summary>
    /// Turns the profile about the y axis (rows bottom to top, or top to bottom: the faces are wound
    /// outward either way). A row of radius 0 closes the solid there. <paramref name="ridges"/> and
    /// <paramref name="ridgeDepth"/> flute the surface like a piping tip.
    /// </summary>
    public static void Lathe(MeshBuilder b, IReadOnlyList<Row> rows, int segments, Vector3 offset, int ridges = 0, float ridgeDepth = 0f)
    {
        segments = Math.Max(3, segments);
        var start = b.VertexCount;
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            b.VertexColor = row.Color;

            // The slope of the profile at this row gives the normal's tilt.
            var below = rows[Math.Max(0, r - 1)];
            var above = rows[Math.Min(rows.Count - 1, r + 1)];
            var dr = above.Radius - below.Radius;
            var dh = above.Height - below.Height;
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var flute = ridges > 0 ? 1f - (ridgeDepth * (0.5f - (0.5f * MathF.Cos(ridges * a)))) : 1f;
                var radius = row.Radius * flute;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var normal = VectorMath.Normalized((dir * dh) - (Vector3.UnitY * dr));
                if (normal == Vector3.Zero)
                {
                    normal = dh >= 0f ? dir : -dir;
                }

                if (dh < 0f)
                {
                    normal = -normal;
                }

                b.AddVertex(offset + (dir * radius) + (Vector3.UnitY * row.Height), normal, new Vector2(s / (float)segments, r / (float)Math.Max(1, rows.Count - 1)));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = start + (r * stride) + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                var a = 2f * MathF.PI * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));

                // A flat ring (two rows at one height) faces along the axis instead.
                if (MathF.Abs(rows[r + 1].Height - rows[r].Height) < 1e-5f)
                {
                    outward = Vector3.UnitY * (rows[r + 1].Radius < rows[r].Radius ? 1f : -1f);
                }

                b.AddTriangle(i0, i1, i3, outward);
                b.AddTriangle(i0, i3, i2, outward);
            }
        }
    }

    /// <summary>A smooth sphere of one colour.</summary>
    public static void Sphere(MeshBuilder b, Vector3 centre, float radius, Color color, int segments = 14, int rings = 10)
    {
        var start = b.VertexCount;
        b.VertexColor = color;
        for (var r = 0; r <= rings; r++)
        {
            var lat = (MathF.PI * r / rings) - (MathF.PI / 2f);
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.AddVertex(centre + (n * radius), n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        SphereTriangles(b, start, segments, rings);
    }

    /// <summary>
    /// The triangles of a sphere-like grid of (rings + 1) × (segments + 1) vertices added from
    /// <paramref name="start"/>, latitude by latitude from the bottom, wound outward; the poles get one
    /// triangle per cell.
    /// </summary>
    public static void SphereTriangles(MeshBuilder b, int start, int segments, int rings)
    {
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = start + (r * stride) + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                var lat = (MathF.PI * (r + 0.5f) / rings) - (MathF.PI / 2f);
                var lon = 2f * MathF.PI * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                if (r > 0)
                {
                    b.AddTriangle(i0, i1, i3, outward);
                }

                if (r < rings - 1)
                {
                    b.AddTriangle(i0, i3, i2, outward);
                }
            }
        }
    }

    /// <summary>A thin stalk of beads from <paramref name="from"/> arching to <paramref name="to"/> (a cherry's stem).</summary>
    public static void Stalk(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int steps = 6)
    {
        var bend = new Vector3(0f, Vector3.Distance(from, to) * 0.35f, 0f);
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            Sphere(b, Vector3.Lerp(from, to, t) + (bend * 4f * t * (1f - t)), radius, color, 6, 4);
        }
    }
}
