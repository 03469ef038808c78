namespace Pegwise.Engine.Content;

/// <summary>
/// A stored user-interface template: code that builds an object tree. <see cref="Instantiate"/> builds the
/// tree inactive, so the builder can wire references before any hook runs, parents it keeping its own local
/// placement, then activates it: Awake and OnEnable see the wiring. A root the builder left inactive stays so.
/// </summary>
public sealed class Layout
{
    // Layouts are shared by every game in the process; what each game made of them is its own.
    private static readonly ContextSlot<InstanceCounts> s_counts = new();

    private readonly Func<GameObject> _build;

    public Layout(string path, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>How many instances the current game made from this layout.</summary>
    public int InstanceCount => s_counts.Value.GetValueOrDefault(this);

    /// <summary>Builds an instance under <paramref name="parent"/> (null: a scene root); null when the builder fails (logged).</summary>
    public GameObject? Instantiate(GameObject? parent = null)
    {
        var staging = GameLoop.Staging;
        var before = staging._children.Count;
        GameObject root;
        GameLoop.BeginStaging();
        try
        {
            root = _build();
        }
        catch (Exception ex)
        {
            Log.Error($"Layout '{Path}' failed to build: {ex}", ex);
            DropStaged(staging, before, null);
            return null;
        }
        finally
        {
            GameLoop.EndStaging();
        }
        if (root is null || root._destroyed)
        {
            Log.Error($"Layout '{Path}' built no object.");
            DropStaged(staging, before, null);
            return null;
        }
        DropStaged(staging, before, root);
        if (parent is { _destroyed: true })
        {
            Log.Error($"Layout '{Path}' cannot be placed under the destroyed object '{parent.Name}'.");
            EngineObject.DestroyImmediate(root);
            return null;
        }
        var counts = s_counts.Value;
        counts[this] = counts.GetValueOrDefault(this) + 1;
        root.SetParent(parent is { _isStaging: false } ? parent : null, worldPositionStays: false);
        return root;
    }

    // Objects the builder created but did not put under its root would otherwise linger unseen.
    private void DropStaged(GameObject staging, int keepCount, GameObject? root)
    {
        for (var i = staging._children.Count - 1; i >= keepCount; i--)
        {
            var stray = staging._children[i];
            if (ReferenceEquals(stray, root))
                continue;
            if (root is not null)
                Log.Warning($"Layout '{Path}' left '{stray.Name}' outside its root; it is dropped.");
            EngineObject.DestroyImmediate(stray);
        }
    }

    private sealed class InstanceCounts : Dictionary<Layout, int>;
}
