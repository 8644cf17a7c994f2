using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>Where a UI element is: its rectangle in its own space (origin at the pivot) and the map from that space to screen pixels.</summary>
public readonly record struct UIPlacement(Rect Rect, Matrix3x2 LocalToScreen);

/// <summary>
/// The rect-transform arithmetic shared by drawing, hit testing and the <see cref="RectTransform"/>
/// queries, so that the pointer hits exactly what is drawn. Screen pixels have their origin at the
/// bottom left. An object without a rect transform fills its parent; an object outside any canvas
/// is placed in the screen rectangle at one pixel per unit.
/// </summary>
public static class UILayout
{
    /// <summary>Placement of an object, computed from the root of its UI tree.</summary>
    public static UIPlacement Compute(SceneObject obj)
    {
        var parent = obj.Transform.Parent?.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && (parent == null || parent.GetComponentInParent<Canvas>() == null))
        {
            return CanvasPlacement(canvas);
        }

        if (parent == null)
        {
            var screen = obj.World.Screen;
            return Child(obj, new UIPlacement(new Rect(0, 0, screen.Width, screen.Height), Matrix3x2.Identity), null);
        }

        return Child(obj, Compute(parent), parent);
    }

    /// <summary>The placement of a root canvas: centred on the screen, scaled by its scale factor.</summary>
    public static UIPlacement CanvasPlacement(Canvas canvas)
    {
        var screen = canvas.World.Screen;
        var scale = canvas.ScaleFactor;
        var size = new Vector2(screen.Width, screen.Height) / scale;
        var rect = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        var matrix = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen.Width / 2f, screen.Height / 2f);
        return new UIPlacement(rect, matrix);
    }

    /// <summary>Placement of a child from its parent's placement (the parent's layout group, if any, decides its slot).</summary>
    public static UIPlacement Child(SceneObject child, UIPlacement parentPlacement, SceneObject? parent)
    {
        var group = parent?.GetComponent<VerticalLayoutGroup>();
        if (group != null && group.IsActiveAndEnabled && !IgnoresLayout(child))
        {
            var slots = GroupSlots(parent!, group, parentPlacement.Rect);
            foreach (var slot in slots)
            {
                if (slot.Child == child)
                {
                    return Finish(child, slot.PivotPosition, slot.Size, parentPlacement);
                }
            }
        }

        var (pivotPosition, size) = AnchoredSlot(child.GetComponent<RectTransform>(), parentPlacement.Rect);
        return Finish(child, pivotPosition, size, parentPlacement);
    }

    /// <summary>The slots a vertical layout group gives its children, in child order.</summary>
    public static List<LayoutSlot> GroupSlots(SceneObject parent, VerticalLayoutGroup group, Rect parentRect)
    {
        var children = new List<SceneObject>();
        foreach (var t in parent.Transform.Children)
        {
            if (t.SceneObject.ActiveSelf && !IgnoresLayout(t.SceneObject))
            {
                children.Add(t.SceneObject);
            }
        }

        if (group.ReverseArrangement)
        {
            children.Reverse();
        }

        var pad = group.Padding;
        var innerLeft = parentRect.XMin + pad.Left;
        var innerWidth = MathF.Max(0f, parentRect.Width - pad.Left - pad.Right);
        var innerTop = parentRect.YMax - pad.Top;
        var innerHeight = MathF.Max(0f, parentRect.Height - pad.Top - pad.Bottom);

        var heights = new float[children.Count];
        var widths = new float[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            var rt = children[i].GetComponent<RectTransform>();
            var element = children[i].GetComponent<LayoutElement>();
            var (_, own) = AnchoredSlot(rt, parentRect);
            heights[i] = element != null && element.PreferredHeight >= 0f ? element.PreferredHeight : own.Y;
            widths[i] = group.ChildControlWidth ? innerWidth : element != null && element.PreferredWidth >= 0f ? element.PreferredWidth : own.X;
        }

        var spacing = children.Count > 1 ? group.Spacing * (children.Count - 1) : 0f;
        var total = heights.Sum() + spacing;
        if (group.ChildControlHeight && group.ChildForceExpandHeight && children.Count > 0 && total < innerHeight)
        {
            var extra = (innerHeight - total) / children.Count;
            for (var i = 0; i < heights.Length; i++)
            {
                heights[i] += extra;
            }

            total = innerHeight;
        }

        var y = innerTop - ((innerHeight - total) * (1f - group.ChildAlignment.Vertical()));
        var slots = new List<LayoutSlot>(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            var pivot = children[i].GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            var size = new Vector2(widths[i], heights[i]);
            var x = innerLeft + ((innerWidth - size.X) * group.ChildAlignment.Horizontal());
            var bottom = y - size.Y;
            slots.Add(new LayoutSlot(children[i], new Vector2(x, bottom) + (size * pivot), size));
            y = bottom - group.Spacing;
        }

        return slots;
    }

    /// <summary>True when the screen pixel lies inside the placed rectangle.</summary>
    public static bool Contains(UIPlacement placement, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(placement.LocalToScreen, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(screenPoint, inverse);
        var r = placement.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>The axis-aligned box around a transformed rectangle.</summary>
    public static Rect Bounds(Rect rect, Matrix3x2 matrix)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), matrix);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), matrix);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), matrix);
        var d = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>How much a <see cref="ShrinkToParent"/> element is made smaller to fit its parent (1: it fits, or has none).</summary>
    private static float ShrinkFactor(SceneObject obj, Vector2 size, Rect parentRect)
    {
        var shrink = obj.GetComponent<ShrinkToParent>();
        if (shrink == null || !shrink.Enabled || size.X <= 0f || size.Y <= 0f)
        {
            return 1f;
        }

        var room = parentRect.Size - new Vector2(2f * shrink.Margin, shrink.Margin + MathF.Max(shrink.Margin, shrink.TopMargin));
        return Math.Clamp(MathF.Min(room.X / size.X, room.Y / (size.Y + MathF.Max(0f, shrink.BelowOverhang))), 0.05f, 1f);
    }

    /// <summary>
    /// The pivot moved down as far as a <see cref="ShrinkToParent"/> element's top reaches into its top
    /// margin, then up as far as what hangs below it (<see cref="ShrinkToParent.BelowOverhang"/>) reaches
    /// into the bottom margin.
    /// </summary>
    private static Vector2 KeptBelowTop(SceneObject obj, Vector2 pivotPosition, float height, float pivotY, float shrinkFactor, Rect parentRect)
    {
        var shrink = obj.GetComponent<ShrinkToParent>();
        if (shrink == null || !shrink.Enabled || (shrink.TopMargin <= 0f && shrink.BelowOverhang <= 0f))
        {
            return pivotPosition;
        }

        var over = pivotPosition.Y + ((1f - pivotY) * height) - (parentRect.YMax - shrink.TopMargin);
        if (shrink.TopMargin > 0f && over > 0f)
        {
            pivotPosition = pivotPosition with { Y = pivotPosition.Y - over };
        }

        var under = parentRect.YMin + shrink.Margin - (pivotPosition.Y - (pivotY * height) - (MathF.Max(0f, shrink.BelowOverhang) * shrinkFactor));
        return shrink.BelowOverhang > 0f && under > 0f ? pivotPosition with { Y = pivotPosition.Y + under } : pivotPosition;
    }

    private static bool IgnoresLayout(SceneObject obj)
    {
        var element = obj.GetComponent<LayoutElement>();
        return element != null && element.IgnoreLayout;
    }

    /// <summary>Pivot position in the parent's space and size, from the anchors (a missing rect transform fills the parent).</summary>
    private static (Vector2 PivotPosition, Vector2 Size) AnchoredSlot(RectTransform? rt, Rect parentRect)
    {
        if (rt == null)
        {
            return (parentRect.Center, parentRect.Size);
        }

        var parentMin = parentRect.Position;
        var parentSize = parentRect.Size;
        var anchorMin = parentMin + (parentSize * rt.AnchorMin);
        var anchorMax = parentMin + (parentSize * rt.AnchorMax);
        var size = anchorMax - anchorMin + rt.SizeDelta;
        var pivotPosition = anchorMin + ((anchorMax - anchorMin) * rt.Pivot) + rt.AnchoredPosition;
        return (pivotPosition, size);
    }

    private static UIPlacement Finish(SceneObject obj, Vector2 pivotPosition, Vector2 size, UIPlacement parentPlacement)
    {
        var pivot = obj.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var t = obj.Transform;
        var scale = t.LocalScale;
        var shrink = ShrinkFactor(obj, size, parentPlacement.Rect);
        scale = new Vector3(scale.X * shrink, scale.Y * shrink, scale.Z);
        pivotPosition = KeptBelowTop(obj, pivotPosition, size.Y * shrink, pivot.Y, shrink, parentPlacement.Rect);
        var linear = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        // The projection of the 3D local rotation onto the screen plane (z rotation, or a flip about x or y).
        var rotation = new Matrix3x2(linear.M11, linear.M12, linear.M21, linear.M22, 0f, 0f);
        var offset = pivotPosition + new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y) * rotation * Matrix3x2.CreateTranslation(offset);
        return new UIPlacement(rect, local * parentPlacement.LocalToScreen);
    }
}

/// <summary>A child's place in a layout group: its pivot position in the parent's space and its size.</summary>
public readonly record struct LayoutSlot(SceneObject Child, Vector2 PivotPosition, Vector2 Size);
