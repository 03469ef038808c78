/*
 * Runs the level generator in memory and checks what it keeps, what it logs and how it exits. The
 * Run helper captures the JSON lines and the log separately; the tests parse each line and compare
 * its figures with the board read back from its level string. The levels of one run also pass
 * through the catalogue validator, which ties the generator's limits to the validator's rules.
 * Wrong command lines go through Program.Main instead, with standard error silenced.
 */
using System.Text;
using System.Text.Json;
using Pegwise.Levels;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Levels;

/// <summary>The usage checks swap the process-wide standard error, so this class runs with the global-state tests.</summary>
[Collection(GlobalStateCollection.Name)]
public class GenerateCommandTests
{
    /// <summary>
    /// The expected ranges are read from this preset, not written as numbers, so the checks follow
    /// when the preset changes.
    /// </summary>
    private static readonly GeneratorSettings s_Easy = GeneratorSettings.For(EDifficulty.Easy);

    /// <summary>
    /// The settings, seed and count decide the levels; threads should affect only the speed. The
    /// lower maxTries of some tests bounds the work when no board can qualify.
    /// </summary>
    private static (int ExitCode, string Output, string Log) Run(GeneratorSettings settings, int seed, int count, int threads, int maxTries = 10_000)
    {
        using var output = new MemoryStream();
        var log = new StringWriter();
        var exitCode = GenerateCommand.Run(settings, seed, count, output, log, maxTries, threads);
        return (exitCode, Encoding.UTF8.GetString(output.ToArray()), log.ToString());
    }

    [Fact]
    public void ASeedGivesTheSameLevelsWhateverTheThreadsAndTheyValidate()
    {
        var one = Run(s_Easy, 7, 6, threads: 1);
        var four = Run(s_Easy, 7, 6, threads: 4);
        Assert.Equal(0, one.ExitCode);
        Assert.Equal(one.Output, four.Output);
        // Guards against a generator that ignores its seed, which would pass the comparison above.
        Assert.NotEqual(one.Output, Run(s_Easy, 8, 6, threads: 4).Output);
        Assert.StartsWith("generate: kept 6 of 6 wanted from ", one.Log);

        var levels = new List<string>();
        // The output holds one JSON object per line. The final line feed is trimmed first, or the
        // split would yield an empty last line that does not parse.
        foreach (var line in one.Output.TrimEnd('\n').Split('\n'))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            var level = root.GetProperty("level").GetString()!;
            var moves = root.GetProperty("moves").GetInt32();
            var board = BoardSetup.CreateFromLevelString(level);
            Assert.InRange(moves, s_Easy.MinMoves, s_Easy.MaxMoves);
            Assert.InRange(board.m_RowCount, s_Easy.MinRows, s_Easy.MaxRows);
            Assert.Equal(board.m_RowCount, root.GetProperty("rows").GetInt32());
            Assert.Equal(board.m_ActivatedPins.Count, root.GetProperty("pins").GetInt32());
            // The three-star limit is the optimum plus the slack of the settings: with 4 moves and
            // a slack of 1 it would be 5.
            Assert.Equal(moves + s_Easy.ThreeStarSlack, board.m_ThreeStarMaxMoves);
            Assert.Contains(root.GetProperty("solution").EnumerateArray(), step => step.GetString()!.StartsWith("move ", StringComparison.Ordinal));
            // The upper bound is one below the number of first moves, so at least one of them must
            // be a bad choice: with 3 first moves, at most 2 may be good.
            Assert.InRange(root.GetProperty("goodFirstMoves").GetInt32(), 0, root.GetProperty("firstMoves").GetInt32() - 1);
            levels.Add(level);
        }

        // The validator wants the tutorial levels first and an ad probability of 1 after them.
        // Numbering from 1 within a chapter of their own keeps the save keys distinct.
        var catalogue = CatalogueValidatorTests.TutorialFixture.Concat(levels.Select((l, i) => $"G_Easy,{i + 1},1,{l}"));
        var report = CatalogueValidator.Check(string.Join("\n", catalogue));
        Assert.True(report.Valid, string.Join("\n", report.Failures));
    }

    [Fact]
    public void ConstraintsAreMetOnTheBoardsKept()
    {
        // Equal minimum and maximum pin the rows and pins to one value, while sliders and turned
        // blocks get only a lower bound. The checks below differ in the same way.
        var settings = GeneratorSettings.For(EDifficulty.Medium) with { MinRows = 2, MaxRows = 2, MinSliders = 2, MinTurned = 2, MinPins = 3, MaxPins = 3, ThreeStarSlack = 0 };
        var (exitCode, output, _) = Run(settings, 3, 3, threads: 4);
        Assert.Equal(0, exitCode);
        foreach (var line in output.TrimEnd('\n').Split('\n'))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            Assert.Equal(2, root.GetProperty("rows").GetInt32());
            Assert.Equal(3, root.GetProperty("pins").GetInt32());
            Assert.True(root.GetProperty("sliders").GetInt32() >= 2);
            Assert.True(root.GetProperty("turned").GetInt32() >= 2);
            var board = BoardSetup.CreateFromLevelString(root.GetProperty("level").GetString()!);
            // With a slack of 0 the three-star limit must equal the optimum itself.
            Assert.Equal(root.GetProperty("moves").GetInt32(), board.m_ThreeStarMaxMoves);
            Assert.True(board.m_TwoStarMaxMoves > board.m_ThreeStarMaxMoves);
        }
    }

    [Theory]
    [InlineData(40, 99, 3, "generate: kept 0 of 2 wanted from 20 boards")] // no one-row board needs 40 moves
    [InlineData(1, 4, 7, "generate: the constraints leave no board")]      // seven pins on a one-row board
    public void FewerBoardsThanAskedForExitWithOne(int minMoves, int maxMoves, int minPins, string log)
    {
        // The maximum rises with the minimum to keep the pin range from being empty. For 7 it
        // becomes 7 to 7, so the case fails because a one-row board has only pins 0 to 5, not
        // because the range is reversed.
        var settings = new GeneratorSettings { MinMoves = minMoves, MaxMoves = maxMoves, MinPins = minPins, MaxPins = Math.Max(minPins, 3) };
        var result = Run(settings, 1, 2, threads: 2, maxTries: 20);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal("", result.Output);
        Assert.StartsWith(log, result.Log);
    }

    [Theory]
    [InlineData("generate --seed 1")]
    [InlineData("generate --difficulty Impossible")]
    [InlineData("generate --rows 5")]
    [InlineData("generate --rows 1 --count 0")]
    [InlineData("generate --difficulty Easy --three-star-slack 3")]
    [InlineData("validate")]
    [InlineData("validate Levels.csv --threads 0")]
    public void UsageErrorsExitWithTwo(string commandLine)
    {
        // Standard error belongs to the whole process, so the finally block puts it back even when
        // the assertion fails.
        var previous = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(Program.EXIT_USAGE, Program.Main(commandLine.Split(' ')));
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}
