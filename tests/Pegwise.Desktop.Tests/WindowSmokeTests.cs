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

    [WindowFact]
    public void RemembersTheWindowSizeAndLetterboxesTheScreenIntoIt()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "Desktop_WindowWidth": 800, "Desktop_WindowHeight": 600 }""");
        var shot = Path.Combine(m_Scratch.FullName, "wide.png");
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName),
            "--frames", "30", "--screenshot", shot, "--data-dir", data);

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        var image = PngImage.Load(shot);
        Assert.Equal((800, 600), (image.Width, image.Height));
        // 1080 x 1920 at 600 px high is 337.5 px wide, centred: black bars left and right.
        const uint BLACK = 0x000000FF;
        Assert.Equal(BLACK, image.Pixel(100, 300));
        Assert.Equal(BLACK, image.Pixel(700, 300));
        Assert.NotEqual(BLACK, image.Pixel(240, 590));
        Assert.NotEqual(BLACK, image.Pixel(560, 10));
        Assert.Contains("\"Desktop_WindowWidth\": 800", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    [MouseFact]
    public void ClickOnTheButtonReachesTheScene()
    {
        using var display = VirtualDisplay.Start();
        var environment = GameProcess.Environment(display.Name, m_Scratch.FullName);
        using var game = GameProcess.Start(environment, "--frames", "3000", "--data-dir", Path.Combine(m_Scratch.FullName, "data"));
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);

        var xdo = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        var window = Tools.Run("xdotool", xdo, TimeSpan.FromSeconds(20), "search", "--sync", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        var geometry = Tools.Run("xdotool", xdo, TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        // The UI root's letterbox: uniform scale, centred, y up.
        var (width, height) = (geometry["WIDTH"], geometry["HEIGHT"]);
        var scale = Math.Min(width / 1080f, height / 1920f);
        var x = (int)(width / 2f + SampleScene.BUTTON_POSITION.X * scale);
        var y = (int)(height / 2f - SampleScene.BUTTON_POSITION.Y * scale);

        Tools.Run("xdotool", xdo, TimeSpan.FromSeconds(10), "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(100);
        Tools.Run("xdotool", xdo, TimeSpan.FromSeconds(10), "mousedown", "1");
        Thread.Sleep(80);
        Tools.Run("xdotool", xdo, TimeSpan.FromSeconds(10), "mouseup", "1");
        Assert.True(game.WaitForLog(SampleScene.CLICK_LOG, TimeSpan.FromSeconds(20)), game.Error);
    }

    [Fact]
    public void WithoutDisplayItSaysSoAndExitsWithThree()
    {
        using var game = GameProcess.Start(GameProcess.Environment(null, m_Scratch.FullName), "--frames", "1");
        Assert.Equal(Program.EXIT_NO_DISPLAY, game.WaitForExit(RUN_TIMEOUT));
        Assert.Contains(DisplayCheck.NO_DISPLAY_MESSAGE, game.Error);
    }
}
