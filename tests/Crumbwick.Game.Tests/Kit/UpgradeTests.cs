/*
 * Follows an upgrade from its numbers to the shop: price and value curves, levels stored by the
 * manager, earnings for time away, and the button that sells a level. The tests build UpgradeData,
 * register it under a name with UpgradeManager, then act through the manager, the button or a
 * pause of the World, and read the outcome from SimpleBank, Quazel or the open pop-ups.
 * Registration has to come before a level is asked for, and again after Restart, where the stored
 * level is picked up. Time passes for the earnings when a test moves Now.
 */
using System.Globalization;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

/// <summary>
/// Asks UpgradeData directly, with no registration, balance or stored level involved; the level is
/// simply an argument.
/// </summary>
public class UpgradeDataTests : KitTest
{
    public enum Curve
    {
        Linear,
        Exponential,
        Quadratic,
    }

    /// <summary>
    /// Gives cost and value the same numbers, so one row can compare how the two treat them; the
    /// cost takes its start as a whole number. Linear sets neither flag, a null table leaves the
    /// curve in force, and a missing cap means no cap.
    /// </summary>
    private static UpgradeData Data(Curve curve, float initial, float increase, float[]? manual = null, UpgradeLevelCap? cap = null) => new()
    {
        m_cost = new UpgradeCost
        {
            exponential = curve == Curve.Exponential,
            quadratic = curve == Curve.Quadratic,
            initialValue = (long)initial,
            increaseValue = increase,
            manualEntry = manual,
        },
        m_value = new UpgradeValue
        {
            exponential = curve == Curve.Exponential,
            quadratic = curve == Curve.Quadratic,
            initialValue = initial,
            increaseValue = increase,
            manualEntry = manual,
        },
        m_levelCap = cap ?? new UpgradeLevelCap(),
    };

    /// <summary>
    /// A linear price rounds its step to a whole number before multiplying, with halves going to
    /// the even neighbour: 2.5 becomes 2 and gives 100 + 2 * 3 = 106, 3.5 becomes 4 and gives 112,
    /// 2.6 becomes 3 and gives 109. The other curves drop the fraction at the end: 100 * 1.5^3 =
    /// 337.5 costs 337, and 5 + 1.5 * 3^2 = 18.5 costs 18.
    /// </summary>
    [Theory]
    // curve, initial, increase, level → price
    [InlineData(Curve.Linear, 100, 2.5f, 0, 100)]
    [InlineData(Curve.Linear, 100, 2.5f, 3, 106)]
    [InlineData(Curve.Linear, 100, 3.5f, 3, 112)]
    [InlineData(Curve.Linear, 100, 2.6f, 3, 109)]
    [InlineData(Curve.Exponential, 10, 2f, 3, 80)]
    [InlineData(Curve.Exponential, 100, 1.5f, 3, 337)]
    [InlineData(Curve.Quadratic, 5, 1.5f, 3, 18)]
    [InlineData(Curve.Quadratic, 5, 1.5f, 0, 5)]
    public void PricesFollowTheirCurveAndTruncate(Curve curve, float initial, float increase, int level, long price)
    {
        Assert.Equal(price, Data(curve, initial, increase).GetCost(level));
    }

