namespace Quillmark.Pegwise;

public enum EPuzzleSolveOutcome
{
    /// <summary>A shortest solution was found.</summary>
    Solvable,

    /// <summary>Every reachable state was searched: no play solves the board.</summary>
    Unsolvable,

    /// <summary>The search reached its limit of play states first.</summary>
    GaveUp,

    /// <summary>The board's play state cannot be searched (see <see cref="PuzzleSolution.Problem"/>).</summary>
    CannotSearch,
}

/// <summary>
/// What the solver found from one state: the outcome, the fewest further moves and one shortest way
/// there as steps (empty when the board is already solved or cannot be solved), and how many play
/// states it reached.
/// </summary>
public sealed record PuzzleSolution(EPuzzleSolveOutcome Outcome, int? Moves, IReadOnlyList<PuzzleStep> Steps, int States, string? Problem = null)
{
    public bool Solvable => Outcome == EPuzzleSolveOutcome.Solvable;

    /// <summary>The first step of the solution; null when none is needed or none exists.</summary>
    public PuzzleStep? Next => Steps.Count > 0 ? Steps[0] : null;
}

/// <summary>
/// Finds a shortest solution by playing the game's own <see cref="PuzzleLogic"/>: a 0-1 breadth-first
/// search over play states, where block moves and turns cost one and pins and sliders cost nothing.
/// Every step is a legal step of its state, played through the rules themselves. The search runs on a
/// detached copy, so it may run on any thread once the copy is taken (see <see cref="PuzzleLogic.CopyDetached"/>).
/// </summary>
public static class PuzzleSolver
{
    public const int DEFAULT_MAX_STATES = 10_000_000;

    /// <summary>
    /// Searches from the current state of <paramref name="logic"/>, which is left as it is (the search
    /// plays on a copy taken first, on the calling thread). Throws <see cref="OperationCanceledException"/>
    /// when <paramref name="cancel"/> is set.
    /// </summary>
    public static PuzzleSolution Solve(PuzzleLogic logic, int maxStates = DEFAULT_MAX_STATES, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(logic);
        return SolveOn(logic.CopyDetached(), maxStates, verifyKeys: false, cancel);
    }

    /// <summary>Searches from the start of a level string; throws <see cref="FormatException"/> when it does not parse.</summary>
    public static PuzzleSolution Solve(string levelString, int maxStates = DEFAULT_MAX_STATES, CancellationToken cancel = default) =>
        Solve(levelString, maxStates, verifyKeys: false, cancel);

    /// <summary><paramref name="verifyKeys"/>: check every step's key against a full capture of the board (slow; for tests).</summary>
    internal static PuzzleSolution Solve(string levelString, int maxStates, bool verifyKeys, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(levelString);
        var board = BoardSetup.CreateFromLevelString(levelString);
        return SolveOn(new PuzzleLogic(board, null, detached: true), maxStates, verifyKeys, cancel);
    }

    /// <summary>Searches on a detached logic of the caller's own, which ends in its starting state.</summary>
    private static PuzzleSolution SolveOn(PuzzleLogic logic, int maxStates, bool verifyKeys, CancellationToken cancel)
    {
        if (!logic.TryPrepareStateCapture(out var problem))
            return new PuzzleSolution(EPuzzleSolveOutcome.CannotSearch, null, [], 0, problem);

        cancel.ThrowIfCancellationRequested();
        maxStates = Math.Max(1, maxStates);
        var moveCount = logic.m_MoveCount;
        var start = logic.CaptureState();
        SearchOutcome outcome;
        try
        {
            outcome = logic.StateFitsOneWord
                ? new PuzzleSearch<Key64>(logic, maxStates, verifyKeys, cancel).Run()
                : new PuzzleSearch<Key128>(logic, maxStates, verifyKeys, cancel).Run();
        }
        finally
        {
            logic.RestoreState(start);
            logic.m_MoveCount = moveCount;
        }

        if (outcome.GaveUp)
            return new PuzzleSolution(EPuzzleSolveOutcome.GaveUp, null, [], outcome.States);
        if (outcome.Solution == null)
            return new PuzzleSolution(EPuzzleSolveOutcome.Unsolvable, null, [], outcome.States);
        var solution = WithoutNeedlessFreeSteps(logic, start, outcome.Solution);
        logic.RestoreState(start);
        logic.m_MoveCount = moveCount;
        return new PuzzleSolution(EPuzzleSolveOutcome.Solvable, outcome.Moves, solution, outcome.States);
    }

    /// <summary>Plays <paramref name="steps"/> from <paramref name="start"/>, each only when legal; true when all were and the board ends solved.</summary>
    private static bool Replays(PuzzleLogic logic, PuzzleState start, IReadOnlyList<PuzzleStep> steps)
    {
        logic.RestoreState(start);
        foreach (var step in steps)
        {
            if (!logic.ApplyStep(step))
                return false;
        }
        return logic.IsReadyToComplete();
    }

    /// <summary>
    /// The search takes free steps greedily, so a shortest solution may push a pin in and pull it out
    /// again on the way. Drops free steps (in pairs first, then alone) as long as the rest still solves
    /// the board; moves and turns are kept, so the move count stays the fewest.
    /// </summary>
    private static List<PuzzleStep> WithoutNeedlessFreeSteps(PuzzleLogic logic, PuzzleState start, List<PuzzleStep> steps)
    {
        var changed = true;
        while (changed)
        {
            changed = TryDropPair(logic, start, ref steps) || TryDropOne(logic, start, ref steps);
        }
        return steps;
    }

    private static bool TryDropPair(PuzzleLogic logic, PuzzleState start, ref List<PuzzleStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].CountsAsMove)
                continue;
            for (var j = i + 1; j < steps.Count; j++)
            {
                if (steps[j] != steps[i])
                    continue;
                var shorter = new List<PuzzleStep>(steps);
                shorter.RemoveAt(j);
                shorter.RemoveAt(i);
                if (Replays(logic, start, shorter))
                {
                    steps = shorter;
                    return true;
                }
            }
        }
        return false;
    }

    private static bool TryDropOne(PuzzleLogic logic, PuzzleState start, ref List<PuzzleStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].CountsAsMove)
                continue;
            var shorter = new List<PuzzleStep>(steps);
            shorter.RemoveAt(i);
            if (Replays(logic, start, shorter))
            {
                steps = shorter;
                return true;
            }
        }
        return false;
    }
}
