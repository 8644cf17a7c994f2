/*
 * Gives game code a single static entry point to the save, device, pop-up, network, audio and
 * haptics managers. Start-up hands the managers to the three Initialise methods, each of which
 * wraps them in a nested access object; callers then go through Instance to Core, Audio or
 * Haptics, and those objects forward each call to the manager behind it. Until the matching
 * Initialise method has run, its property is null. CoreAccess accepts missing managers and falls
 * back to defaults or does nothing, while AudioAccess and HapticsAccess need a real manager.
 */
using QZAudio;
using QZHaptics;

namespace QZCore
{
    /// <summary>
    /// The service locator: one per process, holding the access objects that start-up creates. The
    /// access objects hold references only; the bootstrap owns the services.
    /// </summary>
    public sealed class Umbrella
    {
        /// <summary>
        /// Created on first use of Instance and dropped by the registered reset, after which the
        /// next use builds an empty locator whose access objects must be initialised again.
        /// </summary>
        private static Umbrella? s_instance;

        private AudioAccess? m_audioAccess;
        private CoreAccess? m_coreAccess;
        private HapticsAccess? m_hapticsAccess;

        static Umbrella()
        {
            // An explicit static constructor runs before the first use of any static member, so
            // the reset is registered before an instance can exist.
            StaticState.Register(() => s_instance = null);
        }

        public static Umbrella Instance => s_instance ??= new Umbrella();

        /// <summary>
        /// Null until InitialiseAudioUmbrella has run, so callers check it or use a
        /// null-conditional call; the same holds for Core and Haptics with their own methods.
        /// </summary>
        public AudioAccess? Audio => m_audioAccess;

        public CoreAccess? Core => m_coreAccess;

        public HapticsAccess? Haptics => m_hapticsAccess;

        public void InitialiseCoreUmbrella(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager, DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification, CoreUI? coreUI, NetworkSettingsManager? networkSettingsManager)
        {
            // The first call wins: later calls leave the existing object in place and ignore their
            // arguments. A service passed as null the first time therefore stays missing for the
            // life of this locator.
            m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, deviceSettingsManager, localPushNotification, coreUI, networkSettingsManager);
        }

        /// <summary>
        /// Unlike the core and haptics methods, this replaces the access object on every call. Code
        /// that kept the earlier Audio object goes on talking to the earlier manager, so read it
        /// through the locator each time.
        /// </summary>
        public void InitialiseAudioUmbrella(AudioManager audioManager) => m_audioAccess = new AudioAccess(audioManager);

        public void InitialiseHapticsUmbrella(HapticsManager hapticsManager) => m_hapticsAccess ??= new HapticsAccess(hapticsManager);

        /// <summary>Save store, statistics, device, notifications, pop-ups and network. Every operation tolerates a missing save manager.</summary>
        public sealed class CoreAccess
        {
            private readonly SaveDataManager? m_saveDataManager;
            private readonly UseStatsManager? m_useStatsManager;
            private readonly DeviceSettingsManager? m_deviceSettingsManager;
            private readonly LocalPushNotification? m_localPushNotification;
            private readonly CoreUI? m_coreUI;
            private readonly NetworkSettingsManager? m_networkSettingsManager;

            public CoreAccess(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager, DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification, CoreUI? coreUI, NetworkSettingsManager? networkSettingsManager)
            {
                m_saveDataManager = saveDataManager;
                m_useStatsManager = useStatsManager;
                m_deviceSettingsManager = deviceSettingsManager;
                m_localPushNotification = localPushNotification;
                m_coreUI = coreUI;
                m_networkSettingsManager = networkSettingsManager;
            }

            /// <summary>
            /// The default comes before the optional sub-key here, but the manager takes the
            /// sub-key second, so the arguments change places on the way. With no save manager the
            /// caller's default comes straight back.
            /// </summary>
            public int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
                m_saveDataManager != null ? m_saveDataManager.GetInt(bucketKey, subKey, defaultValue) : defaultValue;

            /// <summary>
            /// Without a save manager the value is dropped silently, and a later read gives the
            /// default again. The setters here do not call Save themselves; SaveBucketData does
            /// that.
            /// </summary>
            public void SetInt(string bucketKey, int value, string? subKey = null) => m_saveDataManager?.SetInt(bucketKey, subKey, value);

            public long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
                m_saveDataManager != null ? m_saveDataManager.GetLong(bucketKey, subKey, defaultValue) : defaultValue;

            public void SetLong(string bucketKey, long value, string? subKey = null) => m_saveDataManager?.SetLong(bucketKey, subKey, value);

            public string GetString(string bucketKey, string defaultValue, string? subKey = null) =>
                m_saveDataManager != null ? m_saveDataManager.GetString(bucketKey, subKey, defaultValue) : defaultValue;

            public void SetString(string bucketKey, string value, string? subKey = null) => m_saveDataManager?.SetString(bucketKey, subKey, value);

            /// <summary>True exactly when the stored integer (default 1 or 0) is 1.</summary>
            public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
                GetInt(bucketKey, defaultValue ? 1 : 0, subKey) == 1;

            /// <summary>
            /// Stores 1 or 0 through SetInt, the form GetBool reads back. As GetBool compares with
            /// 1, a stored 2 reads as false even when the default is true.
            /// </summary>
            public void SetBool(string bucketKey, bool value, string? subKey = null) => SetInt(bucketKey, value ? 1 : 0, subKey);

            public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
                m_saveDataManager != null ? m_saveDataManager.GetFloat(bucketKey, subKey, defaultValue) : defaultValue;

            public void SetFloat(string bucketKey, float value, string? subKey = null) => m_saveDataManager?.SetFloat(bucketKey, subKey, value);

