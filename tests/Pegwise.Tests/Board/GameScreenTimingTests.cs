/*
 * Places presses and a language switch inside the game screen's timed sequences and checks that
 * the pieces show the right state meanwhile. Each test boots a board, steps the host's clock to a
 * chosen moment, acts, and samples the state before and after the sequence ends. The step lengths
 * are therefore part of the tests: a change to the screen's delays can move a sample out of its
 * window, and some asserts in between are there to confirm that the window was hit.
 */
using System.Numerics;
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

/// <summary>Presses and language switches that meet the game screen's timed sequences, and what the pieces show meanwhile.</summary>
public sealed class GameScreenTimingTests : BoardTestBase
{
    private const string TWO_OPEN_PINS = "10406cbo****-EEE-ELE-EER";
    private const string NO_PINS = "10406a-EEE****-EEE-EEE";
    private const string FREE_SLOT_3 = "10406a-EEE-EEE-EEE****";

    private Vector2 ButtonPoint(string name) => HeadlessHost.CenterOf(Named(name));

    [Fact]
    public void Exit_while_the_board_builds_stays_left_and_a_second_press_does_nothing()
    {
        // Level 1 has a tutorial, which the end of the build would start again on the leaving screen.
        WriteCatalogue([TWO_OPEN_PINS]);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        Host.Step(0.9);
        var screen = Screen;
        Assert.True(screen.m_IsBuilding);

        // The build's last step, about 0.15 s away, falls inside the 0.3 s before the switch.
        Host.Click(ButtonPoint("ExitButton"));
        // The press comes at about 0.9 s, the build ends near 1.05 s and the switch follows near
        // 1.2 s, so stopping at 1.15 s lands between the last two.
        Host.Step(0.25);
        Assert.False(screen.m_IsBuilding, "the build ended before the switch");
        Assert.False(ScreenSystem.GetUICamera()!.Enabled);
        Assert.Null(screen.m_Tutorials!.m_CurrentTutorial);

        // The handler is called directly, as the UI camera is disabled by now. It has to ignore
        // the repeat itself: a second switch request would show up as the warning checked below.
        screen.OnExitButton();
        Host.Step(1);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        Assert.DoesNotContain(Host.LogLines.Warnings, w => w.Contains("Trying to switch"));
    }

    [Fact]
    public void A_language_switch_on_the_game_screen_rewrites_its_composed_texts_and_the_hint()
    {
        var screen = Play(TWO_OPEN_PINS);
        Assert.Equal("Level 1", screen.m_LevelNumber!.Text);
        Assert.Equal("Goal: 4 moves", screen.m_MoveGoal!.Text);

        GameSettings.SetLanguage("French");
        GameController.SendUIEvent(Quillmark.Harrow.Interfaces.UIEventRoutes.LANGUAGE_CHANGED);
        Host.StepFrames(1);

        Assert.Equal(Localization.Get("Game_Level") + " 1", screen.m_LevelNumber.Text);
        // Only the start is compared, which leaves the translated word after the number open.
        Assert.StartsWith(Localization.Get("Goal") + ": 4 ", screen.m_MoveGoal.Text);
        Assert.Equal(Localization.Get("Tut_ActivateButton"), screen.m_Tutorials!.m_Label_TutorialText!.Text);
        // Guards the checks above: had the lookup stayed English, both of their sides would still
        // be English and they would pass without any switch.
        Assert.NotEqual("Level 1", screen.m_LevelNumber.Text);
    }

