using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZCore;
using QZUserInterface;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The pop-ups: the information, connection and settings templates, the pop-up canvas (drawn above the
/// screens, with the back-key relay and the click sound on it), and the settings button of the screens.
/// Every pop-up is a cream rounded panel with a soft shadow over a dimmed screen; it fades and scales in
/// ("Intro") and out ("Outro") in real time, so it also animates over a frozen game.
/// </summary>
public static class PopUpContent
{
    public const string INFO_POPUP_PATH = "Prefabs/Popups/PopUpInfo";
    public const string FORCE_CONNECTION_POPUP_PATH = "Prefabs/Popups/PopUpForceConnection";
    public const string SETTINGS_POPUP_PATH = PopUpSettings.TEMPLATE_PATH;

    /// <summary>Above the screens' canvas (sorting order 0), so a pop-up stays on top when a screen is swapped under it.</summary>
    public const int POPUP_CANVAS_SORTING_ORDER = 100;

    public const string POPUP_CANVAS_NAME = "PopUpCanvas";

    /// <summary>The canvas the largest panel needs with a margin round it, in canvas units.</summary>
    public static readonly Vector2 POPUP_MINIMUM_CANVAS = new(1000f, 1440f);

    private static readonly Color Dim = new(0.18f, 0.09f, 0.04f, 0.5f);
    private static readonly Color RowColor = Color.FromHex("#FBE8CE");
    private static readonly Color ToggleOnColor = Color.FromHex("#4DBB98");
    private static readonly Color ToggleOffColor = Color.FromHex("#E2D3C3");
    private static readonly Color Muted = Palette.Cocoa with { A = 0.6f };

    private static readonly Lazy<Clips> s_clips = new(() => new Clips());

    /// <summary>The pop-up canvas of this run, kept across scene loads; a reload of the main scene reuses it.</summary>
    private static Canvas? s_popUpCanvas;

    static PopUpContent()
    {
        StaticState.Register(() => s_popUpCanvas = null);
    }

    /// <summary>Registers the three pop-up templates under their resource paths.</summary>
    public static void Register(World world)
    {
        world.Templates.Register(INFO_POPUP_PATH, BuildInfoPopUp);
        world.Templates.Register(FORCE_CONNECTION_POPUP_PATH, BuildForceConnectionPopUp);
        world.Templates.Register(SETTINGS_POPUP_PATH, BuildSettingsPopUp);
        SettingsPages.Register(world);
    }

    /// <summary>
    /// Creates the pop-up canvas (kept across scene loads) with the back-key relay and the automatic
    /// click sound on it, and points the core pop-up configuration at it and at the templates
    /// (registering them first if that has not happened). Call it while building the main scene. The
    /// canvas is made once per run: building the main scene again (a reload) points at the same one,
    /// so the back key is raised once and a press clicks once.
    /// </summary>
    public static Canvas Configure(CoreUIInterface coreUI)
    {
        var world = coreUI.World;
        if (!world.Templates.Exists(INFO_POPUP_PATH))
        {
            Register(world);
        }

        if (!s_popUpCanvas.IsAlive() || s_popUpCanvas!.SceneObject.IsDestroyed)
        {
            s_popUpCanvas = UIFactory.CreateCanvas(POPUP_CANVAS_NAME, sortingOrder: POPUP_CANVAS_SORTING_ORDER);

            // The panels are laid out for the 1080 × 1920 reference: scaled so all of it fits the window
            // (in a wide or a narrow window too), a pop-up always shows its title, its controls and its close button.
            // The interface size enlarges them as far as a panel with its margins still fits.
            var scaler = s_popUpCanvas.SceneObject.GetComponent<CanvasScaler>()!;
            scaler.ScreenMatchMode = ScreenMatchMode.Expand;
            scaler.MinimumCanvasSize = POPUP_MINIMUM_CANVAS;
            SceneObject.DontDestroyOnLoad(s_popUpCanvas.SceneObject);
            s_popUpCanvas.SceneObject.AddComponent<SystemBackKeyRelay>();
            s_popUpCanvas.SceneObject.AddComponent<AudioAutoButton>();
        }

        var canvas = s_popUpCanvas;
        coreUI.m_canvas = canvas.SceneObject;
        coreUI.m_templateInfoPopUp = world.Templates.Load(INFO_POPUP_PATH);
        coreUI.m_templateForceConnectionPopUp = world.Templates.Load(FORCE_CONNECTION_POPUP_PATH);
        return canvas;
    }

    /// <summary>A round gear button in the top-right corner of <paramref name="parent"/> that opens the settings pop-up.</summary>
    public static Button CreateSettingsButton(SceneObject parent)
    {
        var image = UIFactory.CreateImage(parent, "SettingsButton", Palette.Cream with { A = 0.96f }, 60f);
        image.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-40f, -40f));
        AddShadow(image.SceneObject, 6f, 14f);
        var settings = image.SceneObject.AddComponent<SettingsButton>();
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(settings.OnPress);
        var gear = UIFactory.CreateImage(image.SceneObject, "Gear", Palette.Cocoa, 0f, CachedSprite("gear", GearSprite));
        gear.RaycastTarget = false;
        gear.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(78f, 78f));
        return button;
    }

    private static SceneObject BuildInfoPopUp()
    {
        var root = NewPopUpRoot<PopUpInfo>("PopUpInfo", new Vector2(860f, 640f), out var popUp, out var panel);
        Label(panel, "Title", "Oops!", 84, Palette.Strawberry, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -110f), bold: true);
        popUp.m_bodyText = Label(panel, "Body", "Something went wrong. Please check your connection and try again.", 48, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(720f, 240f), new Vector2(0f, 30f));
        var ok = PillButton(panel, "OkButton", "OK", Palette.Strawberry, popUp.OnClosedPopUpPressed);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(0f, 110f), new Vector2(0.5f, 0.5f));
        return root;
    }

    private static SceneObject BuildForceConnectionPopUp()
    {
        var root = NewPopUpRoot<PopUpForceConnection>("PopUpForceConnection", new Vector2(860f, 640f), out _, out var panel);
        Label(panel, "Title", "You're offline", 76, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -110f), bold: true);
        Label(panel, "Body", "Crumbwick will carry on as soon as you're back online.", 46, Muted, new Vector2(0.5f, 0.5f), new Vector2(720f, 200f), new Vector2(0f, 40f));

        var spinner = UIFactory.CreateImage(panel, "Spinner", Palette.Strawberry, 0f, CachedSprite("ring", () => ShapeSprites.Ring(128, 18f)));
        spinner.RaycastTarget = false;
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.72f;
        spinner.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(110f, 110f), new Vector2(0f, 120f), new Vector2(0.5f, 0.5f));
        var spin = spinner.SceneObject.AddComponent<Animator>();
        spin.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        spin.AddState("Spin", s_clips.Value.Spin);
        return root;
    }

    private static SceneObject BuildSettingsPopUp()
    {
        var root = NewPopUpRoot<PopUpSettings>("PopUpSettings", new Vector2(900f, 1300f), out var popUp, out var panel);
        Label(panel, "Title", "Settings", 84, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(700f, 130f), new Vector2(0f, -105f), bold: true);

        AddCloseButton(panel, popUp.OnClosePressed);

        var soundRow = Row(panel, "SoundRow", "Sound effects", -265f);
        popUp.m_soundToggle = Toggle(soundRow, "SoundToggle", popUp.OnSoundTogglePressed);

        var hapticRow = Row(panel, "VibrationRow", "Vibration", -455f);
        popUp.m_hapticToggleGroup = hapticRow;
        popUp.m_hapticToggle = Toggle(hapticRow, "VibrationToggle", popUp.OnHapticTogglePressed);

        // How a desktop mouse moves the piping bag: aiming (on) or dragging as a finger does (off).
        var aimRow = Row(panel, "MouseAimRow", "Mouse aims", -645f);
        popUp.m_mouseAimToggle = Toggle(aimRow, "MouseAimToggle", popUp.OnMouseAimTogglePressed);

        // The settings' pages, two buttons a line, and last the first level's lesson again, from its first step.
        var buttons = SettingsPages.Pages
            .Select(page => (Name: page.ButtonLabel.Replace(" ", string.Empty, StringComparison.Ordinal) + "Button", page.ButtonLabel, Color: Palette.Mint, OnClick: (Action)(() => SettingsPages.Open(popUp, page.TemplatePath, SETTINGS_POPUP_PATH))))
            .Append((Name: "HowToPlayButton", ButtonLabel: "How to play", Color: Palette.Strawberry, OnClick: popUp.OnHowToPlayPressed))
            .ToArray();
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, color, onClick) = buttons[i];
            var button = PillButton(panel, name, label, color, onClick);
            var alone = i == buttons.Length - 1 && i % 2 == 0;
            var x = alone ? 0f : (i % 2 == 0 ? -200f : 200f);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(380f, 110f), new Vector2(x, -830f - (i / 2 * 140f)), new Vector2(0.5f, 0.5f));
            button.SceneObject.GetComponentInChildren<Text>()!.FontSize = 44;
        }

        Label(panel, "Version", "Version " + QZCore.Application.GetApplicationVersion(), 32, Muted, new Vector2(0.5f, 0f), new Vector2(600f, 50f), new Vector2(0f, 58f));

        // Hidden when the pop-up opens (the game composes no e-mail and opens no page).
        var feedback = PillButton(panel, "FeedbackButton", "Send feedback", Palette.Mint, popUp.OnEmailPressed);
        feedback.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(390f, 100f), new Vector2(-205f, 60f), new Vector2(0.5f, 0.5f));
        popUp.m_feedbackButton = feedback.SceneObject;
        var privacy = PillButton(panel, "PrivacyPolicyButton", "Privacy policy", Palette.Butter, popUp.OnPrivacyPolicyPressed);
        privacy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(390f, 100f), new Vector2(205f, 60f), new Vector2(0.5f, 0.5f));
        popUp.m_privacyPolicyButton = privacy.SceneObject;
        return root;
    }

    /// <summary>The round strawberry close button with a white cross in a pop-up panel's top-right corner.</summary>
    internal static Button AddCloseButton(SceneObject panel, Action onClick)
    {
        var close = UIFactory.CreateImage(panel, "CloseButton", Palette.Strawberry, 52f);
        close.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(104f, 104f), new Vector2(-30f, -30f));
        AddShadow(close.SceneObject, 5f, 12f);
        var button = close.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = UIFactory.CreateImage(close.SceneObject, "Bar", Color.White, 6f);
            bar.RaycastTarget = false;
            bar.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(52f, 12f));
            bar.Transform.LocalRotation = Quat.Euler(0f, 0f, angle);
        }

        return button;
    }

    /// <summary>
    /// A pop-up whose parts sit in one element of the panel's full size (<paramref name="content"/>), which a
    /// short window shrinks as a whole: its <see cref="PanelFitter"/> fits it whenever the canvas changes.
    /// </summary>
    internal static SceneObject NewScalablePopUpRoot<T>(string name, Vector2 panelSize, out T popUp, out RectTransform frame, out RectTransform content)
        where T : PopUpBase, new()
    {
        var root = NewPopUpRoot(name, panelSize, out popUp, out var panel);
        content = UIFactory.CreateElement(panel, "Content");
        content.Place(new Vector2(0.5f, 0.5f), panelSize);
        frame = panel.GetComponent<RectTransform>()!;
        var fitter = root.AddComponent<PanelFitter>();
        (fitter.m_panel, fitter.m_content) = (frame, content);
        return root;
    }

    /// <summary>
    /// The common frame of every pop-up (the kit's too): a full-screen root with the pop-up component first (so it wakes first), a dim
    /// backdrop that takes the touches meant for the screen below, and the panel; authored in the
    /// first pose of "Intro" (transparent, slightly small), so no frame shows the pop-up before it opens.
    /// </summary>
    internal static SceneObject NewPopUpRoot<T>(string name, Vector2 panelSize, out T popUp, out SceneObject panel)
        where T : PopUpBase, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>().Stretch();
        popUp = root.AddComponent<T>();
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        UIFactory.CreateImage(root, "Dim", Dim);

        var image = UIFactory.CreateImage(root, "Panel", Palette.Cream, 56f);
        image.RectTransform!.Place(new Vector2(0.5f, 0.5f), panelSize);
        AddShadow(image.SceneObject, 16f, 32f);
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Palette.Cocoa with { A = 0.08f };
        outline.Width = 3f;
        image.Transform.LocalScale = new Vector3(Clips.INTRO_START_SCALE, Clips.INTRO_START_SCALE, 1f);
        panel = image.SceneObject;

        var clips = s_clips.Value;
        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState(PopUpBase.ANIM_INTRO, clips.Intro);
        animator.AddState(PopUpBase.ANIM_OUTRO, clips.Outro);
        var uiAnimator = root.AddComponent<UIAnimator>();
        uiAnimator.AddState(PopUpBase.ANIM_INTRO);
        uiAnimator.AddState(PopUpBase.ANIM_OUTRO);
        return root;
    }

    /// <summary>A rounded row across the panel with a bold label on the left; returns the row's object.</summary>
    private static SceneObject Row(SceneObject panel, string name, string label, float y)
    {
        var row = UIFactory.CreateImage(panel, name, RowColor, 40f);
        row.RaycastTarget = false;
        row.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(780f, 160f), new Vector2(0f, y), new Vector2(0.5f, 0.5f));
        var text = Label(row.SceneObject, "Label", label, 54, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(460f, 100f), new Vector2(44f, 0f), bold: true);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        return row.SceneObject;
    }

    /// <summary>
    /// A slide toggle at the right of a row: a pill track that is green with "ON" or sand with "OFF",
    /// and a white knob that slides to the side it is switched to. Its animator has the still states
    /// "On" and "Off" and the slides "SlideOn" and "SlideOff"; a press calls <paramref name="onPressed"/>.
    /// </summary>
    internal static UIAnimator Toggle(SceneObject row, string name, Action onPressed)
    {
        var track = UIFactory.CreateImage(row, name, ToggleOffColor, 52f);
        track.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(220f, 104f), new Vector2(-36f, 0f));
        var button = track.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onPressed);

        var on = Label(track.SceneObject, "OnLabel", "ON", 38, Color.White with { A = 0f }, new Vector2(0.5f, 0.5f), new Vector2(100f, 70f), new Vector2(-50f, 0f), bold: true);
        on.Alignment = TextAnchor.MiddleCenter;
        var off = Label(track.SceneObject, "OffLabel", "OFF", 34, Muted, new Vector2(0.5f, 0.5f), new Vector2(100f, 70f), new Vector2(48f, 0f), bold: true);
        off.Alignment = TextAnchor.MiddleCenter;

        var knob = UIFactory.CreateImage(track.SceneObject, "Knob", Color.White, 42f);
        knob.RaycastTarget = false;
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), new Vector2(-Clips.KNOB_TRAVEL, 0f));
        AddShadow(knob.SceneObject, 3f, 8f);

        var clips = s_clips.Value;
        var animator = track.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState(PopUpSettings.ANIM_OFF, clips.ToggleOff);
        animator.AddState(PopUpSettings.ANIM_ON, clips.ToggleOn);
        animator.AddState(PopUpSettings.ANIM_SLIDEON, clips.SlideOn);
        animator.AddState(PopUpSettings.ANIM_SLIDEOFF, clips.SlideOff);
        var uiAnimator = track.SceneObject.AddComponent<UIAnimator>();
        uiAnimator.AddState(PopUpSettings.ANIM_ON);
        uiAnimator.AddState(PopUpSettings.ANIM_OFF);
        uiAnimator.AddState(PopUpSettings.ANIM_SLIDEON);
        uiAnimator.AddState(PopUpSettings.ANIM_SLIDEOFF);
        return uiAnimator;
    }

    private static Button PillButton(SceneObject parent, string name, string label, Color color, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, color, Color.White, 52, 56f);
        AddShadow(button.SceneObject, 6f, 14f);
        return button;
    }

    /// <summary>An eight-toothed gear with a round hole, white so the image tints it.</summary>
    private static Sprite GearSprite()
    {
        const int size = 128;
        const int teeth = 8;
        var centre = new Vector2(size / 2f, size / 2f);
        var outer = size * 0.47f;
        var root = size * 0.36f;
        var hole = size * 0.15f;
        var pitch = 2f * MathF.PI / teeth;
        var polygon = new Vector2[teeth * 4];
        for (var k = 0; k < teeth; k++)
        {
            var a = k * pitch;
            polygon[(k * 4) + 0] = centre + Polar(root, a - (0.31f * pitch));
            polygon[(k * 4) + 1] = centre + Polar(outer, a - (0.19f * pitch));
            polygon[(k * 4) + 2] = centre + Polar(outer, a + (0.19f * pitch));
            polygon[(k * 4) + 3] = centre + Polar(root, a + (0.31f * pitch));
        }

        return ShapeSprites.Rasterize("Gear", size, size, Color.White, (x, y) =>
        {
            var p = new Vector2(x, y);
            var body = ShapeSprites.PolygonDistance(p, polygon);
            return MathF.Max(body, hole - Vector2.Distance(p, centre));
        });
    }

    private static Vector2 Polar(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    /// <summary>The animation clips of the pop-ups, made once (each animator binds them to its own objects).</summary>
    private sealed class Clips
    {
        public const float INTRO_START_SCALE = 0.86f;
        public const float KNOB_TRAVEL = 58f;
        private const float SLIDE_TIME = 0.16f;

        public readonly AnimationClip Intro = new AnimationClip("Intro", 0.26f)
            .AddTrack<CanvasGroup>("alpha", AnimationCurve.EaseInOut(0f, 0f, 0.16f, 1f), static (g, v) => g.Alpha = v)
            .AddTrack<Transform>("scale", new AnimationCurve(new Keyframe(0f, INTRO_START_SCALE, 0f, 2.4f), new Keyframe(0.17f, 1.035f), new Keyframe(0.26f, 1f)), SetScale, "Panel");

        public readonly AnimationClip Outro = new AnimationClip("Outro", 0.16f)
            .AddTrack<CanvasGroup>("alpha", AnimationCurve.EaseInOut(0f, 1f, 0.16f, 0f), static (g, v) => g.Alpha = v)
            .AddTrack<Transform>("scale", AnimationCurve.EaseInOut(0f, 1f, 0.16f, 0.9f), SetScale, "Panel");

        public readonly AnimationClip Spin = new AnimationClip("Spin", 1f, loop: true)
            .AddTrack<Transform>("angle", AnimationCurve.Linear(0f, 0f, 1f, -360f), static (t, v) => t.LocalRotation = Quat.Euler(0f, 0f, v));

        public readonly AnimationClip ToggleOn = ToggleClip("On", AnimationCurve.Constant(0f, 0f, 1f), 0f);
        public readonly AnimationClip ToggleOff = ToggleClip("Off", AnimationCurve.Constant(0f, 0f, 0f), 0f);
        public readonly AnimationClip SlideOn = ToggleClip("SlideOn", AnimationCurve.EaseInOut(0f, 0f, SLIDE_TIME, 1f), SLIDE_TIME);
        public readonly AnimationClip SlideOff = ToggleClip("SlideOff", AnimationCurve.EaseInOut(0f, 1f, SLIDE_TIME, 0f), SLIDE_TIME);

        private static void SetScale(Transform transform, float value) => transform.LocalScale = new Vector3(value, value, 1f);

        /// <summary>One track from off (0) to on (1): knob position, track colour and the two labels together.</summary>
        private static AnimationClip ToggleClip(string name, AnimationCurve curve, float length) => new AnimationClip(name, length).AddTrack("toggle", curve, root =>
        {
            var track = root.GetComponent<Image>();
            var knob = root.Transform.Find("Knob")?.SceneObject.GetComponent<RectTransform>();
            var on = root.Transform.Find("OnLabel")?.SceneObject.GetComponent<Text>();
            var off = root.Transform.Find("OffLabel")?.SceneObject.GetComponent<Text>();
            if (track == null || knob == null || on == null || off == null)
            {
                return null;
            }

            return v =>
            {
                knob.AnchoredPosition = new Vector2(VectorMath.LerpUnclamped(-KNOB_TRAVEL, KNOB_TRAVEL, v), 0f);
                track.Color = Color.Lerp(ToggleOffColor, ToggleOnColor, v);
                on.Color = Color.White with { A = VectorMath.Clamp01(v) };
                off.Color = Muted with { A = Muted.A * VectorMath.Clamp01(1f - v) };
            };
        });
    }
}
