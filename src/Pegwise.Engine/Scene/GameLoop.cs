namespace Pegwise.Engine.Scene;

/// <summary>
/// The process-wide scene and frame loop. The host calls <see cref="Tick"/> once per frame with the
/// seconds its clock advanced. A frame runs: pending Start hooks, fixed steps, queued pointer input,
/// Update hooks, timed sequences and delayed calls, then the destroys marked during the frame.
/// Tests call <see cref="Reset"/> between scenes.
/// </summary>
public static class GameLoop
{
    private static readonly List<GameObject> s_roots = new();
    private static readonly List<Component> s_pendingStarts = new();
    private static readonly List<Component?> s_updaters = new();
    private static readonly List<Component?> s_fixedUpdaters = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static GameObject s_staging = new("[Layout staging]", staging: true);
    private static int s_stagingDepth;
    private static bool s_updatersHaveGaps;

    /// <summary>Raised after <see cref="Reset"/> so that process-wide registries clear themselves.</summary>
    internal static event Action? ResetDone;

    /// <summary>The root objects of the scene, in creation order.</summary>
    internal static List<GameObject> Roots => s_roots;

    public static IReadOnlyList<GameObject> RootObjects => s_roots;

    /// <summary>True while a <see cref="Tick"/> runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>
    /// Game objects created and not yet destroyed: the scene, objects of a layout being built and inactive
    /// ones alike. A long run whose count keeps growing leaks objects.
    /// </summary>
    public static int LiveObjectCount { get; private set; }

    /// <summary>
    /// Forgets the whole scene without running hooks (every object reads as destroyed afterwards) and
    /// resets time, sequences and input. Registered layouts, sprites, sounds and messages stay.
    /// </summary>
    public static void Reset()
    {
        var all = ListPool<GameObject>.Get();
        foreach (var root in s_roots)
            CollectSubtree(root, all);
        foreach (var staged in s_staging._children)
            CollectSubtree(staged, all);
        foreach (var go in all)
        {
            go._destroyed = true;
            foreach (var c in go._components)
                c._destroyed = true;
        }
        ListPool<GameObject>.Return(all);
        s_roots.Clear();
        s_pendingStarts.Clear();
        s_updaters.Clear();
        s_fixedUpdaters.Clear();
        s_destroyQueue.Clear();
        s_staging = new GameObject("[Layout staging]", staging: true);
        s_stagingDepth = 0;
        s_updatersHaveGaps = false;
        LiveObjectCount = 0;
        InFrame = false;
        Time.Reset();
        Scheduler.Reset();
        Input.Reset();
        Application.Reset();
        ResetDone?.Invoke();
    }

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/> on the host clock (clamped, see <see cref="Time"/>).</summary>
    public static void Tick(double unscaledSeconds)
    {
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledSeconds);
            FpsCounter.Sample(unscaledSeconds);
            Input.BeginFrame();
            RunPendingStarts();

            var steps = Time.TakeFixedSteps();
            for (var s = 0; s < steps; s++)
                RunFixedStep();

