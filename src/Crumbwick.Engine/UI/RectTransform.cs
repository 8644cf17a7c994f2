using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. The anchors (0…1 of the parent's
/// rectangle) give a reference area; the element's size is that area's size plus <see cref="SizeDelta"/>,
/// and its <see cref="Pivot"/> sits at the anchors' reference point plus <see cref="AnchoredPosition"/>.
/// The object's <see cref="Transform"/> adds to that: its local x and y move the element (in canvas
/// units), its local scale and rotation apply about the pivot, to the element and its children — which
/// is what animations of UI elements drive. Units are canvas units: screen pixels divided by the
/// canvas's scale factor. Children are drawn after their parent, in sibling order.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot), in canvas units.</summary>
    public Rect Rect => UILayout.Compute(SceneObject).Rect;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Maps the element's own space (canvas units from its pivot) to screen pixels, bottom-left origin.</summary>
    public Matrix3x2 LocalToScreenMatrix => UILayout.Compute(SceneObject).LocalToScreen;

    /// <summary>The element's rectangle on the screen in pixels: the box around its four corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            var p = UILayout.Compute(SceneObject);
            return UILayout.Bounds(p.Rect, p.LocalToScreen);
        }
    }

    /// <summary>The four corners on the screen in pixels: lower left, upper left, upper right, lower right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var p = UILayout.Compute(SceneObject);
        var r = p.Rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.XMin, r.YMin), p.LocalToScreen),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), p.LocalToScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), p.LocalToScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), p.LocalToScreen),
        };
    }

    /// <summary>True when the screen pixel lies inside the element's rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var p = UILayout.Compute(SceneObject);
        return UILayout.Contains(p, screenPoint);
    }

    /// <summary>Anchors to the parent's corners with zero offsets: the element fills its parent.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0…1 each), a fixed size, and an offset from that point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        return this;
    }

    /// <summary>The rect transform of the object, added when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