    /// <summary>
    /// Unlike a price, a linear value keeps the fraction of its step: 1 + 2.5 * 3 = 8.5. The others
    /// give 2 * 1.5^2 = 4.5 and 1 + 0.5 * 3^2 = 5.5.
    /// </summary>
    [Theory]
    // curve, initial, increase, level → value
    [InlineData(Curve.Linear, 1f, 2.5f, 3, 8.5f)]
    [InlineData(Curve.Exponential, 2f, 1.5f, 2, 4.5f)]
    [InlineData(Curve.Quadratic, 1f, 0.5f, 3, 5.5f)]
    public void ValuesFollowTheirCurveWithoutRounding(Curve curve, float initial, float increase, int level, float value)
    {
        Assert.Equal(value, Data(curve, initial, increase).GetValue(level, true));
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 20.9f)]
    [InlineData(2, 35.5f)]
    [InlineData(7, 35.5f)]
    public void AManualTableReplacesTheCurveAndRepeatsItsLastEntry(int level, float entry)
    {
        // The exponential flag and its factor 9 are set on purpose and must have no effect beside
        // a table. Level 7 lies past the three entries and gets the last one.
        var data = Data(Curve.Exponential, 1f, 9f, new[] { 10f, 20.9f, 35.5f });
        // The price drops the fraction of an entry, so 20.9 costs 20, while the value keeps it.
        Assert.Equal((long)entry, data.GetCost(level));
        Assert.Equal(entry, data.GetValue(level, true));
    }

    [Fact]
    public void AnInternalCapStopsTheUsedValueButNotTheLevelOrTheShownValue()
    {
        // With an internal cap at 5, level 9 can still be bought past. The value in use stops at 1
        // + 2 * 5 = 11; with the second argument false, and in the formatted text, it goes on to 1
        // + 2 * 9 = 19, and so does the price.
        var data = Data(Curve.Linear, 1f, 2f, cap: new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 5 });
        Assert.False(data.IsAtLevelCap(9));
        Assert.Equal(11f, data.GetValue(9, true));
        Assert.Equal(19f, data.GetValue(9, false));
        Assert.Equal("19s", data.GetValueFormatted(9));
        Assert.Equal(19, data.GetCost(9));
    }

    /// <summary>
    /// The cap holds from the maximum level itself, so with 5 as maximum level 4 can still buy and
    /// 5 cannot. A level already past the maximum counts as capped too. Without isCapped the
    /// maximum is ignored.
    /// </summary>
    [Theory]
    // capped, internal, max level, level → at cap
    [InlineData(true, false, 5, 4, false)]
    [InlineData(true, false, 5, 5, true)]
    [InlineData(true, false, 5, 6, true)]
    [InlineData(false, false, 5, 9, false)]
    public void AHardCapStopsBuyingAtItsLevel(bool capped, bool internalCap, int maxLevel, int level, bool atCap)
    {
        var data = Data(Curve.Linear, 1f, 1f, cap: new UpgradeLevelCap { isCapped = capped, cappedInternal = internalCap, maxLevel = maxLevel });
        Assert.Equal(atCap, data.IsAtLevelCap(level));
    }

    [Theory]
    // culture, number format → price, value
    [InlineData("en-US", "#,##0", "$12,345", "1.5s")]
    [InlineData("de-DE", "#,##0", "$12.345", "1,5s")]
    [InlineData("en-US", "0.00", "$12345.00", "1.5s")]
    public void FormatsUseTheCurrentCulture(string culture, string format, string price, string value)
    {
        // The base class puts the earlier culture back in Dispose, so the switch ends with this
        // test.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var data = Data(Curve.Linear, 0f, 0f, new[] { 12345f, 12345f });
        // Replaces the value half, which the helper filled with the price table, so that a
        // fraction shows the decimal separator. The culture changes the separators but not the
        // dollar sign, and the format argument shapes the price alone.
        data.m_value = new UpgradeValue { initialValue = 1.5f };
        Assert.Equal(price, data.GetCostFormatted(0, format));
        Assert.Equal(value, data.GetValueFormatted(0));
    }
}

/// <summary>
/// Covers what the manager adds to the bare data: names, stored levels, the upgrade event and the
/// last upgrade bought.
/// </summary>
public class UpgradeManagerTests : KitTest
{
    /// <summary>
    /// The hint of -1, the 3 games and the free-upgrade flag are there to be read back through the
    /// manager's getters.
    /// </summary>
    private static UpgradeData Linear(long price, float step, float value = 1f, float valueStep = 1f, UpgradeLevelCap? cap = null, int hint = -1) => new()
    {
        m_name = "Speed",
        m_cost = new UpgradeCost { initialValue = price, increaseValue = step, attemptsWhilstAvailableBeforeUpgradeHint = hint, gamesPlayedThisBootBeforeAdsOffered = 3 },
        m_value = new UpgradeValue { initialValue = value, increaseValue = valueStep },
        m_levelCap = cap ?? new UpgradeLevelCap(),
        m_freeUpgradeAfterUpgrading = true,
    };

