using System.CommandLine;
using Quillmark.Pegwise;

namespace Pegwise.Levels;

/// <summary>Level tools that play the game's own rules. Each command lives in a file of its own.</summary>
public static class Program
{
    public const int EXIT_USAGE = 2;

    public static int Main(string[] args)
    {
        // The commands run batches of searches: they reuse the searches' large arrays (within the budget).
        SearchMemory.KeepArrays = true;
        var root = new RootCommand("Pegwise level tools: solve level strings with the game's own rules.")
        {
            SolveCommand.Create(),
            HintCommand.Create(),
            GenerateCommand.Create(),
            ValidateCommand.Create(),
        };

        var parseResult = root.Parse(args);
        if (parseResult.Errors.Count > 0)
        {
            // One line: the parser's most specific complaint (an unknown command also counts as a missing one).
            Console.Error.WriteLine(parseResult.Errors[^1].Message + " Run with --help for usage.");
            return EXIT_USAGE;
        }
        return parseResult.Invoke();
    }
}
