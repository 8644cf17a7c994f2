/// <summary>
/// Moves one value to a target in the shortest time with a fixed acceleration: it accelerates, then
/// brakes with the same magnitude, and ends at rest near the target, starting from whatever velocity it
/// has (a move planned while moving fast towards a target too close to stop at brakes past it and comes
/// back). The value is not snapped onto the target at the end.
/// </summary>
public class VTInterpolator
{
    private float m_position;
    private float m_velocity;
    private float m_acceleration = 850f;
    private float m_currentAcceleration;
    private float m_time;
    private float m_reverseAccelerationTime;
    private float m_totalMoveTime;
    private float m_originalPosition;
    private float m_destination;
    private bool m_reversed;
    private bool m_moving;

    public float Position => m_position;

    public float Velocity => m_velocity;

    public bool IsMoving => m_moving;

    public float Destination => m_destination;

    /// <summary>The value when the current move began.</summary>
    public float OriginalPosition => m_originalPosition;

    /// <summary>Time into the move at which the acceleration flips sign.</summary>
    public float ReverseAccelerationTime => m_reverseAccelerationTime;

    /// <summary>Time into the move at which it ends.</summary>
    public float TotalMoveTime => m_totalMoveTime;

    public void Init(float value)
    {
        m_position = value;
        m_velocity = 0f;
        m_moving = false;
    }

    /// <summary>Magnitude of the acceleration used by the next <see cref="MoveTo"/>.</summary>
    public void SetAcceleration(float acceleration) => m_acceleration = acceleration;

    /// <summary>
    /// Plans a move to <paramref name="destination"/>: one phase accelerating towards it and one braking
    /// phase of equal magnitude, from the current value and velocity, ending at rest there. Without a
    /// usable acceleration (zero or not a number) no move can be planned and the value stays.
    /// </summary>
    public void MoveTo(float destination)
    {
        var magnitude = MathF.Abs(m_acceleration);
        if (!(magnitude > 0f) || !float.IsFinite(magnitude))
        {
            m_moving = false;
            return;
        }

        m_destination = destination;
        m_time = 0f;
        m_reversed = false;
        m_moving = true;
        m_originalPosition = m_position;

        var p = m_position;
        var v = m_velocity;
        var stopTime = MathF.Abs(v / magnitude);
        var stopDistance = stopTime * v * 0.5f;
        var a = destination - p < stopDistance ? -magnitude : magnitude;
        m_currentAcceleration = a;
        var remaining = destination - p - stopDistance;

        if (v * a >= 0f)
        {
            // At rest or already moving the way the acceleration pushes.
            var s = MathF.Sqrt((v * v) + (remaining * a));
            var t1 = (s - v) / a;
            if (!(t1 > 0f))
            {
                t1 = (-v - s) / a;
            }

            m_reverseAccelerationTime = t1;
            m_totalMoveTime = stopTime + (2f * t1);
        }
        else
        {
            // Moving against the acceleration: it first brakes to a stop, then runs the rest.
            var s = MathF.Sqrt(remaining * a);
            var t1 = s / a;
            if (!(t1 > 0f))
            {
                t1 = -s / a;
            }

            m_reverseAccelerationTime = stopTime + t1;
            m_totalMoveTime = stopTime + (2f * t1);
        }
    }

    /// <summary>Advances the move by <paramref name="deltaTime"/> seconds and returns the value.</summary>
    public float Update(float deltaTime)
    {
        if (!m_moving)
        {
            return m_position;
        }

        m_position += m_velocity * deltaTime;
        m_velocity += m_currentAcceleration * deltaTime;
        m_time += deltaTime;
        if (!m_reversed && m_time > m_reverseAccelerationTime)
        {
            m_currentAcceleration = -m_currentAcceleration;
            m_reversed = true;
        }
        else if (m_time > m_totalMoveTime)
        {
            m_velocity = 0f;
            m_moving = false;
        }

        return m_position;
    }
}
