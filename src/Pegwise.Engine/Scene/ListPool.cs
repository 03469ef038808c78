namespace Pegwise.Engine.Scene;

/// <summary>Reusable lists for snapshots taken while the scene may change, so steady frames allocate nothing.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> s_free = new();

    public static List<T> Get() => s_free.Count > 0 ? s_free.Pop() : new List<T>(16);

    public static void Return(List<T> list)
    {
        list.Clear();
        s_free.Push(list);
    }
}