    [Fact]
    public void LevelsAreStoredPerUpgradeAndSurviveARestart()
    {
        var manager = UpgradeManager.Instance!;
        manager.Register("Speed", Linear(100, 10), defaultLevel: 2);
        manager.Register("Income", Linear(50, 5));
        // A second registration under a taken name throws and leaves the first in place: Speed
        // still has level 2 below, and its price later follows the first data.
        Assert.Throws<ArgumentException>(() => manager.Register("Speed", Linear(1, 1)));
        Assert.Equal((2, 0), (manager.GetLevel("Speed"), manager.GetLevel("Income")));

        var raised = new List<(string, int)>();
        // The handler reads the stored level while the event is being raised, so the pair
        // ("Speed", 3) shows that the new level is written before listeners hear of it.
        UpgradeManager.UpgradeUpgraded += name => raised.Add((name, Quazel.GetInt("upgrade_manager_upgrade", -1, name)));
        manager.Upgrade("Speed");
        Assert.Equal(new[] { ("Speed", 3) }, raised);
        Assert.Equal("Speed", manager.GetLastUpgradeType());
        // At level 3 the price is 100 + 10 * 3 = 130 and the value 1 + 1 * 3 = 4; passing level 0
        // prices that level instead of the current one.
        Assert.Equal((130L, 100L, 4f, "$130"), (manager.GetCost("Speed"), manager.GetCost("Speed", 0), manager.GetValue("Speed"), manager.GetCostFormatted("Speed")));
        Assert.Equal((3, -1, true), (manager.GetGamesPlayedThisBootForVideoReward("Speed"), manager.GetAttemptsWhilstAvailableBeforeUpgradeHint("Speed"), manager.GetFreeUpgradeAfterUpgrading("Speed")));

        // The last upgrade is cleared only when the name matches it: Income leaves Speed standing,
        // Speed empties it.
        manager.LastUpgradePurchasedForVideo("Income");
        Assert.Equal("Speed", manager.GetLastUpgradeType());
        manager.LastUpgradePurchasedForVideo("Speed");
        Assert.Equal(string.Empty, manager.GetLastUpgradeType());
        Assert.Throws<KeyNotFoundException>(() => manager.GetLevel("Luck"));

        Restart();
        // The default of 2 is given again, but the stored level 3 wins over it.
        UpgradeManager.Instance!.Register("Speed", Linear(100, 10), defaultLevel: 2);
        Assert.Equal(3, UpgradeManager.Instance!.GetLevel("Speed"));
    }
}

