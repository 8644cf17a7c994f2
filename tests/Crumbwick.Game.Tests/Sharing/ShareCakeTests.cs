/*
 * Checks that a level shared as a cake file survives the trip between two players, what the opener
 * shows for files it cannot use, and how a kept level gets its name. The first test is one chain:
 * the exported path feeds the drop, and the card's cake feeds the replay and the race. Both of
 * those find the level in the friend's folder, so Keep has to be pressed before them. Static
 * settings such as PopUpCake.DataFolder are set after the world is made, since a new engine clears
 * static state. The naming test needs no world and calls CakeKeeper directly.
 */
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Game.Album;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Sharing;
using Crumbwick.Game.UI.Sharing;

namespace Crumbwick.Game.Tests.Sharing;

/// <summary>A cake goes from one player to another: exported from the album, opened by a drop in a fresh data folder, kept, watched and raced.</summary>
public sealed class ShareCakeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests write to the same folder. The
    /// maker's files lie outside it, in CakeFixture.MakerFolder, and Dispose leaves them alone.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("crumbwick-cake-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void AnExportedCakeOpensInAFreshFolderIsKeptReplaysToTheSameResultAndRacesItsGhost()
    {
        // The maker's album photo of the finished level is shared.
        var album = AlbumStore.FolderIn(CakeFixture.MakerFolder);
        Directory.CreateDirectory(album);
        // Single throws unless the maker's folder holds exactly one replay, so the album entry
        // cannot point at the wrong run.
        var replayName = Path.GetFileName(Directory.GetFiles(ReplayLibrary.FolderIn(CakeFixture.MakerFolder)).Single());
        var entry = new AlbumEntry { Photo = "mine.png", Level = 1, Scenario = "Mine", Stars = CakeFixture.Replay.Stars, Replay = replayName, Date = DateTimeOffset.UtcNow };
        File.WriteAllBytes(Path.Combine(album, "mine.png"), CakeFixture.Photo);
        AlbumStore.WriteSidecar(album, entry);
        var outbox = Path.Combine(m_folder, "outbox");
        // The entry carries no level text or replay bytes, just names; the export looks them up
        // under the maker's folder. That is why the level file may be deleted only after this
        // call.
        var path = CakeExport.FromAlbum(entry, CakeFixture.MakerFolder, outbox, "Ada", out var error);
        Assert.True(path != null, error);
        Assert.Equal(Path.Combine(outbox, "Sugar_Cookie.cake"), path);
        // The friend's machine has none of the maker's files.
        File.Delete(Path.Combine(UserLevels.FolderIn(CakeFixture.MakerFolder), "Mine.json"));

        // Another player drops it on a fresh game.
        var data = Path.Combine(m_folder, "friend");
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 3 });
        var host = new HeadlessHost(world);
        GameContent.Install(world, GameContent.DefaultOptions(), new LevelSources { DataFolder = data });
        PopUpCake.DataFolder = data;
        var opener = CakeOpener.Attach(world, []);
        world.Scenes.Load(GameContent.MainSceneName);
        host.Step(3);
        // The drop arrives as input, the way a window would report it, on a frame with no press
        // and no typed text.
        host.Input.Enqueue(new InputFrame(false, Vector2.Zero, DroppedFiles: [path!]));
        host.Step(2);
        // The dropped file is counted as waiting before its card exists. FinishReading then waits
        // up to 30 seconds of real time for the reading, and the steps after it give the scene the
        // frames it needs to show the card.
        Assert.Equal(1, opener.Waiting);
        opener.FinishReading(TimeSpan.FromSeconds(30));
        Assert.True(host.StepUntil(() => opener.Shown != null, 600), "no card");
        var card = opener.Shown!;
        Assert.Equal("Sugar Cookie", card.Title);
        Assert.Equal("baked by Ada", card.Maker);
        Assert.True(card.ShowsPhoto);
        // Earned stars are told from unearned ones by colour alone, so the gold ones are counted.
        Assert.Equal(CakeFixture.Replay.Stars, card.m_stars.Count(s => s.Color == ScreenTemplates.Gold));
        Assert.True(card.m_keep!.SceneObject.ActiveInHierarchy);

        card.m_keep.Press();
        var kept = Path.Combine(UserLevels.FolderIn(data), "Mine.json");
        Assert.Equal(kept, card.Kept);
        // The name Mine is free in the friend's empty folder, so the level is kept under it and
        // its text must match the maker's exactly.
        Assert.Equal(CakeFixture.LevelText, File.ReadAllText(kept));
        world.Quit();

        // Its replay plays to the recorded result from the kept level.
        var cake = card.Cake!;
        // The player builds its own world from the replay. The data folder given here is what
        // leads it to the kept level.
        var player = ReplayPlayer.Open(cake.Replay!, watchPresentation: false, out var replayWorld, out error, new ReplayLevelPlaces { DataFolder = data });
        Assert.True(player != null, error);
        // The replay's own BeginFrame takes the place of the host's, so the recording drives the
        // run. The 3600 frames on top leave room to reach the result after the last recorded
        // frame, yet still end a run that hangs.
        GameLoop.Run(replayWorld, new FrameOverrideHost(new HeadlessHost(replayWorld), player!.BeginFrame), cake.Replay!.Frames.Count + 3600);
        Assert.Equal(CakeFixture.Replay.ResultLine, player.ResultLine);

        // And its ghost races the autopilot on the kept level.
        var replayFile = Path.Combine(m_folder, "ghost.cwreplay");
        // GhostRace.Prepare takes a path, so the bytes carried in the cake are first written out
        // as a file.
        File.WriteAllBytes(replayFile, cake.ReplayBytes!);
        var race = GhostRace.Prepare(replayFile, new ReplayLevelPlaces { DataFolder = data }, out error);
        Assert.True(race != null, error);
        Assert.Equal(kept, race!.LevelFile);
        Assert.Equal(CakeFixture.Replay.ResultLine, race.Track.ResultLine);
        Assert.Contains(race.Track.Samples, s => s.Piping);

        var raceWorld = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 8 });
        var raceHost = new HeadlessHost(raceWorld);
        GameContent.Install(raceWorld, race.SceneOptions(debug: false), new LevelSources { LevelFile = race.LevelFile });
        // The race is started before the scene loads and the autopilot after it, so the racer is
        // already there when the level begins.
        var racer = race.Start(raceWorld);
        raceWorld.Scenes.Load(GameContent.MainSceneName);
        Crumbwick.Game.Autopilot.Autopilot.Start(raceWorld, new AutopilotOptions { LevelLimit = 1 });
        var mostTrail = 0;
        var moved = new HashSet<Vector3>();
        GameLoop.Run(raceWorld, raceHost, 60 * 60 * 3, (_, _) =>
        {
            // The longest trail is kept rather than the last one, so a trail that is shorter when
            // the run ends does not hide what was laid. The set counts distinct positions, so a
            // ghost standing still adds one place however many frames pass.
            mostTrail = Math.Max(mostTrail, racer.TrailPoints);
            if (racer.GhostPosition is { } at)
            {
                moved.Add(at);
            }
        });

        Assert.True(mostTrail > 10, $"the ghost laid {mostTrail} points of dough");
        Assert.True(moved.Count > 50, $"the ghost stood at {moved.Count} places");
        var r = CakeFixture.Replay;
        Assert.NotNull(racer.RaceResult);
        // With 2 stars, 9 of 10 good spots and 1 bad, the expected ending would be "· Ghost ★★☆
        // 9/10 bad 1".
        Assert.EndsWith($"· Ghost {new string('★', r.Stars)}{new string('☆', 3 - r.Stars)} {r.Good}/{r.GoodTotal} bad {r.Bad}", racer.RaceResult);
        Assert.StartsWith("You ", racer.RaceResult);
        // The caption shows both halves, the player's over the ghost's.
        Assert.Contains(racer.RaceResult!.Replace(" · ", "\n", StringComparison.Ordinal), racer.Caption);
    }

    [Fact]
    public void ABrokenCakeOrAnotherFileGetsACardSayingWhatIsWrong()
    {
        var broken = Path.Combine(m_folder, "broken.cake");
        // Cutting the last 40 bytes spoils the content while the name still ends in .cake, so this
        // file fails on reading; notes.txt is refused for its ending.
        File.WriteAllBytes(broken, CakeFixture.CakeBytes[..^40]);
        var notes = Path.Combine(m_folder, "notes.txt");
        File.WriteAllText(notes, "hello");
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 3 });
        var host = new HeadlessHost(world);
        GameContent.Install(world);
        PopUpCake.DataFolder = m_folder;
        // The two files come in by different ways, one handed over at attach and one dropped, and
        // their cards must appear in that order.
        var opener = CakeOpener.Attach(world, [broken]);
        world.Scenes.Load(GameContent.MainSceneName);
        host.Input.Enqueue(new InputFrame(false, Vector2.Zero, DroppedFiles: [notes]));
        host.Step(2);
        opener.FinishReading(TimeSpan.FromSeconds(30));
        Assert.True(host.StepUntil(() => opener.Shown != null, 600), "no card");

        foreach (var (file, reason) in new[] { (broken, "broken.cake cannot be opened: it is not a cake file, or it is damaged"), (notes, "notes.txt is not a cake file (a cake file ends in .cake)") })
        {
            var card = opener.Shown!;
            Assert.Null(card.Cake);
            Assert.Equal(("A broken cake", Path.GetFileName(file)), (card.Title, card.Maker));
            Assert.EndsWith(reason, card.Note);
            Assert.All(new[] { card.m_play!, card.m_watch!, card.m_keep! }, b => Assert.False(b.SceneObject.ActiveSelf));
            card.Close();
            // Closing a card brings up the next one. After the notes card nothing is left to wait
            // for, so the condition holds at once.
            Assert.True(host.StepUntil(() => (opener.Shown != card && opener.Shown != null) || file == notes, 600), "no next card");
        }

        // The data folder was set to m_folder, so a level kept by mistake would have created this
        // folder.
        Assert.False(Directory.Exists(UserLevels.FolderIn(m_folder)));
        world.Quit();
    }

    /// <summary>
    /// Covers the three things a name can collide with: a level's name inside a file, a file name,
    /// and a name from the taken list.
    /// </summary>
    [Fact]
    public void KeepFindsANameThatCollidesWithNothing()
    {
        var data = Path.Combine(m_folder, "keeper");
        var levels = UserLevels.FolderIn(data);
        Directory.CreateDirectory(levels);
        // A user level already named Mine, and a file of the next name that holds another level.
        File.WriteAllText(Path.Combine(levels, "other.json"), CakeFixture.LevelText);
        // The different case matters: Mine_2 must count as taken even where the file system tells
        // the two names apart.
        File.WriteAllText(Path.Combine(levels, "mine_2.JSON"), "not a level");
        string[] taken = ["Circle", "Main", "Editor"];

        // A comment in the file, which a rename keeps.
        var withComment = CakeFixture.LevelText.Replace("\"name\": \"Mine\"", "// shared with friends\n  \"name\": \"Mine\"", StringComparison.Ordinal);
        // Mine is used inside other.json and Mine_2 is a file, which leaves Mine_3. The name main
        // meets Main in the taken list despite its case, and CON is a device name reserved by
        // Windows. Kept files stay in the folder for the later cases.
        var cases = new (string Name, string Expected)[] { ("Mine", "Mine_3"), ("Circle", "Circle_2"), ("main", "main_2"), ("Fresh", "Fresh"), ("CON", "CON_2") };
        foreach (var (name, expected) in cases)
        {
            var text = withComment.Replace("\"name\": \"Mine\"", $"\"name\": \"{name}\"", StringComparison.Ordinal);
            // A cake with neither of its last two parts, passed as null, must still read back.
            var cake = CakeFile.TryRead(CakeFile.Write(new CakeManifest { Title = name }, text, null, null), out var error);
            Assert.True(cake != null, error);
            var before = Directory.GetFiles(levels).Length;

            var path = CakeKeeper.Keep(cake!, data, taken, out var keptName, out error);

            Assert.True(path != null, error);
            Assert.Equal((expected, Path.Combine(levels, expected + ".json")), (keptName, path));
            // One more file than before shows that nothing was overwritten and nothing stray was
            // left behind.
            Assert.Equal(before + 1, Directory.GetFiles(levels).Length);
            var level = UserLevels.LoadFile(path!, taken, out error);
            Assert.True(level != null, error);
            Assert.Equal(expected, level!.Name);
            // Only the name changed: comments and layout stay.
            Assert.Equal(text.Replace($"\"name\": \"{name}\"", $"\"name\": \"{expected}\"", StringComparison.Ordinal), File.ReadAllText(path!));
        }

        Assert.Equal("not a level", File.ReadAllText(Path.Combine(levels, "mine_2.JSON")));
    }
}
