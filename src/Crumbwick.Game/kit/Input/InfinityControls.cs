using Crumbwick.Engine.Rendering;

/// <summary>
/// A virtual joystick for a physics body: the drag from where the finger first touched sets a
/// direction in the ground plane (screen right is +x, screen up is +z), and every physics step pushes
/// the body that way with a continuous force. Optionally the object turns towards its movement.
/// </summary>
public sealed class InfinityControls : Behaviour
{
    public enum Direction
    {
        NON_INVERT = 1,
        INVERT = -1,
    }

    public float m_speed = 10f;
    public float m_rotationLerp = 0.5f;
    public Direction m_direction = Direction.NON_INVERT;
    public bool m_setLookAt;

    private Rigidbody? m_body;
    private Vector3 m_initialMousePress;
    private Vector3 m_directionVec;
    private Camera? m_camera;

    public Vector3 GetMoveDirecrtion() => m_directionVec;

    public float GetSpeed() => m_speed;

    protected override void Awake()
    {
        m_body = GetComponent<Rigidbody>();
        m_camera = Camera.Main;
    }

    /// <summary>Every frame: the direction from the first touch point to the finger, or zero when not touching.</summary>
    protected override void Update()
    {
        if (Input.PointerPressed)
        {
            m_initialMousePress = ViewportPosition();
        }

        if (Input.PointerHeld)
        {
            var v = VectorMath.Normalized(ViewportPosition() - m_initialMousePress);
            m_directionVec = new Vector3(v.X, 0f, v.Y);
        }
        else
        {
            m_directionVec = Vector3.Zero;
        }
    }

    /// <summary>Every physics step.</summary>
    protected override void FixedUpdate() => MoveInDirection(m_directionVec);

    /// <summary>Pushes the body along <paramref name="dir"/> for one physics step; a zero direction does nothing.</summary>
    public void MoveInDirection(Vector3 dir)
    {
        if (dir.LengthSquared() < VectorMath.EqualityEpsilonSquared)
        {
            return;
        }

        var sign = (float)(int)m_direction;
        m_body?.AddForce(dir * m_speed * sign * Time.FixedDeltaTime, ForceMode.Force);
        if (m_setLookAt)
        {
            // Only the heading in the ground plane is followed; the object never tips up or down.
            var look = dir * sign;
            look.Y = 0f;
            var target = Quat.LookRotation(look);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, m_rotationLerp);
        }
    }

    /// <summary>The pointer in viewport coordinates (0…1 across the screen).</summary>
    private Vector3 ViewportPosition()
    {
        var p = Input.PointerPosition;
        if (m_camera != null && !m_camera.IsDestroyed)
        {
            return m_camera.ScreenToViewportPoint(new Vector3(p, 0f)) with { Z = 0f };
        }

        var w = MathF.Max(1f, Screen.Width);
        var h = MathF.Max(1f, Screen.Height);
        return new Vector3(p.X / w, p.Y / h, 0f);
    }
}
