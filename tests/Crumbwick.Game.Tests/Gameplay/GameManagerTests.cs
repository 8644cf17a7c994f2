/*
 * Drives GameManager through whole levels built from synthetic stages and checks stage
 * classification, the continue and reset flows, level looping, and how a stored level number is
 * read. StartGame and ShowStartScreen take one stage array per level, and the scenarios are then
 * named Test_0, Test_1 and so on by position. Tests call the manager directly, step the host so
 * that delayed work can run, then read the manager, the singletons or counters hooked to
 * GameplayEvents. Stepping is part of each check, because some effects are immediate and others
 * arrive frames or seconds later.
 */
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Gameplay;

public class GameManagerTests : GameFixture
{
    /// <summary>
    /// Sprinkle templates win over the bake value: 1.3 with one template is still SPRINKLES.
    /// Without templates, exactly 1 means ICING, while 1.2 and 0.5 both mean DOUGH. Icing shares
    /// the DOUGH nozzle mode, so the mode alone can't tell those two stage types apart.
    /// </summary>
    [Theory]
    // bake increase, sprinkle templates → stage type and nozzle mode
    [InlineData(1.2f, 0, GameManager.StageType.DOUGH, MoveNozzle.NozzleMode.DOUGH)]
    [InlineData(1f, 0, GameManager.StageType.ICING, MoveNozzle.NozzleMode.DOUGH)]
    [InlineData(0.5f, 0, GameManager.StageType.DOUGH, MoveNozzle.NozzleMode.DOUGH)]
    [InlineData(1f, 2, GameManager.StageType.SPRINKLES, MoveNozzle.NozzleMode.SPRINKLES)]
    [InlineData(1.3f, 1, GameManager.StageType.SPRINKLES, MoveNozzle.NozzleMode.SPRINKLES)]
    public void StagesAreClassifiedWhenSetUp(float bake, int sprinkles, GameManager.StageType type, MoveNozzle.NozzleMode mode)
    {
        StartGame(new[] { Stage(bake, sprinkles), Stage() });
        Assert.Equal(type, Manager.CurrentStageType());
        Assert.Equal(mode, Manager.m_nozzle!.Mode);
        Assert.Equal(new Vector3(40f, 400f, 2f), Manager.m_nozzle.MovementParams);
        Assert.Equal(0.3f * 4f, Manager.m_nozzle.Radius, 5);
    }

    /// <summary>
    /// Each entry pairs the bake increases of one level's stages with the outcome expected from
    /// each continue press. The number after the arrow is the stage number once the press has
    /// played out.
    /// </summary>
    public static TheoryData<float[], string[]> ContinueCases => new()
    {
        // One non-baking stage: the first continue starts the end-of-level sequence.
        { new[] { 1f }, new[] { "end" } },
        // A baking stage bakes and moves on; the icing stage after it is the last and ends the level.
        { new[] { 1.2f, 1f }, new[] { "bake→1", "end" } },
        // A bake increase below 1 does not bake: continue advances (or ends on the last stage).
        { new[] { 0.5f, 0.5f }, new[] { "next→1", "end" } },
        // A baking last stage bakes again and again; the level never ends through it.
        { new[] { 1.5f }, new[] { "bake→0", "bake→0" } },
    };

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void ContinueBakesAdvancesOrEndsTheLevel(float[] bakes, string[] expected)
    {
        StartGame(bakes.Select(b => Stage(b)).ToArray());
        var baked = 0;
        GameplayEvents.StartBaking += () => baked++;
        var ended = 0;
        GameplayEvents.StartEndSequence += () => ended++;
        var results = new List<string>();
        foreach (var _ in expected)
        {
            // Taken before the press because the counter runs across the whole level; only its
            // change tells a bake from a plain advance. For 1.2 then 1, the first press moves it
            // from 0 to 1 and gives "bake→1", and the second raises the end event.
            var bakedBefore = baked;
            Manager.PressedContinue();

            // Long enough for the bake animation or the start of the end-of-level sequence.
            Host.StepSeconds(4f);
            // The end is checked first and stops the loop, so a level that ends too early leaves a
            // list shorter than expected and fails the comparison.
            if (ended > 0)
            {
                results.Add("end");
                break;
            }

            results.Add($"{(baked > bakedBefore ? "bake" : "next")}→{Manager.CurrentLevel()!.m_stageNumber}");
        }

        Assert.Equal(expected, results);
    }

