/*
 * Drives the built program against data folders that are in use, littered, damaged or blocked, and
 * judges it by exit code, messages and the files left behind. Each test prepares its own Data
 * folder first, because the program looks at it while starting. Tests that need a running game
 * start an endless one, wait for Ready so that it holds the folder, and later end it with a
 * signal. Saved values are read back through Bucket only after that game has exited.
 */
namespace Crumbwick.Tests;

/// <summary>A save folder that is shared, damaged or cannot be written.</summary>
public sealed class SaveFolderTests : ProgramTest
{
    [Fact]
    public void ASecondRunOnTheSameFolderIsRefusedAndTheFirstKeepsItsSaves()
    {
        using var first = StartEndless();
        first.WaitForOutput(Ready);

        // The wait for Ready above matters: started sooner, this run could win the lock and the
        // first would be refused.
        var second = ProgramRun.Run("--headless", "--frames", "5", "--data-dir", Data);
        Assert.Equal(3, second.Code);
        Assert.Contains("another running Crumbwick uses the data folder", second.Errors);

        first.Signal(SIGTERM);
        Assert.Equal(0, first.WaitForExit());
        // The count is 1 although two runs were started, so the refused one did not add itself.
        Assert.Equal(1, Bucket("BUCKET_USE_STATS")["stats_boot_count"]);

        // A run that dies without any quit leaves the lock file, but the system has released the lock.
        using (var killed = StartEndless())
        {
            killed.WaitForOutput(Ready);
            // SIGKILL cannot be caught, so this run gets no chance to save or to tidy up. Its exit
            // code is not checked.
            killed.Signal(SIGKILL);
            killed.WaitForExit();
        }

        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "5", "--data-dir", Data).Code);
        // The count is 2 and not 3: the first run and this last one are counted, the killed one is
        // not.
        Assert.Equal(2, Bucket("BUCKET_USE_STATS")["stats_boot_count"]);
    }

    [Fact]
    public void ALockFileThatCannotBeOpenedRefusesTheGameLikeAHeldOne()
    {
        // A folder under the lock file's name makes opening it as a file fail even though no other
        // run holds it. This also creates Data.
        Directory.CreateDirectory(Path.Combine(Data, "crumbwick.lock"));

        var run = ProgramRun.Run("--headless", "--frames", "5", "--data-dir", Data);

        Assert.Equal(3, run.Code);
        Assert.Contains("crumbwick.lock cannot be opened", run.Errors);
        // The refusal has to come before the first write: neither preferences nor a log file may
        // appear.
        Assert.False(File.Exists(PrefsPath));
        Assert.Empty(Directory.GetFiles(Data, "crumbwick*.log"));
    }

    // Writes that never finished in an earlier run (a full disk, a kill between writing and renaming) are
    // removed at the next start of the game; what is finished, and what may be being written now, stays.
    [Fact]
    public void UnfinishedTemporaryFilesAreRemovedAtTheNextStart()
    {
        // Creates a file below Data, with its folders, and returns the full path. An old one is
        // dated five minutes back, since age is what tells an abandoned write from one that may be
        // going on.
        string Make(string relative, bool old)
        {
            var path = Path.Combine(Data, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "partial");
            if (old)
            {
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-5));
            }

            return path;
        }

        string[] gone = [Make("replays/20260101-120000-000_circle.cwreplay.tmp", true), Make("album/cake-3.png.tmp", true), Make("album/cake-3.json.tmp", true)];
        // Each of these meets just one of the two conditions for removal: the first is old but has
        // its finished name, the second ends in .tmp but is fresh.
        string[] kept = [Make("replays/20260101-120000-000_circle.cwreplay", true), Make("album/cake-4.png.tmp", false)];

        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "5", "--data-dir", Data).Code);

        Assert.All(gone, path => Assert.False(File.Exists(path), path));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
    }

    [Fact]
    public void TheEditorAndOneLevelFileRunBesideTheGameWithoutTouchingItsSaves()
    {
        using var game = StartEndless();
        game.WaitForOutput(Ready);
        // Null stands for a file that does not exist, so a run that creates the preferences is
        // noticed as well as one that changes them.
        byte[]? Saved() => File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null;
        var prefsBefore = Saved();
        var level = Path.Combine(Folder, "circle.json");
        var shipped = typeof(QZCore.Compression).Assembly;
        // The level is copied out of the assembly's resources; Single fails the test if no
        // resource or more than one has that ending.
        using (var circle = shipped.GetManifestResourceStream(shipped.GetManifestResourceNames().Single(n => n.EndsWith("01_circle.json", StringComparison.Ordinal)))!)
        using (var copy = File.Create(level))
        {
            circle.CopyTo(copy);
        }

        foreach (var args in new[] { new[] { "--scene", "Editor" }, new[] { "--level", level } })
        {
            var run = ProgramRun.Run([.. args, "--headless", "--frames", "30", "--data-dir", Data]);
            Assert.True(run.Code == 0, $"{string.Join(' ', args)}: exit code {run.Code}\n{run.Errors}");
        }

        // Compared while the game still runs, because its own quit writes the preferences and
        // would hide a change made by the other two runs.
        Assert.Equal(prefsBefore, Saved());
        Assert.False(File.Exists(Path.Combine(Data, "crumbwick.1.log")), "a run beside the game rotated its log file");
        game.Signal(SIGTERM);
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1, Bucket("BUCKET_USE_STATS")["stats_boot_count"]);
    }

    public static TheoryData<string, byte[]> DamagedPreferences => new()
    {
        { "invalid UTF-8 inside a text", [.. "{\"version\":1, \"int\":{\"LevelNumCrumbwick\":3}, \"string\":{\"a\":\"x"u8, 0xff, .. "\"}}"u8] },
        { "an escaped lone surrogate", "{\"version\":1, \"int\":{\"LevelNumCrumbwick\":3}, \"string\":{\"\\ud800\":\"x\"}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void ADamagedPreferencesFileNeverStopsAStart(string what, byte[] content)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(PrefsPath, content);

        var run = ProgramRun.Run("--headless", "--frames", "5", "--data-dir", Data);

        Assert.True(run.Code == 0, $"{what}: exit code {run.Code}\n{run.Errors}");
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.Contains("Preferences: ", run.Errors);
        // The damaged file must be kept exactly once and byte for byte, so that its content can
        // still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(Data, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsSaidAndMakesTheExitCodeOne()
    {
        // A folder in the place of prefs.json can be neither read nor replaced as a file, so the
        // save at the end fails.
        Directory.CreateDirectory(PrefsPath);

        var run = ProgramRun.Run("--headless", "--frames", "5", "--data-dir", Data);

        Assert.Equal(1, run.Code);
        Assert.Contains("is a folder, not a file", run.Errors);
        Assert.Contains("cannot write", run.Errors);
        Assert.Contains("could not be saved", run.Errors);
    }
}
