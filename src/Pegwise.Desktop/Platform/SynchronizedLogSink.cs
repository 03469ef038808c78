using Pegwise.Engine;

namespace Pegwise.Desktop.Platform;

/// <summary>Serialises log lines: start-up work logs from worker threads while the window opens.</summary>
internal sealed class SynchronizedLogSink : ILogSink
{
    private readonly ILogSink _inner;
    private readonly Lock _lock = new();

    public SynchronizedLogSink(ILogSink inner)
    {
        _inner = inner;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
            _inner.Write(level, message);
    }
}
