using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Harness;

/// <summary>
/// The soak run: random pointer gestures on whatever a player could touch, frame after frame. Each gesture
/// goes to an active, enabled touch area that the event camera would hit at its centre (so covered areas are
/// never chosen), or now and then to a random point of the screen: a click, a double click, a drag along a
/// random direction and length (often along the axes), a long hold, a wheel turn, or a key (Escape and the
/// debug keys F1, F3, F6). Presses and releases fall in different frames and drags take 5 to 20 frames.
/// The random numbers are its own, so the game's own draws from the engine's generator stay as they are.
/// <para>
/// The run fails when an exception escapes a frame, when the engine catches one and logs it (expected error
/// lines such as a refused block move do not count), when the number of live objects after the warm-up
/// (the first tenth of the run) reaches <see cref="ObjectLimit"/>, or when objects pile up. A screen takes
/// its objects with it when it goes, so what can pile up lives outside it: beside the screens, below the
/// user-interface camera, or in the long-lived systems. <see cref="GameProbe"/> counts those objects and
/// names what is open beside the screen (windows, overlays, pop-ups); for each such state, the fewest
/// objects seen in the last tenth of the run may exceed the fewest seen in its first half (after the warm-up)
/// by at most <see cref="GROWTH_ALLOWANCE"/>. The averages of all live objects over the second and the last
/// tenth are reported as well, but they follow the screens (a board has five times the objects of a menu).
/// </para>
/// The runner watches the log from its creation until it is disposed.
/// </summary>
public sealed class MonkeyRunner : IDisposable
{
    public const int DEFAULT_OBJECT_LIMIT = 5000;

    /// <summary>How far the fewest objects outside the screen of one state may rise between the first half of the run and its last tenth.</summary>
    public const int GROWTH_ALLOWANCE = 50;

    /// <summary>Crashes kept with their text; further ones are only counted.</summary>
    public const int MAX_CRASHES_KEPT = 20;

    /// <summary>Distinct error texts counted; further ones go to the total only.</summary>
    private const int MAX_ERROR_TEXTS = 50;

    /// <summary>Share of gestures aimed at a random point instead of a touch area.</summary>
    private const double RANDOM_POINT_SHARE = 0.15;

    private enum EInput
    {
        None,
        Down,
        Move,
        Up,
        Scroll,
        KeyDown,
        KeyUp,
    }

    private readonly record struct FrameInput(EInput Kind, Vector2 Position = default, float Scroll = 0f, Key Key = Key.None);

    private static readonly Key[] DEBUG_KEYS = [Key.F2, Key.F3, Key.F6];

    private readonly System.Random m_Random;
    private readonly Queue<FrameInput> m_Plan = new();
    private readonly List<(GameObject Target, Vector2 Point)> m_Targets = new();
    private readonly List<TouchArea> m_Areas = new();
    private readonly List<EventCamera> m_Cameras = new();
    private readonly List<MonkeyCrash> m_Crashes = new();
    private readonly Dictionary<string, int> m_Touched = new(StringComparer.Ordinal);
    private readonly WatchingLogSink m_Log;
    private readonly ILogSink m_PreviousSink;
    private int m_CrashCount;
    private int m_Pause;
    private int m_Frame;
    private int m_Gestures;
    private string m_Gesture = "boot";
    private ulong m_Trace = 14695981039346656037UL;
    private bool m_Disposed;

    /// <summary>
    /// Starts watching the log: lines go on to <paramref name="forwardLog"/> (dropped when null, so a long
    /// headless run keeps no log in memory) and caught exceptions are counted as crashes.
    /// </summary>
    public MonkeyRunner(int seed, int objectLimit = DEFAULT_OBJECT_LIMIT, ILogSink? forwardLog = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(objectLimit, 1);
        Seed = seed;
        ObjectLimit = objectLimit;
        m_Random = new System.Random(seed);
        m_PreviousSink = Log.Sink;
        m_Log = new WatchingLogSink(forwardLog);
        Log.Sink = m_Log;
        Log.ExceptionLogged += OnExceptionLogged;
        // A hint answered by a worker would land on whichever frame the worker finishes: a seed must replay alike.
        HintSearch.sSearchOnCaller = true;
    }

