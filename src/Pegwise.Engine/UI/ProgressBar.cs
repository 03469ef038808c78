namespace Pegwise.Engine.UI;

/// <summary>A bar filled 0..1 by its foreground sprite's fill amount.</summary>
public sealed class ProgressBar : Component
{
    private float _value;

    public Sprite? Foreground { get; set; }

    /// <summary>Raised after the value changed through <see cref="Value"/> or <see cref="SetValue"/> with notification.</summary>
    public event Action? Changed;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValue(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var changed = value != _value;
        _value = value;
        UpdateForeground();
        if (changed && notify)
            Changed?.Invoke();
    }

    protected override void Awake() => UpdateForeground();

    private void UpdateForeground()
    {
        if (Foreground is { IsDestroyed: false } fg)
            fg.FillAmount = _value;
    }
}
