using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// An on/off control. Setting <see cref="Value"/> raises <see cref="Changed"/> only when the value actually
/// changes, exactly as a click would. Toggles of one non-zero <see cref="Group"/> form a set in which one is
/// on: turning one on turns the others off, and clicking the one that is on leaves it on.
/// </summary>
public sealed class Toggle : Component, IClickHandler, IHoverHandler, IFocusable, IPointerHand
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    private bool _value;
    private bool _hovered;
    private Vector3 _restScale;


    /// <summary>The toggle whose change is being reported right now.</summary>
    public static Toggle? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>Raised after <see cref="Value"/> changed.</summary>
    public event Action? Changed;

    /// <summary>0: no group.</summary>
    public int Group { get; set; }

    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off.</summary>
    public Widget? Checkmark { get; set; }

    /// <summary>Clicks are ignored while false.</summary>
    public bool IsEnabled { get; set; } = true;

    /// <summary>Scale factor of the toggle's object while the pointer is over it.</summary>
    public float HoverScale { get; set; } = 1.03f;

    /// <summary>Off: the focus passes the toggle by.</summary>
    public bool Focusable { get; set; } = true;

    bool IFocusable.CanFocus => Focusable && IsEnabled;

    void IFocusable.FocusActivate() => ((IClickHandler)this).OnClick();

    bool IPointerHand.WantsHand => IsEnabled;

    void IHoverHandler.OnHover(bool hovered)
    {
        if (hovered == _hovered)
            return;
        _hovered = hovered;
        if (hovered)
        {
            _restScale = GameObject.LocalScale;
            GameObject.LocalScale = _restScale * HoverScale;
        }
        else
        {
            GameObject.LocalScale = _restScale;
        }
    }

    public bool Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value; <paramref name="notify"/> false changes it without raising <see cref="Changed"/>.</summary>
    public void Set(bool value, bool notify)
    {
        if (_value == value)
            return;
        _value = value;
        if (value && Group != 0)
        {
            foreach (var other in S.Enabled.ToArray())
            {
                if (!ReferenceEquals(other, this) && other.Group == Group && !other.IsDestroyed)
                    other.Set(false, notify);
            }
        }
        UpdateCheckmark();
        if (!notify)
            return;
        var previous = Current;
        Current = this;
        try
        {
            Changed?.Invoke();
        }
        finally
        {
            Current = previous;
        }
    }

    void IClickHandler.OnClick()
    {
        if (!IsEnabled)
            return;
        if (Group != 0 && _value)
            return;
        Value = !_value;
    }

    protected override void Awake() => UpdateCheckmark();

    protected override void OnEnable() => S.Enabled.Add(this);

    protected override void OnDisable()
    {
        S.Enabled.Remove(this);
        if (_hovered)
            ((IHoverHandler)this).OnHover(false);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } check)
            check.Alpha = _value ? 1f : 0f;
    }

    private sealed class State
    {
        public readonly List<Toggle> Enabled = new();
        public Toggle? Current;
    }
}
