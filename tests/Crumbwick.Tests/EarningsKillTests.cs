using System.Globalization;
using System.Text.Json;

namespace Crumbwick.Tests;

/// <summary>Coins and experience of finished levels in a run killed without any quit.</summary>
public sealed class EarningsKillTests : ProgramTest
{
    [Fact]
    public void EveryLevelReportedFinishedIsPaidOnDiskWhenTheRunIsKilled()
    {
        using (var run = ProgramRun.Start("--autoplay", "--headless", "--levels", "3", "--data-dir", Data))
        {
            run.WaitForOutput("level=1 ");
            run.Signal(SIGKILL);
            run.WaitForExit();
            var finished = run.Output.Split('\n').Count(l => l.StartsWith("level=", StringComparison.Ordinal));

            // The careful hand earns a clean three stars (100 coins, 45 experience) on each shipped level,
            // and its line comes a frame after the level was paid, so at most one more level is paid.
            var money = long.Parse((string)Bucket("BUCKET_GAMEPLAYSUBMODULE")["simple_bank_money"]!, CultureInfo.InvariantCulture);
            var paid = (int)(money / 100);
            Assert.True(money % 100 == 0 && paid >= finished && paid <= finished + 1, $"{finished} levels reported, {money} coins");
            using var prefs = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            Assert.Equal(45 * paid, prefs.RootElement.GetProperty("int").GetProperty("current_xp").GetInt32());
            Assert.Equal(3, Convert.ToInt32(Bucket("BUCKET_GAMEPLAY")["reward_best_starslevel-0"], CultureInfo.InvariantCulture));
        }
    }
}
