/*
 * Checks how pop-ups open, stack, announce themselves and close, along with the UI helpers around
 * them: the state animator, the loading spinner and the safe area fit. Each test calls StartPopUps
 * first, which registers two pop-up templates and starts the services; ShowPopup then finds a
 * template by its path and places the instance on the services' own canvas. The tests advance the
 * game by stepping the host, and many assertions depend on the number of frames stepped, at 60 to
 * a second. The animation tests share AnimatedFixture, whose states differ in length, exit and
 * position mode.
 */
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Audio;
using QZCore;

namespace Crumbwick.Game.Tests.PopUps;

public class PopUpTests : ServicesTest
{
    private const string PLAIN = "Tests/PlainPopUp";
    private const string WITH_OUTRO = "Tests/OutroPopUp";
    /// <summary>
    /// In seconds. It sets the length of the outro clip and also the expected closing time, so both
    /// change together. The closing test stops 0.1 s short of it, so it must stay longer than that.
    /// </summary>
    private const float OUTRO_LENGTH = 0.5f;

    [Fact]
    public void OpeningAndClosingCountsAndAnnouncesPopUps()
    {
        StartPopUps();
        var shown = new List<int>();
        var closed = new List<int>();
        var announced = new List<string>();
        UIEvents.PopUpShown += shown.Add;
        UIEvents.PopUpClosed += closed.Add;
        CoreEvents.PopupShown += p => announced.Add("shown");
        CoreEvents.PopupClosed += p => announced.Add("closed");
        var callbacks = 0;

        var first = PopUpBase.ShowPopup<PopUpBase>(PLAIN, () => callbacks++)!;
        var second = PopUpBase.ShowPopup<PopUpBase>(PLAIN)!;
        // Both UI events carry the number of pop-ups open after the change: opening two reports 1
        // then 2, and closing them reports 1 then 0.
        Assert.Equal(new[] { 1, 2 }, shown);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        var canvas = Umbrella.Instance.Core!.GetCanvas()!;
        Assert.Same(canvas.Transform, first.Transform.Parent);
        Assert.Same(second.Transform, canvas.Transform.Children[^1]);

        // The plain template has no animator and so no outro to wait for; one frame is enough for
        // the callback to run and the destruction to complete.
        first.Close();
        Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, callbacks);
        Assert.Equal(new[] { 1 }, closed);
        Assert.True(PopUpBase.IsTherePopupActive());

