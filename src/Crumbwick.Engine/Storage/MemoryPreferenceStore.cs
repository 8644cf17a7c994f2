namespace Crumbwick.Engine.Storage;

/// <summary>Preferences kept in memory only; for tests and as the base of the file store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    /// <summary>Counts writes that changed the entries since start; a store that persists compares it to decide whether to write.</summary>
    protected long ChangeCount { get; private set; }

    /// <summary>The entries, for a store that persists them.</summary>
    protected IReadOnlyDictionary<string, object> Entries => _entries;

    public int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(WellFormedText.Repair(key), out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _entries.TryGetValue(WellFormedText.Repair(key), out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _entries.TryGetValue(WellFormedText.Repair(key), out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>A lone surrogate in the key or the text is kept as U+FFFD: it has no form in the file.</summary>
    public void SetString(string key, string value) => Set(key, WellFormedText.Repair(value ?? string.Empty));

    public bool HasKey(string key) => _entries.ContainsKey(WellFormedText.Repair(key));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(WellFormedText.Repair(key)))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            Changed();
        }
    }

    public virtual void Flush()
    {
    }

    public virtual void Tick(double realTimeSeconds)
    {
    }

    /// <summary>Replaces all entries without counting a change (loading from storage).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> entries)
    {
        _entries.Clear();
        foreach (var (key, value) in entries)
        {
            _entries[key] = value;
        }
    }

    /// <summary>Called after every change.</summary>
    protected virtual void Changed() => ChangeCount++;

    private void Set(string key, object value)
    {
        key = WellFormedText.Repair(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(value) && old.GetType() == value.GetType())
        {
            return;
        }

        _entries[key] = value;
        Changed();
    }
}
