/*
 * Boots one level whose slot 0 is free and checks the finished build: blocks on their slots'
 * anchors, and pins whose state goes by index.
 */
using Pegwise.Engine;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Board;

public sealed class BoardBuildTests : BoardTestBase
{
    [Fact]
    public void The_board_stands_on_its_anchors_with_pins_classed_by_index()
    {
        var screen = Play("10406cbo****-EEB-EEE-ERE");

        Assert.Equal(3, screen.m_Blocks.Count);
        // Starts at 1, since the free slot 0 has no block to look up.
        for (var slot = 1; slot < 4; slot++)
            Assert.Equal(SlotPoint(slot), Flat(BlockIn(slot).GameObject.WorldPosition));
        Assert.Equal(24, screen.m_Pins.Count);
        Assert.Equal(EPinSetup.Active, PinAt(1).m_PinState);
        Assert.Equal(EPinSetup.Active, PinAt(5).m_PinState);
        Assert.Equal(EPinSetup.Inactive, PinAt(0).m_PinState);
        Assert.Equal(EPinSetup.Hidden, PinAt(6).m_PinState);
        Assert.Empty(LogLines.Errors);
    }
}
