using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>
/// Level strings read strictly. The game takes letters outside its alphabets as they come; the tools
/// report them, and anything else the game could not ship, as errors.
/// </summary>
public static class LevelStrings
{
    public const int MAX_ROWS = 4;

    /// <summary>
    /// The board of a well-formed level string; null with one line naming every problem (starting with
    /// the level string, as the parser's messages do) when it does not parse or breaks the format.
    /// </summary>
    public static BoardSetup? Read(string level, out string? error)
    {
        ArgumentNullException.ThrowIfNull(level);
        BoardSetup board;
        try
        {
            board = BoardSetup.CreateFromLevelString(level);
        }
        catch (FormatException ex)
        {
            error = ex.Message;
            return null;
        }
        var problems = Problems(level, board);
        error = problems.Count == 0 ? null : $"Level string '{level}': " + string.Join("; ", problems);
        return error == null ? board : null;
    }

    /// <summary>What breaks the format in a level string that parses: rows, pin letters, tokens, trailing characters.</summary>
    public static List<string> Problems(string level, BoardSetup board)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(board);
        var problems = new List<string>();
        var rows = board.m_RowCount;
        if (rows is < 1 or > MAX_ROWS)
        {
            problems.Add($"row count {rows} is not 1 to {MAX_ROWS}");
            return problems;
        }

        for (var k = 0; k < board.m_ActivatedPins.Count; k++)
        {
            var pin = board.m_ActivatedPins[k];
            if (pin < 0)
                problems.Add($"pin letter '{level[6 + k]}' is not in the pin alphabet");
            else if (pin >= 6 * rows)
                problems.Add($"pin {pin} stands beside no row of a {rows}-row board (pins 0 to {6 * rows - 1})");
        }

        var tokenStart = 6 + board.m_ActivatedPins.Count;
        for (var slot = 0; slot < board.m_Blocks.Count; slot++)
        {
            var token = level.Substring(tokenStart + 4 * slot, 4);
            if (token == LevelText.EMPTY_TOKEN)
                continue;
            if (token[0] is not ('-' or 'R'))
                problems.Add($"slot {slot} has turn mark '{token[0]}', not '-' or 'R'");
            foreach (var letter in token[1..])
            {
                if (!BlockConfiguration.ROW_LETTERS.Contains(letter, StringComparison.Ordinal))
                    problems.Add($"slot {slot} has row letter '{letter}', not one of {BlockConfiguration.ROW_LETTERS}");
            }
        }
        var extra = level.Length - (tokenStart + 4 * board.m_Blocks.Count);
        if (extra > 0)
            problems.Add($"{extra} characters follow the last block token");
        return problems;
    }
}
