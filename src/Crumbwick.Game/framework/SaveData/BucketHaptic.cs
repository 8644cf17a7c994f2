namespace QZCore
{
    /// <summary>Save bucket of the vibration on/off flag, stored under "BUCKET_HAPTIC_MANAGER".</summary>
    public class BucketHaptic : BucketBase
    {
        public const string BUCKET_KEY = "BUCKET_HAPTIC_MANAGER";

        public const string HAPTIC_ENABLED = "haptic_enabled";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, HAPTIC_ENABLED);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
