/*
 * Drives the advertisement, consent and privacy overlays with simulated clicks and frames,
 * checking what reaches the game beneath, what the callbacks report and what state remains. Each
 * test gets an empty in-memory preference store and an empty touch journal from the constructor,
 * and Dispose puts the earlier store back. Tests open an overlay, run a frame, look up its
 * controls by path and click at their centres. The last test opens the overlays under each listed
 * language and measures their labels instead.
 */
using System.Numerics;
using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Tests.Engine;

namespace Pegwise.Tests.Ads;

/// <summary>The overlays inside a user interface: what they swallow, when they can be closed, what their controls do.</summary>
public sealed class AdOverlayTests : UITestBase, IDisposable
{
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the store from before any
    /// set-up of this test.
    /// </summary>
    private readonly IPreferences _previousPreferences = Preferences.Store;

    public AdOverlayTests()
    {
        // Replaced before the reset, so whatever the consent service reads or writes from here on
        // meets the empty store.
        Preferences.Store = new MemoryPreferences();
        ConsentService.Reset();
        // The journal is static: touches left by an earlier test would fail the Assert.Empty
        // checks.
        TouchRecorder.Journal.Clear();
    }

    // Beside the advertisement's content, where only the backdrop lies above it.
    private GameObject GameButtonBeneath()
    {
        // With the UI 1080 x 1920 around the centre, a 60-unit button here spans x -510 to -450
        // and y -940 to -880, just inside the bottom left corner.
        var go = Touchable("GameButton", new Vector2(-480, -910), size: 60, depth: 100);
        go.AddComponent<TouchRecorder>();
        return go;
    }

    /// <summary>
    /// Also finds inactive objects, such as the close button during the countdown; a wrong path
    /// gives null and fails the test at its first use.
    /// </summary>
    private static GameObject Part(Component overlay, string path) => overlay.GameObject.Find(path)!;

    [Fact]
    public void Advertisement_SwallowsTouches_OffersCloseOnlyAfterTheUnscaledCountdown_AndReportsClosing()
    {
        var game = GameButtonBeneath();
        // Stopped game time shows that the countdown runs on unscaled time; otherwise it would
        // stay at 3.
        Time.TimeScale = 0f;
        var overlay = InterstitialOverlay.Open("Primary network", 3f);
        var closedAfter = -1f;
        var clicks = 0;
        overlay.Closed += shown => closedAfter = shown;
        overlay.Clicked += () => clicks++;
        var close = Part(overlay, "CloseButton");
        var countdown = Part(overlay, "Countdown").GetComponent<Label>()!;
        Frames(1);

        Assert.Equal(EventCamera.GameObject, overlay.GameObject.Parent);
        Assert.False(close.ActiveInHierarchy);
        Assert.Equal("Ad_CloseIn 3", countdown.Text);
        Click(HeadlessHost.CenterOf(game));
        Click(HeadlessHost.CenterOf(close));
        // Closing from code is refused too while the countdown runs: the state stays CountingDown.
        overlay.Close();
        Assert.Empty(TouchRecorder.Journal);
        Assert.Equal(InterstitialOverlayState.CountingDown, overlay.State);

        Frames(60);
        Assert.Equal("Ad_CloseIn 2", countdown.Text);
        Click(HeadlessHost.CenterOf(Part(overlay, "Content")));
        // Exactly one, so the two earlier clicks, beside the content and on the hidden close
        // button, did not count as clicks on the advertisement.
        Assert.Equal(1, clicks);

        // Together with the 60 frames above this passes the 3-second mark; the first 60 only took
        // the text from 3 to 2.
        Frames(120);
        Assert.Equal(InterstitialOverlayState.Closable, overlay.State);
        Assert.True(close.ActiveInHierarchy);
        Assert.False(countdown.GameObject.ActiveInHierarchy);
        Click(HeadlessHost.CenterOf(close));

        Assert.Equal(InterstitialOverlayState.Closed, overlay.State);
        Assert.True(overlay.IsDestroyed);
        Assert.InRange(closedAfter, 3f, 3.2f);
        // The same click now arrives, which proves that the overlay, not a misplaced button, kept
        // the journal empty before.
        Click(HeadlessHost.CenterOf(game));
        Assert.Contains("GameButton.Click", TouchRecorder.Journal);
    }

