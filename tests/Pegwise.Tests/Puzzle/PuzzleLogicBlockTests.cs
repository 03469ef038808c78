/*
 * Plays boards through PuzzleLogic and checks when blocks may move or turn and what locks them.
 * Slots run left to right and top to bottom in two columns, so slot s has s - 2 above it and s + 2
 * below. A block starts with its slot index as id and keeps that id when it moves, while empty
 * slots have id 555. Most tests ask whether a step is allowed, take it by block id, then compare
 * the grid, the move count or the listener's calls.
 */
using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

public class PuzzleLogicBlockTests
{
    private const string SMALL_EXAMPLE = "10406cbo****-EEB-EEE-ERE";

    [Fact]
    public void PlaysTheSmallExampleToCompletion()
    {
        var logic = Boards.Logic(SMALL_EXAMPLE, out var listener);
        // Starting notifies the listener once, which is the first of the seven calls counted at
        // the end.
        logic.StartPuzzleLogic();
        Assert.Equal(1, listener.Calls);

        Assert.False(logic.IsPinExtendable(1));
        Assert.False(logic.IsPinExtendable(5));
        Assert.Equal(EBlockMoveDirection.Left, logic.GetBlockAllowedMoveDirection(1));
        Assert.Equal(EBlockMoveDirection.Up, logic.GetBlockAllowedMoveDirection(2));
        // The empty slot 0 lies diagonal to slot 3, so block 3 has nowhere to go.
        Assert.Equal(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(3));

        logic.OnBlockMove(2);
        AssertGrid(logic, 2, 1, 555, 3);
        Assert.Equal(EBlockMoveDirection.Left, logic.GetBlockAllowedMoveDirection(3));
        logic.OnBlockMove(3);
        AssertGrid(logic, 2, 1, 3, 555);
        Assert.Equal(EBlockMoveDirection.Down, logic.GetBlockAllowedMoveDirection(1));
        logic.OnBlockMove(1);
        AssertGrid(logic, 2, 555, 3, 1);
        Assert.Equal(3, logic.GetMoveCount());

        Assert.True(logic.CanBlockRotate(3));
        // Block 3 is open only on the right of its middle row. Turning it in slot 2 brings that
        // opening to the left, where pin 1 enters.
        logic.OnBlockRotate(3);
        Assert.Equal(4, logic.GetMoveCount());
        AssertGrid(logic, 2, 555, 3, 1);

        Assert.True(logic.IsPinExtendable(1));
        logic.OnPinExtended(1, false);
        Assert.True(logic.IsPinExtended(1));
        Assert.Equal(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(3));
        Assert.False(logic.CanBlockRotate(3));
        Assert.False(logic.IsReadyToComplete());

        // Block 1 now stands in slot 3, and its row 2 is open on both sides, so pin 5 fits without
        // a turn.
        Assert.True(logic.IsPinExtendable(5));
        logic.OnPinExtended(5, false);
        Assert.True(logic.IsReadyToComplete());
        // Three moves and one turn make 4; pushing pins in is free. Four is still within the
        // three-star limit of 4.
        Assert.Equal(4, logic.GetMoveCount());
        Assert.Equal(3, logic.GetStarCount());
        // One call from the start, three from moves, one from the turn and two from pins.
        Assert.Equal(7, listener.Calls);
    }

    /// <summary>Block 3 (right column, middle row of three) or block 2 (left column) with the given empty slots.</summary>
    [Theory]
    [InlineData(3, new[] { 2 }, EBlockMoveDirection.Left)]
    [InlineData(3, new[] { 1 }, EBlockMoveDirection.Up)]
    [InlineData(3, new[] { 5 }, EBlockMoveDirection.Down)]
    [InlineData(3, new[] { 1, 2 }, EBlockMoveDirection.Up)]
    [InlineData(3, new[] { 1, 5 }, EBlockMoveDirection.Down)]
    [InlineData(3, new[] { 2, 5 }, EBlockMoveDirection.Down)]
    [InlineData(3, new[] { 0, 4 }, EBlockMoveDirection.None)]
    [InlineData(2, new[] { 3 }, EBlockMoveDirection.Right)]
    [InlineData(2, new[] { 3, 0 }, EBlockMoveDirection.Up)]
    [InlineData(2, new[] { 3, 4 }, EBlockMoveDirection.Down)]
    [InlineData(2, new[] { 0, 4 }, EBlockMoveDirection.Down)]
    [InlineData(2, new[] { 1, 5 }, EBlockMoveDirection.None)]
    public void PriorityIsDownUpRightLeft(int blockSlot, int[] emptySlots, EBlockMoveDirection expected)
    {
        // Solid blocks and no pins leave the empty slots as the only influence. Slot 3 has
        // neighbours 1 above, 5 below and 2 to the left, so with 1 and 2 empty Up wins over Left,
        // and with 1 and 5 empty Down wins over Up. A block has one side neighbour at most, so
        // Right and Left never compete.
        var tokens = Enumerable.Range(0, 6).Select(s => emptySlots.Contains(s) ? "****" : "-EEE").ToArray();
        var logic = Boards.Logic(Boards.Level(2, "", tokens));
        Assert.Equal(expected, logic.GetBlockAllowedMoveDirection(blockSlot));
    }

