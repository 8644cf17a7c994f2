namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>The stored level number at its extremes: the label, the stored value and the level played agree, and a completed level loads the next.</summary>
public class LevelNumberTests : PlayFixture
{
    [Theory]
    // stored → label at start, stored at start, stored after one completed level, scenario after it
    [InlineData(int.MaxValue, "Level 2147483647", GameManager.MAX_LEVEL_NUMBER, GameManager.MAX_LEVEL_NUMBER)]
    [InlineData(int.MaxValue - 2, "Level 2147483646", int.MaxValue - 2, GameManager.MAX_LEVEL_NUMBER)]
    [InlineData(-3, "Level 1", 0, 1)]
    [InlineData(int.MinValue, "Level 1", 0, 1)]
    public void TheLabelTheStoredNumberAndTheNextLevelAgree(int stored, string label, int storedAtStart, int storedAfter)
    {
        Prefs.SetInt(GameManager.LEVEL_KEY, stored);
        StartPlay(LevelPlan.Of(Stage()), LevelPlan.Of(Stage()), LevelPlan.Of(Stage()));
        var screen = OpenGameScreen();
        Assert.Equal(label, screen.m_levelNumberText!.Value);
        Assert.Equal(storedAtStart, Prefs.GetInt(GameManager.LEVEL_KEY, -99));
        Assert.Equal($"Play_{VTScenarioManager.MapIndex(storedAtStart, 3, 1000000)}", VTScenarioManager.Instance!.LoadedScenarioName);

        var first = Manager.CurrentLevel();
        Manager.PressedContinue();
        Host.Step(60);
        Manager.FinishEndOfLevelSequence();
        Assert.True(Host.StepUntil(() => Manager.CurrentLevel() != first && Manager.CurrentLevel() != null, 30), "no next level registered");

        Assert.Equal(storedAfter, Prefs.GetInt(GameManager.LEVEL_KEY, -99));
        Assert.Equal(storedAfter, Manager.GetLevelNumber());
        Assert.Equal($"Play_{VTScenarioManager.MapIndex(storedAfter, 3, 1000000)}", VTScenarioManager.Instance.LoadedScenarioName);
        Assert.Equal($"Level {storedAfter + 1L}", OpenGameScreen().m_levelNumberText!.Value);
    }
}
