using System.Runtime.InteropServices;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise;

public partial class PuzzleLogic
{
    /// <summary>The game screen shows 24 pin positions; a pin outside them is never offered as a step.</summary>
    public const int PIN_POSITIONS = 24;

    /// <summary>The activated pins a player can reach, each once, in the order the level activates them.</summary>
    private readonly int[] m_PinsToOffer;

    /// <summary>Where the steps played on this logic are recorded; null when nobody keeps a history.</summary>
    internal StepHistory? m_History;

    public StepHistory? History => m_History;

    private static int[] PinsToOffer(BoardSetup puzzle)
    {
        var pins = new List<int>();
        foreach (var pin in puzzle.m_ActivatedPins)
        {
            if ((uint)pin < PIN_POSITIONS && !pins.Contains(pin))
                pins.Add(pin);
        }
        return pins.ToArray();
    }

    /// <summary>
    /// Replaces the contents of <paramref name="into"/> with every step the rules allow now: per slot in
    /// slot order the block's move, its turn and its slider rows, then the pins in the level's order.
    /// </summary>
    public void GetLegalSteps(List<PuzzleStep> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        for (var slot = 0; slot < grid.Length; slot++)
        {
            var block = grid[slot];
            if (block.m_EmptyBlock)
                continue;
            var id = block.m_BlockId;
            if (GetBlockAllowedMoveDirection(id) != EBlockMoveDirection.None)
                into.Add(PuzzleStep.Move(id));
            if (CanBlockRotate(id))
                into.Add(PuzzleStep.Turn(id));
            for (var row = 0; row < 3; row++)
            {
                if (block.m_Rows[row] is ERowDefinition.SmallSlider or ERowDefinition.LargeSlider && CanSliderMove(id, row))
                    into.Add(PuzzleStep.Slider(id, row));
            }
        }
        foreach (var pin in m_PinsToOffer)
        {
            if (IsPinExtendable(pin))
                into.Add(PuzzleStep.Pin(pin));
        }
    }

    /// <summary>Whether the rules allow <paramref name="step"/> now.</summary>
    public bool IsStepLegal(PuzzleStep step) => step.Kind switch
    {
        EPuzzleStepKind.Move => GetBlockAllowedMoveDirection(step.Id) != EBlockMoveDirection.None,
        EPuzzleStepKind.Turn => CanBlockRotate(step.Id),
        EPuzzleStepKind.Slider => CanSliderMove(step.Id, step.Row),
        EPuzzleStepKind.Pin => (uint)step.Id < PIN_POSITIONS && IsPinExtendable(step.Id),
        _ => false,
    };

    /// <summary>
    /// Plays <paramref name="step"/> through the operation the presented piece calls, when the rules
    /// allow it; answers whether it was played.
    /// </summary>
    public bool ApplyStep(PuzzleStep step)
    {
        if (!IsStepLegal(step))
            return false;
        PlayLegalStep(step);
        return true;
    }

    /// <summary>Plays a step known to be legal (taken from <see cref="GetLegalSteps"/> in this very state).</summary>
    internal void PlayLegalStep(PuzzleStep step)
    {
        switch (step.Kind)
        {
            case EPuzzleStepKind.Move:
                OnBlockMove(step.Id);
                break;
            case EPuzzleStepKind.Turn:
                OnBlockRotate(step.Id);
                break;
            case EPuzzleStepKind.Slider:
                OnSliderMove(step.Id, step.Row);
                break;
            default:
                OnPinExtended(step.Id, false);
                break;
        }
    }

    /// <summary>The whole state of this attempt, move count included.</summary>
    public PuzzleSnapshot TakeSnapshot()
    {
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        var order = new BlockConfiguration[grid.Length];
        var rotated = new bool[grid.Length];
        var sliders = new ESliderPos[3 * grid.Length];
        for (var s = 0; s < grid.Length; s++)
        {
            var block = grid[s];
            order[s] = block;
            rotated[s] = block.m_Rotated;
            for (var r = 0; r < 3; r++)
                sliders[3 * s + r] = block.m_SliderPos[r];
        }
        var pins = CollectionsMarshal.AsSpan(m_Pins);
        var extended = new bool[pins.Length];
        for (var k = 0; k < pins.Length; k++)
            extended[k] = pins[k].m_Extended;
        return new PuzzleSnapshot(this, order, rotated, sliders, extended, m_MoveCount);
    }

