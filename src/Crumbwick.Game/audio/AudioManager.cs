using System.Collections;
using System.Globalization;
using Crumbwick.Engine.Audio;
using QZCore;

namespace QZAudio
{
    /// <summary>Channel numbers the project adds after the framework's three.</summary>
    public static class ProjectAudioChannels
    {
        public const int CHANNEL_EXAMPLE = 3;
        public const int CHANNEL_EXAMPLE2 = 4;
    }

    /// <summary>
    /// Plays the game's sounds on numbered channels, one per group of the project's mixer (a channel
    /// number is the group's position in the mixer's list), and keeps the player's music and
    /// sound-effect settings, which it applies by switching mixer snapshots and stores in the save store.
    /// A plain object made once at start-up; main thread only.
    /// </summary>
    public sealed class AudioManager
    {
        public const int CHANNEL_ONESHOT = -1;
        public const int CHANNEL_MASTER = 0;
        public const int CHANNEL_MUSIC = 1;
        public const int CHANNEL_SFX = 2;

        /// <summary>The volumes are whole percent, 0 to this; missing or damaged stored values read as it.</summary>
        public const int FULL_VOLUME = 100;

        private IDelegate? m_delegate;
        private List<AudioChannel> m_channels = new();
        private bool m_sfxEnabled = true;
        private bool m_musicEnabled = true;
        private int m_musicVolume = FULL_VOLUME;
        private int m_sfxVolume = FULL_VOLUME;
        private readonly Dictionary<int, Routine> m_volumeFades = new();

        /// <summary>The mixer, its four snapshots and the named sound list, supplied by the scene.</summary>
        public interface IDelegate
        {
            AudioMixer? GetAudioMixer();

            AudioMixerSnapshot? GetAllSnapshot();

            AudioMixerSnapshot? GetNoneSnapshot();

            AudioMixerSnapshot? GetMusicSnapshot();

            AudioMixerSnapshot? GetSFXSnapshot();

            AudioSoundList? GetAudioSoundList();
        }

        public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

        /// <summary>Number of channels (the mixer's groups).</summary>
        public int ChannelCount => m_channels.Count;

        /// <summary>The music setting. Writing it applies the snapshot and stores both flags.</summary>
        public bool MusicEnabled
        {
            get => m_musicEnabled;
            set
            {
                m_musicEnabled = value;
                UpdateChannels();
                SaveAudioSettings();
            }
        }

        /// <summary>The sound-effects setting. Writing it applies the snapshot and stores both flags.</summary>
        public bool SFXEnabled
        {
            get => m_sfxEnabled;
            set
            {
                m_sfxEnabled = value;
                UpdateChannels();
                SaveAudioSettings();
            }
        }

        /// <summary>
        /// The player's music volume, 0 to 1 in whole percent (the settings' slider). It scales the music
        /// group's volume after the snapshot of the switches is applied, so the switch still silences the
        /// music and turning it back on brings it back at this volume. Writing it applies and stores it.
        /// </summary>
        public float MusicVolume
        {
            get => m_musicVolume / (float)FULL_VOLUME;
            set => ChangeVolume(ref m_musicVolume, value);
        }

        /// <summary>The player's sound-effects volume, 0 to 1 in whole percent; like <see cref="MusicVolume"/> for the effects group (and the groups under it).</summary>
        public float SFXVolume
        {
            get => m_sfxVolume / (float)FULL_VOLUME;
            set => ChangeVolume(ref m_sfxVolume, value);
        }

        /// <summary>Creates one channel per mixer group, loads the settings and applies them. Without a delegate there are no channels.</summary>
        public void Initialise(IDelegate? del)
        {
            m_delegate = del;
            if (del == null)
            {
                return;
            }

            PopulateChannels();
            var core = Umbrella.Instance.Core;
            m_musicEnabled = (core?.GetInt(BucketAudio.MUSIC_ENABLED, 1) ?? 1) == 1;
            m_sfxEnabled = (core?.GetInt(BucketAudio.SFX_ENABLED, 1) ?? 1) == 1;
            m_musicVolume = StoredPercent(core?.GetInt(BucketAudio.MUSIC_VOLUME, FULL_VOLUME));
            m_sfxVolume = StoredPercent(core?.GetInt(BucketAudio.SFX_VOLUME, FULL_VOLUME));
            UpdateChannels();
        }

        public void SetMusicEnable(bool enable) => MusicEnabled = enable;

        /// <summary>
        /// Plays a clip as a channel's main sound. A channel number outside the channels plays the clip
        /// once at the scene origin instead, outside the mixer.
        /// </summary>
        public void Play(AudioClipReference? clipRef, int channel = 0, float delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1.0f)
        {
            if (!HasChannel(channel))
            {
                PlayClipAtPoint(clipRef);
                return;
            }

            m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
        }

        /// <summary>Plays a clip once over a channel's sound; outside the channels (-1 included) it plays at the scene origin.</summary>
        public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1.0f, float pitch = 1.0f)
        {
            if (!HasChannel(channel))
            {
                PlayClipAtPoint(clip);
                return;
            }

            m_channels[channel].PlayOneShot(clip, volume, pitch);
        }

