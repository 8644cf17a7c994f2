/*
 * Fits a freehand stroke with as few line, arc and Bezier segments as it can find by trying the
 * simplest shape first. Simplify thins the samples, closes the outline if asked, tries one full
 * circle and otherwise hands the whole range to Fit, which recurses on index ranges of the same
 * point list. Fit appends segments from left to right and carries the real end of the last one in
 * current, so each piece starts exactly where the previous one stopped.
 */
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// Turns a freehand stroke (the pointer's positions on the tray) into the segments of the level
/// format: straight runs where the stroke is straight, arcs where it follows a circle, cubic Bezier
/// pieces elsewhere, each within <see cref="TOLERANCE"/> of the stroke. A piece that fits none of them
/// is split at its worst point and both halves are fitted again.
/// </summary>
public static class StrokeSimplifier
{
    /// <summary>How far (world units) the fitted outline may stray from the stroke.</summary>
    public const float TOLERANCE = 0.12f;

    /// <summary>Stroke samples closer than this to the previous one are dropped.</summary>
    public const float MIN_SPACING = 0.05f;

    public static (Vector2 Start, List<PathSegment> Segments) Simplify(IReadOnlyList<Vector2> stroke, bool closed, float tolerance = TOLERANCE)
    {
        var points = Thin(stroke);
        if (closed && points.Count > 2)
        {
            // A closed outline ends exactly where it started.
            while (points.Count > 2 && Vector2.Distance(points[^1], points[0]) < MIN_SPACING * 2f)
            {
                // Samples within 0.1 of the start are removed, so that closing the outline doesn't
                // leave a tiny last piece with a random direction.
                points.RemoveAt(points.Count - 1);
            }

            points.Add(points[0]);
        }

        var segments = new List<PathSegment>();
        if (points.Count < 2)
        {
            // With fewer than two usable points there is nothing to fit: the segment list is empty
            // and the start is the lone point, or zero.
            return (points.Count == 1 ? points[0] : Vector2.Zero, segments);
        }

        // This has to come before Fit: a full turn starts and ends at the same point, and TryArc
        // cannot find a circle from that.
        if (closed && TryFullCircle(points, tolerance, out var circle))
        {
            segments.Add(circle);
            return (points[0], segments);
        }

        var current = points[0];
        Fit(points, 0, points.Count - 1, tolerance, segments, ref current, depth: 0);
        return (points[0], segments);
    }

    private static List<Vector2> Thin(IReadOnlyList<Vector2> stroke)
    {
        var points = new List<Vector2>();
        foreach (var p in stroke)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            // The distance is measured from the last point kept, not the last sample, so slow
            // movement still adds up: of x = 0, 0.03 and 0.06, the first and last stay.
            if (points.Count == 0 || Vector2.Distance(points[^1], p) >= MIN_SPACING)
            {
                points.Add(p);
            }
        }

