/*
 * Drives the game screen and its neighbours in a running game and checks what they show. StartPlay
 * sets up the level plans, OpenGameScreen brings up the screen, and the tests then either send
 * gameplay events directly or tap real buttons. After an event the host is stepped so that labels,
 * animator states and messages can settle before they are read. The stage list of the plan decides
 * most expectations, because the label, the running-out message and the gauge colour depend on the
 * current stage.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Tests.EndToEnd;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Screens;

public class GameScreenTests : PlayFixture
{
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(41, "Level 42")]
    public void TheLevelLabelShowsTheStoredNumberPlusOne(int stored, string label)
    {
        // The stored number counts from zero, and it is set before StartPlay so that the level
        // starts with it.
        Prefs.SetInt(GameManager.LEVEL_KEY, stored);
        StartPlay(LevelPlan.Of(Stage()));
        var screen = OpenGameScreen();
        Assert.Equal(label, screen.m_levelNumberText!.Value);
    }

    [Fact]
    public void ThePressThatStartsTheGamePipesNothingHoweverLongItIsHeld()
    {
        StartPlay(LevelPlan.Of(Stage()));
        Assert.IsType<StartScreen>(CurrentScreen);
        var middle = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);
        Host.Input.Hold(middle, 60).Release();
        // Covers the 60 held frames and the one that releases, so the whole press is over before
        // the checks.
        Host.Step(61);
        Assert.IsType<GameScreen>(CurrentScreen);
        // The press that left the start screen must not carry on into the game as piping, even
        // though the finger stayed down after the screen changed.
        Assert.Empty(DoughController.Instance!.StaticDoughSections);
        Assert.Equal(0f, Manager.m_nozzle!.DrawingTimer);

        // The next press on the tray pipes as before.
        HoldStill(1f);
        Assert.True(Manager.m_nozzle.DrawingTimer > 0.5f);
    }

    /// <summary>Stages from a list like "1.2, s1, c2": a bake increase, "s" for rod sprinkles, "c" for cherries.</summary>
    private static Level.Stage[] Stages(string list) => list.Split(',').Select(t => t.Trim()).Select(t => t[0] switch
    {
        's' => Stage(float.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture), sprinkles: "Rod_Pink"),
        'c' => Stage(float.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture), sprinkles: "Cherry"),
        _ => Stage(float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)),
    }).ToArray();

    /// <summary>
    /// The last stage reads "finish" whatever its bake value. With a stage to follow, a value other
    /// than 1 reads "bake" whether it is above or below, and exactly 1 reads "next".
    /// </summary>
    [Theory]
    [InlineData("1.2, 1", "bake")]
    [InlineData("0.5, 1", "bake")]
    [InlineData("1, 1", "next")]
    [InlineData("s1, 1", "next")]
    [InlineData("1", "finish")]
    [InlineData("0.5", "finish")]
    [InlineData("c2", "finish")]
    public void TheContinueButtonShowsOneLabelChosenFromTheStage(string stages, string label)
    {
        StartPlay(new LevelPlan(Stages(stages)));
        var screen = OpenGameScreen();
        // The button stays off until the show-continue event, so a label check alone would not
        // prove that the event arrived.
        Assert.False(screen.m_continueButton!.Enabled);

        GameplayEvents.SendShowContinueEvent();
        Host.Step();

        Assert.Equal(label, ShownLabel(screen));
        Assert.True(screen.m_continueButton.Enabled);
        Assert.True(IsPlaying(screen.m_continueButtonAnimator, GameScreen.BUTTON_IN_STATE));
    }

    /// <summary>
    /// Sprinkles come first: a bake of 2 with rods still gives the sprinkle message. Without
    /// sprinkles, exactly 1 means icing and any other tested value means dough.
    /// </summary>
    [Theory]
    [InlineData(2f, "Rod_Pink", GameScreen.OUT_OF_SPRINKLES)]
    [InlineData(1f, "Cherry", GameScreen.OUT_OF_SPRINKLES)]
    [InlineData(1f, null, GameScreen.OUT_OF_ICING)]
    [InlineData(0.5f, null, GameScreen.OUT_OF_DOUGH)]
    [InlineData(1.5f, null, GameScreen.OUT_OF_DOUGH)]
    public void RunningOutShowsTheMessageOfTheStage(float bake, string? sprinkle, string message)
    {
        var stage = sprinkle == null ? Stage(bake) : Stage(bake, sprinkles: sprinkle);
        StartPlay(LevelPlan.Of(stage, Stage()));
        var screen = OpenGameScreen();
        Assert.False(screen.m_outOfDoughMessage!.ActiveSelf);

        GameplayEvents.SendOutOfDoughEvent();
        Host.Step();

        Assert.True(screen.m_outOfDoughMessage.ActiveSelf);
        Assert.Equal(message, screen.m_outOfDoughText!.Value);
        Assert.True(IsPlaying(screen.m_continueButtonAnimator, GameScreen.BUTTON_FLASH_STATE));
    }

    [Fact]
    public void ResetWhileTheMessageShowsHidesItAndLeavesTheButtonOffAtStageZero()
    {
        // The middle stage has a bake of 1.5 and the first has 1, so the label changes from "bake"
        // to "next" when the reset returns to stage zero.
        StartPlay(LevelPlan.Of(Stage(1f), Stage(1.5f), Stage()));
        var screen = OpenGameScreen();
        // Ending a bake moves the level on to the next stage; the stage number below confirms it
        // before the reset is tried.
        GameplayEvents.SendEndBakingEvent();
        Host.Step(40);
        Assert.Equal(1, Manager.CurrentLevel()!.m_stageNumber);
        GameplayEvents.SendShowContinueEvent();
        GameplayEvents.SendOutOfDoughEvent();
        Host.Step(5);
        Assert.Equal("bake", ShownLabel(screen));

        Tap(screen.SceneObject.Transform.Find("Hud/BottomBar/ResetButton")!.SceneObject);

        Assert.Equal(0, Manager.CurrentLevel()!.m_stageNumber);
        Assert.False(screen.m_outOfDoughMessage!.ActiveSelf);
        Assert.False(screen.m_continueButton!.Enabled);
        Assert.True(IsPlaying(screen.m_continueButtonAnimator, GameScreen.BUTTON_IDLE_STATE));
        // The label follows the stage again although the button itself is off and idle.
        Assert.Equal("next", ShownLabel(screen));

        // The switched-off button ignores a press.
        var baked = 0;
        // Both events feed one counter, so a press that started or ended a bake would show up
        // either way.
        GameplayEvents.StartBaking += () => baked++;
        GameplayEvents.EndBaking += () => baked++;
        Tap(screen.m_continueButton);
        Assert.Equal(0, baked);
    }

    [Fact]
    public void ABakeRunsTheVignetteAndTheNextStageRetintsTheGauge()
    {
        var icing = Stage(1f);
        // The alpha of 0.2 is there to be ignored: the gauge takes the stage's red, green and blue
        // but must stay opaque, as the last colour check expects.
        icing.gaugeColour = new Color(0.9f, 0.1f, 0.3f, 0.2f);
        StartPlay(LevelPlan.Of(Stage(1.2f), icing));
        var screen = OpenGameScreen();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), screen.m_gaugeFillImage!.Color);
        GameplayEvents.SendShowContinueEvent();
        Host.Step(30);

        // With a bake of 1.2 and a stage to follow, this press starts a bake rather than moving
        // straight on.
        Tap(screen.m_continueButton!);

        Assert.True(screen.BakingAnimIsPlaying);
        Assert.True(screen.m_bakingVignette!.SceneObject.ActiveSelf);
        Assert.True(IsPlaying(screen.m_bakingVignette, GameScreen.VIGNETTE_STATE));
        Assert.True(IsPlaying(screen.m_animator, GameScreen.OUT_STATE));
        Assert.True(IsPlaying(screen.m_continueButtonAnimator, GameScreen.BUTTON_OUT_STATE));
        Assert.False(screen.m_continueButton!.Enabled);

        // The bake runs on animation time, so the test waits for its end, up to 300 frames,
        // instead of assuming a length.
        Assert.True(Host.StepUntil(() => !screen.BakingAnimIsPlaying, 300), "the bake never ended");
        Assert.False(screen.m_bakingVignette.SceneObject.ActiveSelf);
        Assert.True(IsPlaying(screen.m_animator, GameScreen.IN_STATE));
        Assert.True(IsPlaying(screen.m_continueButtonAnimator, GameScreen.BUTTON_IDLE_STATE));
        // The icing stage is now current and is the last one, hence "finish"; the button stays off
        // until another show-continue event.
        Assert.Equal("finish", ShownLabel(screen));
        Assert.Equal(new Color(0.9f, 0.1f, 0.3f, 1f), screen.m_gaugeFillImage.Color);
        Assert.False(screen.m_continueButton.Enabled);
    }

    [Fact]
    public void AGameScreenReplacedDuringTheLevelStartStillHearsIt()
    {
        // Two plans are given so that LoadNextLevel has a second level to move to.
        StartPlay(LevelPlan.Of(Stage()), LevelPlan.Of(Stage()));
        var screen = OpenGameScreen();
        Assert.Equal("Level 1", screen.m_levelNumberText!.Value);
        // Opened before the level change, since the line it looks for is logged while the change
        // is under way.
        using var log = new LogCapture();

        Manager.LoadNextLevel();
        Host.Step();

        // The game manager's listener, subscribed first, replaced the game screen with a start screen;
        // the game screen still ran its own listener in the same send and then went.
        Assert.IsType<StartScreen>(CurrentScreen);
        Assert.Contains("GameplayEvent_GameStarted gamecreen", log.Infos);
        Assert.Equal("Level 2", screen.m_levelNumberText.Value);
        // The screen is gone by now, yet the reference taken earlier still lets the test read the
        // label it wrote last.
        Assert.True(screen.IsDestroyed);
    }

    /// <summary>
    /// Both end screens lead back the same way and differ only in the name of the button that does
    /// it.
    /// </summary>
    [Theory]
    [InlineData(GameScreenManager.ScreenID.LEVEL_COMPLETE, "ContinueButton")]
    [InlineData(GameScreenManager.ScreenID.GAME_OVER, "RetryButton")]
    public void TheLevelCompleteAndGameOverScreensGoBackToTheStartScreen(GameScreenManager.ScreenID id, string button)
    {
        StartPlay(LevelPlan.Of(Stage()));
        var screen = GameScreenManager.PushScreen(id)!;
        Host.Step();

        // Single also demands that exactly one button on the screen bears this name.
        Tap(screen.SceneObject.GetComponentsInChildren<Crumbwick.Engine.UI.Button>().Single(b => b.Name == button));

        Assert.IsType<StartScreen>(CurrentScreen);
        Assert.True(screen.IsDestroyed);
    }
}
