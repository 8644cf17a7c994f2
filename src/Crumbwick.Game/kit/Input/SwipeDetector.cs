using Crumbwick.Engine.UI;

/// <summary>
/// Recognises quick straight swipes of the pointer and fires one callback list per direction. A swipe
/// counts when it is longer than <see cref="m_minDist"/> pixels, faster than <see cref="m_minSpeed"/>
/// pixels per second, and within <see cref="m_maxAngleDiff"/> degrees of an axis. The horizontal pair is
/// named after the way the content moves rather than the finger: a swipe towards the left of the screen
/// fires <see cref="m_onSwipeRight"/>, one towards the right fires <see cref="m_onSwipeLeft"/>.
/// </summary>
public sealed class SwipeDetector : Behaviour
{
    private const float RAD_TO_DEG = 57.29578f;

    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public UIEvent m_onSwipeUp = new();
    public UIEvent m_onSwipeDown = new();
    public UIEvent m_onSwipeLeft = new();
    public UIEvent m_onSwipeRight = new();

    private Vector2 m_startPos = Vector2.Zero;
    private float m_mouseDownTime;

    /// <summary>Every frame: remember the press, judge the release.</summary>
    protected override void Update()
    {
        if (Input.PointerPressed)
        {
            m_startPos = Input.PointerPosition;
            m_mouseDownTime = Time.RealtimeSinceStartup;
        }

        if (Input.PointerReleased)
        {
            Judge(Input.PointerPosition - m_startPos, Time.RealtimeSinceStartup - m_mouseDownTime);
        }
    }

    /// <summary>Fires at most one direction for a swipe of <paramref name="d"/> pixels lasting <paramref name="seconds"/>.</summary>
    private void Judge(Vector2 d, float seconds)
    {
        var distance = d.Length();
        // A release in the same instant as the press has no measurable duration: treat it as infinitely fast.
        var speed = seconds > 0f ? distance / seconds : float.PositiveInfinity;
        if (!(speed > m_minSpeed) || !(distance > m_minDist))
        {
            return;
        }

        var n = d / distance;
        var a = MathF.Acos(Math.Clamp(Vector2.Dot(n, new Vector2(-1f, 0f)), -1f, 1f)) * RAD_TO_DEG;
        if (a < m_maxAngleDiff)
        {
            m_onSwipeRight.Invoke();
            return;
        }

        if (180f - a < m_maxAngleDiff)
        {
            m_onSwipeLeft.Invoke();
            return;
        }

        var b = MathF.Acos(Math.Clamp(Vector2.Dot(n, new Vector2(0f, 1f)), -1f, 1f)) * RAD_TO_DEG;
        if (b < m_maxAngleDiff)
        {
            m_onSwipeUp.Invoke();
        }
        else if (180f - b < m_maxAngleDiff)
        {
            m_onSwipeDown.Invoke();
        }
    }
}
