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

        Assert.StartsWith("{\"level\":\"10406cbo****-EEB-EEE-ERE\",\"solvable\":true,\"moves\":4,\"solution\":[\"move 2\",\"move 3\",\"move 1\",", lines[0]);
        Assert.Matches("\"states\":\\d+}$", lines[0]);
        Assert.Matches("^\\{\"level\":\"10406cbo\\*{4}-EEE-EEE-EEE\",\"solvable\":false,\"moves\":null,\"solution\":\\[\\],\"states\":\\d+\\}$", lines[1]);
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal(["slider 2 0", "pin 0"], third.RootElement.GetProperty("solution").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void UnreadableLevelGivesAnErrorLineAndExitCodeOne()
    {
        var (exitCode, lines) = Run("1x\"406", "10406cbo****-EEB-EEE-ERE");
        Assert.Equal(1, exitCode);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("1x\"406", first.RootElement.GetProperty("level").GetString());
        Assert.Equal("Level string '1x\"406': position 1 holds 'x' where a digit of the three-star limit belongs",
            first.RootElement.GetProperty("error").GetString());
        Assert.False(first.RootElement.TryGetProperty("solvable", out _));
        Assert.Contains("\"moves\":4", lines[1]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("solve --bogus")]
    [InlineData("solve --max-states 0 10406cbo****-EEB-EEE-ERE")]
    [InlineData("unknown")]
    public void UsageErrorsExitWithTwo(string commandLine)
    {
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var previous = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    private static (int ExitCode, string[] Lines) Run(params string[] levels)
    {
        using var output = new MemoryStream();
        var exitCode = SolveCommand.Run(levels, output);
        var text = Encoding.UTF8.GetString(output.ToArray());
        Assert.EndsWith("\n", text);
        return (exitCode, text.TrimEnd('\n').Split('\n'));
    }
}