    public int Seed { get; }

    public int ObjectLimit { get; }

    /// <summary>
    /// Boots the game on a fresh in-memory preference store through the headless host and runs
    /// <paramref name="frames"/> frames of 1/60 s with random input. The game's catalogue and texts come from
    /// <see cref="ContentFolder.Root"/>. The game's process-wide state is cleared before and after.
    /// </summary>
    public static MonkeyResult RunHeadless(int frames, int seed, int objectLimit = DEFAULT_OBJECT_LIMIT)
    {
        ForgetPreviousRun();
        try
        {
            using var host = new HeadlessHost(seed: seed);
            using var runner = new MonkeyRunner(seed, objectLimit);
            runner.Boot(() => GameBoot.Boot());
            return runner.Run(frames, () => host.StepFrames(1));
        }
        finally
        {
            ForgetPreviousRun();
        }
    }

    /// <summary>Runs <paramref name="boot"/>, counting an exception it throws as a crash.</summary>
    public void Boot(Action boot)
    {
        try
        {
            boot();
        }
        catch (Exception ex)
        {
            AddCrash($"Boot failed: {ex}");
        }
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames: before each, this frame's share of a gesture is queued
    /// as input; <paramref name="runFrame"/> then runs the frame (the game's tick, and drawing where there is
    /// a window); then <paramref name="probe"/> (<see cref="GameProbe"/> when not given) looks at the scene.
    /// An exception out of a frame ends the run. The tenths and halves are those of <paramref name="frames"/>.
    /// </summary>
    public MonkeyResult Run(int frames, Action runFrame, Func<MonkeyProbe>? probe = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentNullException.ThrowIfNull(runFrame);
        probe ??= GameProbe;
        var clock = Stopwatch.StartNew();
        var tally = new Tally(frames);
        var escaped = false;
        while (tally.Frames < frames && !escaped)
        {
            m_Frame = tally.Frames + 1;
            QueueInput();
            try
            {
                runFrame();
            }
            catch (Exception ex)
            {
                AddCrash($"The frame failed: {ex}");
                escaped = true;
            }
            var live = GameLoop.LiveObjectCount;
            tally.Add(live, probe());
            Mix((ulong)live);
        }
        clock.Stop();
        return Evaluate(tally, escaped, clock.Elapsed);
    }

    /// <summary>
    /// The objects outside the current screen (all of them when there is none), and the state they belong
    /// to: the names of what stands beside the screen below the user-interface cameras (windows, overlays,
    /// pop-ups, fingers), each name once.
    /// </summary>
    public static MonkeyProbe GameProbe()
    {
        var screen = ScreenSystem.GetCurrentScreen()?.GameObject;
        var names = new List<string>();
        foreach (var root in UIRoot.ActiveRoots)
        {
            var camera = root.GameObject.GetComponentInChildren<EventCamera>(includeInactive: true);
            foreach (var child in (camera?.GameObject ?? root.GameObject).Children)
            {
                if (child.ActiveInHierarchy && !ReferenceEquals(child, screen) && !names.Contains(child.Name))
                    names.Add(child.Name);
            }
        }
        names.Sort(StringComparer.Ordinal);
        var objects = GameLoop.LiveObjectCount - (screen is null ? 0 : CountSubtree(screen));
        return new MonkeyProbe(string.Join(" ", names), objects);
    }

    private static int CountSubtree(GameObject go)
    {
        var count = 1;
        foreach (var child in go.Children)
            count += CountSubtree(child);
        return count;
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        HintSearch.sSearchOnCaller = false;
        Log.ExceptionLogged -= OnExceptionLogged;
        if (ReferenceEquals(Log.Sink, m_Log))
            Log.Sink = m_PreviousSink;
    }

    // ---- gestures -----------------------------------------------------------------------------

    private void QueueInput()
    {
        if (m_Plan.Count == 0)
        {
            if (m_Pause > 0)
            {
                m_Pause--;
                return;
            }
            PlanGesture();
            // Now and then longer than the double-click time, so separate clicks do not always join.
            m_Pause = m_Random.Next(1, 31);
        }
        var input = m_Plan.Dequeue();
        switch (input.Kind)
        {
            case EInput.Down:
                Input.PointerDown(input.Position);
                break;
            case EInput.Move:
                Input.PointerMove(input.Position);
                break;
            case EInput.Up:
                Input.PointerUp(input.Position);
                break;
            case EInput.Scroll:
                Input.Scroll(input.Position, input.Scroll);
                break;
            case EInput.KeyDown:
                Input.InjectKeyDown(input.Key);
                break;
            case EInput.KeyUp:
                Input.InjectKeyUp(input.Key);
                break;
        }
    }

    private void PlanGesture()
    {
        m_Gestures++;
        var roll = m_Random.NextDouble();
        if (roll < 0.04)
        {
            PlanKey();
            return;
        }
        if (roll < 0.10)
        {
            // Nothing for a while: animations, fades and ads run on.
            Wait(m_Random.Next(10, 91));
            Describe("wait", default, null);
            return;
        }

        var (target, point) = PickPoint();
        if (roll < 0.14)
        {
            var delta = (m_Random.Next(2) == 0 ? -1f : 1f) * m_Random.Next(1, 4);
            m_Plan.Enqueue(new FrameInput(EInput.Scroll, point, delta));
            Describe("scroll", point, target);
        }
        else if (roll < 0.46)
        {
            Click(point);
            Describe("click", point, target);
        }
        else if (roll < 0.58)
        {
            Click(point);
            Wait(m_Random.Next(1, 9));
            Click(point);
            Describe("double click", point, target);
        }
        else if (roll < 0.92)
        {
            var end = point + DragVector();
            Drag(point, end);
            Describe($"drag to ({end.X:F0}, {end.Y:F0})", point, target);
        }
        else
        {
            m_Plan.Enqueue(new FrameInput(EInput.Down, point));
            Wait(m_Random.Next(30, 121));
            m_Plan.Enqueue(new FrameInput(EInput.Up, point));
            Describe("long hold", point, target);
        }
    }

    private void PlanKey()
    {
        var key = m_Random.Next(2) == 0 ? Key.Escape : DEBUG_KEYS[m_Random.Next(DEBUG_KEYS.Length)];
        m_Plan.Enqueue(new FrameInput(EInput.KeyDown, Key: key));
        m_Plan.Enqueue(new FrameInput(EInput.KeyUp, Key: key));
        m_Gesture = "key " + key;
        Mix((ulong)key + 1000);
    }

    /// <summary>Press, held for 1 to 4 frames, release at the same place.</summary>
    private void Click(Vector2 point)
    {
        m_Plan.Enqueue(new FrameInput(EInput.Down, point));
        Wait(m_Random.Next(0, 4));
        m_Plan.Enqueue(new FrameInput(EInput.Up, point));
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        m_Plan.Enqueue(new FrameInput(EInput.Down, from));
        var steps = m_Random.Next(5, 21);
        for (var i = 1; i <= steps; i++)
            m_Plan.Enqueue(new FrameInput(EInput.Move, Vector2.Lerp(from, to, i / (float)steps)));
        if (m_Random.Next(3) == 0)
            Wait(m_Random.Next(1, 11));
        m_Plan.Enqueue(new FrameInput(EInput.Up, to));
    }

    /// <summary>Short or long, along an axis three times in five, else at any angle.</summary>
    private Vector2 DragVector()
    {
        var length = m_Random.Next(2) == 0 ? 10f + (float)m_Random.NextDouble() * 110f : 120f + (float)m_Random.NextDouble() * 680f;
        if (m_Random.NextDouble() < 0.6)
        {
            return m_Random.Next(4) switch
            {
                0 => new Vector2(length, 0),
                1 => new Vector2(-length, 0),
                2 => new Vector2(0, length),
                _ => new Vector2(0, -length),
            };
        }
        var angle = m_Random.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(angle) * length, (float)Math.Sin(angle) * length);
    }

