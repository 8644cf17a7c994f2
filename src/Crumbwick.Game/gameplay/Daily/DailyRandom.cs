namespace Crumbwick.Game.Daily;

/// <summary>
/// The daily cake's random numbers: SplitMix64 from a seed, with integer-only steps, so a seed draws
/// the same numbers on every machine and every runtime (the engine's generator and <see cref="Random"/>
/// promise no such thing across versions).
/// </summary>
public sealed class DailyRandom
{
    private ulong m_state;

    public DailyRandom(ulong seed) => m_state = seed;

    public ulong NextULong()
    {
        var z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number in <paramref name="min"/> … <paramref name="maxExclusive"/> − 1.</summary>
    public int Next(int min, int maxExclusive) => min + (int)(NextULong() % (ulong)(maxExclusive - min));

    /// <summary>A number in <paramref name="min"/> … <paramref name="max"/> in steps of a thousandth (exact in every runtime).</summary>
    public double Range(double min, double max) => min + ((max - min) * (Next(0, 1001) / 1000.0));

    /// <summary>A whole number in 0 … <paramref name="n"/> − 1.</summary>
    public int NextBelow(int n) => Next(0, n);

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];
}

/// <summary>
/// Sine and cosine from the four basic operations only: the runtime's <see cref="Math.Sin(double)"/>
/// may differ in the last bit between machines, which would change the rounded coordinates of a cake.
/// </summary>
public static class DailyMath
{
    public const double PI = 3.14159265358979323846;

    public static double Sin(double x)
    {
        // Into −π … π, then a Taylor series (the terms fall below 1e-17 well before the 20th).
        var turns = Math.Floor((x + PI) / (2 * PI));
        x -= turns * 2 * PI;
        var term = x;
        var sum = x;
        for (var n = 1; n < 20; n++)
        {
            term *= -x * x / ((2 * n) * ((2 * n) + 1));
            sum += term;
        }

        return sum;
    }

    public static double Cos(double x) => Sin(x + (PI / 2));

    public static double Radians(double degrees) => degrees * PI / 180.0;
}
