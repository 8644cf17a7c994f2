using Crumbwick.Engine.Audio;

namespace QZAudio
{
    /// <summary>
    /// Scene configuration of the audio manager: the project's mixer (groups master, music, sound
    /// effects, then the project's own, in that order), its four snapshots and the named sound list.
    /// </summary>
    public class AudioInterface : Behaviour, AudioManager.IDelegate
    {
        public AudioMixer? m_audioMixer;

        /// <summary>Music and sound effects both heard.</summary>
        public AudioMixerSnapshot? m_allSnapshot;

        /// <summary>Both silent.</summary>
        public AudioMixerSnapshot? m_noneSnapshot;

        /// <summary>Only music heard.</summary>
        public AudioMixerSnapshot? m_musicSnapshot;

        /// <summary>Only sound effects heard.</summary>
        public AudioMixerSnapshot? m_sfxSnapshot;

        public AudioSoundList? m_audioSoundList;

        public AudioMixer? GetAudioMixer() => m_audioMixer;

        public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;

        public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;

        public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;

        public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;

        public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
    }
}
