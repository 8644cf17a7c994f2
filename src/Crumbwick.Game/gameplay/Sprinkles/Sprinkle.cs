/// <summary>
/// One scattered piece, a sprinkle or a cherry. When it starts it finds the surface straight below its
/// spawn point (dough or tray; nothing below means height 0), then falls under gravity with air drag
/// and stays at that height. The resting height is fixed at the spawn: dough piped under it later does
/// not lift it.
/// </summary>
public sealed class Sprinkle : Behaviour
{
    public float m_gravity = 60f;
    public float m_airResistance = 3f;
    public bool m_isACherry;

    private Vector3 m_groundPos;
    private Vector3 m_velocity;

    /// <summary>The resting point found when the piece started.</summary>
    public Vector3 RestingPoint => m_groundPos;

    /// <summary>Fall speed; positive is downward.</summary>
    public float FallSpeed => m_velocity.Y;

    public bool IsACherry() => m_isACherry;

    /// <summary>
    /// The point straight below the piece on the first surface, ignoring the judging volumes and
    /// anything on "Ignore Raycast"; the origin when nothing is below.
    /// </summary>
    public Vector3 GroundPos()
    {
        return Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, GameLayers.SurfaceMask()) ? hit.Point : Vector3.Zero;
    }

    protected override void Start()
    {
        m_groundPos = GroundPos();
        m_velocity = Vector3.Zero;
    }

    /// <summary>Every frame, a semi-implicit Euler step of the fall, clamped at the resting height.</summary>
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        m_velocity.Y += dt * (m_gravity - (m_airResistance * m_velocity.Y));
        var p = Transform.Position - (m_velocity * dt);
        p.Y = MathF.Max(p.Y, m_groundPos.Y);
        Transform.Position = p;
    }
}
