using System.Collections;
using System.Globalization;
using System.Text;

namespace QZCore
{
    /// <summary>
    /// The framework's JSON codec: encodes trees of tables, lists, texts, numbers and booleans and decodes
    /// them back with its own number typing (32-bit integer, 64-bit integer or 32-bit float). Its output
    /// is the stored text of every save bucket, so it is kept byte for byte: no whitespace but one space
    /// after each separating comma, numbers in the invariant culture with at most 15 significant digits.
    /// The decoder is lenient about commas and ignores text after the first value. Stateless.
    /// </summary>
    public static class JsonSerializer
    {
        public const int TOKEN_NONE = 0;
        public const int TOKEN_CURLY_OPEN = 1;
        public const int TOKEN_CURLY_CLOSE = 2;
        public const int TOKEN_SQUARED_OPEN = 3;
        public const int TOKEN_SQUARED_CLOSE = 4;
        public const int TOKEN_COLON = 5;
        public const int TOKEN_COMMA = 6;
        public const int TOKEN_STRING = 7;
        public const int TOKEN_NUMBER = 8;
        public const int TOKEN_TRUE = 9;
        public const int TOKEN_FALSE = 10;
        public const int TOKEN_NULL = 11;

        /// <summary>Initial capacity, in characters, of the encoder's buffer and of a decoded string's buffer.</summary>
        public const int BUILDER_CAPACITY = 2000;

        /// <summary>
        /// Deepest nesting of objects and arrays the decoder follows; deeper text fails to decode instead of
        /// exhausting the stack. Stored buckets nest two levels.
        /// </summary>
        public const int MAX_DEPTH = 256;

        private const string NUMBER_CHARS = "0123456789+-.eE";

        /// <summary>The JSON text of <paramref name="value"/>, or none when some part of it cannot be encoded.</summary>
        public static string? JsonEncode(object? value)
        {
            var builder = new StringBuilder(BUILDER_CAPACITY);
            return SerializeValue(value, builder, 0) ? builder.ToString() : null;
        }

        /// <summary>Decodes <paramref name="json"/>; none on failure (or for a none text).</summary>
        public static object? JsonDecode(string? json) => JsonDecode(json, out _);

        /// <summary>
        /// Decodes the first value of <paramref name="json"/> and ignores anything after it. Tables come back
        /// as <c>Dictionary&lt;string, object?&gt;</c>, arrays as <c>List&lt;object?&gt;</c>. A none text gives
        /// none with success; an empty or invalid text gives none (or the part decoded so far) without.
        /// </summary>
        public static object? JsonDecode(string? json, out bool success)
        {
            success = true;
            if (json == null)
            {
                return null;
            }

            var index = 0;
            return ParseValue(json, ref index, ref success, 0);
        }

        /// <summary>Reads the bytes as ASCII text, then decodes it.</summary>
        public static object? JsonDecode(byte[]? bytes) => JsonDecode(bytes == null ? null : Encoding.ASCII.GetString(bytes));

        private static bool SerializeValue(object? value, StringBuilder builder, int depth)
        {
            if (depth > MAX_DEPTH)
            {
                // A table or list that contains itself.
                return false;
            }

            switch (value)
            {
                case string text:
                    SerializeString(text, builder);
                    return true;
                case IDictionary table:
                    return SerializeObject(table, builder, depth);
                case IList list when value is not Array:
                    return SerializeArray(list, builder, depth);
            }

            switch (value)
            {
                case sbyte or byte or short or ushort or int or uint or long or ulong:
                    // Whole numbers keep every digit: widened to a double, a 16-digit value would be
                    // written as 1E+15, which the decoder does not read.
                    builder.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                    return true;
            }

            if (TryGetNumber(value, out var number))
            {
                return SerializeNumber(number, builder);
            }

            switch (value)
            {
                case null:
                    builder.Append("null");
                    return true;
                case bool flag:
                    builder.Append(flag ? "true" : "false");
                    return true;
                case object[] references:
                    return SerializeArray(references, builder, depth);
                default:
                    // Arrays of plain values (int[]) and every other kind are not encoded.
                    return false;
            }
        }

