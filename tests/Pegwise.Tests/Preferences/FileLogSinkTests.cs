/*
 * Pins FileLogSink, which appends time-stamped lines to a file and forwards them to another sink,
 * here a capturing one in the role of the console. The tests go through its failure paths: a
 * folder that cannot be created, writing after disposal, rotation at a size limit, and a disk that
 * fills up and recovers. Size limit and clock are constructor arguments, so rotation needs little
 * data and the retry delay needs no waiting.
 */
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
        // A second sink on the same folder stands for the next run of the game; it must append, or
        // the first two lines would be gone.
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
        // A plain file in the place of the parent folder makes creating the log folder fail for
        // any user, which removed permissions would not do for root.
        var blocker = m_Folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new CapturingLogSink();

        using var sink = new FileLogSink(Path.Combine(blocker, "pegwise"), console);
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");

        Assert.False(sink.IsWritingFile);
        // Two lines were written but one warning is allowed, so the failure must be remembered
        // instead of reported per line.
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
        // The file exists because the constructor opened it; it stays empty because the late line
        // reaches the console alone.
        Assert.Equal("", File.ReadAllText(m_Folder.File(FileLogSink.FileName)));
    }

    [Fact]
    public void KeepsTheCurrentFileAndOnePreviousEachUnderTheLimit()
    {
        const int LIMIT = 400;
        File.WriteAllText(m_Folder.File(FileLogSink.FileName), new string('x', LIMIT + 10) + "\n"); // left by an older run
        var console = new CapturingLogSink();
        // The clock stands still at 0, so what moves the files here is size and not time.
        using (var sink = new FileLogSink(m_Folder.Path, console, LIMIT, () => 0))
        {
            // A line is 24 characters of stamp, 7 of "[info] " and 7 of text, 39 with a
            // one-character line break. Ten fit into 400 and an eleventh would make 429, so 40
            // lines need at least four files and force several rotations.
            for (var i = 0; i < 40; i++)
                sink.Write(LogLevel.Info, $"line {i:D2}");
        }

        var current = File.ReadAllText(m_Folder.File(FileLogSink.FileName));
        var previous = File.ReadAllText(m_Folder.File(FileLogSink.PreviousFileName));
        Assert.InRange(current.Length, 1, LIMIT);
        Assert.InRange(previous.Length, LIMIT / 2, LIMIT);
        Assert.EndsWith("line 39" + Environment.NewLine, current);
        Assert.DoesNotContain("xxx", previous); // the oversized file was the first to go
        // Nothing is lost between the two files: their lines run on without a gap.
        var numbers = (previous + current).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Select(l => int.Parse(l[^2..])).ToList();
        // The range is worked out from how many lines survived: if 20 are left, they must be 20 to
        // 39 in order, with none lost at the seam between the files.
        Assert.Equal(Enumerable.Range(40 - numbers.Count, numbers.Count), numbers);
        Assert.Equal(2, Directory.GetFiles(m_Folder.Path, FileLogSink.FileName + "*").Length);
        Assert.DoesNotContain(console.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void AFullDiskSendsLinesToTheConsoleUntilTheFileCanBeWrittenAgain()
    {
        if (!File.Exists("/dev/full"))
            return; // Linux's always-full device stands in for a full disk
        var file = m_Folder.File(FileLogSink.FileName);
        // Opening the linked device works but each write fails for lack of space, so the error
        // shows up while writing and not when the sink is created.
        File.CreateSymbolicLink(file, "/dev/full");
        var console = new CapturingLogSink();
        long now = 0;
        // The lambda reads the captured variable at each call, so raising now moves the sink's
        // clock.
        using var sink = new FileLogSink(m_Folder.Path, console, FileLogSink.MaxFileBytes, () => now);

        sink.Write(LogLevel.Info, "lost 1");
        now += FileLogSink.RetryMilliseconds; // tried again, still full: no second warning
        sink.Write(LogLevel.Info, "lost 2");
        Assert.False(sink.IsWritingFile);
        File.Delete(file); // room again
        // The file could be written again, but the clock has not moved since the last attempt, so
        // this line still goes to the console alone.
        sink.Write(LogLevel.Info, "too soon");
        now += FileLogSink.RetryMilliseconds;
        sink.Write(LogLevel.Info, "back");

        Assert.True(sink.IsWritingFile);
        Assert.Single(console.Lines, l => l.Level == LogLevel.Warning);
        // The new file opens with the warning about the gap, followed by the line that got
        // through. The lines written during the outage are not added later.
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Contains("console only", lines[0]);
        Assert.EndsWith("[info] back", lines[1]);
    }
}
