/*
 * Checks how FilePreferenceStore keeps integers, floats and strings in one JSON file, and what it
 * does when that file or its folder is damaged, blocked or unreadable. Changes live in memory
 * until Tick, Flush or the engine's pause and quit write them, so tests usually open a second
 * store on the same folder to see what reached the disk. Damaged content is kept beside the file
 * in copies named prefs.json.corrupt-*, and LogCapture counts the errors reported. The tests share
 * only the temporary folder path and the Prefs helper.
 */
using System.Text;
using System.Text.Json;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Engine.Tests.Storage;

/// <summary>The file store against real files in a fresh temporary folder per test.</summary>
public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so none of them sees
    /// another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-prefs-").FullName;

    private string PrefsPath => Path.Combine(_folder, FilePreferenceStore.FileName);

    public void Dispose()
    {
        if (File.Exists(_folder))
        {
            File.Delete(_folder);
        }

        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void AllThreeKindsSurviveANewStoreExactly()
    {
        var ints = new[] { 0, -1, int.MinValue, int.MaxValue };
        // Values that a careless number format would lose: negative zero, the smallest and largest
        // floats, and 16777217, which a float already rounds to 16777216. NaN and the infinities
        // have no JSON number form at all.
        var floats = new[]
        {
            0.1f, -0f, float.Epsilon, float.MaxValue, -float.MaxValue, 1e-7f, 123456.79f, 16777217f, 3f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        };
        var strings = new[] { "", "plain", "quote \" backslash \\ slash / newline \n tab \t", "é 😀 ✓", "\u0001\u007f" };

        var store = FilePreferenceStore.InFolder(_folder);
        for (var i = 0; i < ints.Length; i++)
        {
            store.SetInt($"i{i}", ints[i]);
        }

        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat($"f{i}", floats[i]);
        }

        for (var i = 0; i < strings.Length; i++)
        {
            store.SetString($"s{i}", strings[i]);
        }

        store.SetInt("kind", 5);
        // Setting a key with another kind replaces the earlier entry. After reopening, the text is
        // there and GetInt falls back to its default of 7.
        store.SetString("kind", "now text");
        store.Flush();

        var reopened = FilePreferenceStore.InFolder(_folder);
        for (var i = 0; i < ints.Length; i++)
        {
            // The fallback 42 is not among the stored values, so a lost entry cannot pass for a
            // kept one. The float loop uses the same trick.
            Assert.Equal(ints[i], reopened.GetInt($"i{i}", 42));
        }

        for (var i = 0; i < floats.Length; i++)
        {
            // Bits are compared because ordinary equality treats -0 and 0 as the same.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 42f)));
        }

        for (var i = 0; i < strings.Length; i++)
        {
            Assert.Equal(strings[i], reopened.GetString($"s{i}", "absent"));
        }

        Assert.Equal("now text", reopened.GetString("kind"));
        Assert.Equal(7, reopened.GetInt("kind", 7));
    }

    [Fact]
    public void TheFileIsPlainJsonWithTheKindsApart()
    {
        var store = FilePreferenceStore.InFolder(_folder);
        store.SetInt("level", 12);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("broken", float.NaN);
        store.SetString("name", "Crumb");
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(12, root.GetProperty("int").GetProperty("level").GetInt32());
        // The raw text shows that the float is written in its short form. Widened to a double
        // first, it would read 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("float").GetProperty("volume").GetRawText());
        // NaN is stored as a text inside the float section, since JSON has no number for it.
        Assert.Equal("NaN", root.GetProperty("float").GetProperty("broken").GetString());
        Assert.Equal("Crumb", root.GetProperty("string").GetProperty("name").GetString());
        Assert.Equal(["version", "int", "float", "string"], root.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void TickWritesAboutOneSecondAfterTheFirstChangeAndOnlyWhenSomethingChanged()
    {
        var store = FilePreferenceStore.InFolder(_folder);
        store.SetInt("a", 1);
        // Setting a value brings no clock time with it, so the first Tick after the change starts
        // the second: 10.9 is too early and 11.0 writes.
        store.Tick(10.0);
        store.Tick(10.9);
        Assert.False(File.Exists(PrefsPath));
        store.Tick(11.0);
        Assert.Equal(1, FilePreferenceStore.InFolder(_folder).GetInt("a"));

        // A change every frame does not postpone the write: it lands a second after the first one.
        var t = 20.0;
        // NaN stands for not written yet and ends the loop as soon as a real time replaces it.
        var written = double.NaN;
        // At 60 frames a second, 120 frames cover two seconds, so a write that is postponed by
        // each change would never land and the range check would fail.
        for (var frame = 0; frame < 120 && double.IsNaN(written); frame++, t += 1.0 / 60)
        {
            store.SetInt("a", 100 + frame);
            store.Tick(t);
            // The loop's values start at 100 while the file still holds 1, so the first value of
            // 100 or more proves a new write.
            if (FilePreferenceStore.InFolder(_folder).GetInt("a") >= 100)
            {
                written = t;
            }
        }

        // The first change was seen at 20.0, so the write is due at 21.0. The extra 0.05 leaves
        // room for about three frames of rounding in the summed times.
        Assert.InRange(written - 20.0, 1.0, 1.05);

        // Nothing changed: neither Tick nor Flush touch the disk (a removed file stays removed).
        store.Tick(t + 0.1);
        File.Delete(PrefsPath);
        // Setting the value already held does not count as a change. If it did, the Tick five
        // seconds later or the Flush would bring the deleted file back.
        store.SetInt("a", store.GetInt("a"));
        store.Tick(t + 5);
        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        store.SetString("b", "x");
        store.Flush();
        Assert.Equal("x", FilePreferenceStore.InFolder(_folder).GetString("b"));
    }

    [Fact]
    public void TheEngineWritesThroughTheFrameLoopAndOnPauseAndQuit()
    {
        var store = FilePreferenceStore.InFolder(_folder);
        var world = new World(new EngineOptions { Preferences = store, RandomSeed = 1 });
        var host = new HeadlessHost(world);

        // Goes through the static Preferences, which the world connects to the store given in its
        // options.
        Preferences.SetInt("frames", 1);
        host.Step(30);
        Assert.False(File.Exists(PrefsPath));
        // Thirty frames are too short for the one-second delay and seventy are long enough.
        // Nothing calls Tick or Flush here, so the frame loop must have done it.
        host.Step(40);
        Assert.Equal(1, FilePreferenceStore.InFolder(_folder).GetInt("frames"));

        Preferences.SetInt("frames", 2);
        // No frame is stepped after the change, so the value can only have reached the disk
        // through the pause itself. Quit is checked the same way below.
        world.SetPaused(true);
        Assert.Equal(2, FilePreferenceStore.InFolder(_folder).GetInt("frames"));

        world.SetPaused(false);
        Preferences.SetInt("frames", 3);
        world.Quit();
        Assert.Equal(3, FilePreferenceStore.InFolder(_folder).GetInt("frames"));
    }

    /// <summary>
    /// Contents that are refused as a whole, by broken syntax, a wrong shape or a version other
    /// than 1. A file with just one bad entry is treated differently; see FilesWithOneBadEntry.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty file", [] },
        { "cut short", "{\"version\":1,\"int\":{\"a\":"u8.ToArray() },
        { "not JSON", "hello"u8.ToArray() },
        { "not UTF-8", [0xff, 0xfe, 0x00, 0x7b] },
        { "top level array", "[1,2]"u8.ToArray() },
        { "no version", "{\"int\":{\"a\":1}}"u8.ToArray() },
        { "unknown version", "{\"version\":2,\"int\":{}}"u8.ToArray() },
        { "a version between", "{\"version\":1.5,\"int\":{}}"u8.ToArray() },
        { "version as text", "{\"version\":\"1\",\"int\":{}}"u8.ToArray() },
        { "section not an object", "{\"version\":1,\"int\":[]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideWithOneErrorAndTheStoreStartsEmpty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        FilePreferenceStore store;
        using (var log = new LogCapture())
        {
            store = FilePreferenceStore.InFolder(_folder);
            var error = Assert.Single(log.Errors);
            var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
            Assert.Contains(PrefsPath, error);
            Assert.Contains(aside, error);
            // The copy must hold the damaged bytes unchanged, so that a person can still recover
            // something from it.
            Assert.Equal(content, File.ReadAllBytes(aside));
        }

        Assert.False(File.Exists(PrefsPath), what);
        // The case without a version holds a readable "a", and even that is not taken over:
        // entries count only once the version is known.
        Assert.False(store.HasKey("a"));

        store.SetInt("a", 9);
        store.Flush();
        Assert.Equal(9, FilePreferenceStore.InFolder(_folder).GetInt("a"));
    }

    // The version is a number: written another way (a tool's JSON writer may), it is still version 1.
    [Theory]
    [InlineData("1.0")]
    [InlineData("1e0")]
    [InlineData("1.000")]
    public void VersionOneWrittenAsADecimalIsRead(string version)
    {
        // The version is inserted without quotes, so it stays a JSON number. By value 1.0 and 1e0
        // equal 1, while the 1.5 among the damaged files does not.
        File.WriteAllText(PrefsPath, "{\"version\":" + version + ", \"int\":{\"LevelNumCrumbwick\":7}}");

        using var log = new LogCapture();
        var store = FilePreferenceStore.InFolder(_folder);

        Assert.Empty(log.Errors);
        Assert.Equal(7, store.GetInt("LevelNumCrumbwick"));
        Assert.Empty(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void TwoDamagedFilesInTheSameSecondAreBothKept()
    {
        // Opening a store is enough to set the damaged file aside. The second copy follows at once
        // and must get a name of its own, or it would replace the first.
        File.WriteAllText(PrefsPath, "first");
        _ = FilePreferenceStore.InFolder(_folder);
        File.WriteAllText(PrefsPath, "second");
        _ = FilePreferenceStore.InFolder(_folder);

        var kept = Directory.GetFiles(_folder, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void LeftoverTempFilesAreIgnoredAndRemoved()
    {
        var first = FilePreferenceStore.InFolder(_folder);
        first.SetInt("a", 1);
        first.Flush();
        // Named like a temporary file that an interrupted write left behind, with content cut off
        // in the middle. It must neither be read in place of the real file nor count as damage.
        var leftover = PrefsPath + ".tmp-0123456789abcdef";
        File.WriteAllText(leftover, "{\"version\":1,\"int\":{\"a\":");

        var store = FilePreferenceStore.InFolder(_folder);

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// One thread rewrites the file 1500 times while another keeps reading it. The text's length is
    /// derived from the number stored with it, so a reader can tell from a single read whether both
    /// come from the same write.
    /// </summary>
    [Fact]
    public void AReaderNeverSeesATornFileWhileTheStoreRewritesIt()
    {
        var store = FilePreferenceStore.InFolder(_folder);
        store.SetInt("n", 0);
        store.Flush();

        var stop = 0;
        var reads = 0;
        var failures = new List<string>();
        var reader = new Thread(() =>
        {
            while (Volatile.Read(ref stop) == 0)
            {
                try
                {
                    // Parses the bytes directly instead of opening a store, because opening one
                    // removes leftover temporary files and could delete the one being written.
                    var entries = FilePreferenceStore.Parse(File.ReadAllBytes(PrefsPath));
                    var n = (int)entries.Single(e => e.Key == "n").Value;
                    var text = (string)entries.Single(e => e.Key == "text").Value;
                    // The remainder is taken before the multiplication: 996 gives 9960 characters,
                    // 997 gives none and 998 gives 10. The file therefore shrinks as well as
                    // grows.
                    if (text.Length != n % 997 * 10)
                    {
                        failures.Add($"n={n} with text of length {text.Length}");
                    }
                }
                catch (Exception e) when (e is FormatException or IOException or InvalidOperationException)
                {
                    failures.Add(e.Message);
                }

                reads++;
            }
        });

        // The text entry must be in the file before the reader starts, or its first reads would
        // find no "text". Zero characters match n = 0.
        store.SetString("text", string.Empty);
        store.Flush();
        reader.Start();
        for (var i = 1; i <= 1500; i++)
        {
            // The size changes with every write, so a half-written or truncated file would show.
            store.SetInt("n", i);
            store.SetString("text", new string((char)('a' + i % 26), i % 997 * 10));
            store.Flush();
        }

        Volatile.Write(ref stop, 1);
        // The reader alone touches the list and the counter while it runs. Waiting for it to end
        // makes them readable here without a lock.
        reader.Join();

        Assert.Empty(failures);
        // Without a single read, the empty failure list would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal([PrefsPath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedLeavesAWorkingMemoryStoreAndOneErrorLine()
    {
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        using var log = new LogCapture();
        // The path leads through a plain file, so the folder cannot be created on any system.
        var store = FilePreferenceStore.InFolder(Path.Combine(blocker, "data"));
        store.SetInt("a", 3);
        store.Tick(0);
        // Two seconds after the first Tick a write would be due, and Flush asks for one too. The
        // single error at the end shows that neither reports the problem again.
        store.Tick(2);
        store.Flush();

        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("a"));
        Assert.Contains(blocker, Assert.Single(log.Errors));
    }

    [Fact]
    public void AFolderThatStopsBeingWritableLogsOnceAndRecoversWhenItCanWriteAgain()
    {
        var folder = Path.Combine(_folder, "data");
        var store = FilePreferenceStore.InFolder(folder);
        store.SetInt("a", 1);
        store.Flush();

        Directory.Delete(folder, recursive: true);
        // A file now sits where the folder was, so both of the following saves fail.
        File.WriteAllText(folder, "in the way");
        using (var log = new LogCapture())
        {
            store.SetInt("a", 2);
            store.Flush();
            store.SetInt("a", 3);
            store.Flush();
            Assert.Single(log.Errors);
            Assert.True(store.HasUnsavedChanges);
        }

        File.Delete(folder);
        // Nothing was set since the failure, yet this Flush writes: the unsaved changes were kept,
        // and the folder is made again. The later value, 3, is the one that lands.
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, FilePreferenceStore.InFolder(folder).GetInt("a"));
    }

    /// <summary>Files whose entry "a" is unreadable on its own, beside readable entries of every kind.</summary>
    public static TheoryData<string, byte[]> FilesWithOneBadEntry => new()
    {
        { "fraction in int", Prefs("\"int\":{\"a\":1.5, \"n\":4}") },
        { "int out of range", Prefs("\"int\":{\"a\":2147483648, \"n\":4}") },
        { "level stored as text", Prefs("\"int\":{\"a\":\"4\", \"n\":4}") },
        { "text in float", Prefs("\"float\":{\"a\":\"fast\"}, \"int\":{\"n\":4}") },
        { "float beyond range", Prefs("\"float\":{\"a\":1e999}, \"int\":{\"n\":4}") },
        { "number in string", Prefs("\"string\":{\"a\":3}, \"int\":{\"n\":4}") },
        { "invalid UTF-8 inside a text", [.. "{\"version\":1, \"int\":{\"n\":4}, \"string\":{\"a\":\"x"u8, 0xff, .. "y\"}}"u8] },
        { "escaped lone surrogate in a text", Prefs("\"int\":{\"n\":4}, \"string\":{\"a\":\"\\ud800\"}") },
        { "escaped lone surrogate in a name", Prefs("\"int\":{\"n\":4, \"a\\udc00\":1}") },
    };

    /// <summary>
    /// Unlike a file damaged as a whole, one bad entry costs only itself. The whole file is still
    /// copied aside first, because the next save no longer contains that entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilesWithOneBadEntry))]
    public void AnUnreadableEntryIsLeftOutAndKeptAsideWhileEveryOtherEntryLoads(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        FilePreferenceStore store;
        using (var log = new LogCapture())
        {
            store = FilePreferenceStore.InFolder(_folder);
            var error = Assert.Single(log.Errors);
            var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
            Assert.Contains(aside, error);
            Assert.Contains("left out", error);
            Assert.Equal(content, File.ReadAllBytes(aside));
        }

        Assert.Equal(4, store.GetInt("n"));
        Assert.False(store.HasKey("a"), what);
        // What is in memory now differs from the file, so the store counts as changed although
        // nobody set anything.
        Assert.True(store.HasUnsavedChanges);

        // The readable entries are written back, so the next start finds a clean file and makes no copy.
        store.Flush();
        using (var log = new LogCapture())
        {
            Assert.Equal(4, FilePreferenceStore.InFolder(_folder).GetInt("n"));
            Assert.Empty(log.Errors);
        }

        Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        // The three bytes are the UTF-8 byte order mark, which some editors put in front; it must
        // not make the file count as damaged.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Prefs("\"int\":{\"n\":4}")]);

        using var log = new LogCapture();
        Assert.Equal(4, FilePreferenceStore.InFolder(_folder).GetInt("n"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftInPlaceAndTheRunKeepsItsPreferencesInMemory()
    {
        var content = Prefs("\"int\":{\"n\":4}");
        File.WriteAllBytes(PrefsPath, content);

        using var log = new LogCapture();
        // The reading function is replaced by one that throws, so the test behaves the same for
        // users whom file permissions would not stop.
        var store = new FilePreferenceStore(PrefsPath, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        store.SetInt("n", 5);
        // This save must not reach the disk: the file may hold good preferences that could not be
        // read, and writing would replace them with this run's few values.
        store.Flush();

        Assert.Contains("cannot read", Assert.Single(log.Errors));
        Assert.False(store.IsPersistent);
        Assert.True(store.SaveFailed);
        Assert.Equal(5, store.GetInt("n"));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
        // No copy is set aside either, since failing to read a file does not mean its content is
        // damaged.
        Assert.Equal([PrefsPath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void LoneSurrogatesAreStoredAsReplacementCharactersSoTheFileAlwaysReadsBack()
    {
        var store = FilePreferenceStore.InFolder(_folder);
        // Half of a surrogate pair has no valid UTF-8 form. Both halves here stand alone, because
        // the letter b separates them.
        store.SetString("text", "a\ud800b\udc00");
        store.SetString("key\udbff", "pair 😀 stays");
        store.Flush();

        using var log = new LogCapture();
        var reopened = FilePreferenceStore.InFolder(_folder);
        Assert.Empty(log.Errors);
        Assert.Equal("a\ufffdb\ufffd", reopened.GetString("text"));
        // The running store already returns the replaced text, so a value does not change between
        // this run and the next. Keys are treated the same way, while the complete pair in the
        // other value stays as it is.
        Assert.Equal("a\ufffdb\ufffd", store.GetString("text"));
        Assert.Equal("pair 😀 stays", reopened.GetString("key\ufffd"));
    }

    [Fact]
    public void APreferencesFileThatIsAFolderIsReportedAtStartAndAtEveryFailingSave()
    {
        // With a folder under the file's own name there is nothing to read and nothing that a save
        // could replace.
        Directory.CreateDirectory(PrefsPath);

        using var log = new LogCapture();
        var store = FilePreferenceStore.InFolder(_folder);
        Assert.Contains("is a folder", Assert.Single(log.Errors));

        store.SetInt("n", 1);
        store.Flush();
        // One error comes from the start and one from the failed save.
        Assert.Equal(2, log.Errors.Count());
        Assert.True(store.SaveFailed);
        Assert.True(Directory.Exists(PrefsPath));

        Directory.Delete(PrefsPath);
        // The change is still waiting, so saving works as soon as the folder is gone, without a
        // new store or another set.
        store.Flush();
        Assert.False(store.SaveFailed);
        Assert.Equal(1, FilePreferenceStore.InFolder(_folder).GetInt("n"));
    }

    [Fact]
    public void ASymbolicLinkIsWrittenThroughToItsTarget()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        var target = Path.Combine(elsewhere, "real.json");
        File.WriteAllBytes(target, Prefs("\"int\":{\"n\":4}"));
        File.CreateSymbolicLink(PrefsPath, target);

        var store = FilePreferenceStore.InFolder(_folder);
        Assert.Equal(4, store.GetInt("n"));
        store.SetInt("n", 5);
        store.Flush();

        // The path must still be a link: a save that put a new file in its place would cut the
        // connection and leave the target at its old value.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(5, (int)FilePreferenceStore.Parse(File.ReadAllBytes(target)).Single(e => e.Key == "n").Value);
        // The save leaves no temporary file in the target's folder.
        Assert.Equal([target], Directory.GetFiles(elsewhere));

        // A link whose target does not exist yet is a file not saved so far: the first write makes the target.
        File.Delete(PrefsPath);
        // Neither the file nor its folder "not-yet" exists, so the first save has to create both.
        var later = Path.Combine(elsewhere, "not-yet", "later.json");
        File.CreateSymbolicLink(PrefsPath, later);
        using var log = new LogCapture();
        var fresh = FilePreferenceStore.InFolder(_folder);
        fresh.SetInt("n", 6);
        fresh.Flush();
        Assert.Empty(log.Errors);
        Assert.True(fresh.IsPersistent);
        Assert.Equal(later, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(6, FilePreferenceStore.InFolder(_folder).GetInt("n"));
    }

    [Fact]
    public void DamagedCopiesAreBoundedAndTheOldestGoFirst()
    {
        // Three more damaged files than may be kept, numbered from 00. The first three copies must
        // be gone, so the survivors start at 03. Two digits keep the sorted texts in number order.
        for (var i = 0; i < FilePreferenceStore.MaxDamagedCopies + 3; i++)
        {
            File.WriteAllText(PrefsPath, $"damaged {i:D2}");
            _ = FilePreferenceStore.InFolder(_folder);
        }

        var kept = Directory.GetFiles(_folder, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(3, FilePreferenceStore.MaxDamagedCopies).Select(i => $"damaged {i:D2}"), kept);
    }

    /// <summary>
    /// Wraps sections in a valid version 1 file, so that what a test puts inside is the only thing
    /// that can be wrong.
    /// </summary>
    private static byte[] Prefs(string sections) => Encoding.UTF8.GetBytes("{\"version\":1, " + sections + "}");
}
