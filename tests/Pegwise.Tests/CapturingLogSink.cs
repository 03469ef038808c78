using Pegwise.Engine;

namespace Pegwise.Tests;

/// <summary>Collects log lines while it is installed; disposing puts the previous sink back.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly ILogSink m_Previous;
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();

    public CapturingLogSink()
    {
        m_Previous = Log.Sink;
        Log.Sink = this;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => m_Lines;

    public IEnumerable<string> Errors => m_Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Write(LogLevel level, string message) => m_Lines.Add((level, message));

    public void Dispose() => Log.Sink = m_Previous;
}

/// <summary>
/// Tests that install a log sink, set the user-interface event seam or read other process-wide state
/// run in this collection, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
