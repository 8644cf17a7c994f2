/*
 * Checks the weekly table in which the player's gained stars compete with those of made-up bakers.
 * The bakers' side is tested as a function of the moment: their names hold for a week and their
 * stars grow by the hour. The player's side is fed through LevelProgress.Record and read from the
 * open ranking pop-up, whose rows follow on later frames. Both sides start again from 0 on Monday.
 */
using Crumbwick.Game.Daily;
using Crumbwick.Game.Tests.Support;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Daily;

public class WeeklyRankingTests : GameTest
{
    // Wednesday evening of the week starting on Monday 4 January 2027.
    private static readonly DateTime Wednesday = new(2027, 1, 6, 20, 0, 0);

    [Fact]
    public void BakersGrowThroughTheWeekFromItsSeedAndStartAgainOnMonday()
    {
        var week = WeeklyRanking.WeekStart(DateOnly.FromDateTime(Wednesday));
        Assert.Equal(new DateOnly(2027, 1, 4), week);
        // Monday and Tuesday are two whole days, and Wednesday has had 20 hours: 68.
        Assert.Equal(2 * 24 + 20, WeeklyRanking.HoursIntoWeek(Wednesday));
        for (var baker = 0; baker < WeeklyRanking.BAKERS; baker++)
        {
            // One more than the hours in a week, so that both the start and the end of the week
            // are covered.
            var stars = Enumerable.Range(0, WeeklyRanking.HOURS_IN_WEEK + 1).Select(h => WeeklyRanking.BakerStars(week.DayNumber, baker, h)).ToArray();
            Assert.Equal(0, stars[0]);
            Assert.True(stars.Zip(stars.Skip(1)).All(p => p.First <= p.Second), $"baker {baker} lost stars");
            // Growth has to go on in the second half too; the check above would also pass for a
            // baker who stands still.
            Assert.True(stars[^1] > stars[WeeklyRanking.HOURS_IN_WEEK / 2], $"baker {baker} stopped baking");
        }

        // The same moment gives the same table; a later hour only raises it; the next week is another one.
        var table = WeeklyRanking.Bakers(Wednesday);
        Assert.Equal(table, WeeklyRanking.Bakers(Wednesday));
        Assert.Equal(WeeklyRanking.BAKERS, table.Select(b => b.Name).Distinct().Count());
        // Thirty hours on is Friday 02:00, still in the same week, so the names must match.
        var later = WeeklyRanking.Bakers(Wednesday.AddHours(30));
        Assert.Equal(table.Select(b => b.Name), later.Select(b => b.Name));
        // One baker may gain nothing in that time, so only the sum has to rise strictly.
        Assert.True(table.Zip(later).All(p => p.First.Stars <= p.Second.Stars) && table.Sum(b => b.Stars) < later.Sum(b => b.Stars));
        // A minute before the week ends and the minute the next begins: names and stars must
        // change exactly at midnight.
        var sundayNight = WeeklyRanking.Bakers(new DateTime(2027, 1, 10, 23, 59, 0));
        var nextMonday = WeeklyRanking.Bakers(new DateTime(2027, 1, 11, 0, 0, 0));
        Assert.Equal(table.Select(b => b.Name), sundayNight.Select(b => b.Name));
        Assert.All(nextMonday, b => Assert.Equal(0, b.Stars));
        Assert.NotEqual(table.Select(b => b.Name), nextMonday.Select(b => b.Name));
    }

    [Fact]
    public void TheWeeksNamesDoNotDependOnTheSharedCursorOrAShuffle()
    {
        // Copied to an array before the shared name list is disturbed below.
        var names = WeeklyRanking.Bakers(Wednesday).Select(b => b.Name).ToArray();
        RandomAINameManager.GetRandomName();
        RandomAINameManager.ShuffleList(7);
        Assert.Equal(names, WeeklyRanking.Bakers(Wednesday).Select(b => b.Name));
        Assert.All(names, n => Assert.Contains(n, RandomAINameManager.NameListRestricted));
    }

    [Fact]
    public void ThePlayersRowClimbsAsStarsAreGainedThisWeek()
    {
        DailyClock.Now = () => Wednesday;
        StartShippedGame();
        var popUp = PopUpRanking.Open()!;
        Host.Step(2);
        var widget = World.FindObjectOfType<RealTimeRankingWidget>()!;
        Assert.Equal(10, widget.m_elements.Length);
        // Places count from 0, so 9 is the last of the ten rows.
        Assert.Equal((9, "0 ★"), PlayerRow(widget));
        Assert.Equal(WeeklyRanking.Bakers(Wednesday).Select(b => b.Stars).OrderDescending().Select(s => s + " ★"), Rows(widget).Where(r => r.Name != PopUpRanking.PLAYER_NAME).Select(r => r.Points));

        // Three new levels of three stars each, one played again for no more, then a better result of it.
        var places = new List<int>();
        // The gains are 3, 3, 3, 0, 1 and 2, which makes 12; the fourth play gains nothing, so it
        // must leave the place as it was.
        foreach (var (level, stars) in new[] { (0, 3), (1, 3), (2, 3), (2, 3), (3, 1), (3, 3) })
        {
            LevelProgress.Record(level, stars);
            Host.Step(2);
            places.Add(PlayerRow(widget).Place);
        }

        Assert.Equal(12, WeeklyRanking.PlayerStars(DateOnly.FromDateTime(Wednesday)));
        Assert.Equal("12 ★", PlayerRow(widget).Points);
        // The place equals the number of bakers with more stars, so at a tie the player stands
        // above the baker.
        var better = WeeklyRanking.Bakers(Wednesday).Count(b => b.Stars > 12);
        Assert.Equal(better, places[^1]);
        // The first gain may be too small to pass anyone; after that the place never gets worse,
        // and it ends better than it began.
        Assert.True(places[0] <= 9 && places.Zip(places.Skip(1)).All(p => p.Second <= p.First) && places[^1] < places[0], string.Join(",", places));
        Assert.Equal(places[2], places[3]);

        // The next week the player starts again from nothing.
        DailyClock.Now = () => new DateTime(2027, 1, 11, 8, 0, 0);
        // Only the clock has moved: the open widget has to notice the new week by itself on the
        // next frames.
        Host.Step(2);
        Assert.Equal("0 ★", PlayerRow(widget).Points);
        popUp.Close();
    }

    private static (string Name, string Points)[] Rows(RealTimeRankingWidget widget) =>
        widget.m_elements.Select(c => (c.m_nameText!.Value, c.m_pointsText!.Value)).ToArray();

    /// <summary>
    /// The place is the row's index in the widget's own order. Without a player row the index is -1
    /// and the lookup throws, which fails the test.
    /// </summary>
    private static (int Place, string Points) PlayerRow(RealTimeRankingWidget widget)
    {
        var rows = Rows(widget);
        var place = Array.FindIndex(rows, r => r.Name == PopUpRanking.PLAYER_NAME);
        return (place, rows[place].Points);
    }
}
