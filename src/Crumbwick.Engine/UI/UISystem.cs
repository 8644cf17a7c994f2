using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>One graphic to draw (or hit): its placement on the screen, its final colour (tint and group alpha applied) and its canvas.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, UIPlacement Placement, Color Color, Canvas Canvas, bool BlocksRaycasts);

/// <summary>
/// The live canvases and the one walk over their trees that both the host's drawing and the pointer's
/// hit testing use: canvases in sorting order, each tree depth first in sibling order, skipping
/// inactive objects and disabled graphics. Created when the first canvas goes live.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.UILayout;

    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _scratch = new();
    private int _liveCounter;

    private IFontMetrics _hostMetrics = ApproximateFontMetrics.Instance;
    private float _interfaceScale = 1f;

    /// <summary>The smallest and the largest interface scale.</summary>
    public const float MinInterfaceScale = 1f;

    public const float MaxInterfaceScale = 2f;

    /// <summary>
    /// How much larger than laid out the interface is drawn (1 to 2, clamped; 1 when not finite): every
    /// canvas with a <see cref="CanvasScaler"/> multiplies its scale factor by it, as far as its layout
    /// holds (<see cref="CanvasScaler.MinimumCanvasSize"/>). Read every time a canvas is placed, so a
    /// change shows at the next frame.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : MinInterfaceScale;
    }

    /// <summary>
    /// The font the content declares for its text: laid out with its real metrics with and without a
    /// window, and drawn by a host from the same file. None: the host's own font (or, headless, an
    /// approximation).
    /// </summary>
    public FontFace? Font { get; set; }

    /// <summary>
    /// Letter widths used for text layout: the declared <see cref="Font"/>'s; without one, those a host
    /// sets for the font it found itself, or an approximation.
    /// </summary>
    public IFontMetrics FontMetrics
    {
        get => Font ?? _hostMetrics;
        set => _hostMetrics = value ?? ApproximateFontMetrics.Instance;
    }

    /// <summary>Canvases that start their own drawing order, bottom first.</summary>
    public List<Canvas> RootCanvases()
    {
        var roots = _canvases.Where(c => c.IsRootCanvas).ToList();
        roots.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.LiveOrder.CompareTo(b.LiveOrder));
        return roots;
    }

    /// <summary>Every graphic to draw this frame, bottom first.</summary>
    public void CollectGraphics(List<UIDrawItem> into)
    {
        foreach (var canvas in RootCanvases())
        {
            var (alpha, blocks) = InheritedGroups(canvas.SceneObject);
            var placement = UILayout.Compute(canvas.SceneObject);
            Walk(canvas.SceneObject, placement, alpha, blocks, canvas, into);
        }
    }

    /// <summary>The graphics under a screen pixel that can be hit, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIDrawItem> into)
    {
        _scratch.Clear();
        CollectGraphics(_scratch);
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var item = _scratch[i];
            if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts || !UILayout.Contains(item.Placement, screenPoint))
            {
                continue;
            }

            Matrix3x2.Invert(item.Placement.LocalToScreen, out var inverse);
            if (item.Graphic.IsRaycastLocationValid(Vector2.Transform(screenPoint, inverse), item.Placement.Rect))
            {
                into.Add(item);
            }
        }
    }

    /// <summary>The top-most graphic under the pixel that can be hit, or none.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var hits = new List<UIDrawItem>();
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0].Graphic : null;
    }

    internal void SetLive(Canvas canvas, bool live)
    {
        var index = _canvases.IndexOf(canvas);
        if (live && index < 0)
        {
            canvas.LiveOrder = ++_liveCounter;
            _canvases.Add(canvas);
        }
        else if (!live && index >= 0)
        {
            _canvases.RemoveAt(index);
        }
    }

    private static (float Alpha, bool Blocks) InheritedGroups(SceneObject obj)
    {
        float alpha = 1f;
        var blocks = true;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return (alpha, blocks);
    }

    private static void Walk(SceneObject obj, UIPlacement placement, float alpha, bool blocks, Canvas canvas, List<UIDrawItem> into)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        foreach (var component in obj.Components)
        {
            if (component is Graphic g && g.IsActiveAndEnabled)
            {
                var c = g.Color * g.TintColor;
                into.Add(new UIDrawItem(g, placement, c.WithAlpha(c.A * alpha), canvas, blocks));
            }
        }

        var children = obj.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var nested = child.GetComponent<Canvas>();
            if (nested != null && nested.OverrideSorting)
            {
                continue;
            }

            // The parent's layout group, when it has one, decides the child's slot.
            var childPlacement = UILayout.Child(child, placement, obj);
            Walk(child, childPlacement, alpha, blocks, canvas, into);
        }
    }
}
