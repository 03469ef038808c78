using System.Numerics;

namespace Pegwise.Engine.Interaction;

/// <summary>
/// The toolkit's event camera: turns the pointer events of <see cref="Input"/> into touch events on the
/// objects below it. The hit test looks front to back (panel depth, panel, depth, hierarchy order) among
/// enabled touch areas. A press goes to the hit object; a move beyond <see cref="DragThreshold"/> starts a
/// drag whose events go to the pressed object (and to the scroll view around it, unless the object drags
/// itself); a release ends the drag, or clicks when released on the pressed object without dragging; a
/// second click within <see cref="DoubleClickTime"/> also double-clicks. Disabling the component stops all
/// touch handling; drawing goes on.
/// </summary>
public sealed class EventCamera : Component
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    private GameObject? _pressed;
    private ScrollView? _pressedScrollView;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private GameObject? _lastClicked;
    private double _lastClickTime;
    private GameObject? _hovered;


    /// <summary>UI units the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Longest time between two clicks on one object that makes a double click (seconds of <see cref="Time.WallTime"/>).</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>The camera on the event camera's object (its viewport), if there is one.</summary>
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>The object currently pressed, if any.</summary>
    public GameObject? Pressed => _pressed.Alive();

    public bool IsDragging => _dragging && _pressed.Alive() is not null;

    /// <summary>The object under the pointer while nothing is pressed, if any.</summary>
    public GameObject? Hovered => _hovered.Alive();

    /// <summary>Whether the pointer should show a hand: the object it holds or hovers wants one (<see cref="IPointerHand"/>).</summary>
    public static bool PointerWantsHand
    {
        get
        {
            foreach (var camera in S.Enabled)
            {
                if (!camera.IsActiveAndEnabled || (camera.Pressed ?? camera.Hovered) is not { } go)
                    continue;
                foreach (var c in go._components)
                {
                    if (c is IPointerHand { WantsHand: true } && c._enabled && !c._destroyed)
                        return true;
                }
            }
            return false;
        }
    }

    public static IReadOnlyList<EventCamera> AllEnabled => S.Enabled;

    protected override void OnEnable() => S.Enabled.Add(this);

    protected override void OnDisable()
    {
        S.Enabled.Remove(this);
        _pressed = null;
        _pressedScrollView = null;
        _dragging = false;
        _hovered = null;
    }

    internal static void DispatchToCameras(Input.PointerEvent e)
    {
        var s = S;
        for (var i = 0; i < s.Enabled.Count; i++)
        {
            var camera = s.Enabled[i];
            if (camera.IsActiveAndEnabled)
                camera.Handle(e);
        }
    }

    private void Handle(Input.PointerEvent e)
    {
        switch (e.Kind)
        {
            case Input.PointerEventKind.Down:
                Down(e.Position);
                break;
            case Input.PointerEventKind.Move:
                Move(e.Position);
                break;
            case Input.PointerEventKind.Up:
                Up(e.Position);
                break;
            case Input.PointerEventKind.Scroll:
                Wheel(e.Position, e.Scroll);
                break;
        }
    }

    private void Down(Vector2 position)
    {
        SetHovered(null);
        _pressed = HitTest(position);
        _dragging = false;
        _pressPosition = position;
        _lastPosition = position;
        _pressedScrollView = null;
        if (_pressed is null)
            return;
        _pressedScrollView = HasHandler<IDragHandler>(_pressed) ? null : _pressed.GetComponentInParent<ScrollView>();
        _pressedScrollView?.BeginDrag();
        Send<IPressHandler, bool>(_pressed, true, static (h, p) => h.OnPress(p));
    }

    private void Move(Vector2 position)
    {
        var pressed = _pressed.Alive();
        if (pressed is null)
        {
            _pressed = null;
            if (!Input.PointerHeld)
                SetHovered(HitTest(position));
            return;
        }
        if (!_dragging && Vector2.Distance(position, _pressPosition) > DragThreshold)
            _dragging = true;
        if (!_dragging)
            return;
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (delta == Vector2.Zero)
            return;
        Send<IDragHandler, Vector2>(pressed, delta, static (h, d) => h.OnDrag(d));
        _pressedScrollView.Alive()?.Drag(delta);
    }

    private void Up(Vector2 position)
    {
        if (_pressed.Alive() is not null && position != _lastPosition)
            Move(position);
        var pressed = _pressed.Alive();
        _pressed = null;
        if (pressed is null)
            return;
        var dragged = _dragging;
        _dragging = false;
        if (dragged)
            Send<IDragEndHandler, bool>(pressed, false, static (h, _) => h.OnDragEnd());
        Send<IPressHandler, bool>(pressed, false, static (h, p) => h.OnPress(p));
        _pressedScrollView.Alive()?.EndDrag();
        _pressedScrollView = null;
        if (dragged || !ReferenceEquals(HitTest(position), pressed))
            return;

        Send<IClickHandler, bool>(pressed, false, static (h, _) => h.OnClick());
        var now = Time.WallTime;
        if (ReferenceEquals(_lastClicked, pressed) && now - _lastClickTime <= DoubleClickTime + 1e-6)
        {
            _lastClicked = null;
            Send<IDoubleClickHandler, bool>(pressed, false, static (h, _) => h.OnDoubleClick());
        }
        else
        {
            _lastClicked = pressed;
            _lastClickTime = now;
        }
    }

    /// <summary>
    /// The wheel scrolls the scroll view around the object under the pointer, or else one whose view contains
    /// the pointer, but only within the front-most window or screen there (the child of this camera that holds
    /// the hit): a modal window, an advertisement or any other cover keeps the wheel from the lists beneath.
    /// </summary>
    private void Wheel(Vector2 position, float delta)
    {
        var hit = HitTest(position);
        var scrollView = hit?.GetComponentInParent<ScrollView>();
        if (scrollView is null)
        {
            var front = hit is null ? GameObject : TopLevelBelowCamera(hit);
            var views = ListPool<ScrollView>.Get();
            front.GetComponentsInChildren(false, views);
            for (var i = views.Count - 1; i >= 0 && scrollView is null; i--)
            {
                if (views[i].IsActiveAndEnabled && views[i].ViewWorldRect.Contains(position))
                    scrollView = views[i];
            }
            ListPool<ScrollView>.Return(views);
        }
        scrollView?.Scroll(delta);
    }

    private GameObject TopLevelBelowCamera(GameObject go)
    {
        while (go._parent is { } parent && !ReferenceEquals(parent, GameObject))
            go = parent;
        return go;
    }

    private void SetHovered(GameObject? hit)
    {
        var previous = _hovered.Alive();
        if (ReferenceEquals(previous, hit))
            return;
        _hovered = hit;
        if (previous is not null)
            Send<IHoverHandler, bool>(previous, false, static (h, v) => h.OnHover(v));
        if (hit is not null)
            Send<IHoverHandler, bool>(hit, true, static (h, v) => h.OnHover(v));
    }

    // ---- hit test ---------------------------------------------------------------------------

    /// <summary>The front-most object below this camera whose enabled touch area contains <paramref name="uiPosition"/>.</summary>
    public GameObject? HitTest(Vector2 uiPosition)
    {
        if (!GameObject._activeInHierarchy)
            return null;
        var state = new HitState { Point = uiPosition };
        var go = GameObject;
        var parentWorld = go._parent is null ? Matrix3x2.Identity : go._parent.LocalToWorld;
        Visit(go, parentWorld, 0, 0, default, ref state);
        return state.Best;
    }

    private struct HitState
    {
        public Vector2 Point;
        public GameObject? Best;
        public ulong BestKey;
        public int Order;
        public int Panels;
    }

    private static void Visit(GameObject go, in Matrix3x2 parentWorld, int panelDepth, int panelIndex, DrawList.ClipState clip, ref HitState state)
    {
        if (!go._activeInHierarchy || go._destroyed)
            return;
        var world = go.LocalMatrix * parentWorld;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Panel panel || panel._destroyed)
                continue;
            panelDepth = panel.Depth;
            panelIndex = ++state.Panels;
            if (panel.Clipping)
            {
                var rect = DrawList.TransformBounds(panel.LocalClipRect, world);
                clip = new DrawList.ClipState(true, clip.Enabled ? clip.Rect.Intersect(rect) : rect);
            }
            break;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not TouchArea area || !area._enabled || area._destroyed)
                continue;
            var order = state.Order++;
            if (clip.Enabled && !clip.Rect.Contains(state.Point))
                break;
            if (!Matrix3x2.Invert(world, out var inverse))
                break;
            var local = Vector2.Transform(state.Point, inverse);
            if (!area.LocalRect.Contains(local))
                break;
            var key = DrawList.SortKey(panelDepth, panelIndex, area.EffectiveDepth, order);
            if (state.Best is null || key >= state.BestKey)
            {
                state.Best = go;
                state.BestKey = key;
            }
            break;
        }
        var children = go._children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], world, panelDepth, panelIndex, clip, ref state);
    }

    // ---- delivery ---------------------------------------------------------------------------

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go._components)
        {
            if (c is T && c._enabled && !c._destroyed)
                return true;
        }
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="go"/> that is a <typeparamref name="T"/>.</summary>
    private static void Send<T, TArg>(GameObject go, TArg arg, Action<T, TArg> call) where T : class
    {
        var s = S;
        var receivers = s.Receivers.Count == 0 ? s.Receivers : new List<Component>();
        receivers.AddRange(go._components);
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (c is not T handler || !c._enabled || c._destroyed || !go._activeInHierarchy)
                continue;
            try
            {
                call(handler, arg);
            }
            catch (Exception ex)
            {
                GameLoop.ReportHookFailure(c, typeof(T).Name, ex);
            }
        }
        receivers.Clear();
    }

    private sealed class State
    {
        public readonly List<EventCamera> Enabled = new();
        public readonly List<Component> Receivers = new();
    }
}
