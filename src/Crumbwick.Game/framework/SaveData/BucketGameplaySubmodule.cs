/*
 * Claims the gameplay kit's keys for one bucket, so that their values are loaded, marked changed
 * and saved together as a single preference entry. ProjectSaveDataInterface creates the bucket,
 * and SaveDataManager then calls AddKeys to fill its key table before it loads the stored data.
 * Loading, saving and value access come from BucketBase; this class supplies only the names.
 */
namespace QZCore
{
    /// <summary>Save bucket of the gameplay kit (bank, progress, upgrades, cosmetics, prize box), stored under "BUCKET_GAMEPLAYSUBMODULE".</summary>
    public class BucketGameplaySubmodule : BucketBase
    {
        /// <summary>
        /// Names the preference entry, so with a changed text the bucket would start empty and the
        /// old entry would stay behind unread.
        /// </summary>
        public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

        public const string SIMPLE_BANK_MONEY = "simple_bank_money";
        public const string PROGRESS_MANAGER_LEVEL = "progress_manager_level";
        public const string PROGRESS_MANAGER_STAGE = "progress_manager_stage";
        public const string UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
        public const string WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
        public const string UPGRADE_PURCHASED = "upgrade_purchased";
        public const string UPGRADE_UNAFFORD_COST = "upgrade_unafford_cost";
        public const string UNLOCKED_ITEMS = "unlocked_items";
        public const string CURRENT_COSMETIC = "current_cosmetic";
        public const string PRIZE_BOX_KEYS = "prize_box_keys";
        public const string PRIZE_BOX_CURRENT_INDEX = "prize_box_current_index";
        public const string DOUBLE_BUTTON_IGNORE_COUNT = "double_button_ignore_count";
        public const string VISITS_TO_PRIZE_BOX_SCREEN = "visits_to_prize_box_screen";
        public const string COSMETIC_UNLOCK_INDEX = "cosmetic_unlock_index";
        /// <summary>
        /// Sub-keys are appended without a separator, so VISITS_TO_PRIZE_BOX_SCREEN with the
        /// sub-key "_no_cosmetic" would address this same stored value.
        /// </summary>
        public const string VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC = "visits_to_prize_box_screen_no_cosmetic";
        public const string UPGRADE_AFFORD_COST = "upgrade_afford_cost";

        /// <summary>
        /// A constant missing from this list has no owner: reads return the caller's default, and
        /// SetValue logs an error and stores nothing.
        /// </summary>
        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, SIMPLE_BANK_MONEY);
            AddKey(keyBucketDict, PROGRESS_MANAGER_LEVEL);
            AddKey(keyBucketDict, PROGRESS_MANAGER_STAGE);
            AddKey(keyBucketDict, UPGRADE_MANAGER_UPGRADE);
            AddKey(keyBucketDict, WHILE_AWAY_TIME_STAMP);
            AddKey(keyBucketDict, UPGRADE_PURCHASED);
            AddKey(keyBucketDict, UPGRADE_UNAFFORD_COST);
            AddKey(keyBucketDict, UNLOCKED_ITEMS);
            AddKey(keyBucketDict, CURRENT_COSMETIC);
            AddKey(keyBucketDict, PRIZE_BOX_KEYS);
            AddKey(keyBucketDict, PRIZE_BOX_CURRENT_INDEX);
            AddKey(keyBucketDict, DOUBLE_BUTTON_IGNORE_COUNT);
            AddKey(keyBucketDict, VISITS_TO_PRIZE_BOX_SCREEN);
            AddKey(keyBucketDict, COSMETIC_UNLOCK_INDEX);
            AddKey(keyBucketDict, VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC);
            AddKey(keyBucketDict, UPGRADE_AFFORD_COST);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
