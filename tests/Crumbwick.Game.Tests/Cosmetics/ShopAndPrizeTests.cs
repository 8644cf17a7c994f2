/*
 * Pins how cosmetics are priced, bought with coins, won from a prize box and kept on disk. Tests
 * that need a manager spawn it through Cosmetics(), drive PopUpShop, PrizeKeys or PopUpPrizeBox,
 * and read the outcome back from the manager, the bank and the key counters. Restart(quit: false)
 * plays the part of a killed process: what has to outlive it must be saved beforehand, and the
 * manager is spawned again before it is used. Pop-ups work over frames, so their tests step Host
 * before they look.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Tests.Kit;
using QZCore;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Cosmetics;

public class ShopAndPrizeTests : KitTest
{
    private CosmeticManager Cosmetics() => Spawn<CosmeticManager>(CosmeticCatalogue.Configure);

    /// <summary>
    /// The tips fit 900 × 1.3^tier: tip_star is tier 1 with 1170, tip_french tier 3 with 1977.3 cut
    /// to 1977. The plates fit 700 × 1.3^tier, so plate_slate at tier 3 is 1537.9 cut to 1537.
    /// Prize-box items take a tier too, so putting an item in the middle of a kind raises the price
    /// of those after it.
    /// </summary>
    [Theory]
    // the kit's exponential price rule: trunc(initial × increase^tier), tier = place among the kind's items after its default
    [InlineData("tip_classic", 0)]
    [InlineData("tip_round", 900)]
    [InlineData("tip_star", 1170)]
    [InlineData("tip_french", 1977)]
    [InlineData("icing_mint", 650)]
    [InlineData("icing_chocolate", 1098)]
    [InlineData("sprinkles_rainbow", 600)]
    [InlineData("plate_slate", 1537)]
    public void PricesFollowTheKitsPriceRule(string id, long price) => Assert.Equal(price, CosmeticCatalogue.Find(id)!.Price);

    [Fact]
    public void EveryKindHasOneFreeDefaultAndSeveralItemsToBuyOrWin()
    {
        // Find looks items up by id alone, so two items with the same id could not be told apart.
        Assert.Equal(CosmeticCatalogue.Items.Count, CosmeticCatalogue.Items.Select(i => i.Id).Distinct().Count());
        foreach (var sort in Enum.GetValues<CosmeticSort>())
        {
            var items = CosmeticCatalogue.OfSort(sort).ToList();
            // Assert.Single returns the one match, so this line checks both that the kind has
            // exactly one default and that it is free.
            Assert.Equal(0, Assert.Single(items, i => i.Source == CosmeticSource.Default).Price);
            Assert.True(items.Count(i => i.Source == CosmeticSource.Shop) >= 2 && items.Any(i => i.Source == CosmeticSource.PrizeBox), sort.ToString());
            Assert.All(items, i => Assert.NotNull(i.Data.displayImage));
        }

        // The unlock table has a row per item with its price.
        var table = UnlockSchedule.Table().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The two extra lines are the heading and the divider of a Markdown table.
        Assert.Equal(CosmeticCatalogue.Items.Count + 2, table.Length);
        Assert.Contains(table, row => row.StartsWith("| Nozzle tips | Open star tip | `tip_star` | shop | 1170 |", StringComparison.Ordinal));
        // Prize items are listed with a price although the shop will not sell them: 700 × 1.3^4 =
        // 1999.27, cut to 1999.
        Assert.Contains(table, row => row.StartsWith("| Plates | Gold plate | `plate_gold` | prize box | 1999 |", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShopSellsWhatTheBankAffordsAndKeepsPurchasesThroughAKill()
    {
        var manager = Cosmetics();
        var bank = SimpleBank.Instance!;
        bank.AddMoney(1000);
        // Reads `manager` and `bank` at the time of the call, so it follows a purchase without
        // being set up again.
        ShopState State(string id) => PopUpShop.StateOf(CosmeticCatalogue.Find(id)!, manager, bank);
        // With 1000 coins the 900 tip is within reach and the 1170 one is not; a prize item is
        // PrizeOnly whatever the balance.
        Assert.Equal(
            new[] { ShopState.Equipped, ShopState.Affordable, ShopState.Locked, ShopState.PrizeOnly },
            new[] { "tip_classic", "tip_round", "tip_star", "tip_petal" }.Select(State));

        // Too dear, prize-only and owned items take nothing.
        foreach (var id in new[] { "tip_star", "tip_petal", "tip_classic" })
        {
            Assert.False(PopUpShop.Buy(CosmeticCatalogue.Find(id)!, manager, bank));
        }

        Assert.Equal(1000, bank.Money);
        Assert.True(PopUpShop.Buy(CosmeticCatalogue.Find("tip_round")!, manager, bank));
        // 1000 − 900 leaves 100. Buying also puts the item on, which turns the default it replaces
        // from Equipped to Owned.
        Assert.Equal((100L, ShopState.Equipped, ShopState.Owned), (bank.Money, State("tip_round"), State("tip_classic")));
        Assert.True(PopUpShop.Wear(CosmeticCatalogue.Find("tip_classic")!, manager));
        Assert.False(PopUpShop.Wear(CosmeticCatalogue.Find("tip_star")!, manager));

        // Killed without quitting: what was bought and worn is on the disk already.
        Restart(quit: false);
        manager = Cosmetics();
        // The bank is taken from Instance again because `bank`, and State with it, still hold the
        // object fetched before the restart.
        Assert.Equal((100L, ShopState.Owned, ShopState.Equipped), (SimpleBank.Instance!.Money, PopUpShop.StateOf(CosmeticCatalogue.Find("tip_round")!, manager, SimpleBank.Instance), PopUpShop.StateOf(CosmeticCatalogue.Find("tip_classic")!, manager, SimpleBank.Instance)));
    }

    [Fact]
    public void ADamagedSaveStartsTheCosmeticsAndKeysAfresh()
    {
        var manager = Cosmetics();
        SimpleBank.Instance!.AddMoney(500);
        PopUpShop.Buy(CosmeticCatalogue.Find("plate_blue")!, manager, SimpleBank.Instance);
        Enumerable.Range(0, 3).ToList().ForEach(_ => PrizeKeys.CountFirstCompletion());
        Assert.Equal(1, PrizeKeys.Keys);

        // Well-formed JSON whose payload cannot be decoded, so the failure comes after the outer
        // parse. Cosmetics and prize keys share this one entry, which is why both start afresh
        // below.
        Prefs.SetString(BucketGameplaySubmodule.BUCKET_KEY, "{\"compressed\":true,\"data\":\"not base64\"}");
        Restart(quit: false);
        manager = Cosmetics();
        Assert.All(Enum.GetValues<CosmeticSort>(), s => Assert.Equal(CosmeticCatalogue.Default(s).Id, manager.GetKind(CosmeticCatalogue.KindID(s))!.GetClientIDOfCurrentCosmetic()));
        Assert.Equal((0, 0, CosmeticCatalogue.PaperColour), (PrizeKeys.Keys, PrizeKeys.Progress, CosmeticLooks.PlateColour()));
    }

    [Fact]
    public void TheShopPopUpListsAKindAndBuysWithItsButtons()
    {
        var manager = Cosmetics();
        SimpleBank.Instance!.AddMoney(1500);
        var shop = PopUpShop.Open()!;
        Host.Step();
        shop.Show(CosmeticSort.Plate);
        // The pop-up can hold more rows than the kind has items; a row without an item is a spare
        // one.
        var rows = shop.m_rows.Where(r => r.item != null).ToList();
        Assert.Equal(CosmeticCatalogue.OfSort(CosmeticSort.Plate).Select(i => i.Id), rows.Select(r => r.item!.Id));
        // 1500 coins cover 700 and 909 but fall 37 short of 1537. An affordable item reads "Buy"
        // and can be pressed, a dearer one shows its bare price, and worn or prize items cannot be
        // pressed.
        Assert.Equal(
            new[] { ("✓", false), ("Buy 700", true), ("Buy 909", true), ("Prize", false), ("1,537", false), ("Prize", false), ("2,599", false), ("3,378", false) },
            rows.Select(r => (r.actionLabel!.Value, r.action!.Interactable)));
        Assert.Equal("1,500 coins", shop.m_balance!.Value);

        // Row 2 is the mint plate at 909, so 591 coins remain. No frame is stepped before the
        // checks, so the press itself has to refresh the labels and the balance.
        rows[2].action!.Press();
        Assert.Equal("plate_mint", manager.GetKind(CosmeticCatalogue.PLATE_KIND)!.GetClientIDOfCurrentCosmetic());
        // The rows follow the bank: 591 left, the blue plate is out of reach now, the owned paper can be put on again.
        Assert.Equal(new[] { "Use", "700", "✓" }, rows.Take(3).Select(r => r.actionLabel!.Value));
        Assert.Equal("591 coins", shop.m_balance.Value);
    }

    [Fact]
    public void EveryThirdFirstCompletionEarnsAKeyUpToAFullBox()
    {
        // The call returns true when it earns a key, here the 3rd, 6th and 9th. With the box full
        // the count still runs on: completions 10 to 12 bring it round to 0 without a fourth key,
        // and the 13th below leaves it at 1.
        var earned = Enumerable.Range(0, 12).Select(_ => PrizeKeys.CountFirstCompletion()).ToList();
        Assert.Equal(new[] { 2, 5, 8 }, earned.Select((e, i) => (e, i)).Where(p => p.e).Select(p => p.i));
        Assert.Equal((3, 0, true), (PrizeKeys.Keys, PrizeKeys.Progress, PrizeKeys.BoxReady));

        // Written at once: a kill keeps the keys and the count towards the next one.
        PrizeKeys.CountFirstCompletion();
        Restart(quit: false);
        Assert.Equal((3, 1), (PrizeKeys.Keys, PrizeKeys.Progress));
    }

    [Fact]
    public void AFullBoxAwardsTheNextPrizeWithTheUnlockPopUpAndOnlyThenSpendsTheKeys()
    {
        var manager = Cosmetics();
        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, PrizeKeys.KEYS_PER_BOX);
        // Without this save the keys set by hand would not be on the disk for the restart below to
        // find.
        Quazel.Save();
        var first = CosmeticCatalogue.PrizeOrder()[0].Id;

        // Killed while the box is open, before the prize is in: the keys are still there.
        var box = PopUpPrizeBox.Open()!;
        Host.Step(30);
        Assert.False(box.Finished);
        Restart(quit: false);
        Assert.Equal(PrizeKeys.KEYS_PER_BOX, PrizeKeys.Keys);

        manager = Cosmetics();
        box = PopUpPrizeBox.Open()!;
        // The prize is due within 600 frames. It is still the first in the order, as the box that
        // was cut off awarded nothing.
        Assert.True(Host.StepUntil(() => OpenPopUps<PopUpCosmeticUnlock>().Count == 1, 60 * 10));
        Assert.Equal(first, box.Prize!.Id);
        Assert.Same(box.Prize.Data, OpenPopUps<PopUpCosmeticUnlock>()[0].UnlockData);
        // The box closes by itself after the award; the spent keys are checked only once it is
        // gone.
        Assert.True(Host.StepUntil(() => box.IsDestroyed, 60 * 10));

        Assert.True(box.Finished);
        Assert.Equal(first, manager.GetKind(CosmeticCatalogue.KindID(box.Prize.Sort))!.GetClientIDOfCurrentCosmetic());
        Assert.Equal((0, 1, false), (PrizeKeys.Keys, PrizeKeys.BoxesOpened, PrizeKeys.BoxReady));
        // With no keys left Open gives null instead of a pop-up.
        Assert.Null(PopUpPrizeBox.Open());

        // The next box gives the next prize in the order.
        Restart(quit: false);
        manager = Cosmetics();
        Assert.True(manager.HasUnlockedCosmetic(first));
        Assert.Same(CosmeticCatalogue.PrizeOrder()[1], PrizeKeys.NextPrize(manager));
        // The place in the prize order is saved as well, and stands at 1 after one prize.
        Assert.Equal(1, Quazel.GetInt(BucketGameplaySubmodule.COSMETIC_UNLOCK_INDEX, 0));
    }

    [Fact]
    public void WithEverythingOwnedTheBoxPaysCoins()
    {
        var manager = Cosmetics();
        foreach (var item in CosmeticCatalogue.Items)
        {
            manager.UnlockItemWithClientID(item.Id, false);
        }

        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, PrizeKeys.KEYS_PER_BOX);
        // Null means that no prize is left to win, which is what sends the box to its coin reward.
        Assert.Null(PrizeKeys.NextPrize(manager));
        var box = PopUpPrizeBox.Open()!;
        Assert.True(Host.StepUntil(() => box.IsDestroyed, 60 * 10));
        // The bank started empty, so its balance is exactly the reward. The keys are spent on
        // coins just as on a prize.
        Assert.Equal((PrizeKeys.TOP_REWARD_COINS, 0), (SimpleBank.Instance!.Money, PrizeKeys.Keys));
    }
}
