namespace Pegwise.Desktop.Tests;

public sealed partial class HostWindowTests
{
    [WindowFact]
    public void TheNoticeIsAnsweredFromTheKeyboardAlone()
    {
        using var display = VirtualDisplay.Start();
        var data = DataFolder();
        using var game = GameProcess.Start(GameProcess.Environment(display.Name, m_Scratch.FullName), "--frames", "100000", "--data-dir", data);
        Assert.True(game.WaitForLog("First frame shown", RUN_TIMEOUT), game.Error);
        var window = new XdoWindow(display.Name, game.Id);
        Thread.Sleep(1000); // the notice opens

        // Tab shows the ring on the check box, Space ticks it, the focus moves on to OK and Enter presses it.
        window.Run("windowfocus", "--sync", window.Id, "sleep", "0.3", "key", "Tab", "sleep", "0.4", "key", "space", "sleep", "0.4", "key", "Return");
        Assert.True(Eventually(() => File.Exists(Path.Combine(data, "preferences.json"))
                && File.ReadAllText(Path.Combine(data, "preferences.json")).Contains("\"Settings_PrivacyPolicyAccepted\": 1")),
            "the keys did not answer the notice:\n" + game.Error);

        Assert.Equal(0, kill(game.Id, SIGTERM));
        Assert.True(game.WaitForExit(RUN_TIMEOUT) == 0, game.Error);
    }
}
