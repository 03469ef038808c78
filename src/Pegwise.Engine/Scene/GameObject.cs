using System.Numerics;

namespace Pegwise.Engine.Scene;

/// <summary>
/// A scene object: name, active flag, parent and children, components and a 2D transform
/// (scale, rotation about z, translation; z is carried along as a plain offset).
/// A new object is an active root of the scene, except while a layout is being built, when it waits
/// inactive until the layout is instantiated.
/// </summary>
public sealed class GameObject : EngineObject
{
    private const float DEG_TO_RAD = MathF.PI / 180f;

    private string _name;
    internal GameObject? _parent;
    internal readonly List<GameObject> _children = new();
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal readonly bool _isStaging;
    internal int _boundCount;

    // What the draw list needs without walking the components: the first panel and widget, and whether
    // anything else on the object draws (a second widget, a particle effect).
    internal Panel? _panel;
    internal Widget? _widget;
    internal bool _manyDrawables;

    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private float _cos = 1f;
    private float _sin;

    public GameObject(string name = "GameObject")
    {
        _name = name;
        GameLoop.AttachNew(this);
    }

    internal GameObject(string name, bool staging)
    {
        _name = name;
        _isStaging = staging;
        _activeSelf = false;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>The parent, or null for a root of the scene (and for an object of a layout still being built).</summary>
    public GameObject? Parent => _parent is { _isStaging: true } ? null : _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public int ChildCount => _children.Count;

    public GameObject GetChild(int index) => _children[index];

    /// <summary>Index among the parent's children (or among the scene roots).</summary>
    public int SiblingIndex => _parent is null ? GameLoop.Roots.IndexOf(this) : _parent._children.IndexOf(this);

    public bool IsChildOf(GameObject? ancestor)
    {
        if (ancestor is null)
            return false;
        for (var p = this; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a scene root), at the end of its children.
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// Hooks run for the change of the active state in the hierarchy.
    /// </summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (_destroyed)
            return;
        if (parent is not null && (parent._destroyed || parent.IsChildOf(this)))
        {
            Log.Error($"Cannot parent '{Name}' under '{parent.Name}'.");
            return;
        }
        if (ReferenceEquals(_parent, parent) && parent is not null)
            return;

        Vector3 worldPos = default, worldEuler = default, worldScale = default;
        if (worldPositionStays)
        {
            worldPos = WorldPosition;
            worldEuler = WorldEulerAngles;
            worldScale = WorldScale;
        }

        Detach();
        _parent = parent;
        if (parent is null)
            GameLoop.Roots.Add(this);
        else
            parent._children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            WorldEulerAngles = worldEuler;
            WorldPosition = worldPos;
        }
        GameLoop.RefreshActive(this);
    }

