namespace QZCore
{
    /// <summary>Save bucket of the audio on/off flags and the music and effects volumes (whole percent), stored under "Audio".</summary>
    public class BucketAudio : BucketBase
    {
        public const string BUCKET_KEY = "Audio";

        public const string MUSIC_ENABLED = "MUSIC_ENABLED";
        public const string SFX_ENABLED = "SFX_ENABLED";
        public const string MUSIC_VOLUME = "MUSIC_VOLUME";
        public const string SFX_VOLUME = "SFX_VOLUME";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, MUSIC_ENABLED);
            AddKey(keyBucketDict, SFX_ENABLED);
            AddKey(keyBucketDict, MUSIC_VOLUME);
            AddKey(keyBucketDict, SFX_VOLUME);
        }

        public override string GetBucketKey() => BUCKET_KEY;
    }
}
