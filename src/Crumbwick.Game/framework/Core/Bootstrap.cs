/*
 * Builds the framework services once per process and drives saving at the end of a session. Awake
 * settles which component survives, and the survivor runs AwakeOnce, which creates core, audio and
 * haptics in turn and hands each group to Umbrella before any game object is activated. Start then
 * deals with the storage permission, using the device manager made in Awake. Pause and quit follow
 * one pattern: high-priority event, statistics, save, low-priority event.
 */
using QZAudio;
using QZHaptics;

namespace QZCore
{
    /// <summary>
    /// The one start-up component. When it is created it builds the framework services in a fixed order,
    /// publishes them through <see cref="Umbrella"/>, and only then switches on the game's scene objects
    /// (authored inactive) in <see cref="m_sceneExecutionOrder"/>, so every game component wakes with the
    /// services in place. It also writes the save store when the application pauses or quits.
    /// </summary>
    public sealed class Bootstrap : Behaviour
    {
        /// <summary>
        /// Preference that holds 1 once the permission question has been put; absent reads as 0,
        /// meaning not yet asked.
        /// </summary>
        public const string PERMISSIONS_ASKED_KEY = "permissions_asked";

        /// <summary>
        /// The surviving bootstrap. Awake compares against it with IsAlive, so a reference to a
        /// destroyed component does not block a new one.
        /// </summary>
        private static Bootstrap? s_instance;

        public CoreUIInterface? m_coreUIInterface;
        public SaveDataInterface? m_saveDataInterface;
        public AudioInterface? m_audioInterface;
        public SceneObject[] m_sceneExecutionOrder = Array.Empty<SceneObject>();

        private SaveDataManager? m_saveDataManager;
        private UseStatsManager? m_useStatsManager;
        private AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
        private DeviceSettingsManager? m_deviceSettingsManager;
        private LocalPushNotification? m_localPushNotification;
        private CoreUI? m_coreUI;
        private NetworkSettingsManager? m_networkSettingsManager;
        private AudioManager? m_audioManager;
        private HapticsManager? m_hapticsManager;

        static Bootstrap()
        {
            // Registers a reset, so a fresh start does not see the previous bootstrap through
            // Instance.
            StaticState.Register(() => s_instance = null);
        }

        public static Bootstrap? Instance => s_instance;

        public SaveDataManager? SaveDataManager => m_saveDataManager;

        public UseStatsManager? UseStatsManager => m_useStatsManager;

        public AppDelegateLoudspeaker? AppDelegateLoudspeaker => m_appDelegateLoudspeaker;

        public DeviceSettingsManager? DeviceSettingsManager => m_deviceSettingsManager;

        public AudioManager? AudioManager => m_audioManager;

        public HapticsManager? HapticsManager => m_hapticsManager;

        protected override void Awake()
        {
            // A second bootstrap removes its whole scene object and returns before AwakeOnce, so
            // it neither builds a second set of services nor publishes one.
            if (s_instance.IsAlive() && !ReferenceEquals(s_instance, this))
            {
                SceneObject.Destroy(SceneObject);
                return;
            }

            s_instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
            AwakeOnce();
        }

        /// <summary>
        /// Relies on Awake having run first, because the permission check needs the device settings
        /// manager.
        /// </summary>
        protected override void Start() => AskAndroidPermissions();

        protected override void OnApplicationPause(bool paused)
        {
            // High-priority listeners and the statistics go before the save, so values they put in
            // the save store are there when SaveToDisk runs.
            CoreEvents.SendHighPriorityOnApplicationPauseEvent(paused);
            m_useStatsManager?.DoOnApplicationPause(paused);
            // Resuming (paused is false) sends both events but writes nothing.
            if (paused && m_saveDataManager != null)
            {
                // The store is written first and the preferences flushed after, so the flush
                // covers what SaveToDisk has put there.
                m_saveDataManager.SaveToDisk();
                Preferences.Save();
            }

            // Low-priority listeners run after the save; a value they set waits for a later one.
            CoreEvents.SendLowPriorityOnApplicationPauseEvent(paused);
        }

        protected override void OnApplicationQuit()
        {
            // Same order as on pause, but without a flag to test, as quitting happens in one
            // direction only.
            CoreEvents.SendHighPriorityOnApplicationQuitEvent();
            m_useStatsManager?.DoOnApplicationQuit();
            if (m_saveDataManager != null)
            {
                m_saveDataManager.SaveToDisk();
                Preferences.Save();
            }

            CoreEvents.SendLowPriorityOnApplicationQuitEvent();
        }

        /// <summary>
        /// The order matters: logging comes first so the later steps can log, and scene objects
        /// come last because their components may use Umbrella as soon as they wake.
        /// </summary>
        private void AwakeOnce()
        {
            InitDebugger();
            InitCore();
            InitAudio();
            InitHaptics();
            InitSceneExecutionOrder();
        }

