using Crumbwick.Game.Content;
using System.Diagnostics;
using System.Globalization;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// The editor on screen: feeds the pointer (as points on the tray) and the keys to the
/// <see cref="LevelEditor"/>, and redraws the overlay and panels whenever the edit changes. Saving
/// starts the autopilot on the saved file in the background; Play opens the level in the real game.
/// </summary>
public sealed partial class EditorView : Behaviour
{
    /// <summary>Height of the overlay above the tray's top (world units).</summary>
    public const float OVERLAY_HEIGHT = 0.06f;

    public const int MAX_TITLE_LENGTH = 40;

    private static readonly Color[] s_pictureColours =
    {
        Color.FromHex("#E0A862"), Color.FromHex("#8F2F3A"), Color.FromHex("#5B3A29"), Color.FromHex("#FFF8EE"),
        Color.FromHex("#F7A1B5"), Color.FromHex("#FFE27A"), Color.FromHex("#9CCBF0"), Color.FromHex("#6CC070"),
    };

    private static readonly float[] s_radii = { 0.08f, 0.1f, 0.12f, 0.14f, 0.16f, 0.18f, 0.2f, 0.24f };

    private readonly Dictionary<string, (MeshFilter Filter, MeshBuilder Builder)> m_layers = new();
    private LevelEditor m_editor = null!;
    private Camera m_camera = null!;
    private Canvas m_canvas = null!;
    private string? m_dataFolder;
    private SceneObject m_overlay = null!;
    private SceneObject m_panel = null!;
    private Image m_picture = null!;
    private Text m_problemLabel = null!;
    private Image m_problemPanel = null!;
    private int m_drawnRevision = -1;
    private int m_pictureRevision = -1;
    private string m_panelKey = string.Empty;
    private string? m_pictureKey;
    private bool m_pointerOnTray;
    private string? m_titleBuffer;
    private bool m_titleUntouched;
    private string m_status = "Draw an outline on the tray.";
    private Task<AutopilotVerdict>? m_verify;
    private string? m_verifyName;
    private Process? m_playing;
    private CancellationTokenSource? m_verifyCancel;
    private int m_outlineCount;

    public LevelEditor Editor => m_editor;

    /// <summary>What the status line says (saves, the autopilot's verdict, play).</summary>
    public string Status => m_status;

