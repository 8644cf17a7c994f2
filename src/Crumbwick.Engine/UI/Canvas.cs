using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view, covering the whole screen.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a UI tree, drawn over the 3D view. The canvas's own rectangle covers the screen: its
/// size in canvas units is the screen size divided by <see cref="ScaleFactor"/>. Canvases draw in
/// increasing <see cref="SortingOrder"/> (then in the order they went live); higher ones are on top and
/// receive the pointer first. A canvas nested in another draws as part of it unless it overrides sorting.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    internal int LiveOrder { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw with its own sorting order instead of as part of its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// Screen pixels per canvas unit: the scaler's value when the object has one (times the world's
    /// interface scale, <see cref="UISystem.InterfaceScale"/>, as far as the scaler's layout holds it),
    /// otherwise this setting.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            if (scaler != null && !scaler.IsDestroyed)
            {
                var screen = new Vector2(World.Screen.Width, World.Screen.Height);
                var interfaceScale = scaler.FollowsInterfaceScale ? World.FindSystem<UISystem>()?.InterfaceScale ?? 1f : 1f;
                return scaler.ComputeScaleFactor(screen, interfaceScale);
            }

            return _scaleFactor;
        }
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>True for a canvas that starts its own drawing order (a root, or a nested one with override sorting).</summary>
    public bool IsRootCanvas => OverrideSorting || SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The canvas's rectangle in canvas units (the screen size over the scale factor).</summary>
    public Vector2 Size => new Vector2(World.Screen.Width, World.Screen.Height) / ScaleFactor;

    internal override void InternalLiveChanged(bool live)
    {
        World.GetSystem<UISystem>().SetLive(this, live);
        World.GetSystem<EventSystem>();
    }

    internal override void InternalDestroyed() => World.GetSystem<UISystem>().SetLive(this, false);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is scaled so that the reference resolution fits the screen (by width, height or a mix).</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>A log-scale mix of matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference resolution stays visible (canvas larger than the reference).</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference (it is cropped by the screen).</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between a mix on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per canvas unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Whether the world's interface scale enlarges this canvas (on by default).</summary>
    public bool FollowsInterfaceScale { get; set; } = true;

    /// <summary>
    /// The smallest canvas, in canvas units, the layout under this scaler needs (zero: no limit on that
    /// side). The interface scale enlarges the canvas only as far as the window still holds this size,
    /// so a layout that cannot shrink further keeps all of itself on the screen.
    /// </summary>
    public Vector2 MinimumCanvasSize { get; set; }

    /// <summary>The scale factor for the screen, enlarged by <paramref name="interfaceScale"/> (1 and more) as far as <see cref="MinimumCanvasSize"/> allows.</summary>
    public float ComputeScaleFactor(Vector2 screen, float interfaceScale)
    {
        var factor = ComputeScaleFactor(screen);
        return factor * Enlargement(screen, factor, interfaceScale);
    }

    /// <summary>How much of <paramref name="interfaceScale"/> applies over <paramref name="factor"/>: never below 1, never so much that the minimum canvas size leaves the screen.</summary>
    public float Enlargement(Vector2 screen, float factor, float interfaceScale)
    {
        var enlarge = float.IsFinite(interfaceScale) ? MathF.Max(1f, interfaceScale) : 1f;
        var minimum = MinimumCanvasSize;
        if (factor > 0f && minimum.X > 0f && screen.X > 0f)
        {
            enlarge = MathF.Min(enlarge, screen.X / (factor * minimum.X));
        }

        if (factor > 0f && minimum.Y > 0f && screen.Y > 0f)
        {
            enlarge = MathF.Min(enlarge, screen.Y / (factor * minimum.Y));
        }

        return MathF.Max(1f, enlarge);
    }

    /// <summary>The scale factor for the screen, without the interface scale.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        var reference = ReferenceResolution;
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var wx = screen.X / reference.X;
        var wy = screen.Y / reference.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wx, wy),
            ScreenMatchMode.Shrink => MathF.Max(wx, wy),
            _ => MathF.Pow(2f, VectorMath.LerpUnclamped(MathF.Log2(wx), MathF.Log2(wy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}

/// <summary>Fades, and switches off input for, a UI subtree: alpha multiplies; children of a non-interactable group ignore presses.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Selectables inside react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics inside can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups further up are not taken into account.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>
/// Makes a fixed-size element smaller, evenly and about its pivot, when its rectangle (with
/// <see cref="Margin"/> round it) is larger than its parent's: a panel or a title laid out for a large
/// canvas stays whole in a small one (a narrow window, a large interface size). It never enlarges.
/// With <see cref="TopMargin"/> it also moves down, clear of what sits along its parent's top.
/// </summary>
public sealed class ShrinkToParent : Component
{
    /// <summary>Canvas units kept free on each side.</summary>
    public float Margin { get; set; }

    /// <summary>Canvas units kept free above it (a row of corner buttons): an element that would reach higher moves down.</summary>
    public float TopMargin { get; set; }

    /// <summary>
    /// Units (of the element, shrunk with it) that its children take below its rectangle, such as a row
    /// hanging under a card: counted in the height that must fit, and kept above the bottom margin (the
    /// element moves up when they would reach lower).
    /// </summary>
    public float BelowOverhang { get; set; }
}

/// <summary>Spacing around the content of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>Sizes a layout group uses for one child instead of the child's own size.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Height given to the element by a vertical layout group; negative means none (the element's own height).</summary>
    public float PreferredHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    /// <summary>The group leaves this child where its own anchors put it.</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Stacks the object's active children from the top down, with spacing and padding. Children keep
/// their own height (or a <see cref="LayoutElement"/>'s preferred height) unless the group controls
/// and expands heights; with <see cref="ChildControlWidth"/> they take the full inner width.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; }

    /// <summary>With <see cref="ChildControlHeight"/>: the children share the free height.</summary>
    public bool ChildForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }
}

/// <summary>One of nine positions in a box, used to align text and layout contents.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>Horizontal part: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>Vertical part: 0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(this TextAnchor anchor) => 1f - (((int)anchor / 3) * 0.5f);
}