    private void Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
            m_Plan.Enqueue(new FrameInput(EInput.None));
    }

    /// <summary>The centre of a touch area a player could touch now, or (sometimes, or when there is none) a random point of the screen.</summary>
    private (GameObject? Target, Vector2 Point) PickPoint()
    {
        CollectTargets();
        if (m_Targets.Count > 0 && m_Random.NextDouble() >= RANDOM_POINT_SHARE)
        {
            return m_Targets[m_Random.Next(m_Targets.Count)];
        }
        var screen = VisibleRect();
        var random = new Vector2(
            screen.X + (float)m_Random.NextDouble() * screen.Width,
            screen.Y + (float)m_Random.NextDouble() * screen.Height);
        return (null, random);
    }

    private void CollectTargets()
    {
        m_Targets.Clear();
        m_Cameras.Clear();
        m_Cameras.AddRange(EventCamera.AllEnabled);
        foreach (var camera in m_Cameras)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            camera.GameObject.GetComponentsInChildren(false, m_Areas);
            foreach (var area in m_Areas)
            {
                if (!area.IsActiveAndEnabled)
                    continue;
                var centre = area.WorldCenter;
                if (ReferenceEquals(camera.HitTest(centre), area.GameObject))
                    m_Targets.Add((area.GameObject, centre));
            }
        }
        m_Areas.Clear();
    }

    private static Rect VisibleRect()
    {
        foreach (var root in UIRoot.ActiveRoots)
        {
            if (root.IsActiveAndEnabled)
                return root.VisibleRect;
        }
        return new Rect(-UIRoot.VIRTUAL_WIDTH * 0.5f, -UIRoot.VIRTUAL_HEIGHT * 0.5f, UIRoot.VIRTUAL_WIDTH, UIRoot.VIRTUAL_HEIGHT);
    }

    private void Describe(string kind, Vector2 point, GameObject? target)
    {
        var name = target?.Name ?? "";
        m_Gesture = target is null
            ? string.Create(CultureInfo.InvariantCulture, $"{kind} at ({point.X:F0}, {point.Y:F0})")
            : string.Create(CultureInfo.InvariantCulture, $"{kind} from ({point.X:F0}, {point.Y:F0}) on '{name}'");
        if (target is not null)
            m_Touched[name] = m_Touched.GetValueOrDefault(name) + 1;
        foreach (var c in m_Gesture)
            Mix(c);
    }

    // ---- watching -----------------------------------------------------------------------------

    private void OnExceptionLogged(string message, Exception exception) => AddCrash(message);

    private void AddCrash(string message)
    {
        m_CrashCount++;
        if (m_Crashes.Count < MAX_CRASHES_KEPT)
            m_Crashes.Add(new MonkeyCrash(m_Frame, m_Gesture, message));
    }

    private void Mix(ulong value)
    {
        m_Trace ^= value;
        m_Trace *= 1099511628211UL;
    }

    private MonkeyResult Evaluate(Tally tally, bool escaped, TimeSpan elapsed)
    {
        var (growth, growthState) = tally.FloorGrowth();
        string? failure = null;
        if (escaped)
            failure = $"an exception escaped frame {m_Frame}";
        else if (m_CrashCount > 0)
            failure = $"{m_CrashCount} exception(s) caught and logged, the first in frame {m_Crashes[0].Frame}";
        else if (tally.MaxAfterWarmUp >= ObjectLimit)
            failure = $"{tally.MaxAfterWarmUp} live objects after the warm-up, limit {ObjectLimit}";
        else if (growth > GROWTH_ALLOWANCE)
            failure = $"objects pile up: {growth} more outside the screen at the least with '{growthState}' open in the last tenth than in the first half";

        return new MonkeyResult
        {
            Seed = Seed,
            FramesRequested = tally.Requested,
            Frames = tally.Frames,
            Gestures = m_Gestures,
            MaxLiveObjects = tally.Max,
            FinalLiveObjects = tally.Frames > 0 ? tally.Last : GameLoop.LiveObjectCount,
            EarlyAverage = tally.EarlyAverage,
            LateAverage = tally.LateAverage,
            FloorGrowth = growth,
            FloorGrowthState = growthState,
            States = tally.StateNames.ToArray(),
            ManagedBytes = GC.GetTotalMemory(forceFullCollection: true),
            Elapsed = elapsed,
            CrashCount = m_CrashCount,
            Crashes = m_Crashes.ToArray(),
            ErrorLines = m_Log.Errors,
            WarningLines = m_Log.Warnings,
            ErrorTexts = new Dictionary<string, int>(m_Log.ErrorTexts, StringComparer.Ordinal),
            Touched = new Dictionary<string, int>(m_Touched, StringComparer.Ordinal),
            Trace = m_Trace,
            Failure = failure,
        };
    }

    /// <summary>
    /// The live-object figures of a run, kept as it goes: the maximum (overall and after the warm-up), the
    /// averages of the second and the last tenth, and for every state its fewest objects outside the screen
    /// in the first half (after the warm-up) and in the last tenth.
    /// </summary>
    private sealed class Tally(int requested)
    {
        private readonly int m_Tenth = requested / 10;
        private readonly Dictionary<string, int> m_StateIndex = new(StringComparer.Ordinal);
        private readonly List<int> m_EarlyFloor = new();
        private readonly List<int> m_LateFloor = new();
        private long m_EarlySum;
        private long m_LateSum;

        public int Requested => requested;

        public int Frames { get; private set; }

        public int Max { get; private set; }

        public int MaxAfterWarmUp { get; private set; }

        public int Last { get; private set; }

        public List<string> StateNames { get; } = new();

        public double EarlyAverage => m_Tenth > 0 ? m_EarlySum / (double)m_Tenth : 0;

        public double LateAverage => m_Tenth > 0 ? m_LateSum / (double)m_Tenth : 0;

        public void Add(int live, MonkeyProbe probe)
        {
            var frame = Frames++;
            Last = live;
            Max = Math.Max(Max, live);
            if (!m_StateIndex.TryGetValue(probe.State, out var state))
            {
                state = StateNames.Count;
                m_StateIndex.Add(probe.State, state);
                StateNames.Add(probe.State);
                m_EarlyFloor.Add(int.MaxValue);
                m_LateFloor.Add(int.MaxValue);
            }
            if (m_Tenth == 0 || frame < m_Tenth)
                return;
            MaxAfterWarmUp = Math.Max(MaxAfterWarmUp, live);
            if (frame < 2 * m_Tenth)
                m_EarlySum += live;
            if (frame < requested / 2)
                m_EarlyFloor[state] = Math.Min(m_EarlyFloor[state], probe.Objects);
            if (frame >= requested - m_Tenth)
            {
                m_LateSum += live;
                m_LateFloor[state] = Math.Min(m_LateFloor[state], probe.Objects);
            }
        }

        /// <summary>The largest rise of a state's floor from the first half to the last tenth, among the states seen in both, and that state.</summary>
        public (int Growth, string State) FloorGrowth()
        {
            var growth = 0;
            var state = "";
            for (var s = 0; s < StateNames.Count; s++)
            {
                if (m_EarlyFloor[s] == int.MaxValue || m_LateFloor[s] == int.MaxValue)
                    continue;
                var rise = m_LateFloor[s] - m_EarlyFloor[s];
                if (rise > growth)
                {
                    growth = rise;
                    state = StateNames[s];
                }
            }
            return (growth, state);
        }
    }

    /// <summary>Clears the game's process-wide state, so that a run starts as a fresh launch of the game would.</summary>
    private static void ForgetPreviousRun()
    {
        Localization.Reset();
        GameSettings.m_PrivacyPolicyAccepted = false;
        ScreenSystem.m_CurrentScreen = null;
        Screen_Game.sLevelToPlay = null;
        Screen_Levels.sCurrentChapterID = "";
        TutorialHoldFinger.sPlayerCompletedMove = false;
        AdSystem.m_Secondary_InterstitialIsReady = false;
        ConsentService.Reset();
        PrimaryAdNetwork.Reset();
        SecondaryAdNetwork.Reset();
    }

    /// <summary>Counts the log's errors and warnings (each error text once, by its first line) and passes every line on.</summary>
    private sealed class WatchingLogSink(ILogSink? next) : ILogSink
    {
        public int Errors { get; private set; }

        public int Warnings { get; private set; }

        public Dictionary<string, int> ErrorTexts { get; } = new(StringComparer.Ordinal);

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Errors++;
                var text = MonkeyCrash.FirstLineOf(message);
                if (ErrorTexts.ContainsKey(text) || ErrorTexts.Count < MAX_ERROR_TEXTS)
                    ErrorTexts[text] = ErrorTexts.GetValueOrDefault(text) + 1;
            }
            else if (level == LogLevel.Warning)
            {
                Warnings++;
            }
            next?.Write(level, message);
        }
    }
}

