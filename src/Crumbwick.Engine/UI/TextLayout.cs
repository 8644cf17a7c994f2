/*
 * Turns a string into positioned letters for a box and keeps no state between calls. Layout has
 * Parse resolve the rich-text tags into styled characters, then Place gets lines from BreakLines
 * at one font size and works out the coordinates. Parsing happens once per layout because each
 * character's size is kept as a multiple of the font size, so best fit can run Place repeatedly on
 * the same list. StripTags goes through Parse too, so it hides the same tags as a layout with rich
 * text on. The y axis points up, so later lines have smaller y.
 */
using System.Globalization;
using System.Numerics;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Engine.UI;

public sealed class TextLayoutSettings
{
    /// <summary>
    /// With best fit on, this no longer sets the size used, but it is still the base that size tags
    /// are divided by.
    /// </summary>
    public int FontSize { get; init; } = 14;

    public FontStyle Style { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>Width of the box; infinite for no limit.</summary>
    public float Width { get; init; } = float.PositiveInfinity;

    /// <summary>
    /// When infinite, no line is cut and the text's own height serves as the box height for
    /// alignment.
    /// </summary>
    public float Height { get; init; } = float.PositiveInfinity;

    public bool Wrap { get; init; } = true;

    public bool Truncate { get; init; } = true;

    public bool RichText { get; init; } = true;

    /// <summary>
    /// Searches between MinSize and MaxSize, and also makes a size that breaks a word count as not
    /// fitting.
    /// </summary>
    public bool BestFit { get; init; }

    /// <summary>
    /// If this exceeds MaxSize the smaller of the two is the lower bound, and the bound is never
    /// below 1.
    /// </summary>
    public int MinSize { get; init; } = 10;

    public int MaxSize { get; init; } = 40;

    public float LineSpacing { get; init; } = 1f;
}

/// <summary>One placed letter: its baseline-left point in the box's space (origin at the lower-left corner), size and style.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Position, float Size, bool Bold, bool Italic, Color? Color);

/// <summary>The result of laying out a text in a box.</summary>
public sealed class TextLayoutResult
{
    /// <summary>
    /// Holds the letters of visible lines only; spaces inside a line are included as glyphs.
    /// </summary>
    public required IReadOnlyList<PlacedGlyph> Glyphs { get; init; }

    /// <summary>The font size used (best fit may have chosen a different one).</summary>
    public required int FontSize { get; init; }

    /// <summary>Visible lines as laid out, rich-text tags removed.</summary>
    public required IReadOnlyList<string> Lines { get; init; }

    /// <summary>Width of the longest line.</summary>
    public required float Width { get; init; }

    /// <summary>Height of all lines (before truncation).</summary>
    public required float Height { get; init; }

    /// <summary>Whether all lines fit the box (height, and width when not wrapping).</summary>
    public required bool Fits { get; init; }

    /// <summary>Whether a word too long for the width had to be broken inside it.</summary>
    public bool BrokeWord { get; init; }
}

/// <summary>Breaks text into lines and places its letters in a box: wrapping, alignment, best fit and rich-text styles.</summary>
public static class TextLayout
{
    /// <summary>
    /// SizeScale is relative to the font size, and a null Color means that no colour tag applies.
    /// </summary>
    private readonly record struct StyledChar(int Codepoint, bool Bold, bool Italic, Color? Color, float SizeScale);

    private readonly record struct Line(List<StyledChar> Chars, float Width);

