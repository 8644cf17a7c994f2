/*
 * Checks where log lines go while a ConsoleLog is running, and how LogFile rotates its files. Each
 * test works in its own temporary folder, and the console output is captured in a StringWriter.
 * Logs are disposed before the folder is examined, so the assertions see finished files. The
 * static Log is shared by the whole process, which is why the first theory also checks that its
 * console setting is put back.
 */
using Crumbwick.Engine.Platform;

namespace Crumbwick.Engine.Tests.Logging;

/// <summary>The program's console stays quiet: diagnostics go to the rotated log file, problems to standard error.</summary>
public sealed class ConsoleLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-log-").FullName;

    /// <summary>
    /// The delete is recursive and runs after each test, so a log file left open could make it fail
    /// on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Levels_are_ordered_by_severity()
    {
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], Enum.GetValues<LogLevel>().Order());
    }

    [Theory]
    [InlineData(false, new[] { "warn: no font", "error: broken" })]
    [InlineData(true, new[] { "LoadScenario Circle", "warn: no font", "error: broken" })]
    public void Information_reaches_standard_error_only_when_verbose_and_every_line_reaches_the_file(bool verbose, string[] onConsole)
    {
        var error = new StringWriter();
        // The earlier value is remembered rather than assumed, because other code in the process
        // may have set it.
        var before = Log.WriteToConsole;
        using (ConsoleLog.Start(_folder, verbose, error))
        {
            Assert.False(Log.WriteToConsole);
            Log.Info("LoadScenario Circle");
            Log.Warning("warn: no font");
            Log.Error("error: broken");
        }

        Assert.Equal(before, Log.WriteToConsole);
        // The writer's text ends with a line break, which would otherwise add an empty last entry
        // to the comparison.
        Assert.Equal(onConsole, error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var file = File.ReadAllLines(Path.Combine(_folder, LogFile.FILE_NAME));
        Assert.Equal(3, file.Length);
        // Only the end of the line is compared, since other text may precede the level. Level
        // names are padded to five characters, hence the two spaces after INFO.
        Assert.EndsWith("INFO  LoadScenario Circle", file[0]);
        Assert.EndsWith("WARN  warn: no font", file[1]);
        Assert.EndsWith("ERROR error: broken", file[2]);
        // Once the scope is disposed, the file must no longer receive lines, so the count stays at
        // three.
        Log.Info("after the run");
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_folder, LogFile.FILE_NAME)).Length);
    }

    [Fact]
    public void Each_run_starts_a_fresh_file_and_keeps_the_last_three()
    {
        for (var run = 1; run <= 5; run++)
        {
            // Disposed at the end of each pass, so every run closes its file before the next one
            // opens and rotates it.
            using var log = LogFile.Open(_folder)!;
            log.Write(LogLevel.Info, $"run {run}");
        }

        Assert.EndsWith("run 5", File.ReadAllText(Path.Combine(_folder, LogFile.FILE_NAME)).Trim());
        for (var i = 1; i <= LogFile.KEEP; i++)
        {
            // Higher numbers are older: after five runs, name 1 holds run 4 and name 2 holds run
            // 3.
            Assert.EndsWith($"run {5 - i}", File.ReadAllText(Path.Combine(_folder, LogFile.RotatedName(i))).Trim());
        }

        Assert.Equal(LogFile.KEEP + 1, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_file_that_outgrows_its_limit_is_rotated_during_the_run()
    {
        using (var log = LogFile.Open(_folder, maxBytes: 200)!)
        {
            for (var i = 0; i < 30; i++)
            {
                // The message alone is 21 characters, so thirty lines come to at least 630 bytes
                // and pass the 200-byte limit several times.
                log.Write(LogLevel.Info, $"line {i:D2} of a long run");
            }
        }

        var files = Directory.GetFiles(_folder);
        Assert.Equal(LogFile.KEEP + 1, files.Length);
        // The bound is looser than the limit, leaving room for a line that carries a file past 200
        // bytes.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length < 260, $"{f} is {new FileInfo(f).Length} bytes"));
        Assert.Contains("line 29", File.ReadAllText(Path.Combine(_folder, LogFile.FILE_NAME)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_no_file_and_the_console_still_works()
    {
        // An ordinary file occupies the path, so no folder can be created there.
        var blocked = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocked, "x");
        var error = new StringWriter();
        using (var console = ConsoleLog.Start(blocked, verbose: false, error))
        {
            // Start must not throw here; a null File marks the missing log, and errors still reach
            // the writer.
            Assert.Null(console.File);
            Log.Error("still heard");
        }

        Assert.Contains("still heard", error.ToString());
    }
}
