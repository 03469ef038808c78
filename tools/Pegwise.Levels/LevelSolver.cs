using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>
/// The answer for one level string. <see cref="Error"/> is set when the string cannot be read or the
/// search could not finish; otherwise <see cref="Solvable"/> tells whether the board can be solved,
/// with the fewest counted moves and one shortest solution. <see cref="States"/> is the number of
/// play states the search reached.
/// </summary>
public sealed record SolveResult(string Level, string? Error, bool Solvable, int? Moves, IReadOnlyList<PuzzleStep> Solution, int States);

/// <summary>The game's solver on level strings, read strictly: a string the tools would not ship is an error.</summary>
public static class LevelSolver
{
    public const int DEFAULT_MAX_STATES = PuzzleSolver.DEFAULT_MAX_STATES;

    public static SolveResult Solve(string levelString, int maxStates = DEFAULT_MAX_STATES) => Solve(levelString, maxStates, verifyKeys: false);

    /// <summary><paramref name="verifyKeys"/>: check every step's key against a full capture of the board (slow; for tests).</summary>
    internal static SolveResult Solve(string levelString, int maxStates, bool verifyKeys)
    {
        ArgumentNullException.ThrowIfNull(levelString);
        if (LevelStrings.Read(levelString, out var error) == null)
            return new SolveResult(levelString, error, false, null, [], 0);
        return Answer(levelString, PuzzleSolver.Solve(levelString, maxStates, verifyKeys));
    }

    /// <summary>The tool's answer for what the game's solver found on <paramref name="levelString"/>.</summary>
    internal static SolveResult Answer(string levelString, PuzzleSolution found) => found.Outcome switch
    {
        EPuzzleSolveOutcome.CannotSearch =>
            new SolveResult(levelString, $"Level string '{levelString}' cannot be searched: {found.Problem}", false, null, [], 0),
        EPuzzleSolveOutcome.GaveUp =>
            new SolveResult(levelString, $"Level string '{levelString}': the search gave up after {found.States} play states", false, null, [], found.States),
        EPuzzleSolveOutcome.Unsolvable => new SolveResult(levelString, null, false, null, [], found.States),
        _ => new SolveResult(levelString, null, true, found.Moves, found.Steps, found.States),
    };
}
