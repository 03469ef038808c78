/*
 * Writes a level string as fields joined without separators: row count, two star limits, a letter
 * for the pin count, one letter per pin, then the block tokens. Readers find fields by position,
 * so widths must hold. Compose checks nothing and expects tokens in slot order, as Token makes
 * them; WithLimits replaces only characters 1 to 4.
 */
using System.Globalization;
using System.Text;
using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>Writes level strings: from parts, or with new star limits.</summary>
public static class LevelText
{
    public const string EMPTY_TOKEN = "****";

    /// <summary>Letter of each pin index 0 to 23 (the inverse of <see cref="BoardSetup.ConvertPinIndex"/>).</summary>
    private static readonly char[] s_PinLetters = BuildPinLetters();

    public static char PinLetter(int pinIndex) => s_PinLetters[pinIndex];

    /// <summary>The four-character token of a block, or "****" for an empty slot.</summary>
    public static string Token(BlockConfiguration block)
    {
        if (block.m_EmptyBlock)
            return EMPTY_TOKEN;
        var token = new StringBuilder(4);
        token.Append(block.m_Rotated ? 'R' : '-');
        // The row's enum value is its index in ROW_LETTERS, so the two orders must agree.
        foreach (var row in block.m_Rows)
            token.Append(BlockConfiguration.ROW_LETTERS[(int)row]);
        return token.ToString();
    }

    public static string Compose(int rows, int threeStar, int twoStar, IReadOnlyList<int> pins, IEnumerable<string> tokens)
    {
        var text = new StringBuilder();
        text.Append(rows.ToString(CultureInfo.InvariantCulture));
        // "00" pads 7 to "07" but does not cut 100, which would shift every later field.
        text.Append(threeStar.ToString("00", CultureInfo.InvariantCulture));
        text.Append(twoStar.ToString("00", CultureInfo.InvariantCulture));
        // This letter sits at index 5, so with 2 pins the tokens start at index 8.
        text.Append(BoardSetup.LETTERLOOKUP[pins.Count]);
        foreach (var pin in pins)
            text.Append(s_PinLetters[pin]);
        foreach (var token in tokens)
            text.Append(token);
        return text.ToString();
    }

    /// <summary>The same board with other star limits.</summary>
    public static string WithLimits(string levelString, int threeStar, int twoStar) =>
        levelString[0] + threeStar.ToString("00", CultureInfo.InvariantCulture) + twoStar.ToString("00", CultureInfo.InvariantCulture) + levelString[5..];

    /// <summary>
    /// Inverts the mapping by storing each position's letter under the pin index it converts to.
    /// </summary>
    private static char[] BuildPinLetters()
    {
        var letters = new char[PuzzleLogic.PIN_POSITIONS];
        for (var position = 0; position < PuzzleLogic.PIN_POSITIONS; position++)
            letters[BoardSetup.ConvertPinIndex(position)] = BoardSetup.LETTERLOOKUP[position];
        return letters;
    }
}
