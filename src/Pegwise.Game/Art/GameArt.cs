using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

/// <summary>
/// Every sprite of the game, drawn in code at 1 pixel = 1 unit of the 1080 x 1920 screen.
/// Generation is deterministic: all noise uses fixed seeds. Light falls from the top left.
/// </summary>
public static partial class GameArt
{
    /// <summary>Where the tip of the index finger is inside the "finger" sprite (pixels from its top-left).</summary>
    public static readonly Vector2 FingerTip = new(20f, 8f);

    /// <summary>Size of a block ("block_body", "block_gradient").</summary>
    public const int BLOCK_WIDTH = 168;
    public const int BLOCK_HEIGHT = 252;

    /// <summary>A block has three rows of this height; every row overlay is BLOCK_WIDTH x ROW_HEIGHT.</summary>
    public const int ROW_HEIGHT = 84;

    /// <summary>The carved channel of a row overlay spans y = CHANNEL_TOP .. CHANNEL_TOP + CHANNEL_HEIGHT (centre at 42).</summary>
    public const int CHANNEL_TOP = 20;
    public const int CHANNEL_HEIGHT = 44;

    /// <summary>A half channel runs from its open edge this far into the block (just past the centre at 84).</summary>
    public const int CHANNEL_HALF_LENGTH = 98;

    /// <summary>Centre of the round head in the "pin" sprite; a gem goes here.</summary>
    public static readonly Vector2 PinHeadCentre = new(15f, 15f);

    /// <summary>Centre of the recess in "end_block" where the end button sits.</summary>
    public static readonly Vector2 EndButtonCentre = new(200f, 72f);

    // Shared palette.
    private static readonly ColorF OUTLINE = ColorF.Hex("#2B190D");
    private static readonly ColorF CREAM = ColorF.Hex("#FFF4DC");
    private static readonly ColorF WARM_LIGHT = ColorF.Hex("#FFF3D6");
    private static readonly ColorF DEEP_SHADOW = ColorF.Hex("#1E0E05");

    /// <summary>Draws every sprite. Names are unique; see the report of the art pass for the list.</summary>
    /// <remarks>The groups share only read-only tables, so they are drawn side by side; the list keeps their order.</remarks>
    public static IReadOnlyList<SpriteImage> CreateAll()
    {
        Action<List<SpriteImage>>[] groups = [AddBoardArt, AddEndArt, AddUiArt, AddIcons, AddEffects];
        var drawn = new List<SpriteImage>[groups.Length];
        Parallel.For(0, groups.Length, i =>
        {
            drawn[i] = new List<SpriteImage>(24);
            groups[i](drawn[i]);
        });
        return [.. drawn.SelectMany(group => group)];
    }
}
