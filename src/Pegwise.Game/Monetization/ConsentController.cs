using System.Collections;
using Pegwise.Ads;
using Pegwise.Engine;

/// <summary>
/// The game's wrapper around the consent service: whether ads may be requested, gathering consent, whether
/// to offer the privacy-options button, and the privacy-options form. Sits on the ad system's object.
/// </summary>
public class ConsentController : Component
{
    /// <summary>
    /// For testing only. At start it forgets the stored consent, then asks as if the device were in the
    /// European Economic Area, and it always offers the privacy-options button.
    /// </summary>
    public bool m_DeveloperMode;

    protected override void Start()
    {
        if (!m_DeveloperMode)
            return;
        ConsentService.ResetStoredConsent();
        ConsentService.DebugGeography = ConsentDebugGeography.Eea;
    }

    /// <summary>True exactly when the consent status is NotRequired or Obtained.</summary>
    public bool CanRequestAds() => ConsentService.CanRequestAds();

    /// <summary>The player's answer allows personalised ads (false after declining them).</summary>
    public bool PersonalisedAdsAllowed() => ConsentService.PersonalisedAdsAllowed;

    /// <summary>
    /// Brings the consent information up to date, shows the consent form if one is required, then calls
    /// <paramref name="onComplete"/> once: with null on success, with the error text otherwise. The form never
    /// covers the data-usage notice: until the player has accepted the notice the gathering waits.
    /// </summary>
    public void GatherConsent(Action<string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        ConsentService.RequestInfoUpdate(updateError =>
        {
            if (!string.IsNullOrEmpty(updateError))
                onComplete(updateError);
            else if (GameSettings.m_PrivacyPolicyAccepted)
                ConsentService.LoadAndShowConsentFormIfRequired(onComplete);
            else
                StartSequence(_ShowFormOnceNoticeAccepted(onComplete));
        });
    }

    private static IEnumerator _ShowFormOnceNoticeAccepted(Action<string?> onComplete)
    {
        yield return new WaitUntil(static () => GameSettings.m_PrivacyPolicyAccepted);
        ConsentService.LoadAndShowConsentFormIfRequired(onComplete);
    }

    /// <summary>Privacy options are required, or a consent form exists and consent is required; always in developer mode.</summary>
    public bool ShouldShowPrivacyButton() =>
        m_DeveloperMode
        || ConsentService.PrivacyOptionsRequirement == PrivacyOptionsRequirementStatus.Required
        || (ConsentService.IsConsentFormAvailable && ConsentService.Status == ConsentStatus.Required);

    /// <summary>Shows the privacy-options form; <paramref name="onComplete"/> gets an empty text once it has closed, an error text otherwise.</summary>
    public void ShowPrivacyOptionsForm(Action<string?> onComplete) => ConsentService.ShowPrivacyOptionsForm(onComplete);
}
