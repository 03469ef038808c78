using Quillmark.Pegwise;

namespace Pegwise.Levels;

public enum ESolveStepKind { Move, Turn, Pin, Slider }

/// <summary>One action of a solution: <c>move 2</c>, <c>turn 3</c>, <c>pin 5</c> or <c>slider 2 0</c> (block id, own row).</summary>
public readonly record struct SolveStep(ESolveStepKind Kind, int Id, int Row = 0)
{
    /// <summary>Block moves and turns count; pins and sliders are free.</summary>
    public bool CountsAsMove => Kind is ESolveStepKind.Move or ESolveStepKind.Turn;

    public override string ToString() => Kind switch
    {
        ESolveStepKind.Move => $"move {Id}",
        ESolveStepKind.Turn => $"turn {Id}",
        ESolveStepKind.Pin => $"pin {Id}",
        _ => $"slider {Id} {Row}",
    };
}

/// <summary>
/// The answer for one level string. <see cref="Error"/> is set when the string cannot be read or the
/// search could not finish; otherwise <see cref="Solvable"/> tells whether the board can be solved,
/// with the fewest counted moves and one shortest solution. <see cref="States"/> is the number of
/// play states the search reached.
/// </summary>
public sealed record SolveResult(string Level, string? Error, bool Solvable, int? Moves, IReadOnlyList<SolveStep> Solution, int States);

/// <summary>
/// Finds a shortest solution by playing the game's own <see cref="PuzzleLogic"/>: a 0-1 breadth-first
/// search over play states, where block moves and turns cost one and pins and sliders cost nothing.
/// Every step is one the rules allow at that moment, applied through the rules themselves.
/// </summary>
public static class LevelSolver
{
    public const int DEFAULT_MAX_STATES = 10_000_000;

    /// <summary>The game shows 24 pin positions; pins outside them are never offered.</summary>
    internal const int PIN_POSITIONS = 24;

    public static SolveResult Solve(string levelString, int maxStates = DEFAULT_MAX_STATES) => Solve(levelString, maxStates, verifyKeys: false);

    /// <summary><paramref name="verifyKeys"/>: check every step's key against a full capture of the board (slow; for tests).</summary>
    internal static SolveResult Solve(string levelString, int maxStates, bool verifyKeys)
    {
        ArgumentNullException.ThrowIfNull(levelString);
        BoardSetup board;
        try
        {
            board = BoardSetup.CreateFromLevelString(levelString);
        }
        catch (FormatException ex)
        {
            return new SolveResult(levelString, ex.Message, false, null, [], 0);
        }

        var logic = new PuzzleLogic(board, null, detached: true);
        if (!logic.TryPrepareStateCapture(out var problem))
            return new SolveResult(levelString, $"Level string '{levelString}' cannot be searched: {problem}", false, null, [], 0);

        maxStates = Math.Max(1, maxStates);
        var start = logic.CaptureState();
        var outcome = logic.StateFitsOneWord
            ? new LevelSearch<Key64>(logic, board, maxStates, verifyKeys).Run()
            : new LevelSearch<Key128>(logic, board, maxStates, verifyKeys).Run();

        if (outcome.GaveUp)
        {
            return new SolveResult(levelString,
                $"Level string '{levelString}': the search gave up after {outcome.States} play states", false, null, [], outcome.States);
        }
        if (outcome.Solution == null)
            return new SolveResult(levelString, null, false, null, [], outcome.States);
        var solution = WithoutNeedlessFreeSteps(logic, start, outcome.Solution);
        return new SolveResult(levelString, null, true, outcome.Moves, solution, outcome.States);
    }

    /// <summary>
    /// Plays <paramref name="steps"/> on a fresh board through the rules, checking before each step that
    /// the rules allow it. True when every step was allowed and the board ends solved.
    /// </summary>
    public static bool Replays(string levelString, IReadOnlyList<SolveStep> steps, out int moves) =>
        Replays(new PuzzleLogic(BoardSetup.CreateFromLevelString(levelString), null, detached: true), null, steps, out moves);

    /// <summary>Replays on <paramref name="logic"/>, put back into <paramref name="start"/> first when given.</summary>
    private static bool Replays(PuzzleLogic logic, PuzzleState? start, IReadOnlyList<SolveStep> steps, out int moves)
    {
        if (start is { } state)
            logic.RestoreState(state);
        logic.m_MoveCount = 0;
        moves = 0;
        foreach (var step in steps)
        {
            switch (step.Kind)
            {
                case ESolveStepKind.Move when logic.GetBlockAllowedMoveDirection(step.Id) != EBlockMoveDirection.None:
                    logic.OnBlockMove(step.Id);
                    break;
                case ESolveStepKind.Turn when logic.CanBlockRotate(step.Id):
                    logic.OnBlockRotate(step.Id);
                    break;
                case ESolveStepKind.Slider when IsSliderRow(logic, step.Id, step.Row) && logic.CanSliderMove(step.Id, step.Row):
                    logic.OnSliderMove(step.Id, step.Row);
                    break;
                case ESolveStepKind.Pin when (uint)step.Id < PIN_POSITIONS && logic.IsPinExtendable(step.Id):
                    logic.OnPinExtended(step.Id, false);
                    break;
                default:
                    return false;
            }
        }
        moves = logic.GetMoveCount();
        return logic.IsReadyToComplete();
    }

    private static bool IsSliderRow(PuzzleLogic logic, int blockId, int row) =>
        logic.GetBlockById(blockId) is { } block && (uint)row < 3
        && block.m_Rows[row] is ERowDefinition.SmallSlider or ERowDefinition.LargeSlider;

    /// <summary>
    /// The search takes free steps greedily, so a shortest solution may push a pin in and pull it out
    /// again on the way. Drops free steps (in pairs first, then alone) as long as the rest still solves
    /// the board; moves and turns are kept, so the move count stays the fewest.
    /// </summary>
    private static List<SolveStep> WithoutNeedlessFreeSteps(PuzzleLogic logic, PuzzleState start, List<SolveStep> steps)
    {
        var changed = true;
        while (changed)
        {
            changed = TryDropPair(logic, start, ref steps) || TryDropOne(logic, start, ref steps);
        }
        return steps;
    }

    private static bool TryDropPair(PuzzleLogic logic, PuzzleState start, ref List<SolveStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].CountsAsMove)
                continue;
            for (var j = i + 1; j < steps.Count; j++)
            {
                if (steps[j] != steps[i])
                    continue;
                var shorter = new List<SolveStep>(steps);
                shorter.RemoveAt(j);
                shorter.RemoveAt(i);
                if (Replays(logic, start, shorter, out _))
                {
                    steps = shorter;
                    return true;
                }
            }
        }
        return false;
    }

    private static bool TryDropOne(PuzzleLogic logic, PuzzleState start, ref List<SolveStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].CountsAsMove)
                continue;
            var shorter = new List<SolveStep>(steps);
            shorter.RemoveAt(i);
            if (Replays(logic, start, shorter, out _))
            {
                steps = shorter;
                return true;
            }
        }
        return false;
    }
}
