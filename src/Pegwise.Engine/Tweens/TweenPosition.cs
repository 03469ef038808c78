using System.Numerics;

namespace Pegwise.Engine.Tweens;

/// <summary>Moves the object's local position from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float value) => GameObject.LocalPosition = From + (To - From) * value;
}
