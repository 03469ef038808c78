/*
 * Opens the settings, language, privacy, data-usage and debug windows in a booted game and works
 * them by clicks and key presses. BootInto usually brings up a screen first, with the notice
 * accepted, and OpenSettings then goes through that screen's own button. Effects are checked on
 * both sides: in the controls, and in the audio manager, preferences, quality settings or opened
 * addresses behind them. Counts of saves, calls and events are taken just before the action, so
 * that only what the action adds is judged.
 */
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>The settings, language, data-usage and debug windows, used through their controls.</summary>
public sealed class WindowTests : ScreenTestBase
{
    /// <summary>
    /// Needs an open screen that has a SettingsButton, so BootInto must run first. The search
    /// starts below the current screen, which keeps a button of the same name elsewhere from being
    /// pressed.
    /// </summary>
    private Window_Settings OpenSettings()
    {
        Click("SettingsButton", ScreenSystem.GetCurrentScreen());
        Assert.True(EngineObject.IsAlive(System.m_Window_Settings));
        return System.m_Window_Settings!;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Opening_the_settings_shows_the_current_sound_and_music_state(bool bMuted, bool bMusic)
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Audio.Manager.SoundMuted = bMuted;
        Audio.Manager.MusicEnabled = bMusic;
        // Counted before the window opens, since opening itself can save. Muted sound with music
        // off gives two more saves, one of the two gives one, and sound and music both on give
        // none.
        var saves = Prefs.SaveCount;

        var window = OpenSettings();

        Assert.Equal(bMuted, window.m_ToggleMuteSound.Value);
        Assert.Equal(!bMuted, window.m_SpriteSoundOn.GameObject.ActiveSelf);
        Assert.Equal(bMuted, window.m_SpriteSoundOff.GameObject.ActiveSelf);
        // This toggle means "muted", so it holds the opposite of MusicEnabled.
        Assert.Equal(!bMusic, window.m_ToggleMuteMusic.Value);
        Assert.Equal(bMusic, window.m_SpriteMusicOn.GameObject.ActiveSelf);
        Assert.Equal(!bMusic, window.m_SpriteMusicOff.GameObject.ActiveSelf);
        // The toggles reported their change, as a press would, and each report saved.
        Assert.Equal(saves + (bMuted ? 1 : 0) + (bMusic ? 0 : 1), Prefs.SaveCount);
        Assert.Equal(bMuted, Audio.Manager.SoundMuted);
        Assert.Equal(bMusic, Audio.Manager.MusicEnabled);
    }

    [Fact]
    public void The_switches_save_at_once_and_music_turned_on_starts_the_track_once()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        var window = OpenSettings();
        // Music is off at this point, which makes the MusicSwitch click below turn it on rather
        // than off.
        Assert.False(Audio.Manager.MusicEnabled);

        Click("SoundSwitch", window);
        Assert.True(Audio.Manager.SoundMuted);
        Assert.Equal(1, Prefs.GetInt("Settings_MuteSFX"));
        Assert.Equal(Game.RecordingPreferences.SAVE, Prefs.Journal[^1]);
        Assert.True(window.m_SpriteSoundOff.GameObject.ActiveSelf);

        // Marks where the call list stands, so the checks below skip whatever was played earlier,
        // such as sounds of the SoundSwitch click.
        var callsBefore = Host.AudioManager.Calls.Count;
        Click("MusicSwitch", window);
        Assert.True(Audio.Manager.MusicEnabled);
        Assert.Equal(1, Prefs.GetInt("Settings_EnableMusic"));
        Assert.Equal(Game.RecordingPreferences.SAVE, Prefs.Journal[^1]);
        // The whole list is compared, so a second music call would fail as well as a wrong one.
        // The expected call carries the current unscaled time, so stepping the host between the
        // click and this check would break it.
        Assert.Equal([new AudioCall(Window_Settings.MUSIC_TRACK, true, 1f, 0f, 0f, Time.UnscaledTime, true)],
            Host.AudioManager.Calls.Skip(callsBefore).Where(c => c.IsMusic).ToList());
        Assert.True(window.m_SpriteMusicOn.GameObject.ActiveSelf);

