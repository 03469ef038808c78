using System.Runtime.CompilerServices;
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

/// <summary>A scene with a UI root and an event camera below it, and pointer helpers in UI units.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected UITestBase()
    {
        Device.Current = new HeadlessDevice();
        var rootObject = new GameObject("UI Root");
        Root = rootObject.AddComponent<UIRoot>();
        var cameraObject = new GameObject("UI Camera");
        cameraObject.SetParent(rootObject);
        cameraObject.AddComponent<Camera>();
        EventCamera = cameraObject.AddComponent<EventCamera>();
    }

    protected UIRoot Root { get; }

    protected EventCamera EventCamera { get; }

    /// <summary>A scroll view on an object "View" under <paramref name="parent"/> (the camera when not given), clipped to 400 x 400 units by its panel.</summary>
    protected ScrollView ClippedScrollView(GameObject? parent = null, int depth = 0)
    {
        var view = new GameObject("View");
        view.SetParent(parent ?? EventCamera.GameObject);
        var clip = view.AddComponent<Panel>();
        clip.Depth = depth;
        clip.Clipping = true;
        clip.ClipSize = new Vector2(400, 400);
        return view.AddComponent<ScrollView>();
    }

    /// <summary>An object under the camera with a sprite of the given size and a touch area.</summary>
    protected GameObject Touchable(string name, Vector2 position, float size = 100, int depth = 0, GameObject? parent = null)
    {
        var go = new GameObject(name) { LocalPosition = new Vector3(position, 0) };
        go.SetParent(parent ?? EventCamera.GameObject);
        var sprite = go.AddComponent<Sprite>();
        sprite.Size = new Vector2(size, size);
        sprite.Depth = depth;
        go.AddComponent<TouchArea>();
        return go;
    }

    protected static void Press(Vector2 p)
    {
        Input.PointerDown(p);
        Frames(1);
    }

    protected static void MoveTo(Vector2 p)
    {
        Input.PointerMove(p);
        Frames(1);
    }

    protected static void Release(Vector2 p)
    {
        Input.PointerUp(p);
        Frames(1);
    }

    protected static void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }
}

/// <summary>Writes every touch event it receives into a shared journal as "name.Event".</summary>
public sealed class TouchRecorder : Component, IPressHandler, IDragHandler, IDragEndHandler, IClickHandler, IDoubleClickHandler
{
    // One journal a game: tests of other classes record into their own at the same time.
    private static readonly ConditionalWeakTable<EngineContext, List<string>> s_journals = new();

    public static List<string> Journal => s_journals.GetValue(EngineContext.Current, static _ => new List<string>());
    public Vector2 Dragged { get; private set; }

    public void OnPress(bool pressed) => Journal.Add(Name + (pressed ? ".Press" : ".Release"));

    public void OnDrag(Vector2 deltaUI)
    {
        Dragged += deltaUI;
        if (Journal.Count == 0 || Journal[^1] != Name + ".Drag")
            Journal.Add(Name + ".Drag");
    }

    public void OnDragEnd() => Journal.Add(Name + ".DragEnd");

    public void OnClick() => Journal.Add(Name + ".Click");

    public void OnDoubleClick() => Journal.Add(Name + ".DoubleClick");
}
