using Pegwise.Desktop.Platform;

namespace Pegwise.Desktop.Tests;

/// <summary>Starts the real program in a virtual display and looks at what it shows.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan RUN_TIMEOUT = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-window-");

    public void Dispose() => m_Scratch.Delete(true);

    [WindowFact]
    public void RunsTheFramesAndSavesTheLastOneAtTheDefaultSize()
    {
        using var display = VirtualDisplay.Start();
        var shot = Path.Combine(m_Scratch.FullName, "shots", "last frame.png");
        var data = Path.Combine(m_Scratch.FullName, "data");
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName),
            "--frames", "90", "--screenshot", shot, "--data-dir", data);

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 16, $"the frame looks blank ({image.DistinctColours()} colours)");
    }

    [Fact]
    public void WithoutDisplayItSaysSoAndExitsWithThree()
    {
        using var game = GameProcess.Start(GameProcess.Environment(null, m_Scratch.FullName), "--frames", "1");
        Assert.Equal(Program.EXIT_NO_DISPLAY, game.WaitForExit(RUN_TIMEOUT));
        Assert.Contains(DisplayCheck.NO_DISPLAY_MESSAGE, game.Error);
    }
}
