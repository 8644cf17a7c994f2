/*
 * Exercises the save store from typed setters down to the text kept in preferences. A manager
 * sorts keys into buckets, each bucket is written as one preference entry under its own bucket
 * key, and only buckets marked as changed are written by a save. Tests usually write through one
 * store, save, then call NewStore again to stand for a restart, since a store loads its buckets
 * while it initialises. Others put text straight into the preferences to imitate damaged, plain or
 * foreign entries, and use LogCapture to count the errors reported.
 */
using Crumbwick.Engine;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

public sealed class SaveDataManagerTests : GameTest
{
    /// <summary>
    /// The same text identifies the bucket in the manager and names the preference entry holding
    /// its data.
    /// </summary>
    private const string GAMEPLAY = BucketGameplaySubmodule.BUCKET_KEY;

    /// <summary>
    /// Builds a manager with the project's own buckets added by the delegate component. Loading
    /// happens inside Initialise, so preferences must be prepared before this call, and a log
    /// capture meant to see load errors must already be open.
    /// </summary>
    private static SaveDataManager NewStore()
    {
        var delegateObject = new SceneObject("SaveData").AddComponent<ProjectSaveDataInterface>();
        var store = new SaveDataManager();
        store.Initialise(delegateObject);
        return store;
    }

    /// <summary>
    /// Undoes both layers of a saved entry: the outer JSON object, whose "data" is Base64 of a gzip
    /// stream, and the JSON object inside it. It fits only compressed entries; anything else fails
    /// on a type check or in decompression.
    /// </summary>
    private static Dictionary<string, object?> StoredData(string bucketKey)
    {
        var wrapper = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(Preferences.GetString(bucketKey)));
        var json = Compression.DecompressStringGZip(Assert.IsType<string>(wrapper["data"]));
        return Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(json));
    }

    [Fact]
    public void TheCatalogueComesInCreationOrderAndEveryKeyFindsItsBucket()
    {
        var store = NewStore();

        // The first four buckets come from the manager itself and the last two from the delegate,
        // as the manager without a delegate shows at the end of this test.
        Assert.Equal(
            ["BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER", "BUCKET_GAMEPLAYSUBMODULE", "BUCKET_GAMEPLAY"],
            store.GetBuckets().Select(b => b.GetBucketKey()));
        var expected = new Dictionary<string, string>
        {
            ["vendor_id"] = "BUCKET_DEVICE",
            ["stats_install_time"] = "BUCKET_USE_STATS",
            ["original_install_version"] = "BUCKET_USE_STATS",
            ["MUSIC_ENABLED"] = "Audio",
            ["SFX_ENABLED"] = "Audio",
            ["haptic_enabled"] = "BUCKET_HAPTIC_MANAGER",
            ["simple_bank_money"] = GAMEPLAY,
            ["upgrade_afford_cost"] = GAMEPLAY,
            ["visits_to_prize_box_screen_no_cosmetic"] = GAMEPLAY,
            ["sample_ley"] = "BUCKET_GAMEPLAY",
        };
        foreach (var (key, bucket) in expected)
        {
            Assert.Equal(bucket, store.GetBucketForKey(key)?.GetBucketKey());
        }

        // Only the bare key is registered; a key already joined with its sub-key finds no bucket.
        Assert.Null(store.GetBucketForKey("upgrade_manager_upgradeSpeed"));

        // Without a delegate the gameplay buckets are missing, so their keys are unknown rather
        // than assigned to some other bucket.
        var frameworkOnly = new SaveDataManager();
        frameworkOnly.Initialise(null);
        Assert.Equal(4, frameworkOnly.GetBuckets().Count);
        Assert.Null(frameworkOnly.GetBucketForKey("simple_bank_money"));
    }

    [Fact]
    public void ASubKeyIsAppendedToTheBucketKey()
    {
        var store = NewStore();

        store.SetInt("upgrade_manager_upgrade", "Speed", 4);

        var bucket = store.GetBucketForKey("upgrade_manager_upgrade")!;
        Assert.True(bucket.NeedsSaveToDisk);
        // Key and sub-key are joined with no separator, so two different pairs that join to the
        // same text would share one value.
        Assert.Equal(4, bucket.GetData()["upgrade_manager_upgradeSpeed"]);
        Assert.Equal(4, store.GetInt("upgrade_manager_upgrade", "Speed", 0));
        // A null or empty sub-key means the bare key, which was never set here, so the default 7
        // comes back instead of the 4 stored under "Speed".
        Assert.Equal(7, store.GetInt("upgrade_manager_upgrade", null, 7));
        Assert.Equal(7, store.GetInt("upgrade_manager_upgrade", "", 7));
    }

    [Fact]
    public void EveryKindSurvivesGzipBase64AndTheFileStoreIntoANewManager()
    {
        var folder = Directory.CreateTempSubdirectory("crumbwick-save-").FullName;
        try
        {
            // The World is not kept in a variable: constructing it is what puts the file-backed
            // preferences in place, so it has to come before NewStore.
            new World(new EngineOptions { Preferences = FilePreferenceStore.InFolder(folder) });
            var store = NewStore();
            // The values sit at the edges of their types or need escaping, and some use a sub-key,
            // so a narrowing, rounding or quoting error would show after the reload.
            store.SetInt("progress_manager_level", null, int.MinValue);
            store.SetInt("progress_manager_stage", null, 3);
            store.SetLong("simple_bank_money", null, -5);
            store.SetLong("while_away_time_stamp", "x", long.MaxValue);
            store.SetFloat("upgrade_manager_upgrade", "Ratio", 0.1f);
            store.SetBool("upgrade_purchased", "Speed", true);
            store.SetString("current_cosmetic", null, "cherry é 😀 \"quoted\"");
            store.SetList("unlocked_items", null, new List<string> { "a", "b" });
            store.SetDictionary("upgrade_afford_cost", null, new Dictionary<string, int> { ["Speed"] = 3, ["Power"] = 1 });
            store.Save();

            // The file alone carries the data: a new engine reads it back from disk.
            new World(new EngineOptions { Preferences = FilePreferenceStore.InFolder(folder) });
            var text = Preferences.GetString(GAMEPLAY);
            // Pins the outer text exactly, down to the spaces after the commas, so a change in how
            // the wrapper is written fails here even if it still parses.
            Assert.StartsWith("{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"H4sI", text);
            Assert.EndsWith("\"}", text);
            var data = StoredData(GAMEPLAY);
            // A long is kept as text while an int stays a JSON number. Lists and dictionaries are
            // JSON text nested inside the JSON, a dictionary as two parallel arrays: Speed pairs
            // with 3 and Power with 1.
            Assert.Equal("-5", data["simple_bank_money"]);
            Assert.Equal(3, data["progress_manager_stage"]);
            Assert.Equal("{\"savedList\":[\"a\",\"b\"]}", data["unlocked_items"]);
            Assert.Equal("{\"key\":[\"Speed\",\"Power\"],\"value\":[3,1]}", data["upgrade_afford_cost"]);

            var reloaded = NewStore();
            // The defaults passed to these reads differ from the stored values, so a value that
            // was lost cannot pass as one that was read.
            Assert.Equal(int.MinValue, reloaded.GetInt("progress_manager_level", null, 0));
            Assert.Equal(3, reloaded.GetInt("progress_manager_stage", null, 0));
            Assert.Equal(-5, reloaded.GetLong("simple_bank_money", null, 0));
            Assert.Equal(long.MaxValue, reloaded.GetLong("while_away_time_stamp", "x", 0));
            Assert.Equal(0.1f, reloaded.GetFloat("upgrade_manager_upgrade", "Ratio", 0));
            Assert.True(reloaded.GetBool("upgrade_purchased", "Speed", false));
            Assert.Equal("cherry é 😀 \"quoted\"", reloaded.GetString("current_cosmetic", null, ""));
            Assert.Equal(["a", "b"], reloaded.GetList<string>("unlocked_items", null));
            Assert.Equal(new Dictionary<string, int> { ["Speed"] = 3, ["Power"] = 1 }, reloaded.GetDictionary<string, int>("upgrade_afford_cost", null));
            // Neither loading nor reading marks a bucket as changed; otherwise the next save would
            // rewrite entries for nothing.
            Assert.All(reloaded.GetBuckets(), b => Assert.False(b.NeedsSaveToDisk));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows break the entry one layer at a time: the outer JSON, the shape of the wrapper, the
    /// Base64, the gzip stream, and last the inner JSON, which must be an object and not merely
    /// valid.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "not JSON", "not json" },
        { "truncated JSON", "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"H4sI" },
        { "an array", "[1, 2]" },
        { "a number", "42" },
        { "compressed is text", "{\"compressed\":\"yes\", \"data\":\"\"}" },
        { "no data", "{\"compressed\":true}" },
        { "data is a number", "{\"compressed\":true, \"data\":5}" },
        { "bad Base64", "{\"compressed\":true, \"data\":\"!!not base64!!\"}" },
        { "Base64 but not gzip", "{\"compressed\":true, \"data\":\"aGVsbG8gd29ybGQ=\"}" },
        { "gzip but not JSON", $"{{\"compressed\":true, \"data\":\"{Compression.CompressStringGZip("nope")}\"}}" },
        { "gzip of an array", $"{{\"compressed\":true, \"data\":\"{Compression.CompressStringGZip("[1]")}\"}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntryStartsItsBucketEmptyAndTouchesNothingElse(string what, string entry)
    {
        var first = NewStore();
        first.SetBool("MUSIC_ENABLED", null, false);
        first.SetInt("progress_manager_level", null, 5);
        first.Save();
        // Replaces only the gameplay entry after a good save, so the audio entry beside it stays
        // intact and shows whether the damage spreads.
        Prefs.SetString(GAMEPLAY, entry);

        SaveDataManager store;
        using (var log = new LogCapture())
        {
            // The load itself has to report the damage, with exactly one error that names the
            // bucket.
            store = NewStore();
            Assert.Contains(GAMEPLAY, Assert.Single(log.Errors));
        }

        // The level 5 saved earlier is gone, because its bucket starts empty, and the default is
        // returned; the audio bucket still gives its stored false against a default of true.
        Assert.True(store.GetInt("progress_manager_level", null, -1) == -1, what);
        Assert.False(store.GetBool("MUSIC_ENABLED", null, true));

        // The damaged entry is kept until its bucket has something new to save.
        store.SetBool("SFX_ENABLED", null, true);
        store.Save();
        Assert.Equal(entry, Prefs.GetString(GAMEPLAY));
        // This is the first change to the gameplay bucket since the damage, so the next save
        // replaces the damaged entry and a restart reads 6.
        store.SetInt("progress_manager_level", null, 6);
        store.Save();
        Assert.Equal(6, NewStore().GetInt("progress_manager_level", null, 0));

        // Even once the bucket has been written again, the damaged text survives aside.
        Assert.Equal(entry, Prefs.GetString(GAMEPLAY + BucketBase.DAMAGED_SUFFIX));
    }

    [Fact]
    public void AByteThatIsNotUtf8InThePayloadSpoilsOneCharacterNotTheBucket()
    {
        // Puts the byte 0xff, which is not valid UTF-8, between a and b inside a string value; the
        // JSON around it stays well formed.
        byte[] json = [.. "{\"simple_bank_money\":\"120\", \"progress_manager_level\":5, \"current_cosmetic\":\"a"u8, 0xff, .. "b\"}"u8];
        using var buffer = new MemoryStream();
        // Closing the gzip stream completes it, and leaveOpen keeps the buffer usable afterwards.
        using (var gzip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(json);
        }

        Prefs.SetString(GAMEPLAY, $"{{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"{Convert.ToBase64String(buffer.ToArray())}\"}}");

        using var log = new LogCapture();
        var store = NewStore();

        Assert.Empty(log.Errors);
        // The money and the level are read normally, and the cosmetic keeps its a and b around one
        // replacement character.
        Assert.Equal((120L, 5, "a\ufffdb"), (store.GetLong("simple_bank_money", null, 0), store.GetInt("progress_manager_level", null, 0), store.GetString("current_cosmetic", null, "")));
    }

    [Fact]
    public void EachDamagedTextIsKeptNewestFirstUpToTheLimit()
    {
        // This bucket only supplies the names of the kept entries; the loading is done by the
        // stores made in the loop.
        var bucket = NewStore().GetBucketForKey("progress_manager_level")!;
        // Two texts more than the limit, so the two oldest must drop out.
        var damaged = Enumerable.Range(1, BucketBase.MAX_DAMAGED_KEPT + 2).Select(i => $"damaged text {i}").ToList();
        foreach (var text in damaged)
        {
            Prefs.SetString(GAMEPLAY, text);
            // Each start finds a new damaged entry and puts it aside as age 1, moving the earlier
            // ones up by one.
            NewStore();

            // Started again before the bucket was saved: the same damaged entry is not kept twice.
            NewStore();
        }

        var kept = Enumerable.Range(1, BucketBase.MAX_DAMAGED_KEPT).Select(age => Prefs.GetString(bucket.DamagedEntryName(age))).ToList();
        // Age 1 is the newest: with a limit of n the kept texts run from n + 2 down to 3, so texts
        // 1 and 2 are gone.
        Assert.Equal(damaged.AsEnumerable().Reverse().Take(BucketBase.MAX_DAMAGED_KEPT), kept);
        Assert.Equal(GAMEPLAY + BucketBase.DAMAGED_SUFFIX, bucket.DamagedEntryName(1));
        // Nothing may remain one place past the limit, or old texts would pile up in the
        // preferences.
        Assert.False(Prefs.HasKey(bucket.DamagedEntryName(BucketBase.MAX_DAMAGED_KEPT + 1)));
    }

    [Fact]
    public void PlainEntriesLoadAsTheirDataObject()
    {
        // With "compressed" false, or missing as in the audio entry, the outer object is itself
        // the data.
        Prefs.SetString(GAMEPLAY, "{\"compressed\":false, \"progress_manager_level\":3}");
        Prefs.SetString(BucketAudio.BUCKET_KEY, "{\"MUSIC_ENABLED\":0}");

        var store = NewStore();

        Assert.Equal(3, store.GetInt("progress_manager_level", null, 0));
        // The flag is not stripped from a plain entry, so it appears among the bucket's data
        // beside the real key.
        Assert.Equal([BucketBase.KEY_COMPRESSED, "progress_manager_level"], store.GetBucketForKey("progress_manager_level")!.GetData().Keys);
        Assert.False(store.GetBool("MUSIC_ENABLED", null, true));
        Assert.All(store.GetBuckets(), b => Assert.False(b.NeedsSaveToDisk));
    }

    [Fact]
    public void OnlyChangedBucketsAreWritten()
    {
        var store = NewStore();
        store.SetInt("MUSIC_ENABLED", null, 1);
        // Overwrites the stored text behind the store's back, after it has loaded, so that any
        // bucket written by the save gives itself away.
        foreach (var bucket in store.GetBuckets())
        {
            Prefs.SetString(bucket.GetBucketKey(), "untouched");
        }

        store.Save();

        Assert.All(store.GetBuckets().Where(b => b.GetBucketKey() != "Audio"), b => Assert.Equal("untouched", Prefs.GetString(b.GetBucketKey())));
        // Only the changed bucket was written; StoredData could not have decoded "untouched".
        Assert.Equal(1, StoredData("Audio")["MUSIC_ENABLED"]);

        // A save without changes writes nothing.
        Prefs.SetString("Audio", "untouched");
        store.Save();
        Assert.Equal("untouched", Prefs.GetString("Audio"));

        // Deleting an absent key neither marks a clean bucket nor clears a pending change.
        store.DeleteKey("SFX_ENABLED", null);
        // The key was never set, so deleting it changes nothing and the bucket stays clean after
        // the last save.
        Assert.False(store.GetBucketForKey("SFX_ENABLED")!.NeedsSaveToDisk);
        store.SetInt("MUSIC_ENABLED", null, 0);
        // Here the bucket has an unsaved 0. The delete of an absent key must leave the changed
        // mark alone, or the save below would skip the bucket and "untouched" would remain.
        store.DeleteKey("SFX_ENABLED", null);
        store.SaveToDisk();
        Assert.Equal(0, StoredData("Audio")["MUSIC_ENABLED"]);
    }

    [Fact]
    public void DeletingRemovesValuesAndDeleteAllStoresEmptyBuckets()
    {
        var store = NewStore();
        store.SetInt("progress_manager_level", null, 4);
        store.SetInt("progress_manager_stage", null, 2);
        store.SetInt("MUSIC_ENABLED", null, 0);
        store.Save();
        // An ordinary preference that belongs to no bucket, to show that DeleteAll leaves it
        // alone.
        Prefs.SetInt("LevelNumCrumbwick", 9);

        // This key does hold a value, so removing it counts as a change; without the mark, the
        // deleted stage would come back at the next start.
        store.DeleteKey("progress_manager_stage", null);
        Assert.True(store.GetBucketForKey("progress_manager_stage")!.NeedsSaveToDisk);
        store.Save();
        Assert.Equal(-1, NewStore().GetInt("progress_manager_stage", null, -1));
        Assert.Equal(4, NewStore().GetInt("progress_manager_level", null, -1));

        store.DeleteAll();
        // The entries vanish from the preferences at once, before any save. The buckets are also
        // marked as changed, so the save that follows writes them again, this time with empty
        // data.
        Assert.All(store.GetBuckets(), b => Assert.False(Prefs.HasKey(b.GetBucketKey())));
        Assert.All(store.GetBuckets(), b => Assert.True(b.NeedsSaveToDisk));
        store.Save();

        Assert.All(store.GetBuckets(), b => Assert.Empty(StoredData(b.GetBucketKey())));
        Assert.Equal(9, Prefs.GetInt("LevelNumCrumbwick"));
        Assert.Equal(-1, NewStore().GetInt("progress_manager_level", null, -1));
    }

    [Fact]
    public void ReadsFallBackToAPlainPreferenceNamedByTheBucketKey()
    {
        // These are plain preferences named like registered keys, with nothing in the buckets,
        // except the last one, whose name no bucket has registered.
        Prefs.SetInt("progress_manager_level", 7);
        Prefs.SetFloat("upgrade_manager_upgrade", 2.5f);
        Prefs.SetString("current_cosmetic", "donut");
        Prefs.SetString("simple_bank_money", "12");
        Prefs.SetInt("not_registered", 5);
        var store = NewStore();

        Assert.Equal(7, store.GetInt("progress_manager_level", null, 0));
        // The fallback looks under the bare key and ignores the sub-key, so "x" still finds 7.
        Assert.Equal(7, store.GetInt("progress_manager_level", "x", 0));
        Assert.Equal(2.5f, store.GetFloat("upgrade_manager_upgrade", "Ratio", 0));
        Assert.Equal("donut", store.GetString("current_cosmetic", null, ""));
        // Reading a long does not use the plain preference: "12" is passed over and the default 3
        // returned.
        Assert.Equal(3, store.GetLong("simple_bank_money", null, 3));
        // A key without a bucket gives the default, even though a plain preference with that name
        // holds 5.
        Assert.Equal(9, store.GetInt("not_registered", null, 9));

        store.SetInt("progress_manager_level", null, 8);
        // Once the bucket has its own value, it wins over the plain 7.
        Assert.Equal(8, store.GetInt("progress_manager_level", null, 0));
    }

    /// <summary>
    /// The rows show where conversion stops. An int read takes a long only if it fits, and a float
    /// read also parses numeric text. A long is read from text alone: text that is no number gives
    /// 0, while a stored int gives the default -1. For a bool only 1 is true; 2 reads as false, not
    /// as the default true.
    /// </summary>
    public static TheoryData<string, object?, string, object> TypedReads => new()
    {
        // stored value, reader, expected (default: -1 / -1f / "default" / -1L / true)
        { "int", 5, "int", 5 },
        { "long in int range", 5L, "int", 5 },
        { "long beyond int", 5_000_000_000L, "int", -1 },
        { "float", 1.5f, "int", -1 },
        { "text", "5", "int", -1 },
        { "int", 3, "float", 3f },
        { "long", 5_000_000_000L, "float", 5e9f },
        { "numeric text", "2.5", "float", 2.5f },
        { "other text", "abc", "float", -1f },
        { "bool", true, "float", -1f },
        { "text", "hi", "string", "hi" },
        { "int", 5, "string", "default" },
        { "decimal text", "-5", "long", -5L },
        { "text that is no number", "abc", "long", 0L },
        { "int", 5, "long", -1L },
        { "one", 1, "bool", true },
        { "zero", 0, "bool", false },
        { "two", 2, "bool", false },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void TypedReadsConvertOrFallBackToTheDefault(string what, object? stored, string reader, object expected)
    {
        var store = NewStore();
        // SetValue stores the value as it is, so one key can hold a different kind in each row.
        store.SetValue("current_cosmetic", null, stored);

        object actual = reader switch
        {
            "int" => store.GetInt("current_cosmetic", null, -1),
            "float" => store.GetFloat("current_cosmetic", null, -1f),
            "string" => store.GetString("current_cosmetic", null, "default"),
            "long" => store.GetLong("current_cosmetic", null, -1),
            _ => store.GetBool("current_cosmetic", null, true),
        };

        // Equals on boxed values compares the type as well, so an expected 5L would not match an
        // int 5.
        Assert.True(expected.Equals(actual), $"{what} read as {reader}: expected {expected}, got {actual}");
    }

    // A 64-bit value a tool stored as a JSON number is not read (the format keeps them as text), and the
    // default that replaces it is said, so no value is reset without a word.
    [Theory]
    [InlineData("5000000000")]
    [InlineData("120")]
    [InlineData("1.5")]
    public void A64BitValueStoredAsANumberReadsTheDefaultWithAnErrorLine(string number)
    {
        Prefs.SetString(GAMEPLAY, "{\"simple_bank_money\":" + number + "}");
        var store = NewStore();

        // Opened after the store has loaded, so the single error counted below comes from the read
        // and not from the load.
        using var log = new LogCapture();
        Assert.Equal(-1L, store.GetLong("simple_bank_money", null, -1));
        Assert.Contains("simple_bank_money", Assert.Single(log.Errors));

        // Text, the stored form, is read without a word.
        store.SetLong("simple_bank_money", null, 5_000_000_000L);
        Assert.Equal(5_000_000_000L, store.GetLong("simple_bank_money", null, -1));
        // Still only the error from the first read: writing the long replaced the number with
        // text, and reading that added none.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void BoolsAreStoredAsOneAndZero()
    {
        var store = NewStore();

        store.SetBool("haptic_enabled", null, true);
        // Looks at the bucket's raw data, because a round trip through GetBool would not show that
        // the value is kept as a number.
        Assert.Equal(1, store.GetBucketForKey("haptic_enabled")!.GetData()["haptic_enabled"]);
        Assert.True(store.GetBool("haptic_enabled", null, false));
        store.SetBool("haptic_enabled", null, false);
        Assert.Equal(0, store.GetBucketForKey("haptic_enabled")!.GetData()["haptic_enabled"]);
        Assert.True(store.GetBool("SFX_ENABLED", null, true));
    }

    /// <summary>
    /// Two reasons to refuse a write: the key has no bucket, or the value has no storable form,
    /// such as NaN and infinity, which JSON numbers cannot express, or an integer array.
    /// </summary>
    public static TheoryData<string, Action<SaveDataManager>> RefusedWrites => new()
    {
        { "unregistered key", s => s.SetInt("nobody", null, 1) },
        { "unregistered delete", s => s.DeleteKey("nobody", null) },
        { "not a number", s => s.SetFloat("current_cosmetic", null, float.NaN) },
        { "infinity", s => s.SetFloat("current_cosmetic", null, float.NegativeInfinity) },
        { "integer array", s => s.SetValue("current_cosmetic", null, new[] { 1, 2 }) },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void WritesThatCannotBeStoredAreRefusedWithOneError(string what, Action<SaveDataManager> write)
    {
        var store = NewStore();
        store.SetString("current_cosmetic", null, "kept");
        // Saving first leaves the buckets clean, so a refused write that still marked one as
        // changed would be noticed.
        store.Save();

        using (var log = new LogCapture())
        {
            write(store);
            Assert.True(log.Errors.Count() == 1, what);
        }

        Assert.All(store.GetBuckets(), b => Assert.False(b.NeedsSaveToDisk));
        // A refused write must not clear or replace the value already there.
        Assert.Equal("kept", store.GetString("current_cosmetic", null, ""));
    }

    [Fact]
    public void ListsAndDictionariesStartEmptyAndSurviveDamage()
    {
        var store = NewStore();
        Assert.Empty(store.GetList<string>("unlocked_items", null));
        Assert.Empty(store.GetDictionary<string, int>("upgrade_afford_cost", null));

        // Damages the values inside a healthy bucket: the list text is cut off, and the dictionary
        // has three keys but only two values.
        store.SetString("unlocked_items", null, "{\"savedList\":");
        store.SetString("upgrade_afford_cost", null, "{\"key\":[\"a\",\"b\",\"c\"],\"value\":[1,2]}");
        using (var log = new LogCapture())
        {
            // A list that cannot be parsed reads as empty with one error, so the caller need not
            // handle an exception.
            Assert.Empty(store.GetList<string>("unlocked_items", null));
            Assert.Single(log.Errors);
        }

        // Keys and values are paired up to the shorter array: a gets 1, b gets 2, and c is
        // dropped.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, store.GetDictionary<string, int>("upgrade_afford_cost", null));

        // Writing a new list over the damaged text makes the key usable again, here with a class
        // as the item type.
        store.SetList("prize_box_keys", null, new List<Prize> { new() { name = "box", count = 2 } });
        var prize = Assert.Single(store.GetList<Prize>("prize_box_keys", null));
        Assert.Equal(("box", 2), (prize.name, prize.count));
    }

    [Fact]
    public void ABucketKeyRegisteredTwiceIsReportedAndStaysWithTheFirstBucket()
    {
        // Opened before Initialise, because the clash is reported while the buckets register their
        // keys.
        using var log = new LogCapture();
        var store = new SaveDataManager();

        store.Initialise(new ExtraBuckets(new ClashingBucket()));

        Assert.Contains("vendor_id", Assert.Single(log.Errors));
        Assert.Equal("BUCKET_DEVICE", store.GetBucketForKey("vendor_id")!.GetBucketKey());
        // Only the clashing key is denied to the second bucket; its other key is registered as
        // usual.
        Assert.Equal("BUCKET_CLASH", store.GetBucketForKey("clash_only")!.GetBucketKey());
    }

    [Fact]
    public void ASecondBucketWithAKnownStorageKeyIsIgnoredUnlessReplacingIsAllowed()
    {
        var store = new SaveDataManager();
        store.Initialise(null);
        // Index 2 is the audio bucket in creation order, the one that shares its storage key with
        // the new bucket below.
        var original = store.GetBuckets()[2];
        var second = new BucketAudio();

        store.AddBucket(second);
        Assert.Same(original, store.GetBuckets()[2]);
        Assert.Equal(4, store.GetBuckets().Count);

        store.AddBucket(second, allowReplaceBucket: true);
        Assert.DoesNotContain(original, store.GetBuckets());
        // The replacement goes to the end of the list instead of taking the old position, so code
        // must not rely on a bucket's index after a replacement.
        Assert.Same(second, store.GetBuckets()[^1]);
    }

    /// <summary>
    /// Keeps its data in public fields, so the list round trip works only if the serializer
    /// includes fields of the item type too.
    /// </summary>
    public sealed class Prize
    {
        public string name = "";
        public int count;
    }

    /// <summary>
    /// Claims one key the device bucket already owns and one that is new, so a single registration
    /// shows both outcomes.
    /// </summary>
    private sealed class ClashingBucket : BucketBase
    {
        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, "vendor_id");
            AddKey(keyBucketDict, "clash_only");
        }

        public override string GetBucketKey() => "BUCKET_CLASH";
    }

    /// <summary>
    /// Hands the given buckets to the manager in their order. They register after the manager's
    /// own, which is why the device bucket counts as first for the shared key.
    /// </summary>
    private sealed class ExtraBuckets(params BucketBase[] buckets) : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.AddRange(buckets);
    }
}
