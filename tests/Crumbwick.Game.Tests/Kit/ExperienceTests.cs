using System.Globalization;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

public class ExperienceTests : KitTest
{
    private readonly List<string> m_events = new();

    private ExperienceManager Manager(bool accumulative, bool save, params int[] targets)
    {
        ExperienceManager.LevelUp += (level, reward) => m_events.Add($"level {level} reward {reward}");
        ExperienceManager.XPChanged += progress => m_events.Add("xp " + progress.ToString("0.####", CultureInfo.InvariantCulture));
        // Rewards are 10, 20, 30 and so on by position, so the reward in an event tells which
        // table entry was used.
        var data = new ExpData { levelData = targets.Select((t, i) => new LevelData(t, (i + 1) * 10)).ToArray() };
        return Spawn<ExperienceManager>(manager =>
        {
            var xp = manager.SceneObject.AddComponent<Experience>();
            xp.m_xpData = data;
            xp.m_accumulativeXP = accumulative;
            manager.m_saveBetweenBoots = save;
        }, "Experience");
    }

    [Fact]
    public void AccumulativeXpLevelsUpBeforeReportingProgress()
    {
        var manager = Manager(true, false, 100, 250, 500);
        manager.GiveXP(120);
        // A total of 120 passes the first target of 100, giving level 1 and the reward of entry 1,
        // which is 20. Progress is then measured between the targets: (120 - 100) / (250 - 100) =
        // 0.1333.
        Assert.Equal(new[] { "level 1 reward 20", "xp " + (20f / 150f).ToString("0.####", CultureInfo.InvariantCulture) }, m_events);
        Assert.Equal((1, 120), (manager.Level, manager.CurrentXP));
    }

    [Fact]
    public void NonAccumulativeXpCarriesTheRemainderIntoTheNextLevel()
    {
        var manager = Manager(false, false, 100, 150);
        manager.GiveXP(130);
        // Reaching the target of 100 uses up 100 of the 130 points, and the remaining 30 count
        // towards the next target: 30 / 150 = 0.2.
        Assert.Equal((1, 30, 0.2f), (manager.Level, manager.CurrentXP, manager.CurrentXPNormalized));
    }

    [Fact]
    public void OneCallRaisesOneLevelAtMostAndTheLastLevelFillsThenIgnoresXp()
    {
        var manager = Manager(true, false, 100, 250, 500);
        manager.GiveXP(1000);
        Assert.Equal(1, manager.Level);
        // The 1000 points already exceed every target, but each call moves up by one level at
        // most, so an empty gift is enough to trigger the next step.
        manager.GiveXP(0);
        Assert.Equal(2, manager.Level);

        // The last entry: no further level-up, the bar stays full.
        m_events.Clear();
        manager.GiveXP(0);
        manager.GiveXP(400);
        Assert.Equal(new[] { "xp 1", "xp 1" }, m_events);
        // At the last level the points are held at its target of 500, however much more is given.
        Assert.Equal((2, 500, 3), (manager.Level, manager.CurrentXP, manager.MaxLevel));

        var perLevel = Spawn<Experience>(xp => xp.m_xpData = new ExpData { levelData = new[] { new LevelData(100, 0), new LevelData(150, 0) } });
        perLevel.m_accumulativeXP = false;
        Assert.True(perLevel.GiveXP(100));
        Assert.False(perLevel.GiveXP(40));
        // On the last level 40 + 500 is cut to the target of 150, and the call returns false
        // because no further level is reached.
        Assert.False(perLevel.GiveXP(500));
        Assert.Equal((1, 150, 1f), (perLevel.Level, perLevel.CurrentXP, perLevel.CurrentXPNormalized));
    }

    [Fact]
    public void LevelAndXpAreKeptBetweenBootsOnlyWhenAsked()
    {
        var manager = Manager(true, false, 100, 250, 500);
        manager.GiveXP(150);
        Assert.False(Prefs.HasKey(ExperienceManager.CURRENT_LEVEL) || Prefs.HasKey(ExperienceManager.CURRENT_XP));

        Restart();
        manager = Manager(true, true, 100, 250, 500);
        Assert.Equal((0, 0), (manager.Level, manager.CurrentXP));
        manager.GiveXP(150);
        manager.GiveXP(20);
        Assert.Equal((1, 170), (Prefs.GetInt("current_level"), Prefs.GetInt("current_xp")));

        Restart();
        manager = Manager(true, true, 100, 250, 500);
        // Level and points are both restored, so progress comes out as (170 - 100) / (250 - 100) =
        // 70 / 150.
        Assert.Equal((1, 170, 70f / 150f), (manager.Level, manager.CurrentXP, manager.CurrentXPNormalized));
    }

    // A stored level the table does not hold (a longer table wrote it, or the entry was damaged): the start
    // goes on at the nearest level, the XP kept where it fits that level, with one error line.
    [Theory]
    [InlineData(99, 5000, new[] { 100, 200, 300, 400, 500, 600, 700, 800 }, 7, 800)]
    [InlineData(12, 450, new[] { 100, 250, 500 }, 2, 450)]
    [InlineData(3, 120, new[] { 100, 250, 500 }, 2, 250)]
    [InlineData(-1, 40, new[] { 100, 250, 500 }, 0, 40)]
    [InlineData(-1, 900, new[] { 100, 250, 500 }, 0, 100)]
    public void AStoredLevelOutsideTheTableIsClampedWithOneLine(int storedLevel, int storedXp, int[] targets, int level, int xp)
    {
        Prefs.SetInt(ExperienceManager.CURRENT_LEVEL, storedLevel);
        Prefs.SetInt(ExperienceManager.CURRENT_XP, storedXp);
        using var log = new LogCapture();
        var manager = Manager(true, true, targets);
        Assert.Equal((level, xp), (manager.Level, manager.CurrentXP));
        Assert.Contains($"stored level {storedLevel}", Assert.Single(log.Errors));

        // Experience counts again from there.
        manager.GiveXP(1);
        Assert.Contains(m_events, e => e.StartsWith("xp ", StringComparison.Ordinal));
    }

