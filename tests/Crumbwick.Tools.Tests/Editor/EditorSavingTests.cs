/*
 * Drives LevelEditor directly, without a scene or screen, and checks what its saves leave in a
 * temporary levels folder. NewEditor gives most tests a titled level with one drawn outline; the
 * tests then save, change or undo it and compare the returned result with the files on disk. Saved
 * levels are also read back through the game's own loader or parser, so the editor and the game
 * have to agree. The last test covers GameLauncher instead, and watches the system's temporary
 * folder for leftovers.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Tools.Editor;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Tools.Tests.Editor;

/// <summary>Saving from the editor never replaces another level without asking, never writes a level the game will refuse, and keeps each material's colours.</summary>
public sealed class EditorSavingTests : GameTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own, which Dispose deletes.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-editor-save-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    private string Levels => UserLevels.FolderIn(m_data);

    private LevelEditor NewEditor(string title)
    {
        var editor = new LevelEditor(Levels, LevelSet.LoadShipped().ScenarioNames.Append("Main").Append("Editor").ToArray());
        editor.SetTitle(title);
        // Eighty points on a circle of radius 4, 4.5 degrees apart: i = 0 gives (4, 0) and i = 20
        // gives (0, 4). The last, i = 79, stops at 355.5 degrees, so the stroke is released about
        // 0.31 short of its start.
        var loop = Enumerable.Range(0, 80).Select(i => 4f * new Vector2(MathF.Cos(i * MathF.PI / 40f), MathF.Sin(i * MathF.PI / 40f))).ToArray();
        editor.PointerDown(loop[0]);
        foreach (var p in loop.Skip(1))
        {
            editor.PointerDrag(p);
        }

        editor.PointerUp(loop[^1]);
        return editor;
    }

    [Fact]
    public void ANewLevelWhoseFileNameIsTakenAsksBeforeReplacingItAndItsOwnFileIsSavedAgainFreely()
    {
        var first = NewEditor("Lemon tart");
        Assert.True(first.Save().Saved);
        var path = Path.Combine(Levels, "Lemon_tart.json");
        var before = File.ReadAllText(path);

        // A different title that comes down to the same file name, Lemon_tart.json, which is what
        // makes the save ask.
        var second = NewEditor("Lemon-tart!");
        second.SetRadius(0.2f);
        var asked = second.Save();
        Assert.False(asked.Saved);
        Assert.Contains("Lemon_tart.json already holds the level \"Lemon tart\"", asked.AskToReplace);
        Assert.Equal(before, File.ReadAllText(path));

        Assert.True(second.Save(replace: true).Saved);
        Assert.NotEqual(before, File.ReadAllText(path));

        // The file the editor saved (or opened) is its own: saving again does not ask.
        second.SetRadius(0.12f);
        Assert.True(second.Save().Saved);
        // One file in the folder shows that the clash was settled by replacing, not by saving
        // under a second name.
        Assert.Single(Directory.GetFiles(Levels));
    }

    [Theory]
    [InlineData("lemon tart", "Lemon_tart.json already has a level named \"Lemon_tart\"")]
    [InlineData("CON", "\"CON\" cannot be a file name on Windows")]
    [InlineData("nul", "\"nul\" cannot be a file name on Windows")]
    [InlineData("Com1", "\"Com1\" cannot be a file name on Windows")]
    [InlineData("Circle", "already taken by a level or scene of the game")]
    public void NamesTheGameWouldRefuseAreRefusedAtSaveWithTheReason(string title, string reason)
    {
        Assert.True(NewEditor("Lemon tart").Save().Saved);
        // Sorted because GetFiles promises no order, and the list is compared again after the
        // refused save.
        var files = Directory.GetFiles(Levels).Order().ToArray();

        var editor = NewEditor(title);
        // Passing replace: true shows that leave to overwrite does not lift these refusals.
        var result = editor.Save(replace: true);

        Assert.False(result.Saved);
        Assert.Contains(reason, result.Problem?.Message);
        Assert.Equal("name", result.Problem!.Field);
        Assert.Equal(files, Directory.GetFiles(Levels).Order().ToArray());

        // What the game reads at its next start is what it read before.
        var (levels, errors) = UserLevels.Load(Levels, LevelSet.LoadShipped().ScenarioNames);
        Assert.Empty(errors);
        Assert.Single(levels);
    }

    [Fact]
    public void EveryMaterialGivesItsOwnBagColourToTheSavedFile()
    {
        var editor = NewEditor("Bags");
        foreach (var material in DoughMaterials.Names)
        {
            // A material whose baked colour differs from its raw one counts as dough here, and the
            // stage of the matching kind is selected before the material is set. FindIndex gives
            // -1 when no stage matches, so the level needs a stage of each kind.
            var dough = DoughMaterials.BakedColour(material) != DoughMaterials.RawColour(material);
            editor.SelectedStage = editor.Level.Stages.FindIndex(s => (s.Kind == GameManager.StageType.DOUGH) == dough);
            editor.SetMaterial(material);

            var stage = UserLevelsText(editor).Stages[editor.SelectedStage];
            Assert.Equal(material, stage.DoughMaterial);
            // Comparing the hex forms keeps differences too small to show in the written colour
            // from failing the test.
            Assert.Equal(LevelWriter.Hex(DoughMaterials.RawColour(material)), LevelWriter.Hex(stage.IcingBagColour));
        }
    }

    [Fact]
    public void ChangesCountAsUnsavedUntilSavedAndUndoingBackToTheSavedLevelLeavesNone()
    {
        var editor = new LevelEditor(Levels, Array.Empty<string>());
        Assert.False(editor.HasUnsavedChanges);
        editor = NewEditor("Changes");
        Assert.True(editor.HasUnsavedChanges);
        Assert.True(editor.Save().Saved);
        Assert.False(editor.HasUnsavedChanges);
        editor.SetRadius(0.2f);
        Assert.True(editor.HasUnsavedChanges);
        // The flag has to follow the level's content: if undoing counted as just another edit, it
        // would stay true here.
        editor.Undo();
        Assert.False(editor.HasUnsavedChanges);
    }

    [Fact]
    public async Task PlayAndTheAutopilotCheckLeaveNoFolderBehind()
    {
        // A stand-in for the game that ends at once.
        var launcher = new GameLauncher("/bin/true", Array.Empty<string>(), m_data);
        // The temporary folder is shared with other processes, so folders already there are noted
        // and left out of the later checks.
        var before = TrialFolders();

        using (var process = launcher.Play("Cake.json", "{}"))
        {
            Assert.NotNull(process);
            await process!.WaitForExitAsync();
        }

        var verdict = await launcher.VerifyAsync(Path.Combine(m_data, "Cake.json"));
        Assert.NotNull(verdict.Failure);
        // Removal may finish after the calls return, so the test polls every 10 ms for up to 20
        // seconds before judging.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (TrialFolders().Except(before).Any() && DateTime.UtcNow < until)
        {
            await Task.Delay(10);
        }

        Assert.Empty(TrialFolders().Except(before));
        Assert.False(Directory.Exists(Path.Combine(m_data, "editor-playtest")));
    }

    private static string[] TrialFolders() => Directory.GetDirectories(Path.GetTempPath(), "crumbwick-playtest-*");

    /// <summary>
    /// Parses the text the editor would save, without touching the disk; a parse error becomes the
    /// test's failure message.
    /// </summary>
    private static LevelDefinition UserLevelsText(LevelEditor editor) => LevelParser.TryParse(editor.FileName, editor.Text(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
}
