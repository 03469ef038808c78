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
    public void ClickAndDoubleClickReachTheScene()
    {
        using var display = VirtualDisplay.Start();
        var environment = GameProcess.Environment(display.Name, m_Scratch.FullName);
        using var game = GameProcess.Start(environment, "--frames", "3000", "--data-dir", Path.Combine(m_Scratch.FullName, "data"));
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        var mouse = new Mouse(display.Name, game.Id);

        mouse.Press(SampleScene.BUTTON_POSITION);
        Assert.True(game.WaitForLog(SampleScene.CLICK_LOG, TimeSpan.FromSeconds(20)), game.Error);
        Assert.DoesNotContain(SampleScene.DOUBLE_CLICK_LOG, game.Error);

        mouse.Press(SampleScene.STAR_POSITION, clicks: 2);
        Assert.True(game.WaitForLog(SampleScene.DOUBLE_CLICK_LOG, TimeSpan.FromSeconds(20)), game.Error);
    }

    [MouseFact]
    public void MusicPlaysThroughTheAudioDevice()
    {
        using var display = VirtualDisplay.Start();
        var environment = GameProcess.Environment(display.Name, m_Scratch.FullName);
        using var game = GameProcess.Start(environment, "--frames", "3000", "--data-dir", Path.Combine(m_Scratch.FullName, "data"));
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        Assert.DoesNotContain("No audio device", game.Error);

        var mouse = new Mouse(display.Name, game.Id);
        mouse.Press(SampleScene.BUTTON_POSITION);  // a sound
        mouse.Press(SampleScene.TOGGLE_POSITION);  // music on
        Assert.True(game.WaitForLog(SampleScene.MUSIC_LOG + " on, playing: True", TimeSpan.FromSeconds(20)), game.Error);
        mouse.Press(SampleScene.TOGGLE_POSITION);  // and off again
        Assert.True(game.WaitForLog(SampleScene.MUSIC_LOG + " off, playing: False", TimeSpan.FromSeconds(20)), game.Error);
    }

    /// <summary>xdotool on the program's window, aiming at UI positions through the letterbox mapping.</summary>
    private sealed class Mouse
    {
        private readonly Dictionary<string, string?> m_Environment;
        private readonly string m_Window;
        private readonly int m_Width;
        private readonly int m_Height;

        public Mouse(string display, int processId)
        {
            m_Environment = new Dictionary<string, string?> { ["DISPLAY"] = display };
            m_Window = Xdo("search", "--sync", "--pid", processId.ToString()).Split('\n')[0].Trim();
            var geometry = Xdo("getwindowgeometry", "--shell", m_Window)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
            (m_Width, m_Height) = (geometry["WIDTH"], geometry["HEIGHT"]);
        }

        /// <summary>Moves there, then holds the button down a little and lets go, <paramref name="clicks"/> times 0.1 s apart.</summary>
        public void Press(System.Numerics.Vector2 ui, int clicks = 1)
        {
            // The UI root's letterbox: uniform scale, centred, y up.
            var scale = Math.Min(m_Width / 1080f, m_Height / 1920f);
            var x = (int)(m_Width / 2f + ui.X * scale);
            var y = (int)(m_Height / 2f - ui.Y * scale);
            // One xdotool run chains the steps, so the pauses between them are what they say.
            var steps = new List<string> { "mousemove", "--window", m_Window, x.ToString(), y.ToString(), "sleep", "0.1" };
            for (var i = 0; i < clicks; i++)
                steps.AddRange(["mousedown", "1", "sleep", "0.06", "mouseup", "1", "sleep", "0.1"]);
            Xdo([.. steps]);
        }

        private string Xdo(params string[] arguments) => Tools.Run("xdotool", m_Environment, TimeSpan.FromSeconds(20), arguments);
    }

    [Fact]
    public void WithoutDisplayItSaysSoAndExitsWithThree()
    {
        using var game = GameProcess.Start(GameProcess.Environment(null, m_Scratch.FullName), "--frames", "1");
        Assert.Equal(Program.EXIT_NO_DISPLAY, game.WaitForExit(RUN_TIMEOUT));
        Assert.Contains(DisplayCheck.NO_DISPLAY_MESSAGE, game.Error);
    }
}
