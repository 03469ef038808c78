namespace Pegwise.Engine.Content;

/// <summary>
/// Layouts by resource path ("UserInterface/Screens/Screen_Game", ...). The game registers each builder
/// at boot; <see cref="Load"/> hands out the one shared <see cref="Layout"/> of a path.
/// </summary>
public static class Resources
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    /// <summary>How often <see cref="UnloadUnusedAssets"/> was asked for.</summary>
    public static int UnloadRequests { get => S.UnloadRequests; private set => S.UnloadRequests = value; }

    /// <summary>
    /// Set by a host whose process is the game alone (the window): then each <see cref="UnloadUnusedAssets"/> ends its
    /// frame with a full garbage collection. The game allocates little per frame, so the runtime's own budget fills
    /// only after many levels and every board played stays in memory until then; a screen switch, behind the black
    /// overlay, is the moment to let it go. Tests, which share one process, leave it off.
    /// </summary>
    public static bool CollectGarbage { get => S.CollectGarbage; set => S.CollectGarbage = value; }

    /// <summary>Registers (or replaces) the builder of <paramref name="path"/>.</summary>
    public static Layout Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var layout = new Layout(path, build);
        S.Layouts[path] = layout;
        return layout;
    }

    /// <summary>The layout of <paramref name="path"/>, or null when none is registered (callers log their own error).</summary>
    public static Layout? Load(string path) => S.Layouts.GetValueOrDefault(path);

    public static bool Exists(string path) => S.Layouts.ContainsKey(path);

    public static IEnumerable<string> Paths => S.Layouts.Keys;

    /// <summary>
    /// Nothing is cached beyond the builders; with <see cref="CollectGarbage"/> the memory of what the frame destroys
    /// is collected at its end.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        UnloadRequests++;
        S.CollectionDue |= CollectGarbage;
    }

    /// <summary>Runs the collection a request of this frame asked for, once the frame's destroyed objects are gone.</summary>
    internal static void CollectIfDue()
    {
        if (!S.CollectionDue)
            return;
        S.CollectionDue = false;
        GC.Collect();
    }

    /// <summary>Forgets every registered layout.</summary>
    public static void Clear()
    {
        S.Layouts.Clear();
        UnloadRequests = 0;
        S.CollectionDue = false;
    }

    private sealed class State
    {
        public readonly Dictionary<string, Layout> Layouts = new(StringComparer.Ordinal);
        public bool CollectionDue;
        public int UnloadRequests;
        public bool CollectGarbage;
    }
}
