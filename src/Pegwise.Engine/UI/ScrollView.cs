using System.Numerics;

namespace Pegwise.Engine;

/// <summary>
/// Scrolls its content vertically inside the view (the clipping rectangle of the panel on its object, or
/// its widget's rectangle): by drags that start on anything inside it that does not drag itself, and by
/// the mouse wheel. The content is kept within its bounds; released drags glide on when
/// <see cref="Momentum"/> is set. Buttons inside do not click after a scroll drag (a drag is never a click).
/// </summary>
public sealed class ScrollView : Component
{
    private bool _dragging;
    private float _velocity;
    private readonly List<Widget> _widgets = new();

    /// <summary>The object that moves; by default the first child.</summary>
    public GameObject? Content { get; set; }

    /// <summary>UI units per wheel step.</summary>
    public float ScrollSpeed { get; set; } = 120f;

    public bool Momentum { get; set; } = true;

    /// <summary>How fast a glide slows down (per second).</summary>
    public float MomentumDamping { get; set; } = 6f;

    private GameObject? ContentObject => Content.Alive() ?? (GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null);

    /// <summary>The view in the scroll view's own space.</summary>
    public Rect ViewRect
    {
        get
        {
            var panel = GetComponent<Panel>();
            if (panel is { Clipping: true })
                return panel.LocalClipRect;
            return GetComponent<Widget>()?.LocalRect ?? new Rect(0, 0, 0, 0);
        }
    }

    public Rect ViewWorldRect => DrawList.TransformBounds(ViewRect, GameObject.LocalToWorld);

    /// <summary>The bounds of the widgets under the content, in the scroll view's own space; null when there are none.</summary>
    public Rect? ContentBounds
    {
        get
        {
            var content = ContentObject;
            if (content is null)
                return null;
            content.GetComponentsInChildren(false, _widgets);
            Matrix3x2.Invert(GameObject.LocalToWorld, out var toView);
            Rect? bounds = null;
            foreach (var w in _widgets)
            {
                if (!w.Enabled || w._decoration || w is not (Sprite or Label))
                    continue;
                var rect = DrawList.TransformBounds(w.LocalRect, w.GameObject.LocalToWorld * toView);
                bounds = bounds is { } b ? b.Union(rect) : rect;
            }
            _widgets.Clear();
            return bounds;
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> units (in the view's space, up positive), kept within bounds.</summary>
    public void MoveBy(float delta)
    {
        MoveContent(delta);
        UpdatePosition();
    }

    /// <summary>Like <see cref="MoveBy"/>, and says whether the content moved (false at its end).</summary>
    public bool TryMoveBy(float delta)
    {
        var content = ContentObject;
        if (content is null)
            return false;
        var before = content.LocalPosition.Y;
        _velocity = 0;
        MoveBy(delta);
        return MathF.Abs(content.LocalPosition.Y - before) > 0.01f;
    }

    /// <summary>Whether the content is taller than the view, so that there is something to scroll.</summary>
    public bool CanScroll => ContentBounds is { } bounds && bounds.Height > ViewRect.Height + 0.5f;

    /// <summary>A wheel turn: positive scrolls towards the top of the content.</summary>
    public void Scroll(float delta)
    {
        _velocity = 0;
        MoveBy(-delta * ScrollSpeed);
    }

    /// <summary>Scrolls just far enough that <paramref name="worldRect"/> (a part of the content, in UI space) lies inside the view.</summary>
    public void ScrollIntoView(Rect worldRect)
    {
        const float MARGIN = 24f;
        Matrix3x2.Invert(GameObject.LocalToWorld, out var toView);
        var rect = DrawList.TransformBounds(worldRect, toView);
        var view = ViewRect;
        _velocity = 0;
        if (rect.Height + 2 * MARGIN >= view.Height || rect.YMax + MARGIN > view.YMax)
            MoveBy(view.YMax - MARGIN - rect.YMax);
        else if (rect.Y - MARGIN < view.Y)
            MoveBy(view.Y + MARGIN - rect.Y);
    }

    /// <summary>Puts the top of the content at the top of the view.</summary>
    public void ResetPosition()
    {
        _velocity = 0;
        if (ContentBounds is not { } bounds)
            return;
        MoveContent(ViewRect.YMax - bounds.YMax);
    }

    /// <summary>Brings the content back within its bounds (after it changed).</summary>
    public void UpdatePosition()
    {
        if (ContentBounds is not { } bounds)
            return;
        var view = ViewRect;
        float offset;
        if (bounds.Height <= view.Height)
            offset = view.YMax - bounds.YMax;
        else if (bounds.YMax < view.YMax)
            offset = view.YMax - bounds.YMax;
        else if (bounds.Y > view.Y)
            offset = view.Y - bounds.Y;
        else
            offset = 0;
        if (offset != 0)
        {
            MoveContent(offset);
            _velocity = 0;
        }
    }

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = 0;
    }

    internal void Drag(Vector2 deltaUI)
    {
        var local = GameObject.InverseTransformVector(new Vector3(deltaUI, 0)).Y;
        MoveBy(local);
        var dt = Math.Max(Time.UnscaledDeltaTime, 1f / 120f);
        _velocity = local / dt;
    }

    internal void EndDrag()
    {
        _dragging = false;
        if (!Momentum)
            _velocity = 0;
    }

    protected override void Update()
    {
        if (_dragging || Math.Abs(_velocity) < 1f)
            return;
        var dt = Time.UnscaledDeltaTime;
        MoveBy(_velocity * dt);
        _velocity *= MathF.Exp(-MomentumDamping * dt);
    }

    private void MoveContent(float localDelta)
    {
        var content = ContentObject;
        if (content is null || localDelta == 0)
            return;
        var world = GameObject.TransformVector(new Vector3(0, localDelta, 0));
        content.WorldPosition += new Vector3(world.X, world.Y, 0);
    }
}
