/*
 * Checks the soak run at two depths. The option tests call CommandLine.Invoke in this process with
 * a callback in place of the program, so parsing is judged without starting a game. The other two
 * start the real program through GameProcess and read its exit code and the opening of its output.
 */
using Pegwise.Harness;

namespace Pegwise.Desktop.Tests;

/// <summary>The soak run from the command line: its options, and short runs of the real program.</summary>
public sealed class MonkeyModeTests : IDisposable
{
    private static readonly TimeSpan RUN_TIMEOUT = TimeSpan.FromSeconds(120);

    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-monkey-");

    public void Dispose() => m_Scratch.Delete(true);

    /// <summary>
    /// The first row gives no --seed and expects 1. In the second, -7 must be read as the seed's
    /// value and not as another option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--monkey", "500" }, 500, 1, false)]
    [InlineData(new[] { "--monkey", "200000", "--seed", "-7", "--headless" }, 200000, -7, true)]
    public void TheMonkeyOptionsReachTheProgram(string[] args, int frames, int seed, bool headless)
    {
        DesktopOptions? seen = null;
        CommandLine.Invoke(args, options =>
        {
            seen = options;
            return 0;
        });
        // If the callback never ran, seen is still null and the comparison fails.
        Assert.Equal(new MonkeyRequest(frames, seed, headless), seen?.Monkey);
    }

    /// <summary>
    /// Covers a frame count of zero, one that is no number, and --seed or --headless without
    /// --monkey.
    /// </summary>
    [Theory]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "lots")]
    [InlineData("--seed", "3")]
    [InlineData("--headless")]
    public void MonkeyOptionsThatMakeNoSenseStopBeforeAnything(params string[] args)
    {
        var ran = false;
        var code = CommandLine.Invoke(args, _ =>
        {
            ran = true;
            return 0;
        });
        // Both checks are needed: an error code alone would not show that the program was kept
        // from starting.
        Assert.NotEqual(0, code);
        Assert.False(ran);
    }

    [Fact]
    public void AHeadlessRunOfTheShippedGamePrintsItsSummaryAndPasses()
    {
        // The null display leaves the run without a screen to draw on, so --headless must not need
        // one.
        using var game = GameProcess.Start(GameProcess.Environment(null, m_Scratch.FullName), "--monkey", "3000", "--seed", "4", "--headless");

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Output + game.Error);
        Assert.StartsWith("monkey: passed; 3000 frames, seed 4, ", game.Output);
    }

    [WindowFact]
    public void AWindowedRunDrawsEveryFrameAndLeavesThePlayersPreferencesAlone()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        var preferences = Path.Combine(data, "preferences.json");
        const string KEPT = """{ "Settings_PrivacyPolicyAccepted": 0 }""";
        File.WriteAllText(preferences, KEPT);

        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName),
            "--monkey", "600", "--seed", "2", "--data-dir", data);

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Output + game.Error);
        Assert.StartsWith("monkey: passed; 600 frames, seed 2, ", game.Output);
        // Compares the whole text, so even a save that kept the value but changed the spacing
        // would be noticed.
        Assert.Equal(KEPT, File.ReadAllText(preferences));
    }
}
