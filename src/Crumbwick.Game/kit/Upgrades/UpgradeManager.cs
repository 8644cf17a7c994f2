using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Keeps the level of every registered upgrade (in the save store under "upgrade_manager_upgrade"
    /// with the upgrade's name as sub-key) and evaluates prices and effect values through its
    /// <see cref="UpgradeData"/>. One upgrade may be the offline-earnings upgrade: its value is money per
    /// minute, paid by <see cref="OfflineEarningsPopUp"/> for the time the application spent in the
    /// background. Lookups by a name that was never registered fail with the dictionary's key error. A
    /// negative level argument means the current level.
    /// </summary>
    public class UpgradeManager : MonoSingleton<UpgradeManager>
    {
        /// <summary>Seconds away at or below which nothing is paid.</summary>
        public const int MIN_TIME_AWAY = 60;

        /// <summary>Seconds away after which the earnings stop growing.</summary>
        public const int MAX_TIME_AWAY = 7200;

        /// <summary>Raised with the upgrade's name after each level-up has been stored.</summary>
        public static Action<string>? UpgradeUpgraded;

        private readonly Dictionary<string, int> m_upgradeIndex = new();
        private readonly List<int> m_upgradeLevel = new();
        private readonly List<UpgradeData> m_upgradeData = new();
        private bool m_useLocalisedStrings;
        private int m_nUpgrades;
        private string m_offlineEarningsKey = string.Empty;
        private bool m_initialised;
        private float m_minTimeAway;
        private float m_maxTimeAway;
        private bool m_hasOfflineEarnings;
        private string m_lastUpgrade = string.Empty;

        static UpgradeManager()
        {
            StaticState.Register(() => UpgradeUpgraded = null);
        }

        /// <summary>Set by <see cref="Configure"/>; how a game uses it is its own choice.</summary>
        public bool Localised => m_useLocalisedStrings;

        /// <summary>Whether <see cref="Configure"/> has run.</summary>
        public bool Initialised => m_initialised;

        /// <summary>Registers an upgrade and loads its level (default <paramref name="defaultLevel"/>). A name registered twice is an error.</summary>
        public void Register(string name, UpgradeData upgradeData, int defaultLevel = 0)
        {
            m_upgradeIndex.Add(name, m_nUpgrades);
            m_upgradeLevel.Add(Quazel.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, defaultLevel, name));
            m_upgradeData.Add(upgradeData);
            m_nUpgrades++;
        }

        /// <summary>Registers the offline-earnings upgrade: its value is the money earned per minute away.</summary>
        public void RegisterOfflineEarnings(string name, UpgradeData upgradeData, int defaultLevel = 0)
        {
            m_offlineEarningsKey = name;
            m_minTimeAway = MIN_TIME_AWAY;
            m_maxTimeAway = MAX_TIME_AWAY;
            m_hasOfflineEarnings = true;
            Register(name, upgradeData, defaultLevel);
        }

        /// <summary>Called once after all upgrades are registered; with an offline-earnings upgrade it checks the time away at once.</summary>
        public void Configure(bool useLocalisedStrings = false)
        {
            m_useLocalisedStrings = useLocalisedStrings;
            m_initialised = true;
            if (m_hasOfflineEarnings)
            {
                CheckOfflineEarnings();
            }
        }

        public int GetLevel(string name) => m_upgradeLevel[m_upgradeIndex[name]];

        /// <summary>The display name of the upgrade's data.</summary>
        public string GetName(string name) => Data(name).GetName();

        public bool IsAtLevelCap(string name) => Data(name).IsAtLevelCap(GetLevel(name));

        public long GetCost(string name, int level = -1) => Data(name).GetCost(Resolve(name, level));

        /// <summary>The effect value the game uses: an internal cap applies.</summary>
        public float GetValue(string name, int level = -1) => Data(name).GetValue(Resolve(name, level), true);

        public string GetCostFormatted(string name, int level = -1, string format = UpgradeData.DEFAULT_COST_NUMBER_FORMAT) =>
            Data(name).GetCostFormatted(Resolve(name, level), format);

        /// <summary>The shown effect value: it keeps growing past an internal cap.</summary>
        public string GetValueFormatted(string name, int level = -1) => Data(name).GetValueFormatted(Resolve(name, level));

        public int GetGamesPlayedThisBootForVideoReward(string name) => Data(name).GetGamesPlayedThisBootForVideoReward();

        public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string name) => Data(name).GetAttemptsWhilstAvailableBeforeUpgradeHint();

        public bool GetFreeUpgradeAfterUpgrading(string name) => Data(name).GetFreeUpgradeAfterUpgrading();

        /// <summary>
        /// Raises the upgrade one level, stores it and raises <see cref="UpgradeUpgraded"/>. It neither
        /// checks the cap nor takes payment; the caller does both.
        /// </summary>
        public void Upgrade(string name, bool videoReward = false)
        {
            var index = m_upgradeIndex[name];
            var level = Saturating.Add(m_upgradeLevel[index], 1);
            m_upgradeLevel[index] = level;
            Quazel.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, level, name);
            UpgradeUpgraded?.Invoke(name);
            m_lastUpgrade = name;
            SendAnalyticEvent(name, level, GetCost(name), videoReward);
        }

        /// <summary>The name of the upgrade levelled last, or "".</summary>
        public string GetLastUpgradeType() => m_lastUpgrade;

        /// <summary>Forgets the last upgrade when it is <paramref name="type"/>.</summary>
        public void LastUpgradePurchasedForVideo(string type)
        {
            if (string.Equals(type, m_lastUpgrade, StringComparison.Ordinal))
            {
                m_lastUpgrade = string.Empty;
            }
        }

        /// <summary>Stores the current time as the moment the player left.</summary>
        public void ResetOfflineTime() => Quazel.SetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, NowSeconds());

        /// <summary>
        /// Shows the offline-earnings pop-up when the player was away more than a minute (counting at most
        /// two hours) and none is showing. The stamp stays; the pop-up's continue button moves it.
        /// </summary>
        public void CheckOfflineEarnings()
        {
            var now = NowSeconds();
            var stamp = Quazel.GetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, now);
            var away = unchecked(now - stamp);
            if (away <= m_minTimeAway)
            {
                return;
            }

            var time = away > m_maxTimeAway ? (int)m_maxTimeAway : away;
            if (OfflineEarningsPopUp.IsShowing())
            {
                return;
            }

            var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.TEMPLATE_PATH);
            popUp?.Configure(time, GetValue(m_offlineEarningsKey));
        }

        /// <summary>
        /// With an offline-earnings upgrade, once configured: pausing stores the time and writes it out at
        /// once (the start-up component's save point may already have run in this pause), resuming checks
        /// the time away.
        /// </summary>
        protected override void OnApplicationPause(bool paused)
        {
            if (!m_hasOfflineEarnings || !m_initialised)
            {
                return;
            }

            if (paused)
            {
                ResetOfflineTime();
                Quazel.Save();
            }
            else
            {
                CheckOfflineEarnings();
            }
        }

        /// <summary>
        /// Quitting stamps the time like a pause, so the time away counts from the end of this session, and
        /// writes it out (the start-up component's save point may already have run in this quit).
        /// </summary>
        protected override void OnApplicationQuit()
        {
            base.OnApplicationQuit();
            if (m_hasOfflineEarnings && m_initialised)
            {
                ResetOfflineTime();
                Quazel.Save();
            }
        }

        /// <summary>A hook for analytics; it sends nothing.</summary>
        protected virtual void SendAnalyticEvent(string upgradeID, int upgradeLevel, long cost, bool videoReward)
        {
        }

        /// <summary>Seconds since 1970-01-01 UTC, cut to 32 bits as the stamp is stored.</summary>
        private static int NowSeconds() => unchecked((int)TimeUtils.GetEpochTimeSeconds());

        private UpgradeData Data(string name) => m_upgradeData[m_upgradeIndex[name]];

        private int Resolve(string name, int level) => level < 0 ? GetLevel(name) : level;
    }
}
