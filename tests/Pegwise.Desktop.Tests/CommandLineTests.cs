/*
 * Tests CommandLine.Invoke through the callback that it runs with the parsed options. The callback
 * either captures the options and returns an exit code, or sets a flag that shows whether the
 * program would have started at all. Valid arguments must reach it unchanged, while bad values and
 * help requests must end before it. The two option lists drive the help tests, which check that
 * each name shows up in one help text and not in the other.
 */
using Pegwise.Harness;

namespace Pegwise.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void OptionsReachTheProgram()
    {
        DesktopOptions? seen = null;
        var code = CommandLine.Invoke(
            ["--data-dir", "/tmp/p w", "--language", "German", "--frames", "5", "--screenshot", "out.png", "--speed", "2.5",
             "--autoplay", "6", "--input", "gamepad", "--ads-debug", "--ad-threshold", "0", "--gallery", "shots"],
            options =>
            {
                seen = options;
                return 7;
            });
        // The callback's own return value comes back as the exit code; 7 cannot be mistaken for
        // plain success or a usual parse error.
        Assert.Equal(7, code);
        // Compares the whole object by value, so an argument that also altered some other property
        // would fail here.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/p w",
            Language = "German",
            Frames = 5,
            Screenshot = "out.png",
            Speed = 2.5,
            AutoPlay = 6,
            AutoPlayInput = EAutoPlayInput.Gamepad,
            AdsDebug = true,
            AdThreshold = 0f,
            Gallery = "shots",
        }, seen);
    }

    [Fact]
    public void NothingGivenMeansAnOrdinaryRun()
    {
        DesktopOptions? seen = null;
        CommandLine.Invoke([], options =>
        {
            seen = options;
            return 0;
        });
        Assert.Equal(new DesktopOptions(), seen);
        // Stated outright, because the comparison above would hold whatever the default speed was.
        Assert.Equal(1.0, seen!.Speed);
    }

    /// <summary>
    /// Several rows mark a boundary with the first test: an ad threshold of 0 is accepted there and
    /// -1 refused here, and speed is limited at both ends. The screenshot and input values are fine
    /// in themselves but refused when given alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--speed", "0")]
    [InlineData("--speed", "-2")]
    [InlineData("--speed", "fast")]
    [InlineData("--speed", "1e-300")] // froze the clock: every frame rounded to no time
    [InlineData("--speed", "0.001")]
    [InlineData("--speed", "1e300")]
    [InlineData("--speed", "NaN")]
    [InlineData("--screenshot", "out.png")]
    [InlineData("--bench-frames", "-1")]
    [InlineData("--autoplay", "0")]
    [InlineData("--autoplay", "all")]
    [InlineData("--ad-threshold", "-1")]
    [InlineData("--ad-threshold", "soon")]
    [InlineData("--input", "keyboard")] // without --autoplay
    public void BadCommandLinesStopBeforeTheWindow(string option, string value)
    {
        var ran = false;
        var code = CommandLine.Invoke([option, value], _ =>
        {
            ran = true;
            return 0;
        });
        Assert.NotEqual(0, code);
        Assert.False(ran);
    }

    private static readonly string[] PLAYER_OPTIONS = ["--data-dir", "--language", "--fullscreen", "--help", "--version", "--frames", "--screenshot", "--help-dev"];

    /// <summary>
    /// Must share no name with PLAYER_OPTIONS, as each list is also checked for absence from the
    /// other's help.
    /// </summary>
    private static readonly string[] DEVELOPER_OPTIONS =
        ["--speed", "--bench-frames", "--bench-start", "--bare", "--autoplay", "--input", "--ads-debug", "--ad-threshold", "--gallery", "--bake-cache", "--monkey", "--seed", "--headless"];

    [Theory]
    [InlineData("--help", true)]
    [InlineData("--help-dev", false)]
    public void HelpListsThePlayersOptionsAndHelpDevTheRest(string help, bool forPlayers)
    {
        var output = new StringWriter();
        var ran = false;
        var code = CommandLine.Invoke([help], _ =>
        {
            ran = true;
            return 0;
        }, output);
        Assert.Equal(0, code);
        Assert.False(ran);
        // The names before each line's description ("-?, -h, --help  Show help ...").
        var listed = output.ToString().Split('\n')
            .SelectMany(line => line.TrimStart().Split("  ")[0].Split([',', ' '], StringSplitOptions.RemoveEmptyEntries))
            .ToHashSet();
        // The set holds whole names, so "--help-dev" in the text does not count as "--help".
        Assert.All(forPlayers ? PLAYER_OPTIONS : DEVELOPER_OPTIONS, option => Assert.Contains(option, listed));
        Assert.All(forPlayers ? DEVELOPER_OPTIONS : PLAYER_OPTIONS, option => Assert.DoesNotContain(option, listed));
    }

    [Fact]
    public void HiddenOptionsStillWork()
    {
        DesktopOptions? seen = null;
        var code = CommandLine.Invoke(["--fullscreen", "--monkey", "10", "--headless", "--bench-frames", "3"], options =>
        {
            seen = options;
            return 0;
        });
        Assert.Equal(0, code);
        Assert.True(seen!.Fullscreen);
        // No argument supplies the middle 1; it is the default when only the first number and
        // --headless are given.
        Assert.Equal(new MonkeyRequest(10, 1, true), seen.Monkey);
        Assert.Equal(3, seen.BenchFrames);
    }
}
