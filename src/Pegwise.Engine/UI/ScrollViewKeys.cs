using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// Lets the keys and the gamepad read a scroll view that holds only text, where no control inside could
/// take the focus: the view takes it as one control, with the ring around it. Up and down scroll by a
/// line, Space and Enter by most of a view; past either end the arrows move the focus on as usual.
/// </summary>
public sealed class ScrollViewKeys : Component, IFocusable, IFocusRingHost, IFocusKeyHandler
{
    /// <summary>How far an arrow scrolls, in the view's units.</summary>
    public float LineStep { get; set; } = 90f;

    private ScrollView? View => GetComponent<ScrollView>();

    public bool CanFocus => View is { CanScroll: true };

    // The ring goes around the view from its parent: drawn under the view itself, the view's clipping would
    // cut it away.
    public GameObject? RingObject => GameObject.Parent ?? GameObject;

    public Rect RingRect
    {
        get
        {
            if (View is not { } view)
                return default;
            if (GameObject.Parent is not { } parent)
                return view.ViewRect;
            Matrix3x2.Invert(parent.LocalToWorld, out var toParent);
            return DrawList.TransformBounds(view.ViewRect, GameObject.LocalToWorld * toParent);
        }
    }

    public bool RingHeld => false;

    public void FocusActivate() => Page();

    public bool OnFocusKey(FocusKey key)
    {
        if (View is not { } view)
            return false;
        switch (key)
        {
            case FocusKey.Up:
                return view.TryMoveBy(-LineStep);
            case FocusKey.Down:
                return view.TryMoveBy(LineStep);
            case FocusKey.Space:
            case FocusKey.Enter:
                Page();
                return true;
            default:
                return false;
        }
    }

    // A page is most of the view, so the line read last stays in sight; at the end it goes back to the top.
    private void Page()
    {
        if (View is not { } view)
            return;
        if (!view.TryMoveBy(view.ViewRect.Height * 0.8f))
            view.ResetPosition();
    }
}
