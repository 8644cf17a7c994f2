using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Audio;

/// <summary>What advances the mixer's clock.</summary>
public enum AudioClockSource
{
    /// <summary>
    /// The engine's frames: at the end of every frame the mixer renders as many frames as the frame
    /// lasted in real time (to the capture, if any). Used headless and when no device is open, so
    /// sounds still start, end and clean up on time.
    /// </summary>
    Frames,

    /// <summary>An output device pulls the samples through <see cref="AudioSystem.Mix"/>; nothing is rendered at the end of a frame.</summary>
    Output,
}

/// <summary>
/// The software mixer: every sounding clip of every <see cref="AudioSource"/> is resampled by its
/// pitch, scaled by its volume and its group's path of volumes, summed, and passed through a master
/// limiter into interleaved stereo at 44 100 frames per second.
/// <para>
/// Threading: everything runs on the main thread. Sources change their voices during the frame and
/// <see cref="Mix"/> renders them when called — at the end of each frame (<see cref="AudioClockSource.Frames"/>),
/// or by the desktop output right after each frame, which keeps two 1024-frame buffers queued
/// (about 23–46 ms of lead, plus the device's own period). A play request therefore sounds with the
/// next rendered block; a delay given in samples counts from that block's first frame.
/// </para>
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.Audio;

    /// <summary>Output rate of the mixer, frames per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Voices sounding at once; beyond it a new voice replaces the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    private const int BlockFrames = 1024;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioMixer> _transitions = new();
    private readonly MasterLimiter _limiter = new();
    private readonly float[] _scratch = new float[BlockFrames * 2];
    private double _frameAccumulator;
    private float _outputCeiling = 1f;

    /// <summary>What advances the clock; <see cref="AudioClockSource.Frames"/> until an output device takes over.</summary>
    public AudioClockSource ClockSource { get; set; } = AudioClockSource.Frames;

    /// <summary>
    /// The largest sample magnitude the limiter lets through, in (0, 1]. An output whose path scales
    /// the signal (a pan law) lowers it so that its own pre-scaling never exceeds full scale.
    /// </summary>
    public float OutputCeiling
    {
        get => _outputCeiling;
        set => _outputCeiling = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 1f) : 1f;
    }

    /// <summary>Frames rendered since the system was created.</summary>
    public long SamplePosition { get; private set; }

    /// <summary>Seconds of audio rendered since the system was created.</summary>
    public double DspTime => (double)SamplePosition / SampleRate;

    /// <summary>Voices that are sounding, waiting out a delay, paused or fading out.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The sink that receives every rendered block, or none.</summary>
    public CaptureSink? Capture { get; private set; }

    /// <summary>Starts recording every rendered frame into a new sink (replacing any previous one).</summary>
    public CaptureSink StartCapture()
    {
        Capture = new CaptureSink();
        return Capture;
    }

    public void StopCapture() => Capture = null;

    /// <summary>
    /// Renders the next <c>interleavedStereo.Length / 2</c> frames of all voices into the span (left,
    /// right, left, …), advances voices, delays and snapshot transitions by that many frames, and
    /// hands the block to the capture. Call it on the main thread.
    /// </summary>
    public void Mix(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0)
        {
            throw new ArgumentException("An interleaved stereo buffer has an even number of samples.", nameof(interleavedStereo));
        }

        while (interleavedStereo.Length > 0)
        {
            var frames = Math.Min(BlockFrames, interleavedStereo.Length / 2);
            var block = interleavedStereo[..(frames * 2)];
            RenderBlock(block);
            interleavedStereo = interleavedStereo[(frames * 2)..];
        }
    }

    /// <summary>Called at the end of every frame: renders the frame's real time when the engine is the clock.</summary>
    protected internal override void EndOfFrame()
    {
        if (ClockSource != AudioClockSource.Frames)
        {
            _frameAccumulator = 0;
            return;
        }

        _frameAccumulator += World.Time.UnscaledDeltaTime * (double)SampleRate;
        var frames = (long)(_frameAccumulator + 1e-6);
        _frameAccumulator = Math.Max(0, _frameAccumulator - frames);
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BlockFrames);
            Mix(_scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var voice in _voices)
        {
            voice.Finished = true;
        }

        FinishVoices();
    }

    /// <summary>Adds a voice; past <see cref="MaxVoices"/> the oldest one-shot (or the oldest voice) fades out for it.</summary>
    internal void AddVoice(AudioVoice voice)
    {
        var sounding = 0;
        AudioVoice? oldestOneShot = null;
        AudioVoice? oldest = null;
        foreach (var v in _voices)
        {
            if (v.Releasing || v.Finished)
            {
                continue;
            }

            sounding++;
            oldest ??= v;
            if (v.IsOneShot)
            {
                oldestOneShot ??= v;
            }
        }

        if (sounding >= MaxVoices)
        {
            var victim = oldestOneShot ?? oldest!;
            victim.Source.ForgetVoice(victim);
            victim.Release();
        }

        _voices.Add(voice);
    }

    internal void TrackTransition(AudioMixer mixer)
    {
        if (!_transitions.Contains(mixer))
        {
            _transitions.Add(mixer);
        }
    }

    private void RenderBlock(Span<float> block)
    {
        var frames = block.Length / 2;

        // Group volumes are taken at the end of the block; each voice ramps to its gain there from
        // where the last block left it, so a glide is followed without steps.
        for (var i = _transitions.Count - 1; i >= 0; i--)
        {
            if (!_transitions[i].AdvanceTransition((double)frames / SampleRate))
            {
                _transitions.RemoveAt(i);
            }
        }

        block.Clear();
        foreach (var voice in _voices)
        {
            RenderVoice(voice, block, frames);
        }

        FinishVoices();

        _limiter.Process(block, _outputCeiling);
        Capture?.Append(block);
        SamplePosition += frames;
    }

    private static void RenderVoice(AudioVoice voice, Span<float> block, int frames)
    {
        if (voice.Finished || voice.Paused)
        {
            return;
        }

        var source = voice.Source;
        var loop = !voice.IsOneShot && source.Loop;
        var step = (double)source.Pitch * voice.Clip.Frequency / SampleRate;
        if (voice.Releasing)
        {
            var count = Math.Min(frames, voice.ReleaseLeft);
            var g0 = voice.LastGain * voice.ReleaseLeft / AudioVoice.ReleaseFrames;
            voice.ReleaseLeft -= count;
            var g1 = voice.LastGain * voice.ReleaseLeft / AudioVoice.ReleaseFrames;
            var ended = Render(voice, block, 0, count, g0, g1, step, loop);
            if (ended || voice.ReleaseLeft <= 0)
            {
                voice.Finished = true;
            }

            return;
        }

        var start = 0;
        if (voice.DelayFrames > 0)
        {
            var wait = (int)Math.Min(voice.DelayFrames, frames);
            voice.DelayFrames -= wait;
            start = wait;
        }

        if (start >= frames)
        {
            return;
        }

        var target = source.Mute ? 0f : source.Volume * voice.Scale * (source.OutputAudioMixerGroup?.EffectiveVolume ?? 1f);
        var from = voice.LastGain < 0f ? target : voice.LastGain;
        voice.Finished = Render(voice, block, start, frames - start, from, target, step, loop);
        voice.LastGain = target;
    }

    /// <summary>
    /// Adds <paramref name="count"/> frames of the voice, from output frame <paramref name="start"/>, with a
    /// gain ramp from <paramref name="g0"/> to <paramref name="g1"/>; linear interpolation between clip
    /// samples. Returns true when a non-looping clip has run out.
    /// </summary>
    private static bool Render(AudioVoice voice, Span<float> block, int start, int count, float g0, float g1, double step, bool loop)
    {
        var data = voice.Clip.RawData;
        var length = voice.Clip.SampleCount;
        var stereo = voice.Clip.Channels == 2;
        var p = voice.Position;
        var dg = count > 0 ? (g1 - g0) / count : 0f;
        var ended = false;
        for (var i = 0; i < count; i++)
        {
            if (p >= length)
            {
                if (!loop || length == 0)
                {
                    ended = true;
                    break;
                }

                p %= length;
            }

            var i0 = (int)p;
            var frac = (float)(p - i0);
            var i1 = i0 + 1;
            var hasNext = i1 < length || loop;
            if (i1 >= length)
            {
                i1 = 0;
            }

            float left, right;
            if (stereo)
            {
                var l0 = data[i0 * 2];
                var r0 = data[(i0 * 2) + 1];
                var l1 = hasNext ? data[i1 * 2] : 0f;
                var r1 = hasNext ? data[(i1 * 2) + 1] : 0f;
                left = l0 + ((l1 - l0) * frac);
                right = r0 + ((r1 - r0) * frac);
            }
            else
            {
                var s0 = data[i0];
                var s1 = hasNext ? data[i1] : 0f;
                left = right = s0 + ((s1 - s0) * frac);
            }

            var g = g0 + (dg * (i + 1));
            var o = (start + i) * 2;
            block[o] += left * g;
            block[o + 1] += right * g;
            p += step;
        }

        if (!ended && !loop && p >= length)
        {
            ended = true;
        }

        voice.Position = loop && length > 0 && p >= length ? p % length : p;
        return ended;
    }

    private void FinishVoices()
    {
        var removed = false;
        foreach (var voice in _voices)
        {
            if (voice.Finished)
            {
                removed = true;
                voice.Source.OnVoiceFinished(voice);
            }
        }

        if (removed)
        {
            _voices.RemoveAll(static v => v.Finished);
        }
    }
}
