/*
 * Runs the real program as a child process on a virtual display and judges it from outside: by its
 * exit code, its error output, the preferences and log it leaves in its data folder, and its
 * screenshots. Tests that act on a running game first wait for "First frame shown"; a run then
 * ends through SIGTERM, by being killed, or when its --frames count is used up. Successive runs
 * inside one test share a data folder, which is how locks and remembered windows carry over.
 * WaitForCount and Eventually poll for effects that arrive some time after an input is sent.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Pegwise.Desktop.Tests;

/// <summary>The window program's life on the desktop: its data folder lock, its window's place and size, signals, quick input.</summary>
public sealed partial class HostWindowTests : IDisposable
{
    private static readonly TimeSpan RUN_TIMEOUT = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The POSIX number of the termination request, which a process can catch to close down in
    /// order, unlike SIGKILL.
    /// </summary>
    private const int SIGTERM = 15;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder,
    /// and Dispose clears it after each one.
    /// </summary>
    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-host-");

    public void Dispose() => m_Scratch.Delete(true);

    /// <summary>
    /// Gives the same path on each call within a test, as CreateDirectory accepts a folder that
    /// exists. Text passed in replaces preferences.json, including what an earlier run saved there;
    /// null leaves the file as it is, or absent.
    /// </summary>
    private string DataFolder(string? preferences = null)
    {
        var data = Directory.CreateDirectory(Path.Combine(m_Scratch.FullName, "data")).FullName;
        if (preferences != null)
            File.WriteAllText(Path.Combine(data, "preferences.json"), preferences);
        return data;
    }

    /// <summary>
    /// The returned element reads from its document, so the document must not be disposed here.
    /// </summary>
    private static JsonElement Preferences(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))).RootElement;

    [WindowFact]
    public void ASecondStartOnTheSameDataFolderSaysSoAndLeavesTheFirstAlone()
    {
        using var display = VirtualDisplay.Start();
        var data = DataFolder();
        var environment = GameProcess.Environment(display.Name, m_Scratch.FullName);
        // The frame count is far beyond what the test needs, so this copy is still running and
        // holding the folder when the others start.
        using var first = GameProcess.Start(environment, "--frames", "100000", "--data-dir", data);
        Assert.True(first.WaitForLog("First frame shown", RUN_TIMEOUT), first.Error);

        // With a display the message also shows in a small window (closed after its frames); without one, in the console only.
        foreach (var second in new[] { display.Name, null })
        {
            // The null entry builds an environment without a display, so the refusal must work
            // before any window can be opened.
            using var again = GameProcess.Start(GameProcess.Environment(second, m_Scratch.FullName), "--frames", "20", "--data-dir", data);
            Assert.Equal(Program.EXIT_ALREADY_RUNNING, again.WaitForExit(RUN_TIMEOUT));
            Assert.Contains(DataFolderLock.AlreadyRunningMessage(data), again.Error);
        }
        var log = File.ReadAllText(Path.Combine(data, "pegwise.log"));
        Assert.Single(log.Split('\n'), line => line.Contains("Data folder:")); // the second copies never opened the log

        // The system's request to end closes the game as the close button does: the window is remembered.
        Assert.Equal(0, kill(first.Id, SIGTERM));
        // A zero from kill only says that the signal was sent. The exit code of 0 shows that the
        // game caught it and closed by itself, instead of being ended by the signal.
        Assert.True(first.WaitForExit(RUN_TIMEOUT) == 0, first.Error);
        // The test wrote no preferences of its own, so this entry can only come from the game
        // saving on its way out.
        Assert.True(Preferences(data).TryGetProperty("Desktop_WindowX", out _));

        // A copy killed outright leaves no lock behind.
        using (var killed = GameProcess.Start(environment, "--frames", "100000", "--data-dir", data))
            Assert.True(killed.WaitForLog("First frame shown", RUN_TIMEOUT), killed.Error);
        // Were the folder still locked, this start would end with EXIT_ALREADY_RUNNING instead of
        // 0.
        using var after = GameProcess.Start(environment, "--frames", "5", "--data-dir", data);
        Assert.True(after.WaitForExit(RUN_TIMEOUT) == 0, after.Error);
    }

    [WindowFact]
    public void TheRememberedWindowOpensOnTheScreenWhateverThePreferencesSay()
    {
        using var display = VirtualDisplay.Start(); // one 1280 x 1024 screen
        var environment = GameProcess.Environment(display.Name, m_Scratch.FullName);
        // The first two cases cannot fit the screen and must be changed. The third spans 120 to
        // 520 across and 80 to 780 down, wholly inside 1280 x 1024, so it must come back exactly
        // as it was.
        foreach (var (width, height, x, y, kept) in new[]
                 {
                     (65535, 65535, 50000, 50000, false),
                     (32767, 32767, -40000, 10, false),
                     (400, 700, 120, 80, true),
                 })
        {
            // With two dollar signs only doubled braces are filled in, so the single ones stay as
            // JSON. The write also replaces what the previous round's game saved.
            var data = DataFolder($$"""{ "Desktop_WindowWidth": {{width}}, "Desktop_WindowHeight": {{height}}, "Desktop_WindowX": {{x}}, "Desktop_WindowY": {{y}} }""");
            var shot = Path.Combine(m_Scratch.FullName, "shot.png");
            using var game = GameProcess.Start(environment, "--frames", "5", "--screenshot", shot, "--data-dir", data);

            var what = $"{width} x {height} at {x}, {y}";
            Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, what + ": " + game.Error);
            var image = PngImage.Load(shot);
            var saved = Preferences(data);
            var (savedX, savedY) = (saved.GetProperty("Desktop_WindowX").GetInt32(), saved.GetProperty("Desktop_WindowY").GetInt32());
            // The screenshot shows the size the window really had; the saved size must agree with
            // it before either is compared with the screen.
            Assert.Equal((image.Width, image.Height), (saved.GetProperty("Desktop_WindowWidth").GetInt32(), saved.GetProperty("Desktop_WindowHeight").GetInt32()));
            if (kept)
            {
                Assert.Equal((width, height, x, y), (image.Width, image.Height, savedX, savedY));
                continue;
            }
            Assert.True(image.Width <= 1280 && image.Height <= 1024, what + $": opened at {image.Width} x {image.Height}");
            // The far edges count as well as the corner: a window 1000 px wide may start at 280 at
            // most, since 280 + 1000 = 1280.
            Assert.True(savedX >= 0 && savedY >= 0 && savedX + image.Width <= 1280 && savedY + image.Height <= 1024, what + $": placed at {savedX}, {savedY}");
        }
    }

    // The data-usage notice's accept box and okay button, in UI units (DataUsageWindowLayout).
    private static readonly System.Numerics.Vector2 ACCEPT_TOGGLE = new(-350, -360);
    private static readonly System.Numerics.Vector2 OKAY_BUTTON = new(0, -570);

    [MouseFact]
    public void ClicksAndKeyTapsShorterThanAFrameCount()
    {
        using var display = VirtualDisplay.Start();
        var data = DataFolder();
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName), "--frames", "100000", "--data-dir", data);
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        // Made only after the first frame is logged, when the game has a window to send input to.
        var window = new XdoWindow(display.Name, game.Id);
        // Returns xdotool arguments instead of running them, so that several clicks can be joined
        // into one Run. The 0.2 s pause lets the pointer's move arrive before the press, and the
        // 0.3 s pause keeps one click apart from the next.
        string[] Click(System.Numerics.Vector2 ui)
        {
            var (x, y) = window.PixelOf(ui);
            // Press and release back to back, as a touchpad's tap sends them.
            return ["mousemove", "--window", window.Id, x.ToString(), y.ToString(), "sleep", "0.2", "mousedown", "1", "mouseup", "1", "sleep", "0.3"];
        }
        Thread.Sleep(1000); // the notice opens

        window.Run([.. Click(ACCEPT_TOGGLE), .. Click(OKAY_BUTTON)]);
        // The file need not exist at the first polls, hence the Exists check. The text is matched
        // literally, with one space after the colon, so a change in how preferences are formatted
        // would fail this test too.
        Assert.True(Eventually(() => File.Exists(Path.Combine(data, "preferences.json")) && File.ReadAllText(Path.Combine(data, "preferences.json")).Contains("\"Settings_PrivacyPolicyAccepted\": 1")),
            "the quick clicks on the accept box and okay were lost");
        // The key events below name no window and go to whichever has the focus, so the game must
        // have it first; --sync waits until it does.
        window.Run("windowfocus", "--sync", window.Id, "sleep", "0.5");
        string[] toggles = ["Fullscreen.", "Back to the window.", "Fullscreen."];
        for (var i = 0; i < toggles.Length; i++)
        {
            window.Run("keydown", "F11", "keyup", "F11");
            // Counts run over the whole output so far, so the third tap must wait for the second
            // "Fullscreen.": the expected counts are 1, 1 and 2. Waiting after each tap also shows
            // which one was lost.
            Assert.True(WaitForCount(game, toggles[i], toggles.Take(i + 1).Count(t => t == toggles[i])), $"F11 tap {i + 1} was lost:\n{game.Error}");
        }

        Assert.Equal(0, kill(game.Id, SIGTERM));
        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
    }

    [WindowFact]
    public void AFailedSaveIsShownOnceAndTriedAgainUntilItWorks()
    {
        using var display = VirtualDisplay.Start();
        var data = DataFolder();
        // A folder with the temporary file's name makes it impossible to create that file, so the
        // save fails without any change to permissions.
        var blocker = Directory.CreateDirectory(Path.Combine(data, "preferences.json.tmp")); // where a save writes first
        var shot = Path.Combine(m_Scratch.FullName, "notice.png");
        // The 240 frames must be enough for the failure, a later save once the folder is gone, and
        // a last frame that still shows the notice.
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName), "--frames", "240", "--screenshot", shot, "--data-dir", data);
        Assert.True(game.WaitForLog(SaveFailureNotice.LOG_LINE, RUN_TIMEOUT), game.Error);

        blocker.Delete(); // writable again: a later save goes through
        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
        // Exactly one line is allowed, however many saves failed before the folder was removed.
        Assert.Single(game.Error.Split('\n'), line => line.Contains(SaveFailureNotice.LOG_LINE));
        Assert.True(Preferences(data).TryGetProperty("Desktop_WindowWidth", out _), game.Error);
        // The last frame, a few seconds after the failure: the notice's dark box at the top, above its text
        // (the default window fitted to the screen: 921 px high, the box from 15 px down).
        var image = PngImage.Load(shot);
        // Pixel packs a colour as RRGGBBAA, so the top byte is red and the next one green. Row 21
        // lies 6 px inside the box that starts at 15, still above the text.
        var pixel = image.Pixel(image.Width / 2, 21);
        Assert.True(pixel >> 24 < 70 && ((pixel >> 16) & 0xFF) < 60, $"no notice at the top: {pixel:X8}");
    }

    /// <summary>
    /// Counts matching lines since the program started, so callers pass a running total and not the
    /// number of new lines.
    /// </summary>
    private static bool WaitForCount(GameProcess game, string text, int count) =>
        Eventually(() => game.Error.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal)) >= count);

    /// <summary>
    /// Checks every 50 ms for about five seconds and returns as soon as the condition holds. An
    /// exception thrown by the condition is not caught and ends the test.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (condition())
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// The C library's kill returns 0 when the signal could be sent and -1 when not; SetLastError
    /// keeps the error number for the caller to read.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
