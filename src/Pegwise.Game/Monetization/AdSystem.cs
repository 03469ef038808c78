using Pegwise.Ads;
using Pegwise.Engine;

/// <summary>
/// Full-screen interstitials between levels. Asks for consent first, then starts both ad networks, keeps one
/// interstitial of each loaded (checked every 10 seconds of play while no ad shows) and shows one on request,
/// the primary network's first. Also offers the privacy-options form to the settings window.
/// </summary>
public class AdSystem : Component, ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    private const string LOG_PREFIX = "[Ad System] ";
    private const float PRELOAD_INTERVAL = 10f;

    /// <summary>The one live component; empty until the first one is created.</summary>
    public static AdSystem? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Test ads on both networks, and the primary network's test devices.</summary>
    public bool m_TestMode;

    /// <summary>Write informational lines; errors are written regardless.</summary>
    public bool m_DebugOutput;

    /// <summary>Wired in the scene, or taken from the same object at start.</summary>
    public ConsentController? m_ConsentController;

    private bool m_AdSystemIsInitialized;
    private bool m_IsWaitingForConsent;

    public static string m_SecondaryInterstitialPlacementId { get => S.SecondaryInterstitialPlacementId; set => S.SecondaryInterstitialPlacementId = value; }

    internal static bool m_Secondary_InterstitialIsReady { get => S.Secondary_InterstitialIsReady; set => S.Secondary_InterstitialIsReady = value; }

    public string m_GameID = "test-game-secondary";

    public string[] m_Primary_TestDevices = ["test-device-1", "test-device-2", "test-device-3"];

    private bool m_Primary_AllowPersonalizedAds = true;
    private PrimaryInterstitialAd? m_Primary_InterstitialAd;
    private bool m_Primary_IsShowingInterstitial;

    public string m_Primary_InterstitialPlacementId = "test-interstitial-primary";

    public string m_InterstitialPlacementId_Primary_Test = "test-interstitial-primary-sample";

    private float m_PreloadAdsCountdown = PRELOAD_INTERVAL;

    // ---- engine hooks -----------------------------------------------------------------------

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            DestroyImmediate(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (m_ConsentController == null)
            m_ConsentController = GetComponent<ConsentController>();
        if (m_ConsentController == null)
            LogError("No consent controller found: ads stay off.");
    }

    protected override void Update()
    {
        var consentController = m_ConsentController;
        if (consentController == null)
            return;
        var canRequestAds = consentController.CanRequestAds();

        if (m_AdSystemIsInitialized)
        {
            // After a withdrawal nothing loaded under the old answer may be shown.
            if (!canRequestAds)
                DiscardLoadedAds();
            if (!canRequestAds || IsAnAdShowing())
                return;
            m_PreloadAdsCountdown -= Time.DeltaTime;
            if (m_PreloadAdsCountdown > 0f)
                return;
            m_PreloadAdsCountdown = PRELOAD_INTERVAL;
            if (!m_Secondary_InterstitialIsReady)
                LoadSecondaryInterstitial();
            if (m_Primary_InterstitialAd is null || !m_Primary_InterstitialAd.CanShowAd())
                LoadPrimaryInterstitial();
            return;
        }

        if (canRequestAds || m_IsWaitingForConsent)
        {
            Log("Ad System not yet initialized. Waiting for consent? " + m_IsWaitingForConsent + ". Can request ads? " + canRequestAds);
            if (canRequestAds)
                InitializeAdSystem();
            return;
        }

        Log("Ad System not initialized, checking for consent.");
        m_IsWaitingForConsent = true;
        consentController.GatherConsent(OnConsentGathered);
    }

    private void OnConsentGathered(string? error)
    {
        m_IsWaitingForConsent = false;
        if (string.IsNullOrEmpty(error))
        {
            Log("Consent updated.");
            return;
        }
        LogError(string.Format("Failed to gather consent with error: {0} - can request ads? {1}", error, CanRequestAds()));
        m_Primary_AllowPersonalizedAds = false;
    }

    private bool CanRequestAds() => m_ConsentController != null && m_ConsentController.CanRequestAds();

    private void DiscardLoadedAds()
    {
        if (m_Primary_InterstitialAd is not null)
        {
            m_Primary_InterstitialAd.Destroy();
            m_Primary_InterstitialAd = null;
        }
        m_Secondary_InterstitialIsReady = false;
    }

    // Personalisation needs both the analytics choice and the consent answer; read afresh for every load.
    private bool AllowPersonalizedAds() =>
        !Device.Current.AnalyticsOptOut && m_ConsentController != null && m_ConsentController.PersonalisedAdsAllowed();

    private bool IsAnAdShowing() => m_Primary_IsShowingInterstitial || SecondaryAdNetwork.IsShowing;

    // ---- starting the networks ----------------------------------------------------------------

    private void InitializeAdSystem()
    {
        m_AdSystemIsInitialized = true;
        Log("Initializing the secondary network.");
        SecondaryAdNetwork.Initialize(m_GameID, m_TestMode, this);

        PrimaryAdNetwork.RaiseAdEventsOnMainThread = true;
        if (m_TestMode)
            m_Primary_InterstitialPlacementId = m_InterstitialPlacementId_Primary_Test;
        PrimaryAdNetwork.PauseAppInBackgroundWhileAdShows = true;
        PrimaryAdNetwork.Initialize(OnPrimaryReady);
    }

    private void OnPrimaryReady()
    {
        Log("Primary network initialization complete.");
        var testDevices = new List<string>();
        if (m_TestMode)
            testDevices.AddRange(m_Primary_TestDevices);
        PrimaryAdNetwork.SetRequestConfiguration(new PrimaryRequestConfiguration
        {
            TestDeviceIds = testDevices,
            SameAppKeyEnabled = true,
        });
        m_Primary_AllowPersonalizedAds = AllowPersonalizedAds();
        Log(string.Format("Allowing personalized ads? {0}", m_Primary_AllowPersonalizedAds));
        LoadPrimaryInterstitial();
    }

    // ---- primary network ------------------------------------------------------------------------

    /// <summary>Only while consent allows ad requests: after a withdrawal nothing is requested until the player answers again.</summary>
    private void LoadPrimaryInterstitial()
    {
        if (!CanRequestAds())
            return;
        if (m_Primary_InterstitialAd is not null)
        {
            m_Primary_InterstitialAd.Destroy();
            m_Primary_InterstitialAd = null;
        }
        m_Primary_AllowPersonalizedAds = AllowPersonalizedAds();
        PrimaryAdNetwork.LoadInterstitial(m_Primary_InterstitialPlacementId,
            new PrimaryAdRequest { NonPersonalized = !m_Primary_AllowPersonalizedAds }, OnPrimaryInterstitialLoaded);
    }

    private void OnPrimaryInterstitialLoaded(PrimaryInterstitialAd? ad, PrimaryAdError? error)
    {
        if (ad is null || error is not null)
        {
            LogError("Primary network interstitial failed to load: " + error?.Message);
            return;
        }
        if (!CanRequestAds())
        {
            // Consent was withdrawn while the load was under way.
            ad.Destroy();
            return;
        }
        Log("Primary network interstitial loaded : " + ad.GetResponseInfo());
        m_Primary_InterstitialAd = ad;
        ad.OnAdFullScreenContentClosed += OnPrimaryInterstitialClosed;
    }

    private void OnPrimaryInterstitialClosed()
    {
        Log("Primary network interstitial closed.");
        m_Primary_IsShowingInterstitial = false;
        m_Primary_InterstitialAd = null;
        LoadPrimaryInterstitial();
    }

    // ---- secondary network ----------------------------------------------------------------------

    /// <summary>Only while consent allows ad requests, like the primary network's.</summary>
    private void LoadSecondaryInterstitial()
    {
        if (!CanRequestAds())
            return;
        if (!SecondaryAdNetwork.IsInitialized)
        {
            LogError("Secondary network video ad cannot be loaded before the Ad System has finished initializing.");
            return;
        }
        m_Secondary_InterstitialIsReady = false;
        SecondaryAdNetwork.Load(m_SecondaryInterstitialPlacementId, this);
    }

    public void OnInitializationComplete()
    {
        Log("Secondary network initialized. Loading its video ad now.");
        LoadSecondaryInterstitial();
    }

    public void OnInitializationFailed(SecondaryInitializationError error, string message) =>
        LogError("Secondary network failed to initialize: " + error + " - " + message);

    public void OnAdLoaded(string placementId)
    {
        Log("Ad Loaded: " + placementId);
        if (placementId == m_SecondaryInterstitialPlacementId && CanRequestAds())
            m_Secondary_InterstitialIsReady = true;
    }

    public void OnAdFailedToLoad(string placementId, SecondaryLoadError error, string message) =>
        LogError("Error loading Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnShowStart(string placementId)
    {
        if (placementId == m_SecondaryInterstitialPlacementId)
            m_Secondary_InterstitialIsReady = false;
    }

    public void OnShowComplete(string placementId, SecondaryShowCompletionState state)
    {
        if (placementId == m_SecondaryInterstitialPlacementId)
            LoadSecondaryInterstitial();
    }

    public void OnShowFailure(string placementId, SecondaryShowError error, string message)
    {
        LogError("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        LoadSecondaryInterstitial();
    }

    public void OnShowClick(string placementId)
    {
    }

    // ---- operations for the game ------------------------------------------------------------------

    /// <summary>A primary interstitial is loaded and can be shown, or the secondary placement is ready. False without an instance.</summary>
    public static bool CanShowInterstitial()
    {
        var instance = Instance;
        if (instance == null || !instance.CanRequestAds())
            return false;
        if (instance.m_Primary_InterstitialAd is not null && instance.m_Primary_InterstitialAd.CanShowAd())
            return true;
        return m_Secondary_InterstitialIsReady;
    }

    /// <summary>Shows one interstitial over the game if one is available, the primary network's first; returns at once.</summary>
    public static void ShowInterstitial()
    {
        var instance = Instance;
        if (instance == null || !instance.CanRequestAds())
            return;
        if (instance.m_Primary_InterstitialAd is not null && instance.m_Primary_InterstitialAd.CanShowAd())
        {
            instance.m_Primary_IsShowingInterstitial = true;
            instance.m_Primary_InterstitialAd.Show();
        }
        else if (m_Secondary_InterstitialIsReady)
        {
            SecondaryAdNetwork.Show(m_SecondaryInterstitialPlacementId, instance);
        }
    }

    /// <summary>A primary interstitial is on screen or the secondary network is showing one. False without an instance.</summary>
    public static bool IsShowingInterstitial()
    {
        var instance = Instance;
        return instance != null && instance.IsAnAdShowing();
    }

    /// <summary>Whether the settings window offers the privacy-options button. False without an instance or a consent controller.</summary>
    public static bool GetShouldShowPrivacyButton()
    {
        var instance = Instance;
        return instance != null && instance.m_ConsentController != null && instance.m_ConsentController.ShouldShowPrivacyButton();
    }

    /// <summary>Opens the privacy-options form. Does nothing without an instance or a consent controller.</summary>
    public static void ShowPrivacyOptionsForm()
    {
        var instance = Instance;
        if (instance == null || instance.m_ConsentController == null)
            return;
        instance.m_ConsentController.ShowPrivacyOptionsForm(result =>
        {
            if (string.IsNullOrWhiteSpace(result))
                Log("Consent form closed");
            else
                LogError("Error showing privacy option form: " + result);
        });
    }

    // ---- log ------------------------------------------------------------------------------------

    private static void Log(string message)
    {
        var instance = Instance;
        if (instance != null && instance.m_DebugOutput)
            Pegwise.Engine.Logging.Log.Info(LOG_PREFIX + message);
    }

    private static void LogError(string message)
    {
        if (Instance != null)
            Pegwise.Engine.Logging.Log.Error(LOG_PREFIX + message);
    }

    private sealed class State
    {
        public AdSystem? Instance;
        public string SecondaryInterstitialPlacementId = "test-interstitial-secondary";
        public bool Secondary_InterstitialIsReady;
    }
}
