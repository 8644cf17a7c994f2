using Crumbwick.Engine.Audio;

namespace Crumbwick.Game.Content;

/// <summary>
/// The game's music, made in code: 16 bars at 96 beats a minute in F major (40 s), a soft electric piano
/// on a simple progression, a round bass, a mellow lead with a slow vibrato and light brushed percussion.
/// Every note is added with wrap-around, so the tail of what sounds at the end continues at the start:
/// the clip loops without a seam. The same call always gives the same samples.
/// <para>
/// Cost: about 0.7 s of one core (the partials run as rotating phasors, not a sine call per sample) and
/// one 14 MB mixing buffer; <see cref="AudioContent.Music"/> makes it on a worker thread after start-up.
/// </para>
/// </summary>
public static class MusicLoop
{
    public const int BEATS_PER_MINUTE = 96;
    public const int BARS = 16;
    public const int BEATS_PER_BAR = 4;

    /// <summary>The loudest sample of the finished loop (the effects peak at about 0.5).</summary>
    public const float PEAK = 0.22f;

    private const int RATE = AudioSystem.SampleRate;
    private const double TWO_PI = Math.PI * 2;

    /// <summary>Frames of one loop: 64 beats of 0.625 s, exactly 40 s.</summary>
    public static int LengthFrames => (int)Math.Round(BARS * BEATS_PER_BAR * 60.0 / BEATS_PER_MINUTE * RATE);

    // One chord per bar: the bass note, then the piano's voicing (MIDI note numbers).
    private static readonly int[][] Chords =
    [
        [41, 53, 57, 60, 64], // Fmaj7
        [38, 50, 53, 57, 60], // Dm7
        [43, 55, 58, 62, 65], // Gm7
        [36, 52, 55, 58, 60], // C7
        [41, 53, 57, 60, 64], // Fmaj7
        [45, 55, 57, 60, 64], // Am7
        [46, 53, 57, 58, 62], // Bbmaj7
        [36, 53, 55, 58, 60], // C7sus4
        [46, 53, 57, 58, 62], // Bbmaj7
        [45, 55, 57, 60, 64], // Am7
        [43, 55, 58, 62, 65], // Gm7
        [36, 52, 55, 58, 60], // C7
        [41, 53, 57, 60, 64], // Fmaj7
        [38, 50, 53, 57, 60], // Dm7
        [43, 55, 58, 62, 65], // Gm7
        [36, 53, 55, 58, 60], // C7sus4
    ];

    // The lead: (bar, beat in the bar, length in beats, MIDI note).
    private static readonly (int Bar, double Beat, double Beats, int Note)[] Melody =
    [
        (0, 0, 1.5, 72), (0, 1.5, 0.5, 69), (0, 2, 1, 72), (0, 3, 1, 74),
        (1, 0, 2, 77), (1, 2, 1, 74), (1, 3, 1, 72),
        (2, 0, 1.5, 74), (2, 1.5, 0.5, 72), (2, 2, 1, 70), (2, 3, 1, 69),
        (3, 0, 3, 67),
        (4, 0, 1, 69), (4, 1, 1, 72), (4, 2, 1.5, 77), (4, 3.5, 0.5, 76),
        (5, 0, 2, 76), (5, 2, 1, 72), (5, 3, 1, 69),
        (6, 0, 1.5, 74), (6, 1.5, 0.5, 72), (6, 2, 1, 70), (6, 3, 1, 69),
        (7, 0, 2, 67), (7, 2, 0.5, 69), (7, 2.5, 1.5, 67),
        (8, 0, 1.5, 77), (8, 1.5, 0.5, 74), (8, 2, 1, 77), (8, 3, 1, 79),
        (9, 0, 2, 76), (9, 2, 2, 72),
        (10, 0, 1, 74), (10, 1, 1, 77), (10, 2, 1, 74), (10, 3, 1, 70),
        (11, 0, 3, 72),
        (12, 0, 1, 69), (12, 1, 1, 72), (12, 2, 1, 74), (12, 3, 1, 77),
        (13, 0, 1.5, 76), (13, 1.5, 0.5, 74), (13, 2, 2, 69),
        (14, 0, 1, 70), (14, 1, 1, 69), (14, 2, 1, 67), (14, 3, 1, 69),
        (15, 0, 3, 67),
    ];

