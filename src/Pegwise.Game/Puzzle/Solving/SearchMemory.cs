using System.Buffers;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise;

/// <summary>
/// The arrays of the searches in this process. Small ones come from the shared pool. Large ones are
/// counted, and together with the large arrays kept for reuse they stay within <see cref="BudgetBytes"/>:
/// kept arrays are let go first, and then a search that would grow past the budget waits until another
/// one ends or gives memory back, unless every other search is waiting too (then it goes ahead, so that
/// some search always finishes). Many searches at once (a catalogue check on every core) therefore take
/// about the budget, not the largest search times the threads.
/// </summary>
public static class SearchMemory
{
    /// <summary>Arrays up to this size come from the shared pool and are not counted.</summary>
    internal const long POOLED_BYTES = 1 << 20;

    public const long DEFAULT_BUDGET_BYTES = 768L << 20;

    private static readonly object s_Gate = new();
    private static readonly List<(Array Array, long Bytes)> s_Kept = new();
    private static long s_InUse;
    private static long s_KeptBytes;
    private static long s_DroppedBytes;
    private static int s_Running;

    /// <summary>What the large arrays of all searches, in use and kept, may take together.</summary>
    public static long BudgetBytes { get; set; } = DEFAULT_BUDGET_BYTES;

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

    /// <summary>A search starts.</summary>
    internal static void Enter()
    {
        lock (s_Gate)
            s_Running++;
    }

    /// <summary>A search ends (its arrays were given back).</summary>
    internal static void Exit()
    {
        lock (s_Gate)
        {
            s_Running--;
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
            Monitor.PulseAll(s_Gate);
        }
        if (collect)
            Collect();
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

    /// <summary>A kept array of that length, or null once room for a new one is reserved.</summary>
    private static T[]? Take<T>(int length, long bytes)
    {
        var collect = false;
        try
        {
            return TakeOrReserve<T>(length, bytes, out collect);
        }
        finally
        {
            if (collect)
                Collect();
        }
    }

    private static T[]? TakeOrReserve<T>(int length, long bytes, out bool collect)
    {
        collect = false;
        lock (s_Gate)
        {
            for (var k = s_Kept.Count - 1; k >= 0; k--)
            {
                if (s_Kept[k].Array is T[] kept && kept.Length == length)
                {
                    s_Kept.RemoveAt(k);
                    s_KeptBytes -= bytes;
                    s_InUse += bytes;
                    return kept;
                }
            }

            while (s_InUse + s_KeptBytes + bytes > BudgetBytes)
            {
                if (s_Kept.Count > 0)
                {
                    // The oldest kept array goes first.
                    s_KeptBytes -= s_Kept[0].Bytes;
                    s_DroppedBytes += s_Kept[0].Bytes;
                    s_Kept.RemoveAt(0);
                    continue;
                }
                // Wait while some other search is still running (and so will end, give back or wait).
                if (s_Running <= 1)
                    break;
                s_Running--;
                Monitor.Wait(s_Gate);
                s_Running++;
            }
            s_InUse += bytes;
            collect = TakeCollection();
            return null;
        }
    }

    private static long Bytes<T>(int length) => (long)length * Unsafe.SizeOf<T>();
}
