namespace Crumbwick.Engine.Audio;

/// <summary>
/// One sounding instance of a clip: a source's main clip or one of its one-shots. Voices live in the
/// <see cref="AudioSystem"/>'s list; the source keeps references to its own voices.
/// </summary>
internal sealed class AudioVoice
{
    /// <summary>Frames over which a stopped voice fades out, so a cut never clicks (about 3 ms).</summary>
    public const int ReleaseFrames = 128;

    public AudioVoice(AudioSource source, AudioClip clip, bool isOneShot, float scale, long delayFrames)
    {
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        Scale = scale;
        DelayFrames = delayFrames;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool IsOneShot { get; }

    /// <summary>Volume factor of a one-shot; 1 for the main clip.</summary>
    public float Scale { get; }

    /// <summary>Playback position in frames of the clip (fractional when resampling).</summary>
    public double Position { get; set; }

    /// <summary>Output frames still to wait before the voice starts.</summary>
    public long DelayFrames { get; set; }

    public bool Paused { get; set; }

    /// <summary>Stopped: fading out over <see cref="ReleaseFrames"/>, then removed.</summary>
    public bool Releasing { get; private set; }

    public int ReleaseLeft { get; set; }

    /// <summary>The gain at the end of the last rendered block; negative before the first one.</summary>
    public float LastGain { get; set; } = -1f;

    public bool Finished { get; set; }

    /// <summary>Starts the fade-out of a stop. A voice that has not sounded yet just ends.</summary>
    public void Release()
    {
        if (Releasing || Finished)
        {
            return;
        }

        if (LastGain <= 0f || DelayFrames > 0 || Paused)
        {
            Finished = true;
            return;
        }

        Releasing = true;
        ReleaseLeft = ReleaseFrames;
    }
}