    [Fact]
    public void AdvertisementTakenDownWithItsParent_StillReportsClosingOnce()
    {
        var overlay = InterstitialOverlay.Open("Secondary network", 3f);
        var closings = 0;
        overlay.Closed += _ => closings++;

        // The overlay is a child of the event camera's object, so it is destroyed without Close
        // being called and must still report.
        EngineObject.DestroyImmediate(EventCamera.GameObject);

        Assert.Equal(1, closings);
        Assert.Equal(InterstitialOverlayState.Closed, overlay.State);
    }

    [Fact]
    public void ConsentForm_ButtonsAnswer_AndTheGameBeneathGetsNothing()
    {
        var game = GameButtonBeneath();
        // Success is reported as null, so a non-null start value tells an answer from a callback
        // that never ran.
        string? result = "pending";
        ConsentService.LoadAndShowConsentFormIfRequired(e => result = e);
        Frames(1);
        var form = ConsentService.ShowingConsentForm!;
        Assert.Equal("Consent_Title", Part(form, "Window/Title").GetComponent<Label>()!.Text);

        Click(HeadlessHost.CenterOf(game));
        Assert.Empty(TouchRecorder.Journal);
        Click(HeadlessHost.CenterOf(Part(form, "Window/AcceptButton")));
        Frames(1);

        Assert.Null(result);
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        Assert.Null(ConsentService.ShowingConsentForm);
    }

    [Fact]
    public void PrivacyOptionsForm_OffersWithdrawingWhileConsentIsGiven()
    {
        // Written after the constructor's reset, so the form opens in its consent-given state,
        // with a withdraw button and no give button.
        Preferences.Store.SetInt(ConsentService.STATUS_PREFERENCE_KEY, (int)ConsentStatus.Obtained);
        string? result = null;
        ConsentService.ShowPrivacyOptionsForm(e => result = e);
        var form = ConsentService.ShowingPrivacyOptionsForm!;
        Frames(1);
        Assert.Equal("PrivacyOptions_Given", Part(form, "Window/State").GetComponent<Label>()!.Text);
        Assert.Null(form.GameObject.Find("Window/GiveButton"));

        Click(HeadlessHost.CenterOf(Part(form, "Window/WithdrawButton")));
        Frames(1);

        Assert.Equal("", result);
        Assert.Equal(ConsentStatus.Required, ConsentService.Status);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Spanish")]
    [InlineData("French")]
    [InlineData("Portuguese")]
    [InlineData("Japanese")]
    [InlineData("Russian")]
    [InlineData("Italian")]
    [InlineData("Korean")]
    [InlineData("Vietnamese")]
    public void EveryText_FitsItsBoxInEveryLanguage(string language)
    {
        // The resolver is static, and other tests here expect bare keys such as Consent_Title, so
        // it has to be restored even when an assertion fails.
        var previousResolver = TextLookup.Resolver;
        try
        {
            Localization.Reset();
            Assert.True(Localization.LoadCsv(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Localization", "Localization.csv")), merge: false));
            Localization.Install();
            Localization.Language = language;

            Component[] overlays =
            [
                InterstitialOverlay.Open("Primary network", 3f),
                ConsentFormOverlay.Open(_ => { }),
                PrivacyOptionsOverlay.Open(true, _ => { }),
                PrivacyOptionsOverlay.Open(false, _ => { }),
            ];

            foreach (var overlay in overlays)
            {
                // Inactive labels are included because the close button is still hidden during the
                // countdown.
                foreach (var label in overlay.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
                {
                    // An empty text is accepted only on a label without a localization key; with a
                    // key it means a missing translation.
                    Assert.False(string.IsNullOrEmpty(label.Text) && label.LocalizationKey is not null, label.Name);
                    Assert.False(label.IsOverflowing, $"{overlay.Name}/{label.Name}: \"{label.Text}\"");
                }
            }
        }
        finally
        {
            Localization.Reset();
            TextLookup.Resolver = previousResolver;
        }
    }

    /// <summary>
    /// Since the class lists IDisposable itself, disposal through the interface lands here and not
    /// in the base class, so the base has to be called explicitly. It runs first, while the
    /// in-memory store is still in place.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Preferences.Store = _previousPreferences;
    }
}
