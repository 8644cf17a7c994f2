namespace Crumbwick.Engine.Storage;

/// <summary>
/// Text that can be written as UTF-8 and read back unchanged. A .NET string may hold a lone half of a
/// surrogate pair, which has no UTF-8 form: stores replace each such unit with U+FFFD before keeping the
/// text, so what they hold in memory is exactly what a later start reads back.
/// </summary>
public static class WellFormedText
{
    public const char Replacement = '\uFFFD';

    /// <summary>The text for a log line, kept on one line: each control character (a name may hold a line break or an escape) becomes "?".</summary>
    public static string Printable(string text) => new(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>True when every surrogate in the text belongs to a complete pair.</summary>
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The text with every lone surrogate replaced by U+FFFD; the same instance when there is none.</summary>
    public static string Repair(string text)
    {
        if (IsWellFormed(text))
        {
            return text;
        }

        var units = text.ToCharArray();
        for (var i = 0; i < units.Length; i++)
        {
            if (char.IsHighSurrogate(units[i]) && i + 1 < units.Length && char.IsLowSurrogate(units[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(units[i]))
            {
                units[i] = Replacement;
            }
        }

        return new string(units);
    }
}
