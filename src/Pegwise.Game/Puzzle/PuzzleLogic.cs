using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise;

/// <summary>
/// The rules of one attempt at one board: which block stands in which slot, which blocks are turned,
/// where the sliders are and which pins are pushed in. Presented objects ask it what they may do and
/// report what the player did; after every change it sends the three movement events and tells its
/// listener. All queries are free of allocations.
/// </summary>
public partial class PuzzleLogic
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>The most recently created logic (never cleared).</summary>
    public static PuzzleLogic? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Entry i is the configuration standing in slot i; moves only permute the entries.</summary>
    internal readonly List<BlockConfiguration> m_Grid;

    /// <summary>One entry per activated pin, in the order of the board's activated pins.</summary>
    internal readonly List<PinConfiguration> m_Pins;

    public int m_ThreeStarMaxMoves;

    public int m_TwoStarMaxMoves;

    private readonly IPuzzleListener? m_Listener;

    /// <summary>Block moves and turns counted so far.</summary>
    public int m_MoveCount;

    /// <summary>
    /// Slot of each block by id, for ids that are slot indices of this board (as the parser gives them):
    /// saves a scan of the grid in every query. -1 where no block has the id, -2 where several have it;
    /// those ids, and all others, are looked up by scanning.
    /// </summary>
    private readonly int[] m_SlotOfId;

    /// <summary>A detached logic (used by searches) does not become <see cref="Instance"/> and sends no named events.</summary>
    private readonly bool m_Detached;

    public PuzzleLogic(BoardSetup puzzle, IPuzzleListener listener)
        : this(puzzle, listener, detached: false)
    {
    }

    internal PuzzleLogic(BoardSetup puzzle, IPuzzleListener? listener, bool detached)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        m_Detached = detached;
        if (!detached)
            Instance = this;
        m_Listener = listener;
        m_MoveCount = 0;
        m_ThreeStarMaxMoves = puzzle.m_ThreeStarMaxMoves;
        m_TwoStarMaxMoves = puzzle.m_TwoStarMaxMoves;
        m_Grid = new List<BlockConfiguration>(puzzle.m_Blocks);
        m_SlotOfId = new int[m_Grid.Count];
        Array.Fill(m_SlotOfId, -1);
        for (var i = 0; i < m_Grid.Count; i++)
        {
            var block = m_Grid[i];
            if (!block.m_EmptyBlock && (uint)block.m_BlockId < (uint)m_SlotOfId.Length)
                m_SlotOfId[block.m_BlockId] = m_SlotOfId[block.m_BlockId] == -1 ? i : -2;
        }
        m_Pins = new List<PinConfiguration>(puzzle.m_ActivatedPins.Count);
        foreach (var pinIndex in puzzle.m_ActivatedPins)
            m_Pins.Add(new PinConfiguration { m_PinIndex = pinIndex, m_Extended = false });
        m_PinsToOffer = PinsToOffer(puzzle);
        if (!detached)
            m_History = new StepHistory(this);
    }

    public static PuzzleLogic? GetPuzzleLogic() => Instance;

    /// <summary>Announces the initial state once the board stands on the screen.</summary>
    public void StartPuzzleLogic()
    {
        Send(UIEventRoutes.CALCULATE_BLOCK_MOVEMENT_LIMITS);
        Send(UIEventRoutes.UPDATE_PIN_MOVEMENT_STATUS);
        Send(UIEventRoutes.UPDATE_SLIDER_MOVEMENT_CAPABILITIES);
        m_Listener?.OnPuzzleUpdated();
    }

    // ---- Lookups ----

    /// <summary>The first configuration in slot order with that id, or null.</summary>
    public BlockConfiguration? GetBlockById(int blockId)
    {
        var index = GetIndexForBlockId(blockId);
        return index >= 0 ? m_Grid[index] : null;
    }

    public BlockConfiguration GetBlockByIndex(int index) => m_Grid[index];

    /// <summary>Slot index of the first configuration with that id; -1 when there is none.</summary>
    public int GetIndexForBlockId(int blockId)
    {
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        if ((uint)blockId < (uint)m_SlotOfId.Length)
        {
            var slot = m_SlotOfId[blockId];
            if (slot >= 0 && grid[slot].m_BlockId == blockId)
                return slot;
        }
        for (var i = 0; i < grid.Length; i++)
        {
            if (grid[i].m_BlockId == blockId)
                return i;
        }
        return -1;
    }

    /// <summary>Whether the block stands in the left column; false for an id that is not on the board.</summary>
    public bool IsLeftBlock(int blockId)
    {
        var index = GetIndexForBlockId(blockId);
        return index >= 0 && (index & 1) == 0;
    }

    /// <summary>The configuration in the other column of the same board row.</summary>
    internal BlockConfiguration? GetNeighborBlock(int blockIndex)
    {
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        var neighbour = blockIndex ^ 1;
        return (uint)neighbour < (uint)grid.Length ? grid[neighbour] : null;
    }

    internal BlockConfiguration? GetBlockLeft(int blockId)
    {
        var i = GetIndexForBlockId(blockId);
        return i >= 0 && (i & 1) == 1 ? m_Grid[i - 1] : null;
    }

    internal BlockConfiguration? GetBlockRight(int blockId)
    {
        var i = GetIndexForBlockId(blockId);
        return i >= 0 && (i & 1) == 0 && i + 1 < m_Grid.Count ? m_Grid[i + 1] : null;
    }

    internal BlockConfiguration? GetBlockUp(int blockId)
    {
        var i = GetIndexForBlockId(blockId);
        return i >= 2 ? m_Grid[i - 2] : null;
    }

    internal BlockConfiguration? GetBlockDown(int blockId)
    {
        var i = GetIndexForBlockId(blockId);
        return i >= 0 && i + 2 < m_Grid.Count ? m_Grid[i + 2] : null;
    }

    // ---- Blocks ----

    /// <summary>Where the block may move now; with several empty neighbours Down wins, then Up, Right, Left.</summary>
    public EBlockMoveDirection GetBlockAllowedMoveDirection(int blockId)
    {
        var i = IndexOfBlock(blockId);
        return i >= 0 ? AllowedMoveDirectionAt(i) : EBlockMoveDirection.None;
    }

    /// <summary>Moves the block into the empty slot in its allowed direction and counts one move.</summary>
    public void OnBlockMove(int blockId)
    {
        var i = IndexOfBlock(blockId);
        var direction = i >= 0 ? AllowedMoveDirectionAt(i) : EBlockMoveDirection.None;
        int offset;
        switch (direction)
        {
            case EBlockMoveDirection.Left: offset = -1; break;
            case EBlockMoveDirection.Right: offset = 1; break;
            case EBlockMoveDirection.Up: offset = -2; break;
            case EBlockMoveDirection.Down: offset = 2; break;
            default:
                Log.Error("[Puzzle Logic] Cannot move block!");
                return;
        }

        var before = BeforeStep();
        SwapBlocks(i, i + offset);
        m_MoveCount++;
        AfterStep(PuzzleStep.Move(blockId), before);
        Send(UIEventRoutes.CALCULATE_BLOCK_MOVEMENT_LIMITS);
        Send(UIEventRoutes.UPDATE_PIN_MOVEMENT_STATUS);
        Send(UIEventRoutes.UPDATE_SLIDER_MOVEMENT_CAPABILITIES);
        m_Listener?.OnPuzzleUpdated();
    }

    internal void SwapBlocks(int indexA, int indexB)
    {
        (m_Grid[indexA], m_Grid[indexB]) = (m_Grid[indexB], m_Grid[indexA]);
        NoteSlot(indexA);
        NoteSlot(indexB);
    }

    /// <summary>Keeps <see cref="m_SlotOfId"/> up to date for the configuration now in <paramref name="slot"/>.</summary>
    private void NoteSlot(int slot)
    {
        var block = m_Grid[slot];
        if (!block.m_EmptyBlock && (uint)block.m_BlockId < (uint)m_SlotOfId.Length && m_SlotOfId[block.m_BlockId] != -2)
            m_SlotOfId[block.m_BlockId] = slot;
    }

    /// <summary>
    /// Whether the block may turn: not while it or its row neighbour has a large slider pushed out,
    /// nor while a pin beside it is pushed in. Empty slots nearby play no part.
    /// </summary>
    public bool CanBlockRotate(int blockId)
    {
        var i = IndexOfBlock(blockId);
        return i >= 0 && !RotateRefusalAt(i).IsRefused;
    }

    /// <summary>What keeps the block in slot <paramref name="i"/> from turning: its own slider, the neighbour's, then a pin.</summary>
    private MoveRefusal RotateRefusalAt(int i)
    {
        var block = m_Grid[i];
        if (block.ExtendedLargeSliderRow() is var own and >= 0)
            return new MoveRefusal(ERefusalCause.OwnSlider, BlockId: block.m_BlockId, RowIndex: own);
        var neighbourSlider = NeighbourSliderRefusal(i);
        if (neighbourSlider.IsRefused)
            return neighbourSlider;
        return PushedInPinBeside(i, 0, 2) is var pin and >= 0 ? new MoveRefusal(ERefusalCause.PinPushedIn, PinIndex: pin) : MoveRefusal.NONE;
    }

    /// <summary>Turns the block and counts one move. The caller asks <see cref="CanBlockRotate"/> first.</summary>
    public void OnBlockRotate(int blockId)
    {
        var i = IndexOfBlock(blockId);
        if (i < 0)
        {
            Log.Error($"[Puzzle Logic] Cannot turn block {blockId}: it is not on the board.");
            return;
        }

        var before = BeforeStep();
        var block = m_Grid[i];
        block.m_Rotated = !block.m_Rotated;
        m_MoveCount++;
        AfterStep(PuzzleStep.Turn(blockId), before);
        Send(UIEventRoutes.UPDATE_PIN_MOVEMENT_STATUS);
        Send(UIEventRoutes.UPDATE_SLIDER_MOVEMENT_CAPABILITIES);
        m_Listener?.OnPuzzleUpdated();
    }

    public int GetMoveCount() => m_MoveCount;

    // ---- Pins ----

    /// <summary>The first configuration of that pin, or null when the pin is not activated.</summary>
    internal PinConfiguration? GetPinConfiguration(int pinIndex)
    {
        var pins = CollectionsMarshal.AsSpan(m_Pins);
        for (var k = 0; k < pins.Length; k++)
        {
            if (pins[k].m_PinIndex == pinIndex)
                return pins[k];
        }
        return null;
    }

    public bool IsPinExtended(int pinIndex)
    {
        var pin = GetPinConfiguration(pinIndex);
        return pin != null && pin.m_Extended;
    }

    /// <summary>
    /// Whether the pin may move now (in or out): the block it faces must be open on the pin's side at
    /// the pin's height. A pin beside no slot of this board (index below 0, or at or beyond 6R) never may.
    /// </summary>
    public bool IsPinExtendable(int pinIndex) => PinCheck(pinIndex, out _);

    /// <summary>
    /// Whether the activated pin may move; when it may not, <paramref name="refusal"/> names the block
    /// closed at its height (-1 for an empty slot or none). A pin that is not activated may not move and
    /// has no reason: <see cref="MoveRefusal.NONE"/>.
    /// </summary>
    private bool PinCheck(int pinIndex, out MoveRefusal refusal)
    {
        refusal = MoveRefusal.NONE;
        if (GetPinConfiguration(pinIndex) == null)
            return false;
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        var slot = SlotOfPin(pinIndex);
        var block = (uint)slot < (uint)grid.Length ? grid[slot] : null;
        if (block is { m_EmptyBlock: false } && block.HasAvailableOpening(pinIndex % 3, (pinIndex / 3 & 1) == 0))
            return true;
        refusal = new MoveRefusal(ERefusalCause.ClosedBeside, PinIndex: pinIndex, BlockId: block is { m_EmptyBlock: false } ? block.m_BlockId : -1);
        return false;
    }

    /// <summary>
    /// Pushes the pin in or pulls it out (a toggle: <paramref name="isExtended"/> is not consulted).
    /// Only pins that stand beside a slot of this board can move; the move count does not change.
    /// </summary>
    public void OnPinExtended(int pinIndex, bool isExtended)
    {
        var pin = GetPinConfiguration(pinIndex);
        if (pin == null)
        {
            Log.Error($"[Puzzle Logic] Pin {pinIndex} is not activated on this board and cannot move.");
            return;
        }
        if ((uint)SlotOfPin(pinIndex) >= (uint)m_Grid.Count)
        {
            Log.Error($"[Puzzle Logic] Pin {pinIndex} stands beside no block of this board and cannot move.");
            return;
        }

        var before = BeforeStep();
        pin.m_Extended = !pin.m_Extended;
        AfterStep(PuzzleStep.Pin(pinIndex), before);
        Send(UIEventRoutes.CALCULATE_BLOCK_MOVEMENT_LIMITS);
        Send(UIEventRoutes.UPDATE_SLIDER_MOVEMENT_CAPABILITIES);
        m_Listener?.OnPuzzleUpdated();
    }

    // ---- Sliders ----

    /// <summary>Whether the slider in the block's own row <paramref name="rowIndex"/> may move now.</summary>
    public bool CanSliderMove(int blockId, int rowIndex) => SliderCheck(blockId, rowIndex, out _);

    /// <summary>
    /// Whether the slider in the block's own row <paramref name="rowIndex"/> may move; when it may not,
    /// <paramref name="refusal"/> says why. A row without a slider, or a block not on the board, may not
    /// move and has no reason: <see cref="MoveRefusal.NONE"/>.
    /// </summary>
    private bool SliderCheck(int blockId, int rowIndex, out MoveRefusal refusal)
    {
        refusal = MoveRefusal.NONE;
        var i = IndexOfBlock(blockId);
        if (i < 0 || (uint)rowIndex > 2)
            return false;
        var block = m_Grid[i];
        var kind = block.m_Rows[rowIndex];
        if (kind is not (ERowDefinition.SmallSlider or ERowDefinition.LargeSlider))
            return false;
        if (AllowedMoveDirectionAt(i) is EBlockMoveDirection.Left or EBlockMoveDirection.Right)
        {
            refusal = new MoveRefusal(ERefusalCause.EmptySlotBeside, BlockId: blockId, RowIndex: rowIndex);
            return false;
        }

        var v = block.m_Rotated ? 2 - rowIndex : rowIndex;
        if (PushedInPinBeside(i, v, v) is var pin and >= 0)
        {
            refusal = new MoveRefusal(ERefusalCause.PinPushedIn, PinIndex: pin);
            return false;
        }

        var neighbour = GetNeighborBlock(i);
        // A large slider needs the neighbour open on the side that faces this block; a small one only room.
        if (kind == ERowDefinition.LargeSlider ? neighbour != null && neighbour.HasAvailableOpening(v, (i & 1) == 0) : neighbour == null || !neighbour.HasSliderExtendedInRow(v))
            return true;
        refusal = neighbour != null && neighbour.HasSliderExtendedInRow(v)
            ? new MoveRefusal(ERefusalCause.NeighbourSlider, BlockId: neighbour.m_BlockId, RowIndex: neighbour.m_Rotated ? 2 - v : v)
            : new MoveRefusal(ERefusalCause.NoOpeningBeside, BlockId: neighbour is { m_EmptyBlock: false } ? neighbour.m_BlockId : -1, RowIndex: v);
        return false;
    }

    /// <summary>Moves the slider to its other position. Counts no move and does not call the listener.</summary>
    public void OnSliderMove(int blockId, int rowIndex)
    {
        var i = IndexOfBlock(blockId);
        if (i < 0)
        {
            Log.Error($"[Puzzle Logic] OnSliderMove called for block {blockId}, which is not on the board.");
            return;
        }

        var block = m_Grid[i];
        var kind = (uint)rowIndex <= 2 ? block.m_Rows[rowIndex] : (ERowDefinition)(-1);
        var before = kind is ERowDefinition.LargeSlider or ERowDefinition.SmallSlider ? BeforeStep() : null;
        switch (kind)
        {
            case ERowDefinition.LargeSlider:
                if (block.m_SliderPos[rowIndex] != ESliderPos.Middle)
                    block.m_SliderPos[rowIndex] = ESliderPos.Middle;
                else
                    block.m_SliderPos[rowIndex] = ((i & 1) == 0) != block.m_Rotated ? ESliderPos.Right : ESliderPos.Left;
                break;
            case ERowDefinition.SmallSlider:
                block.m_SliderPos[rowIndex] = block.m_SliderPos[rowIndex] == ESliderPos.Left ? ESliderPos.Right : ESliderPos.Left;
                break;
            default:
                Log.Error("[Puzzle Logic] Error, OnSliderMove called on a block row that is not a slider. This should never happen.");
                break;
        }
        AfterStep(PuzzleStep.Slider(blockId, rowIndex), before);

        Send(UIEventRoutes.CALCULATE_BLOCK_MOVEMENT_LIMITS);
        Send(UIEventRoutes.UPDATE_PIN_MOVEMENT_STATUS);
        Send(UIEventRoutes.UPDATE_SLIDER_MOVEMENT_CAPABILITIES);
    }

    public ESliderPos GetSliderPosition(int blockId, int rowIndex)
    {
        var block = GetBlockById(blockId);
        if (block == null || (uint)rowIndex > 2)
        {
            Log.Error($"[Puzzle Logic] No slider position for block {blockId}, row {rowIndex}.");
            return ESliderPos.Left;
        }
        return block.m_SliderPos[rowIndex];
    }

    // ---- Completion ----

    /// <summary>True while every activated pin is pushed in; a board without activated pins is solved from the start.</summary>
    public bool IsReadyToComplete()
    {
        var pins = CollectionsMarshal.AsSpan(m_Pins);
        for (var k = 0; k < pins.Length; k++)
        {
            if (!pins[k].m_Extended)
                return false;
        }
        return true;
    }

    /// <summary>3 up to the three-star limit, 2 up to the two-star limit, 1 above.</summary>
    public int GetStarCount()
    {
        if (m_MoveCount <= m_ThreeStarMaxMoves)
            return 3;
        return m_MoveCount <= m_TwoStarMaxMoves ? 2 : 1;
    }

    // ---- Helpers ----

    /// <summary>Slot index of an occupied slot holding that block; -1 for an unknown id or an empty slot.</summary>
    private int IndexOfBlock(int blockId)
    {
        var i = GetIndexForBlockId(blockId);
        return i >= 0 && !m_Grid[i].m_EmptyBlock ? i : -1;
    }

    /// <summary>The slot a pin enters; -1 for a negative pin index (division would truncate towards slot 2).</summary>
    private static int SlotOfPin(int pinIndex) => pinIndex < 0 ? -1 : pinIndex / 3 + 2;

    /// <summary>Where the empty slot lies beside slot <paramref name="i"/>, whatever holds the block there; None when nowhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private EBlockMoveDirection EmptySlotDirection(int i)
    {
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        var count = grid.Length;
        var direction = EBlockMoveDirection.None;
        // Later tests override earlier ones: Down beats Up beats Right beats Left.
        if ((i & 1) == 1 && grid[i - 1].m_EmptyBlock)
            direction = EBlockMoveDirection.Left;
        if ((i & 1) == 0 && i + 1 < count && grid[i + 1].m_EmptyBlock)
            direction = EBlockMoveDirection.Right;
        if (i >= 2 && grid[i - 2].m_EmptyBlock)
            direction = EBlockMoveDirection.Up;
        if (i + 2 < count && grid[i + 2].m_EmptyBlock)
            direction = EBlockMoveDirection.Down;
        return direction;
    }

    private EBlockMoveDirection AllowedMoveDirectionAt(int i) => AllowedMoveDirectionAt(i, out _);

    /// <summary>Where the block in slot <paramref name="i"/> may move now; when nowhere, <paramref name="refusal"/> says why.</summary>
    private EBlockMoveDirection AllowedMoveDirectionAt(int i, out MoveRefusal refusal)
    {
        var direction = EmptySlotDirection(i);
        if (direction == EBlockMoveDirection.None)
            refusal = new MoveRefusal(ERefusalCause.NoEmptySlot, BlockId: m_Grid[i].m_BlockId);
        // A pushed-in pin locks the block it has entered.
        else if (PushedInPinBeside(i, 0, 2) is var pin and >= 0)
            refusal = new MoveRefusal(ERefusalCause.PinPushedIn, PinIndex: pin);
        // So does the neighbour's large slider sticking into this block.
        else
            refusal = NeighbourSliderRefusal(i);
        return refusal.IsRefused ? EBlockMoveDirection.None : direction;
    }

    private void Send(string eventName)
    {
        if (!m_Detached)
            GameController.SendUIEvent(eventName);
    }

    private sealed class State
    {
        public PuzzleLogic? Instance;
    }
}
