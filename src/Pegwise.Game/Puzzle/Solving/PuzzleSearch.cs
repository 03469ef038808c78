using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
namespace Quillmark.Pegwise;

/// <summary>How a search stores the key of a play state: one word when the board's state fits, two otherwise.</summary>
internal interface ISearchKey<TKey> : IEquatable<TKey> where TKey : struct, ISearchKey<TKey>
{
    static abstract TKey From(PuzzleState state);

    PuzzleState State { get; }

    ulong Hash { get; }
}

internal readonly record struct Key64(ulong Value) : ISearchKey<Key64>
{
    public static Key64 From(PuzzleState state) => new(state.Lo);

    public PuzzleState State => new(Value, 0);

    public ulong Hash => Value * 0x9E3779B97F4A7C15UL;
}

internal readonly record struct Key128(ulong Lo, ulong Hi) : ISearchKey<Key128>
{
    public static Key128 From(PuzzleState state) => new(state.Lo, state.Hi);

    public PuzzleState State => new(Lo, Hi);

    public ulong Hash => (Lo ^ (Hi * 0xC2B2AE3D27D4EB4FUL) ^ (Hi >> 29)) * 0x9E3779B97F4A7C15UL;
}

/// <summary>What a search found: the fewest moves and the steps, none when unsolvable, or that it gave up.</summary>
internal readonly record struct SearchOutcome(List<PuzzleStep>? Solution, int Moves, int States, bool GaveUp);

/// <summary>
/// One 0-1 breadth-first search over the play states of a board. The board is put into each state taken
/// from the deque; every legal step (<see cref="PuzzleLogic.GetLegalSteps"/>) is played through the rules,
/// the new key is read from what the step changed, and the step is taken back. States reached by a free step (pin, slider) go to
/// the front of the deque, states reached by a move or turn to the back, so states leave the deque in
/// order of move count and, within a count, free steps are followed first.
/// </summary>
internal sealed class PuzzleSearch<TKey> where TKey : struct, ISearchKey<TKey>
{
    private const int KIND_BITS = 2;
    private const int ROW_SHIFT = 7;
    private const uint ACTION_MASK = 0x1FF;

    /// <summary>Move counts are kept in 22 bits; a search that gets that far gives up.</summary>
    private const int MAX_DIST = (1 << 22) - 1;

    /// <summary>Expansions between two looks at the cancellation token.</summary>
    private const int CANCEL_CHECK_INTERVAL = 1024;

    private readonly PuzzleLogic m_Logic;
    private readonly int m_MaxStates;
    private readonly bool m_VerifyKeys;
    private readonly CancellationToken m_Cancel;
    private readonly List<PuzzleStep> m_Steps = new();

    // The large arrays come from the shared pools and go back when the search ends: a batch of searches
    // then reuses them instead of allocating (and collecting) new large arrays for every board.

    /// <summary>One record per reached state, numbered in the order reached.</summary>
    private StateRecord[] m_States = SearchMemory.Rent<StateRecord>(256, clear: false);
    private int m_Count;

    /// <summary>Open addressing from key to state number + 1, the key kept beside it so that a probe touches one line.</summary>
    private Entry[] m_Table = RentCleared(512);
    private int m_TableShift = 64 - 9;

    private readonly IntDeque m_Deque = new();

    /// <summary>The steps found from the state being expanded, recorded together once it is done.</summary>
    private Pending[] m_Pending = new Pending[64];
    private int m_PendingCount;

    private int m_Goal = -1;

    public PuzzleSearch(PuzzleLogic logic, int maxStates, bool verifyKeys, CancellationToken cancel)
    {
        m_Logic = logic;
        m_MaxStates = maxStates;
        m_VerifyKeys = verifyKeys;
        m_Cancel = cancel;
    }

    public SearchOutcome Run()
    {
        SearchMemory.Enter();
        try
        {
            return Search();
        }
        finally
        {
            SearchMemory.Return(m_States);
            SearchMemory.Return(m_Table);
            m_Deque.Release();
            m_States = [];
            m_Table = [];
            SearchMemory.Exit();
        }
    }

    private SearchOutcome Search()
    {
        Add(TKey.From(m_Logic.CaptureState()), 0, -1, 0, out _);
        if (m_Logic.IsReadyToComplete())
            return Solved(0);

        m_Deque.PushBack(0);
        var untilCancelCheck = CANCEL_CHECK_INTERVAL;
        while (m_Deque.Count > 0)
        {
            if (--untilCancelCheck == 0)
            {
                m_Cancel.ThrowIfCancellationRequested();
                untilCancelCheck = CANCEL_CHECK_INTERVAL;
            }
            var s = m_Deque.PopFront();
            ref var record = ref m_States[s];
            if (record.Expanded)
                continue;
            if (record.Dist >= MAX_DIST)
                return new SearchOutcome(null, 0, m_Count, GaveUp: true);
            record.Expanded = true;
            if (Expand(s))
                return Solved(m_Goal);
            if (m_Count >= m_MaxStates)
                return new SearchOutcome(null, 0, m_Count, GaveUp: true);
        }
        return new SearchOutcome(null, 0, m_Count, GaveUp: false);
    }