        // Opening again while the track plays does not restart it.
        window.CloseWindow();
        OpenSettings();
        // Counts from the same mark as before, so the one start allowed is the one from the
        // MusicSwitch click; a restart on reopening would make it two.
        Assert.Single(Host.AudioManager.Calls.Skip(callsBefore), c => c.Id == Window_Settings.MUSIC_TRACK);
        Assert.True(Audio.Manager.IsPlaying(Window_Settings.MUSIC_TRACK));

        // The earlier window was closed, so the click must go to the newly opened one held by the
        // screen system.
        Click("MusicSwitch", System.m_Window_Settings);
        Assert.False(Audio.Manager.MusicEnabled);
        Assert.Equal(0, Prefs.GetInt("Settings_EnableMusic"));
    }

    [Fact]
    public void The_privacy_policy_shows_in_the_game_and_the_rate_control_does_nothing_on_the_desktop()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Host.Device.Platform = RuntimePlatform.Linux;
        var window = OpenSettings();

        Click("PrivacyPolicyButton", window);
        Assert.NotNull(System.m_Window_PrivacyPolicy.Alive());
        System.m_Window_PrivacyPolicy!.CloseWindow();
        Click("RateButton", window);
        // Checked before the platform changes below, as those presses do open an address.
        Assert.Empty(Host.OpenedUrls);

        // The platform is switched while the window stays open, so the rate control has to look at
        // it on each press: the editor opens the web address, Android the app prefix followed by
        // the package id.
        Host.Device.Platform = RuntimePlatform.WindowsEditor;
        Click("RateButton", window);
        Assert.Equal(GameLinks.sStoreWebUrl, Host.OpenedUrls[^1]);
        Host.Device.Platform = RuntimePlatform.Android;
        Click("RateButton", window);
        Assert.Equal(GameLinks.sStoreAppUrlPrefix + GameLinks.sStorePackageId, Host.OpenedUrls[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_privacy_options_button_shows_only_when_the_ad_system_asks_for_it(bool bConsentRegion)
    {
        AdStandInSettings.Current.ConsentRequiredInRegion = bConsentRegion;
        StoreNoticeAccepted();
        // Consent is stored as already obtained before the boot, so that in the consent region,
        // too, no form has to be answered before the settings can be reached.
        Prefs.SetInt(ConsentService.STATUS_PREFERENCE_KEY, (int)ConsentStatus.Obtained);
        BootInto(ScreenSystem.ScreenId.Chapters);

        var window = OpenSettings();

        Assert.Equal(bConsentRegion, window.m_PrivacyOptions!.GameObject.ActiveSelf);
        // The button must agree with the ad system's own answer, not just with the region set up
        // above.
        Assert.Equal(AdSystem.GetShouldShowPrivacyButton(), window.m_PrivacyOptions.GameObject.ActiveSelf);
    }

    [Fact]
    public void Settings_without_the_privacy_options_button_log_and_stay_usable()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Audio.Manager.SoundMuted = true;
        var window = OpenSettings();
        // The button is taken away from the live window and Open is called again on it, so the
        // opening code runs once more with the reference missing.
        window.m_PrivacyOptions = null;

        window.Open();

        Assert.Contains("The button to show the privacy form is not registered properly.", LogLines.Errors);
        Assert.True(window.m_ToggleMuteSound.Value);
        // The click has to unmute the sound, which shows that the controls still work after the
        // logged error.
        Click("SoundSwitch", window);
        Assert.False(Audio.Manager.SoundMuted);
    }

    [Fact]
    public void Choosing_German_stores_it_sends_one_language_event_and_redraws_the_chapter_buttons()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        var settings = OpenSettings();
        Click("LanguageButton", settings);
        var language = System.m_Window_LanguageSelection!;
        // The language window opens on top of the settings and does not replace them.
        Assert.True(EngineObject.IsAlive(settings));
        Assert.True(Find("Language_English", language).GetComponent<Toggle>()!.Value);
        // Added only now, together with the save count, so that events and saves from booting and
        // opening windows are left out.
        var counter = AddEventCounter();
        var saves = Prefs.SaveCount;

        Click("Language_German", language);

        Assert.Equal(1, counter.Count(UIEventRoutes.LANGUAGE_CHANGED));
        Assert.Equal("German", GameSettings.GetLanguage());
        Assert.Equal("German", Prefs.GetString("Settings_Language"));
        Assert.Equal(saves + 1, Prefs.SaveCount);
        // Choosing German must also switch the English toggle off, as one language is chosen at a
        // time.
        Assert.False(Find("Language_English", language).GetComponent<Toggle>()!.Value);
        var chapterButtons = Current<Screen_Chapters>().m_ChapterButtons;
        // These texts are read from the screen and window that were already open, so they change
        // only if the event reaches them and they redraw.
        Assert.Equal("Kapitel 1 - Einsteiger", chapterButtons[0].m_LabelChapterName.Text);
        Assert.Equal("Kapitel 2 - Leicht", chapterButtons[1].m_LabelChapterName.Text);
        Assert.Equal("Kapitel", Find("Title", ScreenSystem.GetCurrentScreen()).GetComponent<Label>()!.Text);
        Assert.Equal("Sprache", Find("Title", language).GetComponent<Label>()!.Text);

        // Pressing the chosen language again changes nothing.
        Click("Language_German", language);
        Assert.Equal(1, counter.Count(UIEventRoutes.LANGUAGE_CHANGED));

        // The windows close one by one from the top: the settings outlive the language window, and
        // only after both are gone is no window reported open.
        Click("CloseButton", language);
        Assert.False(EngineObject.IsAlive(System.m_Window_LanguageSelection));
        Assert.True(EngineObject.IsAlive(System.m_Window_Settings));
        Click("CloseButton", settings);
        Assert.False(ScreenSystem.IsAnyWindowOpen());
    }

    [Fact]
    public void The_level_screen_redraws_its_chapter_name_on_a_language_change()
    {
        BootInto(ScreenSystem.ScreenId.Levels);
        // No chapter was picked here: start-up opened the first unplayed level during BootInto,
        // which made the first chapter current, hence chapter 1 in the label below.
        OpenSettings().OnShowLanguageWindow();
        Click("Language_Japanese", System.m_Window_LanguageSelection);
        Assert.Equal("第1章", Current<Screen_Levels>().m_ChapterName_Label.Text);
    }

    [Fact]
    public void The_data_usage_window_opens_the_privacy_policy_too()
    {
        // Boots without storing acceptance, because BootInto would accept the notice and the
        // window would not appear.
        Boot();
        Click("PrivacyPolicyButton", System.m_Window_DataUsage);
        Assert.NotNull(System.m_Window_PrivacyPolicy.Alive());
    }

    [Fact]
    public void F3_opens_the_debug_window_with_the_current_switches_and_its_controls_change_them()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        // Set before the window opens, as the window takes its toggle states from the current
        // settings; 4 has to show as on.
        QualitySettings.AntiAliasing = 4;
        Host.PressKey(Key.F3);
        var window = Host.FindComponent<Window_Debug>();
        Assert.NotNull(window);
        Assert.Same(System.m_UICamera.GameObject, window.GameObject.Parent);
        Assert.True(window.m_Toggle_MSAA.Value);
        Assert.False(window.m_Toggle_Vsync.Value);
        Assert.False(window.m_Toggle_FPSCounter.Value);
        // The debug window is not counted among the open windows, although it hangs below the UI
        // camera as checked above.
        Assert.False(ScreenSystem.IsAnyWindowOpen());

        Click("Toggle_FPSCounter", window);
        Click("Toggle_Vsync", window);
        Click("Toggle_MSAA", window);
        Assert.Equal(FpsCounterMode.Normal, FpsCounter.Mode);
        Assert.Equal(1, QualitySettings.VSyncCount);
        Assert.Equal(0, QualitySettings.AntiAliasing);
        // Turning multi-sampling back on gives 2, not the 4 it had before the window opened.
        Click("Toggle_MSAA", window);
        Assert.Equal(2, QualitySettings.AntiAliasing);
        // Multi-sampling comes with the window: the choice is kept for the next start, as the note says.
        Assert.Equal(2, Window_Debug.StoredAntiAliasing());
        Assert.Equal(Localization.Get("Debug_MSAA_NextStart"), Find("MSAANote", window).GetComponent<Label>()!.Text);

        Click("CloseButton", window);
        Assert.True(window.IsDestroyed);
        // F3 works as a switch: after the close above, the first press opens a new window and the
        // second closes it, so none is left.
        Host.PressKey(Key.F3);
        Host.PressKey(Key.F3);
        Assert.Null(Host.FindComponent<Window_Debug>());
    }
}
