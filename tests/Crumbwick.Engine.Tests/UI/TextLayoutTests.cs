using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.UI;

/// <summary>Text layout with letters of a fixed width (1 unit per letter at size 1, lines 1.25 high).</summary>
public sealed class TextLayoutTests
{
    private static readonly IFontMetrics Mono = new MonoMetrics();

    [Theory]
    [InlineData("hello world", 1000f, new[] { "hello world" })]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a\nb", 1000f, new[] { "a", "b" })]
    public void Lines_wrap_at_spaces_and_inside_long_words(string text, float width, string[] lines)
    {
        // A width of 80 holds eight letters: "one two" takes 70 and stays together, while adding "
        // three" would need 130. A word without a space is cut where the width runs out, so 40
        // gives four letters a line.
        var result = TextLayout.Layout(text, new TextLayoutSettings { FontSize = 10, Width = width }, Mono);
        Assert.Equal(lines, result.Lines);
    }

    [Fact]
    public void Alignment_places_lines_in_the_box()
    {
        var settings = new TextLayoutSettings { FontSize = 10, Width = 100f, Height = 50f, Alignment = TextAnchor.MiddleRight };
        var result = TextLayout.Layout("abc", settings, Mono);
        // Three letters are 30 wide and end at the right edge, so the first starts at 100 - 30 =
        // 70.
        Assert.Equal(70f, result.Glyphs[0].Position.X, 3);
        // One line of 12.5 centred in 50: its top at 31.25, the baseline one ascent (8) below.
        Assert.Equal(31.25f - 8f, result.Glyphs[0].Position.Y, 3);
    }

    [Theory]
    [InlineData("Ok", 200f, 100f, 40)]
    [InlineData("Longer words here", 100f, 100f, 16)]
    [InlineData("Nothing fits in this tiny box", 10f, 5f, 10)]
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height, int expected)
    {
        var settings = new TextLayoutSettings { FontSize = 14, Width = width, Height = height, BestFit = true, MinSize = 10, MaxSize = 40 };
        var result = TextLayout.Layout(text, settings, Mono);
        // "Longer" is 96 wide at size 16 and 102 at 17. Cutting the word would still fit the
        // height at 17 (four lines, 85), so a size that splits a word does not count as fitting.
        // When no size fits, MinSize is the result.
        Assert.Equal(expected, result.FontSize);
    }

    [Fact]
    public void Truncation_drops_lines_below_the_box()
    {
        var result = TextLayout.Layout("a b c d", new TextLayoutSettings { FontSize = 10, Width = 10f, Height = 30f }, Mono);
        // Two lines take 25 of the 30 units; a third would need 37.5.
        Assert.Equal(new[] { "a", "b" }, result.Lines);
        Assert.False(result.Fits);
    }

    [Fact]
    public void Rich_text_tags_style_letters_and_unknown_tags_stay_visible()
    {
        var result = TextLayout.Layout("<b>Hi</b> <i>x</i><color=#FF0000>r</color><q>", new TextLayoutSettings { FontSize = 10 }, Mono);
        Assert.Equal(new[] { "Hi xr<q>" }, result.Lines);
        // Tags produce no glyphs but the space does: H, i, space, x, r are 0 to 4, and the "<" of
        // the unknown tag is 5.
        Assert.True(result.Glyphs[0].Bold && result.Glyphs[1].Bold && !result.Glyphs[2].Bold);
        Assert.True(result.Glyphs[3].Italic);
        Assert.Equal(Color.Red, result.Glyphs[4].Color);
        Assert.Null(result.Glyphs[5].Color);

        var plain = TextLayout.Layout("<b>Hi</b>", new TextLayoutSettings { FontSize = 10, RichText = false }, Mono);
        Assert.Equal(new[] { "<b>Hi</b>" }, plain.Lines);
        Assert.Equal("Hi there", TextLayout.StripTags("<b>Hi</b> there"));
    }

    private sealed class MonoMetrics : IFontMetrics
    {
        public float LineHeight => 1.25f;

        public float Ascent => 0.8f;

        public float Advance(int codepoint, bool bold) => 1f;
    }
}
