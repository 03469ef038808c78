using System.Globalization;
using System.Text;
using Quillmark.Pegwise;
using Random = System.Random;

namespace Pegwise.Levels;

/// <summary>
/// Random well-formed level strings for tests and measurements: one empty slot (sometimes two), random
/// row kinds and turns, and 1 to 4 distinct activated pins beside the board's rows. Nothing ensures
/// that a board can be solved.
/// </summary>
public static class RandomLevels
{
    /// <summary>Letter of each pin index 0 to 23 (the inverse of <see cref="BoardSetup.ConvertPinIndex"/>).</summary>
    private static readonly char[] s_PinLetters = BuildPinLetters();

    public static string Next(Random random, int minRows = 1, int maxRows = 3)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfLessThan(minRows, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxRows, 4);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minRows, maxRows);

        var rows = random.Next(minRows, maxRows + 1);
        var slots = 2 * rows + 2;
        var threeStar = random.Next(1, 20);
        var twoStar = threeStar + random.Next(1, 10);

        var pinCount = random.Next(1, 5);
        var pins = new List<int>();
        while (pins.Count < pinCount)
        {
            var pin = random.Next(6 * rows);
            if (!pins.Contains(pin))
                pins.Add(pin);
        }

        var empties = new HashSet<int> { random.Next(slots) };
        if (random.Next(5) == 0)
            empties.Add(random.Next(slots));

        var text = new StringBuilder();
        text.Append(rows.ToString(CultureInfo.InvariantCulture));
        text.Append(threeStar.ToString("00", CultureInfo.InvariantCulture));
        text.Append(twoStar.ToString("00", CultureInfo.InvariantCulture));
        text.Append(BoardSetup.LETTERLOOKUP[pinCount]);
        foreach (var pin in pins)
            text.Append(s_PinLetters[pin]);
        for (var slot = 0; slot < slots; slot++)
        {
            if (empties.Contains(slot))
            {
                text.Append("****");
                continue;
            }
            text.Append(random.Next(2) == 0 ? 'R' : '-');
            for (var r = 0; r < 3; r++)
                text.Append(BlockConfiguration.ROW_LETTERS[random.Next(BlockConfiguration.ROW_LETTERS.Length)]);
        }
        return text.ToString();
    }

    private static char[] BuildPinLetters()
    {
        var letters = new char[24];
        for (var position = 0; position < 24; position++)
            letters[BoardSetup.ConvertPinIndex(position)] = BoardSetup.LETTERLOOKUP[position];
        return letters;
    }
}
