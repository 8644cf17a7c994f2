namespace QZCore
{
    /// <summary>Save bucket of the device identifier, stored under "BUCKET_DEVICE".</summary>
    public class BucketDevice : BucketBase
    {
        public const string BUCKET_KEY = "BUCKET_DEVICE";

        public const string VENDOR_ID = "vendor_id";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, VENDOR_ID);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
