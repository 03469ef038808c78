using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

public sealed class BlockAndSliderTests : BoardTestBase
{
    /// <summary>Slot 3 is free: the block of slot 1 may move down into it, the block of slot 2 right.</summary>
    private const string FREE_SLOT_3 = "10406a-EEB-EEB-EEE****";

    [Theory]
    [InlineData(70f, true)] // exactly a quarter of the 280 units to the slot below
    [InlineData(69f, false)]
    public void A_drag_released_at_a_quarter_of_the_way_completes_the_move_and_just_below_snaps_back(float distance, bool bMoves)
    {
        Play(FREE_SLOT_3);
        var block = BlockIn(1);
        var start = SlotPoint(1);

        Host.Drag(start, start - new Vector2(0f, distance));

        Assert.Equal(bMoves ? SlotPoint(3) : start, Flat(block.GameObject.WorldPosition));
        Assert.Equal(bMoves ? 3 : 1, Logic.GetIndexForBlockId(block.m_BlockID));
        Assert.Equal(bMoves ? 1 : 0, Logic.m_MoveCount);
        Assert.Equal(bMoves ? 1 : 0, Sounds.Count(s => s == "MoveBlock"));
        Assert.Equal(Screen_Game.FormatMoveCount(Logic.m_MoveCount), Screen.m_Moves!.Text);
    }

    [Fact]
    public void A_block_follows_only_its_own_axis_and_stops_at_both_ends()
    {
        Play(FREE_SLOT_3);
        var block = BlockIn(1);
        var start = SlotPoint(1);

        // Across the axis: nothing moves.
        Host.Drag(start, start + new Vector2(120f, 0f));
        Assert.Equal(start, Flat(block.GameObject.WorldPosition));
        Assert.Equal(0, Logic.m_MoveCount);

        // Backwards and far past the target: held on the segment's ends while the finger is down.
        Host.Press(start);
        Host.MoveTo(start + new Vector2(0f, 300f));
        Assert.Equal(start, Flat(block.GameObject.WorldPosition));
        Host.MoveTo(start - new Vector2(30f, 900f));
        Assert.Equal(SlotPoint(3), Flat(block.GameObject.WorldPosition));
        Host.Release();
        Assert.Equal(1, Logic.m_MoveCount);

        // The moved block is re-aimed from its new slot: it may now go back up.
        Assert.Equal(EBlockMoveDirection.Up, block.m_AllowedMoveDir);
        Assert.Same(Screen.GetBlockPosition(3)!.GameObject, block.m_DragSetup!.m_StartPos);
        Assert.Same(Screen.GetBlockPosition(1)!.GameObject, block.m_DragSetup.m_EndPos);
    }

    [Fact]
    public void Two_quick_double_taps_turn_the_block_there_and_back_with_two_moves_and_restore_its_depths()
    {
        Play(FREE_SLOT_3);
        var block = BlockIn(0);
        var own = block.GetComponent<Widget>()!;
        var body = block.m_BodySprite!;

        Host.DoubleClick(SlotPoint(0));
        Assert.Equal(BoardLayouts.BLOCK_DEPTH + 40, own.Depth);
        Assert.Equal(BoardLayouts.BLOCK_BODY_DEPTH + 20, body.Depth);
        Host.DoubleClick(SlotPoint(0));
        Host.Step(1.5);

        Assert.Equal(ERotation.Normal, block.m_CurrentRotation);
        Assert.False(Logic.GetBlockById(block.m_BlockID)!.m_Rotated);
        Assert.Equal(2, Logic.m_MoveCount);
        Assert.Equal(0f, block.m_Background!.GameObject.LocalEulerAngles.Z, 3);
        Assert.Equal(BoardLayouts.BLOCK_DEPTH, own.Depth);
        Assert.Equal(BoardLayouts.BLOCK_BODY_DEPTH, body.Depth);
    }

    [Fact]
    public void A_block_created_turned_shows_its_turn_at_once_with_its_slider_faces_mirrored()
    {
        Play("10406a-EEE-EEERsEE-EEE");
        var block = BlockIn(2);

        Assert.Equal(ERotation.UpsideDown, block.m_CurrentRotation);
        Assert.Equal(180f, block.m_Background!.GameObject.LocalEulerAngles.Z);
        Assert.True(block.m_Sliders[0]!.m_SliderSprite!.FlipY);
    }

