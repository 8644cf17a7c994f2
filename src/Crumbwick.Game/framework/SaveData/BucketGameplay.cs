namespace QZCore
{
    /// <summary>Save bucket of the game's own values, stored under "BUCKET_GAMEPLAY".</summary>
    public class BucketGameplay : BucketBase
    {
        public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

        public const string SAMPLE_KEY = "sample_ley";

        /// <summary>The best stars rewarded for a level, with the level's key as the sub-key.</summary>
        public const string REWARD_BEST_STARS = "reward_best_stars";

        /// <summary>The best share of clean good spots rewarded for a level (per mille), with the level's key as the sub-key.</summary>
        public const string REWARD_BEST_SPOTS = "reward_best_spots";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, SAMPLE_KEY);
            AddKey(keyBucketDict, REWARD_BEST_STARS);
            AddKey(keyBucketDict, REWARD_BEST_SPOTS);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
