/*
 * Steps the ad system frame by frame through consent and checks its log lines, the stored status
 * and the form on show. Each test sets preferences and settings first, then creates the system,
 * then runs frames, because the startup work and its log lines come from frames and not from
 * creation. Answers given on a form are likewise picked up in a later frame, so a Frames call sits
 * between an answer and its effect. Frame counts are therefore part of what is checked, with 60
 * frames to a second of game time.
 */
using Pegwise.Ads;
using Pegwise.Engine;

namespace Pegwise.Tests.Ads;

public sealed class AdSystemConsentTests : AdTestBase
{
    private const string CHECKING = "Ad System not initialized, checking for consent.";
    private const string WAITING_NO_CONSENT = "Ad System not yet initialized. Waiting for consent? True. Can request ads? False";

    [Theory]
    [InlineData(true)]   // consent stored from an earlier run
    [InlineData(false)]  // a region without consent rules
    public void ConsentAllowedBeforeTheFirstFrame_InitialisesInFrameOneWithoutGathering(bool storedConsent)
    {
        // Both rows end in a status that permits ad requests, Obtained from the preferences or
        // NotRequired from the region, so neither may start a gathering.
        if (storedConsent)
            StoreConsent(ConsentStatus.Obtained);
        else
            Settings.ConsentRequiredInRegion = false;
        CreateAdSystem();

        Frames(1);

        // The list is a snapshot after one frame. The consent line must come first and the
        // secondary network's start second, so reordering startup breaks the indexes.
        var lines = AdLines().Select(l => l.Message).ToList();
        Assert.Equal("Ad System not yet initialized. Waiting for consent? False. Can request ads? True", lines[0]);
        Assert.Equal("Initializing the secondary network.", lines[1]);
        Assert.DoesNotContain(CHECKING, lines);
        Assert.Null(ConsentService.ShowingConsentForm);

        // Starting the networks only begins in frame one; both report ready in later frames, and
        // the personalisation choice is logged a single time.
        Frames(3);
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.True(PrimaryAdNetwork.IsInitialized);
        Assert.Single(AdLines(), l => l.Message == "Allowing personalized ads? True");
    }

    [Fact]
    public void RequiredOnFirstRun_GathersOnceAndWaitsEveryFrameUntilTheFormIsAccepted()
    {
        CreateAdSystem();

        Frames(1);
        // The whole list is compared, so the frame that starts the gathering must not log the
        // waiting line as well.
        Assert.Equal([CHECKING], AdLines().Select(l => l.Message));

        Frames(30);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        Assert.Equal(1, CountAdLines(CHECKING));
        // Of 31 frames, the first logged the check and the other 30 logged one waiting line each.
        // A second check line would mean that a gathering was started while one was still open.
        Assert.Equal(30, CountAdLines(WAITING_NO_CONSENT));
        Assert.False(SecondaryAdNetwork.IsInitialized);

        // The answer counts at once; the gathering reports back later in that frame.
        form.Accept();
        Frames(1);
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        Assert.Equal((int)ConsentStatus.Obtained, Prefs.GetInt(ConsentService.STATUS_PREFERENCE_KEY));
        // The order shows that ads may be requested before the gathering has finished: the frame
        // still reads as waiting, yet it starts the secondary network, and the gathering's own
        // report comes last.
        Assert.Equal(
            ["Ad System not yet initialized. Waiting for consent? True. Can request ads? True", "Initializing the secondary network.", "Consent updated."],
            AdLines().Select(l => l.Message).TakeLast(3));

        Frames(3);
        // The count stays at 30 because the frame after the answer logged "Can request ads? True",
        // which this constant does not match.
        Assert.Equal(30, CountAdLines(WAITING_NO_CONSENT));
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.Empty(AdErrors());
    }

