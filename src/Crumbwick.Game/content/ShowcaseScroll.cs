using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>
/// A column that scrolls by dragging: a press on the viewport (or on anything inside it that does not
/// take presses itself, such as a card's background) grabs the content, which then follows the pointer
/// vertically and glides on with the release speed, slowing down, between the top and the bottom of the
/// content. A thin bar on the right shows where the view is.
/// </summary>
public sealed class ShowcaseScroll : Behaviour, IPointerDownHandler
{
    /// <summary>How quickly a glide slows down (per second).</summary>
    public const float GLIDE_DECAY = 3.5f;

    public RectTransform? m_content;

    /// <summary>Height of the content in canvas units.</summary>
    public float m_contentHeight;

    /// <summary>The bar's track (full height of the viewport) and the bar inside it.</summary>
    public RectTransform? m_barTrack;
    public RectTransform? m_bar;

    private float m_offset;
    private float m_velocity;
    private bool m_dragging;
    private float m_pressY;
    private float m_pressOffset;

    /// <summary>How far the content is scrolled, in canvas units from the top.</summary>
    public float Offset => m_offset;

    public float MaxOffset => MathF.Max(0f, m_contentHeight - ViewportHeight);

    public bool IsDragging => m_dragging;

    private float ViewportHeight => GetComponent<RectTransform>()?.Size.Y ?? 0f;

    private float Scale => SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    /// <summary>Jumps to an offset (clamped) and stops any glide.</summary>
    public void ScrollTo(float offset)
    {
        m_velocity = 0f;
        m_offset = Math.Clamp(offset, 0f, MaxOffset);
        Apply();
    }

    /// <summary>Scrolls so that <paramref name="element"/>'s top sits a little below the viewport's top.</summary>
    public void ScrollToShow(RectTransform element)
    {
        var top = element.ScreenRect.YMax;
        var viewTop = GetComponent<RectTransform>()!.ScreenRect.YMax;
        ScrollTo(m_offset + ((viewTop - top) / Scale) - 24f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_dragging = true;
        m_velocity = 0f;
        m_pressY = eventData.Position.Y;
        m_pressOffset = m_offset;
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        if (m_dragging)
        {
            if (!Input.PointerHeld)
            {
                m_dragging = false;
            }
            else
            {
                var target = Math.Clamp(m_pressOffset + ((Input.PointerPosition.Y - m_pressY) / Scale), 0f, MaxOffset);
                // The release speed is the recent speed of the finger, smoothed over a few frames.
                m_velocity = VectorMath.Lerp(m_velocity, (target - m_offset) / dt, 0.5f);
                m_offset = target;
            }
        }
        else if (MathF.Abs(m_velocity) > 5f)
        {
            m_offset += m_velocity * dt;
            m_velocity *= MathF.Exp(-GLIDE_DECAY * dt);
            if (m_offset <= 0f || m_offset >= MaxOffset)
            {
                m_offset = Math.Clamp(m_offset, 0f, MaxOffset);
                m_velocity = 0f;
            }
        }
        else
        {
            m_velocity = 0f;
        }

        Apply();
    }

    private void Apply()
    {
        if (m_content != null)
        {
            m_content.AnchoredPosition = new Vector2(0f, m_offset);
        }

        if (m_bar == null || m_barTrack == null)
        {
            return;
        }

        var view = ViewportHeight;
        var track = m_barTrack.Size.Y;
        var visible = m_contentHeight > 0f ? Math.Clamp(view / m_contentHeight, 0.05f, 1f) : 1f;
        var length = track * visible;
        var max = MaxOffset;
        var along = max > 0f ? m_offset / max : 0f;
        m_bar.Place(new Vector2(0.5f, 1f), new Vector2(m_bar.SizeDelta.X, length), new Vector2(0f, -(track - length) * along), new Vector2(0.5f, 1f));
    }
}
