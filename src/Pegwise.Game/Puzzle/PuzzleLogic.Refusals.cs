namespace Quillmark.Pegwise;

/// <summary>What keeps a block or a slider from doing what the player asked.</summary>
public enum ERefusalCause
{
    /// <summary>Nothing: the action is allowed (or asks about nothing on the board).</summary>
    None,

    /// <summary>The block has no empty slot beside it, above or below.</summary>
    NoEmptySlot,

    /// <summary>A pushed-in pin: <see cref="MoveRefusal.PinIndex"/>.</summary>
    PinPushedIn,

    /// <summary>A large slider of the row neighbour sticks into this block: <see cref="MoveRefusal.BlockId"/>, <see cref="MoveRefusal.RowIndex"/>.</summary>
    NeighbourSlider,

    /// <summary>The block's own large slider sticks out into its neighbour: <see cref="MoveRefusal.BlockId"/>, <see cref="MoveRefusal.RowIndex"/>.</summary>
    OwnSlider,

    /// <summary>The slot beside the block in its row is empty, so the block slides sideways instead of its slider.</summary>
    EmptySlotBeside,

    /// <summary>The block beside a pin is closed at the pin's height: <see cref="MoveRefusal.BlockId"/>, -1 for an empty slot.</summary>
    ClosedBeside,

    /// <summary>A large slider needs an open end in the neighbour's row to go into; <see cref="MoveRefusal.BlockId"/> is that neighbour, -1 without one.</summary>
    NoOpeningBeside,
}

/// <summary>
/// Why an action is refused, with the piece that refuses it: a pin by index, or a block (and one of its
/// own rows) by id. Fields that do not apply are -1.
/// </summary>
public readonly record struct MoveRefusal(ERefusalCause Cause, int PinIndex = -1, int BlockId = -1, int RowIndex = -1)
{
    public static readonly MoveRefusal NONE = new(ERefusalCause.None);

    public bool IsRefused => Cause != ERefusalCause.None;
}

public partial class PuzzleLogic
{
    /// <summary>Why the block cannot move now; <see cref="MoveRefusal.NONE"/> when it can (or is not on the board).</summary>
    public MoveRefusal GetBlockMoveRefusal(int blockId)
    {
        var i = IndexOfBlock(blockId);
        if (i < 0)
            return MoveRefusal.NONE;
        AllowedMoveDirectionAt(i, out var refusal);
        return refusal;
    }

    /// <summary>Why the block cannot turn now; <see cref="MoveRefusal.NONE"/> when it can (or is not on the board).</summary>
    public MoveRefusal GetBlockRotateRefusal(int blockId)
    {
        var i = IndexOfBlock(blockId);
        return i < 0 ? MoveRefusal.NONE : RotateRefusalAt(i);
    }

    /// <summary>Why the slider in the block's own row <paramref name="rowIndex"/> cannot move; <see cref="MoveRefusal.NONE"/> when it can or there is none.</summary>
    public MoveRefusal GetSliderMoveRefusal(int blockId, int rowIndex)
    {
        SliderCheck(blockId, rowIndex, out var refusal);
        return refusal;
    }

    /// <summary>Why the activated pin cannot move now; <see cref="MoveRefusal.NONE"/> when it can or is not activated.</summary>
    public MoveRefusal GetPinMoveRefusal(int pinIndex)
    {
        PinCheck(pinIndex, out var refusal);
        return refusal;
    }

    /// <summary>The first pushed-in pin beside slot <paramref name="slot"/> at board rows <paramref name="fromRow"/> to <paramref name="toRow"/>; -1 when none.</summary>
    private int PushedInPinBeside(int slot, int fromRow, int toRow)
    {
        foreach (var pin in m_Pins)
        {
            if (pin.m_Extended && SlotOfPin(pin.m_PinIndex) == slot && pin.m_PinIndex % 3 >= fromRow && pin.m_PinIndex % 3 <= toRow)
                return pin.m_PinIndex;
        }
        return -1;
    }

    /// <summary>The row neighbour's pushed-out large slider, which sticks into slot <paramref name="i"/>; none when it has none.</summary>
    private MoveRefusal NeighbourSliderRefusal(int i)
    {
        var neighbour = GetNeighborBlock(i);
        if (neighbour == null)
            return MoveRefusal.NONE;
        var row = neighbour.ExtendedLargeSliderRow();
        return row >= 0 ? new MoveRefusal(ERefusalCause.NeighbourSlider, BlockId: neighbour.m_BlockId, RowIndex: row) : MoveRefusal.NONE;
    }
}
