using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// Points an orthographic camera's picture into a window of the UI, so a card can show a small 3D stage
/// that scrolls with the column. When the window is cut by the screen's edge only its visible part is
/// drawn, with the view shifted and shrunk to match, so the picture is cut rather than squeezed.
/// </summary>
public sealed class CardViewport : Behaviour
{
    public Camera? m_camera;

    /// <summary>The UI element the picture fills.</summary>
    public RectTransform? m_window;

    /// <summary>Half the window's height in world units.</summary>
    public float m_halfHeight = 2.5f;

    /// <summary>Where the camera stands when the whole window is visible.</summary>
    public Vector3 m_basePosition;

    protected override void Awake()
    {
        if (m_camera != null)
        {
            m_camera.Orthographic = true;
            m_basePosition = m_camera.Transform.Position;
        }
    }

    /// <summary>After the frame's updates (the column has moved), before drawing.</summary>
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (m_camera == null || m_window == null)
        {
            return;
        }

        var screenW = (float)World.Screen.Width;
        var screenH = (float)World.Screen.Height;
        var window = m_window.ScreenRect;
        var x0 = MathF.Max(window.XMin, 0f);
        var y0 = MathF.Max(window.YMin, 0f);
        var x1 = MathF.Min(window.XMax, screenW);
        var y1 = MathF.Min(window.YMax, screenH);
        var visible = m_window.SceneObject.ActiveInHierarchy && x1 - x0 >= 1f && y1 - y0 >= 1f && window.Height > 0f;
        m_camera.Enabled = visible;
        if (!visible)
        {
            return;
        }

        m_camera.Rect = new Rect(x0 / screenW, y0 / screenH, (x1 - x0) / screenW, (y1 - y0) / screenH);
        m_camera.OrthographicSize = m_halfHeight * (y1 - y0) / window.Height;
        var unitsPerPixel = 2f * m_halfHeight / window.Height;
        var shift = new Vector2(((x0 + x1) / 2f) - window.Center.X, ((y0 + y1) / 2f) - window.Center.Y) * unitsPerPixel;
        var t = m_camera.Transform;
        t.Position = m_basePosition + (t.Right * shift.X) + (t.Up * shift.Y);
    }
}