    /// <summary>Tries every step the rules allow in state <paramref name="s"/>; true once a solved state is reached.</summary>
    private bool Expand(int s)
    {
        var logic = m_Logic;
        var state = m_States[s].Key.State;
        var dist = m_States[s].Dist;
        logic.RestoreState(state);
        var steps = m_Steps;
        logic.GetLegalSteps(steps);

        foreach (var step in CollectionsMarshal.AsSpan(steps))
        {
            var action = Encode(step);
            switch (step.Kind)
            {
                case EPuzzleStepKind.Move:
                {
                    var from = logic.GetIndexForBlockId(step.Id);
                    logic.PlayLegalStep(step);
                    var to = logic.GetIndexForBlockId(step.Id);
                    var key = logic.WithSlotsOf(state, from, to);
                    Verify(key);
                    logic.SwapBlocks(from, to);
                    Pend(key, dist + 1, action, false);
                    break;
                }
                case EPuzzleStepKind.Turn:
                {
                    var block = logic.GetBlockByIndex(logic.GetIndexForBlockId(step.Id));
                    logic.PlayLegalStep(step);
                    var key = logic.WithTurnOf(state, block);
                    Verify(key);
                    block.m_Rotated = !block.m_Rotated;
                    Pend(key, dist + 1, action, false);
                    break;
                }
                case EPuzzleStepKind.Slider:
                {
                    var block = logic.GetBlockByIndex(logic.GetIndexForBlockId(step.Id));
                    var before = block.m_SliderPos[step.Row];
                    logic.PlayLegalStep(step);
                    var key = logic.WithSliderOf(state, block, step.Row);
                    Verify(key);
                    block.m_SliderPos[step.Row] = before;
                    Pend(key, dist, action, false);
                    break;
                }
                default:
                {
                    var configuration = logic.GetPinConfiguration(step.Id)!;
                    logic.PlayLegalStep(step);
                    var solved = logic.IsReadyToComplete();
                    var key = logic.WithPinsOf(state);
                    Verify(key);
                    configuration.m_Extended = !configuration.m_Extended;
                    Pend(key, dist, action, solved);
                    break;
                }
            }
        }
        logic.m_MoveCount = 0;
        return RecordPending(s, dist);
    }

    /// <summary>In tests: the key read from what a step changed must equal a full capture of the board.</summary>
    private void Verify(PuzzleState key)
    {
        if (m_VerifyKeys && key != m_Logic.CaptureState())
            throw new InvalidOperationException($"Step key {key} differs from the captured state {m_Logic.CaptureState()}.");
    }

    /// <summary>
    /// Keeps a step found from the state being expanded and fetches its table line ahead: on large
    /// searches the table lookups, not the rules, are where the time goes, and the rest of the
    /// expansion hides the wait.
    /// </summary>
    private void Pend(PuzzleState key, int dist, int action, bool solved)
    {
        if (m_PendingCount == m_Pending.Length)
            Array.Resize(ref m_Pending, m_Pending.Length * 2);
        var searchKey = TKey.From(key);
        m_Pending[m_PendingCount++] = new Pending { Key = searchKey, Dist = dist, Action = action, Solved = solved };
        if (Sse.IsSupported)
        {
            unsafe
            {
                Sse.Prefetch0(Unsafe.AsPointer(ref m_Table[(int)(searchKey.Hash >> m_TableShift)]));
            }
        }
    }

    /// <summary>Records the steps found from state <paramref name="s"/>, in the order found.</summary>
    private bool RecordPending(int s, int dist)
    {
        var count = m_PendingCount;
        m_PendingCount = 0;
        var pending = m_Pending;
        for (var k = 0; k < count; k++)
        {
            ref var step = ref pending[k];
            var reached = Reached(step.Key, s, step.Dist, step.Dist == dist, step.Action);
            if (step.Solved)
            {
                // Reached by a free step from a state of the lowest count left: no cheaper way exists.
                m_Goal = reached;
                return true;
            }
        }
        return false;
    }

    /// <summary>Records that <paramref name="key"/> was reached at count <paramref name="dist"/>; answers its number.</summary>
    private int Reached(TKey key, int parent, int dist, bool free, int action)
    {
        if (!Add(key, dist, parent, action, out var index))
        {
            ref var record = ref m_States[index];
            if (dist >= record.Dist)
                return index;
            record.Dist = dist;
            record.Parent = parent;
            record.Action = action;
        }
        if (free)
            m_Deque.PushFront(index);
        else
            m_Deque.PushBack(index);
        return index;
    }

    private SearchOutcome Solved(int goal)
    {
        var steps = new List<PuzzleStep>();
        for (var s = goal; m_States[s].Parent >= 0; s = m_States[s].Parent)
            steps.Add(Decode(m_States[s].Action));
        steps.Reverse();
        return new SearchOutcome(steps, m_States[goal].Dist, m_Count, GaveUp: false);
    }

