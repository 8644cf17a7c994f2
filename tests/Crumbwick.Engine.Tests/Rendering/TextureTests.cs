/*
 * Pins down how hex colours become float channels, how a texture stores pixels as bytes, and what
 * the generated shape sprites look like at chosen points. The shape checks read alpha through
 * GetPixel at a few spots whose distance from the centre or edge decides the expected value.
 */
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("FF800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Bad_hex_colours_are_refused(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Pixels_round_trip_and_apply_bumps_the_version()
    {
        var t = new Texture2D(4, 3);
        var v = t.Version;
        // Channels are stored as bytes: 0.5 × 255 = 127.5 becomes 128 and 0.25 × 255 = 63.75
        // becomes 64, so reading back gives those bytes over 255, not the floats set here.
        t.SetPixel(3, 2, new Color(1f, 0f, 0.5f, 0.25f));
        Assert.Equal(new Color(1f, 0f, 128f / 255f, 64f / 255f), t.GetPixel(3, 2));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        // Rows run from the bottom: (3, 2) is the last pixel.
        Assert.Equal(255, t.PixelData[^4]);
        t.Apply();
        Assert.True(t.Version > v);
    }

    [Fact]
    public void Shapes_are_opaque_inside_clear_outside_and_soft_at_the_edge()
    {
        var circle = ShapeSprites.Circle(64).Texture;
        Assert.Equal(1f, circle.GetPixel(32, 32).A);
        Assert.Equal(0f, circle.GetPixel(0, 0).A);
        var edge = Enumerable.Range(0, 64 * 64).Select(i => circle.GetPixel(i % 64, i / 64).A).ToArray();
        Assert.Contains(edge, a => a > 0.05f && a < 0.95f);

        var ring = ShapeSprites.Ring(64, 6f).Texture;
        Assert.Equal(0f, ring.GetPixel(32, 32).A);
        // This pixel is 28 above the centre, inside a 6-pixel band at the rim of a 64-pixel ring.
        Assert.Equal(1f, ring.GetPixel(32, 60).A);

        var rounded = ShapeSprites.RoundedRect(80, 40, 12f).Texture;
        Assert.Equal(0f, rounded.GetPixel(0, 0).A);
        Assert.Equal(1f, rounded.GetPixel(40, 1).A);

        var star = ShapeSprites.Star(64).Texture;
        Assert.Equal(1f, star.GetPixel(32, 32).A);
        Assert.Equal(1f, star.GetPixel(32, 52).A);
        // Rows run upwards, so this is the gap between the star's two lower points.
        Assert.Equal(0f, star.GetPixel(32, 2).A);

        var dot = ShapeSprites.SoftDot(32).Texture;
        Assert.True(dot.GetPixel(16, 16).A > dot.GetPixel(16, 26).A);
    }
}
