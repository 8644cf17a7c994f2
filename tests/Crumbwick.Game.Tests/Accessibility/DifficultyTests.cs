using System.Text.Json;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Album;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Tests.Replays;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Accessibility;

/// <summary>The Relaxed difficulty: its judging rules, the level it builds, how its results are shown and kept, and its replays.</summary>
public class DifficultyTests : GameFixture
{
    private static JudgingSystemManager Judge => JudgingSystemManager.Instance!;

    [Theory]
    // mode, good volumes, reached, bad touched, allowance → stars, the star card's line of what the next star needed
    [InlineData(DifficultyMode.Classic, 5, 5, 0, 3, 3, "")]
    [InlineData(DifficultyMode.Classic, 5, 4, 0, 3, 1, "1 spot missed")]
    [InlineData(DifficultyMode.Relaxed, 5, 4, 0, 3, 3, "")]
    [InlineData(DifficultyMode.Relaxed, 5, 4, 1, 3, 2, "1 bad spot touched")]
    [InlineData(DifficultyMode.Relaxed, 5, 4, 4, 3, 1, "4 bad spots touched (3 allowed)")]
    [InlineData(DifficultyMode.Relaxed, 5, 3, 0, 3, 1, "2 spots missed (1 allowed)")]
    [InlineData(DifficultyMode.Relaxed, 5, 3, 5, 3, 1, "2 spots missed (1 allowed) · 5 bad spots touched")]
    // A level with one spot left untouched is not three stars: the forgiven miss needs another spot reached.
    [InlineData(DifficultyMode.Relaxed, 1, 0, 0, 3, 1, "1 spot missed")]
    [InlineData(DifficultyMode.Relaxed, 2, 1, 0, 3, 3, "")]
    [InlineData(DifficultyMode.Relaxed, 5, 5, 0, 3, 3, "")]
    public void TheJudgingOfEachModeGivesItsStarsAndSaysWhatTheNextStarNeeded(DifficultyMode mode, int goodVolumes, int reached, int touched, int allowance, int stars, string needs)
    {
        StartGame(new[] { Stage() });
        var level = Manager.CurrentLevel()!;
        level.m_numBadsAllowedFor2Stars = allowance;
        level.m_difficulty = mode;
        for (var i = 0; i < goodVolumes; i++)
        {
            Judge.RegisterCollider(true);
        }

        for (var i = 0; i < reached; i++)
        {
            Judge.CollisionDetected(true);
        }

        for (var i = 0; i < touched; i++)
        {
            Judge.CollisionDetected(false);
        }

        Assert.Equal((stars, needs), (Judge.NumStars(), Judge.NextStarNeeds()));
    }

    [Fact]
    public void ChoosingRelaxedStartsTheLevelAgainWithMoreTimeWiderSpotsAndABolderOutline()
    {
        StartShippedGame();
        var classic = Snapshot();
        Assert.Equal(DifficultyMode.Classic, classic.Mode);

        VisionSettings.SetDifficulty((int)DifficultyMode.Relaxed);
        Assert.Equal((int)DifficultyMode.Relaxed, Prefs.GetInt(Difficulty.KEY, 0));
        Assert.True(Host.StepUntil(() => Manager.CurrentLevel() is { } l && l.m_difficulty == DifficultyMode.Relaxed && !l.IsDestroyed, 20), "the level was not built again in Relaxed");
        Host.Step(2);
        var relaxed = Snapshot();

        Assert.Equal(classic.DrawingTime * Difficulty.RELAXED_TIME_FACTOR, relaxed.DrawingTime, 4);
        Assert.Equal(classic.GoodRadius * Difficulty.RELAXED_GOOD_RADIUS_FACTOR, relaxed.GoodRadius, 4);
        Assert.Equal(classic.Goods, relaxed.Goods);
        // The bad spots moved out by as much as the good ones grew, so the band counted as on the line widened.
        Assert.Equal(classic.NearestBad + (relaxed.GoodRadius - classic.GoodRadius), relaxed.NearestBad, 3);
        Assert.Equal((0.5f, 0.85f), (classic.OutlineAlpha, relaxed.OutlineAlpha));
        Assert.True(relaxed.OutlineArea > classic.OutlineArea * 1.8f, $"outline area {classic.OutlineArea} → {relaxed.OutlineArea}");
    }

    [Fact]
    public void AResultOfEachModeIsNamedOnTheStarCardAndInTheAlbumAndOnlyClassicStarsAreKeptAsBest()
    {
        Assert.Equal("2 spots missed", StarCardCaption.WithDifficulty("2 spots missed", DifficultyMode.Classic));
        Assert.Equal("Relaxed · Level complete", StarCardCaption.WithDifficulty(StarCardCaption.COMPLETE, DifficultyMode.Relaxed));

        // Sidecars: a Classic one is written as before (no field); a Relaxed one says so and reads back so.
        var classic = JsonSerializer.Serialize(new AlbumEntry { Photo = "a.png" }, AlbumJsonContext.Default.AlbumEntry);
        Assert.DoesNotContain("difficulty", classic);
        var relaxed = JsonSerializer.Serialize(new AlbumEntry { Photo = "a.png", Difficulty = AlbumEntry.RELAXED }, AlbumJsonContext.Default.AlbumEntry);
        Assert.Contains("\"difficulty\": \"relaxed\"", relaxed);
        Assert.Equal(DifficultyMode.Relaxed, JsonSerializer.Deserialize(relaxed, AlbumJsonContext.Default.AlbumEntry)!.Mode);
        Assert.Equal(DifficultyMode.Classic, JsonSerializer.Deserialize("{\"photo\":\"a.png\",\"difficulty\":\"hard\"}", AlbumJsonContext.Default.AlbumEntry)!.Mode);
    }

