using System.Globalization;
using System.Text.RegularExpressions;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>How the pointer edits the tray.</summary>
public enum EditorTool
{
    /// <summary>A drag draws a stroke that becomes lines, arcs and Bezier pieces when the pointer lifts.</summary>
    Freehand,

    /// <summary>A press places the next point of the outline; dragging before letting go pulls out a curve handle.</summary>
    Points,

    /// <summary>A press on a point or handle picks it; a drag moves it.</summary>
    Move,
}

/// <summary>Keys the editor reacts to.</summary>
public enum EditorKey
{
    Save,
    Undo,
    Delete,
    Close,
    Finish,
    ToggleVolumes,
}

/// <summary>A point or handle of an outline that the pointer can pick.</summary>
public readonly record struct EditorHandle(int Outline, HandleKind Kind, int Index, int Control = 0);

public enum HandleKind
{
    /// <summary>The start (index 0) or the end of segment index − 1.</summary>
    Point,

    /// <summary>Control <see cref="EditorHandle.Control"/> of the Bezier segment at index.</summary>
    BezierControl,

    /// <summary>The centre of the arc segment at index.</summary>
    ArcCentre,
}

/// <summary>A reason the level cannot be saved, with where to show it.</summary>
public sealed record EditorProblem(string Message, string Field, string? Outline, int? Stage, Vector2? Position);

/// <summary>What a save did.</summary>
public sealed record EditorSaveResult(bool Saved, string? Path, EditorProblem? Problem, string? AskToReplace = null);

/// <summary>
/// The level editor's model, independent of the engine's scenes: the edited level, the tools, what the
/// pointer is doing, undo, the checks and saving. The editor scene feeds it pointer positions on the
/// tray (x, z in world units) and keys; tests drive it the same way.
/// </summary>
public sealed partial class LevelEditor
{
    /// <summary>How near (world units) a press must be to a point or handle to pick it.</summary>
    public const float PICK_RADIUS = 0.4f;

    /// <summary>A press this near to the first point of the outline being placed closes it.</summary>
    public const float CLOSE_RADIUS = 0.45f;

    /// <summary>A drag shorter than this after placing a point does not pull out a handle.</summary>
    public const float HANDLE_DRAG = 0.15f;

    public const int MAX_UNDO = 200;

    private readonly List<EditorLevel> m_undo = new();
    private readonly List<Vector2> m_stroke = new();
    private readonly IReadOnlyCollection<string> m_takenNames;
    private EditorHandle? m_dragging;
    private Vector2 m_dragLast;
    private bool m_pointerDown;
    private bool m_dragMoved;
    private Vector2 m_placedAt;
    private bool m_placedNew;

    /// <param name="levelsFolder">Where saved levels go (<c>levels/</c> of the data folder); none saves nowhere.</param>
    /// <param name="takenNames">Names a saved level may not have: shipped levels and the game's scenes.</param>
    public LevelEditor(string? levelsFolder, IReadOnlyCollection<string> takenNames, EditorLevel? level = null)
    {
        LevelsFolder = levelsFolder;
        m_takenNames = takenNames;
        Level = level ?? EditorLevel.CreateDefault();
        MarkSaved();
    }

    public EditorLevel Level { get; private set; }

    public string? LevelsFolder { get; }

    public EditorTool Tool { get; set; } = EditorTool.Freehand;

    /// <summary>The stage the stage panel shows and edits.</summary>
    public int SelectedStage { get; set; }

    /// <summary>The outline that the points tool extends, or none (the next press starts a new one).</summary>
    public int? ActiveOutline { get; private set; }

    public EditorHandle? Selection { get; private set; }

    /// <summary>The freehand stroke being drawn, empty when none.</summary>
    public IReadOnlyList<Vector2> Stroke => m_stroke;

    public bool ShowVolumes { get; set; } = true;

    public int UndoDepth => m_undo.Count;

    /// <summary>Counts every change, so a view can tell when to redraw.</summary>
    public int Revision { get; private set; }

    /// <summary>The problem found by the last save or check, or none.</summary>
    public EditorProblem? Problem { get; private set; }

    /// <summary>The last file saved, or none.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>Called with the path after each save; the scene starts the autopilot check on it.</summary>
    public event Action<string>? Saved;

