using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Crumbwick.Desktop;

/// <summary>
/// The left mouse button's presses and releases one by one, as the window library receives them.
/// raylib keeps only the button's state at each poll, so a press and release that arrive between two
/// polls (a touchpad tap, a quick click) leave no trace in it. Its window library (GLFW, built into
/// raylib's library) reports every change to a callback: this class puts its own callback in front of
/// raylib's, counts the changes, and hands each one on, so raylib's own state is kept as before.
/// GLFW's functions are not exported by raylib's library; on Linux they are found through the
/// library's symbol table (the library ships with it). Where they cannot be found, no change is
/// counted and the host reads the button's state per frame alone.
/// </summary>
internal static unsafe partial class MouseButtonEvents
{
    private const int GlfwMouseButtonLeft = 0;
    private const int GlfwPress = 1;

    private static delegate* unmanaged<IntPtr, int, int, int, void> s_raylibCallback;
    private static int s_presses;
    private static int s_releases;
    private static bool s_lastDown;

    /// <summary>Whether the changes are being counted (the callback is in place on the open window).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counting callback on the window just opened (call after each opening); false where it cannot.</summary>
    public static bool Install()
    {
        Installed = false;
        s_presses = s_releases = 0;
        s_lastDown = false;
        if (!OperatingSystem.IsLinux() || !Glfw.Find(out var getCurrentContext, out var setMouseButtonCallback))
        {
            return false;
        }

        var window = getCurrentContext();
        if (window == IntPtr.Zero)
        {
            return false;
        }

        var previous = setMouseButtonCallback(window, &OnMouseButton);
        // Installing twice on one window would hand each change to this callback again.
        if (previous == (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton)
        {
            Installed = true;
            return true;
        }

        s_raylibCallback = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
        Installed = true;
        return true;
    }

    /// <summary>The left button's presses and releases counted since the last <see cref="Drain"/>, left in place.</summary>
    public static int Counted => s_presses + s_releases;

    /// <summary>The left button's presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Drain()
    {
        var counts = (s_presses, s_releases);
        s_presses = s_releases = 0;
        return counts;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == GlfwMouseButtonLeft)
        {
            var down = action == GlfwPress;
            if (down != s_lastDown)
            {
                s_lastDown = down;
                if (down)
                {
                    s_presses++;
                }
                else
                {
                    s_releases++;
                }
            }
        }

        if (s_raylibCallback != null)
        {
            s_raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>The two GLFW functions, found in raylib's loaded library through its ELF symbol table.</summary>
    private static class Glfw
    {
        private static bool s_searched;
        private static IntPtr s_getCurrentContext;
        private static IntPtr s_setMouseButtonCallback;

        public static bool Find(out delegate* unmanaged<IntPtr> getCurrentContext, out delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr> setMouseButtonCallback)
        {
            if (!s_searched)
            {
                s_searched = true;
                try
                {
                    if (LoadedLibrary("libraylib.so") is { } library)
                    {
                        var symbols = ElfSymbols.Read(library.Path, "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
                        if (symbols.Count == 2)
                        {
                            s_getCurrentContext = library.Base + (nint)symbols["glfwGetCurrentContext"];
                            s_setMouseButtonCallback = library.Base + (nint)symbols["glfwSetMouseButtonCallback"];
                        }
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
                {
                    // Not found: the button is read per frame alone.
                }
            }

            getCurrentContext = (delegate* unmanaged<IntPtr>)s_getCurrentContext;
            setMouseButtonCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)s_setMouseButtonCallback;
            return s_getCurrentContext != IntPtr.Zero && s_setMouseButtonCallback != IntPtr.Zero;
        }

        /// <summary>Where the library of that file name is loaded in this process (its first mapping), from /proc/self/maps.</summary>
        private static (string Path, nint Base)? LoadedLibrary(string fileName)
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 6 && Path.GetFileName(parts[5]) == fileName && Convert.ToInt64(parts[2], 16) == 0)
                {
                    return (parts[5], (nint)Convert.ToInt64(parts[0].Split('-')[0], 16));
                }
            }

            return null;
        }
    }

    /// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
    internal static class ElfSymbols
    {
        private const int SectionSymbolTable = 2;

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var file = File.ReadAllBytes(path);
            var span = file.AsSpan();
            if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            {
                throw new FormatException("not a 64-bit little-endian ELF file");
            }

            var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var found = new Dictionary<string, ulong>();
            var wanted = new HashSet<string>(names);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = span.Slice(sectionsAt + (i * sectionSize), sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable)
                {
                    continue;
                }

                var at = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
                var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
                var strings = span.Slice(sectionsAt + (link * sectionSize), sectionSize);
                var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                for (var entry = at; entry + entrySize <= at + size; entry += entrySize)
                {
                    var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[entry..]);
                    var length = span[nameAt..].IndexOf((byte)0);
                    var name = Encoding.ASCII.GetString(span.Slice(nameAt, length));
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(span[(entry + 8)..]);
                    if (wanted.Contains(name) && value != 0)
                    {
                        found[name] = value;
                    }
                }
            }

            return found;
        }
    }
}
