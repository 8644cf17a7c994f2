/*
 * Claims the two audio flags for one bucket, so that SaveDataManager finds their owner by key and
 * both are loaded and saved together as a single preference entry.
 */
namespace QZCore
{
    /// <summary>Save bucket of the audio on/off flags, stored under "Audio".</summary>
    public class BucketAudio : BucketBase
    {
        public const string BUCKET_KEY = "Audio";

        public const string MUSIC_ENABLED = "MUSIC_ENABLED";
        public const string SFX_ENABLED = "SFX_ENABLED";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, MUSIC_ENABLED);
            AddKey(keyBucketDict, SFX_ENABLED);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
