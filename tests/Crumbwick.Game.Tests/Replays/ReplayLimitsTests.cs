/*
 * Checks that the replay reader turns down values, lengths and kinds of file outside its limits,
 * and that the player finds a level again by the hash of its content. The tests start from
 * ReplayFileTests.Sample, change it and look for the matching reason in the error text. Changes
 * are made before ToBytes or through ReplayBytes, which renews the checksum, so it is the bounds
 * that refuse the file and not the checksum. Files on disk go into a temporary folder that each
 * test case has to itself.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Tests.Levels;

namespace Crumbwick.Game.Tests.Replays;

/// <summary>Every number of a replay has a bound, only regular files are read, and a player's level is found by its content.</summary>
public sealed class ReplayLimitsTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("crumbwick-replay-limits-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// Each row holds a name to show on failure, a change to a valid replay and a part of the
    /// expected error. NaN has rows of its own because it compares false with every limit, so a
    /// check such as x &lt;= 0 || x &gt; 100 would let it pass.
    /// </summary>
    public static TheoryData<string, Action<ReplayFile>, string> Headers => new()
    {
        { "time scale NaN", r => r.TimeScale = float.NaN, "its time scale is not above 0 and at most 100" },
        { "time scale infinite", r => r.TimeScale = float.PositiveInfinity, "its time scale" },
        { "time scale 0", r => r.TimeScale = 0f, "its time scale" },
        { "time scale below 0", r => r.TimeScale = -1f, "its time scale" },
        { "phase NaN", r => r.FixedStepPhase = double.NaN, "its physics phase is not from 0 to 1 second" },
        { "dpi NaN", r => r.ScreenDpi = float.NaN, "its screen density is not from 1 to 10000 dpi" },
        { "an absurd screen", r => (r.ScreenWidth, r.ScreenHeight) = (int.MaxValue, int.MaxValue), "its screen size is not from 1 to 16384 pixels a side" },
        { "an absurd screen change", r => r.ScreenChanges[0] = (30, 600, 100_000), "a screen change is not valid" },
        { "a frame of an hour", r => r.Frames[3] = new ReplayFrame(3600f, r.Frames[3].Input), "its contents cannot be read" },
        { "four stars", r => r.Stars = 4, "its result is not valid" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void AValueOutOfItsBoundIsDamage(string what, Action<ReplayFile> change, string reason)
    {
        var replay = ReplayFileTests.Sample();
        // The untouched sample must read back first, so that the refusal below can come only from
        // the change.
        Assert.NotNull(ReplayFile.TryRead(replay.ToBytes(), out _));
        change(replay);
        Assert.True(ReplayFile.TryRead(replay.ToBytes(), out var error) == null, what);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AClaimedCountOrLengthTheFileDoesNotHoldCostsNothing()
    {
        // The frame count follows the texts and 79 bytes of header; claim ten million frames of zeros
        // (a small file once compressed), and a text of two gigabytes.
        var sample = ReplayFileTests.Sample();
        // A text takes one length byte plus its UTF-8 bytes, which holds for lengths below 128.
        // Here that is 5 + 22 + 4 + 10 = 41 bytes, so the frame count sits at offset 41 + 79 =
        // 120.
        var texts = new[] { sample.GameVersion, sample.LevelSource, sample.LevelHash, sample.Scenario }.Sum(t => 1 + System.Text.Encoding.UTF8.GetByteCount(t));
        var frames = ReplayBytes.WithPayload(ReplayFileTests.Sample().ToBytes(), p =>
        {
            var longer = new byte[texts + 83 + (1 << 20)];
            p.AsSpan(0, texts + 79).CopyTo(longer);
            BinaryPrimitives.WriteInt32LittleEndian(longer.AsSpan(texts + 79), 10_000_000);
            return longer;
        });
        // The five bytes are a length in groups of seven bits, lowest first: 28 one bits and 7 <<
        // 28 make 2147483647. In front of the payload, they are read as the length of the first
        // text.
        var text = ReplayBytes.WithPayload(ReplayFileTests.Sample().ToBytes(), p => [0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. p]);

        foreach (var (bytes, reason) in new[] { (frames, "its frame count 10000000 is not from 0 to 518400"), (text, "its contents cannot be read") })
        {
            // This counter does not go down when memory is collected, so a large buffer dropped at
            // once would still be seen. Ten million frames at even 12 bytes each would take 120
            // MB, far over the 32 MB allowed.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(ReplayFile.TryRead(bytes, out var error));
            Assert.Contains(reason, error);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 32 << 20, $"{reason}: {(GC.GetAllocatedBytesForCurrentThread() - allocated) >> 20} MB");
        }
    }

    [Fact]
    public async Task OnlyARegularFileOfAtMostTheLimitIsReadAndNoneBlocks()
    {
        // /dev/zero and mkfifo need Linux; elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var fifo = Path.Combine(m_folder, "x" + ReplayFile.EXTENSION);
        using (var mkfifo = Process.Start("mkfifo", fifo))
        {
            await mkfifo.WaitForExitAsync();
        }

        var big = Path.Combine(m_folder, "big" + ReplayFile.EXTENSION);
        using (var file = File.Create(big))
        {
            file.SetLength(ReplayFile.MAX_FILE_BYTES + 1);
        }

        foreach (var (path, reason) in new[] { ("/dev/zero", "is a character device, not a regular file"), (fifo, "is a FIFO, not a regular file"), (big, "is larger than 16 MB") })
        {
            // Opening a FIFO without a writer blocks and /dev/zero has no end, so the read runs on
            // another thread and a timeout fails the test after 30 seconds. Tuples are evaluated
            // left to right, so error is set before it is stored.
            var read = await Task.Run(() => (ReplayFile.TryLoad(path, out var error), error)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Null(read.Item1);
            // Compares only the beginning of the message; Math.Min keeps a shorter one from
            // throwing, so that the assertion can show it.
            Assert.Equal($"the replay {path} cannot be read: {reason}", read.error[..Math.Min(read.error.Length, $"the replay {path} cannot be read: {reason}".Length)]);
        }

        // Pruning the folder reads every replay in it: the FIFO and the large file are left alone, and nothing blocks.
        ReplayLibrary.Add(m_folder, ReplayFileTests.Sample());
        await Task.Run(() => ReplayLibrary.Prune(m_folder)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(3, Directory.GetFileSystemEntries(m_folder).Length);
    }

    [Fact]
    public void APlayersLevelIsFoundByItsContentWhereverItsFileIsNow()
    {
        var text = UserLevelTests.LevelText("Mine");
        var level = LevelParser.TryParse("unused", text, out var error);
        Assert.True(level != null, error);
        var replay = ReplayFileTests.Sample(Path.Combine(m_folder, "gone", "mine.json"));
        (replay.Scenario, replay.LevelHash) = ("Mine", level.ContentHash);
        var data = Path.Combine(m_folder, "data");
        var places = new ReplayLevelPlaces { DataFolder = data };

        Assert.False(ReplayPlayer.FindLevel(replay, places, out _, out error));
        Assert.Equal($"the level {replay.LevelSource} of this replay is not in the game any more", error);

        // Moved into the player's levels folder under another name.
        var moved = Path.Combine(UserLevels.FolderIn(data), "renamed.json");
        Directory.CreateDirectory(UserLevels.FolderIn(data));
        // A second level in the folder makes sure the match is made by content and is not just the
        // first file that comes up.
        File.WriteAllText(Path.Combine(UserLevels.FolderIn(data), "another.json"), UserLevelTests.LevelText("Another"));
        File.WriteAllText(moved, text);
        Assert.True(ReplayPlayer.FindLevel(replay, places, out var found, out error), error);
        Assert.Equal(moved, found);

        // Given with the replay (--level FILE) anywhere else.
        File.Delete(moved);
        var given = Path.Combine(m_folder, "elsewhere.json");
        File.WriteAllText(given, text);
        Assert.True(ReplayPlayer.FindLevel(replay, places with { LevelFile = given }, out found, out _));
        Assert.Equal(given, found);

        // Still at the recorded place, but changed.
        Directory.CreateDirectory(Path.GetDirectoryName(replay.LevelSource)!);
        // The added space leaves the meaning of the JSON alone but changes its text, and with it
        // the hash. The copy in elsewhere.json still matches, but places has no LevelFile here
        // that leads to it.
        File.WriteAllText(replay.LevelSource, text.Replace("\"Mine\"", "\"Mine\" ", StringComparison.Ordinal));
        Assert.False(ReplayPlayer.FindLevel(replay, places, out _, out error));
        Assert.Equal($"the level {replay.LevelSource} has changed since this replay was recorded", error);

        // A daily cake is recorded as "daily/DATE.json" of the data folder, and found there (only there).
        var daily = ReplayFileTests.Sample("daily/2027-01-05.json");
        (daily.Scenario, daily.LevelHash) = ("Mine", level.ContentHash);
        Directory.CreateDirectory(Path.Combine(data, "daily"));
        File.WriteAllText(Path.Combine(data, "daily", "2027-01-05.json"), text);
        Assert.True(ReplayPlayer.FindLevel(daily, places, out found, out error), error);
        Assert.Equal(Path.Combine(data, "daily", "2027-01-05.json"), found);
        File.WriteAllText(Path.Combine(data, "outside.json"), text);
        // The content of outside.json is right and this path would resolve to it, so the refusal
        // comes from the path leaving the daily folder.
        var climbing = ReplayFileTests.Sample("daily/../outside.json");
        (climbing.Scenario, climbing.LevelHash) = ("Mine", level.ContentHash);
        Assert.False(ReplayPlayer.FindLevel(climbing, places, out _, out _));

        // A shipped level is found by its content too, whatever name its file had when recorded.
        var circle = LevelSet.LoadShipped().Levels[0];
        var shipped = ReplayFileTests.Sample("levels/00_old_name.json");
        (shipped.Scenario, shipped.LevelHash) = (circle.Name, circle.ContentHash);
        Assert.True(ReplayPlayer.FindLevel(shipped, new ReplayLevelPlaces(), out found, out error), error);
        // A shipped level has no file path to hand back, so found is null although the search
        // succeeds.
        Assert.Null(found);
    }
}
