/*
 * Checks how a level string becomes a board, and which strings are refused. The string holds one
 * digit for the row count, two digits for each star limit, a letter for the pin count, the pin
 * letters, and a four-character token per slot. Each count fixes how much must follow, so one
 * wrong count shifts the reading of the rest. Unknown pin and row letters are kept as -1, while
 * bad digits, a bad count letter or missing text raise a FormatException with an exact message.
 */
using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

public class BoardSetupTests
{
    [Fact]
    public void ReadsTheSmallExampleBoard()
    {
        var board = BoardSetup.CreateFromLevelString("10406cbo****-EEB-EEE-ERE");

        // The string splits as 1, 04, 06, c, bo and four tokens; c is at index 2 of the alphabet
        // and so announces two pins.
        Assert.Equal(1, board.m_RowCount);
        Assert.Equal(4, board.m_ThreeStarMaxMoves);
        Assert.Equal(6, board.m_TwoStarMaxMoves);
        // Letter b is at position 1 and gives pin 1; o is at position 14 and gives pin 5.
        Assert.Equal([1, 5], board.m_ActivatedPins);
        // Slots come in pairs, with one pair more than the row count: 2 * (1 + 1) = 4.
        Assert.Equal(4, board.m_Blocks.Count);

        Assert.True(board.m_Blocks[0].m_EmptyBlock);
        Assert.Equal(555, board.m_Blocks[0].m_BlockId);
        AssertBlock(board.m_Blocks[1], 1, false, ERowDefinition.Empty, ERowDefinition.Empty, ERowDefinition.Both);
        AssertBlock(board.m_Blocks[2], 2, false, ERowDefinition.Empty, ERowDefinition.Empty, ERowDefinition.Empty);
        AssertBlock(board.m_Blocks[3], 3, false, ERowDefinition.Empty, ERowDefinition.Right, ERowDefinition.Empty);

        // Neither activated pin faces an opening at the start.
        Assert.False(board.m_Blocks[2].HasAvailableOpening(1, true));
        // Pin 5 meets slot 3 from the right at row 2, just as pin 1 meets slot 2 from the left at
        // row 1.
        Assert.False(board.m_Blocks[3].HasAvailableOpening(2, false));
    }

    /// <summary>
    /// Letters a to l take the pins in runs of three, 0-2, 6-8, 12-14 and 18-20, and m to x fill
    /// the gaps between them. The last two entries are outside the alphabet and give -1 instead of
    /// an error. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<char, int> PinLetters => new()
    {
        { 'a', 0 }, { 'b', 1 }, { 'c', 2 }, { 'd', 6 }, { 'e', 7 }, { 'f', 8 },
        { 'g', 12 }, { 'h', 13 }, { 'i', 14 }, { 'j', 18 }, { 'k', 19 }, { 'l', 20 },
        { 'm', 3 }, { 'n', 4 }, { 'o', 5 }, { 'p', 9 }, { 'q', 10 }, { 'r', 11 },
        { 's', 15 }, { 't', 16 }, { 'u', 17 }, { 'v', 21 }, { 'w', 22 }, { 'x', 23 },
        { '#', -1 }, { '-', -1 },
    };

    [Theory]
    [MemberData(nameof(PinLetters))]
    public void PinLetterBecomesItsPinIndex(char letter, int pinIndex)
    {
        // Four rows give pins 0 to 23, enough for the highest index in the table.
        var board = BoardSetup.CreateFromLevelString(Boards.Level(4, letter.ToString(), TenSolidSlots()));
        Assert.Equal([pinIndex], board.m_ActivatedPins);
    }

    /// <summary>
    /// The C# remainder takes the sign of its left operand, so -1, the position of an unknown
    /// letter, gives 2 * -1 - (-1) = -1. A remainder that is never negative would give -2 - 2 = -4.
    /// Position 11 gives 22 - 2 = 20, and position 12 starts the second series at 3.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-2, -2)] // 2 * -2 - (-2 rem 3 = -2)
    [InlineData(11, 20)]
    [InlineData(12, 3)]
    [InlineData(23, 23)]
    public void ConvertPinIndexUsesTheTruncatingRemainder(int letterPosition, int pinIndex) =>
        Assert.Equal(pinIndex, BoardSetup.ConvertPinIndex(letterPosition));

    /// <summary>
    /// The order matters because a letter's index is its value: as a pin count, Z means 50 and Y
    /// means 51.
    /// </summary>
    [Fact]
    public void AlphabetEndsWithZBeforeY()
    {
        Assert.Equal(52, BoardSetup.LETTERLOOKUP.Length);
        Assert.Equal(26, BoardSetup.LETTERLOOKUP.IndexOf('A'));
        Assert.Equal(49, BoardSetup.LETTERLOOKUP.IndexOf('X'));
        Assert.Equal(50, BoardSetup.LETTERLOOKUP.IndexOf('Z'));
        Assert.Equal(51, BoardSetup.LETTERLOOKUP.IndexOf('Y'));
    }

