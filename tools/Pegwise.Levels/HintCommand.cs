using System.CommandLine;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>
/// <c>hint LEVEL [STEPS]</c>: plays STEPS (steps in their text form, <c>undo</c> and <c>redo</c>, separated
/// by <c>;</c>) on the level with the history the game screen keeps, then prints one JSON object: the moves
/// on the history, whether the board can still be solved, the fewest further moves and the first step of
/// one shortest way. A step that cannot be played is an error line naming its position, exit code 1.
/// </summary>
public static class HintCommand
{
    public const string UNDO = "undo";
    public const string REDO = "redo";

    public static Command Create()
    {
        var level = new Argument<string>("LEVEL") { Description = "The level string." };
        var steps = new Argument<string>("STEPS")
        {
            Description = "Steps played so far, separated by ';': move ID, turn ID, pin INDEX, slider ID ROW, undo, redo.",
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => "",
        };
        var maxStates = NumberOptions.Create("--max-states", "Give up after this many play states.", 1, int.MaxValue,
            LevelSolver.DEFAULT_MAX_STATES);
        var command = new Command("hint", "The fewest further moves and the next step of a shortest solution, after the given steps.")
        {
            level, steps, maxStates,
        };
        command.SetAction(parseResult =>
        {
            using var output = Console.OpenStandardOutput();
            return Run(parseResult.GetValue(level)!, parseResult.GetValue(steps) ?? "", output, parseResult.GetValue(maxStates));
        });
        return command;
    }

    /// <summary>Plays the steps, searches on and writes the JSON line; answers the exit code.</summary>
    public static int Run(string level, string steps, Stream output, int maxStates = LevelSolver.DEFAULT_MAX_STATES)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(output);
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(output, options))
        {
            var error = Answer(level, steps, maxStates, writer);
            if (error != null)
            {
                writer.Reset();
                writer.WriteStartObject();
                writer.WriteString("level", level);
                writer.WriteString("error", error);
                writer.WriteEndObject();
            }
            writer.Flush();
            output.WriteByte((byte)'\n');
            output.Flush();
            return error == null ? 0 : 1;
        }
    }

    /// <summary>Writes the answer and returns null, or returns the error (nothing written).</summary>
    private static string? Answer(string level, string steps, int maxStates, Utf8JsonWriter writer)
    {
        var board = LevelStrings.Read(level, out var error);
        if (board == null)
            return error;

        var logic = new PuzzleLogic(board, null, detached: true);
        var history = new StepHistory(logic);
        var items = steps.Trim().Length == 0 ? [] : steps.Split(';');
        for (var k = 0; k < items.Length; k++)
        {
            var text = items[k].Trim();
            var position = k + 1;
            if (text == UNDO)
            {
                if (!history.Undo(out _))
                    return $"step {position}: undo with nothing to undo";
            }
            else if (text == REDO)
            {
                if (!history.Redo(out _))
                    return $"step {position}: redo with nothing to redo";
            }
            else if (!PuzzleStep.TryParse(text, out var step))
            {
                return $"step {position}: '{text}' is not a step (move ID, turn ID, pin INDEX, slider ID ROW, {UNDO} or {REDO})";
            }
            else if (!logic.ApplyStep(step))
            {
                return $"step {position}: '{step}' is not allowed here";
            }
        }

        var found = PuzzleSolver.Solve(logic, maxStates);
        var answer = LevelSolver.Answer(level, found);
        if (answer.Error != null)
            return answer.Error;

        writer.WriteStartObject();
        writer.WriteString("level", level);
        writer.WriteNumber("moves", history.Moves);
        writer.WriteBoolean("solvable", found.Solvable);
        if (found.Moves is { } remaining)
            writer.WriteNumber("remaining", remaining);
        else
            writer.WriteNull("remaining");
        if (found.Next is { } next)
            writer.WriteString("next", next.ToString());
        else
            writer.WriteNull("next");
        writer.WriteEndObject();
        return null;
    }
}
