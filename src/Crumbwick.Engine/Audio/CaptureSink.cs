namespace Crumbwick.Engine.Audio;

/// <summary>
/// Records the mixer's output (interleaved stereo at 44 100 frames per second) and measures it, so tests
/// can check what would have been heard. Start one with <see cref="AudioSystem.StartCapture"/>.
/// </summary>
public sealed class CaptureSink
{
    private float[] _samples = new float[44100 * 2];
    private int _length;

    /// <summary>Frames recorded.</summary>
    public int FrameCount => _length / 2;

    /// <summary>The recorded samples, left and right interleaved.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _length);

    public float Left(int frame) => _samples[frame * 2];

    public float Right(int frame) => _samples[(frame * 2) + 1];

    public void Clear() => _length = 0;

    /// <summary>Root mean square over both channels of the frames [start, start + count), clipped to what was recorded; 0 for none.</summary>
    public double Rms(int startFrame, int frameCount)
    {
        var (from, to) = Range(startFrame, frameCount);
        if (to <= from)
        {
            return 0;
        }

        double sum = 0;
        for (var i = from * 2; i < to * 2; i++)
        {
            sum += (double)_samples[i] * _samples[i];
        }

        return Math.Sqrt(sum / ((to - from) * 2));
    }

    /// <summary>Largest magnitude over both channels of the frames [start, start + count).</summary>
    public float Peak(int startFrame, int frameCount)
    {
        var (from, to) = Range(startFrame, frameCount);
        var peak = 0f;
        for (var i = from * 2; i < to * 2; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(_samples[i]));
        }

        return peak;
    }

    /// <summary>The first frame at or after <paramref name="fromFrame"/> where either channel exceeds the threshold; −1 when none does.</summary>
    public int FirstFrameAbove(float threshold, int fromFrame = 0)
    {
        for (var f = Math.Max(0, fromFrame); f < FrameCount; f++)
        {
            if (MathF.Abs(_samples[f * 2]) > threshold || MathF.Abs(_samples[(f * 2) + 1]) > threshold)
            {
                return f;
            }
        }

        return -1;
    }

    /// <summary>The last frame where either channel exceeds the threshold; −1 when none does.</summary>
    public int LastFrameAbove(float threshold)
    {
        for (var f = FrameCount - 1; f >= 0; f--)
        {
            if (MathF.Abs(_samples[f * 2]) > threshold || MathF.Abs(_samples[(f * 2) + 1]) > threshold)
            {
                return f;
            }
        }

        return -1;
    }

    internal void Append(ReadOnlySpan<float> block)
    {
        if (_length + block.Length > _samples.Length)
        {
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _length + block.Length));
        }

        block.CopyTo(_samples.AsSpan(_length));
        _length += block.Length;
    }

    private (int From, int To) Range(int startFrame, int frameCount)
    {
        var from = Math.Clamp(startFrame, 0, FrameCount);
        var to = (int)Math.Clamp((long)startFrame + Math.Max(0, frameCount), from, FrameCount);
        return (from, to);
    }
}
