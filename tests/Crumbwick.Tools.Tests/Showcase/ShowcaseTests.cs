/*
 * Runs the whole showcase scene without a window and checks it as a user would, by scripted taps,
 * drags, swipes and typing, then compares the services' state with the texts on screen. The
 * constructor pins the culture and calls Start, so a test body begins with the scene loaded and
 * two frames old. Input is scripted first and plays as the host steps, so the helpers that tap and
 * swipe also step frames before returning. Restart quits the world and puts a new world and host
 * in the fields on the same preferences; services, cards and elements have to be looked up again
 * after it.
 */
using System.Globalization;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Tools;
using Crumbwick.Tools.Showcase;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZGameplay;

namespace Crumbwick.Tools.Tests.Showcase;

public class ShowcaseTests : GameTest, IDisposable
{
    /// <summary>
    /// A fixed starting time, so the clock the scene reads does not depend on when the tests run.
    /// </summary>
    private static readonly DateTimeOffset Epoch = new(2024, 5, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the constructor changes it, and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Not readonly, because Restart replaces it. The host must be replaced along with it, since a
    /// host steps the world it was made with.
    /// </summary>
    private World m_world;
    private HeadlessHost m_host;

    /// <summary>
    /// The culture is set before Start, so that text formatted with the current culture comes out
    /// as the tests expect it, with a decimal point and a $ sign.
    /// </summary>
    public ShowcaseTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        m_world = base.World;
        m_host = base.Host;
        Start();
    }

    /// <summary>
    /// Hides the base property, which is read once in the constructor. After a Restart the test
    /// must see the new world, and this returns whatever the field holds now.
    /// </summary>
    private new World World => m_world;

    private new HeadlessHost Host => m_host;

    /// <summary>
    /// Start gives the world a lambda that reads this property, so a change here is seen at the
    /// next reading of the clock. Restart moves it; stepping frames does not.
    /// </summary>
    private DateTimeOffset Now { get; set; } = Epoch;

    /// <summary>
    /// Searched for at each use, because a restart or a reload of the scene builds a new column and
    /// a kept reference would point at the old one.
    /// </summary>
    private ShowcaseScroll Scroll => World.FindObjectOfType<ShowcaseScroll>()!;

    /// <summary>
    /// The test runner calls this after each test. Without it the pinned culture would stay on the
    /// thread for whatever runs there next.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheSceneStartsItsServicesAndEveryCard()
    {
        Assert.NotNull(Bootstrap.Instance);
        Assert.NotNull(Umbrella.Instance.Audio!.AudioSoundList);
        var cards = Scroll.m_content!.Transform.Children.Select(t => t.SceneObject.Name);
        // The order counts as well as the names. The list has 27 entries: the search bar, the
        // index and the 25 cards that the search test counts, so a new card changes both tests.
        Assert.Equal(new[]
        {
            "SearchBar", "IndexCard", "CoinsCard", "ResourceCard", "UpgradesCard", "XpCard", "CosmeticsCard", "RankingCard", "TimerCard",
            "TyperCard", "ScoreCard", "PrizeKeyCard", "SnapshotCard", "PatternCard", "TouchCard", "ScenesCard", "MathCard",
            "MoverCard", "PhysicsCard", "EventsCard", "AutoFitCard", "EditToolsCard", "ListsCard", "SplineCard", "SwipeCard", "JoystickCard", "PaletteCard",
        }, cards);
        Assert.True(Scroll.MaxOffset > 4000f);
        Assert.Equal(6, QZGameplay.Ranking.RankedPlayers.Count);
        Assert.NotNull(World.FindObjectOfType<PatternMovement>());
        Assert.Equal(MotionShowcase.MARKER_COUNT, World.FindObjectsOfType<MeshRenderer>().Count(r => r.SceneObject.Name == "SplineMarker"));
    }

