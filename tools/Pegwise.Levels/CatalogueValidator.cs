using System.Collections.Concurrent;
using System.Globalization;
using Pegwise.Engine;
using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>One level as the game orders them, with what its board is made of and its optimum (none when unsolved).</summary>
public sealed record CatalogueLevel(string ChapterId, string SaveKey, int Rows, int Pins, int Sliders, int Turned, int? Optimum);

/// <summary>What a check of the catalogue found: one line per failing level (or per file or chapter problem).</summary>
public sealed record CatalogueReport(IReadOnlyList<string> Failures, IReadOnlyList<CatalogueLevel> Levels, int Chapters)
{
    public bool Valid => Failures.Count == 0;

    public string Summary => Valid
        ? string.Format(CultureInfo.InvariantCulture, "{0} levels in {1} chapters: all valid", Levels.Count, Chapters)
        : string.Format(CultureInfo.InvariantCulture, "{0} levels in {1} chapters: not valid ({2} {3})", Levels.Count, Chapters,
            Failures.Count, Failures.Count == 1 ? "failure" : "failures");

    /// <summary>Per chapter: levels, rows, pins, sliders and optimum, as a Markdown table.</summary>
    public IEnumerable<string> StatisticsTable()
    {
        yield return "| Chapter | Levels | Rows min-max (avg) | Pins min-max (avg) | Slider rows (avg) | Turned blocks (avg) | Optimum min / avg / max |";
        yield return "|---|---|---|---|---|---|---|";
        foreach (var chapter in Levels.GroupBy(l => l.ChapterId))
        {
            var levels = chapter.ToList();
            var optima = levels.Where(l => l.Optimum != null).Select(l => l.Optimum!.Value).DefaultIfEmpty().ToList();
            yield return string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:0.0} | {5:0.0} | {6} / {7:0.0} / {8} |",
                chapter.Key, levels.Count, Spread(levels.Select(l => l.Rows)), Spread(levels.Select(l => l.Pins)),
                levels.Average(l => l.Sliders), levels.Average(l => l.Turned), optima.Min(), optima.Average(), optima.Max());
        }
    }

    private static string Spread(IEnumerable<int> values)
    {
        var list = values.ToList();
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1} ({2:0.0})", list.Min(), list.Max(), list.Average());
    }
}

/// <summary>
/// Checks a level catalogue the way the game reads it (header, then chapter id, level number, ad probability
/// and level string per record) and plays every level with the game's rules: each must be solvable within
/// its three-star limit, and the first six levels must offer what their tutorials point at.
/// </summary>
public static class CatalogueValidator
{
    public const int REQUIRED_COLUMNS = LevelManager.REQUIRED_COLUMNS;

    /// <summary>The first six levels carry tutorials and never show an advertisement.</summary>
    public const int TUTORIAL_LEVELS = 6;

    /// <summary>Levels whose tutorial fingers point at fixed places of a one-row board.</summary>
    public const int FINGER_LEVELS = 4;

    /// <summary>Play states searched for the slider of the second level before giving up.</summary>
    private const int TUTORIAL_SEARCH_STATES = 200_000;

    private sealed class Entry
    {
        public required int Record;
        public required string Name;
        public List<string> Problems { get; } = [];
        public string? ChapterId;
        public string? SaveKey;
        public float? AdProbability;
        public string? LevelString;
        public BoardSetup? Board;
        public SolveResult? Solved;
    }

    public static CatalogueReport Check(string csvText, int maxStates = LevelSolver.DEFAULT_MAX_STATES, int threads = 1)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var failures = new List<string>();
        var reader = new CsvReader(csvText);
        var header = reader.ReadRecord();
        if (header == null || header.Count < REQUIRED_COLUMNS)
        {
            failures.Add(header == null
                ? "header: the file holds no records"
                : $"header: has {header.Count} cells; at least {REQUIRED_COLUMNS} are needed");
            return new CatalogueReport(failures, [], 0);
        }

        var entries = new List<Entry>();
        for (var record = 2; reader.ReadRecord() is { } cells; record++)
            entries.Add(Read(record, cells));

        // The game's order: chapters by first appearance, each with its records in file order.
        var chapters = new List<string>();
        foreach (var entry in entries)
        {
            if (entry.ChapterId != null && !chapters.Contains(entry.ChapterId))
                chapters.Add(entry.ChapterId);
        }
        var inGame = chapters.SelectMany(c => entries.Where(e => e.ChapterId == c)).ToList();

