using System.Numerics;

namespace Pegwise.Engine.Tweens;

/// <summary>Scales the object from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float value) => GameObject.LocalScale = From + (To - From) * value;
}
