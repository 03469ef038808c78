using System.Numerics;
using Quillmark.Pegwise.Art;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Where the board's pieces stand on the game screen, in the space of the screen's board object (UI units,
/// y up). Slots step 280 units per board row; pins rest 36 units outside their block and go 90 units in.
/// </summary>
internal static class BoardGeometry
{
    public const float SLOT_X = 86f;
    public const float ROW_STEP = 280f;

    /// <summary>Centre of the top board row (slots 0 and 1).</summary>
    public const float TOP_ROW_Y = 580f;

    public const int MAX_SLOTS = 10;
    public const int MAX_PIN_ROWS = 4;

    public const float BLOCK_WIDTH = GameArt.BLOCK_WIDTH;
    public const float BLOCK_HEIGHT = GameArt.BLOCK_HEIGHT;
    public const float BLOCK_ROW_HEIGHT = GameArt.ROW_HEIGHT;

    /// <summary>Outer edge of a column: the blocks of the left column end at -170, those of the right at +170.</summary>
    public const float OUTER_EDGE_X = SLOT_X + BLOCK_WIDTH * 0.5f;

    /// <summary>
    /// A left pin's holder row stands so that its tip rests at -206 (36 units off the block, where the
    /// error poke to x = 26 touches the edge) and reaches -80 when pushed in (90 units into the block).
    /// A right pin rests 20 units further out, so that its longer stroke ends at the same depth.
    /// </summary>
    public const float LEFT_PIN_ROW_X = -OUTER_EDGE_X - 26f;

    public const float RIGHT_PIN_ROW_X = OUTER_EDGE_X - 144f;

    /// <summary>The pin's own rows sit 3 units above the channel's centre line (the pins' local y).</summary>
    public const float PIN_LOCAL_Y = 3f;

    /// <summary>Centre of the pin holder rails: under the heads of the resting pins.</summary>
    public const float HOLDER_X = 351f;

    /// <summary>The end block's parent; the resting positions 240, -39, -320, -600 put it 16 units below the last row.</summary>
    public const float END_BLOCK_ANCHOR_Y = -157f;

    /// <summary>The blocks container waits above the screen and drops in from there.</summary>
    public static readonly Vector3 BLOCKS_OUT_POS = new(0f, 1500f, 0f);

    /// <summary>
    /// The tutorials' own space: 1 unit there is 280/230 units of the board, and its origin stands 50 units
    /// right of the board's centre and 153 units below the centre of board row 1, so that the tutorials'
    /// finger positions land on the pins and blocks they name and on the end button.
    /// </summary>
    public const float TUTORIAL_SCALE = BLOCK_ROW_HEIGHT / 69f;

    public static readonly Vector3 TUTORIAL_ORIGIN = new(50f, TOP_ROW_Y - ROW_STEP - 126f * TUTORIAL_SCALE, 0f);

    /// <summary>The end button stands left of the top row, where the tutorials' last finger points.</summary>
    public static readonly Vector2 END_BUTTON_POS = new(-328f, 600f);

    /// <summary>
    /// Right of the top row, out past the end of the third level's second swipe, which runs on beyond the
    /// block it moves (its tip ends near (293, 664)).
    /// </summary>
    public static readonly Vector2 RETRY_BUTTON_POS = new(420f, 600f);

    public static float RowY(int boardRow) => TOP_ROW_Y - boardRow * ROW_STEP;

    public static Vector3 SlotPosition(int slot) => new((slot & 1) == 0 ? -SLOT_X : SLOT_X, RowY(slot / 2), 0f);
}
