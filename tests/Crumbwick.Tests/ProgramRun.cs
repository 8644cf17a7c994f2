/*
 * Runs Crumbwick.dll through dotnet as a child process and collects what it prints. The
 * constructor starts the process and its two asynchronous readers, which append lines on other
 * threads while the test reads them through Output and Errors. Run and RunWith go from start to
 * exit in one call; Start and StartWith hand over a live run that the caller signals, waits for
 * and disposes. Output is complete only after WaitForExit has returned.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Crumbwick.Tests;

/// <summary>The built program, started as a child process with its output captured.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private ProgramRun(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crumbwick.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Never the player's own folder, whatever the test forgets to pass.
        start.Environment["CRUMBWICK_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "crumbwick-tests-unused");
        // Applied after the default above, so a test can still replace or remove
        // CRUMBWICK_DATA_DIR itself.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        _process = new Process { StartInfo = start };
        // Both handlers are attached before reading begins, so no early line is lost.
        _process.OutputDataReceived += (_, e) => Append(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_err, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output => Read(_out);

    public string Errors => Read(_err);

    public static ProgramRun Start(params string[] args) => new(args);

    /// <summary>Starts a run with these environment variables changed (null removes one).</summary>
    public static ProgramRun StartWith(IReadOnlyDictionary<string, string?> environment, params string[] args) => new(args, environment);

    /// <summary>Runs to the end with these environment variables changed (null removes one).</summary>
    public static (int Code, string Output, string Errors) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var run = new ProgramRun(args, environment);
        var code = run.WaitForExit();
        // The tuple is filled after the wait, when the output is complete, and before the using
        // disposes the process.
        return (code, run.Output, run.Errors);
    }

    /// <summary>Runs to the end and returns the exit code.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var run = Start(args);
        var code = run.WaitForExit();
        return (code, run.Output, run.Errors);
    }

    /// <summary>Waits until standard output or standard error holds <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, int timeoutMs = 20_000)
    {
        var watch = Stopwatch.StartNew();
        // The whole text captured so far is searched, so a line printed before this call counts,
        // and waiting again for the same text returns at once.
        while (!Output.Contains(text, StringComparison.Ordinal) && !Errors.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(_process.HasExited, $"the program ended before printing \"{text}\":\n{Output}\n{Errors}");
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, $"no \"{text}\" within {timeoutMs} ms:\n{Output}\n{Errors}");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// kill returns 0 once the signal is sent, not once it has been handled, so a test follows with
    /// WaitForExit. It comes from libc and therefore needs a Unix system.
    /// </summary>
    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public int WaitForExit(int timeoutMs = 20_000)
    {
        Assert.True(_process.WaitForExit(timeoutMs), $"the program did not end within {timeoutMs} ms:\n{Output}\n{Errors}");
        // The overload with a timeout can return while output events are still pending; this one
        // also waits for the end of both redirected streams. Without it the last lines could be
        // missing from Output and Errors.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // A failed assertion leaves the test's using through here with the child perhaps still
        // running, so it is ended rather than left behind.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder buffer, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line == null)
        {
            return;
        }

        // StringBuilder is not thread-safe; Read takes the same lock, so a test never sees a
        // half-made append.
        lock (buffer)
        {
            buffer.AppendLine(line);
        }
    }

    private static string Read(StringBuilder buffer)
    {
        lock (buffer)
        {
            return buffer.ToString();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