    public void Set(LevelEditor editor, Camera camera, Canvas canvas, string? dataFolder)
    {
        m_editor = editor;
        m_camera = camera;
        m_canvas = canvas;
        m_dataFolder = dataFolder;
        m_editor.Saved += StartVerify;
        m_outlineCount = editor.Level.Outlines.Count;
        if (editor.Level.Outlines.Count > 0)
        {
            m_status = $"Editing \"{editor.Level.Title}\" ({editor.Level.Outlines.Count} outlines).";
        }

        m_overlay = new SceneObject("EditorOverlay");
        foreach (var (name, colour) in new[]
        {
            ("Volumes.Good", new Color(0.25f, 0.75f, 0.35f, 0.55f)),
            ("Volumes.Bad", new Color(0.9f, 0.2f, 0.2f, 0.55f)),
            ("Outlines", Palette.Cocoa with { A = 0.9f }),
            ("Active", Palette.Strawberry),
            ("HandleLines", Palette.Mint),
            ("Handles", Palette.Mint),
            ("Points", Color.White),
            ("Selection", Palette.Butter),
            ("Problem", new Color(0.9f, 0.1f, 0.1f, 0.9f)),
        })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(m_overlay.Transform, false);
            o.Transform.LocalPosition = new Vector3(0f, OVERLAY_HEIGHT + (m_layers.Count * 0.004f), 0f);
            var filter = o.AddComponent<MeshFilter>();
            filter.Mesh = new Mesh { Name = name };
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitTransparent) { Name = "Editor " + name, Color = colour, Cull = CullMode.Off };
            m_layers[name] = (filter, new MeshBuilder());
        }

        var top = canvas.SceneObject;
        m_picture = UIFactory.CreateImage(top, "GoalPicture", Color.White, 24f);
        m_picture.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(300f, 300f), new Vector2(-24f, -24f), new Vector2(1f, 1f));
        m_panel = UIFactory.CreateElement(top, "Panels").SceneObject;
        m_problemPanel = UIFactory.CreateImage(top, "ProblemPanel", new Color(0.72f, 0.12f, 0.16f, 0.9f), 16f);
        m_problemPanel.RaycastTarget = false;
        m_problemLabel = UIFactory.CreateText(m_problemPanel.SceneObject, "ProblemLabel", string.Empty, 28, Color.White, TextAnchor.MiddleLeft);
        m_problemLabel.RectTransform!.OffsetMin = new Vector2(14f, 6f);
        m_problemLabel.RectTransform!.OffsetMax = new Vector2(-14f, -6f);
        m_problemLabel.RaycastTarget = false;
        m_problemLabel.SupportRichText = false;
        Redraw();
    }

    protected override void Update()
    {
        if (m_editor == null)
        {
            return;
        }

        HandleKeys();
        HandlePointer();
        PollBackground();
        UpdateNote();
        if (m_editor.Level.Outlines.Count != m_outlineCount)
        {
            OutlinesChanged();
        }

        if (m_editor.Revision != m_drawnRevision)
        {
            Redraw();
        }
        else if (!m_pointerOnTray && m_pictureRevision != m_drawnRevision)
        {
            // The goal picture waits while the pointer draws or drags; it catches up when the pointer lifts.
            RefreshPicture();
        }
    }

    // ----- input -----

    private void HandleKeys()
    {
        if (m_question != null)
        {
            if (Input.GetKeyDown(Key.Enter))
            {
                Answer(yes: true);
            }
            else if (Input.GetKeyDown(Key.Escape))
            {
                Answer(yes: false);
            }

            return;
        }

        if (m_titleBuffer != null)
        {
            // The old title stays until the first key: typing then replaces it, erasing clears it.
            foreach (var c in Input.TypedCharacters)
            {
                if (c == '\b')
                {
                    m_titleBuffer = m_titleUntouched || m_titleBuffer.Length == 0 ? string.Empty : m_titleBuffer[..^1];
                    m_titleUntouched = false;
                }
                else if (!char.IsControl(c) && !char.IsSurrogate(c))
                {
                    if (m_titleUntouched)
                    {
                        m_titleBuffer = string.Empty;
                        m_titleUntouched = false;
                    }

                    if (m_titleBuffer.Length < MAX_TITLE_LENGTH)
                    {
                        m_titleBuffer += c;
                    }
                }
            }

            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
            {
                FinishTitle();
            }

            RefreshPanel(force: true);
            return;
        }

        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.S))
        {
            Save();
        }
        else if (control && Input.GetKeyDown(Key.Z))
        {
            m_editor.Key(EditorKey.Undo);
        }
        else if (!control)
        {
            if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
            {
                m_editor.Key(EditorKey.Delete);
            }
            else if (Input.GetKeyDown(Key.Enter))
            {
                m_editor.Key(EditorKey.Close);
            }
            else if (Input.GetKeyDown(Key.Escape))
            {
                // Esc ends the outline being placed; with none, it leaves the editor.
                if (m_editor.ActiveOutline != null || m_editor.Stroke.Count > 0)
                {
                    m_editor.Key(EditorKey.Finish);
                }
                else
                {
                    Leave();
                }
            }
            else if (Input.GetKeyDown(Key.V))
            {
                m_editor.Key(EditorKey.ToggleVolumes);
            }
            else if (Input.GetKeyDown(Key.D))
            {
                SetTool(EditorTool.Freehand);
            }
            else if (Input.GetKeyDown(Key.P))
            {
                SetTool(EditorTool.Points);
            }
            else if (Input.GetKeyDown(Key.M))
            {
                SetTool(EditorTool.Move);
            }
        }
    }

    private void HandlePointer()
    {
        if (m_question != null)
        {
            m_pointerOnTray = false;
            return;
        }

        var position = Input.PointerPosition;
        if (Input.PointerPressed)
        {
            m_pointerOnTray = World.GetSystem<UISystem>().RaycastTop(position) == null && TrayPoint(position, out _);
            if (m_pointerOnTray && TrayPoint(position, out var p))
            {
                if (m_titleBuffer != null)
                {
                    FinishTitle();
                }

                m_editor.PointerDown(p);
            }
        }
        else if (Input.PointerHeld && m_pointerOnTray && TrayPoint(position, out var p))
        {
            m_editor.PointerDrag(p);
        }

        if (Input.PointerReleased && m_pointerOnTray)
        {
            m_pointerOnTray = false;
            if (TrayPoint(position, out var p))
            {
                m_editor.PointerUp(p);
            }
            else
            {
                m_editor.PointerUp(m_editor.Stroke.Count > 0 ? m_editor.Stroke[^1] : Vector2.Zero);
            }
        }
    }

    /// <summary>Where the pointer's ray meets the plane of the tray's top, as (x, z).</summary>
    private bool TrayPoint(Vector2 pixel, out Vector2 point)
    {
        var ray = m_camera.ScreenPointToRay(pixel);
        point = default;
        if (ray.Direction.Y > -1e-4f)
        {
            return false;
        }

        var t = -ray.Origin.Y / ray.Direction.Y;
        var hit = ray.Origin + (ray.Direction * t);
        point = new Vector2(hit.X, hit.Z);
        return point.Length() < BakerySet.TRAY_RADIUS + 2f;
    }

    // ----- actions -----

    private void SetTool(EditorTool tool)
    {
        m_editor.Tool = tool;
        m_editor.NewOutline();
    }

    private void StartTitle()
    {
        if (m_titleBuffer == null)
        {
            m_titleBuffer = m_editor.Level.Title;
            m_titleUntouched = true;
        }
    }

    private void FinishTitle()
    {
        var title = m_titleBuffer?.Trim();
        m_titleBuffer = null;
        if (!string.IsNullOrEmpty(title) && title != m_editor.Level.Title)
        {
            m_editor.SetTitle(title);
        }

        RefreshPanel(force: true);
    }

    private void Save() => Save(replace: false);

    private void Save(bool replace)
    {
        var result = m_editor.Save(replace);
        if (result.AskToReplace is { } question)
        {
            m_status = "Not saved yet: " + question;
            Ask(question, "Replace", () => Save(replace: true), "Cancel");
        }
        else if (result.Saved)
        {
            // The status line goes on to the autopilot's check; the note says the file is written.
            ShowNote($"Saved {ShortPath(result.Path!)}");
            if (GameLauncher.Current == null)
            {
                m_status = $"Saved {ShortPath(result.Path!)}. (The autopilot check needs the game program.)";
            }
        }
        else
        {
            m_status = "Not saved: " + result.Problem!.Message;
        }

        RefreshPanel(force: true);
    }

    /// <summary>Leaves the editor (its window closes), asking first when there are changes not saved.</summary>
    public void Leave()
    {
        if (m_editor.HasUnsavedChanges)
        {
            Ask("Leave without saving your changes?", "Leave", () => World.App.RequestQuit(), "Stay");
            return;
        }

        World.App.RequestQuit();
    }

    private void StartVerify(string path)
    {
        if (GameLauncher.Current is not { } launcher)
        {
            return;
        }

        m_verifyName = m_editor.Level.Name;
        m_verifyCancel?.Cancel();
        m_verifyCancel = new CancellationTokenSource();
        m_verify = launcher.VerifyAsync(path, m_verifyCancel.Token);
        m_status = $"Saved {ShortPath(path)}. The autopilot is trying it…";
    }

    private void Play()
    {
        var problem = m_editor.Check();
        if (problem != null)
        {
            m_status = "Cannot play yet: " + problem.Message;
        }
        else if (GameLauncher.Current is not { } launcher || m_dataFolder == null)
        {
            m_status = "Playing needs the game program and a data folder.";
        }
        else if (m_playing is { HasExited: false })
        {
            m_status = "The level is already open in its own window.";
        }
        else
        {
            m_playing = launcher.Play(m_editor.FileName, m_editor.Text());
            m_status = m_playing != null ? "Playing in its own window; close it to come back." : "The game could not be started.";
        }

        RefreshPanel(force: true);
    }

    private void PollBackground()
    {
        if (m_verify is { IsCompleted: true } task)
        {
            var verdict = task.Status == TaskStatus.RanToCompletion ? task.Result : new AutopilotVerdict(0, 0, 0, 0, task.Exception?.GetBaseException().Message ?? "failed");
            m_verify = null;
            m_status = verdict switch
            {
                { Failure: { } failure } => $"Autopilot check of {m_verifyName} failed: {failure}",
                { ThreeStars: true } => $"Autopilot: 3 stars on {m_verifyName} (good {verdict.Good}/{verdict.GoodTotal}, bad {verdict.Bad}).",
                _ => $"Autopilot earned only {verdict.Stars} star{(verdict.Stars == 1 ? string.Empty : "s")} on {m_verifyName} (good {verdict.Good}/{verdict.GoodTotal}, bad {verdict.Bad}): widen the turns, space the outlines or allow more time.",
            };
            Log.Info("Editor: " + m_status);
            RefreshPanel(force: true);
        }

        if (m_playing is { HasExited: true })
        {
            m_playing.Dispose();
            m_playing = null;
            m_status = "Back from playing.";
            RefreshPanel(force: true);
        }
    }

    private string ShortPath(string path) =>
        m_dataFolder != null && path.StartsWith(m_dataFolder, StringComparison.Ordinal) ? path[m_dataFolder.Length..].TrimStart(Path.DirectorySeparatorChar) : path;

    protected override void OnDestroy()
    {
        // A check still running is ended with the editor; a game window opened by Play stays open.
        m_verifyCancel?.Cancel();
        m_playing?.Dispose();
    }

    // ----- drawing -----

    private void Redraw()
    {
        m_drawnRevision = m_editor.Revision;
        DrawOverlay();
        if (!m_pointerOnTray)
        {
            RefreshPicture();
        }

        RefreshPanel(force: false);
    }

    /// <summary>The level with only the outlines that have segments, so a half-made outline does not stop the picture or the volumes.</summary>
    private LevelDefinition? Drawable()
    {
        var level = m_editor.Level.Clone();
        var empty = level.Outlines.Where(o => o.Segments.Count == 0).Select(o => o.Name).ToHashSet();
        level.Outlines.RemoveAll(o => empty.Contains(o.Name));
        foreach (var stage in level.Stages)
        {
            stage.Paths.RemoveAll(empty.Contains);
        }

        return level.Outlines.Count == 0 || level.Stages.Count == 0 ? null : level.ToDefinition();
    }

    private void DrawOverlay()
    {
        foreach (var (_, builder) in m_layers.Values)
        {
            builder.Clear();
        }

        var definition = Drawable();
        if (definition != null && m_editor.ShowVolumes)
        {
            foreach (var v in JudgeVolumeLayout.Compute(definition))
            {
                Disc(m_layers[v.Good ? "Volumes.Good" : "Volumes.Bad"].Builder, v.Position, v.Radius, 16);
            }
        }

        for (var o = 0; o < m_editor.Level.Outlines.Count; o++)
        {
            var outline = m_editor.Level.Outlines[o];
            var builder = m_layers[o == m_editor.ActiveOutline ? "Active" : "Outlines"].Builder;
            if (outline.Segments.Count > 0)
            {
                Ribbon(builder, PathGeometry.Flatten(outline.ToDefinition()).Points, outline.Closed, 0.14f);
            }
        }

        Ribbon(m_layers["Active"].Builder, m_editor.Stroke, false, 0.12f);

        var points = m_layers["Points"].Builder;
        var handles = m_layers["Handles"].Builder;
        var lines = m_layers["HandleLines"].Builder;
        foreach (var (handle, at) in m_editor.Handles())
        {
            var outline = m_editor.Level.Outlines[handle.Outline];
            switch (handle.Kind)
            {
                case HandleKind.Point:
                    Square(points, at, 0.17f);
                    break;
                case HandleKind.BezierControl:
                {
                    var anchors = outline.Points;
                    var anchor = handle.Control == 0 ? anchors[handle.Index] : anchors[handle.Index + 1];
                    Ribbon(lines, new[] { anchor, at }, false, 0.05f);
                    Diamond(handles, at, 0.2f);
                    break;
                }

                default:
                    Diamond(handles, at, 0.16f);
                    break;
            }
        }

        if (m_editor.Selection is { } selected && m_editor.Handles().FirstOrDefault(h => h.Handle == selected) is { } sel && sel.Handle == selected)
        {
            Square(m_layers["Selection"].Builder, sel.Position, 0.26f);
        }

        if (m_editor.Problem?.Position is { } problemAt)
        {
            Ring(m_layers["Problem"].Builder, problemAt, 0.55f, 0.1f);
        }

        foreach (var (filter, builder) in m_layers.Values)
        {
            builder.Fill(filter.Mesh!);
        }
    }

    private void RefreshPicture()
    {
        m_pictureRevision = m_editor.Revision;
        var definition = Drawable();
        var key = definition == null ? string.Empty : LevelWriter.Write(EditorLevel.FromDefinition(definition));
        if (key == m_pictureKey)
        {
            return;
        }

        m_pictureKey = key;
        m_picture.SceneObject.SetActive(definition != null);
        if (definition != null)
        {
            m_picture.Sprite = ReferencePictureRenderer.Render(definition);
        }
    }

    // ----- panels -----

    private void RefreshPanel(bool force)
    {
        var level = m_editor.Level;
        var key = string.Join("|", m_editor.Tool, m_editor.SelectedStage, m_editor.ShowVolumes, m_titleBuffer ?? "-", m_status, m_editor.Problem?.Message,
            level.Title, level.Name, string.Join(",", level.Outlines.Select(o => o.Name)),
            string.Join(";", level.Stages.Select(s => $"{s.Kind}{s.Material}{s.Radius}{s.PictureColour}{string.Join(",", s.Paths)}{string.Join(",", s.SprinkleTemplates)}")));
        if (!force && key == m_panelKey)
        {
            PlaceProblemLabel();
            return;
        }

        m_panelKey = key;
        foreach (var child in m_panel.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        BuildTop(level);
        BuildStagePanel(level);
        BuildActions();
        PlaceProblemLabel();
    }

    private void BuildTop(EditorLevel level)
    {
        var editing = m_titleBuffer != null;
        var titleText = editing ? m_titleBuffer + "|" : level.Title;
        var title = Button(m_panel, "Title", "Title: " + titleText, StartTitle, editing ? Palette.Butter : Palette.Cream, 44);
        Place(title, new Vector2(0f, 1f), new Vector2(700f, 100f), new Vector2(24f, -24f), new Vector2(0f, 1f));
        var file = Label(m_panel, "FileName", editing ? "Type the title, Enter to finish" : $"saves levels/{m_editor.FileName} (Ctrl+S; Ctrl+Z undoes)", 26, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(file, new Vector2(0f, 1f), new Vector2(760f, 50f), new Vector2(30f, -130f), new Vector2(0f, 1f));
        if (m_editor.Problem is { Field: "name" or "title" } problem)
        {
            var clash = Label(m_panel, "TitleProblem", problem.Message, 26, Palette.Strawberry, TextAnchor.MiddleLeft);
            Place(clash, new Vector2(0f, 1f), new Vector2(740f, 70f), new Vector2(30f, -172f), new Vector2(0f, 1f));
        }

        var tools = new[] { (EditorTool.Freehand, "Draw"), (EditorTool.Points, "Points"), (EditorTool.Move, "Move") };
        for (var i = 0; i < tools.Length; i++)
        {
            var (tool, name) = tools[i];
            var b = Button(m_panel, "Tool" + name, name, () => SetTool(tool), m_editor.Tool == tool ? Palette.Butter : Palette.Cream, 36);
            Place(b, new Vector2(0f, 1f), new Vector2(180f, 84f), new Vector2(24f + (i * 196f), -250f), new Vector2(0f, 1f));
        }

        var back = Button(m_panel, "Back", "Back", Leave, Palette.Cream, 36);
        Place(back, new Vector2(0f, 1f), new Vector2(130f, 84f), new Vector2(24f + (tools.Length * 196f), -250f), new Vector2(0f, 1f));
    }

    private void BuildStagePanel(EditorLevel level)
    {
        var back = UIFactory.CreateImage(m_panel, "StagePanel", Palette.Cream with { A = 0.92f }, 30f);
        back.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(1060f, 640f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        var panel = back.SceneObject;

        // Stage tabs and the buttons that add or remove stages.
        var x = 20f;
        for (var i = 0; i < level.Stages.Count; i++)
        {
            var index = i;
            var s = level.Stages[i];
            var tab = Button(panel, "Stage" + i, $"{i + 1} {StageKinds.Name(s.Kind)}", () => { m_editor.SelectedStage = index; RefreshPanel(force: true); }, i == m_editor.SelectedStage ? Palette.Butter : Color.White, 26);
            Place(tab, new Vector2(0f, 1f), new Vector2(190f, 76f), new Vector2(x, -18f), new Vector2(0f, 1f));
            x += 200f;
        }

        foreach (var kind in Enum.GetValues<GameManager.StageType>())
        {
            var name = "+" + StageKinds.Name(kind);
            if (level.Stages.Count >= 4)
            {
                break;
            }

            var add = Button(panel, "Add" + StageKinds.Name(kind), name, () => m_editor.AddStage(kind), Palette.Mint, 22);
            Place(add, new Vector2(0f, 1f), new Vector2(140f, 76f), new Vector2(x, -18f), new Vector2(0f, 1f));
            x += 150f;
        }

        if (level.Stages.Count > 1 && x < 960f)
        {
            var remove = Button(panel, "RemoveStage", "-", () => m_editor.RemoveStage(m_editor.SelectedStage), Palette.Strawberry, 40);
            Place(remove, new Vector2(0f, 1f), new Vector2(76f, 76f), new Vector2(x, -18f), new Vector2(0f, 1f));
        }

        if (m_editor.SelectedStage >= level.Stages.Count)
        {
            return;
        }

        var stage = level.Stages[m_editor.SelectedStage];

        // Materials: the real materials' colours (doughs raw and baked; icings as piped).
        var materials = DoughMaterials.Names.Where(n => (stage.Kind == GameManager.StageType.DOUGH) == (DoughMaterials.BakedColour(n) != DoughMaterials.RawColour(n))).ToArray();
        var width = 1020f / Math.Max(7, materials.Length);
        for (var i = 0; i < materials.Length; i++)
        {
            var name = materials[i];
            var selected = name == stage.Material;
            var swatch = UIFactory.CreateImage(panel, "Material" + name, selected ? Palette.Cocoa : Color.White, 14f);
            swatch.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(width - 8f, 130f), new Vector2(20f + (i * width), -110f), new Vector2(0f, 1f));
            swatch.SceneObject.AddComponent<Button>().OnClick.AddListener(() => m_editor.SetMaterial(name));
            var raw = UIFactory.CreateImage(swatch.SceneObject, "Raw", DoughMaterials.RawColour(name), 10f);
            raw.RaycastTarget = false;
            raw.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(width - 20f, 46f), new Vector2(0f, -6f), new Vector2(0.5f, 1f));
            var baked = UIFactory.CreateImage(swatch.SceneObject, "Baked", DoughMaterials.BakedColour(name), 10f);
            baked.RaycastTarget = false;
            baked.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(width - 20f, 36f), new Vector2(0f, -54f), new Vector2(0.5f, 1f));
            var label = Label(swatch.SceneObject, "Name", name.Replace("Icing", string.Empty, StringComparison.Ordinal), 20, selected ? Color.White : Palette.Cocoa, TextAnchor.MiddleCenter);
            Place(label, new Vector2(0.5f, 0f), new Vector2(width - 8f, 36f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
        }

        // Radius of the tube.
        var radiusLabel = Label(panel, "RadiusLabel", "Radius", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(radiusLabel, new Vector2(0f, 1f), new Vector2(130f, 70f), new Vector2(24f, -262f), new Vector2(0f, 1f));
        for (var i = 0; i < s_radii.Length; i++)
        {
            var r = s_radii[i];
            var chosen = MathF.Abs(r - stage.Radius) < 1e-4f;
            var b = Button(panel, "Radius" + i, r.ToString("0.00", CultureInfo.InvariantCulture), () => m_editor.SetRadius(r), chosen ? Palette.Butter : Color.White, 24);
            Place(b, new Vector2(0f, 1f), new Vector2(100f, 66f), new Vector2(150f + (i * 108f), -262f), new Vector2(0f, 1f));
        }

        // Colour in the goal picture.
        var colourLabel = Label(panel, "ColourLabel", "Picture", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(colourLabel, new Vector2(0f, 1f), new Vector2(130f, 70f), new Vector2(24f, -342f), new Vector2(0f, 1f));
        // The material's own colour first, then the same eight in the same places whatever the material,
        // so choosing a material never moves the colour under the pointer.
        var colours = s_pictureColours.Prepend(stage.Kind == GameManager.StageType.DOUGH ? DoughMaterials.BakedColour(stage.Material) : DoughMaterials.RawColour(stage.Material)).ToArray();
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            var chosen = LevelWriter.Hex(c) == LevelWriter.Hex(stage.PictureColour);
            var ring = UIFactory.CreateImage(panel, "Colour" + i, chosen ? Palette.Cocoa : Color.White, 33f);
            ring.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(80f, 66f), new Vector2(150f + (i * 96f), -342f), new Vector2(0f, 1f));
            ring.SceneObject.AddComponent<Button>().OnClick.AddListener(() => m_editor.SetPictureColour(c));
            var dot = UIFactory.CreateImage(ring.SceneObject, "Dot", c, 26f);
            dot.RaycastTarget = false;
            dot.RectTransform!.OffsetMin = new Vector2(7f, 7f);
            dot.RectTransform!.OffsetMax = new Vector2(-7f, -7f);
        }

        // Which outlines the stage pipes.
        var outlinesLabel = Label(panel, "OutlinesLabel", "Pipes", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(outlinesLabel, new Vector2(0f, 1f), new Vector2(130f, 70f), new Vector2(24f, -422f), new Vector2(0f, 1f));
        for (var i = 0; i < Math.Min(level.Outlines.Count, 6); i++)
        {
            var name = level.Outlines[i].Name;
            var uses = stage.Paths.Contains(name);
            var b = Button(panel, "Uses" + name, (uses ? "[x] " : "[ ] ") + name, () => m_editor.ToggleStagePath(name), uses ? Palette.Butter : Color.White, 24);
            Place(b, new Vector2(0f, 1f), new Vector2(140f, 66f), new Vector2(150f + (i * 148f), -422f), new Vector2(0f, 1f));
        }

        if (stage.Kind == GameManager.StageType.SPRINKLES)
        {
            var sprinklesLabel = Label(panel, "SprinklesLabel", "Scatter", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
            Place(sprinklesLabel, new Vector2(0f, 1f), new Vector2(130f, 60f), new Vector2(24f, -496f), new Vector2(0f, 1f));
            var families = LevelEditor.SprinkleFamilies;
            for (var i = 0; i < families.Count; i++)
            {
                var family = families[i];
                var chosen = stage.SprinkleTemplates.Count > 0 && stage.SprinkleTemplates[0].StartsWith(family.Prefix, StringComparison.Ordinal);
                var b = Button(panel, "Sprinkles" + family.Family, family.Family, () => m_editor.SetSprinkles(family.Family), chosen ? Palette.Butter : Color.White, 24);
                Place(b, new Vector2(0f, 1f), new Vector2(180f, 60f), new Vector2(150f + (i * 190f), -496f), new Vector2(0f, 1f));
            }
        }

        // The status line, and a stage's own problem right under its panel.
        var text = m_editor.Problem is { Stage: not null } p ? "Not saved: " + p.Message : m_status;
        var status = Label(panel, "Status", text, 28, m_editor.Problem != null || text.Contains("only", StringComparison.Ordinal) || text.Contains("failed", StringComparison.Ordinal) ? Palette.Strawberry : Palette.Cocoa, TextAnchor.UpperLeft);
        Place(status, new Vector2(0f, 1f), new Vector2(1010f, 74f), new Vector2(24f, stage.Kind == GameManager.StageType.SPRINKLES ? -562f : -506f), new Vector2(0f, 1f));
    }

    private void BuildActions()
    {
        var actions = new (string Name, Action Act, Color Colour)[]
        {
            ("Undo", () => m_editor.Key(EditorKey.Undo), Palette.Cream),
            ("Close", () => m_editor.Key(EditorKey.Close), Palette.Cream),
            ("Delete", () => m_editor.Key(EditorKey.Delete), Palette.Cream),
            ("Volumes", () => m_editor.Key(EditorKey.ToggleVolumes), m_editor.ShowVolumes ? Palette.Butter : Palette.Cream),
            ("Save", Save, Palette.Mint),
            ("Play", Play, Palette.Strawberry),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, act, colour) = actions[i];
            var b = Button(m_panel, "Action" + name, name, act, colour, 30);
            Place(b, new Vector2(0f, 0f), new Vector2(166f, 110f), new Vector2(12f + (i * 178f), 24f), new Vector2(0f, 0f));
        }
    }

    /// <summary>An outline's problem is written on the tray, next to the spot it is about.</summary>
    private void PlaceProblemLabel()
    {
        var problem = m_editor.Problem;
        var world = problem?.Position;
        if (problem?.Outline == null || world == null)
        {
            m_problemPanel.SceneObject.SetActive(false);
            return;
        }

        m_problemPanel.SceneObject.SetActive(true);
        m_problemLabel.Value = problem.Message;
        var screen = m_camera.WorldToScreenPoint(new Vector3(world.Value.X, 0f, world.Value.Y));
        var scale = MathF.Max(1e-3f, m_canvas.ScaleFactor);
        var at = new Vector2(screen.X, screen.Y) / scale;
        var size = new Vector2(540f, 130f);

        // Beside the spot, on whichever side has room, kept on the screen.
        var right = at.X + 50f + size.X < 1080f;
        at.X = right ? at.X + 50f : MathF.Max(0f, at.X - 50f - size.X);
        at.Y = Math.Clamp(at.Y, size.Y, 1920f - size.Y);
        m_problemPanel.RectTransform!.Place(Vector2.Zero, size, at, new Vector2(0f, 0.5f));
    }

    private static SceneObject Button(SceneObject parent, string name, string label, Action onClick, Color colour, int fontSize)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, colour, Palette.Cocoa, fontSize, 22f);
        var text = button.SceneObject.GetComponentInChildren<Text>()!;
        text.SupportRichText = false;
        return button.SceneObject;
    }

    private static SceneObject Label(SceneObject parent, string name, string text, int size, Color colour, TextAnchor anchor)
    {
        var label = UIFactory.CreateText(parent, name, text, size, colour, anchor);
        label.RaycastTarget = false;
        label.SupportRichText = false;
        return label.SceneObject;
    }

    private static void Place(SceneObject o, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot) =>
        o.GetComponent<RectTransform>()!.Place(anchor, size, position, pivot);

    // ----- overlay geometry (flat on the tray, y up) -----

    private static Vector3 At(Vector2 p) => new(p.X, 0f, p.Y);

    private static void Ribbon(MeshBuilder b, IReadOnlyList<Vector2> points, bool closed, float width)
    {
        var half = width * 0.5f;
        var count = points.Count + (closed && points.Count > 2 ? 1 : 0);
        for (var i = 1; i < count; i++)
        {
            var p0 = points[i - 1];
            var p1 = points[i % points.Count];
            var t = p1 - p0;
            if (t.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var n = Vector2.Normalize(new Vector2(-t.Y, t.X)) * half;
            var along = Vector2.Normalize(t) * half * 0.5f;
            b.AddQuad(At(p0 - n - along), At(p0 + n - along), At(p1 + n + along), At(p1 - n + along), Vector3.UnitY);
        }
    }

    private static void Square(MeshBuilder b, Vector2 c, float half) =>
        b.AddQuad(At(c + new Vector2(-half, -half)), At(c + new Vector2(-half, half)), At(c + new Vector2(half, half)), At(c + new Vector2(half, -half)), Vector3.UnitY);

    private static void Diamond(MeshBuilder b, Vector2 c, float r) =>
        b.AddQuad(At(c + new Vector2(0f, -r)), At(c + new Vector2(-r, 0f)), At(c + new Vector2(0f, r)), At(c + new Vector2(r, 0f)), Vector3.UnitY);

    private static void Disc(MeshBuilder b, Vector2 c, float r, int segments)
    {
        var centre = b.AddVertex(At(c), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var first = -1;
        var previous = -1;
        for (var i = 0; i <= segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            var v = i == segments ? first : b.AddVertex(At(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r)), Vector3.UnitY, Vector2.Zero);
            if (i == 0)
            {
                first = v;
            }
            else
            {
                b.AddTriangle(centre, previous, v, Vector3.UnitY);
            }

            previous = v;
        }
    }

    private static void Ring(MeshBuilder b, Vector2 c, float r, float width)
    {
        var points = Enumerable.Range(0, 32).Select(i => c + (new Vector2(MathF.Cos(i * MathF.PI / 16f), MathF.Sin(i * MathF.PI / 16f)) * r)).ToArray();
        Ribbon(b, points, true, width);
    }
}
