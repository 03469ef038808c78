using System.Runtime.CompilerServices;

namespace Pegwise.Engine.Hosting;

/// <summary>
/// One game's engine: its services (preferences, audio, device, log) and the state behind every static
/// facade (the clock, the scheduler, input, the scene, the text table, registries). The facades read
/// <see cref="Current"/>, so a process may hold several games side by side, each with its own state.
/// <para>
/// A program with one game uses the process context and never enters another. A host that runs games
/// side by side (the headless tests) calls <see cref="UseContextPerFlow"/> once at start; from then on
/// <see cref="Current"/> follows the asynchronous flow: a flow that has not entered one gets a fresh
/// context of its own on first use, and work it starts (tasks, awaited continuations) sees the same one.
/// </para>
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> s_flow = new();
    private static readonly object s_slotGate = new();
    private static readonly List<int> s_sceneSlots = new();
    private static EngineContext s_process = new();
    private static int s_slotCount;
    private static bool s_perFlow;

    private object?[] _slots;

    public EngineContext()
    {
        _slots = new object?[Math.Max(64, Volatile.Read(ref s_slotCount))];
    }

    /// <summary>The context the calling code's facades read.</summary>
    public static EngineContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => s_perFlow ? s_flow.Value ?? EnterFresh() : s_process;
    }

    /// <summary>From now on every asynchronous flow has a context of its own. Called once, before any game runs.</summary>
    public static void UseContextPerFlow() => s_perFlow = true;

    /// <summary>
    /// Makes <paramref name="context"/> current until the returned scope is disposed, which puts the previous
    /// one back: for the calling flow alone when contexts follow the flow, else for the whole process.
    /// </summary>
    public static Scope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (s_perFlow)
        {
            var previous = s_flow.Value;
            s_flow.Value = context;
            return new Scope(previous, perFlow: true);
        }
        var replaced = s_process;
        s_process = context;
        return new Scope(replaced, perFlow: false);
    }

    private static EngineContext EnterFresh()
    {
        var context = new EngineContext();
        s_flow.Value = context;
        return context;
    }

    // ---- services a host installs -----------------------------------------------------------

    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    public IAudioManager Audio { get; set; } = new SilentAudioManager();

    public IDevice Device { get; set; } = new HeadlessDevice();

    public ILogSink LogSink { get; set; } = new ConsoleLogSink();

    /// <summary>Opens an address for the game (null: nothing opens).</summary>
    public Action<string>? UrlHandler { get; set; }

    // ---- state slots -------------------------------------------------------------------------

    /// <summary>
    /// The state object of <paramref name="slot"/> in this context, made on first use. Scene slots are
    /// dropped by <see cref="DropSceneState"/> and made afresh on their next use.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T Get<T>(int slot) where T : class, new()
    {
        var slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } state)
            return Unsafe.As<T>(state);
        return Create<T>(slot);
    }

    internal void Replace<T>(int slot, T state) where T : class
    {
        lock (s_slotGate)
            SlotsHolding(slot)[slot] = state;
    }

    private T Create<T>(int slot) where T : class, new()
    {
        lock (s_slotGate)
        {
            var slots = SlotsHolding(slot);
            if (slots[slot] is T existing)
                return existing;
            var made = new T();
            slots[slot] = made;
            return made;
        }
    }

    // Under the gate: a slot allocated after this context was made may lie beyond its array.
    private object?[] SlotsHolding(int slot)
    {
        if (slot >= _slots.Length)
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        return _slots;
    }

    internal static int AllocateSlot(bool scene)
    {
        lock (s_slotGate)
        {
            var slot = s_slotCount++;
            if (scene)
                s_sceneSlots.Add(slot);
            return slot;
        }
    }

    /// <summary>
    /// Forgets the state of every scene slot (time, sequences, input, cameras, focus, ...): the next use makes
    /// it anew. A state that holds on to something outside the scene lets go of it in its Dispose.
    /// </summary>
    internal void DropSceneState()
    {
        var dropped = new List<IDisposable>();
        lock (s_slotGate)
        {
            foreach (var slot in s_sceneSlots)
            {
                if (slot >= _slots.Length)
                    continue;
                if (_slots[slot] is IDisposable disposable)
                    dropped.Add(disposable);
                _slots[slot] = null;
            }
        }
        foreach (var state in dropped)
            state.Dispose();
    }

    /// <summary>Puts back the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        private readonly bool _perFlow;

        internal Scope(EngineContext? previous, bool perFlow)
        {
            _previous = previous;
            _perFlow = perFlow;
        }

        public void Dispose()
        {
            if (_perFlow)
                s_flow.Value = _previous;
            else if (_previous is not null)
                s_process = _previous;
        }
    }
}

/// <summary>
/// A piece of per-game state behind a static facade: each context holds its own <typeparamref name="T"/>,
/// made on first use. A scene slot is made afresh after the scene is reset.
/// </summary>
public sealed class ContextSlot<T>(bool scene = false) where T : class, new()
{
    private readonly int _index = EngineContext.AllocateSlot(scene);

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => EngineContext.Current.Get<T>(_index);
    }

    /// <summary>Starts the current context's state afresh.</summary>
    public void Reset() => EngineContext.Current.Replace(_index, new T());
}
