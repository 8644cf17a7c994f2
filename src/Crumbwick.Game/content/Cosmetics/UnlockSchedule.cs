using System.Globalization;
using System.Text;
using Crumbwick.Game.Rewards;

namespace Crumbwick.Game.Content.Cosmetics;

/// <summary>An item of the catalogue and the day a player of the schedule has it (none: not within the days worked out; 0: from the start).</summary>
public sealed record UnlockDay(CosmeticItem Item, int? Day);

/// <summary>
/// When a steady player gets each cosmetic: the coins and levels of <see cref="SteadyPlayer"/> worked out
/// day by day (<see cref="ProgressionModel"/>, the game's own earning rules), a prize box opened on the day
/// its ninth level is finished (a key every <see cref="PrizeKeys.LEVELS_PER_KEY"/> levels, a box every
/// <see cref="PrizeKeys.KEYS_PER_BOX"/> keys) giving what <see cref="PrizeKeys.NextPrize"/> gives — the
/// prize-box items in their order, then the cheapest shop item not owned, then coins — and, after the
/// day's boxes, the cheapest shop items the player can afford bought one by one.
/// </summary>
public static class UnlockSchedule
{
    /// <summary>How many days the schedule works out.</summary>
    public const int DAYS = 45;

    /// <summary>About ten minutes a day: five levels, four of them at three stars and one at one.</summary>
    public static PlayPattern SteadyPlayer => PlayPattern.Steady(5, 3, 3, 3, 3, 1);

    /// <summary>Every item of the catalogue, in catalogue order, with the day the player of <paramref name="pattern"/> has it.</summary>
    public static IReadOnlyList<UnlockDay> Run(PlayPattern pattern, int days = DAYS)
    {
        var progress = ProgressionModel.Run(pattern, days);
        var got = CosmeticCatalogue.Items.ToDictionary(i => i.Id, i => i.Source == CosmeticSource.Default ? (int?)0 : null, StringComparer.Ordinal);
        var prizeOrder = CosmeticCatalogue.PrizeOrder();
        var levelsPerBox = PrizeKeys.LEVELS_PER_KEY * PrizeKeys.KEYS_PER_BOX;
        long spent = 0;
        long boxCoins = 0;
        var boxes = 0;
        var levels = 0;
        foreach (var day in progress)
        {
            levels += pattern.LevelsPerDay;
            while ((boxes + 1) * levelsPerBox <= levels)
            {
                boxes++;
                var prize = prizeOrder.FirstOrDefault(i => got[i.Id] == null) ?? CheapestShopItemNotOwned();
                if (prize != null)
                {
                    got[prize.Id] = day.Day;
                }
                else
                {
                    boxCoins += PrizeKeys.TOP_REWARD_COINS;
                }
            }

            while (CheapestShopItemNotOwned() is { } next && day.Coins + boxCoins - spent >= next.Price)
            {
                spent += next.Price;
                got[next.Id] = day.Day;
            }
        }

        return CosmeticCatalogue.Items.Select(i => new UnlockDay(i, got[i.Id])).ToArray();

        CosmeticItem? CheapestShopItemNotOwned() => CosmeticCatalogue.Items
            .Where(i => i.Source == CosmeticSource.Shop && got[i.Id] == null)
            .OrderBy(i => i.Price)
            .FirstOrDefault();
    }

    /// <summary>
    /// The unlock table of docs/cosmetics.md: each item's kind, name, id, how it is obtained, its price
    /// and the day the <see cref="SteadyPlayer"/> has it.
    /// </summary>
    public static string Table()
    {
        var text = new StringBuilder();
        text.AppendLine("| kind | item | id | obtained | price (coins) | a steady player has it on day |");
        text.AppendLine("|---|---|---|---|---:|---:|");
        foreach (var (item, day) in Run(SteadyPlayer))
        {
            var source = item.Source switch
            {
                CosmeticSource.Default => "owned from the start",
                CosmeticSource.Shop => "shop",
                _ => "prize box",
            };
            var when = day switch
            {
                null => $"after day {DAYS}",
                0 => "from the start",
                _ => day.Value.ToString(CultureInfo.InvariantCulture),
            };
            text.Append(CultureInfo.InvariantCulture, $"| {CosmeticCatalogue.SortName(item.Sort)} | {item.Name} | `{item.Id}` | {source} | {item.Price} | {when} |").AppendLine();
        }

        return text.ToString();
    }
}
