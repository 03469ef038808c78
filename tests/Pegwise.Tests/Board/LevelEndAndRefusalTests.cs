/*
 * Exercises the level end and the feedback for refused actions through simulated clicks and drags.
 * Each test opens a small board with the base class, acts on it, then lets a set time or number of
 * frames pass before reading the screen. EndLevel finishes a board and needs every movable pin
 * pushed in first, because the end button refuses otherwise. The refusal tests look twice:
 * part-way through the feedback and again after it has run out.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

/// <summary>The level end's next-level control, the ending after the last level, and the board's answer to refused actions.</summary>
public sealed class LevelEndAndRefusalTests : BoardTestBase
{
    /// <summary>
    /// Can be ended straight away, with no pin to push in first.
    /// </summary>
    private const string NO_PINS = "10406a-EEE****-EEE-EEE";

    /// <summary>Pin 1 faces an open row of slot 2, pin 5 an open row of slot 3; slot 0 is empty above slot 2.</summary>
    private const string TWO_OPEN_PINS = "10406cbo****-EEE-ELE-EER";

    /// <summary>
    /// The argument is evaluated before the body runs, so a PlayLevel call passed here has already
    /// opened the level when the button is clicked.
    /// </summary>
    private Screen_Game EndLevel(Screen_Game screen)
    {
        Host.Click(EndButtonPoint);
        Assert.True(screen.m_GameEnded);
        Host.Step(4);
        return screen;
    }

    [Fact]
    public void Next_level_opens_the_following_level_with_a_fresh_board_and_continue_still_leads_to_the_menu()
    {
        var first = EndLevel(PlayLevel(0, NO_PINS, TWO_OPEN_PINS));
        var next = first.m_NextLevelButton!;
        Assert.True(next.GameObject.ActiveInHierarchy);
        // Continue stands left of centre while it shares the row with the next-level button; alone
        // it stands at x 0, as checked below.
        Assert.True(first.m_ContinueButton!.GameObject.LocalPosition.X < 0f);

        Host.Click(next.GameObject);
        Host.Step(0.4);
        Host.Step(BUILD_SECONDS);
        var second = Screen;
        Assert.NotSame(first, second);
        Assert.Equal(Key(2), Screen_Game.sLevelToPlay!.GetSaveKey());
        Assert.Equal("Level 2", second.m_LevelNumber!.Text);
        Assert.Equal(3, second.m_Blocks.Count(b => b.Alive() != null));
        Assert.False(second.m_GameEnded);
        Assert.Empty(LogLines.Warnings);

        // At the catalogue's last level there is nothing to go on to: Continue stands alone and goes to the menu.
        Host.Click(PinPoint(1));
        Host.Click(PinPoint(5));
        Host.Step(1);
        EndLevel(second);
        Assert.False(second.m_NextLevelButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, second.m_ContinueButton!.GameObject.LocalPosition.X);
        Host.Click(second.m_ContinueButton.GameObject);
        Host.Step(1);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
    }

    [Fact]
    public void The_first_finish_of_the_last_level_congratulates_with_the_stars_and_a_later_one_does_not()
    {
        var screen = EndLevel(PlayLevel(1, NO_PINS, NO_PINS));
        Host.Step(1);
        var ending = System.m_Window_Ending.Alive();
        Assert.NotNull(ending);
        Assert.Equal("6 / 6", ending.m_TotalStars.Text);
        var line = Assert.Single(ending.m_ChapterLines.Children);
        Assert.Equal(["Chapter 1 - Beginner", "6 / 6"], line.GetComponentsInChildren<Label>().Select(l => l.Text));
        Click(ending.GameObject.Find("Frame")!.Find("CloseTextButton")!);
        Assert.Null(System.m_Window_Ending.Alive());
        Assert.True(screen.m_ContinueButton!.GameObject.ActiveInHierarchy);

        // Played again, the level ends as any other.
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Game, 0f);
        Host.Step(BUILD_SECONDS);
        // Screen is read afresh, since the local variable still holds the screen that was left.
        EndLevel(Screen);
        Host.Step(1);
        Assert.Null(System.m_Window_Ending.Alive());
    }

    [Fact]
    public void A_refused_block_shakes_and_the_pin_that_locks_it_flashes_red_then_both_are_as_before()
    {
        var screen = Play(TWO_OPEN_PINS);
        Host.Click(PinPoint(1));
        Host.Step(0.5);
        var block = BlockIn(2);
        Assert.Equal(new MoveRefusal(ERefusalCause.PinPushedIn, PinIndex: 1), Logic.GetBlockMoveRefusal(block.m_BlockID));
        Assert.False(block.CanFollowDrag);
        var background = block.m_Background!.GameObject;
        var home = background.LocalPosition;
        // ToList copies the colours now. A lazy query would be run only at the comparison below,
        // after the flash, and would then compare the final colours with themselves.
        var pinSprites = PinAt(1).GameObject.GetComponentsInChildren<Sprite>().Select(s => s.Color).ToList();

        // The end point is the start plus the vector from slot 2 to slot 0, so the block is pulled
        // straight up towards a free slot and the pushed-in pin alone is what refuses it.
        Host.Drag(RowPoint(2, 0), RowPoint(2, 0) + (SlotPoint(0) - SlotPoint(2)));
        Host.StepFrames(3);
        Assert.NotEqual(home, background.LocalPosition);
        var pinFeedback = PinAt(1).GameObject.GetComponent<RefusalFeedback>();
        Assert.True(pinFeedback is { IsFlashing: true });
        Host.StepFrames(14); // the height of the flash
        // Compares green with red inside one sprite, so the check needs no knowledge of the
        // flash's exact colour.
        Assert.Contains(PinAt(1).GameObject.GetComponentsInChildren<Sprite>(), s => s.Color.G < 0.9f * s.Color.R);

        Host.Step(1);
        Assert.Equal(home, background.LocalPosition);
        Assert.Equal(pinSprites, PinAt(1).GameObject.GetComponentsInChildren<Sprite>().Select(s => s.Color));
        Assert.Equal(2, Logic.GetIndexForBlockId(block.m_BlockID));
    }

    [Fact]
    public void The_end_button_pressed_early_blinks_only_the_pins_still_out()
    {
        var screen = Play(TWO_OPEN_PINS);
        Host.Click(PinPoint(1));
        Host.Step(0.5);

        Host.Click(EndButtonPoint);
        Host.StepFrames(8);
        Assert.Contains("cancel", Sounds);
        Assert.True(PinAt(5).GameObject.GetComponent<RefusalFeedback>() is { IsFlashing: true });
        // Pin 1 is already pushed in and does not even have the component, whereas pin 5 keeps its
        // own after the flash, with IsFlashing false.
        Assert.Null(PinAt(1).GameObject.GetComponent<RefusalFeedback>());
        Host.Step(1);
        Assert.False(PinAt(5).GameObject.GetComponent<RefusalFeedback>()!.IsFlashing);
        Assert.False(screen.m_GameEnded);
    }

    /// <summary>
    /// Within this class the simple name System means this property and hides the namespace, so a
    /// namespace-qualified type name here would need global:: in front.
    /// </summary>
    private static ScreenSystem System => ScreenSystem.Instance!;

    private void Click(GameObject target) => Host.Click(target);
}
