using Pegwise.Engine;

namespace Quillmark.Pegwise;

/// <summary>
/// One block of a board, or one empty slot. Rows and slider positions are kept in the block's own
/// frame; a turned block shows its row r at board height 2 - r with left and right exchanged.
/// </summary>
public class BlockConfiguration
{
    public const string ROW_LETTERS = "ELRBsS";

    /// <summary>The id every empty slot carries; never a slot index.</summary>
    public const int EMPTY_BLOCK_ID = 555;

    /// <summary>The slot index at which the block's token stood; 555 for an empty slot.</summary>
    public int m_BlockId;

    /// <summary>Row kinds by the block's own row index.</summary>
    public readonly ERowDefinition[] m_Rows = new ERowDefinition[3];

    /// <summary>Slider position of each own row; meaningful for slider rows only.</summary>
    public readonly ESliderPos[] m_SliderPos = new ESliderPos[3];

    public bool m_Rotated;

    public bool m_EmptyBlock;

    private bool m_ReportedUnknownRow;

    /// <summary>A block read from its four-character token, standing in slot <paramref name="slotIndex"/>.</summary>
    public BlockConfiguration(string token, int slotIndex)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.Length < 4)
            throw new ArgumentException($"A block token has four characters; '{token}' has {token.Length}.", nameof(token));
        m_BlockId = slotIndex;
        m_Rotated = token[0] == 'R';
        for (var r = 0; r < 3; r++)
        {
            m_Rows[r] = (ERowDefinition)ROW_LETTERS.IndexOf(token[r + 1], StringComparison.Ordinal);
            m_SliderPos[r] = m_Rows[r] == ERowDefinition.LargeSlider ? ESliderPos.Middle : ESliderPos.Left;
        }
    }

    /// <summary>An empty slot with the given id: rows Empty, sliders Left, not turned.</summary>
    public BlockConfiguration(int id)
    {
        m_BlockId = id;
        m_EmptyBlock = true;
    }

    public static BlockConfiguration EmptyBlock() => new(EMPTY_BLOCK_ID);

    /// <summary>A separate configuration in the same state.</summary>
    internal BlockConfiguration Copy()
    {
        var copy = new BlockConfiguration(m_BlockId) { m_EmptyBlock = m_EmptyBlock, m_Rotated = m_Rotated };
        m_Rows.CopyTo(copy.m_Rows, 0);
        m_SliderPos.CopyTo(copy.m_SliderPos, 0);
        return copy;
    }

    /// <summary>
    /// Whether something can enter this block at board-frame row <paramref name="blockRowIndex"/>
    /// from the left side of the board (<paramref name="leftSide"/>) or from the right.
    /// </summary>
    public bool HasAvailableOpening(int blockRowIndex, bool leftSide)
    {
        if (m_EmptyBlock)
            return false;
        if ((uint)blockRowIndex > 2)
        {
            Log.Error("[Puzzle Logic] Block cannot determine whether it has an opening for pin");
            return false;
        }

        int r;
        bool s;
        if (m_Rotated)
        {
            r = 2 - blockRowIndex;
            s = !leftSide;
        }
        else
        {
            r = blockRowIndex;
            s = leftSide;
        }

        switch (m_Rows[r])
        {
            case ERowDefinition.Empty:
                return false;
            case ERowDefinition.Left:
                return s;
            case ERowDefinition.Right:
                return !s;
            case ERowDefinition.Both:
                return true;
            case ERowDefinition.SmallSlider:
                // The bar closes the end it sits at; the other end stays open.
                return m_SliderPos[r] == ESliderPos.Left ? !s : m_SliderPos[r] == ESliderPos.Right && s;
            case ERowDefinition.LargeSlider:
                return m_SliderPos[r] switch
                {
                    ESliderPos.Left => !s,
                    ESliderPos.Right => s,
                    _ => false,
                };
            default:
                // A row letter outside "ELRBsS": said once per block, as the question comes after every change.
                if (!m_ReportedUnknownRow)
                {
                    m_ReportedUnknownRow = true;
                    Log.Error("[Puzzle Logic] Block cannot determine whether it has an opening for pin");
                }
                return false;
        }
    }

    /// <summary>Whether a large slider of this block sticks out into its neighbour (turn plays no part).</summary>
    public bool HasAnySlidersExtended() => ExtendedLargeSliderRow() >= 0;

    /// <summary>The first row whose large slider sticks out into the neighbour; -1 when none does.</summary>
    public int ExtendedLargeSliderRow()
    {
        for (var r = 0; r < 3; r++)
        {
            if (m_Rows[r] == ERowDefinition.LargeSlider && m_SliderPos[r] != ESliderPos.Middle)
                return r;
        }
        return -1;
    }

    /// <summary>Whether a large slider sticks out at board-frame row <paramref name="rowIndex"/>.</summary>
    public bool HasSliderExtendedInRow(int rowIndex)
    {
        if ((uint)rowIndex > 2)
            return false;
        var r = m_Rotated ? 2 - rowIndex : rowIndex;
        return m_Rows[r] == ERowDefinition.LargeSlider && m_SliderPos[r] != ESliderPos.Middle;
    }
}