    // ----- pointer -----

    public void PointerDown(Vector2 p)
    {
        m_pointerDown = true;
        switch (Tool)
        {
            case EditorTool.Freehand:
                m_stroke.Clear();
                m_stroke.Add(p);
                break;
            case EditorTool.Points:
                PlacePoint(p);
                break;
            case EditorTool.Move:
                Selection = Pick(p);
                if (Selection != null)
                {
                    m_dragging = Selection;
                    m_dragMoved = false;
                    m_dragLast = p;
                }

                Changed();
                break;
        }
    }

    public void PointerDrag(Vector2 p)
    {
        if (!m_pointerDown)
        {
            return;
        }

        switch (Tool)
        {
            case EditorTool.Freehand:
                if (m_stroke.Count == 0 || Vector2.Distance(m_stroke[^1], p) >= StrokeSimplifier.MIN_SPACING)
                {
                    m_stroke.Add(p);
                    Revision++;
                }

                break;
            case EditorTool.Points:
                PullHandle(p);
                break;
            case EditorTool.Move:
                if (m_dragging is { } handle && p != m_dragLast)
                {
                    // One drag is one edit for undo, remembered when it first moves something.
                    if (!m_dragMoved)
                    {
                        Remember();
                        m_dragMoved = true;
                    }

                    MoveHandle(handle, p - m_dragLast);
                    m_dragLast = p;
                    Changed();
                }

                break;
        }
    }

    public void PointerUp(Vector2 p)
    {
        if (!m_pointerDown)
        {
            return;
        }

        PointerDrag(p);
        m_pointerDown = false;
        m_dragging = null;
        if (Tool == EditorTool.Freehand)
        {
            FinishStroke();
        }
    }

    // ----- keys and commands -----

    /// <summary>Handles a key; returns whether it did anything.</summary>
    public bool Key(EditorKey key)
    {
        switch (key)
        {
            case EditorKey.Save:
                return Save().Saved;
            case EditorKey.Undo:
                return Undo();
            case EditorKey.Delete:
                return DeleteSelected();
            case EditorKey.Close:
                return CloseOutline();
            case EditorKey.Finish:
                NewOutline();
                return true;
            case EditorKey.ToggleVolumes:
                ShowVolumes = !ShowVolumes;
                Changed();
                return true;
            default:
                return false;
        }
    }

    public bool Undo()
    {
        if (m_undo.Count == 0)
        {
            return false;
        }

        Level = m_undo[^1];
        m_undo.RemoveAt(m_undo.Count - 1);
        Selection = null;
        if (ActiveOutline >= Level.Outlines.Count)
        {
            ActiveOutline = null;
        }

        SelectedStage = Math.Clamp(SelectedStage, 0, Math.Max(0, Level.Stages.Count - 1));
        Problem = null;
        Changed();
        return true;
    }

    /// <summary>Closes the outline being placed (or the selected one).</summary>
    public bool CloseOutline()
    {
        var index = ActiveOutline ?? Selection?.Outline;
        if (index is not { } i || i >= Level.Outlines.Count || Level.Outlines[i].Closed || Level.Outlines[i].Segments.Count == 0)
        {
            return false;
        }

        Remember();
        Level.Outlines[i].Closed = true;
        ActiveOutline = null;
        Changed();
        return true;
    }

    /// <summary>Deletes the selected point (an outline left without a segment goes with it).</summary>
    public bool DeleteSelected()
    {
        if (Selection is not { Kind: HandleKind.Point } handle || handle.Outline >= Level.Outlines.Count)
        {
            return false;
        }

        Remember();
        var outline = Level.Outlines[handle.Outline];
        if (handle.Index == 0)
        {
            if (outline.Segments.Count > 0)
            {
                outline.Start = EditorOutline.EndOf(outline.Segments[0], outline.Start);
                outline.Segments.RemoveAt(0);
            }
        }
        else if (handle.Index - 1 < outline.Segments.Count)
        {
            outline.Segments.RemoveAt(handle.Index - 1);
        }

        if (outline.Segments.Count == 0)
        {
            RemoveOutline(handle.Outline);
        }

        Selection = null;
        Changed();
        return true;
    }

