namespace Pegwise.Engine.Scene;

/// <summary>Reusable lists for snapshots taken while the scene may change, so steady frames allocate nothing.</summary>
internal static class ListPool<T>
{
    // One pool a thread: games side by side in one process each run on their own threads.
    [ThreadStatic]
    private static Stack<List<T>>? s_free;

    public static List<T> Get() => s_free is { Count: > 0 } free ? free.Pop() : new List<T>(16);

    public static void Return(List<T> list)
    {
        list.Clear();
        (s_free ??= new Stack<List<T>>()).Push(list);
    }
}
