namespace Crumbwick.Engine.Storage;

/// <summary>
/// Persistent key-value preferences: integer, float and text entries kept apart by kind.
/// A key holds one entry; writing a key with another kind replaces the entry.
/// Reads of an absent key (or of a key holding another kind) give the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes changed values to storage now.</summary>
    void Flush();

    /// <summary>
    /// Called once per frame with the real time in seconds; a store may write pending changes
    /// when enough time has passed since the last change.
    /// </summary>
    void Tick(double realTimeSeconds);
}
