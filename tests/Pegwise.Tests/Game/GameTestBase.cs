using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Tests.Game;

/// <summary>
/// Starts every test on an empty headless scene (memory preferences, silent audio, an English device, a
/// recorded log) with an empty text table and the game's process-wide state cleared, and clears it again.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        ClearProcessState();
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
        ClearProcessState();
        GC.SuppressFinalize(this);
    }

    private static void ClearProcessState()
    {
        Localization.Reset();
        TextLookup.Resolver = key => key;
        Label.FontRelocalizer = null;
        ContentFolder.Reset();
        SaveGame.Instance = null;
        GameSettings.Instance = null;
        GameSettings.m_PrivacyPolicyAccepted = false;
        LocalizationLoader.Instance = null;
        LocalizationExtensions.m_GameFontLocalizer = null;
        ILocalization.SetLocalizationInstance(null);
        GameController.Instance = null;
        GameAnalytics.Instance = null;
        GameAnalytics.m_AllowAnalytics = true;
        GameAnalytics.sEventReported = null;
    }
}
