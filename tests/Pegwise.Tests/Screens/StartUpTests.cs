/*
 * Drives the game from launch to its first screen on the headless host and checks which screen or
 * window comes up and when. Each test first puts stars, notice acceptance or the consent region in
 * place, because the screen system decides in the first frame after boot. From then on only
 * stepped host time and clicks move things on. Results are read from the screen system, the game
 * settings, the recorded preferences and the captured log.
 */
using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Tests.Game;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>The start-up decision and the data-usage notice, from a fresh launch to the first screen.</summary>
public sealed class StartUpTests : ScreenTestBase
{
    [Fact]
    public void First_launch_shows_the_notice_over_black_and_okay_waits_for_the_toggle_then_opens_the_first_level()
    {
        // Boots without the Boot helper, which would already run the first frame; here the state
        // before the start-up decision has to be seen.
        GameBoot.Boot();
        Assert.Equal(ScreenSystem.ScreenId.None, ScreenSystem.GetCurrentScreenID());
        Host.StepFrames(1);

        // A full second passes to show that no screen opens by itself while the notice is
        // unanswered.
        Host.Step(1);
        Assert.Equal(ScreenSystem.ScreenId.None, ScreenSystem.GetCurrentScreenID());
        var window = System.m_Window_DataUsage;
        Assert.NotNull(window);
        // The overlay stays fully opaque, so the notice is visible only if its panel lies deeper
        // in the draw order than the overlay's.
        Assert.True(window.GetPanelDepth() > System.m_BlackOverlay.GetComponent<Panel>()!.Depth);
        Assert.Equal(1f, OverlayAlpha);
        Assert.True(InputOn);
        Assert.False(window.m_ButtonOkay.IsEnabled);
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 1f), window.m_LabelOkayButton.Color);

        // A click on the disabled button must neither close the window nor record acceptance.
        Click(window.m_ButtonOkay);
        Assert.True(EngineObject.IsAlive(System.m_Window_DataUsage));
        Assert.False(GameSettings.m_PrivacyPolicyAccepted);

        Click("AcceptToggle", window);
        Assert.True(window.m_ButtonOkay.IsEnabled);
        Assert.Equal(Color4.White, window.m_LabelOkayButton.Color);
        // Toggling off again shows that the button follows the toggle both ways; the third click
        // leaves it on for the press below.
        Click("AcceptToggle", window);
        Assert.False(window.m_ButtonOkay.IsEnabled);
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 1f), window.m_LabelOkayButton.Color);
        Click("AcceptToggle", window);

        Click(window.m_ButtonOkay);
        Assert.False(EngineObject.IsAlive(System.m_Window_DataUsage));
        Assert.True(GameSettings.m_PrivacyPolicyAccepted);
        Assert.Equal(1, Prefs.GetInt("Settings_PrivacyPolicyAccepted"));
        // The last journal entry must be a save, so the flag is not just set but also written out
        // before the game goes on.
        Assert.Equal(RecordingPreferences.SAVE, Prefs.Journal[^1]);
        Host.StepFrames(1);
        Assert.Equal(ScreenSystem.ScreenId.Game, ScreenSystem.GetCurrentScreenID());
        Assert.Equal(SaveKey(FIRST_CHAPTER, 1), Screen_Game.sLevelToPlay?.GetSaveKey());
        Assert.Equal(FIRST_CHAPTER, Screen_Levels.sCurrentChapterID);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void With_the_notice_accepted_the_game_opens_after_a_fifth_of_a_second_with_the_next_unplayed_level()
    {
        StoreNoticeAccepted();
        // Levels 1 and 2 hold stars, so level 3 is the first unplayed one and its key ends in _03.
        StoreStars(FIRST_CHAPTER, 3, 2);
        Boot();

        // This step and the next bracket the 0.2 second delay: 0.18 is still short of it, 0.18 +
        // 0.03 = 0.21 is past it. Input stays off until the screen opens.
        Host.Step(0.18);
        Assert.Equal(ScreenSystem.ScreenId.None, ScreenSystem.GetCurrentScreenID());
        Assert.False(InputOn);
        Host.Step(0.03);
        Assert.Equal(ScreenSystem.ScreenId.Game, ScreenSystem.GetCurrentScreenID());
        Assert.True(InputOn);
        Assert.Equal(SaveKey(FIRST_CHAPTER, 3), Screen_Game.sLevelToPlay?.GetSaveKey());
        Assert.Equal(FIRST_CHAPTER, Screen_Levels.sCurrentChapterID);
        Assert.False(EngineObject.IsAlive(System.m_Window_DataUsage));
        Assert.Equal(60, QualitySettings.TargetFrameRate);
        Assert.Equal(0, QualitySettings.VSyncCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_level_played_only_the_chapter_screen_opens(bool bAccepted)
    {
        if (bAccepted)
            StoreNoticeAccepted();
        StoreEveryLevelPlayed();
        Boot();
        Host.StepFrames(1);
        Assert.Equal(ScreenSystem.ScreenId.Chapters, ScreenSystem.GetCurrentScreenID());
        Assert.Equal(!bAccepted, EngineObject.IsAlive(System.m_Window_DataUsage));

        if (!bAccepted)
        {
            var window = System.m_Window_DataUsage!;
            Click("AcceptToggle", window);
            Click(window.m_ButtonOkay);
            Assert.True(GameSettings.m_PrivacyPolicyAccepted);
        }
        var chapters = ScreenSystem.GetCurrentScreen();
        // Two seconds are far more than the start-up delay, so a game screen opening late, on its
        // own or after the acceptance, would be caught.
        Host.Step(2);
        Assert.Same(chapters, ScreenSystem.GetCurrentScreen());
        Assert.Null(Screen_Game.sLevelToPlay);
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void The_notice_once_accepted_is_not_shown_at_the_next_launch()
    {
        Boot();
        var window = System.m_Window_DataUsage!;
        Click("AcceptToggle", window);
        Click(window.m_ButtonOkay);

        // The relaunch clears the acceptance flag in memory but keeps the preferences, so only the
        // stored value can keep the notice away.
        Relaunch();
        Assert.False(EngineObject.IsAlive(System.m_Window_DataUsage));
        Host.Step(0.25);
        Assert.Equal(ScreenSystem.ScreenId.Game, ScreenSystem.GetCurrentScreenID());
    }

    [Fact]
    public void Where_ads_need_consent_the_consent_form_waits_until_the_notice_is_accepted()
    {
        // The base constructor turned consent off; it has to be back on before the boot for
        // start-up to meet it.
        AdStandInSettings.Current.ConsentRequiredInRegion = true;
        Boot();
        Host.Step(3);
        var window = System.m_Window_DataUsage!;
        Assert.True(EngineObject.IsAlive(window));
        Assert.Null(ConsentService.ShowingConsentForm);

        Click("AcceptToggle", window);
        Click(window.m_ButtonOkay);
        Host.Step(0.1);
        var form = ConsentService.ShowingConsentForm;
        Assert.NotNull(form);
        Host.Click(Host.Find("AcceptButton")!);
        Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
        Host.Step(1);
        Assert.Equal(ScreenSystem.ScreenId.Game, ScreenSystem.GetCurrentScreenID());
        Assert.Empty(LogLines.Errors);
    }
}
