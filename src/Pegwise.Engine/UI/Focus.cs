using System.Numerics;

namespace Pegwise.Engine.UI;

public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>The keys a focused control may take before the focus itself moves.</summary>
public enum FocusKey
{
    Up,
    Down,
    Left,
    Right,

    /// <summary>Enter, or the gamepad's A.</summary>
    Enter,
    Space,
}

/// <summary>A control that can hold the keyboard and gamepad focus (buttons and toggles are).</summary>
public interface IFocusable
{
    /// <summary>Whether it takes the focus now (shown, enabled, wanted in the focus order).</summary>
    bool CanFocus { get; }

    /// <summary>Enter, Space or the gamepad's A on it: what a click does.</summary>
    void FocusActivate();
}

/// <summary>A focusable whose ring goes around something else than its own touch area (the board's cursor).</summary>
public interface IFocusRingHost
{
    /// <summary>The object the ring is drawn around; the reachability test aims at its centre.</summary>
    GameObject? RingObject { get; }

    /// <summary>The ring's rectangle in <see cref="RingObject"/>'s own space.</summary>
    Rect RingRect { get; }

    /// <summary>Draws the ring thicker and green: something is taken hold of.</summary>
    bool RingHeld { get; }
}

/// <summary>A focused control that uses some keys itself; the focus moves only when it declines them.</summary>
public interface IFocusKeyHandler
{
    /// <summary>True when the control used the key.</summary>
    bool OnFocusKey(FocusKey key);
}

/// <summary>
/// Marks the main answer of a screen or window: the focus starts here when it opens, and moves here when
/// this control becomes reachable while the focus rests on a control of lower <see cref="Priority"/>
/// (a notice's OK that is enabled once its box is ticked, a panel that slides in).
/// </summary>
public sealed class FocusDefault : Component
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    public int Priority { get; set; } = 1;

    /// <summary>The enabled markers on active objects, so the navigator never searches the tree for them.</summary>
    public static IReadOnlyList<FocusDefault> AllEnabled => S.Enabled;

    protected override void OnEnable() => S.Enabled.Add(this);

    protected override void OnDisable() => S.Enabled.Remove(this);

    private sealed class State
    {
        public readonly List<FocusDefault> Enabled = new();
    }
}

/// <summary>
/// The focus of the keyboard and the gamepad. The focus moves only among the controls a touch can reach
/// right now below the enabled event cameras: a control behind a window, an advertisement or a fade is
/// not reachable, so the focus stays within the topmost window or screen. A control inside a scroll view
/// counts while the view itself is reachable; focusing it scrolls it into view.
/// </summary>
public static class Focus
{
    /// <summary>Controls whose centres lie closer than this in height share a row of the reading order.</summary>
    public const float ROW_TOLERANCE = 40f;

    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    /// <summary>The focused control (an <see cref="IFocusable"/> component), if any.</summary>
    public static Component? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>Whether the ring is shown: the last input came from the keys or a gamepad.</summary>
    public static bool RingVisible { get => S.RingVisible; internal set => S.RingVisible = value; }

    /// <summary>
    /// Focuses <paramref name="control"/> (an <see cref="IFocusable"/> component) and, unless
    /// <paramref name="scroll"/> is off, scrolls it into view.
    /// </summary>
    public static void Set(Component? control, bool scroll = true)
    {
        if (control is not null && control is not IFocusable)
            throw new ArgumentException("Only a focusable control takes the focus.", nameof(control));
        if (ReferenceEquals(Current, control))
            return;
        Current = control;
        if (control is not null && scroll)
            ScrollIntoView(control);
    }

