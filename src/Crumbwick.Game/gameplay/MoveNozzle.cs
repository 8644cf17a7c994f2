using Crumbwick.Engine.Rendering;
using QZCore;
using QZHaptics;

/// <summary>
/// The piping nozzle. Every frame it turns the finger's drag into nozzle motion within its speed and
/// acceleration limits, starts piping once the finger has been held for <see cref="m_delayBeforeDraw"/>
/// (dough through the <see cref="DoughController"/>, or sprinkles), meters the stage's drawing time
/// (ShowContinue once, OutOfDough when it is spent), gives a light pulse while dough flows, and places
/// the reticule on the surface below: a dot and a ring that shrinks while the finger is held, both
/// drawn halfway towards the camera so piped dough never hides them. It shows the tool of the stage:
/// the icing bag tinted for the stage, the sprinkle shaker or the cherry jar.
/// </summary>
public sealed partial class MoveNozzle : Behaviour
{
    public const float HAPTIC_INTERVAL = 0.2f;

    /// <summary>Android devices with this much memory or less get no drawing pulses.</summary>
    public const int HAPTIC_MIN_ANDROID_MEMORY_MB = 3072;

    /// <summary>Degrees per second the shrink ring turns.</summary>
    public const float RING_SPIN_SPEED = 100f;

    public const string MOVE_UP_STATE = "MoveUp";
    public const string MOVE_DOWN_STATE = "MoveDown";
    public const string DOWN_IDLE_STATE = "DownIdle";

