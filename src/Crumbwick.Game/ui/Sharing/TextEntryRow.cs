using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Sharing;

namespace Crumbwick.Game.UI.Sharing;

/// <summary>
/// A row with a label and a one-line text field: a click on the field starts typing (a caret shows),
/// typed characters are added and the erase key takes one back, Enter or a second click ends it. Every
/// change goes to <see cref="Changed"/> at once, so nothing typed is lost when the row goes away.
/// </summary>
public sealed class TextEntryRow : Behaviour
{
    private Text? m_value;
    private Image? m_field;
    private string m_text = string.Empty;
    private string m_placeholder = string.Empty;
    private int m_maxLength;

    /// <summary>Called with the new text after each change.</summary>
    public Action<string>? Changed { get; set; }

    public string Value => m_text;

    public bool IsEditing { get; private set; }

    /// <summary>The field's button (a click starts or ends typing).</summary>
    public Button? Field { get; private set; }

    /// <summary>The text shown in the field (the placeholder while empty, a caret while typing).</summary>
    public string Shown => m_value?.Value ?? string.Empty;

    /// <summary>
    /// Builds the row under <paramref name="parent"/>: <paramref name="label"/> on the left, the field on
    /// the right holding <paramref name="value"/> (or the grey <paramref name="placeholder"/> while empty).
    /// </summary>
    public static TextEntryRow Build(SceneObject parent, string name, string label, string value, string placeholder, int maxLength, Vector2 size, Vector2 position, Action<string>? changed = null)
    {
        var row = UIFactory.CreateImage(parent, name, Color.FromHex("#FBE8CE"), 32f);
        row.RaycastTarget = false;
        row.RectTransform!.Place(new Vector2(0.5f, 1f), size, position, new Vector2(0.5f, 0.5f));
        var text = ContentUI.Label(row.SceneObject, "Label", label, 40, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(size.X * 0.32f, size.Y - 20f), new Vector2(30f, 0f), bold: true);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform!.Pivot = new Vector2(0f, 0.5f);

        var field = UIFactory.CreateImage(row.SceneObject, "Field", Color.White, 24f);
        field.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(size.X * 0.62f, size.Y - 30f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        var shown = ContentUI.Label(field.SceneObject, "Value", string.Empty, 38, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2((size.X * 0.62f) - 40f, size.Y - 40f), new Vector2(20f, 0f));
        shown.Alignment = TextAnchor.MiddleLeft;
        shown.RectTransform!.Pivot = new Vector2(0f, 0.5f);

        var entry = row.SceneObject.AddComponent<TextEntryRow>();
        entry.m_value = shown;
        entry.m_field = field;
        entry.m_text = CakeFile.CleanText(value, maxLength);
        entry.m_placeholder = placeholder;
        entry.m_maxLength = maxLength;
        entry.Changed = changed;
        entry.Field = field.SceneObject.AddComponent<Button>();
        entry.Field.OnClick.AddListener(entry.Toggle);
        entry.Refresh();
        return entry;
    }

    /// <summary>
    /// The maker's name row ("Your name"): the <c>BakerName</c> preference, written as it is typed. The
    /// share dialog shows it; the settings may place the same row.
    /// </summary>
    public static TextEntryRow BakerNameRow(SceneObject parent, IPreferenceStore preferences, Vector2 size, Vector2 position) =>
        Build(parent, "BakerNameRow", "Your name", CakeExport.MakerName(preferences), "as friends know you", CakeFile.MAX_MAKER_LENGTH, size, position, name => preferences.SetString(CakeExport.MAKER_KEY, name));

    /// <summary>Starts typing, or ends it.</summary>
    public void Toggle()
    {
        IsEditing = !IsEditing;
        Refresh();
    }

    /// <summary>Adds typed characters ('\b' erases one) as the keyboard sends them.</summary>
    public void Type(string typed)
    {
        var changed = false;
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (m_text.Length > 0)
                {
                    m_text = char.IsLowSurrogate(m_text[^1]) && m_text.Length > 1 ? m_text[..^2] : m_text[..^1];
                    changed = true;
                }
            }
            else if (!char.IsControl(c) && m_text.Length < m_maxLength)
            {
                m_text += c;
                changed = true;
            }
        }

        if (changed)
        {
            m_text = CakeFile.CleanText(m_text, m_maxLength) + (m_text.EndsWith(' ') ? " " : string.Empty);
            Changed?.Invoke(m_text.Trim());
            Refresh();
        }
    }

    protected override void Update()
    {
        if (!IsEditing)
        {
            return;
        }

        if (Input.TypedCharacters.Length > 0)
        {
            Type(Input.TypedCharacters);
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            Toggle();
        }
    }

    private void Refresh()
    {
        if (m_value == null)
        {
            return;
        }

        var empty = m_text.Length == 0;
        m_value.Value = IsEditing ? m_text + "|" : empty ? m_placeholder : m_text;
        m_value.Color = empty && !IsEditing ? Palette.Cocoa with { A = 0.45f } : Palette.Cocoa;
        if (m_field != null)
        {
            m_field.Color = IsEditing ? Color.FromHex("#FFF9EE") : Color.White;
        }
    }
}
