/*
 * Exercises the level editor from stroke to saved file and checks the results with the game's own
 * parser, user-level loader and autopilot. The first class calls the editor directly with points
 * in tray units. The second loads the editor scene and feeds it screen pixels and key presses, so
 * that view and camera take part too. In both, a test works in its own temporary data folder, made
 * with the test object and deleted in Dispose. Saved levels are compared as text, or value by
 * value through a text built from the definition.
 */
using System.Globalization;
using System.Text;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Tools;
using Crumbwick.Tools.Editor;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Tools.Tests.Editor;

public sealed class LevelEditorTests : GameTest, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no test sees levels saved by another.
    /// The user-level folder inside it does not exist until a save succeeds.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-editor-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>
    /// The second argument lists the names a level may not take: saving as one of them, such as
    /// "Heart", is refused with a problem on the field "name".
    /// </summary>
    private LevelEditor NewEditor() => new(UserLevels.FolderIn(m_data), LevelSet.LoadShipped().ScenarioNames.Append("Main").Append("Editor").ToArray());

    /// <summary>A wobbly hand-drawn loop: an ellipse traced with a little jitter, ending near where it began.</summary>
    private static IEnumerable<Vector2> HandDrawnLoop(float rx = 4.5f, float rz = 3.8f, int samples = 140)
    {
        // The fixed seed makes the jitter, and so the fitted outline, the same on each run.
        var random = new Random(7);
        // Stops short of a full turn: with 140 samples the last index is 137, which leaves a gap
        // of three steps, about 7.7 degrees, for the editor to close.
        for (var i = 0; i <= samples - 3; i++)
        {
            // The quarter-turn offset starts the loop at its lowest z. There the wobble is 1 +
            // 0.03 * sin(-450°) = 0.97, so with rz 3.8 the first point lies near (0, -3.69) before
            // a jitter of up to 0.02 on each axis.
            var a = (2f * MathF.PI * i / samples) - (MathF.PI / 2f);
            var wobble = 1f + (0.03f * MathF.Sin(a * 5f));
            yield return new Vector2(rx * wobble * MathF.Cos(a), rz * wobble * MathF.Sin(a)) + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 0.04f;
        }
    }

    /// <summary>
    /// Plays a stroke as one press, a drag for each further point and a release where the last drag
    /// ended. The stroke needs at least one point, and what it does depends on the tool the editor
    /// has at that moment.
    /// </summary>
    private static void Draw(LevelEditor editor, IEnumerable<Vector2> stroke)
    {
        var points = stroke.ToArray();
        editor.PointerDown(points[0]);
        foreach (var p in points.Skip(1))
        {
            editor.PointerDrag(p);
        }

        editor.PointerUp(points[^1]);
    }

    [Fact]
    public void AnOutlineDrawnInTheEditorSavesLoadsWithTheChecksAndEarnsThreeStars()
    {
        var editor = NewEditor();
        editor.SetTitle("Wobbly Egg");
        Draw(editor, HandDrawnLoop());
        // The key goes through the same checks as Save and returns false when they refuse, so the
        // editor's problem is shown as the failure message.
        Assert.True(editor.Key(EditorKey.Save), editor.Problem?.Message);

        // No name was set, so the file name comes from the title, with the space turned into an
        // underscore.
        var path = Path.Combine(UserLevels.FolderIn(m_data), "Wobbly_Egg.json");
        Assert.Equal(path, editor.SavedPath);
        var outline = Assert.Single(editor.Level.Outlines);
        Assert.True(outline.Closed);
        // The 138 points of the stroke must be reduced to a handful of fitted pieces, not kept one
        // by one.
        Assert.InRange(outline.Segments.Count, 1, 16);

        // What was saved loads back into the editor unchanged.
        var text = File.ReadAllText(path);
        Assert.Equal(text, LevelWriter.Write(EditorLevel.FromDefinition(UserLevels.LoadFile(path, Array.Empty<string>(), out _)!)));

        // The game's own loading of user levels accepts it, and the careful autopilot earns three stars.
        var set = GameContent.Install(World, null, new LevelSources { DataFolder = m_data }, ToolContent.Register);
        // User levels are listed after the shipped ones, so the new level is the last. Its index
        // must be stored before the scene loads, because the game starts on the level it finds
        // there.
        Assert.Equal("Wobbly_Egg", set.ScenarioNames[^1]);
        Prefs.SetInt(GameManager.LEVEL_KEY, set.Levels.Count - 1);
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = 1 });
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 5));
        var result = Assert.Single(autopilot.Results);
        // GoodTotal must be above zero so that a run in which nothing was judged cannot count as a
        // success.
        Assert.True(result is { Scenario: "Wobbly_Egg", Stars: 3, Bad: 0 } && result.GoodTotal > 0, result.ToLine());
    }

    [Fact]
    public void EveryShippedLevelSurvivesTheEditorWithTheSameMeaning()
    {
        // Ordinal order keeps the sequence the same on every machine, so the first failing level
        // is the same too.
        foreach (var file in Directory.GetFiles(ShippedLevelFiles.Folder(), "*.json").Order(StringComparer.Ordinal))
        {
            var original = LevelParser.TryParse(file, File.ReadAllText(file), out var error);
            Assert.True(original != null, error);
            // No names are reserved here, since the level under test carries a shipped name
            // itself. Nothing is written to disk: only the editor's text is used.
            var editor = new LevelEditor(UserLevels.FolderIn(m_data), Array.Empty<string>(), EditorLevel.FromDefinition(original!));
            var saved = editor.Text();
            var reread = LevelParser.TryParse(file, saved, out error);
            Assert.True(reread != null, error);
            // The shipped text itself is not compared, only the values read from it, so layout and
            // spelling of numbers in the file may differ from what the editor writes.
            Assert.Equal(Meaning(original!), Meaning(reread!));

            // And what the editor saves comes back into the editor unchanged.
            Assert.Equal(saved, LevelWriter.Write(EditorLevel.FromDefinition(reread!)));
        }
    }

    [Fact]
    public void TheEditorRefusesWhatTheLevelChecksRefuseAndSaysWhere()
    {
        var editor = NewEditor();
        // A new editor has no outline yet, and that alone is enough to refuse the save.
        Assert.False(editor.Save().Saved);
        Assert.Equal("paths", editor.Problem!.Field);

        // An outline running off the tray: refused, pointed at its farthest point.
        Draw(editor, new[] { new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(8.5f, 0.1f) });
        var result = editor.Save();
        Assert.False(result.Saved);
        Assert.Equal("outline1", result.Problem!.Outline);
        Assert.Contains("leaves the tray", result.Problem.Message);
        Assert.True(result.Problem.Position!.Value.Length() > LevelParser.TRAY_USABLE_RADIUS);
        // A refused save leaves no trace on disk, not even the folder.
        Assert.False(Directory.Exists(UserLevels.FolderIn(m_data)));

        // Undo takes the stroke away again; a stroke too short to pipe is refused at its outline.
        Assert.True(editor.Key(EditorKey.Undo));
        Assert.Empty(editor.Level.Outlines);
        // With this tool a press and release on one spot places a point, so the two clicks make an
        // outline only 0.3 long.
        editor.Tool = EditorTool.Points;
        editor.PointerDown(new Vector2(1f, 1f));
        editor.PointerUp(new Vector2(1f, 1f));
        editor.PointerDown(new Vector2(1.3f, 1f));
        editor.PointerUp(new Vector2(1.3f, 1f));
        Assert.Contains("too short", editor.Save().Problem!.Message);

        // A shipped level's name is taken.
        editor.PointerDown(new Vector2(4f, 1f));
        editor.PointerUp(new Vector2(4f, 1f));
        editor.SetName("Heart");
        Assert.Equal("name", editor.Save().Problem!.Field);
        editor.SetName("Mine");
        Assert.True(editor.Save().Saved, editor.Problem?.Message);
    }

    [Fact]
    public void PointsHandlesMovesDeletesAndUndoEditTheOutline()
    {
        var editor = NewEditor();
        editor.Tool = EditorTool.Points;
        editor.PointerDown(new Vector2(-3f, 0f));
        editor.PointerUp(new Vector2(-3f, 0f));
        editor.PointerDown(new Vector2(0f, 3f));
        editor.PointerDrag(new Vector2(1f, 3f));   // pulls out a handle: the piece into this point curves
        editor.PointerUp(new Vector2(1f, 3f));
        editor.PointerDown(new Vector2(3f, 0f));
        editor.PointerUp(new Vector2(3f, 0f));
        // About 0.22 away from the first point at (-3, 0), which is close enough to close the
        // outline.
        editor.PointerDown(new Vector2(-2.8f, 0.1f)); // near the first point: closes
        editor.PointerUp(new Vector2(-2.8f, 0.1f));

        var outline = Assert.Single(editor.Level.Outlines);
        Assert.True(outline.Closed);
        var curve = Assert.IsType<BezierSegment>(outline.Segments[0]);
        // The handle into the point mirrors the drag: the pointer went from (0, 3) to (1, 3), so
        // the control lies at (0, 3) - (1, 0) = (-1, 3). The piece leaving the point stays a
        // straight line.
        Assert.Equal(new Vector2(-1f, 3f), curve.Controls[1]);
        Assert.IsType<LineSegment>(outline.Segments[1]);
        Assert.Null(editor.ActiveOutline);
        // Kept as the reference for the dropped point below and for the undo steps at the end.
        var closedText = editor.Text();

        // A lone first point is dropped when the outline is ended.
        editor.PointerDown(new Vector2(5f, 5f));
        editor.PointerUp(new Vector2(5f, 5f));
        Assert.Equal(2, editor.Level.Outlines.Count);
        editor.Key(EditorKey.Finish);
        Assert.Equal(closedText, editor.Text());

        // Moving the curve's end point (grabbed a little off it) carries its handle along by the same amount.
        editor.Tool = EditorTool.Move;
        editor.PointerDown(new Vector2(0.1f, 3f));
        editor.PointerDrag(new Vector2(0.3f, 3.5f));
        editor.PointerDrag(new Vector2(0.5f, 4f));
        editor.PointerUp(new Vector2(0.5f, 4f));
        curve = Assert.IsType<BezierSegment>(editor.Level.Outlines[0].Segments[0]);
        // The move counts from where the pointer grabbed, not from the point: (0.5, 4) - (0.1, 3)
        // = (0.4, 1), added to the end (0, 3) and to the control (-1, 3). Float rounding in these
        // sums is why a tolerance is needed.
        Assert.Equal(new Vector2(0.4f, 4f), curve.End, Tolerance);
        Assert.Equal(new Vector2(-0.6f, 4f), curve.Controls[1], Tolerance);
        Assert.Equal(new Vector2(-3f, 0f), editor.Level.Outlines[0].Start);

        // Deleting the last point leaves the curve and the closing run.
        editor.PointerDown(new Vector2(3f, 0f));
        editor.PointerUp(new Vector2(3f, 0f));
        Assert.True(editor.Key(EditorKey.Delete));
        Assert.Single(editor.Level.Outlines[0].Segments);

        // Two steps are enough: one for the deletion and one for the whole move, although that
        // move took two drags.
        Assert.True(editor.Key(EditorKey.Undo));
        Assert.True(editor.Key(EditorKey.Undo));
        Assert.Equal(closedText, editor.Text());
    }

    [Fact]
    public void StagesTakeMaterialRadiusColourAndOutlines()
    {
        var editor = NewEditor();
        Draw(editor, HandDrawnLoop());
        Draw(editor, HandDrawnLoop(1.5f, 1.2f));
        // A newly drawn outline joins the stages already there, and names are numbered in drawing
        // order.
        Assert.All(editor.Level.Stages, s => Assert.Equal(new[] { "outline1", "outline2" }, s.Paths));

        editor.SelectedStage = 1;
        editor.ToggleStagePath("outline1");
        editor.SetMaterial("PinkIcing");
        editor.SetRadius(0.12f);
        // The added stage becomes the selected one, so the sprinkles set next go to it and not to
        // stage 1.
        editor.AddStage(GameManager.StageType.SPRINKLES);
        editor.SetSprinkles("Cherries");
        editor.SelectedStage = 0;
        editor.SetMaterial("Chocolate");
        // Toggling off and on again must leave the outline in the stage, here back in its place
        // after outline1.
        editor.ToggleStagePath("outline2");
        editor.ToggleStagePath("outline2");

        var level = LevelParser.TryParse("x.json", editor.Text(), out var error);
        Assert.True(level != null, error);
        Assert.Equal(new[] { "outline1", "outline2" }, level!.Stages[0].Paths);
        // Choosing a material also sets colours: the goal picture takes the baked colour, the
        // icing bag further down the raw one.
        Assert.Equal(("Chocolate", DoughMaterials.BakedColour("Chocolate")), (level.Stages[0].DoughMaterial, level.Picture.Stages[0]));
        Assert.Equal(("PinkIcing", 0.12f, "outline2"), (level.Stages[1].DoughMaterial, level.Stages[1].DoughRadius, string.Join(",", level.Stages[1].Paths)));
        Assert.Equal(DoughMaterials.RawColour("PinkIcing"), level.Stages[1].IcingBagColour);
        // The name given to SetSprinkles stands for a set, which supplies both the template
        // "Cherry" and the rate 2.
        Assert.Equal(("Cherry", 2f), (string.Join(",", level.Stages[2].SprinkleTemplates), level.Stages[2].SprinkleRate));
    }

    public static TheoryData<string> Strokes => new() { "line", "circle", "arc", "wave" };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void FreehandStrokesBecomeFewSegmentsThatStayOnTheStroke(string shape)
    {
        // Each case gives the stroke, whether it is closed, the expected kind of the first segment
        // and the highest segment count. The circle takes 120 steps of 3 degrees, so its last
        // point meets its first; the arc stops after 60 steps, a half circle. The wave covers
        // about 1.6 periods and has no single expected kind, only a ban on straight lines.
        var (stroke, closed, kind, most) = shape switch
        {
            "line" => (Enumerable.Range(0, 60).Select(i => new Vector2(-3f + (i * 0.1f), 1f + (0.01f * MathF.Sin(i)))).ToArray(), false, typeof(LineSegment), 1),
            "circle" => (Enumerable.Range(0, 121).Select(i => 3f * new Vector2(MathF.Cos(i * MathF.PI / 60f), MathF.Sin(i * MathF.PI / 60f))).ToArray(), true, typeof(ArcSegment), 1),
            "arc" => (Enumerable.Range(0, 61).Select(i => 4f * new Vector2(MathF.Cos(i * MathF.PI / 60f), MathF.Sin(i * MathF.PI / 60f))).ToArray(), false, typeof(ArcSegment), 1),
            _ => (Enumerable.Range(0, 100).Select(i => new Vector2(-5f + (i * 0.1f), 1.5f * MathF.Sin(i * 0.1f))).ToArray(), false, (Type?)null, 6),
        };

        var (start, segments) = StrokeSimplifier.Simplify(stroke, closed);
        Assert.InRange(segments.Count, 1, most);
        if (kind != null)
        {
            Assert.IsType(kind, segments[0]);
        }
        else
        {
            Assert.DoesNotContain(segments, seg => seg is LineSegment);
        }
        var fitted = PathGeometry.Flatten(new PathDefinition { Name = "s", Start = start, Closed = closed, Segments = segments });
        Assert.All(stroke, p => Assert.True(fitted.DistanceTo(p) <= StrokeSimplifier.TOLERANCE + 1e-3f, $"{p} is {fitted.DistanceTo(p)} off"));
        // The distance check looks only from the stroke to the fit. Comparing lengths to within 5
        // % also catches a fit that passes all the points but makes a detour between them.
        Assert.True(MathF.Abs(fitted.Length - new Polyline(stroke, closed).Length) < 0.05f * fitted.Length);
    }

    private static readonly Vector2Comparer Tolerance = new();

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>Every value of a level in one text, so two levels with the same meaning give the same text.</summary>
    private static string Meaning(LevelDefinition level)
    {
        var s = new StringBuilder();
        // The bar after each value keeps neighbours from running together, so "1" and "23" differ
        // from "12" and "3". The "R" format used for the floats keeps enough digits to tell any
        // two different values apart.
        void Add(object? value) => s.Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('|');
        void Point(Vector2 p) => s.Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append('|');
        Add(level.Name);
        Add(level.Title);
        Add(level.NumBadsAllowedFor2Stars);
        var j = level.Judging;
        Add($"{j.GoodSpacing:R} {j.GoodRadius:R} {j.BadSpacing:R} {j.BadRadius:R} {j.BadClearance:R}");
        Add(level.Picture.Background);
        Add(level.Picture.Plate);
        foreach (var c in level.Picture.Stages)
        {
            Add(c);
        }

        // Paths, segments and stages are added in list order, so a changed order counts as a
        // changed meaning.
        foreach (var path in level.Paths)
        {
            Add(path.Name);
            Add(path.Closed);
            Point(path.Start);
            foreach (var segment in path.Segments)
            {
                // The kind is written before the points, so that two kinds of segment with the
                // same points still give different texts.
                switch (segment)
                {
                    case LineSegment l:
                        Add("line");
                        Point(l.End);
                        break;
                    case ArcSegment a:
                        Add("arc");
                        Point(a.Centre);
                        Add(a.Degrees.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case BezierSegment b:
                        Add("bezier");
                        foreach (var c in b.Controls)
                        {
                            Point(c);
                        }

                        Point(b.End);
                        break;
                }
            }
        }

        foreach (var st in level.Stages)
        {
            Add(string.Join(",", st.Paths));
            Add(string.Join(",", st.SprinkleTemplates));
            Add(string.Create(CultureInfo.InvariantCulture, $"{st.DoughMaterial} {st.DoughRadius:R} {st.BakeIncrease:R} {st.SprinkleRate:R} {st.SprinkleBoostRate:R} {st.MaxSpeed:R} {st.MaxAcceleration:R} {st.Sensitivity:R} {st.DrawingTimeLimit:R} {st.IcingBagColour} {st.GaugeColour} {st.CollidersOffset:R}"));
        }

        return s.ToString();
    }
}