    [Fact]
    public void MoveSwapsTheBlockWithTheEmptySlot()
    {
        var logic = Boards.Logic(Boards.Level(2, "", "-EEE", "-EEE", "-EEE", "-EEE", "****", "-EEE"));
        logic.OnBlockMove(2);
        Assert.Equal(4, logic.GetIndexForBlockId(2));
        Assert.Equal(2, logic.GetIndexForBlockId(555));
        Assert.True(logic.GetBlockByIndex(2).m_EmptyBlock);
        Assert.Equal(1, logic.GetMoveCount());
        // The slot just left is now the empty one above, so the same call would take the block
        // back.
        Assert.Equal(EBlockMoveDirection.Up, logic.GetBlockAllowedMoveDirection(2));
    }

    [Fact]
    public void RefusedMoveChangesNothing()
    {
        var logic = Boards.Logic(SMALL_EXAMPLE, out var listener);
        // The refused call raises no exception and sends no notification, so a caller must compare
        // state to notice it.
        logic.OnBlockMove(3);
        AssertGrid(logic, 555, 1, 2, 3);
        Assert.Equal(0, logic.GetMoveCount());
        Assert.Equal(0, listener.Calls);
    }

    [Fact]
    public void TurningTwiceRestoresTheBlockAndCountsTwo()
    {
        var logic = Boards.Logic(SMALL_EXAMPLE);
        // This reference stays valid over both turns because the block is changed in place.
        // Turning back counts as a further move and refunds nothing.
        var block = logic.GetBlockById(3)!;
        logic.OnBlockRotate(3);
        Assert.True(block.m_Rotated);
        logic.OnBlockRotate(3);
        Assert.False(block.m_Rotated);
        Assert.Equal(2, logic.GetMoveCount());
    }

    [Fact]
    public void PushedInPinLocksItsBlockUntilPulledOut()
    {
        // Block 2 is open everywhere; pin "a" (0) enters it at board-frame row 0 from the left.
        var logic = Boards.Logic(Boards.Level(1, "a", "****", "-EEE", "-BBB", "-EEE"));
        Assert.Equal(EBlockMoveDirection.Up, logic.GetBlockAllowedMoveDirection(2));

        logic.OnPinExtended(0, false);
        Assert.Equal(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(2));
        Assert.False(logic.CanBlockRotate(2));
        Assert.True(logic.CanBlockRotate(3)); // the pin does not reach the neighbour

        // A pin that is already in still answers true here, which is what allows it to be pulled
        // out. The next call with the same arguments reverses the first.
        Assert.True(logic.IsPinExtendable(0));
        logic.OnPinExtended(0, false);
        // The only pin is out again, so the board is not complete.
        Assert.False(logic.IsReadyToComplete());
        Assert.Equal(EBlockMoveDirection.Up, logic.GetBlockAllowedMoveDirection(2));
        Assert.True(logic.CanBlockRotate(2));
    }

    [Fact]
    public void TopRowBlockIsNeverLockedByPins()
    {
        // Every pin beside slot 2 is in; the block in slot 0 still moves and turns.
        var logic = Boards.Logic(Boards.Level(1, "abc", "-EEE", "****", "-BBB", "-EEE"));
        // Pins 0, 1 and 2 meet the three open rows of the block in slot 2. Pin numbering starts at
        // the second pair of slots, so no pin faces slot 0.
        logic.OnPinExtended(0, false);
        logic.OnPinExtended(1, false);
        logic.OnPinExtended(2, false);
        Assert.Equal(EBlockMoveDirection.Right, logic.GetBlockAllowedMoveDirection(0));
        Assert.True(logic.CanBlockRotate(0));
    }

