using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Crumbwick.Desktop;

/// <summary>
/// This process's own connection to the X server, opened before the first window and held until the
/// process ends. An X server whose last client leaves resets itself, and while it resets it refuses
/// new connections: a window closed and opened again at once (to change multisampling, or the next
/// window of a test run) then finds no display, and the window library crashes on a display it cannot
/// open. While this connection is held the server never runs out of clients, so it never resets
/// between two windows. A reset already under way (another program's last window just closed) is
/// waited out by trying the connection again for a while; a display that still refuses is reported
/// before the window library is asked. Nothing is ever sent or read on the connection.
/// </summary>
internal static partial class DisplayConnection
{
    /// <summary>How long a display that refuses the connection is tried again before it counts as absent.</summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(4);

    private static IntPtr s_display;

    /// <summary>
    /// Makes sure the connection is open (a no-op without an X display, e.g. on Windows, macOS or
    /// Wayland alone); false, with the reason, when the display named by DISPLAY cannot be reached.
    /// </summary>
    public static bool Hold(out string error)
    {
        error = string.Empty;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(name))
        {
            return true;
        }

        try
        {
            if (s_display != IntPtr.Zero && IsOpen(s_display))
            {
                return true;
            }

            // A connection the server has closed is left alone: any call on it would end the process.
            s_display = IntPtr.Zero;
            XInitThreads();
            var waited = Stopwatch.StartNew();
            while ((s_display = XOpenDisplay(IntPtr.Zero)) == IntPtr.Zero)
            {
                if (waited.Elapsed >= s_patience)
                {
                    error = $"could not connect to the display '{name}' (it is not running, or refuses this program's connection).";
                    return false;
                }

                Thread.Sleep(50);
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window library finds its own way to the display, or says why not.
            return true;
        }
    }

    /// <summary>Whether the server still has the connection open (its socket has not reached its end).</summary>
    private static unsafe bool IsOpen(IntPtr display)
    {
        const int MSG_PEEK = 0x2;
        const int MSG_DONTWAIT = 0x40;
        byte b;
        var received = recv(XConnectionNumber(display), &b, 1, MSG_PEEK | MSG_DONTWAIT);
        // 0: the server closed it; -1: nothing to read (open); more: an event waits unread (open).
        return received != 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint recv(int socket, byte* buffer, nuint length, int flags);
}
