/*
 * Checks how a replay is written, read back, refused and kept on disk. Sample builds a filled
 * replay in memory, which the tests turn into bytes, alter or store, and then compare with what
 * the reader, the player or the folder gives back. The last test instead plays real levels with
 * the autopilot in a headless world and looks at the files the run leaves. xUnit makes a new
 * instance per test case, so each case has a temporary folder of its own, deleted by Dispose.
 */
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Tests.Replays;

public class ReplayFileTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("replays").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// The arguments vary what the level check and the folder's ranking look at; minutes moves the
    /// recording time, which puts samples in a definite order. ReplayLimitsTests starts from this
    /// sample too, so its values must stay within the reader's bounds.
    /// </summary>
    internal static ReplayFile Sample(string level = "levels/01_circle.json", int stars = 2, int good = 10, int bad = 1, int minutes = 0)
    {
        var replay = new ReplayFile
        {
            GameVersion = "test",
            LevelSource = level,
            LevelHash = "abc",
            Scenario = Path.GetFileNameWithoutExtension(level),
            LevelNumber = 4,
            Seed = -12345,
            FixedStepPhase = 0.0123,
            TimeScale = 1f,
            ScreenWidth = 540,
            ScreenHeight = 960,
            StartFrame = new ReplayFrame(0.017f, new InputFrame(true, new Vector2(3f, 4f))),
            RecordedAt = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero).AddMinutes(minutes),
            Stars = stars,
            Good = good,
            GoodTotal = 12,
            Bad = bad,
            KeySpeedPercent = 150,
            HoldDelayPercent = 0,
            PipeToggles = true,
        };
        for (var i = 0; i < 50; i++)
        {
            // One frame in four carries nozzle actions, so present and absent ones both go through
            // the format: frame 1 sets the first flag, frame 5 the second, frame 13 neither, and
            // frame 2 has null.
            var nozzle = i % 4 == 1 ? new NozzleActions(new Vector2(0.6f, -0.8f), i % 8 == 1, i == 5) : (NozzleActions?)null;
            replay.Frames.Add(new ReplayFrame(0.016f + (i * 1e-4f), new InputFrame(i % 3 != 0, new Vector2(i * 1.5f, 900f - i), i == 7, (InputKeys)(i % 8), PointerHovers: i % 5 == 0, Actions: nozzle)));
        }

        replay.Actions.Add((20, ReplayAction.Continue));
        replay.ScreenChanges.Add((30, 600, 1000));
        return replay;
    }

    [Fact]
    public void AReplayReadsBackAsWritten()
    {
        var replay = Sample();
        var back = ReplayFile.TryRead(replay.ToBytes(), out var error);
        Assert.True(back != null, error);
        Assert.Equal(
            (replay.GameVersion, replay.LevelSource, replay.LevelHash, replay.Scenario, replay.LevelNumber, replay.Seed, replay.FixedStepPhase, replay.StartFrame, replay.RecordedAt, replay.ResultLine),
            (back!.GameVersion, back.LevelSource, back.LevelHash, back.Scenario, back.LevelNumber, back.Seed, back.FixedStepPhase, back.StartFrame, back.RecordedAt, back.ResultLine));
        Assert.Equal(replay.Frames, back.Frames);
        Assert.Equal((150, 0, true), (back.KeySpeedPercent, back.HoldDelayPercent, back.PipeToggles));
        Assert.Equal(replay.Actions, back.Actions);
        Assert.Equal(replay.ScreenChanges, back.ScreenChanges);
        // The change recorded for frame 30 takes effect at that frame itself: frames 0 and 29
        // still have the starting 540 by 960, frame 30 has 600 by 1000.
        Assert.Equal([(540, 960), (540, 960), (600, 1000)], new[] { 0, 29, 30 }.Select(back.ScreenAt));
        // LevelNumber counts from zero and the result line from one, so 4 is written as level=5.
        Assert.Equal("level=5 scenario=01_circle stars=2 good=10/12 bad=1", back.ResultLine);
    }

    [Theory]
    [InlineData("empty", "not a Crumbwick replay")]
    [InlineData("other file", "not a Crumbwick replay")]
    [InlineData("newer format", "replay format 4, newer than this game reads (3)")]
    [InlineData("cut short", "damaged")]
    [InlineData("one byte changed", "damaged")]
    public void DamagedOrNewerFilesAreRefusedInOneLine(string damage, string reason)
    {
        var bytes = Sample().ToBytes();
        // The format number at byte 8 lies outside the checksummed payload, so changing it still
        // reaches the version check. Cutting 40 bytes takes the 32-byte checksum and 8 bytes
        // before it. The flipped bit is in the compressed payload, and XOR with 1 changes a byte
        // whatever its value.
        bytes = damage switch
        {
            "empty" => [],
            "other file" => "{\"level\": 3}"u8.ToArray(),
            "newer format" => Patch(bytes, 8, ReplayFile.FORMAT_VERSION + 1),
            "cut short" => bytes[..^40],
            _ => Patch(bytes, bytes.Length / 2, (byte)(bytes[bytes.Length / 2] ^ 1)),
        };
        var path = Path.Combine(m_folder, "bad" + ReplayFile.EXTENSION);
        File.WriteAllBytes(path, bytes);
        Assert.Null(ReplayFile.TryLoad(path, out var error));
        Assert.Contains(reason, error);
        Assert.StartsWith($"the replay {path} cannot be played: ", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void AChangedOrMissingLevelIsRefusedBeforePlaying()
    {
        var set = LevelSet.LoadShipped();
        var circle = set.Levels[0];
        var replay = Sample(circle.Source);
        replay.Scenario = circle.Name;
        replay.LevelHash = circle.ContentHash;
        Assert.True(ReplayPlayer.CheckLevel(replay, set, out _));

        // The source and name still match, so the different hash alone must lead to the refusal.
        replay.LevelHash = LevelDefinition.HashOf("{}");
        Assert.False(ReplayPlayer.CheckLevel(replay, set, out var error));
        Assert.Equal($"the level {circle.Source} has changed since this replay was recorded", error);
        Assert.Null(ReplayPlayer.Open(replay, false, out _, out error));
        Assert.Contains("has changed", error);

        replay.LevelSource = "levels/99_gone.json";
        Assert.False(ReplayPlayer.CheckLevel(replay, set, out error));
        Assert.Contains("is not in the game any more", error);
    }

    [Fact]
    public void TheFolderKeepsTheNewestHundredAndTheBestOfEveryLevel()
    {
        // An old best of level A, an old best of level B, then 105 newer, poorer replays of level A.
        var bestA = ReplayLibrary.Add(m_folder, Sample("levels/a.json", stars: 3, good: 12, bad: 0, minutes: 0));
        var bestB = ReplayLibrary.Add(m_folder, Sample("levels/b.json", stars: 1, good: 3, bad: 5, minutes: 1));
        var newest = new List<string>();
        for (var i = 0; i < 105; i++)
        {
            // Each is a minute newer than the one before and has two stars against the three of
            // bestA, so none of them replaces it as the level's best.
            newest.Add(ReplayLibrary.Add(m_folder, Sample("levels/a.json", stars: 2, good: 11, bad: i % 3, minutes: 10 + i)));
        }

        var kept = Directory.GetFiles(m_folder).Order().ToList();
        // Add prunes by itself, as nothing here calls Prune. The first 5 of the 105 go, leaving
        // the newest 100 and the two old bests, 102 files.
        Assert.Equal(newest.Skip(5).Append(bestA).Append(bestB).Order(), kept);
    }

    [Fact]
    public void APlayedRunKeepsAReplayPerLevelInTheFolderAndTheExplicitFileButNoPhotosHeadless()
    {
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 3 });
        var host = new HeadlessHost(world);
        GameContent.Install(world);
        var explicitPath = Path.Combine(m_folder, "mine.cwreplay");
        using var keepsakes = Keepsakes.Attach(world, m_folder, explicitPath);
        world.Scenes.Load(GameContent.MainSceneName);
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 2 });
        Assert.True(host.StepUntil(() => autopilot.Finished, 60 * 60 * 5));
        host.Step(200);

        var files = Directory.GetFiles(ReplayLibrary.FolderIn(m_folder)).Order().ToArray();
        Assert.Equal(2, files.Length);
        var lines = files.Select(f => ReplayFile.TryLoad(f, out _)!.ResultLine);
        // The lines are compared one by one, so the sorted file names must follow the order of
        // play.
        Assert.Equal(autopilot.Results.Select(r => r.ResultLine()), lines);
        // The second level does not overwrite the explicit file: its copy gets -2 before the
        // extension and must have the same result as the folder's second replay.
        Assert.Equal(ReplayFile.TryLoad(files[1], out _)!.ResultLine, ReplayFile.TryLoad(Path.Combine(m_folder, "mine-2.cwreplay"), out _)!.ResultLine);
        Assert.True(File.Exists(explicitPath));
        Assert.False(Directory.Exists(Path.Combine(m_folder, "album")));
    }

    private static byte[] Patch(byte[] bytes, int index, byte value)
    {
        var copy = bytes.ToArray();
        copy[index] = value;
        return copy;
    }
}