    [Fact]
    public void NoticeNotYetAccepted_TheFormWaitsForItWhileTheAdSystemLogsItsWaitingLine()
    {
        // The base constructor marks the notice as accepted, so this has to be undone before the
        // first frame runs.
        GameSettings.m_PrivacyPolicyAccepted = false;
        CreateAdSystem();

        Frames(120);
        Assert.Null(ConsentService.ShowingConsentForm);
        Assert.Equal(1, CountAdLines(CHECKING));
        // 120 frames give one check line and 119 waiting lines, so a single gathering stays
        // pending the whole time and does not fail or restart.
        Assert.Equal(119, CountAdLines(WAITING_NO_CONSENT));
        Assert.False(SecondaryAdNetwork.IsInitialized);

        GameSettings.m_PrivacyPolicyAccepted = true;
        Frames(2);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        form.Accept();
        Frames(3);
        // Still one check line: the gathering that was held back has shown the form itself once
        // the notice was accepted.
        Assert.Equal(1, CountAdLines(CHECKING));
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.Empty(AdErrors());
    }

    [Fact]
    public void FailedInformationUpdate_LogsTheErrorAndGathersAgainInTheNextFrame()
    {
        // A stored Unknown wins over the region's default of Required. That makes the update
        // visible: the status stays Unknown while updates fail and turns to Required once one
        // succeeds.
        StoreConsent(ConsentStatus.Unknown);
        Settings.ConsentUpdateError = "network unreachable";
        CreateAdSystem();

        Frames(2);
        // Frame one starts the gathering; frame two logs the waiting line and then receives the
        // error. The retry belongs to frame three, which is why it is checked separately below.
        Assert.Equal(
            [CHECKING, WAITING_NO_CONSENT, "Failed to gather consent with error: network unreachable - can request ads? False"],
            AdLines().Select(l => l.Message));
        Assert.Equal(LogLevel.Error, AdLines()[^1].Level);

        Frames(1);
        Assert.Equal(CHECKING, AdLines()[^1].Message);
        Assert.Equal(ConsentStatus.Unknown, ConsentService.Status);

        Settings.ConsentUpdateError = null;
        Frames(2);
        Assert.Equal(ConsentStatus.Required, ConsentService.Status);
        Assert.NotNull(ConsentService.ShowingConsentForm);
    }

    [Fact]
    public void DismissedForm_ErrorsAndGathersAgain_ButTheSameFormReturnsOnlyAfterTheReshowDelay()
    {
        // Five seconds are 300 frames, long enough to tell the wait for the form apart from the
        // immediate restart of the gathering.
        Settings.ConsentFormReshowSeconds = 5f;
        CreateAdSystem();
        Frames(3);
        // Destroying the object takes the form down without an answer, which differs from Decline:
        // nothing is stored and the status stays Required.
        GameObject.DestroyImmediate(ConsentService.ShowingConsentForm!.GameObject);
        Frames(2);

        Assert.Single(AdErrors(), "Failed to gather consent with error: " + ConsentService.DISMISSED_ERROR + " - can request ads? False");
        Assert.Equal(2, CountAdLines(CHECKING));
        Assert.Equal(ConsentStatus.Required, ConsentService.Status);

        // The new gathering waits for the form instead of failing at once frame after frame.
        Frames(60 * 4);
        Assert.Null(ConsentService.ShowingConsentForm);
        Assert.Equal(2, CountAdLines(CHECKING));
        Assert.Single(AdErrors());

        // Frames since the dismissal come to 2 + 240 = 242, short of the 300 needed, and these 120
        // bring them to 362, so the form must be back.
        Frames(60 * 2);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        form.Accept();
        Frames(2);
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.DoesNotContain(GameLoop.RootObjects, r => r.Name == ConsentFormOverlay.OBJECT_NAME);
    }

