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
        var go = new GameObject(OBJECT_NAME);
        var form = go.AddComponent<ConsentFormOverlay>();
        form.m_OnAnswer = onAnswer;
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
}

/// <summary>
/// The consent service's privacy-options form: tells the player whether personalised ads are allowed and
/// lets them withdraw or give consent, above everything. Reports one choice, then goes away.
/// </summary>
public sealed class PrivacyOptionsOverlay : Component
{
    public const string OBJECT_NAME = "PrivacyOptionsForm";

    private Action<PrivacyOptionsChoice>? m_OnChoice;

    /// <summary>Consent was given when the form opened: it offers withdrawing, otherwise giving.</summary>
    public bool ConsentGiven { get; private set; }

    internal static PrivacyOptionsOverlay Open(bool consentGiven, Action<PrivacyOptionsChoice> onChoice)
    {
        var go = new GameObject(OBJECT_NAME);
        var form = go.AddComponent<PrivacyOptionsOverlay>();
        form.ConsentGiven = consentGiven;
        form.m_OnChoice = onChoice;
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

    public void Close() => Choose(PrivacyOptionsChoice.Close);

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
