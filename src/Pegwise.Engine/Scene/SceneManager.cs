namespace Pegwise.Engine.Scene;

/// <summary>
/// Scenes by name. The game runs in the one scene its boot code builds; the host names it and reports it
/// loaded. Screens can listen for a scene having loaded, ask whether one is loaded and unload one.
/// </summary>
public static class SceneManager
{
    private static readonly List<string> s_loaded = new();

    static SceneManager() => GameLoop.ResetDone += s_loaded.Clear;

    /// <summary>Raised with a scene's name once it has finished loading.</summary>
    public static event Action<string>? SceneLoaded;

    public static IReadOnlyList<string> LoadedScenes => s_loaded;

    public static bool IsLoaded(string name) => s_loaded.Contains(name);

    /// <summary>Called by the host once its boot code has built the scene <paramref name="name"/>.</summary>
    public static void ReportLoaded(string name)
    {
        if (!s_loaded.Contains(name))
            s_loaded.Add(name);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>
    /// Unloads a loaded scene: its objects (every root of the scene) are destroyed at the end of the frame.
    /// False when no scene of that name is loaded.
    /// </summary>
    public static bool Unload(string name)
    {
        if (!s_loaded.Remove(name))
            return false;
        foreach (var root in GameLoop.RootObjects)
            EngineObject.Destroy(root);
        return true;
    }
}
