using Crumbwick.Desktop.Rendering;

namespace Crumbwick.Desktop.Tests;

/// <summary>The mipmap levels made on the CPU for trilinear pictures.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(128, 32, 8)]
    [InlineData(3, 5, 3)]
    public void Levels_go_down_to_one_pixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var count);
        Assert.Equal(levels, count);
        var expected = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            expected += w * h * 4;
        }

        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_blocks_of_the_one_above_and_an_odd_edge_is_clamped()
    {
        // 4 × 2: left half red, right half blue, the top-right pixel half transparent.
        byte[] r = [255, 0, 0, 255], b = [0, 0, 255, 255], bt = [0, 0, 255, 127];
        var pixels = r.Concat(r).Concat(b).Concat(bt).Concat(r).Concat(r).Concat(b).Concat(b).ToArray();
        var chain = MipChain.Build(pixels, 4, 2, out var levels);
        Assert.Equal(3, levels);
        Assert.Equal(pixels, chain[..32]);
        // 2 × 1: red, then blue with alpha (255 + 127 + 255 + 255) / 4 rounded.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 223 }, chain[32..40]);
        // 1 × 1 from the 2 × 1 level: its single row is used twice.
        Assert.Equal(new byte[] { 128, 0, 128, 239 }, chain[40..44]);

        // 3 × 1 → 1 × 1: the first 2 × 2 block, rows clamped to the one row.
        var odd = MipChain.Build([10, 20, 30, 40, 30, 40, 50, 60, 200, 200, 200, 200], 3, 1, out var oddLevels);
        Assert.Equal(2, oddLevels);
        Assert.Equal(new byte[] { 20, 30, 40, 50 }, odd[12..16]);
    }

    [Fact]
    public void Too_few_bytes_for_the_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
    }
}
