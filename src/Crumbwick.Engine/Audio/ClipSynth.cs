namespace Crumbwick.Engine.Audio;

/// <summary>
/// Sounds made in code: soft sine and triangle-like tones with a quick attack and an exponential decay,
/// a touch of detune for warmth, and filtered noise for air movements. Every clip is deterministic
/// (same call, same samples), starts and ends at silence and is normalised to a peak well below full
/// scale, so several can overlap without reaching the limiter.
/// </summary>
public static class ClipSynth
{
    private const int Rate = AudioSystem.SampleRate;
    private const double TwoPi = Math.PI * 2;

    /// <summary>Partials of a soft bell: (frequency ratio, level, decay relative to the fundamental's).</summary>
    private static readonly (double Ratio, double Level, double Decay)[] BellPartials =
    [
        (1.0, 1.0, 1.0),
        (2.0, 0.42, 0.55),
        (3.0, 0.16, 0.35),
        (4.16, 0.06, 0.22),
    ];

    /// <summary>A softened triangle: the first two odd harmonics of a triangle wave.</summary>
    private static readonly (double Ratio, double Level, double Decay)[] SoftTriangle =
    [
        (1.0, 1.0, 1.0),
        (3.0, -1.0 / 9.0, 0.6),
    ];

    /// <summary>A plain sine at a given amplitude, for level checks and tests. Whole cycles loop without a seam.</summary>
    public static AudioClip Tone(float frequency, float seconds, float amplitude = 0.5f, string name = "tone")
    {
        var n = Frames(seconds);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            data[i] = (float)(amplitude * Math.Sin(TwoPi * frequency * i / Rate));
        }

        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>A short soft tick for buttons (60 ms).</summary>
    public static AudioClip Click(string name = "click")
    {
        var data = new float[Frames(0.06)];
        AddPartials(data, 0, 1650, 0.0008, 0.007, 1.0, [(1.0, 1.0, 1.0), (2.0, 0.28, 0.5)], detuneCents: 0);
        AddPartials(data, 0, 420, 0.0015, 0.012, 0.35, [(1.0, 1.0, 1.0)], detuneCents: 0);
        return Finish(name, data, 0.5f);
    }

    /// <summary>A rounded blip with a slight upward lift, for typing and light feedback.</summary>
    public static AudioClip Blip(float frequency = 880f, float duration = 0.12f, string name = "blip")
    {
        var seconds = Math.Max(0.03, duration);
        var data = new float[Frames(seconds)];
        AddGlide(data, 0, f0: frequency * 0.96, f1: frequency, glideTime: 0.015, attack: 0.003, decay: seconds / 4.5, level: 1.0, SoftTriangle);
        return Finish(name, data, 0.45f);
    }

    /// <summary>A bright bell tone with slowly beating detuned partials.</summary>
    public static AudioClip Chime(float frequency = 1318.51f, float duration = 1.2f, string name = "chime")
    {
        var seconds = Math.Max(0.2, duration);
        var data = new float[Frames(seconds)];
        AddPartials(data, 0, frequency, 0.002, seconds / 4.5, 1.0, BellPartials, detuneCents: 3);
        return Finish(name, data, 0.5f);
    }

    /// <summary>A bubbly pop: a quick downward sweep (120 ms).</summary>
    public static AudioClip Pop(string name = "pop")
    {
        var data = new float[Frames(0.12)];
        var phase = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 380 + (760 * Math.Exp(-t / 0.018));
            phase += TwoPi * f / Rate;
            var env = Attack(t, 0.001) * Math.Exp(-t / 0.025);
            data[i] += (float)(env * (Math.Sin(phase) + (0.18 * Math.Sin(2 * phase))));
        }

