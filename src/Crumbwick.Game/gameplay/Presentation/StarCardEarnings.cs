using System.Collections;
using System.Globalization;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Rewards;
using QZCore;
using QZGameplay;
using QZHaptics;

/// <summary>
/// The star card's earnings row: once the stars have popped in, it shows what the level paid — the coin
/// widget counts from the balance before to the balance after, beside "+N", and the experience gained
/// (with the level reached, when it reached one) — and plays the coins' sound. It shows the earnings
/// paid since the card appeared (<see cref="LevelRewards.Last"/>), never an older level's.
/// </summary>
public sealed class StarCardEarnings : Behaviour
{
    /// <summary>Seconds after the last earned star has popped before the row shows.</summary>
    public const float REVEAL_AFTER_STARS = 0.2f;

    public CoinWidget? m_coins;
    public Text? m_coinsGained;
    public Text? m_experienceGained;
    public CanvasGroup? m_group;

    private int m_enabledFrame;
    private RewardReport? m_shown;

    /// <summary>The earnings the row shows, or none while it waits or when nothing was paid since the card appeared.</summary>
    public RewardReport? Shown => m_shown;

    /// <summary>The line under the coins: "+45 XP", with the level reached ("+45 XP · Level 3!"), or what earns more when nothing was earned.</summary>
    public static string ExperienceLine(RewardReport report)
    {
        if (report.Coins == 0 && report.Experience == 0)
        {
            return "Beat your best to earn more";
        }

        var line = "+" + report.Experience.ToString(CultureInfo.InvariantCulture) + " XP";
        return report.LevelsReached > 0 ? line + " · Level " + (report.LevelAfter + 1L).ToString(CultureInfo.InvariantCulture) + "!" : line;
    }

    protected override void OnEnable()
    {
        m_enabledFrame = Time.FrameCount;
        m_shown = null;
        SetShown(false);
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        var stars = Math.Clamp(JudgingSystemManager.Instance?.NumStars() ?? 3, 1, 3);
        yield return new WaitForSeconds(ScreenTemplates.STAR_POP_START + (stars * ScreenTemplates.STAR_POP_INTERVAL) + REVEAL_AFTER_STARS);
        if (LevelRewards.Last is not { } report || report.Frame < m_enabledFrame)
        {
            yield break;
        }

        m_shown = report;
        SetShown(true);
        var gained = Saturating.Add(report.Coins, report.LevelUpCoins);
        if (m_coins != null)
        {
            m_coins.SetValue(report.BalanceBefore, false);
            m_coins.SetValue(report.BalanceAfter, true);
        }

        if (m_coinsGained != null)
        {
            m_coinsGained.Value = "+" + gained.ToString(CultureInfo.InvariantCulture);
        }

        if (m_experienceGained != null)
        {
            m_experienceGained.Value = ExperienceLine(report);
        }

        if (gained > 0)
        {
            var audio = Umbrella.Instance.Audio;
            audio?.PlayOneShotSFX(audio.AudioSoundList?.PrizeBoxCoins);
            Umbrella.Instance.Haptics?.Trigger(HapticsManager.HapticType.LIGHT);
        }
    }

    private void SetShown(bool shown)
    {
        if (m_group != null)
        {
            m_group.Alpha = shown ? 1f : 0f;
        }
    }
}
