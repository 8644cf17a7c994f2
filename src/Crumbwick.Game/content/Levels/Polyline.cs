namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// An outline flattened into points on the tray (x, z as a 2D vector), with its arc length. A closed
/// polyline ends where it starts (the last point repeats the first). Everything that follows an
/// outline — the faint template, the judging volumes, the picture, the autopilot — walks one of these.
/// </summary>
public sealed class Polyline
{
    private readonly Vector2[] m_points;
    private readonly float[] m_lengths;

    public Polyline(IReadOnlyList<Vector2> points, bool closed)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A polyline needs at least two points.", nameof(points));
        }

        var list = new List<Vector2> { points[0] };
        for (var i = 1; i < points.Count; i++)
        {
            if (Vector2.DistanceSquared(points[i], list[^1]) > 1e-10f)
            {
                list.Add(points[i]);
            }
        }

        if (closed && Vector2.DistanceSquared(list[0], list[^1]) > 1e-10f)
        {
            list.Add(list[0]);
        }
        else if (closed)
        {
            list[^1] = list[0];
        }

        m_points = list.ToArray();
        m_lengths = new float[m_points.Length];
        for (var i = 1; i < m_points.Length; i++)
        {
            m_lengths[i] = m_lengths[i - 1] + Vector2.Distance(m_points[i - 1], m_points[i]);
        }

        Closed = closed;
    }

    public bool Closed { get; }

    public IReadOnlyList<Vector2> Points => m_points;

    public float Length => m_lengths[^1];

    public Vector2 Start => m_points[0];

    public Vector2 End => m_points[^1];

    /// <summary>The point at arc length <paramref name="s"/>, clamped to the ends.</summary>
    public Vector2 PointAt(float s)
    {
        var i = SegmentAt(s);
        var a = m_points[i];
        var b = m_points[i + 1];
        var span = m_lengths[i + 1] - m_lengths[i];
        var t = span > 0f ? Math.Clamp((s - m_lengths[i]) / span, 0f, 1f) : 0f;
        return Vector2.Lerp(a, b, t);
    }

    /// <summary>The unit direction of travel at arc length <paramref name="s"/>.</summary>
    public Vector2 TangentAt(float s)
    {
        var i = SegmentAt(s);
        var d = m_points[i + 1] - m_points[i];
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    /// <summary>Arc lengths at (nearly) even spacing of at most <paramref name="spacing"/>, from start to end; both ends included on an open polyline, the end left out on a closed one (it is the start).</summary>
    public IReadOnlyList<float> EvenStations(float spacing)
    {
        var count = Math.Max(1, (int)MathF.Ceiling(Length / spacing));
        var step = Length / count;
        var result = new List<float>(count + 1);
        var last = Closed ? count - 1 : count;
        for (var i = 0; i <= last; i++)
        {
            result.Add(i * step);
        }

        return result;
    }

    /// <summary>Points at even spacing of at most <paramref name="spacing"/> (see <see cref="EvenStations"/>).</summary>
    public IReadOnlyList<Vector2> Resample(float spacing) => EvenStations(spacing).Select(PointAt).ToArray();

    /// <summary>The same line with long runs split into pieces of at most <paramref name="maxStep"/>; every corner is kept.</summary>
    public Polyline Subdivided(float maxStep)
    {
        var points = new List<Vector2> { m_points[0] };
        for (var i = 0; i + 1 < m_points.Length; i++)
        {
            var a = m_points[i];
            var b = m_points[i + 1];
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / maxStep));
            for (var k = 1; k <= pieces; k++)
            {
                points.Add(Vector2.Lerp(a, b, k / (float)pieces));
            }
        }

        return new Polyline(points, Closed);
    }

    /// <summary>Shortest distance from <paramref name="p"/> to the polyline.</summary>
    public float DistanceTo(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < m_points.Length; i++)
        {
            best = MathF.Min(best, SegmentDistanceSquared(p, m_points[i], m_points[i + 1]));
        }

        return MathF.Sqrt(best);
    }

    /// <summary>Turning angle in degrees at each inner point (0 on a straight run), for corner-aware pacing.</summary>
    public float TurnAt(int index)
    {
        if (index <= 0 || index >= m_points.Length - 1)
        {
            if (!Closed || m_points.Length < 3)
            {
                return 0f;
            }

            // The seam of a closed polyline: between the last run and the first.
            return Angle(m_points[^2], m_points[0], m_points[1]);
        }

        return Angle(m_points[index - 1], m_points[index], m_points[index + 1]);
    }

    /// <summary>Arc length of point <paramref name="index"/>.</summary>
    public float LengthAt(int index) => m_lengths[index];

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var w = p - a;
        var len = e.LengthSquared();
        var t = len > 0f ? Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f) : 0f;
        return (w - (e * t)).LengthSquared();
    }

    private static float Angle(Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = b - a;
        var d2 = c - b;
        if (d1.LengthSquared() == 0f || d2.LengthSquared() == 0f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(d1), Vector2.Normalize(d2)), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private int SegmentAt(float s)
    {
        if (s <= 0f)
        {
            return 0;
        }

        if (s >= Length)
        {
            return m_points.Length - 2;
        }

        var index = Array.BinarySearch(m_lengths, s);
        if (index < 0)
        {
            index = ~index - 1;
        }

        return Math.Clamp(index, 0, m_points.Length - 2);
    }
}