    /// <summary>
    /// Ends the outline being placed, so the next press of the points tool starts another one; an
    /// outline of only its first point is dropped.
    /// </summary>
    public void NewOutline()
    {
        if (ActiveOutline is { } index && index < Level.Outlines.Count && Level.Outlines[index].Segments.Count == 0)
        {
            Remember();
            RemoveOutline(index);
        }

        ActiveOutline = null;
        Changed();
    }

    public void AddStage(GameManager.StageType kind)
    {
        Remember();
        var stage = EditorStage.Create(kind);
        stage.Paths.AddRange(Level.Outlines.Select(o => o.Name));
        if (Level.Stages.Count > 0)
        {
            var last = Level.Stages[^1];
            (stage.MaxSpeed, stage.MaxAcceleration, stage.Sensitivity) = (last.MaxSpeed, last.MaxAcceleration, last.Sensitivity);
        }

        Level.Stages.Add(stage);
        SelectedStage = Level.Stages.Count - 1;
        Changed();
    }

    public bool RemoveStage(int index)
    {
        if (index < 0 || index >= Level.Stages.Count || Level.Stages.Count == 1)
        {
            return false;
        }

        Remember();
        Level.Stages.RemoveAt(index);
        SelectedStage = Math.Clamp(SelectedStage, 0, Level.Stages.Count - 1);
        Changed();
        return true;
    }

    public void SetMaterial(string material) => EditStage(s => s.SetMaterial(material));

    public void SetRadius(float radius) => EditStage(s => s.Radius = radius);

    public void SetPictureColour(Color colour) => EditStage(s => s.PictureColour = colour);

    /// <summary>The kinds of sprinkles a sprinkles stage can scatter, by template name prefix, with their rates (pieces per second, normal and boosted).</summary>
    public static readonly IReadOnlyList<(string Family, string Prefix, float Rate, float BoostRate)> SprinkleFamilies = new[]
    {
        ("Rods", "Rod_", 30f, 90f),
        ("Nonpareils", "Nonpareil_", 30f, 90f),
        ("Stars", "SugarStar_", 30f, 90f),
        ("Cherries", "Cherry", 2f, 3f),
    };

    /// <summary>Makes the selected sprinkles stage scatter one family (up to four colours of it) at that family's rates.</summary>
    public void SetSprinkles(string family)
    {
        var f = SprinkleFamilies.FirstOrDefault(x => x.Family == family);
        if (f.Family == null || SelectedStage >= Level.Stages.Count || Level.Stages[SelectedStage].Kind != GameManager.StageType.SPRINKLES)
        {
            return;
        }

        EditStage(s =>
        {
            s.SprinkleTemplates.Clear();
            s.SprinkleTemplates.AddRange(Game.Content.Sprinkles.SprinkleTemplates.Names.Where(n => n.StartsWith(f.Prefix, StringComparison.Ordinal)).Take(4));
            (s.SprinkleRate, s.SprinkleBoostRate) = (f.Rate, f.BoostRate);
        });
    }

    /// <summary>Adds or removes an outline from the selected stage's outlines.</summary>
    public void ToggleStagePath(string outline) => EditStage(s =>
    {
        if (!s.Paths.Remove(outline))
        {
            // Keep the file order, so saving and loading do not reorder the strokes.
            s.Paths.Add(outline);
            var order = Level.Outlines.Select(o => o.Name).ToList();
            s.Paths.Sort((a, b) => order.IndexOf(a).CompareTo(order.IndexOf(b)));
        }
    });

    /// <summary>Sets the title; the level's name (its file name) follows it while it was made from the old title.</summary>
    public void SetTitle(string title)
    {
        Remember();
        if (Level.Name == NameFromTitle(Level.Title))
        {
            Level.Name = NameFromTitle(title);
        }

        Level.Title = title;
        Changed();
    }

    public void SetName(string name)
    {
        Remember();
        Level.Name = name;
        Changed();
    }

    /// <summary>Letters and digits of the title, joined by "_" ("Lemon tart!" → "Lemon_tart").</summary>
    public static string NameFromTitle(string title)
    {
        var name = NonNameCharacters().Replace(title.Trim(), "_").Trim('_');
        return name.Length == 0 ? "MyCake" : name;
    }

