namespace QZCore
{
    /// <summary>
    /// Usage statistics of this installation, kept in the "BUCKET_USE_STATS" bucket: install time, boots
    /// and sessions (overall and for this version), the end of the last session, the time spent in the
    /// foreground and the installed versions. Created at start-up (its session clock starts then),
    /// initialised with the save store, and told about every pause and resume.
    /// Without a save store the getters give 0, false or empty text and nothing is stored.
    /// </summary>
    public class UseStatsManager
    {
        private int m_gamesPlayedThisBoot;
        private long m_sessionStartTime;
        private SaveDataManager? m_saveDataManager;

        // Between a pause and the next resume no foreground session runs.
        private bool m_isPaused;

        public UseStatsManager()
        {
            m_sessionStartTime = TimeUtils.GetEpochTimeMills();
        }

        /// <summary>Boot bookkeeping, once at start-up right after the save store loaded.</summary>
        public void Initialise(SaveDataManager? saveDataManager)
        {
            m_saveDataManager = saveDataManager;
            if (m_saveDataManager == null)
            {
                return;
            }

            var store = m_saveDataManager;
            if (store.GetLong(BucketUseStats.STATS_INSTALL_TIME, null, 0) == 0)
            {
                store.SetLong(BucketUseStats.STATS_INSTALL_TIME, null, TimeUtils.GetEpochTimeMills());
            }

            store.SetInt(BucketUseStats.STATS_BOOT_COUNT, null, store.GetInt(BucketUseStats.STATS_BOOT_COUNT, null, 0) + 1);
            store.SetInt(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, null, store.GetInt(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, null, 0) + 1);

            // A new version (or the very first boot) restarts the counts of this version, after the increment above.
            var version = Application.GetApplicationVersion();
            if (store.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, string.Empty) != version)
            {
                store.SetInt(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION, null, 0);
                store.SetInt(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION, null, 0);
                store.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, version);
            }

            if (string.IsNullOrEmpty(store.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, string.Empty)))
            {
                store.SetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, version);
            }
        }

        /// <summary>
        /// Session bookkeeping, on every pause and resume before the buckets are written. A pause records
        /// its time and adds the foreground session to the accumulated time; a resume counts a session
        /// and starts its clock.
        /// </summary>
        public void DoOnApplicationPause(bool paused)
        {
            var now = TimeUtils.GetEpochTimeMills();
            if (paused)
            {
                if (m_isPaused)
                {
                    // Already paused: the session was added then.
                    return;
                }

                m_isPaused = true;
                if (m_saveDataManager != null)
                {
                    m_saveDataManager.SetLong(BucketUseStats.STATS_SESSION_FINISHED_TIME_STAMP, null, now);
                    var total = m_saveDataManager.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 0);
                    m_saveDataManager.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, total + (now - m_sessionStartTime));
                }

                return;
            }

            m_isPaused = false;
            if (m_saveDataManager != null)
            {
                m_saveDataManager.SetInt(BucketUseStats.STATS_SESSION_COUNT, null, GetNumberOfSessions() + 1);
                m_saveDataManager.SetInt(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION, null, GetNumberOfSessionsThisVersion() + 1);
            }

            m_sessionStartTime = now;
        }

        /// <summary>
        /// Quitting ends the foreground session like a pause (its end time and its length are recorded),
        /// so a session that ends by quitting or closing the window counts. After a pause nothing is added.
        /// </summary>
        public void DoOnApplicationQuit() => DoOnApplicationPause(true);

        /// <summary>Epoch milliseconds of the first boot; 0 when unknown.</summary>
        public long GetInstallTime() => m_saveDataManager?.GetLong(BucketUseStats.STATS_INSTALL_TIME, null, 0) ?? 0;

        /// <summary>Milliseconds since the first boot; 0 when the install time is unknown.</summary>
        public long GetTimeSinceInstallTime()
        {
            var install = GetInstallTime();
            return install == 0 ? 0 : TimeUtils.GetEpochTimeMills() - install;
        }

        public int GetNumberOfBoots() => GetCount(BucketUseStats.STATS_BOOT_COUNT);

        public int GetNumberOfBootsThisVersion() => GetCount(BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION);

        public int GetNumberOfSessions() => GetCount(BucketUseStats.STATS_SESSION_COUNT);

        public int GetNumberOfSessionsThisVersion() => GetCount(BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION);

        public int GetTotalNumberOfPlays() => GetCount(BucketUseStats.TOTAL_NUMBER_OF_PLAYS);

        public int GetInterstitialsWatched() => GetCount(BucketUseStats.INTERSTITIALS_WATCHED);

        public long GetLastSessionFinishedTimeStamp() => m_saveDataManager?.GetLong(BucketUseStats.STATS_SESSION_FINISHED_TIME_STAMP, null, 0) ?? 0;

        public long GetSessionStartTime() => m_sessionStartTime;

        public long GetTimeSinceSessionStartTime() => TimeUtils.GetEpochTimeMills() - m_sessionStartTime;

        /// <summary>
        /// Milliseconds spent in the foreground: the stored sum plus the running session. While paused no
        /// session runs (the last one is already in the stored sum).
        /// </summary>
        public long GetAccumulativeSessionTime()
        {
            var stored = m_saveDataManager?.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 0) ?? 0;
            return m_isPaused ? stored : stored + GetTimeSinceSessionStartTime();
        }

        public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

        /// <summary>True when the first boot was of another version than this one.</summary>
        public bool GetHasBeenUpdated() =>
            m_saveDataManager != null
            && m_saveDataManager.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, string.Empty) != Application.GetApplicationVersion();

        /// <summary>The install time as a UTC date-time.</summary>
        public DateTime DateTimeSinceInstall() => TimeUtils.GetDateTimeFromEpochTime(GetInstallTime());

        /// <summary>Whole days elapsed since the install (0 when the install time is unknown).</summary>
        public int NumberOfDaysSinceInstall()
        {
            var install = GetInstallTime();
            if (install == 0)
            {
                return 0;
            }

            // Both instants carry their offsets, so the local time zone cannot skew the difference.
            return (TimeUtils.Now() - InstallMoment(install)).Days;
        }

        /// <summary>Calendar days between the install date and today, both in local time (0 when the install time is unknown).</summary>
        public int NumberOfDaysSinceInstallIgnoringTime()
        {
            var install = GetInstallTime();
            if (install == 0)
            {
                return 0;
            }

            var now = TimeUtils.Now();
            return (now.Date - InstallMoment(install).ToOffset(now.Offset).Date).Days;
        }

        /// <summary>Counts a play for this boot and for the installation.</summary>
        public void RecordANewPlay()
        {
            m_gamesPlayedThisBoot++;
            m_saveDataManager?.SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, null, GetTotalNumberOfPlays() + 1);
        }

        public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;

        private static DateTimeOffset InstallMoment(long install) => new(TimeUtils.GetDateTimeFromEpochTime(install), TimeSpan.Zero);

        private int GetCount(string key) => m_saveDataManager?.GetInt(key, null, 0) ?? 0;
    }
}
