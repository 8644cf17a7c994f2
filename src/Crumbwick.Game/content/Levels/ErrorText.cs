using System.Globalization;
using System.Text;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Text from a file made safe for one error line: control characters become escapes (<c>\n</c>,
/// <c>\u001b</c>), so a name cannot split the line or colour the terminal, and an excerpt is cut short
/// with "…" so a message never carries the rest of a file.
/// </summary>
public static class ErrorText
{
    /// <summary>Longest excerpt of a file's own text quoted in a message.</summary>
    public const int EXCERPT_LENGTH = 40;

    /// <summary><paramref name="text"/> with every control character escaped, cut to <paramref name="maxLength"/> characters (before escaping) with "…".</summary>
    public static string Escape(string text, int maxLength = int.MaxValue)
    {
        var cut = text.Length > maxLength;
        var shown = cut ? text.AsSpan(0, maxLength) : text.AsSpan();
        var builder = new StringBuilder(shown.Length + 8);
        foreach (var c in shown)
        {
            switch (c)
            {
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    // C0, DEL, C1 and the line and paragraph separators all break or recolour a terminal line.
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                    {
                        builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        if (cut)
        {
            builder.Append('…');
        }

        return builder.ToString();
    }

    /// <summary>A short quoted excerpt of a file's text: <c>"abc…"</c>.</summary>
    public static string Quote(string text) => "\"" + Escape(text, EXCERPT_LENGTH) + "\"";
}