/// <summary>
/// Tests the pay for time spent in the background, from the stamp written at pause to the pop-up
/// that offers the amount and the press that pays it.
/// </summary>
public class OfflineEarningsTests : KitTest
{
    /// <summary>
    /// Configure starts the watch, so it comes after the registration. It also looks at a stamp
    /// left by an earlier run, which is why a pop-up can already be open when this returns.
    /// </summary>
    private void RegisterEarnings(float perMinute)
    {
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = perMinute } };
        UpgradeManager.Instance!.RegisterOfflineEarnings("Income", data);
        UpgradeManager.Instance!.Configure();
    }

    /// <summary>Sends the application to the background for <paramref name="seconds"/> and brings it back.</summary>
    private void Away(int seconds)
    {
        // The clock moves between pause and resume, so the stamp lies exactly the given number of
        // seconds before the return.
        World.SetPaused(true);
        Now += TimeSpan.FromSeconds(seconds);
        World.SetPaused(false);
        Host.Step();
    }

    /// <summary>
    /// Time away has to exceed 60 seconds, and then whole minutes count, at most 120: 10000 seconds
    /// are 166 minutes but pay 120 * 2 = 240. The rate is rounded to a whole number first, halves
    /// to the even neighbour: 2.5 becomes 2, so three minutes pay 6 rather than 7, and 3.5 becomes
    /// 4, so 119 seconds pay 4.
    /// </summary>
    [Theory]
    // seconds away, earnings per minute → pop-up shown, its amount
    [InlineData(60, 2f, false, 0)]
    [InlineData(61, 2f, true, 2)]
    [InlineData(10000, 2f, true, 240)]
    [InlineData(180, 2.5f, true, 6)]
    [InlineData(119, 3.5f, true, 4)]
    [InlineData(7260, 1000f, true, 120000)]
    public void ResumingPaysWholeMinutesAwayUpToTwoHours(int seconds, float perMinute, bool shown, int amount)
    {
        RegisterEarnings(perMinute);
        Away(seconds);

        var popUps = OpenPopUps<OfflineEarningsPopUp>();
        Assert.Equal(shown, popUps.Count == 1);
        Assert.Equal(shown, OfflineEarningsPopUp.IsShowing());
        if (shown)
        {
            Assert.Equal(amount, popUps[0].Amount);
            Assert.Equal("$" + amount.ToString("#,##0", CultureInfo.GetCultureInfo("en-US")), popUps[0].m_amountUI!.Value);
        }
    }

    /// <summary>
    /// Two hours at 20,000,000 make 2,400,000,000, more than an int can hold. A negative rate still
    /// opens the pop-up, with an amount of 0, so continuing takes no money.
    /// </summary>
    [Theory]
    // seconds away, earnings per minute → amount offered and paid
    [InlineData(7200, 20_000_000f, 2_400_000_000L)]
    [InlineData(600, -30f, 0L)]
    [InlineData(600, -3e30f, 0L)]
    [InlineData(7200, 1e30f, long.MaxValue)]
    public void PayoutsAreSixtyFourBitAndNeverNegative(int seconds, float perMinute, long amount)
    {
        RegisterEarnings(perMinute);
        SimpleBank.Instance!.OverrideMoney(100);
        Away(seconds);
        var popUp = Assert.Single(OpenPopUps<OfflineEarningsPopUp>());
        Assert.Equal(amount, popUp.Amount);
        Assert.Equal("$" + amount.ToString("#,##0", CultureInfo.GetCultureInfo("en-US")), popUp.m_amountUI!.Value);

        popUp.OnContinueButtonPressed();
        // The bank's own limit applies as well: 100 plus long.MaxValue stays at long.MaxValue.
        Assert.Equal(amount == long.MaxValue ? long.MaxValue : 100 + amount, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void ContinuePaysOnceMovesTheStampAndCloses()
    {
        RegisterEarnings(5f);
        SimpleBank.Instance!.OverrideMoney(10);
        Away(600);
        var popUp = Assert.Single(OpenPopUps<OfflineEarningsPopUp>());

        // Sets the moment of the press apart from the return, so the check of the stamp below can
        // tell which of the two was written.
        Now += TimeSpan.FromSeconds(30);
        popUp.OnContinueButtonPressed();
        // The second press must not pay again: ten minutes at 5 add 50 to the 10, which makes 60
        // and not 110.
        popUp.OnContinueButtonPressed();
        Assert.Equal(60, SimpleBank.Instance!.Money);
        Assert.Equal((int)(Now.ToUnixTimeSeconds()), Quazel.GetInt("while_away_time_stamp", 0));
        Assert.False(OfflineEarningsPopUp.IsShowing());
        // The pop-up stops counting as showing at the press, but leaves the canvas later, so the
        // frames have to run before the canvas is checked.
        Host.Step(30);
        Assert.Empty(OpenPopUps<OfflineEarningsPopUp>());

        // Back within a minute of continuing: nothing more to pay.
        World.SetPaused(true);
        World.SetPaused(false);
        Assert.Empty(OpenPopUps<OfflineEarningsPopUp>());
    }

    [Fact]
    public void OnlyOnePopUpShowsAndOneClosedWithoutPayingIsOfferedAgain()
    {
        RegisterEarnings(1f);
        Away(120);
        // Returning a second time while the pop-up is open adds no other one.
        Away(120);
        var popUp = Assert.Single(OpenPopUps<OfflineEarningsPopUp>());

        // The back key closes the only pop-up without paying; it no longer counts as showing, so the
        // next time away is offered again.
        CoreEvents.SendSystemBackPressedEvent();
        Host.Step(30);
        Assert.True(popUp.IsDestroyed || popUp.SceneObject.IsDestroyed);
        Assert.False(OfflineEarningsPopUp.IsShowing());
        Assert.Equal(0, SimpleBank.Instance!.Money);

        Away(120);
        // The amount covers the last 120 seconds alone, 2 minutes at 1; the absences closed
        // without paying are not added up.
        Assert.Equal(2, Assert.Single(OpenPopUps<OfflineEarningsPopUp>()).Amount);
    }

    [Fact]
    public void NothingIsWatchedBeforeConfigureAndAMissingStampMeansNoTimeAway()
    {
        UpgradeManager.Instance!.RegisterOfflineEarnings("Income", new UpgradeData());
        // No watch runs yet, so this pause writes no stamp, and the fallback -1 comes back.
        Away(1000);
        Assert.Equal(-1, Quazel.GetInt("while_away_time_stamp", -1));

        // Without a stamp there is nothing to measure from, so the 1000 seconds already gone offer
        // no pay.
        UpgradeManager.Instance!.Configure();
        Assert.Empty(OpenPopUps<OfflineEarningsPopUp>());
    }

    [Fact]
    public void TheStampWrittenAtPauseSurvivesAProcessKilledInTheBackground()
    {
        RegisterEarnings(3f);
        Host.Step();
        World.SetPaused(true);
        Now += TimeSpan.FromSeconds(3600);

        // Skips World.Quit, so the next run can rely on nothing but the stamp that the pause
        // wrote. It is 3600 seconds old, and 60 minutes at 3 make 180.
        Restart(quit: false);
        RegisterEarnings(3f);
        var popUp = Assert.Single(OpenPopUps<OfflineEarningsPopUp>());
        Assert.Equal(180, popUp.Amount);
    }
}

/// <summary>
/// Checks that the button's texts, state and hint arrow keep up with the balance and the level, and
/// that a press buys under the right conditions.
/// </summary>
public class UpgradeButtonTests : KitTest
{
    private static UpgradeData Data(UpgradeLevelCap? cap = null, int hint = -1) => new()
    {
        m_name = "Whisk speed",
        m_cost = new UpgradeCost { initialValue = 100, increaseValue = 50, attemptsWhilstAvailableBeforeUpgradeHint = hint },
        m_value = new UpgradeValue { initialValue = 1f, increaseValue = 0.5f },
        m_levelCap = cap ?? new UpgradeLevelCap(),
    };

    /// <summary>
    /// Upgrade and balance are in place before the button is created, so its first display already
    /// reflects both.
    /// </summary>
    private UpgradeButton Button(UpgradeData data, long money)
    {
        UpgradeManager.Instance!.Register("Speed", data);
        SimpleBank.Instance!.OverrideMoney(money);
        var canvas = UIFactory.CreateCanvas("Shop");
        return KitContent.CreateUpgradeButton(canvas.SceneObject, "Speed");
    }

    /// <summary>
    /// Single throws unless the animator is in exactly one of these four states, so an unexpected
    /// state fails the test instead of passing as another.
    /// </summary>
    private static string State(UpgradeButton button) =>
        new[] { UpgradeButton.ANIM_DEFAULT, UpgradeButton.ANIM_DISABLED, UpgradeButton.ANIM_MAX, UpgradeButton.ANIM_PRESS }
            .Single(s => button.m_uiAnimator!.GetAnimator()!.GetCurrentStateInfo(0).IsName(s));

    [Fact]
    public void TheButtonShowsTheUpgradeAndFollowsTheBalance()
    {
        var button = Button(Data(), 50);
        Assert.Equal(("Whisk speed", "Level 1", "$100", "1s"), (button.m_name!.Value, button.m_level!.Value, button.m_cost!.Value, button.m_value!.Value));
        Assert.Equal((false, UpgradeButton.ANIM_DISABLED), (button.m_button!.Interactable, State(button)));

        // A balance equal to the price is enough, and the button follows the change at once, with
        // no frame in between.
        SimpleBank.Instance!.AddMoney(50);
        Assert.Equal((true, UpgradeButton.ANIM_DEFAULT), (button.m_button!.Interactable, State(button)));
    }

    [Fact]
    public void APurchasePaysLevelsUpAndRefreshes()
    {
        var button = Button(Data(), 170);
        // Starts the counter at 4 so that its reset by the purchase can be seen; the fallbacks of
        // -1 below tell a stored 0 from a missing one.
        Quazel.SetInt("upgrade_unafford_cost", 4, "Speed");
        var upgraded = 0;
        UpgradeManager.UpgradeUpgraded += _ => upgraded++;

        button.OnPressed();
        Assert.Equal((70L, 1, 1), (SimpleBank.Instance!.Money, UpgradeManager.Instance!.GetLevel("Speed"), upgraded));
        // The text counts from 1 and the stored level from 0, so level 1 reads "Level 2". The next
        // price is 100 + 50 = 150, which the remaining 70 does not cover.
        Assert.Equal(("Level 2", "$150", "1.5s", 150L), (button.m_level!.Value, button.m_cost!.Value, button.m_value!.Value, button.UpgradeCost));
        Assert.Equal((0, 0, true), (Quazel.GetInt("upgrade_afford_cost", -1, "Speed"), Quazel.GetInt("upgrade_unafford_cost", -1, "Speed"), Quazel.GetBool("upgrade_purchased", false, "Speed")));
        Assert.Equal((false, UpgradeButton.ANIM_DISABLED), (button.m_button!.Interactable, State(button)));

        // The press effect lives one second under the button.
        Assert.NotNull(button.Transform.Find("UpgradePressVFX"));
        Host.Step(62);
        Assert.Null(button.Transform.Find("UpgradePressVFX"));

        // Below the price nothing is taken or upgraded; the button only turns non-interactive.
        button.m_button.Interactable = true;
        button.OnPressed();
        Assert.Equal((70L, 1, 1, false), (SimpleBank.Instance!.Money, UpgradeManager.Instance!.GetLevel("Speed"), upgraded, button.m_button.Interactable));
    }

    [Fact]
    public void ALevelGrantedElsewhereMovesTheButtonToTheNewPrice()
    {
        var button = Button(Data(), 1000);
        // Another upgrade's level raises the same event, and this button has to stay as it is.
        UpgradeManager.Instance!.Register("Luck", Data());
        UpgradeManager.Instance!.Upgrade("Luck", true);
        Assert.Equal(("Level 1", "$100"), (button.m_level!.Value, button.m_cost!.Value));

        // As for a rewarded video: the level comes without a purchase, and no balance change follows.
        UpgradeManager.Instance!.Upgrade("Speed", true);
        Assert.Equal(("Level 2", "$150", "1.5s", 150L), (button.m_level!.Value, button.m_cost!.Value, button.m_value!.Value, button.UpgradeCost));

        // The press must charge the refreshed price: 1000 - 150 leaves 850, where the old price
        // would leave 900.
        button.OnPressed();
        Assert.Equal((850L, 2), (SimpleBank.Instance!.Money, UpgradeManager.Instance!.GetLevel("Speed")));
        Assert.Equal(("Level 3", "$200"), (button.m_level!.Value, button.m_cost!.Value));
    }

    [Fact]
    public void AtAHardCapTheButtonShowsMaxAndTakesNoMoney()
    {
        // The single purchase allowed costs 100 and reaches the cap at level 1.
        var button = Button(Data(new UpgradeLevelCap { isCapped = true, maxLevel = 1 }), 1000);
        button.OnPressed();
        Assert.Equal((900L, 1), (SimpleBank.Instance!.Money, UpgradeManager.Instance!.GetLevel("Speed")));
        Assert.Equal((false, UpgradeButton.ANIM_MAX), (button.m_button!.Interactable, State(button)));

        button.OnPressed();
        // A balance change makes the button follow the money again; 901 would cover the next
        // price, but the cap outranks it, so the max state stays and the arrow remains hidden.
        SimpleBank.Instance!.AddMoney(1);
        Assert.Equal((901L, 1), (SimpleBank.Instance!.Money, UpgradeManager.Instance!.GetLevel("Speed")));
        Assert.Equal((false, UpgradeButton.ANIM_MAX), (button.m_button!.Interactable, State(button)));
        Assert.False(button.m_FTUEUpgradeArrow!.ActiveSelf);
    }

    [Fact]
    public void ThePressAnimationReturnsToTheStateTheBalanceCallsFor()
    {
        var button = Button(Data(), 500);
        button.PlayPressAnim();
        Assert.Equal(UpgradeButton.ANIM_PRESS, State(button));
        // Enough frames for the press animation to end. The balance of 500 covers the price of
        // 100, so the button returns to its default state and not to the disabled one.
        Host.Step(20);
        Assert.Equal(UpgradeButton.ANIM_DEFAULT, State(button));
    }

    [Theory]
    // hint threshold, affordable starts after the purchase → arrow shown after each start
    [InlineData(2, new[] { false, true, true })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(-1, new[] { false, false, false })]
    public void TheHintArrowGreetsFirstTimeBuyersAndReturnsAfterEnoughAffordableStarts(int threshold, bool[] shownAfterStarts)
    {
        var button = Button(Data(hint: threshold), 50);
        Assert.False(button.m_FTUEUpgradeArrow!.ActiveSelf);
        // Before the first purchase the arrow appears as soon as the price is covered, whatever
        // the threshold, even -1.
        SimpleBank.Instance!.AddMoney(50);
        Assert.True(button.m_FTUEUpgradeArrow!.ActiveSelf);

        button.OnPressed();
        // After a purchase the threshold decides: 1000 covers the new price of 150, yet the arrow
        // stays hidden in this run.
        SimpleBank.Instance!.AddMoney(1000);
        Assert.False(button.m_FTUEUpgradeArrow!.ActiveSelf);

        var shown = new List<bool>();
        // The array sets the number of starts. The balance carries over, so each start is an
        // affordable one: a threshold of 2 shows the arrow from the second start on, 1 from the
        // first, and -1 not at all.
        foreach (var _ in shownAfterStarts)
        {
            Restart();
            UpgradeManager.Instance!.Register("Speed", Data(hint: threshold));
            var canvas = UIFactory.CreateCanvas("Shop");
            shown.Add(KitContent.CreateUpgradeButton(canvas.SceneObject, "Speed").m_FTUEUpgradeArrow!.ActiveSelf);
        }

        Assert.Equal(shownAfterStarts, shown);
    }
}
