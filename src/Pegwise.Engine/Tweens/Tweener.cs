namespace Pegwise.Engine.Tweens;

public enum TweenStyle
{
    /// <summary>Plays once, raises <see cref="Tweener.Finished"/> and disables itself.</summary>
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// Base of the tweens. A tween is a component; enabled means playing. A newly added tween is disabled.
/// The usual sequence is: enable, <see cref="ResetToBeginning"/> (applies the start value at once),
/// <see cref="PlayForward"/>. Tweens run on scaled time unless <see cref="IgnoreTimeScale"/> is set.
/// </summary>
public abstract class Tweener : Component
{
    private float _factor;
    private float _direction = 1f;
    private float _delayLeft;
    private bool _begun;

    protected Tweener()
    {
        _enabled = false;
    }

    /// <summary>Reference name by which code finds the tween ("In", "Out", "Normal", ...).</summary>
    public string TweenName { get; set; } = "";

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds to wait after a reset before the tween starts to move.</summary>
    public float Delay { get; set; }

    public Ease Curve { get; set; } = Ease.Linear;

    /// <summary>When set, used instead of <see cref="Curve"/>.</summary>
    public Func<float, float>? CustomCurve { get; set; }

    public TweenStyle Style { get; set; } = TweenStyle.Once;

    public bool IgnoreTimeScale { get; set; }

    /// <summary>Raised once when a <see cref="TweenStyle.Once"/> tween reaches its end, after it has disabled itself.</summary>
    public event Action? Finished;

    /// <summary>Progress 0..1 before the curve is applied.</summary>
    public float Factor
    {
        get => _factor;
        set
        {
            _factor = Math.Clamp(value, 0f, 1f);
            Sample(_factor);
        }
    }

    /// <summary>True while playing towards the end.</summary>
    public bool IsForward => _direction > 0;

    /// <summary>Puts the tween back to its beginning (for the current direction) and applies that value at once.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0 ? 0f : 1f;
        _delayLeft = Delay;
        _begun = true;
        Sample(_factor);
    }

    /// <summary>Plays towards the end and enables the tween.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays towards the start and enables the tween.</summary>
    public void PlayReverse() => Play(false);

    /// <summary>
    /// Stops <paramref name="tween"/> where it stands, when it is there at all: a tween that moves the same
    /// property the other way must not keep writing over the one that is started next.
    /// </summary>
    public static void Stop(Tweener? tween)
    {
        if (IsAlive(tween))
            tween.Enabled = false;
    }

    /// <summary>Enables <paramref name="tween"/>, resets it to its beginning and plays it forward, when it is there at all.</summary>
    public static void Restart(Tweener? tween)
    {
        if (!IsAlive(tween))
            return;
        tween.Enabled = true;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        if (!_begun)
        {
            _delayLeft = Delay;
            _begun = true;
        }
        Enabled = true;
    }

    /// <summary>Value of the curve at <paramref name="factor"/>.</summary>
    public float Evaluate(float factor) =>
        CustomCurve is not null ? CustomCurve(factor) : EaseCurves.Evaluate(Curve, factor);

    /// <summary>Applies the tween at <paramref name="factor"/> (0..1, before the curve).</summary>
    public void Sample(float factor) => Apply(Evaluate(factor));

    /// <summary>Sets the target to the value at curve output <paramref name="value"/> (0 = from, 1 = to).</summary>
    protected abstract void Apply(float value);

    protected override void OnEnable()
    {
        if (!_begun)
        {
            _delayLeft = Delay;
            _begun = true;
        }
    }

    protected override void Update()
    {
        var dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0)
                return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        var step = Duration > 0 ? dt / Duration : 1f;
        _factor += step * _direction;

        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f)
                    _factor -= MathF.Floor(_factor);
                else if (_factor < 0f)
                    _factor += MathF.Ceiling(-_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f)
                {
                    _factor = 2f - _factor;
                    _direction = -_direction;
                }
                else if (_factor < 0f)
                {
                    _factor = -_factor;
                    _direction = -_direction;
                }
                _factor = Math.Clamp(_factor, 0f, 1f);
                break;
            default:
                if (_factor >= 1f || _factor <= 0f)
                {
                    _factor = _direction > 0 ? 1f : 0f;
                    Sample(_factor);
                    Enabled = false;
                    Finished?.Invoke();
                    return;
                }
                break;
        }
        Sample(_factor);
    }

    /// <summary>The first tween of kind T named <paramref name="name"/> on <paramref name="go"/> (and below it, when asked; inactive objects included).</summary>
    public static T? Find<T>(GameObject? go, string name, bool includeChildren) where T : Tweener
    {
        if (go is null)
            return null;
        if (!includeChildren)
        {
            foreach (var c in go._components)
            {
                if (!c._destroyed && c is T t && t.TweenName == name)
                    return t;
            }
            return null;
        }
        var all = ListPool<T>.Get();
        go.GetComponentsInChildren(true, all);
        T? found = null;
        foreach (var t in all)
        {
            if (t.TweenName == name)
            {
                found = t;
                break;
            }
        }
        ListPool<T>.Return(all);
        return found;
    }

    /// <summary>Every tween of kind T on <paramref name="go"/> (and below it, when asked), in hierarchy order.</summary>
    public static void FindAll<T>(GameObject? go, bool includeChildren, List<T> results) where T : Tweener
    {
        results.Clear();
        if (go is null)
            return;
        if (includeChildren)
            go.GetComponentsInChildren(true, results);
        else
            go.GetComponents(results);
    }
}
