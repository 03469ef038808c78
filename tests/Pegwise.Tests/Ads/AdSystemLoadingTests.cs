/*
 * Checks when the ad system loads ads: once at startup, after an ad closes, and at a check every
 * ten seconds of game time. The tests make one or both networks fail on purpose and count log
 * lines, because a failed load leaves one line per attempt and so marks each check. Frame numbers
 * are chosen to fall shortly before and after a check is due, at 60 frames to a second.
 */
using Pegwise.Ads;
using Pegwise.Engine;

namespace Pegwise.Tests.Ads;

public sealed class AdSystemLoadingTests : AdTestBase
{
    private const string PRIMARY_FAILED = "Primary network interstitial failed to load: ";
    private const string SECONDARY_FAILED = "Error loading Ad Unit " + SECONDARY_PLACEMENT + ": ";

    /// <summary>
    /// A failure rate of 1 makes every load fail, so the number of failure lines equals the number
    /// of attempts. The single frame already includes the first attempt of both networks.
    /// </summary>
    private void RunningWithEveryLoadFailing()
    {
        StoreConsent(ConsentStatus.Obtained);
        Settings.PrimaryLoadFailureRate = 1f;
        Settings.SecondaryLoadFailureRate = 1f;
        CreateAdSystem();
        Frames(1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void LoadChecks_RunEveryTenSecondsOfGameTime(float timeScale)
    {
        RunningWithEveryLoadFailing();
        Time.TimeScale = timeScale;
        // The countdown follows scaled time: at scale 1 a check takes 600 frames, at 0.5 it takes
        // 1200.
        var framesPerCheck = (int)(600 / timeScale);

        Frames(framesPerCheck - 10);
        Assert.Equal(1, CountAdLines(PRIMARY_FAILED));
        Assert.Equal(1, CountAdLines(SECONDARY_FAILED));
        Assert.Contains(SECONDARY_FAILED + "NoFill - No ad is available for this placement.", AdErrors());

        // Each check is bracketed by about ten frames on either side. At scale 1 the total is 591
        // frames before and 611 after the second attempt, then 1191 and 1211 around the third.
        Frames(20);
        Assert.Equal(2, CountAdLines(PRIMARY_FAILED));
        Assert.Equal(2, CountAdLines(SECONDARY_FAILED));

        Frames(framesPerCheck - 20);
        Assert.Equal(2, CountAdLines(PRIMARY_FAILED));
        Frames(20);
        Assert.Equal(3, CountAdLines(PRIMARY_FAILED));
        Assert.Equal(3, CountAdLines(SECONDARY_FAILED));
    }

    [Fact]
    public void Countdown_StandsStillWhileAnAdShowsOrConsentIsWithdrawn_AndResumesWhereItStood()
    {
        StoreConsent(ConsentStatus.Obtained);
        // The primary always fails and is retried only by the checks here, so its failure count
        // shows whether a check ran, while the secondary supplies the ad to show.
        Settings.PrimaryLoadFailureRate = 1f;
        CreateAdSystem();
        // Uses up five of the ten seconds, leaving half the countdown to be frozen.
        Frames(300);
        Assert.True(AdSystem.CanShowInterstitial());
        Assert.Equal(1, CountAdLines(PRIMARY_FAILED));

        AdSystem.ShowInterstitial();
        // Thirty seconds would hold three checks if the countdown ran on behind the ad.
        Frames(60 * 30);
        Assert.True(AdSystem.IsShowingInterstitial());
        Assert.Equal(1, CountAdLines(PRIMARY_FAILED));
        CloseShownAd();
        Frames(2);
        Assert.False(AdSystem.IsShowingInterstitial());
        // The second load comes from closing the ad, not from a check, as the unchanged primary
        // count confirms.
        Assert.Equal(2, CountAdLines("Ad Loaded: " + SECONDARY_PLACEMENT));

        StoreConsent(ConsentStatus.Required);
        Frames(60 * 30);
        Assert.Equal(1, CountAdLines(PRIMARY_FAILED));
        StoreConsent(ConsentStatus.Obtained);

        // About five seconds were left (minus the closing frames above, which counted).
        Frames(60 * 4);
        Assert.Equal(1, CountAdLines(PRIMARY_FAILED));
        // Counted frames so far are about 300 + 2 + 240 = 542, short of 600; 90 more make 632, so
        // the check falls in this stretch.
        Frames(90);
        Assert.Equal(2, CountAdLines(PRIMARY_FAILED));
        Assert.Equal(3, CountAdLines("Ad Loaded: ")); // the withdrawal discarded the loaded one
    }

    [Fact]
    public void ExpiredPrimaryAd_CannotBeShownAndIsReplacedAtTheNextCheck()
    {
        StoreConsent(ConsentStatus.Obtained);
        // With the secondary failing, CanShowInterstitial depends on the primary ad alone.
        Settings.SecondaryLoadFailureRate = 1f;
        Settings.PrimaryAdExpirySeconds = 5f;
        CreateAdSystem();
        Frames(5);
        Assert.True(AdSystem.CanShowInterstitial());

        Frames(60 * 6);
        Assert.False(AdSystem.CanShowInterstitial());
        // After 365 frames the ad is past its 300-frame life but no check has run. These 240 bring
        // the total to 605, just beyond the check at 600 that loads a new one.
        Frames(60 * 4);
        Assert.True(AdSystem.CanShowInterstitial());
        Assert.Equal(2, CountAdLines("Primary network interstitial loaded : "));
    }

    [Fact]
    public void SecondaryInitialisationFailure_IsLogged_AndLoadChecksSayTheNetworkIsNotReady()
    {
        StoreConsent(ConsentStatus.Obtained);
        Settings.SecondaryInitFails = true;
        CreateAdSystem();
        Frames(2);
        Assert.Equal(["Secondary network failed to initialize: InternalError - The ad service could not be reached."], AdErrors());

        // Runs past the first ten-second check, which must report the network as not ready instead
        // of asking it for an ad.
        Frames(600);
        Assert.Equal("Secondary network video ad cannot be loaded before the Ad System has finished initializing.", AdErrors()[^1]);
        Assert.False(SecondaryAdNetwork.IsInitialized);
        Assert.True(AdSystem.CanShowInterstitial()); // the primary network is unaffected
    }

    [Fact]
    public void TestMode_UsesTheTestAdUnitTestDevicesAndTheSecondaryTestMode()
    {
        StoreConsent(ConsentStatus.Obtained);
        var adSystem = CreateAdSystem();
        // Must be set before the first frame, when startup picks the placement and configures the
        // networks.
        adSystem.m_TestMode = true;
        Frames(5);

        Assert.Equal(adSystem.m_InterstitialPlacementId_Primary_Test, adSystem.m_Primary_InterstitialPlacementId);
        Assert.Equal(adSystem.m_Primary_TestDevices, PrimaryAdNetwork.RequestConfiguration.TestDeviceIds);
        Assert.True(PrimaryAdNetwork.RequestConfiguration.SameAppKeyEnabled);
        Assert.True(PrimaryAdNetwork.RaiseAdEventsOnMainThread);
        Assert.True(SecondaryAdNetwork.TestMode);
        // Finding the test id in the load line shows that it reached the actual load and was not
        // merely copied into the field.
        Assert.Contains(AdLines(), l => l.Message.StartsWith("Primary network interstitial loaded : ", StringComparison.Ordinal)
                                        && l.Message.Contains(adSystem.m_InterstitialPlacementId_Primary_Test, StringComparison.Ordinal));
    }

    [Fact]
    public void AnalyticsOptOut_TurnsPersonalisedAdsOff()
    {
        StoreConsent(ConsentStatus.Obtained);
        // The stored consent would allow personalised ads, so the device's opt-out has to take
        // precedence.
        DeviceInfo.AnalyticsOptOut = true;
        CreateAdSystem();
        Frames(3);

        Assert.Contains(AdLines(), l => l.Message == "Allowing personalized ads? False");
    }
}
