/*
 * Drives balances, prices, scores, levels and XP to the ends of long and int, where a plain sum
 * would wrap, and checks that they stop there. The tests use the managers reached through
 * Instance, which the base constructor has booted before a test body runs; GetCost and
 * CountingValue.Step are also checked directly. An Override or Set call typically puts a value
 * next to its limit, then an ordinary operation pushes against it.
 */
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

/// <summary>The economy at the ends of its ranges: sums stop there, and a negative price buys nothing.</summary>
public class RangeEndTests : KitTest
{
    public enum Op
    {
        Add,
        Purchase,
    }

    /// <summary>
    /// The two ends cancel without overflow: long.MinValue plus long.MaxValue is exactly -1. A
    /// price of 0 is refused at balance -1, which lies below it, but accepted at 0.
    /// </summary>
    [Theory]
    // balance, operation, amount → purchase result (true for adds), balance afterwards
    [InlineData(long.MaxValue - 5, Op.Add, 10L, true, long.MaxValue)]
    [InlineData(long.MaxValue, Op.Add, long.MaxValue, true, long.MaxValue)]
    [InlineData(long.MinValue + 5, Op.Add, -10L, true, long.MinValue)]
    [InlineData(long.MinValue, Op.Add, long.MinValue, true, long.MinValue)]
    [InlineData(long.MinValue, Op.Add, long.MaxValue, true, -1L)]
    [InlineData(-20L, Op.Add, 5L, true, -15L)]
    [InlineData(100L, Op.Purchase, -100L, false, 100L)]
    [InlineData(-5L, Op.Purchase, long.MinValue, false, -5L)]
    [InlineData(long.MaxValue, Op.Purchase, long.MinValue, false, long.MaxValue)]
    [InlineData(long.MaxValue, Op.Purchase, long.MaxValue, true, 0L)]
    [InlineData(0L, Op.Purchase, 0L, true, 0L)]
    [InlineData(-1L, Op.Purchase, 0L, false, -1L)]
    public void MoneyAndResourcesStopAtTheEndsAndRefuseNegativePrices(long balance, Op op, long amount, bool result, long after)
    {
        var bank = SimpleBank.Instance!;
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        bank.OverrideMoney(balance);
        resources.OverrideValue("gems", balance);
        var announced = new List<long>();
        // Subscribed after the starting balance is set, so the list holds what the operation
        // itself announces.
        SimpleBank.MoneyValueChanged += announced.Add;

        if (op == Op.Add)
        {
            bank.AddMoney(amount);
            resources.Add("gems", amount);
        }
        else
        {
            // Asked before buying, because a purchase changes the answer: a balance of
            // long.MaxValue covers that same price once and is then 0.
            Assert.Equal((result, result), (bank.CanAfford(amount), resources.CanAfford("gems", amount)));
            Assert.Equal(result, bank.Purchase(amount));
            Assert.Equal(result, resources.Purchase("gems", amount));
        }

        Assert.Equal((after, after), (bank.Money, resources.GetResource("gems")));
        // The fallback 7 is no expected balance, so a value that was never stored fails here.
        Assert.Equal(after, Quazel.GetLong("simple_bank_money", 7));
        Assert.Equal(after, PreferencesExtension.GetLong("Resource_gems", 7));
        // An accepted operation announces once, even when the balance stays put, as with a price
        // of 0; a refused purchase announces nothing.
        Assert.Equal(result ? new[] { after } : Array.Empty<long>(), announced);
    }

    /// <summary>
    /// Worked rows: 100 - 30 * 3 is 10, while level 4 would give -20 and stops at 0. The
    /// exponential row is 10 * 10^40, far above long.MaxValue. A table entry that is not a number
    /// costs 0.
    /// </summary>
    [Theory]
    // curve (L linear, E exponential, Q quadratic, M manual table), initial, increase, level → price
    [InlineData('L', 100L, 1e18f, 20, long.MaxValue)]
    [InlineData('L', long.MaxValue - 10, 5f, 3, long.MaxValue)]
    [InlineData('L', 100L, -1e18f, 20, 0L)]
    [InlineData('L', 100L, -30f, 3, 10L)]
    [InlineData('L', 100L, -30f, 4, 0L)]
    [InlineData('E', 10L, 10f, 40, long.MaxValue)]
    [InlineData('E', -10L, 10f, 40, 0L)]
    [InlineData('Q', 5L, 1e30f, 1000, long.MaxValue)]
    [InlineData('M', 0L, 1e30f, 0, long.MaxValue)]
    [InlineData('M', 0L, -5f, 0, 0L)]
    [InlineData('M', 0L, float.NaN, 0, 0L)]
    public void PricesStayBetweenZeroAndTheLargestValue(char curve, long initial, float increase, int level, long price)
    {
        var data = new UpgradeData
        {
            m_cost = new UpgradeCost
            {
                exponential = curve == 'E',
                quadratic = curve == 'Q',
                initialValue = initial,
                increaseValue = increase,
                manualEntry = curve == 'M' ? new[] { increase } : null,
            },
        };
        Assert.Equal(price, data.GetCost(level));
    }

