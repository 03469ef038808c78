using Pegwise.Engine;

namespace Pegwise.Tests;

/// <summary>
/// Keeps every log line so a test can check what was reported. <see cref="Install"/> makes it the
/// log's sink until it is disposed, which puts the previous sink back.
/// </summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private ILogSink? m_Previous;

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public static CapturingLogSink Install()
    {
        var sink = new CapturingLogSink { m_Previous = Log.Sink };
        Log.Sink = sink;
        return sink;
    }

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        if (m_Previous != null)
            Log.Sink = m_Previous;
        m_Previous = null;
    }
}

/// <summary>
/// Tests that swap what the whole process shares (standard error, the searches' memory budget) run in this
/// collection, alone. Everything of a game (log sink, scene, clock, preferences) is the test's own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
