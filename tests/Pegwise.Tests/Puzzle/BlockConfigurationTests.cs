/*
 * Checks how a block answers for openings and pushed-out sliders once its turn is taken into
 * account. The tests build a block from a four-character token, a turn mark and three row letters,
 * then set public fields directly to reach states that a token does not give. Questions go in
 * board-frame rows: own row r is seen at r unturned and at 2 - r turned, with left and right
 * exchanged.
 */
using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

public class BlockConfigurationTests
{
    /// <summary>
    /// The opening test for a row kind placed in the block's own row 0. Unturned that row is asked at
    /// board-frame row 0; turned it is seen at board-frame row 2 with its sides exchanged.
    /// </summary>
    [Theory]
    [InlineData('E', ESliderPos.Left, false, false, false)]
    [InlineData('E', ESliderPos.Left, true, false, false)]
    [InlineData('L', ESliderPos.Left, false, true, false)]
    [InlineData('L', ESliderPos.Left, true, false, true)]
    [InlineData('R', ESliderPos.Left, false, false, true)]
    [InlineData('R', ESliderPos.Left, true, true, false)]
    [InlineData('B', ESliderPos.Left, false, true, true)]
    [InlineData('B', ESliderPos.Left, true, true, true)]
    [InlineData('s', ESliderPos.Left, false, false, true)]
    [InlineData('s', ESliderPos.Right, false, true, false)]
    [InlineData('s', ESliderPos.Left, true, true, false)]
    [InlineData('s', ESliderPos.Right, true, false, true)]
    [InlineData('S', ESliderPos.Middle, false, false, false)]
    [InlineData('S', ESliderPos.Middle, true, false, false)]
    [InlineData('S', ESliderPos.Left, false, false, true)]
    [InlineData('S', ESliderPos.Right, false, true, false)]
    [InlineData('S', ESliderPos.Left, true, true, false)]
    [InlineData('S', ESliderPos.Right, true, false, true)]
    public void OpeningDependsOnKindSliderAndTurn(char kind, ESliderPos slider, bool rotated, bool openLeft, bool openRight)
    {
        var block = new BlockConfiguration($"{(rotated ? 'R' : '-')}{kind}EE", 2);
        block.m_SliderPos[0] = slider;
        // Own row 0 lands on board row 2 - 0 = 2 when turned, so the test asks there.
        var boardRow = rotated ? 2 : 0;

        Assert.Equal(openLeft, block.HasAvailableOpening(boardRow, true));
        Assert.Equal(openRight, block.HasAvailableOpening(boardRow, false));
        // The other board rows are solid.
        Assert.False(block.HasAvailableOpening(1, true) || block.HasAvailableOpening(1, false));
    }

    /// <summary>
    /// The middle row maps to itself (2 - 1 = 1), so here the turn shows only as the swap of sides.
    /// </summary>
    [Fact]
    public void TurnedBlockShowsItsMiddleRowOnTheOtherSide()
    {
        Assert.True(new BlockConfiguration("-ERE", 3).HasAvailableOpening(1, false));
        Assert.False(new BlockConfiguration("-ERE", 3).HasAvailableOpening(1, true));
        Assert.True(new BlockConfiguration("RERE", 3).HasAvailableOpening(1, true));
        Assert.False(new BlockConfiguration("RERE", 3).HasAvailableOpening(1, false));
    }

    [Fact]
    public void EmptySlotHasNoOpening()
    {
        var empty = BlockConfiguration.EmptyBlock();
        // Giving the slot an open row shows that the empty mark outranks the row kinds: Both would
        // open either side of an occupied block.
        empty.m_Rows[0] = ERowDefinition.Both;
        Assert.Equal(555, empty.m_BlockId);
        Assert.False(empty.HasAvailableOpening(0, true));
        Assert.False(empty.HasAvailableOpening(0, false));
    }

    [Fact]
    public void ExtendedSliderRowFollowsTheTurn()
    {
        var block = new BlockConfiguration("RSEs", 2);
        Assert.False(block.HasAnySlidersExtended());

        block.m_SliderPos[2] = ESliderPos.Right; // a small slider never sticks out
        Assert.False(block.HasAnySlidersExtended());

        // The large slider rests at Middle, so Left puts it out. It sits in own row 0, which the
        // turned block shows at board row 2. Clearing m_Rotated below moves the answer to row 0
        // with no slider touched, so the row is worked out on each call.
        block.m_SliderPos[0] = ESliderPos.Left;
        Assert.True(block.HasAnySlidersExtended());
        Assert.True(block.HasSliderExtendedInRow(2));
        Assert.False(block.HasSliderExtendedInRow(0));

        block.m_Rotated = false;
        Assert.True(block.HasAnySlidersExtended());
        Assert.True(block.HasSliderExtendedInRow(0));
        Assert.False(block.HasSliderExtendedInRow(2));
    }
}
