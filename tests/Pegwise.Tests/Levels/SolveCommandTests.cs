/*
 * Drives the command-line tool in process and checks its output, messages and exit codes. The
 * solve tests go through the Run helper, which gives SolveCommand.Run a memory stream and splits
 * what was written into lines. The usage tests enter at Program.Main instead and capture standard
 * error, because they are about argument parsing. Exit code 0 covers solvable and unsolvable
 * levels, 1 means that a level string was malformed, and Program.EXIT_USAGE stands for a refused
 * command.
 */
using System.Text;
using System.Text.Json;
using Pegwise.Levels;

namespace Pegwise.Tests.Levels;

/// <summary>The usage checks swap the process-wide standard error, so this class runs with the global-state tests.</summary>
[Collection(GlobalStateCollection.Name)]
public class SolveCommandTests
{
    [Fact]
    public void PrintsOneJsonLinePerLevelInInputOrder()
    {
        var (exitCode, lines) = Run("10406cbo****-EEB-EEE-ERE", "10406cbo****-EEE-EEE-EEE", "10305ba****-EEE-SEE-LEE");
        Assert.Equal(0, exitCode);
        Assert.Equal(3, lines.Length);

        // The first three of the four moves are pinned here; the state count after them may be any
        // number.
        Assert.StartsWith("{\"level\":\"10406cbo****-EEB-EEE-ERE\",\"solvable\":true,\"moves\":4,\"solution\":[\"move 2\",\"move 3\",\"move 1\",", lines[0]);
        Assert.Matches("\"states\":\\d+}$", lines[0]);
        // An unsolvable level is a normal answer: moves is null, not 0, the solution is an empty
        // array, and the exit code stays 0.
        Assert.Matches("^\\{\"level\":\"10406cbo\\*{4}-EEE-EEE-EEE\",\"solvable\":false,\"moves\":null,\"solution\":\\[\\],\"states\":\\d+\\}$", lines[1]);
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal(["slider 2 0", "pin 0"], third.RootElement.GetProperty("solution").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void UnreadableLevelGivesAnErrorLineAndExitCodeOne()
    {
        // The bad level contains a quote, so its error line parses only if the tool escapes it.
        // The good level behind it must still be solved, although the exit code is already decided
        // as 1.
        var (exitCode, lines) = Run("1x\"406", "10406cbo****-EEB-EEE-ERE");
        Assert.Equal(1, exitCode);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("1x\"406", first.RootElement.GetProperty("level").GetString());
        Assert.Equal("Level string '1x\"406': position 1 holds 'x' where a digit of the three-star limit belongs",
            first.RootElement.GetProperty("error").GetString());
        // An error line leaves the solvable property out, so a reader can tell a malformed level
        // from an unsolvable one.
        Assert.False(first.RootElement.TryGetProperty("solvable", out _));
        Assert.Contains("\"moves\":4", lines[1]);
    }

    /// <summary>The game reads these leniently; the tool calls each one malformed.</summary>
    [Theory]
    [InlineData("10406cbo****-EEB-EEE-ERX", "slot 3 has row letter 'X', not one of ELRBsS")]
    [InlineData("00406a********", "row count 0 is not 1 to 4")]
    [InlineData("50406a****-EEE-EEE-EEE-EEE-EEE-EEE-EEE-EEE-EEE-EEE-EEE", "row count 5 is not 1 to 4")]
    [InlineData("10406cbo****-EEB-EEE-ERE-", "1 characters follow the last block token")]
    [InlineData("10406cbo****xEEB-EEE-ERE", "slot 1 has turn mark 'x', not '-' or 'R'")]
    [InlineData("10406bd****-BBB-BBB-BBB", "pin 6 stands beside no row of a 1-row board (pins 0 to 5)")]
    [InlineData("10406b#****-BBB-BBB-BBB", "pin letter '#' is not in the pin alphabet")]
    public void MalformedLevelsAreErrors(string level, string problem)
    {
        var (exitCode, lines) = Run(level);
        Assert.Equal(1, exitCode);
        using var line = JsonDocument.Parse(Assert.Single(lines));
        Assert.Equal($"Level string '{level}': {problem}", line.RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public void AByteOrderMarkBeforeTheFirstLineIsNotPartOfIt()
    {
        // Besides the byte order mark, the input has an empty line between the two levels, and
        // that must be skipped rather than read as an empty level.
        var lines = SolveCommand.ReadLines(new StringReader("\uFEFF10406cbo****-EEB-EEE-ERE\n\n10305ba****-EEE-SEE-LEE\n"));
        Assert.Equal(["10406cbo****-EEB-EEE-ERE", "10305ba****-EEE-SEE-LEE"], lines);
    }

    /// <summary>
    /// 3000000000 lies above int.MaxValue (2147483647), so those rows check that a number too large
    /// for an int is reported like a non-numeric one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("solve --bogus")]
    [InlineData("solve --max-states 0 10406cbo****-EEB-EEE-ERE")]
    [InlineData("solve --max-states abc 10406cbo****-EEB-EEE-ERE")]
    [InlineData("solve --max-states 3000000000 10406cbo****-EEB-EEE-ERE")]
    [InlineData("generate --rows 1 --count 3000000000")]
    [InlineData("generate --rows x")]
    [InlineData("validate --threads x Levels.csv")]
    [InlineData("hint")]
    [InlineData("hint 10406cbo****-EEB-EEE-ERE move --max-states -1")]
    [InlineData("unknown")]
    public void UsageErrorsAreOneLineAndExitWithTwo(string commandLine)
    {
        // RemoveEmptyEntries turns the empty command line into no arguments at all; a plain Split
        // would pass one empty argument.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var previous = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            Assert.Equal(Program.EXIT_USAGE, Program.Main(args));
        }
        finally
        {
            Console.SetError(previous);
        }
        // TrimEnd removes the final line break, which would otherwise split off an empty second
        // entry. The check after it catches a stack frame that ended up inside the message.
        var line = Assert.Single(errors.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public void AnOverlongCatalogueIsRefusedWithoutReadingItAll()
    {
        var output = new StringWriter();
        // The device never reaches an end, so this call can return only if the reader stops at the
        // character limit.
        Assert.Equal(Program.EXIT_USAGE, ValidateCommand.Run("/dev/zero", output));
        Assert.Equal($"/dev/zero: is longer than {ValidateCommand.MAX_CATALOGUE_CHARS} characters, so it is no level catalogue", output.ToString().TrimEnd());
    }

    private static (int ExitCode, string[] Lines) Run(params string[] levels)
    {
        using var output = new MemoryStream();
        var exitCode = SolveCommand.Run(levels, output);
        var text = Encoding.UTF8.GetString(output.ToArray());
        // The last line must end in a line break too. Trimming it afterwards keeps Split from
        // adding an empty entry that would spoil the line counts.
        Assert.EndsWith("\n", text);
        return (exitCode, text.TrimEnd('\n').Split('\n'));
    }
}
