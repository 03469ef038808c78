using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// Groups everything below it for drawing: a panel's depth orders its widgets before their own depths,
/// its alpha multiplies theirs, and it can clip them to a rectangle (scroll views). A disabled panel
/// hides everything below it.
/// </summary>
public sealed class Panel : Component, IAlphaTarget
{
    public int Depth { get; set; }

    public float Alpha { get; set; } = 1f;

    public bool Clipping { get; set; }

    /// <summary>Size of the clipping rectangle, centred on <see cref="ClipOffset"/> in the panel's own space.</summary>
    public Vector2 ClipSize { get; set; } = new(1080f, 1920f);

    public Vector2 ClipOffset { get; set; }

    public Rect LocalClipRect => new(ClipOffset.X - ClipSize.X * 0.5f, ClipOffset.Y - ClipSize.Y * 0.5f, ClipSize.X, ClipSize.Y);
}
