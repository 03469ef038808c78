using Pegwise.Desktop.Audio;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;

namespace Pegwise.Desktop.Tests;

/// <summary>Starts the real program in a virtual display and looks at what it shows.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan RUN_TIMEOUT = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-window-");

    public void Dispose() => m_Scratch.Delete(true);

    // Where the data-usage notice puts its controls, in UI units (origin at the centre, y up): the accept
    // check box of its accept row and the okay button (DataUsageWindowLayout).
    private static readonly System.Numerics.Vector2 ACCEPT_TOGGLE = new(-350, -360);
    private static readonly System.Numerics.Vector2 OKAY_BUTTON = new(0, -570);

    /// <summary>The quit button of the "Quit Pegwise?" window.</summary>
    private static readonly System.Numerics.Vector2 QUIT_QUESTION_QUIT_BUTTON = new(205, -150);

    [WindowFact]
    public void AFirstLaunchShowsTheDataUsageNoticeAtTheDefaultSize()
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
        // 1080 x 1920 into 540 x 960: half size, so UI (x, y) is pixel (x / 2 + 270, 480 - y / 2): the okay
        // button left of its caption, the panel between the text and the privacy-policy button.
        Assert.True(IsGreen(image.Pixel(180, 765)), $"no green okay button: {image.Pixel(180, 765):X8}");
        Assert.True(IsWood(image.Pixel(270, 510)), $"no wooden notice: {image.Pixel(270, 510):X8}");
        Assert.DoesNotContain("[error]", game.Error);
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
        // 1080 x 1920 at 600 px high is 337.5 px wide, centred: black bars left and right, the notice between.
        const uint BLACK = 0x000000FF;
        Assert.Equal(BLACK, image.Pixel(100, 300));
        Assert.Equal(BLACK, image.Pixel(700, 300));
        Assert.True(IsWood(image.Pixel(400, 319)), $"no wooden notice: {image.Pixel(400, 319):X8}");
        Assert.True(IsGreen(image.Pixel(344, 478)), $"no green okay button: {image.Pixel(344, 478):X8}");
        Assert.Contains("\"Desktop_WindowWidth\": 800", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    [WindowFact]
    public void TheStoredAntiAliasingChoiceOpensTheWindowWithItAndTheBoardGoesLive()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            """{ "Settings_PrivacyPolicyAccepted": 1, "Consent_Status": 3, "Debug_MSAA": 2 }""");
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName), "--frames", "240", "--data-dir", data);

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        Assert.Contains("Multi-sample anti-aliasing is on", game.Error);
        Assert.Contains("The board accepts input", game.Error);
        Assert.DoesNotContain("[error]", game.Error);
    }

    [MouseFact]
    public void ClickingTheAcceptBoxAndOkayStoresTheAcceptedNotice()
    {
        using var display = VirtualDisplay.Start();
        var data = Path.Combine(m_Scratch.FullName, "data");
        var shot = Path.Combine(m_Scratch.FullName, "after okay.png");
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName),
            "--frames", "600", "--screenshot", shot, "--data-dir", data);
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        var mouse = new XdoWindow(display.Name, game.Id);
        Thread.Sleep(1000); // the notice opens

        mouse.Press(OKAY_BUTTON); // disabled until the box is ticked: nothing happens
        mouse.Press(ACCEPT_TOGGLE);
        mouse.Press(OKAY_BUTTON);

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        var preferences = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains("\"Settings_PrivacyPolicyAccepted\": 1", preferences);
        // The consent form comes only now, over the game: its green accept button lies right of the
        // centre (the pixel right of its caption).
        var image = PngImage.Load(shot);
        Assert.True(IsGreen(image.Pixel(452, 695)), $"no consent form after the notice: {image.Pixel(452, 695):X8}");
    }

    [MouseFact]
    public void EscapeOnTheMainScreenAsksAndQuitClosesTheGameStoringItsWindow()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        // Every level played: the game opens on the chapter menu, one Escape away from the main screen.
        var stars = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Content", "Levels.csv")).Skip(1)
            .Select(line => line.Split(','))
            .Select(cells => $"\"{cells[0]}_{int.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture):00}\": 1");
        // The consent answer is given too, so no consent form covers the screens.
        var consent = $"\"{Pegwise.Ads.ConsentService.STATUS_PREFERENCE_KEY}\": {(int)Pegwise.Ads.ConsentStatus.Obtained}";
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            "{ \"Settings_PrivacyPolicyAccepted\": 1, " + consent + ", " + string.Join(", ", stars) + " }");
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName), "--frames", "100000", "--data-dir", data);
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        var mouse = new XdoWindow(display.Name, game.Id);
        Thread.Sleep(1500);

        mouse.Key("Escape"); // the chapters go back to the main screen
        Thread.Sleep(1200);
        mouse.Key("Escape"); // "Quit Pegwise?"
        Thread.Sleep(800);
        mouse.Press(QUIT_QUESTION_QUIT_BUTTON);

        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        Assert.Contains("Quit requested", game.Error);
        Assert.Contains("\"Desktop_WindowWidth\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    [MouseFact]
    public void MusicPlaysThroughTheAudioDevice()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "Settings_PrivacyPolicyAccepted": 1, "Settings_EnableMusic": 1 }""");
        // The first start plays the track it has just made; the second streams it from the cache.
        foreach (var start in new[] { "first", "second" })
        {
            using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName), "--frames", "3000", "--data-dir", data);

            Assert.True(game.WaitForLog(DesktopAudioManager.MUSIC_LOG, RUN_TIMEOUT), start + " start: " + game.Error);
            Assert.True(game.WaitForLog(DesktopAudioManager.MUSIC_LOG + "Music_Track_01 (playing: True)", TimeSpan.FromSeconds(20)), start + " start: " + game.Error);
            Assert.DoesNotContain("No audio device", game.Error);
            Assert.DoesNotContain("stays silent", game.Error);
            Assert.DoesNotContain("making the assets again", game.Error);
        }
        Assert.Single(Directory.GetFiles(Path.Combine(data, "cache"), "*.wav"));
    }

    [MouseFact]
    public void GoingFullscreenBringsTheFullSizeSpriteTexturesFromTheCache()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "Settings_PrivacyPolicyAccepted": 1, "Consent_Status": 3 }""");
        var environment = GameProcess.Environment(display.Name, m_Scratch.FullName);
        using (var first = GameProcess.Start(environment, "--frames", "1", "--data-dir", data))
            Assert.True(first.WaitForExit(RUN_TIMEOUT) == 0, first.Error); // makes the caches
        Assert.Single(Directory.GetFiles(Path.Combine(data, "cache"), "sheet-*.bin"));

        var shot = Path.Combine(m_Scratch.FullName, "fullscreen.png");
        using var game = GameProcess.Start(environment, "--frames", "400", "--screenshot", shot, "--data-dir", data);
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        var window = new XdoWindow(display.Name, game.Id);
        // A key sent before the window takes the focus is lost: press again until the game says so.
        for (var attempt = 0; attempt < 10 && !game.Error.Contains("Fullscreen."); attempt++)
        {
            window.Run("windowfocus", "--sync", window.Id, "sleep", "0.2", "keydown", "F11", "sleep", "0.1", "keyup", "F11");
            game.WaitForLog("Fullscreen.", TimeSpan.FromSeconds(1));
        }

        Assert.True(game.WaitForLog(SpriteSheet.LEVEL_LOG + "0.", TimeSpan.FromSeconds(20)), game.Error);
        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 1024), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 16, $"the frame looks blank ({image.DistinctColours()} colours)");
        Assert.DoesNotContain("[error]", game.Error);
        Assert.DoesNotContain("packing the sprites again", game.Error);
    }

    private static bool IsGreen(uint rgba) => Green(rgba) > Red(rgba) + 30 && Green(rgba) > Blue(rgba) + 30;

    /// <summary>The warm brown of the wooden panels: red over green over blue, not dark.</summary>
    private static bool IsWood(uint rgba) => Red(rgba) > 120 && Red(rgba) > Green(rgba) && Green(rgba) > Blue(rgba) + 20;

    private static int Red(uint rgba) => (int)(rgba >> 24);

    private static int Green(uint rgba) => (int)((rgba >> 16) & 0xFF);

    private static int Blue(uint rgba) => (int)((rgba >> 8) & 0xFF);

    [Fact]
    public void WithoutAHomeItRefusesInsteadOfKeepingItsDataInTheCurrentFolder()
    {
        var home = "no-home-" + Guid.NewGuid().ToString("N"); // relative: no usable home
        var environment = GameProcess.Environment(null, m_Scratch.FullName);
        environment["HOME"] = home;
        environment["XDG_CONFIG_HOME"] = null;
        using var game = GameProcess.Start(environment, "--frames", "1");

        Assert.Equal(Program.EXIT_NO_DATA_FOLDER, game.WaitForExit(RUN_TIMEOUT));
        Assert.Contains("--data-dir", game.Error);
        Assert.Contains("PEGWISE_DATA_DIR", game.Error);
        Assert.False(Directory.Exists(home), $"the data went to the current folder: {Path.GetFullPath(home)}");
    }

    [Fact]
    public void WithoutDisplayItSaysSoAndExitsWithThree()
    {
        using var game = GameProcess.Start(GameProcess.Environment(null, m_Scratch.FullName), "--frames", "1");
        Assert.Equal(Program.EXIT_NO_DISPLAY, game.WaitForExit(RUN_TIMEOUT));
        Assert.Contains(DesktopPlatform.Current.NoDisplayMessage, game.Error);
    }
}