/// <summary>Turns outline definitions into polylines.</summary>
public static class PathGeometry
{
    /// <summary>Largest distance between neighbouring points of a flattened arc or Bezier piece.</summary>
    public const float FLATTEN_STEP = 0.1f;

    public static Polyline Flatten(PathDefinition path)
    {
        var points = new List<Vector2> { path.Start };
        var current = path.Start;
        foreach (var segment in path.Segments)
        {
            switch (segment)
            {
                case LineSegment line:
                    points.Add(line.End);
                    current = line.End;
                    break;
                case ArcSegment arc:
                {
                    var offset = current - arc.Centre;
                    var radius = offset.Length();
                    var start = MathF.Atan2(offset.Y, offset.X);
                    var sweep = arc.Degrees * (MathF.PI / 180f);
                    var steps = (int)Math.Min(ArcSteps(radius, arc.Degrees), MAX_SEGMENT_STEPS);
                    for (var i = 1; i <= steps; i++)
                    {
                        var a = start + (sweep * i / steps);
                        points.Add(arc.Centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
                    }

                    current = points[^1];
                    break;
                }

                case BezierSegment bezier:
                {
                    var p0 = current;
                    var controls = bezier.Controls;
                    var steps = (int)Math.Min(BezierSteps(p0, bezier), MAX_SEGMENT_STEPS);
                    for (var i = 1; i <= steps; i++)
                    {
                        var t = i / (float)steps;
                        points.Add(controls.Count == 1
                            ? Quadratic(p0, controls[0], bezier.End, t)
                            : Cubic(p0, controls[0], controls[1], bezier.End, t));
                    }

                    current = bezier.End;
                    points[^1] = current;
                    break;
                }
            }
        }

        return new Polyline(points, path.Closed);
    }

    /// <summary>
    /// Most points one arc or Bezier piece is flattened into, whatever its numbers (level files are
    /// refused long before this; it only keeps a caller that skips the checks from tracing for ever).
    /// </summary>
    public const int MAX_SEGMENT_STEPS = 1_000_000;

    /// <summary>Steps an arc of this radius and sweep is flattened into: at most <see cref="FLATTEN_STEP"/> apart, at least 2.</summary>
    public static double ArcSteps(float radius, float degrees)
    {
        var steps = MathF.Ceiling(MathF.Abs(degrees * (MathF.PI / 180f)) * radius / FLATTEN_STEP);
        return float.IsFinite(steps) ? Math.Max(2.0, steps) : double.PositiveInfinity;
    }

    /// <summary>Steps a Bezier piece is flattened into: its control polygon's length at <see cref="FLATTEN_STEP"/>, at least 4.</summary>
    public static double BezierSteps(Vector2 p0, BezierSegment bezier)
    {
        var controls = bezier.Controls;
        var rough = Vector2.Distance(p0, controls[0]) + Vector2.Distance(controls[^1], bezier.End);
        for (var i = 0; i + 1 < controls.Count; i++)
        {
            rough += Vector2.Distance(controls[i], controls[i + 1]);
        }

        var steps = MathF.Ceiling(rough / FLATTEN_STEP);
        return float.IsFinite(steps) ? Math.Max(4.0, steps) : double.PositiveInfinity;
    }

    public static Vector2 Quadratic(Vector2 p0, Vector2 p1, Vector2 p2, float t) => QZGameplay.Bezier.Quadratic(p0, p1, p2, t);

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t) => QZGameplay.Bezier.Cubic(p0, p1, p2, p3, t);
}
