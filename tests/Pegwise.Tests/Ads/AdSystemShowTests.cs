/*
 * Covers which network's ad is shown, how the ready state changes during a show, and what is
 * loaded afterwards. The primary goes first when both are ready, and the secondary is used when
 * the primary has none. Ads are loaded by running frames, shown through the static call, and
 * closed through the overlay; the network's reports take effect in the frames that follow.
 */
using Pegwise.Ads;
using Pegwise.Engine;

namespace Pegwise.Tests.Ads;

public sealed class AdSystemShowTests : AdTestBase
{
    [Fact]
    public void BothReady_ShowsThePrimaryAd_KeepsTheSecondary_AndReloadsThePrimaryAfterClosing()
    {
        RunningWithBothAdsLoaded();

        AdSystem.ShowInterstitial();
        var overlay = ShownOverlay();
        Assert.NotNull(overlay);
        Assert.Equal("Primary network", overlay.NetworkName);
        Assert.True(AdSystem.IsShowingInterstitial());
        Assert.False(SecondaryAdNetwork.IsShowing);
        // Lets any start event arrive first; had the secondary been started, its ready flag would
        // be cleared by now.
        Frames(1);
        Assert.True(AdSystem.m_Secondary_InterstitialIsReady);
        Assert.True(AdSystem.CanShowInterstitial()); // the secondary is still there

        CloseShownAd();
        Frames(2);
        Assert.False(AdSystem.IsShowingInterstitial());
        Assert.Equal(1, CountAdLines("Primary network interstitial closed."));
        // One load from startup and one set off by the close; far too few frames have passed for a
        // ten-second check to explain the second.
        Assert.Equal(2, CountAdLines("Primary network interstitial loaded : "));

        // The fresh primary ad goes first again.
        AdSystem.ShowInterstitial();
        Assert.Equal("Primary network", ShownOverlay()!.NetworkName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlySecondaryReady_ShowsTheSecondary_ClearsTheFlagOnStart_AndReloadsAfterward(bool showFails)
    {
        StoreConsent(ConsentStatus.Obtained);
        Settings.PrimaryLoadFailureRate = 1f;
        Settings.SecondaryShowFails = showFails;
        CreateAdSystem();
        Frames(5);
        Assert.True(AdSystem.CanShowInterstitial());

        AdSystem.ShowInterstitial();
        if (showFails)
        {
            // A failed show puts up no overlay, and its error is delivered one frame later.
            Assert.Null(ShownOverlay());
            Frames(1);
            Assert.Equal("Error showing Ad Unit " + SECONDARY_PLACEMENT + ": InternalError - The video could not be played.", AdErrors()[^1]);
        }
        else
        {
            Assert.Equal("Secondary network", ShownOverlay()!.NetworkName);
            Assert.True(AdSystem.IsShowingInterstitial());
            Frames(1);
            // The flag falls when the show starts, not when it ends, so the same ad cannot be
            // offered twice. With the primary failing, nothing else is left to show.
            Assert.False(AdSystem.m_Secondary_InterstitialIsReady);
            Assert.False(AdSystem.CanShowInterstitial());
            CloseShownAd();
            Frames(1);
        }

        // Both rows meet here one frame after their show has ended or failed, and either outcome
        // must have asked for a new ad that is ready by the next frame.
        Frames(1);
        Assert.True(AdSystem.m_Secondary_InterstitialIsReady);
        Assert.Equal(2, CountAdLines("Ad Loaded: " + SECONDARY_PLACEMENT));
        Assert.False(AdSystem.IsShowingInterstitial());
    }

    [Fact]
    public void NothingLoaded_CannotShow_AndShowDoesNothing()
    {
        StoreConsent(ConsentStatus.Obtained);
        Settings.PrimaryLoadFailureRate = 1f;
        Settings.SecondaryLoadFailureRate = 1f;
        CreateAdSystem();
        Frames(5);
        // Startup and the failed loads have already logged their lines, so the later comparison
        // sees only what the show attempt adds.
        var lines = LogLines.Lines.Count;

        Assert.False(AdSystem.CanShowInterstitial());
        AdSystem.ShowInterstitial();
        Frames(1);

        Assert.Null(ShownOverlay());
        Assert.False(AdSystem.IsShowingInterstitial());
        Assert.Equal(lines, LogLines.Lines.Count);
    }

    [Fact]
    public void ReadyFlagOfAnotherPlacement_IsNotTouched()
    {
        var adSystem = RunningWithBothAdsLoaded();

        // The handlers are called directly, without a network, and the flag starts as true. Only a
        // start event carrying the secondary's own placement id may clear it.
        adSystem.OnShowStart("another-placement");
        adSystem.OnAdLoaded("another-placement");
        Assert.True(AdSystem.m_Secondary_InterstitialIsReady);
        adSystem.OnShowStart(SECONDARY_PLACEMENT);
        Assert.False(AdSystem.m_Secondary_InterstitialIsReady);
    }
}
