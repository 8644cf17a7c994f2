using System.Collections;
using QZCore;
using QZHaptics;

/// <summary>The end-of-level sequence: lift, present, turn the tray until the stars are shown, then load the next level.</summary>
public sealed partial class GameManager
{
    private const float END_SEQUENCE_FIRST_WAIT = 0.5f;
    private const float END_SEQUENCE_TURN_SPEED = 60f;
    private const int END_HAPTIC_PULSES = 4;
    private const float END_HAPTIC_INTERVAL = 0.175f;
    private const int END_HAPTIC_MIN_ANDROID_MEMORY_MB = 3072;

    /// <summary>The presented level's completion is already stored (the presentation has not ended yet).</summary>
    private bool m_finishedLevelStored;

    /// <summary>The stored level number before the presented level's completion was stored; reported until the presentation ends.</summary>
    private int m_levelNumberBeforeFinish;

    /// <summary>The timed sequence started by continue on the last stage when it does not bake.</summary>
    public IEnumerator EndOfLevelSequence()
    {
        m_nozzle?.MoveUpIfDown();
        yield return new WaitForSeconds(END_SEQUENCE_FIRST_WAIT);
        m_currentLevel!.HideTemplate(true);
        m_nozzle?.HideReticule(true);
        m_endSequencePresenting = true;
        GameplayEvents.SendStartEndSequenceEvent();
        StoreFinishedLevel();
        var tray = m_currentLevel.Tray()!.Transform;
        KeepCakePlacement();
        DoughController.Instance!.Transform.SetParent(tray, worldPositionStays: true);
        SprinkleController.Instance!.Transform.SetParent(tray, worldPositionStays: true);
        HideSiblings(tray);
        var euler = tray.LocalEulerAngles;
        tray.LocalEulerAngles = euler with { Y = euler.Y + m_initialRotForEndOfLevelSequence };
        StartRoutine(EndOfLevelHaptics());
        m_endSequenceFinished = false;
        while (!m_endSequenceFinished)
        {
            yield return null;
            if (ReducedMotion.On)
            {
                // A still view of the cake instead of the turning tray.
                continue;
            }

            var e = tray.LocalEulerAngles;
            tray.LocalEulerAngles = e with { Y = e.Y + (Time.DeltaTime * END_SEQUENCE_TURN_SPEED) };
        }

        DoughController.Instance!.Transform.SetParent(m_cakeRoot, worldPositionStays: true);
        SprinkleController.Instance!.Transform.SetParent(m_cakeRoot, worldPositionStays: true);
        m_endSequencePresenting = false;
        m_finishedLevelStored = false;
        if (!EndOneOff())
        {
            IncLevelNumber();
            LoadNewLevelAndShowStartScreen();
        }
    }

    /// <summary>
    /// The result is known and shown: the completed level is stored now, its coins and experience paid
    /// (and all of it written to the disk), so
    /// quitting or being killed during the presentation does not lose it. The level shown, and the one the
    /// game reports, stay the presented one until the presentation ends and the next level is requested.
    /// </summary>
    private void StoreFinishedLevel()
    {
        var stored = GetLevelNumber();
        if (StoreFinishedOneOff(JudgingSystemManager.Instance!.NumStars()))
        {
            m_levelNumberBeforeFinish = stored;
            m_finishedLevelStored = true;
            return;
        }

        var next = NextLevelNumber(stored);
        if (next != stored || !Preferences.HasKey(LEVEL_KEY))
        {
            Preferences.SetInt(LEVEL_KEY, next);
        }

        // Best stars and their total are Classic results; a Relaxed result opens the next level all the
        // same, and pays coins and experience as a Classic one does (only what improves on the best paid).
        // A level finished for the first time in either mode counts towards a prize key.
        var stars = JudgingSystemManager.Instance!.NumStars();
        var rewardKey = Crumbwick.Game.Rewards.LevelRewards.KeyOfPlayedLevel();
        var firstTime = LevelProgress.BestStars(m_levelNum) == 0 && (rewardKey == null || Crumbwick.Game.Rewards.LevelRewards.Best(rewardKey).Stars == 0);
        if (Difficulty.OfCurrentLevel == DifficultyMode.Classic)
        {
            LevelProgress.Record(m_levelNum, stars);
        }

        Crumbwick.Game.Rewards.LevelRewards.EarnForPlayedLevel();
        if (firstTime && stars > 0)
        {
            Crumbwick.Game.Content.Cosmetics.PrizeKeys.CountFirstCompletion();
        }

        m_levelNumberBeforeFinish = stored;
        m_finishedLevelStored = true;
        Preferences.Save();
    }

    /// <summary>Four medium pulses 0.175 s apart, on devices strong enough to give them.</summary>
    public IEnumerator EndOfLevelHaptics()
    {
        for (var i = 0; i < END_HAPTIC_PULSES; i++)
        {
            var device = World.Device;
            if (device.Platform != RuntimePlatform.Android || device.SystemMemoryMb > END_HAPTIC_MIN_ANDROID_MEMORY_MB)
            {
                Quazel.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
            }

            yield return new WaitForSeconds(END_HAPTIC_INTERVAL);
        }
    }

    /// <summary>Notes where the dough and sprinkle controllers sit under the cake root before they turn with the tray.</summary>
    private void KeepCakePlacement()
    {
        static (Vector3, Quaternion, Vector3) Of(Transform t) => (t.LocalPosition, t.LocalRotation, t.LocalScale);
        m_cakePlacement = (Of(DoughController.Instance!.Transform), Of(SprinkleController.Instance!.Transform));
    }

    /// <summary>
    /// Puts the dough and sprinkle controllers back where they sat under the cake root before the last
    /// presentation turned them with the tray: they come back keeping their turned placement in the world,
    /// and the next level must not inherit that turn (its dough would lie in a turned frame, and a level
    /// would not play the same after another one as it does first).
    /// </summary>
    private void RestoreCakePlacement()
    {
        if (m_cakePlacement is not var ((dp, dr, ds), (sp, sr, ss)))
        {
            return;
        }

        m_cakePlacement = null;
        var dough = DoughController.Instance!.Transform;
        var sprinkles = SprinkleController.Instance!.Transform;
        if (dough.Parent == m_cakeRoot)
        {
            dough.LocalPosition = dp;
            dough.LocalRotation = dr;
            dough.LocalScale = ds;
        }

        if (sprinkles.Parent == m_cakeRoot)
        {
            sprinkles.LocalPosition = sp;
            sprinkles.LocalRotation = sr;
            sprinkles.LocalScale = ss;
        }
    }

    /// <summary>Switches off every other child of the object's parent.</summary>
    public void HideSiblings(Transform transform)
    {
        var parent = transform.Parent;
        if (parent == null)
        {
            return;
        }

        foreach (var child in parent.Children.ToArray())
        {
            if (child != transform)
            {
                child.SceneObject.SetActive(false);
            }
        }
    }
}
