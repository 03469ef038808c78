using System.Globalization;
using System.Security;
using System.Text;

namespace Pegwise.Engine.Logging;

/// <summary>
/// Writes every line to the console sink and appends it, with a timestamp, to <c>pegwise.log</c> in
/// the data folder. The log keeps to a bounded size: when the file would pass <see cref="MaxFileBytes"/>
/// it becomes <c>pegwise.log.1</c> (replacing the one before) and a new file is begun. When the file
/// cannot be opened or written, it says so once on the console and goes on with the console alone,
/// trying the file again now and then, so the log comes back once the disk has room again; it never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "pegwise.log";
    public const string PreviousFileName = FileName + ".1";

    /// <summary>The largest size of each of the two files.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>How long the sink goes on with the console alone before it tries the file again.</summary>
    public const long RetryMilliseconds = 10_000;

    private static readonly UTF8Encoding s_encoding = new(encoderShouldEmitUTF8Identifier: false);

    private readonly ILogSink _console;
    private readonly string _folder;
    private readonly long _maxBytes;
    private readonly Func<long> _clock;
    private StreamWriter? _writer;
    private long _retryAt;
    private bool _disposed;

    public FileLogSink(string folder, ILogSink? console = null)
        : this(folder, console, MaxFileBytes, () => Environment.TickCount64)
    {
    }

    /// <summary>A sink with its own size limit and clock (milliseconds), for tests.</summary>
    internal FileLogSink(string folder, ILogSink? console, long maxBytes, Func<long> clock)
    {
        _console = console ?? new ConsoleLogSink();
        _folder = folder;
        _maxBytes = maxBytes;
        _clock = clock;
        FilePath = Path.Combine(folder, FileName);
        PreviousFilePath = Path.Combine(folder, PreviousFileName);
        if (!TryOpen(out var error))
            GiveUpOnFile(error);
    }

    public string FilePath { get; }

    public string PreviousFilePath { get; }

    /// <summary>True while lines still reach the file.</summary>
    public bool IsWritingFile => _writer != null;

    public void Write(LogLevel level, string message)
    {
        _console.Write(level, message);
        if (_writer == null && !TryReopen())
            return;
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = stamp + " [" + LevelName(level) + "] " + message;
        var bytes = s_encoding.GetByteCount(line) + Environment.NewLine.Length;
        try
        {
            // The writer flushes every line, so the stream's position is the file's length.
            var length = _writer!.BaseStream.Position;
            if (length > 0 && length + bytes > _maxBytes)
                Rotate();
            _writer!.WriteLine(line);
        }
        catch (Exception ex) when (IsFileFailure(ex) || ex is ObjectDisposedException)
        {
            GiveUpOnFile(ex);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            // The last lines may be lost; there is nowhere left to report it but the console.
            _console.Write(LogLevel.Warning, "Could not close the log file " + FilePath + ": " + ex.Message);
        }
    }

    private bool TryOpen(out Exception error)
    {
        error = null!;
        try
        {
            Directory.CreateDirectory(_folder);
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= _maxBytes)
                File.Move(FilePath, PreviousFilePath, overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, s_encoding) { AutoFlush = true };
            return true;
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            error = ex;
            return false;
        }
    }

    // The current file becomes the previous one and a new one is begun.
    private void Rotate()
    {
        var writer = _writer;
        _writer = null;
        writer?.Dispose();
        File.Move(FilePath, PreviousFilePath, overwrite: true);
        if (!TryOpen(out var error))
            throw error;
    }

    // Back to the file once the retry time has come; the gap is noted in the file.
    private bool TryReopen()
    {
        if (_disposed || _clock() < _retryAt)
            return false;
        _retryAt = _clock() + RetryMilliseconds;
        if (!TryOpen(out _))
            return false;
        try
        {
            // Opening needs no room on the disk; this line shows whether there is some.
            _writer!.WriteLine("(lines went to the console only while the log file could not be written)");
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            CloseQuietly();
            return false;
        }
        _console.Write(LogLevel.Info, "Writing the log file " + FilePath + " again.");
        return true;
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
        CloseQuietly();
        _retryAt = _clock() + RetryMilliseconds;
        _console.Write(LogLevel.Warning, "Cannot write the log file " + FilePath + " (" + ex.Message + "); logging to the console only.");
    }

    private void CloseQuietly()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception disposeError) when (IsFileFailure(disposeError))
        {
            // Already giving up on the file; the caller reports it.
        }
    }
}
