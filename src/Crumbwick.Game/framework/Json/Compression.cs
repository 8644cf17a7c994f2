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

        private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];

        /// <summary>
        /// The UTF-8 bytes of the text (no byte-order mark) as one gzip stream, in standard Base64 with
        /// padding and without line breaks. A text that is not valid UTF-16 (a lone surrogate) cannot be
        /// written as UTF-8 and throws <see cref="EncoderFallbackException"/> rather than being silently altered.
        /// </summary>
        public static string CompressStringGZip(string inputString)
        {
            var bytes = s_utf8NoBom.GetBytes(inputString ?? string.Empty);
            using var buffer = new MemoryStream();
            using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(bytes, 0, bytes.Length);
            }

            return Convert.ToBase64String(buffer.ToArray());
        }

        /// <summary>
        /// Base64-decodes, gunzips and reads the result as UTF-8 (a leading byte-order mark is removed).
        /// Throws <see cref="FormatException"/> for invalid Base64 and <see cref="InvalidDataException"/> for
        /// an invalid gzip stream, invalid UTF-8 or an oversized payload; the save store decides what then.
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
            if (bytes.StartsWith(s_byteOrderMark))
            {
                bytes = bytes[s_byteOrderMark.Length..];
            }

            try
            {
                return s_utf8NoBom.GetString(bytes);
            }
            catch (DecoderFallbackException e)
            {
                throw new InvalidDataException("the payload is not valid UTF-8", e);
            }
        }
    }
}