    [Fact]
    public void A_decline_is_an_answer_ads_come_unpersonalised_and_the_form_is_asked_again_only_in_the_privacy_options()
    {
        // Before, a decline put the form back over the game every 60 s and at every launch.
        var adSystem = CreateAdSystem();
        Frames(3);
        ConsentService.ShowingConsentForm!.Decline();
        Frames(5);

        Assert.Empty(AdErrors());
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        // The default of -1 separates a stored refusal, 0, from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(ConsentService.PERSONALISED_PREFERENCE_KEY, -1));
        // A decline stores the status Obtained, so ads are allowed; only the personalisation
        // preference records the refusal.
        Assert.True(AdSystem.CanShowInterstitial());
        AdSystem.ShowInterstitial();
        CloseShownAd();
        Frames(60 * 120);
        Assert.Null(ConsentService.ShowingConsentForm);
        // All log lines are searched, not just those with the ad system's prefix, so a
        // personalised request is caught whoever logs it.
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("personalised: False", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines.Lines, l => l.Message.Contains("personalised: True", StringComparison.Ordinal));

        // The next launch asks nothing either.
        GameObject.DestroyImmediate(adSystem.GameObject);
        // Destroying the system and resetting the service imitates a restart. The preferences
        // object lives on, so the earlier answer can only come from there.
        ConsentService.Reset();
        CreateAdSystem();
        Frames(60 * 2);
        Assert.Null(ConsentService.ShowingConsentForm);

        AdSystem.ShowPrivacyOptionsForm();
        var options = ConsentService.ShowingPrivacyOptionsForm!;
        // ConsentGiven is false both after a decline and when nothing was answered; Answered tells
        // the two apart.
        Assert.False(options.ConsentGiven);
        Assert.True(options.Answered);
        options.Give();
        Frames(1);
        Assert.True(ConsentService.PersonalisedAdsAllowed);
    }

    [Fact]
    public void After_a_withdrawal_no_ad_is_shown_or_loaded_until_the_player_answers_again()
    {
        RunningWithBothAdsLoaded();
        AdSystem.ShowPrivacyOptionsForm();
        ConsentService.ShowingPrivacyOptionsForm!.Withdraw();
        Frames(1);

        // Both ads were loaded a moment ago, so the withdrawal itself must block showing, not a
        // lack of ads.
        Assert.False(AdSystem.CanShowInterstitial());
        AdSystem.ShowInterstitial();
        Frames(1);
        Assert.Null(ShownOverlay());
        // Load lines of both networks are added up and compared after 30 seconds, a span in which
        // three of the ten-second load checks would otherwise fall due.
        var loads = CountAdLines("Primary network interstitial loaded") + CountAdLines("Ad Loaded");
        Frames(60 * 30);
        Assert.Equal(loads, CountAdLines("Primary network interstitial loaded") + CountAdLines("Ad Loaded"));
        Assert.False(AdSystem.CanShowInterstitial());

        // Answering again in the privacy options (here: declining) lets the next load check bring ads back.
        AdSystem.ShowPrivacyOptionsForm();
        var options = ConsentService.ShowingPrivacyOptionsForm!;
        Assert.False(options.Answered);
        options.Decline();
        // Eleven seconds exceed a full check interval, so one load check is reached wherever the
        // countdown stood when consent was withdrawn.
        Frames(60 * 11);
        Assert.True(AdSystem.CanShowInterstitial());
        Assert.False(ConsentService.PersonalisedAdsAllowed);
    }

    [Fact]
    public void An_ad_that_closes_after_a_withdrawal_is_not_followed_by_a_load()
    {
        RunningWithBothAdsLoaded();
        AdSystem.ShowInterstitial();
        // Only the primary's loads are counted because with both ads ready the primary is the one
        // shown, and closing it normally triggers its reload.
        var loads = CountAdLines("Primary network interstitial loaded");
        ConsentService.ResetStoredConsent(); // withdrawn while the ad is up
        // The status changes in the preferences without any form, so the close handling has to
        // look at the current consent and not at what held when the ad opened.
        StoreConsent(ConsentStatus.Required);
        CloseShownAd();
        Frames(60 * 30);

        Assert.Equal(loads, CountAdLines("Primary network interstitial loaded"));
        Assert.False(AdSystem.CanShowInterstitial());
    }

