using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Levels;

/// <summary>The game's self-play asks the solver here: a shortest solution as the player's actions.</summary>
public static class AutoPlayPlanner
{
    /// <summary>One shortest solution of <paramref name="levelString"/>, or null when it cannot be solved.</summary>
    public static IReadOnlyList<AutoPlayStep>? Plan(string levelString)
    {
        var result = LevelSolver.Solve(levelString);
        if (result.Error != null || !result.Solvable)
            return null;
        return result.Solution.Select(ToAction).ToList();
    }

    private static AutoPlayStep ToAction(SolveStep step) => step.Kind switch
    {
        ESolveStepKind.Move => new AutoPlayStep(EAutoPlayStepKind.Move, step.Id),
        ESolveStepKind.Turn => new AutoPlayStep(EAutoPlayStepKind.Turn, step.Id),
        ESolveStepKind.Pin => new AutoPlayStep(EAutoPlayStepKind.Pin, step.Id),
        _ => new AutoPlayStep(EAutoPlayStepKind.Slider, step.Id, step.Row),
    };
}
