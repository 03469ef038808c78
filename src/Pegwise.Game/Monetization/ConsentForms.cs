using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Ads;

/// <summary>
/// The consent service's consent form: asks the player to allow personalised ads, above everything, and
/// reports the answer once. Taken down without an answer, it reports none.
/// </summary>
public sealed class ConsentFormOverlay : Component
{
    public const string OBJECT_NAME = "ConsentForm";

    private Action<bool?>? m_OnAnswer;

    internal static ConsentFormOverlay Open(Action<bool?> onAnswer)
    {
        var go = AdOverlayLayout.CreateRoot(OBJECT_NAME);
        var form = go.AddComponent<ConsentFormOverlay>();
        form.m_OnAnswer = onAnswer;

        AdOverlayLayout.AddBackdrop(go, AdOverlayLayout.DIM);
        var window = AdOverlayLayout.AddSprite(go, "Window", "panel_wood", new Vector2(920f, 1150f), Vector2.Zero, Color4.White, 1).GameObject;
        var title = AdOverlayLayout.AddLabel(window, "Title", "Consent_Title", AdOverlayLayout.TITLE_SIZE, AdOverlayLayout.DARK_WOOD,
            new Vector2(820f, 150f), new Vector2(0f, 430f), 2);
        title.Bold = true;
        AdOverlayLayout.AddLabel(window, "Text", "Consent_Text", AdOverlayLayout.BODY_SIZE, AdOverlayLayout.DARK_WOOD,
            new Vector2(820f, 560f), new Vector2(0f, 50f), 2);
        AdOverlayLayout.AddButton(window, "DeclineButton", "button_wood", "Consent_Decline", new Vector2(400f, 140f),
            new Vector2(-215f, -430f), 3, form.Decline);
        AdOverlayLayout.AddButton(window, "AcceptButton", "button_green", "Consent_Accept", new Vector2(400f, 140f),
            new Vector2(215f, -430f), 3, form.Accept).GameObject.AddComponent<FocusDefault>();
        return form;
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    protected override void OnDestroy() => Answer(null);

    private void Answer(bool? accepted)
    {
        var onAnswer = m_OnAnswer;
        if (onAnswer is null)
            return;
        m_OnAnswer = null;
        onAnswer(accepted);
        Destroy(GameObject);
    }
}

public enum PrivacyOptionsChoice
{
    /// <summary>Closed without a change.</summary>
    Close,
    Withdraw,
    Give,

    /// <summary>An answer without personalisation, offered while there is no answer.</summary>
    Decline,
}

/// <summary>
/// The consent service's privacy-options form: tells the player whether personalised ads are allowed and
/// lets them withdraw or give consent, above everything. Reports one choice, then goes away.
/// </summary>
public sealed class PrivacyOptionsOverlay : Component
{
    public const string OBJECT_NAME = "PrivacyOptionsForm";

    private Action<PrivacyOptionsChoice>? m_OnChoice;

    /// <summary>Personalised ads were allowed when the form opened: it offers withdrawing, otherwise allowing them.</summary>
    public bool ConsentGiven { get; private set; }

    /// <summary>The player had answered when the form opened; without an answer it also offers declining.</summary>
    public bool Answered { get; private set; }

    internal static PrivacyOptionsOverlay Open(bool consentGiven, Action<PrivacyOptionsChoice> onChoice, bool bAnswered = true)
    {
        var go = AdOverlayLayout.CreateRoot(OBJECT_NAME);
        var form = go.AddComponent<PrivacyOptionsOverlay>();
        form.ConsentGiven = consentGiven;
        form.Answered = bAnswered || consentGiven;
        form.m_OnChoice = onChoice;

        // Without an answer the two answers take the row and the close button goes below them.
        var ask = !form.Answered;
        var height = ask ? 980f : 820f;
        AdOverlayLayout.AddBackdrop(go, AdOverlayLayout.DIM);
        var window = AdOverlayLayout.AddSprite(go, "Window", "panel_wood", new Vector2(920f, height), Vector2.Zero, Color4.White, 1).GameObject;
        var title = AdOverlayLayout.AddLabel(window, "Title", "PrivacyOptions_Title", AdOverlayLayout.TITLE_SIZE, AdOverlayLayout.DARK_WOOD,
            new Vector2(820f, 150f), new Vector2(0f, height * 0.5f - 140f), 2);
        title.Bold = true;
        var state = consentGiven ? "PrivacyOptions_Given" : ask ? "PrivacyOptions_NoAnswer" : "PrivacyOptions_NotGiven";
        AdOverlayLayout.AddLabel(window, "State", state, AdOverlayLayout.BODY_SIZE,
            AdOverlayLayout.DARK_WOOD, new Vector2(820f, 260f), new Vector2(0f, ask ? 120f : 40f), 2);
        var row = ask ? -190f : -270f;
        if (ask)
            AdOverlayLayout.AddButton(window, "DeclineButton", "button_wood", "Consent_Decline", new Vector2(400f, 140f),
                new Vector2(-215f, row), 3, form.Decline);
        AdOverlayLayout.AddButton(window, "CloseButton", "button_wood", "Button_Close", new Vector2(400f, 140f),
            ask ? new Vector2(0f, -370f) : new Vector2(-215f, row), 3, form.Close);
        if (consentGiven)
            AdOverlayLayout.AddButton(window, "WithdrawButton", "button_red", "PrivacyOptions_Withdraw", new Vector2(400f, 140f),
                new Vector2(215f, -270f), 3, form.Withdraw);
        else
            AdOverlayLayout.AddButton(window, "GiveButton", "button_green", "PrivacyOptions_Give", new Vector2(400f, 140f),
                new Vector2(215f, row), 3, form.Give);
        return form;
    }

    /// <summary>Only while consent is given.</summary>
    public void Withdraw()
    {
        if (ConsentGiven)
            Choose(PrivacyOptionsChoice.Withdraw);
    }

    /// <summary>Only while consent is not given.</summary>
    public void Give()
    {
        if (!ConsentGiven)
            Choose(PrivacyOptionsChoice.Give);
    }

    /// <summary>Only while there is no answer: ads without personalisation.</summary>
    public void Decline()
    {
        if (!Answered)
            Choose(PrivacyOptionsChoice.Decline);
    }

    public void Close() => Choose(PrivacyOptionsChoice.Close);

    /// <summary>Escape closes the form without a change, as its close button does.</summary>
    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
            Close();
    }

    protected override void OnDestroy() => Choose(PrivacyOptionsChoice.Close);

    private void Choose(PrivacyOptionsChoice choice)
    {
        var onChoice = m_OnChoice;
        if (onChoice is null)
            return;
        m_OnChoice = null;
        onChoice(choice);
        Destroy(GameObject);
    }
}
