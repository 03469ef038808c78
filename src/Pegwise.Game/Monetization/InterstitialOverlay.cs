using System.Numerics;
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

    private const float TOP_BAND_Y = 850f;

    private float m_CloseDelay;
    private float m_ShownSeconds;
    private Label? m_CountdownLabel;
    private GameObject? m_CloseButton;

    public InterstitialOverlayState State { get; private set; } = InterstitialOverlayState.CountingDown;

    /// <summary>Which network serves the advertisement, as the player may read it.</summary>
    public string NetworkName { get; private set; } = "";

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
    internal static InterstitialOverlay Open(string networkName, float closeDelaySeconds)
    {
        var go = AdOverlayLayout.CreateRoot(OBJECT_NAME);
        var overlay = go.AddComponent<InterstitialOverlay>();
        overlay.NetworkName = networkName;
        overlay.m_CloseDelay = Math.Max(0f, closeDelaySeconds);
        overlay.BuildView();
        overlay.UpdateState();
        return overlay;
    }

    private void BuildView()
    {
        var go = GameObject;
        AdOverlayLayout.AddBackdrop(go, AdOverlayLayout.DARK_WOOD);

        var adLabel = AdOverlayLayout.AddLabel(go, "AdLabel", "Ad_Label", AdOverlayLayout.BODY_SIZE, Color4.FromHex("F2B93B"),
            new Vector2(400f, 100f), new Vector2(-292f, TOP_BAND_Y), 10, TextAlign.Left);
        adLabel.Bold = true;

        var card = AdOverlayLayout.AddSprite(go, "Content", "panel_wood", new Vector2(920f, 1500f), new Vector2(0f, -110f), Color4.White, 1);
        card.GameObject.AddComponent<TouchArea>();
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.PressScale = 1f;
        cardButton.PressedTint = Color4.White;
        cardButton.OnClick += Click;
        // The keys only ever close the advertisement; they never open it.
        cardButton.Focusable = false;
        var headline = AdOverlayLayout.AddLabel(card.GameObject, "Headline", "Ad_SampleHeadline", AdOverlayLayout.TITLE_SIZE,
            AdOverlayLayout.DARK_WOOD, new Vector2(820f, 320f), new Vector2(0f, 400f), 2);
        headline.Bold = true;
        AdOverlayLayout.AddLabel(card.GameObject, "Body", "Ad_SampleBody", AdOverlayLayout.BODY_SIZE,
            AdOverlayLayout.DARK_WOOD, new Vector2(820f, 500f), new Vector2(0f, -20f), 2);

        m_CountdownLabel = AdOverlayLayout.AddLabel(go, "Countdown", null, AdOverlayLayout.BODY_SIZE, AdOverlayLayout.CREAM,
            new Vector2(400f, 100f), new Vector2(292f, TOP_BAND_Y), 10, TextAlign.Right);
        m_CloseButton = AdOverlayLayout.AddButton(go, "CloseButton", "button_red", "Button_Close", new Vector2(400f, 130f),
            new Vector2(292f, TOP_BAND_Y), 10, Close, "icon_close").GameObject;
        m_CloseButton.AddComponent<FocusDefault>();
    }

    protected override void Update()
    {
        if (State == InterstitialOverlayState.Closed)
            return;
        m_ShownSeconds += Time.UnscaledDeltaTime;
        UpdateState();
        if (Input.GetKeyUp(Key.Escape))
            Close(); // as the close control: only once it is offered
    }

    private void UpdateState()
    {
        if (State == InterstitialOverlayState.CountingDown && m_ShownSeconds >= m_CloseDelay)
            State = InterstitialOverlayState.Closable;
        var counting = State == InterstitialOverlayState.CountingDown;
        if (m_CountdownLabel != null)
        {
            m_CountdownLabel.GameObject.SetActive(counting);
            if (counting)
                m_CountdownLabel.Text = TextLookup.Resolve("Ad_CloseIn") + " " + SecondsUntilClosable;
        }
        m_CloseButton.Alive()?.SetActive(!counting);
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
