/*
 * Finds the fewest counted moves by a search that keeps paths instead of states, as a yardstick
 * for the real solver. FewestMoves takes a path from a double-ended queue, rebuilds its board with
 * Play, recognises known boards by their Signature and queues the steps allowed next. Play also
 * serves the solver tests on its own, to replay a reported solution under the rules.
 */
using Quillmark.Pegwise;

namespace Pegwise.Tests.Levels;

/// <summary>
/// A deliberately plain search for checking the solver on small boards: every state is rebuilt by
/// replaying its path on a fresh board through the public rules, and told apart by a text made from
/// what the public fields show. Slow, so only for boards with a few thousand states.
/// </summary>
internal static class ReferenceSearch
{
    /// <summary>Fewest counted moves, or null when the board cannot be solved.</summary>
    public static int? FewestMoves(string levelString)
    {
        var blockIds = BoardSetup.CreateFromLevelString(levelString).m_Blocks.Where(b => !b.m_EmptyBlock).Select(b => b.m_BlockId).ToArray();
        var best = new Dictionary<string, int>();
        // Kept in order of moves: free steps (sliders and pins) join at the front, counted ones
        // (moves and turns) at the back. Paths with 2 moves are thus finished before one with 3 is
        // taken.
        var deque = new LinkedList<(List<string> Path, int Moves)>();
        deque.AddFirst((new List<string>(), 0));
        while (deque.Count > 0)
        {
            var (path, moves) = deque.First!.Value;
            deque.RemoveFirst();
            var logic = Play(levelString, path);
            var signature = Signature(logic);
            // A board can be queued through several paths before it is first taken, so the check
            // belongs here. It also ends loops, such as a slider going back and forth.
            if (best.TryGetValue(signature, out var known) && known <= moves)
                continue;
            best[signature] = moves;
            // Valid only on taking a path from the queue, when no cheaper one is left; testing
            // while queuing could return too high a count.
            if (logic.IsReadyToComplete())
                return moves;

            foreach (var id in blockIds)
            {
                if (logic.GetBlockAllowedMoveDirection(id) != EBlockMoveDirection.None)
                    deque.AddLast((new List<string>(path) { $"move {id}" }, moves + 1));
                if (logic.CanBlockRotate(id))
                    deque.AddLast((new List<string>(path) { $"turn {id}" }, moves + 1));
                for (var row = 0; row < 3; row++)
                {
                    if (logic.CanSliderMove(id, row))
                        deque.AddFirst((new List<string>(path) { $"slider {id} {row}" }, moves));
                }
            }
            // Six pins for each of up to four rows; smaller boards simply allow fewer of them.
            for (var pin = 0; pin < 24; pin++)
            {
                if (logic.IsPinExtendable(pin))
                    deque.AddFirst((new List<string>(path) { $"pin {pin}" }, moves));
            }
        }
        // The queue is empty, so no reachable board was solved.
        return null;
    }

    /// <summary>Plays steps in the tool's notation on a fresh board; throws when the rules refuse one.</summary>
    public static PuzzleLogic Play(string levelString, IEnumerable<string> steps)
    {
        var logic = new PuzzleLogic(BoardSetup.CreateFromLevelString(levelString), new Quiet());
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            // A block id for move, turn and slider, but a pin index for pin. A slider step has a
            // third part, the block's own row: 'slider 2 0' is row 0 of block 2.
            var id = int.Parse(parts[1]);
            switch (parts[0])
            {
                case "move":
                    // Each kind of step is checked against the rules before it is played, so a
                    // solver that reports a forbidden step fails here and not later on a wrong
                    // board.
                    Assert.NotEqual(EBlockMoveDirection.None, logic.GetBlockAllowedMoveDirection(id));
                    logic.OnBlockMove(id);
                    break;
                case "turn":
                    Assert.True(logic.CanBlockRotate(id), step);
                    logic.OnBlockRotate(id);
                    break;
                case "slider":
                    var row = int.Parse(parts[2]);
                    Assert.True(logic.CanSliderMove(id, row), step);
                    logic.OnSliderMove(id, row);
                    break;
                case "pin":
                    Assert.True(logic.IsPinExtendable(id), step);
                    logic.OnPinExtended(id, false);
                    break;
                default:
                    throw new ArgumentException($"Unknown step '{step}'.");
            }
        }
        return logic;
    }

    /// <summary>
    /// Two boards must get the same text only if they play alike, or the search would drop a state
    /// it still needs. Slots are therefore written in order with block id, turn and slider
    /// positions, followed by the pins.
    /// </summary>
    private static string Signature(PuzzleLogic logic)
    {
        var text = new System.Text.StringBuilder();
        // The loop has no bound of its own: the exception for a slot past the end is what stops
        // it.
        for (var slot = 0; ; slot++)
        {
            BlockConfiguration block;
            try
            {
                block = logic.GetBlockByIndex(slot);
            }
            catch (ArgumentOutOfRangeException)
            {
                break;
            }
            // The bar closes each slot, so the digits of neighbouring blocks cannot run together.
            text.Append(block.m_EmptyBlock ? "_" : $"{block.m_BlockId}{(block.m_Rotated ? "r" : "")}{string.Concat(block.m_SliderPos.Select(p => (int)p))}").Append('|');
        }
        for (var pin = 0; pin < 24; pin++)
            text.Append(logic.IsPinExtended(pin) ? '1' : '0');
        return text.ToString();
    }

    private sealed class Quiet : Quillmark.Harrow.Interfaces.IPuzzleListener
    {
        public void OnPuzzleUpdated()
        {
        }
    }
}
