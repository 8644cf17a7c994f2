namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// What an outline segment will become, worked out from its numbers alone, before anything is traced:
/// where it ends, how far from the tray centre it reaches, and how many points flattening it makes.
/// A level file is checked with these first, so an arc about a far-away centre or a huge Bezier is
/// refused at once instead of being traced point by point.
/// </summary>
public static class SegmentBounds
{
    /// <summary>Where <paramref name="segment"/>, starting at <paramref name="current"/>, ends.</summary>
    public static Vector2 End(Vector2 current, PathSegment segment) => segment switch
    {
        LineSegment line => line.End,
        BezierSegment bezier => bezier.End,
        ArcSegment arc => ArcEnd(current, arc),
        _ => current,
    };

    /// <summary>
    /// Points flattening adds for the segment (see <see cref="PathGeometry.Flatten"/>), as a double so a
    /// huge segment gives a huge number instead of an overflow.
    /// </summary>
    public static double PointCount(Vector2 current, PathSegment segment) => segment switch
    {
        LineSegment => 1,
        ArcSegment arc => PathGeometry.ArcSteps(Vector2.Distance(current, arc.Centre), arc.Degrees),
        BezierSegment bezier => PathGeometry.BezierSteps(current, bezier),
        _ => 0,
    };

    /// <summary>Whether a segment stays within a distance of the tray centre.</summary>
    public enum Reach
    {
        Inside,
        Outside,

        /// <summary>A Bezier piece with a control point beyond the limit whose curve may still stay inside: trace it to know.</summary>
        Unsure,
    }

    /// <summary>
    /// Whether the segment stays within <paramref name="limit"/> of the tray centre, decided from its
    /// numbers: exactly for lines and arcs, with <paramref name="farthest"/> the farthest distance. A
    /// Bezier piece is inside when all its points are (the curve stays in their hull), and outside when
    /// one of its ends or of the points where it turns back in x or in z is beyond the limit (those lie
    /// on the curve; <paramref name="farthest"/> is the farthest of them); else it is unsure.
    /// </summary>
    public static Reach Within(Vector2 current, PathSegment segment, float limit, out float farthest)
    {
        switch (segment)
        {
            case LineSegment line:
                farthest = MathF.Max(current.Length(), line.End.Length());
                return farthest <= limit ? Reach.Inside : Reach.Outside;
            case ArcSegment arc:
                farthest = ArcFarthest(current, arc);
                return farthest <= limit ? Reach.Inside : Reach.Outside;
            case BezierSegment bezier:
            {
                farthest = BezierOnCurveFarthest(current, bezier);
                if (farthest > limit)
                {
                    return Reach.Outside;
                }

                var hull = MathF.Max(current.Length(), bezier.End.Length());
                foreach (var c in bezier.Controls)
                {
                    hull = MathF.Max(hull, c.Length());
                }

                return hull <= limit ? Reach.Inside : Reach.Unsure;
            }

            default:
                farthest = current.Length();
                return farthest <= limit ? Reach.Inside : Reach.Outside;
        }
    }

    private static Vector2 ArcEnd(Vector2 current, ArcSegment arc)
    {
        var offset = current - arc.Centre;
        var a = MathF.Atan2(offset.Y, offset.X) + (arc.Degrees * MathF.PI / 180f);
        return arc.Centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * offset.Length());
    }

    /// <summary>
    /// The distance from the centre along the circle grows with the angle towards the direction of the
    /// arc's centre seen from the tray centre: the farthest point of the whole circle lies there. If the
    /// sweep passes it the arc reaches |centre| + radius, else its farther end.
    /// </summary>
    private static float ArcFarthest(Vector2 current, ArcSegment arc)
    {
        double cx = arc.Centre.X, cy = arc.Centre.Y;
        double ox = current.X - cx, oy = current.Y - cy;
        var radius = Math.Sqrt((ox * ox) + (oy * oy));
        var centreDistance = Math.Sqrt((cx * cx) + (cy * cy));
        var sweep = arc.Degrees * Math.PI / 180.0;
        var start = Math.Atan2(oy, ox);
        var end = start + sweep;
        var ends = Math.Max(Distance(cx + (radius * Math.Cos(start)), cy + (radius * Math.Sin(start))), Distance(cx + (radius * Math.Cos(end)), cy + (radius * Math.Sin(end))));
        if (centreDistance < 1e-9)
        {
            return (float)radius;
        }

        var towards = Math.Atan2(cy, cx);
        var reach = sweep >= 0 ? PositiveAngle(towards - start) : PositiveAngle(start - towards);
        return (float)(Math.Abs(sweep) >= 2 * Math.PI || reach <= Math.Abs(sweep) ? centreDistance + radius : ends);
    }

    /// <summary>The farthest of the ends and of the points where x or z of the curve has an extreme.</summary>
    private static float BezierOnCurveFarthest(Vector2 p0, BezierSegment bezier)
    {
        var best = MathF.Max(p0.Length(), bezier.End.Length());
        foreach (var t in AxisExtremes(p0, bezier))
        {
            var p = bezier.Controls.Count == 1
                ? PathGeometry.Quadratic(p0, bezier.Controls[0], bezier.End, t)
                : PathGeometry.Cubic(p0, bezier.Controls[0], bezier.Controls[1], bezier.End, t);
            best = MathF.Max(best, p.Length());
        }

        return best;
    }

    /// <summary>Parameters in (0, 1) where the derivative of x or of z is zero.</summary>
    private static IEnumerable<float> AxisExtremes(Vector2 p0, BezierSegment bezier)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            double P(Vector2 v) => axis == 0 ? v.X : v.Y;
            if (bezier.Controls.Count == 1)
            {
                // B'(t) = 2[(p1 − p0) + t(p0 − 2p1 + p2)]
                double a = P(p0) - (2 * P(bezier.Controls[0])) + P(bezier.End), b = P(bezier.Controls[0]) - P(p0);
                if (Math.Abs(a) > 1e-12)
                {
                    var t = -b / a;
                    if (t > 0 && t < 1)
                    {
                        yield return (float)t;
                    }
                }

                continue;
            }

            // B'(t)/3 = a t² + b t + c with a = −p0 + 3p1 − 3p2 + p3, b = 2(p0 − 2p1 + p2), c = p1 − p0.
            double q0 = P(p0), q1 = P(bezier.Controls[0]), q2 = P(bezier.Controls[1]), q3 = P(bezier.End);
            double qa = -q0 + (3 * q1) - (3 * q2) + q3, qb = 2 * (q0 - (2 * q1) + q2), qc = q1 - q0;
            foreach (var t in QuadraticRoots(qa, qb, qc))
            {
                if (t > 0 && t < 1)
                {
                    yield return (float)t;
                }
            }
        }
    }

    private static IEnumerable<double> QuadraticRoots(double a, double b, double c)
    {
        if (Math.Abs(a) < 1e-12)
        {
            if (Math.Abs(b) > 1e-12)
            {
                yield return -c / b;
            }

            yield break;
        }

        var d = (b * b) - (4 * a * c);
        if (d < 0)
        {
            yield break;
        }

        var s = Math.Sqrt(d);
        yield return (-b + s) / (2 * a);
        yield return (-b - s) / (2 * a);
    }

    private static double PositiveAngle(double a)
    {
        var r = a % (2 * Math.PI);
        return r < 0 ? r + (2 * Math.PI) : r;
    }

    private static double Distance(double x, double y) => Math.Sqrt((x * x) + (y * y));
}