    private static int Encode(PuzzleStep step) => (int)step.Kind | step.Id << KIND_BITS | step.Row << ROW_SHIFT;

    private static PuzzleStep Decode(int action) =>
        new((EPuzzleStepKind)(action & 3), (action >> KIND_BITS) & ((1 << (ROW_SHIFT - KIND_BITS)) - 1), action >> ROW_SHIFT);

    // ---- State table ----

    /// <summary>16 bytes for a one-word key: the count, the flag and the step share one word.</summary>
    private struct StateRecord
    {
        public TKey Key;
        public int Parent;
        private uint m_Packed; // count << 10 | expanded << 9 | step

        public int Dist
        {
            readonly get => (int)(m_Packed >> 10);
            set => m_Packed = (uint)value << 10 | (m_Packed & 0x3FF);
        }

        public int Action
        {
            readonly get => (int)(m_Packed & ACTION_MASK);
            set => m_Packed = (m_Packed & ~ACTION_MASK) | (uint)value;
        }

        public bool Expanded
        {
            readonly get => (m_Packed & 0x200) != 0;
            set => m_Packed = value ? m_Packed | 0x200 : m_Packed & ~0x200u;
        }
    }

    /// <summary>Packed to 12 bytes for a one-word key: a probe still reads the key beside the number.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Entry
    {
        public TKey Key;
        public int StatePlusOne;
    }

    private struct Pending
    {
        public TKey Key;
        public int Dist;
        public int Action;
        public bool Solved;
    }

    /// <summary>Finds or adds a state; true when it was added. <paramref name="index"/> is its number.</summary>
    private bool Add(TKey key, int dist, int parent, int action, out int index)
    {
        var table = m_Table;
        var mask = table.Length - 1;
        var slot = (int)(key.Hash >> m_TableShift);
        while (true)
        {
            ref var entry = ref table[slot];
            if (entry.StatePlusOne == 0)
                break;
            if (entry.Key.Equals(key))
            {
                index = entry.StatePlusOne - 1;
                return false;
            }
            slot = (slot + 1) & mask;
        }

        index = m_Count;
        if (index == m_States.Length)
        {
            var bigger = SearchMemory.Rent<StateRecord>(m_States.Length * 2, clear: false);
            Array.Copy(m_States, bigger, m_Count);
            SearchMemory.Return(m_States);
            m_States = bigger;
        }
        m_States[index] = new StateRecord { Key = key, Dist = dist, Parent = parent, Action = action };
        table[slot] = new Entry { Key = key, StatePlusOne = index + 1 };
        m_Count++;
        if (m_Count > (table.Length >> 2) * 3)
            GrowTable();
        return true;
    }

    private void GrowTable()
    {
        var table = RentCleared(m_Table.Length * 2);
        m_TableShift--;
        var mask = table.Length - 1;
        foreach (var entry in m_Table)
        {
            if (entry.StatePlusOne == 0)
                continue;
            var slot = (int)(entry.Key.Hash >> m_TableShift);
            while (table[slot].StatePlusOne != 0)
                slot = (slot + 1) & mask;
            table[slot] = entry;
        }
        SearchMemory.Return(m_Table);
        m_Table = table;
    }

    /// <summary>A zeroed table of exactly <paramref name="length"/> entries.</summary>
    private static Entry[] RentCleared(int length) => SearchMemory.Rent<Entry>(length, clear: true);
}

/// <summary>A double-ended queue of state numbers on a growing ring.</summary>
internal sealed class IntDeque
{
    private int[] m_Items = SearchMemory.Rent<int>(256, clear: false);
    private int m_Head;

    public int Count { get; private set; }

    public void PushFront(int value)
    {
        GrowIfFull();
        m_Head = (m_Head - 1) & (m_Items.Length - 1);
        m_Items[m_Head] = value;
        Count++;
    }

    public void PushBack(int value)
    {
        GrowIfFull();
        m_Items[(m_Head + Count) & (m_Items.Length - 1)] = value;
        Count++;
    }

    public int PopFront()
    {
        var value = m_Items[m_Head];
        m_Head = (m_Head + 1) & (m_Items.Length - 1);
        Count--;
        return value;
    }

    /// <summary>Gives the ring back to the pool; the deque is not used afterwards.</summary>
    public void Release()
    {
        SearchMemory.Return(m_Items);
        m_Items = [];
        Count = 0;
    }

    private void GrowIfFull()
    {
        if (Count < m_Items.Length)
            return;
        var bigger = SearchMemory.Rent<int>(m_Items.Length * 2, clear: false);
        for (var i = 0; i < Count; i++)
            bigger[i] = m_Items[(m_Head + i) & (m_Items.Length - 1)];
        SearchMemory.Return(m_Items);
        m_Items = bigger;
        m_Head = 0;
    }
}
