/*
 * Tests the ScreenSystem through a headless host: screen changes, windows, the loading overlay,
 * camera viewports, orientation events and the Escape key. Most tests boot into a screen, make a
 * request through the static ScreenSystem methods or a simulated press, step time or frames, and
 * then check the live objects held by the system. A faded change runs in a fixed order: input goes
 * off, the overlay turns black, the screens swap at 0.3 s and input returns, then the black lifts
 * from 0.55 s. Many step lengths here are chosen to fall just before or after those moments.
 */
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>Screen switches and fades, window slots, the loading overlay, the orientation watch and the small services.</summary>
public sealed class ScreenSystemTests : ScreenTestBase
{
    [Fact]
    public void Leaving_a_screen_fades_to_black_switches_at_0_3_s_and_fades_back_from_0_55_s()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        var chapters = ScreenSystem.GetCurrentScreen();
        Assert.Equal(0f, OverlayAlpha);

        // Pressing the first chapter: the press runs in one frame, the release (the click) in the next.
        var button = Current<Screen_Chapters>().m_ChapterButtons[0];
        Host.Press(HeadlessHost.CenterOf(button.GameObject));
        Input.PointerUp(HeadlessHost.CenterOf(button.GameObject));
        // Taken before the frame that handles the release, so the timeline below counts from the
        // click itself.
        var clickedAt = Host.Elapsed;
        Host.StepFrames(1);
        Assert.False(InputOn);

