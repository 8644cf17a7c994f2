using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Crumbwick.Game.Tests.Replays;

/// <summary>Replay files changed inside their compressed payload, so that the change gets past the checksum.</summary>
internal static class ReplayBytes
{
    /// <summary>The replay file <paramref name="bytes"/> with its payload changed, wrapped again with a correct length and checksum.</summary>
    public static byte[] WithPayload(byte[] bytes, Func<byte[], byte[]> change)
    {
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(10));
        using var inflated = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(bytes, 14, length), CompressionMode.Decompress))
        {
            gzip.CopyTo(inflated);
        }

        var payload = change(inflated.ToArray());
        using var deflated = new MemoryStream();
        using (var gzip = new GZipStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(payload);
        }

        var body = deflated.ToArray();
        var file = new byte[14 + body.Length + 32];
        bytes.AsSpan(0, 10).CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), body.Length);
        body.CopyTo(file, 14);
        SHA256.HashData(body).CopyTo(file, 14 + body.Length);
        return file;
    }
}
