/*
 * Checks how the coin and resource widgets count from the shown value to a new one. Each test
 * changes the bank or the resources manager and lets Watch step frames while it collects the
 * distinct values shown. The expected sequences come from one rule: a step covers the rest divided
 * by the speed divisor, rounded down, and at least one.
 */
using QZGameplay;

namespace Crumbwick.Game.Tests.Hud;

public class CountingWidgetTests : HudTest
{
    /// <summary>
    /// From 0 to 100 the steps are 100 / 4 = 25, 75 / 4 = 18 and 57 / 4 = 14, giving 25, 43, 57.
    /// Once the rest is below 8 the quotient is at most 1, so the tail moves by single coins.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "0 25 43 57 67 75 81 85 88 91 93 94 95 96 97 98 99 100")]
    [InlineData(100, 0, "100 75 57 43 33 25 19 15 12 9 7 6 5 4 3 2 1 0")]
    public void TheCoinCounterCoversAQuarterOfTheRestPerStepAndAtLeastOneCoin(long from, long to, string expected)
    {
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(from);
        var label = Label();
        var widget = Spawn<CoinWidget>(w =>
        {
            w.m_currentMoney = label;
            w.m_currencyPrefix = "$";
        });
        // A widget that wakes shows the current amount at once, without counting up to it.
        Assert.Equal("$" + from, label.Value);

        bank.OverrideMoney(to);
        var shown = Watch(() => label.Value, () => widget.ShownValue == to);

        Assert.Equal(expected.Split(' ').Select(v => "$" + v), shown);
    }

    [Fact]
    public void ASecondChangeWhileCountingRestartsFromThePreviousTarget()
    {
        var widget = Spawn<CoinWidget>(w => w.m_currentMoney = Label());
        SimpleBank.Instance!.AddMoney(100);
        Host.StepSeconds(0.1f);
        // Guards the scenario: the second change has to arrive in the middle of a count.
        Assert.InRange(widget.ShownValue, 1, 99);

        SimpleBank.Instance.AddMoney(100);
        // The display jumps to the old target of 100 and counts on from there: 100 / 4 = 25 gives
        // 125, then 75 / 4 = 18 gives 143.
        Assert.Equal(100, widget.ShownValue);
        Assert.Equal("100", widget.m_currentMoney!.Value);
        var shown = Watch(() => widget.ShownValue, () => widget.ShownValue == 200);
        Assert.Equal(new long[] { 100, 125, 143 }, shown.Take(3));
        Assert.Equal(200, shown[^1]);
    }

    [Fact]
    public void TheCounterCarriesOnAfterItsObjectWasSwitchedOffAndOn()
    {
        var widget = Spawn<CoinWidget>(w => w.m_currentMoney = Label());
        SimpleBank.Instance!.AddMoney(40);
        // The count is interrupted here before it has reached 40, and has to get there once the
        // object is active again.
        widget.SceneObject.SetActive(false);
        Host.Step(3);
        widget.SceneObject.SetActive(true);

        Host.StepSeconds(1f);
        Assert.Equal("40", widget.m_currentMoney!.Value);
    }

    [Fact]
    public void ResourcesAreGroupedByCultureButCoinsAreNot()
    {
        ResourcesManager.Instance!.RegisterResource("sugar");
        ResourcesManager.Instance.OverrideValue("sugar", 1234567);
        SimpleBank.Instance!.OverrideMoney(1234567);
        var resource = Spawn<ResourcesWidget>(w =>
        {
            w.m_currentValue = Label();
            w.m_resource = "sugar";
            w.m_resourcePrefix = "x";
            w.m_resourceSuffix = " sugar";
        });
        var coins = Spawn<CoinWidget>(w => w.m_currentMoney = Label());

        // The commas come from the en-US culture that HudTest sets.
        Assert.Equal("x1,234,567 sugar", resource.m_currentValue!.Value);
        Assert.Equal("1234567", coins.m_currentMoney!.Value);
    }

    [Fact]
    public void TheResourceCounterFollowsOnlyItsOwnResourceAndCountsWithUnitStepsForADivisorOfZero()
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("sugar");
        resources.RegisterResource("salt");
        var widget = Spawn<ResourcesWidget>(w =>
        {
            w.m_currentValue = Label();
            w.m_resource = "sugar";
            // A divisor of zero must not be divided by; the step falls back to one, so 5 is
            // reached through every number between.
            w.m_valueInterpSpeed = 0;
        });

        resources.Add("salt", 50);
        Host.Step(5);
        Assert.Equal("0", widget.m_currentValue!.Value);

        resources.Add("sugar", 5);
        Assert.Equal(new long[] { 0, 1, 2, 3, 4, 5 }, Watch(() => widget.ShownValue, () => widget.ShownValue == 5));
    }
}
