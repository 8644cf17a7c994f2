/*
 * Checks how earnings reach the player: the star card's row with its counting coins, the level-up
 * banner, and the sound and haptic pulse that go with them. The constructor starts the services
 * and the progression objects, then each test earns through LevelRewards and steps the host while
 * the display catches up. Order matters in these tests, since a card shows only what is earned
 * after it was created, while a start screen picks up a level-up earned before it. Sound and
 * pulses accumulate over a test, so they are measured from a baseline taken just before the part
 * of interest.
 */
using System.Globalization;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Rewards;
using Crumbwick.Game.Tests.Audio;
using QZAudio;
using QZGameplay;
using QZHaptics;

namespace Crumbwick.Game.Tests.Rewards;

/// <summary>The star card's earnings row and the start screen's level-up banner, with what they play and pulse.</summary>
public class EarningsDisplayTests : ServicesTest
{
    private static readonly LevelOutcome Clean = new(3, 40, 40, 0);

    public EarningsDisplayTests()
    {
        // The tests compare formatted text such as "+100", so the culture is pinned to keep the
        // machine's own number format out of it.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        World.Device.Platform = RuntimePlatform.Android;
        World.Device.SystemMemoryMb = 2048;
        StartServices();
        ProgressionContent.BuildServices().SetActive(true);
    }

    /// <summary>
    /// A running total of the calls made to the Android view, which is why tests compare it with an
    /// earlier reading and why the constructor selects the Android platform.
    /// </summary>
    private static int Pulses => AndroidBridge.PlayerView!.CountCalls(HapticsAndroid.PERFORM_HAPTIC_FEEDBACK);

    private StarCardEarnings NewCard()
    {
        using (World.Construction.Begin())
        {
            return ProgressionContent.AddStarCardEarnings(UIFactory.CreateCanvas("Card").SceneObject);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCardCountsTheCoinsUpOnceTheStarsAreInAndPlaysTheCoinsSoundWhenThereIsOne(bool withClip)
    {
        Sounds.PrizeBoxCoins = withClip ? new AudioClipReference(Level(0.5f, 0.3f, "coins")) : new AudioClipReference();
        // One star and 39 of 40 spots pay 20 + 39 = 59 coins, which gives the later count a
        // starting balance other than zero. The card does not exist yet, so it must not show this.
        LevelRewards.Earn("level-0", new LevelOutcome(1, 39, 40, 0));
        var card = NewCard();
        var report = LevelRewards.Earn("level-1", Clean);
        var (heardFrom, pulses) = (Capture.FrameCount, Pulses);

        // For the first sixty frames after the earning the row must stay hidden and silent.
        Host.Step(60);
        Assert.Null(card.Shown);
        Assert.Equal(0f, card.m_group!.Alpha);
        Assert.Equal(0f, PeakSince(heardFrom));

        // Samples the coin counter on each frame where the row is shown, so the whole climb can be
        // checked and not just its end.
        var seen = new List<long>();
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            if (card.Shown != null)
            {
                seen.Add(card.m_coins!.ShownValue);
            }
        }

        Assert.Same(report, card.Shown);
        Assert.Equal((1f, "+100", "+45 XP"), (card.m_group.Alpha, card.m_coinsGained!.Value, card.m_experienceGained!.Value));
        // From the balance before this level (59) up to the one after, never back.
        Assert.Equal(59L, seen[0]);
        Assert.Contains(seen, v => v > 59 && v < 159);
        Assert.Equal(159L, seen[^1]);
        // Pairs each sample with the one after it; equal neighbours are allowed, a drop is not.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(withClip, PeakSince(heardFrom) > HEARD);
        // Exactly one pulse comes with the row, whether or not there is a clip to play.
        Assert.Equal(pulses + 1, Pulses);
    }

    [Fact]
    public void ACardShowsNothingPaidBeforeItAppearedAndSaysWhenAReplayEarnedNothing()
    {
        LevelRewards.Earn("level-0", Clean);
        Host.Step();
        var stale = NewCard();
        Host.Step(180);
        Assert.Null(stale.Shown);

        var replay = LevelRewards.Earn("level-0", Clean);
        Host.Step(180);
        Assert.Equal("Beat your best to earn more", StarCardEarnings.ExperienceLine(replay));
        // LevelAfter counts from zero and the text from one, so moving from 0 to 1 reads as "Level
        // 2!".
        Assert.Equal("+45 XP · Level 2!", StarCardEarnings.ExperienceLine(replay with { Coins = 100, Experience = 45, LevelAfter = 1 }));
    }

    [Fact]
    public void ALevelUpIsAnnouncedOnceOnTheNextStartScreenWithTheRecordSoundAndPulses()
    {
        // Four clean levels give 4 × 45 = 180 XP, past the 150 needed for the first level-up.
        for (var i = 0; i < 4; i++)
        {
            LevelRewards.Earn(LevelRewards.ShippedKey(i), Clean);
        }

        var (heardFrom, pulses) = (Capture.FrameCount, Pulses);
        SceneObject first, second;
        using (World.Construction.Begin())
        {
            first = UIFactory.CreateCanvas("Start1").SceneObject;
            ProgressionContent.AddStartScreenParts(first);
        }

        Host.Step(10);
        // Inactive objects are included so that the banner is found even when it is hidden, and a
        // failure then shows in the assertion on ActiveSelf.
        var banner = first.GetComponentInChildren<LevelUpBanner>(includeInactive: true)!;
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal((0, 1, 50L), (banner.Report!.LevelBefore, banner.Report.LevelAfter, banner.Report.LevelUpCoins));
        Assert.Equal("Level 2 · +50 coins", banner.m_detail!.Value);
        Assert.True(PeakSince(heardFrom) > HEARD, "no sound");
        Assert.True(Pulses > pulses, "no pulse");
        Assert.True(Host.StepUntil(() => !banner.SceneObject.ActiveSelf, 60 * 5), "the banner never went away");

        // The next start screen has nothing new to announce.
        using (World.Construction.Begin())
        {
            second = UIFactory.CreateCanvas("Start2").SceneObject;
            ProgressionContent.AddStartScreenParts(second);
        }

        Host.Step(2);
        Assert.False(second.GetComponentInChildren<LevelUpBanner>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.Equal("Lv 2 ", second.GetComponentInChildren<ExperienceWidget>()!.m_levelText!.Value);
        // By now the bank holds 4 × 100 coins for the levels and 50 for the level-up, 450 in all.
        Assert.Equal(SimpleBank.Instance!.Money, second.GetComponentInChildren<CoinWidget>()!.ShownValue);
    }
}