    /// <summary>Creates a child object at <paramref name="localPosition"/> (for layout code).</summary>
    public GameObject AddChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(name) { LocalPosition = localPosition };
        child.SetParent(this);
        return child;
    }

    internal void Detach()
    {
        if (_parent is null)
            GameLoop.Roots.Remove(this);
        else
            _parent._children.Remove(this);
        _parent = null;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', e.g. "Panel/Button/Label".</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length && current is not null)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
                end = path.Length;
            var part = path.AsSpan(start, end - start);
            GameObject? next = null;
            foreach (var child in current._children)
            {
                if (!child._destroyed && part.SequenceEqual(child._name))
                {
                    next = child;
                    break;
                }
            }
            current = next;
            start = end + 1;
        }
        return current;
    }

    /// <summary>The first active object with this name anywhere in the scene, depth-first in root order.</summary>
    public static GameObject? FindByName(string name)
    {
        foreach (var root in GameLoop.Roots)
        {
            var found = FindActiveByName(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        if (!go._activeInHierarchy || go._destroyed)
            return null;
        if (go._name == name)
            return go;
        foreach (var child in go._children)
        {
            var found = FindActiveByName(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- activity -------------------------------------------------------------------------

    /// <summary>
    /// Marked by <see cref="DontDestroyOnLoad"/>: a host that unloads a scene to load another keeps this
    /// object (with everything below it). <see cref="GameLoop.Reset"/> forgets it like any other.
    /// </summary>
    public bool KeptAcrossScenes { get; private set; }

    /// <summary>Marks <paramref name="go"/> to survive a change of scene.</summary>
    public static void DontDestroyOnLoad(GameObject? go)
    {
        if (go is not null && !go._destroyed)
            go.KeptAcrossScenes = true;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_destroyed || _activeSelf == active)
            return;
        _activeSelf = active;
        GameLoop.RefreshActive(this);
    }

    // ---- components -----------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{_name}'.");
        var component = new T { _gameObject = this };
        (component._hasUpdate, component._hasFixedUpdate) = HookOverrides.Of(typeof(T));
        _components.Add(component);
        RefreshDrawCache();
        if (_activeInHierarchy)
            component.Activate();
        return component;
    }

    internal void RefreshDrawCache()
    {
        _panel = null;
        _widget = null;
        var drawables = 0;
        foreach (var c in _components)
        {
            if (c._destroyed)
                continue;
            if (c is Panel p)
                _panel ??= p;
            else if (c is Widget w)
            {
                _widget ??= w;
                drawables++;
            }
            else if (c is ParticleEffect)
                drawables += 2;
        }
        _manyDrawables = drawables > 1;
    }

    /// <summary>The first live component that is a <typeparamref name="T"/> (class or interface).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of kind T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t)
                results.Add(t);
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The first T on this object or below, depth-first pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy))
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and below, depth-first pre-order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(includeInactive, results);
        return results;
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy))
            return;
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t)
                results.Add(t);
        }
        foreach (var child in _children)
            child.CollectInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p is not null && !p._isStaging; p = p._parent)
        {
            var found = p.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- named messages -------------------------------------------------------------------

    /// <summary>
    /// Delivers a named message at once to every component of this object and of every active object
    /// below it. Components without a handler in the <see cref="MessageTable"/> are skipped silently.
    /// </summary>
    public void BroadcastMessage(string name, object? param = null)
    {
        if (_destroyed || !_activeInHierarchy)
            return;
        var routes = MessageTable.RoutesFor(name);
        if (routes is null || routes.Count == 0)
            return;
        var receivers = ListPool<Component>.Get();
        CollectActiveComponents(this, receivers);
        for (var i = 0; i < receivers.Count; i++)
        {
            var receiver = receivers[i];
            if (receiver._destroyed)
                continue;
            for (var r = 0; r < routes.Count; r++)
            {
                try
                {
                    routes[r](receiver, param);
                }
                catch (Exception ex)
                {
                    Log.Error($"Message '{name}' on '{receiver.Name}' ({receiver.GetType().Name}) failed: {ex}", ex);
                }
            }
        }
        ListPool<Component>.Return(receivers);
    }

    private static void CollectActiveComponents(GameObject go, List<Component> into)
    {
        if (!go._activeInHierarchy || go._destroyed)
            return;
        into.AddRange(go._components);
        for (var i = 0; i < go._children.Count; i++)
            CollectActiveComponents(go._children[i], into);
    }

    // ---- transform ------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation in degrees; only z turns the drawing.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            if (value.Z != _localEulerAngles.Z)
                (_sin, _cos) = MathF.SinCos(value.Z * DEG_TO_RAD);
            _localEulerAngles = value;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local scale, rotation about z and translation as a 2D affine matrix (row vectors).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var sx = _localScale.X;
            var sy = _localScale.Y;
            return new Matrix3x2(sx * _cos, sx * _sin, -sy * _sin, sy * _cos, _localPosition.X, _localPosition.Y);
        }
    }

    /// <summary>Local-to-world matrix of this object.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _parent; p is not null; p = p._parent)
                m *= p.LocalMatrix;
            return m;
        }
    }

    private float WorldZ
    {
        get
        {
            var z = 0f;
            for (var p = this; p is not null; p = p._parent)
                z += p._localPosition.Z;
            return z;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M31, m.M32, WorldZ);
        }
        set => _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Sum of the rotations along the parent chain (only z matters for drawing).</summary>
    public Vector3 WorldEulerAngles
    {
        get
        {
            var e = Vector3.Zero;
            for (var p = this; p is not null; p = p._parent)
                e += p._localEulerAngles;
            return e;
        }
        set => LocalEulerAngles = _parent is null ? value : value - _parent.WorldEulerAngles;
    }

    /// <summary>Product of the scales along the parent chain.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var s = Vector3.One;
            for (var p = this; p is not null; p = p._parent)
                s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var xy = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(xy, local.Z + WorldZ);
    }

    /// <summary>A world point in this object's space; a flattened (zero-scale) transform gives its origin.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv))
            return new Vector3(0, 0, world.Z - WorldZ);
        var xy = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(xy, world.Z - WorldZ);
    }

    /// <summary>A local direction in world space (scale and rotation, no translation).</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var xy = Vector2.TransformNormal(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(xy, local.Z);
    }

    /// <summary>A world direction in this object's space; a flattened (zero-scale) transform gives zero.</summary>
    public Vector3 InverseTransformVector(Vector3 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv))
            return new Vector3(0, 0, world.Z);
        var xy = Vector2.TransformNormal(new Vector2(world.X, world.Y), inv);
        return new Vector3(xy, world.Z);
    }
}
