/*
 * Checks that layouts turn builder functions into live object trees, and that destroyed trees can
 * be freed. A layout runs its builder with hooks held back, attaches the root to the parent, and
 * lets Awake run only then. If the builder throws or the parent is gone, the caller gets null plus
 * a logged error, and no half-built objects stay among the roots. The last class checks the
 * garbage collection that a request triggers at the end of a frame.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class LayoutTests : EngineTestBase
{
    /// <summary>
    /// Notes what Target was when Awake ran, which shows whether wiring done after AddComponent
    /// came in time.
    /// </summary>
    public sealed class Wired : Component
    {
        public GameObject? Target { get; set; }
        public string? SeenAtAwake { get; private set; }

        protected override void Awake() => SeenAtAwake = Target?.Name;
    }

    [Fact]
    public void InstantiateBuildsInactive_KeepsLocalPlacement_ThenAwakesWithTheWiringInPlace()
    {
        var layout = Resources.Register("UserInterface/Test", () =>
        {
            var root = new GameObject("Window") { LocalPosition = new Vector3(0, 40, 0) };
            var label = root.AddChild("Label", new Vector3(0, 10, 0));
            var wired = root.AddComponent<Wired>();
            Assert.Null(wired.SeenAtAwake);
            // On an active object AddComponent runs Awake at once, before this line. The name can
            // reach SeenAtAwake only because Awake waits until the builder has returned.
            wired.Target = label;
            return root;
        });
        var parent = new GameObject("Camera") { LocalPosition = new Vector3(500, 0, 0) };

        var instance = Resources.Load("UserInterface/Test")!.Instantiate(parent);
        Assert.Same(layout, Resources.Load("UserInterface/Test"));
        Assert.NotNull(instance);
        Assert.Same(parent, instance!.Parent);
        Assert.Equal(new Vector3(0, 40, 0), instance.LocalPosition);
        Assert.Equal("Label", instance.GetComponent<Wired>()!.SeenAtAwake);
        // Local offsets add up along the parents: 500 + 0 + 0 across and 0 + 40 + 10 up.
        Assert.Equal(new Vector3(500, 50, 0), instance.Find("Label")!.WorldPosition);
        Assert.True(instance.ActiveInHierarchy);
    }

    [Fact]
    public void UnknownPathLoadsNothing_AndLogsNothing()
    {
        Assert.Null(Resources.Load("UserInterface/Missing"));
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void ABuilderThatThrows_IsLoggedAndYieldsNull()
    {
        var layout = new Layout("Broken", () =>
        {
            _ = new GameObject("Stray");
            throw new InvalidOperationException("no art");
        });
        Assert.Null(layout.Instantiate());
        Assert.Contains(LogLines.Errors, e => e.Contains("no art"));
        // The stray object was made before the throw, so an empty root list shows that the failed
        // build was cleaned up.
        Assert.Empty(GameLoop.RootObjects);
    }

    [Fact]
    public void InstantiatingUnderADestroyedParent_IsLoggedAndYieldsNull()
    {
        var parent = new GameObject("Gone");
        GameObject.DestroyImmediate(parent);
        Assert.Null(new Layout("Late", () => new GameObject("Window")).Instantiate(parent));
        Assert.Contains(LogLines.Errors, e => e.Contains("destroyed"));
        Assert.Empty(GameLoop.RootObjects);
    }

    [Fact]
    public void ARootTheBuilderLeftInactive_StaysInactive()
    {
        var layout = new Layout("Hidden", () =>
        {
            var root = new GameObject("Window");
            root.AddComponent<Wired>();
            // Switched off by the builder itself, so Instantiate must not switch the root on when
            // it ends the build.
            root.SetActive(false);
            return root;
        });
        var instance = layout.Instantiate()!;
        Assert.False(instance.ActiveSelf);
        Assert.Null(instance.GetComponent<Wired>()!.SeenAtAwake);
        instance.SetActive(true);
        Assert.True(instance.ActiveInHierarchy);
    }
}

public class UnloadUnusedAssetsTests : EngineTestBase
{
    /// <summary>
    /// Without inlining, the strong reference to the screen ends with this method's stack frame;
    /// inlined into the test, it could keep the object alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyedScreen()
    {
        var screen = new GameObject("Screen");
        screen.AddChild("Board").AddComponent<Widget>();
        GameObject.Destroy(screen);
        return new WeakReference(screen);
    }

    [Fact]
    public void In_the_window_a_request_frees_what_its_frame_destroyed_at_the_frame_end()
    {
        // The game allocates little per frame, so without this the boards of played levels stayed in memory.
        Resources.CollectGarbage = true;
        try
        {
            var screen = DestroyedScreen();
            Resources.UnloadUnusedAssets();
            // Counted after the request, so the rise checked below must come from the frame, once
            // the deferred Destroy has taken effect.
            var collections = GC.CollectionCount(2);

            Frames(1);

            Assert.False(screen.IsAlive);
            Assert.True(GC.CollectionCount(2) > collections);
        }
        finally
        {
            // The flag is static, so it is reset even on failure to keep later tests from running
            // full collections.
            Resources.CollectGarbage = false;
        }
    }
}
