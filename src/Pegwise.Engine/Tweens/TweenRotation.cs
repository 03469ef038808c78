using System.Numerics;

namespace Pegwise.Engine.Tweens;

/// <summary>Turns the object's local Euler angles (degrees) from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenRotation : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float value) => GameObject.LocalEulerAngles = From + (To - From) * value;
}
