namespace QZHaptics
{
    /// <summary>Short vibration pulses for touches and game events.</summary>
    public sealed class HapticsManager : Behaviour
    {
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

        private bool m_supported;

        public bool Supported => m_supported;

        /// <summary>The player's vibration setting (not the component's own switch).</summary>
        public new bool Enabled { get; set; } = true;

        public void Initialise() => m_supported = false;

        public void Trigger(HapticType type)
        {
        }

        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM, bool useRealTime = false)
        {
        }
    }
}