            /// <summary>
            /// With no save manager each call returns a new empty list, not null, so callers can
            /// loop over it without a check; items added to that list are kept nowhere.
            /// </summary>
            public List<T> GetList<T>(string bucketKey, string? subKey = null) =>
                m_saveDataManager != null ? m_saveDataManager.GetList<T>(bucketKey, subKey) : new List<T>();

            public void SetList<T>(string bucketKey, List<T> list, string? subKey = null) => m_saveDataManager?.SetList(bucketKey, subKey, list);

            /// <summary>
            /// Follows GetList: a new empty dictionary stands in when there is no save manager.
            /// </summary>
            public Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null)
                where K : notnull =>
                m_saveDataManager != null ? m_saveDataManager.GetDictionary<K, V>(bucketKey, subKey) : new Dictionary<K, V>();

            public void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> dict, string? subKey = null)
                where K : notnull => m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

            public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);

            /// <summary>Writes every changed bucket to the preferences, then flushes them.</summary>
            public void SaveBucketData() => m_saveDataManager?.Save();

            public UseStatsManager? GetUseStats() => m_useStatsManager;

            /// <summary>
            /// When there is no CoreUI nothing is shown and closedCallback is not invoked, so a
            /// flow that continues only from the callback would stop here.
            /// </summary>
            public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);

            public SceneObject? GetCanvas() => m_coreUI?.GetCanvas();

            /// <summary>Runs the network check and answers true whatever it returns.</summary>
            public bool CheckForConnectionToPlay(Action? closedCallback = null)
            {
                // The result is discarded, so the check matters only for what it does itself, such
                // as using closedCallback. With no network manager the callback is not invoked.
                m_networkSettingsManager?.CheckCanPlay(closedCallback);
                return true;
            }

            /// <summary>
            /// A missing manager or missing settings at any step of the chain counts as not being
            /// in airplane mode.
            /// </summary>
            public bool IsAirplaneMode() => m_networkSettingsManager?.Settings?.IsAirplaneMode() ?? false;

            public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey) =>
                m_localPushNotification?.CreateLocalPushNotification(inMilisecons, title, messageBody, cancelKey);

            /// <summary>
            /// Tests IsAlive instead of using a null-conditional call, so a manager that is still
            /// referenced but no longer alive also gives null.
            /// </summary>
            public string? DeviceGetLanguageCode() => m_deviceSettingsManager.IsAlive() ? m_deviceSettingsManager!.DeviceGetLanguageCode() : null;

            /// <summary>
            /// The region is taken from the current culture and the language from the UI culture,
            /// so the two need not match. A culture named "en-GB" gives "GB".
            /// </summary>
            public string? DeviceGetRegion() => m_deviceSettingsManager.IsAlive() ? m_deviceSettingsManager!.DeviceGetRegion() : null;
        }

        /// <summary>Sound playback and the music and sound-effect settings.</summary>
        public sealed class AudioAccess
        {
            private readonly AudioManager m_audioManager;

            public AudioAccess(AudioManager audioManager)
            {
                // Stored without a check, and the members below use it directly, so it must not be
                // null.
                m_audioManager = audioManager;
            }

            public AudioSoundList? AudioSoundList => m_audioManager.AudioSoundList;

            public bool SFXEnabled
            {
                get => m_audioManager.SFXEnabled;
                set => m_audioManager.SFXEnabled = value;
            }

            public bool MusicEnabled
            {
                get => m_audioManager.MusicEnabled;
                set => m_audioManager.MusicEnabled = value;
            }

            /// <summary>The music volume, 0 to 1 (whole percent).</summary>
            public float MusicVolume
            {
                get => m_audioManager.MusicVolume;
                set => m_audioManager.MusicVolume = value;
            }

            /// <summary>The sound-effects volume, 0 to 1 (whole percent).</summary>
            public float SFXVolume
            {
                get => m_audioManager.SFXVolume;
                set => m_audioManager.SFXVolume = value;
            }

            /// <summary>
            /// Sound effects default to channel 2 and music to channel 1; otherwise PlaySFX and
            /// PlayMusic make the same call. Passing the other's channel puts both kinds of sound
            /// on one channel.
            /// </summary>
            public void PlaySFX(AudioClipReference? clipRef, float delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = 2, float pitch = 1.0f) =>
                m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

            public void PlayMusic(AudioClipReference? clipRef, float delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = 1, float pitch = 1.0f) =>
                m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

            public void PlayOneShotSFX(AudioClipReference? clip, float volume = 1.0f, int channel = 2, float pitch = 1.0f) =>
                m_audioManager.PlayOneShot(clip, channel, volume, pitch);

            /// <summary>
            /// Takes the channel number given to the play methods: 1 for music and 2 for effects,
            /// unless the caller chose another.
            /// </summary>
            public void Stop(int channel) => m_audioManager.Stop(channel);
        }

        /// <summary>Vibration pulses and the vibration setting.</summary>
        public sealed class HapticsAccess
        {
            private readonly HapticsManager m_hapticsManager;

            public HapticsAccess(HapticsManager hapticsManager)
            {
                m_hapticsManager = hapticsManager;
            }

            /// <summary>
            /// Forwards without looking at Supported or Enabled, so any such test is left to the
            /// manager or the caller.
            /// </summary>
            public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager.Trigger(hapticType);

            public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false) =>
                m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime);

            public bool GetSupported() => m_hapticsManager.Supported;

            public bool GetEnabled() => m_hapticsManager.Enabled;

            public void SetEnabled(bool enabled) => m_hapticsManager.Enabled = enabled;
        }
    }
}
