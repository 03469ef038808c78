namespace Pegwise.Engine.Content;

/// <summary>
/// Layouts by resource path ("UserInterface/Screens/Screen_Game", ...). The game registers each builder
/// at boot; <see cref="Load"/> hands out the one shared <see cref="Layout"/> of a path.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Layout> s_layouts = new(StringComparer.Ordinal);

    private static bool s_collectionDue;

    /// <summary>How often <see cref="UnloadUnusedAssets"/> was asked for.</summary>
    public static int UnloadRequests { get; private set; }

    /// <summary>
    /// Set by a host whose process is the game alone (the window): then each <see cref="UnloadUnusedAssets"/> ends its
    /// frame with a full garbage collection. The game allocates little per frame, so the runtime's own budget fills
    /// only after many levels and every board played stays in memory until then; a screen switch, behind the black
    /// overlay, is the moment to let it go. Tests, which share one process, leave it off.
    /// </summary>
    public static bool CollectGarbage { get; set; }

    /// <summary>Registers (or replaces) the builder of <paramref name="path"/>.</summary>
    public static Layout Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var layout = new Layout(path, build);
        s_layouts[path] = layout;
        return layout;
    }

    /// <summary>The layout of <paramref name="path"/>, or null when none is registered (callers log their own error).</summary>
    public static Layout? Load(string path) => s_layouts.GetValueOrDefault(path);

    public static bool Exists(string path) => s_layouts.ContainsKey(path);

    public static IEnumerable<string> Paths => s_layouts.Keys;

    /// <summary>
    /// Nothing is cached beyond the builders; with <see cref="CollectGarbage"/> the memory of what the frame destroys
    /// is collected at its end.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        UnloadRequests++;
        s_collectionDue |= CollectGarbage;
    }

    /// <summary>Runs the collection a request of this frame asked for, once the frame's destroyed objects are gone.</summary>
    internal static void CollectIfDue()
    {
        if (!s_collectionDue)
            return;
        s_collectionDue = false;
        GC.Collect();
    }

    /// <summary>Forgets every registered layout.</summary>
    public static void Clear()
    {
        s_layouts.Clear();
        UnloadRequests = 0;
        s_collectionDue = false;
    }
}