    /// <summary>Replaces the edited level (loading a file: set <see cref="OwnFile"/> after); undo goes back to the one before.</summary>
    public void Load(EditorLevel level)
    {
        Remember();
        Level = level;
        OwnFile = null;
        ActiveOutline = null;
        Selection = null;
        SelectedStage = 0;
        MarkSaved();
        Changed();
    }

    // ----- checks and saving -----

    /// <summary>The saved text of the level: what <see cref="Save"/> writes.</summary>
    public string Text() => LevelWriter.Write(Level);

    public string FileName => Level.Name + ".json";

    /// <summary>Runs the level checks on the level as it would be saved; none when it passes.</summary>
    public EditorProblem? Check()
    {
        Problem = FindProblem(out _);
        return Problem;
    }

    /// <summary>
    /// Checks the level and, when it passes, writes it to <c>levels/&lt;name&gt;.json</c>. Another level's
    /// file of that name is replaced only with <paramref name="replace"/>; without it the result asks.
    /// </summary>
    public EditorSaveResult Save(bool replace = false)
    {
        Problem = FindProblem(out var text);
        if (Problem != null)
        {
            Changed();
            return new EditorSaveResult(false, null, Problem);
        }

        if (LevelsFolder == null)
        {
            Problem = new EditorProblem("there is no data folder to save into", "(file)", null, null, null);
            Changed();
            return new EditorSaveResult(false, null, Problem);
        }

        // The name is letters, digits and "_" only (the level checks refuse anything else), so the file
        // stays inside the levels folder.
        var path = Path.Combine(LevelsFolder, FileName);
        if (OtherLevelInTheWay(path, replace) is { } blocked)
        {
            Problem = blocked.Problem;
            Changed();
            return blocked;
        }

        try
        {
            Directory.CreateDirectory(LevelsFolder);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = new EditorProblem($"cannot write {path} ({e.Message})", "(file)", null, null, null);
            Changed();
            return new EditorSaveResult(false, null, Problem);
        }

        SavedPath = path;
        OwnFile = path;
        MarkSaved();
        Log.Info($"Editor: saved {path}");
        Changed();
        Saved?.Invoke(path);
        return new EditorSaveResult(true, path, null);
    }

    private EditorProblem? FindProblem(out string text)
    {
        text = Text();
        if (Level.Outlines.Count == 0)
        {
            return new EditorProblem("draw an outline on the tray first", "paths", null, null, null);
        }

        var level = LevelParser.Check(FileName, text, out var problem);
        if (level == null)
        {
            return Locate(problem!);
        }

        if ((UserLevels.NameProblem(level.Name, m_takenNames) ?? ReservedNameProblem(level.Name)) is { } clash)
        {
            return new EditorProblem(clash, "name", null, null, null);
        }

        return null;
    }

    /// <summary>Turns the checker's problem into one placed at its outline (at the point it names, else the outline's start) or its stage.</summary>
    private EditorProblem Locate(LevelProblem problem)
    {
        var field = problem.Field.Length == 0 ? "(file)" : problem.Field;
        var message = ErrorText.Escape(problem.Message);
        if (problem.Outline != null && Level.Outline(problem.Outline) is { } outline)
        {
            var points = outline.Points;
            var at = problem.Point ?? (points.Count > 0 ? points[0] : outline.Start);
            return new EditorProblem($"{outline.Name}: {message}", field, outline.Name, null, at);
        }

        if (problem.Stage is { } index)
        {
            var stagePrefix = $"stages[{index}]";
            var within = field.StartsWith(stagePrefix, StringComparison.Ordinal) ? field[stagePrefix.Length..] : string.Empty;
            return new EditorProblem($"stage {index + 1}{within}: {message}", field, null, index, null);
        }

        return new EditorProblem(field == "(file)" ? message : $"{field}: {message}", field, null, null, null);
    }

    // ----- editing -----

    private void FinishStroke()
    {
        var stroke = m_stroke.ToArray();
        m_stroke.Clear();
        if (stroke.Length < 2 || Length(stroke) < 0.3f)
        {
            Changed();
            return;
        }

        // A stroke that ends near where it began is a closed outline.
        var closed = stroke.Length > 8 && Vector2.Distance(stroke[0], stroke[^1]) < MathF.Max(CLOSE_RADIUS * 1.5f, Length(stroke) * 0.06f);
        var (start, segments) = StrokeSimplifier.Simplify(stroke, closed);
        if (segments.Count == 0)
        {
            Changed();
            return;
        }

        Remember();
        var outline = new EditorOutline { Name = Level.NewOutlineName(), Closed = closed, Start = start };
        outline.Segments.AddRange(segments);
        AddOutline(outline);
        Changed();
    }

