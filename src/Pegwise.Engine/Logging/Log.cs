namespace Pegwise.Engine.Logging;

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
    private static readonly ContextSlot<Listeners> s_listeners = new();

    /// <summary>The sink of the current context (the console until the host installs another).</summary>
    public static ILogSink Sink { get => EngineContext.Current.LogSink; set => EngineContext.Current.LogSink = value; }

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);

    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);

    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    /// <summary>
    /// Raised after the error line of an exception that was caught so that play could go on (a failing hook,
    /// sequence, delayed call, message or layout). A soak run counts these as crashes.
    /// </summary>
    public static event Action<string, Exception>? ExceptionLogged { add => s_listeners.Value.ExceptionLogged += value; remove => s_listeners.Value.ExceptionLogged -= value; }

    /// <summary>The error line <paramref name="message"/> (the whole line) for the caught <paramref name="exception"/>.</summary>
    public static void Error(string message, Exception exception)
    {
        Sink.Write(LogLevel.Error, message);
        s_listeners.Value.ExceptionLogged?.Invoke(message, exception);
    }

    private sealed class Listeners
    {
        public Action<string, Exception>? ExceptionLogged;
    }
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
