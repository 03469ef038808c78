using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// The letterbox mapping between UI units (origin at the centre, y up) and window pixels (origin top-left,
/// y down): a uniform scale about the viewport's centre.
/// </summary>
public readonly record struct ScreenMapping(float PixelsPerUnit, Vector2 Center, Rect Viewport)
{
    public Vector2 ToScreen(Vector2 ui) => new(Center.X + ui.X * PixelsPerUnit, Center.Y - ui.Y * PixelsPerUnit);

    public Vector2 ToUI(Vector2 pixels) => new((pixels.X - Center.X) / PixelsPerUnit, (Center.Y - pixels.Y) / PixelsPerUnit);
}
