namespace QZHaptics
{
    /// <summary>
    /// The Android back end: asks the engine's player view for the standard key-press feedback. Every
    /// pulse type gives the same feedback.
    /// </summary>
    public sealed class HapticsAndroid : HapticsBase
    {
        /// <summary>Devices with more memory than this (in MB) count as able to vibrate well.</summary>
        public const int MIN_SUPPORTED_MEMORY_MB = 1023;

        public const string PERFORM_HAPTIC_FEEDBACK = "performHapticFeedback";

        /// <summary>Android's <c>HapticFeedbackConstants.VIRTUAL_KEY</c>, read when the back end is made.</summary>
        public readonly int HapticFeedbackConstantsKey;

        /// <summary>The engine's player view, reached through the current activity when the back end is made.</summary>
        public readonly AndroidObject? PlayerView;

        public HapticsAndroid()
        {
            HapticFeedbackConstantsKey = AndroidBridge.GetStatic<int>(AndroidBridge.HAPTIC_FEEDBACK_CONSTANTS_CLASS, AndroidBridge.VIRTUAL_KEY_FIELD);
            PlayerView = AndroidBridge.CurrentActivity?.Get<AndroidObject>(AndroidBridge.PLAYER_VIEW_FIELD);
        }

        /// <summary>True when the device reports 1024 MB of memory or more.</summary>
        public override bool IsSupported() => World.Current.Device.SystemMemoryMb > MIN_SUPPORTED_MEMORY_MB;

        /// <summary>Asks the player view for key-press feedback; the answer is not read.</summary>
        public override void Trigger(int type) => PlayerView?.Call(PERFORM_HAPTIC_FEEDBACK, HapticFeedbackConstantsKey);
    }
}
