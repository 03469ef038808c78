using Pegwise.Engine;

namespace Pegwise.Tests;

/// <summary>Keeps every log line so a test can check what was reported.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));
}
