using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// Moves a target object by the touch's movement, converted into the target's parent space. On release the
/// target stays where it was placed (unless <see cref="Momentum"/> lets it glide on). The touch events are
/// virtual, so a behaviour built on it can filter them and call the base to move.
/// </summary>
public class DragObject : Component, IPressHandler, IDragHandler, IDragEndHandler, IPointerHand
{
    private Vector3 _velocity;

    /// <summary>The object that moves; by default this object.</summary>
    public GameObject? Target { get; set; }

    /// <summary>Per-axis factor of the movement in the parent's space; (1, 1, 0) follows the touch in the plane.</summary>
    public Vector3 DragScale { get; set; } = new(1f, 1f, 0f);

    public bool Momentum { get; set; }

    public bool IsPressed { get; private set; }

    /// <summary>Whether the pointer shows a hand over it: it can be dragged now.</summary>
    public virtual bool WantsHand => true;

    public virtual void OnPress(bool pressed)
    {
        IsPressed = pressed;
        if (pressed)
            _velocity = Vector3.Zero;
    }

    public virtual void OnDrag(Vector2 delta)
    {
        var target = Target.Alive() ?? GameObject;
        var world = new Vector3(delta, 0f);
        var parent = target.Parent;
        var local = (parent is null ? world : parent.InverseTransformVector(world)) * DragScale;
        target.LocalPosition += local;
        var dt = Math.Max(Time.UnscaledDeltaTime, 1f / 120f);
        _velocity = local / dt;
    }

    public virtual void OnDragEnd()
    {
        IsPressed = false;
        if (!Momentum)
            _velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (IsPressed || _velocity.LengthSquared() < 1f)
            return;
        var dt = Time.UnscaledDeltaTime;
        var target = Target.Alive() ?? GameObject;
        target.LocalPosition += _velocity * dt;
        _velocity *= MathF.Exp(-8f * dt);
    }
}
