namespace QZAudio
{
    /// <summary>A clip with a volume factor; a reference without a clip plays nothing.</summary>
    [Serializable]
    public sealed class AudioClipReference
    {
        public Crumbwick.Engine.Audio.AudioClip? audioClip;
        public float volume = 1.0f;
    }

    /// <summary>The project's named sounds.</summary>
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

    /// <summary>Plays the game's sounds on numbered channels and keeps the music and sound-effect settings.</summary>
    public sealed class AudioManager
    {
        public const int CHANNEL_ONESHOT = -1;
        public const int CHANNEL_MASTER = 0;
        public const int CHANNEL_MUSIC = 1;
        public const int CHANNEL_SFX = 2;

        private IDelegate? m_delegate;
        private bool m_sfxEnabled = true;
        private bool m_musicEnabled = true;

        public interface IDelegate
        {
            AudioSoundList? GetAudioSoundList();
        }

        public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

        public bool SFXEnabled
        {
            get => m_sfxEnabled;
            set => m_sfxEnabled = value;
        }

        public bool MusicEnabled
        {
            get => m_musicEnabled;
            set => m_musicEnabled = value;
        }

        public void Initialise(IDelegate? del) => m_delegate = del;

        public void Play(AudioClipReference? clipRef, int channel = 0, float delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1.0f)
        {
        }

        public void PlayOneShot(AudioClipReference? clip, int channel = -1, float volume = 1.0f, float pitch = 1.0f)
        {
        }

        public void Stop(int channel = 0)
        {
        }
    }

    /// <summary>Scene configuration of the audio manager.</summary>
    public class AudioInterface : Behaviour, AudioManager.IDelegate
    {
        public AudioSoundList? m_audioSoundList;

        public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
    }
}
