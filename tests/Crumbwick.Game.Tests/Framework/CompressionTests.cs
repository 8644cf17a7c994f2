/*
 * Checks the text compression that saved data goes through: a string becomes UTF-8, then a gzip
 * stream, then Base64, and back. Round trips alone would miss an error made the same way in both
 * directions, so Gzip and Gunzip do the same work with the platform's own GZipStream and let a
 * test inspect or build the payload bytes directly. The remaining tests fix what happens at the
 * edges: byte order marks, bytes or characters with no UTF-8 form, joined streams, and input that
 * has to end in a particular exception.
 */
using System.IO.Compression;
using System.Text;
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

public sealed class CompressionTests : GameTest
{
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("é ✓ 😀 𝄞 and a NUL \0 too")]
    [InlineData("{\"version\":\"0.0.1.0\", \"compressed\":true}")]
    public void TextSurvivesARoundTrip(string text) => Assert.Equal(text, Compression.DecompressStringGZip(Compression.CompressStringGZip(text)));

    [Fact]
    public void WritesOneLineOfStandardBase64OverAGzipStreamOfUtf8WithoutAByteOrderMark()
    {
        // The text is long enough for a line-wrapping Base64 encoder to break it, and mixes one-,
        // two- and four-byte characters.
        var text = string.Concat(Enumerable.Range(0, 400).Select(i => $"é{i}😀"));

        var encoded = Compression.CompressStringGZip(text);

        // Checked apart from the pattern below, because $ in a .NET regex also matches just before
        // a final newline.
        Assert.DoesNotContain('\n', encoded);
        Assert.Matches("^[A-Za-z0-9+/]+=*$", encoded);
        var gzip = Convert.FromBase64String(encoded);
        Assert.Equal([0x1f, 0x8b], gzip[..2]);
        // GetBytes adds no byte order mark, so a mark in the payload would make the arrays differ.
        Assert.Equal(Encoding.UTF8.GetBytes(text), Gunzip(gzip));
    }

    [Fact]
    public void AByteOrderMarkIsHonouredAndRemoved()
    {
        var withMark = Gzip([0xEF, 0xBB, 0xBF, .. "abc"u8]);

        Assert.Equal("abc", Compression.DecompressStringGZip(Convert.ToBase64String(withMark)));
    }

    // What has no UTF-8 form becomes the replacement character, in both directions: a bad byte spoils
    // one character of the payload, not the payload.
    [Theory]
    [InlineData(new byte[] { 0x7b, 0xff, 0x7d }, "{\ufffd}")]
    [InlineData(new byte[] { 0x41, 0xc3, 0x41 }, "A\ufffdA")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41, 0xed, 0xa0, 0x80 }, "A\ufffd\ufffd\ufffd")]
    public void BytesThatAreNotUtf8ReadAsReplacementCharacters(byte[] payload, string expected) =>
        Assert.Equal(expected, Compression.DecompressStringGZip(Convert.ToBase64String(Gzip(payload))));

    // The surrogate is put into the text inside the test: neither an attribute nor the test runner's
    // case names carry a lone surrogate unchanged.
    [Theory]
    [InlineData("a", 0xD800, "b")]
    [InlineData("", 0xDC00, "")]
    [InlineData("x", 0xD83D, "")]
    public void ALoneSurrogateIsCompressedAsTheReplacementCharacter(string before, int surrogate, string after)
    {
        var text = before + (char)surrogate + after;
        // For "a", 0xD800, "b" this is a, U+FFFD, b: the surrogate turns into one replacement
        // character and its neighbours stay.
        var written = before + '\ufffd' + after;

        Assert.Equal(Encoding.UTF8.GetBytes(written), Gunzip(Convert.FromBase64String(Compression.CompressStringGZip(text))));
        Assert.Equal(written, Compression.DecompressStringGZip(Compression.CompressStringGZip(text)));
    }

    /// <summary>
    /// Each row holds a label, the input and the exact exception type. A gzip stream ends in eight
    /// bytes, the CRC and then the length, so cutting 20 bytes reaches into the data, cutting 3
    /// leaves a partial trailer, and flipping a bit at ^8 or ^4 spoils the CRC or the length alone.
    /// </summary>
    public static TheoryData<string, string, Type> Invalid => new()
    {
        { "not Base64", "not base64!", typeof(FormatException) },
        { "Base64 of plain text", Convert.ToBase64String("hello"u8.ToArray()), typeof(InvalidDataException) },
        { "expands beyond the limit", Convert.ToBase64String(Gzip(new byte[Compression.MAX_DECOMPRESSED_BYTES + 1])), typeof(InvalidDataException) },
        { "no bytes at all", "", typeof(InvalidDataException) },
        { "cut inside the data", Convert.ToBase64String(Gzip(LongText)[..^20]), typeof(InvalidDataException) },
        { "cut inside the trailer", Convert.ToBase64String(Gzip(LongText)[..^3]), typeof(InvalidDataException) },
        { "wrong CRC", Convert.ToBase64String(Damage(Gzip(LongText), ^8)), typeof(InvalidDataException) },
        { "wrong length", Convert.ToBase64String(Damage(Gzip(LongText), ^4)), typeof(InvalidDataException) },
    };

    /// <summary>
    /// The multiplier scatters the numbers (0, 7919, 5831, ...), so the text compresses poorly and
    /// leaves plenty of data ahead of the trailer to cut into.
    /// </summary>
    private static byte[] LongText => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"{i * 7919 % 10007},")));

    [Fact]
    public void AnEmptyTextIsACompleteGzipStream()
    {
        var gzip = Convert.FromBase64String(Compression.CompressStringGZip(""));

        // The header check shows that a real stream was written, since no bytes at all is refused
        // as invalid.
        Assert.Equal([0x1f, 0x8b, 0x08], gzip[..3]);
        Assert.Empty(Gunzip(gzip));
        Assert.Equal("", Compression.DecompressStringGZip(Compression.CompressStringGZip("")));
    }

    [Fact]
    public void AStreamOfSeveralMembersIsAccepted()
    {
        var twoMembers = Convert.ToBase64String([.. Gzip("abc"u8.ToArray()), .. Gzip("déf"u8.ToArray())]);

        Assert.Equal("abcdéf", Compression.DecompressStringGZip(twoMembers));
    }

    private static byte[] Damage(byte[] bytes, Index at)
    {
        // Flips one bit in a copy, so the length and the other bytes stay as they were.
        var copy = bytes.ToArray();
        copy[at] ^= 0x01;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Invalid))]
    public void InvalidInputIsAnErrorOfTheCall(string what, string input, Type error)
    {
        var thrown = Record.Exception(() => Compression.DecompressStringGZip(input));

        // Compares the exact type, so a derived exception fails too; a call that throws nothing
        // gives null and fails with the row's label.
        Assert.True(thrown?.GetType() == error, $"{what}: {thrown?.GetType().Name ?? "nothing thrown"}");
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest))
        {
            gzip.Write(bytes);
        }

        // Read only after the inner using has closed the gzip stream, which writes the trailer;
        // ToArray still works on the closed buffer.
        return buffer.ToArray();
    }

    private static byte[] Gunzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress))
        {
            gzip.CopyTo(output);
        }

        return output.ToArray();
    }
}
