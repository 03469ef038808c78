using System.CommandLine;
using System.Text;

namespace Pegwise.Levels;

/// <summary>
/// <c>validate CSV</c>: checks a level catalogue with the game's rules. Prints one line per failing level
/// and exits 1, or prints a summary line and exits 0 when every level is valid.
/// </summary>
public static class ValidateCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("CSV") { Description = "The catalogue file, e.g. src/Pegwise.Game/Content/Levels.csv." };
        var maxStates = NumberOptions.Create("--max-states", "Count a level as failing when its search needs more play states.", 1,
            int.MaxValue, LevelSolver.DEFAULT_MAX_STATES);
        var threads = NumberOptions.Create("--threads", "Levels searched at once.", 1, int.MaxValue, Environment.ProcessorCount);
        var stats = new Option<bool>("--stats") { Description = "Also print the chapters' statistics as a Markdown table." };
        var command = new Command("validate", "Check every level of a catalogue file.") { file, maxStates, threads, stats };
        command.SetAction(parseResult =>
            Run(parseResult.GetValue(file)!.FullName, Console.Out, parseResult.GetValue(maxStates), parseResult.GetValue(threads),
                parseResult.GetValue(stats)));
        return command;
    }

    /// <summary>A catalogue is a small text file: this much and no more is read.</summary>
    public const int MAX_CATALOGUE_CHARS = 4 << 20;

    /// <summary>The text of the file (without a byte-order mark), or null with the reason it cannot serve as a catalogue.</summary>
    private static string? ReadCatalogue(string path, out string? problem)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[MAX_CATALOGUE_CHARS + 1];
            var length = reader.ReadBlock(buffer, 0, buffer.Length);
            if (length > MAX_CATALOGUE_CHARS)
            {
                problem = $"is longer than {MAX_CATALOGUE_CHARS} characters, so it is no level catalogue";
                return null;
            }
            problem = null;
            return new string(buffer, 0, length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + ex.Message;
            return null;
        }
    }

    /// <summary>Checks the file at <paramref name="path"/> and writes the report; answers the exit code.</summary>
    public static int Run(string path, TextWriter output, int maxStates = LevelSolver.DEFAULT_MAX_STATES, int threads = 1, bool stats = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        var text = ReadCatalogue(path, out var problem);
        if (text == null)
        {
            output.WriteLine($"{path}: {problem}");
            return Program.EXIT_USAGE;
        }
        var report = CatalogueValidator.Check(text, maxStates, threads);
        foreach (var failure in report.Failures)
            output.WriteLine(failure);
        if (stats && report.Levels.Count > 0)
        {
            foreach (var line in report.StatisticsTable())
                output.WriteLine(line);
        }
        output.WriteLine(report.Summary);
        return report.Valid ? 0 : 1;
    }
}
