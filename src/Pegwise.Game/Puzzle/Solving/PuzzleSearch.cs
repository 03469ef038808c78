using System.Numerics;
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
/// <para>
/// The deque is never stored as one. Its front is a stack of the states reached by free steps. Its back
/// only ever receives new states (a state already reached has at most one move more than the state being
/// expanded, so a move cannot improve it), and new states are numbered in the order reached: the back is
/// therefore the state records themselves, read in order from a cursor, skipping states that were
/// reached again by a free step and expanded from the front meanwhile.
/// </para>
/// </summary>
internal sealed class PuzzleSearch<TKey> where TKey : struct, ISearchKey<TKey>
{
    private const int KIND_BITS = 2;
    private const int ROW_SHIFT = 7;
    private const uint ACTION_MASK = 0x1FF;

    /// <summary>Move counts are kept in 22 bits; a search that gets that far gives up.</summary>
    private const int MAX_DIST = (1 << 22) - 1;

    /// <summary>State records per chunk: the records never move, and a chunk is 2 MB for a one-word key.</summary>
    private const int CHUNK_SHIFT = 17;
    private const int CHUNK_RECORDS = 1 << CHUNK_SHIFT;

    /// <summary>Room for the states one expansion adds past the limit, within the bits of a state number.</summary>
    private const int INDEX_MARGIN = 4096;

    /// <summary>Expansions between two looks at the cancellation token.</summary>
    private const int CANCEL_CHECK_INTERVAL = 1024;

    private readonly PuzzleLogic m_Logic;
    private readonly int m_MaxStates;
    private readonly bool m_VerifyKeys;
    private readonly CancellationToken m_Cancel;
    private readonly List<PuzzleStep> m_Steps = new();

    // The arrays come from the searches' shared memory (SearchMemory) and go back when the search ends:
    // a batch of searches then reuses them instead of allocating (and collecting) new ones for every board.

    /// <summary>One record per reached state, numbered in the order reached, in chunks of <see cref="CHUNK_RECORDS"/>.</summary>
    private StateRecord[][] m_Chunks = new StateRecord[16][];
    private int m_Count;

    /// <summary>The back of the deque: the next state number to look at once the front is empty.</summary>
    private int m_Cursor;

    /// <summary>Open addressing from key to state: the state's number + 1, with some bits of the key's hash above it.</summary>
    private uint[] m_Table = RentCleared(1024);
    private int m_TableShift = 64 - 10;
    private readonly int m_IndexBits;
    private readonly uint m_IndexMask;
    private int m_TagShift;

    /// <summary>The front of the deque: states reached by a free step and not taken yet, the last reached on top.</summary>
    private int[] m_Front = SearchMemory.Rent<int>(256, clear: false);
    private int m_FrontCount;

    /// <summary>The steps found from the state being expanded, recorded together once it is done.</summary>
    private Pending[] m_Pending = new Pending[64];
    private int m_PendingCount;

    private int m_Goal = -1;