    [Fact]
    public void BuyingAtAPriceThatOnceWrappedTakesMoneyInsteadOfGivingIt()
    {
        // At level 10 the step of 1e18 per level used to wrap the price to a large negative number.
        var data = new UpgradeData { m_cost = new UpgradeCost { initialValue = 100, increaseValue = 1e18f } };
        UpgradeManager.Instance!.Register("Speed", data, defaultLevel: 10);
        SimpleBank.Instance!.OverrideMoney(1000);
        var canvas = Crumbwick.Engine.UI.UIFactory.CreateCanvas("Shop");
        var button = Crumbwick.Game.Content.KitContent.CreateUpgradeButton(canvas.SceneObject, "Speed");

        Assert.Equal(long.MaxValue, button.UpgradeCost);
        Assert.False(button.m_button!.Interactable);
        // Pressed through the method although the button is not interactable: 1000 does not cover
        // the price, so balance and level both stay.
        button.OnPressed();
        Assert.Equal((1000L, 10), (SimpleBank.Instance!.Money, UpgradeManager.Instance!.GetLevel("Speed")));
    }

    /// <summary>
    /// The step is the distance divided by the divisor, but at least 1: from 5 to 6 a quarter
    /// rounds down to 0 and still moves by 1, as do divisors 0 and long.MinValue. The distance can
    /// exceed long: from long.MinValue to long.MaxValue it is 2^64 - 1, half of which lands on -1.
    /// </summary>
    [Theory]
    // shown, target, divisor → next shown value
    [InlineData(0L, 100L, 4L, 25L)]
    [InlineData(100L, 0L, 4L, 75L)]
    [InlineData(5L, 6L, 4L, 6L)]
    [InlineData(-10L, long.MaxValue, 4L, 2305843009213693944L)]
    [InlineData(long.MaxValue, long.MinValue, 1L, long.MinValue)]
    [InlineData(long.MinValue, long.MaxValue, 2L, -1L)]
    [InlineData(long.MinValue, long.MaxValue, 0L, long.MinValue + 1)]
    [InlineData(10L, long.MinValue, long.MinValue, 9L)]
    public void TheCountHeadsForItsTargetAcrossTheWholeRange(long shown, long target, long divisor, long next)
    {
        Assert.Equal(next, CountingValue.Step(shown, target, divisor));
    }

    [Fact]
    public void CountersStopAtTheTopAndXpIsOnlyEverGiven()
    {
        var score = ScoreManager.Instance!;
        score.SetScore(int.MaxValue - 1);
        score.AddScore(5);
        Assert.Equal(int.MaxValue, score.Score);

        var progress = GameProgressManager.Instance!;
        progress.OverrideStage(int.MaxValue);
        Assert.False(progress.CompleteStage(0));
        Assert.Equal(int.MaxValue, GameProgressManager.CurrentStage);
        progress.OverrideLevel(int.MaxValue);
        Assert.True(progress.CompleteStage());
        Assert.Equal(int.MaxValue, GameProgressManager.CurrentLevel);

        var upgrades = UpgradeManager.Instance!;
        upgrades.Register("Speed", new UpgradeData(), defaultLevel: int.MaxValue);
        upgrades.Upgrade("Speed");
        Assert.Equal(int.MaxValue, upgrades.GetLevel("Speed"));

        var xp = Spawn<Experience>(x => x.m_xpData = new ExpData { levelData = new[] { new LevelData(100, 0), new LevelData(200, 0), new LevelData(300, 0) } });
        Assert.True(xp.GiveXP(int.MaxValue));
        Assert.True(xp.GiveXP(int.MaxValue));
        Assert.Equal((2, int.MaxValue), (xp.Level, xp.CurrentXP));
        // Level 2 is the last entry, so a further gift returns false and cuts the XP from
        // int.MaxValue to that entry's 300.
        Assert.False(xp.GiveXP(1));
        Assert.Equal((2, 300), (xp.Level, xp.CurrentXP));
        Assert.False(xp.GiveXP(-50));
        Assert.Equal((2, 300), (xp.Level, xp.CurrentXP));

        // With XP counted per level, the sum stops at int.MaxValue, which just meets the first
        // threshold; that amount is used up, leaving level 1 with 0 XP.
        var perLevel = Spawn<Experience>(x => x.m_xpData = new ExpData { levelData = new[] { new LevelData(int.MaxValue, 0), new LevelData(10, 0) } });
        perLevel.m_accumulativeXP = false;
        perLevel.GiveXP(int.MaxValue - 1);
        Assert.True(perLevel.GiveXP(int.MaxValue));
        Assert.Equal((1, 0), (perLevel.Level, perLevel.CurrentXP));
    }
}
