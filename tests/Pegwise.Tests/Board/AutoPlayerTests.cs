/*
 * Lets the self-player play the booted game from start to finish and checks what it leaves behind:
 * its own result, the saved stars, the settings and the log. Each test writes a level catalogue,
 * sets any preferences and boots, in that order, before it calls AutoPlayer.Begin. From then on
 * frames are stepped until the player is finished. Finished does not mean successful, so Succeeded
 * is asserted separately, with Failure as the message.
 */
using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Harness;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

public sealed class AutoPlayerTests : BoardTestBase
{
    /// <summary>Two chapters: a pin-only level and a slider level, then a turn and a block move.</summary>
    private static readonly string[] CATALOGUE =
    [
        "Chapter,Level,AdProbability,LevelString",
        "Chapter_Beginner,1,0,10406cbo****-EEB-EEE-ERE",
        "Chapter_Beginner,2,0,10305ba****-EEE-SEE-LEE",
        "Chapter_Easy,1,0,10406bo****-EEE-EEEREER",
        "Chapter_Easy,2,0,10406bo-EEE-EEE-EER****",
    ];

    [Fact]
    public void The_self_player_clicks_through_the_notice_and_plays_three_levels_across_a_chapter_change()
    {
        File.WriteAllLines(ContentFolder.GetPath(GameSystems.LEVELS_FILE), CATALOGUE);
        GameBoot.Boot();
        var player = AutoPlayer.Begin(3, AutoPlayer.PlanShortest);

        // The condition also turns true when the player gives up, so a failure is reported below
        // with its own reason rather than as a timeout.
        Assert.True(Host.StepUntil(() => player.IsFinished, 120), "the self-player did not finish");

        Assert.True(player.Succeeded, player.Failure);
        Assert.Equal(3, player.LevelsCompleted);
        // One detour was taken back in each of the three levels.
        Assert.Equal(3, player.DetoursUndone);
        Assert.Equal(3, Prefs.GetInt("Chapter_Beginner_01", 0));
        Assert.Equal(3, Prefs.GetInt("Chapter_Beginner_02", 0));
        Assert.Equal(3, Prefs.GetInt("Chapter_Easy_01", 0));
        // The catalogue has a fourth level; its untouched default shows that the player stopped at
        // the number it was given.
        Assert.Equal(0, Prefs.GetInt("Chapter_Easy_02", 0));
        // No preference was set beforehand in this test, so the acceptance has to come from the
        // player's way through the notice.
        Assert.True(GameSettings.m_PrivacyPolicyAccepted);
        Assert.Empty(LogLines.Errors);
    }

    [Theory]
    [InlineData(EAutoPlayInput.Keyboard, InputDevice.Keyboard)]
    [InlineData(EAutoPlayInput.Gamepad, InputDevice.Gamepad)]
    public void By_keys_or_gamepad_alone_the_self_player_gets_from_the_notice_through_three_levels(EAutoPlayInput input, InputDevice device)
    {
        File.WriteAllLines(ContentFolder.GetPath(GameSystems.LEVELS_FILE), CATALOGUE);
        GameBoot.Boot();
        // Gathers each device reported during the run. The handler is added before the player
        // begins, so that its first input is seen as well.
        var devices = new HashSet<InputDevice>();
        void Seen(InputDevice d) => devices.Add(d);
        Input.LastDeviceChanged += Seen;
        try
        {
            var player = AutoPlayer.Begin(3, AutoPlayer.PlanShortest, input);
            Assert.True(Host.StepUntil(() => player.IsFinished, 120), "the self-player did not finish");

            Assert.True(player.Succeeded, player.Failure);
            Assert.Equal(3, player.LevelsCompleted);
            Assert.Equal(3, Prefs.GetInt("Chapter_Easy_01", 0));
            Assert.True(GameSettings.m_PrivacyPolicyAccepted);
            // The set must hold exactly the chosen device: a single change to another one fails,
            // and so does a run that reports none.
            Assert.Equal([device], devices);
            Assert.Empty(LogLines.Errors);
        }
        finally
        {
            // Runs even when an assertion throws, so the handler does not outlive the test.
            Input.LastDeviceChanged -= Seen;
        }
    }

