using Pegwise.Engine;

namespace Pegwise.Ads;

public enum InterstitialOverlayState
{
    /// <summary>The advertisement is up; its close control is not offered yet.</summary>
    CountingDown,

    /// <summary>The close control is offered.</summary>
    Closable,

    /// <summary>The player closed it (or it was taken down); it is gone.</summary>
    Closed,
}

/// <summary>
/// A shown interstitial of either stand-in network: a full-screen in-game advertisement above everything,
/// which keeps the game beneath from being touched. Its close control appears once the countdown has run
/// out on unscaled time, so a paused game does not keep it up.
/// </summary>
public sealed class InterstitialOverlay : Component
{
    public const string OBJECT_NAME = "InterstitialOverlay";

    private float m_CloseDelay;
    private float m_ShownSeconds;

    public InterstitialOverlayState State { get; private set; } = InterstitialOverlayState.CountingDown;

    /// <summary>Which network serves the advertisement, as the player may read it.</summary>
    public string NetworkName { get; private set; } = "";

    /// <summary>The network marked the advertisement as a test ad.</summary>
    public bool IsTestAd { get; private set; }

    /// <summary>Unscaled seconds the advertisement has been up.</summary>
    public float ShownSeconds => m_ShownSeconds;

    /// <summary>Whole seconds until the close control appears, as the countdown shows them; 0 once it is there.</summary>
    public int SecondsUntilClosable => State == InterstitialOverlayState.CountingDown
        ? Math.Max(1, (int)MathF.Ceiling(m_CloseDelay - m_ShownSeconds))
        : 0;

    /// <summary>Raised once when the advertisement goes away, with the unscaled seconds it was up.</summary>
    public event Action<float>? Closed;

    /// <summary>Raised when the player touches the advertisement itself.</summary>
    public event Action? Clicked;

    /// <summary>Puts an advertisement on screen; it counts down for <paramref name="closeDelaySeconds"/>.</summary>
    internal static InterstitialOverlay Open(string networkName, bool isTestAd, float closeDelaySeconds)
    {
        var go = new GameObject(OBJECT_NAME);
        var overlay = go.AddComponent<InterstitialOverlay>();
        overlay.NetworkName = networkName;
        overlay.IsTestAd = isTestAd;
        overlay.m_CloseDelay = Math.Max(0f, closeDelaySeconds);
        overlay.UpdateState();
        return overlay;
    }

    protected override void Update()
    {
        if (State == InterstitialOverlayState.Closed)
            return;
        m_ShownSeconds += Time.UnscaledDeltaTime;
        UpdateState();
    }

    private void UpdateState()
    {
        if (State == InterstitialOverlayState.CountingDown && m_ShownSeconds >= m_CloseDelay)
            State = InterstitialOverlayState.Closable;
    }

    /// <summary>The close control: takes the advertisement down once it is offered; before that it does nothing.</summary>
    public void Close()
    {
        if (State != InterstitialOverlayState.Closable)
            return;
        Finish();
        Destroy(GameObject);
    }

    /// <summary>A touch on the advertisement's content.</summary>
    public void Click()
    {
        if (State != InterstitialOverlayState.Closed)
            Clicked?.Invoke();
    }

    // Taken down some other way (its parent destroyed): the network still learns that it is gone.
    protected override void OnDestroy() => Finish();

    private void Finish()
    {
        if (State == InterstitialOverlayState.Closed)
            return;
        State = InterstitialOverlayState.Closed;
        Closed?.Invoke(m_ShownSeconds);
    }
}
