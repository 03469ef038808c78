using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// Moves the focus by the keys and the gamepad and draws its ring; it sits on the event camera's object.
/// Tab and Shift+Tab step through the reachable controls in reading order, the arrows and the D-pad go to
/// the nearest control that way (a focused <see cref="IFocusKeyHandler"/> gets them first), Enter, Space and
/// A press the focused control. The ring shows while the last input came from the keys or a gamepad; the
/// first key after the pointer only brings it back where it was. Nothing moves while the camera takes no input.
/// </summary>
public sealed class FocusNavigator : Component
{
    private static readonly (Key Key, Key Pad, FocusKey Focus, FocusDirection Direction)[] s_directions =
    [
        (Key.Up, Key.PadUp, FocusKey.Up, FocusDirection.Up),
        (Key.Down, Key.PadDown, FocusKey.Down, FocusDirection.Down),
        (Key.Left, Key.PadLeft, FocusKey.Left, FocusDirection.Left),
        (Key.Right, Key.PadRight, FocusKey.Right, FocusDirection.Right),
    ];

    private HashSet<FocusDefault> _seenDefaults = new();
    private HashSet<FocusDefault> _reachableDefaults = new();
    private FocusRing? _ring;

    protected override void Update()
    {
        var visible = Input.LastDevice != InputDevice.Pointer;
        var revealing = visible && !Focus.RingVisible;
        Focus.RingVisible = visible;
        var camera = GetComponent<EventCamera>();
        _ring ??= new FocusRing();
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            _ring.Hide();
            return;
        }

        if (Focus.Current is { } dead && (dead.IsDestroyed || !dead.IsActiveAndEnabled))
            Focus.Set(null);
        // What the defaults leave focused is reachable (or null); it stays so unless a key acts or a list scrolls.
        var reached = FollowDefaults(camera);
        var moved = false;
        if (revealing && reached is not null)
        {
            Focus.ScrollIntoView(reached);
            moved = true;
        }
        if (!revealing)
            moved = HandleKeys(reached);

        var current = Focus.Current;
        var reachable = current is not null && (moved || !ReferenceEquals(current, reached) ? Focus.IsReachable(current, camera) : true);
        if (visible && reachable)
            _ring.Show(current!);
        else
            _ring.Hide();
    }

    protected override void OnDisable() => _ring?.Hide();

    protected override void OnDestroy() => _ring?.Destroy();

    /// <summary>
    /// Starts the focus on the main answer of what just opened, or the first control when there is none, and
    /// answers the focused control when it is reachable (null when there is nothing to focus).
    /// </summary>
    private Component? FollowDefaults(EventCamera camera)
    {
        FocusDefault? best = null;
        FocusDefault? newcomer = null;
        _reachableDefaults.Clear();
        foreach (var d in FocusDefault.AllEnabled)
        {
            if (!d.GameObject.IsChildOf(camera.GameObject))
                continue;
            var focusable = FocusableOn(d.GameObject);
            if (focusable is null || !Focus.IsReachable(focusable, camera))
                continue;
            _reachableDefaults.Add(d);
            if (best is null || d.Priority > best.Priority)
                best = d;
            if (!_seenDefaults.Contains(d) && (newcomer is null || d.Priority > newcomer.Priority))
                newcomer = d;
        }
        (_seenDefaults, _reachableDefaults) = (_reachableDefaults, _seenDefaults);

        var current = Focus.Current;
        if (current is not null && !Focus.IsReachable(current, camera))
            current = null;
        if (current is null)
        {
            // Without the ring the focus moves unseen: a list keeps where the pointer left it.
            var pick = best is not null ? FocusableOn(best.GameObject) : FirstCandidate();
            if (pick is not null)
                Focus.Set(pick, scroll: Focus.RingVisible);
            return pick;
        }
        var currentPriority = current.GameObject.GetComponent<FocusDefault>()?.Priority ?? 0;
        if (newcomer is not null && newcomer.Priority > currentPriority && FocusableOn(newcomer.GameObject) is { } control)
        {
            Focus.Set(control, scroll: Focus.RingVisible);
            return control;
        }
        return current;
    }

    private static Component? FirstCandidate()
    {
        var candidates = Focus.Candidates();
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>Tab, the arrows and the presses on <paramref name="reached"/>, the reachable focused control; true when a key acted.</summary>
    private static bool HandleKeys(Component? reached)
    {
        var current = Focus.Current;
        if (Input.GetKeyRepeat(Key.Tab))
        {
            Focus.Set(Focus.Next(Focus.Candidates(), current, Input.GetKey(Key.Shift)));
            return true;
        }
        foreach (var (key, pad, focusKey, direction) in s_directions)
        {
            // Shift with an arrow is the board's move; the gamepad has no Shift.
            var pressed = (Input.GetKeyRepeat(key) && !Input.GetKey(Key.Shift)) || Input.GetKeyRepeat(pad);
            if (!pressed)
                continue;
            // Without a focused control there was nothing to focus either (the defaults found no candidate).
            if (current is null)
                return false;
            if (current is IFocusKeyHandler handler && handler.OnFocusKey(focusKey))
                return true;
            Focus.Set(Focus.Nearest(Focus.Candidates(), current, direction) ?? current);
            return true;
        }
        if (reached is null)
            return false;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadA))
            Activate(reached, FocusKey.Enter);
        else if (Input.GetKeyDown(Key.Space))
            Activate(reached, FocusKey.Space);
        else
            return false;
        return true;
    }

    private static void Activate(Component control, FocusKey key)
    {
        if (control is IFocusKeyHandler handler && handler.OnFocusKey(key))
            return;
        try
        {
            ((IFocusable)control).FocusActivate();
        }
        catch (Exception ex)
        {
            GameLoop.ReportHookFailure(control, nameof(IFocusable.FocusActivate), ex);
        }
    }

    private static Component? FocusableOn(GameObject go)
    {
        foreach (var c in go._components)
        {
            if (c is IFocusable { CanFocus: true } && c._enabled && !c._destroyed)
                return c;
        }
        return null;
    }
}

