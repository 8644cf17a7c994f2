/*
 * Checks synthesised clips directly from their sample data, without an engine or mixer. The named
 * factories feed one theory that applies the same limits to the short sounds, while the ambient
 * loop and the tone have tests of their own. Peak, Rms and LargestStep supply the measurements.
 */
using Crumbwick.Engine.Audio;

namespace Crumbwick.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Holds factories and not clips, because the repeatability check must synthesise each sound
    /// twice.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Sounds = new()
    {
        ["click"] = () => ClipSynth.Click(),
        ["blip"] = () => ClipSynth.Blip(),
        ["short blip"] = () => ClipSynth.Blip(660f, 0.05f),
        ["chime"] = () => ClipSynth.Chime(),
        ["pop"] = () => ClipSynth.Pop(),
        ["swoosh"] = () => ClipSynth.Swoosh(),
        ["whoosh"] = () => ClipSynth.Whoosh(),
        ["jingle"] = () => ClipSynth.PositiveJingle(),
        ["negative"] = () => ClipSynth.NegativeBlip(),
    };

    public static TheoryData<string> SoundNames => new(Sounds.Keys);

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void OneShotSoundsAreRepeatableAudibleUnclippedAndStartAndEndInSilence(string sound)
    {
        var clip = Sounds[sound]();
        var again = Sounds[sound]();
        var data = clip.Data;

        Assert.True(data.SequenceEqual(again.Data), "the same call gives the same samples");
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.InRange(clip.Length, 0.03f, 1.5f);
        var peak = Peak(data);
        Assert.InRange(peak, 0.25f, 0.6f);
        // Rejects a clip that is little more than a spike: one non-zero sample among 4410 has an
        // RMS of only about 0.015 of its peak.
        Assert.True(Rms(data) > 0.03 * peak, $"RMS {Rms(data)} is too low for peak {peak}");
        Assert.True(MathF.Abs(data[0]) < 1e-3f, $"first sample {data[0]}");
        Assert.Equal(0f, data[^1]);
    }

    [Fact]
    public void TheAmbientLoopIsStereoAndJoinsItsEndToItsStartWithoutASeam()
    {
        var clip = ClipSynth.AmbientLoop(8f);
        var data = clip.Data;

        Assert.Equal(2, clip.Channels);
        Assert.Equal(8f, clip.Length, 3);
        Assert.InRange(Peak(data), 0.3f, 0.4f);
        Assert.True(Rms(data) > 0.05, $"RMS {Rms(data)}");
        for (var ch = 0; ch < 2; ch++)
        {
            // Samples are interleaved, so the last frame starts at Length - 2. The jump from there
            // to the first frame may be no larger than the largest step within the channel.
            var seam = MathF.Abs(data[ch] - data[data.Length - 2 + ch]);
            Assert.True(seam <= LargestStep(data, 2, ch) + 1e-6f, $"channel {ch}: seam {seam} against the largest step {LargestStep(data, 2, ch)}");
        }

        Assert.False(data.ToArray().Where((_, i) => i % 2 == 0).SequenceEqual(data.ToArray().Where((_, i) => i % 2 == 1)), "the channels differ");
    }

    [Fact]
    public void ToneHasTheRequestedAmplitude()
    {
        var clip = ClipSynth.Tone(441f, 1f, 0.5f);

        Assert.Equal(44100, clip.SampleCount);
        // A sine's RMS is its amplitude divided by √2, and one second holds 441 whole cycles.
        Assert.Equal(0.5 / Math.Sqrt(2), Rms(clip.Data), 5);
    }

    /// <summary>
    /// MathF.Max passes NaN on, so a NaN sample makes the range checks fail.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> data)
    {
        var peak = 0f;
        foreach (var s in data)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>
    /// Sums in double to limit rounding over long clips. Empty data would give NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> data)
    {
        double sum = 0;
        foreach (var s in data)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / data.Length);
    }

    /// <summary>
    /// Compares samples of one channel: stride 2 and offset 1 give indexes 3 with 1, then 5 with 3.
    /// Fewer than two frames give 0.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> data, int stride, int offset)
    {
        var largest = 0f;
        for (var i = offset + stride; i < data.Length; i += stride)
        {
            largest = MathF.Max(largest, MathF.Abs(data[i] - data[i - stride]));
        }

        return largest;
    }
}
