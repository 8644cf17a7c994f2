/*
 * Builds the kit showcase scene in code, from cameras to card controllers. Register puts the
 * templates and a scene builder into the world, and Build then assembles three roots that start
 * switched off: the kit's services, the UI canvas and the 3D stages. Each card method creates its
 * controls under the column, adds the kit component and a controller, hands the controller its
 * references and returns the card, which Build enters in the search index. The scroll height is
 * summed once the cards exist. On a first load the bootstrap gets the three roots in waking order;
 * on a later load the new kit is destroyed and the other two are switched on directly.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZAudio;
using QZCore;
using QZGameplay;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// The kit showcase: a scene where every kit component can be tried with the mouse, one card each in a
/// column that scrolls by dragging — coins, a resource, upgrades with offline earnings, experience,
/// cosmetics with the unlock pop-up, a live ranking against named rivals, a timer, a typewriter, a score
/// round, a spline with pattern movement and placed markers, swipes, a joystick, levels with palettes,
/// and the smaller pieces after them (see <see cref="ShowcaseMoreScene"/>). An index card opens the
/// column, and typing filters it. It starts its own bootstrap configured as the main scene's, so what
/// the kit saves persists between runs. Four cards show small 3D stages through windows in their frames.
/// The column opens with the search bar and the index.
/// </summary>
public static class ShowcaseScene
{
    public const string SCENE_NAME = GameContent.SHOWCASE_SCENE_NAME;

    /// <summary>
    /// Used twice, as the header's height and as the amount the viewport's top edge is lowered, so
    /// the column starts exactly where the header ends.
    /// </summary>
    public const float HEADER_HEIGHT = 170f;
    /// <summary>
    /// Spacing, top and bottom padding go both into the column's layout group and into the height
    /// sum in Build. Changing a number in one place alone would leave the scroll range too short or
    /// too long.
    /// </summary>
    public const float CARD_SPACING = 40f;
    public const float COLUMN_TOP = 40f;
    public const float COLUMN_BOTTOM = 120f;

    /// <summary>Where the joystick's arena stands, well away from the spline stage at the origin.</summary>
    public static readonly Vector3 ArenaCentre = new(100f, 0f, 0f);

    /// <summary>
    /// Badge tints for first, second, third and the remaining places, handed to the ranking cells
    /// in DressRankingRow. Plain is also the badge's colour until a cell is given a place.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F5C542");
    private static readonly Color Silver = Color.FromHex("#C9CED6");
    private static readonly Color Bronze = Color.FromHex("#DDA46A");
    private static readonly Color Plain = Color.FromHex("#E8D5C0");

    /// <summary>Registers the scene and the templates it uses (the motion kit's rig among them).</summary>
    public static void Register(World world)
    {
        // Templates go in before the scene is built, because two cards load theirs while they are
        // being built: the spline card its rig and the coins card its pop.
        MotionShowcase.Register(world.Templates);
        world.Templates.Register(CoinsCard.POP_TEMPLATE, BuildCoinPop);
        ShowcaseMoreScene.Register(world);
        // Stores a builder and builds nothing yet. Each load of the scene runs Build again with
        // the same world, so Build has to cope with templates and services left from an earlier
        // load.
        world.Scenes.Register(SCENE_NAME, _ => Build(world));
    }

    /// <summary>Builds the scene (inside the scene build): objects that need the services are authored off and switched on by the bootstrap.</summary>
    public static void Build(World world)
    {
        // Build is public and may run without Register, so it checks for both templates and adds
        // what is absent. When Register has run, these two checks do nothing.
        if (!world.Templates.Exists(MotionShowcase.TEMPLATE_PATH))
        {
            MotionShowcase.Register(world.Templates);
        }

        if (!world.Templates.Exists(CoinsCard.POP_TEMPLATE))
        {
            world.Templates.Register(CoinsCard.POP_TEMPLATE, BuildCoinPop);
        }

        // Called with no check in front, here on each build and also from Register, so whatever it
        // registers has to tolerate being registered repeatedly.
        ShowcaseMoreScene.Register(world);

        // Fills the screen behind everything else. The depth of -10 puts it before the stage
        // cameras, which use depths such as 1 and 2, and the culling mask of 0 means it draws no
        // scene objects, just the sky it clears to. The palette card receives it later.
        var background = new SceneObject("Background Camera").AddComponent<Camera>();
        background.Depth = -10f;
        background.CullingMask = 0;
        SceneRig.ClearToSky(background);
        SceneRig.Sun(pitch: 50f);

        var kit = BuildKit();
        var stages = new SceneObject("Stages");
        // Switched off while still empty, so stage objects parented here stay asleep until the
        // services and the UI are up. The canvas is treated the same way just below.
        stages.SetActive(false);
        var canvas = UIFactory.CreateCanvas("ShowcaseCanvas");
        canvas.SceneObject.SetActive(false);

        // The header is made before the cards because the palette card at the end of the column
        // needs its image.
        var header = Header(canvas.SceneObject);
        var scroll = Column(canvas.SceneObject, out var column);
        var index = ShowcaseMoreScene.SearchBar(column);
        // Joins the search index to the scroll, which lets filtering reach the scroll position and
        // content height.
        index.m_scroll = scroll;
        var indexCard = ShowcaseMoreScene.IndexCard(column, index);
        // The card argument is built before Enter runs, so each call creates a card in the column
        // and then lists it with its search words. The order of these calls is therefore the order
        // of the cards on screen.
        void Add(SceneObject card, string keywords) => ShowcaseMoreScene.Enter(index, indexCard, card, keywords);

        Add(CoinsCardUI(column), "CoinWidget SimpleBank Pool money");
        Add(ResourceCardUI(column), "ResourcesWidget ResourcesManager PreferencesExtension");
        Add(UpgradesCardUI(column), "UpgradeButton UpgradeManager UpgradeData OfflineEarningsPopUp");
        Add(XpCardUI(column), "ExperienceWidget ExperienceManager Experience ExpData xp");
        Add(CosmeticsCardUI(column), "CosmeticManager UnlockManager PopUpCosmeticUnlock CosmeticData");
        Add(RankingCardUI(column), "RealTimeRankingWidget Ranking RankedPlayer RankingCell RandomAINameManager");
        Add(TimerCardUI(column), "TimerWidget");
        Add(TyperCardUI(column), "TextWriter Accessor");
        Add(ScoreCardUI(column), "ScoreWidget ScoreManager");
        // The smaller pieces come before the last four cards, so the column still ends with the stages and the palettes.
        Add(ShowcaseMoreScene.PrizeKeyCardUI(column), "PrizeBoxKeyCell");
        Add(ShowcaseMoreScene.SnapshotCardUI(column), "RankingWidget RankingCell");
        Add(ShowcaseMoreScene.PatternCardUI(column, stages), "Pattern PatternDrawer Chunk PatternMovement");
        // Kept in a local because the card's TouchCard component is needed again for the marker,
        // after the rest of the column is built.
        var touch = ShowcaseMoreScene.TouchCardUI(column, canvas.SceneObject);
        Add(touch, "TouchArea InputExtension CanvasPositioningExtensions pointer");
        Add(ShowcaseMoreScene.ScenesCardUI(column), "SceneHelper");
        Add(ShowcaseMoreScene.MathCardUI(column), "MathHelper");
        Add(ShowcaseMoreScene.MoverCardUI(column), "VTInterpolator");
        Add(ShowcaseMoreScene.PhysicsCardUI(column, stages), "CollisionHelper ColliderExtension ExecuteOnTrigger KillMePlease trigger");
        Add(ShowcaseMoreScene.EventsCardUI(column), "EventPropagator SceneObjectExtensions GetComponentInSelfOrFirstParent");
        Add(ShowcaseMoreScene.AutoFitCardUI(column, stages), "CameraAutoFit");
        Add(ShowcaseMoreScene.EditToolsCardUI(column), "TemplatePainter MatchBoxCollider editor");
        Add(ShowcaseListAndSplineUI.ListsCardUI(column), "ListExtensions Shuffle GetRandom GetRandomExcluding GetRandomWithWeights Split WrapIndex list");
        // Cards with a 3D stage take the stages root as well: the UI half goes under the column
        // and the objects that the window's camera sees go under stages.
        Add(SplineCardUI(column, stages), "Spline SplineDrawer SplinePlacer PatternMovement bezier knot handle loop closest");
        Add(SwipeCardUI(column), "SwipeDetector");
        Add(JoystickCardUI(column, stages), "InfinityControls");
        Add(PaletteCardUI(column, header, background), "SimplePaletteManager SimplePaletteScriptable GameProgressManager");
        // The marker is given the canvas rather than the card, so it is not tied to the scrolling
        // column. The touch card must carry a TouchCard; the exclamation mark silences the
        // compiler but checks nothing at run time.
        ShowcaseMoreScene.TouchMarker(canvas.SceneObject, touch.GetComponent<TouchCard>()!);
        // Reads the children of the column and not a list of cards, so the search bar and the
        // index card count too. Each child needs a RectTransform whose SizeDelta.Y is its real
        // height, meaning it must not be stretched vertically. It has to run after the last card
        // is added.
        var heights = column.Transform.Children.Select(t => t.SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y).ToList();
        // Padding plus card heights plus one gap fewer than there are cards. For three children of
        // 450, 400 and 690 that is 40 + 120 + 1540 + 2 × 40 = 1780.
        scroll.m_contentHeight = COLUMN_TOP + COLUMN_BOTTOM + heights.Sum() + (CARD_SPACING * (heights.Count - 1));
        // Replaces the provisional height set in Column. The width stays 0 because the content's
        // anchors already stretch it across the viewport.
        scroll.m_content!.SizeDelta = new Vector2(0f, scroll.m_contentHeight);

        // Tells a first load from a repeated one. The new kit must not wake beside the services
        // that are already running, so it is destroyed while still switched off and the method
        // returns before a second bootstrap is made.
        if (Bootstrap.Instance.IsAlive())
        {
            // Loaded again (the scenes card reloads it): the services and the kit's singletons of the
            // first load are still there, so only the UI and the stages are switched on, and they bind to them.
            SceneObject.Destroy(kit);
            // Canvas first and stages second, the same order the bootstrap uses on a first load,
            // so the pointer pads are awake before the stage components they gate.
            canvas.SceneObject.SetActive(true);
            stages.SetActive(true);
            return;
        }

        // Reached when no bootstrap is alive. The three roots are still off at this point, and the
        // execution order assigned next is what gets them switched on.
        var bootstrap = SceneRig.Bootstrap();
        // The services first, then the UI, then the stages: the pads that gate the pointer wake before what they gate.
        bootstrap.m_sceneExecutionOrder = new[] { kit, canvas.SceneObject, stages };
    }

    /// <summary>The kit's services and their authored data.</summary>
    private static SceneObject BuildKit()
    {
        var kit = new SceneObject("Kit");
        // Switched off before the first component is added, so none of them wakes until the fields
        // set below are filled in.
        kit.SetActive(false);
        kit.AddComponent<ShowcaseKit>();

        var experience = kit.AddComponent<Experience>();
        experience.m_xpData = ShowcaseKit.Levels();
        // Experience survives a restart of the program, so the experience card can open at a level
        // reached in an earlier run.
        kit.AddComponent<ExperienceManager>().m_saveBetweenBoots = true;

        var cosmetics = kit.AddComponent<CosmeticManager>();
        cosmetics.m_cosmetics = Looks();
        // The first look in the list doubles as the default, so the list must not be empty and
        // moving another entry to the front changes the default.
        cosmetics.m_defaultCosmetic = cosmetics.m_cosmetics[0];

        // Passes a copy, so changes made to this list at run time do not reach the shared
        // ShowcaseKit.Lines.
        kit.AddComponent<ShowcaseLines>().m_list = new List<string>(ShowcaseKit.Lines);

        // List order is the order in which levels take the palettes. PaletteCardUI repeats the
        // four accents as swatch colours in this same order, so adding, removing or moving an
        // entry here means doing the same there.
        kit.AddComponent<SimplePaletteManager>().m_palettes = new List<SimplePaletteScriptable>
        {
            new ShowcasePalette { m_name = "Strawberry", m_accent = Palette.Strawberry, m_sky = Palette.Sky, m_skyTop = Palette.SkyTop },
            new ShowcasePalette { m_name = "Mint", m_accent = Color.FromHex("#4DBB98"), m_sky = Color.FromHex("#E2F4EA"), m_skyTop = Color.FromHex("#BFE6D6") },
            new ShowcasePalette { m_name = "Blueberry", m_accent = Color.FromHex("#6C7FD8"), m_sky = Color.FromHex("#E6E9FA"), m_skyTop = Color.FromHex("#C5CCF2") },
            new ShowcasePalette { m_name = "Caramel", m_accent = Color.FromHex("#D9894A"), m_sky = Color.FromHex("#FBEBD6"), m_skyTop = Color.FromHex("#F1CFA6") },
        };
        return kit;
    }

    /// <summary>
    /// Creates the looks with their pictures. The order matters twice: the first entry becomes the
    /// default in BuildKit, and the list is what the manager is given to work through.
    /// </summary>
    private static List<CosmeticData> Looks()
    {
        // The picture comes as a function, so nothing is drawn until Cached calls it. The cache
        // key is built from the id, such as "look_mint", so two looks with the same id would share
        // a key.
        CosmeticData Look(string id, string name, Func<Sprite> picture) => new() { clientID = id, localKey = name, displayImage = ShowcaseUI.Cached("look_" + id, picture) };
        return new List<CosmeticData>
        {
            Look("classic", "Classic bun", () => ShapeSprites.Circle(256, Palette.Baked)),
            Look("strawberry", "Strawberry swirl", () => ShapeSprites.Ring(256, 56f, Palette.Strawberry)),
            Look("mint", "Mint drop", () => ShapeSprites.Circle(256, Palette.Mint)),
            Look("butter", "Butter star", () => ShapeSprites.Star(256, 5, 0.5f, Palette.Butter)),
            Look("cocoa", "Cocoa square", () => ShapeSprites.RoundedRect(256, 256, 56f, Palette.Cocoa)),
        };
    }

    /// <summary>
    /// Builds the bar across the top of the canvas and returns its image, so the palette card can
    /// recolour it.
    /// </summary>
    private static Image Header(SceneObject canvas)
    {
        var header = UIFactory.CreateImage(canvas, "Header", Palette.Strawberry);
        // The anchors span the full top edge and the pivot sits on it, so a SizeDelta of (0,
        // HEADER_HEIGHT) means full canvas width and a bar hanging down from the top.
        header.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        header.RectTransform.AnchorMax = new Vector2(1f, 1f);
        header.RectTransform.Pivot = new Vector2(0.5f, 1f);
        header.RectTransform.SizeDelta = new Vector2(0f, HEADER_HEIGHT);
        header.RectTransform.AnchoredPosition = Vector2.Zero;
        var shadow = header.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = ShowcaseUI.CardShadow;
        shadow.EffectDistance = new Vector2(0f, -6f);
        shadow.Softness = 18f;

        var title = ShowcaseUI.Label(header.SceneObject, "Title", "Crumbwick kit", 62, Color.White, new Vector2(0f, 0.5f), new Vector2(600f, 100f), new Vector2(350f, 0f), TextAnchor.MiddleLeft, bold: true);
        // Lets a title wider than its box run on in one line instead of wrapping inside the
        // header.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var pill = ProgressionContent.CreateCoinPill(header.SceneObject, "CoinPill", new Vector2(330f, 96f));
        // Anchored to the right edge with a centred pivot. The centre is 205 in and half the width
        // is 165, which leaves a margin of 40 at the right.
        pill.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(330f, 96f), new Vector2(-205f, 0f), new Vector2(0.5f, 0.5f));
        return header;
    }

    /// <summary>The scrolling viewport under the header with its content column and bar.</summary>
    private static ShowcaseScroll Column(SceneObject canvas, out SceneObject column)
    {
        var viewport = UIFactory.CreateElement(canvas, "Viewport");
        // Lowers the viewport's top edge by the header's height, while the other three edges keep
        // the values CreateElement gave them.
        viewport.OffsetMax = new Vector2(0f, -HEADER_HEIGHT);
        viewport.SceneObject.AddComponent<InvisibleGraphic>();
        // The column is built before the header's siblings draw over it: keep the viewport first.
        viewport.Transform.SetSiblingIndex(0);
        var scroll = viewport.SceneObject.AddComponent<ShowcaseScroll>();

        var content = UIFactory.CreateElement(viewport.SceneObject, "Content");
        // Anchored and pivoted at the top, so the content grows downwards when its height changes
        // and its first card stays in place. At position zero the column shows its start.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // A provisional height. Build overwrites it once the cards exist and their heights can be
        // added up.
        content.SizeDelta = new Vector2(0f, 1000f);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Cards keep the width they were made with and are centred, instead of being stretched to
        // the viewport.
        layout.ChildControlWidth = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Spacing = CARD_SPACING;
        // The top and bottom values must be the ones Build adds to the content height, otherwise
        // the last card would not stop at the intended distance from the edge.
        layout.Padding = new Padding(0f, 0f, COLUMN_TOP, COLUMN_BOTTOM);
        scroll.m_content = content;

        // The track follows the right edge at the viewport's full height less 60, so with its
        // centred pivot it stops 30 short at the top and at the bottom, 14 in from the side.
        var track = UIFactory.CreateElement(viewport.SceneObject, "ScrollTrack");
        track.AnchorMin = new Vector2(1f, 0f);
        track.AnchorMax = new Vector2(1f, 1f);
        track.Pivot = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(14f, -60f);
        track.AnchoredPosition = new Vector2(-14f, 0f);
        var bar = UIFactory.CreateImage(track.SceneObject, "ScrollBar", Palette.Cocoa with { A = 0.28f }, 7f);
        // The bar shows the position and takes no pointer hits, so a drag that begins on it goes
        // to what lies beneath.
        bar.RaycastTarget = false;
        // Anchor and pivot are both at the top of the track, so the bar hangs from there and can
        // be placed by an offset downwards. The length of 200 is a starting value.
        bar.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(10f, 200f), Vector2.Zero, new Vector2(0.5f, 1f));
        scroll.m_barTrack = track;
        scroll.m_bar = bar.RectTransform;
        column = content.SceneObject;
        return scroll;
    }

    /// <summary>
    /// The anchor shared by most card contents: the middle of the parent's top edge. Offsets count
    /// from there, so x = 0 is centred and y runs negative downwards; y = -340 in the 450 high
    /// coins card lies 110 above its lower edge.
    /// </summary>
    private static Vector2 Top => new(0.5f, 1f);

    /// <summary>
    /// Has two components on one card: CoinWidget shows the balance, and CoinsCard handles the
    /// buttons and the pops. The controller is created before the pills because their click lambdas
    /// capture it.
    /// </summary>
    private static SceneObject CoinsCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "CoinsCard", "Coins", 450f, "Counts toward each new balance, tick by tick.");
        var well = ShowcaseUI.WellArea(card, "CounterWell", Top, new Vector2(560f, 130f), new Vector2(0f, -215f), 65f);
        // The circle is drawn without a colour and tinted by the image. The joystick's knob uses
        // the same cache key with another tint, so a colour drawn into the sprite here could show
        // up there.
        var coin = UIFactory.CreateImage(well.SceneObject, "Coin", Palette.Butter, 0f, ShowcaseUI.Cached("coin", () => ShapeSprites.Circle(128)));
        coin.RaycastTarget = false;
        coin.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(70f, 0f), new Vector2(0.5f, 0.5f));
        var amount = ShowcaseUI.Label(well.SceneObject, "Amount", "$0", 84, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(420f, 110f), new Vector2(40f, 0f), bold: true);
        var counter = card.AddComponent<CoinWidget>();
        counter.m_currentMoney = amount;
        counter.m_currencyPrefix = "$";

        var controller = card.AddComponent<CoinsCard>();
        // Measured from the card's top centre, because BuildCoinPop anchors the pop there. It
        // starts to the right of the counter and a little above its middle.
        controller.m_popStart = new Vector2(300f, -160f);
        // Takes the component from the template's prototype and not from an instance, so nothing
        // appears in the scene yet. The template must already be registered, since a failed load
        // would throw here; Build sees to that before any card is made.
        controller.m_popModel = card.World.Templates.Load(CoinsCard.POP_TEMPLATE)!.Prototype.GetComponent<CoinPop>();
        ShowcaseUI.Pill(card, "Earn25", "+25", Palette.Mint, () => controller.Earn(25), Top, new Vector2(-310f, -340f));
        ShowcaseUI.Pill(card, "Earn250", "+250", Palette.Mint, () => controller.Earn(250), Top, new Vector2(0f, -340f));
        ShowcaseUI.Pill(card, "Spend100", "Spend 100", Palette.Strawberry, () => controller.Spend(100), Top, new Vector2(310f, -340f));
        controller.m_note = ShowcaseUI.Label(card, "Note", string.Empty, 30, Palette.Strawberry, Top, new Vector2(900f, 40f), new Vector2(0f, -420f));
        return card;
    }

    private static SceneObject ResourceCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "ResourceCard", "Sugar", 400f, "A named resource, with digit grouping.");
        var well = ShowcaseUI.WellArea(card, "Well", Top, new Vector2(620f, 110f), new Vector2(0f, -205f), 55f);
        var amount = ShowcaseUI.Label(well.SceneObject, "Amount", "0", 64, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(600f, 100f), Vector2.Zero, bold: true);
        var widget = card.AddComponent<ResourcesWidget>();
        // The widget finds its amount by this resource name. It comes from ShowcaseKit so that the
        // display and the code that changes the amount can share one constant.
        widget.m_resource = ShowcaseKit.RESOURCE;
        widget.m_currentValue = amount;
        // Begins with a space so that the word stands apart from the number, as in "1,000 sugar".
        widget.m_resourceSuffix = " sugar";

        var controller = card.AddComponent<ResourceCard>();
        ShowcaseUI.Pill(card, "Add1000", "+1,000", Palette.Mint, () => controller.Add(1000), Top, new Vector2(-310f, -315f));
        ShowcaseUI.Pill(card, "Add250k", "+250,000", Palette.Mint, () => controller.Add(250000), Top, new Vector2(0f, -315f));
        ShowcaseUI.Pill(card, "Use500", "Bake -500", Palette.Strawberry, () => controller.Use(500), Top, new Vector2(310f, -315f));
        controller.m_note = ShowcaseUI.Label(card, "Note", string.Empty, 30, Palette.Strawberry, Top, new Vector2(900f, 40f), new Vector2(0f, -378f));
        return card;
    }

    /// <summary>
    /// This card has no controller of its own. The upgrade buttons come complete from KitContent,
    /// told apart by their ids, and the pill calls a static method of ShowcaseKit.
    /// </summary>
    private static SceneObject UpgradesCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "UpgradesCard", "Upgrades", 690f, "Buy with coins; the tip jar pays while away.");
        var oven = KitContent.CreateUpgradeButton(card, ShowcaseKit.OVEN);
        // The two buttons are 420 wide and centred at -225 and 225, so their inner edges lie at
        // -15 and 15, leaving a gap of 30 about the card's middle.
        oven.GetComponent<RectTransform>()!.Place(Top, new Vector2(420f, 300f), new Vector2(-225f, -400f), new Vector2(0.5f, 0.5f));
        var tips = KitContent.CreateUpgradeButton(card, ShowcaseKit.TIPS);
        tips.GetComponent<RectTransform>()!.Place(Top, new Vector2(420f, 300f), new Vector2(225f, -400f), new Vector2(0.5f, 0.5f));
        ShowcaseUI.Pill(card, "PretendAway", "Pretend I was away 10 minutes", Palette.Butter, ShowcaseKit.PretendAway, Top, new Vector2(0f, -620f), 700f, 100f, 36);
        return card;
    }

    private static SceneObject XpCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "XpCard", "Experience", 430f, "Each level pays a reward into the bank.");
        var widget = KitContent.CreateExperienceWidget(card, "Lv");
        widget.GetComponent<RectTransform>()!.Place(Top, new Vector2(760f, 150f), new Vector2(0f, -225f), new Vector2(0.5f, 0.5f));
        var controller = card.AddComponent<XpCard>();
        ShowcaseUI.Pill(card, "Xp15", "+15 XP", Palette.Mint, () => controller.Give(15), Top, new Vector2(-160f, -355f));
        ShowcaseUI.Pill(card, "Xp60", "+60 XP", Palette.Butter, () => controller.Give(60), Top, new Vector2(160f, -355f));
        // Anchored to the card's top right corner, so its offsets count leftwards and down from
        // that corner. It starts empty and stays so until the controller writes to it.
        controller.m_message = ShowcaseUI.Label(card, "Message", string.Empty, 34, Palette.Strawberry, new Vector2(1f, 1f), new Vector2(300f, 50f), new Vector2(-180f, -58f), TextAnchor.MiddleRight, bold: true);
        return card;
    }

    /// <summary>
    /// The picture, name, count and award labels start blank here. CosmeticsCard gets references to
    /// them and fills them in, since the current look is not known while the scene is being
    /// authored.
    /// </summary>
    private static SceneObject CosmeticsCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "CosmeticsCard", "Cosmetics", 730f, "Cycle through your looks, or unlock a new one.");
        var frame = ShowcaseUI.WellArea(card, "PictureWell", Top, new Vector2(250f, 250f), new Vector2(0f, -290f), 60f);
        var picture = UIFactory.CreateImage(frame.SceneObject, "Picture", Color.White);
        picture.RaycastTarget = false;
        // Keeps each look's proportions inside the square, whatever the shape of its sprite.
        picture.PreserveAspect = true;
        picture.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(190f, 190f));
        var controller = card.AddComponent<CosmeticsCard>();
        controller.m_picture = picture;
        controller.m_name = ShowcaseUI.Label(card, "Name", string.Empty, 44, Palette.Cocoa, Top, new Vector2(700f, 60f), new Vector2(0f, -450f), bold: true);
        controller.m_count = ShowcaseUI.Label(card, "Count", string.Empty, 30, ShowcaseUI.Muted, Top, new Vector2(700f, 44f), new Vector2(0f, -505f));
        ShowcaseUI.Pill(card, "Previous", "<", Palette.Butter, controller.Previous, Top, new Vector2(-230f, -290f), 120f, 120f, 54);
        ShowcaseUI.Pill(card, "Next", ">", Palette.Butter, controller.Next, Top, new Vector2(230f, -290f), 120f, 120f, 54);
        // Both unlock pills are kept by the controller, unlike the two arrows, so it can change
        // them later as well as receive their clicks.
        controller.m_unlockButton = ShowcaseUI.Pill(card, "Unlock", "Unlock a look", Palette.Strawberry, controller.UnlockNext, Top, new Vector2(-185f, -600f), 340f, 90f, 36);
        controller.m_timedButton = ShowcaseUI.Pill(card, "UnlockTimed", "Unlock, timed", Palette.Butter, controller.UnlockTimed, Top, new Vector2(185f, -600f), 340f, 90f, 36);
        controller.m_awardText = ShowcaseUI.Label(card, "AwardReadout", string.Empty, 28, ShowcaseUI.Muted, Top, new Vector2(900f, 44f), new Vector2(0f, -680f));
        return card;
    }

    /// <summary>A ranking row: background, place badge, name and points; the place tints the badge.</summary>
    private static RankingCell RankingRow(SceneObject parent, string name)
    {
        // Makes a rounded background that lets the pointer through and hands it to
        // DressRankingRow. The live table and the pinned row both come from here, so they look
        // alike.
        var row = UIFactory.CreateImage(parent, name, ShowcaseUI.Well, 30f);
        row.RaycastTarget = false;
        return DressRankingRow(row, 66f);
    }

    /// <summary>Turns an image into a ranking row: badge with the place, name and points, and the colours by place.</summary>
    public static RankingCell DressRankingRow(Image row, float badge)
    {
        // Adds the cell to the image's own object and fills its references. It is public so that a
        // row with another background or badge size can be dressed in the same way.
        var obj = row.SceneObject;
        var cell = obj.AddComponent<RankingCell>();
        cell.m_background = row;
        cell.m_icon = UIFactory.CreateImage(obj, "Badge", Plain, 0f, ShowcaseUI.Cached("badge", () => ShapeSprites.Circle(128)));
        cell.m_icon.RaycastTarget = false;
        // The badge is centred 56 from the row's left edge, so a size of 66 spans 23 to 89. The
        // place label uses the same size, which keeps the number centred on the badge at any size.
        cell.m_icon.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(badge, badge), new Vector2(56f, 0f), new Vector2(0.5f, 0.5f));
        cell.m_positionText = ShowcaseUI.Label(cell.m_icon.SceneObject, "Place", "1", 34, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(badge, badge), Vector2.Zero, bold: true);
        cell.m_nameText = ShowcaseUI.Label(obj, "Name", string.Empty, 38, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(520f, 70f), new Vector2(370f, 0f), TextAnchor.MiddleLeft, bold: true);
        cell.m_pointsText = ShowcaseUI.Label(obj, "Points", string.Empty, 36, Palette.Cocoa, new Vector2(1f, 0.5f), new Vector2(240f, 70f), new Vector2(-150f, 0f), TextAnchor.MiddleRight);
        // The points replace {0}, so 120 reads "120 pts".
        cell.m_pointsFormat = "{0} pts";
        // The local player's row differs by its background, Butter against the Well colour of the
        // others. The text colours are both Cocoa, so names stay equally readable on either.
        cell.m_colorLocalPlayerDifferent = true;
        cell.m_otherBackgroundColor = ShowcaseUI.Well;
        cell.m_playeBackgroundrColor = Palette.Butter;
        cell.m_otherTextColor = Palette.Cocoa;
        cell.m_playerTextColor = Palette.Cocoa;
        // These four tint the badge by place: first, second, third, and one shared colour from
        // fourth place down.
        cell.m_firstColor = Gold;
        cell.m_secondColor = Silver;
        cell.m_thirdColor = Bronze;
        cell.m_normalColor = Plain;
        return cell;
    }

    private static SceneObject RankingCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "RankingCard", "Live ranking", 800f, "Rivals bake on their own; keep up with them.");
        var table = UIFactory.CreateElement(card, "Table");
        // The pivot is at the top, so the table starts 150 below the card's top and extends down.
        // Four rows of 88 with three gaps of 12 take 388 of its 400.
        table.Place(Top, new Vector2(900f, 4f * 100f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        var layout = table.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        var rows = new RankingCell[4];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are made from top to bottom, so the array index follows the order on screen:
            // rows[0] is the highest place.
            rows[i] = RankingRow(table.SceneObject, "Row" + (i + 1));
            // Gives the row its size. Its position in the table is left to the layout group.
            rows[i].GetComponent<RectTransform>()!.Place(Top, new Vector2(900f, 88f));
        }

        // Under the pinned row, so it shows only while the row is hidden.
        ShowcaseUI.Label(card, "PinnedHint", "Fall out of the top four and your row is pinned here.", 30, ShowcaseUI.Muted, Top, new Vector2(900f, 80f), new Vector2(0f, -634f));
        var extra = RankingRow(card, "PinnedRow");
        // Outside the table, so the layout group does not move it. Centred at -634 and 88 high, it
        // spans -590 to -678; the rows above end at -538, which leaves 52 for the dots.
        extra.GetComponent<RectTransform>()!.Place(Top, new Vector2(900f, 88f), new Vector2(0f, -634f), new Vector2(0.5f, 0.5f));
        // The gap above the pinned row comes and goes with it.
        ShowcaseUI.Label(extra.SceneObject, "Gap", "· · ·", 40, ShowcaseUI.Muted, Top, new Vector2(200f, 40f), new Vector2(0f, 38f), bold: true);

        var controller = card.AddComponent<RankingCard>();
        var widget = card.AddComponent<RealTimeRankingWidget>();
        widget.m_elements = rows;
        // The extra row serves the player who has dropped out of the four places shown, so it is
        // kept apart from m_elements.
        widget.m_extraElement = extra;
        ShowcaseUI.Pill(card, "Bake", "Bake! +15", Palette.Mint, controller.Bake, Top, new Vector2(-160f, -735f), 300f, 90f);
        ShowcaseUI.Pill(card, "Reset", "Reset", ShowcaseUI.Well, controller.ResetRace, Top, new Vector2(160f, -735f), 300f, 90f);
        return card;
    }

    /// <summary>
    /// TimerWidget keeps and shows the time while TimerCard drives it from the buttons. The pause
    /// and format pills are passed to the controller because they stand for a state that changes
    /// with each press.
    /// </summary>
    private static SceneObject TimerCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "TimerCard", "Timer", 520f, "Count up, or down with actions at 5 and 3 s.");
        var well = ShowcaseUI.WellArea(card, "Face", Top, new Vector2(420f, 150f), new Vector2(-230f, -235f), 50f);
        var display = ShowcaseUI.Label(well.SceneObject, "Display", "00:00", 96, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(400f, 140f), Vector2.Zero, bold: true);
        var timer = card.AddComponent<TimerWidget>();
        timer.m_display = display;
        var controller = card.AddComponent<TimerCard>();
        controller.m_timer = timer;
        controller.m_message = ShowcaseUI.Label(card, "Message", string.Empty, 40, Palette.Strawberry, Top, new Vector2(420f, 60f), new Vector2(230f, -235f), bold: true);
        ShowcaseUI.Pill(card, "CountUp", "Count up", Palette.Mint, controller.CountUp, Top, new Vector2(-310f, -365f));
        ShowcaseUI.Pill(card, "Countdown", "10 s down", Palette.Strawberry, controller.Countdown, Top, new Vector2(0f, -365f));
        controller.m_pauseButton = ShowcaseUI.Pill(card, "Pause", "Pause", Palette.Butter, controller.TogglePause, Top, new Vector2(310f, -365f));
        ShowcaseUI.Pill(card, "AddFive", "+5 s", Palette.Butter, controller.AddFive, Top, new Vector2(-155f, -465f), 280f, 90f);
        controller.m_formatButton = ShowcaseUI.Pill(card, "Format", "mm:ss", ShowcaseUI.Well, controller.CycleFormat, Top, new Vector2(155f, -465f), 280f, 90f);
        return card;
    }

    private static SceneObject TyperCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "TyperCard", "Typewriter", 470f, "Bold and italic words arrive in one step.");
        var bubble = ShowcaseUI.WellArea(card, "Bubble", Top, new Vector2(900f, 190f), new Vector2(0f, -255f), 40f);
        var line = ShowcaseUI.Label(bubble.SceneObject, "Line", string.Empty, 40, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(840f, 170f), Vector2.Zero, TextAnchor.MiddleLeft);
        // Sits on the label's own object, next to the Text it types into. The namespace is written
        // out because System.IO has a TextWriter too.
        var writer = line.SceneObject.AddComponent<QZGameplay.TextWriter>();
        writer.m_letterPause = 0.03f;
        var controller = card.AddComponent<TyperCard>();
        controller.m_writer = writer;
        controller.m_counter = ShowcaseUI.Label(card, "Counter", string.Empty, 30, ShowcaseUI.Muted, Top, new Vector2(300f, 44f), new Vector2(-300f, -405f), TextAnchor.MiddleLeft);
        ShowcaseUI.Pill(card, "Skip", "Skip", Palette.Butter, controller.Skip, Top, new Vector2(100f, -405f), 200f, 90f);
        ShowcaseUI.Pill(card, "NextLine", "Next line", Palette.Mint, controller.NextLine, Top, new Vector2(330f, -405f), 240f, 90f);
        return card;
    }

    /// <summary>
    /// Holds two panels on one card, one for play and one for the result, each with its own
    /// ScoreWidget. The controller gets both roots and swaps them when a round ends or starts
    /// again.
    /// </summary>
    private static SceneObject ScoreCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "ScoreCard", "Score", 560f, "End a round above your best for a record.");
        var controller = card.AddComponent<ScoreCard>();

        var playing = UIFactory.CreateElement(card, "Playing");
        var game = playing.SceneObject.AddComponent<ScoreWidget>();
        // Tells this widget that it belongs to the running game; the one in the result panel is
        // marked GAMEOVER instead.
        game.m_where = ScoreWidget.TYPE.GAME;
        game.m_score = Stat(playing.SceneObject, "Score", "Score", -300f, big: true);
        game.m_bestScore = Stat(playing.SceneObject, "Best", "Best", 0f);
        game.m_sessionBestScore = Stat(playing.SceneObject, "Today", "Since start", 300f);
        ShowcaseUI.Pill(playing.SceneObject, "Add10", "+10", Palette.Mint, () => controller.Add(10), Top, new Vector2(-310f, -460f));
        ShowcaseUI.Pill(playing.SceneObject, "Add50", "+50", Palette.Mint, () => controller.Add(50), Top, new Vector2(0f, -460f));
        ShowcaseUI.Pill(playing.SceneObject, "GameOver", "Game over", Palette.Strawberry, controller.GameOver, Top, new Vector2(310f, -460f));

        var result = UIFactory.CreateElement(card, "Result");
        // Switched off before its widget is added, so the widget does not wake along with the card
        // but when the panel is first shown.
        result.SceneObject.SetActive(false);
        var over = result.SceneObject.AddComponent<ScoreWidget>();
        over.m_where = ScoreWidget.TYPE.GAMEOVER;
        // The three numbers use the same x offsets as in the playing panel, so they stay in place
        // when the panels are swapped.
        over.m_score = Stat(result.SceneObject, "Score", "Your score", -300f, big: true);
        over.m_bestScore = Stat(result.SceneObject, "Best", "Best", 0f);
        over.m_sessionBestScore = Stat(result.SceneObject, "Today", "Since start", 300f);
        // The two tags and the "Keep baking!" label share one spot at -368. Both tags start
        // hidden, so the label is what shows unless a record changes that.
        over.m_bestTag = Tag(result.SceneObject, "BestTag", "NEW BEST!", Palette.Strawberry);
        over.m_dailyBestTag = Tag(result.SceneObject, "DailyTag", "Best since start!", Palette.Mint);
        var keepTrying = ShowcaseUI.Label(result.SceneObject, "KeepTrying", "Keep baking!", 40, ShowcaseUI.Muted, Top, new Vector2(500f, 70f), new Vector2(0f, -368f), bold: true);
        // "Keep baking!" stands where a tag would: hidden for a new best and for a new best since start-up.
        over.m_toDisableOnBest = new[] { keepTrying.SceneObject };
        // The same label is in both lists, so either kind of record is enough to hide it.
        over.m_toDisableOnSessionBest = new[] { keepTrying.SceneObject };
        ShowcaseUI.Pill(result.SceneObject, "PlayAgain", "Play again", Palette.Mint, controller.PlayAgain, Top, new Vector2(0f, -478f), 340f);

        controller.m_playing = playing.SceneObject;
        controller.m_result = result.SceneObject;
        return card;
    }

    /// <summary>A number with its caption under it, in a well; returns the number's label.</summary>
    private static Text Stat(SceneObject parent, string name, string caption, float x, bool big = false)
    {
        // The number sits inside the well while the caption is a child of the panel, made after
        // the well so that it draws over it. The caption's offset is -195 against the well's -255,
        // and the number is pushed 18 down, which keeps the two apart.
        var well = ShowcaseUI.WellArea(parent, name + "Well", Top, new Vector2(280f, 170f), new Vector2(x, -255f), 36f);
        ShowcaseUI.Label(parent, name + "Caption", caption, 30, ShowcaseUI.Muted, Top, new Vector2(280f, 40f), new Vector2(x, -195f));
        return ShowcaseUI.Label(well.SceneObject, name, "0", big ? 80 : 64, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(270f, 100f), new Vector2(0f, -18f), bold: true);
    }

    /// <summary>
    /// Returns the tag's object rather than its image because the score widget shows or hides it as
    /// a whole. It comes back switched off.
    /// </summary>
    private static SceneObject Tag(SceneObject parent, string name, string text, Color color)
    {
        var tag = UIFactory.CreateImage(parent, name, color, 35f);
        tag.RaycastTarget = false;
        tag.RectTransform!.Place(Top, new Vector2(440f, 70f), new Vector2(0f, -368f), new Vector2(0.5f, 0.5f));
        ShowcaseUI.Label(tag.SceneObject, "Label", text, 38, Color.White, new Vector2(0.5f, 0.5f), new Vector2(440f, 70f), Vector2.Zero, bold: true);
        tag.SceneObject.SetActive(false);
        return tag.SceneObject;
    }

    private static SceneObject SplineCardUI(SceneObject column, SceneObject stages)
    {
        var card = ShowcaseUI.FrameCard(column, "SplineCard", "Spline & pattern movement", 840f, "Drag knots and handles; modes, loop, new knots.", out var window);
        // Needs the motion template to be registered, which Build makes sure of before the first
        // card. Unlike the coin pop, a real instance is made here, since the rig is what the
        // window shows.
        var rig = card.World.Templates.Load(MotionShowcase.TEMPLATE_PATH)!.Instantiate();
        // Passing true keeps the rig's world position, so it stays where the template put it and
        // in front of the camera aimed at the origin.
        rig.Transform.SetParent(stages.Transform, true);
        var camera = StageCamera(stages, "SplineCamera", new Vector3(0f, 0f, -10f), Vector3.Zero, Color.FromHex("#FDF1E4"), Color.FromHex("#F8DCC8"), 1f);
        var view = card.AddComponent<CardViewport>();
        view.m_camera = camera;
        view.m_window = window;
        // Half of the world height the window shows, so 2.7 gives a view 5.4 units high.
        view.m_halfHeight = 2.7f;
        ShowcaseListAndSplineUI.MakeSplineCardInteractive(card, window, rig, camera);
        return card;
    }

    private static SceneObject SwipeCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "SwipeCard", "Swipe", 540f, "Flick quickly across the pad in any direction.");
        var pad = UIFactory.CreateImage(card, "SwipePad", ShowcaseUI.Well, 40f);
        pad.RectTransform!.Place(Top, new Vector2(900f, 270f), new Vector2(0f, -290f), new Vector2(0.5f, 0.5f));
        var gate = pad.SceneObject.AddComponent<PointerPad>();
        var detector = pad.SceneObject.AddComponent<SwipeDetector>();
        // The pad controls when the detector is at work, so that flicks elsewhere, such as while
        // scrolling the column, are not taken for swipes on this card.
        gate.m_targets = new Behaviour[] { detector };
        ShowcaseUI.Label(pad.SceneObject, "Prompt", "swipe here", 30, ShowcaseUI.Muted, new Vector2(0.5f, 0f), new Vector2(400f, 44f), new Vector2(0f, 32f));
        var arrow = UIFactory.CreateImage(pad.SceneObject, "Arrow", Palette.Strawberry, 0f, ShowcaseUI.ArrowRight());
        // The arrow lies on top of the pad, so it must let the pointer through or swipes that
        // start on it would be lost.
        arrow.RaycastTarget = false;
        arrow.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, 20f));
        arrow.SceneObject.SetActive(false);

        var controller = card.AddComponent<SwipeCard>();
        controller.m_detector = detector;
        controller.m_arrow = arrow;
        controller.m_result = ShowcaseUI.Label(card, "Result", "No swipe yet", 38, Palette.Cocoa, Top, new Vector2(900f, 56f), new Vector2(0f, -458f), bold: true);
        controller.m_counts = ShowcaseUI.Label(card, "Counts", string.Empty, 28, ShowcaseUI.Muted, Top, new Vector2(900f, 40f), new Vector2(0f, -505f));
        return card;
    }

    private static SceneObject JoystickCardUI(SceneObject column, SceneObject stages)
    {
        var card = ShowcaseUI.FrameCard(column, "JoystickCard", "Joystick", 680f, "Press in the arena and drag to roll the bun.", out var window);
        var camera = StageCamera(stages, "ArenaCamera", ArenaCentre + new Vector3(0f, 8f, -9f), ArenaCentre + new Vector3(0f, 0f, 0.2f), Color.FromHex("#E9F6EF"), Color.FromHex("#CDEBDD"), 2f);
        // Makes lookups of the main camera find the arena's camera and not the background one,
        // whose view has nothing to do with where the bun is.
        camera.SceneObject.Tag = Camera.MainCameraTag;
        var view = card.AddComponent<CardViewport>();
        view.m_camera = camera;
        view.m_window = window;
        view.m_halfHeight = 3.7f;

        // The window gets a graphic first and the pad on the same object, so a press anywhere in
        // the arena's picture can reach the pad.
        var pad = window.SceneObject.AddComponent<InvisibleGraphic>().SceneObject.AddComponent<PointerPad>();
        var ring = UIFactory.CreateImage(window.SceneObject, "Ring", Color.White with { A = 0.55f }, 0f, ShowcaseUI.Cached("ring", () => ShapeSprites.Ring(128, 10f)));
        ring.RaycastTarget = false;
        // Anchored to the window's lower left corner, so its anchored position can be read as a
        // point inside the window when the controller moves it. It stays hidden until then.
        ring.RectTransform!.Place(Vector2.Zero, new Vector2(200f, 200f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // A child of the ring, so it moves and hides with it, and its own offset from the ring's
        // centre shows how far the stick is pushed.
        var knob = UIFactory.CreateImage(ring.SceneObject, "Knob", Palette.Cocoa with { A = 0.6f }, 0f, ShowcaseUI.Cached("coin", () => ShapeSprites.Circle(128)));
        knob.RaycastTarget = false;
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(86f, 86f));
        ring.SceneObject.SetActive(false);

        var ball = Arena(stages);
        // The controls sit on the bun in the stage while the pad sits in the UI. The pad's target
        // list is the link between them, and it is also why the canvas has to wake before the
        // stages.
        var controls = ball.AddComponent<InfinityControls>();
        controls.m_speed = 650f;
        controls.m_setLookAt = true;
        controls.m_rotationLerp = 0.25f;
        pad.m_targets = new Behaviour[] { controls };

        var controller = card.AddComponent<JoystickCard>();
        controller.m_pad = pad;
        controller.m_controls = controls;
        controller.m_ring = ring.RectTransform;
        controller.m_knob = knob.RectTransform;
        // Read while the scene is being built, before physics can move the bun, so it holds the
        // starting point: the arena's centre plus 0.6 up, or (100, 0.6, 0).
        controller.m_home = ball.Transform.Position;
        controller.m_readout = ShowcaseUI.Label(card, "Readout", string.Empty, 28, ShowcaseUI.Muted, new Vector2(1f, 1f), new Vector2(380f, 44f), new Vector2(-220f, -58f), TextAnchor.MiddleRight);
        return card;
    }

    /// <summary>An orthographic camera for a card's window, drawing after the background.</summary>
    internal static Camera StageCamera(SceneObject stages, string name, Vector3 position, Vector3 lookAt, Color bottom, Color top, float depth)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(stages.Transform, false);
        // The world position is set after parenting, so it holds whatever transform the stages
        // root has. LookAt follows because it works out the direction from the position.
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt, Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        // Must be higher than the background camera's -10, or the sky would be drawn over the
        // stage. Each caller here passes its own value, so the order between stages is fixed too.
        camera.Depth = depth;
        camera.NearClipPlane = 0.1f;
        // Anything more than 60 units from the camera is not drawn. The arena's camera stands
        // about 12 units from its centre, well inside that.
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = bottom;
        camera.BackgroundTopColor = top;
        return camera;
    }

    /// <summary>A walled tray with a bun on it that the joystick pushes; returns the bun.</summary>
    private static SceneObject Arena(SceneObject stages)
    {
        // Builds everything in local coordinates under one root and moves the root to ArenaCentre,
        // so the whole arena can be shifted by changing that one vector.
        var arena = new SceneObject("Arena");
        arena.Transform.SetParent(stages.Transform, false);
        arena.Transform.Position = ArenaCentre;

        var trayMaterial = new Material { Name = "ArenaTray", Color = Palette.Tray };
        var wallMaterial = new Material { Name = "ArenaWall", Color = Palette.Table };
        // The floor is 0.5 thick and centred at -0.25, so its upper face lies at height 0, the
        // level from which the walls and the bun are measured.
        StageParts.Block(arena, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(9f, 0.5f, 6f), trayMaterial);
        // Walls are 0.4 thick and centred 0.2 beyond the floor's edge, so their inner faces meet
        // it: 3.2 - 0.2 = 3 and 4.7 - 0.2 = 4.5. The north and south walls are 9.8 long to reach
        // the outer faces of the other two and close the corners.
        StageParts.Block(arena, "WallNorth", new Vector3(0f, 0.35f, 3.2f), new Vector3(9.8f, 0.7f, 0.4f), wallMaterial);
        StageParts.Block(arena, "WallSouth", new Vector3(0f, 0.35f, -3.2f), new Vector3(9.8f, 0.7f, 0.4f), wallMaterial);
        StageParts.Block(arena, "WallEast", new Vector3(4.7f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 6f), wallMaterial);
        StageParts.Block(arena, "WallWest", new Vector3(-4.7f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 6f), wallMaterial);

        var bun = new SceneObject("Bun");
        bun.Transform.SetParent(arena.Transform, false);
        // The height equals the collider's radius of 0.6, so the bun starts resting on the floor,
        // neither dropping nor overlapping it. Change the radius, the mesh size and this height
        // together.
        bun.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        bun.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.6f);
        bun.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Bun", Color = Palette.Baked };
        bun.AddComponent<SphereCollider>().Radius = 0.6f;
        var body = bun.AddComponent<Rigidbody>();
        // Slows the bun down once it is no longer pushed, instead of letting it glide from wall to
        // wall.
        body.Drag = 1.5f;
        // Collisions cannot turn or tip the bun, which leaves its facing to the controls, set to
        // turn it the way it moves.
        body.FreezeRotation = true;
        // Marks the front of the bun on its local z axis, so a viewer can see which way it faces.
        // It has no collider and so does not affect how the bun meets the walls.
        var nose = new SceneObject("Cherry");
        nose.Transform.SetParent(bun.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0.25f, 0.5f);
        nose.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.2f);
        nose.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Cherry", Color = Palette.Strawberry };
        return bun;
    }

    private static SceneObject PaletteCardUI(SceneObject column, Image header, Camera background)
    {
        var card = ShowcaseUI.Card(column, "PaletteCard", "Levels & palettes", 500f, "Each level takes the next palette in the list.");
        var controller = card.AddComponent<PaletteCard>();
        // The card changes things outside itself: the header's colour and the sky of the
        // background camera. Both are passed in because they are made before the column.
        controller.m_header = header;
        controller.m_background = background;
        // Must match the accents of the palettes in BuildKit in number and order, because a swatch
        // stands for the palette at the same index.
        var colors = new[] { Palette.Strawberry, Color.FromHex("#4DBB98"), Color.FromHex("#6C7FD8"), Color.FromHex("#D9894A") };
        controller.m_swatches = colors.Select((c, i) =>
        {
            var swatch = UIFactory.CreateImage(card, "Swatch" + i, c, 40f);
            swatch.RaycastTarget = false;
            // The swatches are spaced 140 apart from -210, which gives -210, -70, 70 and 210,
            // centred for four. Another count would need another starting value.
            swatch.RectTransform!.Place(Top, new Vector2(110f, 110f), new Vector2(-210f + (i * 140f), -225f), new Vector2(0.5f, 0.5f));
            // ToArray, applied to the result, makes the swatches at once. Select alone would
            // create them when first read, and again on each further read.
            return swatch;
        }).ToArray();
        controller.m_level = ShowcaseUI.Label(card, "Level", string.Empty, 40, Palette.Cocoa, Top, new Vector2(800f, 60f), new Vector2(0f, -330f), bold: true);
        ShowcaseUI.Pill(card, "NextLevel", "Complete level", Palette.Mint, controller.NextLevel, Top, new Vector2(0f, -425f), 400f);
        return card;
    }

    /// <summary>
    /// Builder for the coin pop template, registered by Register or, failing that, by Build. It
    /// sets the look and leaves the text blank, because the amount is known when a pop is shown.
    /// </summary>
    private static SceneObject BuildCoinPop()
    {
        var obj = new SceneObject("CoinPop");
        // Anchored to the parent's top centre like the card contents, so CoinsCard's m_popStart
        // can be given in the same coordinates as the buttons.
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(260f, 80f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var text = obj.AddComponent<Text>();
        text.FontSize = 56;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Palette.Mint;
        obj.AddComponent<CoinPop>().m_label = text;
        return obj;
    }
}
