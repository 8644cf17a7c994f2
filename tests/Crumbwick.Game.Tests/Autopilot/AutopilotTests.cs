/*
 * Plays shipped levels through the autopilot and checks the stars earned by its default careful
 * run, by cutting across and by a seeded player's hand. Each test starts the shipped game, starts
 * the autopilot on the same world and steps the host until the run reports finished; only then are
 * the results read. The step limits are frame counts that turn a stuck run into a failure.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Piping;
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Autopilot;

public class AutopilotTests : GameTest
{
    [Fact]
    public void EveryShippedLevelEarnsThreeStarsWithTheCarefulRun()
    {
        var set = StartShippedGame();
        var output = new StringWriter();
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = set.Levels.Count, Output = output });
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 60), $"finished {autopilot.Results.Count} of {set.Levels.Count} levels");

        Assert.Equal(set.ScenarioNames, autopilot.Results.Select(r => r.Scenario));
        foreach (var r in autopilot.Results)
        {
            // GoodTotal must be above 0, or a level with nothing to trace would pass as 0 of 0.
            Assert.True(r is { Stars: 3, Bad: 0 } && r.Good == r.GoodTotal && r.GoodTotal > 0, r.ToLine());
        }

        // Dropping empty entries discards the piece after the final newline, so the count equals
        // the levels played.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(set.Levels.Count, lines.Length);
        // The \1 repeats the captured count: good=41/41 matches, good=40/41 does not.
        Assert.Matches(@"^level=1 scenario=Circle stars=3 good=(\d+)/\1 bad=0 memory=\d+ MB$", lines[0]);
        Assert.StartsWith($"level={set.Levels.Count} scenario={set.ScenarioNames[^1]} ", lines[^1]);
        Assert.True(World.App.QuitRequested);

        // Continue went through the game screen's button every time, as a player's tap would.
        Assert.Equal((0, autopilot.Results.Count * 2 + set.Levels.Count(l => l.Stages.Count == 3)), (autopilot.DirectPresses, autopilot.ButtonPresses));
    }

    [Fact]
    public void CuttingStraightAcrossTheTemplateEarnsOneStar()
    {
        StartShippedGame();
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = 3, Style = AutopilotStyle.CutAcross });
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 10));
        foreach (var r in autopilot.Results)
        {
            Assert.True(r.Stars == 1 && r.Good < r.GoodTotal && r.Bad > 0, r.ToLine());
        }
    }

    public static TheoryData<int, int, int> PlayerRuns()
    {
        // level, then the stars of seeds 1 to 4: the first level is easy for a person's hand, the later ones ask more of it
        var runs = new TheoryData<int, int, int>();
        foreach (var (level, stars) in new[] { (1, new[] { 3, 3, 3, 3 }), (12, new[] { 3, 1, 3, 3 }), (18, new[] { 1, 1, 1, 1 }) })
        {
            for (var seed = 1; seed <= stars.Length; seed++)
            {
                // Seeds count from 1 and the array from 0, so level 12 yields (12, 1, 3), (12, 2,
                // 1), (12, 3, 3) and (12, 4, 3).
                runs.Add(level, seed, stars[seed - 1]);
            }
        }

        return runs;
    }

    [Theory]
    [MemberData(nameof(PlayerRuns))]
    public void APlayersHandEarnsTheStarsItsSeedDraws(int level, int seed, int stars)
    {
        // The saved level counts from 0, so level 12 is stored as 11; it must be written before
        // the game starts.
        Prefs.SetInt(GameManager.LEVEL_KEY, level - 1);
        var set = StartShippedGame();
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = 1, Style = AutopilotStyle.Player, Seed = seed });
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 5), "not finished");

        var result = Assert.Single(autopilot.Results);
        Assert.Equal((level, set.ScenarioNames[level - 1], stars), (result.LevelNumber, result.Scenario, result.Stars));
    }
}
