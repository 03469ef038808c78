using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

public class PuzzleLogicPinSliderTests
{
    [Fact]
    public void PlaysTheLargeSliderExample()
    {
        var logic = Boards.Logic("10305ba****-EEE-SEE-LEE", out var listener);

        Assert.False(logic.IsPinExtendable(0));
        Assert.True(logic.CanSliderMove(2, 0));

        logic.OnSliderMove(2, 0);
        Assert.Equal(ESliderPos.Right, logic.GetSliderPosition(2, 0));
        Assert.Equal(0, logic.GetMoveCount());
        Assert.Equal(0, listener.Calls);

        Assert.True(logic.IsPinExtendable(0));
        logic.OnPinExtended(0, false);
        Assert.Equal(1, listener.Calls);
        Assert.True(logic.IsReadyToComplete());
        Assert.Equal(3, logic.GetStarCount());

        Assert.False(logic.CanSliderMove(2, 0));
        Assert.Equal(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(2));
        Assert.False(logic.CanBlockRotate(2));
        Assert.False(logic.CanBlockRotate(3));
    }

    /// <summary>A pushed-out large slider goes towards the other column, in the block's own frame.</summary>
    [Theory]
    [InlineData(2, false, ESliderPos.Right)]
    [InlineData(2, true, ESliderPos.Left)]
    [InlineData(3, false, ESliderPos.Left)]
    [InlineData(3, true, ESliderPos.Right)]
    public void LargeSliderGoesOutTowardsTheOtherColumnAndBack(int slot, bool rotated, ESliderPos pushedOut)
    {
        var tokens = new[] { "****", "-EEE", "-EEE", "-EEE" };
        tokens[slot] = rotated ? "RSEE" : "-SEE";
        var logic = Boards.Logic(Boards.Level(1, "", tokens));

        logic.OnSliderMove(slot, 0);
        Assert.Equal(pushedOut, logic.GetSliderPosition(slot, 0));
        logic.OnSliderMove(slot, 0);
        Assert.Equal(ESliderPos.Middle, logic.GetSliderPosition(slot, 0));
    }

    [Fact]
    public void SmallSliderSwapsItsOpenEnd()
    {
        var logic = Boards.Logic(Boards.Level(1, "", "****", "-EEE", "-sEE", "-EEE"));
        var block = logic.GetBlockById(2)!;
        Assert.True(block.HasAvailableOpening(0, false));
        Assert.False(block.HasAvailableOpening(0, true));

        logic.OnSliderMove(2, 0);
        Assert.Equal(ESliderPos.Right, logic.GetSliderPosition(2, 0));
        Assert.True(block.HasAvailableOpening(0, true));
        Assert.False(block.HasAvailableOpening(0, false));

        logic.OnSliderMove(2, 0);
        Assert.Equal(ESliderPos.Left, logic.GetSliderPosition(2, 0));
    }

