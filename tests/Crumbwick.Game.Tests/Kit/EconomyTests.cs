/*
 * Covers the stored numbers of the game: money, named resources, level and stage progress, scores
 * per placement, and the long and bool preference helpers. Tests usually subscribe to a manager's
 * static event, change a value, then compare the announcements, the manager's state and the stored
 * entry. Restart stands between two halves of a test where a value has to be loaded again. Because
 * loading can itself raise an event, the point at which a handler is attached matters.
 */
using System.Globalization;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

public class EconomyTests : KitTest
{
    [Fact]
    public void AFreshInstallStartsEmpty()
    {
        Assert.Equal(0, SimpleBank.Instance!.Money);
        Assert.Equal(0, GameProgressManager.CurrentLevel);
        Assert.Equal(0, GameProgressManager.CurrentStage);
        Assert.Equal(0, ScoreManager.Instance!.BestScore);
        // Reading a resource that was never registered throws instead of returning 0, so callers
        // must register it first.
        Assert.Throws<KeyNotFoundException>(() => ResourcesManager.Instance!.GetResource("gems"));
    }

    [Theory]
    // balance, cost → result, balance afterwards, callbacks
    [InlineData(50, 50, true, 0, 1)]
    [InlineData(50, 49, true, 1, 1)]
    [InlineData(50, 51, false, 50, 0)]
    public void APurchaseNeedsTheWholePrice(long balance, long cost, bool bought, long after, int callbacks)
    {
        var bank = SimpleBank.Instance!;
        // The balance is set before the handler is attached, so only an announcement from the
        // purchase is counted.
        bank.OverrideMoney(balance);
        var seen = new List<long>();
        SimpleBank.MoneyValueChanged += seen.Add;

        Assert.Equal(bought, bank.Purchase(cost));
        Assert.Equal(after, bank.Money);
        Assert.Equal(callbacks, seen.Count);
        Assert.Equal(after, Quazel.GetLong("simple_bank_money", -1));
        // Affordability is asked against what is left: after paying 49 out of 50, the remaining 1
        // no longer covers 49.
        Assert.Equal(bank.CanAfford(cost), after >= cost);
    }

    [Fact]
    public void TheBalanceIsStoredBeforeTheCallbackAndSurvivesARestartEvenBelowZero()
    {
        var stored = new List<long>();
        // The fallback 99 marks a missing entry. The handler is attached before the first use of
        // Instance, so the announcement made on loading is caught and recorded as 99.
        SimpleBank.MoneyValueChanged += _ => stored.Add(Quazel.GetLong("simple_bank_money", 99));
        var bank = SimpleBank.Instance!;
        bank.AddMoney(50);
        // The balance is not clamped at zero: 50 - 70 is stored and announced as -20.
        bank.AddMoney(-70);
        // Loading announces the balance without writing it; every change is written before it is announced.
        Assert.Equal(new long[] { 99, 50, -20 }, stored);

        Restart();
        var announced = new List<long>();
        SimpleBank.MoneyValueChanged += announced.Add;
        Assert.Equal(-20, SimpleBank.Instance!.Money);
        Assert.Equal(new long[] { -20 }, announced);
    }

    [Fact]
    public void ResourcesAreKeptAsDecimalTextAndAnnouncedWithTheirAmount()
    {
        // Stored before registration, because registering is what loads and announces the amount:
        // gems start at 12 and flour, without an entry, at 0. Adding -20 then gives 12 - 20 = -8.
        Prefs.SetString("Resource_gems", "12");
        var seen = new List<(string, long)>();
        ResourcesManager.ResourceValueChanged += (id, amount) => seen.Add((id, amount));
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.RegisterResource("flour");

        resources.Add("gems", -20);
        // With 0 flour the purchase is refused and leaves no entry in the list of announcements.
        Assert.False(resources.Purchase("flour", 1));
        resources.OverrideValue("flour", 3);
        Assert.True(resources.Purchase("flour", 3));

        Assert.Equal(new[] { ("gems", 12L), ("flour", 0L), ("gems", -8L), ("flour", 3L), ("flour", 0L) }, seen);
        Assert.Equal("-8", Prefs.GetString("Resource_gems"));
        Assert.Equal("0", Prefs.GetString("Resource_flour"));

        Restart();
        // Registrations do not outlive a restart, only the stored text does, so the resource is
        // registered again before it is read.
        ResourcesManager.Instance!.RegisterResource("gems");
        Assert.Equal(-8, ResourcesManager.Instance!.GetResource("gems"));
    }

