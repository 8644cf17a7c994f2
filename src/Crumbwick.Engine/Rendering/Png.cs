using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// Reads and writes PNG pictures of 8-bit channels (grey, grey with alpha, RGB, RGBA; not interlaced,
/// no palette), which is what the game writes and reads back. Pixels are RGBA bytes, rows from the top.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Largest side accepted when reading, so a damaged header cannot ask for a huge buffer.</summary>
    public const int MaximumSide = 8192;

    /// <summary>Encodes RGBA pixels (rows from the top) as a PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // The buffer must match the size exactly: a 2 × 3 picture needs 24 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} × {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three bytes stay zero:
        // standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the ZLibStream writes out its last compressed bytes, so this block must end
        // before raw is read for the IDAT chunk.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 4;
            // Starts as zeros, which is what the format takes as the row above the first, so the
            // first row is stored unchanged.
            var previous = new byte[stride];
            var filtered = new byte[stride + 1];
            for (var y = 0; y < height; y++)
            {
                // The "up" filter: photos change little from row to row, which compresses well.
                var row = rgba.Slice(y * stride, stride);
                filtered[0] = 2;
                for (var i = 0; i < stride; i++)
                {
                    // The difference wraps modulo 256 and loses nothing: 10 below 250 is stored as
                    // 16, and the decoder's 250 + 16 = 266 wraps back to 10.
                    filtered[i + 1] = (byte)(row[i] - previous[i]);
                }

                z.Write(filtered);
                row.CopyTo(previous);
            }
        }

        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Writes RGBA pixels (rows from the top) to a PNG file, replacing it atomically.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        var bytes = Encode(rgba, width, height);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A write cut short (a full disk) leaves no partial file behind.
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Removed at the next start.
            }

            throw;
        }
    }

    /// <summary>What a PNG file holds before its pixels are unpacked: its size, its channels and where its picture data lies.</summary>
    public sealed record Layout(int Width, int Height, int Channels, IReadOnlyList<(int Offset, int Length)> Data);

    /// <summary>
    /// Reads a PNG's chunks (checking each checksum) up to its end: the header's size and kind, and the
    /// places of its picture data in <paramref name="data"/>; false with a reason when it is not a PNG this
    /// reader takes.
    /// </summary>
    public static bool TryReadLayout(ReadOnlySpan<byte> data, out Layout layout, out string error)
    {
        layout = new Layout(0, 0, 0, []);
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG picture";
            return false;
        }

        int width = 0, height = 0, colorType = -1;
        var ranges = new List<(int Offset, int Length)>();
        var position = Signature.Length;
        var ended = false;
        while (position + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[position..]);
            if (length < 0 || position + 12L + length > data.Length)
            {
                error = "a chunk runs past the end of the file";
                return false;
            }

            var type = Encoding.ASCII.GetString(data.Slice(position + 4, 4));
            var body = data.Slice(position + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + length)..]);
            if (Crc(data.Slice(position + 4, 4 + length)) != crc)
            {
                // Chunk names from a damaged file may hold any byte: keep the line printable.
                error = $"the {string.Concat(type.Select(c => c is >= ' ' and < (char)127 ? c : '?'))} chunk is damaged";
                return false;
            }

            if (type == "IHDR")
            {
                if (length != 13)
                {
                    error = "the header is damaged";
                    return false;
                }

                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                if (width <= 0 || height <= 0 || width > MaximumSide || height > MaximumSide)
                {
                    error = $"a picture of {width} × {height} pixels is not supported";
                    return false;
                }

                if (body[8] != 8 || body[12] != 0 || colorType is not (0 or 2 or 4 or 6))
                {
                    error = "only 8-bit grey, RGB and RGBA pictures without interlacing are supported";
                    return false;
                }
            }
            else if (type == "IDAT")
            {
                ranges.Add((position + 8, length));
            }
            else if (type == "IEND")
            {
                ended = true;
                break;
            }

            position += 12 + length;
        }

        if (colorType < 0 || !ended)
        {
            error = "the picture is incomplete";
            return false;
        }

        layout = new Layout(width, height, colorType switch { 0 => 1, 4 => 2, 2 => 3, _ => 4 }, ranges);
        error = string.Empty;
        return true;
    }

    /// <summary>Undoes a row's filter into <paramref name="current"/> from the row above (<paramref name="previous"/>); false for an unknown filter.</summary>
    public static bool Unfilter(byte filter, ReadOnlySpan<byte> line, Span<byte> current, ReadOnlySpan<byte> previous, int channels)
    {
        if (filter > 4)
        {
            return false;
        }

        for (var i = 0; i < line.Length; i++)
        {
            int a = i >= channels ? current[i - channels] : 0;
            int b = previous[i];
            int c = i >= channels ? previous[i - channels] : 0;
            current[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                _ => (byte)(line[i] + Paeth(a, b, c)),
            };
        }

        return true;
    }

    /// <summary>Decodes a PNG into RGBA pixels (rows from the top); false with a reason when it cannot.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out byte[] rgba, out int width, out int height, out string error)
    {
        rgba = [];
        width = 0;
        height = 0;
        if (!TryReadLayout(data, out var layout, out error))
        {
            return false;
        }

        (width, height) = (layout.Width, layout.Height);
        using var compressed = new MemoryStream();
        foreach (var (offset, length) in layout.Data)
        {
            compressed.Write(data.Slice(offset, length));
        }

        var channels = layout.Channels;
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            compressed.Position = 0;
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (read < raw.Length)
            {
                error = "the picture data is incomplete";
                return false;
            }
        }
        catch (InvalidDataException)
        {
            error = "the picture data is damaged";
            return false;
        }

        var current = new byte[stride];
        var previous = new byte[stride];
        rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            if (!Unfilter(filter, raw.AsSpan((y * (stride + 1)) + 1, stride), current, previous, channels))
            {
                error = "the picture data is damaged";
                rgba = [];
                return false;
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                var s = x * channels;
                switch (channels)
                {
                    case 1:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = current[s];
                        rgba[o + 3] = 255;
                        break;
                    case 2:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = current[s];
                        rgba[o + 3] = current[s + 1];
                        break;
                    case 3:
                        rgba[o] = current[s];
                        rgba[o + 1] = current[s + 1];
                        rgba[o + 2] = current[s + 2];
                        rgba[o + 3] = 255;
                        break;
                    default:
                        current.AsSpan(s, 4).CopyTo(rgba.AsSpan(o, 4));
                        break;
                }
            }

            (previous, current) = (current, previous);
        }

        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Predicts a byte as whichever of left, above and above left is closest to a + b - c. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20. Ties go to
    /// a, then b; this order is part of the format, and changing it would corrupt decoded pictures.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The type must be four ASCII characters. The length written counts the body alone, so an
    /// empty IEND chunk has length 0 and takes 12 bytes.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        // Type and body are joined in one array because the checksum runs over both.
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed.AsSpan(4));
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        output.Write(word);
    }

    /// <summary>The CRC-32 of PNG chunks and gzip (reflected polynomial 0xEDB88320).</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);
}
