using System.Numerics;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and inside words too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not shown.</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// Widths of letters for laying out text, per unit of font size. The host provides the real font's;
/// without a window an approximation is used, so layout still works in tests.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance of the letter at font size 1.</summary>
    float Advance(int codepoint, bool bold);

    /// <summary>Distance between baselines at font size 1 and line spacing 1.</summary>
    float LineHeight { get; }

    /// <summary>Height of the tallest letters above the baseline at font size 1.</summary>
    float Ascent { get; }
}

/// <summary>Fixed proportions close to a bold sans-serif font: used without a window.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float LineHeight => 1.17f;

    public float Ascent => 0.93f;

    public float Advance(int codepoint, bool bold)
    {
        var w = codepoint switch
        {
            ' ' => 0.35f,
            'i' or 'l' or 'j' or '.' or ',' or '!' or '\'' or ':' or ';' or '|' => 0.34f,
            'm' or 'w' or 'M' or 'W' => 0.95f,
            >= 'A' and <= 'Z' => 0.75f,
            >= '0' and <= '9' => 0.7f,
            _ => 0.64f,
        };
        return bold ? w * 1.04f : w;
    }
}

/// <summary>
/// A text label. Font size and positions are in canvas units. Rich text understands <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (or a colour name) and <c>&lt;size=N&gt;</c> with their closing tags;
/// anything else that looks like a tag is shown as written. With best fit the size is the largest from
/// <see cref="ResizeTextMinSize"/> to <see cref="ResizeTextMaxSize"/> at which the text fits.
/// Labels let the pointer through by default (<see cref="Graphic.RaycastTarget"/> is off).
/// </summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;
    private TextLayoutResult? _cached;
    private (string, int, FontStyle, TextAnchor, HorizontalWrapMode, VerticalWrapMode, bool, int, int, float, bool, Vector2, IFontMetrics) _cacheKey;

    public Text()
    {
        RaycastTarget = false;
        Color = new Color(0.2f, 0.2f, 0.2f);
    }

    public string Value
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public bool SupportRichText { get; set; } = true;

    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width of the text on one line, unwrapped, in canvas units.</summary>
    public float PreferredWidth => TextLayout.Layout(_text, Settings(float.PositiveInfinity, float.PositiveInfinity, false), Metrics).Width;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var size = RectTransform?.Size ?? Vector2.Zero;
            return TextLayout.Layout(_text, Settings(size.X, float.PositiveInfinity, false), Metrics).Height;
        }
    }

    private IFontMetrics Metrics => World.FindSystem<UISystem>()?.FontMetrics ?? ApproximateFontMetrics.Instance;

    /// <summary>The laid-out lines for a rectangle of the given size (cached until anything changes).</summary>
    public TextLayoutResult GetLayout(Vector2 rectSize, IFontMetrics? metrics = null)
    {
        metrics ??= Metrics;
        var key = (_text, FontSize, FontStyle, Alignment, HorizontalOverflow, VerticalOverflow, SupportRichText, ResizeTextMinSize, ResizeTextMaxSize, LineSpacing, ResizeTextForBestFit, rectSize, metrics);
        if (_cached != null && key.Equals(_cacheKey))
        {
            return _cached;
        }

        _cached = TextLayout.Layout(_text, Settings(rectSize.X, rectSize.Y, ResizeTextForBestFit), metrics);
        _cacheKey = key;
        return _cached;
    }

    private TextLayoutSettings Settings(float width, float height, bool bestFit) => new()
    {
        FontSize = FontSize,
        Style = FontStyle,
        Alignment = Alignment,
        Width = width,
        Height = height,
        Wrap = HorizontalOverflow == HorizontalWrapMode.Wrap,
        Truncate = VerticalOverflow == VerticalWrapMode.Truncate,
        RichText = SupportRichText,
        BestFit = bestFit,
        MinSize = ResizeTextMinSize,
        MaxSize = ResizeTextMaxSize,
        LineSpacing = LineSpacing,
    };
}
