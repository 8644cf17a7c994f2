/// <summary>
/// Keeps the camera on a circle around the tray centre in the plane x = 0, looking at the centre, at the
/// distance and elevation it was placed at in the scene. Animation states swing it: "Baking" during a
/// bake, "EndSequence" at the end of a level and "null" (the idle state) while piping; they animate the
/// distance factor, the elevation offset and the focus offset, which every frame turns into the
/// camera's placement.
/// </summary>
public sealed class CameraController : Behaviour
{
    public const string BAKING_STATE = "Baking";
    public const string END_SEQUENCE_STATE = "EndSequence";
    public const string NULL_STATE = "null";

    private const float DEG_TO_RAD = 0.017453292f;
    private const float RAD_TO_DEG = 57.29578f;

    public Transform? cameraTransform;
    public float m_distanceModifier = 1f;
    public float m_pitchOffset;
    public float m_focusOffset;

    private Animator? m_animator;
    private float m_distance;
    private float m_pitch;

    /// <summary>Distance of the camera from the origin as placed in the scene.</summary>
    public float Distance => m_distance;

    /// <summary>Elevation angle of the camera's scene position, in radians: atan2(y, z).</summary>
    public float Pitch => m_pitch;

    public Animator? StateMachine => m_animator;

    private Transform Camera => cameraTransform ?? Transform;

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        var p = Camera.Position;
        m_distance = p.Length();
        m_pitch = MathF.Atan2(p.Y, p.Z);
        GameplayEvents.StartBaking += GameplayEvent_StartBaking;
        GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
        GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
        GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
        GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
    }

    /// <summary>Every frame: the animated distance and elevation become the camera's position and pitch.</summary>
    protected override void Update()
    {
        var angle = m_pitch + (m_pitchOffset * DEG_TO_RAD);
        var camera = Camera;
        camera.Position = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)) * m_distance * m_distanceModifier;
        camera.Rotation = Quat.Euler((angle * -RAD_TO_DEG) + 180f + m_focusOffset, 0f, 0f);
    }

    private void PlayState(string state) => m_animator?.Play(state, 0, 0f);

    private void GameplayEvent_StartBaking() => PlayState(BAKING_STATE);

    private void GameplayEvent_StartEndSequence() => PlayState(END_SEQUENCE_STATE);

    private void GameplayEvent_GameStarted() => PlayState(NULL_STATE);

    /// <summary>
    /// The level starts again (reset): from a bake or the end-of-level view the camera is back in its
    /// resting pose at once (the end of the idle state); a swing in progress at the level's start goes on.
    /// </summary>
    private void GameplayEvent_RestartedGame()
    {
        if (m_animator != null && !m_animator.GetCurrentStateInfo(0).IsName(NULL_STATE))
        {
            m_animator.Play(NULL_STATE, 0, 1f);
        }
    }
}