    public Camera? m_camera;
    public float m_maxNozzleSpeed = 10f;
    public float m_maxNozzleAcceleration = 10f;
    public float m_sensitivity = 100f;
    public float m_delayBeforeDraw = 0.2f;
    public float m_sprinkleBoostAcceleration = 8f;
    public float m_sprinkleBoostDuration = 0.5f;
    public float m_nozzleRadius = 4f;
    public Transform? m_reticule;
    public Transform? m_reticuleDot;
    public Transform? m_reticuleShrinkRing;
    public Vector3 m_reticuleOffset;
    public AnimationCurve m_shrinkRingOpacityCurve = new(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.25f, 0.9f, 0.6f, 0.6f), new Keyframe(1f, 1f));
    public Transform? m_horizontalMovementNode;
    public Transform? m_geometryNode;
    public Animator? m_animator;
    public SceneObject? m_icingBagObject;
    public SceneObject? m_shakerObject;
    public SceneObject? m_cherryJarObject;
    public Material? m_icingBagMaterial;

    private NozzleMode m_nozzleMode = NozzleMode.DOUGH;
    private bool m_canPipe = true;
    private bool m_touchOnControl;
    private bool m_touching;
    private bool m_drawing;
    private Vector3 m_touchDownPosition;
    private float m_touchTimer;
    private Vector3 m_nozzleVelocity;
    private float m_sprinkleBoostTimer;
    private float m_drawingTimer;
    private bool m_hasShownContinueButton;
    private bool m_nozzleIsDown = true;
    private bool m_infiniteDough;
    private float m_reticuleSize;
    private SpriteRenderer? m_shrinkRingRenderer;
    private float m_hapticTimer;
    private float m_ringAngle;
    private float m_ringTilt;
    private bool m_ringFound;
    private bool m_reticuleHidden;

    public enum NozzleMode
    {
        DOUGH = 0,
        SPRINKLES = 1,
    }

    public NozzleMode Mode => m_nozzleMode;

    public float Radius => m_nozzleRadius;

    public Vector3 MovementParams => new(m_maxNozzleSpeed, m_maxNozzleAcceleration, m_sensitivity);

    public bool ReticuleHidden => m_reticuleHidden;

    public bool InfiniteDough => m_infiniteDough;

    /// <summary>Piping is on (dough or sprinkles flowing).</summary>
    public bool IsDrawing => m_drawing;

    public bool CanPipe => m_canPipe;

    public bool NozzleIsDown => m_nozzleIsDown;

    /// <summary>Seconds piped in the current stage.</summary>
    public float DrawingTimer => m_drawingTimer;

    /// <summary>Hold progress 0…1 that drives the reticule markers.</summary>
    public float ReticuleSize => m_reticuleSize;

    public Vector3 Velocity => m_nozzleVelocity;

    public float SprinkleBoostTimer => m_sprinkleBoostTimer;

    private Transform MovementNode => m_horizontalMovementNode ?? Transform;

    protected override void Awake()
    {
        GameplayEvents.StartBaking += GameplayEvent_StartBaking;
        GameplayEvents.EndBaking += GameplayEvent_EndBaking;
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
        GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
        GameplayEvents.EndBaking -= GameplayEvent_EndBaking;
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
        GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
    }

    private static bool PressBelongsToInterface(Vector2 screenPoint)
    {
        if (PopUpBase.IsTherePopupActive())
        {
            return true;
        }

        // A touch area (the start screen's "tap anywhere") is a control too: the press that starts the
        // game is held on into the game screen and must not pipe there.
        var hit = World.Current.GetSystem<Crumbwick.Engine.UI.UISystem>().RaycastTop(screenPoint);
        return hit != null && (hit.GetComponentInParent<Crumbwick.Engine.UI.Selectable>() != null
            || (!PipesAsFirstReplayFormat && hit.GetComponentInParent<QZGameplay.TouchArea>() != null));
    }

    protected override void Start()
    {
        m_nozzleVelocity = Vector3.Zero;
        UpdateGeometryScale();
        m_nozzleIsDown = true;
        m_reticuleSize = 0f;
        FindShrinkRing();
    }

    protected override void Update()
    {
        // Nothing to pipe on before a level has registered.
        if (GameManager.Instance?.CurrentLevel() == null)
        {
            return;
        }

        var dt = Time.DeltaTime;

        // A press that begins on a button or while a pop-up is open belongs to the interface, not to the dough.
        if (Input.PointerPressed)
        {
            m_touchOnControl = PressBelongsToInterface(Input.PointerPosition);
        }
        else if (!Input.PointerHeld)
        {
            m_touchOnControl = false;
        }

        // A desktop mouse (with the scheme on) aims: the nozzle heads for the tray under the pointer, button up or down.
        var aim = AimsAtPointer() && !KeysHoldNozzle() ? AimPointUnderPointer() : (Vector3?)null;
        m_aimPoint = aim;
        if (Input.PointerHeld && m_canPipe && !m_touchOnControl)
        {
            var pointer = new Vector3(Input.PointerPosition, 0f);
            if (!m_touching)
            {
                m_touchDownPosition = pointer;
                m_touchTimer = 0f;
            }

            HoldOrRunOut(dt, aim, m_delayBeforeDraw);
            if (aim is { } heading)
            {
                Aim(heading, dt);
                m_touching = true;
            }
            else
            {
                Move(pointer, dt);
            }
        }
        else if (!DriveWithKeys(dt))
        {
            StopDrawing();
            m_touching = false;
            m_reticuleSize = 0f;
            if (aim is { } heading && m_canPipe && m_nozzleIsDown)
            {
                // The mouse moves the nozzle with its button up: no dough, no touches to count.
                Aim(heading, dt);
            }
            else
            {
                m_nozzleVelocity = Vector3.Zero;
            }
        }

        if (m_reticule != null)
        {
            m_reticule.Position = GameManager.Instance!.ReticulePos() + m_reticuleOffset;
        }

        SetReticuleSize(m_reticuleSize, dt);
        PlaceAimMarker(aim);
        m_reticuleShrinkRing?.SceneObject.SetActive((m_drawingTimer < GameManager.Instance!.DrawingTimeLimit() || m_infiniteDough) && m_touching);

        if (m_drawing && m_nozzleMode != NozzleMode.SPRINKLES)
        {
            DrawingHaptics(dt);
        }
    }

    /// <summary>Sets the mode and restarts the stage's drawing time; shows the tool for it.</summary>
    public void SetMode(NozzleMode mode)
    {
        m_nozzleMode = mode;
        m_drawingTimer = 0f;
        m_keyPipeOn = false;
        m_hasShownContinueButton = false;
        var cherries = false;
        if (mode == NozzleMode.SPRINKLES)
        {
            var templates = GameManager.Instance?.CurrentLevel()?.GetSprinkles() ?? Array.Empty<Sprinkle>();
            cherries = templates.Any(t => t != null && t.IsACherry());
        }

        m_icingBagObject?.SetActive(mode == NozzleMode.DOUGH);
        m_shakerObject?.SetActive(mode == NozzleMode.SPRINKLES && !cherries);
        m_cherryJarObject?.SetActive(mode == NozzleMode.SPRINKLES && cherries);
    }

    /// <summary>Maximum speed, maximum acceleration and sensitivity, in x, y and z.</summary>
    public void SetMovementParams(Vector3 p)
    {
        m_maxNozzleSpeed = p.X;
        m_maxNozzleAcceleration = p.Y;
        m_sensitivity = p.Z;
    }

    public void SetRadius(float r)
    {
        m_nozzleRadius = r;
        UpdateGeometryScale();
    }

    public float NozzleRadius() => m_nozzleRadius;

    public Vector3 Position() => MovementNode.Position;

    public void StopDrawing()
    {
        if (m_drawing)
        {
            if (m_nozzleMode == NozzleMode.DOUGH)
            {
                DoughController.Instance!.StopDrawing();
            }
            else
            {
                SprinkleController.Instance!.DoSprinkling(false);
            }
        }

        m_drawing = false;
        m_sprinkleBoostTimer = 0f;
    }

    /// <summary>Share of the stage's drawing time left; may dip slightly below 0.</summary>
    public float DrawingPercentageRemaining()
    {
        // A stage without drawing time (bad level data) has none left, rather than an undefined share.
        var limit = GameManager.Instance!.DrawingTimeLimit();
        return limit > 0f ? MathF.Min(1f, 1f - (m_drawingTimer / limit)) : 0f;
    }

    public void MoveUpIfDown()
    {
        if (m_nozzleIsDown)
        {
            PlayState(MOVE_UP_STATE);
            m_nozzleIsDown = false;
        }
    }

    /// <summary>Back over the centre of the tray (height kept); the dough controller is told.</summary>
    public void RecentreNozzle()
    {
        var node = MovementNode;
        var p = node.Position;
        node.Position = new Vector3(0f, p.Y, 0f);
        DoughController.Instance!.SetNozzlePos(node.Position);
    }

    public void HideReticule(bool hide)
    {
        m_reticuleHidden = hide;
        m_reticule?.SceneObject.SetActive(!hide);
    }

    public void SetInfiniteDough(bool infinite) => m_infiniteDough = infinite;

    /// <summary>Drawing time of dough taken off the tray (an undone stroke) comes back to the stage: the gauge shows it again.</summary>
    public void ReturnDough(float seconds)
    {
        if (seconds > 0f)
        {
            m_drawingTimer = MathF.Max(0f, m_drawingTimer - seconds);
        }
    }

    /// <summary>
    /// A frame of a hold (finger, mouse button or pipe key): out of dough, the stroke stops, announced
    /// once, while the nozzle still follows; otherwise <see cref="HoldAndMeter"/> with the hold's delay.
    /// </summary>
    private void HoldOrRunOut(float dt, Vector3? aim, float delay)
    {
        if (m_drawingTimer >= GameManager.Instance!.DrawingTimeLimit() && !m_infiniteDough)
        {
            if (m_drawing)
            {
                StopDrawing();
                GameplayEvents.SendOutOfDoughEvent();
            }

            m_drawing = false;
            m_reticuleSize = 0f;
        }
        else
        {
            HoldAndMeter(dt, aim, delay);
        }
    }

    /// <summary>
    /// Hold to start, the sprinkle boost and the drawing time, for a frame in which dough is left. A
    /// finger (or pipe key) pipes once it has been held longer than <paramref name="delay"/>; an aiming mouse pipes as soon as
    /// the nozzle is over the point under the pointer (<paramref name="aim"/>): at once when it was there
    /// already, as it is when the nozzle has followed the mouse, and never with the nozzle still on its
    /// way, which would leave a trail to the point.
    /// </summary>
    private void HoldAndMeter(float dt, Vector3? aim, float delay)
    {
        if (!m_drawing)
        {
            m_touchTimer += dt;
            bool start;
            if (aim is { } heading)
            {
                start = m_touchTimer > 0f && IsOver(heading);
                m_reticuleSize = start ? 1f : 0f;
            }
            else
            {
                start = m_touchTimer > delay;
                m_reticuleSize = delay > 0f ? m_touchTimer / delay : (m_touchTimer > 0f ? 1f : 0f);
            }

            if (start)
            {
                if (m_nozzleMode == NozzleMode.DOUGH)
                {
                    DoughController.Instance!.StartDrawing();
                }
                else
                {
                    SprinkleController.Instance!.DoSprinkling(true);
                }

                m_drawing = true;
                m_reticuleSize = 1f;
            }
        }

        m_sprinkleBoostTimer = MathF.Max(0f, m_sprinkleBoostTimer - dt);
        SprinkleController.Instance!.SetSprinkleBoost(m_sprinkleBoostTimer > 0f);
        if (m_drawing)
        {
            m_drawingTimer += dt;
            if (m_drawingTimer >= GameManager.Instance!.HowLongBeforeTheBakeButtonAppears() && !m_hasShownContinueButton)
            {
                GameplayEvents.SendShowContinueEvent();
                m_hasShownContinueButton = true;
            }
        }
    }

    /// <summary>
    /// Follows the finger: the velocity the drag asks for (its motion since the last frame, in drag
    /// widths — see <see cref="DragWidthPixels"/> — times the sensitivity, per second), reached no faster
    /// than the acceleration limit and capped at the speed limit. A frame without elapsed time measures
    /// nothing and moves nothing; the finger's motion then counts in the next frame.
    /// </summary>
    private void Move(Vector3 pointer, float dt)
    {
        var width = DragWidthPixels();
        if (dt > 0f && width > 0f)
        {
            Steer((pointer - m_touchDownPosition) / width * m_sensitivity / dt, dt);
            m_touchDownPosition = pointer;
        }

        DoughController.Instance!.SetNozzlePos(MovementNode.Position);
        m_touching = true;
    }

    /// <summary>
    /// Takes the nozzle's velocity towards <paramref name="target"/> (x drives world x, y world z) no
    /// faster than the acceleration limit, caps it at the speed limit and moves the node by it; a sudden
    /// change of the asked velocity boosts sprinkling.
    /// </summary>
    private void Steer(Vector3 target, float dt)
    {
        var diff = target - m_nozzleVelocity;
        var m = diff.Length();
        if (m > m_sprinkleBoostAcceleration * dt)
        {
            m_sprinkleBoostTimer = m_sprinkleBoostDuration;
        }

        if (m < m_maxNozzleAcceleration * dt)
        {
            m_nozzleVelocity = target;
        }
        else
        {
            m_nozzleVelocity += VectorMath.Normalized(diff) * m_maxNozzleAcceleration * dt;
        }

        if (m_nozzleVelocity.Length() > m_maxNozzleSpeed)
        {
            m_nozzleVelocity = VectorMath.Normalized(m_nozzleVelocity) * m_maxNozzleSpeed;
        }

        if (!IsFinite(m_nozzleVelocity))
        {
            m_nozzleVelocity = Vector3.Zero;
        }

        var node = MovementNode;
        var p = node.Position;
        node.Position = new Vector3(p.X + (m_nozzleVelocity.X * dt), p.Y, p.Z + (m_nozzleVelocity.Y * dt));
    }

    /// <summary>Places and sizes the dot and the shrink ring for a hold progress p, halfway between the reticule and the camera.</summary>
    private void SetReticuleSize(float p, float dt)
    {
        if (m_reticule == null)
        {
            return;
        }

        var mid = HalfwayToCamera(m_reticule.Position);
        if (m_reticuleDot != null)
        {
            m_reticuleDot.LocalScale = new Vector3(VectorMath.Lerp(0.75f, 2.18f, p) * 0.5f);
            m_reticuleDot.Position = mid;
        }

        if (m_reticuleShrinkRing != null)
        {
            FindShrinkRing();
            m_ringAngle = Quat.Wrap360(m_ringAngle + (RING_SPIN_SPEED * dt));
            m_reticuleShrinkRing.LocalRotation = Quat.Euler(m_ringTilt, m_ringAngle, 0f);
            m_reticuleShrinkRing.Position = mid;
            m_reticuleShrinkRing.LocalScale = new Vector3(VectorMath.Lerp(5f, 1f, p * p * p) * 0.5f);
            if (m_shrinkRingRenderer != null)
            {
                m_shrinkRingRenderer.Color = m_shrinkRingRenderer.Color with { A = m_shrinkRingOpacityCurve.Evaluate(p) };
            }
        }
    }

    /// <summary>The point halfway between <paramref name="point"/> and the camera: drawn there, a marker shows over the point and piped dough never hides it.</summary>
    private Vector3 HalfwayToCamera(Vector3 point)
    {
        var camera = m_camera ?? Camera.Main;
        return camera != null ? point + ((camera.Transform.Position - point) * 0.5f) : point;
    }

    /// <summary>One light pulse per 0.2 s of dough flow, the remainder carried over; none on Android devices with little memory.</summary>
    private void DrawingHaptics(float dt)
    {
        m_hapticTimer += dt;
        if (m_hapticTimer >= HAPTIC_INTERVAL)
        {
            var device = World.Device;
            var lowMemoryAndroid = device.Platform == RuntimePlatform.Android && device.SystemMemoryMb <= HAPTIC_MIN_ANDROID_MEMORY_MB;
            if (!lowMemoryAndroid && Umbrella.Instance.Haptics != null)
            {
                Quazel.TriggerHaptics(HapticsManager.HapticType.LIGHT);
            }

            m_hapticTimer -= HAPTIC_INTERVAL;
        }
    }

    /// <summary>The ring's renderer and its authored tilt, read once (the reticule may be rigged after the nozzle started).</summary>
    private void FindShrinkRing()
    {
        if (m_ringFound || m_reticuleShrinkRing == null)
        {
            return;
        }

        m_ringFound = true;
        m_shrinkRingRenderer = m_reticuleShrinkRing.SceneObject.GetComponent<SpriteRenderer>();
        m_ringTilt = m_reticuleShrinkRing.LocalEulerAngles.X;
    }

    private void UpdateGeometryScale()
    {
        if (m_geometryNode != null)
        {
            m_geometryNode.LocalScale = new Vector3(2f * m_nozzleRadius);
        }
    }

    private void PlayState(string state)
    {
        if (m_animator != null && m_animator.HasState(state))
        {
            m_animator.Play(state, 0, 0f);
        }
    }

    private void TintIcingBag()
    {
        var level = GameManager.Instance?.CurrentLevel();
        if (m_icingBagMaterial != null && level != null)
        {
            m_icingBagMaterial.Color = level.IcingBagColour();
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void GameplayEvent_StartBaking()
    {
        MoveUpIfDown();
        m_canPipe = false;
    }

    private void GameplayEvent_EndBaking()
    {
        RecentreNozzle();
        PlayState(MOVE_DOWN_STATE);
        m_drawingTimer = 0f;
        m_hasShownContinueButton = false;
        m_canPipe = true;
        m_nozzleIsDown = true;
        TintIcingBag();
    }

    private void GameplayEvent_GameStarted()
    {
        RecentreNozzle();
        PlayState(DOWN_IDLE_STATE);
        m_nozzleIsDown = true;
        TintIcingBag();
    }

    /// <summary>
    /// The level starts again (reset): whatever the moment — a stroke, a bake, the lift before the end of
    /// the level — the nozzle is back as a fresh level has it: down over the centre, piping allowed, no
    /// touch in progress, the drawing time full and the bag in the first stage's colour.
    /// </summary>
    private void GameplayEvent_RestartedGame()
    {
        StopDrawing();
        m_canPipe = true;
        m_touching = false;
        m_touchTimer = 0f;
        m_nozzleVelocity = Vector3.Zero;
        m_drawingTimer = 0f;
        m_hasShownContinueButton = false;
        m_reticuleSize = 0f;
        m_hapticTimer = 0f;
        GameplayEvent_GameStarted();
    }
}
