using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Crumbwick.Engine.Storage;

/// <summary>A file from outside the game could not be read: the message is one line that says why.</summary>
public sealed class OutsideFileException : IOException
{
    public OutsideFileException(string message)
        : base(message) => Reason = message;

    public OutsideFileException(string message, Exception inner)
        : base(message, inner) => Reason = message;

    /// <summary>"path: reason"; <see cref="Reason"/> is the reason alone.</summary>
    public OutsideFileException(string path, string reason, Exception? inner)
        : base($"{path}: {reason}", inner) => Reason = reason;

    /// <summary>Why the file was not read, without its path ("is a FIFO, not a regular file").</summary>
    public string Reason { get; }
}

/// <summary>
/// The one reader for files that come from outside the game (level files, replays, album entries): only a
/// regular file is read, and never more than a given number of bytes. A FIFO, a device, a directory or a
/// socket is refused before it is opened for reading, so nothing blocks in <c>open()</c> and no device is
/// read; the size limit is checked on the open handle and the read itself stops at it, so a file that
/// grows while it is read (or a device swapped in under the name) cannot exceed it either.
/// </summary>
public static partial class OutsideFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The file's bytes; <see cref="OutsideFileException"/> when it is not a regular file, is larger than <paramref name="maxBytes"/> or cannot be read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenRegular(path, maxBytes);
        return ReadBounded(handle, path, maxBytes);
    }

    /// <summary>The file as UTF-8 text (a leading byte-order mark dropped, bytes that are not UTF-8 read as U+FFFD), under the same rules as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    private static byte[] ReadBounded(SafeFileHandle handle, string path, long maxBytes)
    {
        // Read at most one byte past the limit: that byte, if it exists, is the proof the file is too large.
        var buffer = new MemoryStream();
        var chunk = new byte[(int)Math.Min(81920, maxBytes + 1)];
        long offset = 0;
        try
        {
            while (true)
            {
                var want = (int)Math.Min(chunk.Length, maxBytes + 1 - offset);
                var read = RandomAccess.Read(handle, chunk.AsSpan(0, want), offset);
                if (read == 0)
                {
                    break;
                }

                offset += read;
                if (offset > maxBytes)
                {
                    throw TooLarge(path, maxBytes);
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (Exception e) when (e is IOException and not OutsideFileException || e is UnauthorizedAccessException || e is NotSupportedException)
        {
            throw new OutsideFileException(path, $"could not be read ({WellFormedText.Printable(e.Message)})", e);
        }

        return buffer.ToArray();
    }

    private static SafeFileHandle OpenRegular(string path, long maxBytes)
    {
        if (OperatingSystem.IsLinux())
        {
            return OpenRegularLinux(path, maxBytes);
        }

        return OpenRegularPortable(path, maxBytes);
    }

    // Linux: the type is looked up on the name first (following links, so a link to a device is refused
    // without the device being opened), then the file is opened non-blocking (a FIFO swapped in between
    // cannot block the open) and the type and size are checked again on the open descriptor.
    private static SafeFileHandle OpenRegularLinux(string path, long maxBytes)
    {
        var before = StatPath(path);
        CheckStatus(path, before, maxBytes);
        var fd = Open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
        if (fd < 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = StatHandle(path, fd);
            CheckStatus(path, status, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenRegularPortable(string path, long maxBytes)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.Exists && info.LinkTarget != null)
        {
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        }

        if (Directory.Exists(info.FullName))
        {
            throw new OutsideFileException(path, "is a directory, not a regular file", null);
        }

        if (!info.Exists)
        {
            throw new OutsideFileException(path, "no such file", null);
        }

        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            throw new OutsideFileException(path, "is a device, not a regular file", null);
        }

        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutsideFileException(path, $"could not be opened ({WellFormedText.Printable(e.Message)})", e);
        }

        try
        {
            if (RandomAccess.GetLength(handle) > maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }

            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static void CheckStatus(string path, FileStatus status, long maxBytes)
    {
        var kind = (status.Mode & SIfMt) switch
        {
            SIfReg => null,
            SIfDir => "a directory",
            SIfIfo => "a FIFO",
            SIfChr => "a character device",
            SIfBlk => "a block device",
            SIfSock => "a socket",
            _ => "not a regular file",
        };
        if (kind != null)
        {
            throw new OutsideFileException(path, $"is {kind}, not a regular file", null);
        }

        if (status.Size > (ulong)maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
    }

    private static OutsideFileException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than {FormatSize(maxBytes)}, the most this reader takes", null);

    private static string FormatSize(long bytes) => bytes switch
    {
        >= 1024 * 1024 when bytes % (1024 * 1024) == 0 => $"{bytes / (1024 * 1024)} MB",
        >= 1024 when bytes % 1024 == 0 => $"{bytes / 1024} KB",
        _ => $"{bytes} bytes",
    };

    private static OutsideFileException Failure(string path, int errno) => errno switch
    {
        ENoEnt => new OutsideFileException(path, "no such file", null),
        ENotDir => new OutsideFileException(path, "no such file (a part of the path is not a folder)", null),
        EAcces or EPerm => new OutsideFileException(path, "permission denied", null),
        ELoop => new OutsideFileException(path, "too many levels of links", null),
        _ => new OutsideFileException(path, $"could not be opened (error {errno})", null),
    };


    private readonly record struct FileStatus(uint Mode, ulong Size);

    private static unsafe FileStatus StatPath(string path)
    {
        var buffer = stackalloc byte[StatxBufferLength];
        if (Statx(AtFdCwd, path, 0, StatxType | StatxMaskSize, buffer) != 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        return Read(buffer);
    }

    private static unsafe FileStatus StatHandle(string path, int fd)
    {
        var buffer = stackalloc byte[StatxBufferLength];
        if (Statx(fd, string.Empty, AtEmptyPath, StatxType | StatxMaskSize, buffer) != 0)
        {
            throw new OutsideFileException(path, $"could not be examined (error {Marshal.GetLastPInvokeError()})", null);
        }

        return Read(buffer);
    }

    // struct statx has the same layout on every Linux architecture: stx_mode is a u16 at 28, stx_size a u64 at 40.
    private static unsafe FileStatus Read(byte* buffer) => new(*(ushort*)(buffer + 28), *(ulong*)(buffer + 40));

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    private const int StatxBufferLength = 256;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxMaskSize = 0x200;
    private const int ORdOnly = 0;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const uint SIfMt = 0xF000;
    private const uint SIfSock = 0xC000;
    private const uint SIfReg = 0x8000;
    private const uint SIfBlk = 0x6000;
    private const uint SIfDir = 0x4000;
    private const uint SIfChr = 0x2000;
    private const uint SIfIfo = 0x1000;
    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EAcces = 13;
    private const int ENotDir = 20;
    private const int ELoop = 40;
}
