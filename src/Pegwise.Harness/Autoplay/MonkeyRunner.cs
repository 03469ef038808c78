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
/// random direction and length (often along the axes), a long hold, a wheel turn, or a key (Escape, the
/// debug keys F2, F3, F6, or a key or gamepad button a player uses, now and then with Shift or Control).
/// Presses and releases fall in different frames and drags take 5 to 20 frames.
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

    /// <summary>What a player presses without the pointer: focus, board, step and help keys, and the gamepad's buttons.</summary>
    private static readonly Key[] PLAY_KEYS =
    [
        Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Space, Key.Backspace, Key.F1,
        Key.H, Key.T, Key.P, Key.E, Key.R, Key.Z, Key.Y, Key.Digit1, Key.Digit2, Key.Digit3,
        Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA, Key.PadB, Key.PadX, Key.PadY,
        Key.PadLeftShoulder, Key.PadRightShoulder, Key.PadLeftTrigger, Key.PadRightTrigger, Key.PadStart, Key.PadBack,
    ];

    private readonly System.Random _random;
    private readonly Queue<FrameInput> _plan = new();
    private readonly List<(GameObject Target, Vector2 Point)> _targets = new();
    private readonly List<TouchArea> _areas = new();
    private readonly List<EventCamera> _cameras = new();
    private readonly List<MonkeyCrash> _crashes = new();
    private readonly Dictionary<string, int> _touched = new(StringComparer.Ordinal);
    private readonly WatchingLogSink _log;
    private readonly ILogSink _previousSink;
    private int _crashCount;
    private int _pause;
    private int _frame;
    private int _gestures;
    private string _gesture = "boot";
    private ulong _trace = 14695981039346656037UL;
    private bool _disposed;

    /// <summary>
    /// Starts watching the log: lines go on to <paramref name="forwardLog"/> (dropped when null, so a long
    /// headless run keeps no log in memory) and caught exceptions are counted as crashes.
    /// </summary>
    public MonkeyRunner(int seed, int objectLimit = DEFAULT_OBJECT_LIMIT, ILogSink? forwardLog = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(objectLimit, 1);
        Seed = seed;
        ObjectLimit = objectLimit;
        _random = new System.Random(seed);
        _previousSink = Log.Sink;
        _log = new WatchingLogSink(forwardLog);
        Log.Sink = _log;
        Log.ExceptionLogged += OnExceptionLogged;
        // A hint answered by a worker would land on whichever frame the worker finishes: a seed must replay alike.
        HintSearch.sSearchOnCaller = true;
    }

    public int Seed { get; }

    public int ObjectLimit { get; }

    /// <summary>
    /// Boots the game on a fresh in-memory preference store through the headless host and runs
    /// <paramref name="frames"/> frames of 1/60 s with random input. The game's catalogue and texts come from
    /// <see cref="ContentFolder.Root"/>. The host's engine context is a fresh one, so nothing of an earlier
    /// game carries over and nothing of this one stays behind.
    /// </summary>
    public static MonkeyResult RunHeadless(int frames, int seed, int objectLimit = DEFAULT_OBJECT_LIMIT)
    {
        using var host = new HeadlessHost(seed: seed);
        using var runner = new MonkeyRunner(seed, objectLimit);
        runner.Boot(() => GameBoot.Boot());
        return runner.Run(frames, () => host.StepFrames(1));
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
            _frame = tally.Frames + 1;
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
        if (_disposed)
            return;
        _disposed = true;
        HintSearch.sSearchOnCaller = false;
        Log.ExceptionLogged -= OnExceptionLogged;
        if (ReferenceEquals(Log.Sink, _log))
            Log.Sink = _previousSink;
    }

    // ---- gestures -----------------------------------------------------------------------------

    private void QueueInput()
    {
        if (_plan.Count == 0)
        {
            if (_pause > 0)
            {
                _pause--;
                return;
            }
            PlanGesture();
            // Now and then longer than the double-click time, so separate clicks do not always join.
            _pause = _random.Next(1, 31);
        }
        var input = _plan.Dequeue();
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
        _gestures++;
        var roll = _random.NextDouble();
        if (roll < 0.04)
        {
            PlanKey();
            return;
        }
        if (roll < 0.10)
        {
            // Nothing for a while: animations, fades and ads run on.
            Wait(_random.Next(10, 91));
            Describe("wait", default, null);
            return;
        }

        var (target, point) = PickPoint();
        if (roll < 0.14)
        {
            var delta = (_random.Next(2) == 0 ? -1f : 1f) * _random.Next(1, 4);
            _plan.Enqueue(new FrameInput(EInput.Scroll, point, delta));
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
            Wait(_random.Next(1, 9));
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
            _plan.Enqueue(new FrameInput(EInput.Down, point));
            Wait(_random.Next(30, 121));
            _plan.Enqueue(new FrameInput(EInput.Up, point));
            Describe("long hold", point, target);
        }
    }

    private void PlanKey()
    {
        var kind = _random.Next(4);
        var key = kind == 0 ? Key.Escape : kind == 1 ? DEBUG_KEYS[_random.Next(DEBUG_KEYS.Length)] : PLAY_KEYS[_random.Next(PLAY_KEYS.Length)];
        // Now and then with Shift (a board move, Shift+Tab) or Control (undo, redo) held around it.
        var modifier = kind < 2 ? Key.None : _random.Next(4) switch { 0 => Key.Shift, 1 => Key.Control, _ => Key.None };
        if (modifier != Key.None)
            _plan.Enqueue(new FrameInput(EInput.KeyDown, Key: modifier));
        _plan.Enqueue(new FrameInput(EInput.KeyDown, Key: key));
        _plan.Enqueue(new FrameInput(EInput.KeyUp, Key: key));
        if (modifier != Key.None)
            _plan.Enqueue(new FrameInput(EInput.KeyUp, Key: modifier));
        _gesture = modifier == Key.None ? "key " + key : $"key {modifier}+{key}";
        Mix((ulong)modifier * 64 + 2000);
        Mix((ulong)key + 1000);
    }

    /// <summary>Press, held for 1 to 4 frames, release at the same place.</summary>
    private void Click(Vector2 point)
    {
        _plan.Enqueue(new FrameInput(EInput.Down, point));
        Wait(_random.Next(0, 4));
        _plan.Enqueue(new FrameInput(EInput.Up, point));
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _plan.Enqueue(new FrameInput(EInput.Down, from));
        var steps = _random.Next(5, 21);
        for (var i = 1; i <= steps; i++)
            _plan.Enqueue(new FrameInput(EInput.Move, Vector2.Lerp(from, to, i / (float)steps)));
        if (_random.Next(3) == 0)
            Wait(_random.Next(1, 11));
        _plan.Enqueue(new FrameInput(EInput.Up, to));
    }

    /// <summary>Short or long, along an axis three times in five, else at any angle.</summary>
    private Vector2 DragVector()
    {
        var length = _random.Next(2) == 0 ? 10f + (float)_random.NextDouble() * 110f : 120f + (float)_random.NextDouble() * 680f;
        if (_random.NextDouble() < 0.6)
        {
            return _random.Next(4) switch
            {
                0 => new Vector2(length, 0),
                1 => new Vector2(-length, 0),
                2 => new Vector2(0, length),
                _ => new Vector2(0, -length),
            };
        }
        var angle = _random.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(angle) * length, (float)Math.Sin(angle) * length);
    }

    private void Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
            _plan.Enqueue(new FrameInput(EInput.None));
    }

    /// <summary>The centre of a touch area a player could touch now, or (sometimes, or when there is none) a random point of the screen.</summary>
    private (GameObject? Target, Vector2 Point) PickPoint()
    {
        CollectTargets();
        if (_targets.Count > 0 && _random.NextDouble() >= RANDOM_POINT_SHARE)
        {
            return _targets[_random.Next(_targets.Count)];
        }
        var screen = VisibleRect();
        var random = new Vector2(
            screen.X + (float)_random.NextDouble() * screen.Width,
            screen.Y + (float)_random.NextDouble() * screen.Height);
        return (null, random);
    }

    private void CollectTargets()
    {
        _targets.Clear();
        _cameras.Clear();
        _cameras.AddRange(EventCamera.AllEnabled);
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            camera.GameObject.GetComponentsInChildren(false, _areas);
            foreach (var area in _areas)
            {
                if (!area.IsActiveAndEnabled)
                    continue;
                var centre = area.WorldCenter;
                if (ReferenceEquals(camera.HitTest(centre), area.GameObject))
                    _targets.Add((area.GameObject, centre));
            }
        }
        _areas.Clear();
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
        _gesture = target is null
            ? string.Create(CultureInfo.InvariantCulture, $"{kind} at ({point.X:F0}, {point.Y:F0})")
            : string.Create(CultureInfo.InvariantCulture, $"{kind} from ({point.X:F0}, {point.Y:F0}) on '{name}'");
        if (target is not null)
            _touched[name] = _touched.GetValueOrDefault(name) + 1;
        foreach (var c in _gesture)
            Mix(c);
    }

    // ---- watching -----------------------------------------------------------------------------

    private void OnExceptionLogged(string message, Exception exception) => AddCrash(message);

    private void AddCrash(string message)
    {
        _crashCount++;
        if (_crashes.Count < MAX_CRASHES_KEPT)
            _crashes.Add(new MonkeyCrash(_frame, _gesture, message));
    }

    private void Mix(ulong value)
    {
        _trace ^= value;
        _trace *= 1099511628211UL;
    }

    private MonkeyResult Evaluate(Tally tally, bool escaped, TimeSpan elapsed)
    {
        var (growth, growthState) = tally.FloorGrowth();
        string? failure = null;
        if (escaped)
            failure = $"an exception escaped frame {_frame}";
        else if (_crashCount > 0)
            failure = $"{_crashCount} exception(s) caught and logged, the first in frame {_crashes[0].Frame}";
        else if (tally.MaxAfterWarmUp >= ObjectLimit)
            failure = $"{tally.MaxAfterWarmUp} live objects after the warm-up, limit {ObjectLimit}";
        else if (growth > GROWTH_ALLOWANCE)
            failure = $"objects pile up: {growth} more outside the screen at the least with '{growthState}' open in the last tenth than in the first half";

        return new MonkeyResult
        {
            Seed = Seed,
            FramesRequested = tally.Requested,
            Frames = tally.Frames,
            Gestures = _gestures,
            MaxLiveObjects = tally.Max,
            FinalLiveObjects = tally.Frames > 0 ? tally.Last : GameLoop.LiveObjectCount,
            EarlyAverage = tally.EarlyAverage,
            LateAverage = tally.LateAverage,
            FloorGrowth = growth,
            FloorGrowthState = growthState,
            States = tally.StateNames.ToArray(),
            ManagedBytes = GC.GetTotalMemory(forceFullCollection: true),
            Elapsed = elapsed,
            CrashCount = _crashCount,
            Crashes = _crashes.ToArray(),
            ErrorLines = _log.Errors,
            WarningLines = _log.Warnings,
            ErrorTexts = new Dictionary<string, int>(_log.ErrorTexts, StringComparer.Ordinal),
            Touched = new Dictionary<string, int>(_touched, StringComparer.Ordinal),
            Trace = _trace,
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
        private readonly int _tenth = requested / 10;
        private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
        private readonly List<int> _earlyFloor = new();
        private readonly List<int> _lateFloor = new();
        private long _earlySum;
        private long _lateSum;

        public int Requested => requested;

        public int Frames { get; private set; }

        public int Max { get; private set; }

        public int MaxAfterWarmUp { get; private set; }

        public int Last { get; private set; }

        public List<string> StateNames { get; } = new();

        public double EarlyAverage => _tenth > 0 ? _earlySum / (double)_tenth : 0;

        public double LateAverage => _tenth > 0 ? _lateSum / (double)_tenth : 0;

        public void Add(int live, MonkeyProbe probe)
        {
            var frame = Frames++;
            Last = live;
            Max = Math.Max(Max, live);
            if (!_stateIndex.TryGetValue(probe.State, out var state))
            {
                state = StateNames.Count;
                _stateIndex.Add(probe.State, state);
                StateNames.Add(probe.State);
                _earlyFloor.Add(int.MaxValue);
                _lateFloor.Add(int.MaxValue);
            }
            if (_tenth == 0 || frame < _tenth)
                return;
            MaxAfterWarmUp = Math.Max(MaxAfterWarmUp, live);
            if (frame < 2 * _tenth)
                _earlySum += live;
            if (frame < requested / 2)
                _earlyFloor[state] = Math.Min(_earlyFloor[state], probe.Objects);
            if (frame >= requested - _tenth)
            {
                _lateSum += live;
                _lateFloor[state] = Math.Min(_lateFloor[state], probe.Objects);
            }
        }

        /// <summary>The largest rise of a state's floor from the first half to the last tenth, among the states seen in both, and that state.</summary>
        public (int Growth, string State) FloorGrowth()
        {
            var growth = 0;
            var state = "";
            for (var s = 0; s < StateNames.Count; s++)
            {
                if (_earlyFloor[s] == int.MaxValue || _lateFloor[s] == int.MaxValue)
                    continue;
                var rise = _lateFloor[s] - _earlyFloor[s];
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
