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

    /// <summary>The timed sequence started by continue on the last stage when it does not bake.</summary>
    public IEnumerator EndOfLevelSequence()
    {
        m_nozzle?.MoveUpIfDown();
        yield return new WaitForSeconds(END_SEQUENCE_FIRST_WAIT);
        m_currentLevel!.HideTemplate(true);
        m_nozzle?.HideReticule(true);
        m_endSequencePresenting = true;
        GameplayEvents.SendStartEndSequenceEvent();
        var tray = m_currentLevel.Tray()!.Transform;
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
            var e = tray.LocalEulerAngles;
            tray.LocalEulerAngles = e with { Y = e.Y + (Time.DeltaTime * END_SEQUENCE_TURN_SPEED) };
        }

        DoughController.Instance!.Transform.SetParent(m_cakeRoot, worldPositionStays: true);
        SprinkleController.Instance!.Transform.SetParent(m_cakeRoot, worldPositionStays: true);
        m_endSequencePresenting = false;
        IncLevelNumber();
        LoadNewLevelAndShowStartScreen();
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