    [Fact]
    public void An_interstitial_between_two_levels_is_waited_out_and_closed()
    {
        WriteCatalogue(["10406cbo****-EEB-EEE-ERE", "10305ba****-EEE-SEE-LEE"], adProbability: 1f);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        var systems = GameBoot.Boot();
        // The controller comes from the boot, so the threshold can only be set after it. Together
        // with the ad probability of 1 this is meant to bring up an ad at the first change of
        // level.
        systems.Controller.m_MaxAdTimerThresholdSec = 0f;
        var player = AutoPlayer.Begin(2, AutoPlayer.PlanShortest);

        var adShown = false;
        Assert.True(Host.StepUntil(() =>
        {
            // The overlay is gone again by the end, so the stepping condition also looks for it,
            // and the |= keeps a single sighting.
            adShown |= GameLoop.RootObjects.Any(r => r.GetComponentInChildren<InterstitialOverlay>() != null);
            return player.IsFinished;
        }, 120), "the self-player did not finish");

        Assert.True(adShown, "no interstitial came up between the levels");
        Assert.True(player.Succeeded, player.Failure);
        Assert.Equal(2, player.LevelsCompleted);
        // Shows that the ad was really closed and not just played past.
        Assert.DoesNotContain(GameLoop.RootObjects, r => r.GetComponentInChildren<InterstitialOverlay>() != null);
    }

    [Theory]
    [InlineData("20710dabqREEB-LEE****RREERELBRsLE", 1.0)]       // shipped Medium 6: a turn of a block full of sliders
    [InlineData("31115esbapRELLRREEREELRssE****-EEERSSEREEE", 1.0)] // shipped Expert 6
    [InlineData("10305bm****-LEE-EEBRREE", 8.0)]                   // shipped Beginner 4 at eight times the speed
    public void The_self_player_turns_blocks_on_their_wood_and_times_double_taps_on_the_wall_clock(string level, double speed)
    {
        // Before, its double tap landed on a slider of the block, and at a fast game clock the two taps lay
        // further apart than the double-click time: "the block did not turn".
        WriteCatalogue([level]);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        var player = AutoPlayer.Begin(1, AutoPlayer.PlanShortest);
        var wall = 0.0;
        // The wall clock is driven by the test, so it can run at a different pace from the game
        // clock without depending on the machine.
        Time.WallClock = () => wall;
        // The limit on a frame's time grows with the speed; at 8 a frame brings 8 / 60, about
        // 0.133 seconds, which the default limit could cut short.
        Time.MaximumDeltaTime = Time.DEFAULT_MAXIMUM_DELTA_TIME * (float)speed;

        // Ends after 7200 frames, 120 seconds on the wall clock, if the player never finishes.
        for (var frame = 0; frame < 60 * 120 && !player.IsFinished; frame++)
        {
            // The wall clock moves first, so the tick already sees its own frame's time. It gains
            // 1/60 second whatever the speed.
            wall += 1.0 / 60.0;
            GameLoop.Tick(speed / 60.0);
        }

        Assert.True(player.IsFinished, "the self-player did not finish");
        Assert.True(player.Succeeded, player.Failure);
    }

    [Fact]
    public void A_level_without_a_solution_fails_naming_the_level()
    {
        File.WriteAllLines(ContentFolder.GetPath(GameSystems.LEVELS_FILE), CATALOGUE);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        // This plan ignores the level and always asks for pin 0, so the failure comes from
        // carrying out the step, not from the search for a solution.
        var player = AutoPlayer.Begin(1, _ => [PuzzleStep.Pin(0)]);

        Assert.True(Host.StepUntil(() => player.IsFinished, 60));

        Assert.False(player.Succeeded);
        // Steps are counted from 1 in the message, while the pin keeps its index from 0.
        Assert.Equal("level Chapter_Beginner_01 step 1 (pin 0): the pin is not on the board", player.Failure);
    }
}
