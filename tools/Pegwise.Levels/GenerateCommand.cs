/*
 * Turns command-line options into generator settings and prints the boards found as JSON lines.
 * Create declares the options, a validator that demands a starting point, and an action that
 * layers the settings before calling Run. Run rejects bounds that contradict each other, then
 * pulls boards one at a time from LevelGenerator and hands each to Write. Boards go to standard
 * output and messages to standard error, so the output can be piped without stray text.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>
/// <c>generate --rows R | --difficulty NAME --seed S --count N [constraints]</c>: random boards solved with
/// the game's rules, printed with their optimum one JSON object a line, star limits already set. Exit
/// code 1 when fewer than N boards met the constraints within the tries allowed.
/// </summary>
public static class GenerateCommand
{
    public const int DEFAULT_MAX_TRIES = 200_000;

    public static Command Create()
    {
        var rows = NumberOptions.CreateOptional("--rows", "Pin rows of every board (1 to 4); overrides the difficulty's rows.", 1, 4);
        var difficulty = new Option<string?>("--difficulty")
        {
            Description = "Start from the settings of a chapter: " + string.Join(", ", Enum.GetNames<EDifficulty>()) + ".",
        };
        var seed = NumberOptions.Create("--seed", "Seed of the run; the same seed gives the same boards.", int.MinValue, int.MaxValue, 1);
        var count = NumberOptions.Create("--count", "Number of boards to print.", 1, int.MaxValue, 10);
        var minMoves = NumberOptions.CreateOptional("--min-moves", "Fewest moves the optimum may have.", 0, int.MaxValue);
        var maxMoves = NumberOptions.CreateOptional("--max-moves", "Most moves the optimum may have.", 0, int.MaxValue);
        var minPins = NumberOptions.CreateOptional("--min-pins", "Fewest activated pins.", 0, int.MaxValue);
        var maxPins = NumberOptions.CreateOptional("--max-pins", "Most activated pins.", 0, int.MaxValue);
        var sliders = NumberOptions.CreateOptional("--sliders", "At least this many slider rows on the board.", 0, int.MaxValue);
        var turned = NumberOptions.CreateOptional("--turned", "At least this many blocks turned at the start (blocks that look the same turned do not count).", 0, int.MaxValue);
        var maxStates = NumberOptions.CreateOptional("--max-states", "Drop boards whose search needs more play states.", 1, int.MaxValue);
        var slack = NumberOptions.CreateOptional("--three-star-slack", "Three-star limit = optimum + this (0 to 2).", 0, 2);
        var maxTries = NumberOptions.Create("--max-tries", "Give up after this many boards.", 1, int.MaxValue, DEFAULT_MAX_TRIES);
        // Each board is drawn from the seed and its index alone, so the thread count leaves the
        // printed boards unchanged. It does set the batch size, so the tried and searched counts
        // in the summary can differ.
        var threads = NumberOptions.Create("--threads", "Boards searched at once.", 1, int.MaxValue, Environment.ProcessorCount);

        var command = new Command("generate", "Print random solvable boards with their optimum and star limits.")
        {
            rows, difficulty, seed, count, minMoves, maxMoves, minPins, maxPins, sliders, turned, maxStates, slack, maxTries, threads,
        };
        command.Validators.Add(result =>
        {
            var named = result.GetValue(difficulty);
            if (result.GetResult(rows) == null && named == null)
                result.AddError("Give --rows or --difficulty.");
            // Checked here so that the Enum.Parse in the action does not throw on an unknown name.
            if (named != null && !Enum.TryParse<EDifficulty>(named, ignoreCase: true, out _))
                result.AddError($"Unknown difficulty '{named}'; one of {string.Join(", ", Enum.GetNames<EDifficulty>())}.");
        });
        command.SetAction(parseResult =>
        {
            var named = parseResult.GetValue(difficulty);
            // Without a difficulty, whatever is not set here comes from the record's defaults,
            // such as 1 to 99 moves.
            var settings = named != null
                ? GeneratorSettings.For(Enum.Parse<EDifficulty>(named, ignoreCase: true))
                : new GeneratorSettings { MaxPins = 3, SliderChance = 0.08, TurnChance = 0.25 };
            // Only the row bounds change: Hard with --rows 2 still asks for 3 to 4 pins and 7 to
            // 12 moves.
            if (parseResult.GetValue(rows) is { } r)
                settings = settings with { MinRows = r, MaxRows = r };
            // Only an option left out falls back, so an explicit 0 counts. Replacing one bound can
            // cross the other: Easy with --min-moves 8 keeps its maximum of 6, which Run then
            // refuses.
            settings = settings with
            {
                MinMoves = parseResult.GetValue(minMoves) ?? settings.MinMoves,
                MaxMoves = parseResult.GetValue(maxMoves) ?? settings.MaxMoves,
                MinPins = parseResult.GetValue(minPins) ?? settings.MinPins,
                MaxPins = parseResult.GetValue(maxPins) ?? settings.MaxPins,
                MinSliders = parseResult.GetValue(sliders) ?? settings.MinSliders,
                MinTurned = parseResult.GetValue(turned) ?? settings.MinTurned,
                MaxStates = parseResult.GetValue(maxStates) ?? settings.MaxStates,
                ThreeStarSlack = parseResult.GetValue(slack) ?? settings.ThreeStarSlack,
            };
            using var output = Console.OpenStandardOutput();
            return Run(settings, parseResult.GetValue(seed), parseResult.GetValue(count), output, Console.Error,
                parseResult.GetValue(maxTries), parseResult.GetValue(threads));
        });
        return command;
    }

    /// <summary>Generates and writes the JSON lines; a closing summary goes to <paramref name="log"/>. Answers the exit code.</summary>
    public static int Run(GeneratorSettings settings, int seed, int count, Stream output, TextWriter log,
        int maxTries = DEFAULT_MAX_TRIES, int threads = 1)
    {
        ArgumentNullException.ThrowIfNull(log);
        // A board has 6 pin places per row, so 2 rows hold at most 12 pins. Crossed pin or row
        // bounds would break the random draws, and crossed move bounds would use up every try
        // without keeping a board.
        if (settings.MinPins > 6 * settings.MaxRows || settings.MinPins > settings.MaxPins || settings.MinMoves > settings.MaxMoves
            || settings.MinRows > settings.MaxRows)
        {
            log.WriteLine("generate: the constraints leave no board (check the pin, move and row bounds).");
            return 1;
        }
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        GeneratorReport? report = null;
        // The generator is lazy: a new batch is searched only when this loop asks for more. It
        // hands over the report after its last board, so the loop has to run to the end for report
        // to be set.
        foreach (var level in LevelGenerator.Generate(settings, seed, count, maxTries, threads, r => report = r))
        {
            // A writer accepts one top-level value by default, hence a new one per board.
            // Disposing it pushes the JSON into the stream, which stays open, before the newline
            // is added.
            using (var writer = new Utf8JsonWriter(output, options))
                Write(writer, level);
            output.WriteByte((byte)'\n');
            // Lets a reader see each board as soon as it is found, even in a long run.
            output.Flush();
        }
        var summary = report!;
        log.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "generate: kept {0} of {1} wanted from {2} boards ({3} searched to the end) in {4:0.0} s",
            summary.Kept, count, summary.Tried, summary.Searched, summary.Elapsed.TotalSeconds));
        // The generator stops keeping boards at count, so anything but equality is a shortfall.
        // Boards already printed stay valid.
        return summary.Kept == count ? 0 : 1;
    }

    private static void Write(Utf8JsonWriter writer, GeneratedLevel level)
    {
        writer.WriteStartObject();
        writer.WriteString("level", level.Level);
        writer.WriteNumber("moves", level.Moves);
        writer.WriteNumber("states", level.States);
        writer.WriteNumber("rows", level.Rows);
        writer.WriteNumber("pins", level.Pins);
        writer.WriteNumber("sliders", level.Sliders);
        // Counts only turned blocks that would look different unturned, the same measure --turned
        // uses.
        writer.WriteNumber("turned", level.Turned);
        writer.WriteNumber("empty", level.Empties);
        writer.WriteNumber("firstMoves", level.FirstMoves);
        // First moves that keep the optimum within reach: with an optimum of 6, those after which
        // the solver needs 5 more.
        writer.WriteNumber("goodFirstMoves", level.GoodFirstMoves);
        writer.WriteStartArray("solution");
        foreach (var step in level.Solution)
            writer.WriteStringValue(step.ToString());
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
