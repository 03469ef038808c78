using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Tests.Game;

/// <summary>
/// Starts every test on an empty headless scene (memory preferences, silent audio, an English device, a
/// recorded log) in a fresh engine context, so no state of the game carries over from another test.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        Host = new HeadlessHost(preferences: Prefs);
    }

    protected HeadlessHost Host { get; }

    protected RecordingPreferences Prefs { get; } = new();

    protected RecordingLogSink LogLines => Host.LogLines;

    /// <summary>A component on a new object, wired by <paramref name="wire"/> before its creation hooks run.</summary>
    protected static T Create<T>(string name, Action<T>? wire = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        wire?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    protected static TextAsset Csv(string name, string text) => TextAsset.FromText(name, text);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

}
