namespace Pegwise.Engine.Scene;

/// <summary>
/// Scenes by name. The game runs in the one scene its boot code builds; the host names it and reports it
/// loaded. Screens can listen for a scene having loaded, ask whether one is loaded and unload one.
/// </summary>
public static class SceneManager
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    /// <summary>Raised with a scene's name once it has finished loading.</summary>
    public static event Action<string>? SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }

    public static IReadOnlyList<string> LoadedScenes => S.Loaded;

    public static bool IsLoaded(string name) => S.Loaded.Contains(name);

    /// <summary>Called by the host once its boot code has built the scene <paramref name="name"/>.</summary>
    public static void ReportLoaded(string name)
    {
        if (!S.Loaded.Contains(name))
            S.Loaded.Add(name);
        S.SceneLoaded?.Invoke(name);
    }

    /// <summary>
    /// Unloads a loaded scene: its objects (every root of the scene) are destroyed at the end of the frame.
    /// False when no scene of that name is loaded.
    /// </summary>
    public static bool Unload(string name)
    {
        if (!S.Loaded.Remove(name))
            return false;
        foreach (var root in GameLoop.RootObjects)
            EngineObject.Destroy(root);
        return true;
    }

    /// <summary>A scene reset forgets which scenes were loaded; listeners stay.</summary>
    internal static void ForgetLoaded() => S.Loaded.Clear();

    private sealed class State
    {
        public readonly List<string> Loaded = new();
        public Action<string>? SceneLoaded;
    }
}
