/*
 * Drives the quit question, the privacy policy window, the volume sliders and the level menu's
 * star count by clicks, keys, wheel and drags, as a player would. A test boots the game into a
 * screen through the base class, works the controls, then reads the window's fields, Prefs, the
 * audio manager or the host to see the effect. Relaunch starts the game again within a test, to
 * show what lasts and what does not. Values that start-up has to read are put into Prefs before
 * the boot.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>Quit, the privacy policy window, the volume sliders and the level menu's star count, used through their controls.</summary>
public sealed class ComfortWindowTests : ScreenTestBase
{
    [Fact]
    public void The_quit_control_asks_the_host_to_close_and_escape_on_the_main_screen_asks_first()
    {
        BootInto(ScreenSystem.ScreenId.Main);

        Host.PressKey(Key.Escape);
        var window = System.m_Window_Quit.Alive();
        Assert.NotNull(window);
        Assert.Equal("Quit Pegwise?", Find("Question", window).GetComponent<Label>()!.Text);
        Click("CancelButton", window);
        Assert.Null(System.m_Window_Quit.Alive());
        Host.PressKey(Key.Escape);
        Host.PressKey(Key.Escape); // Escape closes the question as any window
        Assert.Null(System.m_Window_Quit.Alive());
        // Neither the cancel button nor the closing Escape may count as a yes.
        Assert.False(Application.QuitRequested);
        Assert.Equal(ScreenSystem.ScreenId.Main, ScreenSystem.GetCurrentScreenID());

        Host.PressKey(Key.Escape);
        // Taken just before the click, so that a higher count afterwards can be put down to
        // quitting: progress has to be saved before the host closes.
        var saves = Prefs.SaveCount;
        Click("QuitButton", System.m_Window_Quit);
        Assert.True(Application.QuitRequested);
        Assert.True(Prefs.SaveCount > saves);

        Relaunch();
        Host.Step(0.5);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Main, 0f);
        Host.Step(0.6);
        // The request must not carry over into the new session, or the check after the next click
        // would pass without it.
        Assert.False(Application.QuitRequested);
        // The main screen's own button quits at once, with no question in between, unlike Escape.
        Click("QuitButton", ScreenSystem.GetCurrentScreen());
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_privacy_policy_opens_in_the_game_from_the_settings_and_over_the_notice()
    {
        // The address is static and outlives this test, so it is kept here and put back in the
        // finally block even when an assertion fails.
        var url = GameLinks.sPrivacyPolicyUrl;
        try
        {
            Boot();
            Click("PrivacyPolicyButton", System.m_Window_DataUsage);
            var window = System.m_Window_PrivacyPolicy.Alive();
            Assert.NotNull(window);
            // The policy opens while the notice is still up, so it needs the greater panel depth
            // to lie over it.
            Assert.True(window.GetPanelDepth() > System.m_Window_DataUsage!.GetPanelDepth());
            Assert.False(Find("Frame", window).Find("WebPageButton")!.ActiveSelf);
            Assert.Empty(Host.OpenedUrls);

            // Every section has its text, stacked top-down without overlap, and the text scrolls.
            var labels = window.m_Content.GetComponentsInChildren<Label>();
            // The labels come in the order of the section keys, which lets the loop below compare
            // each with the one above it.
            Assert.Equal(Window_PrivacyPolicy.SECTION_KEYS, labels.Select(l => l.GameObject.Name));
            Assert.All(labels, l => Assert.False(string.IsNullOrWhiteSpace(l.Text)));
            Assert.Contains("preferences.json", labels.Select(l => l.Text).First(t => t.Contains("pegwise.log", StringComparison.Ordinal)));
            // Y grows upward, so the top of a label may not be higher than the bottom of the one
            // before. If that bottom is at 100, a top of 100.01 still passes and 101 fails.
            for (var i = 1; i < labels.Count; i++)
                Assert.True(labels[i].WorldRect.YMax <= labels[i - 1].WorldRect.Y + 0.01f, labels[i].GameObject.Name + " overlaps the one above");
            var top = window.m_Content.WorldPosition;
            Host.Scroll(HeadlessHost.CenterOf(window.m_ScrollView.GameObject), -3f);
            // Scrolling down moves the content up, so its Y grows.
            Assert.True(window.m_Content.WorldPosition.Y > top.Y);

            // By the keys alone: the text holds the focus (the first key after the wheel only shows the ring),
            // Down scrolls it, Up brings it back, and Tab goes on to the window's controls.
            window.m_ScrollView.ResetPosition();
            Host.PressKey(Key.Down);
            Assert.IsType<ScrollViewKeys>(Focus.Current);
            Assert.Equal(top.Y, window.m_Content.WorldPosition.Y, 0.01f);
            Host.PressKey(Key.Down);
            Assert.True(window.m_Content.WorldPosition.Y > top.Y);
            Host.PressKey(Key.Up);
            Assert.Equal(top.Y, window.m_Content.WorldPosition.Y, 0.01f);
            Host.PressKey(Key.Tab);
            Assert.IsType<Button>(Focus.Current);

            // Escape closes the policy; the notice still waits for its answer.
            Host.PressKey(Key.Escape);
            Assert.Null(System.m_Window_PrivacyPolicy.Alive());
            Assert.NotNull(System.m_Window_DataUsage.Alive());

            // A build with a policy page shows the control that opens it.
            GameLinks.sPrivacyPolicyUrl = "https://example.org/policy";
            // Pressed before the toggle is set. The notice has to stay open after it, because the
            // next two clicks use its controls.
            Click("OkayButton", System.m_Window_DataUsage);
            Click("AcceptToggle", System.m_Window_DataUsage);
            Click("OkayButton", System.m_Window_DataUsage);
            Host.Step(1);
            ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Chapters, 0f);
            Host.Step(0.6);
            Click("SettingsButton", ScreenSystem.GetCurrentScreen());
            Click("PrivacyPolicyButton", System.m_Window_Settings);
            Click("WebPageButton", System.m_Window_PrivacyPolicy);
            // The list must hold just this one address, so the click opened the page once and
            // nothing opened it earlier.
            Assert.Equal(["https://example.org/policy"], Host.OpenedUrls);
        }
        finally
        {
            GameLinks.sPrivacyPolicyUrl = url;
        }
    }

    [Fact]
    public void The_volumes_change_in_steps_at_once_are_kept_apart_from_the_switches_and_survive_a_restart()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Click("SettingsButton", ScreenSystem.GetCurrentScreen());
        var window = System.m_Window_Settings!;
        Assert.Equal("100 %", window.m_SoundVolume.m_ValueLabel.Text);

        // Drops the sounds played so far, so that the count below holds only the samples of the
        // three clicks.
        Host.AudioManager.ClearCalls();
        for (var i = 0; i < 3; i++)
            Click("SoundVolumeDown", window);
        // Three steps of 10 % down from 100 %. The manager holds a fraction, 0.7, while Prefs
        // keeps the whole percent, 70.
        Assert.Equal(0.7f, Audio.Manager.SoundVolume, 3);
        Assert.Equal(70, Prefs.GetInt(GameSettings.SOUND_VOLUME_KEY));
        Assert.Equal("70 %", window.m_SoundVolume.m_ValueLabel.Text);
        Assert.Equal(3, Host.AudioManager.CountOf(Window_Settings.VOLUME_SAMPLE_SOUND));

        // A press on the track puts the knob under the pointer; dragging past the end holds it there.
        var track = window.m_MusicVolume.GameObject;
        // The track's position is its middle, which is 50 %, so a quarter of the length to the
        // left is 25 %.
        var left = new Vector2(track.WorldPosition.X - window.m_MusicVolume.m_Length * 0.25f, track.WorldPosition.Y);
        Host.Click(left);
        Assert.Equal(0.3f, Audio.Manager.MusicVolume, 3); // a quarter of the way is 25 %, the nearest step up
        Host.Drag(left, left - new Vector2(600f, 0f));
        Assert.Equal(0f, Audio.Manager.MusicVolume);
        // Leaves music at 10 % and sound at 80 %, two different values, so the restart below would
        // show them swapped.
        Click("MusicVolumeUp", window);
        Click("SoundVolumeUp", window);
        Assert.Equal(10, Prefs.GetInt(GameSettings.MUSIC_VOLUME_KEY));

        // The switches keep their own keys and meaning.
        Assert.False(Audio.Manager.SoundMuted);
        Assert.Equal(0, Prefs.GetInt("Settings_MuteSFX"));

        Relaunch();
        // Checked before a screen is opened: the volumes come back at start-up and not when the
        // settings window is shown.
        Assert.Equal(0.8f, Audio.Manager.SoundVolume, 3);
        Assert.Equal(0.1f, Audio.Manager.MusicVolume, 3);
        Host.Step(0.5);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Chapters, 0f);
        Host.Step(0.6);
        Click("SettingsButton", ScreenSystem.GetCurrentScreen());
        Assert.Equal("80 %", System.m_Window_Settings!.m_SoundVolume.m_ValueLabel.Text);
        Assert.Equal("10 %", System.m_Window_Settings.m_MusicVolume.m_ValueLabel.Text);
    }

    /// <summary>
    /// 57 goes to the nearest ten and 45, halfway, goes up to 50, where rounding to even would give
    /// 40. Values below 0 or above 100 end at the limits.
    /// </summary>
    [Theory]
    [InlineData(57, 60)]
    [InlineData(-5, 0)]
    [InlineData(1000, 100)]
    [InlineData(45, 50)]
    public void A_stored_volume_outside_the_steps_is_read_as_the_nearest_step(int stored, int percent)
    {
        // Has to be stored before the boot, which is when the volume is read.
        Prefs.SetInt(GameSettings.SOUND_VOLUME_KEY, stored);
        BootInto(ScreenSystem.ScreenId.Chapters);
        Assert.Equal(percent, GameSettings.ToPercent(Audio.Manager.SoundVolume));
    }

    [Fact]
    public void The_level_menu_prints_the_chapter_stars_on_its_bar()
    {
        StoreStars(FIRST_CHAPTER, 3, 2, 3);
        BootInto(ScreenSystem.ScreenId.Levels);
        // The three stored levels give 3 + 2 + 3 = 8, and levels without a stored result add
        // nothing.
        Assert.Equal("8 / 30", Current<Screen_Levels>().m_StarCount_Label!.Text);
    }
}
