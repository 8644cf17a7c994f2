namespace QZCore
{
    /// <summary>
    /// A save bucket: an in-memory table of values that is kept as one text entry of the preferences,
    /// named by <see cref="GetBucketKey"/>. The bucket registers the keys it answers for; the save store
    /// finds it by them. Changes stay in memory and mark the bucket; <see cref="SaveToDisk"/> writes a
    /// marked bucket at the next save point (format: docs/save-format.md).
    /// </summary>
    public abstract class BucketBase
    {
        public const string KEY_VERSION = "version";
        public const string KEY_COMPRESSED = "compressed";
        public const string KEY_DATA = "data";

        /// <summary>The values by stored key (bucket key, or bucket key followed by a sub-key).</summary>
        protected Dictionary<string, object?> m_data = new();

        /// <summary>The table changed since the bucket was last written.</summary>
        protected bool m_needsSaveToDisk;

        /// <summary>True when the next <see cref="SaveToDisk"/> will write this bucket.</summary>
        public bool NeedsSaveToDisk => m_needsSaveToDisk;

        /// <summary>Adds each bucket key this bucket answers for, mapped to itself. Called once while the store starts.</summary>
        public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
        }

        /// <summary>Hook run after all buckets loaded, to drop keys an older build used.</summary>
        public virtual void RemoveAnyOldKeys()
        {
        }

        /// <summary>Hook run after all buckets loaded, to move keys that now belong to another bucket.</summary>
        public virtual void TransferAnyKeysToAnotherBucket()
        {
        }

        /// <summary>The storage key: the name of this bucket's preference entry.</summary>
        public abstract string GetBucketKey();

        /// <summary>Hook run after every load attempt, successful or not.</summary>
        public virtual void ProcessDataFromDisk()
        {
        }

        public Dictionary<string, object?> GetData() => m_data;

        /// <summary>Adds or replaces a value and marks the bucket changed (also when the value is the same).</summary>
        public void SetValue(string key, object? value)
        {
            m_data[key] = value;
            m_needsSaveToDisk = true;
        }

        /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the bucket does not hold it.</summary>
        public object? GetValue(string key, object? defaultValue, out bool hasKey)
        {
            hasKey = m_data.TryGetValue(key, out var value);
            return hasKey ? value : defaultValue;
        }

        /// <summary>Removes a value; only a removal that happened marks the bucket changed.</summary>
        public bool DeleteKey(string key)
        {
            if (!m_data.Remove(key))
            {
                return false;
            }

            m_needsSaveToDisk = true;
            return true;
        }

        /// <summary>Empties the table, deletes the preference entry and marks the bucket, so the next save stores it empty.</summary>
        public void DeleteAll()
        {
            m_data.Clear();
            Preferences.DeleteKey(GetBucketKey());
            m_needsSaveToDisk = true;
        }

        /// <summary>
        /// Writes the bucket to its preference entry when it changed: normally the wrapped form (JSON with
        /// the data gzipped in Base64); the plain data object when the wrapped form cannot be built. When
        /// neither can be encoded, the entry keeps its previous text, the bucket stays marked and an
        /// error is logged, so a failure is never taken for a save.
        /// </summary>
        public void SaveToDisk()
        {
            if (!m_needsSaveToDisk)
            {
                return;
            }

            string? text = null;
            try
            {
                var wrapper = BuildCompressedData();
                text = wrapper == null ? null : JsonSerializer.JsonEncode(wrapper);
            }
            catch (Exception e)
            {
                // Any failure of compression falls back to the plain form below.
                Log.Error($"SaveDataManager: bucket \"{GetBucketKey()}\" could not be compressed ({e.Message}); storing it uncompressed.");
            }

            text ??= JsonSerializer.JsonEncode(m_data);
            if (text == null)
            {
                Log.Error($"SaveDataManager: bucket \"{GetBucketKey()}\" holds a value that cannot be encoded; it was not saved.");
                return;
            }

            Preferences.SetString(GetBucketKey(), text);
            m_needsSaveToDisk = false;
        }

        /// <summary>Appended to a bucket's entry name to keep a damaged entry aside (the newest one).</summary>
        public const string DAMAGED_SUFFIX = ".damaged";

        /// <summary>Most damaged texts kept per bucket: the newest under <see cref="DAMAGED_SUFFIX"/>, older ones numbered -2, -3, …; the oldest is dropped first.</summary>
        public const int MAX_DAMAGED_KEPT = 5;

        /// <summary>
        /// Reads the bucket from its preference entry. An absent or empty entry, or one that cannot be
        /// decoded (not JSON, not an object, a bad "compressed" member, bad Base64, gzip or payload), leaves
        /// the bucket empty; the damaged entry is logged, kept aside, and stays untouched until the bucket
        /// is next saved. The bucket is not marked changed.
        /// </summary>
        public void LoadFromDisk()
        {
            m_data = new Dictionary<string, object?>();
            var text = Preferences.GetString(GetBucketKey(), string.Empty);
            if (!string.IsNullOrEmpty(text))
            {
                var decoded = JsonSerializer.JsonDecode(text, out var success);
                string? problem;
                if (!success || decoded is not Dictionary<string, object?> table)
                {
                    problem = "the entry is not a JSON object";
                }
                else if (Decompress(table, out var data, out problem))
                {
                    m_data = data;
                }

                if (problem != null)
                {
                    // The damaged text is kept under its own entry, so the next save of this bucket cannot lose it.
                    var aside = KeepDamaged(text);
                    Log.Error($"SaveDataManager: bucket \"{GetBucketKey()}\" cannot be read ({problem}); it starts empty and the damaged entry is kept as \"{aside}\".");
                }
            }

            m_needsSaveToDisk = false;
            ProcessDataFromDisk();
        }

        /// <summary>The name of the <paramref name="age"/>-th kept damaged text, 1 the newest.</summary>
        public string DamagedEntryName(int age) =>
            age <= 1 ? GetBucketKey() + DAMAGED_SUFFIX : GetBucketKey() + DAMAGED_SUFFIX + "-" + age.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// Keeps a damaged text as the newest of the bucket's kept texts, the older ones moving one place
        /// back and the oldest dropped beyond <see cref="MAX_DAMAGED_KEPT"/>. The same text as the newest
        /// (a damaged entry read again at the next start, before its bucket was saved) is kept once.
        /// </summary>
        private string KeepDamaged(string text)
        {
            var newest = DamagedEntryName(1);
            if (Preferences.HasKey(newest) && Preferences.GetString(newest) == text)
            {
                return newest;
            }

            for (var age = MAX_DAMAGED_KEPT - 1; age >= 1; age--)
            {
                if (Preferences.HasKey(DamagedEntryName(age)))
                {
                    Preferences.SetString(DamagedEntryName(age + 1), Preferences.GetString(DamagedEntryName(age)));
                }
            }

            Preferences.SetString(newest, text);
            return newest;
        }

        /// <summary>The wrapper table of the current data, or none when the data cannot be encoded.</summary>
        public Dictionary<string, object?>? BuildCompressedData()
        {
            var json = JsonSerializer.JsonEncode(m_data);
            if (json == null)
            {
                return null;
            }

            return new Dictionary<string, object?>
            {
                [KEY_VERSION] = EmbededVersion.Version,
                [KEY_COMPRESSED] = true,
                [KEY_DATA] = Compression.CompressStringGZip(json),
            };
        }

        /// <summary>
        /// The data table a stored table stands for: the unpacked payload when "compressed" is true, the
        /// table itself when "compressed" is false or absent; none when it cannot be unpacked.
        /// </summary>
        public Dictionary<string, object?>? BuildDecompressedData(Dictionary<string, object?> table) =>
            Decompress(table, out var data, out _) ? data : null;

        /// <summary>
        /// Registers one bucket key for this bucket. A key another bucket already registered is a
        /// programming error: it is logged and the first registration stays.
        /// </summary>
        protected void AddKey(Dictionary<string, BucketBase> keyBucketDict, string key)
        {
            if (keyBucketDict.TryGetValue(key, out var owner))
            {
                Log.Error($"SaveDataManager: the key \"{key}\" is registered by both \"{owner.GetBucketKey()}\" and \"{GetBucketKey()}\"; it stays with \"{owner.GetBucketKey()}\".");
                return;
            }

            keyBucketDict[key] = this;
        }

        private static bool Decompress(Dictionary<string, object?> table, out Dictionary<string, object?> data, out string? problem)
        {
            data = table;
            problem = null;
            if (!table.TryGetValue(KEY_COMPRESSED, out var compressed))
            {
                return true;
            }

            switch (compressed)
            {
                case false:
                    return true;
                case not true:
                    problem = "\"compressed\" is not a boolean";
                    return false;
            }

            if (!table.TryGetValue(KEY_DATA, out var payload) || payload is not string base64)
            {
                problem = "\"data\" is missing or not a string";
                return false;
            }

            string json;
            try
            {
                json = Compression.DecompressStringGZip(base64);
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                problem = $"the payload cannot be unpacked: {e.Message}";
                return false;
            }

            if (JsonSerializer.JsonDecode(json, out var success) is not Dictionary<string, object?> unpacked || !success)
            {
                problem = "the unpacked payload is not a JSON object";
                return false;
            }

            data = unpacked;
            return true;
        }
    }
}
