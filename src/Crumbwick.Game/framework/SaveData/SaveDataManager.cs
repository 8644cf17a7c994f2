using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace QZCore
{
    /// <summary>
    /// The save store: the game's persistent values, grouped in buckets that are each kept as one text
    /// entry of the preferences. A value is addressed by a bucket key (registered by one bucket) and an
    /// optional sub-key appended to it. Values change in memory; changed buckets are written by
    /// <see cref="SaveToDisk"/> / <see cref="Save"/> at the save points (pause, quit, an explicit save).
    /// Reads of a value the bucket does not hold fall back to a plain preference entry named by the
    /// bucket key, where older builds kept it. Main thread only.
    /// </summary>
    public class SaveDataManager
    {
        private static readonly JsonSerializerOptions s_holderOptions = CreateHolderOptions(reflectionFallback: System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault);

        protected IDelegate? m_delegate;
        protected List<BucketBase> m_buckets = new();
        protected Dictionary<string, BucketBase> m_storageKeyBucketDict = new();
        protected Dictionary<string, BucketBase> m_keyBucketDict = new();

        /// <summary>Supplies the project's own buckets.</summary>
        public interface IDelegate
        {
            /// <summary>Appends the project's buckets to <paramref name="bucketsToAdd"/>, in the order they are created.</summary>
            void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
        }

        /// <summary>Stored form of a list: {"savedList":[…]}.</summary>
        public class ListSaveHolder<T>
        {
            public List<T> savedList = new();
        }

        /// <summary>Stored form of a dictionary: {"key":[…],"value":[…]}, pairs at equal positions.</summary>
        public class TemplateDictionary<K, V>
        {
            public List<K> key = new();
            public List<V> value = new();
        }

        /// <summary>Every bucket, in creation order.</summary>
        public IReadOnlyList<BucketBase> GetBuckets() => m_buckets;

        /// <summary>
        /// Creates the buckets (the framework's four, then the delegate's), registers their keys, loads
        /// each from the preferences and runs the after-load hooks. Called once at start-up.
        /// </summary>
        public void Initialise(IDelegate? del)
        {
            m_delegate = del;
            m_buckets = new List<BucketBase>();
            m_storageKeyBucketDict = new Dictionary<string, BucketBase>();
            m_keyBucketDict = new Dictionary<string, BucketBase>();

            CreateBuckets();
            CreateBucketDictionary();
            foreach (var bucket in m_buckets)
            {
                bucket.LoadFromDisk();
            }

            TransferAnyDataBetweenBuckets();
            RemoveAnyOldKeys();
        }

        /// <summary>
        /// Adds a bucket under its storage key. A second bucket with a known storage key is ignored
        /// unless <paramref name="allowReplaceBucket"/> is set; then it replaces the first.
        /// </summary>
        public void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
        {
            var storageKey = bucket.GetBucketKey();
            if (m_storageKeyBucketDict.TryGetValue(storageKey, out var existing))
            {
                if (!allowReplaceBucket)
                {
                    return;
                }

                m_buckets.Remove(existing);
            }

            m_buckets.Add(bucket);
            m_storageKeyBucketDict[storageKey] = bucket;
        }

        /// <summary>The bucket that registered <paramref name="paramKey"/>, or none.</summary>
        public BucketBase? GetBucketForKey(string? paramKey) =>
            paramKey != null && m_keyBucketDict.TryGetValue(paramKey, out var bucket) ? bucket : null;

        public int GetInt(string key, string? subKey, int defaultValue = 0)
        {
            var bucket = GetBucketForKey(key);
            if (bucket == null)
            {
                return defaultValue;
            }

            var value = bucket.GetValue(StoredKey(key, subKey), defaultValue, out var hasKey);
            if (!hasKey)
            {
                return Preferences.HasKey(key) ? Preferences.GetInt(key, defaultValue) : defaultValue;
            }

            switch (value)
            {
                case int number:
                    return number;
                case long wide when wide >= int.MinValue && wide <= int.MaxValue:
                    // int.MinValue has eleven characters and comes back from the decoder as 64 bits.
                    return (int)wide;
                default:
                    ReportTypeError(key, subKey, value, "an integer");
                    return defaultValue;
            }
        }

        /// <summary>64-bit values are kept as decimal text; text that does not parse reads 0, any other value the default.</summary>
        public long GetLong(string key, string? subKey, long defaultValue = 0)
        {
            var bucket = GetBucketForKey(key);
            if (bucket == null)
            {
                return defaultValue;
            }

            var value = bucket.GetValue(StoredKey(key, subKey), defaultValue, out var hasKey);
            if (value is string text)
            {
                return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            }

            if (hasKey)
            {
                // 64-bit values are stored as text; a number here (a tool wrote one) is not read, so the
                // caller's default replaces it: said, as for every value of the wrong kind.
                ReportTypeError(key, subKey, value, "the text of a 64-bit number");
            }

            return defaultValue;
        }

        public float GetFloat(string key, string? subKey, float defaultValue = 0)
        {
            var bucket = GetBucketForKey(key);
            if (bucket == null)
            {
                return defaultValue;
            }

            var value = bucket.GetValue(StoredKey(key, subKey), defaultValue, out var hasKey);
            if (!hasKey)
            {
                return Preferences.HasKey(key) ? Preferences.GetFloat(key, defaultValue) : defaultValue;
            }

            switch (value)
            {
                case float single:
                    return single;
                case int number:
                    return number;
                case long wide:
                    return wide;
                case double precise:
                    return (float)precise;
                case string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                    return parsed;
                default:
                    ReportTypeError(key, subKey, value, "a number");
                    return defaultValue;
            }
        }

        /// <summary>True exactly when the integer read (with default 1 or 0) is 1.</summary>
        public bool GetBool(string key, string? subKey, bool defaultValue = false) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

        public string GetString(string key, string? subKey, string defaultValue)
        {
            var bucket = GetBucketForKey(key);
            if (bucket == null)
            {
                return defaultValue;
            }

            var value = bucket.GetValue(StoredKey(key, subKey), defaultValue, out var hasKey);
            if (!hasKey)
            {
                return Preferences.HasKey(key) ? Preferences.GetString(key, defaultValue) : defaultValue;
            }

            if (value is string text)
            {
                return text;
            }

            ReportTypeError(key, subKey, value, "text");
            return defaultValue;
        }

        /// <summary>The stored list; a new empty list when nothing (or nothing readable) is stored.</summary>
        public List<T> GetList<T>(string key, string? subKey)
        {
            var text = GetString(key, subKey, string.Empty);
            if (text.Length == 0)
            {
                return new List<T>();
            }

            return Deserialize<ListSaveHolder<T>>(key, subKey, text)?.savedList ?? new List<T>();
        }

        /// <summary>The stored dictionary; empty when nothing (or nothing readable) is stored.</summary>
        public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey)
            where K : notnull
        {
            var result = new Dictionary<K, V>();
            var text = GetString(key, subKey, string.Empty);
            if (text.Length == 0 || Deserialize<TemplateDictionary<K, V>>(key, subKey, text) is not { key: { } keys, value: { } values })
            {
                return result;
            }

            // Pairs at equal positions; a damaged holder with lists of unequal length keeps the complete pairs.
            for (var i = 0; i < Math.Min(keys.Count, values.Count); i++)
            {
                if (keys[i] is { } k)
                {
                    result[k] = values[i];
                }
            }

            return result;
        }

        public void SetInt(string key, string? subKey, int value) => SetValue(key, subKey, value);

        /// <summary>Stores the decimal text of the value.</summary>
        public void SetLong(string key, string? subKey, long value) => SetValue(key, subKey, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>Not-a-number and the infinities have no stored form: they are refused with an error.</summary>
        public void SetFloat(string key, string? subKey, float value) => SetValue(key, subKey, value);

        /// <summary>Stores 1 or 0.</summary>
        public void SetBool(string key, string? subKey, bool value) => SetValue(key, subKey, value ? 1 : 0);

        public void SetString(string key, string? subKey, string value) => SetValue(key, subKey, value ?? string.Empty);

        /// <summary>Stores the list as the JSON text of a list holder.</summary>
        public void SetList<T>(string key, string? subKey, List<T> list)
        {
            if (HolderInfo<ListSaveHolder<T>>(key, subKey) is { } info)
            {
                SetString(key, subKey, System.Text.Json.JsonSerializer.Serialize(new ListSaveHolder<T> { savedList = list ?? new List<T>() }, info));
            }
        }

        /// <summary>Stores the dictionary as the JSON text of a dictionary holder, pairs in enumeration order.</summary>
        public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V> dictionary)
            where K : notnull
        {
            var holder = new TemplateDictionary<K, V>();
            foreach (var (k, v) in dictionary ?? new Dictionary<K, V>())
            {
                holder.key.Add(k);
                holder.value.Add(v);
            }

            if (HolderInfo<TemplateDictionary<K, V>>(key, subKey) is { } info)
            {
                SetString(key, subKey, System.Text.Json.JsonSerializer.Serialize(holder, info));
            }
        }

        /// <summary>
        /// Stores a value in the bucket that registered <paramref name="key"/> and marks it changed. A key
        /// no bucket registered, or a value the stored format cannot hold or that would not read back
        /// (not-a-number, an integer array, a double beyond the float range, lists nested too deep, …), is
        /// refused with an error and nothing is stored, so one bad value can never make its whole bucket
        /// unreadable. A lone surrogate in a text or in the sub-key is kept as U+FFFD, the form it reads
        /// back as.
        /// </summary>
        public void SetValue(string key, string? subKey, object? value)
        {
            var bucket = GetBucketForKey(key);
            if (bucket == null)
            {
                Log.Error($"SaveDataManager: no bucket registered the key \"{key}\"; nothing stored.");
                return;
            }

            var storedKey = StoredKey(key, subKey);
            if (value is string text)
            {
                value = WellFormedText.Repair(text);
            }

            if (!ReadsBack(storedKey, value))
            {
                Log.Error($"SaveDataManager: the value for \"{storedKey}\" ({value}) cannot be saved in a form that reads back; nothing stored.");
                return;
            }

            bucket.SetValue(storedKey, value);
        }

        /// <summary>True when the value, as one member of a bucket's data object, encodes and decodes again.</summary>
        private static bool ReadsBack(string storedKey, object? value)
        {
            var json = JsonSerializer.JsonEncode(new Dictionary<string, object?> { [storedKey] = value });
            if (json == null)
            {
                return false;
            }

            JsonSerializer.JsonDecode(json, out var success);
            return success;
        }

        /// <summary>Removes a value from its bucket; plain preference entries are not touched.</summary>
        public void DeleteKey(string key, string? subKey)
        {
            var bucket = GetBucketForKey(key);
            if (bucket == null)
            {
                Log.Error($"SaveDataManager: no bucket registered the key \"{key}\"; nothing deleted.");
                return;
            }

            bucket.DeleteKey(StoredKey(key, subKey));
        }

        /// <summary>Empties every bucket and deletes its preference entry; other preference entries stay.</summary>
        public void DeleteAll()
        {
            foreach (var bucket in m_buckets)
            {
                bucket.DeleteAll();
            }
        }

        /// <summary>Writes the changed buckets, then flushes the preferences to storage.</summary>
        public void Save()
        {
            SaveToDisk();
            Preferences.Save();
        }

        /// <summary>Every changed bucket, in creation order, writes itself to the preferences.</summary>
        public void SaveToDisk()
        {
            foreach (var bucket in m_buckets)
            {
                bucket.SaveToDisk();
            }
        }

        /// <summary>The framework's buckets, then the project's from the delegate.</summary>
        protected virtual void CreateBuckets()
        {
            AddBucket(new BucketDevice());
            AddBucket(new BucketUseStats());
            AddBucket(new BucketAudio());
            AddBucket(new BucketHaptic());
            if (m_delegate == null)
            {
                return;
            }

            var projectBuckets = new List<BucketBase>();
            m_delegate.CreateProjectBuckets(projectBuckets);
            foreach (var bucket in projectBuckets)
            {
                AddBucket(bucket);
            }
        }

        /// <summary>Runs every bucket's transfer hook after loading.</summary>
        protected virtual void TransferAnyDataBetweenBuckets()
        {
            foreach (var bucket in m_buckets)
            {
                bucket.TransferAnyKeysToAnotherBucket();
            }
        }

        /// <summary>The stored key: the bucket key, followed directly by the sub-key when there is one.</summary>
        private static string StoredKey(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : WellFormedText.Repair(key + subKey);

        private static void ReportTypeError(string key, string? subKey, object? value, string expected) =>
            Log.Error($"SaveDataManager: \"{StoredKey(key, subKey)}\" holds {(value == null ? "null" : value.GetType().Name)}, not {expected}; using the default.");

        private static T? Deserialize<T>(string key, string? subKey, string text)
            where T : class
        {
            try
            {
                return System.Text.Json.JsonSerializer.Deserialize(text, (JsonTypeInfo<T>)s_holderOptions.GetTypeInfo(typeof(T)));
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"SaveDataManager: \"{StoredKey(key, subKey)}\" does not hold a readable list or dictionary ({e.Message}); using an empty one.");
                return null;
            }
        }

        /// <summary>
        /// The stored form of a holder type; none, with an error, for a type whose form is not known (an
        /// element type missing from <see cref="SaveHolderJsonContext"/> in a build without reflection).
        /// </summary>
        private static JsonTypeInfo<T>? HolderInfo<T>(string key, string? subKey)
        {
            try
            {
                return (JsonTypeInfo<T>)s_holderOptions.GetTypeInfo(typeof(T));
            }
            catch (NotSupportedException e)
            {
                Log.Error($"SaveDataManager: the value for \"{StoredKey(key, subKey)}\" cannot be saved: its type has no stored form ({e.Message}); nothing stored.");
                return null;
            }
        }

        /// <summary>
        /// The holders' JSON rules: public fields under their own names. The generated forms of
        /// <see cref="SaveHolderJsonContext"/> come first; with <paramref name="reflectionFallback"/> any
        /// other element type is handled by reflection, as it is where the runtime allows it (a JIT build).
        /// An ahead-of-time build has no reflection-based JSON, so there only the generated forms exist.
        /// </summary>
        internal static JsonSerializerOptions CreateHolderOptions(bool reflectionFallback)
        {
            var options = new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = SaveHolderJsonContext.Default };
            if (reflectionFallback)
            {
                options.TypeInfoResolverChain.Add(ReflectionResolver());
            }

            options.MakeReadOnly();
            return options;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only used when the runtime enables reflection-based JSON (JsonSerializer.IsReflectionEnabledByDefault): a JIT build, which is not trimmed. The trimmed ahead-of-time build turns that switch off, so this is never called there and the holders use the generated forms only.")]
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "As above: never called in an ahead-of-time build, where reflection-based JSON is off.")]
        private static DefaultJsonTypeInfoResolver ReflectionResolver() => new();

        private void CreateBucketDictionary()
        {
            foreach (var bucket in m_buckets)
            {
                bucket.AddKeys(m_keyBucketDict);
            }
        }

        private void RemoveAnyOldKeys()
        {
            foreach (var bucket in m_buckets)
            {
                bucket.RemoveAnyOldKeys();
            }
        }
    }

    /// <summary>
    /// The generated JSON forms of the save holders for the element types the game stores (a list of
    /// unlocked items is a list of text) and the plain ones a project is likely to store. Written text is
    /// the same as the reflection-based form: {"savedList":[…]} and {"key":[…],"value":[…]}. A list or
    /// dictionary of another element type needs its holder added here to be stored by an ahead-of-time build.
    /// </summary>
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(SaveDataManager.ListSaveHolder<string>))]
    [JsonSerializable(typeof(SaveDataManager.ListSaveHolder<int>))]
    [JsonSerializable(typeof(SaveDataManager.ListSaveHolder<long>))]
    [JsonSerializable(typeof(SaveDataManager.ListSaveHolder<float>))]
    [JsonSerializable(typeof(SaveDataManager.ListSaveHolder<double>))]
    [JsonSerializable(typeof(SaveDataManager.ListSaveHolder<bool>))]
    [JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, string>))]
    [JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, int>))]
    [JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, long>))]
    [JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, float>))]
    [JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, bool>))]
    [JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, int>))]
    internal sealed partial class SaveHolderJsonContext : JsonSerializerContext
    {
    }
}
