namespace Quillmark.Pegwise;

// The history of one attempt at a board.
//
// A StepHistory belongs to one PuzzleLogic: `new StepHistory(logic)` attaches it (the logic the game
// screen creates has one from the start, in logic.History). From then on every step played on that
// logic, by a presented piece or by ApplyStep, is recorded with a snapshot of the state before it, so
//   Undo(out step)   puts the logic back exactly into the state before the last step (move count
//                    included) and keeps the step for Redo; false when there is nothing to undo
//   Redo(out step)   plays the last undone step again through ApplyStep; false when there is none
//   a new step       (anything but a Redo) forgets the undone steps
//   Clear()          forgets everything, for a retry
// The logic's listener and the pieces are told after an undo as after any step. Steps lists the steps
// on the history, oldest first; Moves counts the moves and turns among them, which is always the
// logic's move count until a Clear.

/// <summary>The steps of one attempt, with what it takes to go back and forth through them exactly.</summary>
public sealed class StepHistory
{
    private readonly PuzzleLogic m_Logic;
    private readonly List<Entry> m_Done = new();
    private readonly List<Entry> m_Undone = new();
    private readonly List<PuzzleStep> m_Steps = new();
    private bool m_Redoing;
    private int m_Moves;

    private readonly record struct Entry(PuzzleStep Step, PuzzleSnapshot Before);

    /// <summary>Attaches a new, empty history to <paramref name="logic"/> (replacing any it had).</summary>
    public StepHistory(PuzzleLogic logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        m_Logic = logic;
        logic.m_History = this;
    }

    /// <summary>The steps on the history, oldest first.</summary>
    public IReadOnlyList<PuzzleStep> Steps => m_Steps;

    /// <summary>Moves and turns on the history.</summary>
    public int Moves => m_Moves;

    public bool CanUndo => m_Done.Count > 0;

    public bool CanRedo => m_Undone.Count > 0;

    /// <summary>Raised after every change of the history (a step, an undo, a redo, a clear).</summary>
    public event Action<StepHistory>? Changed;

    /// <summary>
    /// Called by the logic for every step played on it, with the state before it. Forgets the undone steps
    /// unless it is the redo itself.
    /// </summary>
    internal void Played(PuzzleStep step, PuzzleSnapshot before)
    {
        Push(new Entry(step, before));
        if (!m_Redoing)
            m_Undone.Clear();
        Changed?.Invoke(this);
    }

    /// <summary>Takes back the last step; the logic returns exactly to the state before it.</summary>
    public bool Undo(out PuzzleStep step)
    {
        if (m_Done.Count == 0)
        {
            step = default;
            return false;
        }
        var entry = m_Done[^1];
        m_Done.RemoveAt(m_Done.Count - 1);
        m_Steps.RemoveAt(m_Steps.Count - 1);
        if (entry.Step.CountsAsMove)
            m_Moves--;
        m_Undone.Add(entry);
        step = entry.Step;
        m_Logic.RestoreSnapshot(entry.Before);
        Changed?.Invoke(this);
        return true;
    }

    /// <summary>Plays the last undone step again, through the rules.</summary>
    public bool Redo(out PuzzleStep step)
    {
        if (m_Undone.Count == 0)
        {
            step = default;
            return false;
        }
        var entry = m_Undone[^1];
        m_Undone.RemoveAt(m_Undone.Count - 1);
        step = entry.Step;
        m_Redoing = true;
        bool played;
        try
        {
            played = m_Logic.ApplyStep(step);
        }
        finally
        {
            m_Redoing = false;
        }
        if (!played)
            m_Undone.Add(entry);
        return played;
    }

    /// <summary>Forgets every step, done and undone.</summary>
    public void Clear()
    {
        m_Done.Clear();
        m_Undone.Clear();
        m_Steps.Clear();
        m_Moves = 0;
        Changed?.Invoke(this);
    }

    private void Push(Entry entry)
    {
        m_Done.Add(entry);
        m_Steps.Add(entry.Step);
        if (entry.Step.CountsAsMove)
            m_Moves++;
    }
}
