/*
 * Pins down the exact text JsonSerializer writes and the values it reads back, calling JsonEncode
 * and JsonDecode directly. Encoded text is compared character for character, decoded numbers by
 * runtime type as well as value, and lenient structures are decoded and encoded again so that one
 * string comparison covers a whole tree. Neither direction reports bad input by throwing:
 * JsonEncode returns null and JsonDecode clears its success flag.
 */
using System.Text;
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

public sealed class JsonSerializerTests : GameTest
{
    [Fact]
    public void EncodesASmallTreeExactly()
    {
        // The expected text lists the entries in the order they are added here, so moving one
        // breaks the comparison.
        var tree = new Dictionary<string, object?>
        {
            ["a"] = 1,
            ["b"] = new List<object?> { "x", true },
            ["nested"] = new Dictionary<string, object?> { ["none"] = null, ["no"] = false, ["empty"] = new List<object?>() },
            ["long"] = 1234567890123L,
            ["half"] = 0.5f,
            ["tenth"] = 0.1f,
            ["big"] = 1e15,
            ["small"] = 1e-5,
            ["fine"] = 0.0001,
            ["neg"] = -2.25,
            ["byte"] = (byte)7,
            ["refs"] = new object[] { "r", 2 },
        };

        // Floating values carry at most 15 significant digits, so 0.1f, widened to double, shows
        // its float error. Exponent forms get a ".0" before the E, and the decoder depends on it:
        // it accepts 1.0E+20 but refuses 1E+20.
        Assert.Equal(
            "{\"a\":1, \"b\":[\"x\", true], \"nested\":{\"none\":null, \"no\":false, \"empty\":[]}, \"long\":1234567890123, \"half\":0.5, "
            + "\"tenth\":0.100000001490116, \"big\":1.0E+15, \"small\":1.0E-05, \"fine\":0.0001, \"neg\":-2.25, \"byte\":7, \"refs\":[\"r\", 2]}",
            JsonSerializer.JsonEncode(tree));
    }

    [Theory]
    [InlineData("é", "\"\\u00e9\"")]
    [InlineData("\t", "\"\\t\"")]
    [InlineData("a/b", "\"a/b\"")]
    [InlineData("say \"hi\" \\ bye", "\"say \\\"hi\\\" \\\\ bye\"")]
    [InlineData("\b\f\n\r", "\"\\b\\f\\n\\r\"")]
    [InlineData("\u0001\u001f\u007f", "\"\\u0001\\u001f\\u007f\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    [InlineData(" ~", "\" ~\"")]
    public void EscapesTexts(string text, string expected) => Assert.Equal(expected, JsonSerializer.JsonEncode(text));

    /// <summary>
    /// An object[] encodes but an int[] does not. The last row shows that one bad value at any
    /// depth turns the whole result into null, not just its own entry.
    /// </summary>
    public static TheoryData<string, object?> Unencodable => new()
    {
        { "integer array", new[] { 1, 2 } },
        { "plain object", new object() },
        { "not a number", double.NaN },
        { "infinite float", float.PositiveInfinity },
        { "deep inside a table", new Dictionary<string, object?> { ["ok"] = 1, ["bad"] = new List<object?> { new[] { 3 } } } },
    };

    [Theory]
    [MemberData(nameof(Unencodable))]
    public void ValuesWithoutAJsonFormEncodeToNone(string what, object? value) => Assert.True(JsonSerializer.JsonEncode(value) == null, what);

    [Fact]
    public void AListThatContainsItselfEncodesToNoneInsteadOfOverflowing()
    {
        // A stack overflow cannot be caught and would end the whole test run, so the encoder has
        // to stop at a depth of its own.
        var list = new List<object?>();
        list.Add(list);

        Assert.Null(JsonSerializer.JsonEncode(list));
    }

