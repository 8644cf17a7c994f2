/*
 * Plays the editor scene the way a user would, with queued pointer and key input, and reads the
 * outcome from EditorView's question, note, status and sharing panel. Open installs the game with
 * a temporary data folder and loads the scene, so it comes first in each test. DrawLoop, Press and
 * the taps on named elements queue input, which takes effect only as Host.Step runs frames. Files
 * written under the data folder are then compared with what the view reports.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Tools;
using Crumbwick.Tools.Editor;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Tools.Tests.Editor;

/// <summary>The editor on screen: leaving it, the note on saving, the status line and the colour row, driven by the pointer and keys.</summary>
public sealed class EditorViewTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-editor-view-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    private EditorView Open()
    {
        // DataFolder sends the editor's level files to this test's own folder, where the tests
        // look for them.
        GameContent.Install(World, null, new LevelSources { DataFolder = m_data }, ToolContent.Register);
        World.Scenes.Load(EditorScene.SCENE_NAME);
        Host.Step(2);
        return World.FindObjectOfType<EditorView>()!;
    }

    /// <summary>
    /// Takes a point on the ground plane, with p.Y as the world's z and height 0, to the screen
    /// position that pointer input needs.
    /// </summary>
    private Vector2 Pixel(Vector2 p)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(p.X, 0f, p.Y));
        return new Vector2(s.X, s.Y);
    }

    private void DrawLoop(float radius)
    {
        // Sixty-one points 6 degrees apart: i = 15 lies a quarter turn on, and i = 60 is a full
        // turn, so the stroke closes on its starting point.
        var loop = Enumerable.Range(0, 61).Select(i => Pixel(radius * new Vector2(MathF.Cos(i * MathF.PI / 30f), MathF.Sin(i * MathF.PI / 30f)))).ToArray();
        Host.Input.Hold(loop[0], 2);
        for (var i = 1; i < loop.Length; i++)
        {
            Host.Input.Drag(loop[i - 1], loop[i], 1);
        }

        Host.Input.Release(2);
        // Pending is what is still queued; the extra frame lets the view react to the last of it
        // before a test looks.
        Host.Step(Host.Input.Pending + 1);
    }

    /// <summary>
    /// First throws when no element has the name, so a renamed or missing element fails the test at
    /// the lookup.
    /// </summary>
    private RectTransform Element(string name) =>
        World.FindObjectOfType<Canvas>()!.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == name);

    /// <summary>
    /// Keys given together go down as one chord, as in Ctrl+S.
    /// </summary>
    private void Press(params Key[] keys)
    {
        Host.Input.Press(keys);
        Host.Step(Host.Input.Pending + 1);
    }

    [Fact]
    public void EscLeavesAnUnchangedEditorAtOnce()
    {
        Open();
        Press(Key.Escape);
        Assert.True(World.App.QuitRequested);
    }

    [Fact]
    public void EscOrBackAsksFirstWhenThereAreUnsavedChanges()
    {
        var view = Open();

        // An outline drawn: Esc asks; Esc again stays.
        DrawLoop(4f);
        Press(Key.Escape);
        Assert.False(World.App.QuitRequested);
        Assert.Equal("Leave without saving your changes?", view.Question);
        // With the question open, Esc answers it by staying; it does not confirm leaving.
        Press(Key.Escape);
        Assert.Null(view.Question);
        Assert.False(World.App.QuitRequested);

        // The back button asks too; "Leave" leaves.
        Host.Input.Tap(Element("Back").ScreenRect.Center);
        Host.Step(Host.Input.Pending + 1);
        Assert.NotNull(view.Question);
        Host.Input.Tap(Element("Yes").ScreenRect.Center);
        Host.Step(Host.Input.Pending + 1);
        Assert.True(World.App.QuitRequested);
    }

    [Fact]
    public void DrawingAnOutlineUpdatesTheStatusLineAndSavingShowsANote()
    {
        var view = Open();
        var first = view.Status;

        DrawLoop(4f);
        Assert.NotEqual(first, view.Status);
        Assert.Contains("1 outline", view.Status);
        DrawLoop(2f);
        Assert.Contains("2 outlines", view.Status);

        Press(Key.LeftControl, Key.S);
        Assert.Equal("Saved levels/My_Cake.json", view.Note);
        Assert.False(view.Editor.HasUnsavedChanges);
        // Counts sixty frames to a second and adds five to get past the end: a note of 2 seconds
        // would take 125 frames.
        Host.Step((int)(EditorView.NOTE_SECONDS * 60) + 5);
        Assert.Null(view.Note);

        // A new level over that file: the editor asks, and Cancel keeps the file.
        var before = File.ReadAllText(Path.Combine(UserLevels.FolderIn(m_data), "My_Cake.json"));
        // Loading a fresh default level drops the tie to the saved file while the title still
        // leads to My_Cake.json. Without this, the save would count as the editor's own file and
        // not ask.
        view.Editor.Load(EditorLevel.CreateDefault());
        DrawLoop(3f);
        Press(Key.LeftControl, Key.S);
        Assert.Contains("already holds the level \"My Cake\". Replace it?", view.Question);
        Host.Input.Tap(Element("No").ScreenRect.Center);
        Host.Step(Host.Input.Pending + 1);
        Assert.Null(view.Question);
        Assert.Equal(before, File.ReadAllText(Path.Combine(UserLevels.FolderIn(m_data), "My_Cake.json")));
    }

    [Fact]
    public void ShareWritesTheEditedLevelAsACakeUnderTheGamesMakerName()
    {
        var view = Open();
        // No outline is drawn yet, so sharing must be turned down with a reason in the status line
        // and no panel opened.
        Host.Input.Tap(Element("ActionShare").ScreenRect.Center);
        Host.Step(Host.Input.Pending + 1);
        Assert.Null(view.Sharing);
        Assert.StartsWith("Cannot share yet: ", view.Status);

        // The game's settings name the maker; the editor's own saves are in memory.
        File.WriteAllText(Path.Combine(m_data, "prefs.json"), "{\"version\":1,\"string\":{\"BakerName\":\"Ada\"}}");
        DrawLoop(4f);
        Host.Input.Tap(Element("ActionShare").ScreenRect.Center);
        Host.Step(Host.Input.Pending + 1);
        Assert.NotNull(view.Sharing);
        Assert.Equal("Ada", view.Sharing!.NameRow!.Value);
        Host.Input.Tap(view.Sharing.ShareButton!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(Host.Input.Pending + 1);

        var written = Path.Combine(m_data, "shared", "My_Cake.cake");
        Assert.Equal(written, view.Sharing.Written);
        var cake = Crumbwick.Game.Sharing.CakeFile.TryLoad(written, out var error);
        Assert.True(cake != null, error);
        // The cake's level text must equal the editor's current text exactly; the level was never
        // saved in this test.
        Assert.Equal(("My Cake", "Ada", view.Editor.Text()), (cake!.Manifest.Title, cake.Manifest.Maker, cake.LevelText));
    }

    [Fact]
    public void ChoosingAMaterialNeverMovesThePictureColoursUnderThePointer()
    {
        var view = Open();
        // Reads the eight slots' colours from their Dot images, so the test compares what is drawn
        // and not the editor's data.
        string[] Row() => Enumerable.Range(1, 8).Select(i => LevelWriter.Hex(Element("Colour" + i).SceneObject.Transform.Find("Dot")!.SceneObject.GetComponent<Image>()!.Color)).ToArray();
        Vector2 Slot(int i) => Element("Colour" + i).ScreenRect.Center;

        foreach (var stage in new[] { 0, 1 })
        {
            view.Editor.SelectedStage = stage;
            // Setting the stage's own material again and stepping lets the row settle for this
            // stage before the baseline is taken.
            view.Editor.SetMaterial(view.Editor.Level.Stages[stage].Material);
            Host.Step(2);
            var row = Row();
            var places = Enumerable.Range(1, 8).Select(Slot).ToArray();
            var dough = view.Editor.Level.Stages[stage].Kind == GameManager.StageType.DOUGH;
            // Only materials of the stage's own kind are tried, told apart by whether baking
            // changes the colour.
            foreach (var material in DoughMaterials.Names.Where(n => (DoughMaterials.BakedColour(n) != DoughMaterials.RawColour(n)) == dough))
            {
                view.Editor.SetMaterial(material);
                Host.Step(2);
                Assert.Equal(row, Row());
                // Positions are checked as well as colours: the same colours in shifted slots
                // would still put another one under the pointer.
                Assert.Equal(places, Enumerable.Range(1, 8).Select(Slot).ToArray());
            }
        }

        // A tap on a slot picks the colour drawn there.
        var third = LevelWriter.Hex(Element("Colour3").SceneObject.Transform.Find("Dot")!.SceneObject.GetComponent<Image>()!.Color);
        // The colour was read before the tap, so the expected value cannot be affected by the
        // choice itself. The loop has left stage 1 selected, and that stage receives it.
        Host.Input.Tap(Slot(3));
        Host.Step(Host.Input.Pending + 1);
        Assert.Equal(third, LevelWriter.Hex(view.Editor.Level.Stages[view.Editor.SelectedStage].PictureColour));
    }
}
