using System.Runtime.CompilerServices;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

/// <summary>Starts every test on the empty scene of its own engine context and collects the log.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        Log.Sink = LogLines;
    }

    protected RecordingLogSink LogLines { get; } = new();

    /// <summary>Runs frames of 1/60 s.</summary>
    protected static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            GameLoop.Tick(1.0 / 60.0);
    }

    public void Dispose()
    {
        GameLoop.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes each hook it sees into a shared journal as "name.Hook".</summary>
public sealed class HookRecorder : Component
{
    // One journal a game: tests of other classes record into their own at the same time.
    private static readonly ConditionalWeakTable<EngineContext, List<string>> s_journals = new();

    public static List<string> Journal => s_journals.GetValue(EngineContext.Current, static _ => new List<string>());
    public Action<HookRecorder>? OnAwake { get; set; }
    public Action<HookRecorder>? OnStart { get; set; }
    public Action<HookRecorder>? OnUpdate { get; set; }
    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }

    private void Note(string hook) => Journal.Add(GameObject.Name + "." + hook);

    protected override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        if (Updates == 1)
            Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => FixedUpdates++;

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