    /// <summary>
    /// A decimal point makes a float; without one the number is an int or a long. Size is not the
    /// only test: 000000000001 becomes a long although 1 fits an int, and -2147483648 becomes a
    /// long although it is int.MinValue.
    /// </summary>
    public static TheoryData<string, object> Numbers => new()
    {
        { "123456789", 123456789 },
        { "1234567890", 1234567890 },
        { "2147483647", 2147483647 },
        { "2147483648", 2147483648L },
        { "12345678901", 12345678901L },
        { "-2147483647", -2147483647 },
        { "-2147483648", -2147483648L },
        { "000000000001", 1L },
        { "9223372036854775807", long.MaxValue },
        { "-5", -5 },
        { "2.0", 2f },
        { "1.5", 1.5f },
        { "0.100000001490116", 0.1f },
        { "-1.5e3", -1500f },
        { "1.0E+20", 1e20f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersAreTypedByTheirText(string text, object expected)
    {
        var value = JsonSerializer.JsonDecode(text, out var success);

        Assert.True(success);
        // A boxed int cannot be unboxed as a long, so the runtime type is part of the result and
        // is checked before the value.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// An exponent is accepted only after a decimal point: -1.5e3 decodes, 1e5 does not. The twenty
    /// nines exceed long, and 1.0e50 exceeds the float range of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("1e5")]
    [InlineData("+5")]
    [InlineData("1E+20")]
    [InlineData("--1")]
    [InlineData("-")]
    [InlineData("1-2")]
    [InlineData("99999999999999999999")]
    [InlineData("1.0e50")]
    [InlineData("1.2.3")]
    public void NumbersThatDoNotParseFail(string text)
    {
        JsonSerializer.JsonDecode(text, out var success);

        Assert.False(success);
    }

    /// <summary>
    /// An unknown escape is dropped together with its letter, so a\qb becomes ab instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("\"\\u00e9\"", "é")]
    [InlineData("\"\\u00E9\"", "é")]
    [InlineData("\"\\ud83d\\ude00\"", "😀")]
    [InlineData("\"a\\qb\"", "ab")]
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\\/\b\f\n\r\t")]
    [InlineData("\"raw é 😀\"", "raw é 😀")]
    [InlineData("  \"\"", "")]
    public void DecodesStrings(string json, string expected)
    {
        var value = JsonSerializer.JsonDecode(json, out var success);

        Assert.True(success);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A high surrogate escape must be followed at once by a low surrogate escape. Either half
    /// alone, or with anything between them, fails the whole string.
    /// </summary>
    [Theory]
    [InlineData("\"unterminated")]
    [InlineData("\"ends in a backslash\\")]
    [InlineData("\"\\u12")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\uZZZZ\"")]
    [InlineData("\"\\u00g1\"")]
    [InlineData("\"\\ud83d\"")]
    [InlineData("\"\\ud83dxx\\ude00\"")]
    [InlineData("\"\\ud83d\\u0041\"")]
    [InlineData("\"\\ude00\"")]
    public void BrokenStringsFail(string json)
    {
        var value = JsonSerializer.JsonDecode(json, out var success);

        Assert.False(success);
        Assert.Null(value);
    }

    /// <summary>
    /// Commas are skipped wherever they appear, so [1,,2,] holds two items and not four. Text after
    /// the first complete value is ignored, and a repeated key keeps its last value.
    /// </summary>
    public static TheoryData<string, string> Structures => new()
    {
        // Input, then the value re-encoded, to compare whole trees at once.
        { "[1,,2,]", "[1, 2]" },
        { "[1 2]", "[1, 2]" },
        { "{\"a\":1 \"b\":2}", "{\"a\":1, \"b\":2}" },
        { "{,\"a\":1,,}", "{\"a\":1}" },
        { "{\"a\":1}xyz", "{\"a\":1}" },
        { "{\"a\":1, \"a\":2}", "{\"a\":2}" },
        { " \t\r\n{ \"a\" : [ true , false , null ] }", "{\"a\":[true, false, null]}" },
        { "[]", "[]" },
        { "{}", "{}" },
        { "[{\"k\":[\"v\"]}]", "[{\"k\":[\"v\"]}]" },
    };

    [Theory]
    [MemberData(nameof(Structures))]
    public void DecodesLenientStructures(string json, string reencoded)
    {
        var value = JsonSerializer.JsonDecode(json, out var success);

        Assert.True(success);
        Assert.Equal(reencoded, JsonSerializer.JsonEncode(value));
    }

    /// <summary>
    /// The leniency ends here: brackets must close, keys must be quoted and followed by a colon and
    /// a value, and literals are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("[1")]
    [InlineData("{\"a\"")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":}")]
    [InlineData("{1:2}")]
    [InlineData("{a:1}")]
    [InlineData("nul")]
    [InlineData("True")]
    [InlineData("}")]
    public void InvalidTextFails(string json)
    {
        JsonSerializer.JsonDecode(json, out var success);

        Assert.False(success);
    }

    [Fact]
    public void NoneDecodesToNoneWithSuccess()
    {
        // Null text is a successful null, unlike the empty text above, which fails.
        Assert.Null(JsonSerializer.JsonDecode((string?)null, out var success));
        Assert.True(success);
    }

    [Fact]
    public void DeepNestingFailsInsteadOfExhaustingTheStack()
    {
        // The brackets balance in both texts, so depth is the only reason to fail. The decoder's
        // limit may lie anywhere from 200 up to, but not including, 100,000 levels.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        var fine = new string('[', 200) + new string(']', 200);

        JsonSerializer.JsonDecode(deep, out var deepSuccess);
        JsonSerializer.JsonDecode(fine, out var fineSuccess);

        Assert.False(deepSuccess);
        Assert.True(fineSuccess);
    }

    [Fact]
    public void BytesAreReadAsAscii()
    {
        var value = JsonSerializer.JsonDecode(Encoding.ASCII.GetBytes("{\"n\":[1, \"\\u00e9\"]}"));

        var table = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal(new List<object?> { 1, "é" }, table["n"]);
    }

    [Fact]
    public void ATableSurvivesARoundTripWithTheDecodersTypes()
    {
        var table = new Dictionary<string, object?>
        {
            ["int"] = int.MaxValue,
            ["long"] = 1234567890123L,
            ["float"] = 0.1f,
            ["whole float"] = 3f,
            ["text"] = "é \"q\" \n 😀",
            ["flag"] = true,
            ["list"] = new List<object?> { "a", -1, null },
        };

        var back = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(table)));

        Assert.Equal(int.MaxValue, back["int"]);
        Assert.Equal(1234567890123L, back["long"]);
        Assert.Equal(0.1f, back["float"]);
        // 3f is written without a decimal point, so it returns as an int. Code that reads a float
        // back from a decoded table must accept an int as well.
        Assert.Equal(3, back["whole float"]);
        Assert.Equal("é \"q\" \n 😀", back["text"]);
        Assert.Equal(true, back["flag"]);
        Assert.Equal(new List<object?> { "a", -1, null }, back["list"]);
    }
}