        return points;
    }

    private static void Fit(List<Vector2> points, int i, int j, float tolerance, List<PathSegment> segments, ref Vector2 current, int depth)
    {
        var end = points[j];
        // Two neighbouring points have nothing between them to miss, so they always become a line.
        if (j - i < 2 || MaxDistanceToLine(points, i, j, current, end) <= tolerance)
        {
            segments.Add(new LineSegment(end));
            current = end;
            return;
        }

        if (TryArc(points, i, j, current, tolerance, out var arc))
        {
            segments.Add(arc);
            // An arc may end up to the tolerance away from points[j]; continuing from its true end
            // avoids a gap.
            current = EditorOutline.EndOf(arc, current);
            return;
        }

        var bezier = FitCubic(points, i, j, current);
        var (error, worst) = MaxDistance(points, i, j, Flatten(current, bezier));
        // The depth limit and the minimum of four steps accept the curve whatever its error, which
        // ends the recursion. Four steps are also what the clamp below needs, as its lower bound
        // would otherwise pass its upper one and throw.
        if (error <= tolerance || depth > 12 || j - i < 4)
        {
            segments.Add(bezier);
            current = bezier.End;
            return;
        }

        // Both halves keep at least two steps: in the range 0 to 10, a worst point of 1 splits at
        // 2.
        var split = Math.Clamp(worst, i + 2, j - 2);
        Fit(points, i, split, tolerance, segments, ref current, depth + 1);
        Fit(points, split, j, tolerance, segments, ref current, depth + 1);
    }

    private static float MaxDistanceToLine(List<Vector2> points, int i, int j, Vector2 a, Vector2 b)
    {
        var max = 0f;
        for (var k = i + 1; k < j; k++)
        {
            max = MathF.Max(max, MathF.Sqrt(Polyline.SegmentDistanceSquared(points[k], a, b)));
        }

        return max;
    }

    /// <summary>A closed stroke that stays within the tolerance of one circle becomes one full turn about it.</summary>
    private static bool TryFullCircle(List<Vector2> points, float tolerance, out ArcSegment arc)
    {
        arc = null!;
        var centre = Vector2.Zero;
        // The last point repeats the first and is left out, or it would pull the average towards
        // the start.
        for (var k = 0; k < points.Count - 1; k++)
        {
            centre += points[k];
        }

        centre /= points.Count - 1;
        var radius = Vector2.Distance(points[0], centre);
        if (radius < 0.3f || points.Any(p => MathF.Abs(Vector2.Distance(p, centre) - radius) > tolerance))
        {
            return false;
        }

        var sweep = Sweep(points, 0, points.Count - 1, centre);
        // About a centre inside a closed stroke the sum is near a multiple of 360, so this rejects
        // a stroke that goes round twice (720) or cancels itself out (0).
        if (MathF.Abs(MathF.Abs(sweep) - 360f) > 20f)
        {
            return false;
        }

        arc = new ArcSegment(centre, MathF.Sign(sweep) * 360f);
        return true;
    }

    /// <summary>The circle through the piece's two ends and middle, when every point of the piece lies on it.</summary>
    private static bool TryArc(List<Vector2> points, int i, int j, Vector2 start, float tolerance, out ArcSegment arc)
    {
        arc = null!;
        var mid = points[(i + j) / 2];
        var end = points[j];
        if (!Circumcentre(start, mid, end, out var centre))
        {
            return false;
        }

        var radius = Vector2.Distance(start, centre);
        // Very small circles and nearly flat ones are left to the Bezier fit.
        if (radius < 0.3f || radius > 12f)
        {
            return false;
        }

        for (var k = i; k <= j; k++)
        {
            if (MathF.Abs(Vector2.Distance(points[k], centre) - radius) > tolerance)
            {
                return false;
            }
        }

        var sweep = Sweep(points, i, j, centre);
        if (MathF.Abs(sweep) < 1f || MathF.Abs(sweep) > 720f)
        {
            return false;
        }

        arc = new ArcSegment(centre, sweep);
        // The sweep is measured from points[i], but the arc is drawn from start, which may lie
        // slightly off it, so the resulting end is checked too.
        return Vector2.Distance(EditorOutline.EndOf(arc, start), end) <= tolerance;
    }

    /// <summary>Signed degrees the points turn about <paramref name="centre"/>, summed step by step.</summary>
    private static float Sweep(List<Vector2> points, int i, int j, Vector2 centre)
    {
        var total = 0f;
        for (var k = i + 1; k <= j; k++)
        {
            var a = points[k - 1] - centre;
            var b = points[k] - centre;
            // Atan2 of cross and dot gives the signed turn of one step, within 180 degrees either
            // way. Summing keeps long arcs whole: (1,0), (0,1), (-1,0), (0,-1) about the origin
            // gives 270, not -90.
            total += MathF.Atan2((a.X * b.Y) - (a.Y * b.X), Vector2.Dot(a, b));
        }

        return total * 180f / MathF.PI;
    }

    private static bool Circumcentre(Vector2 a, Vector2 b, Vector2 c, out Vector2 centre)
    {
        // Four times the triangle's signed area, so near zero means the points are almost in line
        // and have no usable circle. For (0,0), (2,0), (0,2) it is 8 and the centre is (1,1).
        var d = 2f * ((a.X * (b.Y - c.Y)) + (b.X * (c.Y - a.Y)) + (c.X * (a.Y - b.Y)));
        centre = default;
        if (MathF.Abs(d) < 1e-4f)
        {
            return false;
        }

        var a2 = a.LengthSquared();
        var b2 = b.LengthSquared();
        var c2 = c.LengthSquared();
        centre = new Vector2(
            ((a2 * (b.Y - c.Y)) + (b2 * (c.Y - a.Y)) + (c2 * (a.Y - b.Y))) / d,
            ((a2 * (c.X - b.X)) + (b2 * (a.X - c.X)) + (c2 * (b.X - a.X))) / d);
        return true;
    }

    /// <summary>A least-squares cubic through the piece's ends with tangents taken from the stroke near them.</summary>
    private static BezierSegment FitCubic(List<Vector2> points, int i, int j, Vector2 p0)
    {
        var p3 = points[j];
        var t1 = Direction(points[Math.Min(i + 2, j)] - p0);
        // Points backwards from the end into the piece, so both handle lengths below are expected
        // to be positive.
        var t2 = Direction(points[Math.Max(j - 2, i)] - p3);

        // Chord-length parameters.
        var u = new float[j - i + 1];
        for (var k = i + 1; k <= j; k++)
        {
            u[k - i] = u[k - i - 1] + Vector2.Distance(points[k - 1], points[k]);
        }

        var length = u[^1];
        float c00 = 0f, c01 = 0f, c11 = 0f, x0 = 0f, x1 = 0f;
        for (var k = i; k <= j; k++)
        {
            // The share of the stroke's length covered so far: steps of 1, 1 and 2 give t = 0,
            // 0.25, 0.5 and 1.
            var t = length > 0f ? u[k - i] / length : 0f;
            var (b0, b1, b2, b3) = QZGameplay.Bezier.CubicWeights(t);
            var a1 = t1 * b1;
            var a2 = t2 * b2;
            c00 += Vector2.Dot(a1, a1);
            c01 += Vector2.Dot(a1, a2);
            c11 += Vector2.Dot(a2, a2);
            // What remains of the point once a curve with both controls on its ends is taken away;
            // the two handles have to account for it.
            var rest = points[k] - (p0 * (b0 + b1)) - (p3 * (b2 + b3));
            x0 += Vector2.Dot(a1, rest);
            x1 += Vector2.Dot(a2, rest);
        }

        var det = (c00 * c11) - (c01 * c01);
        var chord = Vector2.Distance(p0, p3);
        // Cramer's rule for the two handle lengths. A determinant near zero yields 0, which the
        // test below turns into the fallback.
        var alpha1 = MathF.Abs(det) > 1e-9f ? ((x0 * c11) - (x1 * c01)) / det : 0f;
        var alpha2 = MathF.Abs(det) > 1e-9f ? ((c00 * x1) - (c01 * x0)) / det : 0f;
        var fallback = MathF.Max(chord, length * 0.5f) / 3f;
        // Handles that are negative, tiny or longer than the piece would make loops or kinks. The
        // negated comparisons also catch NaN. The fallback for chord 3 and length 4 is 1.
        if (!(alpha1 > chord * 0.01f) || !(alpha2 > chord * 0.01f) || alpha1 > length || alpha2 > length)
        {
            alpha1 = alpha2 = fallback;
        }

        return new BezierSegment(new[] { p0 + (t1 * alpha1), p3 + (t2 * alpha2) }, p3);
    }

    /// <summary>
    /// A near-zero vector gives zero rather than the NaN of normalizing it; that control point then
    /// sits on its end.
    /// </summary>
    private static Vector2 Direction(Vector2 v) => v.LengthSquared() > 1e-10f ? Vector2.Normalize(v) : Vector2.Zero;

    private static Polyline Flatten(Vector2 start, PathSegment segment) =>
        PathGeometry.Flatten(new PathDefinition { Name = "piece", Start = start, Segments = new[] { segment } });

    private static (float Error, int Worst) MaxDistance(List<Vector2> points, int i, int j, Polyline curve)
    {
        var max = 0f;
        // The middle is the split point when no distance exceeds zero.
        var worst = (i + j) / 2;
        for (var k = i + 1; k < j; k++)
        {
            var d = curve.DistanceTo(points[k]);
            if (d > max)
            {
                max = d;
                worst = k;
            }
        }

        return (max, worst);
    }
}