    private static readonly (double Ratio, double Level, double Decay)[] PianoPartials =
    [
        (1.0, 1.0, 1.0),
        (2.0, 0.28, 0.45),
        (3.0, 0.07, 0.3),
    ];

    private static readonly (double Ratio, double Level, double Decay)[] BassPartials =
    [
        (1.0, 1.0, 1.0),
        (2.0, 0.18, 0.6),
        (3.0, -0.11, 0.5),
    ];

    /// <summary>Makes the loop (stereo, 44 100 Hz).</summary>
    public static AudioClip Build(string name = "music_main")
    {
        var n = LengthFrames;
        var mix = new float[n * 2];
        var beat = 60.0 / BEATS_PER_MINUTE;

        for (var bar = 0; bar < BARS; bar++)
        {
            var chord = Chords[bar];
            var barStart = bar * BEATS_PER_BAR * beat;

            // Piano: the chord on the one and softer on the "and" of two, each note panned a little apart.
            foreach (var (at, level) in new[] { (0.0, 0.2), (2.5, 0.13) })
            {
                for (var k = 1; k < chord.Length; k++)
                {
                    var pan = 0.5 + (((k % 2 == 0) ? 1 : -1) * 0.18);
                    AddTone(mix, Frame(barStart + (at * beat)), Hz(chord[k]), PianoPartials, attack: 0.012, decay: 1.1, length: 2.6 * beat, level, pan);
                }
            }

            // Bass: the root on one and three.
            AddTone(mix, Frame(barStart), Hz(chord[0]), BassPartials, attack: 0.015, decay: 0.55, length: 1.8 * beat, level: 0.42, pan: 0.5);
            AddTone(mix, Frame(barStart + (2 * beat)), Hz(chord[0]), BassPartials, attack: 0.015, decay: 0.45, length: 1.6 * beat, level: 0.3, pan: 0.5);

            // Percussion: a soft low thump on one and three, brushes on the eighths (the off-beats stronger).
            for (var e = 0; e < BEATS_PER_BAR * 2; e++)
            {
                var at = barStart + (e * beat / 2);
                var seed = (uint)((bar * 977) + (e * 131) + 7);
                AddBrush(mix, Frame(at), e % 2 == 1 ? 0.07 : 0.04, e % 4 == 2 ? 0.09 : 0.03, seed, pan: 0.38);
                if (e % 4 == 0)
                {
                    AddThump(mix, Frame(at), 0.3);
                }
            }
        }

        foreach (var (bar, at, beats, note) in Melody)
        {
            AddLead(mix, Frame(((bar * BEATS_PER_BAR) + at) * beat), Hz(note), beats * beat, level: 0.2, pan: 0.58);
        }

        var peak = 1e-9f;
        foreach (var x in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        var scale = PEAK / peak;
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] *= scale;
        }

