/*
 * Gives the usage statistics their own preference entry and makes this bucket the owner of their
 * keys, which SaveDataManager looks up on each read and write.
 */
namespace QZCore
{
    /// <summary>Save bucket of the usage statistics, stored under "BUCKET_USE_STATS".</summary>
    public class BucketUseStats : BucketBase
    {
        public const string BUCKET_KEY = "BUCKET_USE_STATS";

        /// <summary>
        /// These texts are the keys inside the saved data, so renaming one leaves its stored value
        /// unread under the old name.
        /// </summary>
        public const string STATS_SESSION_COUNT = "stats_session_count";
        public const string STATS_BOOT_COUNT = "stats_boot_count";
        public const string STATS_INSTALL_TIME = "stats_install_time";
        /// <summary>
        /// Equals STATS_SESSION_COUNT followed by "_this_version"; that text used as a sub-key of
        /// STATS_SESSION_COUNT would address this value, since the two are joined directly.
        /// </summary>
        public const string STATS_SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
        public const string STATS_BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
        public const string STATS_SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
        public const string ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
        public const string TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
        public const string INTERSTITIALS_WATCHED = "interstitials_watched";
        public const string CURRENT_INSTALL_VERSION = "current_install_version";
        public const string ORIGINAL_INSTALL_VERSION = "original_install_version";

        /// <summary>
        /// The order of the calls does not matter, but a key that an earlier bucket already
        /// registered stays with that bucket and AddKey logs an error.
        /// </summary>
        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, STATS_SESSION_COUNT);
            AddKey(keyBucketDict, STATS_BOOT_COUNT);
            AddKey(keyBucketDict, STATS_INSTALL_TIME);
            AddKey(keyBucketDict, STATS_SESSION_COUNT_THIS_VERSION);
            AddKey(keyBucketDict, STATS_BOOT_COUNT_THIS_VERSION);
            AddKey(keyBucketDict, STATS_SESSION_FINISHED_TIME_STAMP);
            AddKey(keyBucketDict, ACCUMULATIVE_SESSION_TIME);
            AddKey(keyBucketDict, TOTAL_NUMBER_OF_PLAYS);
            AddKey(keyBucketDict, INTERSTITIALS_WATCHED);
            AddKey(keyBucketDict, CURRENT_INSTALL_VERSION);
            AddKey(keyBucketDict, ORIGINAL_INSTALL_VERSION);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
