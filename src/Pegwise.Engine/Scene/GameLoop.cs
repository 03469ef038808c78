/*
 * Drives component hooks from creation to destruction and holds the scene's root list. GameObject
 * and Component call in when something is created, activated, enabled or destroyed, and the phases
 * of Tick drain what those calls queued. A component enabled for the first time waits in
 * PendingStarts, joins the updater lists once its Start has run, and leaves a null slot behind
 * when disabled, which is closed at the end of the frame. Hooks may change the scene while it is
 * being walked, so the loops rely on indexes, snapshots and captured counts, and state flags are
 * set before the hook they belong to.
 */
namespace Pegwise.Engine.Scene;

/// <summary>
/// The process-wide scene and frame loop. The host calls <see cref="Tick"/> once per frame with the
/// seconds its clock advanced. A frame runs: pending Start hooks, fixed steps, queued pointer input,
/// Update hooks, timed sequences and delayed calls, then the destroys marked during the frame.
/// Tests call <see cref="Reset"/> between scenes.
/// </summary>
public static class GameLoop
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    /// <summary>The root objects of the scene, in creation order.</summary>
    internal static List<GameObject> Roots => S.Roots;

    /// <summary>
    /// Exposes the live list, so adding or removing a root while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public static IReadOnlyList<GameObject> RootObjects => S.Roots;

    /// <summary>True while a <see cref="Tick"/> runs.</summary>
    public static bool InFrame { get => S.InFrame; private set => S.InFrame = value; }

    /// <summary>
    /// Game objects created and not yet destroyed: the scene, objects of a layout being built and inactive
    /// ones alike. A long run whose count keeps growing leaks objects.
    /// </summary>
    public static int LiveObjectCount { get => S.LiveObjectCount; private set => S.LiveObjectCount = value; }

    /// <summary>
    /// Forgets the whole scene without running hooks (every object reads as destroyed afterwards) and
    /// resets time, sequences and input. Registered layouts, sprites, sounds and messages stay.
    /// </summary>
    public static void Reset()
    {
        var s = S;
        var all = ListPool<GameObject>.Get();
        foreach (var root in s.Roots)
            CollectSubtree(root, all);
        // Objects still being built hang under Staging and not in Roots, so without this walk
        // references to them would go on reading as alive.
        foreach (var staged in s.Staging._children)
            CollectSubtree(staged, all);
        foreach (var go in all)
        {
            go._destroyed = true;
            foreach (var c in go._components)
                c._destroyed = true;
        }
        ListPool<GameObject>.Return(all);
        Scheduler.StopAll();
        // The scene, the clock, sequences, input, cameras, focus and the other scene state start afresh.
        EngineContext.Current.DropSceneState();
        SceneManager.ForgetLoaded();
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
            // Runs after updates and sequences so that objects they mark are gone before the next
            // frame begins.
            ProcessDestroyQueue();
            // Must follow the destroys, which leave gaps, and must stay outside the update loops,
            // because it shifts the indexes they walk by.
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
        var s = S;
        s.LiveObjectCount++;
        if (s.StagingDepth > 0)
        {
            // The staging object is itself inactive, so RefreshActive computes false for anything
            // below it and no hook runs until the object is moved elsewhere.
            go._parent = s.Staging;
            s.Staging._children.Add(go);
            go._activeInHierarchy = false;
        }
        else
        {
            s.Roots.Add(go);
            // The flag is set directly because a new object has no components yet and so no hooks
            // to run.
            go._activeInHierarchy = go._activeSelf;
        }
    }

    /// <summary>While staging, new objects are created inactive (for building layouts).</summary>
    internal static void BeginStaging() => S.StagingDepth++;

    /// <summary>
    /// Calls must pair with BeginStaging. Nested builds work by depth: going from 2 to 1 still
    /// stages new objects. One call too many gives -1, and the next BeginStaging would reach only
    /// 0, turning new objects into scene roots.
    /// </summary>
    internal static void EndStaging() => S.StagingDepth--;

    internal static GameObject Staging => S.Staging;

    /// <summary>Brings the active state of <paramref name="go"/> and its subtree up to date and runs the hooks.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var parentActive = go._parent is null || go._parent._activeInHierarchy;
        var desired = go._activeSelf && parentActive;
        if (desired == go._activeInHierarchy)
            return;

        // Flags are switched for the whole subtree before the first hook runs, so a hook that
        // looks at a relative sees its final state and not a half-switched tree.
        var changed = ListPool<GameObject>.Get();
        if (desired)
            MarkActive(go, changed);
        else
            MarkInactive(go, changed);

        var components = ListPool<Component>.Get();
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            // An earlier hook in this loop may have destroyed the object or switched it back; the
            // nested call has then already run its hooks.
            if (obj._destroyed || obj._activeInHierarchy != desired)
                continue;
            // Hooks may add or remove components, so a snapshot is walked. One added to an active
            // object meanwhile is activated by AddComponent itself.
            components.Clear();
            components.AddRange(obj._components);
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c._destroyed)
                    continue;
                if (desired)
                {
                    // Checked again for each component, since the hook of the one before may have
                    // deactivated the object.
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

    /// <summary>
    /// Stops at a child whose own flag is off, leaving everything below it inactive: with A on, B
    /// off under A and C on under B, only A is marked.
    /// </summary>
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

    /// <summary>
    /// Does nothing before Awake, so setting Enabled early only stores the flag, and Activate
    /// enables the component later.
    /// </summary>
    internal static void EnableComponent(Component c)
    {
        if (c._enabledState || c._destroyed || !c._awake)
            return;
        c._enabledState = true;
        Guard(c, "OnEnable", static x => x.CallOnEnable());
        // OnEnable may have disabled or destroyed its own component, which must then be neither
        // queued nor updated.
        if (!c._enabledState || c._destroyed)
            return;
        if (!c._started)
        {
            // Enabling, disabling and enabling again before the start phase leaves one queue
            // entry, not two.
            if (!c._startQueued)
            {
                c._startQueued = true;
                S.PendingStarts.Add(c);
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
        // Cleared before the hook, so OnDisable runs once per OnEnable even if the hook itself
        // leads back here.
        c._enabledState = false;
        RemoveUpdater(c);
        Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    // ---- frame phases -----------------------------------------------------------------------

    private static void RunPendingStarts()
    {
        var s = S;
        // Starts that queue further components run them in the same phase.
        for (var i = 0; i < s.PendingStarts.Count; i++)
        {
            var c = s.PendingStarts[i];
            // Cleared even when the entry is skipped below; otherwise a component disabled before
            // its Start could not be queued again when re-enabled.
            c._startQueued = false;
            if (c._destroyed || c._started || !c._enabledState)
                continue;
            // Set before the hook so that a Start which disables and re-enables its component
            // takes the updater path in EnableComponent and is not queued for a second Start.
            c._started = true;
            Guard(c, "Start", static x => x.CallStart());
            if (c._enabledState && !c._destroyed)
                AddUpdater(c);
        }
        s.PendingStarts.Clear();
    }

    private static void RunFixedStep()
    {
        var s = S;
        Time.InFixedStep = true;
        // Components added during the step wait for the next one. The captured count stays valid
        // because removal only nulls a slot and does not shorten the list.
        var count = s.FixedUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = s.FixedUpdaters[i];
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
        Time.InFixedStep = false;
    }

    private static void RunUpdates()
    {
        var s = S;
        // A component enabled by another's Update lands past this count and gets its first Update
        // next frame.
        var count = s.Updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = s.Updaters[i];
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

    /// <summary>
    /// The stored index doubles as the membership mark, with -1 meaning absent, so repeated calls
    /// add nothing twice.
    /// </summary>
    private static void AddUpdater(Component c)
    {
        var s = S;
        if (c._hasUpdate && c._updateIndex < 0)
        {
            c._updateIndex = s.Updaters.Count;
            s.Updaters.Add(c);
        }
        if (c._hasFixedUpdate && c._fixedIndex < 0)
        {
            c._fixedIndex = s.FixedUpdaters.Count;
            s.FixedUpdaters.Add(c);
        }
    }

    private static void RemoveUpdater(Component c)
    {
        var s = S;
        if (c._updateIndex >= 0)
        {
            // Nulling the slot keeps the stored indexes of the other components correct and lets a
            // running loop carry on undisturbed.
            s.Updaters[c._updateIndex] = null;
            c._updateIndex = -1;
            s.UpdatersHaveGaps = true;
        }
        if (c._fixedIndex >= 0)
        {
            s.FixedUpdaters[c._fixedIndex] = null;
            c._fixedIndex = -1;
            s.UpdatersHaveGaps = true;
        }
    }

    private static void CompactUpdaters()
    {
        var s = S;
        if (!s.UpdatersHaveGaps)
            return;
        Compact(s.Updaters, fixedList: false);
        Compact(s.FixedUpdaters, fixedList: true);
        s.UpdatersHaveGaps = false;
    }

    private static void Compact(List<Component?> list, bool fixedList)
    {
        // Moves live entries forward in order and rewrites their indexes: [A, null, B] becomes [A,
        // B], B's index goes from 2 to 1, and one trailing slot is cut.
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
        S.DestroyQueue.Add(obj);
    }

    private static void ProcessDestroyQueue()
    {
        var s = S;
        // Destroy hooks that mark further objects are served in the same pass.
        for (var i = 0; i < s.DestroyQueue.Count; i++)
            EngineObject.DestroyImmediate(s.DestroyQueue[i]);
        s.DestroyQueue.Clear();
    }

    internal static void DestroyObjectNow(GameObject go)
    {
        if (go._destroyed || go._destroying || go._isStaging)
            return;
        var subtree = ListPool<GameObject>.Get();
        CollectSubtree(go, subtree);
        // Marking the whole subtree first makes Destroy or DestroyImmediate calls from its hooks,
        // aimed at objects inside it, do nothing.
        foreach (var o in subtree)
            o._destroying = true;

        var components = ListPool<Component>.Get();
        // An inactive object has had its components disabled already, so only OnDestroy remains.
        // Otherwise each OnDisable in the subtree runs before the first OnDestroy.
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
                // Set after the hook, so the component does not yet compare equal to null inside
                // its own OnDestroy.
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
        // Only the top object is unlinked; the destroyed descendants keep their links to one
        // another.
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
        // Repeated after DisableComponent because OnDestroy could have enabled the component again
        // and put it back on an updater list.
        RemoveUpdater(c);
        c._gameObject._components.Remove(c);
        // The cached panel or widget may be the component just removed, so the next one of its
        // kind has to take its place.
        c._gameObject.RefreshDrawCache();
    }

    internal static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        // Parents are added before their children, which is also the order in which destroy hooks
        // run.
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

    private sealed class State
    {
        public readonly List<GameObject> Roots = new();
        public readonly List<Component> PendingStarts = new();
        public readonly List<Component?> Updaters = new();
        public readonly List<Component?> FixedUpdaters = new();
        public readonly List<EngineObject> DestroyQueue = new();
        /// <summary>
        /// Uses the constructor that skips AttachNew, which would read S while this state is still
        /// being constructed and would count the container as a live object.
        /// </summary>
        public GameObject Staging = new("[Layout staging]", staging: true);
        public int StagingDepth;
        public bool UpdatersHaveGaps;
        public bool InFrame;
        public int LiveObjectCount;
    }
}