    [Fact]
    public void DeveloperMode_ForgetsStoredConsentAndAsksAsInTheEea()
    {
        // Either of these two settings alone would let ads start in frame one; developer mode has
        // to override both.
        StoreConsent(ConsentStatus.Obtained);
        Settings.ConsentRequiredInRegion = false;
        CreateAdSystem(developerMode: true);

        Frames(1);
        Assert.Equal([CHECKING], AdLines().Select(l => l.Message));
        // The key is removed, not overwritten, so the status is worked out afresh.
        Assert.False(Prefs.HasKey(ConsentService.STATUS_PREFERENCE_KEY));
        Assert.True(AdSystem.GetShouldShowPrivacyButton());
        Frames(2);
        Assert.NotNull(ConsentService.ShowingConsentForm);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void PrivacyButton_FollowsTheRegionOrDeveloperMode(bool consentRegion, bool developerMode, bool expected)
    {
        // No ad system exists yet, and the static query must answer false instead of failing.
        Assert.False(AdSystem.GetShouldShowPrivacyButton());

        Settings.ConsentRequiredInRegion = consentRegion;
        var adSystem = CreateAdSystem(developerMode: developerMode);
        Frames(1);
        Assert.Equal(expected, AdSystem.GetShouldShowPrivacyButton());

        // Without its consent controller the button is hidden even in the rows that expected it.
        adSystem.m_ConsentController = null;
        Assert.False(AdSystem.GetShouldShowPrivacyButton());
    }

    [Fact]
    public void PrivacyOptionsForm_WithdrawsAndGivesConsent_AndReportsWhenItCannotOpen()
    {
        StoreConsent(ConsentStatus.Obtained);
        CreateAdSystem();
        Frames(1);

        AdSystem.ShowPrivacyOptionsForm();
        var form = ConsentService.ShowingPrivacyOptionsForm;
        Assert.NotNull(form);
        Assert.True(form.ConsentGiven);
        // A second request while the form is open is refused with an error one frame later. The
        // first form stays usable, as the withdrawal below relies on.
        AdSystem.ShowPrivacyOptionsForm();
        Frames(1);
        Assert.Equal(["Error showing privacy option form: " + ConsentService.FORM_SHOWING_ERROR], AdErrors());

        form.Withdraw();
        Frames(1);
        Assert.Equal(ConsentStatus.Required, ConsentService.Status);
        Assert.Equal("Consent form closed", AdLines()[^1].Message);

        AdSystem.ShowPrivacyOptionsForm();
        form = ConsentService.ShowingPrivacyOptionsForm!;
        Assert.False(form.ConsentGiven);
        form.Give();
        Frames(1);
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        // One line belongs to the withdrawal and one to giving consent; the refused request logged
        // an error instead.
        Assert.Equal(2, CountAdLines("Consent form closed"));
    }

    [Fact]
    public void WithoutAnInstance_NothingIsLoggedOrShown()
    {
        // These static calls can be made before any ad system exists, so each must do nothing
        // quietly. The check at the end covers the whole log, not only prefixed lines.
        AdSystem.ShowPrivacyOptionsForm();
        AdSystem.ShowInterstitial();
        Frames(2);

        Assert.False(AdSystem.GetShouldShowPrivacyButton());
        Assert.False(AdSystem.CanShowInterstitial());
        Assert.False(AdSystem.IsShowingInterstitial());
        Assert.Null(ConsentService.ShowingPrivacyOptionsForm);
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void DebugOutputOff_WritesErrorsOnly()
    {
        Settings.ConsentUpdateError = "offline";
        CreateAdSystem(debugOutput: false);

        Frames(3);

        Assert.All(AdLines(), l => Assert.Equal(LogLevel.Error, l.Level));
        // Assert.All also passes on an empty list, so this proves the error was written. Frame two
        // reports it; frame three only starts the next gathering, whose check line is suppressed.
        Assert.Single(AdLines());
    }

    [Fact]
    public void SecondComponent_IsDestroyedAndTheFirstStaysTheInstance()
    {
        var first = CreateAdSystem();
        var second = CreateAdSystem();

        Assert.Same(first, AdSystem.Instance);
        // No frame has run, so the duplicate is removed during its creation and never gets to
        // start the networks a second time.
        Assert.True(second.GameObject.IsDestroyed);
    }
}
