/*
 * Checks the hint command, which plays a list of steps on a level and writes one JSON line about
 * the state they lead to. The Run helper captures that line and verifies its shape before parsing
 * it. Successful answers carry the count of moves and the next step; bad levels and steps give an
 * error object and exit code 1.
 */
using System.Text;
using System.Text.Json;
using Pegwise.Levels;

namespace Pegwise.Tests.Levels;

public class HintCommandTests
{
    /// <summary>
    /// The optimum is 4 moves. The successful rows below stay on a shortest solution, so their
    /// moves and remaining moves add up to 4.
    /// </summary>
    private const string LEVEL = "10406cbo****-EEB-EEE-ERE";

    /// <summary>
    /// In the last row move 2, move 3, move 1 and turn 3 make the 4 moves; the two pin steps are
    /// not counted. Nothing is left to do, so next is null.
    /// </summary>
    [Theory]
    [InlineData("", 0, 4, "move 2")]
    [InlineData("  ", 0, 4, "move 2")]
    [InlineData("move 2", 1, 3, "move 3")]
    [InlineData("move 2;undo", 0, 4, "move 2")]
    [InlineData("move 2; undo ;redo", 1, 3, "move 3")]
    [InlineData("move 2;move 3;undo;undo;redo", 1, 3, "move 3")]
    [InlineData("move 2;move 3;move 1;pin 5;turn 3;pin 1", 4, 0, null)]
    public void AnswersFromTheStateTheStepsLeave(string steps, int moves, int remaining, string? next)
    {
        var (exitCode, json) = Run(LEVEL, steps);
        Assert.Equal(0, exitCode);
        var root = json.RootElement;
        // Compares the order of the properties as well as their names.
        Assert.Equal(["level", "moves", "solvable", "remaining", "next"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(LEVEL, root.GetProperty("level").GetString());
        Assert.Equal(moves, root.GetProperty("moves").GetInt32());
        Assert.True(root.GetProperty("solvable").GetBoolean());
        Assert.Equal(remaining, root.GetProperty("remaining").GetInt32());
        Assert.Equal(next, root.GetProperty("next").GetString());
    }

    [Fact]
    public void AnUnsolvableBoardHasNoRemainingMovesAndNoNextStep()
    {
        var (exitCode, json) = Run("10406cbo****-EEE-EEE-EEE", "");
        // Unsolvable is a valid answer, not an error, so the exit code stays 0.
        Assert.Equal(0, exitCode);
        Assert.False(json.RootElement.GetProperty("solvable").GetBoolean());
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("remaining").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("next").ValueKind);
    }

    /// <summary>
    /// Steps are numbered from 1, and undo and redo are counted too. A blank list means no steps,
    /// but an empty entry between two semicolons is an error.
    /// </summary>
    [Theory]
    [InlineData(LEVEL, "undo", "step 1: undo with nothing to undo")]
    [InlineData(LEVEL, "move 2;redo", "step 2: redo with nothing to redo")]
    [InlineData(LEVEL, "move 2;undo;move 2;redo", "step 4: redo with nothing to redo")] // a new step forgets the undone one
    [InlineData(LEVEL, "move 2;move 3;turn 0", "step 3: 'turn 0' is not allowed here")] // slot 0 started empty: no block 0
    [InlineData(LEVEL, "move 2;;move 3", "step 2: '' is not a step (move ID, turn ID, pin INDEX, slider ID ROW, undo or redo)")]
    [InlineData(LEVEL, "slider 1 0", "step 1: 'slider 1 0' is not allowed here")]
    [InlineData("1x406", "", "Level string '1x406': position 1 holds 'x' where a digit of the three-star limit belongs")]
    [InlineData("10406cbo****-EEB-EEE-ERX", "", "Level string '10406cbo****-EEB-EEE-ERX': slot 3 has row letter 'X', not one of ELRBsS")]
    public void AStepThatCannotBePlayedIsAnErrorLine(string level, string steps, string error)
    {
        var (exitCode, json) = Run(level, steps);
        Assert.Equal(1, exitCode);
        // The level is echoed as given, even when it does not parse.
        Assert.Equal(level, json.RootElement.GetProperty("level").GetString());
        Assert.Equal(error, json.RootElement.GetProperty("error").GetString());
    }

    private static (int ExitCode, JsonDocument Json) Run(string level, string steps)
    {
        using var output = new MemoryStream();
        var exitCode = HintCommand.Run(level, steps, output);
        var text = Encoding.UTF8.GetString(output.ToArray());
        Assert.EndsWith("\n", text);
        // Trailing line feeds are trimmed first, so a line break inside the JSON fails here.
        Assert.DoesNotContain('\n', text.TrimEnd('\n'));
        return (exitCode, JsonDocument.Parse(text));
    }
}
