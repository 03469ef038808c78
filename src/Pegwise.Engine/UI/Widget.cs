using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// A rectangle of the user interface with a drawing depth, size, pivot and colour. A plain widget draws
/// nothing (a container or anchor); <see cref="Sprite"/> and <see cref="Label"/> draw. Alpha multiplies
/// down the tree through enabled widgets and panels.
/// </summary>
public class Widget : Component, IAlphaTarget
{
    private Color4 _color = Color4.White;
    private float _width = 100f;
    private float _height = 100f;
    private Vector2 _pivot = new(0.5f, 0.5f);

    // Set by the kinds that draw something (sprites, labels); plain widgets are containers and anchors.
    internal bool _emits;

    /// <summary>Drawn over the content without being part of it (the focus ring): scroll bounds leave it out.</summary>
    internal bool _decoration;

    /// <summary>Drawing order inside the widget's panel: higher is drawn later (on top).</summary>
    public int Depth { get; set; }

    public float Width
    {
        get => _width;
        set
        {
            if (_width == value)
                return;
            _width = value;
            OnShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
                return;
            _height = value;
            OnShapeChanged();
        }
    }

    public Vector2 Size
    {
        get => new(_width, _height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    /// <summary>Where the object's position sits in the rectangle: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
                return;
            _pivot = value;
            OnShapeChanged();
        }
    }

    public Color4 Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>The rectangle in the object's own space.</summary>
    public Rect LocalRect
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => new(-_pivot.X * _width, -_pivot.Y * _height, _width, _height);
    }

    /// <summary>Own alpha times that of every enabled widget and panel above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var go = GameObject; go is not null; go = go._parent)
            {
                foreach (var c in go._components)
                {
                    if (!c._enabled || c._destroyed)
                        continue;
                    if (c is Widget w)
                        a *= w._color.A;
                    else if (c is Panel p)
                        a *= p.Alpha;
                }
            }
            return a;
        }
    }

    /// <summary>Corners in world (UI) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = GameObject.LocalToWorld;
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (UI) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Called when width, height or pivot change.</summary>
    protected virtual void OnShapeChanged() { }

    /// <summary>Adds this widget's draw commands; <paramref name="alpha"/> already includes this widget's own alpha.</summary>
    internal virtual void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip) { }
}
