using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pegwise.Engine.Storage;

/// <summary>
/// The desktop preferences: a flat JSON object of key to whole number or text in
/// <c>preferences.json</c>, loaded at construction and written atomically by <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A save writes a temporary file and flushes it to disk, keeps the previous file as
/// <c>preferences.json.bak</c>, renames the temporary file over <c>preferences.json</c> and flushes the
/// folder, so a crash at any point leaves either the old or the new file in place. A file that cannot
/// be read or parsed is moved aside as <c>preferences.json.damaged-yyyyMMdd-HHmmss</c> and logged; then
/// the backup is tried the same way (also when the main file is missing) and, when it serves, written
/// back as the main file; otherwise the game starts with defaults. Anything under the file's name that is not
/// a regular file (a named pipe, a device, a folder) counts as damaged and is never read. A single value of the
/// wrong kind, or a name or text that is not valid UTF-8, is dropped with an error line and reads as its default.
/// A save keeps the permissions of the file it replaces.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "preferences.json";

    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public FilePreferences(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + BackupSuffix;
        Directory.CreateDirectory(Folder);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>The stored values: each an <see cref="int"/> or a <see cref="string"/>.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>
    /// Raised after each save that failed (already logged). The values stay marked as changed, so the
    /// next save tries again.
    /// </summary>
    public event Action<Exception>? SaveFailed;

    /// <summary>Called after each step of a save; tests throw from it to stop a save part-way, as a crash would.</summary>
    internal Action<SaveStep>? SaveStepHook { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    // A key stored with the other kind reads as absent, so a wrong value falls back to its default.
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old is int i && i == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string s && s == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            _dirty = true;
    }

    /// <summary>Writes the values to disk when anything changed since the last save; a failure is logged.</summary>
    public void Save()
    {
        if (!_dirty)
            return;
        try
        {
            WriteAtomically(Serialize());
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Preferences] Could not save " + FilePath + ": " + ex.Message);
            SaveFailed?.Invoke(ex);
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        var tempPath = FilePath + TempSuffix;
        var existing = FileKinds.IsRegularFile(FilePath);
        var mode = existing && !OperatingSystem.IsWindows() ? File.GetUnixFileMode(FilePath) : (UnixFileMode?)null;
        using (var stream = OpenForWriting(tempPath, mode))
        {
            stream.Write(bytes);
            Step(SaveStep.TempWritten);
            stream.Flush(flushToDisk: true);
            Step(SaveStep.TempSynced);
        }

        if (existing)
        {
            // The backup is itself replaced by a rename, so a crash never leaves half a backup.
            var backupTempPath = BackupPath + TempSuffix;
            using (var stream = OpenForWriting(backupTempPath, mode))
            {
                stream.Write(File.ReadAllBytes(FilePath));
                stream.Flush(flushToDisk: true);
            }
            Step(SaveStep.BackupWritten);
            File.Move(backupTempPath, BackupPath, overwrite: true);
            Step(SaveStep.BackupReplaced);
        }

        File.Move(tempPath, FilePath, overwrite: true);
        Step(SaveStep.FileReplaced);
        DurableFiles.SyncFolder(Folder);
        Step(SaveStep.FolderSynced);
    }

    private void Step(SaveStep step) => SaveStepHook?.Invoke(step);

    // Creates or truncates a file with exactly `mode` when given (a 600 file stays 600 across a save, whatever
    // the umask or a temporary file left by a crash says), with the default permissions otherwise.
    private static FileStream OpenForWriting(string path, UnixFileMode? mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is not { } keep || OperatingSystem.IsWindows())
            return new FileStream(path, options);
        options.UnixCreateMode = keep;
        var stream = new FileStream(path, options);
        File.SetUnixFileMode(stream.SafeFileHandle, keep);
        return stream;
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                if (_values[key] is int i)
                    writer.WriteNumber(key, i);
                else
                    writer.WriteString(key, (string)_values[key]);
            }
            writer.WriteEndObject();
        }
        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    private void Load()
    {
        if (Path.Exists(FilePath) && TryLoad(FilePath))
            return;
        if (!Path.Exists(BackupPath) || !TryLoad(BackupPath))
            return;

        // Write the restored values back at once, so the next start finds them in the main file.
        Log.Warning("[Preferences] Restored the preferences from the backup " + BackupPath);
        _dirty = true;
        Save();
    }

    // Fills _values from one file. A damaged file is moved aside, logged, and leaves _values empty.
    private bool TryLoad(string path)
    {
        string? reason;
        var dropped = new List<string>();
        try
        {
            // Reading a named pipe would wait for a writer for ever, a device may never end.
            reason = FileKinds.IsRegularFile(path) ? Parse(File.ReadAllBytes(path), _values, dropped) : "it is not a regular file";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = "it cannot be read (" + ex.Message + ")";
        }

        if (reason == null)
        {
            foreach (var problem in dropped)
                Log.Error("[Preferences] " + path + ": " + problem);
            return true;
        }

        _values.Clear();
        var movedTo = MoveAside(path);
        Log.Error("[Preferences] " + path + " is damaged: " + reason + ". " +
                  (movedTo != null ? "Moved it aside to " + movedTo + "." : "It could not be moved aside."));
        return false;
    }

    // Null when the bytes are a usable object; otherwise why not. Values of the wrong kind are
    // described in `dropped` and left out.
    private static string? Parse(byte[] bytes, Dictionary<string, object> into, List<string> dropped)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            json = json[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            return "it is not valid JSON (" + ex.Message + ")";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "its top level is " + Describe(root.ValueKind) + ", not an object";

            foreach (var property in root.EnumerateObject())
            {
                // The reader checks the structure only; a name or text that is not UTF-8 shows up when it is read.
                if (!TryRead(() => property.Name, out var name))
                {
                    dropped.Add("dropped a value whose name is not valid UTF-8");
                    continue;
                }
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String when TryRead(() => property.Value.GetString()!, out var text):
                        into[name] = text;
                        break;
                    case JsonValueKind.String:
                        into.Remove(name);
                        dropped.Add("dropped \"" + name + "\": its text is not valid UTF-8");
                        break;
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                        into[name] = number;
                        break;
                    case JsonValueKind.Number:
                        into.Remove(name);
                        dropped.Add("dropped \"" + name + "\": " + property.Value.GetRawText() + " is not a whole number that fits an int");
                        break;
                    default:
                        into.Remove(name);
                        dropped.Add("dropped \"" + name + "\": " + Describe(property.Value.ValueKind) + " is neither a number nor a text");
                        break;
                }
            }
        }
        return null;
    }

    // Reads a name or text of the document; false when its bytes are not valid UTF-8.
    private static bool TryRead(Func<string> read, out string value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = "";
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        _ => "nothing",
    };

    // Renames a damaged file to a unique "<name>.damaged-<time>" beside it; null when that fails.
    private static string? MoveAside(string path)
    {
        var stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, target);
            else
                File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>The points of a preferences save after which a crash can be simulated.</summary>
internal enum SaveStep
{
    TempWritten,
    TempSynced,
    BackupWritten,
    BackupReplaced,
    FileReplaced,
    FolderSynced,
}
