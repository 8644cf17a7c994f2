namespace QZCore
{
    /// <summary>Save bucket of the game's own values, stored under "BUCKET_GAMEPLAY".</summary>
    public class BucketGameplay : BucketBase
    {
        public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

        public const string SAMPLE_KEY = "sample_ley";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, SAMPLE_KEY);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
