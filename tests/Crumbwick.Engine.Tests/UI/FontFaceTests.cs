/*
 * Parses the font file that lies beside the test binaries and compares the result with known
 * metrics, then feeds the parser damaged data. Shipped gives each test its own parsed face. The
 * damaged inputs are derived from the same file or made up in memory, so the file on disk is never
 * changed.
 */
using System.Buffers.Binary;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.UI;

/// <summary>Real metrics read from the shipped TrueType font, and data that is not one.</summary>
public sealed class FontFaceTests
{
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    private static FontFace Shipped() => FontFace.Parse(File.ReadAllBytes(FontPath), "DejaVuSans-Bold.ttf");

    [Fact]
    public void The_shipped_font_gives_its_own_line_metrics_and_letter_widths()
    {
        var face = Shipped();
        var data = File.ReadAllBytes(FontPath);

        // DejaVu Sans Bold: 2048 units per em, ascender 1901, descender -483, no line gap.
        Assert.Equal((2048, 1901, -483, 0), (face.UnitsPerEm, face.Ascender, face.Descender, face.LineGap));
        // Metrics are in ems: 2384 / 2048 gives a line height of about 1.164.
        Assert.Equal((1901f + 483f) / 2048f, face.LineHeight, 5);
        Assert.Equal(1901f / 2048f, face.Ascent, 5);

        // Advances are whole pixels of an atlas at the pixel height (96 px span 2384 units).
        var emPixels = 96f / 2384f * 2048f;
        foreach (var c in face.Codepoints)
        {
            var pixels = face.Advance(c, false) * emPixels;
            Assert.True(MathF.Abs(pixels - MathF.Round(pixels)) < 1e-3f, $"U+{c:X4} is {pixels} px wide");
        }

        Assert.Equal(face.Advance('M', false) + FontFace.BoldExtra, face.Advance('M', true), 5);
        // Proportional widths must keep their order; a mix-up between letters and their widths
        // would show here.
        Assert.True(face.Advance('i', false) < face.Advance('a', false) && face.Advance('a', false) < face.Advance('m', false));
        Assert.Equal(face.Data.Length, data.Length);
    }

    /// <summary>
    /// The parameter is an int because a code point such as 0x1F370 does not fit into one char.
    /// </summary>
    [Theory]
    [InlineData('★', true)]
    [InlineData('é', true)]
    [InlineData('→', true)]
    [InlineData('ア', false)] // not among the UI's letters
    [InlineData(0x1F370, false)] // nor a picture outside the basic plane
    public void Letters_outside_the_set_take_the_place_of_a_question_mark(int codepoint, bool covered)
    {
        var face = Shipped();
        Assert.Equal(covered, face.Covers(codepoint));
        if (!covered)
        {
            Assert.Equal(face.Advance('?', false), face.Advance(codepoint, false));
        }
        else
        {
            Assert.True(face.Advance(codepoint, false) > 0f);
        }
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not a font")]
    [InlineData("cut short")]
    [InlineData("no hmtx")]
    public void Data_that_is_no_usable_font_is_refused(string how)
    {
        var data = File.ReadAllBytes(FontPath);
        data = how switch
        {
            "empty" => Array.Empty<byte>(),
            "not a font" => System.Text.Encoding.ASCII.GetBytes("<html>not a font at all</html>"),
            "cut short" => data[..4096],
            _ => RenameTable(data, "hmtx", "xxxx"),
        };

        // Assert.Throws accepts this exact type only, so an index or range exception escaping from
        // the parser fails the test.
        Assert.Throws<InvalidDataException>(() => FontFace.Parse(data, "broken.ttf"));
    }

    /// <summary>
    /// Returns a copy in which the table's tag is replaced, so a lookup by the old tag finds
    /// nothing while offsets and lengths stay valid. The new tag must have 4 letters, or it would
    /// spill into the next field. An absent tag leaves the copy unchanged.
    /// </summary>
    private static byte[] RenameTable(byte[] data, string tag, string to)
    {
        var copy = (byte[])data.Clone();
        // A TrueType file holds its table count as a big-endian 16-bit number at byte 4. The
        // 16-byte table records start at byte 12, each opening with its tag, so record 2 is at
        // byte 44.
        var count = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var at = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(copy, at, 4) == tag)
            {
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, at);
            }
        }

        return copy;
    }
}
