namespace Pegwise.Engine.Storage;

/// <summary>
/// Persistent key-value preferences: integer and text keys, read with a default when absent,
/// written to storage only on <see cref="Save"/>.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Flushes every change made so far to storage.</summary>
    void Save();
}