            Input.DispatchPointerEvents();
            RunUpdates();
            Scheduler.RunFrame();
            ProcessDestroyQueue();
            CompactUpdaters();
            Resources.CollectIfDue();
        }
        finally
        {
            InFrame = false;
        }
    }

    // ---- creation and activation ------------------------------------------------------------

    internal static void AttachNew(GameObject go)
    {
        LiveObjectCount++;
        if (s_stagingDepth > 0)
        {
            go._parent = s_staging;
            s_staging._children.Add(go);
            go._activeInHierarchy = false;
        }
        else
        {
            s_roots.Add(go);
            go._activeInHierarchy = go._activeSelf;
        }
    }

    /// <summary>While staging, new objects are created inactive (for building layouts).</summary>
    internal static void BeginStaging() => s_stagingDepth++;

    internal static void EndStaging() => s_stagingDepth--;

    internal static GameObject Staging => s_staging;

    /// <summary>Brings the active state of <paramref name="go"/> and its subtree up to date and runs the hooks.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var parentActive = go._parent is null || go._parent._activeInHierarchy;
        var desired = go._activeSelf && parentActive;
        if (desired == go._activeInHierarchy)
            return;

        var changed = ListPool<GameObject>.Get();
        if (desired)
            MarkActive(go, changed);
        else
            MarkInactive(go, changed);

        var components = ListPool<Component>.Get();
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            if (obj._destroyed || obj._activeInHierarchy != desired)
                continue;
            components.Clear();
            components.AddRange(obj._components);
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c._destroyed)
                    continue;
                if (desired)
                {
                    if (obj._activeInHierarchy)
                        c.Activate();
                }
                else
                {
                    DisableComponent(c);
                }
            }
        }
        ListPool<Component>.Return(components);
        ListPool<GameObject>.Return(changed);
    }

    private static void MarkActive(GameObject go, List<GameObject> changed)
    {
        if (!go._activeSelf || go._activeInHierarchy || go._destroyed)
            return;
        go._activeInHierarchy = true;
        changed.Add(go);
        for (var i = 0; i < go._children.Count; i++)
            MarkActive(go._children[i], changed);
    }

    private static void MarkInactive(GameObject go, List<GameObject> changed)
    {
        if (!go._activeInHierarchy)
            return;
        go._activeInHierarchy = false;
        changed.Add(go);
        for (var i = 0; i < go._children.Count; i++)
            MarkInactive(go._children[i], changed);
    }

    internal static void EnableComponent(Component c)
    {
        if (c._enabledState || c._destroyed || !c._awake)
            return;
        c._enabledState = true;
        Guard(c, "OnEnable", static x => x.CallOnEnable());
        if (!c._enabledState || c._destroyed)
            return;
        if (!c._started)
        {
            if (!c._startQueued)
            {
                c._startQueued = true;
                s_pendingStarts.Add(c);
            }
        }
        else
        {
            AddUpdater(c);
        }
    }

    internal static void DisableComponent(Component c)
    {
        if (!c._enabledState)
            return;
        c._enabledState = false;
        RemoveUpdater(c);
        Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    // ---- frame phases -----------------------------------------------------------------------

    private static void RunPendingStarts()
    {
        // Starts that queue further components run them in the same phase.
        for (var i = 0; i < s_pendingStarts.Count; i++)
        {
            var c = s_pendingStarts[i];
            c._startQueued = false;
            if (c._destroyed || c._started || !c._enabledState)
                continue;
            c._started = true;
            Guard(c, "Start", static x => x.CallStart());
            if (c._enabledState && !c._destroyed)
                AddUpdater(c);
        }
        s_pendingStarts.Clear();
    }

    private static void RunFixedStep()
    {
        Time.s_inFixedStep = true;
        var count = s_fixedUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = s_fixedUpdaters[i];
            if (c is null)
                continue;
            try
            {
                c.CallFixedUpdate();
            }
            catch (Exception ex)
            {
                ReportHookFailure(c, "FixedUpdate", ex);
            }
        }
        Time.s_inFixedStep = false;
    }

    private static void RunUpdates()
    {
        var count = s_updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = s_updaters[i];
            if (c is null)
                continue;
            try
            {
                c.CallUpdate();
            }
            catch (Exception ex)
            {
                ReportHookFailure(c, "Update", ex);
            }
        }
    }

    private static void AddUpdater(Component c)
    {
        if (c._hasUpdate && c._updateIndex < 0)
        {
            c._updateIndex = s_updaters.Count;
            s_updaters.Add(c);
        }
        if (c._hasFixedUpdate && c._fixedIndex < 0)
        {
            c._fixedIndex = s_fixedUpdaters.Count;
            s_fixedUpdaters.Add(c);
        }
    }

    private static void RemoveUpdater(Component c)
    {
        if (c._updateIndex >= 0)
        {
            s_updaters[c._updateIndex] = null;
            c._updateIndex = -1;
            s_updatersHaveGaps = true;
        }
        if (c._fixedIndex >= 0)
        {
            s_fixedUpdaters[c._fixedIndex] = null;
            c._fixedIndex = -1;
            s_updatersHaveGaps = true;
        }
    }

    private static void CompactUpdaters()
    {
        if (!s_updatersHaveGaps)
            return;
        Compact(s_updaters, fixedList: false);
        Compact(s_fixedUpdaters, fixedList: true);
        s_updatersHaveGaps = false;
    }

    private static void Compact(List<Component?> list, bool fixedList)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null)
                continue;
            if (fixedList)
                c._fixedIndex = write;
            else
                c._updateIndex = write;
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
    }

    // ---- destruction ------------------------------------------------------------------------

    internal static void DestroyLater(EngineObject? obj)
    {
        if (obj is null || obj._destroyed || obj._destroyPending || obj._destroying)
            return;
        obj._destroyPending = true;
        s_destroyQueue.Add(obj);
    }

    private static void ProcessDestroyQueue()
    {
        // Destroy hooks that mark further objects are served in the same pass.
        for (var i = 0; i < s_destroyQueue.Count; i++)
            EngineObject.DestroyImmediate(s_destroyQueue[i]);
        s_destroyQueue.Clear();
    }

    internal static void DestroyObjectNow(GameObject go)
    {
        if (go._destroyed || go._destroying || go._isStaging)
            return;
        var subtree = ListPool<GameObject>.Get();
        CollectSubtree(go, subtree);
        foreach (var o in subtree)
            o._destroying = true;

        var components = ListPool<Component>.Get();
        if (go._activeInHierarchy)
        {
            foreach (var o in subtree)
                o._activeInHierarchy = false;
            foreach (var o in subtree)
            {
                components.Clear();
                components.AddRange(o._components);
                foreach (var c in components)
                    DisableComponent(c);
            }
        }
        foreach (var o in subtree)
        {
            components.Clear();
            components.AddRange(o._components);
            foreach (var c in components)
            {
                if (c._destroyed)
                    continue;
                c._destroying = true;
                if (c._awake)
                    Guard(c, "OnDestroy", static x => x.CallOnDestroy());
                c._destroyed = true;
                RemoveUpdater(c);
            }
        }
        LiveObjectCount -= subtree.Count;
        foreach (var o in subtree)
        {
            o._destroyed = true;
            if (o._boundCount > 0)
                Scheduler.OwnerDestroyed(o);
        }
        go.Detach();
        ListPool<Component>.Return(components);
        ListPool<GameObject>.Return(subtree);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c._destroyed || c._destroying)
            return;
        c._destroying = true;
        DisableComponent(c);
        if (c._awake)
            Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c._destroyed = true;
        RemoveUpdater(c);
        c._gameObject._components.Remove(c);
        c._gameObject.RefreshDrawCache();
    }

    internal static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        for (var i = 0; i < go._children.Count; i++)
            CollectSubtree(go._children[i], into);
    }

    // ---- failures ---------------------------------------------------------------------------

    internal static void Guard(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportHookFailure(c, hook, ex);
        }
    }

    internal static void ReportHookFailure(Component c, string hook, Exception ex) =>
        Log.Error($"{c.GetType().Name}.{hook} on '{c._gameObject.Name}' failed: {ex}", ex);
}
