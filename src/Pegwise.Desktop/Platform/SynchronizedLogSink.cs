using Pegwise.Engine;

namespace Pegwise.Desktop.Platform;

/// <summary>Serialises log lines: start-up work logs from worker threads while the window opens.</summary>
internal sealed class SynchronizedLogSink : ILogSink
{
    private readonly ILogSink m_Inner;
    private readonly Lock m_Lock = new();

    public SynchronizedLogSink(ILogSink inner)
    {
        m_Inner = inner;
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_Lock)
            m_Inner.Write(level, message);
    }
}