    [Fact]
    public void AReplayKeepsItsDifficulty()
    {
        var classic = ReplayFileTests.Sample();
        var classicBytes = classic.ToBytes();
        Assert.Equal(ReplayFile.FORMAT_VERSION, BitConverter.ToUInt16(classicBytes, 8));
        Assert.Equal(DifficultyMode.Classic, ReplayFile.TryRead(classicBytes, out _)!.Difficulty);

        var relaxed = ReplayFileTests.Sample();
        relaxed.Difficulty = DifficultyMode.Relaxed;
        var relaxedBytes = relaxed.ToBytes();
        Assert.Equal(ReplayFile.FORMAT_VERSION, BitConverter.ToUInt16(relaxedBytes, 8));
        Assert.Equal(DifficultyMode.Relaxed, ReplayFile.TryRead(relaxedBytes, out var error)?.Difficulty);

        // The fields are the same; only the last byte, the difficulty, differs.
        static byte[] Payload(byte[] file)
        {
            byte[] payload = [];
            ReplayBytes.WithPayload(file, p => payload = p);
            return payload;
        }

        Assert.Equal([.. Payload(classicBytes)[..^1], (byte)DifficultyMode.Relaxed], Payload(relaxedBytes));

        // The difficulty is the last byte of a format-3 payload: a value the game does not know is damage.
        var unknown = ReplayBytes.WithPayload(relaxedBytes, p => [.. p[..^1], 7]);
        Assert.Null(ReplayFile.TryRead(unknown, out error));
        Assert.Contains("difficulty is not valid", error);
    }

    private (DifficultyMode Mode, float DrawingTime, float GoodRadius, int Goods, float NearestBad, float OutlineAlpha, float OutlineArea) Snapshot()
    {
        var level = Manager.CurrentLevel()!;
        var definition = level.GetComponent<LevelInfo>()!.Definition!;
        var lines = LevelBuilder.JudgedLines(definition);
        var volumes = level.m_tray!.Transform.Find("JudgeVolumes")!;
        var goods = volumes.Children.Where(c => c.SceneObject.GetComponent<JudgeTrigger>()!.IsGood).ToArray();
        var bads = volumes.Children.Where(c => !c.SceneObject.GetComponent<JudgeTrigger>()!.IsGood).ToArray();
        var nearestBad = bads.Min(b => lines.Min(l => l.DistanceTo(new Vector2(b.LocalPosition.X, b.LocalPosition.Z))));
        var outline = level.m_template!.Transform.Find(OutlineLook.OUTLINE_NAME)!.SceneObject;
        var mesh = outline.GetComponent<MeshFilter>()!.Mesh!;
        return (level.m_difficulty, level.DrawingTimeLimit(), goods[0].SceneObject.GetComponent<SphereCollider>()!.Radius, goods.Length, nearestBad,
            outline.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A, MeshArea(mesh));
    }

    private static float MeshArea(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
        }

        return area;
    }
}

/// <summary>A Relaxed level played and recorded, then played back from its file in fresh engines.</summary>
public class RelaxedReplayTests
{
    [Fact]
    public void ARelaxedRunPlaysBackToItsResultAndNotAsClassic()
    {
        // One stroke across level 1: it reaches some good spots and touches bad ones, so the wider spots change the counts.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Difficulty.KEY, (int)DifficultyMode.Relaxed);
        var world = new World(new EngineOptions { Preferences = prefs, RandomSeed = 11 });
        GameContent.Install(world);
        var recorder = ReplayRecorder.Attach(world, new ReplayRecorderOptions());
        ReplayFile? replay = null;
        GameplayEvents.GameStarted += () => replay ??= recorder.Current;
        world.Scenes.Load(GameContent.MainSceneName);
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 1, Style = AutopilotStyle.CutAcross, QuitWhenDone = false });
        var host = new HeadlessHost(world);
        StarCardCaption? card = null;
        Assert.True(host.StepUntil(() => (card = world.FindObjectOfType<StarCardCaption>()) is { Enabled: true, m_caption.Value.Length: > 0 }, 60 * 60 * 3), "no star card");
        var caption = card!.m_caption!.Value;
        Assert.True(host.StepUntil(() => autopilot.Finished, 60 * 60));
        Assert.NotNull(replay);
        Assert.Equal(DifficultyMode.Relaxed, replay!.Difficulty);
        Assert.Equal(autopilot.Results[0].ResultLine(), replay.ResultLine);
        Assert.StartsWith("Relaxed · ", caption);
        // The level is passed (the next one is stored), but its stars are not kept as Classic's best.
        Assert.Equal(1, prefs.GetInt(GameManager.LEVEL_KEY, 0));
        Assert.Equal(0, prefs.GetInt(LevelProgress.BEST_STARS_KEY + "0", 0));

        var file = ReplayFile.TryRead(replay.ToBytes(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal(replay.ResultLine, Play(file));

        // The same input judged as Classic gives another result: the difficulty is what makes it play back.
        file.Difficulty = DifficultyMode.Classic;
        Assert.NotEqual(replay.ResultLine, Play(file));
    }

    private static string? Play(ReplayFile replay)
    {
        var player = ReplayPlayer.Open(replay, watchPresentation: false, out var world, out var error);
        Assert.True(player != null, error);
        GameLoop.Run(world, new FrameOverrideHost(new HeadlessHost(world), player!.BeginFrame), replay.Frames.Count + 600);
        Assert.False(player.RanOut);
        return player.ResultLine;
    }
}