        private static bool SerializeObject(IDictionary table, StringBuilder builder, int depth)
        {
            builder.Append('{');
            var first = true;
            foreach (DictionaryEntry entry in table)
            {
                if (!first)
                {
                    builder.Append(", ");
                }

                SerializeString(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty, builder);
                builder.Append(':');
                if (!SerializeValue(entry.Value, builder, depth + 1))
                {
                    return false;
                }

                first = false;
            }

            builder.Append('}');
            return true;
        }

        private static bool SerializeArray(IList list, StringBuilder builder, int depth)
        {
            builder.Append('[');
            var first = true;
            foreach (var element in list)
            {
                if (!first)
                {
                    builder.Append(", ");
                }

                if (!SerializeValue(element, builder, depth + 1))
                {
                    return false;
                }

                first = false;
            }

            builder.Append(']');
            return true;
        }

        /// <summary>
        /// A number is any value whose text form parses as a double in the current culture. The built-in
        /// number types are widened to double (a float 0.1 becomes 0.100000001490116); any other such value
        /// is taken as the number its text gives.
        /// </summary>
        private static bool TryGetNumber(object? value, out double number)
        {
            switch (value)
            {
                case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                    number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                    return true;
                case null or string or bool:
                    number = 0;
                    return false;
                default:
                    return double.TryParse(Convert.ToString(value, CultureInfo.CurrentCulture), NumberStyles.Float | NumberStyles.AllowThousands,
                        CultureInfo.CurrentCulture, out number);
            }
        }

        private static void SerializeString(string text, StringBuilder builder)
        {
            builder.Append('"');
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                switch (c)
                {
                    case '"':
                        builder.Append("\\\"");
                        break;
                    case '\\':
                        builder.Append("\\\\");
                        break;
                    case '\b':
                        builder.Append("\\b");
                        break;
                    case '\t':
                        builder.Append("\\t");
                        break;
                    case '\n':
                        builder.Append("\\n");
                        break;
                    case '\f':
                        builder.Append("\\f");
                        break;
                    case '\r':
                        builder.Append("\\r");
                        break;
                    default:
                        if (c >= 32 && c <= 126)
                        {
                            builder.Append(c);
                        }
                        else
                        {
                            // A lone half of a surrogate pair has no text the decoder reads: it is written as U+FFFD.
                            var unit = char.IsSurrogate(c) && !IsPairedSurrogate(text, i) ? WellFormedText.Replacement : c;
                            builder.Append("\\u").Append(((int)unit).ToString("x4", CultureInfo.InvariantCulture));
                        }

                        break;
                }
            }

            builder.Append('"');
        }

        private static bool IsPairedSurrogate(string text, int i) =>
            char.IsHighSurrogate(text[i])
                ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                : i > 0 && char.IsHighSurrogate(text[i - 1]);

        /// <summary>
        /// Writes the number in the invariant culture's general form with 15 significant digits; an
        /// exponent form without a decimal point (1E+15) gets one (1.0E+15), since the decoder reads an
        /// exponent only in a number with a decimal point. Not-a-number
        /// and the infinities have no text the decoder reads, so they are not encoded: the encoding fails
        /// and nothing unreadable is ever stored.
        /// </summary>
        private static bool SerializeNumber(double number, StringBuilder builder)
        {
            if (!double.IsFinite(number))
            {
                return false;
            }

            var text = number.ToString("G15", CultureInfo.InvariantCulture);
            var exponent = text.IndexOf('E');
            if (exponent >= 0 && !text.Contains('.'))
            {
                text = text.Insert(exponent, ".0");
            }

            builder.Append(text);
            return true;
        }

