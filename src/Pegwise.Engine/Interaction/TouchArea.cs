using System.Numerics;

namespace Pegwise.Engine.Interaction;

/// <summary>
/// Makes its object a candidate of the event camera's hit test. The area is the rectangle of the widget on
/// the same object, or an explicit <see cref="Size"/> around <see cref="Center"/>.
/// </summary>
public sealed class TouchArea : Component
{
    private Widget? _widget;
    private bool _widgetLooked;

    /// <summary>Explicit size; when null the widget's rectangle is used.</summary>
    public Vector2? Size { get; set; }

    public Vector2 Center { get; set; }

    /// <summary>Depth for the hit order; when null the widget's depth (or 0).</summary>
    public int? Depth { get; set; }

    private Widget? Widget
    {
        get
        {
            if (!_widgetLooked || (_widget is not null && _widget._destroyed))
            {
                _widget = GetComponent<Widget>();
                _widgetLooked = true;
            }
            return _widget;
        }
    }

    public int EffectiveDepth => Depth ?? Widget?.Depth ?? 0;

    /// <summary>The area in the object's own space.</summary>
    public Rect LocalRect
    {
        get
        {
            if (Size is { } size)
                return new Rect(Center.X - size.X * 0.5f, Center.Y - size.Y * 0.5f, size.X, size.Y);
            var w = Widget;
            return w is not null ? w.LocalRect : new Rect(Center.X, Center.Y, 0, 0);
        }
    }

    /// <summary>The centre of the area in world (UI) space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var c = LocalRect.Center;
            var world = GameObject.TransformPoint(new Vector3(c, 0));
            return new Vector2(world.X, world.Y);
        }
    }
}
