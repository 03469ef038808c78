/*
 * Covers puzzle steps as values and as play: their text form, their legality, the undo history and
 * the solver that produces them. The play tests take a step from GetLegalSteps, apply it with
 * ApplyStep and compare snapshots to see exactly what changed. AllSteps supplies the candidates
 * against which the list of legal steps is measured. Random play uses fixed seeds, so each run
 * takes the same path.
 */
using Pegwise.Levels;
using Random = System.Random;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

public class PuzzleStepTests
{
    /// <summary>
    /// Only a slider step carries a row; for the other kinds it is 0 and does not appear in the
    /// text.
    /// </summary>
    [Theory]
    [InlineData("move 3", EPuzzleStepKind.Move, 3, 0)]
    [InlineData("turn 0", EPuzzleStepKind.Turn, 0, 0)]
    [InlineData("pin 23", EPuzzleStepKind.Pin, 23, 0)]
    [InlineData("slider 2 1", EPuzzleStepKind.Slider, 2, 1)]
    public void TextFormRoundTrips(string text, EPuzzleStepKind kind, int id, int row)
    {
        Assert.True(PuzzleStep.TryParse(text, out var step));
        Assert.Equal(new PuzzleStep(kind, id, row), step);
        Assert.Equal(text, step.ToString());
    }

    /// <summary>
    /// The form is strict about case, spaces and signs. 3000000000 does not fit an int, a slider
    /// row must be 0 to 2, and a pin takes just one number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("move")]
    [InlineData("move ")]
    [InlineData(" move 3")]
    [InlineData("move 3 ")]
    [InlineData("move  3")]
    [InlineData("Move 3")]
    [InlineData("move -1")]
    [InlineData("move +1")]
    [InlineData("move 3000000000")]
    [InlineData("move ３")] // a full-width digit
    [InlineData("slider 2")]
    [InlineData("slider 2 3")]
    [InlineData("pin 5 0")]
    [InlineData("undo")]
    public void TryParseRefusesAnythingElse(string text) => Assert.False(PuzzleStep.TryParse(text, out _));

    /// <summary>One row with a large slider, a small slider, a turnable block and two pins.</summary>
    private const string MIXED = "10406cbo****-SEL-LsE-RER";

    [Fact]
    public void LegalStepsAreExactlyTheStepsTheLogicAllows()
    {
        var random = new Random(5);
        var steps = new List<PuzzleStep>();
        foreach (var level in new[] { MIXED, "21120bqRBsSRsSB****RLsRRBsE-EEs", "31523euqdp-SsSRBRR****RsSRRBsL-EBB-sBR-sBE" })
        {
            var logic = Boards.Logic(level);
            for (var n = 0; n < 200; n++)
            {
                logic.GetLegalSteps(steps);
                // Compares both directions: a step missing from the list must be illegal, and a
                // listed one legal. The candidates include ids and pins outside the board.
                foreach (var candidate in AllSteps(logic))
                    Assert.Equal(steps.Contains(candidate), logic.IsStepLegal(candidate));
                // With no legal step left there is nothing to draw from, and steps[0] below would
                // throw.
                if (steps.Count == 0)
                    break;

                // An illegal step changes nothing.
                var before = logic.TakeSnapshot();
                var illegal = AllSteps(logic).FirstOrDefault(s => !steps.Contains(s));
                Assert.False(logic.ApplyStep(illegal));
                Assert.Equal(before, logic.TakeSnapshot());

                Assert.True(logic.ApplyStep(steps[random.Next(steps.Count)]));
            }
        }
    }

    [Fact]
    public void UndoReturnsExactlyAndRedoPlaysAgain()
    {
        var random = new Random(11);
        var logic = Boards.Logic("31523euqdp-SsSRBRR****RsSRRBsL-EBB-sBR-sBE");
        var history = logic.History!;
        var before = new List<PuzzleSnapshot>();
        var steps = new List<PuzzleStep>();
        for (var n = 0; n < 120; n++)
        {
            logic.GetLegalSteps(steps);
            // Taken before the step, so before[n] is the state to which undoing played[n] must
            // return.
            before.Add(logic.TakeSnapshot());
            Assert.True(logic.ApplyStep(steps[random.Next(steps.Count)]));
            // The history keeps its own move total, which has to match the logic after each step,
            // including those that cost no move.
            Assert.Equal(logic.m_MoveCount, history.Moves);
        }
        var end = logic.TakeSnapshot();
        var played = history.Steps.ToList();
        Assert.Equal(120, played.Count);

        // Undo runs from the newest step back, so the indices go from 119 down to 0.
        for (var n = before.Count - 1; n >= 0; n--)
        {
            Assert.True(history.Undo(out var undone));
            Assert.Equal(played[n], undone);
            Assert.Equal(before[n], logic.TakeSnapshot());
            Assert.Equal(logic.m_MoveCount, history.Moves);
        }
        Assert.False(history.CanUndo);
        Assert.False(history.Undo(out _));

        // Redo must lead to the same final state and rebuild the same list of steps, not merely an
        // equal number of them.
        while (history.CanRedo)
            Assert.True(history.Redo(out _));
        Assert.Equal(end, logic.TakeSnapshot());
        Assert.Equal(played, history.Steps);
        Assert.False(history.Redo(out _));

        // A new step after an undo forgets what was undone.
        history.Undo(out _);
        history.Undo(out _);
        // The list still holds the steps of an earlier state, so it has to be filled again for the
        // position after the two undos.
        logic.GetLegalSteps(steps);
        logic.ApplyStep(steps[0]);
        Assert.False(history.CanRedo);
        // 120 played steps less 2 undone plus 1 new one make 119.
        Assert.Equal(119, history.Steps.Count);

        history.Clear();
        Assert.False(history.CanUndo || history.CanRedo);
    }

