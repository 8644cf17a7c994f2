using System.Collections;
using Crumbwick.Engine.Audio;
using QZCore;

namespace QZAudio
{
    /// <summary>
    /// One numbered channel of the audio manager: an audio source on the channel's own scene object,
    /// routed to one group of the project's mixer. It plays one main clip at a time (with an end-of-clip
    /// callback) and any number of one-shots over it, and can pause with a fade.
    /// </summary>
    public class AudioChannel : BaseBehaviour
    {
        /// <summary>Volumes closer than this count as arrived (fades end there).</summary>
        private const float VOLUME_EPSILON = 1e-4f;

        private float m_baseVolume = 1.0f;
        private AudioSource? m_audioSource;
        private Action? m_callback;
        private AudioMixerGroup? m_audioMixerGroup;
        private bool m_channelPaused;
        private Routine? m_pauseFn;
        private Routine? m_endOfClipFn;

        /// <summary>Remembers the group, adds the audio source and routes it to the group.</summary>
        public void Init(AudioMixerGroup? mixerGroup)
        {
            m_audioMixerGroup = mixerGroup;
            m_audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            m_audioSource.OutputAudioMixerGroup = mixerGroup;
        }

        /// <summary>The channel volume; it multiplies every clip's volume from the next <see cref="Play"/> on.</summary>
        public void SetVolume(float volume = 1.0f) => m_baseVolume = volume;

        public float GetVolume() => m_baseVolume;

        public bool GetChannelPaused() => m_channelPaused;

        public void SetLooping(bool looping)
        {
            if (m_audioSource != null)
            {
                m_audioSource.Loop = looping;
            }
        }

        public AudioSource? GetAudioSource() => m_audioSource;

        public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

        /// <summary>
        /// Plays the clip as the channel's main sound after <paramref name="delay"/> output samples (44 100
        /// per second). While a sound plays, a request without <paramref name="force"/> is ignored. The
        /// callback runs once, the clip's length in game time after this call — also when the clip was
        /// stopped early; a later play replaces both the callback and its timer.
        /// </summary>
        public void Play(AudioClipReference? clip, float delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1.0f)
        {
            if (clip?.audioClip == null || m_audioSource == null)
            {
                return;
            }

            if (m_audioSource.IsPlaying && !force)
            {
                return;
            }

            m_audioSource.Clip = clip.audioClip;
            m_audioSource.Pitch = pitch;
            m_callback = callback;
            m_audioSource.Volume = m_baseVolume * clip.volume;
            m_audioSource.Loop = looping;

            // One timer per main sound: the timer of a replaced sound would otherwise fire the new
            // sound's callback early, and then a second time.
            StopRoutine(m_endOfClipFn);
            m_endOfClipFn = StartRoutine(EndOfClip(clip.audioClip.Length));

            var samples = float.IsFinite(delay) && delay > 0 ? (ulong)delay : 0UL;
            m_audioSource.Play(samples);
        }

        /// <summary>Plays the clip once over whatever the channel plays, at clip volume × <paramref name="volume"/>; then sets the source's pitch.</summary>
        public void PlayOneShot(AudioClipReference? clip, float volume = 1.0f, float pitch = 1.0f)
        {
            if (clip?.audioClip == null || m_audioSource == null)
            {
                return;
            }

            m_audioSource.PlayOneShot(clip.audioClip, clip.volume * volume);
            m_audioSource.Pitch = pitch;
        }

        /// <summary>Stops the main sound and every one-shot. A pending end-of-clip callback still runs on time.</summary>
        public void Stop() => m_audioSource?.Stop();

        /// <summary>Pauses at once (time about 0) or fades the volume to 0 over <paramref name="time"/> seconds, then pauses.</summary>
        public void Pause(float time = 0)
        {
            m_channelPaused = true;
            Fade(0f, time);
        }

        /// <summary>Resumes at once (time about 0) or resumes and fades the volume up to the channel volume over <paramref name="time"/> seconds.</summary>
        public void Unpause(float time = 0)
        {
            m_channelPaused = false;
            Fade(m_baseVolume, time);
        }

        private void Fade(float target, float time)
        {
            if (m_audioSource == null)
            {
                return;
            }

            if (MathF.Abs(time) < 1e-5f)
            {
                // An immediate change ends a fade in progress, which would otherwise finish it later.
                StopRoutine(m_pauseFn);
                m_pauseFn = null;
                if (target > 0f)
                {
                    if (m_audioSource.Volume <= 0f)
                    {
                        // Faded out by an earlier pause: resuming at volume 0 would be heard as nothing.
                        m_audioSource.Volume = target;
                    }

                    m_audioSource.UnPause();
                }
                else
                {
                    m_audioSource.Pause();
                }

                return;
            }

            StopRoutine(m_pauseFn);
            m_pauseFn = StartRoutine(PauseFade(target, time));
        }

        private IEnumerator EndOfClip(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            m_endOfClipFn = null;
            m_callback?.Invoke();
        }

        /// <summary>
        /// Moves the volume linearly from where it is to <paramref name="target"/> so that it arrives after
        /// <paramref name="time"/> seconds of real time (a fade is heard, and the game's time scale does not
        /// stretch what is heard). A fade up resumes the source first; a fade down pauses it at the end.
        /// </summary>
        private IEnumerator PauseFade(float target, float time)
        {
            var source = m_audioSource!;
            var start = source.Volume;
            if (target > 0f)
            {
                // Resume also when the source was paused at once at full volume: otherwise a fade up
                // would end with the volume set and the sound still held.
                source.UnPause();
            }

            var speed = MathF.Abs(target - start) / time;
            while (MathF.Abs(source.Volume - target) > VOLUME_EPSILON)
            {
                source.Volume = VectorMath.MoveTowards(source.Volume, target, speed * Time.UnscaledDeltaTime);
                yield return null;
            }

            source.Volume = target;
            if (target <= 0f)
            {
                source.Pause();
            }

            m_pauseFn = null;
        }
    }
}
