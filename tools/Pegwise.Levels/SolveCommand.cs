using System.CommandLine;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pegwise.Levels;

/// <summary>
/// <c>solve [LEVEL...]</c>: solves the given level strings, or one per line of standard input, and
/// prints one JSON object a line in input order. Exit code 1 when any line could not be read or searched.
/// </summary>
public static class SolveCommand
{
    public static Command Create()
    {
        var levels = new Argument<string[]>("LEVEL")
        {
            Description = "Level strings to solve; without any, one per line of standard input.",
            Arity = ArgumentArity.ZeroOrMore,
        };
        levels.Validators.Add(result =>
        {
            // Level strings start with a digit: anything that looks like an option is a mistyped one.
            foreach (var token in result.Tokens)
            {
                if (token.Value.StartsWith('-'))
                    result.AddError($"Unknown option '{token.Value}'.");
            }
        });
        var maxStates = NumberOptions.Create("--max-states", "Give up on a level after this many play states.", 1, int.MaxValue,
            LevelSolver.DEFAULT_MAX_STATES);

        var command = new Command("solve", "Find the fewest moves and one shortest solution of each level.") { levels, maxStates };
        command.SetAction(parseResult =>
        {
            var given = parseResult.GetValue(levels) ?? [];
            using var output = Console.OpenStandardOutput();
            return Run(given.Length > 0 ? given : ReadLines(Console.In), output, parseResult.GetValue(maxStates));
        });
        return command;
    }

    /// <summary>Solves each level and writes its JSON line to <paramref name="output"/>; answers the exit code.</summary>
    public static int Run(IEnumerable<string> levels, Stream output, int maxStates = LevelSolver.DEFAULT_MAX_STATES)
    {
        var failed = false;
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        foreach (var level in levels)
        {
            var result = LevelSolver.Solve(level, maxStates);
            failed |= result.Error != null;
            using (var writer = new Utf8JsonWriter(output, options))
                Write(writer, result);
            output.WriteByte((byte)'\n');
            output.Flush();
        }
        return failed ? 1 : 0;
    }

    private static void Write(Utf8JsonWriter writer, SolveResult result)
    {
        writer.WriteStartObject();
        writer.WriteString("level", result.Level);
        if (result.Error != null)
        {
            writer.WriteString("error", result.Error);
        }
        else
        {
            writer.WriteBoolean("solvable", result.Solvable);
            if (result.Moves is { } moves)
                writer.WriteNumber("moves", moves);
            else
                writer.WriteNull("moves");
            writer.WriteStartArray("solution");
            foreach (var step in result.Solution)
                writer.WriteStringValue(step.ToString());
            writer.WriteEndArray();
            writer.WriteNumber("states", result.States);
        }
        writer.WriteEndObject();
    }

    /// <summary>The non-empty lines of <paramref name="input"/>; a byte-order mark at its start is not part of the first.</summary>
    internal static IEnumerable<string> ReadLines(TextReader input)
    {
        var first = true;
        while (input.ReadLine() is { } line)
        {
            if (first && line.StartsWith('\uFEFF'))
                line = line[1..];
            first = false;
            if (line.Length > 0)
                yield return line;
        }
    }
}
