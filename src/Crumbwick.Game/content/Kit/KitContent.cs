/*
 * Builds UI pieces in code: widget builders that attach to a parent the caller passes in, and
 * template builders that hand back a new root object. Register stores the template builders by
 * path, and it has to run before an upgrade button is created for that button to get its press
 * effect. The widget builders assemble everything inside a construction scope, so a component's
 * fields and animator states are in place before it wakes. Animated pieces take their clips from
 * one shared, lazily made set, and those clips reach child objects by name, which ties the clip
 * definitions to the object names used in the builders.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZCore;
using QZGameplay;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>
/// Templates and builders of the economy and progression kit: the offline-earnings and cosmetic-unlock
/// pop-ups (registered under their resource paths), the upgrade button with its states and press
/// effect, the experience widget and the prize-box key. The pop-ups share the look of the framework's
/// pop-ups: a cream panel over a dimmed screen that fades and scales in ("Intro") and out ("Outro") in
/// real time.
/// </summary>
public static class KitContent
{
    /// <summary>The burst an upgrade button spawns when a purchase goes through.</summary>
    public const string UPGRADE_PRESS_VFX_PATH = "Prefabs/Kit/UpgradePressVFX";

    /// <summary>
    /// Cocoa at 60% opacity, for secondary text such as the level label and the pop-up body.
    /// </summary>
    private static readonly Color Muted = Palette.Cocoa with { A = 0.6f };
    private static readonly Color BarBack = Color.FromHex("#F1DCC2");
    private static readonly Color PictureBack = Color.FromHex("#FBE8CE");

    /// <summary>
    /// Created on the first read of Value, so registering the templates makes no clips. The same
    /// instances then go to each animator built here, so a clip must hold no state of a particular
    /// object.
    /// </summary>
    private static readonly Lazy<Clips> s_clips = new(() => new Clips());

    /// <summary>Registers the kit's templates: the two pop-ups and the upgrade press effect.</summary>
    public static void Register(World world)
    {
        // Only the builder methods are handed over here; none of them is called by this method.
        world.Templates.Register(OfflineEarningsPopUp.TEMPLATE_PATH, BuildOfflineEarningsPopUp);
        world.Templates.Register(PopUpCosmeticUnlock.TEMPLATE_PATH, BuildCosmeticUnlockPopUp);
        // CreateUpgradeButton looks this path up while it builds, so a button made before this
        // registration gets no press effect.
        world.Templates.Register(UPGRADE_PRESS_VFX_PATH, BuildUpgradePressVFX);
    }

    /// <summary>
    /// A shop button for the registered upgrade <paramref name="type"/> under <paramref name="parent"/>
    /// (420 × 300, centred; place it through its rect transform): name, level, effect and price labels, a
    /// bouncing hint arrow above it, and an animator with "Default", "Disabled", "Max" and "Press". The
    /// button wakes when the surrounding build ends (at once when called outside a scene or template
    /// build), so the upgrade must be registered by then.
    /// </summary>
    public static UpgradeButton CreateUpgradeButton(SceneObject parent, string type)
    {
        // The scope holds back waking until it is disposed. UpgradeButton therefore finds its
        // type, labels and animator already assigned; adding the components outside it could wake
        // the button with those fields still empty.
        using (parent.World.Construction.Begin())
        {
            var image = UIFactory.CreateImage(parent, "Upgrade_" + type, Palette.Cream, 44f);
            image.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(420f, 300f));
            AddShadow(image.SceneObject, 8f, 18f);
            var obj = image.SceneObject;
            // The "alpha" track of the button state clips writes to this group, which fades the
            // button together with its children. Without the component that track has nothing to
            // drive.
            var group = obj.AddComponent<CanvasGroup>();
            group.Alpha = 1f;

            // The component is added before the Button so that its OnPressed method can be
            // attached as the click listener. The labels created below start empty and are handed
            // over through its fields.
            var upgrade = obj.AddComponent<UpgradeButton>();
            upgrade.m_type = type;
            var button = obj.AddComponent<Button>();
            button.OnClick.AddListener(upgrade.OnPressed);
            upgrade.m_button = button;

            upgrade.m_name = Label(obj, "Name", string.Empty, 42, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(400f, 70f), new Vector2(0f, -48f), bold: true);
            upgrade.m_name.HorizontalOverflow = HorizontalWrapMode.Overflow;
            upgrade.m_level = Label(obj, "Level", string.Empty, 36, Muted, new Vector2(0.5f, 1f), new Vector2(380f, 50f), new Vector2(0f, -104f));
            upgrade.m_value = Label(obj, "Value", string.Empty, 40, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(380f, 56f), new Vector2(0f, 0f));

            // The names "CostPill", "Cost" and "MaxLabel" are part of the paths in
            // Clips.ButtonState. Renaming or re-parenting any of these objects means changing
            // those paths too.
            var pill = UIFactory.CreateImage(obj, "CostPill", Palette.Strawberry, 40f);
            pill.RaycastTarget = false;
            pill.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(320f, 84f), new Vector2(0f, 64f), new Vector2(0.5f, 0.5f));
            upgrade.m_cost = Label(pill.SceneObject, "Cost", string.Empty, 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), Vector2.Zero, bold: true);
            // Lies exactly over the cost label and starts at alpha 0. The state clips show one of
            // the two by giving them opposite alphas, so no object is switched on or off for it.
            var max = Label(pill.SceneObject, "MaxLabel", "MAX", 44, Palette.Cocoa with { A = 0f }, new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), Vector2.Zero, bold: true);
            max.RaycastTarget = false;

            // The offset (0, 60) equals the first key of the ArrowBounce clip, which overwrites
            // the anchored position with x = 0 and y between 60 and 80. Moving the arrow here
            // alone has no lasting effect once the clip plays.
            var arrow = UIFactory.CreateImage(obj, "HintArrow", Palette.Butter, 0f, CachedSprite("arrow", ArrowSprite));
            arrow.RaycastTarget = false;
            arrow.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(90f, 90f), new Vector2(0f, 60f), new Vector2(0.5f, 0.5f));
            var bounce = arrow.SceneObject.AddComponent<Animator>();
            bounce.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            bounce.AddState("Bounce", s_clips.Value.ArrowBounce);
            // The arrow starts hidden, and the button component receives the object itself so that
            // it can be switched on later.
            arrow.SceneObject.SetActive(false);
            upgrade.m_FTUEUpgradeArrow = arrow.SceneObject;

            var clips = s_clips.Value;
            var animator = obj.AddComponent<Animator>();
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            animator.AddState(UpgradeButton.ANIM_DEFAULT, clips.ButtonDefault);
            animator.AddState(UpgradeButton.ANIM_DISABLED, clips.ButtonDisabled);
            animator.AddState(UpgradeButton.ANIM_MAX, clips.ButtonMax);
            animator.AddState(UpgradeButton.ANIM_PRESS, clips.ButtonPress);
            // The UIAnimator lists the same four names as the Animator above. A state added,
            // removed or renamed in one list needs the same change in the other.
            var uiAnimator = obj.AddComponent<UIAnimator>();
            uiAnimator.AddState(UpgradeButton.ANIM_DEFAULT);
            uiAnimator.AddState(UpgradeButton.ANIM_DISABLED);
            uiAnimator.AddState(UpgradeButton.ANIM_MAX);
            uiAnimator.AddState(UpgradeButton.ANIM_PRESS);
            upgrade.m_uiAnimator = uiAnimator;

            // The effect is optional: without a registered template the field is left unset and
            // the button is still built.
            if (parent.World.Templates.Exists(UPGRADE_PRESS_VFX_PATH))
            {
                upgrade.m_onPressVFX = parent.World.Templates.Load(UPGRADE_PRESS_VFX_PATH);
            }

            // Leaving the block disposes the scope after the result is taken. Outside any other
            // build, the caller therefore receives a button that has already woken, and changing
            // m_type on it would come too late for that wake.
            return upgrade;
        }
    }

    /// <summary>
    /// An experience widget under <paramref name="parent"/> (760 × 150): the current level on the left,
    /// the next on the right and a filled bar between them. It reads <see cref="ExperienceManager"/> when it wakes.
    /// </summary>
    public static ExperienceWidget CreateExperienceWidget(SceneObject parent, string prefix = "Lv", string suffix = "")
    {
        // The widget reads the experience state as it wakes, so its labels, image, prefix and
        // suffix must all be assigned before this scope closes.
        using (parent.World.Construction.Begin())
        {
            var rt = UIFactory.CreateElement(parent, "ExperienceWidget");
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 150f));
            var obj = rt.SceneObject;

            // The badges are 150 wide and centred 75 in from each end, so they cover 0 to 150 and
            // 610 to 760 of the 760 width. The 440 wide bar covers 160 to 600, which leaves a gap
            // of 10 on both sides.
            var current = Badge(obj, "Current", new Vector2(0f, 0.5f), new Vector2(75f, 0f), Palette.Strawberry);
            var next = Badge(obj, "Next", new Vector2(1f, 0.5f), new Vector2(-75f, 0f), Palette.Mint);

            var back = UIFactory.CreateImage(obj, "BarBack", BarBack, 26f);
            back.RaycastTarget = false;
            back.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(440f, 52f));
            // A child of the bar's background, drawn as a horizontal fill. FillAmount is the
            // visible fraction from 0 to 1 and starts at 0, so the bar is empty until the widget
            // sets it.
            var fill = UIFactory.CreateImage(back.SceneObject, "BarFill", Palette.Butter, 26f);
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;

            var widget = obj.AddComponent<ExperienceWidget>();
            widget.m_levelText = current;
            widget.m_nextLevelText = next;
            widget.m_progressImage = fill;
            widget.m_prefix = prefix;
            widget.m_suffix = suffix;
            return widget;
        }
    }

    /// <summary>A key icon under <paramref name="parent"/> with the four prize-chest key states (locked, unlocked, awarded, idle).</summary>
    public static PrizeBoxKeyCell CreatePrizeBoxKeyCell(SceneObject parent)
    {
        // Keeps the cell from waking before m_anim is assigned at the end of the block.
        using (parent.World.Construction.Begin())
        {
            // The pose clips write Palette.Butter with their own alpha to this image, so a
            // different tint must also be changed in Clips.KeyPose.
            var key = UIFactory.CreateImage(parent, "PrizeBoxKey", Palette.Butter, 0f, CachedSprite("key", KeySprite));
            key.RaycastTarget = false;
            key.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
            var obj = key.SceneObject;
            var clips = s_clips.Value;
            var animator = obj.AddComponent<Animator>();
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            animator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYIDLE, clips.KeyIdle);
            animator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED, clips.KeyLocked);
            animator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYUNLOCKED, clips.KeyUnlocked);
            animator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYAWARDED, clips.KeyAwarded);
            // Repeats the Animator's four state names; the two lists have to stay in step.
            var uiAnimator = obj.AddComponent<UIAnimator>();
            uiAnimator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYIDLE);
            uiAnimator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED);
            uiAnimator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYUNLOCKED);
            uiAnimator.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYAWARDED);
            var cell = obj.AddComponent<PrizeBoxKeyCell>();
            cell.m_anim = uiAnimator;
            return cell;
        }
    }

    /// <summary>
    /// Builds one instance of the pop-up for its template. NewPopUpRoot supplies the root, the
    /// pop-up component and the panel; this method adds the contents to the panel and links the
    /// amount label and the button to the component.
    /// </summary>
    private static SceneObject BuildOfflineEarningsPopUp()
    {
        var root = PopUpContent.NewPopUpRoot<OfflineEarningsPopUp>("OfflineEarningsPopUp", new Vector2(860f, 720f), out var popUp, out var panel);
        Label(panel, "Title", "Welcome back!", 80, Palette.Strawberry, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -105f), bold: true);
        Label(panel, "Body", "While you were away, your bakery earned", 44, Muted, new Vector2(0.5f, 1f), new Vector2(720f, 130f), new Vector2(0f, -230f));
        var coin = UIFactory.CreateImage(panel, "Coin", Palette.Butter, 0f, CachedSprite("coin", () => ShapeSprites.Circle(128)));
        coin.RaycastTarget = false;
        coin.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(-230f, -20f));
        // "$0" is only the starting text; the pop-up component gets the label so that it can write
        // the real amount.
        popUp.m_amountUI = Label(panel, "Amount", "$0", 96, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(480f, 130f), new Vector2(40f, -20f), bold: true);
        // PillButton sets no position, so the button is placed here. With a height of 130 and its
        // centre 110 above the panel's bottom edge, it leaves 45 free beneath it.
        var collect = PillButton(panel, "ContinueButton", "Collect", Palette.Mint, popUp.OnContinueButtonPressed);
        collect.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 110f), new Vector2(0.5f, 0.5f));
        return root;
    }

    /// <summary>
    /// Follows the same pattern as the offline-earnings pop-up, but leaves the picture and the name
    /// open for the component to fill in.
    /// </summary>
    private static SceneObject BuildCosmeticUnlockPopUp()
    {
        var root = PopUpContent.NewPopUpRoot<PopUpCosmeticUnlock>("PopUpCosmeticUnlock", new Vector2(860f, 900f), out var popUp, out var panel);
        var title = Label(panel, "Title", "New look unlocked!", 62, Palette.Strawberry, new Vector2(0.5f, 1f), new Vector2(800f, 110f), new Vector2(0f, -100f), bold: true);
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var frame = UIFactory.CreateImage(panel, "PictureFrame", PictureBack, 48f);
        frame.RaycastTarget = false;
        frame.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 360f), new Vector2(0f, 40f));
        // The 300 square sits in the 360 frame with a margin of 30 on each side. PreserveAspect
        // keeps a picture that isn't square from being stretched to fit. No sprite is set here;
        // the component gets the image through m_displayImage.
        var picture = UIFactory.CreateImage(frame.SceneObject, "Picture", Color.White);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        popUp.m_displayImage = picture;
        popUp.m_displayName = Label(panel, "Name", string.Empty, 56, Palette.Cocoa, new Vector2(0.5f, 0f), new Vector2(760f, 90f), new Vector2(0f, 250f), bold: true);
        var ok = PillButton(panel, "CloseButton", "Great!", Palette.Strawberry, popUp.OnCloseButtonPressed);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(0f, 110f), new Vector2(0.5f, 0.5f));
        return root;
    }

    /// <summary>A ring of sparkle that grows and fades out once; the button destroys it after a second.</summary>
    private static SceneObject BuildUpgradePressVFX()
    {
        // The root has no parent, as a template's result. At 300 units wide, the Burst clip takes
        // the ring from 0.6 × 300 = 180 to 1.6 × 300 = 480 in 0.45 seconds, so it has faded out
        // well within the second it lives.
        var root = new SceneObject("UpgradePressVFX");
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        var ring = root.AddComponent<Image>();
        ring.Sprite = CachedSprite("ring", () => ShapeSprites.Ring(128, 10f));
        ring.Color = Palette.Butter;
        ring.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState("Burst", s_clips.Value.Burst);
        return root;
    }

    /// <summary>
    /// Makes a coloured badge with a centred label and returns the label, since that is what the
    /// widget writes to. For "Current" the objects are named "CurrentBadge" and "CurrentLevel".
    /// </summary>
    private static Text Badge(SceneObject parent, string name, Vector2 anchor, Vector2 position, Color color)
    {
        var badge = UIFactory.CreateImage(parent, name + "Badge", color, 60f);
        badge.RaycastTarget = false;
        badge.RectTransform!.Place(anchor, new Vector2(150f, 120f), position, new Vector2(0.5f, 0.5f));
        return Label(badge.SceneObject, name + "Level", string.Empty, 46, Color.White, new Vector2(0.5f, 0.5f), new Vector2(150f, 100f), Vector2.Zero, bold: true);
    }

    /// <summary>
    /// A button with white text and a shadow in the pop-up style. The position and size are left to
    /// the caller, who must place it afterwards.
    /// </summary>
    private static Button PillButton(SceneObject parent, string name, string label, Color color, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, color, Color.White, 52, 56f);
        AddShadow(button.SceneObject, 6f, 14f);
        return button;
    }

    /// <summary>A downward arrow: a square shaft over a triangle head, white so the image tints it.</summary>
    private static Sprite ArrowSprite()
    {
        const int size = 128;
        // Outline points in pixels with y growing upwards: the shaft runs from y = 124 down to 64
        // and the tip is at (64, 6). The shape mirrors around x = 64, the middle of the 128 wide
        // sprite.
        Vector2[] arrow =
        {
            new(44f, 124f), new(84f, 124f), new(84f, 64f), new(116f, 64f), new(64f, 6f), new(12f, 64f), new(44f, 64f),
        };
        // The shape is given as a distance function that is asked per point, so the sprite needs
        // no image file.
        return ShapeSprites.Rasterize("Arrow", size, size, Color.White, (x, y) => ShapeSprites.PolygonDistance(new Vector2(x, y), arrow));
    }

    /// <summary>A key: a ring bow with a shaft and two teeth.</summary>
    private static Sprite KeySprite()
    {
        const int size = 128;
        var bow = new Vector2(36f, 64f);
        // The shaft starts at x = 56, inside the bow's band, which reaches x = 36 + 28 = 64, so
        // the two join without a gap. Both teeth end at y = 58, the lower edge of the shaft.
        Vector2[] shaft = { new(56f, 58f), new(120f, 58f), new(120f, 70f), new(56f, 70f) };
        Vector2[] tooth1 = { new(96f, 40f), new(106f, 40f), new(106f, 58f), new(96f, 58f) };
        Vector2[] tooth2 = { new(110f, 44f), new(120f, 44f), new(120f, 58f), new(110f, 58f) };
        return ShapeSprites.Rasterize("Key", size, size, Color.White, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Distance to a band 8 to either side of a circle of radius 20, negative inside it. At
            // the bow's centre it gives |0 - 20| - 8 = 12, which is outside and makes the hole; 20
            // away it gives -8, which is inside. The band covers radii 12 to 28.
            var ring = MathF.Abs(Vector2.Distance(p, bow) - 20f) - 8f;
            var rest = MathF.Min(ShapeSprites.PolygonDistance(p, shaft), MathF.Min(ShapeSprites.PolygonDistance(p, tooth1), ShapeSprites.PolygonDistance(p, tooth2)));
            // The smaller of two distances is the union of the shapes: a point belongs to the key
            // when it lies in any of its parts.
            return MathF.Min(ring, rest);
        });
    }

    /// <summary>The kit's animation clips, made once (each animator binds them to its own objects).</summary>
    private sealed class Clips
    {
        // Button states: "Default" full colour, "Disabled" faded, "Max" faded with the price swapped for MAX.
        public readonly AnimationClip ButtonDefault = ButtonState(UpgradeButton.ANIM_DEFAULT, 1f, 0f);
        public readonly AnimationClip ButtonDisabled = ButtonState(UpgradeButton.ANIM_DISABLED, 0.55f, 0f);
        public readonly AnimationClip ButtonMax = ButtonState(UpgradeButton.ANIM_MAX, 0.8f, 1f);

        /// <summary>
        /// Dips to 92% after 0.07 seconds and ends back at 1, the scale of the resting states. It
        /// has only a scale track, so it writes neither the opacity nor the label and pill colours.
        /// </summary>
        public readonly AnimationClip ButtonPress = new AnimationClip(UpgradeButton.ANIM_PRESS, 0.18f)
            .AddTrack<Transform>("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.07f, 0.92f), new Keyframe(0.18f, 1f)), SetScale);

        /// <summary>
        /// The first and last keys are both 60, so the loop repeats without a jump.
        /// </summary>
        public readonly AnimationClip ArrowBounce = new AnimationClip("Bounce", 0.8f, loop: true)
            .AddTrack<RectTransform>("y", new AnimationCurve(new Keyframe(0f, 60f), new Keyframe(0.4f, 80f), new Keyframe(0.8f, 60f)), static (r, v) => r.AnchoredPosition = new Vector2(0f, v));

        /// <summary>
        /// Grows and fades over the same 0.45 seconds. The alpha track writes the whole colour, so
        /// the ring is Butter whatever colour its image was given.
        /// </summary>
        public readonly AnimationClip Burst = new AnimationClip("Burst", 0.45f)
            .AddTrack<Transform>("scale", AnimationCurve.EaseInOut(0f, 0.6f, 0.45f, 1.6f), SetScale)
            .AddTrack<Image>("alpha", AnimationCurve.EaseInOut(0f, 1f, 0.45f, 0f), static (i, v) => i.Color = Palette.Butter with { A = v });

        /// <summary>
        /// Has the same pose as KeyUnlocked, so the two states look alike and differ only in name.
        /// </summary>
        public readonly AnimationClip KeyIdle = KeyPose(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYIDLE, 1f, 1f);
        public readonly AnimationClip KeyLocked = KeyPose(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED, 0.35f, 0.9f);
        public readonly AnimationClip KeyUnlocked = KeyPose(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYUNLOCKED, 1f, 1f);

        /// <summary>
        /// The key swells to 1.35 at 0.2 seconds and tilts to -20 degrees at 0.25, then both return
        /// to rest by 0.5. There is no alpha track, so this clip doesn't change the key's opacity.
        /// </summary>
        public readonly AnimationClip KeyAwarded = new AnimationClip(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYAWARDED, 0.5f)
            .AddTrack<Transform>("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.35f), new Keyframe(0.5f, 1f)), SetScale)
            .AddTrack<Transform>("angle", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -20f), new Keyframe(0.5f, 0f)), static (t, v) => t.LocalRotation = Quat.Euler(0f, 0f, v));

        /// <summary>
        /// Scales x and y alike and keeps z at 1, as the pieces are flat.
        /// </summary>
        private static void SetScale(Transform transform, float value) => transform.LocalScale = new Vector3(value, value, 1f);

        /// <summary>
        /// A pose, not a movement: the length is 0 and the curves are constant. All three button
        /// states write the same five properties, so nothing from the previous state remains after
        /// a switch; a new property belongs in this method for that reason. With max = 1 the cost
        /// gets alpha 0, "MAX" gets 1 and the pill turns Butter; with max = 0 the cost shows on a
        /// Strawberry pill.
        /// </summary>
        private static AnimationClip ButtonState(string name, float alpha, float max) => new AnimationClip(name, 0f)
            .AddTrack<CanvasGroup>("alpha", AnimationCurve.Constant(0f, 0f, alpha), static (g, v) => g.Alpha = v)
            .AddTrack<Transform>("scale", AnimationCurve.Constant(0f, 0f, 1f), SetScale)
            .AddTrack<Text>("cost", AnimationCurve.Constant(0f, 0f, 1f - max), static (t, v) => t.Color = Color.White with { A = v }, "CostPill/Cost")
            .AddTrack<Text>("max", AnimationCurve.Constant(0f, 0f, max), static (t, v) => t.Color = Palette.Cocoa with { A = v }, "CostPill/MaxLabel")
            .AddTrack<Image>("pill", AnimationCurve.Constant(0f, 0f, max), static (i, v) => i.Color = Color.Lerp(Palette.Strawberry, Palette.Butter, v), "CostPill");

        /// <summary>
        /// The key's counterpart to ButtonState: a zero-length pose that sets opacity and scale
        /// together. For the locked key that is 0.35 opacity at 90% size.
        /// </summary>
        private static AnimationClip KeyPose(string name, float alpha, float scale) => new AnimationClip(name, 0f)
            .AddTrack<Image>("alpha", AnimationCurve.Constant(0f, 0f, alpha), static (i, v) => i.Color = Palette.Butter with { A = v })
            .AddTrack<Transform>("scale", AnimationCurve.Constant(0f, 0f, scale), SetScale);
    }
}
