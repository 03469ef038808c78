using System.Globalization;

namespace Quillmark.Pegwise;

/// <summary>
/// A parsed level string: row count, star limits, activated pins and one configuration per slot.
/// Build a fresh one for every attempt: the puzzle logic shares and changes its block configurations.
/// </summary>
public class BoardSetup
{
    /// <summary>The pin alphabet; a letter's value is its position (note "Z" before "Y").</summary>
    public const string LETTERLOOKUP = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXZY";

    public int m_RowCount;

    /// <summary>Highest move count that still earns three stars.</summary>
    public int m_ThreeStarMaxMoves;

    /// <summary>Highest move count that still earns two stars.</summary>
    public int m_TwoStarMaxMoves;

    /// <summary>Pin indices of the activated pins, in the order of the pin letters.</summary>
    public readonly List<int> m_ActivatedPins = new();

    /// <summary>2R + 2 entries, one per slot in slot order.</summary>
    public readonly List<BlockConfiguration> m_Blocks = new();

    /// <summary>
    /// Parses one level string. Letters outside the pin or row alphabets are taken as they come
    /// (pin index -1, row kind -1); a non-digit where a number belongs, an unknown pin count letter or a
    /// string shorter than its own counts announce throws a <see cref="FormatException"/> naming the place.
    /// </summary>
    public static BoardSetup CreateFromLevelString(string levelString)
    {
        ArgumentNullException.ThrowIfNull(levelString);
        var setup = new BoardSetup();

        // Checked in position order so that the first bad character is the one reported.
        var rowCount = ReadDigit(levelString, 0, "the row count");
        setup.m_ThreeStarMaxMoves = ReadTwoDigits(levelString, 1, "the three-star limit");
        setup.m_TwoStarMaxMoves = ReadTwoDigits(levelString, 3, "the two-star limit");

        RequireLength(levelString, 6, "pin count letter at position 5");
        var pinCount = LETTERLOOKUP.IndexOf(levelString[5], StringComparison.Ordinal);
        if (pinCount < 0)
            throw Fail(levelString, 5, "the pin count letter");
        RequireLength(levelString, 6 + pinCount, $"pin letter {pinCount} at position {5 + pinCount}");
        for (var k = 0; k < pinCount; k++)
        {
            var letterPosition = LETTERLOOKUP.IndexOf(levelString[6 + k], StringComparison.Ordinal);
            setup.m_ActivatedPins.Add(ConvertPinIndex(letterPosition));
        }

        setup.m_RowCount = rowCount;

        var tokenStart = 6 + pinCount;
        var slotCount = 2 * setup.m_RowCount + 2;
        var lastSlot = slotCount - 1;
        var lastTokenStart = tokenStart + 4 * lastSlot;
        RequireLength(levelString, lastTokenStart + 4,
            $"block token of slot {lastSlot} at positions {lastTokenStart}-{lastTokenStart + 3}");
        for (var slot = 0; slot < slotCount; slot++)
        {
            var token = levelString.Substring(tokenStart + 4 * slot, 4);
            setup.m_Blocks.Add(token == "****" ? BlockConfiguration.EmptyBlock() : new BlockConfiguration(token, slot));
        }

        return setup;
    }

    /// <summary>
    /// Letter position (0 to 23) to pin index: the first twelve positions are the left pins from the top,
    /// the next twelve the right pins. The remainder truncates, so position -1 gives pin -1.
    /// </summary>
    public static int ConvertPinIndex(int idx)
    {
        if (idx < 12)
            return 2 * idx - idx % 3;
        var m = idx - 12;
        return 2 * m - m % 3 + 3;
    }

    private static int ReadTwoDigits(string levelString, int position, string what) =>
        10 * ReadDigit(levelString, position, $"a digit of {what}") + ReadDigit(levelString, position + 1, $"a digit of {what}");

    private static int ReadDigit(string levelString, int position, string what)
    {
        RequireLength(levelString, position + 1, $"{StripArticle(what)} at position {position}");
        var c = levelString[position];
        if (!char.IsAsciiDigit(c))
            throw Fail(levelString, position, what);
        return c - '0';
    }

    private static string StripArticle(string what) => what.StartsWith("the ", StringComparison.Ordinal) ? what[4..] : what;

    private static void RequireLength(string levelString, int needed, string whatIsMissing)
    {
        if (levelString.Length < needed)
        {
            throw new FormatException(
                $"Level string '{levelString}' is {levelString.Length} characters long but its counts need {needed} ({whatIsMissing})");
        }
    }

    private static FormatException Fail(string levelString, int position, string whatBelongs) =>
        new($"Level string '{levelString}': position {position} holds {Describe(levelString[position])} where {whatBelongs} belongs");

    private static string Describe(char c) =>
        char.IsControl(c) || char.IsWhiteSpace(c)
            ? "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture)
            : "'" + c + "'";
}
