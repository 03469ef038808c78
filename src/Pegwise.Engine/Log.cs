namespace Pegwise.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: the console by default, a file as well in the desktop program, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: info, warning and error lines through a replaceable sink.</summary>
public static class Log
{
    public static ILogSink Sink { get; set; } = new ConsoleLogSink();

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);

    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);

    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
}

/// <summary>Writes each line to standard error with its level as a prefix.</summary>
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
