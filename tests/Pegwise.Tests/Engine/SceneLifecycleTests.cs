/*
 * Pins down the order in which the engine calls component hooks and how objects are created,
 * switched, reparented and destroyed. HookRecorder components write "Name.Hook" entries into one
 * static Journal, which the tests compare with the expected sequence after running frames. Awake
 * and OnEnable run inside the call that makes a component active, Start and Update inside a frame,
 * and Destroy takes effect at the frame's end. Other tests follow errors through LogLines and
 * counts through GameLoop, which are shared state too.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class SceneLifecycleTests : EngineTestBase
{
    /// <summary>
    /// Shared by the recorders of a test, so entries of different objects appear in their true
    /// order. Tests compare it whole and rely on it being empty when they begin.
    /// </summary>
    private static List<string> Journal => HookRecorder.Journal;

    [Fact]
    public void EveryAwakeOfABootRunsBeforeAnyStart_AndStartPrecedesTheFirstUpdate()
    {
        new GameObject("A").AddComponent<HookRecorder>();
        new GameObject("B").AddComponent<HookRecorder>();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Journal);

        Frames(1);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update" }, Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_AwakesAtOnce_StartsNextFrameBeforeItsFirstUpdate()
    {
        HookRecorder? late = null;
        var host = new GameObject("Host").AddComponent<HookRecorder>();
        host.OnUpdate = h =>
        {
            // Updates already includes the running call, so this fires in the second frame. Late
            // has then missed that frame's Start phase and waits for the third, which keeps Start
            // ahead of its first Update.
            if (h.Updates == 2)
                late = new GameObject("Late").AddComponent<HookRecorder>();
        };
        Frames(2);
        Assert.NotNull(late);
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, Journal.Where(j => j.StartsWith("Late")));
        Assert.Equal(0, late!.Updates);

        Frames(1);
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable", "Late.Start", "Late.Update" }, Journal.Where(j => j.StartsWith("Late")));
    }

    [Fact]
    public void InactiveTreeAwakesOnlyWhenActivated_AndSeesItsWiring()
    {
        var root = new GameObject("Root");
        root.SetActive(false);
        var child = new GameObject("Child");
        child.SetParent(root);
        string? seen = null;
        var recorder = child.AddComponent<HookRecorder>();
        // The callback can still be attached after AddComponent because the parent is inactive and
        // Awake has not run yet.
        recorder.OnAwake = r => seen = r.GameObject.Parent?.Name;
        Assert.Empty(Journal);

        root.SetActive(true);
        Assert.Equal("Root", seen);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, Journal);
    }

    [Fact]
    public void DisablingAndReEnabling_RunsTheEnableHooksAgain_ButAwakeAndStartOnce()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<HookRecorder>();
        Frames(1);
        r.Enabled = false;
        Frames(1);
        var updatesWhileDisabled = r.Updates;
        // The component is already disabled, so this adds no second OnDisable. Enabling it on the
        // inactive object adds no OnEnable either; that hook needs both switches on and runs at
        // SetActive(true).
        go.SetActive(false);
        r.Enabled = true;
        Assert.Equal(1, updatesWhileDisabled);
        go.SetActive(true);
        Frames(1);

        // Updates is 2 while the journal holds one "X.Update": the recorder writes down only the
        // first Update, so use the counter to check later ones.
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.OnDisable", "X.OnEnable" }, Journal);
        Assert.Equal(2, r.Updates);
    }

    [Fact]
    public void StartWaitsUntilTheComponentIsFirstEnabled()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<HookRecorder>();
        // Awake and OnEnable have run inside AddComponent, but Start is still due and is held back
        // for as long as the component is off.
        r.Enabled = false;
        Frames(3);
        Assert.DoesNotContain("X.Start", Journal);
        r.Enabled = true;
        Frames(1);
        Assert.Contains("X.Start", Journal);
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame_DestroyImmediateAtOnce()
    {
        var later = new GameObject("Later");
        var laterChild = new GameObject("LaterChild");
        laterChild.SetParent(later);
        laterChild.AddComponent<HookRecorder>();
        var now = new GameObject("Now");
        now.AddComponent<HookRecorder>();
        // Drops the Awake and OnEnable entries of the setup, leaving only what destruction causes.
        Journal.Clear();

        GameObject.Destroy(later);
        // Destroy only marks the object. Until the frame ends it is neither flagged as destroyed
        // nor equal to null, and its child still gets Start and Update.
        Assert.False(later.IsDestroyed);
        Assert.True(later != null);
        GameObject.DestroyImmediate(now);
        Assert.True(now.IsDestroyed);
        Assert.Equal(new[] { "Now.OnDisable", "Now.OnDestroy" }, Journal);

        Frames(1);
        Assert.True(later.IsDestroyed);
        Assert.True(laterChild.IsDestroyed);
        // The marked object still lives through the frame it was marked in.
        Assert.Equal(new[] { "Now.OnDisable", "Now.OnDestroy", "LaterChild.Start", "LaterChild.Update", "LaterChild.OnDisable", "LaterChild.OnDestroy" }, Journal);
        Assert.DoesNotContain(later, GameLoop.RootObjects);
    }

    [Fact]
    public void DestroyedObjectsReadAsNull_ThroughTheOperatorsAndHelpers()
    {
        var go = new GameObject("Window");
        var component = go.AddComponent<HookRecorder>();
        GameObject? field = go;
        GameObject.DestroyImmediate(go);

        Assert.True(field == null);
        Assert.False(field != null);
        Assert.True(component == null);
        Assert.True(field!.Equals(null));
        Assert.False(EngineObject.IsAlive(field));
        Assert.Null(field.Alive());
        // The == operator and Equals are overloaded to treat a destroyed object as null, but "is
        // null" tests the bare reference, as do ?. and ??. Pass a field through Alive() before
        // using those.
        Assert.False(field is null); // the reference itself is still there
    }

    [Fact]
    public void DestroyingOtherObjectsDuringUpdate_IsSafe()
    {
        var victims = Enumerable.Range(0, 5).Select(i => new GameObject("V" + i).AddComponent<HookRecorder>()).ToList();
        var killer = new GameObject("Killer").AddComponent<HookRecorder>();
        // The victims and the killer itself vanish while the loop is going through the components,
        // so it must cope with its list changing under it. The second frame shows that nothing
        // destroyed is called again.
        killer.OnUpdate = _ =>
        {
            foreach (var v in victims)
                GameObject.DestroyImmediate(v.GameObject);
            GameObject.DestroyImmediate(killer.GameObject);
        };
        Frames(2);
        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        Assert.Empty(LogLines.Errors);
        Assert.Empty(GameLoop.RootObjects);
    }

    [Fact]
    public void ADestroyedComponentLeavesItsObjectAlive()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<HookRecorder>();
        EngineObject.Destroy(r);
        Frames(1);
        Assert.True(r == null);
        Assert.True(go != null);
        Assert.Null(go.GetComponent<HookRecorder>());
    }

    [Fact]
    public void HookExceptionsAreLogged_AndPlayGoesOn()
    {
        // Bad is created before Good and so updates first; Good reaching 2 shows that the throw
        // ends neither the frame nor the following one.
        var bad = new GameObject("Bad").AddComponent<HookRecorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("Good").AddComponent<HookRecorder>();
        Frames(2);
        Assert.Equal(2, good.Updates);
        Assert.Contains(LogLines.Errors, e => e.Contains("boom") && e.Contains("Bad"));
    }

    [Fact]
    public void EveryCaughtException_IsAnnouncedWithItsErrorLine_PlainErrorsAreNot()
    {
        var caught = new List<(string Line, Exception Exception)>();
        void Record(string line, Exception ex) => caught.Add((line, ex));
        // A static event: the handler must come off in the finally block, or errors of later tests
        // would still reach this list.
        Log.ExceptionLogged += Record;
        try
        {
            var go = new GameObject("Bad");
            // Throws in the first update only, so three frames give exactly one "hook" exception.
            go.AddComponent<HookRecorder>().OnUpdate = r => { if (r.Updates == 1) throw new InvalidOperationException("hook"); };
            Scheduler.StartSequence(Failing("sequence"), go);
            go.AddComponent<HookRecorder>().Invoke(() => throw new InvalidOperationException("delayed"), 0f);
            new Layout("Broken", () => throw new InvalidOperationException("layout")).Instantiate();
            Log.Error("Cannot move block!");
            Frames(3);
        }
        finally
        {
            Log.ExceptionLogged -= Record;
        }

        // Sorted because the four sources fire at different moments: the layout fails inside
        // Instantiate, the others during the frames. The fifth error line is the plain Log.Error,
        // which carries no exception and raises no event.
        Assert.Equal(["delayed", "hook", "layout", "sequence"], caught.Select(c => c.Exception.Message).Order(StringComparer.Ordinal));
        Assert.All(caught, c => Assert.Contains(c.Line, LogLines.Errors));
        Assert.Equal(5, LogLines.Errors.Count());
    }

    private static System.Collections.IEnumerator Failing(string message)
    {
        // The first step of a sequence runs inside StartSequence, so this yield moves the throw
        // into a later frame.
        yield return null;
        throw new InvalidOperationException(message);
    }

    [Fact]
    public void LiveObjectCount_FollowsCreation_Destruction_Layouts_AndReset()
    {
        Assert.Equal(0, GameLoop.LiveObjectCount);
        var a = new GameObject("A");
        // AddChild returns the new child, so C ends up below B and the tree is three deep.
        a.AddChild("B").AddChild("C");
        var d = new GameObject("D");
        Assert.Equal(4, GameLoop.LiveObjectCount);

        GameObject.Destroy(a);
        // Marked objects still count; the number drops from 4 to 1 when the frame ends and A takes
        // B and C with it.
        Assert.Equal(4, GameLoop.LiveObjectCount);
        Frames(1);
        Assert.Equal(1, GameLoop.LiveObjectCount);

        // A layout's stray objects are dropped; its tree counts once it is built.
        var layout = new Layout("Window", () =>
        {
            _ = new GameObject("Stray");
            var root = new GameObject("Window");
            root.AddChild("Button");
            return root;
        });
        var window = layout.Instantiate(d);
        // D, Window and Button make three; Stray is not part of the returned tree and is gone.
        Assert.Equal(3, GameLoop.LiveObjectCount);
        GameObject.DestroyImmediate(window);
        // Destroying the same object twice must not lower the count twice, so it stays at 1 for D.
        GameObject.DestroyImmediate(window);
        Assert.Equal(1, GameLoop.LiveObjectCount);

        GameLoop.Reset();
        Assert.Equal(0, GameLoop.LiveObjectCount);
    }

    [Fact]
    public void GetComponentsInChildren_IsDepthFirstPreOrder_AndFindsInterfaces()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        var d = new GameObject("D");
        b.SetParent(a);
        c.SetParent(b);
        d.SetParent(a);
        // Components are added in the reverse of the expected order, so A, B, C, D can only come
        // from walking the tree: A holds B and D, and B holds C.
        foreach (var go in new[] { d, c, b, a })
            go.AddComponent<HookRecorder>();
        c.SetActive(false);

        var active = a.GetComponentsInChildren<HookRecorder>();
        var all = a.GetComponentsInChildren<HookRecorder>(includeInactive: true);
        Assert.Equal(new[] { "A", "B", "D" }, active.Select(r => r.Name));
        Assert.Equal(new[] { "A", "B", "C", "D" }, all.Select(r => r.Name));
        Assert.Same(a.GetComponent<HookRecorder>(), a.GetComponent<Component>());
        Assert.Same(c, a.Find("B/C"));
        Assert.Null(a.Find("B/X"));
    }

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.SetParent(a);
        // Would close a loop between A and B, and a walk up or down the tree would then never end.
        // The call leaves A a root and logs an error instead of throwing.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(LogLines.Errors, e => e.Contains("Cannot parent"));
    }

    [Fact]
    public void HooksThatChangeTheTreeDuringActivation_RunEachHookOnce()
    {
        var root = new GameObject("Root");
        root.SetActive(false);
        var shown = new GameObject("Shown");
        shown.SetParent(root);
        shown.SetActive(false);
        shown.AddComponent<HookRecorder>();
        var doomed = new GameObject("Doomed");
        doomed.SetParent(root);
        doomed.AddComponent<HookRecorder>();
        var boss = root.AddComponent<HookRecorder>();
        // Runs in the middle of Root's activation. Shown wakes at once inside SetActive, so the
        // walk that goes on to the children must not wake it again. Doomed is destroyed before it
        // ever woke and therefore gets no hook at all, not even OnDestroy.
        boss.OnAwake = _ =>
        {
            shown.SetActive(true);
            GameObject.DestroyImmediate(doomed);
        };

        root.SetActive(true);
        Assert.Equal(new[] { "Root.Awake", "Shown.Awake", "Shown.OnEnable", "Root.OnEnable" }, Journal);
        Frames(1);
        Assert.Equal(2, Journal.Count(j => j.EndsWith(".Start")));
    }

    [Fact]
    public void AnObjectThatDestroysItselfInAwake_GetsNoFurtherHooks()
    {
        var twin = new GameObject("Twin");
        // Awake runs inside AddComponent, so the object is already destroyed when the call
        // returns, yet the reference is still handed back and can be inspected.
        var destroyer = twin.AddComponent<SelfDestroyer>();
        Frames(2);
        Assert.True(twin == null);
        Assert.True(destroyer.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnDestroy" }, destroyer.Seen);
        Assert.Empty(GameLoop.RootObjects);
    }

    /// <summary>
    /// Records the hooks that reach it after it destroys its own object in Awake. OnDestroy still
    /// comes because Awake has run; OnEnable and Start are overridden to show that they do not.
    /// </summary>
    private sealed class SelfDestroyer : Component
    {
        public List<string> Seen { get; } = new();

        protected override void Awake()
        {
            Seen.Add("Awake");
            DestroyImmediate(GameObject);
        }

        protected override void OnEnable() => Seen.Add("OnEnable");

        protected override void Start() => Seen.Add("Start");

        protected override void OnDestroy() => Seen.Add("OnDestroy");
    }
}