    private void PlacePoint(Vector2 p)
    {
        m_placedNew = false;
        if (ActiveOutline is { } index && index < Level.Outlines.Count)
        {
            var outline = Level.Outlines[index];
            if (outline.Segments.Count > 0 && Vector2.Distance(p, outline.Start) < CLOSE_RADIUS)
            {
                CloseOutline();
                return;
            }

            Remember();
            if (outline.Segments.Count == 0)
            {
                foreach (var stage in Level.Stages)
                {
                    stage.Paths.Add(outline.Name);
                }
            }

            outline.Segments.Add(new LineSegment(p));
        }
        else
        {
            // The first point starts an outline; it joins the level (and its stages) with its first segment.
            Remember();
            var outline = new EditorOutline { Name = Level.NewOutlineName(), Start = p };
            Level.Outlines.Add(outline);
            ActiveOutline = Level.Outlines.Count - 1;
            m_placedNew = true;
        }

        m_placedAt = p;
        Changed();
    }

    /// <summary>Dragging after placing a point makes the segment into it a curve whose handle follows the pointer (mirrored behind the point).</summary>
    private void PullHandle(Vector2 p)
    {
        if (ActiveOutline is not { } index || index >= Level.Outlines.Count || m_placedNew)
        {
            return;
        }

        var outline = Level.Outlines[index];
        if (outline.Segments.Count == 0 || Vector2.Distance(p, m_placedAt) < HANDLE_DRAG || outline.Segments[^1] is ArcSegment)
        {
            return;
        }

        var points = outline.Points;
        var from = points[^2];
        var end = m_placedAt;
        var first = from + ((end - from) / 3f);
        if (outline.Segments.Count > 1 && outline.Segments[^2] is BezierSegment previous)
        {
            // Smooth through the previous point: the new piece leaves it along the previous piece's end handle, mirrored.
            first = from + (from - previous.Controls[^1]);
        }

        outline.Segments[^1] = new BezierSegment(new[] { first, end - (p - end) }, end);
        Changed();
    }

    private void AddOutline(EditorOutline outline)
    {
        Level.Outlines.Add(outline);
        foreach (var stage in Level.Stages)
        {
            stage.Paths.Add(outline.Name);
        }
    }

    private void RemoveOutline(int index)
    {
        var name = Level.Outlines[index].Name;
        Level.Outlines.RemoveAt(index);
        foreach (var stage in Level.Stages)
        {
            stage.Paths.Remove(name);
        }

        if (ActiveOutline == index)
        {
            ActiveOutline = null;
        }
        else if (ActiveOutline > index)
        {
            ActiveOutline--;
        }
    }

    /// <summary>The point or handle nearest to <paramref name="p"/> within the pick radius, or none.</summary>
    public EditorHandle? Pick(Vector2 p)
    {
        EditorHandle? best = null;
        var bestDistance = PICK_RADIUS;
        foreach (var (handle, at) in Handles())
        {
            var d = Vector2.Distance(at, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = handle;
            }
        }

        return best;
    }

    /// <summary>Every point and handle of every outline with its position.</summary>
    public IEnumerable<(EditorHandle Handle, Vector2 Position)> Handles()
    {
        for (var o = 0; o < Level.Outlines.Count; o++)
        {
            var outline = Level.Outlines[o];
            var points = outline.Points;
            for (var k = 0; k < points.Count; k++)
            {
                yield return (new EditorHandle(o, HandleKind.Point, k), points[k]);
            }

            for (var s = 0; s < outline.Segments.Count; s++)
            {
                switch (outline.Segments[s])
                {
                    case BezierSegment b:
                        for (var c = 0; c < b.Controls.Count; c++)
                        {
                            yield return (new EditorHandle(o, HandleKind.BezierControl, s, c), b.Controls[c]);
                        }

                        break;
                    case ArcSegment a:
                        yield return (new EditorHandle(o, HandleKind.ArcCentre, s), a.Centre);
                        break;
                }
            }
        }
    }