    [Fact]
    public void TappingTheCoinButtonsEarnsAndARefusedPurchaseSaysSo()
    {
        Tap("Earn250");
        Tap("Earn25");
        Assert.Equal(275, SimpleBank.Instance!.Money);
        // The bank has the total at once, as the line above checks; the labels are given two
        // seconds to reach it.
        Host.StepSeconds(2f);
        Assert.Equal("$275", Element<Text>("CoinsCard/CounterWell/Amount").Value);
        Assert.Equal("275", Element<Text>("Header/CoinPill/Amount").Value);

        // Sets a balance below the price of 100, so the purchase has to be refused and the 50 must
        // remain untouched.
        SimpleBank.Instance.OverrideMoney(50);
        Tap("Spend100");
        Assert.Equal(50, SimpleBank.Instance.Money);
        Assert.Contains("refuses", Element<Text>("CoinsCard/Note").Value);
    }

    /// <summary>
    /// Changes something in each saving service through its buttons, notes the state, restarts, and
    /// compares. The values are read from the new instances, so they can only have come through the
    /// saved preferences.
    /// </summary>
    [Fact]
    public void WhatTheKitSavesIsThereAgainAfterTheWindowCloses()
    {
        SimpleBank.Instance!.AddMoney(500);
        Tap("Upgrade_oven");
        Tap("Xp60");
        Tap("Add1000");
        Tap("NextLine");
        Tap("Bake");
        Tap("NextLevel");
        Tap("Unlock");
        Host.StepSeconds(0.5f);
        Tap("CloseButton");
        Host.StepSeconds(0.5f);
        // ToList runs the query now. Left lazy, it would read the ranking after the restart and
        // compare the new state with itself. Sorting by name keeps the order of equal ranks out of
        // the comparison.
        var rivals = QZGameplay.Ranking.RankedPlayers.Where(p => !p.IsLocalPlayer).Select(p => (p.Name, p.Points)).OrderBy(p => p.Name).ToList();
        var you = QZGameplay.Ranking.RankedPlayers.Single(p => p.IsLocalPlayer).Points;

        // Of the 500 put in, the taps took 20 and gave 30, which leaves 510, the figure expected
        // again after the restart.
        Assert.Equal(500 - 20 + 30, SimpleBank.Instance.Money);
        Restart();

        Assert.Equal(510, SimpleBank.Instance.Money);
        Assert.Equal(1, UpgradeManager.Instance!.GetLevel(ShowcaseKit.OVEN));
        Assert.Equal(1, ExperienceManager.Instance!.Level);
        Assert.Equal(1000, ResourcesManager.Instance!.GetResource(ShowcaseKit.RESOURCE));
        Assert.Equal(1, ShowcaseLines.Instance!.GetIndex());
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.Equal("strawberry", CosmeticManager.Instance!.GetClientIDOfCurrentCosmetic());
        Assert.Equal(you, QZGameplay.Ranking.RankedPlayers.Single(p => p.IsLocalPlayer).Points);
        Assert.Equal(rivals, QZGameplay.Ranking.RankedPlayers.Where(p => !p.IsLocalPlayer).Select(p => (p.Name, p.Points)).OrderBy(p => p.Name));
        Assert.Equal("Line 2 of 8", Element<Text>("TyperCard/Counter").Value);
    }

