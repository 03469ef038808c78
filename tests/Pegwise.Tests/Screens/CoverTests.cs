/*
 * Checks that a cover over the screen stops touches and debug keys, and that the tutorial fingers
 * are drawn above the screen. The first two tests put up a cover, send input and look for effects
 * that must not appear. The last reads the order of the host's draw commands.
 */
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>What covers the screen (notice, advertisement, loading cover, fade) keeps touches and debug keys from what lies beneath.</summary>
public sealed class CoverTests : ScreenTestBase
{
    /// <summary>
    /// A value added here needs its own case in the switch below, or the test would press the keys
    /// with no cover up.
    /// </summary>
    public enum ECover
    {
        DataUsageNotice,
        Advertisement,
        LoadingCover,
        Fade,
    }

    [Theory]
    [InlineData(ECover.DataUsageNotice)]
    [InlineData(ECover.Advertisement)]
    [InlineData(ECover.LoadingCover)]
    [InlineData(ECover.Fade)]
    public void Debug_keys_do_nothing_under_a_cover(ECover cover)
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        switch (cover)
        {
            case ECover.DataUsageNotice:
                ScreenSystem.ShowWindow(GameWindow.WindowId.DataUsage, true);
                break;
            case ECover.Advertisement:
                InterstitialOverlay.Open("test network", 1f);
                break;
            case ECover.LoadingCover:
                ScreenSystem.ShowLoadingScreen(true, true);
                break;
            case ECover.Fade:
                ScreenSystem.ShowBlackOverlay(true, false, 0f);
                break;
        }
        Host.StepFrames(2);
        // A baseline taken once the cover is up. F1 would add a swipe finger and F3 would open the
        // debug window, which leaves this sound count to check F6.
        var shakes = Host.AudioManager.CountOf("plankdrop_1");

        foreach (var key in new[] { Key.F1, Key.F3, Key.F6 })
            Host.PressKey(key);
        Host.Step(0.1);

        Assert.Null(Host.FindComponent<Window_Debug>());
        Assert.Null(Host.FindComponent<TutorialSwipeFinger>());
        Assert.Equal(shakes, Host.AudioManager.CountOf("plankdrop_1"));
    }

    [Fact]
    public void The_loading_cover_takes_the_touches_meant_for_the_screen()
    {
        BootInto(ScreenSystem.ScreenId.Levels);
        ScreenSystem.ShowLoadingScreen(true, true);
        Host.StepFrames(1);

        Click("BackButton");
        Host.Step(1);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());

        ScreenSystem.ShowLoadingScreen(false, true);
        Host.Step(1.2);
        // The same click now works, which proves that the cover stopped the first one and not a
        // dead button.
        Click("BackButton");
        Host.Step(1);
        Assert.Equal(ScreenSystem.ScreenId.Chapters, ScreenSystem.GetCurrentScreenID());
    }

    [Fact]
    public void The_debug_finger_and_the_hold_finger_draw_over_the_opaque_screen()
    {
        BootInto(ScreenSystem.ScreenId.Main);
        Host.PressKey(Key.F1);
        ScreenSystem.ShowTutorialHoldFinger();
        Host.StepFrames(2);

        var screen = ScreenSystem.GetCurrentScreen()!.GameObject;
        // Stays -1 if nothing of the screen was drawn, in which case the order check would pass
        // for no reason.
        var lastOfScreen = -1;
        var firstOfFinger = new Dictionary<string, int>();
        var commands = Host.DrawList.Commands;
        // Later commands draw over earlier ones. TryAdd keeps the first index of each finger,
        // while the plain assignment keeps the last of the screen: with the screen's last at 40,
        // both fingers must start at 41 or later.
        for (var i = 0; i < commands.Length; i++)
        {
            var source = Host.DrawList.SourceOf(commands[i]).GameObject;
            if (source.GetComponentInParent<TutorialSwipeFinger>() != null)
                firstOfFinger.TryAdd("swipe", i);
            else if (source.GetComponentInParent<TutorialHoldFinger>() != null)
                firstOfFinger.TryAdd("hold", i);
            else if (source.IsChildOf(screen))
                lastOfScreen = i;
        }
        Assert.True(lastOfScreen >= 0);
        Assert.Equal(2, firstOfFinger.Count);
        Assert.All(firstOfFinger.Values, first => Assert.True(first > lastOfScreen, "a finger is drawn beneath the screen"));
    }
}