    [Fact]
    public void StepsFromThePiecesOperationsAreRecordedToo()
    {
        var logic = Boards.Logic(MIXED, out var listener);
        var start = logic.TakeSnapshot();
        // What the presented block and pin call.
        logic.OnBlockMove(1);
        // Neither call goes through ApplyStep, yet both must end up in the history, in the order
        // played.
        logic.OnBlockRotate(3);
        Assert.Equal([PuzzleStep.Move(1), PuzzleStep.Turn(3)], logic.History!.Steps);

        var calls = listener.Calls;
        logic.History.Undo(out _);
        logic.History.Undo(out _);
        Assert.Equal(start, logic.TakeSnapshot());
        // Undo has to tell the listener as well, or the presented board would not follow the
        // restored state.
        Assert.True(listener.Calls > calls);
    }

    [Fact]
    public void ASnapshotBelongsToItsOwnBoard()
    {
        var first = Boards.Logic(MIXED);
        var second = Boards.Logic(MIXED);
        // Both logics come from the same level string, so the refusal depends on which logic took
        // the snapshot and not on the layout.
        Assert.Throws<ArgumentException>(() => second.RestoreSnapshot(first.TakeSnapshot()));
    }

    [Fact]
    public void TheSolverSearchesFromTheStateOnTheBoardAndLeavesItAlone()
    {
        const string level = "21120bqRBsSRsSB****RLsRRBsE-EEs";
        var logic = Boards.Logic(level);
        var fromStart = PuzzleSolver.Solve(logic, cancel: TestContext.Current.CancellationToken);
        // Two ways into the search, from the level string and from a logic in its starting state,
        // must agree on the number of moves.
        Assert.Equal(LevelSolver.Solve(level).Moves, fromStart.Moves);

        // One step of a shortest solution leaves one move fewer (or as many, for a free step).
        var first = fromStart.Next!.Value;
        Assert.True(logic.ApplyStep(first));
        var snapshot = logic.TakeSnapshot();
        var rest = PuzzleSolver.Solve(logic, cancel: TestContext.Current.CancellationToken);
        Assert.Equal(snapshot, logic.TakeSnapshot());
        Assert.Equal(fromStart.Moves - (first.CountsAsMove ? 1 : 0), rest.Moves);

        // The remaining steps start from the current state, so they are replayed on a copy of it,
        // while the original keeps its position for the check below.
        var copy = logic.CopyDetached();
        foreach (var step in rest.Steps)
            Assert.True(copy.ApplyStep(step), step.ToString());
        Assert.True(copy.IsReadyToComplete());

        // Cancelled before the search begins, so the outcome does not depend on timing. ThrowsAny
        // also accepts exceptions derived from OperationCanceledException.
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => PuzzleSolver.Solve(logic, cancel: cancelled.Token));
    }

    /// <summary>
    /// Lists every kind of step with ids and pins running one past each end of the valid range.
    /// With four grid entries the ids are -1 to 4, which gives 6 times 5 = 30 block steps before
    /// the pins.
    /// </summary>
    private static IEnumerable<PuzzleStep> AllSteps(PuzzleLogic logic)
    {
        for (var id = -1; id <= logic.m_Grid.Count; id++)
        {
            yield return PuzzleStep.Move(id);
            yield return PuzzleStep.Turn(id);
            for (var row = 0; row < 3; row++)
                yield return PuzzleStep.Slider(id, row);
        }
        for (var pin = -1; pin <= PuzzleLogic.PIN_POSITIONS; pin++)
            yield return PuzzleStep.Pin(pin);
    }
}