    /// <summary>
    /// Buys the first level of the tip jar, lets ten minutes pass while the showcase is closed, and
    /// collects through the pop-up. The final 50 is 10 minutes at $5, so the purchase must have
    /// used up the 40 put in.
    /// </summary>
    [Fact]
    public void ComingBackAfterTenMinutesOffersTheTipJarsEarnings()
    {
        SimpleBank.Instance!.AddMoney(40);
        Tap("Upgrade_tips");
        Assert.Equal(1, UpgradeManager.Instance!.GetLevel(ShowcaseKit.TIPS));

        // No real waiting: the clock is moved forward between quitting the old world and starting
        // the new one.
        Restart(after: TimeSpan.FromMinutes(10));
        var popUp = World.FindObjectOfType<OfflineEarningsPopUp>();
        Assert.NotNull(popUp);
        Host.StepSeconds(0.5f);
        // Looks below the pop-up itself, so a button of the same name elsewhere in the scene
        // cannot be hit.
        Tap(popUp!.SceneObject, "ContinueButton");
        Host.StepSeconds(0.5f);
        // Level 1 of the tip jar is worth $5 a minute.
        Assert.Equal(50, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void DraggingTheColumnScrollsItButNotWhenTheDragStartsOnAPad()
    {
        var start = new Vector2(270f, 300f);
        Host.Input.Hold(start).Drag(start, start + new Vector2(0f, 200f), 10).Release();
        Host.Step(12);
        // The offset is in canvas units, not pixels, which is why a drag of 200 pixels has to
        // scroll by about 400. The wide upper bound leaves room for the column running on after
        // the release.
        Assert.InRange(Scroll.Offset, 399f, 1000f);

        Scroll.ScrollTo(Scroll.MaxOffset);
        Host.Step(2);
        var pad = Element<RectTransform>("SwipeCard/SwipePad");
        var from = pad.ScreenRect.Center;
        var before = Scroll.Offset;
        Host.Input.Hold(from).Drag(from, from + new Vector2(0f, 120f), 3).Release();
        Host.Step(6);
        // Exactly equal, not nearly: a drag that starts on the pad must not move the column at
        // all, while the pad counts it as a swipe up.
        Assert.Equal(before, Scroll.Offset);
        Assert.Equal(1, World.FindObjectOfType<SwipeCard>()!.Fired["Up"]);
    }

    [Fact]
    public void SwipesCountOnlyWhenTheyStartOnThePad()
    {
        Scroll.ScrollTo(Scroll.MaxOffset);
        Host.Step(2);
        var card = World.FindObjectOfType<SwipeCard>()!;
        var pad = Element<RectTransform>("SwipeCard/SwipePad").ScreenRect;

        // A quick swipe towards the left of the screen is the page moving right.
        Swipe(pad.Center + new Vector2(80f, 0f), new Vector2(-100f, 0f));
        Assert.Equal(1, card.Fired["Right"]);
        Assert.StartsWith("onSwipeRight", card.m_result!.Value);

        // The same swipe started on the joystick's arena fires nothing.
        var arena = Element<RectTransform>("JoystickCard/Window").ScreenRect;
        Swipe(arena.Center + new Vector2(80f, 0f), new Vector2(-100f, 0f));
        // The sum over all directions is still the 1 of the first swipe, so the second one was not
        // counted under another direction either.
        Assert.Equal(1, card.Fired.Values.Sum());
    }

    [Fact]
    public void TheJoystickPushesTheBunOnlyForDragsStartedInTheArena()
    {
        Scroll.ScrollTo(Scroll.MaxOffset);
        // Half a second to come to rest, so that the position taken as home is not one the bun is
        // still leaving.
        Host.Step(30);
        var bun = World.FindObjectOfType<JoystickCard>()!.m_controls!;
        var home = bun.Transform.Position;
        var arena = Element<RectTransform>("JoystickCard/Window").ScreenRect;

        // Dragging elsewhere (on the palette card) moves nothing.
        var elsewhere = Element<RectTransform>("PaletteCard").ScreenRect.Center + new Vector2(-200f, 0f);
        // The script takes one frame for the press, five for the drag and thirty for the hold
        // before it lets go, so the 40 frames stepped next play it to the end.
        Host.Input.Hold(elsewhere).Drag(elsewhere, elsewhere + new Vector2(80f, 0f), 5).Hold(elsewhere + new Vector2(80f, 0f), 30).Release();
        Host.Step(40);
        Assert.True(Vector3.Distance(home, bun.Transform.Position) < 0.05f);

        Host.Input.Hold(arena.Center).Drag(arena.Center, arena.Center + new Vector2(80f, 0f), 5).Hold(arena.Center + new Vector2(80f, 0f), 40);
        // Press, drag and hold take 1 + 5 + 40 = 46 frames and no release is scripted, so the
        // finger is still down while the next lines look at the pad and the bun.
        Host.Step(46);
        Assert.True(World.FindObjectsOfType<PointerPad>().Single(p => p.SceneObject.Name == "Window").IsOpen);
        Assert.True(bun.GetMoveDirecrtion().X > 0.99f);
        Assert.True(bun.Transform.Position.X > home.X + 0.3f, $"the bun stayed at {bun.Transform.Position}");
        Host.Input.Release();
        Host.Step(2);
        // Letting go must bring the direction back to exactly zero and switch the control off, not
        // merely slow the bun down.
        Assert.Equal(Vector3.Zero, bun.GetMoveDirecrtion());
        Assert.False(bun.Enabled);
    }

    [Fact]
    public void AStageCameraDrawsIntoTheVisiblePartOfItsWindowOnly()
    {
        var window = Element<RectTransform>("SplineCard/Window");
        var view = Element<CardViewport>("SplineCard");
        var camera = view.m_camera!;
        Assert.Equal("SplineCamera", camera.SceneObject.Name);
        // The card lies far down the column at the start, and a stage out of sight must not cost
        // any drawing.
        Assert.False(camera.Enabled);

        // Fully visible: the camera's rectangle is the window's and the view is the whole stage.
        Scroll.ScrollToShow(Element<RectTransform>("SplineCard"));
        Host.Step();
        var rect = window.ScreenRect;
        Assert.True(camera.Enabled);
        // The camera's rectangle is in fractions of the screen, whose height is 960 pixels here.
        Assert.Equal(rect.Y / 960f, camera.Rect.Y, 3);
        Assert.Equal(rect.Height / 960f, camera.Rect.Height, 3);
        Assert.Equal(view.m_halfHeight, camera.OrthographicSize, 3);
        Assert.True(Vector3.Distance(view.m_basePosition, camera.Transform.Position) < 1e-3f);

        // Cut by the bottom of the screen: only the top part is drawn, with the view shrunk and moved up to match.
        var unitsPerScreenPixel = 1f / World.FindObjectsOfType<Canvas>().Single(c => c.SceneObject.Name == "ShowcaseCanvas").ScaleFactor;
        // Moves the column down by the height of the window's centre above the screen's bottom
        // edge, turned from pixels into canvas units. The centre lands on that edge, so about the
        // upper half stays visible.
        Scroll.ScrollTo(Scroll.Offset - (rect.Center.Y * unitsPerScreenPixel));
        Host.Step();
        rect = window.ScreenRect;
        Assert.True(rect.YMin < 0f && rect.YMax > 0f);
        Assert.Equal(0f, camera.Rect.Y, 3);
        Assert.Equal(rect.YMax / 960f, camera.Rect.Height, 3);
        // The view shrinks by the visible share, which keeps the stage at the same scale: with
        // half of the window showing, half the height is drawn. Without this the picture would be
        // squashed into the strip.
        Assert.Equal(view.m_halfHeight * rect.YMax / rect.Height, camera.OrthographicSize, 3);
        var unitsPerPixel = 2f * view.m_halfHeight / rect.Height;
        // The camera moves from the window's centre to the middle of the visible strip. For a
        // window from -100 to 100 pixels the strip's middle is at 50, so it rises 50 pixels'
        // worth, half of m_halfHeight.
        Assert.Equal(view.m_basePosition.Y + ((rect.YMax / 2f) - rect.Center.Y) * unitsPerPixel, camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void TypingFiltersTheCardsAndTheIndexJumpsToThem()
    {
        var index = World.FindObjectOfType<ShowcaseIndex>()!;
        Assert.Equal(25, index.ShownTitles.Count());

        // The mixed capitals show that case does not matter, and the match with "Coins" shows that
        // more than the titles is searched.
        Host.Input.Type("pOOl");
        Host.Step(2);
        Assert.Equal(new[] { "Coins" }, index.ShownTitles);
        Assert.Equal("1 of 25", Element<Text>("SearchBar/Count").Value);
        Assert.True(Scroll.MaxOffset < 1000f);

        // The erase key takes letters back; words are matched separately, in any order.
        Host.Input.Type("\b\b\b\bvolumes trig");
        // The four erase characters remove the four letters of the previous search; if one were
        // lost, the rest of it would spoil the new words.
        Host.Step(2);
        Assert.Equal(new[] { "Collisions & volumes" }, index.ShownTitles);
        // Typed onto the end of the present query, which then matches nothing.
        Host.Input.Type("zz");
        Host.Step(2);
        Assert.Empty(index.ShownTitles);
        Assert.True(Element<Text>("IndexCard/Empty").SceneObject.ActiveSelf);
        // A card filtered out has to switch its camera off too, or its stage would be drawn over
        // whatever takes its place.
        Assert.False(index.m_entries.Single(e => e.card!.Name == "SplineCard").card!.GetComponent<CardViewport>()!.m_camera!.Enabled);

        Tap("ClearSearch");
        Assert.Equal(string.Empty, index.Query);
        Assert.Equal(25, index.ShownTitles.Count());
        Tap("Chip_MathCard");
        var card = Element<RectTransform>("MathCard").ScreenRect;
        var viewport = Scroll.GetComponent<RectTransform>()!.ScreenRect;
        // The jump puts the card's top edge at the top of the viewport, with at most 40 pixels
        // between them and no part above it.
        Assert.InRange(viewport.YMax - card.YMax, 0f, 40f);
    }

    /// <summary>
    /// Each row runs as a test of its own on a fresh scene, so no row sees another's presses. A
    /// label is found by name alone and must be unique in the scene; its text needs only to contain
    /// the expected part.
    /// </summary>
    [Theory]
    // button to press (twice when asked), seconds to wait, label → text it then shows
    [InlineData("KeyAward", 1, 3f, "KeyStatus", "the key is used up")]
    [InlineData("TakeSnapshot", 1, 0.2f, "SnapshotCaption", "Snapshot 1")]
    [InlineData("LoadBanner", 1, 0.2f, "SceneState", "the banner is loaded")]
    [InlineData("LoadMissing", 1, 0.2f, "SceneResult", "= false")]
    [InlineData("MapPlus", 2, 0.1f, "MapReadout", "MapFloatUnclamped = 170   MapFloatClamped = 170")]
    [InlineData("PowerPlus", 1, 0.1f, "PowerReadout", "LongPower(2, 64) = 0")]
    [InlineData("MoveRight", 1, 1.5f, "MoverReadout", ", 0/s")]
    [InlineData("RingBell", 2, 0.1f, "Rings", "listeners 2 times")]
    [InlineData("FitWide", 1, 0.1f, "FitReadout", "viewport x 0.34  y 0.00  w 0.32  h 1.00")]
    [InlineData("ChunkToggle", 1, 0.1f, "PatternReadout", "chunk cleaned")]
    public void EachSmallPieceShowsWhatItDid(string button, int presses, float seconds, string label, string expected)
    {
        for (var i = 0; i < presses; i++)
        {
            Tap(button);
        }

        Host.StepSeconds(seconds);
        var text = World.FindObjectsOfType<Text>().Single(t => t.SceneObject.Name == label).Value;
        Assert.Contains(expected, text);
    }

    [Fact]
    public void TheSmallPiecesWorkOnTheirObjects()
    {
        // The snapshot holds a row per competitor and keeps them after a competitor leaves.
        Tap("TakeSnapshot");
        var snapshot = World.FindObjectOfType<SnapshotCard>()!.Table!;
        Assert.Equal(6, snapshot.GetComponentsInChildren<RankingCell>().Count());

        // Crates never overlap: whatever was kept touches no other kept crate.
        var physics = World.FindObjectOfType<PhysicsCard>()!;
        for (var i = 0; i < 12; i++)
        {
            Tap("ScatterCrate");
        }

        // Rejected crates stay in the world for a while and carry KillMePlease, so they are
        // filtered out here to leave the ones that were kept.
        var kept = World.FindObjectsOfType<BoxCollider>().Where(c => c.SceneObject.Name == "Crate" && !c.SceneObject.IsDestroyed && c.SceneObject.GetComponent<KillMePlease>() == null).Select(c => c.SceneObject).ToList();
        // Two checks in one: kept and rejected add up to the 12 presses, and the crates found in
        // the world are as many as the card says it kept.
        Assert.Equal((12, physics.Kept), (physics.Kept + physics.Rejected, kept.Count));
        Assert.All(kept, c => Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(c, kept)));
        // Once the lifetime of the rejected has passed, a count without the KillMePlease filter
        // must give the kept ones alone.
        Host.StepSeconds(PhysicsCard.REJECTED_LIFETIME + 0.1f);
        Assert.Equal(physics.Kept, World.FindObjectsOfType<BoxCollider>().Count(c => c.SceneObject.Name == "Crate" && !c.SceneObject.IsDestroyed));

        // Balls from the cloud fall into the bin, whose trigger counts each, and go away by themselves.
        Tap("DropBalls");
        Host.StepSeconds(2f);
        Assert.Equal(3, physics.Caught);
        Host.StepSeconds(PhysicsCard.BALL_LIFETIME);
        Assert.DoesNotContain(World.FindObjectsOfType<SphereCollider>(), c => c.SceneObject.Name == "Ball" && !c.SceneObject.IsDestroyed);

        // A press on the inner box finds the marker on its parent; a press on the touch pad is a down and an up.
        Tap(Element<RectTransform>("EventsCard/Outer/Middle/Inner").SceneObject);
        Assert.Equal("From \"Inner\": found on its parent \"Middle\"", Element<Text>("EventsCard/LookupReadout").Value);
        Tap(Element<RectTransform>("TouchCard/TouchPad").SceneObject);
        Assert.Contains("DOWN 1   UP 1", Element<Text>("TouchCard/TouchEvents").Value);

        // The painter's brush spawns copies and records them; the box fits the shape.
        var tools = World.FindObjectOfType<EditToolsCard>()!;
        Tap(Element<RectTransform>("EditToolsCard/PaintArea").SceneObject);
        Assert.InRange(tools.Painted, 1, 5);
        Assert.Equal(tools.Painted, tools.m_painter!.spawnedChildren.Count);
        Tap("FitBox");
        // The box is larger than the shape by 8 units in all on each axis.
        Assert.Equal(tools.m_shape!.SizeDelta + new Vector2(8f, 8f), tools.m_box!.SizeDelta);
    }

    /// <summary>
    /// Unlike a restart, a reload stays in the same world: the services must survive as the same
    /// objects, without a second set beside them, while the cards are built anew and connect to
    /// them again.
    /// </summary>
    [Fact]
    public void ReloadingTheShowcaseKeepsItsServicesAndRebuildsTheCards()
    {
        Tap("Earn250");
        var bank = SimpleBank.Instance;
        Tap("ReloadShowcase");
        Host.Step(3);

        Assert.Same(bank, SimpleBank.Instance);
        Assert.Single(World.FindObjectsOfType<ShowcaseKit>());
        Assert.Single(World.FindObjectsOfType<ShowcaseScroll>());
        Assert.Equal(6, QZGameplay.Ranking.RankedPlayers.Count);
        Assert.Equal("$250", Element<Text>("CoinsCard/CounterWell/Amount").Value);
        // A button of the rebuilt card must reach the bank that was kept: 250 + 25 = 275.
        Tap("Earn25");
        Assert.Equal(275, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void SearchingShuffleFindsTheListCardWhoseButtonsWorkOnItsList()
    {
        var index = World.FindObjectOfType<ShowcaseIndex>()!;
        Host.Input.Type("shuffle");
        Host.Step(2);
        Assert.Equal(new[] { "List helpers" }, index.ShownTitles);
        Tap("ClearSearch");

        var lists = World.FindObjectOfType<ListsCard>()!;
        // A copy, so that the comparison holds even when the shuffle rearranges the list in place.
        var before = lists.Numbers.ToArray();
        Tap("ListShuffle");
        Assert.Equal(before.Order(), lists.Numbers.Order());
        // Stricter than a plain shuffle: no number may stay at its place. The check relies on the
        // numbers being different from each other.
        Assert.All(Enumerable.Range(0, before.Length), i => Assert.NotEqual(before[i], lists.Numbers[i]));
        Assert.Equal("list: " + string.Join("  ", lists.Numbers), Element<Text>("ListsCard/ListReadout").Value);

        var picks = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            Tap("ListRandom");
            picks.Add(lists.Result);
        }

        // Pairs each pick with the next, so six picks give five pairs, and none may repeat the one
        // before it. The same number may come back later.
        Assert.All(picks.Zip(picks.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Tap("ListSplit");
        Assert.Matches(@"^Split\(3\) = \[\d \d \d\] \[\d \d \d\] \[\d \d\]$", Element<Text>("ListsCard/ListResult").Value);
        Tap("ListWrap");
        Tap("ListWrap");
        // The list has eight numbers, as the split into 3 + 3 + 2 shows, so index 10 wraps to 10 -
        // 8 = 2.
        Assert.Equal("WrapIndex(10) = 2", lists.Result);
    }

    [Fact]
    public void TheSplineCardMovesKnotsChangesModesClosesTheLoopAddsKnotsAndFindsTheClosestPoint()
    {
        var card = World.FindObjectOfType<SplineCard>()!;
        var spline = card.m_spline!;
        Scroll.ScrollToShow(card.m_window!);
        Host.Step(2);

        // A drag from knot 3 moves it and its handles along; the line follows.
        var from = card.ScreenOf(3);
        // Every third control point is a knot, so points 2 and 4 are the handles of knot 3. The
        // offset is noted before the drag to show that the handle moves along unchanged.
        var handle = spline.GetControlPoint(4) - spline.GetControlPoint(3);
        Host.Input.Hold(from).Drag(from, from + new Vector2(0f, 40f), 6).Release();
        Host.Step(10);
        Assert.True(spline.GetControlPoint(3).Y > 0.3f, $"knot 3 at {spline.GetControlPoint(3)}");
        Assert.Equal(handle, spline.GetControlPoint(4) - spline.GetControlPoint(3));
        Assert.True(Vector3.Distance(spline.GetPoint(0.5f), spline.SceneObject.GetComponentInChildren<LineRenderer>()!.GetPosition(50)) < 1e-3f, "the line follows the moved knot");

        // Mirrored → free → aligned: an aligned knot keeps its handles on one line through it.
        Tap("SplineMode");
        Assert.Equal(Spline.BezierControlPointMode.Free, spline.GetControlPointMode(3));
        Tap("SplineMode");
        Assert.Equal("Knot: aligned", ShowcaseUI.PillLabel(card.m_modeButton!).Value);
        var a = spline.GetControlPoint(2) - spline.GetControlPoint(3);
        var b = spline.GetControlPoint(4) - spline.GetControlPoint(3);
        // For two unit vectors in opposite directions the dot product is -1, which means that the
        // handles lie on one line on either side of the knot. Their lengths may differ.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1.001f, -0.999f);

        // Closing the loop joins the ends; a new knot splits the segment after the chosen one.
        Tap("SplineLoop");
        Assert.True(spline.Loop);
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(spline.ControlPointCount - 1));
        var points = spline.ControlPointCount;
        Tap("SplineAdd");
        // A knot comes with two handles, hence three more points. The new knot follows the chosen
        // knot 3, so it is at index 6 and becomes the selected one.
        Assert.Equal(points + 3, spline.ControlPointCount);
        Assert.Equal(6, card.SelectedKnot);
        Assert.All(Enumerable.Range(0, 21), i => Assert.True(float.IsFinite(spline.GetPoint(i / 20f).X)));

        // The closest tool marks the curve point nearest the press.
        Tap("SplineTool");
        Assert.True(card.ClosestTool);
        // The press is aimed at a known point of the curve, so the expected answer is known too.
        // The small tolerance takes up the way through screen pixels and the search's steps.
        var target = card.ScreenAt(0.3f);
        Host.Input.Tap(target);
        Host.Step(3);
        var closest = Assert.NotNull(card.Closest);
        Assert.True(Vector3.Distance(closest.Point, spline.GetPoint(0.3f)) < 0.1f, $"closest {closest.Point} at t {closest.T}");
        Assert.Contains("closest at t = ", card.m_readout!.Value);
    }

    /// <summary>
    /// The award must come with the closing, not with the opening: it is still missing while the
    /// pop-up is active, and is there, equipped and counted once, after the delay has run out.
    /// </summary>
    [Fact]
    public void TheTimedUnlockClosesItselfAwardsTheLookAndCallsBack()
    {
        var cosmetics = World.FindObjectOfType<CosmeticsCard>()!;
        var unlocked = CosmeticManager.Instance!.NumberOfUnlocks();

        Tap("UnlockTimed");
        Assert.True(PopUpBase.IsTherePopupActive());
        Assert.Null(cosmetics.LastAward);
        Host.StepSeconds(PopUpCosmeticUnlock.CLOSED_DELAY + 1f);

        Assert.NotNull(cosmetics.LastAward);
        Assert.Equal(unlocked + 1, CosmeticManager.Instance.NumberOfUnlocks());
        Assert.Equal(cosmetics.LastAward, CosmeticManager.Instance.GetEquippedCosmetic().localKey);
        Assert.Contains("the callback came", Element<Text>("CosmeticsCard/AwardReadout").Value);
        Assert.False(PopUpBase.IsTherePopupActive());
    }

    /// <summary>Builds the scene as the program does, on this run's preferences, and lets the bootstrap start it.</summary>
    private void Start()
    {
        // The clock is set before anything is loaded, so services that read the time as they start
        // get the test's time. Content and scene have to be registered before the scene can be
        // loaded by its name.
        m_world.Device.Now = () => Now;
        GameContent.Install(m_world, tools: ToolContent.Register);
        ShowcaseScene.Register(m_world);
        m_world.Scenes.Load(ShowcaseScene.SCENE_NAME);
        m_host.Step(2);
    }

    /// <summary>Closes the window (quitting writes the save store) and opens the showcase again, optionally later.</summary>
    private void Restart(TimeSpan? after = null)
    {
        // Quitting comes first, because it writes what the new world then reads from the shared
        // preferences. The clock moves between the two, so the time away lies after the save and
        // before the start.
        m_world.Quit();
        Now += after ?? TimeSpan.FromSeconds(5);
        // The fixed seed makes random choices repeat from run to run.
        m_world = new World(new EngineOptions { Preferences = Prefs, RandomSeed = 77 });
        m_host = new HeadlessHost(m_world);
        Start();
    }

    /// <summary>A UI element by its path of names from a root of the showcase's canvas (the column's cards count as roots).</summary>
    private T Element<T>(string path)
        where T : Component
    {
        // Several objects may bear the first name, so each is tried until one has the whole path
        // and the wanted component. For "CoinsCard/CounterWell/Amount" the later names must be
        // direct children, one level each.
        var names = path.Split('/');
        var candidates = World.FindObjectsOfType<RectTransform>().Where(r => r.SceneObject.Name == names[0]);
        foreach (var candidate in candidates)
        {
            var t = candidate.Transform;
            foreach (var name in names.Skip(1))
            {
                // A missing name makes this null, and it stays null through the remaining names,
                // so the search goes on with the next candidate.
                t = t?.Children.FirstOrDefault(c => c.SceneObject.Name == name);
            }

            var found = t?.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        // Throws with the path rather than returning null, so a renamed element fails where it is
        // looked up.
        throw new InvalidOperationException($"No {typeof(T).Name} at {path}.");
    }

    /// <summary>Scrolls a button into view and taps its centre.</summary>
    private void Tap(string buttonName)
    {
        // Inactive buttons are passed over, as a hidden one could share the name. First throws
        // when none is left, which fails the test at the missing button.
        var button = World.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy);
        Tap(button.SceneObject);
    }

    private void Tap(SceneObject root, string buttonName) =>
        Tap(root.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == buttonName).SceneObject);

    private void Tap(SceneObject element)
    {
        var rt = element.GetComponent<RectTransform>()!;
        // Header buttons and pop-ups lie outside the column and are tapped where they are;
        // scrolling for them would only move the cards.
        if (element.Transform.IsChildOf(Scroll.m_content!.Transform))
        {
            Scroll.ScrollToShow(rt);
            // The frame lets the layout follow the scrolling before the rectangle is read;
            // otherwise the tap could land where the button was.
            Host.Step();
        }

        Host.Input.Tap(rt.ScreenRect.Center);
        // Plays the press and the release and gives the scene a frame to respond, so callers can
        // check the result at once.
        Host.Step(3);
    }

    /// <summary>A straight swipe of <paramref name="delta"/> pixels, released three frames (0.05 s) after the press.</summary>
    private void Swipe(Vector2 from, Vector2 delta)
    {
        Host.Input.Hold(from).Drag(from, from + delta, 2).Release();
        // Twice the length of the gesture, so the release is played and the swipe has been handled
        // on return.
        Host.Step(6);
    }
}
