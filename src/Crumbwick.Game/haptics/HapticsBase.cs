namespace QZHaptics
{
    /// <summary>A platform back end of the haptics manager.</summary>
    public abstract class HapticsBase
    {
        /// <summary>Whether this device can give pulses; asked once.</summary>
        public abstract bool IsSupported();

        /// <summary>Gives one pulse of the type (a <see cref="HapticsManager.HapticType"/> value).</summary>
        public abstract void Trigger(int type);
    }
}
