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
        if (storedConsent)
            StoreConsent(ConsentStatus.Obtained);
        else
            Settings.ConsentRequiredInRegion = false;
        CreateAdSystem();

        Frames(1);

        var lines = AdLines().Select(l => l.Message).ToList();
        Assert.Equal("Ad System not yet initialized. Waiting for consent? False. Can request ads? True", lines[0]);
        Assert.Equal("Initializing the secondary network.", lines[1]);
        Assert.DoesNotContain(CHECKING, lines);
        Assert.Null(ConsentService.ShowingConsentForm);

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
        Assert.Equal([CHECKING], AdLines().Select(l => l.Message));

        Frames(30);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        Assert.Equal(1, CountAdLines(CHECKING));
        Assert.Equal(30, CountAdLines(WAITING_NO_CONSENT));
        Assert.False(SecondaryAdNetwork.IsInitialized);

        // The answer counts at once; the gathering reports back later in that frame.
        form.Accept();
        Frames(1);
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        Assert.Equal((int)ConsentStatus.Obtained, Prefs.GetInt(ConsentService.STATUS_PREFERENCE_KEY));
        Assert.Equal(
            ["Ad System not yet initialized. Waiting for consent? True. Can request ads? True", "Initializing the secondary network.", "Consent updated."],
            AdLines().Select(l => l.Message).TakeLast(3));

        Frames(3);
        Assert.Equal(30, CountAdLines(WAITING_NO_CONSENT));
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.Empty(AdErrors());
    }

    [Fact]
    public void NoticeNotYetAccepted_TheFormWaitsForItWhileTheAdSystemLogsItsWaitingLine()
    {
        GameSettings.m_PrivacyPolicyAccepted = false;
        CreateAdSystem();

        Frames(120);
        Assert.Null(ConsentService.ShowingConsentForm);
        Assert.Equal(1, CountAdLines(CHECKING));
        Assert.Equal(119, CountAdLines(WAITING_NO_CONSENT));
        Assert.False(SecondaryAdNetwork.IsInitialized);

        GameSettings.m_PrivacyPolicyAccepted = true;
        Frames(2);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        form.Accept();
        Frames(3);
        Assert.Equal(1, CountAdLines(CHECKING));
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.Empty(AdErrors());
    }

    [Fact]
    public void FailedInformationUpdate_LogsTheErrorAndGathersAgainInTheNextFrame()
    {
        StoreConsent(ConsentStatus.Unknown);
        Settings.ConsentUpdateError = "network unreachable";
        CreateAdSystem();

        Frames(2);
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
    public void DeclinedForm_ErrorsAndGathersAgain_ButTheSameFormReturnsOnlyAfterTheReshowDelay()
    {
        Settings.ConsentFormReshowSeconds = 5f;
        CreateAdSystem();
        Frames(3);
        ConsentService.ShowingConsentForm!.Decline();
        Frames(2);

        Assert.Single(AdErrors(), "Failed to gather consent with error: " + ConsentService.DECLINED_ERROR + " - can request ads? False");
        Assert.Equal(2, CountAdLines(CHECKING));
        Assert.Equal(ConsentStatus.Required, ConsentService.Status);

        // The new gathering waits for the form instead of failing at once frame after frame.
        Frames(60 * 4);
        Assert.Null(ConsentService.ShowingConsentForm);
        Assert.Equal(2, CountAdLines(CHECKING));
        Assert.Single(AdErrors());

        Frames(60 * 2);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        form.Accept();
        Frames(2);
        Assert.True(SecondaryAdNetwork.IsInitialized);
        Assert.DoesNotContain(GameLoop.RootObjects, r => r.Name == ConsentFormOverlay.OBJECT_NAME);
    }

    [Fact]
    public void DeveloperMode_ForgetsStoredConsentAndAsksAsInTheEea()
    {
        StoreConsent(ConsentStatus.Obtained);
        Settings.ConsentRequiredInRegion = false;
        CreateAdSystem(developerMode: true);

        Frames(1);
        Assert.Equal([CHECKING], AdLines().Select(l => l.Message));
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
        Assert.False(AdSystem.GetShouldShowPrivacyButton());

        Settings.ConsentRequiredInRegion = consentRegion;
        var adSystem = CreateAdSystem(developerMode: developerMode);
        Frames(1);
        Assert.Equal(expected, AdSystem.GetShouldShowPrivacyButton());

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
        Assert.Equal(2, CountAdLines("Consent form closed"));
    }

    [Fact]
    public void WithoutAnInstance_NothingIsLoggedOrShown()
    {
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
        Assert.Single(AdLines());
    }

    [Fact]
    public void SecondComponent_IsDestroyedAndTheFirstStaysTheInstance()
    {
        var first = CreateAdSystem();
        var second = CreateAdSystem();

        Assert.Same(first, AdSystem.Instance);
        Assert.True(second.GameObject.IsDestroyed);
    }
}