        return AudioClip.Create(name, mix, 2, RATE);
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static int Frame(double seconds) => (int)Math.Round(seconds * RATE);

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        var s = Math.Sin(x * Math.PI / 2);
        return s * s;
    }

    /// <summary>
    /// The envelope of a note: a smooth rise over <paramref name="attack"/>, an exponential fall, and a
    /// smooth release to exact silence over the last fifth of <paramref name="length"/> (at most 0.3 s).
    /// </summary>
    private static double Envelope(double t, double attack, double length)
    {
        var release = Math.Min(0.3, length * 0.2);
        var env = t < attack ? Smooth(t / attack) : 1.0;
        if (t > length - release)
        {
            env *= Smooth((length - t) / release);
        }

        return env;
    }

    /// <summary>Adds a decaying note of partials; each partial is a phasor turned by a fixed step per sample.</summary>
    private static void AddTone(float[] mix, int start, double frequency, (double Ratio, double Level, double Decay)[] partials, double attack, double decay, double length, double level, double pan)
    {
        var n = mix.Length / 2;
        var frames = Frame(length);
        var count = partials.Length;
        Span<double> re = stackalloc double[count];
        Span<double> im = stackalloc double[count];
        Span<double> stepRe = stackalloc double[count];
        Span<double> stepIm = stackalloc double[count];
        Span<double> amp = stackalloc double[count];
        Span<double> fall = stackalloc double[count];
        for (var p = 0; p < count; p++)
        {
            var w = TWO_PI * frequency * partials[p].Ratio / RATE;
            re[p] = 1;
            im[p] = 0;
            stepRe[p] = Math.Cos(w);
            stepIm[p] = Math.Sin(w);
            amp[p] = partials[p].Level;
            fall[p] = Math.Exp(-1.0 / (decay * partials[p].Decay * RATE));
        }

        var gl = level * Math.Cos(pan * Math.PI / 2);
        var gr = level * Math.Sin(pan * Math.PI / 2);
        for (var i = 0; i < frames; i++)
        {
            var s = 0.0;
            for (var p = 0; p < count; p++)
            {
                s += amp[p] * im[p];
                var r = (re[p] * stepRe[p]) - (im[p] * stepIm[p]);
                im[p] = (re[p] * stepIm[p]) + (im[p] * stepRe[p]);
                re[p] = r;
                amp[p] *= fall[p];
            }

            s *= Envelope((double)i / RATE, attack, length);
            var k = (start + i) % n * 2;
            mix[k] += (float)(s * gl);
            mix[k + 1] += (float)(s * gr);
        }
    }

    /// <summary>A flute-like lead note: a sine with a little second and third harmonic, a slow attack and a vibrato that sets in after it.</summary>
    private static void AddLead(float[] mix, int start, double frequency, double length, double level, double pan)
    {
        var n = mix.Length / 2;
        var frames = Frame(length + 0.12);
        var phase = 0.0;
        var gl = level * Math.Cos(pan * Math.PI / 2);
        var gr = level * Math.Sin(pan * Math.PI / 2);
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / RATE;
            var depth = 0.004 * Smooth((t - 0.15) / 0.4);
            phase += TWO_PI * frequency * (1 + (depth * Math.Sin(TWO_PI * 5.0 * t))) / RATE;
            var s = Math.Sin(phase) + (0.12 * Math.Sin(2 * phase)) + (0.04 * Math.Sin(3 * phase));
            s *= Envelope(t, 0.045, length + 0.12) * (0.75 + (0.25 * Math.Exp(-t / 0.6)));
            var k = (start + i) % n * 2;
            mix[k] += (float)(s * gl);
            mix[k + 1] += (float)(s * gr);
        }
    }

    /// <summary>A soft low thump: a sine falling from 95 to 48 Hz.</summary>
    private static void AddThump(float[] mix, int start, double level)
    {
        var n = mix.Length / 2;
        var frames = Frame(0.22);
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / RATE;
            phase += TWO_PI * (48 + (47 * Math.Exp(-t / 0.035))) / RATE;
            var s = level * Math.Sin(phase) * Envelope(t, 0.004, 0.22) * Math.Exp(-t / 0.07);
            var k = (start + i) % n * 2;
            mix[k] += (float)s;
            mix[k + 1] += (float)s;
        }
    }

    /// <summary>A brush stroke: high-passed, softened noise with a quick fall (<paramref name="decay"/> seconds).</summary>
    private static void AddBrush(float[] mix, int start, double level, double decay, uint seed, double pan)
    {
        var n = mix.Length / 2;
        var length = decay * 5;
        var frames = Frame(length);
        var state = seed | 1u;
        double low = 0, soft = 0;
        var lowCut = 1 - Math.Exp(-TWO_PI * 3000 / RATE);
        var highCut = 1 - Math.Exp(-TWO_PI * 9000 / RATE);
        var gl = level * Math.Cos(pan * Math.PI / 2);
        var gr = level * Math.Sin(pan * Math.PI / 2);
        for (var i = 0; i < frames; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = (state / (double)uint.MaxValue * 2) - 1;
            low += (noise - low) * lowCut;
            soft += ((noise - low) - soft) * highCut;
            var t = (double)i / RATE;
            var s = soft * Envelope(t, 0.003, length) * Math.Exp(-t / decay);
            var k = (start + i) % n * 2;
            mix[k] += (float)(s * gl);
            mix[k + 1] += (float)(s * gr);
        }
    }
}