        second.OnClosedPopUpPressed();
        Host.Step();
        Assert.Equal(new[] { 1, 0 }, closed);
        Assert.False(PopUpBase.IsTherePopupActive());
        Assert.Equal(new[] { "shown", "shown", "closed", "closed" }, announced);
    }

    [Fact]
    public void ThePopUpCanvasDrawsAboveTheScreens()
    {
        StartPopUps();
        var screens = UIFactory.CreateCanvas("Canvas");
        var popUp = PopUpBase.ShowPopup<PopUpBase>(PLAIN)!;
        // Added after the pop-up was opened, so an order that followed creation alone would draw
        // this image last and fail the test.
        UIFactory.CreateImage(screens.SceneObject, "ScreenAddedLater", Color.White);
        Host.Step();

        var drawn = new List<UIDrawItem>();
        World.GetSystem<UISystem>().CollectGraphics(drawn);
        Assert.Equal("Backdrop", drawn[^1].Graphic.Name);
        Assert.Same(popUp.SceneObject, drawn[^1].Graphic.Transform.Parent!.SceneObject);
    }

    [Theory]
    // open pop-ups, of the connection kind → pop-ups left after the back key
    [InlineData(1, false, 0)]
    [InlineData(2, false, 2)]
    [InlineData(1, true, 1)]
    public void TheBackKeyClosesTheOnlyOpenPopUp(int open, bool connection, int left)
    {
        StartPopUps();
        // Offline, so the connection pop-up has no reason to close by itself and the count left
        // depends on the back key alone.
        World.Device.InternetReachability = NetworkReachability.NotReachable;
        for (var i = 0; i < open; i++)
        {
            if (connection)
            {
                PopUpBase.ShowPopup<PopUpForceConnection>(PopUpContent.FORCE_CONNECTION_POPUP_PATH);
            }
            else
            {
                PopUpBase.ShowPopup<PopUpBase>(PLAIN);
            }
        }

        Host.Input.Back();
        Host.Step(2);
        Assert.Equal(left, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void ClosingPlaysTheNegativeSoundAndTheOutroBeforeThePopUpGoes()
    {
        StartPopUps();
        var closedAfter = new List<float>();
        var start = 0f;
        // The callback reads start when it runs, not when it is passed in. That lets start be set
        // just before Close, and the list receives the seconds the closing took.
        var popUp = PopUpBase.ShowPopup<PopUpBase>(WITH_OUTRO, () => closedAfter.Add(Time.GameTime - start))!;
        Host.Step(2);

        // Marks the place in the captured audio, so that a sound made while the pop-up opened
        // cannot satisfy the check for the closing sound.
        var from = Capture.FrameCount;
        start = Time.GameTime;
        popUp.Close();
        Host.Step(3);
        Assert.True(PeakSince(from) > HEARD);
        Assert.Equal(PopUpBase.ANIM_OUTRO, popUp.GetComponent<UIAnimator>()!.GetCurrentAnim());

        // Three frames plus 0.4 s make 0.45 s since Close, just inside the 0.5 s outro. The next
        // 0.2 s lead to 0.65 s, well past its end.
        Host.StepSeconds(OUTRO_LENGTH - 0.1f);
        Assert.False(popUp.IsDestroyed);
        Assert.Empty(closedAfter);

        Host.StepSeconds(0.2f);
        Assert.True(popUp.IsDestroyed);
        // Assert.Single also proves that the callback ran once. Three frames of slack cover the
        // steps between the end of the clip and the callback.
        Assert.InRange(Assert.Single(closedAfter), OUTRO_LENGTH, OUTRO_LENGTH + (3f / 60f));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void APopUpThatCannotBeShownIsNeitherCountedNorLeftBehind()
    {
        StartPopUps();

        // The template exists, but its root carries a PopUpBase and no PopUpInfo, so the requested
        // type cannot be found on it.
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>(PLAIN));
        Boot.m_coreUIInterface!.m_canvas = null;
        Assert.Null(PopUpBase.ShowPopup<PopUpBase>(PLAIN));
        Assert.Null(PopUpBase.ShowPopup<PopUpBase>("Tests/NoSuchPopUp"));
        // Destruction completes with the frame, so step once before searching for instances left
        // behind.
        Host.Step();

        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.Empty(World.FindObjectsOfType<PopUpBase>());
        Assert.Null(new CoreUI().ShowInfoPopUp(null, "text"));
    }

    [Theory]
    [InlineData("Your cake is in the oven.", "Your cake is in the oven.")]
    [InlineData("", "Something went wrong. Please check your connection and try again.")]
    [InlineData(null, "Something went wrong. Please check your connection and try again.")]
    public void TheInformationPopUpShowsTheGivenText(string? text, string shown)
    {
        StartPopUps();

        Quazel.ShowPopUpInfo(null, text);
        var popUp = Assert.Single(World.FindObjectsOfType<PopUpInfo>());
        Assert.Equal(shown, popUp.m_bodyText!.Value);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void TheConnectionPopUpClosesItselfOnceTheDeviceIsOnline()
    {
        StartPopUps();
        World.Device.InternetReachability = NetworkReachability.NotReachable;
        var popUp = PopUpBase.ShowPopup<PopUpForceConnection>(PopUpContent.FORCE_CONNECTION_POPUP_PATH)!;
        // A pop-up that closed on a timer, whatever the connection, would be caught here. Once
        // online it has 90 frames, or 1.5 s, to notice the change.
        Host.StepSeconds(2.5f);
        Assert.False(popUp.IsDestroyed);

        World.Device.InternetReachability = NetworkReachability.ReachableViaCarrier;
        Assert.True(Host.StepUntil(() => popUp.IsDestroyed, 90));
    }

    [Fact]
    public void AMissingStateOrOneAlreadyPlayingIsNotPlayed()
    {
        StartPopUps();
        var (ui, animator) = AnimatedFixture();
        var calls = 0;

        // The wait of 1.5 s is longer than any clip of the fixture, so a callback tied to a
        // wrongly started state would have come by then.
        ui.PlayAnimation("Missing", () => calls++);
        Host.StepSeconds(1.5f);
        Assert.Equal(0, calls);
        Assert.Equal(string.Empty, ui.GetCurrentAnim());

        ui.PlayAnimation("Hold", () => calls++);
        Host.StepSeconds(0.5f);
        // Hold is half played here, so this request must be dropped together with its callback.
        // Adding 100 instead of 1 makes a wrong call visible in the total.
        ui.PlayAnimation("Hold", () => calls += 100, 0, checkIsPlayingFirst: true);
        Host.Step();
        // A restart would put the time back near 0; a value just over 0.5 shows that the first run
        // went on undisturbed.
        Assert.InRange(animator.GetCurrentStateInfo(0).NormalizedTime, 0.5f, 0.6f);
        Host.StepSeconds(0.6f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AStateOfLengthZeroFinishesInTheFrameAfterItIsReached()
    {
        StartPopUps();
        var (ui, _) = AnimatedFixture();
        var calls = 0;

        // The first frame only reaches the state and the second one finishes it. The five further
        // frames show that a state of length 0 does not finish again and again.
        ui.PlayAnimation("Flash", () => calls++);
        Host.Step();
        Assert.Equal(0, calls);
        Host.Step();
        Assert.Equal(1, calls);
        Host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AStateTheAnimationEntersByItselfBecomesActiveAfterTheRequestedOneFinished()
    {
        StartPopUps();
        var (ui, _) = AnimatedFixture();
        var calls = 0;

        ui.PlayAnimation("Hold", () => calls++);
        Host.StepSeconds(0.5f);
        Assert.Equal("Hold", ui.GetCurrentAnim());
        Assert.Equal(0, calls);

        // Now 1.1 s have passed, so the one-second Hold has ended and its exit has led to Move.
        // The UI animator takes over that name although it was not asked to play it.
        Host.StepSeconds(0.6f);
        Assert.Equal(1, calls);
        Assert.Equal("Move", ui.GetCurrentAnim());
    }

    [Theory]
    // state (position modes), expected position halfway and at the end; the object stood at (0, 100, 0)
    // and the animation moves it from (0, 0, 0) to (10, 0, 0)
    [InlineData("Move", 5f, 0f, 10f, 0f)]
    [InlineData("MoveRelative", 5f, 100f, 10f, 100f)]
    [InlineData("MoveFromStart", 2.5f, 50f, 10f, 0f)]
    public void PositionModesPlaceTheAnimatedObject(string state, float midX, float midY, float endX, float endY)
    {
        StartPopUps();
        var (ui, _) = AnimatedFixture();
        ui.Transform.LocalPosition = new Vector3(0f, 100f, 0f);

        // The expected values follow from the start (0, 100) and the clip's (5, 0) at half time.
        // Move takes the clip's position as it is, MoveRelative adds it to the start and gives (5,
        // 100), and MoveFromStart blends from the start to the clip by the elapsed share: half of
        // the way from (0, 100) to (5, 0) is (2.5, 50).
        ui.PlayAnimation(state);
        Host.StepSeconds(0.5f);
        var mid = ui.Transform.LocalPosition;
        // The margins allow for a step of about one frame: x moves some 0.17 a frame, and the
        // blended y about 1.7.
        Assert.InRange(mid.X, midX - 0.3f, midX + 0.3f);
        Assert.InRange(mid.Y, midY - 2f, midY + 2f);

        // This runs to 1.2 s, past the end of the clip, where the last position must be met
        // exactly and then kept.
        Host.StepSeconds(0.7f);
        Assert.Equal(new Vector3(endX, endY, 0f), ui.Transform.LocalPosition);
    }

    [Fact]
    public void TheSpinnerIsOnWhileRequestsArePending()
    {
        StartPopUps();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var together = UIFactory.CreateElement(canvas.SceneObject, "Dimmer").SceneObject;
        var spinnerObject = UIFactory.CreateElement(canvas.SceneObject, "Spinner").SceneObject;
        var spinner = spinnerObject.AddComponent<LoadingSpinnerWidget>();
        spinner.m_turnOnObjects = new[] { together };
        Assert.False(spinnerObject.ActiveSelf);

        // The pending count runs 1, 2, 1, 0, 0, 1. The fifth step removes a request when none is
        // left and must stay at 0; if it fell to -1, the last add would only return to 0 and the
        // spinner would stay off.
        var expected = new[] { ("add", true), ("add", true), ("remove", true), ("remove", false), ("remove", false), ("add", true) };
        foreach (var (step, on) in expected)
        {
            if (step == "add")
            {
                spinner.AddRequest();
            }
            else
            {
                spinner.RemoveRequest();
            }

            Assert.Equal(on, spinnerObject.ActiveSelf);
            Assert.Equal(on, together.ActiveSelf);
        }

        Assert.Equal(1, spinner.NumPendingRequests);
        // One request is still pending here, so Clear has to drop it and switch the spinner off
        // without a matching remove.
        spinner.Clear();
        Assert.False(spinnerObject.ActiveSelf);
    }

    [Theory]
    // safe area y and height on a 540 × 960 screen → lower and upper offsets in screen pixels (none: left as authored)
    [InlineData(0f, 900f, null, null)]
    [InlineData(48f, 864f, 48f, -48f)]
    public void TheCanvasFitsTheSafeAreaOnlyWhenItStartsAboveTheBottom(float safeY, float safeHeight, float? lower, float? upper)
    {
        StartPopUps();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var area = UIFactory.CreateElement(canvas.SceneObject, "SafeArea");
        area.AnchorMin = new Vector2(0.1f, 0.1f);
        area.OffsetMin = new Vector2(0f, 3f);
        area.OffsetMax = new Vector2(0f, -3f);
        var fit = area.SceneObject.AddComponent<QuazelCanvas>();
        fit.m_canvas = canvas;
        fit.m_useBottomSafeArea = true;
        fit.m_useTopSafeArea = true;
        // In the first case 60 pixels are missing at the top, yet nothing is fitted because y is
        // 0. In the second the area reaches from 48 to 912 of 960 pixels, which leaves 48 on
        // either side.
        World.Screen.SafeArea = new Rect(0f, safeY, 540f, safeHeight);
        Host.Step();

        // Canvas units are screen pixels times the canvas height over the screen height.
        var scale = canvas.Size.Y / World.Screen.Height;
        // The anchors are stretched over the whole parent in both cases, even where the offsets
        // stay as authored.
        Assert.Equal(Vector2.Zero, area.AnchorMin);
        Assert.Equal(Vector2.One, area.AnchorMax);
        // A null inset makes the product null, and the authored 3 or -3 is then expected instead.
        Assert.Equal(lower * scale ?? 3f, area.OffsetMin.Y, 3);
        Assert.Equal(upper * scale ?? -3f, area.OffsetMax.Y, 3);

        // A changed safe area is fitted again.
        World.Screen.SafeArea = new Rect(0f, 96f, 540f, 768f);
        // The new area ends at 96 + 768 = 864, so 96 pixels are left above it as well as below.
        Host.Step();
        Assert.Equal(96f * scale, area.OffsetMin.Y, 3);
        Assert.Equal(-96f * scale, area.OffsetMax.Y, 3);
    }

    private void StartPopUps()
    {
        // The factories build a new root on demand, and the paths given here are the ones the
        // tests pass to ShowPopup.
        World.Templates.Register(PLAIN, () => PopUpRoot("PlainPopUp"));
        World.Templates.Register(WITH_OUTRO, () =>
        {
            var root = PopUpRoot("OutroPopUp");
            var animator = root.AddComponent<Animator>();
            // A looping state comes first, so the animator has something to rest in and the outro
            // plays only when closing asks for it.
            animator.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
            animator.AddState(PopUpBase.ANIM_OUTRO, new AnimationClip("Outro", OUTRO_LENGTH));
            var ui = root.AddComponent<UIAnimator>();
            // The outro has to be known to both components: the Animator holds the clip, and the
            // UIAnimator lists the state under the same name.
            ui.AddState(PopUpBase.ANIM_OUTRO);
            return root;
        });
        StartServices();
    }

    private static SceneObject PopUpRoot(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<PopUpBase>();
        // The drawing order test looks for this image by its name.
        UIFactory.CreateImage(root, "Backdrop", Color.White);
        return root;
    }

    /// <summary>
    /// An animated object: "Hold" (1 s, then on to "Move"), "Flash" (length 0), and three states playing
    /// one clip that moves the object from x 0 to 10 in a second, in each position mode.
    /// </summary>
    private static (UIAnimator Ui, Animator Animator) AnimatedFixture()
    {
        var obj = new SceneObject("Animated");
        var animator = obj.AddComponent<Animator>();
        // The track writes the whole position and so sets y and z to 0. That is why a start at y =
        // 100 tells the three position modes apart.
        var move = new AnimationClip("Move", 1f).AddTrack<Transform>("x", AnimationCurve.Linear(0f, 0f, 1f, 10f), static (t, v) => t.LocalPosition = new Vector3(v, 0f, 0f));
        animator.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        animator.AddState("Hold", new AnimationClip("Hold", 1f));
        animator.AddState("Flash", new AnimationClip("Flash", 0f));
        animator.AddState("Move", move);
        animator.AddState("MoveRelative", move);
        animator.AddState("MoveFromStart", move);
        // Once Hold has played to its end the animator goes on to Move by itself, without a
        // request from the UI animator.
        animator.States.Single(s => s.Name == "Hold").ExitTo("Move");
        var ui = obj.AddComponent<UIAnimator>();
        // Idle is left out of this list on purpose of the tests: while it plays, GetCurrentAnim
        // gives an empty name.
        ui.m_animStates.Add(new UIAnimator.UIAnimState("Hold"));
        ui.m_animStates.Add(new UIAnimator.UIAnimState("Flash"));
        ui.m_animStates.Add(new UIAnimator.UIAnimState("Move"));
        ui.m_animStates.Add(new UIAnimator.UIAnimState("MoveRelative", isPositionRelative: true));
        ui.m_animStates.Add(new UIAnimator.UIAnimState("MoveFromStart", overrideFirstPosition: true));
        return (ui, animator);
    }
}
