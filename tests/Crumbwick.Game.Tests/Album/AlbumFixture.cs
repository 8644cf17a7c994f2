using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Album;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Album;

/// <summary>Album folders and photos for the album's tests.</summary>
internal static class AlbumFixture
{
    /// <summary>Steps the album until its reader has nothing left to do (wall-clock bound: the reader is a thread).</summary>
    public static void Settle(HeadlessHost host, PopUpAlbum album, int seconds = 60)
    {
        // Settled, then one more frame takes in what arrived; settled again means nothing new was asked.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            host.Step();
            if (album.IsSettled)
            {
                host.Step();
                if (album.IsSettled)
                {
                    return;
                }
            }

            Assert.True(DateTime.UtcNow < until, "the album's reader did not finish");
            Thread.Sleep(1);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, byte, byte, byte), byte[]> Made = new();

    /// <summary>A uniform PNG of any size, encoded a row at a time (an 8192 × 8192 one is a few hundred kilobytes; each is made once).</summary>
    public static byte[] UniformPng(int width, int height, byte r, byte g, byte b) => Made.GetOrAdd((width, height, r, g, b), _ => Encode(width, height, _ => (r, g, b)));

    /// <summary>A PNG whose rows have the colours <paramref name="rowColour"/> gives them.</summary>
    public static byte[] StripedPng(int width, int height, Func<int, (byte R, byte G, byte B)> rowColour) => Encode(width, height, rowColour);

    private static byte[] Encode(int width, int height, Func<int, (byte R, byte G, byte B)> rowColour)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[(width * 4) + 1];
            for (var y = 0; y < height; y++)
            {
                var (cr, cg, cb) = rowColour(y);
                for (var x = 0; x < width; x++)
                {
                    row[1 + (x * 4)] = cr;
                    row[2 + (x * 4)] = cg;
                    row[3 + (x * 4)] = cb;
                    row[4 + (x * 4)] = 255;
                }

                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A photo file with its sidecar in the album folder.</summary>
    public static AlbumEntry Add(string folder, string stem, byte[] png, int level, int stars = 2, int minutes = 0)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, stem + ".png"), png);
        var entry = new AlbumEntry
        {
            Photo = stem + ".png",
            Level = level,
            Scenario = stem,
            Stars = stars,
            Date = new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero).AddMinutes(minutes),
        };
        AlbumStore.WriteSidecar(folder, entry);
        return entry;
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Png.Crc(typed));
        output.Write(word);
    }
}
