using Pegwise.Engine;

namespace Pegwise.Ads;

/// <summary>
/// Local stand-in for the primary ad network's SDK, which serves interstitials. Loads complete after a
/// simulated delay or fail as <see cref="AdStandInSettings"/> says; a shown ad is an <see cref="InterstitialOverlay"/>.
/// Every callback arrives in the game's frame loop.
/// </summary>
public static class PrimaryAdNetwork
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    internal const string NETWORK_NAME = "Primary network";

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>
    /// Ad events (the closed event) are queued into the game's frame loop rather than raised inside the
    /// touch that caused them. Load completions always arrive through the frame loop.
    /// </summary>
    public static bool RaiseAdEventsOnMainThread { get => S.RaiseAdEventsOnMainThread; set => S.RaiseAdEventsOnMainThread = value; }

    /// <summary>Pause the app while an ad is up and the app is in the background. Takes effect on iOS only; the desktop keeps running.</summary>
    public static bool PauseAppInBackgroundWhileAdShows { get => S.PauseAppInBackgroundWhileAdShows; set => S.PauseAppInBackgroundWhileAdShows = value; }

    public static PrimaryRequestConfiguration RequestConfiguration { get => S.RequestConfiguration; private set => S.RequestConfiguration = value; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is ready (again at once if it already is).</summary>
    public static void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var delay = IsInitialized ? 0f : AdStandInSettings.Current.PrimaryInitSeconds;
        MainThreadDispatch.Post(() =>
        {
            IsInitialized = true;
            onComplete();
        }, delay);
    }

    public static void SetRequestConfiguration(PrimaryRequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        RequestConfiguration = configuration;
    }

    /// <summary>
    /// Loads an interstitial for <paramref name="adUnitId"/>. <paramref name="onLoaded"/> receives the ad and no
    /// error, or no ad and the error.
    /// </summary>
    public static void LoadInterstitial(string adUnitId, PrimaryAdRequest request,
        Action<PrimaryInterstitialAd?, PrimaryAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var settings = AdStandInSettings.Current;
        if (!IsInitialized)
        {
            MainThreadDispatch.Post(() => onLoaded(null, new PrimaryAdError("The network is not initialized.")));
            return;
        }
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            MainThreadDispatch.Post(() => onLoaded(null, new PrimaryAdError("The ad unit id is empty.")));
            return;
        }
        var configuration = RequestConfiguration;
        MainThreadDispatch.Post(() =>
        {
            if (AdStandInSettings.Roll(AdStandInSettings.Current.PrimaryLoadFailureRate))
            {
                onLoaded(null, new PrimaryAdError("No fill: no ad is available for this request."));
                return;
            }
            S.ResponseCount++;
            var isTestAd = configuration.TestDeviceIds.Count > 0;
            var response = $"Response {S.ResponseCount} for ad unit {adUnitId} (app {AdStandInSettings.Current.PrimaryAppId}, " +
                           $"test ad: {isTestAd}, same app key: {configuration.SameAppKeyEnabled}, personalised: {!request.NonPersonalized})";
            onLoaded(new PrimaryInterstitialAd(adUnitId, response) { IsPersonalized = !request.NonPersonalized }, null);
        }, settings.PrimaryLoadSeconds);
    }

    internal static void Reset() => s_State.Reset();

    private sealed class State
    {
        public int ResponseCount;
        public bool IsInitialized;
        public bool RaiseAdEventsOnMainThread;
        public bool PauseAppInBackgroundWhileAdShows;
        public PrimaryRequestConfiguration RequestConfiguration = new();
    }
}

/// <summary>What every request of the primary network carries.</summary>
public sealed class PrimaryRequestConfiguration
{
    /// <summary>Devices that get test ads.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];

    /// <summary>Let the network use the same app key across the developer's apps.</summary>
    public bool SameAppKeyEnabled { get; init; }
}

/// <summary>An ad request. Without consent to personalisation it asks for an ad that is not personalised.</summary>
public sealed class PrimaryAdRequest
{
    public bool NonPersonalized { get; init; }
}

/// <summary>Why a primary load failed.</summary>
public sealed class PrimaryAdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}

/// <summary>A loaded interstitial of the primary network. It can be shown once, until it expires or is destroyed.</summary>
public sealed class PrimaryInterstitialAd
{
    private readonly string m_ResponseInfo;
    private readonly float m_LoadedAt;
    private bool m_Shown;
    private bool m_Destroyed;

    internal PrimaryInterstitialAd(string adUnitId, string responseInfo)
    {
        AdUnitId = adUnitId;
        m_ResponseInfo = responseInfo;
        m_LoadedAt = Time.UnscaledTime;
    }

    public string AdUnitId { get; }

    /// <summary>The ad was chosen for the player; false when the request asked for a non-personalised one.</summary>
    public bool IsPersonalized { get; init; }

    /// <summary>Raised once the player has closed the shown ad.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Not yet shown, not destroyed, not expired.</summary>
    public bool CanShowAd() =>
        !m_Shown && !m_Destroyed && Time.UnscaledTime - m_LoadedAt < AdStandInSettings.Current.PrimaryAdExpirySeconds;

    /// <summary>Puts the ad on screen over the game; does nothing when it cannot be shown.</summary>
    public void Show()
    {
        if (!CanShowAd())
            return;
        m_Shown = true;
        var overlay = InterstitialOverlay.Open(PrimaryAdNetwork.NETWORK_NAME, AdStandInSettings.Current.CloseDelaySeconds);
        overlay.Closed += _ =>
        {
            if (PrimaryAdNetwork.RaiseAdEventsOnMainThread)
                MainThreadDispatch.Post(RaiseClosed);
            else
                RaiseClosed();
        };
    }

    private void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    public void Destroy() => m_Destroyed = true;

    /// <summary>A description of the response that delivered this ad.</summary>
    public string GetResponseInfo() => m_ResponseInfo;
}