    [Fact]
    public void Pin_gems_show_the_pins_state_through_a_retry_and_the_level_end()
    {
        Play(TWO_OPEN_PINS);
        Host.Click(PinPoint(1));
        Host.Step(0.5);
        Assert.Equal(Pin.GEM_PUSHED_IN, PinAt(1).m_SpriteIndicator!.SpriteName);

        // A retry slides the pushed-in pin back at once, before the new board is live.
        Host.Click(ButtonPoint("RetryButton"));
        // Stops as soon as the new build begins, the earliest point after the old board is gone,
        // so a gem corrected only at the build's end would be caught.
        Host.StepUntil(() => Screen.m_IsBuilding, 3);
        Assert.Equal(Pin.GEM_MOVABLE, PinAt(1).m_SpriteIndicator!.SpriteName);
        Host.Step(BUILD_SECONDS);

        Host.Click(PinPoint(1));
        Host.Step(0.4);
        Host.Click(PinPoint(5));
        Host.Step(0.4);
        Host.Click(EndButtonPoint);
        Host.Step(0.6);
        Assert.All(new[] { PinAt(1), PinAt(5) }, pin => Assert.NotEqual(Pin.GEM_PUSHED_IN, pin.m_SpriteIndicator!.SpriteName));
    }

    [Fact]
    public void A_second_turn_started_during_the_first_keeps_the_gradient_away_until_both_have_ended()
    {
        Play(FREE_SLOT_3);
        var block = BlockIn(0);
        var gradient = block.m_Gradient!;

        Host.DoubleClick(SlotPoint(0));
        Host.Step(0.45);
        Host.DoubleClick(SlotPoint(0));
        // The first turn has ended; the second is still turning.
        Host.Step(0.45);
        // If the end of the first turn started the fade-in regardless of the second, the tween
        // would be running here and the gradient would show over a block still in motion.
        Assert.False(block.m_GradientTweenIn!.Enabled);
        Assert.Equal(0f, gradient.Alpha, 3);

        Host.Step(1.0);
        Assert.Equal(0.7f, gradient.Alpha, 3);
        // Two half turns of 180 degrees bring the block back to where it started.
        Assert.Equal(ERotation.Normal, block.m_CurrentRotation);
    }

    [Fact]
    public void The_end_block_slides_in_beneath_the_blocks()
    {
        var screen = Play(NO_PINS);
        // The lowest widget of the blocks is set against the highest of the end block, so the two
        // ranges may not even overlap.
        var blockDepth = screen.m_Blocks.SelectMany(b => b.GameObject.GetComponentsInChildren<Widget>(true)).Min(w => w.Depth);
        var endBlockDepth = screen.m_EndBlock!.GetComponentsInChildren<Widget>(true).Max(w => w.Depth);
        Assert.True(endBlockDepth < blockDepth, $"end block at depth {endBlockDepth}, blocks from {blockDepth}");
    }

    [Fact]
    public void A_level_opened_by_the_level_end_unlocks_only_after_the_interstitial_has_closed()
    {
        WriteCatalogue([NO_PINS, NO_PINS], adProbability: 1f);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        Host.Step(BUILD_SECONDS);
        GameController.Instance!.m_AdTimer = 1000f;
        Host.StepUntil(AdSystem.CanShowInterstitial, 5);

        Host.Click(EndButtonPoint);
        Host.Step(6);
        Host.Click(ButtonPoint("NextButton"));
        Host.Step(1);
        var ad = Host.FindComponent<InterstitialOverlay>();
        Assert.NotNull(ad);
        var levels = Assert.IsType<Screen_Levels>(ScreenSystem.GetCurrentScreen());

        Assert.True(Host.StepUntil(() => ad.State == InterstitialOverlayState.Closable, 10));
        Host.Step(1);
        // Index 1 is level 2, opened by solving level 1. The ad could be closed for a second by
        // now but is still up, so the unlock must not have begun.
        Assert.False(levels.m_LevelButtons[1].m_IsUnlocked);
        Assert.True(levels.m_LevelButtons[1].m_SpriteLock.GameObject.ActiveSelf);

        Host.Click(ad.GameObject.Find("CloseButton")!);
        Host.Step(1.5);
        Assert.True(levels.m_LevelButtons[1].m_SpriteLock.GameObject.ActiveSelf, "the animation runs in view");
        // The lock was still shown 1.5 s after the ad closed; by 3.5 s the animation must have
        // finished.
        Host.Step(2);
        Assert.True(levels.m_LevelButtons[1].m_IsUnlocked);
    }
}
