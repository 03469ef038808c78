/*
 * Builds a small scene under a UI camera in a headless host, lets MonkeyRunner play seeded random
 * input over it, and checks the result it returns. A test hangs handler components on the scene
 * with Touchable, then Run steps the host one frame for each frame the runner plays. Recorder and
 * KeyWatcher report what reached them through the static Touched table, which the constructor
 * empties before each test. The other components each bring about one outcome: a logged error, an
 * exception, objects left behind, or objects that vanish again.
 */
using System.Numerics;
using Pegwise.Engine;
using Pegwise.Harness;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Tests.Reliability;

/// <summary>The soak runner on small scenes of the engine's widgets: what it touches, and what it counts as a failure.</summary>
public sealed class MonkeySceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the body
    /// creates its first GameObject.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly GameObject m_Camera;

    public MonkeySceneTests()
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        m_Camera = root.AddChild("UI Camera");
        m_Camera.AddComponent<Camera>();
        m_Camera.AddComponent<EventCamera>();
        Touched.Clear();
    }

    /// <summary>
    /// Static because AddComponent creates the handlers through their parameterless constructor,
    /// which leaves no way to hand them the test instance. xUnit runs the tests of one class one
    /// after another, so they do not mix their counts.
    /// </summary>
    private static Dictionary<string, int> Touched { get; } = new();

    /// <summary>
    /// The 200 by 200 areas stay apart when their positions differ by more than 200 on one axis.
    /// Two widgets at the same position overlap fully, and depth then decides which gets the touch.
    /// </summary>
    private GameObject Touchable<T>(string name, Vector2 position, int depth = 0) where T : Component, new()
    {
        var go = m_Camera.AddChild(name, new Vector3(position, 0));
        var sprite = go.AddComponent<Sprite>();
        sprite.Size = new Vector2(200, 200);
        sprite.Depth = depth;
        go.AddComponent<TouchArea>();
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// The fixed default seed gives the runner the same random sequence in each test run. A second
    /// call in one test gets a new runner but keeps the scene as the first left it.
    /// </summary>
    private MonkeyResult Run(int frames, int seed = 3, int objectLimit = MonkeyRunner.DEFAULT_OBJECT_LIMIT)
    {
        using var runner = new MonkeyRunner(seed, objectLimit);
        return runner.Run(frames, () => m_Host.StepFrames(1));
    }

    [Fact]
    public void Gestures_go_only_to_what_a_player_could_touch_and_reach_every_kind_of_handler()
    {
        Touchable<Recorder>("Open", new Vector2(-300, 0));
        Touchable<Recorder>("Covered", new Vector2(300, 0));
        Touchable<Recorder>("Cover", new Vector2(300, 0), depth: 5);
        Touchable<Recorder>("Disabled", new Vector2(0, 500)).GetComponent<TouchArea>()!.Enabled = false;
        Touchable<Recorder>("Hidden", new Vector2(0, -500)).SetActive(false);
        m_Camera.AddComponent<KeyWatcher>();

        var result = Run(20000);

        Assert.True(result.Passed, MonkeyRunnerTests.Report(result));
        // This is the runner's own record of its targets, not the handlers' table. The exact list
        // also proves that Covered, Disabled and Hidden were never chosen.
        Assert.Equal(["Cover", "Open"], result.Touched.Keys.Order(StringComparer.Ordinal));
        // Equal counts mean each press was let go, including one still held as the run came to its
        // end.
        Assert.Equal(Touched["Open.Press"], Touched["Open.Release"]);
        foreach (var handler in new[] { "Click", "DoubleClick", "Drag", "DragEnd" })
            Assert.True(Touched.GetValueOrDefault("Open." + handler) > 0, "no " + handler);
        // Random points hit what they hit, the covered button never gets a touch of its own.
        Assert.False(Touched.ContainsKey("Covered.Press"));
        // KeyWatcher counts these four under their own names and puts the rest into one entry, so
        // that entry cannot stand in for a missing one here.
        foreach (var key in new[] { Key.Escape, Key.F2, Key.F3, Key.F6 })
            Assert.True(Touched.GetValueOrDefault("key " + key) > 0, "no " + key);
        Assert.True(Touched.GetValueOrDefault("key of a player") > 0, "no key or pad button a player uses");
    }

    [Fact]
    public void An_exception_in_a_handler_fails_the_run_naming_frame_and_gesture_but_an_expected_error_line_does_not()
    {
        Touchable<Refuser>("Refuser", new Vector2(-300, 0));
        var passed = Run(2000);
        Assert.True(passed.Passed, MonkeyRunnerTests.Report(passed));
        // Shows that the error line really was logged, without which the pass above would prove
        // nothing.
        Assert.True(passed.ErrorTexts[Refuser.MESSAGE] > 0);

        // The Refuser stays in the scene, so this run logs both expected error lines and
        // exceptions.
        Touchable<Breaker>("Breaker", new Vector2(300, 0));
        var failed = Run(2000);

        Assert.False(failed.Passed);
        Assert.StartsWith($"{failed.CrashCount} exception(s) caught and logged, the first in frame {failed.Crashes[0].Frame}", failed.Failure);
        var crash = failed.Crashes[0];
        Assert.Contains("on 'Breaker'", crash.Gesture);
        Assert.Contains("InvalidOperationException: broken", crash.Message);
        // Caught exceptions are logged with a text starting with "Breaker.". Their sum must equal
        // the crash count, so the Refuser's lines are not counted as crashes.
        Assert.Equal(failed.CrashCount, failed.ErrorTexts.Where(p => p.Key.StartsWith("Breaker.", StringComparison.Ordinal)).Sum(p => p.Value));
    }

    [Fact]
    public void An_exception_out_of_the_frame_ends_the_run_there()
    {
        Touchable<Recorder>("Open", Vector2.Zero);
        using var runner = new MonkeyRunner(1);
        var frame = 0;

        var result = runner.Run(200, () =>
        {
            m_Host.StepFrames(1);
            // The 50th call throws after its frame was stepped. The runner must turn that into a
            // result with 50 frames instead of playing all 200 or letting the exception out.
            if (++frame == 50)
                throw new InvalidOperationException("the renderer failed");
        });

        Assert.Equal(50, result.Frames);
        Assert.Equal("an exception escaped frame 50", result.Failure);
        Assert.Equal(50, result.Crashes.Single().Frame);
        Assert.Contains("the renderer failed", result.Crashes[0].Message);
    }

    /// <summary>
    /// The same leak is caught in two ways: by steady growth under the default limit, and by the
    /// absolute limit of 100, which 20 clicks at five objects each use up.
    /// </summary>
    [Theory]
    [InlineData(MonkeyRunner.DEFAULT_OBJECT_LIMIT, "objects pile up: ")]
    [InlineData(100, "live objects after the warm-up, limit 100")]
    public void Objects_left_behind_by_each_click_fail_the_run(int objectLimit, string reason)
    {
        Touchable<Leaker>("Leaker", Vector2.Zero);

        var result = Run(3000, objectLimit: objectLimit);

        Assert.False(result.Passed);
        Assert.Contains(reason, result.Failure);
        Assert.Equal(0, result.CrashCount);
    }

    [Fact]
    public void Objects_that_come_and_go_pass()
    {
        Touchable<Flasher>("Flasher", Vector2.Zero);

        var result = Run(3000);

        Assert.True(result.Passed, MonkeyRunnerTests.Report(result));
        // A run in which no pop-up opened would pass too, so the peak count has to show at least
        // one whole pop-up on top of the scene.
        Assert.True(result.MaxLiveObjects >= 4 + Flasher.COUNT, "the pop-ups never showed");
    }

    public void Dispose() => m_Host.Dispose();

    private static void Count(string what) => Touched[what] = Touched.GetValueOrDefault(what) + 1;

    private sealed class Recorder : Component, IPressHandler, IDragHandler, IDragEndHandler, IClickHandler, IDoubleClickHandler
    {
        public void OnPress(bool pressed) => Count(Name + (pressed ? ".Press" : ".Release"));

        public void OnDrag(Vector2 deltaUI) => Count(Name + ".Drag");

        public void OnDragEnd() => Count(Name + ".DragEnd");

        public void OnClick() => Count(Name + ".Click");

        public void OnDoubleClick() => Count(Name + ".DoubleClick");
    }

    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Counts a key in the frame it is released, so a key held over many frames adds one and
        /// not one per frame.
        /// </summary>
        protected override void Update()
        {
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key == Key.None || !Input.GetKeyUp(key))
                    continue;
                Count(key is Key.Escape or Key.F2 or Key.F3 or Key.F6 ? "key " + key : "key of a player");
            }
        }
    }

    private sealed class Refuser : Component, IClickHandler
    {
        public const string MESSAGE = "[Puzzle Logic] Cannot move block!";

        public void OnClick() => Log.Error(MESSAGE);
    }

    private sealed class Breaker : Component, IClickHandler
    {
        private int m_Clicks;

        public void OnClick()
        {
            // Throws on clicks 3, 6, 9 and so on, so the run also has clicks that go through.
            if (++m_Clicks % 3 == 0)
                throw new InvalidOperationException("broken");
        }
    }

    /// <summary>Each click leaves five more objects beside it, for good.</summary>
    private sealed class Leaker : Component, IClickHandler
    {
        public void OnClick()
        {
            // The parent is the camera object, since Touchable made the widget its child.
            for (var i = 0; i < 5; i++)
                GameObject.Parent!.AddChild("Leak");
        }
    }

    /// <summary>Each click shows a pop-up of a few objects beside it for half a second.</summary>
    private sealed class Flasher : Component, IClickHandler
    {
        /// <summary>
        /// Counts the pop-up itself, so the loop below starts at 1 and adds five parts.
        /// </summary>
        public const int COUNT = 6;

        public void OnClick()
        {
            var popUp = GameObject.Parent!.AddChild("PopUp");
            for (var i = 1; i < COUNT; i++)
                popUp.AddChild("Part");
            // The timer hangs on a component of the pop-up itself, and the lambda captures that
            // one pop-up. Clicks less than half a second apart therefore each remove their own.
            popUp.AddComponent<Recorder>().Invoke(() => Destroy(popUp), 0.5f);
        }
    }
}
