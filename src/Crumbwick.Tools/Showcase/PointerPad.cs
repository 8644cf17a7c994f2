using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// Lets components that read the pointer anywhere on the screen (the swipe detector, the joystick) react
/// only to presses that start on this pad: they are switched off until a press lands on the pad with
/// nothing above it, and switched off again once that press is released. The pad also takes the press,
/// so the column does not scroll while the pad is used. The switched components must wake after the pad
/// (they are then updated after it in every frame and see the press in the frame it happens).
/// </summary>
public sealed class PointerPad : Behaviour, IPointerDownHandler
{
    public Behaviour[] m_targets = Array.Empty<Behaviour>();

    private bool m_armed;
    private bool m_open;
    private Vector2 m_pressPosition;

    /// <summary>A press that began on the pad is being held.</summary>
    public bool IsOpen => m_open;

    /// <summary>Where that press began, in screen pixels.</summary>
    public Vector2 PressPosition => m_pressPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    protected override void Update()
    {
        if (!m_armed)
        {
            // Switched off only now, after their first start, so that switching them on later lets them update in the same frame.
            m_armed = true;
            SetTargets(false);
        }

        if (Input.PointerPressed && IsTopmostAt(Input.PointerPosition))
        {
            m_open = true;
            m_pressPosition = Input.PointerPosition;
            SetTargets(true);
        }
    }

    protected override void LateUpdate()
    {
        if (m_open && !Input.PointerHeld)
        {
            m_open = false;
            SetTargets(false);
        }
    }

    private bool IsTopmostAt(Vector2 screenPoint)
    {
        var top = World.GetSystem<UISystem>().RaycastTop(screenPoint);
        return top != null && top.SceneObject == SceneObject;
    }

    private void SetTargets(bool on)
    {
        foreach (var target in m_targets)
        {
            if (target.IsAlive())
            {
                target.Enabled = on;
            }
        }
    }
}
