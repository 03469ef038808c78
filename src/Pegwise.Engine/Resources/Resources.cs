namespace Pegwise.Engine;

/// <summary>
/// Layouts by resource path ("UserInterface/Screens/Screen_Game", ...). The game registers each builder
/// at boot; <see cref="Load"/> hands out the one shared <see cref="Layout"/> of a path.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Layout> s_Layouts = new(StringComparer.Ordinal);

    /// <summary>How often <see cref="UnloadUnusedAssets"/> was asked for.</summary>
    public static int UnloadRequests { get; private set; }

    /// <summary>Registers (or replaces) the builder of <paramref name="path"/>.</summary>
    public static Layout Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var layout = new Layout(path, build);
        s_Layouts[path] = layout;
        return layout;
    }

    /// <summary>The layout of <paramref name="path"/>, or null when none is registered (callers log their own error).</summary>
    public static Layout? Load(string path) => s_Layouts.GetValueOrDefault(path);

    public static bool Exists(string path) => s_Layouts.ContainsKey(path);

    public static IEnumerable<string> Paths => s_Layouts.Keys;

    /// <summary>Nothing is cached beyond the builders, so this only counts the request.</summary>
    public static void UnloadUnusedAssets() => UnloadRequests++;

    /// <summary>Forgets every registered layout.</summary>
    public static void Clear()
    {
        s_Layouts.Clear();
        UnloadRequests = 0;
    }
}
