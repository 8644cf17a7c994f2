namespace Crumbwick.Engine.Audio;

/// <summary>
/// A sound held in memory as 32-bit float PCM, mono or stereo (interleaved left, right). Clips are
/// immutable: the data is copied on creation, so one clip can play on any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        SampleCount = data.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in samples per second per channel (the mixer runs at 44 100).</summary>
    public int Frequency { get; }

    /// <summary>Length in samples per channel (frames).</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds at the clip's own rate (pitch 1).</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// Makes a clip from samples (interleaved when <paramref name="channels"/> is 2). The samples are
    /// copied. Every sample must be a finite number: one NaN would silence the whole mix.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels = 1, int frequency = AudioSystem.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Sample {i} of clip \"{name}\" is not a finite number.", nameof(samples));
            }
        }

        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
