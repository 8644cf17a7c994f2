using System.Buffers.Binary;
using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Daily;

/// <summary>One point of a TrueType contour, in font units: on the curve, or the control point of a quadratic piece.</summary>
public readonly record struct GlyphPoint(int X, int Y, bool OnCurve);

/// <summary>
/// Reads the outlines of a letter from a TrueType font's <c>glyf</c> table: each contour is a closed
/// run of on-curve and off-curve points (two off-curve points in a row imply an on-curve point halfway).
/// Only simple glyphs are read; a composite glyph (made of other glyphs) or a missing one gives none.
/// Everything is whole font units, so the result is the same on every machine.
/// </summary>
public static class GlyphOutlines
{
    /// <summary>The contours of <paramref name="codepoint"/> in <paramref name="font"/>, or none.</summary>
    public static IReadOnlyList<GlyphPoint[]>? Read(FontFace font, int codepoint)
    {
        var glyph = font.GlyphIndex(codepoint);
        if (glyph <= 0)
        {
            return null;
        }

        try
        {
            return ReadGlyph(font.Data.Span, glyph);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static IReadOnlyList<GlyphPoint[]>? ReadGlyph(ReadOnlySpan<byte> font, int glyph)
    {
        if (Table(font, "head") is not { } head || Table(font, "loca") is not { } loca || Table(font, "glyf") is not { } glyf)
        {
            return null;
        }

        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(head.Offset + 50)..]) == 1;
        var locaSpan = font.Slice(loca.Offset, loca.Length);
        int start, end;
        if (longOffsets)
        {
            start = (int)BinaryPrimitives.ReadUInt32BigEndian(locaSpan[(glyph * 4)..]);
            end = (int)BinaryPrimitives.ReadUInt32BigEndian(locaSpan[((glyph + 1) * 4)..]);
        }
        else
        {
            start = BinaryPrimitives.ReadUInt16BigEndian(locaSpan[(glyph * 2)..]) * 2;
            end = BinaryPrimitives.ReadUInt16BigEndian(locaSpan[((glyph + 1) * 2)..]) * 2;
        }

        if (end <= start || end > glyf.Length)
        {
            return null;
        }

        var data = font.Slice(glyf.Offset + start, end - start);
        var contours = BinaryPrimitives.ReadInt16BigEndian(data);
        if (contours <= 0)
        {
            return null;
        }

        var ends = new int[contours];
        for (var c = 0; c < contours; c++)
        {
            ends[c] = BinaryPrimitives.ReadUInt16BigEndian(data[(10 + (c * 2))..]);
        }

        var count = ends[^1] + 1;
        var at = 10 + (contours * 2);
        at += 2 + BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
        var flags = new byte[count];
        for (var i = 0; i < count;)
        {
            var flag = data[at++];
            flags[i++] = flag;
            if ((flag & 8) != 0)
            {
                for (var r = data[at++]; r > 0 && i < count; r--)
                {
                    flags[i++] = flag;
                }
            }
        }

        var xs = Coordinates(data, ref at, flags, 2, 16);
        var ys = Coordinates(data, ref at, flags, 4, 32);
        var result = new List<GlyphPoint[]>(contours);
        var first = 0;
        foreach (var last in ends)
        {
            var points = new GlyphPoint[last - first + 1];
            for (var i = first; i <= last; i++)
            {
                points[i - first] = new GlyphPoint(xs[i], ys[i], (flags[i] & 1) != 0);
            }

            result.Add(points);
            first = last + 1;
        }

        return result;
    }

    /// <summary>One axis of the points: each a byte (its sign in the flag) or a 16-bit step, or the same as the point before.</summary>
    private static int[] Coordinates(ReadOnlySpan<byte> data, ref int at, byte[] flags, int shortBit, int sameBit)
    {
        var values = new int[flags.Length];
        var value = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            var flag = flags[i];
            if ((flag & shortBit) != 0)
            {
                var step = data[at++];
                value += (flag & sameBit) != 0 ? step : -step;
            }
            else if ((flag & sameBit) == 0)
            {
                value += BinaryPrimitives.ReadInt16BigEndian(data[at..]);
                at += 2;
            }

            values[i] = value;
        }

        return values;
    }

    private static (int Offset, int Length)? Table(ReadOnlySpan<byte> font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + (i * 16), 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            }
        }

        return null;
    }
}
