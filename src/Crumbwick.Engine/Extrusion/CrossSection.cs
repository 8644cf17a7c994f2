using System.Numerics;

namespace Crumbwick.Engine.Extrusion;

/// <summary>
/// The 2D outline a <see cref="ShapeExtruder"/> sweeps along a spline: a closed polygon around the
/// origin, x to the right of the tube and y up, seen looking along the tube. The outline must be
/// star-shaped around the origin (every corner visible from it) so that the end caps can be fanned
/// from the centre; circles and piping-tip stars are.
/// <para>
/// <see cref="Hardness"/> chooses the shading across the outline: 0 gives one smooth normal per corner
/// (a round tube), 1 gives every edge its own flat normal (sharp ridges); in between, each edge keeps its
/// own vertices with normals leaning towards the edge's face, which reads as soft ridges.
/// </para>
/// </summary>
public sealed class CrossSection
{
    private readonly Vector2[] _corners;
    private readonly RingVertex[] _ringVertices;
    private readonly (int A, int B)[] _edges;

    /// <param name="corners">The outline's corners in order (either direction; at least three, none at the origin).</param>
    /// <param name="hardness">0 smooth … 1 faceted (clamped).</param>
    /// <param name="shades">Optional brightness per corner (0…1, 1 by default), written as vertex colour: darker grooves read as ridges under any light.</param>
    public CrossSection(IReadOnlyList<Vector2> corners, float hardness = 0f, IReadOnlyList<float>? shades = null)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 3)
        {
            throw new ArgumentException("A cross-section needs at least three corners.", nameof(corners));
        }

        if (shades != null && shades.Count != corners.Count)
        {
            throw new ArgumentException("A cross-section needs one shade per corner.", nameof(shades));
        }

        var points = new Vector2[corners.Count];
        var shade = new float[corners.Count];
        for (var i = 0; i < points.Length; i++)
        {
            shade[i] = shades == null ? 1f : Math.Clamp(float.IsFinite(shades[i]) ? shades[i] : 1f, 0f, 1f);
            var c = corners[i];
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || c.LengthSquared() < 1e-12f)
            {
                throw new ArgumentException($"Corner {i} ({c}) is not a finite point away from the centre.", nameof(corners));
            }

            points[i] = c;
        }

        // Counter-clockwise in (x, y): together with the tube's frame this winds the faces outward.
        if (SignedArea(points) < 0f)
        {
            Array.Reverse(points);
            Array.Reverse(shade);
        }

        IsShaded = shade.Any(v => v < 1f);

        _corners = points;
        Hardness = Math.Clamp(float.IsFinite(hardness) ? hardness : 0f, 0f, 1f);
        Radius = 0f;
        Perimeter = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            Radius = MathF.Max(Radius, points[i].Length());
            Perimeter += Vector2.Distance(points[i], points[(i + 1) % points.Length]);
        }

        (_ringVertices, _edges) = BuildRing(points, shade, Hardness);
        IsPointSymmetric = CheckPointSymmetric(points);
    }

    /// <summary>Some corners are shaded darker (the tube then carries vertex colours).</summary>
    public bool IsShaded { get; }

    /// <summary>The outline looks the same turned half round (circles and stars with an even number of ridges).</summary>
    public bool IsPointSymmetric { get; }

    /// <summary>The outline's corners, counter-clockwise.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    public float Hardness { get; }

    /// <summary>Distance of the farthest corner from the centre.</summary>
    public float Radius { get; }

    /// <summary>Length of the outline (the texture's v runs one unit per perimeter along the tube).</summary>
    public float Perimeter { get; }

    /// <summary>The vertices one ring of the tube has, in order: outline position, outward normal and u.</summary>
    internal ReadOnlySpan<RingVertex> RingVertices => _ringVertices;

    /// <summary>The ring's edges (pairs of ring vertices) that become quads between two rings, counter-clockwise.</summary>
    internal ReadOnlySpan<(int A, int B)> Edges => _edges;

    /// <summary>A circle of <paramref name="segments"/> corners.</summary>
    public static CrossSection Circle(float radius = 1f, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var corners = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = (MathF.PI / 2f) + (2f * MathF.PI * i / segments);
            corners[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return new CrossSection(corners, 0f);
    }

    /// <summary>
    /// The outline of an open star piping tip: <paramref name="ridges"/> rounded ridges reaching
    /// <paramref name="outerRadius"/> with grooves down to <paramref name="innerRadius"/> between them, each
    /// ridge drawn with <paramref name="pointsPerRidge"/> corners (2: tip and groove). A ridge points
    /// straight up, so a tube lying on the tray shows a crest along its top.
    /// </summary>
    /// <param name="grooveShade">Brightness at the bottom of a groove (1: no shading).</param>
    public static CrossSection StarTip(int ridges = 6, float outerRadius = 1f, float innerRadius = 0.8f, int pointsPerRidge = 2, float hardness = 0.55f, float grooveShade = 1f)
    {
        ridges = Math.Max(3, ridges);
        pointsPerRidge = Math.Max(2, pointsPerRidge);
        innerRadius = Math.Clamp(innerRadius, 0.05f * outerRadius, outerRadius);
        var count = ridges * pointsPerRidge;
        var corners = new Vector2[count];
        var shades = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Phase 0 at a crest, 0.5 at a groove; a raised cosine keeps the crests round.
            var phase = i / (float)pointsPerRidge;
            var crest = 0.5f + (0.5f * MathF.Cos(2f * MathF.PI * phase));
            var r = innerRadius + ((outerRadius - innerRadius) * crest);
            var a = (MathF.PI / 2f) + (2f * MathF.PI * i / count);
            corners[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            shades[i] = grooveShade + ((1f - grooveShade) * crest);
        }

        return new CrossSection(corners, hardness, shades);
    }

    private static bool CheckPointSymmetric(Vector2[] points)
    {
        if (points.Length % 2 != 0)
        {
            return false;
        }

        var half = points.Length / 2;
        var tolerance = 1e-4f * points.Max(p => p.Length());
        for (var i = 0; i < points.Length; i++)
        {
            if (Vector2.Distance(points[i], -points[(i + half) % points.Length]) > tolerance)
            {
                return false;
            }
        }

        return true;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area / 2f;
    }

    private static (RingVertex[] Vertices, (int, int)[] Edges) BuildRing(Vector2[] corners, float[] shade, float hardness)
    {
        var n = corners.Length;
        var edgeNormals = new Vector2[n];
        var u = new float[n + 1];
        var perimeter = 0f;
        for (var i = 0; i < n; i++)
        {
            var d = corners[(i + 1) % n] - corners[i];
            edgeNormals[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
            u[i] = perimeter;
            perimeter += d.Length();
        }

        u[n] = perimeter;
        for (var i = 0; i <= n; i++)
        {
            u[i] /= perimeter;
        }

        Vector2 SmoothNormal(int i)
        {
            var s = edgeNormals[(i + n - 1) % n] + edgeNormals[i];
            return s.LengthSquared() > 1e-12f ? Vector2.Normalize(s) : Vector2.Normalize(corners[i]);
        }

        if (hardness <= 0f)
        {
            // One vertex per corner plus a seam copy of the first, so u runs 0…1 without wrapping.
            var vertices = new RingVertex[n + 1];
            for (var i = 0; i <= n; i++)
            {
                var c = i % n;
                vertices[i] = new RingVertex(corners[c], SmoothNormal(c), u[i], shade[c]);
            }

            var edges = new (int, int)[n];
            for (var i = 0; i < n; i++)
            {
                edges[i] = (i, i + 1);
            }

            return (vertices, edges);
        }

        var split = new RingVertex[2 * n];
        var splitEdges = new (int, int)[n];
        for (var e = 0; e < n; e++)
        {
            var a = e;
            var b = (e + 1) % n;
            var na = Vector2.Normalize(Vector2.Lerp(SmoothNormal(a), edgeNormals[e], hardness));
            var nb = Vector2.Normalize(Vector2.Lerp(SmoothNormal(b), edgeNormals[e], hardness));
            split[2 * e] = new RingVertex(corners[a], na, u[e], shade[a]);
            split[(2 * e) + 1] = new RingVertex(corners[b], nb, u[e + 1], shade[b]);
            splitEdges[e] = (2 * e, (2 * e) + 1);
        }

        return (split, splitEdges);
    }
}

/// <summary>One vertex of a tube ring: outline position, outward normal (both 2D), the texture's u and the corner's brightness.</summary>
internal readonly record struct RingVertex(Vector2 Position, Vector2 Normal, float U, float Shade);
