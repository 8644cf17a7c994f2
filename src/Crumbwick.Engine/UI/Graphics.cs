using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>
/// Base of the visible (or invisible but touchable) UI elements. A graphic fills its object's rect
/// transform; it is drawn in its canvas's order and, when <see cref="RaycastTarget"/> is set, can be
/// hit by the pointer. Subclasses other than <see cref="Image"/> and <see cref="Text"/> draw nothing,
/// which makes an invisible area that receives touches.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The pointer can hit this graphic (then the event goes to the first handler on it or its ancestors).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplied in by a selectable's state (normal, highlighted, pressed, disabled).</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas the graphic is drawn in: the nearest canvas on its object or above.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Finer hit test after the rectangle test, in the element's own space (origin at the pivot); true by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint, Rect rect) => true;
}

/// <summary>A graphic that draws nothing and receives touches in its rectangle.</summary>
public sealed class InvisibleGraphic : Graphic
{
}

public enum ImageType
{
    /// <summary>The sprite (or rounded rectangle) stretched over the rectangle.</summary>
    Simple,

    /// <summary>The sprite's borders keep their size; the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part is drawn, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sector sweeping around the centre.</summary>
    Radial360,
}

/// <summary>
/// A picture or a plain rounded rectangle. Without a sprite it draws a rectangle of its colour with
/// corners rounded by <see cref="CornerRadius"/> canvas units. Filled images draw the part given by
/// <see cref="FillAmount"/> (clamped to 0…1): from the left (origin 0) or right (1) for horizontal
/// fills, bottom (0) or top (1) for vertical ones, and for radial fills a sector starting at the
/// bottom (0), right (1), top (2) or left (3), sweeping clockwise unless <see cref="FillClockwise"/> is off.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : VectorMath.Clamp01(value);
    }

    /// <summary>Corner radius in canvas units of a sprite-less image (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a local point is inside the drawn part: the fill and the rounded corners count.</summary>
    public override bool IsRaycastLocationValid(Vector2 localPoint, Rect rect)
    {
        var r = DrawnRect(rect);
        if (localPoint.X < r.XMin || localPoint.X > r.XMax || localPoint.Y < r.YMin || localPoint.Y > r.YMax)
        {
            return false;
        }

        if (Type != ImageType.Filled)
        {
            return true;
        }

        var t = new Vector2((localPoint.X - r.X) / MathF.Max(r.Width, 1e-6f), (localPoint.Y - r.Y) / MathF.Max(r.Height, 1e-6f));
        return IsFilledAt(t);
    }

    /// <summary>Whether the point (0…1 across the drawn rectangle) is inside the filled part.</summary>
    public bool IsFilledAt(Vector2 t)
    {
        var amount = FillAmount;
        if (Type != ImageType.Filled)
        {
            return true;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == 1 ? t.X >= 1f - amount : t.X <= amount;
            case FillMethod.Vertical:
                return FillOrigin == 1 ? t.Y >= 1f - amount : t.Y <= amount;
            default:
                if (amount >= 1f)
                {
                    return true;
                }

                if (amount <= 0f)
                {
                    return false;
                }

                return RadialFraction(t, FillOrigin, FillClockwise) <= amount;
        }
    }

    /// <summary>The fraction of a full turn from the fill origin to the point, in the sweep direction (0…1).</summary>
    public static float RadialFraction(Vector2 t, int origin, bool clockwise)
    {
        var d = t - new Vector2(0.5f, 0.5f);
        // Angle measured clockwise from straight down: left is a quarter turn, top a half, right three quarters.
        var angle = MathF.Atan2(-d.X, -d.Y);
        var startOffset = ((4 - (origin & 3)) % 4) * (MathF.PI / 2f);
        var a = clockwise ? angle - startOffset : -angle + startOffset;
        a %= 2f * MathF.PI;
        if (a < 0f)
        {
            a += 2f * MathF.PI;
        }

        return a / (2f * MathF.PI);
    }

    /// <summary>The rectangle the picture covers: the element's, or with <see cref="PreserveAspect"/> the largest centred one of the sprite's aspect.</summary>
    public Rect DrawnRect(Rect rect)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Rect.Height <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rect(rect.Center.X - (w / 2f), rect.Center.Y - (h / 2f), w, h);
    }
}

/// <summary>Draws a copy of the graphic on its object behind it, offset and coloured (a drop shadow); images get a soft edge.</summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -4f);

    /// <summary>Blur width of an image's shadow in canvas units.</summary>
    public float Softness { get; set; } = 6f;
}

/// <summary>Draws an outline around the graphic on its object (text: around the letters; images: a border).</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline width in canvas units.</summary>
    public float Width { get; set; } = 2f;
}
