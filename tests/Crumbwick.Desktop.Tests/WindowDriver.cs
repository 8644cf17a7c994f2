using System.Diagnostics;

namespace Crumbwick.Desktop.Tests;

/// <summary>
/// A shell script driving the test's window with xdotool, started when the test is ready for it. The
/// script can wait on the test's state: <c>await WORD</c> in it waits until the test calls <see cref="Tell"/>.
/// </summary>
internal sealed class WindowDriver : IDisposable
{
    private readonly string _words = Directory.CreateTempSubdirectory("crumbwick-driver-").FullName;
    private Process? _process;
    private int _framesSinceEnd;

    /// <summary>Whether the script has run to its end and some frames have passed since (all it sent has arrived).</summary>
    public bool Ended => _process is { HasExited: true } && ++_framesSinceEnd > 30;

    public void Start(string script)
    {
        var prelude = $"await() {{ while [ ! -e '{_words}/'\"$1\" ]; do sleep 0.02; done; }}\n";
        _process = Process.Start(new ProcessStartInfo("bash", new[] { "-c", prelude + script }) { UseShellExecute = false })!;
    }

    /// <summary>Lets the script go past its <c>await <paramref name="word"/></c>.</summary>
    public void Tell(string word)
    {
        var path = Path.Combine(_words, word);
        if (!File.Exists(path))
        {
            File.WriteAllText(path, string.Empty);
        }
    }

    public void WaitForExit(int timeoutMs) => _process?.WaitForExit(timeoutMs);

    /// <summary>
    /// A window size of the shape of <paramref name="width"/> × <paramref name="height"/>, made smaller
    /// where needed so that the whole window (and so every point a test clicks) is on the screen.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", "getdisplaygeometry") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var parts = p.StandardOutput.ReadToEnd().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        // Room for where the window opens (raylib centres it) and a margin.
        var scale = Math.Min(1f, Math.Min((int.Parse(parts[0]) - 40) / (float)width, (int.Parse(parts[1]) - 40) / (float)height));
        return ((int)(width * scale), (int)(height * scale));
    }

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
        Directory.Delete(_words, recursive: true);
    }
}
