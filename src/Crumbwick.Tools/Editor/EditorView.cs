using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// The editor on screen: feeds the pointer (as points on the tray) and the keys to the
/// <see cref="LevelEditor"/>, and redraws the overlay and panels whenever the edit changes. Saving
/// starts the autopilot on the saved file in the background; Play opens the level in the real game.
/// </summary>
public sealed partial class EditorView : Behaviour
{
    public const int MAX_TITLE_LENGTH = 40;

    private LevelEditor m_editor = null!;
    private Camera m_camera = null!;
    private Canvas m_canvas = null!;
    private string? m_dataFolder;
    private int m_drawnRevision = -1;
    private bool m_pointerOnTray;
    private string? m_titleBuffer;
    private bool m_titleUntouched;
    private string m_status = "Draw an outline on the tray.";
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

        BuildOverlay(canvas.SceneObject);
        BuildPanels(canvas.SceneObject);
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

    private string ShortPath(string path) =>
        m_dataFolder != null && path.StartsWith(m_dataFolder, StringComparison.Ordinal) ? path[m_dataFolder.Length..].TrimStart(Path.DirectorySeparatorChar) : path;

    private void PollBackground()
    {
        PollCheck();
        PollPlayed();
    }

    protected override void OnDestroy()
    {
        // A check still running is ended with the editor; a game window opened by Play stays open.
        CancelCheck();
        ReleasePlayed();
    }

    // ----- drawing: the overlay on the tray, the goal picture and the panels follow the edit -----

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
}
