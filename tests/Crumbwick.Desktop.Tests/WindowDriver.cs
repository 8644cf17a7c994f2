using System.Diagnostics;

namespace Crumbwick.Desktop.Tests;

/// <summary>A shell script driving the test's window with xdotool, started when the test is ready for it.</summary>
internal sealed class WindowDriver : IDisposable
{
    private Process? _process;

    /// <summary>Whether the script has run to its end (a frame or two later, all it sent has arrived).</summary>
    public bool Ended => _process is { HasExited: true } && ++_framesSinceEnd > 30;

    private int _framesSinceEnd;

    public void Start(string script) =>
        _process = Process.Start(new ProcessStartInfo("bash", new[] { "-c", script }) { UseShellExecute = false })!;

    public static bool HasXdotool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, UseShellExecute = false });
            p!.WaitForExit(2000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
        }

        _process?.WaitForExit();
        _process?.Dispose();
    }
}
