/*
 * Tests cakes, which bundle a level with an optional replay and photo, by handing them to the
 * built program. Made prepares the common material: it records an autopilot run of a renamed
 * level, then packs level, replay and picture into a cake with the game's own writer. The tests
 * pass these files on the command line or drop the cake on a real window, and read the result from
 * exit codes and printed lines. The windowed test runs only where DropFactAttribute finds a
 * display and the tools it needs.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Sharing;

namespace Crumbwick.Tests.Sharing;

/// <summary>Cake files and ghost races on the built program: the command line, a drop on the real window, a headless race.</summary>
public sealed class CakeProgramTests : ProgramTest
{
    /// <summary>
    /// Taken from the source tree, so these tests need the repository around their output folder.
    /// </summary>
    private static string Shipped(string file) => Path.Combine(RepositoryFolder.Root(), "src", "Crumbwick.Game", "content", "LevelFiles", file);

    /// <summary>A player's level "Mine", its autopilot replay and a cake of both with a photo, written by the game's code.</summary>
    private (string Level, string Replay, string Cake, string Line) Made()
    {
        // The new name lets the tests tell this level from the shipped Circle in the printed
        // lines.
        var level = Path.Combine(Folder, "mine.json");
        var text = File.ReadAllText(Shipped("01_circle.json")).Replace("\"name\": \"Circle\"", "\"name\": \"Mine\"", StringComparison.Ordinal);
        File.WriteAllText(level, text);
        var replay = Path.Combine(Folder, "mine.cwreplay");
        // Recorded with a data folder of its own, "maker", so that Data is still untouched when
        // the test starts its run.
        var recorded = ProgramRun.Run("--level", level, "--autoplay", "--headless", "--levels", "1", "--seed", "4", "--record", replay, "--data-dir", Path.Combine(Folder, "maker"));
        Assert.True(recorded.Code == 0, recorded.Errors);
        var read = ReplayFile.TryLoad(replay, out var error);
        Assert.True(read != null, error);
        // Four bytes for each of 96 × 96 pixels make 36,864. The first byte runs from 200 to 248
        // and the third from 0 to 92 (36,860 / 400), so neither cast overflows.
        var pixels = new byte[96 * 96 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(200 + (i % 50)), 120, (byte)(i / 400), 255);
        }

        var cake = Path.Combine(Folder, "Mine.cake");
        // The stars come from the replay just read, since a manifest that claims stars its cake
        // cannot back is refused, as a test below shows.
        File.WriteAllBytes(cake, CakeFile.Write(new CakeManifest { Title = "My own circle", Maker = "Ada", GameVersion = "test", Stars = read!.Stars, Date = DateTimeOffset.UtcNow }, text, File.ReadAllBytes(replay), Png.Encode(pixels, 96, 96)));
        return (level, replay, cake, recorded.Output.Split('\n')[0]);
    }

    [Fact]
    public void AGhostRaceWithTheAutopilotPrintsBothResults()
    {
        var (level, replay, _, line) = Made();

        var race = ProgramRun.Run("--ghost", replay, "--level", level, "--autoplay", "--headless", "--levels", "1", "--data-dir", Data);

        Assert.True(race.Code == 0, race.Errors);
        // The race's line comes as the level ends, the autopilot's as its result is shown.
        var lines = race.Output.Trim().Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Equal(2, lines.Length);
        var played = Assert.Single(lines, l => l.StartsWith("level=", StringComparison.Ordinal));
        // Cutting the recorded line before " good=" leaves level, scenario and stars, so the
        // autopilot must earn the same stars again while its counts may differ.
        Assert.StartsWith(line[..line.IndexOf(" good=", StringComparison.Ordinal)], played);
        var recorded = ReplayFile.TryLoad(replay, out _)!;
        // The player's half may hold any result, but the ghost's half must match the replay file
        // exactly: 2 recorded stars, for example, demand ★★☆. The doubled braces give a plain {3}
        // in the pattern.
        Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $"^race: You [★☆]{{3}} \\d+/\\d+ bad \\d+ · Ghost {new string('★', recorded.Stars)}{new string('☆', 3 - recorded.Stars)} {recorded.Good}/{recorded.GoodTotal} bad {recorded.Bad}$"));
    }

    [Fact]
    public void AHostileCakeOnTheCommandLineGivesOneLineAndTheGameGoesOn()
    {
        var bad = Path.Combine(Folder, "bad.cake");
        // The manifest claims 2 stars while the replay is null; this contradiction alone is what
        // the program has to notice.
        File.WriteAllBytes(bad, CakeFile.Write(new CakeManifest { Stars = 2 }, File.ReadAllText(Shipped("01_circle.json")), null, null));

        var run = ProgramRun.Run(bad, "--headless", "--frames", "120", "--verbose", "--data-dir", Data);

        Assert.True(run.Code == 0, run.Errors);
        var refused = run.Errors.Split('\n').Where(l => l.Contains("bad.cake", StringComparison.Ordinal)).ToArray();
        // Single makes sure that one line, and no second, mentions the file.
        Assert.Equal($"Sharing: the cake {bad} cannot be opened: its manifest says 2 stars, but it holds no replay", Assert.Single(refused).Trim());
        // Nothing of a refused cake may reach the player's levels.
        Assert.False(Directory.Exists(Path.Combine(Data, "levels")));

        // The file is never created; its name alone is turned down as an argument, with exit code
        // 2, whereas the bad cake let the game run on to 0.
        var wrong = ProgramRun.Run(Path.Combine(Folder, "notes.txt"), "--headless", "--frames", "1", "--data-dir", Data);
        Assert.Equal(2, wrong.Code);
        Assert.Contains("unknown argument", wrong.Errors);
    }

    [Fact]
    public void ACakeOpenedWhileTheGameRunsOpensBesideItWithItsSavesInMemory()
    {
        var (_, _, cake, _) = Made();
        using var game = StartEndless();
        game.WaitForOutput(Ready);

        // The endless game holds the data folder, where an ordinary second run ends with exit code
        // 3; a run given a cake must work all the same.
        var opened = ProgramRun.Run(cake, "--headless", "--frames", "60", "--verbose", "--data-dir", Data);

        Assert.True(opened.Code == 0, opened.Errors);
        Assert.Contains($"Sharing: opened the cake {cake} (Mine)", opened.Errors);
        game.Signal(SIGTERM);
        Assert.Equal(0, game.WaitForExit());
    }

    [DropFact]
    [Crumbwick.TestSupport.UsesDisplay]
    public void ACakeDroppedOnTheWindowShowsItsCard()
    {
        var (_, _, cake, _) = Made();
        var dropper = Path.Combine(Folder, "xdnd-drop");
        // The helper that performs the drop is compiled from its C source for each run, into the
        // folder deleted after the test.
        Tool("gcc", "-O1", "-o", dropper, Path.Combine(AppContext.BaseDirectory, "Sharing", "xdnd-drop.c"), "-lX11");

        using var run = ProgramRun.Start("--verbose", "--data-dir", Data);
        // With --sync the search waits for a visible window of this process. The window can appear
        // before the first scene loads, so the drop also waits for Ready.
        var window = Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", run.Id.ToString()).Split('\n')[0].Trim();
        run.WaitForOutput(Ready);
        Tool(dropper, window, cake);
        run.WaitForOutput("Sharing: opened the cake");

        // The card animates in; then the window is photographed for a person to look at.
        Thread.Sleep(1500);
        // Saved outside Folder, which is deleted after the test, so the picture remains to be
        // looked at. Each run overwrites the last one.
        var shot = Path.Combine(Path.GetTempPath(), "crumbwick-cake-card.png");
        Tool("import", "-window", window, shot);
        // The size only shows that a picture was written; what is on it is not checked.
        Assert.True(new FileInfo(shot).Length > 1000);
        run.Signal(SIGTERM);
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains($"Sharing: opened the cake {cake} (Mine)", run.Errors);
    }

    private static string Tool(string name, params string[] args) => ExternalTool.Run(name, null, args);
}

/// <summary>A test that drops a file on the window: skipped, saying why, without a display, gcc with the X library's headers, or ImageMagick's import.</summary>
public sealed class DropFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xunit report the test as skipped with that text; left null, the test
    /// runs.
    /// </summary>
    public DropFactAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator);
        var missing = new[] { "gcc", "xdotool", "import" }.Where(tool => !path.Any(folder => File.Exists(Path.Combine(folder, tool)))).ToList();
        // Headers are not on the PATH, so this one is looked up at its fixed place and joins the
        // same list as the tools.
        if (!File.Exists("/usr/include/X11/Xlib.h"))
        {
            missing.Add("the X library's headers (libx11-dev)");
        }

        // The display is checked first, so missing tools are named only once there is one.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" to drop a file on the window.";
        }
        else if (missing.Count > 0)
        {
            Skip = $"Dropping a file on the window needs {string.Join(", ", missing)}.";
        }
    }
}