        private static object? ParseValue(string json, ref int index, ref bool success, int depth)
        {
            switch (LookAhead(json, index))
            {
                case TOKEN_STRING:
                    return ParseString(json, ref index, ref success);
                case TOKEN_NUMBER:
                    return ParseNumber(json, ref index, ref success);
                case TOKEN_CURLY_OPEN:
                    return ParseObject(json, ref index, ref success, depth + 1);
                case TOKEN_SQUARED_OPEN:
                    return ParseArray(json, ref index, ref success, depth + 1);
                case TOKEN_TRUE:
                    NextToken(json, ref index);
                    return true;
                case TOKEN_FALSE:
                    NextToken(json, ref index);
                    return false;
                case TOKEN_NULL:
                    NextToken(json, ref index);
                    return null;
                default:
                    success = false;
                    return null;
            }
        }

        private static Dictionary<string, object?>? ParseObject(string json, ref int index, ref bool success, int depth)
        {
            if (depth > MAX_DEPTH)
            {
                success = false;
                return null;
            }

            var table = new Dictionary<string, object?>();
            NextToken(json, ref index);
            while (true)
            {
                switch (LookAhead(json, index))
                {
                    case TOKEN_NONE:
                        success = false;
                        return null;
                    case TOKEN_COMMA:
                        NextToken(json, ref index);
                        continue;
                    case TOKEN_CURLY_CLOSE:
                        NextToken(json, ref index);
                        return table;
                }

                var name = ParseString(json, ref index, ref success);
                if (!success || name == null)
                {
                    success = false;
                    return null;
                }

                if (NextToken(json, ref index) != TOKEN_COLON)
                {
                    success = false;
                    return null;
                }

                var value = ParseValue(json, ref index, ref success, depth);
                if (!success)
                {
                    return null;
                }

                table[name] = value;
            }
        }

        private static List<object?>? ParseArray(string json, ref int index, ref bool success, int depth)
        {
            if (depth > MAX_DEPTH)
            {
                success = false;
                return null;
            }

            var list = new List<object?>();
            NextToken(json, ref index);
            while (true)
            {
                switch (LookAhead(json, index))
                {
                    case TOKEN_NONE:
                        success = false;
                        return null;
                    case TOKEN_COMMA:
                        NextToken(json, ref index);
                        continue;
                    case TOKEN_SQUARED_CLOSE:
                        NextToken(json, ref index);
                        return list;
                }

                var value = ParseValue(json, ref index, ref success, depth);
                if (!success)
                {
                    return null;
                }

                list.Add(value);
            }
        }

        private static string? ParseString(string json, ref int index, ref bool success)
        {
            EatWhitespace(json, ref index);
            if (index >= json.Length || json[index] != '"')
            {
                // A member name that is not a string.
                success = false;
                return null;
            }

            index++;
            var builder = new StringBuilder(BUILDER_CAPACITY);
            while (index < json.Length)
            {
                var c = json[index++];
                if (c == '"')
                {
                    return builder.ToString();
                }

                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }

                if (index >= json.Length)
                {
                    break;
                }

                c = json[index++];
                switch (c)
                {
                    case '"' or '\\' or '/':
                        builder.Append(c);
                        break;
                    case 'b':
                        builder.Append('\b');
                        break;
                    case 'f':
                        builder.Append('\f');
                        break;
                    case 'n':
                        builder.Append('\n');
                        break;
                    case 'r':
                        builder.Append('\r');
                        break;
                    case 't':
                        builder.Append('\t');
                        break;
                    case 'u':
                        if (!ParseUnicodeEscape(json, ref index, builder))
                        {
                            success = false;
                            return null;
                        }

                        break;
                    default:
                        // An unknown escape is dropped with its backslash.
                        break;
                }
            }