    /// <summary>Moves a point or handle by <paramref name="delta"/>, so it keeps its offset from the pointer that grabbed it.</summary>
    private void MoveHandle(EditorHandle handle, Vector2 delta)
    {
        if (handle.Outline >= Level.Outlines.Count || delta == Vector2.Zero)
        {
            return;
        }

        var to = Handles().First(h => h.Handle == handle).Position + delta;

        var outline = Level.Outlines[handle.Outline];
        var segments = outline.Segments;
        switch (handle.Kind)
        {
            case HandleKind.BezierControl when segments[handle.Index] is BezierSegment b:
            {
                var controls = b.Controls.ToArray();
                controls[handle.Control] = to;
                segments[handle.Index] = b with { Controls = controls };
                break;
            }

            case HandleKind.ArcCentre when segments[handle.Index] is ArcSegment a:
                segments[handle.Index] = a with { Centre = to };
                break;
            case HandleKind.Point:
                MovePoint(outline, handle.Index, delta, to);
                break;
        }
    }

    /// <summary>Moves a point; the curve handles on both sides of it move with it.</summary>
    private static void MovePoint(EditorOutline outline, int index, Vector2 delta, Vector2 to)
    {
        var segments = outline.Segments;
        var points = outline.Points;
        if (index == 0)
        {
            var closedAtStart = outline.Closed && segments.Count > 0 && Vector2.DistanceSquared(points[^1], points[0]) < 1e-8f;
            outline.Start = to;
            ShiftFirstControl(segments, 0, delta);
            if (closedAtStart && segments[^1] is not ArcSegment)
            {
                SetEnd(segments, segments.Count - 1, points[^2], points[^1], to, delta);
            }

            return;
        }

        SetEnd(segments, index - 1, points[index - 1], points[index], to, delta);
        ShiftFirstControl(segments, index, delta);
    }

    private static void SetEnd(List<PathSegment> segments, int s, Vector2 from, Vector2 oldEnd, Vector2 to, Vector2 delta)
    {
        switch (segments[s])
        {
            case LineSegment:
                segments[s] = new LineSegment(to);
                break;
            case BezierSegment b:
            {
                var controls = b.Controls.ToArray();
                if (controls.Length == 2)
                {
                    controls[1] += delta;
                }

                segments[s] = new BezierSegment(controls, to);
                break;
            }

            case ArcSegment a:
            {
                // An arc keeps its centre and radius; its end turns to face the pointer.
                var before = MathF.Atan2(oldEnd.Y - a.Centre.Y, oldEnd.X - a.Centre.X);
                var after = MathF.Atan2(to.Y - a.Centre.Y, to.X - a.Centre.X);
                var turn = MathF.IEEERemainder(after - before, 2f * MathF.PI) * 180f / MathF.PI;
                var degrees = a.Degrees + turn;
                if (MathF.Abs(degrees) >= 1f && MathF.Abs(degrees) <= 720f && MathF.Sign(degrees) == MathF.Sign(a.Degrees))
                {
                    segments[s] = a with { Degrees = degrees };
                }

                break;
            }
        }
    }

    private static void ShiftFirstControl(List<PathSegment> segments, int s, Vector2 delta)
    {
        if (s < segments.Count && segments[s] is BezierSegment { Controls.Count: 2 } next)
        {
            segments[s] = next with { Controls = new[] { next.Controls[0] + delta, next.Controls[1] } };
        }
    }

    private void EditStage(Action<EditorStage> edit)
    {
        if (SelectedStage < 0 || SelectedStage >= Level.Stages.Count)
        {
            return;
        }

        Remember();
        edit(Level.Stages[SelectedStage]);
        Changed();
    }

    /// <summary>Keeps the level as it is now, for undo, before a change.</summary>
    private void Remember()
    {
        m_undo.Add(Level.Clone());
        if (m_undo.Count > MAX_UNDO)
        {
            m_undo.RemoveAt(0);
        }
    }

    private void Changed()
    {
        Revision++;
    }

    private static float Length(IReadOnlyList<Vector2> points)
    {
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }

        return total;
    }

    [GeneratedRegex("[^A-Za-z0-9]+")]
    private static partial Regex NonNameCharacters();

}