    public PuzzleSearch(PuzzleLogic logic, int maxStates, bool verifyKeys, CancellationToken cancel)
    {
        m_Logic = logic;
        m_MaxStates = Math.Min(maxStates, int.MaxValue - INDEX_MARGIN);
        m_VerifyKeys = verifyKeys;
        m_Cancel = cancel;
        // One expansion adds at most a few hundred states past the limit before the search gives up.
        m_IndexBits = 32 - BitOperations.LeadingZeroCount((uint)(m_MaxStates + INDEX_MARGIN));
        m_IndexMask = (1u << m_IndexBits) - 1;
        m_TagShift = m_TableShift - (32 - m_IndexBits);
        m_Chunks[0] = SearchMemory.Rent<StateRecord>(256, clear: false);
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
            foreach (var chunk in m_Chunks)
            {
                if (chunk != null)
                    SearchMemory.Return(chunk);
            }
            SearchMemory.Return(m_Table);
            SearchMemory.Return(m_Front);
            m_Chunks = [];
            m_Table = [];
            m_Front = [];
            SearchMemory.Exit();
        }
    }

    private SearchOutcome Search()
    {
        var start = TKey.From(m_Logic.CaptureState());
        Add(start, start.Hash, 0, -1, 0, out _);
        if (m_Logic.IsReadyToComplete())
            return Solved(0);

        var untilCancelCheck = CANCEL_CHECK_INTERVAL;
        while (true)
        {
            if (--untilCancelCheck == 0)
            {
                m_Cancel.ThrowIfCancellationRequested();
                untilCancelCheck = CANCEL_CHECK_INTERVAL;
            }
            int s;
            if (m_FrontCount > 0)
                s = m_Front[--m_FrontCount];
            else if (m_Cursor < m_Count)
                s = m_Cursor++;
            else
                break;
            ref var record = ref Record(s);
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
        ref var record = ref Record(s);
        var state = record.Key.State;
        var dist = record.Dist;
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
        var hash = searchKey.Hash;
        m_Pending[m_PendingCount++] = new Pending { Key = searchKey, Hash = hash, Dist = dist, Action = action, Solved = solved };
        if (Sse.IsSupported)
        {
            unsafe
            {
                Sse.Prefetch0(Unsafe.AsPointer(ref m_Table[(int)(hash >> m_TableShift)]));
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
            var reached = Reached(step.Key, step.Hash, s, step.Dist, step.Dist == dist, step.Action);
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
    private int Reached(TKey key, ulong hash, int parent, int dist, bool free, int action)
    {
        if (!Add(key, hash, dist, parent, action, out var index))
        {
            // Only a free step can improve a state already reached; it goes to the front again.
            ref var record = ref Record(index);
            if (dist >= record.Dist)
                return index;
            record.Dist = dist;
            record.Parent = parent;
            record.Action = action;
        }
        else if (!free)
        {
            return index; // at the back: the cursor comes to it in turn
        }
        if (m_FrontCount == m_Front.Length)
        {
            var bigger = SearchMemory.Rent<int>(m_Front.Length * 2, clear: false);
            Array.Copy(m_Front, bigger, m_FrontCount);
            SearchMemory.Return(m_Front);
            m_Front = bigger;
        }
        m_Front[m_FrontCount++] = index;
        return index;
    }

    private SearchOutcome Solved(int goal)
    {
        var steps = new List<PuzzleStep>();
        for (var s = goal; Record(s).Parent >= 0; s = Record(s).Parent)
            steps.Add(Decode(Record(s).Action));
        steps.Reverse();
        return new SearchOutcome(steps, Record(goal).Dist, m_Count, GaveUp: false);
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

    private struct Pending
    {
        public TKey Key;
        public ulong Hash;
        public int Dist;
        public int Action;
        public bool Solved;
    }

    private ref StateRecord Record(int index) => ref m_Chunks[index >> CHUNK_SHIFT][index & (CHUNK_RECORDS - 1)];

    /// <summary>
    /// The hash bits right below those that pick the slot, kept in the slot above the state number: a probe
    /// reads a state record only when they match.
    /// </summary>
    private uint TagOf(ulong hash) => (uint)(hash >> m_TagShift) << m_IndexBits;

    /// <summary>Finds or adds a state; true when it was added. <paramref name="index"/> is its number.</summary>
    private bool Add(TKey key, ulong hash, int dist, int parent, int action, out int index)
    {
        var table = m_Table;
        var mask = table.Length - 1;
        var slot = (int)(hash >> m_TableShift);
        var tag = TagOf(hash);
        var indexMask = m_IndexMask;
        while (true)
        {
            var entry = table[slot];
            if (entry == 0)
                break;
            if ((entry & ~indexMask) == tag && Record((int)(entry & indexMask) - 1).Key.Equals(key))
            {
                index = (int)(entry & indexMask) - 1;
                return false;
            }
            slot = (slot + 1) & mask;
        }

        index = m_Count;
        var chunk = index >> CHUNK_SHIFT;
        var offset = index & (CHUNK_RECORDS - 1);
        if (chunk == m_Chunks.Length)
            Array.Resize(ref m_Chunks, m_Chunks.Length * 2);
        if (offset == 0 && chunk > 0)
        {
            m_Chunks[chunk] = SearchMemory.Rent<StateRecord>(CHUNK_RECORDS, clear: false);
        }
        else if (chunk == 0 && offset == m_Chunks[0].Length)
        {
            // The first chunk grows to its full size, so that a small search takes little.
            var bigger = SearchMemory.Rent<StateRecord>(offset * 2, clear: false);
            Array.Copy(m_Chunks[0], bigger, offset);
            SearchMemory.Return(m_Chunks[0]);
            m_Chunks[0] = bigger;
        }
        m_Chunks[chunk][offset] = new StateRecord { Key = key, Dist = dist, Parent = parent, Action = action };
        table[slot] = tag | (uint)(index + 1);
        m_Count++;
        if (m_Count > (table.Length >> 2) * 3)
            GrowTable();
        return true;
    }

    /// <summary>Doubles the table, filled again from the records in order (reading them one after another).</summary>
    private void GrowTable()
    {
        var table = RentCleared(m_Table.Length * 2);
        m_TableShift--;
        m_TagShift--;
        var mask = table.Length - 1;
        for (var i = 0; i < m_Count; i++)
        {
            var hash = Record(i).Key.Hash;
            var slot = (int)(hash >> m_TableShift);
            while (table[slot] != 0)
                slot = (slot + 1) & mask;
            table[slot] = TagOf(hash) | (uint)(i + 1);
        }
        SearchMemory.Return(m_Table);
        m_Table = table;
    }

    /// <summary>A zeroed table of exactly <paramref name="length"/> slots.</summary>
    private static uint[] RentCleared(int length) => SearchMemory.Rent<uint>(length, clear: true);
}
