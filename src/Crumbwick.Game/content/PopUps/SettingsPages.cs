using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZCore;
using QZUserInterface;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>A page of the settings: its template path, the label of the button that opens it from the settings pop-up, and its builder.</summary>
public sealed record SettingsPageEntry(string TemplatePath, string ButtonLabel, Func<SceneObject> Build);

/// <summary>
/// The pages of the settings, in the order their buttons show on the settings pop-up. Each page is its
/// own pop-up template built with <see cref="SettingsPageBuilder"/>.
/// </summary>
public static class SettingsPages
{
    public static readonly SettingsPageEntry[] Pages =
    [
        SoundSettingsPage.Entry,
        ControlsSettingsPage.Entry,
        AccessibilitySettingsPage.Entry,
        SharingSettingsPage.Entry,
    ];

    /// <summary>Pages opened from another page rather than from the settings pop-up.</summary>
    public static readonly SettingsPageEntry[] SubPages =
    [
        ControlBindingsPage.Entry,
    ];

    internal static void Register(World world)
    {
        foreach (var page in Pages.Concat(SubPages))
        {
            world.Templates.Register(page.TemplatePath, page.Build);
        }
    }

    /// <summary>Closes <paramref name="from"/> and opens the page at <paramref name="templatePath"/>, coming back to <paramref name="from"/>'s template.</summary>
    public static PopUpSettingsPage? Open(PopUpBase from, string templatePath, string returnTo)
    {
        from.Close();
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(templatePath);
        if (page != null)
        {
            page.ParentTemplatePath = returnTo;
        }

        return page;
    }
}

/// <summary>
/// Builds one settings page: the common pop-up frame with a title, a back arrow (top left) and the close
/// button (top right), then rows stacked from the top, each a rounded band with its label on the left and
/// its control on the right. A row reads its setting through a getter when the page opens and writes it
/// through a setter when pressed, so the page holds no state of its own.
/// </summary>
public sealed class SettingsPageBuilder
{
    public static readonly Vector2 PanelSize = new(900f, 1300f);
    public const float ROW_WIDTH = 800f;

    /// <summary>The page title's size, and the smallest a long title is made to fit its box.</summary>
    public const int TITLE_SIZE = 72;
    public const int MIN_TITLE_SIZE = 48;
    public const float ROW_HEIGHT = 124f;
    public const float ROW_GAP = 18f;
    public const float FIRST_ROW_TOP = -200f;
    public const int LABEL_SIZE = 44;
    public const int VALUE_SIZE = 40;
    private const float BOTTOM_MARGIN = 40f;

    /// <summary>A stepper's value sits in the middle of the gap between its two buttons (which end 266 and 116 units from the row's right).</summary>
    private const float VALUE_CENTRE = -191f;
    private const float VALUE_WIDTH = 146f;

    private static readonly Color RowColor = Color.FromHex("#FBE8CE");
    private static readonly Color StepColor = Color.FromHex("#E2D3C3");
    private static readonly Color BarColor = Color.FromHex("#4DBB98");

    private float m_top = FIRST_ROW_TOP;

