namespace Pegwise.Engine.Storage;

/// <summary>Preferences held in memory only; <see cref="Save"/> counts flushes so tests can see them.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> m_Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, object> Values => m_Values;

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    // A key stored with the other kind reads as absent, so a damaged value falls back to its default.
    public int GetInt(string key, int defaultValue = 0) =>
        m_Values.TryGetValue(key, out var value) && value is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_Values.TryGetValue(key, out var value) && value is string s ? s : defaultValue;

    public void SetInt(string key, int value) => m_Values[key] = value;

    public void SetString(string key, string value) => m_Values[key] = value;

    public void DeleteKey(string key) => m_Values.Remove(key);

    public void Save() => SaveCount++;
}
