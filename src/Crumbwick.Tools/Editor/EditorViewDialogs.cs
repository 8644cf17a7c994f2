using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// The editor's short messages: a question over everything that waits for an answer (Enter or its
/// first button says yes, Esc or the second says no), a note that shows for a moment (a save), and the
/// status line's word on the outlines once one is drawn or removed.
/// </summary>
public sealed partial class EditorView
{
    /// <summary>Seconds a note stays up.</summary>
    public const float NOTE_SECONDS = 2.5f;

    private SceneObject? m_dialog;
    private string? m_question;
    private Action? m_onYes;
    private SceneObject? m_note;
    private float m_noteLeft;

    /// <summary>The question waiting for an answer, or none.</summary>
    public string? Question => m_question;

    /// <summary>The note shown now (a save's confirmation), or none.</summary>
    public string? Note => m_note != null ? m_note.GetComponentInChildren<Text>()?.Value : null;

    /// <summary>Answers the question shown: yes runs what it asked for.</summary>
    public void Answer(bool yes)
    {
        var onYes = m_onYes;
        m_question = null;
        m_onYes = null;
        if (m_dialog != null)
        {
            SceneObject.Destroy(m_dialog);
            m_dialog = null;
        }

        if (yes)
        {
            onYes?.Invoke();
        }

        RefreshPanel(force: true);
    }

    private void Ask(string question, string yes, Action onYes, string no)
    {
        if (m_dialog != null)
        {
            SceneObject.Destroy(m_dialog);
        }

        m_question = question;
        m_onYes = onYes;
        var dim = UIFactory.CreateImage(m_canvas.SceneObject, "Question", new Color(0.2f, 0.1f, 0.05f, 0.45f));
        dim.RectTransform!.Stretch();
        m_dialog = dim.SceneObject;
        var panel = UIFactory.CreateImage(dim.SceneObject, "Panel", Palette.Cream, 40f);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 420f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var text = Label(panel.SceneObject, "Text", question, 40, Palette.Cocoa, TextAnchor.MiddleCenter);
        Place(text, new Vector2(0.5f, 1f), new Vector2(780f, 220f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));
        var yesButton = Button(panel.SceneObject, "Yes", yes, () => Answer(yes: true), Palette.Strawberry, 38);
        Place(yesButton, new Vector2(0.5f, 0f), new Vector2(300f, 110f), new Vector2(-170f, 40f), new Vector2(0.5f, 0f));
        var noButton = Button(panel.SceneObject, "No", no, () => Answer(yes: false), Palette.Cream, 38);
        Place(noButton, new Vector2(0.5f, 0f), new Vector2(300f, 110f), new Vector2(170f, 40f), new Vector2(0.5f, 0f));
    }

    private void ShowNote(string message)
    {
        if (m_note != null)
        {
            SceneObject.Destroy(m_note);
        }

        var note = UIFactory.CreateImage(m_canvas.SceneObject, "Note", Palette.Mint with { A = 0.95f }, 36f);
        note.RaycastTarget = false;
        note.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 110f), new Vector2(0f, 200f), new Vector2(0.5f, 0.5f));
        var text = Label(note.SceneObject, "Text", message, 40, Palette.Cocoa, TextAnchor.MiddleCenter);
        text.GetComponent<Text>()!.FontStyle = FontStyle.Bold;
        text.GetComponent<RectTransform>()!.Stretch();
        m_note = note.SceneObject;
        m_noteLeft = NOTE_SECONDS;
    }

    private void UpdateNote()
    {
        if (m_note == null)
        {
            return;
        }

        m_noteLeft -= Time.UnscaledDeltaTime;
        if (m_noteLeft <= 0f)
        {
            SceneObject.Destroy(m_note);
            m_note = null;
        }
    }

    /// <summary>An outline was drawn, closed away or removed: the status line says how many there are and what comes next.</summary>
    private void OutlinesChanged()
    {
        var count = m_editor.Level.Outlines.Count;
        var added = count > m_outlineCount;
        m_outlineCount = count;
        if (m_verify != null)
        {
            // The autopilot's line about the saved file comes first.
            return;
        }

        var outlines = count == 1 ? "1 outline" : $"{count} outlines";
        m_status = count == 0
            ? "Draw an outline on the tray."
            : added
                ? $"Outline drawn: {outlines} on the tray. Pick the stages that pipe it below, then save (Ctrl+S)."
                : $"{outlines} on the tray.";
        RefreshPanel(force: true);
    }
}
