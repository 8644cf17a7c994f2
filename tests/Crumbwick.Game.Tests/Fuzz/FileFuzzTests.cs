using System.Diagnostics;
using System.Text;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Tests.Levels;
using Crumbwick.Game.Tests.Replays;

namespace Crumbwick.Game.Tests.Fuzz;

/// <summary>
/// Seeded mutations of level files and replays: each one is read, and the reader answers with a result
/// or one short error line, never an exception, within bounded memory (and a generous hang guard).
/// <c>CRUMBWICK_FUZZ_CASES=N</c> runs N cases of each instead of the few thousand of an ordinary run,
/// <c>CRUMBWICK_FUZZ_SEED=S</c> starts from another seed; a failure names the seed of its case.
/// </summary>
public class FileFuzzTests
{
    private const long MAX_ALLOCATED = 64L << 20;

    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(10);

    private static int Cases(int ordinary) => int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_FUZZ_CASES"), out var n) ? n : ordinary;

    private static int FirstSeed => int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_FUZZ_SEED"), out var s) ? s : 1;

    /// <summary>Pieces that break a reader in particular: structure, odd numbers and words, escapes, repeats.</summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "nan", "NaN", "Infinity", "tru", "1e400", "-1e400", "2147483648", "-0", "0.0", "2.0", "1e-400",
        "\\u0000", "\\ud800", "\\udc00\\ud800", "\\u001b[31m", "\\n", "\u0001", "\r\n", "\u2028", "//", "/*", "*/", "\"name\": \"A\", ", "\"maxSpeed\": 15, ",
        new string('[', 100), new string('{', 40), "\"" + new string('x', 3000) + "\"", "1" + new string('0', 400), "\u00e9", "\ud83c\udf6a",
    ];

    private static string MutateText(Random random, string text)
    {
        var builder = new StringBuilder(text);
        for (var n = random.Next(1, 5); n > 0 && builder.Length > 0; n--)
        {
            var at = random.Next(builder.Length);
            switch (random.Next(6))
            {
                case 0:
                    builder.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 1:
                    builder.Remove(at, Math.Min(random.Next(1, 40), builder.Length - at));
                    break;
                case 2:
                    // A span repeated: a member given twice, an element doubled.
                    var length = Math.Min(random.Next(1, 200), builder.Length - at);
                    builder.Insert(at, builder.ToString(at, length));
                    break;
                case 3:
                    builder[at] = (char)random.Next(0, 128);
                    break;
                case 4:
                    // A number replaced by an extreme one.
                    var digit = builder.ToString().IndexOfAny("0123456789".ToCharArray(), at);
                    if (digit >= 0)
                    {
                        builder.Insert(digit, Tokens[random.Next(11, 20)]);
                    }

                    break;
                default:
                    builder.Length = at;
                    break;
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Runs one read: it must not throw, must stay within <see cref="MAX_ALLOCATED"/> (and the hang
    /// guard), and gives a result or one short error line.
    /// </summary>
    private static T? Read<T>(string what, Func<(T? Result, string Error)> read, string? input)
        where T : class
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        (T? Result, string Error) outcome;
        try
        {
            outcome = read();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{what}: {e.GetType().Name}: {e.Message}\n{input?[..Math.Min(input.Length, 2000)]}");
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(allocated < MAX_ALLOCATED, $"{what}: {allocated >> 20} MB");
        Assert.True(clock.Elapsed < HangGuard, $"{what}: {clock.Elapsed.TotalSeconds:0.0} s");
        if (outcome.Result == null)
        {
            AssertOneLine(outcome.Error, what);
        }

        return outcome.Result;
    }

    private static void AssertOneLine(string error, string what)
    {
        Assert.True(error.Length is > 0 and < 1000, $"{what}: an error line of {error.Length} characters: {error[..Math.Min(error.Length, 300)]}");
        Assert.False(error.Any(char.IsControl), $"{what}: a control character in {error}");
    }

    [Fact]
    public void MutatedLevelFilesGiveALevelOrOneLine()
    {
        var shipped = Directory.GetFiles(UserLevelTests.ShippedFolder(), "*.json").Select(File.ReadAllText).ToArray();
        var (levels, errors) = (0, 0);
        for (var seed = FirstSeed; seed < FirstSeed + Cases(3000); seed++)
        {
            var random = new Random(seed);
            var source = random.Next(3) == 0 ? GeneratedLevels.Make(seed).Json : shipped[random.Next(shipped.Length)];
            var text = MutateText(random, source);
            var level = Read($"level seed {seed}", () => (LevelParser.TryParse("levels/fuzz.json", text, out var error), error), text);
            (levels, errors) = level != null ? (levels + 1, errors) : (levels, errors + 1);
        }

        // The mutations leave some files good and break most.
        Assert.True(levels > 0 && errors > levels, $"{levels} levels, {errors} errors");
    }

    [Fact]
    public void MutatedReplaysGiveAReplayOrOneLine()
    {
        var sample = ReplayFileTests.Sample().ToBytes();
        var (replays, errors) = (0, 0);
        for (var seed = FirstSeed; seed < FirstSeed + Cases(2000); seed++)
        {
            var random = new Random(seed);
            // Most changes go inside the payload, past the checksum; some hit the frame itself.
            var bytes = random.Next(4) == 0 ? MutateBytes(random, sample) : ReplayBytes.WithPayload(sample, p => MutateBytes(random, p));
            var replay = Read($"replay seed {seed}", () => (ReplayFile.TryRead(bytes, out var error), error), null);
            if (replay == null)
            {
                errors++;
                continue;
            }

            Assert.True(replay.Frames.Count <= ReplayFile.MAX_FRAMES && float.IsFinite(replay.TimeScale) && replay.TimeScale > 0f && replay.ScreenWidth is > 0 and <= ReplayFile.MAX_SCREEN_SIDE, $"replay seed {seed}: read values out of their bounds");
            replays++;
        }

        Assert.True(replays > 0 && errors > 0, $"{replays} replays, {errors} errors");
    }

    /// <summary>Byte changes: flips, extreme 32-bit values, cuts, repeats and inserted runs.</summary>
    private static byte[] MutateBytes(Random random, byte[] bytes)
    {
        var list = new List<byte>(bytes);
        for (var n = random.Next(1, 4); n > 0 && list.Count > 0; n--)
        {
            var at = random.Next(list.Count);
            switch (random.Next(5))
            {
                case 0:
                    list[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    var value = BitConverter.GetBytes(new[] { int.MaxValue, int.MinValue, -1, 0, 10_000_000, 0x7FC00000, 0x7F800000 }[random.Next(7)]);
                    for (var i = 0; i < 4 && at + i < list.Count; i++)
                    {
                        list[at + i] = value[i];
                    }

                    break;
                case 2:
                    list.RemoveRange(at, list.Count - at);
                    break;
                case 3:
                    list.InsertRange(at, list.GetRange(at, Math.Min(random.Next(1, 64), list.Count - at)));
                    break;
                default:
                    list.InsertRange(at, Enumerable.Repeat((byte)random.Next(256), random.Next(1, 300)));
                    break;
            }
        }

        return list.ToArray();
    }
}
