using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

/// <summary>
/// Shows the picture of the cake to copy. At every level start it shows the level's picture (or the
/// default one when the level has none) in its container, the first child of its object, and plays
/// "Intro" on the animation state machine of its object; at the end of the level it hides the container.
/// </summary>
public sealed class ReferencePicture : Behaviour
{
    public const string INTRO_STATE = "Intro";

    public Image? m_image;
    public Sprite? m_defaultImage;

    private Animator? m_animator;
    private SceneObject? m_container;

    public SceneObject? Container => m_container;

    protected override void Awake()
    {
        m_container = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
    }

    private void GameplayEvent_GameStarted()
    {
        var sprite = GameManager.Instance?.CurrentLevel()?.ReferencePicture() ?? m_defaultImage;
        if (m_image != null)
        {
            m_image.Sprite = sprite;
        }

        m_container?.SetActive(true);
        m_animator = GetComponent<Animator>();
        m_animator?.Play(INTRO_STATE, 0, 0f);
    }

    private void GameplayEvent_StartEndSequence() => m_container?.SetActive(false);

    /// <summary>
    /// "Intro" flies the card from its corner and enlarges it by distances made for the 1080 × 1920
    /// reference. In a canvas where that would take the card out of it (a large interface size in a small
    /// window), the flight and the enlargement are shortened to the canvas, so the card stays whole; the
    /// clip writes the card's place and size every frame, so this only ever shortens that frame's.
    /// </summary>
    protected override void LateUpdate()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (m_container == null || !m_container.ActiveSelf || canvas == null)
        {
            return;
        }

        var size = canvas.Size;
        var corner = new Vector2((size.X / 2f) - INTRO_CORNER, (size.Y / 2f) - INTRO_CORNER);
        var peak = corner + INTRO_FLIGHT;
        var half = PresentationRig.CARD_SIZE * INTRO_PEAK_SCALE / 2f;
        if (MathF.Abs(peak.X) + half <= size.X / 2f && MathF.Abs(peak.Y) + half <= size.Y / 2f)
        {
            return;
        }

        // The flight ends over the tray's upper part, as in the reference; the card at most as large as fits.
        var k = new Vector2(
            Math.Clamp(corner.X / -INTRO_FLIGHT.X, 0f, 1f),
            Math.Clamp((corner.Y - (INTRO_TARGET_HEIGHT * size.Y)) / -INTRO_FLIGHT.Y, 0f, 1f));
        // Its top stays under the row of the settings gear.
        var below = 2f * (((0.5f - INTRO_TARGET_HEIGHT) * size.Y) - INTRO_CORNER_ROW);
        var largest = MathF.Min(size.X - (2f * INTRO_MARGIN), below) / PresentationRig.CARD_SIZE;
        var t = m_container.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = p with { X = p.X * k.X, Y = p.Y * k.Y };
        var scale = t.LocalScale.X;
        if (scale > 1f && largest < INTRO_PEAK_SCALE)
        {
            var shortened = 1f + ((scale - 1f) * MathF.Max(0f, largest - 1f) / (INTRO_PEAK_SCALE - 1f));
            t.LocalScale = new Vector3(shortened, shortened, 1f);
        }
    }

    /// <summary>The intro's numbers: the card's centre from its corner, its flight, its largest size, and where it ends (share of the canvas's height above the middle).</summary>
    private const float INTRO_CORNER = 30f + (PresentationRig.CARD_SIZE / 2f);
    private static readonly Vector2 INTRO_FLIGHT = new(-380f, -570f);
    private const float INTRO_PEAK_SCALE = 2.65f;
    private const float INTRO_TARGET_HEIGHT = 0.12f;
    private const float INTRO_MARGIN = 20f;
    private const float INTRO_CORNER_ROW = 170f;
}