    [Fact]
    public void StartUpShowsTheStartScreenAndTheFirstScenarioThenLoopsThroughTheList()
    {
        ShowStartScreen(new[] { Stage() }, new[] { Stage(), Stage() });
        Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
        Assert.Equal("Test_0", VTScenarioManager.Instance!.LoadedScenarioName);

        // Kept from before the load, since CurrentLevel returns a different object afterwards and
        // the old one must be seen to be destroyed.
        var firstLevel = Manager.CurrentLevel();
        Manager.LoadNextLevel();
        Host.Step(2);
        Assert.Equal("Test_1", VTScenarioManager.Instance.LoadedScenarioName);
        Assert.NotSame(firstLevel, Manager.CurrentLevel());
        Assert.True(firstLevel!.IsDestroyed);
        Assert.Equal(1, Manager.GetLevelNumber());

        // The level number keeps counting while the scenario wraps: with two scenarios, level 2
        // loads Test_0, yet the stored value stays 2.
        Manager.LoadNextLevel();
        Host.Step(2);
        Assert.Equal("Test_0", VTScenarioManager.Instance.LoadedScenarioName);
        Assert.Equal(2, Prefs.GetInt(GameManager.LEVEL_KEY));
    }

    [Fact]
    public void ResetGoesBackToTheFirstStageAndSetsTheTimeScale()
    {
        StartGame(new[] { Stage(1.2f), Stage() });
        // A ratio other than 1 makes the time scale that Reset applies visible.
        Manager.m_slowMotionRatio = 0.5f;
        Manager.PressedContinue();
        Host.StepSeconds(4f);
        Assert.Equal(1, Manager.CurrentLevel()!.m_stageNumber);
        Assert.False(JudgingSystemManager.Instance!.IsCounting);

        // The stage number and time scale are back as soon as Reset returns, but counting resumes
        // a frame later, hence the single step before the last check.
        Manager.Reset();
        Assert.Equal(0, Manager.CurrentLevel()!.m_stageNumber);
        Assert.Equal(0.5f, Time.TimeScale);
        Host.Step();
        Assert.True(JudgingSystemManager.Instance.IsCounting);
    }

    [Fact]
    public void AResetBeforeTheEndOfLevelPresentationKeepsTheLevel()
    {
        StartGame(new[] { Stage() });
        var presented = 0;
        GameplayEvents.StartEndSequence += () => presented++;
        Manager.PressedContinue();
        // Ten frames leave the end sequence pending, so the reset has something to cancel. The two
        // seconds that follow exceed the one second in which the later press does present it.
        Host.Step(10);
        Manager.Reset();
        Host.StepSeconds(2f);
        Assert.Equal(0, presented);
        Assert.Equal(0, Manager.GetLevelNumber());

        // The level can still be finished afterwards.
        Manager.PressedContinue();
        Host.StepSeconds(1f);
        Assert.Equal(1, presented);
    }

    /// <summary>
    /// A negative level value defers to the manager's 3. Zero is a real setting that allows no bad
    /// contacts, so it must not be treated as unset.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void TheTwoStarAllowanceFallsBackToTheManagersValue(int levelValue, int expected)
    {
        StartGame(new[] { Stage() });
        Manager.CurrentLevel()!.m_numBadsAllowedFor2Stars = levelValue;
        Assert.Equal(expected, Manager.NumBadsAllowedFor2Stars());
    }

    [Fact]
    public void TheContinueButtonWaitsForTheShorterOfItsDelayAndTheDrawingTime()
    {
        // The drawing time of 1.5 is below the manager's own delay here, so it is the value
        // returned.
        StartGame(new[] { Stage(drawingTime: 1.5f) });
        Assert.Equal(1.5f, Manager.HowLongBeforeTheBakeButtonAppears());
    }

    /// <summary>
    /// A missing key is a normal first start and logs nothing. A negative number or a value stored
    /// as another type falls back to level 0 and logs an error.
    /// </summary>
    public static TheoryData<Action<MemoryPreferenceStore>, int, bool> StoredLevelNumbers => new()
    {
        { _ => { }, 0, false },
        { p => p.SetInt(GameManager.LEVEL_KEY, 1), 1, false },
        { p => p.SetInt(GameManager.LEVEL_KEY, -4), 0, true },
        { p => p.SetString(GameManager.LEVEL_KEY, "three"), 0, true },
        { p => p.SetFloat(GameManager.LEVEL_KEY, 2.5f), 0, true },
    };

    [Theory]
    [MemberData(nameof(StoredLevelNumbers))]
    public void ABadStoredLevelNumberStartsAtLevelZeroWithOneErrorLine(Action<MemoryPreferenceStore> store, int expectedScenario, bool error)
    {
        // The preference has to be in place, and the log capture open, before StartGame, because
        // the stored number is read during start-up.
        store(Prefs);
        using var log = new LogCapture();
        StartGame(new[] { Stage() }, new[] { Stage() });
        Assert.Equal($"Test_{expectedScenario}", VTScenarioManager.Instance!.LoadedScenarioName);
        Assert.Equal(error ? 1 : 0, log.Errors.Count(e => e.Contains(GameManager.LEVEL_KEY)));
    }
}