        return Finish(name, data, 0.55f);
    }

    /// <summary>A soft rising rush of air (400 ms).</summary>
    public static AudioClip Swoosh(string name = "swoosh") => Finish(name, Air(0.4, 500, 2600, 1.4, 0.42, seed: 0x5EED1234u), 0.32f);

    /// <summary>A soft falling rush of air for swipes (280 ms).</summary>
    public static AudioClip Whoosh(string name = "whoosh") => Finish(name, Air(0.28, 1600, 450, 0.9, 0.3, seed: 0xC0FFEE11u), 0.3f);

    /// <summary>A short positive jingle: two bell notes a fifth apart, rising.</summary>
    public static AudioClip PositiveJingle(string name = "jingle")
    {
        var data = new float[Frames(1.1)];
        AddPartials(data, 0, 1046.50, 0.002, 0.16, 0.85, BellPartials, detuneCents: 3);
        AddPartials(data, 0, 1046.50, 0.004, 0.12, 0.25, SoftTriangle, detuneCents: 0);
        AddPartials(data, Frames(0.12), 1567.98, 0.002, 0.22, 1.0, BellPartials, detuneCents: 3);
        AddPartials(data, Frames(0.12), 1567.98, 0.004, 0.2, 0.25, SoftTriangle, detuneCents: 0);
        return Finish(name, data, 0.5f);
    }

    /// <summary>A low, soft, falling blip for "no" and closing (280 ms).</summary>
    public static AudioClip NegativeBlip(string name = "negative")
    {
        var data = new float[Frames(0.28)];
        AddGlide(data, 0, f0: 330, f1: 220, glideTime: 0.16, attack: 0.004, decay: 0.07, level: 1.0, [(1.0, 1.0, 1.0), (3.0, -1.0 / 9.0, 0.6), (5.0, 1.0 / 25.0, 0.4)]);
        return Finish(name, data, 0.5f);
    }

    /// <summary>
    /// A gentle stereo pad over four chords with a few soft bell notes, meant to loop: note tails wrap
    /// around to the start, so the end joins the beginning without a seam. At least 8 seconds.
    /// </summary>
    public static AudioClip AmbientLoop(float seconds = 16f, string name = "ambient")
    {
        var n = Frames(Math.Max(8.0, seconds));
        var left = new double[n];
        var right = new double[n];
        double[][] chords =
        [
            [130.81, 196.00, 246.94, 329.63], // Cmaj7
            [110.00, 164.81, 196.00, 261.63], // Am7
            [87.31, 130.81, 164.81, 220.00],  // Fmaj7
            [98.00, 146.83, 246.94, 329.63],  // G6
        ];
        var chordFrames = n / chords.Length;
        var rise = 1.5;
        var tail = Math.Min(3.0, (double)chordFrames / Rate);
        var detune = Math.Pow(2, 4.0 / 1200);
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * chordFrames;
            var hold = (double)chordFrames / Rate;
            foreach (var f in chords[c])
            {
                var length = Frames(hold + tail);
                var level = f < 120 ? 0.8 : 0.55;
                for (var i = 0; i < length; i++)
                {
                    var t = (double)i / Rate;
                    var env = t < rise ? Smooth(t / rise) : 1.0;
                    if (t > hold)
                    {
                        env *= Math.Exp(-(t - hold) / 0.7) * (1 - Smooth((t - hold) / tail));
                    }

                    var a = Math.Sin(TwoPi * f * detune * t);
                    var b = Math.Sin(TwoPi * f / detune * t);
                    var h = 0.12 * Math.Sin(TwoPi * 2 * f * t);
                    var k = (start + i) % n;
                    left[k] += level * env * (a + (0.6 * b) + h);
                    right[k] += level * env * ((0.6 * a) + b + h);
                }
            }

            // Three bell notes from the chord, two octaves up, alternating sides.
            double[] beats = [0.0, 0.375, 0.625];
            for (var j = 0; j < beats.Length; j++)
            {
                var f = chords[c][(j + 1) % chords[c].Length] * 4;
                var at = start + (int)(beats[j] * chordFrames);
                var pan = j % 2 == 0 ? 0.3 : 0.7;
                var length = Frames(Math.Min(2.5, (double)n / Rate / 2));
                for (var i = 0; i < length; i++)
                {
                    var t = (double)i / Rate;
                    var s = 0.0;
                    foreach (var (ratio, lvl, dec) in BellPartials)
                    {
                        s += lvl * Math.Exp(-t / (0.6 * dec)) * Math.Sin(TwoPi * f * ratio * t);
                    }

                    s *= 0.22 * Attack(t, 0.004) * (1 - Smooth(t / (length / (double)Rate)));
                    var k = (at + i) % n;
                    left[k] += s * (1 - pan);
                    right[k] += s * pan;
                }
            }
        }

        var data = new float[n * 2];
        var peak = 1e-9;
        for (var i = 0; i < n; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }

        var scale = 0.35 / peak;
        for (var i = 0; i < n; i++)
        {
            data[i * 2] = (float)(left[i] * scale);
            data[(i * 2) + 1] = (float)(right[i] * scale);
        }

        return AudioClip.Create(name, data, 2, Rate);
    }

    /// <summary>
    /// Lays mono clips over each other, each from its start time in seconds and at its gain, into one clip
    /// normalised to <paramref name="peak"/>: short figures (a run of notes, an arpeggio) from the sounds above.
    /// </summary>
    public static AudioClip Layer(string name, float peak, params (double At, AudioClip Clip, float Gain)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var length = 1;
        foreach (var (at, clip, _) in parts)
        {
            if (clip.Channels != 1 || clip.Frequency != Rate)
            {
                throw new ArgumentException($"Clip \"{clip.Name}\" is not mono at {Rate} Hz.", nameof(parts));
            }

            length = Math.Max(length, StartFrame(at) + clip.SampleCount);
        }

        var data = new float[length];
        foreach (var (at, clip, gain) in parts)
        {
            var start = StartFrame(at);
            var samples = clip.Data;
            for (var i = 0; i < samples.Length; i++)
            {
                data[start + i] += samples[i] * gain;
            }
        }

        return Finish(name, data, peak);
    }

    private static int StartFrame(double seconds) => (int)Math.Round(Math.Max(0, seconds) * Rate);

    private static int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * Rate));

    /// <summary>A rise from 0 to 1 over <paramref name="time"/> shaped like half a sine period squared (no kink at either end).</summary>
    private static double Attack(double t, double time) => t >= time ? 1.0 : Smooth(t / time);

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        var s = Math.Sin(x * Math.PI / 2);
        return s * s;
    }

    /// <summary>Adds a decaying tone made of partials, optionally as two oscillators detuned apart by ± the given cents.</summary>
    private static void AddPartials(float[] data, int start, double frequency, double attack, double decay, double level, (double Ratio, double Level, double Decay)[] partials, double detuneCents)
    {
        var spread = Math.Pow(2, detuneCents / 1200);
        for (var i = start; i < data.Length; i++)
        {
            var t = (double)(i - start) / Rate;
            var a = Attack(t, attack);
            var s = 0.0;
            foreach (var (ratio, lvl, dec) in partials)
            {
                var f = frequency * ratio;
                var tone = detuneCents == 0
                    ? Math.Sin(TwoPi * f * t)
                    : 0.5 * (Math.Sin(TwoPi * f * spread * t) + Math.Sin(TwoPi * f / spread * t));
                s += lvl * Math.Exp(-t / (decay * dec)) * tone;
            }

            data[i] += (float)(level * a * s);
        }
    }

    /// <summary>Adds a decaying tone whose pitch glides exponentially from f0 to f1.</summary>
    private static void AddGlide(float[] data, int start, double f0, double f1, double glideTime, double attack, double decay, double level, (double Ratio, double Level, double Decay)[] partials)
    {
        var phase = 0.0;
        for (var i = start; i < data.Length; i++)
        {
            var t = (double)(i - start) / Rate;
            var f = f1 + ((f0 - f1) * Math.Exp(-t / (glideTime / 3)));
            phase += TwoPi * f / Rate;
            var s = 0.0;
            foreach (var (ratio, lvl, dec) in partials)
            {
                s += lvl * Math.Exp(-t / (decay * dec)) * Math.Sin(ratio * phase);
            }

            data[i] += (float)(level * Attack(t, attack) * s);
        }
    }

    /// <summary>Band-passed noise whose centre sweeps from f0 to f1, under a smooth swell.</summary>
    private static float[] Air(double seconds, double f0, double f1, double q, double peakAt, uint seed)
    {
        var data = new float[Frames(seconds)];
        var state = seed;
        double low = 0, band = 0, smooth = 0;
        var damping = 1 / q;
        var soften = 1 - Math.Exp(-TwoPi * 5000 / Rate);
        for (var i = 0; i < data.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = (state / (double)uint.MaxValue * 2) - 1;
            var x = (double)i / (data.Length - 1);
            var centre = f0 * Math.Pow(f1 / f0, x);
            var g = 2 * Math.Sin(Math.PI * centre / Rate);
            low += g * band;
            var high = noise - low - (damping * band);
            band += g * high;
            smooth += (band - smooth) * soften;
            // A swell that rises to its top at peakAt and falls back to silence at the end.
            var swell = x < peakAt ? Smooth(x / peakAt) : Smooth(1 - ((x - peakAt) / (1 - peakAt)));
            data[i] = (float)(smooth * swell);
        }

        return data;
    }

    /// <summary>Fades the tail (up to 20 ms) to exact silence, normalises to <paramref name="peak"/> and makes the clip.</summary>
    private static AudioClip Finish(string name, float[] data, float peak)
    {
        var fade = Math.Min(Frames(0.02), Math.Max(1, data.Length * 15 / 100));
        for (var i = 0; i < fade; i++)
        {
            data[data.Length - 1 - i] *= (float)Smooth((double)i / fade);
        }

        var max = 0f;
        foreach (var s in data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < data.Length; i++)
            {
                data[i] *= scale;
            }
        }

        return AudioClip.Create(name, data, 1, Rate);
    }
}
