/*
 * Checks how a player's own level files join the shipped ones. Write puts files into the levels
 * folder of a temporary data folder, and LevelText makes their content from the first shipped
 * level, so that a file is good except for what a test changes. The first tests work on LevelSet
 * alone: order, refused files, the loop and a single file. The last one installs the game with
 * that data folder and steps it to see what the start screen says.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Levels;

public sealed class UserLevelTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-user-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>A shipped level's text under another name (and title).</summary>
    internal static string LevelText(string name)
    {
        // The text is read from the file and not written out from the parsed level, so the
        // replacements here and in the tests must match its spacing, with one space after the
        // colon. Replace changes nothing when the fragment is not found.
        var circle = LevelSet.LoadShipped().Levels[0];
        var text = File.ReadAllText(Path.Combine(ShippedFolder(), Path.GetFileName(circle.Source)));
        return text.Replace($"\"name\": \"{circle.Name}\"", $"\"name\": \"{name}\"");
    }

    internal static string ShippedFolder() => ShippedLevelFiles.Folder();

    /// <summary>
    /// CreateDirectory does nothing if the folder is already there, so a test can call this for
    /// file after file.
    /// </summary>
    private void Write(string file, string text)
    {
        Directory.CreateDirectory(UserLevels.FolderIn(m_data));
        File.WriteAllText(Path.Combine(UserLevels.FolderIn(m_data), file), text);
    }

    /// <summary>
    /// Of six JSON files two are taken and four refused, while notes.txt gives neither a level nor
    /// an error. They are written out of order to show that the file name decides: a_first.json
    /// claims "First", so f_twin.json is the one refused.
    /// </summary>
    [Fact]
    public void UserLevelsFollowTheShippedSetInFileOrderAndBadFilesAreLeftOutWithOneLine()
    {
        Write("b_second.json", LevelText("Second"));
        Write("a_first.json", LevelText("First"));
        Write("c_broken.json", "{ \"name\": ");
        Write("d_clash.json", LevelText("circle"));
        Write("e_scene.json", LevelText("Main"));
        Write("f_twin.json", LevelText("First"));
        Write("notes.txt", "not a level");

        // Opened before the sets are loaded, so the comparison with UserErrors below also shows
        // that nothing else was logged as an error.
        using var log = new LogCapture();
        var shipped = LevelSet.LoadShipped();
        // These are the scene names a level may not take, which is why e_scene.json, named "Main",
        // is refused.
        var set = shipped.WithUserLevels(UserLevels.FolderIn(m_data), new[] { "Main", "Showcase" });

        Assert.Equal(shipped.ScenarioNames.Concat(new[] { "First", "Second" }), set.ScenarioNames);
        Assert.Equal(shipped.Levels.Count, set.ShippedCount);
        Assert.Equal(4, set.UserErrors.Count);
        Assert.Equal(set.UserErrors, log.Errors);
        var folder = UserLevels.FolderIn(m_data);
        Assert.StartsWith(Path.Combine(folder, "c_broken.json") + ": ", set.UserErrors[0]);
        Assert.Contains("not valid JSON", set.UserErrors[0]);
        Assert.Equal(Path.Combine(folder, "d_clash.json") + ": name: \"circle\" is already taken by a level or scene of the game; choose another name", set.UserErrors[1]);
        Assert.StartsWith(Path.Combine(folder, "e_scene.json") + ": name: \"Main\"", set.UserErrors[2]);
        Assert.StartsWith(Path.Combine(folder, "f_twin.json") + ": name: \"First\"", set.UserErrors[3]);
    }

    [Fact]
    public void UserLevelsJoinTheLoopWithoutMovingTheShippedLevelNumbers()
    {
        Write("mine.json", LevelText("Mine"));
        Write("yours.json", LevelText("Yours"));
        var shipped = LevelSet.LoadShipped();
        var set = shipped.WithUserLevels(UserLevels.FolderIn(m_data), Array.Empty<string>());
        // Gives the index into ScenarioNames that a running level number plays, from the set's
        // size and how many of its levels loop.
        int Play(LevelSet s, int level) => VTScenarioManager.MapIndex(level, s.ScenarioNames.Length, s.NumberOfLevelsThatLoop);

        var n = shipped.Levels.Count;
        for (var level = 0; level < n; level++)
        {
            Assert.Equal(shipped.ScenarioNames[Play(shipped, level)], set.ScenarioNames[Play(set, level)]);
        }

        // After the shipped set the user levels play, then the loop starts where the shipped loop starts
        // and takes the user levels in again.
        Assert.Equal(("Mine", "Yours"), (set.ScenarioNames[Play(set, n)], set.ScenarioNames[Play(set, n + 1)]));
        // Two user levels push the start of the loop from n to n + 2, but it must be the same
        // scenario as in the shipped set.
        Assert.Equal(shipped.ScenarioNames[Play(shipped, n)], set.ScenarioNames[Play(set, n + 2)]);
        // One pass of the loop is NumberOfLevelsThatLoop levels long, so counted from n + 2 its
        // last level has this number.
        Assert.Equal("Yours", set.ScenarioNames[Play(set, n + 2 + set.NumberOfLevelsThatLoop - 1)]);
    }

    [Fact]
    public void OneLevelFilePlaysAgainAndAgainAndABadOneGivesAnEmptySet()
    {
        var good = Path.Combine(m_data, "try.json");
        File.WriteAllText(good, LevelText("TryMe"));
        var set = LevelSet.SingleFile(good, new[] { "Main" });
        Assert.Equal(new[] { "TryMe" }, set.ScenarioNames);
        // With one scenario in the set, even level 5 maps back to index 0.
        Assert.Equal(0, VTScenarioManager.MapIndex(5, 1, set.NumberOfLevelsThatLoop));

        var bad = Path.Combine(m_data, "bad.json");
        File.WriteAllText(bad, LevelText("TryMe").Replace("\"doughRadius\": 0.16", "\"doughRadius\": 3"));
        using var log = new LogCapture();
        var refused = LevelSet.SingleFile(bad, new[] { "Main" });
        Assert.Empty(refused.Levels);
        Assert.Equal(new[] { $"{bad}: stages[0].doughRadius: must be at most 1, not 3" }, log.Errors);
        // A path with no file behind it is reported as one entry in Errors, not thrown.
        Assert.Single(LevelSet.SingleFile(Path.Combine(m_data, "missing.json"), Array.Empty<string>()).Errors);
    }

    [Fact]
    public void TheFirstStartScreenNamesTheFileLeftOutAndLaterOnesDoNot()
    {
        // An unknown material makes the checker refuse the file, and its name sorts after
        // mine.json.
        Write("zz_bad.json", LevelText("Bad").Replace("\"Sugar\"", "\"Cardboard\""));
        Write("mine.json", LevelText("Mine"));
        using var log = new LogCapture();
        // DataFolder is the parent of the levels folder, so the notice can name the file as
        // levels/zz_bad.json.
        var set = GameContent.Install(World, null, new LevelSources { DataFolder = m_data });
        Assert.Equal("Mine", set.ScenarioNames[^1]);
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 30));
        Host.Step(3);
        var text = NoticeText()!;
        Assert.StartsWith("Left out levels/zz_bad.json: stages[0].doughMaterial: unknown material \"Cardboard\"", text.Value);
        Assert.True(text.SceneObject.ActiveInHierarchy);

        // Once the player has started from a start screen, the later ones say nothing.
        World.FindObjectOfType<QZUserInterface.StartScreen>()!.StartGame();
        Host.Step(3);
        GameManager.Instance!.LoadNextLevel();
        Host.Step(3);
        // Waits for a different Text object than the one kept above; otherwise the first start
        // screen's notice could be the one checked.
        Assert.True(Host.StepUntil(() => NoticeText() is { } t && t != text, 30));
        Assert.False(NoticeText()!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Gives null while there is no start screen. Inactive objects are searched too, because a
    /// hidden notice is just what the last check has to find.
    /// </summary>
    private Text? NoticeText() =>
        World.FindObjectOfType<QZUserInterface.StartScreen>()?.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.Transform.Parent?.SceneObject.Name == "LevelNotice");
}
