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
}
