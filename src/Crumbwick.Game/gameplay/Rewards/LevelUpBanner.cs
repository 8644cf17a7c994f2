using System.Collections;
using System.Globalization;
using Crumbwick.Engine.UI;
using QZCore;
using QZHaptics;

namespace Crumbwick.Game.Rewards;

/// <summary>
/// The level-up moment on the start screen: when the last level reached an experience level (and it was
/// not shown yet) a banner pops in — "Level up!" and the level with the coins it paid — with the
/// new-record sound and a success pulse, holds, and fades away. It takes no presses: a tap starts the
/// game under it as ever.
/// </summary>
public sealed class LevelUpBanner : Behaviour
{
    public const float POP_SECONDS = 0.35f;
    public const float HOLD_SECONDS = 2.6f;
    public const float FADE_SECONDS = 0.5f;

    public CanvasGroup? m_group;
    public Text? m_title;
    public Text? m_detail;

    private RewardReport? m_report;

    /// <summary>The level-up this banner shows, or none.</summary>
    public RewardReport? Report => m_report;

    /// <summary>"Level 3 · +75 coins" (the coins the levels reached paid).</summary>
    public static string Detail(RewardReport report) =>
        "Level " + (report.LevelAfter + 1L).ToString(CultureInfo.InvariantCulture) + " · +" + report.LevelUpCoins.ToString(CultureInfo.InvariantCulture) + " coins";

    protected override void Start()
    {
        m_report = LevelRewards.TakeUnannouncedLevelUp();
        if (m_report == null)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (m_detail != null)
        {
            m_detail.Value = Detail(m_report);
        }

        var audio = Umbrella.Instance.Audio;
        audio?.PlayOneShotSFX(audio.AudioSoundList?.NewRecord);
        var haptics = Umbrella.Instance.Haptics;
        haptics?.Trigger(HapticsManager.HapticType.SUCCESS);
        haptics?.TriggerBurst(3, 0.15f, HapticsManager.HapticType.LIGHT);
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        for (var t = 0f; t < POP_SECONDS; t += Time.DeltaTime)
        {
            var k = t / POP_SECONDS;
            // Overshoots a little, then settles.
            Pose(k, 0.6f + (0.55f * k) - (0.15f * k * k));
            yield return null;
        }

        Pose(1f, 1f);
        yield return new WaitForSeconds(HOLD_SECONDS);
        for (var t = 0f; t < FADE_SECONDS; t += Time.DeltaTime)
        {
            Pose(1f - (t / FADE_SECONDS), 1f);
            yield return null;
        }

        SceneObject.SetActive(false);
    }

    private void Pose(float alpha, float scale)
    {
        if (m_group != null)
        {
            m_group.Alpha = alpha;
        }

        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
