using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>What a hint search found.</summary>
public enum EHintOutcome
{
    /// <summary>The next step of a shortest solution.</summary>
    Step,

    /// <summary>The board is solved already: what is left is the end button.</summary>
    Solved,

    /// <summary>The search went through every state reachable from the board: none is solved.</summary>
    NoSolution,

    /// <summary>The search reached its state limit (or failed) before it found a solution.</summary>
    GaveUp,
}

/// <summary>
/// One search for the next step of a shortest solution from a board as it stood when the search began.
/// It runs on a worker thread, on a detached copy of the board model, so the frame loop never waits for
/// it: the game screen asks <see cref="IsDone"/> once a frame and reads the answer when it is there.
/// </summary>
public sealed class HintSearch
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    private readonly CancellationTokenSource m_Cancel = new();
    private readonly Task<(EHintOutcome Outcome, PuzzleStep Step)> m_Task;

    private HintSearch(PuzzleLogic board, int version, int maxStates)
    {
        Version = version;
        var token = m_Cancel.Token;
        m_Task = sSearchOnCaller ? Task.FromResult(Search(board, maxStates, token)) : Task.Run(() => SearchAndGiveBack(board, maxStates, token), token);
    }

    /// <summary>
    /// Search on the caller's thread, answered before <see cref="Start"/> returns. Only for harnesses that must
    /// replay a run frame by frame (the soak run); the game itself never sets it, so its frames never wait.
    /// </summary>
    public static bool sSearchOnCaller { get => S.SearchOnCaller; set => S.SearchOnCaller = value; }

    /// <summary>The history version of the board the search started from (the screen drops a stale answer).</summary>
    public int Version { get; }

    /// <summary>Starts a search from <paramref name="logic"/>'s current state; the copy is taken here, on the caller's thread.</summary>
    public static HintSearch Start(PuzzleLogic logic, int version, int maxStates) => new(logic.CopyDetached(), version, maxStates);

    public bool IsDone => m_Task.IsCompleted;

    /// <summary>The answer once <see cref="IsDone"/>; a cancelled or failed search counts as given up.</summary>
    public EHintOutcome Outcome => m_Task.IsCompletedSuccessfully ? m_Task.Result.Outcome : EHintOutcome.GaveUp;

    /// <summary>The step to show when <see cref="Outcome"/> is <see cref="EHintOutcome.Step"/>.</summary>
    public PuzzleStep Step => m_Task.IsCompletedSuccessfully ? m_Task.Result.Step : default;

    /// <summary>Asks the search to stop; its answer is not wanted any more.</summary>
    public void Cancel() => m_Cancel.Cancel();

    /// <summary>Waits for the answer (for tests and tools, never on the frame loop).</summary>
    public bool Wait(TimeSpan timeout)
    {
        try
        {
            return m_Task.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>
    /// A large search leaves its state tables to the collector, which would keep the memory they took for
    /// the rest of the game (a board of the last chapter more than doubles the program's size). An aggressive
    /// collection gives it back to the system; it pauses the frame once, for a few tens of milliseconds, and
    /// only after a search that grew the heap that much.
    /// </summary>
    private const long GIVE_BACK_BYTES = 48L << 20;

    private static (EHintOutcome Outcome, PuzzleStep Step) SearchAndGiveBack(PuzzleLogic board, int maxStates, CancellationToken cancel)
    {
        var answer = Search(board, maxStates, cancel);
        if (GC.GetTotalMemory(forceFullCollection: false) > GIVE_BACK_BYTES)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return answer;
    }

    /// <summary>The next step of a shortest solution from <paramref name="board"/>, searched on the calling thread.</summary>
    public static (EHintOutcome Outcome, PuzzleStep Step) Search(PuzzleLogic board, int maxStates, CancellationToken cancel)
    {
        try
        {
            var result = PuzzleSolver.Solve(board, maxStates, cancel);
            return result.Outcome switch
            {
                EPuzzleSolveOutcome.Solvable when result.Next is { } next => (EHintOutcome.Step, next),
                EPuzzleSolveOutcome.Solvable => (EHintOutcome.Solved, default),
                EPuzzleSolveOutcome.Unsolvable => (EHintOutcome.NoSolution, default),
                _ => (EHintOutcome.GaveUp, default),
            };
        }
        catch (OperationCanceledException)
        {
            return (EHintOutcome.GaveUp, default);
        }
        catch (Exception e)
        {
            Log.Error("[Hint] The search failed: " + e.Message);
            return (EHintOutcome.GaveUp, default);
        }
    }

    private sealed class State
    {
        public bool SearchOnCaller;
    }
}
