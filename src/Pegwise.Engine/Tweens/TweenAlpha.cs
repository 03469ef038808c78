namespace Pegwise.Engine.Tweens;

/// <summary>Something with an alpha a tween can fade: widgets and panels.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Fades the widget or panel on the same object from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenAlpha : Tweener
{
    private IAlphaTarget? _target;

    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    /// <summary>What is faded; by default the first widget or panel on the tween's object.</summary>
    public IAlphaTarget? Target
    {
        get => _target ??= GetComponent<IAlphaTarget>();
        set => _target = value;
    }

    protected override void Apply(float value)
    {
        var target = Target;
        if (target is not null)
            target.Alpha = From + (To - From) * value;
    }
}