/// <summary>One frame's look at the scene: what is open, and how many objects should depend on nothing else.</summary>
public readonly record struct MonkeyProbe(string State, int Objects);

/// <summary>An exception the soak run met: the frame, the gesture under way and the error text.</summary>
public sealed record MonkeyCrash(int Frame, string Gesture, string Message)
{
    public static string FirstLineOf(string text)
    {
        var end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    public override string ToString() => $"frame {Frame} ({Gesture}): {FirstLineOf(Message)}";
}

/// <summary>What a soak run saw. <see cref="Trace"/> digests every frame's object count and every gesture, so equal seeds give equal traces.</summary>
public sealed record MonkeyResult
{
    public int Seed { get; init; }

    public int FramesRequested { get; init; }

    public int Frames { get; init; }

    public int Gestures { get; init; }

    public int MaxLiveObjects { get; init; }

    public int FinalLiveObjects { get; init; }

    /// <summary>Average live objects over the second tenth of the run (the first after the warm-up).</summary>
    public double EarlyAverage { get; init; }

    /// <summary>Average live objects over the last tenth of the run.</summary>
    public double LateAverage { get; init; }

    /// <summary>The largest rise of one state's fewest objects outside the screen from the first half to the last tenth (see <see cref="MonkeyRunner"/>).</summary>
    public int FloorGrowth { get; init; }

