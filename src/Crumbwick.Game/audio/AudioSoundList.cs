namespace QZAudio
{
    /// <summary>
    /// The project's named sounds, authored with the project's audio content. Entries nothing plays may
    /// stay without a clip.
    /// </summary>
    public sealed class AudioSoundList
    {
        public AudioClipReference Example = new();
        public AudioClipReference ButtonPositive = new();
        public AudioClipReference ButtonNegative = new();
        public AudioClipReference AutoButton = new();
        public AudioClipReference UpgradeButton = new();
        public AudioClipReference Talk = new();
        public AudioClipReference NewRecord = new();
        public AudioClipReference PrizeBoxCoins = new();
        public AudioClipReference PrizeBoxTopReward = new();
        public AudioClipReference PrizeBoxKeyUnlocked = new();
        public AudioClipReference MusicMain = new();
        public AudioClipReference MusicMenu = new();
    }
}