        /// <summary>
        /// Plays the clip once through a temporary source at the scene origin at full volume, outside the
        /// channels and the mixer (so the settings do not silence it). The position and the reference's
        /// volume are not used.
        /// </summary>
        public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position = default)
        {
            if (clip?.audioClip == null)
            {
                return;
            }

            AudioSource.PlayClipAtPoint(clip.audioClip, Vector3.Zero, 1f);
        }

        /// <summary>Stops a channel; numbers outside the channels are ignored.</summary>
        public void Stop(int channel = 0)
        {
            if (HasChannel(channel))
            {
                m_channels[channel].Stop();
            }
        }

        public void SetLooping(int channel, bool looping) => m_channels[channel].SetLooping(looping);

        public AudioChannel GetChannel(int channel = 0) => m_channels[channel];

        public AudioSource? GetAudioSourceForChannel(int channel) => m_channels[channel].GetAudioSource();

        /// <summary>
        /// Sets a channel source's volume at once (time 0 or less) or fades it there over
        /// <paramref name="time"/> seconds of real time. A new fade of the channel replaces a running one.
        /// </summary>
        public void SetChannelVolumeInTime(int channel, float volume, float time)
        {
            var source = m_channels[channel].GetAudioSource();
            if (source == null)
            {
                return;
            }

            var helper = RoutineHelper.Instance;
            if (m_volumeFades.Remove(channel, out var running))
            {
                helper?.Stop(running);
            }

            if (time <= 0 || helper == null)
            {
                source.Volume = volume;
                return;
            }

            m_volumeFades[channel] = helper.Run(VolumeFade(channel, source, volume, time));
        }

        public void PauseChannel(int channel = 0, float time = 0) => m_channels[channel].Pause(time);

        public void UnpauseChannel(int channel = 0, float time = 0) => m_channels[channel].Unpause(time);

        /// <summary>Writes both flags to the save store as 1 or 0, and both volumes in percent (in memory; stored at the next save point).</summary>
        public void SaveAudioSettings()
        {
            var core = Umbrella.Instance.Core;
            if (core == null)
            {
                return;
            }

            core.SetInt(BucketAudio.MUSIC_ENABLED, m_musicEnabled ? 1 : 0);
            core.SetInt(BucketAudio.SFX_ENABLED, m_sfxEnabled ? 1 : 0);
            core.SetInt(BucketAudio.MUSIC_VOLUME, m_musicVolume);
            core.SetInt(BucketAudio.SFX_VOLUME, m_sfxVolume);
        }

        /// <summary>Switches the mixer at once to the snapshot the two flags call for, then scales the music and effects groups by the player's volumes.</summary>
        public void UpdateChannels()
        {
            if (m_delegate == null)
            {
                return;
            }

            var snapshot = (m_musicEnabled, m_sfxEnabled) switch
            {
                (true, true) => m_delegate.GetAllSnapshot(),
                (true, false) => m_delegate.GetMusicSnapshot(),
                (false, true) => m_delegate.GetSFXSnapshot(),
                _ => m_delegate.GetNoneSnapshot(),
            };
            snapshot?.TransitionTo(0f);
            ScaleGroup(CHANNEL_MUSIC, m_musicVolume);
            ScaleGroup(CHANNEL_SFX, m_sfxVolume);
        }

        /// <summary>Silences everything at once, for an advert.</summary>
        public void MuteForAds() => m_delegate?.GetNoneSnapshot()?.TransitionTo(0f);

        public void HandleAdStartedShow() => MuteForAds();

        public void HandleAdShown(string text) => UpdateChannels();

        public void HandleAdFailedShow() => UpdateChannels();

        private bool HasChannel(int channel) => channel >= 0 && channel < m_channels.Count;

        private void ChangeVolume(ref int percent, float volume)
        {
            percent = float.IsFinite(volume) ? (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * FULL_VOLUME) : FULL_VOLUME;
            UpdateChannels();
            SaveAudioSettings();
        }


        /// <summary>A stored volume: outside 0 … 100 (a damaged or hand-edited save) it reads as the nearest of them.</summary>
        private static int StoredPercent(int? stored) => Math.Clamp(stored ?? FULL_VOLUME, 0, FULL_VOLUME);

        private void ScaleGroup(int channel, int percent)
        {
            if (HasChannel(channel) && m_channels[channel].GetAudioMixerGroup() is { } group)
            {
                group.Volume *= percent / (float)FULL_VOLUME;
            }
        }

        /// <summary>One channel object per mixer group, in the mixer's order, kept across scene loads.</summary>
        private void PopulateChannels()
        {
            m_channels = new List<AudioChannel>();
            var mixer = m_delegate?.GetAudioMixer();
            if (mixer == null)
            {
                return;
            }

            var groups = mixer.Groups;
            for (var i = 0; i < groups.Count; i++)
            {
                var group = groups[i];
                var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, "{0} Channel ({1})", group.Name, i));
                var channel = obj.AddComponent<AudioChannel>();
                SceneObject.DontDestroyOnLoad(obj);
                channel.Init(group);
                m_channels.Add(channel);
            }
        }

        private IEnumerator VolumeFade(int channel, AudioSource source, float target, float time)
        {
            var initial = source.Volume;
            var timer = 0f;
            while (timer < time)
            {
                timer += Time.UnscaledDeltaTime;
                source.Volume = initial + ((target - initial) * MathF.Min(1f, timer / time));
                yield return null;
            }

            source.Volume = target;
            m_volumeFades.Remove(channel);
        }
    }
}
