using System.CommandLine;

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
        var maxStates = new Option<int>("--max-states")
        {
            Description = "Count a level as failing when its search needs more play states.",
            DefaultValueFactory = _ => LevelSolver.DEFAULT_MAX_STATES,
        };
        var threads = new Option<int>("--threads") { Description = "Levels searched at once.", DefaultValueFactory = _ => Environment.ProcessorCount };
        var stats = new Option<bool>("--stats") { Description = "Also print the chapters' statistics as a Markdown table." };
        var command = new Command("validate", "Check every level of a catalogue file.") { file, maxStates, threads, stats };
        foreach (var option in new[] { maxStates, threads })
        {
            option.Validators.Add(result =>
            {
                if (result.GetValueOrDefault<int>() < 1)
                    result.AddError($"{option.Name} must be at least 1.");
            });
        }
        command.SetAction(parseResult =>
            Run(parseResult.GetValue(file)!.FullName, Console.Out, parseResult.GetValue(maxStates), parseResult.GetValue(threads),
                parseResult.GetValue(stats)));
        return command;
    }

    /// <summary>Checks the file at <paramref name="path"/> and writes the report; answers the exit code.</summary>
    public static int Run(string path, TextWriter output, int maxStates = LevelSolver.DEFAULT_MAX_STATES, int threads = 1, bool stats = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{path}: cannot be read: {ex.Message}");
            return 1;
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
