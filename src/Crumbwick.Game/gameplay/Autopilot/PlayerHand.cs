namespace Crumbwick.Game.Autopilot;

/// <summary>
/// A person's hand on the pointer, for the autopilot's player style. Where the careful run puts the
/// nozzle on the planned point every frame, the hand chases that point like a loosely held spring: it
/// trails behind it (a reaction lag of about <see cref="LAG"/> seconds), swings past it where the
/// outline turns (it settles with <see cref="DAMPING"/> of critical damping, so a sudden turn overshoots
/// by about a sixth), and trembles (smoothed noise of <see cref="TREMOR"/> world units). Each stroke goes
/// a little faster or slower than planned and starts a little off the outline's start. Everything comes
/// from one seeded generator, so a seed plays the same every time.
/// </summary>
public sealed class PlayerHand
{
    /// <summary>Seconds the hand trails a point moving at a steady speed (2 ζ / ω of the spring).</summary>
    public const float LAG = 0.09f;

    /// <summary>Share of critical damping: below 1 the hand overshoots a turn before settling.</summary>
    public const float DAMPING = 0.5f;

    /// <summary>Typical size of the tremor, world units (about a fifth of a thin tube's width).</summary>
    public const float TREMOR = 0.06f;

    /// <summary>Seconds over which the tremor changes.</summary>
    public const float TREMOR_TIME = 0.15f;

    /// <summary>Typical size of the slow drift off the line a hand cannot see it makes, world units.</summary>
    public const float WANDER = 0.25f;

    /// <summary>Seconds over which the drift changes.</summary>
    public const float WANDER_TIME = 0.7f;

    /// <summary>A hand slows for a corner, but never below this speed (world units per second), unlike the careful plan.</summary>
    public const float CORNER_SPEED = 2.5f;

    /// <summary>Typical distance between where a stroke starts and the outline's start, world units.</summary>
    public const float START_MISS = 0.12f;

    /// <summary>How much a stroke's pace differs from the plan, as a share either way (uniform).</summary>
    public const float PACE_SPREAD = 0.15f;

    private readonly Random m_random;
    private Vector2 m_position;
    private Vector2 m_velocity;
    private Vector2 m_tremor;
    private Vector2 m_wander;

    public PlayerHand(int seed) => m_random = new Random(seed);

    /// <summary>This stroke's pace: the planned speed times it.</summary>
    public float Pace { get; private set; } = 1f;

    /// <summary>A new stroke from <paramref name="start"/>: the hand at rest there, a new pace.</summary>
    public void Begin(Vector2 start)
    {
        m_position = start;
        m_velocity = Vector2.Zero;
        m_wander = Vector2.Zero;
        Pace = 1f + (PACE_SPREAD * ((2f * (float)m_random.NextDouble()) - 1f));
    }

    /// <summary>Where the hand aims at a stroke's start: the start, missed by a little.</summary>
    public Vector2 Miss(Vector2 start) => start + (Gaussian2() * START_MISS);

    /// <summary>One frame of <paramref name="dt"/> seconds chasing <paramref name="planned"/>; gives the point the hand puts the nozzle at.</summary>
    public Vector2 Follow(Vector2 planned, float dt)
    {
        if (dt <= 0f)
        {
            return m_position + m_tremor + m_wander;
        }

        // ζ and the lag fix the spring's stiffness: ω = 2 ζ / lag.
        var omega = 2f * DAMPING / LAG;
        var pull = ((planned - m_position) * (omega * omega)) - (m_velocity * (2f * DAMPING * omega));
        m_velocity += pull * dt;
        m_position += m_velocity * dt;

        // Smoothed noise: each frame pulled back towards zero and nudged, settling at the tremor's size.
        m_tremor = Drift(m_tremor, TREMOR, TREMOR_TIME, dt);
        m_wander = Drift(m_wander, WANDER, WANDER_TIME, dt);
        return m_position + m_tremor + m_wander;
    }

    /// <summary>Smoothed noise: pulled back towards zero over <paramref name="time"/> and nudged, so that it settles at <paramref name="size"/>.</summary>
    private Vector2 Drift(Vector2 value, float size, float time, float dt)
    {
        var keep = MathF.Exp(-dt / time);
        return (value * keep) + (Gaussian2() * (size * MathF.Sqrt(1f - (keep * keep))));
    }

    private Vector2 Gaussian2()
    {
        // Box–Muller: two independent standard normal numbers.
        var u = 1.0 - m_random.NextDouble();
        var v = m_random.NextDouble();
        var r = Math.Sqrt(-2.0 * Math.Log(u));
        return new Vector2((float)(r * Math.Cos(2.0 * Math.PI * v)), (float)(r * Math.Sin(2.0 * Math.PI * v)));
    }
}
