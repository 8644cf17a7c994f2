using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Rewards;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>Thirty levels played by the autopilot's person-like hand from a fresh data folder, and what they paid.</summary>
public sealed class EarningsPlaythroughTests : IDisposable
{
    private readonly DirectoryInfo m_folder = Directory.CreateTempSubdirectory("crumbwick-earnings-");

    public void Dispose() => m_folder.Delete(recursive: true);

    [Fact]
    public void ThirtyLevelsPayWhatTheRulesSayAndTheNextStartShowsIt()
    {
        var world = new World(new EngineOptions { Preferences = FilePreferenceStore.InFolder(m_folder.FullName), RandomSeed = 1234 });
        var host = new HeadlessHost(world);
        GameTest.StartShippedGame(world, host);
        var reports = new List<RewardReport>();
        LevelRewards.Earned += reports.Add;
        var onCard = new HashSet<RewardReport>();
        var banners = new HashSet<RewardReport>();
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 30, Style = AutopilotStyle.Player, Seed = 1, QuitWhenDone = false });
        Assert.True(host.StepUntil(() =>
        {
            if (world.FindObjectOfType<StarCardEarnings>()?.Shown is { } shown)
            {
                onCard.Add(shown);
            }

            if (world.FindObjectOfType<LevelUpBanner>()?.Report is { } banner)
            {
                banners.Add(banner);
            }

            return autopilot.Finished;
        }, 60 * 60 * 60), $"finished {autopilot.Results.Count} of 30 levels");

        // Every level paid under its number, as a first result, and the star card showed each payment.
        var results = autopilot.Results.Select(r => new LevelOutcome(r.Stars, r.Good, r.GoodTotal, r.Bad)).ToArray();
        Assert.Equal(Enumerable.Range(0, 30).Select(LevelRewards.ShippedKey), reports.Select(r => r.Key));
        Assert.Equal(results.Select(r => RewardRules.Earn(BestResult.None, r).Coins), reports.Select(r => r.Coins));
        Assert.Subset(onCard, reports.ToHashSet());
        Assert.Equal(reports.Count, onCard.Count);

        // The bank and the experience hold what the model of the same results says.
        var model = Assert.Single(ProgressionModel.Run(new PlayPattern(30, results), 1));
        var (money, level, xp) = (SimpleBank.Instance!.Money, ExperienceManager.Instance!.Level, ExperienceManager.Instance.CurrentXP);
        Assert.Equal((model.Coins, model.Level, model.Experience), (money, level + 1, xp));
        Assert.True(level >= 5, $"level {level + 1} after 30 levels");
        var levelUps = reports.Where(r => r.LevelsReached > 0).ToList();
        Assert.Equal(level, levelUps.Sum(r => r.LevelsReached));
        // Each level-up was announced on the start screen that followed it.
        Assert.Equal(levelUps.ToHashSet(), banners);

        // The next start, from the same folder, shows the same on the start screen.
        world.Quit();
        var next = new World(new EngineOptions { Preferences = FilePreferenceStore.InFolder(m_folder.FullName), RandomSeed = 1 });
        var nextHost = new HeadlessHost(next);
        GameTest.StartShippedGame(next, nextHost);
        nextHost.Step(30);
        var start = Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
        var coins = start.SceneObject.GetComponentInChildren<CoinWidget>()!;
        var experience = start.SceneObject.GetComponentInChildren<ExperienceWidget>()!;
        Assert.Equal((money, money), (coins.TargetValue, coins.ShownValue));
        Assert.Equal($"Lv {level + 1} ", experience.m_levelText!.Value);
        Assert.Equal(ExperienceManager.Instance!.CurrentXPNormalized, experience.ShownValue);
        Assert.Equal(30, GameManager.Instance!.GetLevelNumber());
        Assert.Equal(0L, LevelRewards.Earn(LevelRewards.ShippedKey(0), results[0]).Coins);
    }
}