        /// <summary>
        /// Passes all values of the enum, so a channel added to SharedSystems.Systems is enabled
        /// without a change here.
        /// </summary>
        private static void InitDebugger() => DebugLogger.Initialise(Enum.GetValues<SharedSystems.Systems>());

        private void InitCore()
        {
            InitSaveData();
            InitAppDelegateLoudspeaker();
            InitDeviceSettingsManager();
            InitLocalPushNotification();
            InitCoreUI();
            InitNetworkManager();
            // Must stay last in this method: the access object copies these references when it is
            // built, so a service created afterwards would remain null in it.
            Umbrella.Instance.InitialiseCoreUmbrella(m_saveDataManager, m_useStatsManager, m_deviceSettingsManager, m_localPushNotification, m_coreUI, m_networkSettingsManager);
        }

        private void InitSaveData()
        {
            // The save manager is initialised before the statistics manager, which receives it as
            // its store.
            m_saveDataManager = new SaveDataManager();
            m_saveDataManager.Initialise(m_saveDataInterface);
            m_useStatsManager = new UseStatsManager();
            m_useStatsManager.Initialise(m_saveDataManager);
        }

        private void InitAppDelegateLoudspeaker()
        {
            // Created without a parent, unlike the objects made by NewSibling, and kept across
            // scene loads in its own right.
            var obj = new SceneObject("AppDelegateLoudspeaker");
            SceneObject.DontDestroyOnLoad(obj);
            m_appDelegateLoudspeaker = obj.AddComponent<AppDelegateLoudspeaker>();
            // RaiseMemoryWarning ignores calls until this flag is set.
            m_appDelegateLoudspeaker.SetReadyForMessages();
            m_appDelegateLoudspeaker.MemoryWarning += HandleRecievedMemoryWarning;
        }

        /// <summary>
        /// Static, as it needs no bootstrap state; it answers a memory warning by asking the engine
        /// to release assets no longer in use.
        /// </summary>
        private static void HandleRecievedMemoryWarning() => Resources.UnloadUnusedAssets();

        private void InitDeviceSettingsManager()
        {
            var obj = NewSibling("DeviceSettingsManager");
            m_deviceSettingsManager = obj.AddComponent<DeviceSettingsManager>();
        }

        private void InitLocalPushNotification() => m_localPushNotification = new LocalPushNotification();

        private void InitCoreUI()
        {
            m_coreUI = new CoreUI();
            m_coreUI.Initialise(m_coreUIInterface);
        }

        private void InitNetworkManager()
        {
            m_networkSettingsManager = new NetworkSettingsManager();
            // Receives the same interface object as the pop-up service.
            m_networkSettingsManager.Initialise(m_coreUIInterface);
        }

        private void InitAudio()
        {
            m_audioManager = new AudioManager();
            m_audioManager.Initialise(m_audioInterface);
            // Publishing follows Initialise, so code reaching audio through Umbrella gets a
            // manager that is already set up.
            Umbrella.Instance.InitialiseAudioUmbrella(m_audioManager);
        }

        private void InitHaptics()
        {
            var obj = NewSibling("Haptics");
            m_hapticsManager = obj.AddComponent<HapticsManager>();
            m_hapticsManager.Initialise();
            Umbrella.Instance.InitialiseHapticsUmbrella(m_hapticsManager);
        }

        private void InitSceneExecutionOrder()
        {
            // Objects are switched on in array order, so one that depends on another must come
            // after it. Empty slots are skipped.
            foreach (var obj in m_sceneExecutionOrder)
            {
                obj?.SetActive(true);
            }
        }

        /// <summary>A scene object beside the bootstrap's (same parent), kept across scene loads.</summary>
        private SceneObject NewSibling(string name)
        {
            var obj = new SceneObject(name);
            // With worldPositionStays false the object keeps its local placement relative to the
            // new parent. If the bootstrap has no parent, the new object has none either.
            obj.Transform.SetParent(Transform.Parent, worldPositionStays: false);
            SceneObject.DontDestroyOnLoad(obj);
            return obj;
        }

        /// <summary>Asks once for the storage permission, on a device that does not hold it.</summary>
        private void AskAndroidPermissions()
        {
            // Any value other than 0 ends the check, so the question is put at most once for as
            // long as the preference is kept.
            if (Preferences.GetInt(PERMISSIONS_ASKED_KEY, 0) != 0)
            {
                return;
            }

            // Platforms other than Android report the permission as held and leave here, without
            // marking the question as asked.
            if (m_deviceSettingsManager == null || m_deviceSettingsManager.HasStoragePermission())
            {
                return;
            }

            // Recorded before the request is made, so a refusal or an interrupted dialogue does
            // not lead to a second request.
            Preferences.SetInt(PERMISSIONS_ASKED_KEY, 1);
            if (!World.Permissions.IsGranted(DeviceSettingsManager.STORAGE_PERMISSION))
            {
                World.Permissions.Request(DeviceSettingsManager.STORAGE_PERMISSION);
            }
        }
    }
}
