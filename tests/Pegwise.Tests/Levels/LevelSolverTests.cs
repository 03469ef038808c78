using Pegwise.Levels;
using Random = System.Random;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Levels;

public class LevelSolverTests
{
    [Theory]
    [InlineData("10406cbo****-EEB-EEE-ERE", 4)]
    [InlineData("10305ba****-EEE-SEE-LEE", 0)] // slider out, pin in
    [InlineData("10406a****-EEE-EEE-EEE", 0)]  // no pins: solved from the start
    [InlineData("10406ba-LEE-EEE****-EEE", 1)] // block 0 down into slot 2, then pin 0
    [InlineData("10406ba****-EEE-EER-EEE", 1)] // turning block 2 brings its right-open row 2 to the top left
    [InlineData("10406cbo****-EEE-EEE-EEE", null)]
    public void FindsTheFewestMovesOfHandMadeBoards(string level, int? moves)
    {
        var result = LevelSolver.Solve(level);
        Assert.Null(result.Error);
        Assert.Equal(moves, result.Moves);
        Assert.Equal(moves != null, result.Solvable);
        Assert.True(result.States >= 1);
        if (moves == null)
            Assert.Empty(result.Solution);
        else
            AssertReplays(level, result);
    }

    /// <summary>The game reads these leniently, and its solver plays them as the game would; the tool calls them errors.</summary>
    [Theory]
    [InlineData("10406b#****-BBB-BBB-BBB")] // a pin outside the alphabet is never extendable
    [InlineData("10406bd****-BBB-BBB-BBB")] // pin 6 stands beside no row of a one-row board
    public void TheGamesSolverFindsNoWayWhereAPinCanNeverMove(string level)
    {
        Assert.Equal(EPuzzleSolveOutcome.Unsolvable, PuzzleSolver.Solve(level, cancel: TestContext.Current.CancellationToken).Outcome);
        Assert.NotNull(LevelSolver.Solve(level).Error);
    }

    [Fact]
    public void SmallExampleNeedsFourMovesAndNoNeedlessSteps()
    {
        var result = LevelSolver.Solve("10406cbo****-EEB-EEE-ERE");
        Assert.Equal(4, result.Moves);
        Assert.Equal(6, result.Solution.Count);
        Assert.Equal(["move 2", "move 3", "move 1"], result.Solution.Take(3).Select(s => s.ToString()));
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>On small random boards the answer matches a plain search through the public rules.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void AgreesWithAPlainSearchOnSmallRandomBoards(int seed)
    {
        var random = new Random(seed);
        var compared = 0;
        for (var i = 0; i < 8; i++)
        {
            var level = RandomLevels.Next(random, 1, 2);
            var result = LevelSolver.Solve(level, 2_000);
            if (result.Error != null)
                continue; // too big for the plain search
            compared++;
            Assert.Equal(ReferenceSearch.FewestMoves(level), result.Moves);
            if (result.Solvable)
                AssertReplays(level, result);
        }
        Assert.True(compared >= 4, $"only {compared} boards were small enough");
    }

    /// <summary>Keys read from what each step changed equal full captures, on boards of every size.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void StepKeysMatchFullCaptures(int seed)
    {
        var random = new Random(100 + seed);
        for (var i = 0; i < 5; i++)
        {
            var level = RandomLevels.Next(random, 1, 4);
            var checkedResult = LevelSolver.Solve(level, 30_000, verifyKeys: true);
            var plain = LevelSolver.Solve(level, 30_000);
            Assert.Equal(plain, checkedResult with { Solution = plain.Solution });
            Assert.Equal(plain.Solution, checkedResult.Solution);
        }
    }

    [Fact]
    public void BoardsWhoseStateNeedsTwoWordsAreSearchedToo()
    {
        // Four rows full of large sliders: 40 bits of grid, 9 turns and 54 bits of sliders.
        const string level = "40406ba****-SSS-SSS-BBB-SSS-SSS-SSS-SSS-SSS-SSS";
        var logic = new Quillmark.Pegwise.PuzzleLogic(Quillmark.Pegwise.BoardSetup.CreateFromLevelString(level), null, detached: true);
        Assert.True(logic.TryPrepareStateCapture(out _));
        Assert.False(logic.StateFitsOneWord);

        var result = LevelSolver.Solve(level, 50_000, verifyKeys: true);
        Assert.Equal(0, result.Moves);
        Assert.Equal(["slider 2 0", "pin 0"], result.Solution.Select(s => s.ToString()));
    }

    [Fact]
    public void SolutionsOfRandomBoardsReplay()
    {
        var random = new Random(42);
        var solved = 0;
        for (var i = 0; i < 60; i++)
        {
            var level = RandomLevels.Next(random);
            var result = LevelSolver.Solve(level, 200_000);
            if (!result.Solvable)
                continue;
            solved++;
            AssertReplays(level, result);
        }
        Assert.True(solved > 30, $"only {solved} of 60 boards were solved");
    }

    [Theory]
    [InlineData(160_000)]       // 18 bits of state number, 14 of hash in each table slot
    [InlineData(int.MaxValue)]  // 31 bits of state number, one of hash: nearly every probe reads the state record
    public void TheStateLimitLeavesTheAnswerAlone(int maxStates)
    {
        // 153 354 states: past the first chunk of state records, and the table grows to 256 Ki slots.
        var result = LevelSolver.Solve("31523euqdp-SsSRBRR****RsSRRBsL-EBB-sBR-sBE", maxStates);
        Assert.Equal((153_354, 3), (result.States, result.Moves));
        AssertReplays("31523euqdp-SsSRBRR****RsSRRBsL-EBB-sBR-sBE", result);
    }

    [Fact]
    public void GivesUpAtTheStateLimit()
    {
        var result = LevelSolver.Solve("10406cbo****-EEB-EEE-ERE", 10);
        Assert.Matches(@"^Level string '10406cbo\*{4}-EEB-EEE-ERE': the search gave up after \d+ play states$", result.Error);
        Assert.False(result.Solvable);
    }

    [Fact]
    public void ReportsTheParserMessage()
    {
        var result = LevelSolver.Solve("1x406");
        Assert.Equal("Level string '1x406': position 1 holds 'x' where a digit of the three-star limit belongs", result.Error);
    }

    [Fact]
    public void RandomLevelsAreWellFormed()
    {
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var board = Quillmark.Pegwise.BoardSetup.CreateFromLevelString(RandomLevels.Next(random));
            Assert.InRange(board.m_RowCount, 1, 3);
            Assert.InRange(board.m_ActivatedPins.Count, 1, 4);
            Assert.Equal(board.m_ActivatedPins.Count, board.m_ActivatedPins.Distinct().Count());
            Assert.All(board.m_ActivatedPins, p => Assert.InRange(p, 0, 6 * board.m_RowCount - 1));
            Assert.InRange(board.m_Blocks.Count(b => b.m_EmptyBlock), 1, 2);
        }
    }

    /// <summary>Replays through the public rules, step by step, and checks the board ends solved with the reported count.</summary>
    private static void AssertReplays(string level, SolveResult result)
    {
        var logic = ReferenceSearch.Play(level, result.Solution.Select(s => s.ToString()));
        Assert.True(logic.IsReadyToComplete(), string.Join(", ", result.Solution));
        Assert.Equal(result.Moves, logic.GetMoveCount());
        Assert.Equal(result.Moves, result.Solution.Count(s => s.CountsAsMove));
    }
}
