/*
 * Runs whole sets of levels, first as loaded data and then inside a running game world. The data
 * test checks order, names and the general form of the shipped levels; the other two install the
 * main scene, register the level scenes, load it and step the host until a level is current.
 * Templates, content and scenes have to be registered before the main scene loads, because the
 * levels are built from them. A log capture opened before the load collects the errors that the
 * tests then judge.
 */
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Levels;

public class LevelSetTests : GameTest
{
    [Fact]
    public void TheShippedLevelsAllLoadInFileOrderAndRepeatTheLaterHalf()
    {
        using var log = new LogCapture();
        var set = LevelSet.LoadShipped();
        Assert.Empty(set.Errors);
        Assert.Empty(log.Errors);
        Assert.True(set.Levels.Count >= 15, $"only {set.Levels.Count} levels");
        // The files must come in ordinal order of their path, so the number at the start of a file
        // name decides when its level is played.
        Assert.Equal(set.Levels.Select(l => l.Source).Order(StringComparer.Ordinal), set.Levels.Select(l => l.Source));
        Assert.Equal(set.Levels.Count, set.ScenarioNames.Distinct().Count());
        // The first half, rounded down, is played once and the rest repeats: 15 levels give 15 - 7
        // = 8 that loop.
        Assert.Equal(set.Levels.Count - (set.Levels.Count / 2), set.NumberOfLevelsThatLoop);
        foreach (var level in set.Levels)
        {
            // At least two stages also means that the first and the last, checked next, are
            // different ones.
            Assert.InRange(level.Stages.Count, 2, 3);
            Assert.True(level.Stages[0].Bakes, $"{level.Name}: the first stage is dough that bakes");
            Assert.False(level.Stages[^1].Bakes, $"{level.Name}: the last stage bakes");
            Assert.NotEmpty(level.JudgedPaths);
        }
    }

    [Fact]
    public void EveryShippedLevelBuildsItsScenarioAndItsVolumesRegister()
    {
        var set = LevelSet.LoadShipped();
        SprinkleTemplates.Register(World);
        // The scenario names go in the order of the set, which is what lets the loop below expect
        // the levels one after another.
        GameContent.Install(World, new MainSceneOptions { Scenarios = set.ScenarioNames, NumberOfLevelsThatLoop = set.NumberOfLevelsThatLoop });
        set.RegisterScenes(World);
        using var log = new LogCapture();
        World.Scenes.Load(GameContent.MainSceneName);
        foreach (var definition in set.Levels)
        {
            // Waits for this very definition and not just for some level, since the previous level
            // may still be current right after LoadNextLevel.
            Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel()?.GetComponent<LevelInfo>()?.Definition == definition, 10), $"{definition.Name} did not register");
            Host.Step(2);
            var level = GameManager.Instance!.CurrentLevel()!;
            var layout = JudgeVolumeLayout.Compute(definition);
            var judge = JudgingSystemManager.Instance!;
            // The expected counts are computed from the definition alone, so a volume that was not
            // built, or that registered twice, shows up as a difference.
            Assert.Equal((layout.Count(v => v.Good), layout.Count(v => !v.Good)), (judge.NumGoodColliders, judge.NumBadColliders));
            Assert.Equal(definition.Stages.Count, level.m_stages.Length);
            Assert.NotNull(level.ReferencePicture());

            // Dough lands on the tray's top, not on the template or the hidden volumes.
            var start = definition.JudgedPaths[0].Start;
            // A path's second number is the depth, so it goes into Z. The ray starts 6 above the
            // tray and points down, and the inverted mask leaves out the JudgeTriggers layer.
            Assert.True(Physics.Raycast(new Vector3(start.X, 6f, start.Y), -Vector3.UnitY, out var hit, 20f, ~LayerMask.GetMask("JudgeTriggers")));
            Assert.Equal(0f, hit.Point.Y, 3);
            Assert.Same(level.Tray(), hit.Collider.SceneObject);

            // Has to come last in the loop, as the checks above read the current level.
            GameManager.Instance.LoadNextLevel();
        }

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASprinkleTemplateThatIsNotRegisteredIsReportedWithTheFileAndField()
    {
        // The file itself is valid and Cherry is a known name, so the mistake can only appear once
        // the level is built.
        var set = LevelSet.Load(new[] { ("levels/test.json", LevelJson.Valid()) });
        GameContent.Install(World, new MainSceneOptions { Scenarios = set.ScenarioNames });
        set.RegisterScenes(World);

        // The cherry's path now holds something that is not a sprinkle.
        World.Templates.Register("Prefabs/Sprinkles/Cherry", () => new SceneObject("NotASprinkle"));
        using var log = new LogCapture();
        World.Scenes.Load(GameContent.MainSceneName);
        // The level must still become current: a bad template costs the stage its sprinkle, not
        // the player the level.
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        // Single also demands that the problem is logged once and that nothing else is.
        Assert.Equal("levels/test.json: stages[1].sprinkleTemplates[0]: no sprinkle template at \"Prefabs/Sprinkles/Cherry\"", Assert.Single(log.Errors));
        Assert.Empty(GameManager.Instance!.CurrentLevel()!.m_stages[1].sprinkleTemplates);
    }
}