    [Fact]
    public void ResourcesMustBeRegisteredExactlyOnce()
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        Assert.Throws<ArgumentException>(() => resources.RegisterResource("gems"));
        Assert.Throws<KeyNotFoundException>(() => resources.OverrideValue("coins", 5));
        Assert.Throws<KeyNotFoundException>(() => resources.Add("coins", 5));
        // The calls that threw must not have left an entry behind for the unknown resource.
        Assert.False(Prefs.HasKey("Resource_coins"));
    }

    [Fact]
    public void CompletingAStageOfAOneStageLevelCompletesTheLevel()
    {
        var completed = 0;
        GameProgressManager.LevelCompleted += () => completed++;
        var progress = GameProgressManager.Instance!;

        // Called without a level size, a stage counts as the whole level, so the level rises to 1
        // and the stage returns to 0.
        Assert.True(progress.CompleteStage());
        Assert.Equal((1, 0, 1), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage, completed));
        Assert.Equal(1, Quazel.GetInt("progress_manager_level", -1));
        Assert.Equal(0, Quazel.GetInt("progress_manager_stage", -1));
    }

    /// <summary>
    /// With size 3 the stage goes 1, 2, and the third call completes the level and resets it to 0,
    /// so the fourth ends on stage 1 of level 1. A size of 0 or below never completes a level in
    /// these rows, and the stage just keeps counting.
    /// </summary>
    [Theory]
    // level size, calls → results, stage and level afterwards
    [InlineData(3, new[] { false, false, true, false }, 1, 1)]
    [InlineData(0, new[] { false, false, false }, 3, 0)]
    [InlineData(-1, new[] { false, false }, 2, 0)]
    public void StagesCountUpToTheLevelSize(int levelSize, bool[] results, int stage, int level)
    {
        var progress = GameProgressManager.Instance!;
        var completed = 0;
        Action handler = () => completed++;
        GameProgressManager.LevelCompleted += handler;

        // The expected results also set the number of calls, since one CompleteStage is made for
        // each element.
        Assert.Equal(results, results.Select(_ => progress.CompleteStage(levelSize, 500)).ToArray());
        Assert.Equal((stage, level, level), (GameProgressManager.CurrentStage, GameProgressManager.CurrentLevel, completed));

        GameProgressManager.LevelCompleted -= handler;
        progress.OverrideLevel(0);
        // This call completes another level, so an unchanged count shows that the handler was
        // really detached.
        progress.CompleteStage();
        Assert.Equal(level, completed);
    }

    [Fact]
    public void ProgressSurvivesARestart()
    {
        GameProgressManager.Instance!.OverrideLevel(7);
        GameProgressManager.Instance!.OverrideStage(2);
        Restart();
        Assert.Equal((7, 2), (GameProgressManager.CurrentLevel, GameProgressManager.CurrentStage));
    }

    [Fact]
    public void ScoresAreAnnouncedAndClosingARunKeepsStrictlyBetterBests()
    {
        var scores = new List<int>();
        ScoreManager.ScoreChanged += scores.Add;
        var manager = ScoreManager.Instance!;

        manager.AddScore(30);
        manager.AddScore(0);
        manager.SetScore(30);
        manager.SetScore(40);
        // Four calls give three announcements: the two middle ones both leave the score at 30, and
        // only one of them raises the event.
        Assert.Equal(new[] { 30, 30, 40 }, scores);

        manager.UpdateScores();
        Assert.Equal((0, 40, 40), (manager.Score, manager.BestScore, manager.BestSessionScore));
        Assert.Equal(40, Prefs.GetInt("bestScoreDetaulf"));
        // Closing the run set the score back to 0 without announcing it, so the list has not
        // grown.
        Assert.Equal(new[] { 30, 30, 40 }, scores);

        // An equal score leaves the best untouched (and the entry unwritten).
        Prefs.DeleteKey("bestScoreDetaulf");
        manager.SetScore(40);
        manager.UpdateScores();
        Assert.False(Prefs.HasKey("bestScoreDetaulf"));

        manager.SetScore(10);
        manager.UpdateScores();
        Assert.Equal((0, 40, 40), (manager.Score, manager.BestScore, manager.BestSessionScore));
    }

    [Fact]
    public void PlacementsKeepTheirOwnBests()
    {
        // The best for a placement is kept under "bestScore" plus its name, so this entry is what
        // switching to "Hard" must load.
        Prefs.SetInt("bestScoreHard", 90);
        var manager = ScoreManager.Instance!;
        var scores = 0;
        var placements = 0;
        ScoreManager.ScoreChanged += _ => scores++;
        ScoreManager.PlacementChanged += () => placements++;
        manager.SetScore(25);

        // Choosing the placement already in use changes nothing: the running score of 25 survives
        // and no event is raised.
        manager.ChangePlacement(ScoreManager.DEFAULT);
        Assert.Equal((25, 0), (manager.Score, placements));

        manager.UpdateScores();
        manager.SetScore(12);
        manager.ChangePlacement("Hard");
        // Switching drops the open run of 12 without announcing a score: the two counted events
        // come from the SetScore calls. The best of 90 is loaded from storage, while the session
        // best starts at 0.
        Assert.Equal((0, 90, 0, 1, 2), (manager.Score, manager.BestScore, manager.BestSessionScore, placements, scores));
        Assert.Equal(25, manager.GetBestScore(ScoreManager.DEFAULT));
        Assert.Equal(90, manager.GetBestScore());
        Assert.Equal(0, manager.GetBestScore("NeverPlayed"));

        // Placement names are case-sensitive, so "hard" is a different placement from "Hard" and
        // raises the event again.
        manager.ChangePlacement("hard");
        Assert.Equal(2, placements);
        manager.ChangePlacement(ScoreManager.DEFAULT);
        Assert.Equal((25, 25), (manager.BestScore, manager.BestSessionScore));

        Restart();
        // A restart returns to the default placement and keeps its stored best of 25, but session
        // bests live only in memory and start again at 0.
        Assert.Equal((ScoreManager.DEFAULT, 25, 0), (ScoreManager.Instance!.Placement, ScoreManager.Instance!.BestScore, ScoreManager.Instance!.BestSessionScore));
    }

    [Fact]
    public void NoPlacementKeepsTheCurrentOne()
    {
        var manager = ScoreManager.Instance!;
        manager.ChangePlacement("Hard");
        manager.SetScore(12);
        var placements = 0;
        ScoreManager.PlacementChanged += () => placements++;

        manager.ChangePlacement(null);
        Assert.Equal(("Hard", 12, 0), (manager.Placement, manager.Score, placements));
    }

    /// <summary>
    /// The default is used only for a missing or empty entry. Text that does not parse gives 0,
    /// which includes 9223372036854775808, one more than a long can hold, while surrounding spaces
    /// and a leading plus are accepted.
    /// </summary>
    [Theory]
    // stored text (null: no entry) → value read with default 7
    [InlineData(null, 7)]
    [InlineData("", 7)]
    [InlineData("abc", 0)]
    [InlineData("12x", 0)]
    [InlineData(" -12 ", -12)]
    [InlineData("+5", 5)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 0)]
    public void LongEntriesReadTheirDecimalText(string? stored, long expected)
    {
        if (stored != null)
        {
            Prefs.SetString("k", stored);
        }

        Assert.Equal(expected, PreferencesExtension.GetLong("k", 7));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("he-IL")]
    [InlineData("fa-IR")]
    [InlineData("sv-SE")]
    public void ANegativeLongSurvivesCulturesWithAnotherMinusSign(string culture)
    {
        // Culture-sensitive formatting can write a negative number with another sign than the
        // plain hyphen, so the stored text is compared as well as the value read back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        PreferencesExtension.SetLong("k", -5);
        Assert.Equal("-5", Prefs.GetString("k"));
        Assert.Equal(-5, PreferencesExtension.GetLong("k"));
    }

    [Fact]
    public void BoolEntriesAreOneOrZero()
    {
        PreferencesExtension.SetBool("b", true);
        Assert.Equal(1, Prefs.GetInt("b"));
        Assert.True(PreferencesExtension.GetBool("b"));
        Prefs.SetInt("b", 2);
        // Only a stored 1 reads as true. The value 2 gives false even though the default is true,
        // because the default applies only when the key is missing.
        Assert.False(PreferencesExtension.GetBool("b", true));
        Assert.True(PreferencesExtension.GetBool("missing", true));
    }
}
