using QZUserInterface;

namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>Three levels in a row played like a person would: a touch to start, holding to pipe, and the buttons on the screen.</summary>
public class ThreeLevelsTests : PlayFixture
{
    [Fact]
    public void ThreeLevelsPlayThroughTheScreensStarsAndTheNextLevel()
    {
        var centre = new[] { Vector2.Zero };
        StartPlay(
            // Dough on a good and a bad volume: two stars. Baked, then cherries and rods.
            new LevelPlan(new[] { Stage(1.2f), Stage(1f, rate: 20f, sprinkles: new[] { "Cherry", "Rod_Pink" }) }, centre, centre),
            // A good volume the dough never reaches: one star.
            new LevelPlan(new[] { Stage(1f) }, new[] { new Vector2(8f, 8f) }),
            // Only good dough: three stars.
            new LevelPlan(new[] { Stage(1.3f), Stage(1f) }, centre));
        var expectedStars = new[] { 2, 1, 3 };
        var starStates = new List<string>();

        for (var level = 0; level < 3; level++)
        {
            var registered = Manager.CurrentLevel()!;
            Assert.Equal($"Play_{level}", VTScenarioManager.Instance!.LoadedScenarioName);
            var screen = OpenGameScreen();
            Assert.Equal($"Level {level + 1}", screen.m_levelNumberText!.Value);

            var stages = registered.m_stages.Length;
            for (var stage = 0; stage < stages; stage++)
            {
                var bakes = registered.BakeIncrease() > 1f;
                HoldStill(2.6f);
                Assert.True(screen.m_continueButton!.Enabled, $"level {level} stage {stage}: no continue button");
                Tap(screen.m_continueButton);
                if (stage < stages - 1)
                {
                    Assert.False(screen.m_continueButton.Enabled);
                    Assert.True(Host.StepUntil(() => registered.m_stageNumber == stage + 1 && Manager.m_nozzle!.CanPipe, 400), "the stage never moved on");
                    Assert.Equal(bakes, !screen.m_bakingVignette!.SceneObject.ActiveSelf && screen.m_animator!.GetCurrentStateInfo(0).IsName(GameScreen.IN_STATE));
                    Host.Step(40);
                }
            }

            // The end of the level: the stars the judge gives, shown by the matching state.
            Assert.True(Host.StepUntil(() => screen.m_starsSequence!.ActiveSelf, 60), "no star sequence");
            var stars = JudgingSystemManager.Instance!.NumStars();
            Assert.Equal(expectedStars[level], stars);
            var state = GameScreen.StarState(stars);
            Assert.True(IsPlaying(screen.m_levelCompleteAnimator, state));
            starStates.Add(state);
            if (level == 0)
            {
                Assert.True(SprinkleController.Instance!.Transform.ChildCount > 20);
                Assert.Same(registered.Tray()!.Transform, SprinkleController.Instance.Transform.Parent);
            }

            // When the presentation ends the level number is stored one higher and the next level registers with a start screen.
            Assert.True(Host.StepUntil(() => Manager.GetLevelNumber() == level + 1, 400), "the level never ended");
            Assert.Same(Manager.m_cakeRoot, SprinkleController.Instance!.Transform.Parent);
            Assert.True(Host.StepUntil(() => Manager.CurrentLevel() != registered, 10));
            Host.Step(2);
            Assert.IsType<StartScreen>(CurrentScreen);
            Assert.True(screen.IsDestroyed);
            Assert.Equal(0, SprinkleController.Instance.Transform.ChildCount);
        }

        Assert.Equal(new[] { GameScreen.TWO_STARS_STATE, GameScreen.ONE_STAR_STATE, GameScreen.THREE_STARS_STATE }, starStates);
        Assert.Equal(3, Prefs.GetInt(GameManager.LEVEL_KEY, 0));
    }
}
