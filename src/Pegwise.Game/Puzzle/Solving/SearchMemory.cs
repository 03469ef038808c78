using System.Buffers;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise;

/// <summary>
/// The arrays of the searches in this process. Small ones come from the shared pool. Large ones are
/// counted: a search may hold up to <see cref="SmallSearchBytes"/> of them freely, and to grow past that
/// it needs one of the large-search tickets (<see cref="BudgetBytes"/> over <see cref="LARGE_SEARCH_BYTES"/>
/// of them), waiting for one if need be. Many searches at once (a catalogue check on every core)
/// therefore take about the budget plus a little per thread, not the largest search times the threads,
/// while the small searches go on beside the large ones. A waiting search holds little, and a search
/// with a ticket never waits, so every search finishes.
/// </summary>
public static class SearchMemory
{
    /// <summary>Arrays up to this size come from the shared pool and are not counted.</summary>
    internal const long POOLED_BYTES = 1 << 20;

    public const long DEFAULT_SMALL_SEARCH_BYTES = 16L << 20;

    /// <summary>About what the largest search of the shipped catalogue takes (2.8 million play states, 22 bytes each).</summary>
    public const long LARGE_SEARCH_BYTES = 64L << 20;

    /// <summary>Sixteen large searches: a catalogue check on every core of the development machine (15) never waits for a ticket.</summary>
    public const long DEFAULT_BUDGET_BYTES = 1024L << 20;

    private static readonly object s_Gate = new();
    private static readonly List<(Array Array, long Bytes)> s_Kept = new();
    private static long s_InUse;
    private static long s_KeptBytes;
    private static long s_DroppedBytes;
    private static int s_TicketsOut;

    /// <summary>The search running on this thread.</summary>
    [ThreadStatic]
    private static Account? s_Current;

    private sealed class Account
    {
        public long Held;
        public bool Ticket;
    }

    /// <summary>What the large searches may take together; also the most the arrays kept for reuse and in use take.</summary>
    public static long BudgetBytes { get; set; } = DEFAULT_BUDGET_BYTES;

    /// <summary>What a search may hold without a ticket.</summary>
    public static long SmallSearchBytes { get; set; } = DEFAULT_SMALL_SEARCH_BYTES;

    /// <summary>Searches that may grow past <see cref="SmallSearchBytes"/> at the same time.</summary>
    public static int LargeSearches => (int)Math.Max(1, BudgetBytes / LARGE_SEARCH_BYTES);

    /// <summary>
    /// Whether large arrays are kept for the next search when one ends (within the budget). A batch of
    /// searches then reuses them instead of allocating and collecting new ones for every board; a program
    /// that searches now and then (the game) leaves it off and gets its memory back after each search.
    /// </summary>
    public static bool KeepArrays { get; set; }

    /// <summary>Bytes of large arrays held by running searches now.</summary>
    public static long InUseBytes
    {
        get
        {
            lock (s_Gate)
                return s_InUse;
        }
    }

    /// <summary>Lets go of every kept array.</summary>
    public static void Trim()
    {
        lock (s_Gate)
        {
            s_Kept.Clear();
            s_KeptBytes = 0;
        }
    }

    /// <summary>A search starts on this thread.</summary>
    internal static void Enter() => s_Current = new Account();

    /// <summary>The search on this thread ends (its arrays were given back).</summary>
    internal static void Exit()
    {
        var account = s_Current;
        s_Current = null;
        if (account is not { Ticket: true })
            return;
        lock (s_Gate)
        {
            s_TicketsOut--;
            Monitor.PulseAll(s_Gate);
        }
    }

    /// <summary>An array of exactly <paramref name="length"/> elements; zeroed only when <paramref name="clear"/>.</summary>
    internal static T[] Rent<T>(int length, bool clear)
    {
        var bytes = Bytes<T>(length);
        T[]? array;
        if (bytes <= POOLED_BYTES)
        {
            array = ArrayPool<T>.Shared.Rent(length);
            if (array.Length != length)
            {
                ArrayPool<T>.Shared.Return(array);
                return new T[length];
            }
        }
        else
        {
            array = Take<T>(length, bytes);
            if (array == null)
                return clear ? new T[length] : GC.AllocateUninitializedArray<T>(length);
        }
        if (clear)
            Array.Clear(array);
        return array;
    }

    /// <summary>Gives back an array from <see cref="Rent{T}"/>; the caller drops its reference.</summary>
    internal static void Return<T>(T[] array)
    {
        var bytes = Bytes<T>(array.Length);
        if (bytes <= POOLED_BYTES)
        {
            ArrayPool<T>.Shared.Return(array);
            return;
        }
        if (s_Current is { } account)
            account.Held -= bytes;
        bool collect;
        lock (s_Gate)
        {
            s_InUse -= bytes;
            if (KeepArrays && s_InUse + s_KeptBytes + bytes <= BudgetBytes)
            {
                s_Kept.Add((array, bytes));
                s_KeptBytes += bytes;
            }
            else
            {
                s_DroppedBytes += bytes;
            }
            collect = TakeCollection();
        }
        if (collect)
            Collect();
    }

    /// <summary>A kept array of that length, or null once the caller may allocate a new one.</summary>
    private static T[]? Take<T>(int length, long bytes)
    {
        var account = s_Current;
        T[]? kept = null;
        bool collect;
        lock (s_Gate)
        {
            if (account != null && !account.Ticket && account.Held + bytes > SmallSearchBytes)
            {
                while (s_TicketsOut >= LargeSearches)
                    Monitor.Wait(s_Gate);
                s_TicketsOut++;
                account.Ticket = true;
            }

            for (var k = s_Kept.Count - 1; k >= 0 && kept == null; k--)
            {
                if (s_Kept[k].Array is T[] candidate && candidate.Length == length)
                {
                    kept = candidate;
                    s_Kept.RemoveAt(k);
                    s_KeptBytes -= bytes;
                }
            }
            // Kept arrays make room for new ones, the oldest first.
            while (kept == null && s_Kept.Count > 0 && s_InUse + s_KeptBytes + bytes > BudgetBytes)
            {
                s_KeptBytes -= s_Kept[0].Bytes;
                s_DroppedBytes += s_Kept[0].Bytes;
                s_Kept.RemoveAt(0);
            }
            s_InUse += bytes;
            collect = TakeCollection();
        }
        if (account != null)
            account.Held += bytes;
        if (collect)
            Collect();
        return kept;
    }

    /// <summary>
    /// Whether enough large arrays were let go since the last collection to collect them now: left to
    /// itself the collector keeps them for a while, so the process would hold far more than the budget.
    /// Cheap, as the large arrays hold no references to trace. Called under the gate.
    /// </summary>
    private static bool TakeCollection()
    {
        if (s_DroppedBytes < BudgetBytes / 4)
            return false;
        s_DroppedBytes = 0;
        return true;
    }

    private static void Collect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);

    private static long Bytes<T>(int length) => (long)length * Unsafe.SizeOf<T>();
}
