/*
 * Wraps a MemoryPreferences store and forwards every call to it, while SetInt, SetString and Save
 * first add an entry to Journal, so tests can check the order of writes and flushes.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Game;

/// <summary>In-memory preferences that also keep the journal of writes: each key set, and "(save)" for each flush.</summary>
public sealed class RecordingPreferences : IPreferences
{
    public const string SAVE = "(save)";

    private readonly MemoryPreferences m_Store = new();

    /// <summary>
    /// Holds a test's own set-up writes as well, and repeats a key for each write, even when the
    /// value is unchanged.
    /// </summary>
    public List<string> Journal { get; } = new();

    public int SaveCount => m_Store.SaveCount;

    public IReadOnlyDictionary<string, object> Values => m_Store.Values;

    public bool HasKey(string key) => m_Store.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_Store.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => m_Store.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Journal.Add(key);
        m_Store.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Journal.Add(key);
        m_Store.SetString(key, value);
    }

    /// <summary>
    /// Leaves no journal entry; a deletion shows only through HasKey or Values.
    /// </summary>
    public void DeleteKey(string key) => m_Store.DeleteKey(key);

    public void Save()
    {
        Journal.Add(SAVE);
        m_Store.Save();
    }
}
