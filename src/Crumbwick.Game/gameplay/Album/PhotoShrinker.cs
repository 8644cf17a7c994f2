using System.IO.Compression;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Album;

/// <summary>
/// Decodes a PNG photo straight into a small copy: the rows are unpacked one at a time and averaged into
/// the copy as they come, so a photo of any size the reader accepts (up to 8192 × 8192) needs only a few
/// rows of memory beside its file and the result, and a photo of any shape (400 × 1 too) gives a copy of
/// at least one pixel per side. Reads the same PNGs as <see cref="Png"/>: 8-bit grey, grey with alpha,
/// RGB and RGBA, not interlaced.
/// </summary>
public static class PhotoShrinker
{
    /// <summary>The size of the copy: the longer side at most <paramref name="side"/>, the shape kept, each side at least 1.</summary>
    public static (int Width, int Height) FitSize(int width, int height, int side)
    {
        var longer = Math.Max(width, height);
        if (longer <= side)
        {
            return (width, height);
        }

        var scale = side / (double)longer;
        return (Math.Clamp((int)Math.Round(width * scale), 1, side), Math.Clamp((int)Math.Round(height * scale), 1, side));
    }

    /// <summary>
    /// Decodes <paramref name="data"/> into RGBA pixels (rows from the top) whose longer side is at most
    /// <paramref name="side"/>; false with a reason when the file is not a photo this game reads.
    /// </summary>
    public static bool TryDecode(byte[] data, int side, out byte[] rgba, out int width, out int height, out string error)
    {
        rgba = [];
        width = 0;
        height = 0;
        if (!Png.TryReadLayout(data, out var layout, out error))
        {
            return false;
        }

        var (sourceWidth, sourceHeight, channels) = (layout.Width, layout.Height, layout.Channels);
        (width, height) = FitSize(sourceWidth, sourceHeight, Math.Max(1, side));
        var stride = sourceWidth * channels;
        var line = new byte[stride + 1];
        var current = new byte[stride];
        var previous = new byte[stride];
        var sums = new int[width * 4];
        var counts = new int[width];
        var column = new int[sourceWidth];
        for (var x = 0; x < sourceWidth; x++)
        {
            column[x] = (int)((long)x * width / sourceWidth);
        }

        rgba = new byte[width * height * 4];
        var target = 0;
        try
        {
            using var z = new ZLibStream(new ChunkStream(data, layout.Data), CompressionMode.Decompress);
            for (var y = 0; y < sourceHeight; y++)
            {
                if (!ReadFully(z, line))
                {
                    error = "the picture data is incomplete";
                    rgba = [];
                    return false;
                }

                if (!Png.Unfilter(line[0], line.AsSpan(1), current, previous, channels))
                {
                    error = "the picture data is damaged";
                    rgba = [];
                    return false;
                }

                var row = (int)((long)y * height / sourceHeight);
                if (row != target)
                {
                    Flush(rgba, target, width, sums, counts);
                    target = row;
                }

                for (var x = 0; x < sourceWidth; x++)
                {
                    var s = x * channels;
                    var t = column[x];
                    counts[t]++;
                    switch (channels)
                    {
                        case 1:
                            sums[t * 4] += current[s];
                            sums[(t * 4) + 1] += current[s];
                            sums[(t * 4) + 2] += current[s];
                            sums[(t * 4) + 3] += 255;
                            break;
                        case 2:
                            sums[t * 4] += current[s];
                            sums[(t * 4) + 1] += current[s];
                            sums[(t * 4) + 2] += current[s];
                            sums[(t * 4) + 3] += current[s + 1];
                            break;
                        case 3:
                            sums[t * 4] += current[s];
                            sums[(t * 4) + 1] += current[s + 1];
                            sums[(t * 4) + 2] += current[s + 2];
                            sums[(t * 4) + 3] += 255;
                            break;
                        default:
                            sums[t * 4] += current[s];
                            sums[(t * 4) + 1] += current[s + 1];
                            sums[(t * 4) + 2] += current[s + 2];
                            sums[(t * 4) + 3] += current[s + 3];
                            break;
                    }
                }

                (previous, current) = (current, previous);
            }
        }
        catch (InvalidDataException)
        {
            error = "the picture data is damaged";
            rgba = [];
            return false;
        }

        Flush(rgba, target, width, sums, counts);
        error = string.Empty;
        return true;
    }

    private static void Flush(byte[] rgba, int row, int width, int[] sums, int[] counts)
    {
        for (var x = 0; x < width; x++)
        {
            var n = Math.Max(1, counts[x]);
            for (var c = 0; c < 4; c++)
            {
                rgba[(((row * width) + x) * 4) + c] = (byte)(sums[(x * 4) + c] / n);
            }
        }

        Array.Clear(sums);
        Array.Clear(counts);
    }

    private static bool ReadFully(Stream stream, byte[] buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }

    /// <summary>The picture data chunks of a file read as one stream, without copying them.</summary>
    private sealed class ChunkStream(byte[] data, IReadOnlyList<(int Offset, int Length)> ranges) : Stream
    {
        private int m_range;
        private int m_within;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            while (m_range < ranges.Count && m_within >= ranges[m_range].Length)
            {
                m_range++;
                m_within = 0;
            }

            if (m_range >= ranges.Count || count == 0)
            {
                return 0;
            }

            var (start, length) = ranges[m_range];
            var n = Math.Min(count, length - m_within);
            Array.Copy(data, start + m_within, buffer, offset, n);
            m_within += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