    public static TextLayoutResult Layout(string text, TextLayoutSettings settings, IFontMetrics metrics)
    {
        var chars = Parse(text ?? string.Empty, settings);
        if (!settings.BestFit)
        {
            return Place(chars, settings.FontSize, settings, metrics);
        }

        // Fitting is monotonic in the size: search for the largest size that fits.
        int lo = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize)), hi = Math.Max(lo, settings.MaxSize);
        // The smallest size is placed first so that there is a result even when nothing fits; it
        // is then returned with Fits false.
        var best = Place(chars, lo, settings, metrics);
        while (lo < hi)
        {
            // Rounds up so the range shrinks on each pass: with lo 10 and hi 11, mid is 11,
            // whereas rounding down would give 10 and a fitting attempt would leave lo unchanged
            // forever.
            var mid = (lo + hi + 1) / 2;
            var attempt = Place(chars, mid, settings, metrics);
            if (attempt.Fits)
            {
                best = attempt;
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best.FontSize == lo ? best : Place(chars, lo, settings, metrics);
    }

    /// <summary>The text without the rich-text tags that would be hidden.</summary>
    public static string StripTags(string text)
    {
        // Carriage returns are dropped here as well, while newlines stay.
        var chars = Parse(text, new TextLayoutSettings { RichText = true });
        var sb = new System.Text.StringBuilder();
        foreach (var c in chars)
        {
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }

        return sb.ToString();
    }

    private static TextLayoutResult Place(List<StyledChar> chars, int fontSize, TextLayoutSettings s, IFontMetrics metrics)
    {
        var lines = BreakLines(chars, fontSize, s, metrics, out var brokeWord);
        var lineHeight = fontSize * metrics.LineHeight * s.LineSpacing;
        var height = lines.Count * lineHeight;
        var width = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        // Best fit does not count a size as fitting when it had to break a word.
        var fits = height <= s.Height + 0.01f && (s.Wrap || width <= s.Width + 0.01f) && !(s.BestFit && brokeWord);

        var visible = lines.Count;
        // Only whole lines stay visible: three lines of 20 in a box of 50 give floor(50.01 / 20) =
        // 2. The 0.01 keeps rounding error from dropping a line that just fits. The reported
        // Height still counts all three.
        if (s.Truncate && float.IsFinite(s.Height) && height > s.Height)
        {
            visible = Math.Max(0, (int)MathF.Floor((s.Height + 0.01f) / lineHeight));
        }

        // An infinite side is replaced by the text's own extent, which keeps the alignment
        // arithmetic finite and aligns shorter lines against the longest one.
        var boxWidth = float.IsFinite(s.Width) ? s.Width : width;
        var boxHeight = float.IsFinite(s.Height) ? s.Height : height;
        var blockHeight = visible * lineHeight;
        // The vertical factor shares out the free space: a block of 40 in a box of 100 has its top
        // at 100 for factor 1, 70 for 0.5 and 40 for 0. A block taller than the box makes the free
        // space negative, so with a factor below 1 it rises above the box.
        var top = boxHeight - ((boxHeight - blockHeight) * (1f - s.Alignment.Vertical()));
        var glyphs = new List<PlacedGlyph>();
        var texts = new List<string>(visible);
        var ascent = fontSize * metrics.Ascent;
        // Extra line spacing is shared above and below the letters.
        var baselineInLine = ((lineHeight - (fontSize * metrics.LineHeight)) / 2f) + ascent;
        for (var i = 0; i < visible; i++)
        {
            var line = lines[i];
            var x = (boxWidth - line.Width) * s.Alignment.Horizontal();
            var baseline = top - (i * lineHeight) - baselineInLine;
            var sb = new System.Text.StringBuilder();
            foreach (var c in line.Chars)
            {
                // Letters of different sizes share one baseline; a size tag widens the advance but
                // does not change the line height.
                var size = fontSize * c.SizeScale;
                glyphs.Add(new PlacedGlyph(c.Codepoint, new Vector2(x, baseline), size, c.Bold, c.Italic, c.Color));
                x += metrics.Advance(c.Codepoint, c.Bold) * size;
                sb.Append(char.ConvertFromUtf32(c.Codepoint));
            }

            texts.Add(sb.ToString());
        }

        return new TextLayoutResult { Glyphs = glyphs, FontSize = fontSize, Lines = texts, Width = width, Height = height, Fits = fits, BrokeWord = brokeWord };
    }

    private static List<Line> BreakLines(List<StyledChar> chars, int fontSize, TextLayoutSettings s, IFontMetrics metrics, out bool brokeWord)
    {
        var broke = false;
        var lines = new List<Line>();
        // An infinite limit turns width breaking off, leaving only newlines to end a line.
        var maxWidth = s.Wrap && float.IsFinite(s.Width) ? s.Width : float.PositiveInfinity;
        var current = new List<StyledChar>();
        var width = 0f;
        // Index in current of the latest space, or -1 if the line has none; it must be reset
        // whenever current is replaced.
        var lastSpace = -1;

        float Advance(StyledChar c) => metrics.Advance(c.Codepoint, c.Bold) * fontSize * c.SizeScale;

        void Finish()
        {
            // Trailing spaces take no room on a broken line.
            var end = current.Count;
            var w = width;
            while (end > 0 && current[end - 1].Codepoint == ' ')
            {
                w -= Advance(current[end - 1]);
                end--;
            }

            // Subtracting the spaces' advances can leave a tiny negative rounding error, hence the
            // clamp at zero.
            lines.Add(new Line(current.GetRange(0, end), MathF.Max(0f, w)));
            current = new List<StyledChar>();
            width = 0f;
            lastSpace = -1;
        }

        foreach (var c in chars)
        {
            if (c.Codepoint == '\n')
            {
                Finish();
                continue;
            }

            var a = Advance(c);
            // Spaces never cause a break; they may hang past the edge, and Finish trims them if
            // they end the line. Requiring a non-empty line lets a letter wider than the box stand
            // on its own line instead of producing empty ones.
            if (width + a > maxWidth + 0.01f && current.Count > 0 && c.Codepoint != ' ')
            {
                // With unit-wide letters and a width of 5, "hi you" overflows at "u": "hi" is
                // finished, "yo" is carried over with width 2, and "u" is then added to it.
                if (lastSpace >= 0)
                {
                    // Move the word after the last space to a new line.
                    var rest = current.GetRange(lastSpace + 1, current.Count - lastSpace - 1);
                    current.RemoveRange(lastSpace + 1, current.Count - lastSpace - 1);
                    width = current.Sum(Advance);
                    Finish();
                    current.AddRange(rest);
                    width = rest.Sum(Advance);
                }
                else
                {
                    broke = true;
                    Finish();
                }
            }

            // This is met after a newline, since a width break is caused by a letter that then
            // opens the new line. Leading spaces of the first line are kept.
            if (c.Codepoint == ' ' && current.Count == 0 && lines.Count > 0 && maxWidth < float.PositiveInfinity)
            {
                // A wrapped line does not start with a space.
                continue;
            }

            if (c.Codepoint == ' ')
            {
                lastSpace = current.Count;
            }

            current.Add(c);
            width += a;
        }

        // A trailing newline opens one more, empty line, so "a\n" gives two lines.
        if (current.Count > 0 || lines.Count == 0 || chars.Count > 0 && chars[^1].Codepoint == '\n')
        {
            Finish();
        }

        // Text without characters, including text made only of hidden tags, has no lines and so
        // zero height.
        if (chars.Count == 0)
        {
            lines.Clear();
        }

        brokeWord = broke;
        return lines;
    }

    private static List<StyledChar> Parse(string text, TextLayoutSettings s)
    {
        var result = new List<StyledChar>(text.Length);
        // Bold and italic are nesting depths, so an inner closing tag leaves the outer style on. A
        // style from the settings counts as depth 1, and an unmatched closing tag can switch it
        // off.
        var bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        var italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var i = 0;
        while (i < text.Length)
        {
            if (s.RichText && text[i] == '<' && TryTag(text, i, out var tag, out var length))
            {
                var handled = true;
                switch (tag.Name)
                {
                    case "b":
                        bold += tag.Closing ? (bold > 0 ? -1 : 0) : 1;
                        break;
                    case "i":
                        italic += tag.Closing ? (italic > 0 ? -1 : 0) : 1;
                        break;
                    // A closing tag with nothing to close still counts as handled and is hidden.
                    case "color" when tag.Closing:
                        if (colors.Count > 0)
                        {
                            colors.Pop();
                        }

                        break;
                    // If the value is no known colour the guard fails, the default case is taken
                    // and the tag appears as plain text.
                    case "color" when ParseColor(tag.Value, out var color):
                        colors.Push(color);
                        break;
                    case "size" when tag.Closing:
                        if (sizes.Count > 0)
                        {
                            sizes.Pop();
                        }

                        break;
                    case "size" when float.TryParse(tag.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0f:
                        // Stored as a ratio: size 28 with FontSize 14 pushes 2, so best fit at
                        // size 10 draws these letters at 20. A nested size replaces the outer one
                        // rather than multiplying it.
                        sizes.Push(px / Math.Max(1, s.FontSize));
                        break;
                    default:
                        handled = false;
                        break;
                }

                if (handled)
                {
                    i += length;
                    continue;
                }
            }

            int codepoint;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                // Dropping the carriage return makes "\r\n" count as a single line break.
                codepoint = text[i] == '\r' ? -1 : text[i];
                i++;
            }

            if (codepoint < 0)
            {
                continue;
            }

            result.Add(new StyledChar(codepoint, bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : 1f));
        }

        return result;
    }

    private readonly record struct Tag(string Name, string Value, bool Closing);

    /// <summary>
    /// Recognises a tag by its form only; Parse judges the value. On false the "&lt;" is kept as an
    /// ordinary character.
    /// </summary>
    private static bool TryTag(string text, int start, out Tag tag, out int length)
    {
        tag = default;
        length = 0;
        var end = text.IndexOf('>', start + 1);
        // Rejects a "<" whose closing bracket is missing or more than 40 characters away.
        if (end < 0 || end - start > 40)
        {
            return false;
        }

        var body = text.Substring(start + 1, end - start - 1);
        var closing = body.StartsWith('/');
        if (closing)
        {
            body = body[1..];
        }

        var eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim().ToLowerInvariant();
        var value = eq >= 0 ? body[(eq + 1)..].Trim().Trim('"') : string.Empty;
        // Opening color and size need a value, b and i must not have one, and neither may a
        // closing tag, so "<color>" and "<b=1>" stay visible.
        if (name is not ("b" or "i" or "color" or "size") || (closing && eq >= 0) || (!closing && name is "color" or "size" && eq < 0) || (!closing && name is "b" or "i" && eq >= 0))
        {
            return false;
        }

        tag = new Tag(name, value, closing);
        // Counts both brackets, so "<b>" gives 3 and Parse resumes just after it.
        length = end - start + 1;
        return true;
    }

    private static bool ParseColor(string value, out Color color)
    {
        if (Color.TryParseHex(value, out color))
        {
            return true;
        }

        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => Color.Clear,
        };
        // Clear doubles as the marker for an unknown name, so no name may map to it.
        return color != Color.Clear;
    }
}
