using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

/// <summary>What a session that ends by quitting (or closing the window) leaves for the next start.</summary>
public class QuitBookkeepingTests : KitTest
{
    [Fact]
    public void QuittingCountsTheSessionTimeAndItsEnd()
    {
        Now += TimeSpan.FromSeconds(90);
        Restart();

        Assert.Equal(90_000, Quazel.GetLong("accumulative_session_time", -1));
        Assert.Equal((Epoch + TimeSpan.FromSeconds(90)).ToUnixTimeMilliseconds(), Quazel.GetLong("stats_session_finished_time_stamp", -1));

        // A pause already counted its session: quitting from the background adds nothing more.
        Now += TimeSpan.FromSeconds(10);
        World.SetPaused(true);
        Now += TimeSpan.FromSeconds(500);
        Restart();
        Assert.Equal(100_000, Quazel.GetLong("accumulative_session_time", -1));
    }

    [Fact]
    public void QuittingStampsTheTimeAwaySoOnlyTheTimeAfterTheSessionIsPaid()
    {
        RegisterEarnings(3f);
        Host.Step();

        // A short pause at the start of the session leaves a stamp; two hours of play follow.
        World.SetPaused(true);
        World.SetPaused(false);
        Host.Step();
        Assert.Empty(OpenPopUps<OfflineEarningsPopUp>());
        Now += TimeSpan.FromHours(2);

        Restart();
        Now += TimeSpan.FromSeconds(10);
        RegisterEarnings(3f);
        Assert.Empty(OpenPopUps<OfflineEarningsPopUp>());

        Restart();
        Now += TimeSpan.FromMinutes(10);
        RegisterEarnings(3f);
        Assert.Equal(30, Assert.Single(OpenPopUps<OfflineEarningsPopUp>()).Amount);
    }

    private static void RegisterEarnings(float perMinute)
    {
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = perMinute } };
        UpgradeManager.Instance!.RegisterOfflineEarnings("Income", data);
        UpgradeManager.Instance!.Configure();
    }
}
