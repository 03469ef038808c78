/*
 * Simulates an ad network in-process, so that game code can go through starting it, loading a
 * placement and showing it without real ads. The three calls build on each other: a load is
 * refused until a start has succeeded, and a show needs a placement that an earlier load made
 * ready. Requests return nothing; apart from a null listener, which throws at once, each outcome
 * is posted through MainThreadDispatch to the listener given with that request. The start flag,
 * the loaded placements and the current overlay live in one shared state object, which the posted
 * callbacks also change.
 */
namespace Pegwise.Ads;

public enum SecondaryInitializationError
{
    InternalError,
    InvalidArgument,
}

public enum SecondaryLoadError
{
    NotInitialized,
    InvalidArgument,
    NoFill,
}

public enum SecondaryShowError
{
    NotInitialized,
    NotReady,
    AlreadyShowing,
    InternalError,
}

public enum SecondaryShowCompletionState
{
    /// <summary>Closed before the video had run its length.</summary>
    Skipped,

    /// <summary>Watched to the end.</summary>
    Completed,
}

public interface ISecondaryInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(SecondaryInitializationError error, string message);
}

public interface ISecondaryLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, SecondaryLoadError error, string message);
}

public interface ISecondaryShowListener
{
    void OnShowStart(string placementId);
    void OnShowComplete(string placementId, SecondaryShowCompletionState state);
    void OnShowFailure(string placementId, SecondaryShowError error, string message);
    void OnShowClick(string placementId);
}

/// <summary>
/// Local stand-in for the secondary ad network's SDK, which serves video and picture interstitials by
/// placement. Initialisation, loads and shows succeed or fail as <see cref="AdStandInSettings"/> says; a
/// shown placement is an <see cref="InterstitialOverlay"/>. Every listener call arrives in the game's frame loop.
/// </summary>
public static class SecondaryAdNetwork
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    internal const string NETWORK_NAME = "Secondary network";

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>The network was started in test mode: it serves test ads.</summary>
    public static bool TestMode { get => S.TestMode; private set => S.TestMode = value; }

    /// <summary>From <see cref="Show"/> until the shown ad has gone away.</summary>
    public static bool IsShowing => S.Showing is { State: not InterstitialOverlayState.Closed, IsDestroyed: false };

    public static void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (string.IsNullOrWhiteSpace(gameId))
        {
            MainThreadDispatch.Post(() => listener.OnInitializationFailed(SecondaryInitializationError.InvalidArgument, "The game id is empty."));
            return;
        }
        // A repeated start after a successful one is posted with no delay and reports completion
        // again.
        var delay = IsInitialized ? 0f : AdStandInSettings.Current.SecondaryInitSeconds;
        MainThreadDispatch.Post(() =>
        {
            // The flag is read again here because another start may have succeeded during the
            // delay; this one then succeeds too, even if the failure setting is on. The setting is
            // read when the callback runs, not when the start was requested.
            if (!IsInitialized && AdStandInSettings.Current.SecondaryInitFails)
            {
                listener.OnInitializationFailed(SecondaryInitializationError.InternalError, "The ad service could not be reached.");
                return;
            }
            IsInitialized = true;
            TestMode = testMode;
            listener.OnInitializationComplete();
        }, delay);
    }

    public static void Load(string placementId, ISecondaryLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            MainThreadDispatch.Post(() => listener.OnAdFailedToLoad(placementId, SecondaryLoadError.NotInitialized, "The network is not initialized."));
            return;
        }
        if (string.IsNullOrWhiteSpace(placementId))
        {
            MainThreadDispatch.Post(() => listener.OnAdFailedToLoad(placementId, SecondaryLoadError.InvalidArgument, "The placement id is empty."));
            return;
        }
        MainThreadDispatch.Post(() =>
        {
            // The roll is made after the loading delay, so the failure rate in force at that
            // moment decides.
            if (AdStandInSettings.Roll(AdStandInSettings.Current.SecondaryLoadFailureRate))
            {
                listener.OnAdFailedToLoad(placementId, SecondaryLoadError.NoFill, "No ad is available for this placement.");
                return;
            }
            // Added before the listener hears of it, so that OnAdLoaded may call Show directly.
            // Loading the same placement twice still leaves one ad to show.
            S.Loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        }, AdStandInSettings.Current.SecondaryLoadSeconds);
    }

    /// <summary>Shows a loaded placement over the game. A shown (or failed) placement must be loaded again.</summary>
    public static void Show(string placementId, ISecondaryShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            MainThreadDispatch.Post(() => listener.OnShowFailure(placementId, SecondaryShowError.NotInitialized, "The network is not initialized."));
            return;
        }
        if (IsShowing)
        {
            MainThreadDispatch.Post(() => listener.OnShowFailure(placementId, SecondaryShowError.AlreadyShowing, "An ad is already showing."));
            return;
        }
        // Remove both tests for the ad and uses it up. It comes after the showing check, so a show
        // refused as AlreadyShowing keeps its loaded ad, and before the simulated failure, which
        // therefore costs the ad.
        if (!S.Loaded.Remove(placementId))
        {
            MainThreadDispatch.Post(() => listener.OnShowFailure(placementId, SecondaryShowError.NotReady, "The placement has no ad loaded."));
            return;
        }
        if (AdStandInSettings.Current.SecondaryShowFails)
        {
            MainThreadDispatch.Post(() => listener.OnShowFailure(placementId, SecondaryShowError.InternalError, "The video could not be played."));
            return;
        }

        var overlay = InterstitialOverlay.Open(NETWORK_NAME, AdStandInSettings.Current.CloseDelaySeconds);
        S.Showing = overlay;
        overlay.Clicked += () => MainThreadDispatch.Post(() => listener.OnShowClick(placementId));
        overlay.Closed += shownSeconds =>
        {
            // Clears the slot only if it still holds this overlay, so a late close cannot wipe out
            // a newer one.
            if (ReferenceEquals(S.Showing, overlay))
                S.Showing = null;
            // The limit itself counts as watched: with a video length of 15 seconds, closing at 15
            // gives Completed and at 14.9 Skipped.
            var state = shownSeconds >= AdStandInSettings.Current.SecondaryVideoSeconds
                ? SecondaryShowCompletionState.Completed
                : SecondaryShowCompletionState.Skipped;
            MainThreadDispatch.Post(() => listener.OnShowComplete(placementId, state));
        };
        MainThreadDispatch.Post(() => listener.OnShowStart(placementId));
    }

    internal static void Reset() => s_State.Reset();

    private sealed class State
    {
        /// <summary>
        /// Ids are compared ordinally, so two that differ only in case are separate placements.
        /// </summary>
        public readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
        public InterstitialOverlay? Showing;
        public bool IsInitialized;
        public bool TestMode;
    }
}
