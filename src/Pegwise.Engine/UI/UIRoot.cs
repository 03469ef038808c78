using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// Root of a user-interface tree: a virtual portrait screen of 1080 x 1920 units, origin at the centre,
/// y up, mapped letterboxed (uniform scale, centred) onto the camera's viewport of the window. It passes
/// the text table's re-localise notice on to every active label below it.
/// </summary>
public sealed class UIRoot : Component
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    public const int VIRTUAL_WIDTH = 1080;
    public const int VIRTUAL_HEIGHT = 1920;

    private readonly List<Label> _labels = new();
    private Action? _relocalize;

    /// <summary>The UI roots enabled on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<UIRoot> ActiveRoots => S.Active;

    private Camera? _foundCamera;
    private int _searchedFrame = -1;

    /// <summary>The camera whose viewport the UI fills; when not set, the first camera on or below the root, else the main camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The window size in pixels, as the device reports it.</summary>
    public static Vector2 ScreenSize => new(Device.Current.ScreenWidth, Device.Current.ScreenHeight);

    private Camera? ViewCamera
    {
        get
        {
            if (Camera.Alive() is { } wired)
                return wired;
            // Looked up again at most once a frame, when the last one found is gone.
            if ((_foundCamera is null || !_foundCamera.IsActiveAndEnabled) && _searchedFrame != Time.FrameCount)
            {
                _foundCamera = GetComponentInChildren<Camera>();
                _searchedFrame = Time.FrameCount;
            }
            return _foundCamera ?? Pegwise.Engine.UI.Camera.Main;
        }
    }

    /// <summary>The viewport in window pixels (y down from the top).</summary>
    public Rect ViewportPixels
    {
        get
        {
            var screen = ScreenSize;
            var vp = ViewCamera?.Viewport ?? new Rect(0, 0, 1, 1);
            var width = vp.Width * screen.X;
            var height = vp.Height * screen.Y;
            return new Rect(vp.X * screen.X, screen.Y - (vp.Y + vp.Height) * screen.Y, width, height);
        }
    }

    /// <summary>How UI units map to window pixels right now; renderers take it once per frame.</summary>
    public ScreenMapping Mapping
    {
        get
        {
            var vp = ViewportPixels;
            var scale = Math.Min(vp.Width / VIRTUAL_WIDTH, vp.Height / VIRTUAL_HEIGHT);
            return new ScreenMapping(scale > 0 ? scale : 1f, vp.Center, vp);
        }
    }

    /// <summary>Window pixels per UI unit.</summary>
    public float PixelsPerUnit => Mapping.PixelsPerUnit;

    /// <summary>A window pixel position (y down) in UI units (y up).</summary>
    public Vector2 ScreenToUI(Vector2 pixels) => Mapping.ToUI(pixels);

    /// <summary>A UI position in window pixels.</summary>
    public Vector2 UIToScreen(Vector2 ui) => Mapping.ToScreen(ui);

    /// <summary>The part of UI space the viewport shows (at least the 1080 x 1920 virtual screen along one axis).</summary>
    public Rect VisibleRect
    {
        get
        {
            var m = Mapping;
            var w = m.Viewport.Width / m.PixelsPerUnit;
            var h = m.Viewport.Height / m.PixelsPerUnit;
            return new Rect(-w * 0.5f, -h * 0.5f, w, h);
        }
    }

    /// <summary>Tells every active label below this root to re-read its keyed text and font.</summary>
    public void RelocalizeLabels()
    {
        GameObject.GetComponentsInChildren(false, _labels);
        foreach (var label in _labels)
        {
            if (!label.IsDestroyed)
                label.Relocalize();
        }
        _labels.Clear();
    }

    protected override void OnEnable()
    {
        S.Active.Add(this);
        _relocalize ??= RelocalizeLabels;
        TextLookup.Relocalize += _relocalize;
    }

    protected override void OnDisable()
    {
        S.Active.Remove(this);
        if (_relocalize is not null)
            TextLookup.Relocalize -= _relocalize;
    }

    /// <summary>The enabled roots; when a scene reset drops them, their text-table listeners go too.</summary>
    private sealed class State : IDisposable
    {
        public readonly List<UIRoot> Active = new();

        public void Dispose()
        {
            foreach (var root in Active)
            {
                if (root._relocalize is not null)
                    TextLookup.Relocalize -= root._relocalize;
            }
            Active.Clear();
        }
    }
}