    /// <summary>The reachable focusable controls below the enabled event cameras, in reading order (top rows first, left to right).</summary>
    public static List<Component> Candidates()
    {
        S.Candidates.Clear();
        foreach (var camera in EventCamera.AllEnabled)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            camera.GameObject.GetComponentsInChildren(false, S.Found);
            foreach (var c in S.Found)
            {
                if (c is IFocusable && IsReachable(c, camera))
                    S.Candidates.Add(c);
            }
            S.Found.Clear();
        }
        SortReadingOrder(S.Candidates);
        return S.Candidates;
    }

    /// <summary>Sorts controls into reading order by their centres.</summary>
    public static void SortReadingOrder(List<Component> controls)
    {
        controls.Sort(static (a, b) => CentreOf(b).Y.CompareTo(CentreOf(a).Y));
        var start = 0;
        while (start < controls.Count)
        {
            var top = CentreOf(controls[start]).Y;
            var end = start + 1;
            while (end < controls.Count && top - CentreOf(controls[end]).Y <= ROW_TOLERANCE)
                end++;
            S.Row.Clear();
            for (var i = start; i < end; i++)
                S.Row.Add(controls[i]);
            S.Row.Sort(static (a, b) => CentreOf(a).X.CompareTo(CentreOf(b).X));
            for (var i = start; i < end; i++)
                controls[i] = S.Row[i - start];
            start = end;
        }
        S.Row.Clear();
    }

    /// <summary>The next (or, <paramref name="backwards"/>, the previous) control in reading order, wrapping round.</summary>
    public static Component? Next(IReadOnlyList<Component> ordered, Component? from, bool backwards)
    {
        if (ordered.Count == 0)
            return null;
        var index = -1;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ReferenceEquals(ordered[i], from))
                index = i;
        }
        if (index < 0)
            return backwards ? ordered[^1] : ordered[0];
        return ordered[(index + (backwards ? ordered.Count - 1 : 1)) % ordered.Count];
    }

    /// <summary>
    /// The nearest control in <paramref name="direction"/> from <paramref name="from"/>: among those whose centre
    /// lies ahead within a cone of about 56 degrees either side (else anywhere ahead), the least distance ahead
    /// plus twice the distance aside. Null when nothing lies that way.
    /// </summary>
    public static Component? Nearest(IReadOnlyList<Component> candidates, Component from, FocusDirection direction) =>
        Nearest(candidates, from, direction, cone: true) ?? Nearest(candidates, from, direction, cone: false);

    private static Component? Nearest(IReadOnlyList<Component> candidates, Component from, FocusDirection direction, bool cone)
    {
        var origin = CentreOf(from);
        var axis = direction switch
        {
            FocusDirection.Up => Vector2.UnitY,
            FocusDirection.Down => -Vector2.UnitY,
            FocusDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from))
                continue;
            var v = CentreOf(c) - origin;
            var ahead = Vector2.Dot(v, axis);
            var aside = MathF.Abs(v.X * axis.Y - v.Y * axis.X);
            if (ahead < 1f || (cone && aside > 1.5f * ahead))
                continue;
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                best = c;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The centre of a control's ring in world (UI) space.</summary>
    public static Vector2 CentreOf(Component control)
    {
        var (host, rect) = RingOf(control);
        if (host is null)
            return Vector2.Zero;
        var p = host.TransformPoint(new Vector3(rect.Center, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The object the ring goes round and the ring's rectangle in its space.</summary>
    public static (GameObject? Host, Rect Rect) RingOf(Component control)
    {
        if (control is IFocusRingHost host)
            return (host.RingObject.Alive(), host.RingRect);
        var go = control.GameObject;
        var area = go.GetComponent<TouchArea>();
        if (area is not null)
        {
            // A check box's area reaches over its caption; the ring goes round the widget itself.
            var widget = go.GetComponent<Widget>();
            return (go, widget is not null && area.LocalRect.Contains(widget.LocalRect.Center) ? widget.LocalRect : area.LocalRect);
        }
        return (go, go.GetComponent<Widget>()?.LocalRect ?? new Rect(0, 0, 0, 0));
    }

    /// <summary>Whether a touch at the control's centre would reach it (or, inside a scroll view, the view it sits in).</summary>
    public static bool IsReachable(Component control, EventCamera camera)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled || control is not IFocusable { CanFocus: true })
            return false;
        var (host, rect) = RingOf(control);
        if (host is null || !host.ActiveInHierarchy || host.GetComponent<Widget>() is { EffectiveAlpha: < 0.02f })
            return false;
        var centre = new Vector3(rect.Center, 0f);
        var world = host.TransformPoint(centre);
        var point = new Vector2(world.X, world.Y);
        var root = camera.GameObject.GetComponentInParent<UIRoot>();
        var view = control.GameObject.GetComponentInParent<ScrollView>();
        if (view is not null && view.IsActiveAndEnabled)
        {
            var viewRect = view.ViewWorldRect;
            if (!viewRect.Contains(point))
            {
                var viewHit = camera.HitTest(viewRect.Center);
                return viewHit is not null && ReferenceEquals(viewHit.GetComponentInParent<ScrollView>(), view);
            }
        }
        if (root is not null && !root.VisibleRect.Contains(point))
            return false;
        var hit = camera.HitTest(point);
        return hit is not null && (hit == control.GameObject || hit.IsChildOf(control.GameObject) || hit == host || hit.IsChildOf(host));
    }

    /// <summary>Scrolls the scroll view around <paramref name="control"/>, if any, just far enough to show it.</summary>
    public static void ScrollIntoView(Component control)
    {
        var view = control.GameObject.GetComponentInParent<ScrollView>();
        var (host, rect) = RingOf(control);
        // A view that holds the focus itself has nothing to bring into sight.
        if (view is null || host is null || control.GameObject == view.GameObject)
            return;
        view.ScrollIntoView(DrawList.TransformBounds(rect, host.LocalToWorld));
    }

    private sealed class State
    {
        public readonly List<Component> Found = new();
        public readonly List<Component> Candidates = new();
        public readonly List<Component> Row = new();
        public Component? Current;
        public bool RingVisible;
    }
}
