using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// A clickable control: raises <see cref="OnClick"/> when clicked while <see cref="IsEnabled"/>, tints its
/// target widget for hover, press and disabled, and grows a little while hovered and more while pressed.
/// It takes the keyboard focus while enabled (unless <see cref="Focusable"/> is off), and Enter presses it.
/// </summary>
public sealed class Button : Component, IPressHandler, IClickHandler, IHoverHandler, IFocusable, IPointerHand
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    private bool _isEnabled = true;
    private bool _pressed;
    private bool _hovered;
    private bool _scaled;
    private Vector3 _restScale;
    private Color4? _defaultColor;

    /// <summary>The button that is raising <see cref="OnClick"/> right now.</summary>
    public static Button? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>Raised on a click while the button is enabled.</summary>
    public event Action? OnClick;

    /// <summary>The widget that shows the button's state; by default the first widget on the button's object.</summary>
    public Widget? Target { get; set; }

    /// <summary>The object that grows while pressed; by default the button's own object.</summary>
    public GameObject? ScaleTarget { get; set; }

    /// <summary>Scale factor while pressed (1: no bump).</summary>
    public float PressScale { get; set; } = 1.05f;

    /// <summary>Scale factor while the pointer is over the enabled button.</summary>
    public float HoverScale { get; set; } = 1.03f;

    /// <summary>Off: the focus passes the button by (pieces of the board that have keys of their own).</summary>
    public bool Focusable { get; set; } = true;

    bool IFocusable.CanFocus => Focusable && _isEnabled;

    bool IPointerHand.WantsHand => _isEnabled;

    public Color4 HoverTint { get; set; } = Color4.White;
    public Color4 PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color4 DisabledTint { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The target's colour at rest; taken from the target when the button wakes, unless set.</summary>
    public Color4 DefaultColor
    {
        get => _defaultColor ?? Target?.Color ?? Color4.White;
        set
        {
            _defaultColor = value;
            ApplyTint();
        }
    }

    /// <summary>A disabled button ignores presses and clicks and shows <see cref="DisabledTint"/>.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value)
                return;
            _isEnabled = value;
            if (!value)
                Release();
            ApplyTint();
        }
    }

    protected override void Awake()
    {
        Target ??= GetComponent<Widget>();
        _defaultColor ??= Target?.Color;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyScale();
        ApplyTint();
    }

    void IPressHandler.OnPress(bool pressed)
    {
        if (pressed && !_isEnabled)
            return;
        _pressed = pressed;
        ApplyScale();
        ApplyTint();
    }

    void IClickHandler.OnClick()
    {
        if (!_isEnabled)
            return;
        var previous = Current;
        Current = this;
        try
        {
            OnClick?.Invoke();
        }
        finally
        {
            Current = previous;
        }
    }

    void IHoverHandler.OnHover(bool hovered)
    {
        _hovered = hovered;
        ApplyScale();
        ApplyTint();
    }

    /// <summary>Clicks the button from code, as a touch would.</summary>
    public void Click() => ((IClickHandler)this).OnClick();

    void IFocusable.FocusActivate() => Click();

    private void Release()
    {
        _pressed = false;
        ApplyScale();
    }

    /// <summary>Grows the scale target while pressed or hovered and puts its own scale back after.</summary>
    private void ApplyScale()
    {
        var target = ScaleTarget ?? GameObject;
        if (target.IsDestroyed)
            return;
        var factor = _pressed ? PressScale : _hovered && _isEnabled ? HoverScale : 1f;
        if (factor != 1f)
        {
            if (!_scaled)
                _restScale = target.LocalScale;
            _scaled = true;
            target.LocalScale = _restScale * factor;
        }
        else if (_scaled)
        {
            _scaled = false;
            target.LocalScale = _restScale;
        }
    }

    private void ApplyTint()
    {
        var target = Target;
        if (target is null || target.IsDestroyed || _defaultColor is not { } rest)
            return;
        var tint = !_isEnabled ? DisabledTint : _pressed ? PressedTint : _hovered ? HoverTint : Color4.White;
        target.Color = rest * tint;
    }

    private sealed class State
    {
        public Button? Current;
    }
}
