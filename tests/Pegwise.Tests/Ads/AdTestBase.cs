using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Tests.Engine;

namespace Pegwise.Tests.Ads;

/// <summary>
/// A fresh scene with fresh preferences and stand-ins that answer in the next frame, so each test sets only
/// the timings and failures it is about.
/// </summary>
public abstract class AdTestBase : EngineTestBase
{
    protected const string PREFIX = "[Ad System] ";
    protected const string SECONDARY_PLACEMENT = "test-interstitial-secondary";

    protected AdTestBase()
    {
        Preferences.Store = Prefs;
        Device.Current = DeviceInfo;
        AdStandInSettings.Current = Settings;
        AdSystem.m_SecondaryInterstitialPlacementId = SECONDARY_PLACEMENT;
        GameSettings.m_PrivacyPolicyAccepted = true; // the consent form waits for the data-usage notice
    }

    protected MemoryPreferences Prefs { get; } = new();

    protected HeadlessDevice DeviceInfo { get; } = new();

    protected AdStandInSettings Settings { get; } = new()
    {
        ConsentUpdateSeconds = 0f,
        PrimaryInitSeconds = 0f,
        PrimaryLoadSeconds = 0f,
        SecondaryInitSeconds = 0f,
        SecondaryLoadSeconds = 0f,
    };

    protected void StoreConsent(ConsentStatus status) => Prefs.SetInt(ConsentService.STATUS_PREFERENCE_KEY, (int)status);

    protected static AdSystem CreateAdSystem(bool debugOutput = true, bool developerMode = false)
    {
        var go = new GameObject("AdSystem");
        go.AddComponent<ConsentController>().m_DeveloperMode = developerMode;
        var adSystem = go.AddComponent<AdSystem>();
        adSystem.m_DebugOutput = debugOutput;
        return adSystem;
    }

    /// <summary>The ad system's lines without their prefix (every one of them must carry it).</summary>
    protected List<(LogLevel Level, string Message)> AdLines()
    {
        var lines = LogLines.Lines.Where(l => l.Message.StartsWith(PREFIX, StringComparison.Ordinal))
            .Select(l => (l.Level, l.Message[PREFIX.Length..])).ToList();
        return lines;
    }

    protected List<string> AdErrors() => AdLines().Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    protected int CountAdLines(string startsWith) => AdLines().Count(l => l.Message.StartsWith(startsWith, StringComparison.Ordinal));

    /// <summary>Consent given before start, both networks up and one ad of each loaded.</summary>
    protected AdSystem RunningWithBothAdsLoaded()
    {
        StoreConsent(ConsentStatus.Obtained);
        var adSystem = CreateAdSystem();
        Frames(5);
        Assert.True(AdSystem.m_Secondary_InterstitialIsReady);
        Assert.True(AdSystem.CanShowInterstitial());
        return adSystem;
    }

    protected static InterstitialOverlay? ShownOverlay() =>
        GameLoop.RootObjects.Select(r => r.GetComponentInChildren<InterstitialOverlay>()).FirstOrDefault(o => o is not null);

    /// <summary>Waits out the countdown and closes the shown advertisement.</summary>
    protected static void CloseShownAd()
    {
        var overlay = ShownOverlay();
        Assert.NotNull(overlay);
        Frames((int)MathF.Ceiling(AdStandInSettings.Current.CloseDelaySeconds * 60f) + 2);
        Assert.Equal(InterstitialOverlayState.Closable, overlay.State);
        overlay.Close();
    }
}