/// <summary>
/// The focus ring: a dark outer frame and a light inner frame, so it shows on light and dark wood alike and
/// reads by its shape, not by a colour. It is put on the focused control's object above its widgets.
/// A held ring (a block taken hold of) is thicker and its inner frame green.
/// </summary>
internal sealed class FocusRing
{
    public const int DEPTH = 900;
    public const float GAP = 10f;
    public const float OUTER = 8f;
    public const float INNER = 8f;

    private static readonly Color4 s_dark = new(0.07f, 0.04f, 0.02f, 1f);
    private static readonly Color4 s_light = new(1f, 0.93f, 0.45f, 1f);
    private static readonly Color4 s_held = new(0.45f, 1f, 0.5f, 1f);

    private GameObject? _root;
    private readonly Sprite[] _outer = new Sprite[4];
    private readonly Sprite[] _inner = new Sprite[4];

    public void Show(Component control)
    {
        var (host, rect) = Focus.RingOf(control);
        if (host is null)
        {
            Hide();
            return;
        }
        var root = _root.Alive() ?? Build();
        if (!ReferenceEquals(root.Parent, host))
            root.SetParent(host);
        root.LocalPosition = new Vector3(rect.Center, 0f);
        root.LocalEulerAngles = Vector3.Zero;
        root.LocalScale = Vector3.One;
        var held = control is IFocusRingHost { RingHeld: true };
        var outer = held ? OUTER + 4f : OUTER;
        var inner = held ? INNER + 3f : INNER;
        var innerSize = new Vector2(rect.Width + 2 * GAP + 2 * inner, rect.Height + 2 * GAP + 2 * inner);
        var outerSize = innerSize + new Vector2(2 * outer, 2 * outer);
        Frame(_inner, innerSize, inner);
        Frame(_outer, outerSize, outer);
        foreach (var s in _inner)
            s.Color = held ? s_held : s_light;
        root.SetActive(true);
    }

    public void Hide()
    {
        if (_root.Alive() is { } root && root.ActiveSelf)
            root.SetActive(false);
    }

    public void Destroy()
    {
        if (_root.Alive() is { } root)
            EngineObject.Destroy(root);
        _root = null;
    }

    private GameObject Build()
    {
        var root = new GameObject("FocusRing");
        for (var i = 0; i < 4; i++)
        {
            _outer[i] = Bar(root, "Outer" + i, s_dark, DEPTH);
            _inner[i] = Bar(root, "Inner" + i, s_light, DEPTH + 1);
        }
        _root = root;
        return root;
    }

    private static Sprite Bar(GameObject root, string name, Color4 color, int depth)
    {
        var sprite = root.AddChild(name, Vector3.Zero).AddComponent<Sprite>();
        sprite.SpriteName = "";
        sprite.Color = color;
        sprite.Depth = depth;
        sprite._decoration = true;
        return sprite;
    }

    /// <summary>Four bars of <paramref name="thickness"/> along the inside of a <paramref name="size"/> rectangle.</summary>
    private static void Frame(Sprite[] bars, Vector2 size, float thickness)
    {
        var hx = size.X * 0.5f;
        var hy = size.Y * 0.5f;
        Place(bars[0], new Vector2(0f, hy - thickness * 0.5f), new Vector2(size.X, thickness));
        Place(bars[1], new Vector2(0f, -hy + thickness * 0.5f), new Vector2(size.X, thickness));
        Place(bars[2], new Vector2(-hx + thickness * 0.5f, 0f), new Vector2(thickness, size.Y - 2 * thickness));
        Place(bars[3], new Vector2(hx - thickness * 0.5f, 0f), new Vector2(thickness, size.Y - 2 * thickness));
    }

    private static void Place(Sprite bar, Vector2 position, Vector2 size)
    {
        bar.GameObject.LocalPosition = new Vector3(position, 0f);
        bar.Size = size;
    }
}