    /// <summary>The state of <see cref="FloorGrowth"/>.</summary>
    public string FloorGrowthState { get; init; } = "";

    /// <summary>The distinct states (what was open beside the screen) the run saw, in the order first seen.</summary>
    public IReadOnlyList<string> States { get; init; } = [];

    /// <summary>Managed heap after a full collection at the end of the run.</summary>
    public long ManagedBytes { get; init; }

    public TimeSpan Elapsed { get; init; }

    public int CrashCount { get; init; }

    public IReadOnlyList<MonkeyCrash> Crashes { get; init; } = [];

    public int ErrorLines { get; init; }

    public int WarningLines { get; init; }

    /// <summary>Error lines by their first line (expected ones such as refused moves included).</summary>
    public IReadOnlyDictionary<string, int> ErrorTexts { get; init; } = new Dictionary<string, int>();

    /// <summary>Gestures by the name of the object they were aimed at.</summary>
    public IReadOnlyDictionary<string, int> Touched { get; init; } = new Dictionary<string, int>();

    public ulong Trace { get; init; }

    /// <summary>Why the run failed; null when it passed.</summary>
    public string? Failure { get; init; }

    public bool Passed => Failure == null;

    /// <summary>One line: verdict, frames, seed, gestures, live objects, memory, exceptions and time.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(Passed ? "monkey: passed" : "monkey: FAILED (" + Failure + ")");
        text.Append(CultureInfo.InvariantCulture,
            $"; {Frames} frames, seed {Seed}, {Gestures} gestures; live objects max {MaxLiveObjects}, final {FinalLiveObjects}, ");
        text.Append(CultureInfo.InvariantCulture,
            $"average {EarlyAverage:F0} early and {LateAverage:F0} late, floor growth {FloorGrowth} over {States.Count} states; managed memory {ManagedBytes / (1024.0 * 1024.0):F1} MB; ");
        text.Append(CultureInfo.InvariantCulture,
            $"{CrashCount} exceptions, {ErrorLines} error lines, {WarningLines} warnings; {Elapsed.TotalSeconds:F1} s");
        return text.ToString();
    }
}
