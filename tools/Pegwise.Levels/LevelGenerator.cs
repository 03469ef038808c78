using System.Diagnostics;
using Quillmark.Pegwise;
using Random = System.Random;

namespace Pegwise.Levels;

/// <summary>What random boards look like and which of them are kept. Counts are inclusive bounds.</summary>
public sealed record GeneratorSettings
{
    public int MinRows { get; init; } = 1;
    public int MaxRows { get; init; } = 1;
    public int MinPins { get; init; } = 1;
    public int MaxPins { get; init; } = 2;
    public int MinMoves { get; init; } = 1;
    public int MaxMoves { get; init; } = 99;

    /// <summary>At least this many slider rows on the board.</summary>
    public int MinSliders { get; init; }

    /// <summary>At least this many blocks turned at the start.</summary>
    public int MinTurned { get; init; }

    /// <summary>Chance that a row of a block is a slider (small or large, even odds).</summary>
    public double SliderChance { get; init; }

    /// <summary>Chance that a block starts turned.</summary>
    public double TurnChance { get; init; } = 0.2;

    /// <summary>Chance of a second empty slot.</summary>
    public double TwoEmptiesChance { get; init; }

    /// <summary>Three-star limit = optimum + this (0 to 2).</summary>
    public int ThreeStarSlack { get; init; } = 1;

    /// <summary>A board whose search needs more play states than this is dropped.</summary>
    public int MaxStates { get; init; } = 1_000_000;

    /// <summary>The settings a chapter of that difficulty starts from.</summary>
    public static GeneratorSettings For(EDifficulty difficulty) => difficulty switch
    {
        EDifficulty.Beginner => new GeneratorSettings
        {
            MinRows = 1, MaxRows = 1, MinPins = 1, MaxPins = 2, MinMoves = 1, MaxMoves = 4,
            SliderChance = 0.04, TurnChance = 0.15, ThreeStarSlack = 2, MaxStates = 100_000,
        },
        EDifficulty.Easy => new GeneratorSettings
        {
            MinRows = 1, MaxRows = 2, MinPins = 1, MaxPins = 3, MinMoves = 3, MaxMoves = 6,
            SliderChance = 0.06, TurnChance = 0.2, ThreeStarSlack = 1, MaxStates = 300_000,
        },
        EDifficulty.Medium => new GeneratorSettings
        {
            MinRows = 2, MaxRows = 3, MinPins = 2, MaxPins = 3, MinMoves = 5, MaxMoves = 9, MinTurned = 1,
            SliderChance = 0.08, TurnChance = 0.25, TwoEmptiesChance = 0.1, ThreeStarSlack = 1, MaxStates = 1_000_000,
        },
        EDifficulty.Hard => new GeneratorSettings
        {
            MinRows = 3, MaxRows = 3, MinPins = 3, MaxPins = 4, MinMoves = 7, MaxMoves = 12, MinSliders = 1, MinTurned = 1,
            SliderChance = 0.1, TurnChance = 0.3, TwoEmptiesChance = 0.15, ThreeStarSlack = 0, MaxStates = 2_000_000,
        },
        _ => new GeneratorSettings
        {
            MinRows = 3, MaxRows = 4, MinPins = 3, MaxPins = 5, MinMoves = 9, MaxMoves = 16, MinSliders = 2, MinTurned = 2,
            SliderChance = 0.12, TurnChance = 0.35, TwoEmptiesChance = 0.2, ThreeStarSlack = 0, MaxStates = 3_000_000,
        },
    };

    /// <summary>Two-star limit: a little room above three stars, more for longer solutions.</summary>
    public static int TwoStarLimit(int threeStar, int optimum) => Math.Min(99, threeStar + Math.Min(4, 2 + optimum / 4));
}

/// <summary>A kept board with its optimum and what it is made of.</summary>
public sealed record GeneratedLevel(
    string Level, int Moves, int States, int Rows, int Pins, int Sliders, int Turned, int Empties,
    int FirstMoves, int GoodFirstMoves, IReadOnlyList<PuzzleStep> Solution);

/// <summary>How a run went: boards tried, boards the search finished, boards kept, time taken.</summary>
public sealed record GeneratorReport(int Tried, int Searched, int Kept, TimeSpan Elapsed);