            // The text ended before the closing quote.
            success = false;
            return null;
        }

        /// <summary>
        /// After "\u": four hexadecimal digits give a code unit. A high surrogate must be followed by
        /// "\u" and a low surrogate; the pair is appended as one code point. Non-hexadecimal digits, a
        /// lone or mismatched surrogate, or too few units left fail.
        /// </summary>
        private static bool ParseUnicodeEscape(string json, ref int index, StringBuilder builder)
        {
            if (!TryReadHex4(json, index, out var unit))
            {
                return false;
            }

            index += 4;
            if (char.IsLowSurrogate((char)unit))
            {
                return false;
            }

            if (!char.IsHighSurrogate((char)unit))
            {
                builder.Append((char)unit);
                return true;
            }

            if (index + 6 > json.Length || json[index] != '\\' || json[index + 1] != 'u'
                || !TryReadHex4(json, index + 2, out var low) || !char.IsLowSurrogate((char)low))
            {
                return false;
            }

            index += 6;
            builder.Append(char.ConvertFromUtf32(char.ConvertToUtf32((char)unit, (char)low)));
            return true;
        }

        private static bool TryReadHex4(string json, int index, out int value)
        {
            value = 0;
            if (index + 4 > json.Length)
            {
                return false;
            }

            for (var i = 0; i < 4; i++)
            {
                var digit = HexDigit(json[index + i]);
                if (digit < 0)
                {
                    return false;
                }

                value = value * 16 + digit;
            }

            return true;
        }

        private static int HexDigit(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        /// <summary>
        /// The longest run of number characters. With a decimal point: a 32-bit float. Otherwise, by length:
        /// up to 9 units a 32-bit integer; 10 or 11 units a 64-bit integer, narrowed to 32 bits when its
        /// absolute value is below 2147483648; 12 or more a 64-bit integer.
        /// </summary>
        private static object ParseNumber(string json, ref int index, ref bool success)
        {
            EatWhitespace(json, ref index);
            var start = index;
            while (index < json.Length && NUMBER_CHARS.Contains(json[index]))
            {
                index++;
            }

            var text = json.AsSpan(start, index - start);
            if (text.Contains('.'))
            {
                // A value beyond the float range would read as an infinity, which nothing could store again.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var single) && float.IsFinite(single))
                {
                    return single;
                }

                success = false;
                return 0f;
            }

            if (text.Length <= 9)
            {
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var small))
                {
                    return small;
                }

                success = false;
                return 0;
            }

            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wide))
            {
                success = false;
                return 0L;
            }

            if (text.Length <= 11 && wide > -2147483648L && wide < 2147483648L)
            {
                return (int)wide;
            }

            return wide;
        }

        private static void EatWhitespace(string json, ref int index)
        {
            while (index < json.Length && json[index] is ' ' or '\t' or '\n' or '\r')
            {
                index++;
            }
        }

        private static int LookAhead(string json, int index) => NextToken(json, ref index);

        private static int NextToken(string json, ref int index)
        {
            EatWhitespace(json, ref index);
            if (index == json.Length)
            {
                return TOKEN_NONE;
            }

            var c = json[index];
            index++;
            switch (c)
            {
                case '{':
                    return TOKEN_CURLY_OPEN;
                case '}':
                    return TOKEN_CURLY_CLOSE;
                case '[':
                    return TOKEN_SQUARED_OPEN;
                case ']':
                    return TOKEN_SQUARED_CLOSE;
                case ':':
                    return TOKEN_COLON;
                case ',':
                    return TOKEN_COMMA;
                case '"':
                    return TOKEN_STRING;
                case '-' or (>= '0' and <= '9'):
                    return TOKEN_NUMBER;
            }

            index--;
            var remaining = json.Length - index;
            if (remaining >= 5 && string.CompareOrdinal(json, index, "false", 0, 5) == 0)
            {
                index += 5;
                return TOKEN_FALSE;
            }

            if (remaining >= 4 && string.CompareOrdinal(json, index, "true", 0, 4) == 0)
            {
                index += 4;
                return TOKEN_TRUE;
            }

            if (remaining >= 4 && string.CompareOrdinal(json, index, "null", 0, 4) == 0)
            {
                index += 4;
                return TOKEN_NULL;
            }

            return TOKEN_NONE;
        }
    }
}
