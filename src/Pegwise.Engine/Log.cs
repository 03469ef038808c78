namespace Pegwise.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. Replace <see cref="Log.Sink"/> to send them elsewhere.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: info, warning and error lines, forwarded to one replaceable sink.</summary>
public static class Log
{
    private static ILogSink s_Sink = new ConsoleLogSink();

    public static ILogSink Sink
    {
        get => s_Sink;
        set => s_Sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => s_Sink.Write(LogLevel.Info, message);

    public static void Warning(string message) => s_Sink.Write(LogLevel.Warning, message);

    public static void Error(string message) => s_Sink.Write(LogLevel.Error, message);
}

/// <summary>Writes every line to standard error with a "[info] ", "[warning] " or "[error] " prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warning] ",
            _ => "[error] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
