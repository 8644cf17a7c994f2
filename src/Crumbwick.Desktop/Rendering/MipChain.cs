namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// The smaller copies of an RGBA8 picture for trilinear filtering, made on the CPU: each level halves
/// the one above (rounded down, at least one pixel) by averaging its 2 × 2 blocks, down to 1 × 1. A
/// software OpenGL renderer compiles a pipeline of its own the first time it is asked to make mipmaps
/// (about a tenth of a second); the pictures that want them are small, so they are made here instead.
/// </summary>
internal static class MipChain
{
    /// <summary>Number of levels from <paramref name="width"/> × <paramref name="height"/> down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>The picture followed by all its smaller levels, one after the other, as OpenGL takes them.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{width} × {height} RGBA needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        levels = LevelCount(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
        {
            total += w * h * 4;
        }

        var data = new byte[total];
        rgba[..(width * height * 4)].CopyTo(data);
        var src = 0;
        var dst = width * height * 4;
        for (int i = 1, sw = width, sh = height; i < levels; i++)
        {
            var dw = Math.Max(1, sw >> 1);
            var dh = Math.Max(1, sh >> 1);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min((2 * y) + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min((2 * x) + 1, sw - 1);
                    var a = src + (((y0 * sw) + x0) * 4);
                    var b = src + (((y0 * sw) + x1) * 4);
                    var c = src + (((y1 * sw) + x0) * 4);
                    var d = src + (((y1 * sw) + x1) * 4);
                    var o = dst + (((y * dw) + x) * 4);
                    for (var k = 0; k < 4; k++)
                    {
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                    }
                }
            }

            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }

        return data;
    }
}
