namespace Crumbwick.Engine.Audio;

/// <summary>
/// The last stage of the mix. Below 80 % of the ceiling it changes nothing. Louder passages (many
/// sounds at once) are turned down smoothly by a gain follower (about 1 ms down, 150 ms back up),
/// and a soft knee catches what the follower is too slow for, so the output approaches the ceiling
/// without ever crossing it and never clips hard.
/// </summary>
internal sealed class MasterLimiter
{
    private const float KneeFraction = 0.8f;
    private static readonly float Attack = 1f - MathF.Exp(-1f / (0.001f * AudioSystem.SampleRate));
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.150f * AudioSystem.SampleRate));

    private float _gain = 1f;

    public void Process(Span<float> stereo, float ceiling)
    {
        var knee = ceiling * KneeFraction;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            var target = peak > knee ? knee / peak : 1f;
            _gain += (target - _gain) * (target < _gain ? Attack : Release);
            stereo[i] = SoftClip(left * _gain, knee, ceiling);
            stereo[i + 1] = SoftClip(right * _gain, knee, ceiling);
        }
    }

    /// <summary>Unchanged up to <paramref name="knee"/>; above it a tanh curve that meets the line smoothly and tends to <paramref name="ceiling"/>.</summary>
    public static float SoftClip(float x, float knee, float ceiling)
    {
        var magnitude = MathF.Abs(x);
        if (magnitude <= knee)
        {
            return x;
        }

        var room = ceiling - knee;
        var y = knee + (room * MathF.Tanh((magnitude - knee) / room));
        return MathF.CopySign(MathF.Min(y, ceiling), x);
    }
}
