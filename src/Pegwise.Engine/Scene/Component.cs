using System.Collections;

namespace Pegwise.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks, in the order they run:
/// <see cref="Awake"/> once, when the object is first active in the hierarchy (so a tree built inactive and
/// wired before activation sees its wiring); <see cref="OnEnable"/> after Awake and on every re-enable;
/// <see cref="Start"/> once, in the start phase of the next frame, before the first <see cref="Update"/>;
/// <see cref="FixedUpdate"/> per fixed step; <see cref="OnDisable"/>; <see cref="OnDestroy"/> (only after Awake).
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    internal bool _enabled = true;
    internal bool _awake;
    internal bool _enabledState;
    internal bool _started;
    internal bool _startQueued;
    internal int _updateIndex = -1;
    internal int _fixedIndex = -1;
    internal bool _hasUpdate;
    internal bool _hasFixedUpdate;

    public GameObject GameObject => _gameObject;

    public override string Name
    {
        get => _gameObject.Name;
        set => _gameObject.Name = value;
    }

    /// <summary>Enabling or disabling runs OnEnable or OnDisable while the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed)
                return;
            _enabled = value;
            if (!_gameObject._activeInHierarchy)
                return;
            if (value)
                GameLoop.EnableComponent(this);
            else
                GameLoop.DisableComponent(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _gameObject._activeInHierarchy;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    internal void Activate()
    {
        if (_destroyed)
            return;
        if (!_awake)
        {
            _awake = true;
            GameLoop.Guard(this, "Awake", static c => c.CallAwake());
        }
        if (_enabled && !_destroyed && _gameObject._activeInHierarchy)
            GameLoop.EnableComponent(this);
    }

    // ---- helpers --------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence bound to this component's object: it stops when the object is destroyed.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Scheduler.StartSequence(routine, _gameObject);

    public void StopSequence(SequenceHandle? handle) => Scheduler.StopSequence(handle);

    /// <summary>Stops every sequence bound to this component's object.</summary>
    public void StopAllSequences() => Scheduler.StopAllSequences(_gameObject);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, unless the object is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => Scheduler.Invoke(action, delaySeconds, _gameObject);

    /// <summary>Cancels every pending delayed call of this component's object.</summary>
    public void CancelInvoke() => Scheduler.CancelInvokes(_gameObject);
}