    [Fact]
    public void Tapping_a_small_slider_sends_it_to_its_other_anchor_and_back_without_counting_a_move()
    {
        Play("10406a-EEE-EEE-sEE-EEE");
        var slider = SliderIn(2, 0);
        Assert.Equal(Flat(slider.m_Left!.WorldPosition), SliderPoint(2, 0));

        Host.Click(SliderPoint(2, 0));
        Assert.Equal(Flat(slider.m_Right!.WorldPosition), SliderPoint(2, 0));
        Assert.Equal(ESliderPos.Right, Logic.GetSliderPosition(slider.m_BlockId, 0));
        Host.Step(0.5);
        Host.Click(SliderPoint(2, 0));

        Assert.Equal(Flat(slider.m_Left.WorldPosition), SliderPoint(2, 0));
        Assert.Equal(2, Sounds.Count(s => s == "SliderMove"));
        Assert.Equal(0, Logic.m_MoveCount);
        Assert.Equal("000", Screen.m_Moves!.Text);
    }

    [Theory]
    [InlineData("10406a-EEE-EEE-SEE-LEE", ESliderPos.Right)] // left column, upright: towards the right anchor
    [InlineData("10406a-EEE-EEERSEE-EEL", ESliderPos.Left)] // turned: towards the left anchor, still into the neighbour
    public void A_tapped_large_slider_leaves_the_middle_towards_its_neighbour(string level, ESliderPos expected)
    {
        Play(level);
        var slider = SliderIn(2, 0);

        Host.Click(SliderPoint(2, 0));

        Assert.Equal(expected, Logic.GetSliderPosition(slider.m_BlockId, 0));
        var anchor = expected == ESliderPos.Right ? slider.m_Right! : slider.m_Left!;
        Assert.Equal(Flat(anchor.WorldPosition), SliderPoint(2, 0));
        Assert.True(SliderPoint(2, 0).X > SlotPoint(2).X, "the slider sticks out towards the right column");
    }

    [Fact]
    public void A_large_slider_and_its_block_share_a_drag_by_the_distance_rules()
    {
        // Slot 2's block may move up into the free slot 0, and its large slider may push into slot 3.
        Play("10406a****-EEE-SEE-LEE");
        var block = BlockIn(2);
        var slider = SliderIn(2, 0);
        var start = SliderPoint(2, 0);

        // Sideways first, beyond 0.05 world units (48 UI units): then the block stays put even as the finger drifts up.
        Host.Press(start);
        Host.MoveTo(start + new Vector2(60f, 0f));
        Host.MoveTo(start + new Vector2(60f, 60f));
        Assert.Equal(SlotPoint(2), Flat(block.GameObject.WorldPosition));
        Host.Release();
        Assert.Equal(ESliderPos.Right, Logic.GetSliderPosition(slider.m_BlockId, 0));
        Assert.Equal(0, Logic.m_MoveCount);

        // Back to the middle, then pull the block first: beyond 0.025 (24 units) the slider is held back.
        Host.Click(SliderPoint(2, 0));
        Host.Step(0.3);
        start = SliderPoint(2, 0);
        Host.Press(start);
        Host.MoveTo(start + new Vector2(0f, 40f));
        Host.MoveTo(start + new Vector2(60f, 40f));
        Assert.Equal(Flat(slider.m_Middle!.WorldPosition), SliderPoint(2, 0));
        Host.Release();
        Assert.Equal(ESliderPos.Middle, Logic.GetSliderPosition(slider.m_BlockId, 0));
    }

    [Fact]
    public void Double_tapping_a_slider_that_cannot_move_turns_its_block_and_a_movable_one_does_not()
    {
        Play("10406a-EEE-EEE-sEE-sEE");
        Host.DoubleClick(SliderPoint(2, 0));
        Assert.Equal(0, Logic.m_MoveCount);

        Play2("10406a-EEE-EEE-SEE-EEE");
        Host.DoubleClick(SliderPoint(2, 0));
        Assert.Equal(1, Logic.m_MoveCount);
        Assert.True(Logic.GetBlockByIndex(2).m_Rotated);
    }

    /// <summary>A second board in the same test: the level after the one on screen, opened through the level menu's path.</summary>
    private void Play2(string level)
    {
        Screen_Game.sLevelToPlay = new LevelSetup(Key(9), level, 0f);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Game, 0f);
        Host.Step(BUILD_SECONDS);
    }
}
