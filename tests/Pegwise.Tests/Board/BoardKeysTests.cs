using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

public sealed class BoardKeysTests : BoardTestBase
{
    /// <summary>Slot 3 is free: the block of slot 1 may move down into it, the block of slot 2 right.</summary>
    private const string FREE_SLOT_3 = "10406a-EEB-EEB-EEE****";

    /// <summary>Pins 1 (left of slot 2) and 5 (right of slot 3) face openings; slot 0 is free.</summary>
    private const string TWO_OPEN_PINS = "10406cbo****-EEE-ELE-EER";

    private void Keys(string keys)
    {
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (key.StartsWith("Shift+", StringComparison.Ordinal))
            {
                Input.InjectKeyDown(Pegwise.Engine.Interaction.Key.Shift);
                Host.PressKey(Enum.Parse<Pegwise.Engine.Interaction.Key>(key["Shift+".Length..]));
                Input.InjectKeyUp(Pegwise.Engine.Interaction.Key.Shift);
                Host.StepFrames(1);
            }
            else
            {
                Host.PressKey(Enum.Parse<Pegwise.Engine.Interaction.Key>(key));
            }
        }
    }

    private static BoardCursor Cursor => Screen.m_BoardCursor!;

    /// <summary>The board holds the focus from the start; the first key shows its ring on the first block.</summary>
    private void Reveal()
    {
        Keys("Tab");
        Assert.Same(Cursor, Focus.Current);
    }

    [Theory]
    [InlineData("Right Shift+Down", 1, 3, 1)] // slot 1's block down into the free slot; the cursor follows
    [InlineData("Right Enter Down", 1, 3, 1)] // the same by taking hold first
    [InlineData("Down Shift+Right", 2, 3, 1)]
    [InlineData("PadDown PadA PadRight", 2, 3, 1)]
    [InlineData("Shift+Down", 0, 0, 0)] // slot 0's block has no free neighbour
    [InlineData("Right Shift+Left", 1, 1, 0)] // towards an occupied slot: refused
    [InlineData("Right Enter Up", 1, 1, 0)] // off the board: refused
    public void A_block_moves_by_keys_only_where_a_drag_would_take_it(string keys, int slot, int expectedSlot, int expectedMoves)
    {
        Play(FREE_SLOT_3);
        Reveal();
        Assert.Equal(0, Cursor.m_CursorSlot);
        var id = Logic.GetBlockByIndex(slot).m_BlockId;

        Keys(keys);

        Assert.Equal(expectedSlot, Logic.GetIndexForBlockId(id));
        Assert.Equal(expectedMoves, Logic.m_MoveCount);
        Assert.Equal(expectedSlot, Cursor.m_CursorSlot);
        Assert.Equal(SlotPoint(expectedSlot), Flat(BlockIn(expectedSlot).GameObject.WorldPosition));
        Assert.Equal(BoardCursor.EMode.Cursor, Cursor.m_Mode);
    }

    [Fact]
    public void The_shoulders_undo_and_redo_a_block_moved_from_the_gamepad()
    {
        Play(FREE_SLOT_3);
        Reveal();
        var id = Logic.GetBlockByIndex(1).m_BlockId;
        Keys("PadRight PadA PadDown");
        Host.Step(0.5);
        Assert.Equal(3, Logic.GetIndexForBlockId(id));

        Keys("PadLeftShoulder");
        Host.Step(1.0);
        Assert.Equal(1, Logic.GetIndexForBlockId(id));
        Assert.Equal(0, Logic.m_MoveCount);

        Keys("PadRightShoulder");
        Host.Step(1.0);
        Assert.Equal(3, Logic.GetIndexForBlockId(id));
        Assert.Equal(1, Logic.m_MoveCount);
    }

    [Theory]
    [InlineData("T")]
    [InlineData("Space")]
    [InlineData("PadX")]
    public void T_space_and_x_turn_the_block_under_the_cursor(string key)
    {
        Play(FREE_SLOT_3);
        Reveal();
        Keys("Down " + key);
        Host.Step(1.0);

        Assert.True(Logic.GetBlockByIndex(2).m_Rotated);
        Assert.False(Logic.GetBlockByIndex(0).m_Rotated);
        Assert.Equal(1, Logic.m_MoveCount);
    }

    [Fact]
    public void The_number_keys_move_the_slider_in_that_screen_row_of_a_turned_block_too()
    {
        // Slot 2: a small slider in the block's own row 0; turned, that row shows at the bottom.
        Play("10406a-EEE-EEE-sEE-EEE");
        Reveal();
        var slider = SliderIn(2, 0);
        Keys("Down Digit2");
        Assert.Equal(ESliderPos.Left, Logic.GetSliderPosition(slider.m_BlockId, 0)); // row 2 on screen is solid: nothing moves

        Keys("Digit1");
        Assert.Equal(ESliderPos.Right, Logic.GetSliderPosition(slider.m_BlockId, 0));
        Assert.Equal(0, Logic.m_MoveCount);

        Host.Step(0.5);
        Keys("T");
        Host.Step(1.0);
        Keys("Digit3");
        Assert.Equal(ESliderPos.Left, Logic.GetSliderPosition(slider.m_BlockId, 0));
    }

    [Fact]
    public void P_picks_the_lit_pins_beside_the_block_then_across_its_row_and_escape_only_leaves_the_picking()
    {
        Play(TWO_OPEN_PINS);
        Reveal();
        Assert.Equal(1, Cursor.m_CursorSlot); // slot 0 is free: the first block stands in slot 1
        Keys("Down P");
        Assert.Equal(BoardCursor.EMode.Pins, Cursor.m_Mode);
        Assert.Equal([5, 1], Cursor.LitPinsBeside().Select(p => p.m_PinIndex));

        Keys("Escape");
        Assert.Equal(BoardCursor.EMode.Cursor, Cursor.m_Mode);
        Assert.IsType<Screen_Game>(ScreenSystem.GetCurrentScreen());

        Keys("P Down Enter");
        Assert.True(Logic.IsPinExtended(1));
        Assert.False(Logic.IsPinExtended(5));
        Assert.Equal(1, Sounds.Count(s => s == "Pin_Locking"));
    }

    [Fact]
    public void From_the_notice_to_the_level_menu_by_keys_alone_with_the_focus_on_each_main_answer()
    {
        WriteCatalogue([TWO_OPEN_PINS, FREE_SLOT_3]);
        GameBoot.Boot();
        Assert.True(Host.StepUntil(() => Host.Find("AcceptToggle") is { ActiveInHierarchy: true }));
        Host.Step(0.5);

        Keys("Tab");
        Assert.Equal("AcceptToggle", Focus.Current?.Name);
        Keys("Space");
        Assert.Equal("OkayButton", Focus.Current?.Name);
        Keys("Enter");
        Assert.True(Host.StepUntil(() => Focus.Current is BoardCursor && Screen.m_PuzzleLogic != null && !Screen.m_IsBuilding, 10));

        Keys("Down P Enter");
        Host.Step(0.5);
        Keys("P Down Enter");
        Host.Step(0.5);
        Assert.True(Screen.m_ReadyToComplete);
        Assert.Equal("EndButton", Focus.Current?.Name); // the lit end button takes the focus from the board
        Keys("E");
        Assert.True(Host.StepUntil(() => Focus.Current?.Name == "NextButton", 10), "the focus did not move to the next-level button");
        Assert.Equal(3, Prefs.GetInt(Key(1), 0));

        Keys("Enter");
        Assert.True(Host.StepUntil(() => ScreenSystem.GetCurrentScreen() is Screen_Levels && Focus.Current != null, 5));
        Assert.Same(((Screen_Levels)ScreenSystem.GetCurrentScreen()!).m_LevelButtons[1].GameObject, Focus.Current!.GameObject);
        Assert.Equal(InputDevice.Keyboard, Input.LastDevice);
        Assert.Empty(LogLines.Errors);
    }
}
