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

        byte[] library;
        using (var stream = carrier.GetManifestResourceStream(name)!)
        {
            library = new byte[stream.Length];
            stream.ReadExactly(library);
        }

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

        var temporary = Path.Combine(folder, $"{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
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

        return path;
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

        string? path = null;
        var problems = new List<string>();
        foreach (var folder in Folders(carrier, size))
        {
            try
            {
                path = Unpack(carrier, folder);
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{folder}: {e.Message}");
            }
        }

        if (path == null)
        {
            return $"the window library could not be unpacked ({string.Join("; ", problems)}).";
        }

        UnpackedTo = path;
        // Raylib-cs's own calls, and the few this assembly makes into the same library.
        DllImportResolver resolver = (library, _, _) => library == Raylib.NativeLibName ? NativeLibrary.Load(path) : IntPtr.Zero;
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, resolver);
        NativeLibrary.SetDllImportResolver(typeof(BundledWindowLibrary).Assembly, resolver);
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
