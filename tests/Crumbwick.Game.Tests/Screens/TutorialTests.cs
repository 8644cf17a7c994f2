/*
 * Drives the tutorial with scripted pointer input and checks its step, its card and the stored
 * flags that keep it from showing again. Most tests start small levels with StartPlay, open the
 * game screen and then hold, drag or tap, so each step is reached by playing and not by setting
 * it. Steps advance as frames run, which is why input is followed by Host steps before the
 * asserts. Tutorial.Offered is static, so the constructor sets it for each test.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.EndToEnd;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Screens;

/// <summary>The first level's lesson, played through the scripted pointer as a new player would.</summary>
public class TutorialTests : PlayFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one and undoes the false
    /// that the last test leaves behind.
    /// </summary>
    public TutorialTests()
    {
        Tutorial.Offered = true;
    }

    private Vector2 Middle => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);

    [Fact]
    public void TheCardsNameTheKeysThePlayerBoundAndNoKeyThatDoesSomethingElse()
    {
        // TextOf is called directly with its own bindings, so no game has to run for these checks.
        var defaults = new InputBindings();
        Assert.Equal("A blob in the wrong place? Undo (or Ctrl+Z) takes back the last stroke. Try it.", Tutorial.TextOf(TutorialStep.UNDO, true, keys: defaults));
        // Space pipes: it is never offered for continuing.
        Assert.Equal("Happy with it? Press Bake (or Enter) to bake the dough.", Tutorial.TextOf(TutorialStep.CONTINUE, true, "Bake", defaults));
        Assert.Equal("Press and hold the button (or Space) to pipe dough. Let go to stop.", Tutorial.TextOf(TutorialStep.HOLD, true, keys: defaults));
        Assert.Equal("Sprinkles! Hold the button (or Space) and move to spread them along the outline.", Tutorial.TextOf(TutorialStep.SPRINKLES, true, keys: defaults));

        var rebound = new InputBindings();
        // SetKey returns null here, which the test takes as the key being accepted. Continue loses
        // its first key and gets K in the second slot, so the text must name K and skip the empty
        // slot.
        Assert.Null(rebound.SetKey(InputAction.Continue, 0, null));
        Assert.Null(rebound.SetKey(InputAction.Continue, 1, new KeyChord(Key.K)));
        Assert.Null(rebound.SetKey(InputAction.Undo, 0, null));
        Assert.Equal("Press Finish (or K) to see your stars.", Tutorial.TextOf(TutorialStep.CONTINUE, true, "Finish", rebound));
        // With no key to name for Undo, the whole "(or …)" part disappears and leaves no empty
        // brackets.
        Assert.Equal("A blob in the wrong place? Undo takes back the last stroke. Try it.", Tutorial.TextOf(TutorialStep.UNDO, true, keys: rebound));
    }

    [Fact]
    public void EachStepWaitsForThePlayerAndTheLessonIsNotShownAgainOnceDone()
    {
        // The first level has two stages, which the lesson uses for dough and then icing. The
        // second level's stage uses Rod_Pink sprinkles, which brings up the separate tip tested
        // further down.
        StartPlay(LevelPlan.Of(Stage(1.3f), Stage()), LevelPlan.Of(Stage(1f, 10f, 20f, "Rod_Pink")));
        var tutorial = OpenGameScreen().GetComponentInChildren<Tutorial>()!;
        Host.Step(2);
        AssertShows(tutorial, TutorialStep.MOVE, Tutorial.TextOf(TutorialStep.MOVE, mouseAims: true));

        // Waiting is not doing: the step stays.
        Host.StepSeconds(3f);
        Assert.Equal(TutorialStep.MOVE, tutorial.Step);

        // Quick drags move the nozzle without piping.
        for (var i = 0; i < 6 && tutorial.Step == TutorialStep.MOVE; i++)
        {
            // Each drag sweeps 400 pixels across the middle in 6 frames and lets go. It is
            // repeated at most six times and stops as soon as the step changes; the empty tray
            // checked below shows that such short presses pipe nothing.
            Host.Input.Drag(Middle - new Vector2(200f, 0f), Middle + new Vector2(200f, 0f), 6).Release();
            Host.Step(8);
        }

        AssertShows(tutorial, TutorialStep.HOLD, Tutorial.TextOf(TutorialStep.HOLD, mouseAims: true));
        Assert.Empty(DoughController.Instance!.StaticDoughSections);

        HoldStill(0.6f);
        Assert.Equal(TutorialStep.OUTLINE, tutorial.Step);
        HoldStill(2f);
        Assert.Equal(TutorialStep.GAUGE, tutorial.Step);
        // The gauge step outlasts this hold and ends during the next one. The two asserts bracket
        // its length, so a step that ended too early or too late would fail.
        HoldStill(1.5f);
        Assert.Equal(TutorialStep.GAUGE, tutorial.Step);
        HoldStill(1f);
        Assert.Equal(TutorialStep.UNDO, tutorial.Step);
        Tap(tutorial.m_undoButton!);
        // The dough came from several holds, so one undo leaves some on the tray and the lesson
        // can go on to the bake. When a single stroke held it all, the undo leads back to OUTLINE
        // instead.
        AssertShows(tutorial, TutorialStep.CONTINUE, Tutorial.TextOf(TutorialStep.CONTINUE, true, "Bake"));
        Assert.Contains("(or Enter)", tutorial.m_text!.Value, StringComparison.Ordinal);

        Tap(tutorial.m_continueButton!);
        Assert.Equal(TutorialStep.BAKING, tutorial.Step);
        // Nothing is asked of the player during the bake, so the card is hidden until the next
        // stage starts.
        Assert.False(tutorial.m_card!.ActiveSelf);
        Assert.True(Host.StepUntil(() => tutorial.Step == TutorialStep.ICING, 600), "the icing step never came");
        AssertShows(tutorial, TutorialStep.ICING, Tutorial.TextOf(TutorialStep.ICING, true));
        HoldStill(2.5f);
        AssertShows(tutorial, TutorialStep.CONTINUE, Tutorial.TextOf(TutorialStep.CONTINUE, true, "Finish"));
        Host.Step(20);
        Tap(tutorial.m_continueButton!);
        Assert.True(Host.StepUntil(() => tutorial.Step == TutorialStep.DONE, 60), "finishing the level did not end the lesson");
        Assert.False(tutorial.m_card!.ActiveSelf);
        // The lesson and the sprinkle tip have a flag each. Finishing the lesson by playing sets
        // only the first, so the tip can still appear on the next level.
        Assert.Equal(1, Prefs.GetInt(Tutorial.DONE_KEY));
        Assert.Equal(0, Prefs.GetInt(Tutorial.SPRINKLES_DONE_KEY));

        // The next level's first sprinkle stage gets its own tip, once.
        CompleteLevel();
        var tip = OpenGameScreen().GetComponentInChildren<Tutorial>()!;
        Host.Step(2);
        AssertShows(tip, TutorialStep.SPRINKLES, Tutorial.TextOf(TutorialStep.SPRINKLES, true));
        Assert.Equal("Tip", tip.m_counter!.Value);
        HoldStill(2.5f);
        Assert.Equal(TutorialStep.CONTINUE, tip.Step);
        Host.Step(20);
        Tap(tip.m_continueButton!);
        Assert.True(Host.StepUntil(() => tip.Step == TutorialStep.DONE, 60));
        Assert.Equal(1, Prefs.GetInt(Tutorial.SPRINKLES_DONE_KEY));

        // Level 1 again, and the sprinkle level again: neither shows anything now.
        CompleteLevel();
        // Both flags are now set, so the first level and the sprinkle level must each open without
        // a card. The wait for the start screen is needed because PlayLevel loads the level over
        // several frames.
        foreach (var level in new[] { 0, 1 })
        {
            Assert.True(Manager.PlayLevel(level));
            Assert.True(Host.StepUntil(() => Manager.CurrentLevel() != null && CurrentScreen is StartScreen, 10));
            Host.Step(2);
            var again = OpenGameScreen().GetComponentInChildren<Tutorial>()!;
            Host.Step(2);
            Assert.False(again.IsRunning);
            Assert.False(again.m_card!.ActiveSelf);
        }
    }

    [Fact]
    public void SkipEndsTheLessonAndHowToPlayStartsItAgainWordedForTheTouchScheme()
    {
        // Stored before StartPlay so that the game starts in the touch scheme. The wording must
        // then speak of dragging.
        Prefs.SetInt(MoveNozzle.MOUSE_AIM_KEY, 0);
        StartPlay(LevelPlan.Of(Stage(1.3f), Stage()));
        var screen = OpenGameScreen();
        var tutorial = screen.GetComponentInChildren<Tutorial>()!;
        Host.Step(2);
        AssertShows(tutorial, TutorialStep.MOVE, Tutorial.TextOf(TutorialStep.MOVE, mouseAims: false));
        Assert.Contains("drag", tutorial.m_text!.Value, StringComparison.OrdinalIgnoreCase);

        // Piping right away is also a way through the first steps.
        HoldStill(0.6f);
        // One hold gets past both MOVE and HOLD, because piping shows that the player already
        // knows what they teach.
        Assert.Equal(TutorialStep.OUTLINE, tutorial.Step);

        Tap(tutorial.m_skipButton!);
        Assert.Equal(TutorialStep.DONE, tutorial.Step);
        Assert.False(tutorial.m_card!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(Tutorial.DONE_KEY));
        // Skipping sets both flags, unlike finishing the lesson, so the sprinkle tip will not
        // appear later either.
        Assert.Equal(1, Prefs.GetInt(Tutorial.SPRINKLES_DONE_KEY));

        // "How to play" in the settings: the lesson from its first step, on the level from its first stage.
        Tap(screen.SceneObject.Transform.Find("SettingsButton")!.SceneObject);
        Host.Step(20);
        var howToPlay = World.FindObjectOfType<PopUpSettings>()!.SceneObject.Transform.Find("Panel/HowToPlayButton")!.SceneObject;
        Tap(howToPlay);
        // The same Tutorial object starts over. Its done flag is cleared and the dough piped
        // before the skip is gone, so the first step meets an empty tray.
        Assert.Equal(TutorialStep.MOVE, tutorial.Step);
        Assert.True(tutorial.m_card!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(Tutorial.DONE_KEY));
        Assert.Empty(DoughController.Instance!.StaticDoughSections);
        // The pop-up has to be gone before the hold below, which is meant for the tray and not for
        // the settings.
        Assert.True(Host.StepUntil(() => !PopUpBase.IsTherePopupActive(), 30));
        HoldStill(0.6f);
        Assert.Equal(TutorialStep.OUTLINE, tutorial.Step);
    }

    [Fact]
    public void AnUndoThatEmptiesTheTrayAsksToPipeAgainBeforeItOffersTheBake()
    {
        StartPlay(LevelPlan.Of(Stage(1.3f), Stage()));
        var tutorial = OpenGameScreen().GetComponentInChildren<Tutorial>()!;
        Host.Step(2);

        // One long stroke through the piping and gauge steps, then the undo takes it all back.
        HoldStill(6f);
        // The stroke is never let go on the way through OUTLINE and GAUGE, so the tray holds a
        // single stroke and one undo empties it.
        Assert.Equal(TutorialStep.UNDO, tutorial.Step);
        Assert.Contains("stroke", tutorial.m_text!.Value, StringComparison.Ordinal);
        Tap(tutorial.m_undoButton!);
        Assert.Empty(DoughController.Instance!.StaticDoughSections);
        AssertShows(tutorial, TutorialStep.OUTLINE, Tutorial.TextOf(TutorialStep.OUTLINE, true));

        // Piped again: now the bake.
        HoldStill(3f);
        // The second time round the lesson goes from OUTLINE straight to CONTINUE; the gauge and
        // undo steps are not asked for again.
        AssertShows(tutorial, TutorialStep.CONTINUE, Tutorial.TextOf(TutorialStep.CONTINUE, true, "Bake"));
    }

    [Fact]
    public void TheMoveStepWaitsForTheMouseToMoveNotForTheBagCatchingUpWithAStillMouse()
    {
        StartPlay(LevelPlan.Of(Stage(1.3f), Stage()));

        // The mouse rests where it clicked "Tap to start", far from the bag: the bag flies there on its own.
        var still = Middle + new Vector2(0f, World.Screen.Height * 0.3f);
        // The hover is queued before the tap, so the mouse is already at this spot when it clicks.
        Hover(still, 1);
        Host.Input.QuickTap(still);
        Host.Step(3);
        var tutorial = GameScreen.GetComponentInChildren<Tutorial>()!;
        Assert.Equal(TutorialStep.MOVE, tutorial.Step);
        Hover(still, 120);
        Host.Step(120);
        // Makes sure the case is a real one: the bag has travelled further than MOVE_DISTANCE, so
        // a lesson that measured the bag would already have moved on.
        Assert.True(Vector3.Distance(Manager.m_nozzle!.Position(), Vector3.Zero) > Tutorial.MOVE_DISTANCE, "the bag did not follow the mouse");
        Assert.Equal(TutorialStep.MOVE, tutorial.Step);

        // Moving the mouse is the step.
        for (var i = 0; i < 60 && tutorial.Step == TutorialStep.MOVE; i++)
        {
            // The pointer swings sideways by up to 30 % of the window's width while its Y falls by
            // 4 pixels a frame. At i = 8 the sine is almost 1, so nearly the full swing is reached
            // within nine frames.
            Hover(still + new Vector2(MathF.Sin(i * 0.2f) * World.Screen.Width * 0.3f, -i * 4f), 1);
            Host.Step();
        }

        Assert.Equal(TutorialStep.HOLD, tutorial.Step);
        Assert.Empty(DoughController.Instance!.StaticDoughSections);
    }

    /// <summary>
    /// Only queues frames with the button up and the pointer hovering. The game sees them once the
    /// host is stepped.
    /// </summary>
    private void Hover(Vector2 pixel, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Input.Enqueue(new InputFrame(false, pixel, PointerHovers: true));
        }
    }

    [Fact]
    public void ARunThatDoesNotOfferTheLessonShowsNone()
    {
        // Must come after the constructor, which sets it to true, and before StartPlay, so that
        // the lesson is already off when the game starts.
        Tutorial.Offered = false;
        StartPlay(LevelPlan.Of(Stage()));
        var tutorial = OpenGameScreen().GetComponentInChildren<Tutorial>()!;
        Host.Step(2);
        Assert.False(tutorial.IsRunning);
        Assert.False(tutorial.m_card!.ActiveSelf);
    }

    /// <summary>
    /// The texts passed in come mostly from TextOf, so this checks that the card shows the wording
    /// for its step. The pointer has to be visible as well, so it does not fit steps that hide the
    /// card.
    /// </summary>
    private static void AssertShows(Tutorial tutorial, TutorialStep step, string text)
    {
        Assert.Equal(step, tutorial.Step);
        Assert.True(tutorial.m_card!.ActiveInHierarchy);
        Assert.True(tutorial.m_pointer!.SceneObject.ActiveInHierarchy);
        Assert.Equal(text, tutorial.m_text!.Value);
    }
}