    [Fact]
    public void PushedOutLargeSliderLocksTheNeighbourButNotItsOwnVerticalMove()
    {
        // 0: empty   1: block 1
        // 2: block 2 with a large slider in row 0   3: block 3, open on its left in row 0
        // 4: block 4   5: empty
        var logic = Boards.Logic(Boards.Level(2, "", "****", "-EEE", "-SEE", "-LEE", "-EEE", "****"));
        Assert.Equal(EBlockMoveDirection.Down, logic.GetBlockAllowedMoveDirection(3));
        // The slider can leave Middle because block 3 is open towards it in the same row; on the
        // left is the board's edge.
        Assert.True(logic.CanSliderMove(2, 0));

        logic.OnSliderMove(2, 0);
        Assert.Equal(ESliderPos.Right, logic.GetSliderPosition(2, 0));
        // Slot 5 below is still empty, so it is the slider reaching into block 3 that stops the
        // move Down given above.
        Assert.Equal(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(3));
        Assert.False(logic.CanBlockRotate(3));
        Assert.False(logic.CanBlockRotate(2));
        Assert.Equal(EBlockMoveDirection.Up, logic.GetBlockAllowedMoveDirection(2));
        // Moving a slider costs no move.
        Assert.Equal(0, logic.GetMoveCount());

        // Block 2 leaves with its slider still out; block 3 is free again.
        logic.OnBlockMove(2);
        Assert.Equal(0, logic.GetIndexForBlockId(2));
        Assert.Equal(EBlockMoveDirection.Down, logic.GetBlockAllowedMoveDirection(3));
        Assert.True(logic.CanBlockRotate(3));
    }

    [Fact]
    public void LookupsOfUnknownIdsAnswerNothing()
    {
        var logic = Boards.Logic(SMALL_EXAMPLE);
        // Id 7 is on no slot; lookups then give null or -1 and the questions give false or None,
        // without an exception.
        Assert.Null(logic.GetBlockById(7));
        Assert.Equal(-1, logic.GetIndexForBlockId(7));
        Assert.False(logic.IsLeftBlock(7));
        Assert.Equal(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(7));
        Assert.False(logic.CanBlockRotate(7));
        Assert.False(logic.CanSliderMove(7, 0));

        // The empty slot can be looked up by its id like a block.
        Assert.Equal(0, logic.GetIndexForBlockId(555));
        Assert.True(logic.IsLeftBlock(2));
        Assert.False(logic.IsLeftBlock(3));
    }

    [Fact]
    public void NeighbourLookupsStopAtTheEdges()
    {
        var logic = Boards.Logic(SMALL_EXAMPLE);
        Assert.Null(logic.GetBlockLeft(2));
        Assert.Same(logic.GetBlockByIndex(3), logic.GetBlockRight(2));
        // An empty slot comes back as a block object; null means only that the board ends there.
        Assert.Same(logic.GetBlockByIndex(0), logic.GetBlockUp(2));
        Assert.Null(logic.GetBlockDown(2));
        Assert.Same(logic.GetBlockByIndex(2), logic.GetBlockLeft(3));
        Assert.Null(logic.GetBlockRight(3));
        Assert.Null(logic.GetBlockUp(1));
        Assert.Same(logic.GetBlockByIndex(3), logic.GetBlockDown(1));
        // The argument is a slot index, as no block has id 0. The result is the other slot of the
        // same pair: 0 gives 1 and 3 gives 2.
        Assert.Same(logic.GetBlockByIndex(1), logic.GetNeighborBlock(0));
        Assert.Same(logic.GetBlockByIndex(2), logic.GetNeighborBlock(3));
    }

    /// <summary>
    /// Expected ids are listed in slot order, and their number sets how many slots are read, so a
    /// shorter list would leave the last slots unchecked.
    /// </summary>
    private static void AssertGrid(PuzzleLogic logic, params int[] ids) =>
        Assert.Equal(ids, Enumerable.Range(0, ids.Length).Select(i => logic.GetBlockByIndex(i).m_BlockId));
}