    // A stored XP below where its level starts (the entry was left out of a damaged file and reads 0, or
    // holds a negative number): the level is kept and its XP starts at the level's start, with one error
    // line, so the bar never shows a negative progress and nothing already earned has to be earned again.
    [Theory]
    [InlineData(true, 2, 0, 250)]
    [InlineData(true, 1, -40, 100)]
    [InlineData(false, 1, -40, 0)]
    public void AStoredXpBelowItsLevelsStartIsRaisedToItWithOneLine(bool accumulative, int storedLevel, int storedXp, int xp)
    {
        Prefs.SetInt(ExperienceManager.CURRENT_LEVEL, storedLevel);
        Prefs.SetInt(ExperienceManager.CURRENT_XP, storedXp);
        using var log = new LogCapture();
        var manager = Manager(accumulative, true, 100, 250, 500);
        Assert.Equal((storedLevel, xp, 0f), (manager.Level, manager.CurrentXP, manager.CurrentXPNormalized));
        Assert.Contains($"stored XP {storedXp}", Assert.Single(log.Errors));
    }

    [Fact]
    public void TheWidgetShowsTheLevelsAndClimbsTowardsTheProgress()
    {
        var manager = Manager(true, false, 100, 200, 300);
        var canvas = UIFactory.CreateCanvas("Hud");
        var widget = KitContent.CreateExperienceWidget(canvas.SceneObject, prefix: string.Empty, suffix: string.Empty);
        // Levels count from 0 inside but are shown from 1, and the spaces around the number remain
        // even with an empty prefix and suffix.
        Assert.Equal((" 1 ", " 2 ", 0f), (widget.m_levelText!.Value, widget.m_nextLevelText!.Value, widget.m_progressImage!.FillAmount));

        manager.GiveXP(60);
        // The target changes at once, while the shown value moves only as the host steps.
        Assert.Equal((0.6f, 0f), (widget.TargetValue, widget.ShownValue));
        var fills = new List<float>();
        // At most 40 rounds of two frames, so a bar that stalls fails the assertions below instead
        // of hanging the test.
        for (var i = 0; i < 40 && fills.LastOrDefault() < 0.6f; i++)
        {
            Host.Step(2);
            fills.Add(widget.ShownValue);
        }

        // Rising in steps of a quarter of the distance, at least 0.02, then snapping onto the target.
        Assert.True(fills.Count > 5, string.Join(", ", fills));
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(0.6f, fills[^1]);
        Assert.Equal(0.6f, widget.m_progressImage.FillAmount);

        // A level-up redraws the labels and snaps the bar to the new level's progress.
        manager.GiveXP(90);
        Assert.Equal((" 2 ", " 3 ", 0.5f, 0.5f), (widget.m_levelText.Value, widget.m_nextLevelText!.Value, widget.ShownValue, widget.TargetValue));
        Host.Step(6);
        Assert.Equal(0.5f, widget.ShownValue);
    }

    [Fact]
    public void AnimatedTargetsStartFromThePreviousTarget()
    {
        Manager(true, false, 100, 200);
        var widget = Spawn<ExperienceWidget>();
        widget.SetValue(0.5f, false);
        Assert.Equal(0.5f, widget.ShownValue);
        widget.SetValue(0.9f);
        Assert.Equal((0.5f, 0.9f), (widget.ShownValue, widget.TargetValue));
        // Repeating the same target must not restart the animation from 0.9, so the bar stays at
        // 0.5 until the host steps.
        widget.SetValue(0.9f);
        Assert.Equal(0.5f, widget.ShownValue);

        // A falling bar snaps in the next tick.
        widget.SetValue(0.2f);
        Host.Step(3);
        Assert.Equal(0.2f, widget.ShownValue);
    }

    [Fact]
    public void CatchingUpReachesEveryLevelAnAmountCoversWhereTheTableSaysItIs()
    {
        var manager = Manager(true, true, 100, 250, 500, 900);
        var table = manager.Xp!.m_xpData!;

        // One grant over two targets: a single GiveXP stops at the first, catching up reaches both and reports each.
        Assert.Equal(2, manager.GiveXPAndCatchUp(300));
        Assert.Equal(new[] { "level 1 reward 20", "level 2 reward 30" }, m_events.Where(e => e.StartsWith("level", StringComparison.Ordinal)));
        Assert.Equal((2, 2), (manager.Level, table.LevelForXP(300)));
        Assert.Equal(2, Prefs.GetInt(ExperienceManager.CURRENT_LEVEL, 0));

        Assert.Equal(0, manager.GiveXPAndCatchUp(199));
        Assert.Equal((2, 2), (manager.Level, table.LevelForXP(499)));
        Assert.Equal(1, manager.GiveXPAndCatchUp(1));

        // Past the last target the level stays at the last entry, as the table's count does.
        Assert.Equal(0, manager.GiveXPAndCatchUp(5000));
        Assert.Equal((3, 3, 3), (manager.Level, table.LevelForXP(5000), table.LevelForXP(int.MaxValue)));
        Assert.Equal((0, 1), (table.LevelForXP(99), table.LevelForXP(100)));
    }
}