    /// <summary>Block 3 (small slider, right column, middle row of three) with the given empty slots.</summary>
    [Theory]
    [InlineData(new[] { 2 }, false)]    // Left: it could slide into the empty neighbour
    [InlineData(new[] { 1, 2 }, true)]  // Up wins over Left
    [InlineData(new[] { 2, 5 }, true)]  // Down wins over Left
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 0 }, true)]     // None
    public void SliderMayNotMoveWhileItsBlockCanSlideSideways(int[] emptySlots, bool canMove)
    {
        var tokens = Enumerable.Range(0, 6).Select(s => emptySlots.Contains(s) ? "****" : s == 3 ? "-sEE" : "-EEE").ToArray();
        var logic = Boards.Logic(Boards.Level(2, "", tokens));
        Assert.Equal(canMove, logic.CanSliderMove(3, 0));
    }

    [Fact]
    public void SliderMayNotMoveUnderAPushedInPinOrANeighboursSlider()
    {
        // Block 2: large slider in row 0; block 3: small slider in row 0 and a Both row 2.
        var logic = Boards.Logic(Boards.Level(1, "o", "****", "-EEE", "-SEE", "-sEB"));
        Assert.False(logic.CanSliderMove(2, 0)); // block 3's row 0 is closed on its left
        Assert.True(logic.CanSliderMove(3, 0));
        Assert.False(logic.CanSliderMove(3, 1)); // not a slider row

        logic.OnSliderMove(3, 0); // bar to the right: the left end opens
        Assert.True(logic.CanSliderMove(2, 0));
        logic.OnSliderMove(2, 0);
        Assert.False(logic.CanSliderMove(3, 0)); // block 2's slider sticks into that row
        logic.OnSliderMove(2, 0);
        Assert.True(logic.CanSliderMove(3, 0));

        // Turn block 3 so that its slider row faces pin 5 (board-frame row 2, right side); push the pin in.
        logic.OnBlockRotate(3);
        Assert.True(logic.CanSliderMove(3, 0));
        Assert.True(logic.IsPinExtendable(5));
        logic.OnPinExtended(5, false);
        Assert.False(logic.CanSliderMove(3, 0));
    }

    [Fact]
    public void LargeSliderCannotBePushedTowardsAnEmptySlot()
    {
        // Block 2 may move Up (which outranks Right), so only the empty neighbour stops the slider.
        Assert.False(Boards.Logic(Boards.Level(1, "", "****", "-EEE", "-SEE", "****")).CanSliderMove(2, 0));
        Assert.True(Boards.Logic(Boards.Level(1, "", "****", "-EEE", "-SEE", "-LEE")).CanSliderMove(2, 0));
    }

    [Fact]
    public void PinFacingAnEmptySlotNeverMoves()
    {
        var logic = Boards.Logic(Boards.Level(1, "a", "-BBB", "-BBB", "****", "-BBB"));
        Assert.False(logic.IsPinExtendable(0));
        Assert.False(logic.IsPinExtendable(3)); // not activated, although its block is open
        Assert.False(logic.IsPinExtended(3));
    }

    [Theory]
    [InlineData("#", -1)] // letter outside the alphabet
    [InlineData("d", 6)]  // first pin below the only board row
    [InlineData("r", 11)]
    [InlineData("x", 23)]
    public void PinBesideNoSlotOfTheBoardNeverMoves(string pinLetter, int pinIndex)
    {
        // Slot 2 is open everywhere: a pin index taken apart by truncating division would find it.
        var logic = Boards.Logic(Boards.Level(1, pinLetter, "****", "-BBB", "-BBB", "-BBB"), out var listener);
        logic.StartPuzzleLogic();

        Assert.False(logic.IsPinExtendable(pinIndex));
        logic.OnPinExtended(pinIndex, false);
        Assert.False(logic.IsPinExtended(pinIndex));
        Assert.False(logic.IsReadyToComplete());
        Assert.Equal(1, listener.Calls);

        Assert.Equal(EBlockMoveDirection.Up, logic.GetBlockAllowedMoveDirection(2));
        Assert.True(logic.CanBlockRotate(2));
        Assert.True(logic.CanBlockRotate(3));
        logic.OnBlockMove(2);
        Assert.Equal(1, logic.GetMoveCount());
    }

    [Fact]
    public void PinsAndSlidersCostNoMoves()
    {
        var logic = Boards.Logic("10305ba****-EEE-SEE-LEE");
        logic.OnSliderMove(2, 0);
        logic.OnPinExtended(0, false);
        logic.OnPinExtended(0, false);
        logic.OnSliderMove(2, 0);
        Assert.Equal(0, logic.GetMoveCount());
    }

    [Fact]
    public void BoardWithoutPinsIsSolvedFromTheStart() =>
        Assert.True(Boards.Logic(Boards.Level(1, "", "****", "-EEE", "-EEE", "-EEE")).IsReadyToComplete());

    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 1)]
    [InlineData(99, 1)]
    public void StarsFollowTheTwoLimits(int moves, int stars)
    {
        var logic = Boards.Logic("10406cbo****-EEB-EEE-ERE");
        logic.m_MoveCount = moves;
        Assert.Equal(stars, logic.GetStarCount());
    }
}
