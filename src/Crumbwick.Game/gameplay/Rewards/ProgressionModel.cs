using System.Globalization;
using System.Text;
using QZGameplay;

namespace Crumbwick.Game.Rewards;

/// <summary>A way of playing: so many levels a day, each a level not played before, their results taken in turn (and again from the first when used up).</summary>
public sealed record PlayPattern(int LevelsPerDay, IReadOnlyList<LevelOutcome> Results)
{
    /// <summary>A pattern of <see cref="LevelOutcome.Typical"/> results with these stars in turn.</summary>
    public static PlayPattern Steady(int levelsPerDay, params int[] stars) => new(levelsPerDay, stars.Select(LevelOutcome.Typical).ToArray());
}

/// <summary>
/// One day of a <see cref="PlayPattern"/>: the coins and experience earned that day (level-up coins
/// included), the totals at its end, the experience level shown at its end (1 for the first) and how
/// many levels the day reached.
/// </summary>
public readonly record struct DayProgress(int Day, long CoinsEarned, long Coins, int ExperienceEarned, int Experience, int Level, int LevelsReached);

/// <summary>
/// The game's earnings worked out for a way of playing, without a scene: every level played is paid as
/// a first result by <see cref="RewardRules"/>, the experience counted in the game's table, and every
/// level reached pays its reward, as <see cref="LevelRewards.Earn"/> pays them in the game. Joined with
/// the prices of what can be bought, it says on which day a steady player can afford each.
/// </summary>
public static class ProgressionModel
{
    /// <summary>The first <paramref name="days"/> days of <paramref name="pattern"/>, in the game's table unless another is given.</summary>
    public static IReadOnlyList<DayProgress> Run(PlayPattern pattern, int days, ExpData? table = null)
    {
        table ??= RewardRules.ExperienceTable();
        var progress = new List<DayProgress>(Math.Max(0, days));
        if (pattern.Results.Count == 0)
        {
            return progress;
        }

        long coins = 0;
        var experience = 0;
        var level = 0;
        var played = 0;
        for (var day = 1; day <= days; day++)
        {
            long dayCoins = 0;
            var dayExperience = 0;
            var reached = 0;
            for (var i = 0; i < pattern.LevelsPerDay; i++)
            {
                var earned = RewardRules.Earn(BestResult.None, pattern.Results[played % pattern.Results.Count]);
                played++;
                dayCoins = Saturating.Add(dayCoins, earned.Coins);
                dayExperience = Saturating.Add(dayExperience, earned.Experience);
                experience = Saturating.Add(experience, earned.Experience);
                var now = table.LevelForXP(experience);
                for (var next = level + 1; next <= now; next++)
                {
                    dayCoins = Saturating.Add(dayCoins, Math.Max(0, table.levelData[next].reward));
                    reached++;
                }

                level = now;
            }

            coins = Saturating.Add(coins, dayCoins);
            progress.Add(new DayProgress(day, dayCoins, coins, dayExperience, experience, level + 1, reached));
        }

        return progress;
    }

    /// <summary>
    /// The day on which each of <paramref name="prices"/>, bought in the order given as soon as the coins
    /// allow, is bought: every purchase spends its price, so a price is reached when the coins earned by
    /// the end of a day cover it and every price before it. None for a price not reached within
    /// <paramref name="days"/>; a price below 1 is bought on day 1.
    /// </summary>
    public static IReadOnlyList<int?> PurchaseDays(IReadOnlyList<DayProgress> days, IReadOnlyList<long> prices)
    {
        var bought = new List<int?>(prices.Count);
        long spent = 0;
        var day = 0;
        foreach (var price in prices)
        {
            var needed = Saturating.Add(spent, Math.Max(0, price));
            while (day < days.Count && days[day].Coins < needed)
            {
                day++;
            }

            if (day >= days.Count)
            {
                bought.Add(null);
                continue;
            }

            bought.Add(days[day].Day);
            spent = needed;
        }

        return bought;
    }

    /// <summary>The days as a Markdown table: day, coins earned, coins in all, experience, level.</summary>
    public static string Table(IReadOnlyList<DayProgress> days)
    {
        var text = new StringBuilder("| day | coins that day | coins in all | experience in all | level |\n|---|---|---|---|---|\n");
        foreach (var d in days)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {d.Day} | {d.CoinsEarned} | {d.Coins} | {d.Experience} | {d.Level}{(d.LevelsReached > 0 ? " ↑" : string.Empty)} |\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// The results in lines of the program's <c>--autoplay</c> output ("level=1 scenario=Circle stars=3
    /// good=27/27 bad=0 …"); other lines are skipped.
    /// </summary>
    public static IReadOnlyList<LevelOutcome> ReadAutoplayLines(IEnumerable<string> lines)
    {
        var results = new List<LevelOutcome>();
        foreach (var line in lines)
        {
            int? stars = null, good = null, total = null, bad = null;
            foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part.StartsWith("stars=", StringComparison.Ordinal) && int.TryParse(part.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                {
                    stars = s;
                }
                else if (part.StartsWith("good=", StringComparison.Ordinal) && part[5..].Split('/') is [var g, var t]
                    && int.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out var gv) && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var tv))
                {
                    (good, total) = (gv, tv);
                }
                else if (part.StartsWith("bad=", StringComparison.Ordinal) && int.TryParse(part.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var b))
                {
                    bad = b;
                }
            }

            if (stars is { } st && good is { } go && total is { } to && bad is { } ba)
            {
                results.Add(new LevelOutcome(st, go, to, ba));
            }
        }

        return results;
    }
}