    /// <summary>
    /// Puts this attempt back into <paramref name="snapshot"/> exactly, move count included, then tells
    /// the pieces and the listener as a step does. The snapshot must have been taken of this logic.
    /// </summary>
    public void RestoreSnapshot(PuzzleSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!ReferenceEquals(snapshot.m_Owner, this))
            throw new ArgumentException("The snapshot was taken of another board.", nameof(snapshot));
        var order = snapshot.m_Order;
        for (var s = 0; s < order.Length; s++)
        {
            var block = order[s];
            m_Grid[s] = block;
            block.m_Rotated = snapshot.m_Rotated[s];
            for (var r = 0; r < 3; r++)
                block.m_SliderPos[r] = snapshot.m_Sliders[3 * s + r];
            NoteSlot(s);
        }
        for (var k = 0; k < m_Pins.Count; k++)
            m_Pins[k].m_Extended = snapshot.m_Pins[k];
        m_MoveCount = snapshot.MoveCount;
        Send(UIEventRoutes.CALCULATE_BLOCK_MOVEMENT_LIMITS);
        Send(UIEventRoutes.UPDATE_PIN_MOVEMENT_STATUS);
        Send(UIEventRoutes.UPDATE_SLIDER_MOVEMENT_CAPABILITIES);
        m_Listener?.OnPuzzleUpdated();
    }

    /// <summary>
    /// A detached logic (no events, no listener, not <see cref="Instance"/>, no history) standing in this
    /// one's current state on copies of its blocks and pins: searches play on it without touching this one.
    /// </summary>
    public PuzzleLogic CopyDetached() => new(this);

    private PuzzleLogic(PuzzleLogic source)
    {
        m_Detached = true;
        m_MoveCount = source.m_MoveCount;
        m_ThreeStarMaxMoves = source.m_ThreeStarMaxMoves;
        m_TwoStarMaxMoves = source.m_TwoStarMaxMoves;
        m_Grid = new List<BlockConfiguration>(source.m_Grid.Count);
        foreach (var block in source.m_Grid)
            m_Grid.Add(block.Copy());
        m_SlotOfId = (int[])source.m_SlotOfId.Clone();
        m_Pins = new List<PinConfiguration>(source.m_Pins.Count);
        foreach (var pin in source.m_Pins)
            m_Pins.Add(new PinConfiguration { m_PinIndex = pin.m_PinIndex, m_Extended = pin.m_Extended });
        m_PinsToOffer = source.m_PinsToOffer;
    }

    /// <summary>Before a player's step changes anything: the state to go back to, when a history is kept.</summary>
    private PuzzleSnapshot? BeforeStep() => m_History != null ? TakeSnapshot() : null;

    /// <summary>After a player's step changed the state, before anyone is told.</summary>
    private void AfterStep(PuzzleStep step, PuzzleSnapshot? before)
    {
        if (before != null)
            m_History?.Played(step, before);
    }
}

/// <summary>
/// The exact state of one attempt, taken by <see cref="PuzzleLogic.TakeSnapshot"/>: which block stands in
/// which slot, every block's turn and slider positions, every pin, and the move count. Immutable.
/// </summary>
public sealed class PuzzleSnapshot : IEquatable<PuzzleSnapshot>
{
    internal readonly PuzzleLogic m_Owner;
    internal readonly BlockConfiguration[] m_Order;
    internal readonly bool[] m_Rotated;
    internal readonly ESliderPos[] m_Sliders;
    internal readonly bool[] m_Pins;

    internal PuzzleSnapshot(PuzzleLogic owner, BlockConfiguration[] order, bool[] rotated, ESliderPos[] sliders, bool[] pins, int moveCount)
    {
        m_Owner = owner;
        m_Order = order;
        m_Rotated = rotated;
        m_Sliders = sliders;
        m_Pins = pins;
        MoveCount = moveCount;
    }

    public int MoveCount { get; }

    /// <summary>Same board, same state, same move count.</summary>
    public bool Equals(PuzzleSnapshot? other) =>
        other != null && ReferenceEquals(m_Owner, other.m_Owner) && MoveCount == other.MoveCount
        && m_Order.AsSpan().SequenceEqual(other.m_Order) && m_Rotated.AsSpan().SequenceEqual(other.m_Rotated)
        && m_Sliders.AsSpan().SequenceEqual(other.m_Sliders) && m_Pins.AsSpan().SequenceEqual(other.m_Pins);

    public override bool Equals(object? obj) => Equals(obj as PuzzleSnapshot);

    public override int GetHashCode() => HashCode.Combine(MoveCount, m_Order.Length, m_Pins.Length);
}