    public SettingsPageBuilder(string name, string title)
    {
        Root = PopUpContent.NewPopUpRoot<PopUpSettingsPage>(name, PanelSize, out var page, out var panel);
        Page = page;
        Panel = panel;
        page.Title = title;
        // Between the back and close buttons; a long title takes a smaller size, down to a readable one.
        var heading = Label(panel, "Title", title, TITLE_SIZE, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -100f), bold: true);
        heading.ResizeTextForBestFit = true;
        heading.ResizeTextMaxSize = TITLE_SIZE;
        heading.ResizeTextMinSize = MIN_TITLE_SIZE;
        PopUpContent.AddCloseButton(panel, page.OnClosePressed);
        var back = UIFactory.CreateButton(panel, "BackButton", "←", page.OnBackPressed, Palette.Cream, Palette.Cocoa, 64, 52f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(104f, 104f), new Vector2(30f, -30f), new Vector2(0f, 1f));
        AddShadow(back.SceneObject, 5f, 12f);
    }

    public SceneObject Root { get; }

    public SceneObject Panel { get; }

    public PopUpSettingsPage Page { get; }

    /// <summary>The height left under the rows added so far.</summary>
    public float RemainingHeight => PanelSize.Y + m_top - BOTTOM_MARGIN;

    /// <summary>A row with an ON/OFF slide toggle.</summary>
    public UIAnimator AddToggle(string name, string label, Func<bool> get, Action<bool> set)
    {
        var row = AddRow(name, label);
        UIAnimator? toggle = null;
        toggle = PopUpContent.Toggle(row, "Toggle", () =>
        {
            set(!get());
            var on = get();
            toggle!.PlayAnimation(on ? PopUpSettings.ANIM_SLIDEON : PopUpSettings.ANIM_SLIDEOFF);
            PlaySound(on);
        });
        Page.AddRefresher(() => toggle.PlayAnimation(get() ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF));
        return toggle;
    }

    /// <summary>A row that steps through <paramref name="choices"/> with arrows either side of the chosen one (wrapping round).</summary>
    public Text AddChoice(string name, string label, IReadOnlyList<string> choices, Func<int> get, Action<int> set)
    {
        ArgumentOutOfRangeException.ThrowIfZero(choices.Count);
        var row = AddRow(name, label);
        Text value = null!;
        void Show() => value.Value = choices[Math.Clamp(get(), 0, choices.Count - 1)];
        void Step(int by)
        {
            set((((get() + by) % choices.Count) + choices.Count) % choices.Count);
            Show();
            PlaySound(true);
        }

        value = Stepper(row, () => Step(-1), () => Step(1));
        Page.AddRefresher(Show);
        return value;
    }

    /// <summary>
    /// A row with a value between <paramref name="min"/> and <paramref name="max"/>, changed in steps of
    /// <paramref name="step"/> by the minus and plus buttons, its level drawn as a bar under the number.
    /// </summary>
    public Text AddSlider(string name, string label, float min, float max, float step, Func<float> get, Action<float> set, Func<float, string> format)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(max, min);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        var row = AddRow(name, label);
        Text value = null!;
        Image bar = null!;
        var track = UIFactory.CreateImage(row, "Track", StepColor, 6f);
        track.RaycastTarget = false;
        track.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(150f, 12f), new Vector2(VALUE_CENTRE, -38f), new Vector2(0.5f, 0.5f));
        bar = UIFactory.CreateImage(track.SceneObject, "Bar", BarColor, 6f);
        bar.RaycastTarget = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RectTransform!.Stretch();
        void Show()
        {
            var v = Math.Clamp(get(), min, max);
            value.Value = format(v);
            bar.FillAmount = (v - min) / (max - min);
        }

        void Step(int by)
        {
            var steps = MathF.Round((Math.Clamp(get(), min, max) - min) / step) + by;
            set(Math.Clamp(min + (steps * step), min, max));
            Show();
            PlaySound(by > 0);
        }

        value = Stepper(row, () => Step(-1), () => Step(1), "-", "+");
        Page.AddRefresher(Show);
        return value;
    }

    /// <summary>A row-wide button that opens another page, coming back to this one.</summary>
    public Button AddPageButton(string name, string label, string templatePath, string thisTemplatePath)
    {
        var button = UIFactory.CreateButton(Panel, name, label, () => SettingsPages.Open(Page, templatePath, thisTemplatePath), Palette.Strawberry, Color.White, LABEL_SIZE, 52f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(ROW_WIDTH, ROW_HEIGHT), new Vector2(0f, NextRowCentre(ROW_HEIGHT)), new Vector2(0.5f, 0.5f));
        AddShadow(button.SceneObject, 6f, 14f);
        return button;
    }

    /// <summary>A free area of <paramref name="height"/> across the panel, for content a row does not fit.</summary>
    public SceneObject AddBlock(string name, float height)
    {
        var block = UIFactory.CreateElement(Panel, name);
        block.Place(new Vector2(0.5f, 1f), new Vector2(ROW_WIDTH, height), new Vector2(0f, NextRowCentre(height)), new Vector2(0.5f, 0.5f));
        return block.SceneObject;
    }

    /// <summary>A rounded band with a bold label on its left half.</summary>
    public SceneObject AddRow(string name, string label)
    {
        var row = UIFactory.CreateImage(Panel, name, RowColor, 36f);
        row.RaycastTarget = false;
        row.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(ROW_WIDTH, ROW_HEIGHT), new Vector2(0f, NextRowCentre(ROW_HEIGHT)), new Vector2(0.5f, 0.5f));
        var text = Label(row.SceneObject, "Label", label, LABEL_SIZE, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(440f, 100f), new Vector2(36f, 0f), bold: true);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        return row.SceneObject;
    }

    private float NextRowCentre(float height)
    {
        var centre = m_top - (height / 2f);
        m_top -= height + ROW_GAP;
        if (RemainingHeight < 0f)
        {
            throw new InvalidOperationException($"The settings page \"{Page.Title}\" has more rows than its panel holds.");
        }

        return centre;
    }

    /// <summary>Two small round buttons at the row's right with the value between them; returns the value's label.</summary>
    private static Text Stepper(SceneObject row, Action down, Action up, string downLabel = "←", string upLabel = "→")
    {
        StepButton(row, "Down", downLabel, -266f, down);
        StepButton(row, "Up", upLabel, -36f, up);
        var value = Label(row, "Value", string.Empty, VALUE_SIZE, Palette.Cocoa, new Vector2(1f, 0.5f), new Vector2(VALUE_WIDTH, 70f), new Vector2(VALUE_CENTRE, 6f), bold: true);
        value.Alignment = TextAnchor.MiddleCenter;
        value.ResizeTextForBestFit = true;
        value.ResizeTextMaxSize = VALUE_SIZE;
        value.ResizeTextMinSize = 28;
        return value;
    }

    private static void StepButton(SceneObject row, string name, string label, float right, Action onClick)
    {
        var button = UIFactory.CreateButton(row, name, label, onClick, StepColor, Palette.Cocoa, 48, 40f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(80f, 80f), new Vector2(right, 0f), new Vector2(1f, 0.5f));
    }

    private static void PlaySound(bool positive)
    {
        var audio = Umbrella.Instance.Audio;
        audio?.PlaySFX(positive ? audio.AudioSoundList?.ButtonPositive : audio.AudioSoundList?.ButtonNegative);
    }
}
