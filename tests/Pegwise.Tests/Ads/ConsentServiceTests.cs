/*
 * Tests the consent service directly, without an ad system in the scene. The status is read from
 * the preferences, with the region as fallback, and decides whether ads may be requested. Forms
 * report through callbacks that run in a later frame, so the tests collect the results and step
 * frames before comparing them.
 */
using Pegwise.Ads;
using Pegwise.Engine;

namespace Pegwise.Tests.Ads;

public sealed class ConsentServiceTests : AdTestBase
{
    [Theory]
    [InlineData(-1, true, ConsentStatus.Required)]     // fresh preferences in a consent region
    [InlineData(-1, false, ConsentStatus.NotRequired)]
    [InlineData(0, true, ConsentStatus.Unknown)]
    [InlineData(3, false, ConsentStatus.Obtained)]
    [InlineData(7, true, ConsentStatus.Required)]      // a damaged value counts as none
    public void Status_ComesFromThePreferencesOrTheRegion(int stored, bool consentRegion, ConsentStatus expected)
    {
        // -1 in the rows means that nothing is stored. A stored 0 stays Unknown even where the
        // region would give Required, while 7 matches no status and falls back to the region.
        if (stored >= 0)
            Prefs.SetInt(ConsentService.STATUS_PREFERENCE_KEY, stored);
        Settings.ConsentRequiredInRegion = consentRegion;

        Assert.Equal(expected, ConsentService.Status);
        Assert.Equal(expected is ConsentStatus.NotRequired or ConsentStatus.Obtained, ConsentService.CanRequestAds());
    }

    [Fact]
    public void OneFormAtATime_ASecondRequestWaitsForTheSameForm()
    {
        // Collects the outcome of both requests: null stands for a finished gathering, a text for
        // an error.
        var results = new List<string?>();
        ConsentService.LoadAndShowConsentFormIfRequired(results.Add);
        Frames(1);
        var form = ConsentService.ShowingConsentForm;
        ConsentService.LoadAndShowConsentFormIfRequired(results.Add);
        Frames(1);

        Assert.Same(form, ConsentService.ShowingConsentForm);
        Assert.Single(GameLoop.RootObjects, r => r.Name == ConsentFormOverlay.OBJECT_NAME);
        Assert.Empty(results);

        form!.Decline();
        Assert.Empty(results); // answers arrive in a later frame
        Frames(1);
        // Both callers wait on the one form, and its single answer completes each of them once.
        Assert.Equal([null, null], results); // declining is an answer
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        Assert.False(ConsentService.PersonalisedAdsAllowed);
    }

    [Fact]
    public void ConsentGivenInThePrivacyOptions_CompletesAGatheringThatWaitsToReshowItsForm()
    {
        var results = new List<string?>();
        ConsentService.LoadAndShowConsentFormIfRequired(results.Add);
        Frames(1);
        GameObject.DestroyImmediate(ConsentService.ShowingConsentForm!.GameObject); // taken down without an answer
        Frames(1);
        // The first gathering has ended with the dismissal error. This second one stays open
        // without a form, because the reshow delay has not passed.
        ConsentService.LoadAndShowConsentFormIfRequired(results.Add);
        Frames(1);
        Assert.Null(ConsentService.ShowingConsentForm);

        ConsentService.ShowPrivacyOptionsForm(results.Add);
        ConsentService.ShowingPrivacyOptionsForm!.Give();
        Frames(2);

        // In order: the dismissed gathering, the privacy options form, then the waiting gathering,
        // which finishes because consent now exists and needs no form of its own.
        Assert.Equal([ConsentService.DISMISSED_ERROR, "", null], results);
        Assert.Null(ConsentService.ShowingConsentForm);
        Assert.True(ConsentService.CanRequestAds());
    }

    [Fact]
    public void PrivacyOptionsOutsideAConsentRegion_ReportAnError()
    {
        Settings.ConsentRequiredInRegion = false;
        string? result = null;

        ConsentService.ShowPrivacyOptionsForm(e => result = e);
        // The refusal also arrives through the callback, so a frame has to run before the result
        // is set.
        Frames(1);

        Assert.Equal(ConsentService.PRIVACY_NOT_REQUIRED_ERROR, result);
        Assert.Null(ConsentService.ShowingPrivacyOptionsForm);
    }
}
