/*
 * Gives game code short static calls in place of the path through Umbrella. Each call fetches the
 * current access object, passes its arguments on and keeps no state, so the behaviour lies in
 * Umbrella's nested classes and the managers behind them. Setters change the save store, and Save
 * is the separate step that writes it out.
 */
using QZAudio;
using QZHaptics;

namespace QZCore
{
    /// <summary>
    /// One-line forwarders to the services, with the defaults the game uses. Reaches the services only
    /// after start-up has created the access objects.
    /// </summary>
    public static class Quazel
    {
        /// <summary>
        /// Umbrella.Instance creates itself on demand, but Core stays null until Bootstrap
        /// publishes it. The null-forgiving operator only quiets the compiler; a call made earlier
        /// throws a NullReferenceException.
        /// </summary>
        private static Umbrella.CoreAccess Core => Umbrella.Instance.Core!;

        private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio!;

        private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics!;

        /// <summary>
        /// The answer is true whatever the network check finds; the callback is handed to that
        /// check.
        /// </summary>
        public static bool CheckCanPlay(Action? closeCallback = null) => Core.CheckForConnectionToPlay(closeCallback);

        /// <summary>
        /// Answers false when there is no network manager or it has no settings.
        /// </summary>
        public static bool IsInAirplaneMode() => Core.IsAirplaneMode();

        /// <summary>
        /// Effects use channel 2 unless told otherwise, while PlayMusic uses 1, which keeps the two
        /// apart by default.
        /// </summary>
        public static void PlaySFX(AudioClipReference? clipRef, float delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = 2, float pitch = 1.0f) =>
            Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

        /// <summary>
        /// Stops the one channel given, so an effect started on another channel needs that number
        /// here.
        /// </summary>
        public static void StopSFX(int channel = 2) => Audio.Stop(channel);

        public static void PlayMusic(AudioClipReference? clipRef, float delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = 1, float pitch = 1.0f) =>
            Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

        public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1.0f, int channel = 2, float pitch = 1.0f) =>
            Audio.PlayOneShotSFX(clip, volume, channel, pitch);

        public static void TriggerHaptics(HapticsManager.HapticType type) => Haptics.Trigger(type);

        public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => Core.ShowPopUpInfo(closedCallback, overrideBodyText);

        public static void Save() => Core.SaveBucketData();

        /// <summary>
        /// The optional sub key comes last here, whereas the save manager takes it second;
        /// CoreAccess does the reordering.
        /// </summary>
        public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) => Core.GetInt(bucketKey, defaultValue, subKey);

        public static void SetInt(string bucketKey, int value, string? subKey = null) => Core.SetInt(bucketKey, value, subKey);

        /// <summary>Adds <paramref name="increment"/> to the stored integer (0 when absent) and returns the new value.</summary>
        public static int IncrementAndSetInt(string bucketKey, string? subKey = null, int increment = 1)
        {
            // With 4 stored and the default increment the result is 5; with nothing stored and an
            // increment of 3 it is 3. A negative increment subtracts.
            var value = Core.GetInt(bucketKey, 0, subKey) + increment;
            // Changes the store without calling Save.
            Core.SetInt(bucketKey, value, subKey);
            return value;
        }

        public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) => Core.GetFloat(bucketKey, defaultValue, subKey);

        public static void SetFloat(string bucketKey, float value, string? subKey = null) => Core.SetFloat(bucketKey, value, subKey);

        /// <summary>
        /// Booleans are kept as the integers 1 and 0, so they share their keys with GetInt and
        /// SetInt.
        /// </summary>
        public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => Core.GetBool(bucketKey, defaultValue, subKey);

        public static void SetBool(string bucketKey, bool value, string? subKey = null) => Core.SetBool(bucketKey, value, subKey);

        public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) => Core.GetLong(bucketKey, defaultValue, subKey);

        public static void SetLong(string bucketKey, long value, string? subKey = null) => Core.SetLong(bucketKey, value, subKey);

        public static string GetString(string bucketKey, string defaultValue, string? subKey = null) => Core.GetString(bucketKey, defaultValue, subKey);

        public static void SetString(string bucketKey, string value, string? subKey = null) => Core.SetString(bucketKey, value, subKey);

        /// <summary>
        /// Takes no default, unlike the scalar getters; without a save manager the result is an
        /// empty list, not null.
        /// </summary>
        public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Core.GetList<T>(bucketKey, subKey);

        public static void SetList<T>(string bucketKey, List<T> list, string? subKey = null) => Core.SetList(bucketKey, list, subKey);

        public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null)
            where K : notnull => Core.GetDictionary<K, V>(bucketKey, subKey);

        public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> dict, string? subKey = null)
            where K : notnull => Core.SetDictionary(bucketKey, dict, subKey);
    }
}