/// <summary>
/// Random boards solved with the game's rules, kept when they meet the settings. Board k of a run is
/// drawn from a generator seeded by (seed, k) alone, and boards are kept in the order of k, so a seed
/// gives the same levels whatever the number of threads.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Row kinds other than sliders, by weight: mostly solid, so that openings have to be earned.</summary>
    private static readonly (ERowDefinition Kind, int Weight)[] s_RowWeights =
    [
        (ERowDefinition.Empty, 52), (ERowDefinition.Left, 18), (ERowDefinition.Right, 18), (ERowDefinition.Both, 6),
    ];

    public static IEnumerable<GeneratedLevel> Generate(GeneratorSettings settings, int seed, int count, int maxTries,
        int threads, Action<GeneratorReport>? done = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var clock = Stopwatch.StartNew();
        var kept = new HashSet<string>(StringComparer.Ordinal);
        var batch = Math.Max(1, threads) * 8;
        var tried = 0;
        var searched = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        while (kept.Count < count && tried < maxTries)
        {
            var size = Math.Min(batch, maxTries - tried);
            var results = new Candidate[size];
            var first = tried;
            Parallel.For(0, size, options, i => results[i] = Evaluate(settings, seed, first + i));
            tried += size;
            foreach (var result in results)
            {
                if (result.Searched)
                    searched++;
                if (result.Level == null || kept.Count >= count || !kept.Add(result.Level.Level[5..]))
                    continue;
                yield return result.Level;
            }
        }
        done?.Invoke(new GeneratorReport(tried, searched, kept.Count, clock.Elapsed));
    }

    private readonly record struct Candidate(GeneratedLevel? Level, bool Searched);

    /// <summary>Board number <paramref name="index"/> of the run: drawn, searched, and kept or dropped.</summary>
    private static Candidate Evaluate(GeneratorSettings settings, int seed, int index)
    {
        var random = new Random(Mix(seed, index));
        var level = RandomBoard(random, settings);
        var board = BoardSetup.CreateFromLevelString(level);
        if (SliderRows(board) < settings.MinSliders || TurnedBlocks(board) < settings.MinTurned || !PinsCanBeMet(board) || OpenAtStart(board))
            return default;

        var result = LevelSolver.Solve(level, settings.MaxStates);
        if (result.Error != null || result.Moves is not { } moves)
            return new Candidate(null, Searched: result.Error == null);
        if (moves < settings.MinMoves || moves > settings.MaxMoves || !result.Solution.Any(s => s.Kind == EPuzzleStepKind.Move))
            return new Candidate(null, true);

        var (firstMoves, goodFirstMoves) = FirstMoves(level, moves, settings.MaxStates);
        if (firstMoves >= 2 && goodFirstMoves == firstMoves)
            return new Candidate(null, true); // any first move is a right one

        var threeStar = moves + settings.ThreeStarSlack;
        var finished = LevelText.WithLimits(level, threeStar, GeneratorSettings.TwoStarLimit(threeStar, moves));
        return new Candidate(new GeneratedLevel(finished, moves, result.States, board.m_RowCount, board.m_ActivatedPins.Count,
            SliderRows(board), TurnedBlocks(board), board.m_Blocks.Count(b => b.m_EmptyBlock),
            firstMoves, goodFirstMoves, result.Solution), true);
    }

    /// <summary>A random board of the settings' size; its star limits are placeholders.</summary>
    internal static string RandomBoard(Random random, GeneratorSettings settings)
    {
        var rows = random.Next(settings.MinRows, settings.MaxRows + 1);
        var slots = 2 * rows + 2;
        var pinCount = Math.Min(random.Next(settings.MinPins, settings.MaxPins + 1), 6 * rows);
        var pins = new List<int>();
        while (pins.Count < pinCount)
        {
            var pin = random.Next(6 * rows);
            if (!pins.Contains(pin))
                pins.Add(pin);
        }

        var empties = new HashSet<int> { random.Next(slots) };
        if (random.NextDouble() < settings.TwoEmptiesChance)
            empties.Add(random.Next(slots));

        var blocks = new List<(bool Turned, ERowDefinition[] Rows)>();
        for (var slot = 0; slot < slots; slot++)
        {
            if (empties.Contains(slot))
                continue;
            var kinds = new ERowDefinition[3];
            for (var r = 0; r < 3; r++)
                kinds[r] = random.NextDouble() < settings.SliderChance ? RandomSlider(random) : RandomRow(random);
            blocks.Add((random.NextDouble() < settings.TurnChance, kinds));
        }

        // Top up sliders and turns to the minimum, on randomly chosen blocks.
        var sliders = blocks.Sum(b => b.Rows.Count(IsSlider));
        for (var tries = 0; sliders < settings.MinSliders && tries < 100; tries++)
        {
            var (_, kinds) = blocks[random.Next(blocks.Count)];
            var r = random.Next(3);
            if (IsSlider(kinds[r]))
                continue;
            kinds[r] = RandomSlider(random);
            sliders++;
        }
        var turned = blocks.Count(b => b.Turned && TurnMatters(b.Rows));
        for (var tries = 0; turned < settings.MinTurned && tries < 100; tries++)
        {
            var b = random.Next(blocks.Count);
            if (blocks[b].Turned || !TurnMatters(blocks[b].Rows))
                continue;
            blocks[b] = (true, blocks[b].Rows);
            turned++;
        }

        var tokens = new List<string>();
        var next = 0;
        for (var slot = 0; slot < slots; slot++)
        {
            if (empties.Contains(slot))
            {
                tokens.Add(LevelText.EMPTY_TOKEN);
                continue;
            }
            var (isTurned, kinds) = blocks[next++];
            tokens.Add((isTurned ? "R" : "-") + string.Concat(kinds.Select(k => BlockConfiguration.ROW_LETTERS[(int)k])));
        }
        return LevelText.Compose(rows, 0, 0, pins, tokens);
    }

    /// <summary>
    /// Counts the moves and turns the start allows, and how many of them still leave the optimum reachable
    /// (the rest of the way one move shorter). Every first step being a right one makes a dull level.
    /// </summary>
    internal static (int FirstMoves, int Good) FirstMoves(string level, int optimum, int maxStates)
    {
        var logic = new PuzzleLogic(BoardSetup.CreateFromLevelString(level), null, detached: true);
        var start = logic.TakeSnapshot();
        var steps = new List<PuzzleStep>();
        logic.GetLegalSteps(steps);
        var after = new List<PuzzleLogic>();
        foreach (var step in steps.Where(s => s.CountsAsMove))
        {
            logic.ApplyStep(step);
            after.Add(logic.CopyDetached());
            logic.RestoreSnapshot(start);
        }
        // The solver's moves are those still needed from the state it is given.
        var good = 0;
        Parallel.ForEach(after, next =>
        {
            if (PuzzleSolver.Solve(next, maxStates).Moves == optimum - 1)
                Interlocked.Increment(ref good);
        });
        return (after.Count, good);
    }

    /// <summary>Every slot with pins needs its own block that can open for all of them in one of its two turns.</summary>
    internal static bool PinsCanBeMet(BoardSetup board)
    {
        var slots = board.m_ActivatedPins.Select(p => p / 3 + 2).Distinct().ToList();
        var blocks = board.m_Blocks.Where(b => !b.m_EmptyBlock).ToList();
        var used = new bool[blocks.Count];
        return Assign(0);

        bool Assign(int k)
        {
            if (k == slots.Count)
                return true;
            var pins = board.m_ActivatedPins.Where(p => p / 3 + 2 == slots[k]).ToList();
            for (var b = 0; b < blocks.Count; b++)
            {
                if (used[b] || !(CanOpenAll(blocks[b], pins, turned: false) || CanOpenAll(blocks[b], pins, turned: true)))
                    continue;
                used[b] = true;
                if (Assign(k + 1))
                    return true;
                used[b] = false;
            }
            return false;
        }
    }

    private static bool CanOpenAll(BlockConfiguration block, List<int> pins, bool turned)
    {
        foreach (var pin in pins)
        {
            var row = pin % 3;
            var left = pin / 3 % 2 == 0;
            var kind = block.m_Rows[turned ? 2 - row : row];
            var side = turned ? !left : left;
            var open = kind switch
            {
                ERowDefinition.Left => side,
                ERowDefinition.Right => !side,
                ERowDefinition.Both or ERowDefinition.SmallSlider or ERowDefinition.LargeSlider => true,
                _ => false,
            };
            if (!open)
                return false;
        }
        return true;
    }

    /// <summary>Every pin can go in before anything has been done: nothing to puzzle over.</summary>
    private static bool OpenAtStart(BoardSetup board)
    {
        var logic = new PuzzleLogic(board, null, detached: true);
        return board.m_ActivatedPins.All(logic.IsPinExtendable);
    }

    /// <summary>Blocks that start turned and look different unturned (a solid block's turn is no turn).</summary>
    internal static int TurnedBlocks(BoardSetup board) => board.m_Blocks.Count(b => !b.m_EmptyBlock && b.m_Rotated && TurnMatters(b.m_Rows));

    /// <summary>
    /// Whether turning changes what a block offers: its rows read bottom up with left and right exchanged
    /// differ from its rows. Sliders always make a difference (they sit at one end).
    /// </summary>
    internal static bool TurnMatters(ERowDefinition[] rows)
    {
        for (var r = 0; r < 3; r++)
        {
            if (IsSlider(rows[r]) || Mirrored(rows[2 - r]) != rows[r])
                return true;
        }
        return false;
    }

    private static ERowDefinition Mirrored(ERowDefinition kind) => kind switch
    {
        ERowDefinition.Left => ERowDefinition.Right,
        ERowDefinition.Right => ERowDefinition.Left,
        _ => kind,
    };

    internal static int SliderRows(BoardSetup board) => board.m_Blocks.Sum(b => b.m_Rows.Count(IsSlider));

    private static bool IsSlider(ERowDefinition kind) => kind is ERowDefinition.SmallSlider or ERowDefinition.LargeSlider;

    private static ERowDefinition RandomSlider(Random random) =>
        random.Next(2) == 0 ? ERowDefinition.SmallSlider : ERowDefinition.LargeSlider;

    private static ERowDefinition RandomRow(Random random)
    {
        var total = s_RowWeights.Sum(w => w.Weight);
        var pick = random.Next(total);
        foreach (var (kind, weight) in s_RowWeights)
        {
            if (pick < weight)
                return kind;
            pick -= weight;
        }
        return ERowDefinition.Empty;
    }

    /// <summary>A seed for board <paramref name="index"/> of a run (a splitmix step over both numbers).</summary>
    private static int Mix(int seed, int index)
    {
        var z = unchecked(((ulong)(uint)seed << 32 | (uint)index) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return (int)((z ^ (z >> 31)) & int.MaxValue);
    }
}
