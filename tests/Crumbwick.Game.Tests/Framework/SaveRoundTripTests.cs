/*
 * Checks that values given to the save store survive a save and a restart, using a real
 * preferences file in a temporary folder. StartGame builds a new world over that folder and then a
 * new store, so nothing but the file links one start with the next. A test therefore sets values,
 * calls Save and only then starts again. Snapshot reads a store through its typed getters, which
 * lets the big test compare the same readings taken before the save and after the restart. Other
 * tests cover refused values, the nesting limit and wide whole numbers.
 */
using Crumbwick.Engine;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

/// <summary>
/// What the save store accepts, it reads back: values are set, saved to a real preferences file, and
/// read by a store of a fresh engine, as the next start of the game would.
/// </summary>
public sealed class SaveRoundTripTests : IDisposable
{
    private const string KEY = "upgrade_manager_upgrade";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases do not share a
    /// folder, and Dispose removes it with whatever was saved in it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-roundtrip-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryValueTheSettersAcceptReadsBackEqualAfterASaveAndAFreshStart()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var random = new Random(20261224);
        var ints = new List<int> { 0, 1, -1, int.MinValue, int.MaxValue, 999_999_999, 1_000_000_000, -2147483647 };
        var longs = new List<long> { 0, -5, long.MinValue, long.MaxValue, 1_000_000_000_000_000, 2147483648, -2147483648 };
        // Some literals are not held exactly: 16777217f needs 25 significant bits and becomes
        // 16777216. The comparison is between floats, so the rounded value is the one expected
        // back.
        var floats = new List<float>
        {
            0f, -0f, 0.1f, 3f, 1e10f, 1e15f, 1e16f, 1e20f, -1e20f, 1e-5f, 1e-30f, float.Epsilon, float.MaxValue, -float.MaxValue,
            float.MinValue, 16777217f, 123456.79f, 2147483648f, 9.223372e18f, 1e38f,
        };
        var strings = new List<string> { "", "plain", "\ud800", "a\udc00b", "\udbff\udfff ok", "😀 é \0 \u007f", "\ud83d" };
        // The lists must end at one length, because a single index runs through the four of them
        // below.
        const int count = 320;
        while (ints.Count < count)
        {
            ints.Add(random.Next(int.MinValue, int.MaxValue));
        }

        while (longs.Count < count)
        {
            // The shift by 0 to 63 bits spreads the sizes, from full 64-bit numbers down to 0 or
            // -1. Without it nearly all would have 18 or 19 digits.
            longs.Add(random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(64));
        }

        while (floats.Count < count)
        {
            floats.Add(RandomFiniteFloat(random));
        }

        while (strings.Count < count)
        {
            strings.Add(new string(Enumerable.Range(0, random.Next(12)).Select(_ => (char)random.Next(0, 0x10000)).ToArray()));
        }

        var store = StartGame();
        using (var log = new LogCapture())
        {
            for (var i = 0; i < ints.Count; i++)
            {
                store.SetInt(KEY, $"i{i}", ints[i]);
                store.SetLong(KEY, $"l{i}", longs[i]);
                store.SetFloat(KEY, $"f{i}", floats[i]);
                store.SetBool(KEY, $"b{i}", i % 3 == 0);
                store.SetString(KEY, $"s{i}", strings[i]);
            }

            store.SetList(KEY, "list", strings);
            store.SetList(KEY, "numbers", ints);
            store.SetDictionary(KEY, "dict", strings.Distinct().Select((s, n) => (s, n)).ToDictionary(p => p.s, p => p.n));
            Assert.Empty(log.Errors);
        }

        var before = Snapshot(store, ints.Count);
        for (var i = 0; i < ints.Count; i++)
        {
            // The store keeps a lone surrogate as U+FFFD, the form every later start reads.
            Assert.Equal(WellFormedText.Repair(strings[i]), before.Strings[i]);
            Assert.Equal(ints[i], before.Ints[i]);
            Assert.Equal(longs[i], before.Longs[i]);
            Assert.Equal(floats[i], before.Floats[i]);
        }