public sealed class EditorSceneTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-editor-scene-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    [Fact]
    public void TheEditorSceneDrawsTitlesAndSavesFromThePointerAndKeys()
    {
        GameContent.Install(World, null, new LevelSources { DataFolder = m_data }, ToolContent.Register);
        World.Scenes.Load(EditorScene.SCENE_NAME);
        Host.Step(2);
        var view = World.FindObjectOfType<EditorView>()!;
        var camera = Camera.Main!;
        // Turns a tray point into a pixel: the tray lies in the plane y = 0, so the second
        // coordinate goes in as z, and the depth of the result is dropped.
        Vector2 Pixel(Vector2 p)
        {
            var s = camera.WorldToScreenPoint(new Vector3(p.X, 0f, p.Y));
            return new Vector2(s.X, s.Y);
        }

        // A loop dragged across the tray in screen pixels, as the mouse would.
        var loop = Enumerable.Range(0, 61).Select(i => Pixel(4f * new Vector2(MathF.Cos(i * MathF.PI / 30f), MathF.Sin(i * MathF.PI / 30f)))).ToArray();
        // Input calls only queue up. Nothing reaches the editor until the host steps through the
        // pending ones, with one step more for the last to take effect.
        Host.Input.Hold(loop[0], 2);
        for (var i = 1; i < loop.Length; i++)
        {
            Host.Input.Drag(loop[i - 1], loop[i], 1);
        }

        Host.Input.Release(2);
        Host.Step(Host.Input.Pending + 1);
        var outline = Assert.Single(view.Editor.Level.Outlines);
        Assert.True(outline.Closed);
        // The loop has radius 4, so the fitted points may stray from it by 0.15 at most.
        Assert.All(outline.Points, p => Assert.InRange(p.Length(), 3.85f, 4.15f));
        // Inactive objects are searched too, so a hidden picture fails the assertion below with
        // its message and not the lookup.
        var picture = World.FindObjectOfType<Crumbwick.Engine.UI.Canvas>()!.SceneObject.GetComponentsInChildren<Crumbwick.Engine.UI.Image>(includeInactive: true).Single(i => i.SceneObject.Name == "GoalPicture");
        Assert.True(picture.SceneObject.ActiveInHierarchy && picture.Sprite != null, "the goal picture shows the drawn outline");

        // A tap on the title button takes typed text; Ctrl+S saves under the name made from it.
        var canvas = World.FindObjectOfType<Crumbwick.Engine.UI.Canvas>()!;
        var titleButton = canvas.SceneObject.GetComponentsInChildren<Crumbwick.Engine.UI.Button>().First(b => b.SceneObject.Name == "Title");
        Host.Input.Tap(titleButton.GetComponent<Crumbwick.Engine.UI.RectTransform>()!.ScreenRect.Center);
        // Enter ends the text entry before the save. The two typed pieces join into one title,
        // whose file name loses the exclamation mark and gets an underscore for the space.
        Host.Input.Wait(2).Type("Lemon").Type(" tart!").Press(Key.Enter).Press(Key.LeftControl, Key.S);
        Host.Step(Host.Input.Pending + 1);
        Assert.Equal("Lemon tart!", view.Editor.Level.Title);
        var saved = Path.Combine(UserLevels.FolderIn(m_data), "Lemon_tart.json");
        Assert.Equal(saved, view.Editor.SavedPath);
        Assert.NotNull(UserLevels.LoadFile(saved, Array.Empty<string>(), out var error));
        Assert.Equal(string.Empty, error);

        // Ctrl+Z takes the title back.
        Host.Input.Press(Key.RightControl, Key.Z);
        Host.Step(Host.Input.Pending + 1);
        Assert.Equal("My Cake", view.Editor.Level.Title);
    }
}
