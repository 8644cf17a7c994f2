/*
 * Builds interface cards and their small 3D stages in code. A typical card method lays out a card
 * under the column, adds a controller component to it, hands that controller the labels and
 * objects it drives, binds the buttons to its methods and returns the card's root. The class keeps
 * no changing state of its own; once built, a card lives through its controller. Register has to
 * run before SnapshotCardUI, which loads the row template by name. SearchBar creates the index
 * that IndexCard and then Enter fill in, and TouchMarker completes the controller made by
 * TouchCardUI. The pattern, physics and auto-fit cards also place objects under the stages object,
 * outside the card's own tree.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZGameplay;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// The showcase's search bar, its index card, and the cards of the smaller kit pieces: the prize-box
/// key, ranking snapshots, patterns with chunks, the touch area with the pointer and canvas helpers,
/// scene loading, the maths helpers, the interpolator, the physics helpers, the event propagator with
/// the component lookup, the camera fit, and the editing tools shown with what they would do.
/// </summary>
public static class ShowcaseMoreScene
{
    /// <summary>
    /// Sets the bar's height and, halved, its corner radius: 110 gives a radius of 55, so the ends
    /// stay fully round if the height changes.
    /// </summary>
    public const float SEARCH_HEIGHT = 110f;
    /// <summary>
    /// The key shared by Register, which stores the row template, and SnapshotCardUI, which loads
    /// it.
    /// </summary>
    public const string ROW_TEMPLATE = "Showcase/RankingRow";

    /// <summary>Where the pattern's stage and the physics tray stand, apart from the other stages.</summary>
    public static readonly Vector3 PatternCentre = new(200f, 0f, 0f);
    /// <summary>
    /// A hundred units from PatternCentre along x. The tray floor reaches 4.5 units to each side
    /// and the pattern's chunk 3.2, so the two stages stay far out of each other's way.
    /// </summary>
    public static readonly Vector3 TrayCentre = new(300f, 0f, 0f);

    /// <summary>
    /// The top centre of a parent. Offsets from it have a negative y to go down: (0, -430) is 430
    /// units below the parent's top edge.
    /// </summary>
    private static Vector2 Top => new(0.5f, 1f);

    /// <summary>Registers the templates and the scene the cards use.</summary>
    public static void Register(World world)
    {
        // Registers only when the name is free, so building the showcase again in the same world
        // leaves the first registration in place.
        if (!world.Templates.Exists(ROW_TEMPLATE))
        {
            // The builder is handed over as a method; this line does not build the row itself.
            world.Templates.Register(ROW_TEMPLATE, BuildRowTemplate);
        }

        // The same guard for the banner scene. The name comes from ScenesCard, so the registration
        // and that card share one constant.
        if (!world.Scenes.IsRegistered(ScenesCard.BANNER_SCENE))
        {
            world.Scenes.Register(ScenesCard.BANNER_SCENE, _ => ShowcaseBannerScene.Build());
        }
    }

    /// <summary>
    /// The search bar at the top of the column: the query, how many cards match, and a clear button. It
    /// scrolls with the cards; typing works wherever the column stands and brings the view back to the top.
    /// </summary>
    public static ShowcaseIndex SearchBar(SceneObject column)
    {
        // The bar becomes the parent of the field, the counter and the clear button, and also
        // carries the index component.
        var bar = UIFactory.CreateImage(column, "SearchBar", Palette.Cream, SEARCH_HEIGHT / 2f);
        bar.RectTransform!.Place(Top, new Vector2(ShowcaseUI.CARD_WIDTH, SEARCH_HEIGHT), Vector2.Zero, Top);
        var shadow = bar.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = ShowcaseUI.CardShadow;
        shadow.EffectDistance = new Vector2(0f, -6f);
        shadow.Softness = 16f;

        // Measured from the bar's centre, the field covers x from -480 to 200, the 140-wide
        // counter 210 to 350 and the 130-wide clear button 355 to 485. Widening one of them means
        // moving its neighbours.
        var field = ShowcaseUI.WellArea(bar.SceneObject, "Field", new Vector2(0.5f, 0.5f), new Vector2(680f, 84f), new Vector2(-140f, 0f), 42f);
        // The "ring" key is also used for the canvas marker and the mover's target, with the same
        // size and thickness. A ring of other proportions needs a key of its own.
        var lens = UIFactory.CreateImage(field.SceneObject, "Lens", Palette.Cocoa with { A = 0.5f }, 0f, ShowcaseUI.Cached("ring", () => ShapeSprites.Ring(128, 10f)));
        lens.RaycastTarget = false;
        // The explicit centre pivot makes 44 the lens's middle: it covers 24 to 64 units from the
        // field's left edge.
        lens.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(44f, 0f), new Vector2(0.5f, 0.5f));
        // Added before the labels and the clear button because they are assigned to it or call it.
        // The caller gets this component, not the bar, and passes it on to IndexCard and Enter.
        var index = bar.SceneObject.AddComponent<ShowcaseIndex>();
        index.m_queryLabel = ShowcaseUI.Label(field.SceneObject, "Query", string.Empty, 38, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(580f, 70f), new Vector2(370f, 0f), TextAnchor.MiddleLeft);
        index.m_countLabel = ShowcaseUI.Label(bar.SceneObject, "Count", string.Empty, 28, ShowcaseUI.Muted, new Vector2(0.5f, 0.5f), new Vector2(140f, 60f), new Vector2(280f, 0f));
        // Clearing goes through SetQuery with an empty text, so the button takes the same way into
        // the index as any other change made by that method.
        ShowcaseUI.Pill(bar.SceneObject, "ClearSearch", "Clear", ShowcaseUI.Well, () => index.SetQuery(string.Empty), new Vector2(0.5f, 0.5f), new Vector2(420f, 0f), 130f, 76f, 32);
        return index;
    }

    /// <summary>The first card of the column: a chip per card that jumps to it.</summary>
    public static SceneObject IndexCard(SceneObject column, ShowcaseIndex index)
    {
        var card = ShowcaseUI.Card(column, "IndexCard", "Index", 400f, "Tap a name to jump there; type anywhere to filter.");
        // The index is created by SearchBar without its card or its "no match" label; these lines
        // supply both, so the index is complete only after this method has run.
        index.m_indexCard = card.GetComponent<RectTransform>();
        index.m_emptyLabel = ShowcaseUI.Label(card, "Empty", "No card matches: erase a letter or press Clear.", 34, Palette.Strawberry, Top, new Vector2(900f, 60f), new Vector2(0f, -200f));
        return card;
    }

    /// <summary>Adds a card to the index with the names it is found by, and its chip.</summary>
    public static void Enter(ShowcaseIndex index, SceneObject indexCard, SceneObject card, string keywords)
    {
        // The chip shows the text of the card's "Title" child. If that child, its Text component
        // or its value is missing, the object's name is used instead; an empty title is kept,
        // since only null falls through.
        var title = card.Transform.Find("Title")?.SceneObject.GetComponent<Text>()?.Value ?? card.Name;
        var entry = new ShowcaseIndex.Entry { card = card, title = title, keywords = keywords };
        // The chip captures the card itself, so a jump does not depend on the entry's place in the
        // list. All chips are created at the same point, (0, 0) from the top centre; spacing them
        // out is not done here.
        entry.chip = ShowcaseUI.Pill(indexCard, "Chip_" + card.Name, title, ShowcaseUI.Well, () => index.Jump(card), Top, Vector2.Zero, ShowcaseIndex.CHIP_WIDTH, ShowcaseIndex.CHIP_HEIGHT, 28);
        // Added last, when the chip is already set, so the list receives a finished entry. Entries
        // stand in the order in which Enter is called.
        index.m_entries.Add(entry);
    }

    /// <summary>
    /// Builds a key cell inside a well and three buttons that each call one method of the
    /// controller. The controller only receives the cell and the status label; the states
    /// themselves are its business.
    /// </summary>
    public static SceneObject PrizeKeyCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "PrizeKeyCard", "Prize box key", 560f, "A chest key's locked, unlocked and awarded states.");
        var well = ShowcaseUI.WellArea(card, "KeyWell", Top, new Vector2(220f, 200f), new Vector2(0f, -260f), 50f);
        var key = KitContent.CreatePrizeBoxKeyCell(well.SceneObject);
        key.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(140f, 140f));
        // Comes before the buttons because their callbacks are bound to this instance. Its fields
        // are still unset when AddComponent returns and are filled in by the lines that follow, so
        // the component cannot count on them while it is being added.
        var controller = card.AddComponent<PrizeKeyCard>();
        controller.m_key = key;
        ShowcaseUI.Pill(card, "KeyLocked", "Locked", Palette.Butter, controller.Locked, Top, new Vector2(-310f, -430f));
        ShowcaseUI.Pill(card, "KeyUnlocked", "Unlocked", Palette.Mint, controller.Unlocked, Top, new Vector2(0f, -430f));
        ShowcaseUI.Pill(card, "KeyAward", "Award", Palette.Strawberry, controller.Award, Top, new Vector2(310f, -430f));
        controller.m_status = ShowcaseUI.Label(card, "KeyStatus", string.Empty, 32, Palette.Cocoa, Top, new Vector2(900f, 50f), new Vector2(0f, -515f));
        return card;
    }

    /// <summary>
    /// Lays out an empty area for the table and a button that calls Take on the controller. Nothing
    /// is put in the area here, which is why the caption starts as "No snapshot yet."
    /// </summary>
    public static SceneObject SnapshotCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "SnapshotCard", "Ranking snapshot", 790f, "A one-off table of the race above; it never refreshes.");
        var area = UIFactory.CreateElement(card, "SnapshotArea");
        // The pivot at the top centre makes -150 the area's upper edge, so it runs from 150 to 630
        // units below the card's top. Rows are 72 high: six take 432 of the 480 units even without
        // gaps, and a seventh would reach 504.
        area.Place(Top, new Vector2(900f, 480f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        var controller = card.AddComponent<SnapshotCard>();
        controller.m_area = area;
        // Needs Register to have run in the card's world: the template is assumed to exist. The
        // model is taken from the template's prototype, not from a row made for this card, so
        // changing it would change the template.
        controller.m_rowModel = card.World.Templates.Load(ROW_TEMPLATE)!.Prototype.GetComponent<RankingCell>();
        controller.m_caption = ShowcaseUI.Label(card, "SnapshotCaption", "No snapshot yet.", 28, ShowcaseUI.Muted, Top, new Vector2(900f, 44f), new Vector2(0f, -650f));
        ShowcaseUI.Pill(card, "TakeSnapshot", "Take a snapshot", Palette.Mint, controller.Take, Top, new Vector2(0f, -725f), 440f, 90f, 36);
        return card;
    }

    /// <summary>
    /// Joins a framed card to a stage in the world: the camera looks at the pattern's stage, and
    /// the viewport component is given both that camera and the card's window. The pattern is a
    /// child of the stages object, so it does not belong to the card's tree.
    /// </summary>
    public static SceneObject PatternCardUI(SceneObject column, SceneObject stages)
    {
        var card = ShowcaseUI.FrameCard(column, "PatternCard", "Pattern, drawer & chunk", 760f, "A chain of movements, its paths, a chunk.", out var window);
        // Both points share the height -0.7 and differ only in z, so the camera looks straight
        // along z at the stage, without a tilt.
        var camera = ShowcaseScene.StageCamera(stages, "PatternCamera", PatternCentre + new Vector3(0f, -0.7f, -10f), PatternCentre + new Vector3(0f, -0.7f, 0f), Color.FromHex("#F3EEFB"), Color.FromHex("#DCD3F2"), 3f);
        var view = card.AddComponent<CardViewport>();
        view.m_camera = camera;
        view.m_window = window;
        // Taken from the camera's height of -0.7, 2.6 units each way cover -3.3 to 1.9. That
        // leaves room for the pattern's highest path at 1.2 and the feet of the chunk's guides at
        // -2.3.
        view.m_halfHeight = 2.6f;

        var pattern = BuildPattern(stages);
        var controller = card.AddComponent<PatternCard>();
        controller.m_pattern = pattern;
        // A factory, not a chunk: building the card makes none, and every call gives a new one
        // under the stages. The controller therefore holds the means to create it when the chunk
        // button is used.
        controller.m_makeChunk = () => BuildChunk(stages);
        // The only button kept in a field here, which gives the controller access to it after the
        // card is built.
        controller.m_playButton = ShowcaseUI.Pill(card, "PatternPlay", "Stop", Palette.Butter, controller.TogglePlay, new Vector2(0.5f, 0f), new Vector2(-300f, 90f), 260f, 90f);
        ShowcaseUI.Pill(card, "PatternSpeed", "Speed", Palette.Mint, controller.ToggleSpeed, new Vector2(0.5f, 0f), new Vector2(-20f, 90f), 260f, 90f);
        ShowcaseUI.Pill(card, "ChunkToggle", "Chunk", Palette.Strawberry, controller.ToggleChunk, new Vector2(0.5f, 0f), new Vector2(290f, 90f), 300f, 90f);
        controller.m_readout = ShowcaseUI.Label(card, "PatternReadout", string.Empty, 26, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(920f, 40f), new Vector2(0f, -180f));
        return card;
    }

    /// <summary>
    /// Builds the pad and its two readouts. The controller leaves here without its marker;
    /// TouchMarker has to be called afterwards with this controller to supply it.
    /// </summary>
    public static SceneObject TouchCardUI(SceneObject column, SceneObject canvas)
    {
        var card = ShowcaseUI.Card(column, "TouchCard", "Touch area & pointer", 560f, "Press the pad: every press and release is one event.");
        var pad = UIFactory.CreateImage(card, "TouchPad", ShowcaseUI.Well, 40f);
        pad.RectTransform!.Place(Top, new Vector2(900f, 220f), new Vector2(0f, -270f), new Vector2(0.5f, 0.5f));
        // The touch component sits on the pad's own object, next to the image that covers the 900
        // by 220 area.
        pad.SceneObject.AddComponent<TouchArea>();
        ShowcaseUI.Label(pad.SceneObject, "Prompt", "press and hold here", 30, ShowcaseUI.Muted, new Vector2(0.5f, 0.5f), new Vector2(600f, 44f), Vector2.Zero);
        var controller = card.AddComponent<TouchCard>();
        controller.m_pad = pad;
        // The canvas is looked up on the object passed in, so the caller must pass the canvas root
        // itself and not one of its children.
        controller.m_canvas = canvas.GetComponent<Canvas>();
        controller.m_events = ShowcaseUI.Label(card, "TouchEvents", string.Empty, 36, Palette.Cocoa, Top, new Vector2(900f, 50f), new Vector2(0f, -420f), bold: true);
        controller.m_position = ShowcaseUI.Label(card, "PointerReadout", string.Empty, 28, ShowcaseUI.Muted, Top, new Vector2(900f, 80f), new Vector2(0f, -495f));
        return card;
    }

    /// <summary>A cross on the canvas that follows a press on the touch pad; made last so it draws over everything.</summary>
    public static void TouchMarker(SceneObject canvas, TouchCard card)
    {
        var marker = UIFactory.CreateImage(canvas, "CanvasMarker", Palette.Strawberry, 0f, ShowcaseUI.Cached("ring", () => ShapeSprites.Ring(128, 10f)));
        // The marker follows the press, so it would lie under the pointer; without this it could
        // take the hits meant for the pad.
        marker.RaycastTarget = false;
        marker.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 90f));
        // Hidden from the start. It is handed over as a RectTransform, through which the
        // controller can both move it and reach its object.
        marker.SceneObject.SetActive(false);
        card.m_marker = marker.RectTransform;
    }

    /// <summary>
    /// Four buttons in two rows, each bound straight to one controller method, with one label for
    /// the last result and one for the state.
    /// </summary>
    public static SceneObject ScenesCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "ScenesCard", "Scenes", 580f, "Guarded loading, unloading and reloading by name.");
        var controller = card.AddComponent<ScenesCard>();
        ShowcaseUI.Pill(card, "LoadBanner", "Load banner", Palette.Mint, controller.LoadBanner, Top, new Vector2(-230f, -210f), 420f, 90f);
        ShowcaseUI.Pill(card, "UnloadBanner", "Unload banner", Palette.Butter, controller.UnloadBanner, Top, new Vector2(230f, -210f), 420f, 90f);
        ShowcaseUI.Pill(card, "LoadMissing", "Load \"Nowhere\"", ShowcaseUI.Well, controller.LoadMissing, Top, new Vector2(-230f, -320f), 420f, 90f);
        ShowcaseUI.Pill(card, "ReloadShowcase", "Reload showcase", Palette.Strawberry, controller.Reload, Top, new Vector2(230f, -320f), 420f, 90f);
        controller.m_result = ShowcaseUI.Label(card, "SceneResult", "Press a button.", 30, Palette.Cocoa, Top, new Vector2(940f, 90f), new Vector2(0f, -425f), bold: true);
        controller.m_state = ShowcaseUI.Label(card, "SceneState", string.Empty, 26, ShowcaseUI.Muted, Top, new Vector2(940f, 70f), new Vector2(0f, -515f));
        return card;
    }

    /// <summary>
    /// Wires two independent demonstrations to one controller: a value stepped by 1 and shown as a
    /// bar, and an exponent stepped by 4.
    /// </summary>
    public static SceneObject MathCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "MathCard", "Maths helpers", 600f, "Range mapping, clamped or not; integer powers.");
        var controller = card.AddComponent<MathCard>();
        ShowcaseUI.Pill(card, "MapMinus", "-1", Palette.Butter, () => controller.Nudge(-1f), Top, new Vector2(-400f, -215f), 140f, 90f, 44);
        ShowcaseUI.Pill(card, "MapPlus", "+1", Palette.Butter, () => controller.Nudge(1f), Top, new Vector2(400f, -215f), 140f, 90f, 44);
        // The bar covers -300 to 300 and each 140-wide button starts at 330 from the middle, which
        // leaves 30 units on both sides.
        var back = ShowcaseUI.WellArea(card, "MapBar", Top, new Vector2(600f, 60f), new Vector2(0f, -215f), 30f);
        var fill = UIFactory.CreateImage(back.SceneObject, "Fill", Palette.Mint, 30f);
        fill.RaycastTarget = false;
        // A filled image is cut off at its fill amount instead of being resized, so the rounded
        // shape keeps its size while the bar grows from one side.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        controller.m_bar = fill;
        controller.m_map = ShowcaseUI.Label(card, "MapReadout", string.Empty, 30, Palette.Cocoa, Top, new Vector2(940f, 100f), new Vector2(0f, -320f));
        ShowcaseUI.Pill(card, "PowerMinus", "n - 4", Palette.Butter, () => controller.NudgePower(-4), Top, new Vector2(-300f, -435f), 200f, 90f);
        ShowcaseUI.Pill(card, "PowerPlus", "n + 4", Palette.Butter, () => controller.NudgePower(4), Top, new Vector2(300f, -435f), 200f, 90f);
        // The text fits 64-bit integers, which hold bits 0 to 63: the single bit of 2^64 falls
        // outside and leaves 0. It is fixed text and does not follow the helper it describes.
        ShowcaseUI.Label(card, "PowerHint", "2^n is 0 from n = 64", 28, ShowcaseUI.Muted, Top, new Vector2(360f, 44f), new Vector2(0f, -435f));
        controller.m_power = ShowcaseUI.Label(card, "PowerReadout", string.Empty, 34, Palette.Cocoa, Top, new Vector2(940f, 50f), new Vector2(0f, -535f), bold: true);
        return card;
    }

    /// <summary>
    /// Builds a track with a target ring and a puck, and buttons that send positions on a scale
    /// from 0 to 100 to the controller.
    /// </summary>
    public static SceneObject MoverCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "MoverCard", "Smooth mover", 500f, "Accelerates, then brakes, to rest on the target.");
        // The track is 100 units longer than the travel, so 50 remain beyond each end. The ring's
        // half width is 48 and the puck's 36, so both stay inside the well at the extremes.
        var track = ShowcaseUI.WellArea(card, "Track", Top, new Vector2(MoverCard.TRACK + 100f, 110f), new Vector2(0f, -215f), 55f);
        var target = UIFactory.CreateImage(track.SceneObject, "Target", Palette.Strawberry with { A = 0.45f }, 0f, ShowcaseUI.Cached("ring", () => ShapeSprites.Ring(128, 10f)));
        target.RaycastTarget = false;
        // The ring and the puck both start at minus half the travel, the left end, which agrees
        // with position 0 of the Left button. The puck is created after the ring and so draws over
        // it.
        target.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(-MoverCard.TRACK / 2f, 0f));
        var puck = UIFactory.CreateImage(track.SceneObject, "Puck", Palette.Cocoa, 0f, ShowcaseUI.Cached("coin", () => ShapeSprites.Circle(128)));
        puck.RaycastTarget = false;
        puck.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), new Vector2(-MoverCard.TRACK / 2f, 0f));
        var controller = card.AddComponent<MoverCard>();
        controller.m_puck = puck.RectTransform;
        controller.m_target = target.RectTransform;
        ShowcaseUI.Pill(card, "MoveLeft", "Left", Palette.Butter, () => controller.MoveTo(0f), Top, new Vector2(-345f, -335f), 210f, 90f);
        ShowcaseUI.Pill(card, "MoveMiddle", "Middle", Palette.Butter, () => controller.MoveTo(50f), Top, new Vector2(-115f, -335f), 210f, 90f);
        ShowcaseUI.Pill(card, "MoveRight", "Right", Palette.Butter, () => controller.MoveTo(100f), Top, new Vector2(115f, -335f), 210f, 90f);
        ShowcaseUI.Pill(card, "MoveRandom", "Random", Palette.Mint, controller.MoveRandom, Top, new Vector2(345f, -335f), 210f, 90f);
        controller.m_readout = ShowcaseUI.Label(card, "MoverReadout", string.Empty, 26, ShowcaseUI.Muted, Top, new Vector2(940f, 44f), new Vector2(0f, -445f));
        return card;
    }

    /// <summary>
    /// Builds a tray with a floor, an open bin and a cloud above it, and passes the controller the
    /// stage, the scatter area and the cloud. Blocks are placed relative to the tray, while the
    /// scatter area is in world positions and so adds TrayCentre.
    /// </summary>
    public static SceneObject PhysicsCardUI(SceneObject column, SceneObject stages)
    {
        var card = ShowcaseUI.FrameCard(column, "PhysicsCard", "Collisions & volumes", 760f, "Scatter crates without overlaps; drop balls in the bin.", out var window);
        var camera = ShowcaseScene.StageCamera(stages, "TrayCamera", TrayCentre + new Vector3(0f, 6.4f, -8f), TrayCentre + new Vector3(0f, -0.6f, 0.3f), Color.FromHex("#FDF3E2"), Color.FromHex("#F6E0C2"), 4f);
        var view = card.AddComponent<CardViewport>();
        view.m_camera = camera;
        view.m_window = window;
        view.m_halfHeight = 3.4f;

        var controller = card.AddComponent<PhysicsCard>();
        var tray = new SceneObject("Tray");
        tray.Transform.SetParent(stages.Transform, false);
        // Set before any block is added. The tray's position carries everything below it, so
        // moving TrayCentre moves the floor, the bin and the cloud together.
        tray.Transform.Position = TrayCentre;
        controller.m_stage = tray.Transform;
        var floor = new Material { Name = "TrayFloor", Color = Palette.Tray };
        // The centre at -0.2 and the height of 0.4 put the floor's top at exactly 0, the level
        // from which the heights in the tray are counted.
        StageParts.Block(tray, "Floor", new Vector3(0f, -0.2f, 0f), new Vector3(9f, 0.4f, 5f), floor);
        // The scatter area is the left part of the tray; the bin stands on the right.
        controller.m_scatterArea = new Bounds(TrayCentre + new Vector3(-4f, 0.3f, -2f), TrayCentre + new Vector3(1f, 0.3f, 2f));
        // Half-transparent, because this block is the detecting volume itself; the visible bin is
        // made of the base and walls below.
        var binMaterial = new Material(Material.UnlitTransparent) { Name = "Bin", Color = Palette.Mint with { A = 0.35f } };
        // The bin's volume starts above its base and inside its walls: the trigger fires for whatever
        // enters, so it must touch nothing that stands still.
        var bin = StageParts.Block(tray, "Bin", new Vector3(3f, 0.7f, 0f), new Vector3(2.4f, 1f, 2.4f), binMaterial);
        // As a trigger the block reports what enters it instead of stopping it, so balls can fall
        // through to the base.
        bin.GetComponent<BoxCollider>()!.IsTrigger = true;
        var execute = bin.AddComponent<ExecuteOnTrigger>();
        // The controller is told of entries through this list, so the trigger component needs no
        // knowledge of the card.
        execute.m_events.AddListener(controller.BallInBin);
        var binWall = new Material { Name = "BinWall", Color = Palette.Mint };
        // The volume reaches down to 0.2 while the base ends at 0.1, and its sides lie at 1.2 from
        // the bin's centre while the walls' inner faces lie at 1.24. Those gaps of 0.1 and 0.04
        // keep the trigger from touching them, so resize the pieces together.
        StageParts.Block(tray, "BinBase", new Vector3(3f, 0.05f, 0f), new Vector3(2.4f, 0.1f, 2.4f), binWall);
        StageParts.Block(tray, "BinWallNorth", new Vector3(3f, 0.3f, 1.32f), new Vector3(2.8f, 0.6f, 0.16f), binWall);
        StageParts.Block(tray, "BinWallSouth", new Vector3(3f, 0.3f, -1.32f), new Vector3(2.8f, 0.6f, 0.16f), binWall);
        // The side walls are 2.5 deep and reach 1.25 from the centre, just past the north and
        // south walls' inner faces at 1.24, so no slit is left at the corners.
        StageParts.Block(tray, "BinWallEast", new Vector3(4.32f, 0.3f, 0f), new Vector3(0.16f, 0.6f, 2.5f), binWall);
        StageParts.Block(tray, "BinWallWest", new Vector3(1.68f, 0.3f, 0f), new Vector3(0.16f, 0.6f, 2.5f), binWall);

        var cloud = new SceneObject("Cloud");
        cloud.Transform.SetParent(tray.Transform, false);
        // Straight above the bin's centre at x = 3. With a radius of 0.8 the sphere ends at height
        // 3.2, two units over the top of the bin's volume at 1.2.
        cloud.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
        var sphere = cloud.AddComponent<SphereCollider>();
        // The same radius as the mesh below. Change both together, or the volume and the visible
        // cloud will differ.
        sphere.Radius = 0.8f;
        // Lets bodies pass through the cloud instead of bouncing off it.
        sphere.IsTrigger = true;
        cloud.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.8f);
        cloud.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitTransparent) { Name = "Cloud", Color = Color.White with { A = 0.5f } };
        controller.m_cloud = sphere;

        ShowcaseUI.Pill(card, "ScatterCrate", "Scatter crate", Palette.Butter, controller.Scatter, new Vector2(0.5f, 0f), new Vector2(-300f, 90f), 280f, 90f);
        ShowcaseUI.Pill(card, "DropBalls", "Drop balls", Palette.Mint, controller.DropBalls, new Vector2(0.5f, 0f), new Vector2(0f, 90f), 280f, 90f);
        ShowcaseUI.Pill(card, "ClearCrates", "Clear", ShowcaseUI.Well, controller.ClearCrates, new Vector2(0.5f, 0f), new Vector2(300f, 90f), 280f, 90f);
        controller.m_readout = ShowcaseUI.Label(card, "PhysicsReadout", string.Empty, 26, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(920f, 40f), new Vector2(0f, -180f));
        return card;
    }

    /// <summary>
    /// Holds two demonstrations: an event with three listeners, fired through the propagator, and
    /// three nested boxes from which a marker component is searched for. One controller serves
    /// both.
    /// </summary>
    public static SceneObject EventsCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "EventsCard", "Events & lookup", 700f, "One call fires a list; find a component up the tree.");
        var controller = card.AddComponent<EventsCard>();
        var bell = UIFactory.CreateImage(card, "Bell", Palette.Butter, 0f, ShowcaseUI.Cached("bell", () => ShapeSprites.Star(128, 8, 0.7f)));
        bell.RaycastTarget = false;
        bell.RectTransform!.Place(Top, new Vector2(110f, 110f), new Vector2(-330f, -220f), new Vector2(0.5f, 0.5f));
        controller.m_bell = bell.RectTransform;
        var propagator = card.AddComponent<EventPropagator>();
        // Three listeners on one event: the button only has to call Ring on the controller, and
        // more reactions can be added here without touching the button.
        propagator.m_event.AddListener(controller.Count);
        propagator.m_event.AddListener(controller.Swing);
        propagator.m_event.AddListener(() =>
        {
            // The audio service is looked up on every ring, not when the card is built. If there
            // is none, the argument is not evaluated either and this listener does nothing.
            var audio = QZCore.Umbrella.Instance.Audio;
            audio?.PlaySFX(audio.AudioSoundList?.ButtonPositive);
        });
        controller.m_propagator = propagator;
        ShowcaseUI.Pill(card, "RingBell", "Ring the bell", Palette.Mint, controller.Ring, Top, new Vector2(0f, -220f), 340f, 90f);
        controller.m_rings = ShowcaseUI.Label(card, "Rings", "Its listeners: count, swing the bell, play a sound.", 28, ShowcaseUI.Muted, Top, new Vector2(900f, 44f), new Vector2(0f, -300f));

        var outer = UIFactory.CreateImage(card, "Outer", ShowcaseUI.Well, 30f);
        outer.RectTransform!.Place(Top, new Vector2(820f, 250f), new Vector2(0f, -480f), new Vector2(0.5f, 0.5f));
        // Middle is a child of Outer and Inner a child of Middle, and this nesting is what the
        // lookup climbs. The marker goes on Middle alone: going up from Inner it is one step away,
        // while Outer does not have it.
        var middle = UIFactory.CreateImage(outer.SceneObject, "Middle", Palette.Butter, 26f);
        middle.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 180f), new Vector2(90f, 0f));
        middle.SceneObject.AddComponent<LookupMarker>();
        var inner = UIFactory.CreateImage(middle.SceneObject, "Inner", Palette.Strawberry, 22f);
        // Inner's left edge is 280 units from Middle's left edge, which keeps the left part of
        // Middle open for its name and for taps.
        inner.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(240f, 110f), new Vector2(120f, 0f));
        foreach (var (box, name) in new[] { (outer, "Outer"), (middle, "Middle (marker)"), (inner, "Inner") })
        {
            // Each box gets its own probe, all pointing to the same controller, so the box that
            // was tapped is the place where the search starts.
            box.SceneObject.AddComponent<LookupProbe>().m_card = controller;
            var label = ShowcaseUI.Label(box.SceneObject, "Name", name, 28, box == inner ? Color.White : Palette.Cocoa, new Vector2(0f, 1f), new Vector2(240f, 40f), new Vector2(130f, -26f), TextAnchor.MiddleLeft, bold: true);
            // Without this the name would take taps that land on its text, and the box beneath
            // with the probe would miss them.
            label.RaycastTarget = false;
        }

        controller.m_lookup = ShowcaseUI.Label(card, "LookupReadout", "Tap a box to look for a LookupMarker from it.", 30, Palette.Cocoa, Top, new Vector2(900f, 50f), new Vector2(0f, -648f), bold: true);
        return card;
    }

    /// <summary>
    /// Draws a model of a screen: the viewport image lies inside the screen image, which lies
    /// inside the area, so the screen's colour shows as bars wherever the viewport does not cover
    /// it. The preset buttons pass a name and a size in pixels.
    /// </summary>
    public static SceneObject AutoFitCardUI(SceneObject column, SceneObject stages)
    {
        var card = ShowcaseUI.Card(column, "AutoFitCard", "Camera auto-fit", 700f, "Bars keep the design's tall shape on any screen.");
        var area = UIFactory.CreateElement(card, "FitArea");
        area.Place(Top, new Vector2(AutoFitCard.AREA_WIDTH, AutoFitCard.AREA_HEIGHT), new Vector2(0f, -320f), new Vector2(0.5f, 0.5f));
        var screen = UIFactory.CreateImage(area.SceneObject, "Screen", Palette.Cocoa, 8f);
        screen.RaycastTarget = false;
        screen.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        var view = UIFactory.CreateImage(screen.SceneObject, "Viewport", Palette.Sky, 0f);
        view.RaycastTarget = false;
        view.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        ShowcaseUI.Label(view.SceneObject, "Label", "picture", 26, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(160f, 40f), Vector2.Zero);

        var cameraObject = new SceneObject("FitCamera");
        cameraObject.Transform.SetParent(stages.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        // This camera is there for the fit to work with, not to draw; switched off, it adds no
        // picture of its own.
        camera.Enabled = false;
        var controller = card.AddComponent<AutoFitCard>();
        // The fit component sits on the same object as the camera, which was added first.
        controller.m_fit = cameraObject.AddComponent<CameraAutoFit>();
        controller.m_camera = camera;
        controller.m_screen = screen.RectTransform;
        controller.m_view = view.RectTransform;
        ShowcaseUI.Pill(card, "FitWindow", "This window", Palette.Mint, controller.ThisWindow, Top, new Vector2(-360f, -535f), 230f, 80f, 30);
        // The size matches the label: 1080 / 9 and 2520 / 21 are both 120. Likewise 1536 by 2048
        // is 3:4 and 1920 by 1080 is 16:9, so change a label and its numbers together.
        ShowcaseUI.Pill(card, "FitTall", "Tall 9:21", Palette.Butter, () => controller.Preset("Tall phone", 1080, 2520), Top, new Vector2(-120f, -535f), 230f, 80f, 30);
        ShowcaseUI.Pill(card, "FitTablet", "Tablet 3:4", Palette.Butter, () => controller.Preset("Tablet", 1536, 2048), Top, new Vector2(120f, -535f), 230f, 80f, 30);
        ShowcaseUI.Pill(card, "FitWide", "Wide 16:9", Palette.Butter, () => controller.Preset("Wide screen", 1920, 1080), Top, new Vector2(360f, -535f), 230f, 80f, 30);
        controller.m_readout = ShowcaseUI.Label(card, "FitReadout", string.Empty, 28, ShowcaseUI.Muted, Top, new Vector2(940f, 70f), new Vector2(0f, -630f));
        return card;
    }

    /// <summary>
    /// Builds a painting area on the left and a box-fitting model on the right, with buttons for
    /// both that go to one controller.
    /// </summary>
    public static SceneObject EditToolsCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "EditToolsCard", "Editing tools", 720f, "Run in the editor only; here with what they would do.");
        var painterObject = UIFactory.CreateImage(card, "PaintArea", ShowcaseUI.Well, 30f);
        painterObject.RectTransform!.Place(Top, new Vector2(560f, 340f), new Vector2(-190f, -330f), new Vector2(0.5f, 0.5f));
        // The prompt lies over the painting area, so it must not take the taps meant for it.
        ShowcaseUI.Label(painterObject.SceneObject, "Prompt", "TemplatePainter: tap to paint", 26, ShowcaseUI.Muted, new Vector2(0.5f, 1f), new Vector2(540f, 40f), new Vector2(0f, -26f)).RaycastTarget = false;
        var painter = painterObject.SceneObject.AddComponent<TemplatePainter>();
        painter.density = 5;
        painter.size = 1.2f;
        painter.maxSpawnAttempts = 6;
        // Unlike the other controllers here, this one sits on the painting area beside the painter
        // and not on the card's root. Code that holds the returned card will not find it with
        // GetComponent on that object.
        var tools = painterObject.SceneObject.AddComponent<EditToolsCard>();
        tools.m_painter = painter;
        tools.m_canvasArea = painterObject.RectTransform;

        var boxArea = ShowcaseUI.WellArea(card, "BoxArea", Top, new Vector2(320f, 340f), new Vector2(300f, -330f), 30f);
        ShowcaseUI.Label(boxArea.SceneObject, "Prompt", "MatchBoxCollider", 26, ShowcaseUI.Muted, new Vector2(0.5f, 1f), new Vector2(300f, 40f), new Vector2(0f, -26f));
        var shape = UIFactory.CreateImage(boxArea.SceneObject, "Mesh", Palette.Cocoa, 0f, ShowcaseUI.Cached("star5", () => ShapeSprites.Star(128, 5, 0.5f)));
        shape.RaycastTarget = false;
        shape.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(0f, -10f));
        var box = UIFactory.CreateElement(boxArea.SceneObject, "Box");
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        // The four pairs are anchor corners for the bottom, top, left and right edges, in this
        // order. Each edge is tied to one side of the box, so resizing the box carries the frame
        // along with no further code.
        foreach (var (min, max) in new[] { (Vector2.Zero, new Vector2(1f, 0f)), (new Vector2(0f, 1f), Vector2.One), (Vector2.Zero, new Vector2(0f, 1f)), (new Vector2(1f, 0f), Vector2.One) })
        {
            var edge = UIFactory.CreateImage(box.SceneObject, "Edge", Palette.Strawberry);
            edge.RaycastTarget = false;
            edge.RectTransform!.AnchorMin = min;
            edge.RectTransform.AnchorMax = max;
            // Across the edge this is its thickness of 6. Along it, the 6 is added to the
            // stretched length: on the box of 100 an edge is 106 long, 3 past each end, which
            // closes the corners.
            edge.RectTransform.SizeDelta = new Vector2(6f, 6f);
            edge.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        tools.m_shape = shape.RectTransform;
        tools.m_box = box;

        // Brush steps are differences of 0.3 on the painter's starting size of 1.2: one press down
        // asks for 0.9, one up for 1.5.
        ShowcaseUI.Pill(card, "BrushSmaller", "Brush -", Palette.Butter, () => tools.BrushSize(-0.3f), Top, new Vector2(-400f, -555f), 180f, 80f, 30);
        ShowcaseUI.Pill(card, "BrushBigger", "Brush +", Palette.Butter, () => tools.BrushSize(0.3f), Top, new Vector2(-205f, -555f), 180f, 80f, 30);
        ShowcaseUI.Pill(card, "ClearPaint", "Clear", ShowcaseUI.Well, tools.ClearPaint, Top, new Vector2(-10f, -555f), 180f, 80f, 30);
        ShowcaseUI.Pill(card, "FitBox", "Fit box", Palette.Mint, tools.FitBox, Top, new Vector2(215f, -555f), 180f, 80f, 30);
        ShowcaseUI.Pill(card, "MessBox", "Mess", ShowcaseUI.Well, tools.MessBox, Top, new Vector2(405f, -555f), 160f, 80f, 30);
        tools.m_readout = ShowcaseUI.Label(card, "ToolsReadout", string.Empty, 26, ShowcaseUI.Muted, Top, new Vector2(960f, 70f), new Vector2(0f, -655f));
        return card;
    }

    /// <summary>A pattern of five movements walked back and forth, with the position moves drawn as lines.</summary>
    private static Pattern BuildPattern(SceneObject stages)
    {
        var c = PatternCentre;
        var obj = new SceneObject("Patrol");
        obj.Transform.SetParent(stages.Transform, false);
        // Equal to the first movement's starting point, so the cube already stands where its walk
        // begins.
        obj.Transform.LocalPosition = c + new Vector3(-3f, 1.2f, 0f);
        obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(new Vector3(0.5f, 0.5f, 0.5f));
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Patrol", Color = Color.FromHex("#7C63C8") };
        void Move(PatternMovement.TYPE type, Vector3 from, Vector3 to, float duration)
        {
            // Each call adds another component to the same object, so the order of the calls below
            // is the order of the components. The pattern is given no list; it shares only the
            // object with them.
            var m = obj.AddComponent<PatternMovement>();
            m.m_type = type;
            m.m_initial = from;
            m.m_end = to;
            m.m_duration = duration;
            m.m_curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        }

        // Local positions of an object directly under the stages (at the origin) are world positions,
        // as the drawer's lines are.
        Move(PatternMovement.TYPE.POSITION, c + new Vector3(-3f, 1.2f, 0f), c + new Vector3(3f, 1.2f, 0f), 1.4f);
        // Only the duration matters for a pause, so both vectors are left at zero.
        Move(PatternMovement.TYPE.DELAY, Vector3.Zero, Vector3.Zero, 0.4f);
        Move(PatternMovement.TYPE.POSITION, c + new Vector3(3f, 1.2f, 0f), c + new Vector3(1f, -0.6f, 0f), 0.9f);
        Move(PatternMovement.TYPE.SCALE, Vector3.One, new Vector3(1.6f, 1.6f, 1.6f), 0.5f);
        Move(PatternMovement.TYPE.POSITION, c + new Vector3(1f, -0.6f, 0f), c + new Vector3(-2f, -0.6f, 0f), 1.1f);
        var drawer = obj.AddComponent<PatternDrawer>();
        drawer.m_lineMat = new Material(Material.Unlit) { Name = "PatternLine", Color = Color.FromHex("#B9A8EA") };
        // The same value at both ends gives the lines an even width of 0.07.
        drawer.m_lineCurve = AnimationCurve.Linear(0f, 0.07f, 1f, 0.07f);
        // Added after the movements and the drawer, when the object already carries the whole
        // chain.
        var pattern = obj.AddComponent<Pattern>();
        // The last point, (-2, -0.6), is not the first, so starting over from there would make the
        // cube jump; walking back avoids that.
        pattern.m_pingpong = true;
        return pattern;
    }

    /// <summary>A level chunk (a slab) with the guide lines the editor draws for it, shown as lines here.</summary>
    private static Chunk BuildChunk(SceneObject stages)
    {
        var c = PatternCentre;
        var obj = new SceneObject("Chunk");
        obj.Transform.SetParent(stages.Transform, false);
        // A world position, set after the parent. It is the chunk's start point, and the slab and
        // the start guide are both derived from it.
        obj.Transform.Position = c + new Vector3(-3.2f, -1.7f, 0f);
        var chunk = obj.AddComponent<Chunk>();
        chunk.SetEndPoint(c + new Vector3(3.2f, -1.7f, 0f));
        chunk.m_helperLinesOffset = new Vector3(0f, 0.6f, 0f);
        var slab = new SceneObject("Slab");
        slab.Transform.SetParent(obj.Transform, false);
        // The midpoint of start and end is (0, -1.7) from the centre; 0.25 lower puts the slab at
        // -1.95. Being 0.4 high, its top is at -1.75, just under the line between the two points.
        slab.Transform.Position = (obj.Transform.Position + chunk.EndPoint) / 2f + new Vector3(0f, -0.25f, 0f);
        // The length of 6.4 is the distance from -3.2 to 3.2, written out by hand. It does not
        // follow when the start or end point is moved.
        slab.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(new Vector3(6.4f, 0.4f, 1f));
        slab.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Slab", Color = Palette.Baked };
        // The guides are children of the chunk, so they go with it when it is hidden or destroyed.
        Guide(obj, "StartGuide", obj.Transform.Position, chunk.m_helperLinesOffset, Color.FromHex("#3FA34D"));
        Guide(obj, "EndGuide", chunk.EndPoint, chunk.m_helperLinesOffset, Color.FromHex("#E0B000"));
        return chunk;
    }

    /// <summary>
    /// Draws a line through a point, reaching one offset to each side. For the chunk's offset of
    /// 0.6 upwards, a guide at -1.7 runs from -2.3 to -1.1, 1.2 long.
    /// </summary>
    private static void Guide(SceneObject parent, string name, Vector3 at, Vector3 offset, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var line = obj.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Material.Unlit) { Name = name, Color = color };
        line.StartWidth = line.EndWidth = 0.06f;
        // The points are world positions and are passed as they are; the guide's own transform is
        // left at its parent's origin.
        line.SetPositions(new[] { at - offset, at + offset });
    }

    /// <summary>A ranking row as a template of its own, for the snapshot tables.</summary>
    private static SceneObject BuildRowTemplate()
    {
        var obj = new SceneObject("SnapshotRow");
        obj.AddComponent<RectTransform>().Place(Top, new Vector2(900f, 72f));
        var image = obj.AddComponent<Image>();
        image.Color = ShowcaseUI.Well;
        image.CornerRadius = 26f;
        // Keeps the row's background from taking pointer hits, as a snapshot row has nothing to
        // press.
        image.RaycastTarget = false;
        // SnapshotCardUI expects a RankingCell on this row's root, and this is the one call here
        // that can put it there. Without it the snapshot card would be left with no row model.
        ShowcaseScene.DressRankingRow(image, 56f);
        return obj;
    }
}
