using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>
/// The window library's native part carried inside a natively compiled program. A single-file .NET
/// program unpacks the native libraries it carries by itself; a natively compiled one cannot, so the
/// program carries the library as a resource (named <see cref="RESOURCE_PREFIX"/> + its file name) and
/// this class writes it once to the user's cache folder and has the window library's calls load it from
/// there. A program without that resource (every ordinary .NET build) finds the library the usual way.
/// </summary>
public static class BundledWindowLibrary
{
    /// <summary>The resource name's start; the rest is the library's file name (libraylib.so, raylib.dll, libraylib.dylib).</summary>
    public const string RESOURCE_PREFIX = "native/";

    private static readonly object s_gate = new();
    private static bool s_done;
    private static string? s_problem;

    /// <summary>Where the library was unpacked to, once it was; none for a program that does not carry it.</summary>
    public static string? UnpackedTo { get; private set; }

    /// <summary>
    /// Unpacks the carried library (when the program carries one) and points the window library's calls at
    /// it; call before the first of those calls. False, with the reason, when it could not be written anywhere.
    /// </summary>
    public static bool Prepare(out string problem)
    {
        lock (s_gate)
        {
            if (!s_done)
            {
                s_done = true;
                s_problem = PrepareOnce(Assembly.GetEntryAssembly());
            }

            problem = s_problem ?? string.Empty;
            return s_problem == null;
        }
    }

    /// <summary>
    /// Writes the library from <paramref name="carrier"/>'s resource into <paramref name="folder"/> unless
    /// an identical copy is already there, and returns its path; none when the assembly carries no library.
    /// A copy that differs (another version, a damaged or changed file) is replaced; the new copy is
    /// written beside it and renamed over it, so a program starting at the same time never loads half a file.
    /// </summary>
    public static string? Unpack(Assembly carrier, string folder)
    {
        var name = carrier.GetManifestResourceNames().FirstOrDefault(n => n.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal));
        if (name == null)
        {
            return null;
        }

        var library = CarriedBytes(carrier)!;
        var fileName = Path.GetFileName(name[RESOURCE_PREFIX.Length..]);
        var path = Path.Combine(folder, fileName);
        if (SameBytes(path, library))
        {
            return path;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Write(path, library);
        return path;
    }

    /// <summary>The carried library's bytes; none when the assembly carries none.</summary>
    private static byte[]? CarriedBytes(Assembly carrier)
    {
        var name = carrier.GetManifestResourceNames().FirstOrDefault(n => n.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal));
        if (name == null)
        {
            return null;
        }

