using System.IO.Compression;
using System.Text;

namespace QZCore
{
    /// <summary>
    /// Text to Base64 of a gzip stream and back, for the payload of the save buckets. Stateless.
    /// </summary>
    public static class Compression
    {
        /// <summary>
        /// Most bytes a payload may expand to. Saves are a few kilobytes; a damaged or hostile entry that
        /// would inflate beyond this is refused instead of exhausting memory.
        /// </summary>
        public const int MAX_DECOMPRESSED_BYTES = 64 * 1024 * 1024;

        /// <summary>
        /// UTF-8 without a byte-order mark, replacing what has no UTF-8 form: a lone surrogate is written as
        /// the replacement character U+FFFD, and each invalid byte sequence reads as one U+FFFD.
        /// </summary>
        private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

        private static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];

        /// <summary>
        /// A complete gzip stream of no bytes: the ten-byte header (deflate, no flags, no time, unknown
        /// system), one empty final fixed-Huffman block, and the trailer (CRC-32 0, length 0).
        /// </summary>
        private static readonly byte[] s_emptyStream = [0x1f, 0x8b, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xff, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

        private const int TRAILER_LENGTH = 8;

        /// <summary>
        /// The UTF-8 bytes of the text (no byte-order mark) as one gzip stream, in standard Base64 with
        /// padding and without line breaks. A lone surrogate has no UTF-8 form: it is written as U+FFFD,
        /// so the payload always reads back (as the text with that character in its place).
        /// </summary>
        public static string CompressStringGZip(string inputString)
        {
            var bytes = s_utf8NoBom.GetBytes(inputString ?? string.Empty);
            if (bytes.Length == 0)
            {
                // The compressor writes nothing at all for no input; a reader needs a complete stream.
                return Convert.ToBase64String(s_emptyStream);
            }

            using var buffer = new MemoryStream();
            using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(bytes, 0, bytes.Length);
            }

            return Convert.ToBase64String(buffer.ToArray());
        }

        /// <summary>
        /// Base64-decodes, gunzips and reads the result as UTF-8 (a leading byte-order mark is removed); a
        /// byte sequence that is not UTF-8 reads as U+FFFD, so one bad byte spoils one character, not the
        /// payload. Throws <see cref="FormatException"/> for invalid Base64 and <see cref="InvalidDataException"/>
        /// for an invalid gzip stream or an oversized payload; the save store decides what then.
        /// A stream cut short is an invalid stream: its last eight bytes must be the trailer of the data
        /// (the CRC-32 and length of the last member), which the decompressor itself does not check.
        /// </summary>
        public static string DecompressStringGZip(string compressedString)
        {
            var compressed = Convert.FromBase64String(compressedString ?? string.Empty);
            using var output = new MemoryStream();
            using (var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress))
            {
                var chunk = new byte[16 * 1024];
                int read;
                while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (output.Length + read > MAX_DECOMPRESSED_BYTES)
                    {
                        throw new InvalidDataException($"the payload expands beyond {MAX_DECOMPRESSED_BYTES} bytes");
                    }

                    output.Write(chunk, 0, read);
                }
            }

            var bytes = output.GetBuffer().AsSpan(0, (int)output.Length);
            CheckTrailer(compressed, bytes);
            if (bytes.StartsWith(s_byteOrderMark))
            {
                bytes = bytes[s_byteOrderMark.Length..];
            }

            return s_utf8NoBom.GetString(bytes);
        }
    
        /// <summary>
        /// The stream ends with a trailer that matches what was unpacked: the last member's length is at
        /// most all that was unpacked, and the CRC-32 of that many last bytes is the stored one. (A stream
        /// of several members is valid gzip; each earlier member was complete for the next to start.)
        /// </summary>
        private static void CheckTrailer(byte[] compressed, ReadOnlySpan<byte> output)
        {
            if (compressed.Length < s_emptyStream.Length)
            {
                throw new InvalidDataException("the gzip stream is incomplete");
            }

            var trailer = compressed.AsSpan(compressed.Length - TRAILER_LENGTH);
            var crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
            // The payload is far below 4 GiB, so the stored length is the last member's whole length.
            if (length > output.Length || Crc32(output[(int)(output.Length - length)..]) != crc)
            {
                throw new InvalidDataException("the gzip stream is cut short or damaged (its trailer does not match the data)");
            }
        }

        /// <summary>The CRC-32 of gzip (reflected polynomial 0xEDB88320).</summary>
        private static uint Crc32(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
    }
}
