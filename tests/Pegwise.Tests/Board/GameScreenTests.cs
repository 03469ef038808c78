/*
 * Checks the game screen's rules for the end button, retry, the star rating, the timed closing
 * sequence and the ad on exit. The counter and rating rules are called directly; the other tests
 * boot a catalogue on the headless host, click where the widgets stand and step the clock until
 * the sequences have run. Results are read from the screen's fields, the stars saved in Prefs and
 * the recorded sounds. Those sounds add up from the boot on, so a check on a single press has to
 * filter or clear them first.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

public sealed class GameScreenTests : BoardTestBase
{
    /// <summary>Pin 1 faces an open row of slot 2, pin 5 an open row of slot 3: both can go in at once.</summary>
    private const string TWO_OPEN_PINS = "10406cbo****-EEE-ELE-EER";

    private const string NO_PINS = "10406a-EEE****-EEE-EEE";

    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(1234, "1234")]
    public void The_move_counter_pads_to_three_digits_and_keeps_all_beyond(int moves, string shown) =>
        Assert.Equal(shown, Screen_Game.FormatMoveCount(moves));

    /// <summary>
    /// Both limits are inclusive: with 4 and 6, a count of 4 still earns three stars and 6 still
    /// earns two, while 7 and 99 both get one.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 1)]
    [InlineData(99, 1)]
    public void The_star_rating_follows_the_two_limits_and_never_drops_below_one(int moves, int stars) =>
        Assert.Equal(stars, Screen_Game.StarRating(moves, 4, 6));

    [Fact]
    public void A_board_without_pins_is_ready_at_once_and_ends_with_three_stars_once()
    {
        var screen = Play(NO_PINS);
        Assert.Equal(Screen_Game.END_BUTTON_READY, screen.m_SpriteEndButton!.SpriteName);
        Assert.True(screen.m_SpriteButtonGlow!.ActiveSelf);
        Assert.Equal("Goal: 4 moves", screen.m_MoveGoal!.Text);

        Host.Click(EndButtonPoint);
        Assert.True(screen.m_GameEnded);
        // The stars are saved on the press, before the closing sequence is stepped through; with 0
        // moves made the rating is the full three.
        Assert.Equal(3, Prefs.GetInt(Key(1), 0));
        Host.Step(4);
        // Drops the sounds of the closing sequence, so the next check sees only what the second
        // press plays.
        Host.AudioManager.ClearCalls();
        Host.Click(EndButtonPoint);
        Assert.Equal(["cancel"], Sounds);

        // Retry after the end is ignored: no block is made again.
        var made = BoardLayouts.Block.InstanceCount;
        Host.Click(HeadlessHost.CenterOf(Named("RetryButton")));
        Host.Step(2);
        Assert.Equal(made, BoardLayouts.Block.InstanceCount);
        Assert.Empty(screen.m_Blocks);
        Assert.Equal("Solved in 0 moves", screen.m_SolvedInLabel!.Text);
        Assert.True(screen.m_SolvedInLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Presses_while_the_board_slides_in_wait_for_the_build()
    {
        WriteCatalogue([NO_PINS]);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        // At 0.6 s the game screen is already current while its board is still being built; a full
        // BUILD_SECONDS would miss that window.
        Host.Step(0.6);
        var screen = Screen;
        Assert.True(screen.m_IsBuilding);

        // A board without pins is ready from its first refresh, but it is not live yet.
        Host.Click(EndButtonPoint);
        Host.Click(HeadlessHost.CenterOf(Named("RetryButton")));
        Assert.False(screen.m_GameEnded);
        Assert.False(screen.m_IsRebuilding);

        Host.Step(BUILD_SECONDS);
        Assert.False(screen.m_IsBuilding);
        Host.Click(EndButtonPoint);
        Assert.True(screen.m_GameEnded);
        Host.Step(4);
        // One pling per star: three in the whole run mean the closing sequence played once,
        // although the end button was pressed twice.
        Assert.Equal(3, Sounds.Count(s => s == "star_pling"));
    }

    [Fact]
    public void The_end_button_on_a_board_that_is_not_ready_only_says_no()
    {
        var screen = Play(TWO_OPEN_PINS);

        Host.Click(EndButtonPoint);

        // Nothing has cleared the list since the boot, so smack and whoosh are left out; the lone
        // cancel is the refused press.
        Assert.Equal(["cancel"], Sounds.Where(s => s != "smack" && s != "whoosh"));
        Assert.Equal(Screen_Game.END_BUTTON_NOT_READY, screen.m_SpriteEndButton!.SpriteName);
        Assert.False(screen.m_SpriteButtonGlow!.ActiveSelf);
        Assert.False(screen.m_GameEnded);
        Assert.Equal(0, Prefs.GetInt(Key(1), 0));
    }

    [Fact]
    public void A_second_retry_during_the_rebuild_is_ignored_and_the_board_comes_back_fresh()
    {
        var screen = Play(TWO_OPEN_PINS);
        Host.Click(PinPoint(1));
        Host.Step(0.5);
        var before = BoardLayouts.Block.InstanceCount;
        var firstLogic = Logic;

        Host.Click(HeadlessHost.CenterOf(Named("RetryButton")));
        Assert.True(screen.m_IsRebuilding);
        Host.Click(HeadlessHost.CenterOf(Named("RetryButton")));
        Host.Step(4);

        Assert.False(screen.m_IsRebuilding);
        // The count grows with each block made and does not fall when the old ones go: three
        // filled slots add 3, and a second rebuild would have added 6.
        Assert.Equal(before + 3, BoardLayouts.Block.InstanceCount);
        Assert.NotSame(firstLogic, Logic);
        Assert.False(Logic.IsPinExtended(1));
        Assert.True(PinAt(1).m_IsInside);
        Assert.Equal(0, Sounds.Count(s => s == "Puzzle_MoveOut"));
    }

    [Fact]
    public void The_level_end_pulls_the_pins_back_apart_then_shows_the_stars_apart_and_the_solved_label()
    {
        var screen = Play(TWO_OPEN_PINS);
        Host.Click(PinPoint(1));
        Host.Step(0.4);
        Host.Click(PinPoint(5));
        Host.Step(0.4);
        Assert.Equal(Pin.GEM_PUSHED_IN, PinAt(5).m_SpriteIndicator!.SpriteName);
        Assert.Equal(Screen_Game.END_BUTTON_READY, screen.m_SpriteEndButton!.SpriteName);

        Host.Click(EndButtonPoint);
        Host.Step(6);

        var calls = Host.AudioManager.Calls;
        // Gives the times at which one sound was played, in recorded order, so neighbouring
        // entries can be subtracted to get an interval.
        float[] At(string id) => calls.Where(c => c.Id == id).Select(c => c.At).ToArray();
        var pulls = At("Puzzle_MoveOut");
        Assert.Equal(2, pulls.Length);
        Assert.Equal(Screen_Game.PIN_PULL_INTERVAL, pulls[1] - pulls[0], 0.02f);
        var stars = At("star_pling");
        Assert.Equal(3, stars.Length);
        Assert.Equal(Screen_Game.STAR_INTERVAL, stars[1] - stars[0], 0.02f);
        Assert.Equal(Screen_Game.STAR_INTERVAL, stars[2] - stars[1], 0.02f);
        // Whoosh is not unique to this moment, so the last one is taken; it must follow the third
        // star by one more interval.
        var lastWhoosh = At("whoosh").Last();
        Assert.Equal(Screen_Game.STAR_INTERVAL, lastWhoosh - stars[2], 0.02f);
        Assert.True(screen.m_SolvedInLabel!.GameObject.ActiveSelf);
        Assert.Equal(screen.m_LevelEndContainerInPos, screen.m_LevelEndContainer!.LocalPosition);
        Assert.All(screen.m_LevelEndStars, s => Assert.True(s!.GameObject.ActiveSelf));
        Assert.Equal(3, Prefs.GetInt(Key(1), 0));
    }

    [Fact]
    public void Leaving_the_level_asks_for_an_interstitial_only_when_the_level_allows_ads_and_one_is_due()
    {
        // Both conditions are forced: a probability of 1 takes chance out of the level's side, and
        // the timer set to 1000 below makes an ad due.
        WriteCatalogue([NO_PINS, NO_PINS], adProbability: 1f);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        Host.Step(BUILD_SECONDS);
        GameController.Instance!.m_AdTimer = 1000f;
        Host.StepUntil(AdSystem.CanShowInterstitial, 5);

        Host.Click(HeadlessHost.CenterOf(Named("ExitButton")));
        Host.Step(1);

        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        Assert.True(GameController.Instance.m_AdTimer < 5f, "the ad timer was reset for the interstitial");
    }

    [Fact]
    public void A_level_without_ads_never_asks_however_long_the_timer_ran()
    {
        Play(NO_PINS);
        GameController.Instance!.m_AdTimer = 1000f;

        Host.Click(HeadlessHost.CenterOf(Named("ExitButton")));
        Host.Step(1);

        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        // An interstitial would have reset the timer, so a value still at 1000 or more shows that
        // none was asked for.
        Assert.True(GameController.Instance.m_AdTimer >= 1000f);
    }
}
