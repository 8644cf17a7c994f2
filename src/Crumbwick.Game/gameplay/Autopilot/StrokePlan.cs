using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Autopilot;

/// <summary>
/// One stroke the autopilot pipes: a polyline on the tray and a speed for every point of it, kept
/// within the nozzle's limits. Straight runs go at the cruise speed; the speed drops where the line
/// turns, so that the change of velocity from one frame to the next stays well inside the nozzle's
/// acceleration; the stroke starts from rest and brakes before each corner.
/// </summary>
public sealed class StrokePlan
{
    /// <summary>Share of the nozzle's acceleration the plan uses (the rest is room for corrections).</summary>
    public const float ACCELERATION_SHARE = 0.4f;

    /// <summary>The slowest speed planned anywhere (before scaling), so that a stroke always moves on.</summary>
    public const float MIN_SPEED = 0.3f;

    /// <summary>How far a closed outline is piped past its start, so that the seam is covered twice.</summary>
    public const float CLOSED_OVERLAP = 0.25f;

    /// <summary>Largest distance between the planned points.</summary>
    public const float PLAN_STEP = 0.1f;

    private readonly float[] m_speeds;
    private readonly float m_minSpeed;

    private StrokePlan(Polyline line, float[] speeds, float minSpeed)
    {
        Line = line;
        m_speeds = speeds;
        m_minSpeed = minSpeed;
    }

    public Polyline Line { get; }

    /// <summary>Seconds the stroke takes at its planned speeds.</summary>
    public float Duration
    {
        get
        {
            var t = 0f;
            for (var i = 0; i + 1 < Line.Points.Count; i++)
            {
                var ds = Line.LengthAt(i + 1) - Line.LengthAt(i);
                t += ds / MathF.Max(m_minSpeed, 0.5f * (m_speeds[i] + m_speeds[i + 1]));
            }

            return t;
        }
    }

    /// <summary>The planned speed at arc length <paramref name="s"/>.</summary>
    public float SpeedAt(float s)
    {
        var points = Line.Points.Count;
        if (s <= 0f)
        {
            return MathF.Max(m_minSpeed, m_speeds[0]);
        }

        for (var i = 0; i + 1 < points; i++)
        {
            var b = Line.LengthAt(i + 1);
            if (s <= b)
            {
                var a = Line.LengthAt(i);
                var t = b > a ? (s - a) / (b - a) : 0f;
                return MathF.Max(m_minSpeed, m_speeds[i] + ((m_speeds[i + 1] - m_speeds[i]) * t));
            }
        }

        return MathF.Max(m_minSpeed, m_speeds[^1]);
    }

    /// <summary>
    /// Plans an outline at <paramref name="cruise"/> speed for a nozzle of the given acceleration limit
    /// (units/s²) running at <paramref name="frameTime"/> seconds a frame. A closed outline is extended
    /// past its start by <see cref="CLOSED_OVERLAP"/>.
    /// </summary>
    public static StrokePlan For(Polyline outline, float cruise, float maxAcceleration, float frameTime)
    {
        // Speeds are planned per point, so long straight runs are split up to speed up and brake along them.
        var line = (outline.Closed ? Extend(outline) : outline).Subdivided(PLAN_STEP);
        var count = line.Points.Count;
        var accel = maxAcceleration * ACCELERATION_SHARE;
        var speeds = new float[count];
        for (var i = 0; i < count; i++)
        {
            // A turn of θ at speed v changes the velocity by 2 v sin(θ/2) within about one frame.
            var turn = line.TurnAt(i) * (MathF.PI / 180f);
            var half = MathF.Sin(turn * 0.5f);
            var cornerLimit = half > 1e-4f ? accel * frameTime / (2f * half) : float.MaxValue;
            speeds[i] = MathF.Min(cruise, cornerLimit);
        }

        // From rest at the start, easing to a slow finish; no faster than braking and speeding up allow.
        speeds[0] = 0f;
        speeds[^1] = MathF.Min(speeds[^1], 1f);
        for (var i = 1; i < count; i++)
        {
            var ds = line.LengthAt(i) - line.LengthAt(i - 1);
            speeds[i] = MathF.Min(speeds[i], MathF.Sqrt((speeds[i - 1] * speeds[i - 1]) + (2f * accel * ds)));
        }

        for (var i = count - 2; i >= 0; i--)
        {
            var ds = line.LengthAt(i + 1) - line.LengthAt(i);
            speeds[i] = MathF.Min(speeds[i], MathF.Sqrt((speeds[i + 1] * speeds[i + 1]) + (2f * accel * ds)));
        }

        return new StrokePlan(line, speeds, MIN_SPEED);
    }

    /// <summary>The same stroke with every speed scaled (slower to fill a minimum drawing time).</summary>
    public StrokePlan Scaled(float factor) => new(Line, m_speeds.Select(v => v * factor).ToArray(), m_minSpeed * factor);

    private static Polyline Extend(Polyline closed)
    {
        var points = closed.Points.ToList();
        var extra = MathF.Min(CLOSED_OVERLAP, closed.Length * 0.5f);
        var s = 0f;
        for (var i = 1; i < closed.Points.Count && s < extra; i++)
        {
            s = closed.LengthAt(i);
            points.Add(s <= extra ? closed.Points[i] : closed.PointAt(extra));
        }

        return new Polyline(points, closed: false);
    }
}
