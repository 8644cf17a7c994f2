using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>
/// The screen templates, registered under the paths the screen table names. They are laid out on the
/// canvas's 1080 × 1920 reference (a phone held upright; the 540 × 960 window shows it at half size):
/// the level label and the dough gauge at the top, the undo, continue and reset buttons along the
/// bottom, the middle left free for the cake. Their animations are clips played by state machines; the
/// pictures (stars, the oven's vignette) are drawn in code once per engine and shared by every copy.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>Seconds of each star state; its last moment reports the end of the presentation.</summary>
    public const float STARS_LENGTH = 3f;

    public const float STAR_POP_START = 0.45f;
    public const float STAR_POP_INTERVAL = 0.4f;

    /// <summary>The continue button's state after "Bakebutton_In": fully shown, breathing.</summary>
    public const string BUTTON_READY_STATE = "Bakebutton_Ready";

    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color StarSlot = new(0.36f, 0.23f, 0.16f, 0.18f);

    static ScreenTemplates() => StaticState.Register(() => StartScreenExtras = null);

    /// <summary>
    /// Adds buttons of the program's tools to the start screen's root (the editor's "Make a cake"); the
    /// tools set it when the program registers them.
    /// </summary>
    public static Action<SceneObject>? StartScreenExtras { get; set; }

    public static void Register(World world)
    {
        var art = new ScreenArt();
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN), BuildStartScreen);
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAMEPLAY_SCREEN), () => BuildGameScreen(art));
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE), () => BuildLevelCompleteScreen(art));
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER), BuildGameOverScreen);
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_SELECT), BuildLevelSelectScreen);
    }

    /// <summary>
    /// StartScreen
    ///   TouchArea      the whole screen: any press starts the game
    ///   Title, Subtitle  low on the screen, under the tray
    ///   TapPill        "Tap to start", breathing
    /// </summary>
    private static SceneObject BuildStartScreen()
    {
        var root = NewScreenRoot("StartScreen");
        var screen = root.AddComponent<StartScreen>();

        var touch = UIFactory.CreateElement(root, "TouchArea").SceneObject;
        touch.AddComponent<InvisibleGraphic>();
        touch.AddComponent<TouchArea>();

        // The title sits low, on the table cloth below the tray, so the goal picture can show above it.
        var title = UIFactory.CreateText(root, "Title", "Crumbwick", 150, Palette.Cocoa);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform!.Place(new Vector2(0.5f, 0.315f), new Vector2(1000f, 200f));
        title.SceneObject.AddComponent<ShrinkToParent>().Margin = 10f;
        AddShadow(title.SceneObject, new Color(1f, 1f, 1f, 0.55f), new Vector2(0f, -6f));
        var subtitle = UIFactory.CreateText(root, "Subtitle", "Pipe it. Bake it. Love it.", 52, Palette.Cocoa with { A = 0.8f });
        subtitle.RectTransform!.Place(new Vector2(0.5f, 0.255f), new Vector2(1000f, 90f));
        subtitle.SceneObject.AddComponent<ShrinkToParent>().Margin = 10f;

        var pill = Decor(UIFactory.CreateImage(root, "TapPill", Palette.Cream with { A = 0.95f }, 64f));
        pill.RectTransform!.Place(new Vector2(0.5f, 0.13f), new Vector2(600f, 128f));
        // Room for its breathing too.
        pill.SceneObject.AddComponent<ShrinkToParent>().Margin = 30f;
        AddShadow(pill.SceneObject, Palette.Shadow, new Vector2(0f, -8f), 18f);
        var tap = UIFactory.CreateText(pill.SceneObject, "TapToStart", "Tap to start", 64, Palette.Strawberry);
        tap.FontStyle = FontStyle.Bold;
        var breathe = new AnimationClip("Idle", 1.6f, loop: true).Scale(ClipKit.Smooth(0f, 1f, 0.8f, 1.06f, 1.6f, 1f));
        var pillAnimator = pill.SceneObject.AddComponent<Animator>();
        pillAnimator.AddState("Idle", breathe);
        pillAnimator.AddState("Idle" + ReducedMotion.STILL_SUFFIX, new AnimationClip("Idle" + ReducedMotion.STILL_SUFFIX, 1f, loop: true).Scale(ClipKit.Hold(1f, 1f)));
        pill.SceneObject.AddComponent<HoldStillWhileMotionReduced>();
        (screen.m_title, screen.m_subtitle, screen.m_tapPill) = (title.RectTransform, subtitle.RectTransform, pill.RectTransform);
        AddSettingsButton(root);
        Album.AlbumContent.AddAlbumButton(root);
        Cosmetics.ShopContent.AddStartScreenParts(root);
        LevelListContent.AddStartScreenParts(root, screen);
        RankingContent.AddStartScreenButtons(root);
        ProgressionContent.AddStartScreenParts(root);
        AddLevelNotice(root);
        StartScreenExtras?.Invoke(root);
        return root;
    }

    /// <summary>A small note at the bottom of the start screen naming user level files that were left out, shown once.</summary>
    private static void AddLevelNotice(SceneObject root)
    {
        var panel = Decor(UIFactory.CreateImage(root, "LevelNotice", Palette.Cream with { A = 0.9f }, 18f));
        // Bottom left, clear of the album button in the bottom-right corner.
        panel.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(760f, 164f), new Vector2(20f, 16f), new Vector2(0f, 0f));
        var text = UIFactory.CreateText(panel.SceneObject, "Text", string.Empty, 22, Palette.Strawberry);
        text.SupportRichText = false;
        text.RectTransform!.OffsetMin = new Vector2(16f, 8f);
        text.RectTransform!.OffsetMax = new Vector2(-16f, -8f);
        var label = root.AddComponent<Levels.LevelNoticeLabel>();
        label.m_text = text;
        label.m_panel = panel.SceneObject;
    }

    /// <summary>The gear that opens the settings pop-up, in the top-left corner (the goal card sits top-right).</summary>
    private static void AddSettingsButton(SceneObject root) =>
        PopUpContent.CreateSettingsButton(root).GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(120f, 120f), new Vector2(40f, -40f));

    /// <summary>
    /// GameScreen (GameScreen, Animator: "In", "Out")
    ///   Vignette (Animator: "Bake")       the oven's warm edges while baking, off otherwise
    ///   Hud (CanvasGroup)
    ///     TopBar                          slides up on "Out"
    ///       LevelBadge / LevelNumber      "Level N"
    ///       Gauge (DoughGauge)            back, tinted fill, "Empty" label
    ///     BottomBar                       slides down on "Out"
    ///       UndoButton, ResetButton
    ///       ContinueButton (Button, CanvasGroup, Animator: "Bakebutton_…")  with the Bake, Next and Finish labels
    ///     OutOfDoughMessage / Text
    ///   StarsSequence (LevelCompleteUI, Animator: "Star1", "2Stars", "3Stars")  off until the end of the level
    /// </summary>
    /// <summary>Canvas units along the top taken by the settings gear and the goal card's row.</summary>
    private const float CORNER_ROW = 300f;

    private static SceneObject BuildGameScreen(ScreenArt art)
    {
        var root = NewScreenRoot("GameScreen");
        var screen = root.AddComponent<GameScreen>();

        var vignette = Decor(UIFactory.CreateImage(root, "Vignette", Color.White, 0f, art.Vignette));
        var baking = UIFactory.CreateText(vignette.SceneObject, "Label", "Baking…", 84, Color.White);
        baking.FontStyle = FontStyle.Bold;
        baking.RectTransform!.Place(new Vector2(0.5f, 0.86f), new Vector2(900f, 140f));
        var bakingFit = baking.SceneObject.AddComponent<ShrinkToParent>();
        (bakingFit.Margin, bakingFit.TopMargin) = (20f, CORNER_ROW);
        AddShadow(baking.SceneObject, new Color(0.45f, 0.2f, 0.05f, 0.6f), new Vector2(0f, -5f));
        var vignetteAnimator = vignette.SceneObject.AddComponent<Animator>();
        vignetteAnimator.AddState(GameScreen.VIGNETTE_STATE, VignetteClip());
        vignetteAnimator.AddState(GameScreen.VIGNETTE_STATE + ReducedMotion.STILL_SUFFIX, StillClips.Vignette());
        vignette.SceneObject.AddComponent<HoldStillWhileMotionReduced>();
        vignette.SceneObject.SetActive(false);
        screen.m_bakingVignette = vignetteAnimator;

        var hud = UIFactory.CreateElement(root, "Hud").SceneObject;
        hud.AddComponent<CanvasGroup>();

        // Top: the level label and the gauge under it.
        var top = UIFactory.CreateElement(hud, "TopBar");
        top.Place(new Vector2(0.5f, 1f), new Vector2(1080f, 330f), Vector2.Zero, new Vector2(0.5f, 1f));
        // Label and gauge sit a little left of the middle: the goal picture rests in the top-right corner.
        var badge = Decor(UIFactory.CreateImage(top.SceneObject, "LevelBadge", Palette.Cream with { A = 0.96f }, 56f));
        badge.RectTransform!.Place(new Vector2(0.44f, 1f), new Vector2(420f, 112f), new Vector2(0f, -48f), new Vector2(0.5f, 1f));
        AddShadow(badge.SceneObject, Palette.Shadow, new Vector2(0f, -6f), 14f);
        var level = UIFactory.CreateText(badge.SceneObject, "LevelNumber", "Level 1", 66, Palette.Cocoa);
        level.FontStyle = FontStyle.Bold;
        screen.m_levelNumberText = level;

        // An opaque track that the screen turns dark or light for each stage's fill, so the fill always stands out.
        var gauge = Decor(UIFactory.CreateImage(top.SceneObject, "Gauge", GameScreen.DARK_GAUGE_TRACK, 30f));
        gauge.RectTransform!.Place(new Vector2(0.44f, 1f), new Vector2(480f, 60f), new Vector2(0f, -196f), new Vector2(0.5f, 1f));
        var fill = Decor(UIFactory.CreateImage(gauge.SceneObject, "Fill", Palette.Butter, 24f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.RectTransform!.OffsetMin = new Vector2(7f, 7f);
        fill.RectTransform!.OffsetMax = new Vector2(-7f, -7f);
        var shine = Decor(UIFactory.CreateImage(fill.SceneObject, "Shine", new Color(1f, 1f, 1f, 0.28f), 10f));
        shine.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(-24f, 12f), new Vector2(0f, -7f), new Vector2(0.5f, 1f));
        shine.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        shine.RectTransform!.AnchorMax = new Vector2(1f, 1f);
        var empty = UIFactory.CreateText(gauge.SceneObject, "EmptyText", "Empty", 38, Color.White);
        empty.FontStyle = FontStyle.Bold;
        AddShadow(empty.SceneObject, new Color(0.4f, 0.1f, 0.1f, 0.7f), new Vector2(0f, -3f));
        empty.SceneObject.SetActive(false);
        var doughGauge = gauge.SceneObject.AddComponent<DoughGauge>();
        doughGauge.m_fillImage = fill;
        doughGauge.m_emptyText = empty;
        screen.m_gaugeFillImage = fill;
        screen.m_gaugeTrackImage = gauge;

        // Bottom: undo at the left, the big continue button in the middle, reset at the right.
        var bottom = UIFactory.CreateElement(hud, "BottomBar");
        bottom.Place(new Vector2(0.5f, 0f), new Vector2(1080f, 380f), Vector2.Zero, new Vector2(0.5f, 0f));
        RoundButton(bottom.SceneObject, "UndoButton", "⟲", "Undo", new Vector2(0.12f, 0f), screen.OnUndoPressed);
        RoundButton(bottom.SceneObject, "ResetButton", "⟳", "Reset", new Vector2(0.88f, 0f), screen.OnResetPressed);

        var face = UIFactory.CreateImage(bottom.SceneObject, "ContinueButton", Palette.Strawberry, 96f);
        var continueButton = face.SceneObject.AddComponent<Button>();
        continueButton.OnClick.AddListener(screen.OnBakePressed);
        continueButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(560f, 192f), new Vector2(0f, 176f), new Vector2(0.5f, 0.5f));
        AddShadow(continueButton.SceneObject, new Color(0.55f, 0.15f, 0.2f, 0.45f), new Vector2(0f, -12f), 20f);
        continueButton.SceneObject.AddComponent<CanvasGroup>();
        Decor(UIFactory.CreateImage(continueButton.SceneObject, "Flash", new Color(1f, 1f, 1f, 0f), 96f));
        screen.m_bakeButtonText = ButtonLabel(continueButton.SceneObject, "BakeLabel", "Bake");
        screen.m_nextButtonText = ButtonLabel(continueButton.SceneObject, "NextLabel", "Next →");
        screen.m_finishButtonText = ButtonLabel(continueButton.SceneObject, "FinishLabel", "Finish ★");
        screen.m_nextButtonText.SetActive(false);
        screen.m_finishButtonText.SetActive(false);
        screen.m_continueButton = continueButton;
        screen.m_continueButtonAnimator = ContinueButtonAnimator(continueButton.SceneObject);

        var message = Decor(UIFactory.CreateImage(hud, "OutOfDoughMessage", Palette.Cocoa with { A = 0.9f }, 50f));
        message.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(620f, 110f), new Vector2(0f, 410f), new Vector2(0.5f, 0.5f));
        AddShadow(message.SceneObject, Palette.Shadow, new Vector2(0f, -6f), 14f);
        var messageText = UIFactory.CreateText(message.SceneObject, "Text", GameScreen.OUT_OF_DOUGH, 58, Color.White);
        messageText.FontStyle = FontStyle.Bold;
        var bob = new AnimationClip(ReducedMotion.MESSAGE_PULSE_STATE, 1.2f, loop: true).Scale(ClipKit.Smooth(0f, 1f, 0.6f, 1.05f, 1.2f, 1f));
        var messageAnimator = message.SceneObject.AddComponent<Animator>();
        messageAnimator.AddState(ReducedMotion.MESSAGE_PULSE_STATE, bob);
        messageAnimator.AddState(ReducedMotion.MESSAGE_PULSE_STATE + ReducedMotion.STILL_SUFFIX, StillClips.MessagePulse());
        message.SceneObject.AddComponent<HoldStillWhileMotionReduced>();
        message.SceneObject.SetActive(false);
        screen.m_outOfDoughMessage = message.SceneObject;
        screen.m_outOfDoughText = messageText;

        var stars = BuildStarsSequence(root, art);
        screen.m_starsSequence = stars.SceneObject;
        screen.m_levelCompleteAnimator = stars;

        var animator = root.AddComponent<Animator>();
        animator.AddState(GameScreen.IN_STATE, HudInClip());
        animator.AddState(GameScreen.OUT_STATE, HudOutClip());
        screen.m_animator = animator;
        AddSettingsButton(root);
        HudLayoutContent.Attach(root, screen, TutorialContent.Add(root, screen));
        return root;
    }

    /// <summary>
    /// StarsSequence (LevelCompleteUI, Animator)
    ///   Dim
    ///   Spots (SpotDisplay)        a mark over every good spot and every bad spot touched
    ///   Panel (CanvasGroup)
    ///     Title1, Title2, Title3     "Good!", "Great!", "Perfect!" (the state shows its own)
    ///     Slot1…3, Star1…3           empty slots and the gold stars that pop into them
    ///     Caption                    "Level complete", or what the next star needed (StarCardCaption)
    /// </summary>
    private static Animator BuildStarsSequence(SceneObject parent, ScreenArt art)
    {
        var seq = UIFactory.CreateElement(parent, "StarsSequence").SceneObject;
        seq.AddComponent<LevelCompleteUI>();
        Decor(UIFactory.CreateImage(seq, "Dim", new Color(0.2f, 0.1f, 0.05f, 0f)));
        SpotDisplay.Create(seq);

        var panel = Decor(UIFactory.CreateImage(seq, "Panel", Palette.Cream with { A = 0.97f }, 70f));
        panel.RectTransform!.Place(new Vector2(0.5f, 0.7f), new Vector2(900f, 560f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // In a narrow canvas the card shrinks to it, under the settings gear.
        var fit = panel.SceneObject.AddComponent<ShrinkToParent>();
        (fit.Margin, fit.TopMargin) = (20f, CORNER_ROW);
        AddShadow(panel.SceneObject, new Color(0f, 0f, 0f, 0.3f), new Vector2(0f, -14f), 30f);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        panel.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);

        string[] titles = { "Good!", "Great!", "Perfect!" };
        for (var i = 0; i < 3; i++)
        {
            var t = UIFactory.CreateText(panel.SceneObject, "Title" + (i + 1), titles[i], 100, Palette.Strawberry with { A = 0f });
            t.FontStyle = FontStyle.Bold;
            t.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(860f, 130f), new Vector2(0f, -28f), new Vector2(0.5f, 1f));
        }

        for (var i = 0; i < 3; i++)
        {
            // The middle star sits higher and larger, like a podium.
            var x = (i - 1) * 250f;
            var y = i == 1 ? 0f : -36f;
            var size = i == 1 ? 230f : 190f;
            // An empty slot is the star's outline, so a star not earned differs in shape, not only in colour.
            var slot = Decor(UIFactory.CreateImage(panel.SceneObject, "Slot" + (i + 1), StarArt.MissingColour, 0f, StarArt.Outline));
            slot.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(x, y));
            var star = Decor(UIFactory.CreateImage(panel.SceneObject, "Star" + (i + 1), Gold, 0f, art.Star));
            star.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(x, y));
            star.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            AddShadow(star.SceneObject, new Color(0.6f, 0.35f, 0f, 0.45f), new Vector2(0f, -8f), 10f);
        }

        var caption = UIFactory.CreateText(panel.SceneObject, "Caption", "Level complete", 56, Palette.Cocoa with { A = 0.8f });
        caption.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(860f, 100f), new Vector2(0f, 50f), new Vector2(0.5f, 0f));
        seq.AddComponent<StarCardCaption>().m_caption = caption;
        ProgressionContent.AddStarCardEarnings(panel.SceneObject);

        // The earnings row hangs under the card: a short canvas keeps it in the window too.
        fit.BelowOverhang = ProgressionContent.EARNINGS_BELOW_CARD;

        var animator = seq.AddComponent<Animator>();
        animator.AddState(GameScreen.ONE_STAR_STATE, StarsClip(GameScreen.ONE_STAR_STATE, 1));
        animator.AddState(GameScreen.TWO_STARS_STATE, StarsClip(GameScreen.TWO_STARS_STATE, 2));
        animator.AddState(GameScreen.THREE_STARS_STATE, StarsClip(GameScreen.THREE_STARS_STATE, 3));
        animator.AddState(GameScreen.ONE_STAR_STATE + ReducedMotion.STILL_SUFFIX, StillClips.Stars(GameScreen.ONE_STAR_STATE, 1));
        animator.AddState(GameScreen.TWO_STARS_STATE + ReducedMotion.STILL_SUFFIX, StillClips.Stars(GameScreen.TWO_STARS_STATE, 2));
        animator.AddState(GameScreen.THREE_STARS_STATE + ReducedMotion.STILL_SUFFIX, StillClips.Stars(GameScreen.THREE_STARS_STATE, 3));
        seq.SetActive(false);
        return animator;
    }

    /// <summary>
    /// A star state: the panel pops in over a dimmed screen, the earned stars pop into their slots one
    /// after another, and at the clip's end the presentation reports that it has finished.
    /// </summary>
    public static AnimationClip StarsClip(string name, int stars)
    {
        var clip = new AnimationClip(name, STARS_LENGTH);
        clip.ImageAlpha(ClipKit.Smooth(0f, 0f, 0.35f, 0.22f), "Dim");
        clip.GroupAlpha(ClipKit.Smooth(0f, 0f, 0.2f, 1f), "Panel");
        clip.Scale(ClipKit.Smooth(0f, 0.6f, 0.25f, 1.06f, 0.4f, 1f), "Panel");
        for (var i = 1; i <= 3; i++)
        {
            var title = i == stars ? ClipKit.Smooth(0f, 0f, 0.3f, 0f, 0.5f, 1f) : ClipKit.Hold(STARS_LENGTH, 0f);
            clip.TextAlpha(title, "Panel/Title" + i);
            if (i <= stars)
            {
                var t0 = STAR_POP_START + ((i - 1) * STAR_POP_INTERVAL);
                clip.Scale(ClipKit.Smooth(0f, 0f, t0, 0f, t0 + 0.16f, 1.35f, t0 + 0.3f, 0.95f, t0 + 0.4f, 1f), "Panel/Star" + i);
                clip.Spin(ClipKit.Smooth(0f, -40f, t0, -40f, t0 + 0.3f, 6f, t0 + 0.4f, 0f), "Panel/Star" + i);
            }
            else
            {
                clip.Scale(ClipKit.Hold(STARS_LENGTH, 0f), "Panel/Star" + i);
            }
        }

        clip.AddEvent<LevelCompleteUI>(STARS_LENGTH, ui => ui.FinishEndSequence(), "FinishEndSequence");
        return clip;
    }

    /// <summary>The continue button's states; "Bakebutton_Transparent_Idle" comes first, so a new screen starts with the button faint.</summary>
    private static Animator ContinueButtonAnimator(SceneObject button)
    {
        var animator = button.AddComponent<Animator>();
        var idle = new AnimationClip(GameScreen.BUTTON_IDLE_STATE, 0.25f);
        idle.GroupAlpha(ClipKit.Hold(0.25f, 0.35f)).Scale(ClipKit.Hold(0.25f, 1f)).OffsetY(ClipKit.Hold(0.25f, 0f)).ImageAlpha(ClipKit.Hold(0.25f, 0f), "Flash");
        animator.AddState(GameScreen.BUTTON_IDLE_STATE, idle);

        var appear = new AnimationClip(GameScreen.BUTTON_IN_STATE, 0.4f);
        appear.GroupAlpha(ClipKit.Smooth(0f, 0.35f, 0.12f, 1f)).Scale(ClipKit.Smooth(0f, 0.85f, 0.2f, 1.12f, 0.4f, 1f)).OffsetY(ClipKit.Hold(0.4f, 0f))
            .ImageAlpha(ClipKit.Smooth(0f, 0.6f, 0.3f, 0f), "Flash");
        var appearing = animator.AddState(GameScreen.BUTTON_IN_STATE, appear);

        // After appearing the button breathes gently, so the eye finds it.
        var ready = new AnimationClip(BUTTON_READY_STATE, 1.4f, loop: true);
        ready.GroupAlpha(ClipKit.Hold(1.4f, 1f)).Scale(ClipKit.Smooth(0f, 1f, 0.7f, 1.04f, 1.4f, 1f)).OffsetY(ClipKit.Hold(1.4f, 0f)).ImageAlpha(ClipKit.Hold(1.4f, 0f), "Flash");
        animator.AddState(BUTTON_READY_STATE, ready);
        appearing.ExitTo(BUTTON_READY_STATE);

        var flash = new AnimationClip(GameScreen.BUTTON_FLASH_STATE, 0.7f, loop: true);
        flash.GroupAlpha(ClipKit.Hold(0.7f, 1f)).Scale(ClipKit.Smooth(0f, 1f, 0.25f, 1.12f, 0.7f, 1f)).OffsetY(ClipKit.Hold(0.7f, 0f))
            .ImageAlpha(ClipKit.Smooth(0f, 0f, 0.2f, 0.55f, 0.7f, 0f), "Flash");
        animator.AddState(GameScreen.BUTTON_FLASH_STATE, flash);

        var leave = new AnimationClip(GameScreen.BUTTON_OUT_STATE, 0.3f);
        leave.GroupAlpha(ClipKit.Smooth(0f, 1f, 0.3f, 0f)).Scale(ClipKit.Smooth(0f, 1f, 0.3f, 0.9f)).OffsetY(ClipKit.Smooth(0f, 0f, 0.3f, -260f)).ImageAlpha(ClipKit.Hold(0.3f, 0f), "Flash");
        animator.AddState(GameScreen.BUTTON_OUT_STATE, leave);
        StillClips.AddButtonStates(animator);
        button.AddComponent<HoldStillWhileMotionReduced>();
        return animator;
    }

    /// <summary>The bars slide in from the edges (also how a new game screen appears).</summary>
    public static AnimationClip HudInClip()
    {
        var clip = new AnimationClip(GameScreen.IN_STATE, 0.5f);
        clip.OffsetY(ClipKit.Smooth(0f, 360f, 0.38f, -14f, 0.5f, 0f), "Hud/TopBar");
        clip.OffsetY(ClipKit.Smooth(0f, -420f, 0.38f, 14f, 0.5f, 0f), "Hud/BottomBar");
        clip.GroupAlpha(ClipKit.Smooth(0f, 0f, 0.25f, 1f), "Hud");
        return clip;
    }

    /// <summary>The bars leave by the edges, so nothing of the HUD can be pressed while baking or at the end.</summary>
    public static AnimationClip HudOutClip()
    {
        var clip = new AnimationClip(GameScreen.OUT_STATE, 0.35f);
        clip.OffsetY(ClipKit.Smooth(0f, 0f, 0.35f, 420f), "Hud/TopBar");
        clip.OffsetY(ClipKit.Smooth(0f, 0f, 0.35f, -460f), "Hud/BottomBar");
        clip.GroupAlpha(ClipKit.Smooth(0f, 1f, 0.35f, 0f), "Hud");
        return clip;
    }

    /// <summary>The oven glow: the warm edges come up, breathe, and hold until the bake ends.</summary>
    public static AnimationClip VignetteClip()
    {
        var clip = new AnimationClip(GameScreen.VIGNETTE_STATE, 2f);
        clip.ImageAlpha(ClipKit.Smooth(0f, 0f, 0.45f, 1f, 1.0f, 0.75f, 1.5f, 1f, 2f, 0.85f));
        clip.TextAlpha(ClipKit.Smooth(0f, 0f, 0.3f, 0f, 0.6f, 1f), "Label");
        clip.Scale(ClipKit.Smooth(0f, 0.9f, 0.6f, 1f), "Label");
        return clip;
    }

    /// <summary>
    /// LevelCompleteScreen: a card with the stars and a button that goes back to the start screen.
    /// </summary>
    private static SceneObject BuildLevelCompleteScreen(ScreenArt art)
    {
        var root = NewScreenRoot("LevelCompleteScreen");
        var screen = root.AddComponent<LevelCompleteScreen>();
        var card = Card(root, "Level complete!");
        for (var i = 0; i < 3; i++)
        {
            var star = Decor(UIFactory.CreateImage(card, "Star" + (i + 1), Gold, 0f, art.Star));
            star.RectTransform!.Place(new Vector2(0.5f, 0.55f), new Vector2(170f, 170f), new Vector2((i - 1) * 200f, 0f));
        }

        WideButton(card, "ContinueButton", "Continue", screen.ResetGame);
        return root;
    }

    private static SceneObject BuildGameOverScreen()
    {
        var root = NewScreenRoot("GameOverScreen");
        var screen = root.AddComponent<GameOverScreen>();
        var card = Card(root, "Oh, crumbs!");
        var text = UIFactory.CreateText(card, "Text", "That one fell apart.", 56, Palette.Cocoa);
        text.RectTransform!.Place(new Vector2(0.5f, 0.55f), new Vector2(760f, 120f));
        WideButton(card, "RetryButton", "Try again", screen.ResetGame);
        return root;
    }

    private static SceneObject BuildLevelSelectScreen()
    {
        // No controls: the game never opens this page, and a way back would depend on how it was opened.
        var root = NewScreenRoot("LevelSelectScreen");
        root.AddComponent<LevelSelectScreen>();
        var card = Card(root, "Levels");
        var text = UIFactory.CreateText(card, "Text", "More cakes soon!", 56, Palette.Cocoa);
        text.RectTransform!.Place(new Vector2(0.5f, 0.45f), new Vector2(760f, 120f));
        return root;
    }

    private static SceneObject NewScreenRoot(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    private static SceneObject Card(SceneObject root, string title)
    {
        var dim = UIFactory.CreateImage(root, "Dim", new Color(0.2f, 0.1f, 0.05f, 0.4f));
        var card = UIFactory.CreateImage(dim.SceneObject, "Card", Palette.Cream, 70f);
        card.RectTransform!.Place(new Vector2(0.5f, 0.55f), new Vector2(900f, 700f));
        card.SceneObject.AddComponent<ShrinkToParent>().Margin = 20f;
        AddShadow(card.SceneObject, new Color(0f, 0f, 0f, 0.3f), new Vector2(0f, -14f), 30f);
        var heading = UIFactory.CreateText(card.SceneObject, "Title", title, 96, Palette.Strawberry);
        heading.FontStyle = FontStyle.Bold;
        // A title too long for one line at full size ("Level complete!") is set smaller, not cut to its first word.
        heading.ResizeTextForBestFit = true;
        heading.ResizeTextMaxSize = 96;
        heading.ResizeTextMinSize = 60;
        heading.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(860f, 160f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        return card.SceneObject;
    }

    private static void WideButton(SceneObject parent, string name, string label, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, Palette.Strawberry, Color.White, 68, 80f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(520f, 160f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        AddShadow(button.SceneObject, new Color(0.55f, 0.15f, 0.2f, 0.45f), new Vector2(0f, -10f), 18f);
    }

    /// <summary>A round cream button with an icon and a small word under it.</summary>
    private static void RoundButton(SceneObject parent, string name, string icon, string word, Vector2 anchor, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, icon, onClick, Palette.Cream with { A = 0.96f }, Palette.Cocoa, 96, 86f);
        button.GetComponent<RectTransform>()!.Place(anchor, new Vector2(172f, 172f), new Vector2(0f, 196f), new Vector2(0.5f, 0.5f));
        AddShadow(button.SceneObject, Palette.Shadow, new Vector2(0f, -8f), 14f);
        var label = button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.RectTransform!.OffsetMin = new Vector2(0f, 16f);
        var caption = UIFactory.CreateText(button.SceneObject, "Caption", word, 34, Palette.Cocoa);
        caption.FontStyle = FontStyle.Bold;
        caption.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(172f, 50f), new Vector2(0f, 26f), new Vector2(0.5f, 0.5f));
    }

    private static SceneObject ButtonLabel(SceneObject button, string name, string text)
    {
        var label = UIFactory.CreateText(button, name, text, 88, Color.White);
        label.FontStyle = FontStyle.Bold;
        AddShadow(label.SceneObject, new Color(0.5f, 0.1f, 0.15f, 0.5f), new Vector2(0f, -5f));
        return label.SceneObject;
    }

    /// <summary>Images that only decorate let the pointer through to what is under them.</summary>
    private static Image Decor(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }

    private static void AddShadow(SceneObject obj, Color colour, Vector2 offset, float softness = 6f)
    {
        var shadow = obj.AddComponent<Shadow>();
        shadow.EffectColor = colour;
        shadow.EffectDistance = offset;
        shadow.Softness = softness;
    }

    /// <summary>The screens' pictures, drawn on first use and shared by every copy of the templates.</summary>
    private sealed class ScreenArt
    {
        private Sprite? m_star;
        private Sprite? m_vignette;

        /// <summary>A white five-pointed star, tinted by the images that show it.</summary>
        public Sprite Star => m_star ??= ShapeSprites.Star(192, 5, 0.5f, Color.White);

        /// <summary>Clear in the middle, warm orange towards the edges.</summary>
        public Sprite Vignette => m_vignette ??= DrawVignette();

        private static Sprite DrawVignette()
        {
            const int w = 90;
            const int h = 160;
            var texture = new Texture2D(w, h) { Name = "Oven vignette" };
            var warm = new Color(1f, 0.52f, 0.18f);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var dx = ((x + 0.5f) / w * 2f) - 1f;
                    var dy = ((y + 0.5f) / h * 2f) - 1f;
                    var d = MathF.Sqrt((dx * dx) + (dy * dy)) / MathF.Sqrt(2f);
                    var t = Math.Clamp((d - 0.35f) / 0.6f, 0f, 1f);
                    var a = t * t * (3f - (2f * t)) * 0.75f;
                    texture.SetPixel(x, y, warm.WithAlpha(a));
                }
            }

            texture.Apply();
            return Sprite.Create(texture);
        }
    }
}