        using var stream = carrier.GetManifestResourceStream(name)!;
        var library = new byte[stream.Length];
        stream.ReadExactly(library);
        return library;
    }

    /// <summary>Writes a new copy beside <paramref name="path"/> and renames it over (a link there is replaced, not followed).</summary>
    private static void Write(string path, byte[] library)
    {
        var temporary = Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(library);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>
    /// The user's cache folder for the unpacked library: one folder per program version and library size
    /// (a relative path when the user's home folder is unknown; it is then not used).
    /// </summary>
    public static string CacheFolder(Assembly carrier, long librarySize) =>
        CacheFolder(carrier, librarySize, Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));

    /// <summary>The cache folder for a given XDG_CACHE_HOME (used on Linux and the like only when it is an absolute path).</summary>
    public static string CacheFolder(Assembly carrier, long librarySize, string? xdg)
    {
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        }
        else if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            root = xdg;
        }
        else
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }

        var version = carrier.GetName().Version?.ToString() ?? "0";
        return Path.Combine(root, "crumbwick", "native", $"{version}-{librarySize}");
    }

    private static string? PrepareOnce(Assembly? carrier)
    {
        var name = carrier?.GetManifestResourceNames().FirstOrDefault(n => n.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal));
        if (carrier == null || name == null)
        {
            return null;
        }

        long size;
        using (var stream = carrier.GetManifestResourceStream(name)!)
        {
            size = stream.Length;
        }

        VerifiedLibrary? verified = null;
        var problems = new List<string>();
        foreach (var folder in Folders(carrier, size))
        {
            try
            {
                verified = Place(carrier, folder, out var problem);
                if (verified != null)
                {
                    break;
                }

                problems.Add($"{folder}: {problem}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{folder}: {e.Message}");
            }
        }

        if (verified == null)
        {
            return $"the window library could not be unpacked ({string.Join("; ", problems)}).";
        }

        IntPtr handle;
        using (verified)
        {
            // Loaded through the descriptor whose bytes were checked: no other file can take its place.
            if (!NativeLibrary.TryLoad(verified.LoadPath, out handle))
            {
                return $"the window library unpacked to {verified.Path} could not be loaded (through {verified.LoadPath}).";
            }
        }

        UnpackedTo = verified.Path;
        // Raylib-cs's own calls, and the few this assembly makes into the same library.
        DllImportResolver resolver = (library, _, _) => library == Raylib.NativeLibName ? handle : IntPtr.Zero;
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, resolver);
        NativeLibrary.SetDllImportResolver(typeof(BundledWindowLibrary).Assembly, resolver);
        return null;
    }

    /// <summary>
    /// Unpacks the carried library into <paramref name="folder"/> and opens the copy to be loaded. On Linux
    /// the copy is opened without following a link, must be a regular file of this user that nobody else may
    /// write, and its bytes are compared through that open descriptor; what is loaded is that descriptor
    /// (<c>/proc/self/fd/N</c>), so a file renamed or linked into place after the check is never loaded. A copy
    /// that fails the check is written again once; none, with the reason, when it still fails. Elsewhere the
    /// copy is loaded by its path. Dispose the result once the library is loaded.
    /// </summary>
    internal static VerifiedLibrary? Place(Assembly carrier, string folder, out string problem)
    {
        problem = string.Empty;
        var path = Unpack(carrier, folder);
        if (path == null)
        {
            problem = "the program carries no window library";
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return new VerifiedLibrary(path, path, null);
        }

        var expected = CarriedBytes(carrier)!;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (attempt == 1)
            {
                Write(path, expected);
            }

            var verified = LinuxFile.OpenVerified(path, expected, out problem);
            if (verified != null)
            {
                return new VerifiedLibrary(path, $"/proc/self/fd/{verified.DangerousGetHandle()}", verified);
            }
        }

        return null;
    }

    // The cache folder first; when it cannot be written, a fresh folder of this run's own under the temporary folder.
    private static IEnumerable<string> Folders(Assembly carrier, long size)
    {
        var cache = CacheFolder(carrier, size);
        if (Path.IsPathFullyQualified(cache))
        {
            yield return cache;
        }

        var own = Directory.CreateTempSubdirectory("crumbwick-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                own.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        yield return own.FullName;
    }

    private static bool SameBytes(string path, byte[] expected)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != expected.Length)
            {
                return false;
            }

            return File.ReadAllBytes(path).AsSpan().SequenceEqual(expected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>The unpacked library ready to load: <see cref="LoadPath"/> names the checked file itself while this is alive.</summary>
internal sealed class VerifiedLibrary(string path, string loadPath, Microsoft.Win32.SafeHandles.SafeFileHandle? descriptor) : IDisposable
{
    /// <summary>Where the copy lies.</summary>
    public string Path { get; } = path;

    /// <summary>What to hand the loader: the open descriptor's own name on Linux, the path elsewhere.</summary>
    public string LoadPath { get; } = loadPath;

    public void Dispose() => descriptor?.Dispose();
}

/// <summary>Opening a file on Linux without following links, and checking who may change it, on the open descriptor.</summary>
internal static class LinuxFile
{
    private const int O_RDONLY = 0;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_BASIC_STATS = 0x7ff;
    private const int FILE_TYPE_MASK = 0xF000;
    private const int REGULAR_FILE = 0x8000;

    // O_NOFOLLOW differs between the x86 family and the ARM one.
    private static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>
    /// Opens <paramref name="path"/> for reading when it is a regular file (not a link), owned by this user,
    /// writable by nobody else, and holding exactly <paramref name="expected"/> (read through the descriptor);
    /// none, with the reason, otherwise.
    /// </summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle? OpenVerified(string path, byte[] expected, out string problem)
    {
        var fd = Open(path, O_RDONLY | O_NOFOLLOW | O_CLOEXEC);
        if (fd < 0)
        {
            problem = $"{path} cannot be opened as a file (error {Marshal.GetLastPInvokeError()}; a link is not followed)";
            return null;
        }

        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        int examined;
        try
        {
            examined = Statx(fd, string.Empty, AT_EMPTY_PATH, STATX_BASIC_STATS, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx (glibc 2.28): nothing is loaded unchecked.
            examined = -1;
        }

        if (examined != 0)
        {
            problem = $"{path} cannot be examined (error {Marshal.GetLastPInvokeError()})";
            handle.Dispose();
            return null;
        }

        // struct statx: stx_uid at 20, stx_mode at 28, stx_size at 40 (the same on every architecture).
        var uid = BitConverter.ToUInt32(buffer, 20);
        var mode = BitConverter.ToUInt16(buffer, 28);
        var length = BitConverter.ToInt64(buffer, 40);
        problem = (mode & FILE_TYPE_MASK) != REGULAR_FILE ? $"{path} is not a regular file"
            : uid != GetEuid() ? $"{path} belongs to another user"
            : (mode & 0x12) != 0 ? $"{path} may be written by other users"
            : length != expected.Length || !SameContent(handle, expected) ? $"{path} does not hold the carried library"
            : string.Empty;
        if (problem.Length > 0)
        {
            handle.Dispose();
            return null;
        }

        return handle;
    }

    private static bool SameContent(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] expected)
    {
        var actual = new byte[expected.Length];
        var done = 0;
        while (done < actual.Length)
        {
            var read = RandomAccess.Read(handle, actual.AsSpan(done), done);
            if (read <= 0)
            {
                return false;
            }

            done += read;
        }

        // Nothing after the expected bytes either.
        return RandomAccess.Read(handle, new byte[1], actual.Length) == 0 && actual.AsSpan().SequenceEqual(expected);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}