        // One level at a time per worker, so that the long searches are not queued behind each other in one chunk.
        var toSolve = Partitioner.Create(entries.Where(e => e.Board != null), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(toSolve, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) },
            e => e.Solved = LevelSolver.Solve(e.LevelString!, maxStates));
        foreach (var entry in entries.Where(e => e.Solved != null))
            CheckLimits(entry);

        for (var i = 0; i < inGame.Count; i++)
        {
            var entry = inGame[i];
            var tutorial = i < TUTORIAL_LEVELS;
            if (entry.AdProbability != (tutorial ? 0f : 1f))
            {
                entry.Problems.Add(string.Format(CultureInfo.InvariantCulture, "ad probability {0} should be {1} {2}",
                    entry.AdProbability, tutorial ? 0 : 1, tutorial ? "for a tutorial level" : "after the tutorial levels"));
            }
            if (entry.Board != null && i < TUTORIAL_LEVELS)
                CheckTutorial(i + 1, entry);
        }

        CheckRepeats(entries);

        foreach (var chapter in chapters)
        {
            if (!Enum.GetNames<EDifficulty>().Any(name => chapter.Contains(name, StringComparison.Ordinal)))
                failures.Add($"{chapter}: the chapter id names no difficulty, so the game plays it as {EDifficulty.Medium}");
        }
        foreach (var entry in entries.Where(e => e.Problems.Count > 0))
            failures.Add(entry.Name + ": " + string.Join("; ", entry.Problems));
        var levels = inGame.Select(e => new CatalogueLevel(e.ChapterId!, e.SaveKey!, e.Board?.m_RowCount ?? 0,
            e.Board?.m_ActivatedPins.Count ?? 0, e.Board == null ? 0 : LevelGenerator.SliderRows(e.Board),
            e.Board == null ? 0 : LevelGenerator.TurnedBlocks(e.Board), e.Solved?.Moves)).ToList();
        return new CatalogueReport(failures, levels, chapters.Count);
    }

    /// <summary>The cells of one record, as far as they parse.</summary>
    private static Entry Read(int record, List<string> cells)
    {
        var entry = new Entry { Record = record, Name = $"record {record}" };
        if (cells.Count != REQUIRED_COLUMNS)
        {
            if (cells.Count > 0 && cells[0].Length > 0)
                entry.Name += $" ({cells[0]})";
            entry.Problems.Add($"has {cells.Count} cells; a level has {REQUIRED_COLUMNS}");
            // The game ignores cells past the fourth; skips a record with fewer.
            if (cells.Count < REQUIRED_COLUMNS)
                return entry;
        }

        if (!int.TryParse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            entry.Name = $"record {record} ({cells[0]})";
            entry.Problems.Add($"level number '{cells[1]}' is not a whole number");
        }
        else
        {
            entry.SaveKey = cells[0] + "_" + number.ToString("00", CultureInfo.InvariantCulture);
            entry.Name = entry.SaveKey;
        }
        if (float.TryParse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var chance) && float.IsFinite(chance))
            entry.AdProbability = chance;
        else
            entry.Problems.Add($"ad probability '{cells[2]}' is not a decimal number");
        if (entry.SaveKey == null || entry.AdProbability == null)
            return entry; // the game skips it

        entry.ChapterId = cells[0];
        entry.LevelString = cells[3];
        entry.Board = ReadBoard(cells[3], entry.Problems);
        return entry;
    }

    /// <summary>The parsed board when the level string is well formed; otherwise null with the reasons added.</summary>
    private static BoardSetup? ReadBoard(string level, List<string> problems)
    {
        BoardSetup board;
        try
        {
            board = BoardSetup.CreateFromLevelString(level);
        }
        catch (FormatException ex)
        {
            problems.Add("level string does not parse: " + ex.Message);
            return null;
        }
        var before = problems.Count;
        problems.AddRange(LevelStrings.Problems(level, board));
        if (problems.Count > before)
            return null;
        if (board.m_ActivatedPins.Count == 0)
            problems.Add("activates no pin");
        foreach (var pin in board.m_ActivatedPins.GroupBy(p => p).Where(g => g.Count() > 1))
            problems.Add($"pin {pin.Key} is activated twice");
        return problems.Count == before ? board : null;
    }

    private static void CheckLimits(Entry entry)
    {
        var solved = entry.Solved!;
        var board = entry.Board!;
        if (solved.Error != null)
        {
            entry.Problems.Add(solved.States > 0 ? $"the solver gave up after {solved.States} play states" : "the solver cannot search this board");
            return;
        }
        if (solved.Moves is not { } optimum)
        {
            entry.Problems.Add("cannot be solved");
            return;
        }
        var three = board.m_ThreeStarMaxMoves;
        if (three < optimum)
            entry.Problems.Add($"three-star limit {three} is below the optimum {optimum}");
        else if (three > optimum + 2)
            entry.Problems.Add($"three-star limit {three} is more than 2 above the optimum {optimum}");
        if (board.m_TwoStarMaxMoves <= three)
            entry.Problems.Add($"two-star limit {board.m_TwoStarMaxMoves} is not above the three-star limit {three}");
    }

    /// <summary>What tutorial <paramref name="level"/> (1 to 6) points at has to be there.</summary>
    private static void CheckTutorial(int level, Entry entry)
    {
        var board = entry.Board!;
        var problems = entry.Problems;
        if (level <= FINGER_LEVELS && board.m_RowCount != 1)
            problems.Add($"tutorial level {level} has {board.m_RowCount} pin rows, but its fingers point at a one-row board");
        var pin = level switch { 1 or 3 => 5, 2 or 4 => 3, _ => -1 };
        if (pin >= 0 && !board.m_ActivatedPins.Contains(pin))
            problems.Add($"tutorial level {level} points at pin {pin}, which it does not activate");

        var logic = new PuzzleLogic(board, null, detached: true);
        switch (level)
        {
            case 2:
                CheckSliderToLeft(logic, problems);
                break;
            case 3:
                CheckMovesIntoSlot3And1(logic, problems);
                break;
            case 4:
                var block = logic.GetBlockByIndex(3);
                if (block.m_EmptyBlock || !block.m_Rotated)
                    problems.Add("tutorial level 4 needs a turned block in slot 3 at the start");
                else if (!logic.CanBlockRotate(block.m_BlockId))
                    problems.Add("tutorial level 4: the block in slot 3 cannot be turned at the start");
                break;
        }
    }

    /// <summary>
    /// The second tutorial waits until the block in slot 3 has its own row 0's slider at Left, so that row must
    /// start elsewhere (a large slider at Middle) and some play reachable from the start must flick it to Left.
    /// </summary>
    private static void CheckSliderToLeft(PuzzleLogic logic, List<string> problems)
    {
        var start = logic.GetBlockByIndex(3);
        if (start.m_EmptyBlock || start.m_Rows[0] is not (ERowDefinition.SmallSlider or ERowDefinition.LargeSlider))
        {
            problems.Add("tutorial level 2 needs a slider in own row 0 of the block in slot 3");
            return;
        }
        if (start.m_SliderPos[0] == ESliderPos.Left)
        {
            problems.Add("tutorial level 2: the slider in own row 0 of the block in slot 3 starts at Left, so its step passes at once");
            return;
        }
        if (!logic.TryPrepareStateCapture(out var problem))
        {
            problems.Add("tutorial level 2 cannot be searched: " + problem);
            return;
        }

        var seen = new HashSet<PuzzleState> { logic.CaptureState() };
        var steps = new List<PuzzleStep>();
        var queue = new Queue<PuzzleState>(seen);
        while (queue.Count > 0 && seen.Count < TUTORIAL_SEARCH_STATES)
        {
            var state = queue.Dequeue();
            logic.RestoreState(state);
            var block = logic.GetBlockByIndex(3);
            if (!block.m_EmptyBlock && block.m_Rows[0] is ERowDefinition.SmallSlider or ERowDefinition.LargeSlider
                && block.m_SliderPos[0] != ESliderPos.Left && logic.CanSliderMove(block.m_BlockId, 0))
            {
                logic.OnSliderMove(block.m_BlockId, 0);
                if (block.m_SliderPos[0] == ESliderPos.Left)
                    return;
                logic.RestoreState(state);
            }
            logic.GetLegalSteps(steps);
            foreach (var step in steps)
            {
                logic.RestoreState(state);
                logic.PlayLegalStep(step);
                var next = logic.CaptureState();
                if (seen.Add(next))
                    queue.Enqueue(next);
            }
        }
        problems.Add("tutorial level 2: no play lets the player move the slider in own row 0 of the block in slot 3 to Left");
    }

    /// <summary>The third tutorial: from the start, the block of slot 1 moves down into slot 3, then the block of slot 0 right into slot 1.</summary>
    private static void CheckMovesIntoSlot3And1(PuzzleLogic logic, List<string> problems)
    {
        if (!logic.GetBlockByIndex(3).m_EmptyBlock || logic.GetBlockByIndex(1).m_EmptyBlock || logic.GetBlockByIndex(0).m_EmptyBlock)
        {
            problems.Add("tutorial level 3 needs slot 3 empty and blocks in slots 0 and 1 at the start");
            return;
        }
        var first = logic.GetBlockByIndex(1).m_BlockId;
        var second = logic.GetBlockByIndex(0).m_BlockId;
        if (logic.GetBlockAllowedMoveDirection(first) != EBlockMoveDirection.Down)
        {
            problems.Add("tutorial level 3: the block of slot 1 cannot move down into slot 3 at the start");
            return;
        }
        logic.OnBlockMove(first);
        if (logic.GetBlockAllowedMoveDirection(second) != EBlockMoveDirection.Right)
            problems.Add("tutorial level 3: after the block of slot 1 went down, the block of slot 0 cannot move right into slot 1");
    }

    /// <summary>Save keys must be unique (a shared key shares its stars) and so must boards.</summary>
    private static void CheckRepeats(List<Entry> entries)
    {
        var keys = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var boards = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry.SaveKey != null && !keys.TryAdd(entry.SaveKey, entry))
                entry.Problems.Add($"save key is already used by record {keys[entry.SaveKey].Record}");
            if (entry.Board != null && !boards.TryAdd(entry.LevelString![5..], entry))
                entry.Problems.Add($"same board as {boards[entry.LevelString![5..]].Name}");
        }
    }
}
