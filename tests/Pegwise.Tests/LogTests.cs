/*
 * Checks both ends of logging: that Log passes each line with its level and in order to the
 * installed sink, and that ConsoleLogSink writes a level prefix to standard error.
 */
using Pegwise.Engine;

namespace Pegwise.Tests;

[Collection(GlobalStateCollection.Name)]
public class LogTests
{
    [Fact]
    public void LinesReachTheInstalledSinkWithTheirLevel()
    {
        using var sink = CapturingLogSink.Install();
        Log.Info("a");
        Log.Warning("b");
        Log.Error("c");
        Assert.Equal([(LogLevel.Info, "a"), (LogLevel.Warning, "b"), (LogLevel.Error, "c")], sink.Lines);
    }

    [Fact]
    public void ConsoleSinkPrefixesEachLevelOnStandardError()
    {
        var previous = Console.Error;
        var written = new StringWriter();
        Console.SetError(written);
        try
        {
            // Created after the swap, so the test holds whether the sink fetches Console.Error
            // when it is built or at each write.
            var sink = new ConsoleLogSink();
            sink.Write(LogLevel.Info, "one");
            sink.Write(LogLevel.Warning, "two");
            sink.Write(LogLevel.Error, "three");
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal($"[info] one{Environment.NewLine}[warning] two{Environment.NewLine}[error] three{Environment.NewLine}", written.ToString());
    }
}
