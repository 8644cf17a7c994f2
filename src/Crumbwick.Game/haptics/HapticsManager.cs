using System.Collections;
using Crumbwick.Engine.UI;
using QZCore;

namespace QZHaptics
{
    /// <summary>
    /// Short vibration pulses for touches and game events. Lives on the "Haptics" object that start-up
    /// creates; it owns one platform back end, knows whether the device supports pulses, keeps the
    /// player's on/off setting in the save store, plays single pulses and timed bursts, and gives every
    /// press of a user-interface control a selection pulse.
    /// </summary>
    public sealed class HapticsManager : Behaviour
    {
        /// <summary>Controls with this tag give no selection pulse when pressed.</summary>
        public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";

        public enum HapticType
        {
            SELECTION = 0,
            LIGHT = 1,
            MEDIUM = 2,
            HEAVY = 3,
            NOTIFICATION = 4,
            SUCCESS = 5,
            WARNING = 6,
            FAIL = 7,
        }

        private HapticsBase? m_haptics;
        private bool m_supported;

        /// <summary>The back end in use (an Android device's, or the desktop's camera nudge).</summary>
        public HapticsBase? Backend => m_haptics;

        /// <summary>
        /// The player's vibration setting, kept in the save store under "haptic_enabled" (absent: on).
        /// It hides the component's own <see cref="Component.Enabled"/> switch on purpose: everywhere the
        /// game speaks of haptics being enabled it means this setting; the component itself always stays on.
        /// </summary>
        public new bool Enabled
        {
            get => Umbrella.Instance.Core?.GetBool(BucketHaptic.HAPTIC_ENABLED, true) ?? true;
            set => Umbrella.Instance.Core?.SetBool(BucketHaptic.HAPTIC_ENABLED, value);
        }

        /// <summary>The back end's answer to whether the device supports pulses, asked once.</summary>
        public bool Supported => m_supported;

        /// <summary>Creates the back end for the device and asks it once whether pulses are supported.</summary>
        public void Initialise()
        {
            m_haptics = World.Device.Platform == RuntimePlatform.Android ? new HapticsAndroid() : new HapticsDesktop();
            m_supported = m_haptics.IsSupported();
        }

        /// <summary>One pulse, when there is a back end, the device supports pulses and the setting is on.</summary>
        public void Trigger(HapticType type)
        {
            if (m_haptics != null && m_supported && Enabled)
            {
                m_haptics.Trigger((int)type);
            }
        }

        /// <summary>
        /// Starts a burst on this component: <paramref name="hapticBurstAmount"/> pulses, each followed by
        /// a random wait of up to <paramref name="timeBetweenHapticsBurst"/> seconds, in real time or in game
        /// time (which stops while the time scale is 0). Each pulse goes through <see cref="Trigger"/>.
        /// </summary>
        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM, bool useRealTime = false)
        {
            StartRoutine(Burst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime));
        }

        /// <summary>
        /// After the frame's updates (the event system has routed this frame's press by then): a press
        /// that selected a control not tagged <see cref="DONT_TRIGGER_HAPTIC_TAG"/> gives a selection pulse.
        /// </summary>
        protected override void LateUpdate()
        {
            if (!Enabled || !Input.PointerPressed)
            {
                return;
            }

            var selected = World.FindSystem<EventSystem>()?.CurrentSelected;
            if (selected == null || selected.GetComponent<Selectable>() == null || selected.CompareTag(DONT_TRIGGER_HAPTIC_TAG))
            {
                return;
            }

            Umbrella.Instance.Haptics?.Trigger(HapticType.SELECTION);
        }

        private IEnumerator Burst(int amount, float timeBetween, HapticType type, bool useRealTime)
        {
            // Seeded by the frame, not the wall clock, so that a replayed run pulses the same way; a
            // generator of its own leaves the game's shared one untouched.
            var random = new Random(World.Time.FrameCount);
            for (var i = 0; i < amount; i++)
            {
                Trigger(type);
                var wait = timeBetween * (float)random.NextDouble();
                yield return useRealTime ? new WaitForSecondsRealtime(wait) : new WaitForSeconds(wait);
            }
        }
    }
}
