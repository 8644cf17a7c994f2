using System.Text;

namespace Crumbwick.Engine.Storage;

/// <summary>A file from outside the game (a level, a replay, a photo) could not be read: not a regular file, too large, or unreadable.</summary>
public sealed class OutsideFileException : IOException
{
    public OutsideFileException(string message)
        : base(message)
    {
    }

    public OutsideFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Reads files that come from outside the game: only regular files, and at most a given number of bytes,
/// so a device, a pipe or a huge file is refused with a reason instead of being read for ever.
/// </summary>
public static class OutsideFile
{
    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        FileAttributes attributes;
        try
        {
            if (!File.Exists(path))
            {
                throw new OutsideFileException($"{path} is not a file");
            }

            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OutsideFileException($"{path} cannot be read: {e.Message}", e);
        }

        if ((attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
        {
            throw new OutsideFileException($"{path} is not a regular file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                throw new OutsideFileException($"{path} is larger than {maxBytes} bytes");
            }

            var data = new byte[stream.Length];
            var read = 0;
            while (read < data.Length)
            {
                var n = stream.Read(data, read, data.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            return read == data.Length ? data : data[..read];
        }
        catch (UnauthorizedAccessException e)
        {
            throw new OutsideFileException($"{path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The whole file as UTF-8 text, with the limits of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
