using System.Collections;
using Pegwise.Engine;

namespace Pegwise.Ads;

/// <summary>The player's consent as the consent service keeps it; the numbers are what it stores.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

public enum PrivacyOptionsRequirementStatus
{
    NotRequired,
    Required,
}

/// <summary>Where the consent service believes the device is, for testing.</summary>
public enum ConsentDebugGeography
{
    /// <summary>The real region (<see cref="AdStandInSettings.ConsentRequiredInRegion"/>).</summary>
    Disabled,

    /// <summary>As if in the European Economic Area: consent is required.</summary>
    Eea,
}

/// <summary>
/// Local stand-in for the consent service that belongs to the primary ad network. It keeps the player's
/// consent in the preferences under <see cref="STATUS_PREFERENCE_KEY"/>, and shows the consent form and the
/// privacy-options form in the game, one form at a time. Every completion arrives in the game's frame loop.
/// </summary>
/// <remarks>
/// Without a stored answer the status is <see cref="ConsentStatus.Required"/> in a consent region and
/// <see cref="ConsentStatus.NotRequired"/> elsewhere. Declining is an answer: the status becomes Obtained with
/// personalisation off (<see cref="PERSONALISED_PREFERENCE_KEY"/>), so ads come without personalisation and the
/// form does not come back; the player changes the answer in the privacy options. A withdrawal there makes the
/// status Required again: no answer, no ads. Only a form taken down without an answer reports an error; the next
/// request shows it again, but not before <see cref="AdStandInSettings.ConsentFormReshowSeconds"/> have passed.
/// </remarks>
public static class ConsentService
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public const string STATUS_PREFERENCE_KEY = "Consent_Status";

    /// <summary>1 when the answer allows personalised ads, 0 when it declined them (absent: as 1).</summary>
    public const string PERSONALISED_PREFERENCE_KEY = "Consent_Personalised";

    internal const string DISMISSED_ERROR = "The consent form was closed without an answer.";
    internal const string FORM_SHOWING_ERROR = "A consent form is already showing.";
    internal const string PRIVACY_NOT_REQUIRED_ERROR = "Privacy options are not required for this device.";

    public static ConsentDebugGeography DebugGeography { get => S.DebugGeography; set => S.DebugGeography = value; }

    private static bool RegionRequiresConsent =>
        DebugGeography == ConsentDebugGeography.Eea || AdStandInSettings.Current.ConsentRequiredInRegion;

    private static ConsentStatus RegionDefault => RegionRequiresConsent ? ConsentStatus.Required : ConsentStatus.NotRequired;

    public static ConsentStatus Status
    {
        get
        {
            var stored = Preferences.Store.GetInt(STATUS_PREFERENCE_KEY, -1);
            return stored is >= (int)ConsentStatus.Unknown and <= (int)ConsentStatus.Obtained ? (ConsentStatus)stored : RegionDefault;
        }
    }

    /// <summary>Consent allows personalised ads: not needed, or obtained without declining them.</summary>
    public static bool PersonalisedAdsAllowed => Status switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => Preferences.Store.GetInt(PERSONALISED_PREFERENCE_KEY, 1) != 0,
        _ => false,
    };

    /// <summary>Ads may be requested: the status is NotRequired or Obtained.</summary>
    public static bool CanRequestAds() => Status is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    /// <summary>In a consent region the player must be able to change the answer later.</summary>
    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirement =>
        RegionRequiresConsent ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

    public static bool IsConsentFormAvailable => RegionRequiresConsent;

    internal static ConsentFormOverlay? ShowingConsentForm => S.ConsentForm.Alive();

    internal static PrivacyOptionsOverlay? ShowingPrivacyOptionsForm => S.PrivacyOptionsForm.Alive();

    /// <summary>
    /// Brings the consent information up to date. <paramref name="onComplete"/> gets null on success; on failure the
    /// error text, and nothing changed.
    /// </summary>
    public static void RequestInfoUpdate(Action<string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        MainThreadDispatch.Post(() =>
        {
            var error = AdStandInSettings.Current.ConsentUpdateError;
            if (!string.IsNullOrEmpty(error))
            {
                onComplete(error);
                return;
            }
            if (Status != ConsentStatus.Obtained)
                Store(RegionDefault);
            onComplete(null);
        }, AdStandInSettings.Current.ConsentUpdateSeconds);
    }

    /// <summary>
    /// Shows the consent form when the status is Required and completes once the player has answered: null when
    /// consent was given (or was not needed), an error text when it was declined.
    /// </summary>
    public static void LoadAndShowConsentFormIfRequired(Action<string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (Status != ConsentStatus.Required)
        {
            MainThreadDispatch.Post(() => onComplete(null));
            return;
        }
        S.FormWaiters.Add(onComplete);
        if (S.FormScheduled || ShowingConsentForm is not null)
            return;
        S.FormScheduled = true;
        Scheduler.StartSequence(_ShowConsentFormWhenFree());
    }

    private static IEnumerator _ShowConsentFormWhenFree()
    {
        yield return new WaitUntil(static () => Status != ConsentStatus.Required ||
            (Time.UnscaledTime >= S.ReshowNotBefore && ShowingPrivacyOptionsForm is null));
        S.FormScheduled = false;
        if (Status != ConsentStatus.Required)
        {
            CompleteFormWaiters(null);
            yield break;
        }
        S.ConsentForm = ConsentFormOverlay.Open(OnConsentFormAnswered);
    }

    private static void OnConsentFormAnswered(bool? accepted)
    {
        S.ConsentForm = null;
        if (accepted is { } personalised)
        {
            Answer(personalised);
            CompleteFormWaiters(null);
            return;
        }
        S.ReshowNotBefore = Time.UnscaledTime + AdStandInSettings.Current.ConsentFormReshowSeconds;
        CompleteFormWaiters(DISMISSED_ERROR);
    }

    private static void CompleteFormWaiters(string? error)
    {
        var waiters = S.FormWaiters.ToArray();
        S.FormWaiters.Clear();
        foreach (var waiter in waiters)
            MainThreadDispatch.Post(() => waiter(error));
    }

    /// <summary>
    /// Shows the privacy-options form, where the player withdraws or gives consent. <paramref name="onComplete"/> gets an
    /// empty text once it has closed, or an error text when it could not be shown.
    /// </summary>
    public static void ShowPrivacyOptionsForm(Action<string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (PrivacyOptionsRequirement != PrivacyOptionsRequirementStatus.Required)
        {
            MainThreadDispatch.Post(() => onComplete(PRIVACY_NOT_REQUIRED_ERROR));
            return;
        }
        if (ShowingConsentForm is not null || ShowingPrivacyOptionsForm is not null)
        {
            MainThreadDispatch.Post(() => onComplete(FORM_SHOWING_ERROR));
            return;
        }
        S.PrivacyOptionsForm = PrivacyOptionsOverlay.Open(PersonalisedAdsAllowed, choice =>
        {
            S.PrivacyOptionsForm = null;
            if (choice == PrivacyOptionsChoice.Withdraw)
                Store(ConsentStatus.Required);
            else if (choice is PrivacyOptionsChoice.Give or PrivacyOptionsChoice.Decline)
                Answer(choice == PrivacyOptionsChoice.Give);
            MainThreadDispatch.Post(() => onComplete(""));
        }, bAnswered: Status == ConsentStatus.Obtained);
    }

    /// <summary>Forgets the stored answer, as on a fresh install.</summary>
    public static void ResetStoredConsent()
    {
        S.ReshowNotBefore = 0f;
        if (!Preferences.Store.HasKey(STATUS_PREFERENCE_KEY) && !Preferences.Store.HasKey(PERSONALISED_PREFERENCE_KEY))
            return;
        Preferences.Store.DeleteKey(STATUS_PREFERENCE_KEY);
        Preferences.Store.DeleteKey(PERSONALISED_PREFERENCE_KEY);
        Preferences.Store.Save();
    }

    /// <summary>The player answered: consent is obtained, with or without personalised ads.</summary>
    private static void Answer(bool bPersonalised)
    {
        var value = bPersonalised ? 1 : 0;
        if (!Preferences.Store.HasKey(PERSONALISED_PREFERENCE_KEY) || Preferences.Store.GetInt(PERSONALISED_PREFERENCE_KEY, 1) != value)
            Preferences.Store.SetInt(PERSONALISED_PREFERENCE_KEY, value);
        Store(ConsentStatus.Obtained);
        Preferences.Store.Save();
    }

    private static void Store(ConsentStatus status)
    {
        if (Preferences.Store.HasKey(STATUS_PREFERENCE_KEY) && Preferences.Store.GetInt(STATUS_PREFERENCE_KEY, -1) == (int)status)
            return;
        Preferences.Store.SetInt(STATUS_PREFERENCE_KEY, (int)status);
        Preferences.Store.Save();
    }

    internal static void Reset() => s_State.Reset();

    private sealed class State
    {
        public readonly List<Action<string?>> FormWaiters = new();
        public bool FormScheduled;
        public float ReshowNotBefore;
        public ConsentFormOverlay? ConsentForm;
        public PrivacyOptionsOverlay? PrivacyOptionsForm;
        public ConsentDebugGeography DebugGeography;
    }
}
