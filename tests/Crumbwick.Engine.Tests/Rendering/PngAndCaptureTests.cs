/*
 * Checks the PNG reader and writer, and the queue that turns drawn frames into picture files. The
 * PNG tests go through Png with fixed pictures, random pixels and deliberately damaged bytes, and
 * compare raw RGBA or the reason for refusal. The capture tests play the part of the host: a
 * request is queued, drained, given pixels through Complete, and then has its file and callback
 * checked. That order matters, because the file is read back straight after Complete returns.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Rendering;

public class PngAndCaptureTests : EngineTest
{
    // 5 × 5 RGBA made by an independent encoder, rows filtered Sub, Up, Average, Paeth and None.
    private const string EVERY_FILTER_PNG = "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAFCAYAAACNbyblAAAAdElEQVR4nAFpAJb/AXlCvfKoxDOSVlwAb1Trhlr8uqoEApxYUpfRwOpGbOLLPkf4hyK92HqGA7tmyTLRUrqz4AzHRjUCbHttnlM8BA2aOiAVxjKgPe1tO2FRMg0wJWBiANCVhk8VraC4RsHA68U0itx5mt+EVHAxfD+Wi6sAAAAASUVORK5CYII=";
    /// <summary>
    /// The expected result as lower-case hex, four bytes per pixel: 5 × 5 × 4 = 100 bytes, so 200
    /// digits.
    /// </summary>
    private const string EVERY_FILTER_PIXELS = "7942bdf22106f0847762f0f3cb4d764dc7072051159a0f89f2c6dacae344bb311245fd6f84df9ad7c5b3d076ac0e8f53a7356c88913f20f6f72db022d24d0a96dad43c1617c1a98e78129e0327371065d095864f15ada0b846c1c0ebc5348adc799adf84";

    // 3 × 2 RGB (no alpha), #336699 everywhere.
    private const string RGB_PNG = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwYEyIQjzNLWAAAABVJREFUCNdjNE6bycDAwMDAwMQAAwAVWgE2t/cPTAAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yNFQxOTozNDoxNiswMDowMEpaxcQAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjRUMTk6MzQ6MTYrMDA6MDA7B314AAAAAElFTkSuQmCC";

    [Fact]
    public void ReadsEveryRowFilterAndRgbPictures()
    {
        // The decoder's own reason is the assertion message, so a failing run says why the picture
        // was refused.
        Assert.True(Png.TryDecode(Convert.FromBase64String(EVERY_FILTER_PNG), out var rgba, out var w, out var h, out var error), error);
        Assert.Equal((5, 5), (w, h));
        Assert.Equal(EVERY_FILTER_PIXELS, Convert.ToHexStringLower(rgba));

        Assert.True(Png.TryDecode(Convert.FromBase64String(RGB_PNG), out rgba, out w, out h, out error), error);
        Assert.Equal((3, 2), (w, h));
        // The source has no alpha, so the decoder has to add an opaque ff to the three colour
        // bytes of all 3 × 2 = 6 pixels.
        Assert.Equal(string.Concat(Enumerable.Repeat("336699ff", 6)), Convert.ToHexStringLower(rgba));
    }

    [Fact]
    public void AWriteThatFailsLeavesNoPartialFileBehind()
    {
        var folder = Directory.CreateTempSubdirectory("crumbwick-png-").FullName;
        try
        {
            // The picture's name is taken by a folder: the file is written, then cannot replace it.
            var path = Directory.CreateDirectory(Path.Combine(folder, "cake.png")).FullName;

            Assert.ThrowsAny<IOException>(() => Png.Write(path, new byte[4 * 4 * 4], 4, 4));
            // The listing must hold the folder alone; a temporary file left by the failed write
            // would show up as a second entry.
            Assert.Equal(["cake.png"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WhatItWritesReadsBackTheSame()
    {
        // The fixed seed repeats the same bytes on each run. Noise with different odd sides, 37
        // and 23, would expose swapped sides or a wrong row length, which a flat square picture
        // could hide.
        var random = new Random(9);
        var pixels = new byte[37 * 23 * 4];
        random.NextBytes(pixels);
        Assert.True(Png.TryDecode(Png.Encode(pixels, 37, 23), out var back, out var w, out var h, out var error), error);
        Assert.Equal((37, 23), (w, h));
        Assert.Equal(pixels, back);
    }

    [Theory]
    [InlineData("not a png", "not a PNG")]
    [InlineData("truncated", "incomplete")]
    [InlineData("flipped", "damaged")]
    [InlineData("huge", "not supported")]
    public void DamagedPicturesAreRefusedWithAReason(string damage, string reason)
    {
        var bytes = Png.Encode(new byte[4 * 4 * 4], 4, 4);
        switch (damage)
        {
            case "not a png":
                // Byte 1 is the letter P of the eight-byte PNG signature.
                bytes[1] = (byte)'X';
                break;
            case "truncated":
                // The closing IEND chunk is 12 bytes: length, type and checksum, with no data.
                // Cutting it off leaves the chunks before it whole, so only the missing end can
                // give the refusal away.
                bytes = bytes[..^12];
                break;
            case "flipped":
                // Counted from the end, 12 bytes are the closing chunk and 4 more are the checksum
                // of the chunk before it. The flipped byte therefore lies ahead of that checksum,
                // which no longer matches.
                bytes[^20] ^= 0x55;
                break;
            case "huge":
                // A header asking for 100 000 × 4 pixels, with its checksum put right.
                bytes = Png.Encode(new byte[4 * 4 * 4], 4, 4);
                // The width starts at byte 16, after 8 bytes of signature, 4 of chunk length and 4
                // of chunk type. PNG numbers are big-endian.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 100_000);
                // The checksum covers the chunk type and its 13 data bytes, 12 to 28, and is
                // stored right after them at 29. With the old one left in place, the picture could
                // be refused as damaged before its size was looked at.
                var crc = Crc32(bytes.AsSpan(12, 17));
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), crc);
                break;
        }

        Assert.False(Png.TryDecode(bytes, out _, out _, out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, one bit at a time: start with all ones, fold in each byte
    /// from its lowest bit, and invert at the end. It is worked out here so that the test does not
    /// lean on the encoder's own checksum.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    [Fact]
    public void CapturesAreRefusedWithoutAHostThatDraws()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var captures = World.GetSystem<RenderingSystem>().Captures;
        // A refused request is null and must leave nothing pending. This test does not set
        // Supported, unlike the next one.
        Assert.Null(captures.Request(camera, 64, 64, Path.Combine(Path.GetTempPath(), "never.png")));
        Assert.Equal(0, captures.Pending);
    }

    [Fact]
    public void ACaptureKeepsItsPartOfTheViewAndTellsTheRequester()
    {
        var folder = Directory.CreateTempSubdirectory("capture").FullName;
        try
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            var captures = World.GetSystem<RenderingSystem>().Captures;
            captures.Supported = true;
            // Starting at column 4 and 6 wide, the kept part would reach column 10 of a view 8
            // wide, so the request is refused.
            Assert.Null(captures.Request(camera, 8, 6, Path.Combine(folder, "outside.png"), keep: new RectInt(4, 0, 6, 6)));
            CaptureRequest? told = null;
            var request = captures.Request(camera, 8, 6, Path.Combine(folder, "photo.png"), r => told = r, new RectInt(2, 1, 4, 3));
            Assert.NotNull(request);

            // What a host does: take the requests after drawing and hand over the pixels (rows from the top).
            var drained = new List<CaptureRequest>();
            captures.Drain(drained);
            // Only the accepted request comes out; the refused one was never queued.
            Assert.Equal([request], drained);
            var pixels = new byte[8 * 6 * 4];
            for (var i = 0; i < 8 * 6; i++)
            {
                // Each pixel carries its own column in red and row in green, so a wrongly cut
                // picture shows which part was taken.
                pixels[i * 4] = (byte)(i % 8);
                pixels[(i * 4) + 1] = (byte)(i / 8);
                pixels[(i * 4) + 3] = 255;
            }

            request!.Complete(pixels);
            Assert.Same(request, told);
            Assert.True(request.Succeeded, request.Error);
            Assert.True(Png.TryDecode(File.ReadAllBytes(request.Path), out var kept, out var w, out var h, out var error), error);
            Assert.Equal((4, 3), (w, h));
            // Top-left pixel of the kept part is column 2, row 1; bottom-right is column 5, row 3.
            Assert.Equal((2, 1), (kept[0], kept[1]));
            Assert.Equal((5, 3), (kept[^4], kept[^3]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
