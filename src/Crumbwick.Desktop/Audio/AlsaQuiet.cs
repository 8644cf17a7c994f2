using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Crumbwick.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own diagnostics to standard error while the device is
/// probed: on a machine without a sound card it writes dozens of lines for what the game reports in one.
/// Where there is no ALSA library (other systems) nothing happens.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        s_installed = true;
        try
        {
            if (NativeLibrary.TryLoad("libasound.so.2", out var library)
                && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            {
                // The handler is declared variadic in C; one that reads none of its arguments is safe to install.
                var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
                set(&Ignore);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
