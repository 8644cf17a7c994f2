using System.Diagnostics;

namespace Crumbwick.Bench.Physics;

/// <summary>
/// Ours against the bare library in alternating blocks in one process (`physics-paired`): adding and
/// destroying a sphere, a destroy frame, and the downward ray. On a shared
/// machine the speed drifts by half over seconds, which puts error bars on separate runs larger than the
/// difference between them; blocks a few milliseconds long, taken in turns, see the same machine, so the
/// ratio and the difference of each pair of blocks are steadier than the times. Every figure is a median
/// over 400 pairs of blocks of 2 000 operations, with its 95 % confidence interval.
/// </summary>
internal static class PairedPhysicsRun
{
    private const int Rounds = 400;
    private const int BlockOps = 2000;

    public static void Run()
    {
        Console.WriteLine("| Spheres | Ours | µs/op | Bare Jitter2 | µs/op | Ours/bare | Ours − bare, µs/op |");
        Console.WriteLine("|---:|---|---:|---|---:|---:|---:|");
        foreach (var spheres in new[] { 500, 5_000, 20_000 })
        {
            var bench = new PhysicsBenchmarks { Spheres = spheres };
            bench.Setup();
            Pair(spheres, bench, "AddAndRemoveSphere", bench.AddAndRemoveSphere, "BareJitterAddAndRemoveSphere", bench.BareJitterAddAndRemoveSphere);
            Pair(spheres, bench, "DestroyFrame", bench.DestroyFrame, "BareJitterAddAndRemoveSphere", bench.BareJitterAddAndRemoveSphere);
            Pair(spheres, bench, "RaycastDown", () => bench.RaycastDown(), "BareJitterRaycastDown", () => bench.BareJitterRaycastDown());
            bench.Cleanup();
        }
    }

    private static void Pair(int spheres, PhysicsBenchmarks bench, string oursName, Action ours, string bareName, Action bare)
    {
        // Warm up both (compiled to the final tier, caches and pools filled).
        for (var i = 0; i < 20; i++)
        {
            Block(ours);
            Block(bare);
        }

        var a = new double[Rounds];
        var b = new double[Rounds];
        var ratios = new double[Rounds];
        var extra = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            if ((r & 1) == 0)
            {
                a[r] = Block(ours);
                b[r] = Block(bare);
            }
            else
            {
                b[r] = Block(bare);
                a[r] = Block(ours);
            }

            ratios[r] = a[r] / b[r];
            extra[r] = a[r] - b[r];
        }

        Array.Sort(a);
        Array.Sort(b);
        Array.Sort(ratios);
        Array.Sort(extra);
        Console.WriteLine($"| {spheres:N0} | {oursName} | {Median(a)} | {bareName} | {Median(b)} | {Median(ratios)} | {Median(extra)} |");
    }

    /// <summary>
    /// The median of sorted values with its 95 % confidence interval: the ranks n/2 ± 1.96·√n/2 of the
    /// order statistics, which needs no assumption about how the blocks' times are spread.
    /// </summary>
    private static string Median(double[] sorted)
    {
        var n = sorted.Length;
        var half = (int)Math.Ceiling(1.96 * Math.Sqrt(n) / 2);
        return $"{sorted[n / 2]:F2} ({sorted[(n / 2) - half]:F2}–{sorted[Math.Min(n - 1, (n / 2) + half)]:F2})";
    }

    /// <summary>Microseconds per operation over one block.</summary>
    private static double Block(Action op)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < BlockOps; i++)
        {
            op();
        }

        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / BlockOps;
    }
}
