using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class SceneLifecycleTests : EngineTestBase
{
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
        go.SetActive(false);
        r.Enabled = true;
        Assert.Equal(1, updatesWhileDisabled);
        go.SetActive(true);
        Frames(1);

        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.OnDisable", "X.OnEnable" }, Journal);
        Assert.Equal(2, r.Updates);
    }

    [Fact]
    public void StartWaitsUntilTheComponentIsFirstEnabled()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<HookRecorder>();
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
        Journal.Clear();

        GameObject.Destroy(later);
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
        Assert.False(field is null); // the reference itself is still there
    }

    [Fact]
    public void DestroyingOtherObjectsDuringUpdate_IsSafe()
    {
        var victims = Enumerable.Range(0, 5).Select(i => new GameObject("V" + i).AddComponent<HookRecorder>()).ToList();
        var killer = new GameObject("Killer").AddComponent<HookRecorder>();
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
        var bad = new GameObject("Bad").AddComponent<HookRecorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("Good").AddComponent<HookRecorder>();
        Frames(2);
        Assert.Equal(2, good.Updates);
        Assert.Contains(LogLines.Errors, e => e.Contains("boom") && e.Contains("Bad"));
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
        var destroyer = twin.AddComponent<SelfDestroyer>();
        Frames(2);
        Assert.True(twin == null);
        Assert.True(destroyer.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnDestroy" }, destroyer.Seen);
        Assert.Empty(GameLoop.RootObjects);
    }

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