    [Fact]
    public void ReadsTokensCaseSensitively()
    {
        // Several empty slots share id 555; occupied slots keep their slot index as id.
        var board = BoardSetup.CreateFromLevelString(Boards.Level(2, "", "****", "RsSB", "rLRE", "****", "x#EL", "****"));

        Assert.Equal(6, board.m_Blocks.Count);
        Assert.All(new[] { 0, 3, 5 }, s =>
        {
            Assert.True(board.m_Blocks[s].m_EmptyBlock);
            Assert.Equal(555, board.m_Blocks[s].m_BlockId);
            Assert.All(board.m_Blocks[s].m_Rows, r => Assert.Equal(ERowDefinition.Empty, r));
            Assert.False(board.m_Blocks[s].m_Rotated);
        });

        var turned = board.m_Blocks[1];
        AssertBlock(turned, 1, true, ERowDefinition.SmallSlider, ERowDefinition.LargeSlider, ERowDefinition.Both);
        // Small sliders start at Left and large ones at Middle; a row without a slider also holds
        // Left.
        Assert.Equal([ESliderPos.Left, ESliderPos.Middle, ESliderPos.Left], turned.m_SliderPos);

        // A lower-case r does not turn the block; only R does.
        AssertBlock(board.m_Blocks[2], 2, false, ERowDefinition.Left, ERowDefinition.Right, ERowDefinition.Empty);
        // The unknown row letter # is stored as -1 and the token is still accepted.
        AssertBlock(board.m_Blocks[4], 4, false, (ERowDefinition)(-1), ERowDefinition.Empty, ERowDefinition.Left);
    }

    [Fact]
    public void FourRowsUseTenSlotsAndAnyPin()
    {
        var board = BoardSetup.CreateFromLevelString(Boards.Level(4, "axlm", TenSolidSlots()) + "trailing text is ignored");
        Assert.Equal(4, board.m_RowCount);
        Assert.Equal(10, board.m_Blocks.Count);
        // Pins keep the order of their letters and are not sorted.
        Assert.Equal([0, 23, 20, 3], board.m_ActivatedPins);
        Assert.Equal(9, board.m_Blocks[9].m_BlockId);
    }

    [Fact]
    public void KeepsDuplicatePins()
    {
        var board = BoardSetup.CreateFromLevelString(Boards.Level(1, "bb", "****", "-EEE", "-EEE", "-EEE"));
        Assert.Equal([1, 1], board.m_ActivatedPins);
    }

    /// <summary>
    /// A string that is too short is reported at the first item that does not fit, so 10406cb needs
    /// 8 characters for its last pin letter, not the 24 of the whole board. Slot 3 starts at 6 + 2
    /// + 3 * 4 = 20. The full-width zero is refused, so only ASCII digits count, and a space is
    /// shown by its code point.
    /// </summary>
    [Theory]
    [InlineData("1x406cbo****-EEB-EEE-ERE", "Level string '1x406cbo****-EEB-EEE-ERE': position 1 holds 'x' where a digit of the three-star limit belongs")]
    [InlineData("x0406cbo****-EEB-EEE-ERE", "Level string 'x0406cbo****-EEB-EEE-ERE': position 0 holds 'x' where the row count belongs")]
    [InlineData("1040?cbo****-EEB-EEE-ERE", "Level string '1040?cbo****-EEB-EEE-ERE': position 4 holds '?' where a digit of the two-star limit belongs")]
    [InlineData("1 406cbo****-EEB-EEE-ERE", "Level string '1 406cbo****-EEB-EEE-ERE': position 1 holds U+0020 where a digit of the three-star limit belongs")]
    [InlineData("1\uFF10406cbo****-EEB-EEE-ERE", "Level string '1\uFF10406cbo****-EEB-EEE-ERE': position 1 holds '\uFF10' where a digit of the three-star limit belongs")]
    [InlineData("10406#bo****-EEB-EEE-ERE", "Level string '10406#bo****-EEB-EEE-ERE': position 5 holds '#' where the pin count letter belongs")]
    [InlineData("10406cbo****-EEB-EEE", "Level string '10406cbo****-EEB-EEE' is 20 characters long but its counts need 24 (block token of slot 3 at positions 20-23)")]
    [InlineData("10406cbo****-EEB-EEE-ER", "Level string '10406cbo****-EEB-EEE-ER' is 23 characters long but its counts need 24 (block token of slot 3 at positions 20-23)")]
    [InlineData("10406cb", "Level string '10406cb' is 7 characters long but its counts need 8 (pin letter 2 at position 7)")]
    [InlineData("10406", "Level string '10406' is 5 characters long but its counts need 6 (pin count letter at position 5)")]
    [InlineData("104", "Level string '104' is 3 characters long but its counts need 4 (a digit of the two-star limit at position 3)")]
    [InlineData("", "Level string '' is 0 characters long but its counts need 1 (row count at position 0)")]
    public void RejectsWhatCannotBeRead(string levelString, string message)
    {
        // Assert.Throws accepts this exact exception type only; a derived one would fail the test.
        var ex = Assert.Throws<FormatException>(() => BoardSetup.CreateFromLevelString(levelString));
        Assert.Equal(message, ex.Message);
    }

    private static string[] TenSolidSlots() => Enumerable.Repeat("-EEE", 10).ToArray();

    /// <summary>
    /// The sequence comparison of the rows also checks their number, so callers must pass all
    /// three.
    /// </summary>
    private static void AssertBlock(BlockConfiguration block, int id, bool rotated, params ERowDefinition[] rows)
    {
        Assert.False(block.m_EmptyBlock);
        Assert.Equal(id, block.m_BlockId);
        Assert.Equal(rotated, block.m_Rotated);
        Assert.Equal(rows, block.m_Rows);
    }
}
