using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Audio;

/// <summary>
/// Plays clips into the mixer: one main clip (<see cref="Play()"/>, with loop, pause and position) and
/// any number of one-shots on top of it (<see cref="PlayOneShot"/>). Volume, pitch, loop and the output
/// group act live on what is playing. Sound is 2D: the object's position does not change it.
/// <para>
/// A source only sounds while it is live (enabled, on an active object, not destroyed): switching it
/// off, deactivating its object or destroying it stops everything it plays, and play requests made
/// while it is not live are ignored.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    public const string OneShotObjectName = "One shot audio";

    private readonly List<AudioVoice> _oneShots = new();
    private AudioClip? _clip;
    private AudioVoice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _destroyWhenFinished;

    /// <summary>The main clip. Assigning a different clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopMain();
            _clip = value;
        }
    }

    /// <summary>Linear volume, 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together (2 = an octave up, half as long), 0 to 3; 1 is normal.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>Whether the main clip starts over when it ends. One-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer group the source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip plays or waits out its start delay, and is not paused. One-shots do not count.</summary>
    public bool IsPlaying => _main is { Paused: false, Finished: false, Releasing: false };

    /// <summary>Position of the main clip in seconds (0 when none plays). Setting it seeks within the clip.</summary>
    public float Time
    {
        get => _main == null ? 0f : (float)(_main.Position / _main.Clip.Frequency);
        set
        {
            if (_main == null || !float.IsFinite(value))
            {
                return;
            }

            var frames = Math.Clamp(value * (double)_main.Clip.Frequency, 0, Math.Max(0, _main.Clip.SampleCount - 1));
            _main.Position = frames;
        }
    }

    /// <summary>Position of the main clip in samples of the clip.</summary>
    public int TimeSamples => _main == null ? 0 : (int)_main.Position;

    private AudioSystem System => World.GetSystem<AudioSystem>();

    /// <summary>Plays the main clip from its start (restarting it if it plays).</summary>
    public void Play() => Play(0UL);

    /// <summary>Plays the main clip after <paramref name="delaySamples"/> output samples at 44 100 per second.</summary>
    public void Play(ulong delaySamples)
    {
        if (_clip == null || !IsLive)
        {
            return;
        }

        StopMain();
        _main = new AudioVoice(this, _clip, isOneShot: false, scale: 1f, delayFrames: (long)Math.Min(delaySamples, long.MaxValue));
        System.AddVoice(_main);
    }

    /// <summary>Plays the main clip after a delay in seconds.</summary>
    public void PlayDelayed(float seconds)
    {
        var frames = float.IsFinite(seconds) && seconds > 0f ? (ulong)Math.Round(seconds * (double)AudioSystem.SampleRate) : 0UL;
        Play(frames);
    }

    /// <summary>Plays a clip once on top of whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>. It follows the source's pitch, pause and stop.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive)
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) && volumeScale > 0f ? volumeScale : 0f;
        var voice = new AudioVoice(this, clip, isOneShot: true, scale: scale, delayFrames: 0);
        _oneShots.Add(voice);
        System.AddVoice(voice);
    }

    /// <summary>Stops the main clip and every one-shot (with a fade of a few milliseconds, so it does not click).</summary>
    public void Stop()
    {
        StopMain();
        foreach (var voice in _oneShots)
        {
            voice.Release();
        }

        _oneShots.Clear();
    }

    /// <summary>Holds everything this source plays at its current position.</summary>
    public void Pause()
    {
        if (_main != null)
        {
            _main.Paused = true;
        }

        foreach (var voice in _oneShots)
        {
            voice.Paused = true;
        }
    }

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (_main != null)
        {
            _main.Paused = false;
        }

        foreach (var voice in _oneShots)
        {
            voice.Paused = false;
        }
    }

    /// <summary>
    /// Plays a clip once on a temporary source object (named "One shot audio") placed at
    /// <paramref name="position"/>, outside any mixer group; the object destroys itself when the clip
    /// has finished. Returns the temporary source, or none without a clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            return null;
        }

        var obj = new SceneObject(OneShotObjectName);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source._destroyWhenFinished = true;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        if (!source.IsPlaying)
        {
            // Created where it cannot wake (inside a scene build): nothing will sound, so do not leave it behind.
            SceneObject.Destroy(obj);
        }

        return source;
    }

    internal override void InternalLiveChanged(bool live)
    {
        if (!live)
        {
            Stop();
        }
    }

    internal override void InternalDestroyed() => Stop();

    /// <summary>Called by the mixer when a voice of this source has ended or faded out.</summary>
    internal void OnVoiceFinished(AudioVoice voice)
    {
        ForgetVoice(voice);
        if (_destroyWhenFinished && _main == null && _oneShots.Count == 0 && !IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>Drops the source's reference to a voice that is ending or being replaced.</summary>
    internal void ForgetVoice(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice))
        {
            _main = null;
        }
        else
        {
            _oneShots.Remove(voice);
        }
    }

    private void StopMain()
    {
        _main?.Release();
        _main = null;
    }
}
