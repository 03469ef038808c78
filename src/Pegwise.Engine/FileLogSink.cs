using System.Globalization;
using System.Security;
using System.Text;

namespace Pegwise.Engine;

/// <summary>
/// Writes every line to the console sink and appends it, with a timestamp, to <c>pegwise.log</c> in
/// the data folder. When the file cannot be opened or written, it says so once on the console and
/// goes on with the console alone; it never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "pegwise.log";

    private readonly ILogSink m_Console;
    private StreamWriter? m_Writer;

    public FileLogSink(string folder, ILogSink? console = null)
    {
        m_Console = console ?? new ConsoleLogSink();
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            m_Writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            GiveUpOnFile(ex);
        }
    }

    public string FilePath { get; }

    /// <summary>True while lines still reach the file.</summary>
    public bool IsWritingFile => m_Writer != null;

    public void Write(LogLevel level, string message)
    {
        m_Console.Write(level, message);
        if (m_Writer == null)
            return;
        try
        {
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            m_Writer.WriteLine(stamp + " [" + LevelName(level) + "] " + message);
        }
        catch (Exception ex) when (IsFileFailure(ex) || ex is ObjectDisposedException)
        {
            GiveUpOnFile(ex);
        }
    }

    public void Dispose()
    {
        var writer = m_Writer;
        m_Writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            // The last lines may be lost; there is nowhere left to report it but the console.
            m_Console.Write(LogLevel.Warning, "Could not close the log file " + FilePath + ": " + ex.Message);
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    private static bool IsFileFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException;

    private void GiveUpOnFile(Exception ex)
    {
        var writer = m_Writer;
        m_Writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception disposeError) when (IsFileFailure(disposeError))
        {
            // Already giving up on the file; the warning below covers it.
        }
        m_Console.Write(LogLevel.Warning, "Cannot write the log file " + FilePath + " (" + ex.Message + "); logging to the console only.");
    }
}
