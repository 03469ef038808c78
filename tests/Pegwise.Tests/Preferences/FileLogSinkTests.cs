using Pegwise.Engine;

namespace Pegwise.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void AppendsStampedLinesAndForwardsThemToTheConsole()
    {
        var console = new CapturingLogSink();
        using (var sink = new FileLogSink(m_Folder.Path, console))
        {
            sink.Write(LogLevel.Info, "first");
            sink.Write(LogLevel.Error, "[Localization] second");
        }
        using (var sink = new FileLogSink(m_Folder.Path, console))
            sink.Write(LogLevel.Warning, "third");

        var lines = File.ReadAllLines(m_Folder.File(FileLogSink.FileName));
        Assert.Equal(3, lines.Length);
        var stamp = @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ";
        Assert.Matches(stamp + @"\[info\] first$", lines[0]);
        Assert.Matches(stamp + @"\[error\] \[Localization\] second$", lines[1]);
        Assert.Matches(stamp + @"\[warning\] third$", lines[2]);
        Assert.Equal(["first", "[Localization] second", "third"], console.Lines.Select(l => l.Message));
    }

    [Fact]
    public void UnwritableFolderFallsBackToTheConsoleAndSaysSoOnce()
    {
        var blocker = m_Folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new CapturingLogSink();

        using var sink = new FileLogSink(Path.Combine(blocker, "pegwise"), console);
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");

        Assert.False(sink.IsWritingFile);
        var warning = Assert.Single(console.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("console only", warning.Message);
        Assert.Equal(["one", "two"], console.Lines.Where(l => l.Level != LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void WritingAfterDisposeGoesToTheConsoleOnly()
    {
        var console = new CapturingLogSink();
        var sink = new FileLogSink(m_Folder.Path, console);
        sink.Dispose();

        sink.Write(LogLevel.Info, "late");

        Assert.Equal([(LogLevel.Info, "late")], console.Lines);
        Assert.Equal("", File.ReadAllText(m_Folder.File(FileLogSink.FileName)));
    }
}
