using System.Numerics;
using Random = Pegwise.Engine.Contracts.Random;

namespace Pegwise.Engine.Hosting;

/// <summary>
/// Runs the game without a window: a manual clock at 60 frames per second, in-memory preferences, the
/// silent audio manager, a settable device, a recorded log and a draw list built every frame but never
/// drawn. Pointer input is given in UI units (origin at the centre, y up). Creating a host makes a fresh
/// engine context with these services and enters it (the game reads its content from the folder that was
/// current where the host was made); disposing the host resets its scene and puts the context that was
/// current before back.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FRAME_SECONDS = 1.0 / 60.0;

    private readonly EngineContext.Scope _scope;
    private Vector2 _pointer;
    private bool _disposed;

    public HeadlessHost(Action? boot = null, IPreferences? preferences = null, SystemLanguage language = SystemLanguage.English,
        int seed = 1, string sceneName = "Main")
    {
        var content = ContentFolder.Root;
        Prefs = preferences ?? new MemoryPreferences();
        AudioManager = new SilentAudioManager();
        Device = new HeadlessDevice { Language = language };
        Context = new EngineContext
        {
            LogSink = LogLines,
            Preferences = Prefs,
            Audio = AudioManager,
            Device = Device,
            UrlHandler = OpenedUrls.Add,
        };
        _scope = EngineContext.Enter(Context);
        ContentFolder.Root = content;
        Random.InitState(seed);
        boot?.Invoke();
        SceneManager.ReportLoaded(sceneName);
    }

    /// <summary>The engine context of this host's game.</summary>
    public EngineContext Context { get; }

    public IPreferences Prefs { get; }

    public SilentAudioManager AudioManager { get; }

    public HeadlessDevice Device { get; }

    public RecordingLogSink LogLines { get; } = new();

    /// <summary>Addresses the game asked to open.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The draw list of the last frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Unscaled seconds run so far.</summary>
    public double Elapsed { get; private set; }

    // ---- the clock --------------------------------------------------------------------------

    /// <summary>Runs frames of 1/60 s until at least <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FRAME_SECONDS - 1e-6);
        StepFrames(Math.Max(0, frames));
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            GameLoop.Tick(FRAME_SECONDS);
            Elapsed += FRAME_SECONDS;
            DrawList.Build();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false when it never did within the time.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var frames = (int)Math.Ceiling(timeoutSeconds / FRAME_SECONDS);
        for (var i = 0; i <= frames; i++)
        {
            if (condition())
                return true;
            StepFrames(1);
        }
        return condition();
    }

    // ---- pointer ----------------------------------------------------------------------------

    /// <summary>Presses at <paramref name="position"/> and runs one frame.</summary>
    public void Press(Vector2 position)
    {
        _pointer = position;
        Input.PointerDown(position);
        StepFrames(1);
    }

    public void MoveTo(Vector2 position)
    {
        _pointer = position;
        Input.PointerMove(position);
        StepFrames(1);
    }

    /// <summary>Releases at <paramref name="position"/> (where the pointer is when not given) and runs one frame.</summary>
    public void Release(Vector2? position = null)
    {
        _pointer = position ?? _pointer;
        Input.PointerUp(_pointer);
        StepFrames(1);
    }

    public void Click(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    public void DoubleClick(Vector2 position)
    {
        Click(position);
        Click(position);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public void Scroll(Vector2 position, float delta)
    {
        Input.Scroll(position, delta);
        StepFrames(1);
    }

    /// <summary>Clicks the centre of <paramref name="target"/>'s touch area (or widget, or position).</summary>
    public void Click(GameObject target) => Click(CenterOf(target));

    public void DoubleClick(GameObject target) => DoubleClick(CenterOf(target));

    public void Drag(GameObject target, Vector2 to, int steps = 8) => Drag(CenterOf(target), to, steps);

    /// <summary>Where a touch on <paramref name="target"/> lands, in UI units.</summary>
    public static Vector2 CenterOf(GameObject target)
    {
        var area = target.GetComponent<TouchArea>();
        if (area is not null)
            return area.WorldCenter;
        var widget = target.GetComponent<Widget>();
        if (widget is not null)
            return widget.WorldRect.Center;
        var p = target.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    // ---- keys -------------------------------------------------------------------------------

    /// <summary>Presses and releases <paramref name="key"/>: one frame sees it go down, the next one up.</summary>
    public void PressKey(Key key)
    {
        Input.InjectKeyDown(key);
        StepFrames(1);
        Input.InjectKeyUp(key);
        StepFrames(1);
    }

    // ---- finders ----------------------------------------------------------------------------

    /// <summary>The first object of that name, depth-first in root order; active objects before inactive ones.</summary>
    public GameObject? Find(string name)
    {
        var active = GameObject.FindByName(name);
        if (active is not null)
            return active;
        foreach (var root in GameLoop.RootObjects)
        {
            var found = FindAny(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindAny(GameObject go, string name)
    {
        if (go.Name == name)
            return go;
        foreach (var child in go.Children)
        {
            var found = FindAny(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first T in the scene (active objects only unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in GameLoop.RootObjects)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every T in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        var part = new List<T>();
        foreach (var root in GameLoop.RootObjects)
        {
            root.GetComponentsInChildren(includeInactive, part);
            all.AddRange(part);
        }
        return all;
    }

    /// <summary>Commands of the last frame whose text contains <paramref name="text"/>.</summary>
    public bool IsTextDrawn(string text)
    {
        foreach (var run in DrawList.TextRuns)
        {
            if (run.Text.Contains(text, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        using (EngineContext.Enter(Context))
            GameLoop.Reset();
        _scope.Dispose();
    }
}

/// <summary>A log sink that keeps every line (the headless host's log).</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public void Clear() => _lines.Clear();
}