        (double At, ScreenSystem.ScreenId Screen, bool Input, float MinAlpha, float MaxAlpha)[] timeline =
        [
            (0.10, ScreenSystem.ScreenId.Chapters, false, 0.2f, 0.6f),
            (0.28, ScreenSystem.ScreenId.Chapters, false, 1f, 1f),
            (0.31, ScreenSystem.ScreenId.Levels, true, 1f, 1f),
            (0.54, ScreenSystem.ScreenId.Levels, true, 1f, 1f),
            (0.70, ScreenSystem.ScreenId.Levels, true, 0.25f, 0.65f),
            (0.81, ScreenSystem.ScreenId.Levels, true, 0f, 0f),
        ];
        // The overlay is fully black by 0.28 s, ahead of the swap at 0.3 s, so the swap is never
        // seen. Input returns with the new screen while it is still covered, and at 0.70 s the
        // black is partly lifted: 0.15 s into the fade back, which is over by 0.81 s.
        foreach (var (at, screen, input, minAlpha, maxAlpha) in timeline)
        {
            // The tiny allowance keeps rounding in the summed frame times from costing one extra
            // frame.
            Host.StepUntil(() => Host.Elapsed - clickedAt >= at - 1e-9);
            Assert.Equal(screen, ScreenSystem.GetCurrentScreenID());
            Assert.Equal(input, InputOn);
            Assert.InRange(OverlayAlpha, minAlpha - 1e-4f, maxAlpha + 1e-4f);
        }
        Assert.True(chapters!.IsDestroyed);
        // A lower bound only, because the counter is not read before the click.
        Assert.True(Pegwise.Engine.Content.Resources.UnloadRequests >= 2);
    }

    [Fact]
    public void Switching_to_the_current_screen_warns_and_builds_it_afresh()
    {
        BootInto(ScreenSystem.ScreenId.Levels);
        var old = ScreenSystem.GetCurrentScreen()!;

        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0.3f);
        // The request only starts the fade; the old screen stays current until the swap, which the
        // 0.32 s step passes.
        Assert.Same(old, ScreenSystem.GetCurrentScreen());
        Host.Step(0.32);

        Assert.Contains("Trying to switch from screen 'Levels' to screen 'Levels'! Probably by mistake.", LogLines.Warnings);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, ScreenSystem.GetCurrentScreen());
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        // Exactly one instance may remain, so the rebuilt screen replaces the old one and does not
        // join it.
        Assert.Single(Host.FindAll<Screen_Levels>());
    }

    [Theory]
    [InlineData(false, "Could not instantiate screen prefab for screen Main")]
    [InlineData(true, "Instantiated screen prefab does not have a game screen component attached")]
    public void A_screen_layout_that_builds_no_screen_is_logged_and_leaves_no_current_screen(bool bBuildsObject, string error)
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        // Replaces the main screen's layout after the boot, so that the next change meets it. One
        // case throws while building; the other returns an object without a screen component. Each
        // has its own error message.
        Pegwise.Engine.Content.Resources.Register("UserInterface/Screens/Screen_Main",
            () => bBuildsObject ? new GameObject("Not a screen") : throw new InvalidOperationException("broken layout"));

        System.BackToMainScreen();
        // One second outlasts a whole normal change, which ends by about 0.8 s. An overlay still
        // at 1 therefore means that the fade back never began.
        Host.Step(1);

        Assert.Equal(ScreenSystem.ScreenId.None, ScreenSystem.GetCurrentScreenID());
        Assert.Contains(error, LogLines.Errors);
        // The object that carries no screen is not removed: it is still in the scene after the
        // failed change.
        Assert.Equal(bBuildsObject, Host.Find("Not a screen") != null);
        // Nothing arrives to take over: the player is left on the black overlay with input off.
        Assert.False(InputOn);
        Assert.Equal(1f, OverlayAlpha);
    }

    [Fact]
    public void Showing_a_window_twice_makes_one_window_and_opens_it_again()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);
        var first = System.m_Window_Settings!;
        Assert.False(first.m_ToggleMuteSound.Value);

        // The second opening reads the audio state again.
        Audio.Manager.SoundMuted = true;
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);

        // The window slot still holds the living window, so the second request reuses it and only
        // runs its opening again.
        Assert.Same(first, System.m_Window_Settings);
        Assert.Single(Host.FindAll<Window_Settings>());
        Assert.True(first.m_ToggleMuteSound.Value);
        Assert.True(ScreenSystem.IsAnyWindowOpen());

        // Hiding destroys the window at once, without a frame in between, and the next request has
        // to build a new one.
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, false);
        Assert.True(first.IsDestroyed);
        Assert.False(ScreenSystem.IsAnyWindowOpen());
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);
        Assert.NotSame(first, System.m_Window_Settings);
    }

    /// <summary>
    /// The cases are hiding a window that is not open, showing and hiding the Debug id, and showing
    /// the Invalid id. None of them may create an object or log an error.
    /// </summary>
    [Theory]
    [InlineData(GameWindow.WindowId.Settings, false)]
    [InlineData(GameWindow.WindowId.Debug, true)]
    [InlineData(GameWindow.WindowId.Debug, false)]
    [InlineData(GameWindow.WindowId.Invalid, true)]
    public void Window_requests_without_a_window_to_act_on_do_nothing(GameWindow.WindowId id, bool bShow)
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        // Windows are parented to the UI camera's object, so its child count shows whether a
        // request left anything behind.
        var objects = System.m_UICamera.GameObject.ChildCount;

        ScreenSystem.ShowWindow(id, bShow);
        Host.StepFrames(1);

        Assert.Equal(objects, System.m_UICamera.GameObject.ChildCount);
        Assert.Empty(Host.FindAll<GameWindow>());
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Windows_stack_by_panel_depth_between_the_screens_and_the_black_overlay()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);
        ScreenSystem.ShowWindow(GameWindow.WindowId.LanguageSelection, true);
        var settings = System.m_Window_Settings!;
        var language = System.m_Window_LanguageSelection!;
        var screenDepth = ScreenSystem.GetCurrentScreen()!.GetComponent<Panel>()!.Depth;
        var overlayDepth = System.m_BlackOverlay.GetComponent<Panel>()!.Depth;

        // The bounds force a strict order: the settings window at least two above the screen, the
        // language window above it, and both below the black overlay. If a window rose above the
        // overlay, it would stay visible during a fade.
        Assert.InRange(settings.GetPanelDepth(), screenDepth + 2, language.GetPanelDepth() - 1);
        Assert.InRange(language.GetPanelDepth(), settings.GetPanelDepth() + 1, overlayDepth - 1);
        Assert.Same(settings.GameObject.Parent, System.m_UICamera.GameObject);

        // A touch on the screen behind lands on the window's backdrop.
        var hit = System.m_UICamera.HitTest(HeadlessHost.CenterOf(Find("SettingsButton", ScreenSystem.GetCurrentScreen())));
        // The hit belongs to the topmost window, not to the settings window, which also lies over
        // the screen.
        Assert.Same(language.GameObject, hit?.Parent);

        // The depth is set as an absolute value, so the language window can be moved beneath the
        // settings window that it opened above.
        language.SetPanelDepth(settings.GetPanelDepth() - 1);
        Assert.Equal(settings.GetPanelDepth() - 1, language.GetPanelDepth());
    }

    [Fact]
    public void The_loading_overlay_fades_at_one_unit_per_second_and_destroys_itself_when_hidden()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        ScreenSystem.ShowLoadingScreen(true, false);
        var overlay = System.m_LoadingOverlay!;
        // Below the event camera, whose hit test is the only one: there its cover takes the touches.
        Assert.Same(System.m_UICamera.GameObject, overlay.GameObject.Parent);
        Assert.Equal(0f, overlay.m_Panel.Alpha);

        // At one unit per second the alpha is about 0.5 after 0.5 s. The next step brings the
        // total to 1.05 s, where it must stop at exactly 1.
        Host.Step(0.5);
        Assert.InRange(overlay.m_Panel.Alpha, 0.45f, 0.55f);
        Host.Step(0.55);
        Assert.Equal(1f, overlay.m_Panel.Alpha);

        // The second argument skips the fade only when showing. Hiding with it set still takes the
        // full second: the overlay is alive after 0.9 s and gone after 1.05 s.
        ScreenSystem.ShowLoadingScreen(false, true);
        Host.Step(0.9);
        Assert.True(EngineObject.IsAlive(System.m_LoadingOverlay));
        Host.Step(0.15);
        Assert.False(EngineObject.IsAlive(System.m_LoadingOverlay));

        // Here the same argument on a showing call makes the new overlay opaque at once.
        ScreenSystem.ShowLoadingScreen(true, true);
        Assert.Equal(1f, System.m_LoadingOverlay!.m_Panel.Alpha);
    }

    [Fact]
    public void Showing_the_loading_overlay_while_it_fades_out_fades_it_in_again()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        ScreenSystem.ShowLoadingScreen(true, true);
        var overlay = System.m_LoadingOverlay!;
        ScreenSystem.ShowLoadingScreen(false, false);
        // Halfway through the fade out, the overlay still exists and can be taken up again.
        Host.Step(0.5);

        ScreenSystem.ShowLoadingScreen(true, false);
        Assert.Same(overlay, System.m_LoadingOverlay);
        // The fade in starts from 0 and not from the half-faded value of about 0.5.
        Assert.Equal(0f, overlay.m_Panel.Alpha);
        // Long enough for both the new fade in and the old fade out to have ended, so a
        // destruction left over from hiding would show here.
        Host.Step(1.1);
        Assert.False(overlay.IsDestroyed);
        Assert.Equal(1f, overlay.m_Panel.Alpha);
    }

    [Fact]
    public void An_orientation_change_is_told_once_five_frames_after_it_was_seen()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        var counter = AddEventCounter();

        Host.Device.SetOrientation(DeviceOrientation.Landscape);
        // The change is noticed in the next frame, N. Five steps cover N to N + 4 and must stay
        // silent; the sixth is N + 5 and delivers the event.
        var seenIn = Time.FrameCount + 1;
        Host.StepFrames(5);
        Assert.Empty(counter.Received);
        Host.StepFrames(1);
        Assert.Equal([(UIEventRoutes.ON_ORIENTATION_CHANGED, seenIn + 5)], counter.Received);

        // Two changes one frame apart are not merged: each gets its own event, which with the
        // first one makes three.
        Host.StepFrames(2);
        Host.Device.SetOrientation(DeviceOrientation.Portrait);
        Host.StepFrames(1);
        Host.Device.SetOrientation(DeviceOrientation.Landscape);
        Host.StepFrames(10);
        Assert.Equal(3, counter.Count(UIEventRoutes.ON_ORIENTATION_CHANGED));
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, true, 0.95f)]
    [InlineData(RuntimePlatform.WindowsPlayer, true, 0.95f)]
    [InlineData(RuntimePlatform.Android, true, 1f)]
    [InlineData(RuntimePlatform.Linux, false, 1f)]
    [InlineData(RuntimePlatform.Android, false, 1f)]
    public void The_safe_area_viewport_leaves_the_top_five_percent_off_except_on_Android(RuntimePlatform platform, bool apply, float height)
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        // Set after the boot, because the platform is consulted when the viewport is applied.
        Host.Device.Platform = platform;

        ScreenSystem.ApplySafeAreaToCamera(ScreenSystem.GetUICamera(), apply);

        // The rectangle starts at the bottom, so a height of 0.95 leaves the strip free at the
        // top. With apply false, the viewport covers the full screen on both platforms tried.
        Assert.Equal(new Rect(0f, 0f, 1f, height), ScreenSystem.GetUICamera()!.GetComponent<Camera>()!.Viewport);
        // There is nothing to check afterwards: a null camera must simply not throw.
        ScreenSystem.ApplySafeAreaToCamera(null, apply);
    }

    [Fact]
    public void The_small_services_answer_as_offered()
    {
        // Before the boot there is no screen system, so the static getters must answer null, and
        // an event sent with nobody to receive it must not throw.
        Assert.Null(ScreenSystem.GetUIRoot());
        Assert.Null(ScreenSystem.GetUICamera());
        GameController.SendUIEvent(UIEventRoutes.LANGUAGE_CHANGED);

        BootInto(ScreenSystem.ScreenId.Chapters);
        Assert.Equal("[c][003FFF]7 moves[-][/c]", ScreenSystem.HighlightText("7 moves"));
        Assert.Equal(new Rect(0f, 0f, 1f, 0.95f), ScreenSystem.GetSafeArea());
        // The override is given in pixels, while GetSafeArea answers in fractions of the screen. A
        // height of 0.9 times the screen height thus gives a scale of 0.9 instead of the default
        // 0.95.
        Host.Device.SafeAreaOverride = new Rect(0, 0, Host.Device.ScreenWidth, Host.Device.ScreenHeight * 0.9f);
        Assert.Equal(0.9f, ScreenSystem.GetSafeAreaHeightScale(), 4);
        // The system is registered under both its class and its interface, and both lookups must
        // give the same object.
        Assert.Same(System, SystemRegistry.GetSystem<ScreenSystem>());
        Assert.Same(System, SystemRegistry.GetSystem<IScreenSystem>());
        Assert.Same(System.m_UIRoot.GameObject.Parent, GameObject.FindByName(UISceneLayout.SCENE_ROOT_NAME));
        Assert.NotNull(GameController.Instance!.m_GameCamera);

        // The id None does not mean no screen here: the panel of the current screen is the one
        // switched off.
        ScreenSystem.EnableScreenUIOnCurrenScreen(ScreenSystem.ScreenId.None, false);
        Assert.False(ScreenSystem.GetCurrentScreen()!.GetComponent<Panel>()!.Enabled);
    }

    [Fact]
    public void Shaking_the_screen_plays_the_plank_sound_after_the_delay_and_F6_shakes_at_once()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        ScreenSystem.ShakeScreen(0.5f);
        // The two steps bracket the 0.5 s delay: silent at 0.4 s, played once by 0.55 s.
        Host.Step(0.4);
        Assert.Equal(0, Host.AudioManager.CountOf("plankdrop_1"));
        Host.Step(0.15);
        Assert.Equal(1, Host.AudioManager.CountOf("plankdrop_1"));
        Assert.True(System.m_CameraShake!.IsShaking);

        Host.Step(1);
        // No time is stepped after the key, so a second sound already counted here means that F6
        // uses no delay.
        Host.PressKey(Key.F6);
        Assert.Equal(2, Host.AudioManager.CountOf("plankdrop_1"));
    }

    [Fact]
    public void A_second_screen_system_removes_itself()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        var second = UISceneLayout.Create();
        // The second system notices the first once its scene root is activated, and it is
        // destroyed within that call.
        second.GameObject.Parent!.SetActive(true);

        Assert.True(second.IsDestroyed);
        // The second system's removal must leave both the static instance and the registry entry
        // pointing at the first.
        Assert.Same(System, ScreenSystem.Instance);
        Assert.Same(System, SystemRegistry.GetSystem<ScreenSystem>());
    }

    [Fact]
    public void The_main_screen_is_reached_with_a_fade_and_its_play_control_leads_to_the_chapters()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        System.BackToMainScreen();
        Assert.False(InputOn);
        // Just past the swap at 0.3 s. The next 0.6 s bring the total to 0.91 s, when the black
        // has lifted completely.
        Host.Step(0.31);
        Assert.Equal(ScreenSystem.ScreenId.Main, ScreenSystem.GetCurrentScreenID());
        Assert.True(InputOn);
        Host.Step(0.6);
        Assert.Equal(0f, OverlayAlpha);

        Click("SettingsButton", ScreenSystem.GetCurrentScreen());
        Assert.True(EngineObject.IsAlive(System.m_Window_Settings));
        // An open window's backdrop takes the touches meant for the screen behind, so it has to
        // close before the play control can be clicked.
        System.m_Window_Settings!.CloseWindow();

        Click("PlayButton");
        Host.Step(0.31);
        Assert.Equal(ScreenSystem.ScreenId.Chapters, ScreenSystem.GetCurrentScreenID());
    }

    [Fact]
    public void Escape_closes_the_top_window_first_then_leaves_the_screen_as_its_exit_control_does()
    {
        BootInto(ScreenSystem.ScreenId.Levels);
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);
        ScreenSystem.ShowWindow(GameWindow.WindowId.LanguageSelection, true);

        // The language window was opened last and lies on top, so it goes first; the settings
        // window needs a second press.
        Host.PressKey(Key.Escape);
        Assert.False(EngineObject.IsAlive(System.m_Window_LanguageSelection));
        Assert.True(EngineObject.IsAlive(System.m_Window_Settings));
        Host.PressKey(Key.Escape);
        Assert.False(ScreenSystem.IsAnyWindowOpen());
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());

        (ScreenSystem.ScreenId From, ScreenSystem.ScreenId To)[] backs =
        [
            (ScreenSystem.ScreenId.Levels, ScreenSystem.ScreenId.Chapters),
            (ScreenSystem.ScreenId.Chapters, ScreenSystem.ScreenId.Main),
            (ScreenSystem.ScreenId.Main, ScreenSystem.ScreenId.Main),
        ];
        // Each step starts where the last one ended, so the order of the entries matters. The last
        // pair has equal ends: Escape on the main screen must keep the very same screen and not
        // rebuild it.
        foreach (var (from, to) in backs)
        {
            Assert.Equal(from, ScreenSystem.GetCurrentScreenID());
            var screen = ScreenSystem.GetCurrentScreen();
            Host.PressKey(Key.Escape);
            // Long enough for the swap at 0.3 s and for input to be back on before the next
            // Escape.
            Host.Step(0.6);
            Assert.Equal(to, ScreenSystem.GetCurrentScreenID());
            Assert.Equal(from == to, screen == ScreenSystem.GetCurrentScreen());
        }
        // On the main screen Escape asks whether to quit; Escape again closes the question.
        Assert.True(EngineObject.IsAlive(System.m_Window_Quit));
        Host.PressKey(Key.Escape);
        Assert.False(ScreenSystem.IsAnyWindowOpen());

        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Game, 0f);
        Host.Step(0.6);
        Host.PressKey(Key.Escape);
        Host.Step(0.6);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
    }

    [Fact]
    public void Escape_leaves_the_data_usage_notice_open_and_does_nothing_while_input_is_off()
    {
        // Nothing has stored an acceptance, so this boot ends with the notice open, and Escape
        // must not be a way around it.
        Boot();
        Host.PressKey(Key.Escape);
        Assert.True(EngineObject.IsAlive(System.m_Window_DataUsage));

        // The notice is closed by request, so that the second half tests only the effect of
        // disabled input.
        ScreenSystem.ShowWindow(GameWindow.WindowId.DataUsage, false);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0f);
        Host.Step(0.6);
        ScreenSystem.EnableAllUserInput(false);
        Host.PressKey(Key.Escape);
        // An Escape that was obeyed would have swapped the screen within this time.
        Host.Step(0.6);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
    }

    [Fact]
    public void Escape_under_an_ad_or_a_consent_form_moves_nothing_beneath_it()
    {
        // The consent settings and the stored status are put in place before the boot, so they are
        // already there when the game starts.
        AdStandInSettings.Current.ConsentRequiredInRegion = true;
        Prefs.SetInt(ConsentService.STATUS_PREFERENCE_KEY, (int)ConsentStatus.Obtained);
        BootInto(ScreenSystem.ScreenId.Levels);
        ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);
        AdSystem.ShowPrivacyOptionsForm();
        Host.StepFrames(1);
        Assert.NotNull(ConsentService.ShowingPrivacyOptionsForm);

        // One press may close only the topmost thing: first the consent form, then, with the next
        // press, the settings window under it.
        Host.PressKey(Key.Escape);
        Host.StepFrames(1);
        Assert.Null(ConsentService.ShowingPrivacyOptionsForm);
        Assert.True(EngineObject.IsAlive(System.m_Window_Settings));
        Host.PressKey(Key.Escape);
        Assert.False(ScreenSystem.IsAnyWindowOpen());

        // The ad counts down for 1 s. Escape at the start neither closes it nor reaches the level
        // screen. After 0.6 and 0.5 s the countdown is over, and the next Escape closes the ad
        // alone.
        var ad = InterstitialOverlay.Open("test network", 1f);
        Host.PressKey(Key.Escape);
        Host.Step(0.6);
        Assert.Equal(InterstitialOverlayState.CountingDown, ad.State);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        Host.Step(0.5);
        Host.PressKey(Key.Escape);
        Host.Step(0.6);
        Assert.Equal(InterstitialOverlayState.Closed, ad.State);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        // With nothing left on top, the same key leaves the level screen again, so the ad has not
        // kept hold of it.
        Host.PressKey(Key.Escape);
        Host.Step(0.6);
        Assert.Equal(ScreenSystem.ScreenId.Chapters, ScreenSystem.GetCurrentScreenID());
    }
}
