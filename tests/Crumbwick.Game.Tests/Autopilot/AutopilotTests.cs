/*
 * Lets the autopilot play the shipped levels in the real game and checks the scores it reports.
 * Each test starts the game, starts an autopilot with its options and steps the host until it has
 * finished, then reads its results. The careful run must earn three stars on every level, the run
 * that cuts across the template only one.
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
        // The full name is needed because the test's own namespace also ends in Autopilot and
        // would be found first.
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = set.Levels.Count, Output = output });
        // The limit of 216,000 frames, an hour at 60 a second, turns a stuck level into a failure
        // that tells how far the run got.
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 60), $"finished {autopilot.Results.Count} of {set.Levels.Count} levels");

        Assert.Equal(set.ScenarioNames, autopilot.Results.Select(r => r.Scenario));
        foreach (var r in autopilot.Results)
        {
            Assert.True(r is { Stars: 3, Bad: 0 } && r.Good == r.GoodTotal && r.GoodTotal > 0, r.ToLine());
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(set.Levels.Count, lines.Length);
        // The \1 repeats the first number, so the line matches only when the good count equals the
        // total.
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
}
