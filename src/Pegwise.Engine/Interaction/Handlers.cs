using System.Numerics;

namespace Pegwise.Engine.Interaction;

// Touch events of the event camera. Every enabled component of the hit (or pressed) object that
// implements one of these receives the event.

public interface IPressHandler
{
    /// <summary>The pointer went down on this object (true) or was released after pressing it (false).</summary>
    void OnPress(bool pressed);
}

public interface IDragHandler
{
    /// <summary>The pressed pointer moved by <paramref name="deltaUI"/> (UI units) since the previous drag event.</summary>
    void OnDrag(Vector2 deltaUI);
}

public interface IDragEndHandler
{
    /// <summary>The pointer was released after dragging this object.</summary>
    void OnDragEnd();
}

public interface IClickHandler
{
    /// <summary>Pressed and released on this object without dragging.</summary>
    void OnClick();
}

public interface IDoubleClickHandler
{
    /// <summary>A second click on this object within the double-click time (it follows that click's OnClick).</summary>
    void OnDoubleClick();
}

public interface IHoverHandler
{
    /// <summary>The pointer came over this object (true) or left it (false) while not pressed.</summary>
    void OnHover(bool hovered);
}

/// <summary>The pointer turns into a hand over this object while <see cref="WantsHand"/> holds.</summary>
public interface IPointerHand
{
    bool WantsHand { get; }
}