        // Snapshot puts the string list first in Lists, so the first strings.Count items are that
        // list; numbers and dictionary pairs follow.
        Assert.Equal(strings.Select(WellFormedText.Repair), before.Lists.Take(strings.Count));
        store.Save();
        using (var log = new LogCapture())
        {
            var after = Snapshot(StartGame(), ints.Count);
            Assert.Empty(log.Errors);
            Assert.Equal(before.Ints, after.Ints);
            Assert.Equal(before.Longs, after.Longs);
            Assert.Equal(before.Floats, after.Floats);
            Assert.Equal(before.Bools, after.Bools);
            Assert.Equal(before.Strings, after.Strings);
            Assert.Equal(before.Lists, after.Lists);
        }
    }

    /// <summary>
    /// 1e300 is above float.MaxValue (about 3.4e38) and ulong.MaxValue is above long.MaxValue.
    /// Depth 256 is refused here and 254 is accepted by a later test.
    /// </summary>
    public static TheoryData<string, object?> ValuesThatWouldNotReadBack => new()
    {
        { "a double beyond the float range", 1e300 },
        { "a whole number beyond 64 bits", ulong.MaxValue },
        { "lists nested 256 deep", Nest(256) },
        { "not a number", float.NaN },
        { "an array of plain values", new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(ValuesThatWouldNotReadBack))]
    public void AValueThatWouldNotReadBackIsRefusedAndItsBucketSurvives(string what, object? value)
    {
        var store = StartGame();
        // A good value goes in first, to show that the refused one does not spoil the save.
        store.SetLong("simple_bank_money", null, 1234);
        using (var log = new LogCapture())
        {
            store.SetValue(KEY, "bad", value);
            // Refusal means one error line and no exception; Assert.Single also fails if a second
            // line is logged.
            Assert.Contains("nothing stored", Assert.Single(log.Errors));
        }

        store.Save();
        var next = StartGame();
        Assert.True(next.GetLong("simple_bank_money", null, -1) == 1234, what);
    }

    [Fact]
    public void ListsNestedJustShallowEnoughStillReadBack()
    {
        var store = StartGame();
        store.SetValue(KEY, "deep", Nest(254));
        store.Save();

        // The bucket knows a value by key and suffix joined, so the two parts given to SetValue
        // are put together here.
        var value = StartGame().GetBucketForKey(KEY)!.GetValue(KEY + "deep", null, out var hasKey);
        Assert.True(hasKey);
        Assert.Equal(254, Depth(value));
    }

    [Fact]
    public void AWideWholeNumberTheDecoderReadKeepsAllItsDigitsThroughASave()
    {
        var world = NewWorld();
        // The text is planted before the store is created, so the numbers come from the decoder
        // and not from a setter. 9007199254740993 is 2^53 + 1, which a double would round to
        // 9007199254740992.
        world.Preferences.SetString(BucketGameplay.BUCKET_KEY, "{\"sample_ley\":1000000000000000, \"other\":-9007199254740993}");
        var store = NewStore();
        // Changes the bucket, so that the save has something new to write.
        store.SetInt("sample_ley", "touch", 1);
        store.Save();

        var data = StartGame().GetBucketForKey("sample_ley")!.GetData();
        Assert.Equal(1_000_000_000_000_000L, data["sample_ley"]);
        Assert.Equal(-9_007_199_254_740_993L, data["other"]);
    }

    private sealed record Values(List<int> Ints, List<long> Longs, List<float> Floats, List<bool> Bools, List<string> Strings, List<string> Lists);

    private static Values Snapshot(SaveDataManager store, int count)
    {
        var values = new Values([], [], [], [], [], []);
        for (var i = 0; i < count; i++)
        {
            values.Ints.Add(store.GetInt(KEY, $"i{i}", 7));
            values.Longs.Add(store.GetLong(KEY, $"l{i}", 7));
            values.Floats.Add(store.GetFloat(KEY, $"f{i}", 7));
            // The default is the opposite of what was set, so a flag lost in the save would differ
            // from the first snapshot.
            values.Bools.Add(store.GetBool(KEY, $"b{i}", i % 3 != 0));
            values.Strings.Add(store.GetString(KEY, $"s{i}", "absent"));
        }

        values.Lists.AddRange(store.GetList<string>(KEY, "list"));
        values.Lists.AddRange(store.GetList<int>(KEY, "numbers").Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        values.Lists.AddRange(store.GetDictionary<string, int>(KEY, "dict").Select(p => $"{p.Key}={p.Value}"));
        return values;
    }

    private static float RandomFiniteFloat(Random random)
    {
        while (true)
        {
            // Next gives 31 random bits and the second draw sets the sign bit. Patterns with all
            // exponent bits set are NaN or infinity, about 1 in 256, and are drawn again.
            var f = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            if (float.IsFinite(f))
            {
                return f;
            }
        }
    }

    private static List<object?> Nest(int depth)
    {
        // Depth counts the innermost list too: Nest(1) is [1] and Nest(3) is [[[1]]].
        var list = new List<object?> { 1 };
        for (var i = 1; i < depth; i++)
        {
            list = [list];
        }

        return list;
    }

    /// <summary>
    /// Mirrors Nest: a plain value counts 0, an empty list 1, and otherwise the deepest item
    /// decides.
    /// </summary>
    private static int Depth(object? value) => value is List<object?> list ? 1 + (list.Count == 0 ? 0 : list.Max(Depth)) : 0;

    private World NewWorld() => new(new EngineOptions { Preferences = FilePreferenceStore.InFolder(_folder), RandomSeed = 1 });

    private static SaveDataManager NewStore()
    {
        var store = new SaveDataManager();
        store.Initialise(new SceneObject("SaveData").AddComponent<ProjectSaveDataInterface>());
        return store;
    }

    private SaveDataManager StartGame()
    {
        // The world must exist before NewStore, which creates its scene object and store without
        // being handed a world.
        NewWorld();
        return NewStore();
    }
}
