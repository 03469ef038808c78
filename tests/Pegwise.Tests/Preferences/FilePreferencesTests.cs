/*
 * Pins how FilePreferences keeps whole numbers and texts in a file through crashes, damage and
 * failed writes. Loading and recovery happen in the constructor, so tests build a second instance
 * on the same temporary folder to see what the next start of the game would see. Beside the main
 * file there may be a .bak with the previous save, a .tmp used while saving, and .damaged- files
 * that were moved aside. Recovery is judged by the values, the files left behind and the errors
 * logged.
 */
using System.Runtime.InteropServices;
using System.Text;
using Pegwise.Engine;

namespace Pegwise.Tests;

// Swaps the process-wide log sink (and the text table, preferences store): never beside each other.
[Collection("Process-wide log and table")]
public sealed class FilePreferencesTests : IDisposable
{
    private readonly TempFolder m_Folder = new();
    private readonly CapturingLogSink m_Log = new();

    public FilePreferencesTests() => Log.Sink = m_Log;

    public void Dispose()
    {
        Log.Sink = new ConsoleLogSink();
        m_Folder.Dispose();
    }

    private string MainFile => m_Folder.File(FilePreferences.FileName);

    private string BackupFile => MainFile + ".bak";

    private string[] DamagedFiles(string of) =>
        Directory.GetFiles(m_Folder.Path, Path.GetFileName(of) + ".damaged-*").Order().ToArray();

    /// <summary>
    /// Evaluated anew on each use, so repeated checks in one test also count errors logged in
    /// between.
    /// </summary>
    private IEnumerable<string> Errors => m_Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// Copies the values, so the comparison works on a plain dictionary that later changes to the
    /// preferences cannot touch.
    /// </summary>
    private static Dictionary<string, object> Snapshot(FilePreferences prefs) => new(prefs.Values);

    /// <summary>
    /// A type of its own, so Assert.Throws accepts nothing but the crash raised by the hook and a
    /// real I/O error cannot pass for it.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>
    /// The oldest of three generations of values. It is there to give the main file a backup before
    /// the save that crashes.
    /// </summary>
    private static readonly Dictionary<string, object> s_Ancient = new() { ["Coins"] = 5 };

    private static readonly Dictionary<string, object> s_Old = new()
    {
        ["Coins"] = 20,
        ["Settings_Language"] = "German",
        ["Wood_Oak"] = 1,
    };

    /// <summary>
    /// Compared with s_Old, this set changes two values, drops one key and adds another, so a
    /// mixture of both saves would equal neither. The text holds quotes, a line break and a letter
    /// outside ASCII, which must survive the file format.
    /// </summary>
    private static readonly Dictionary<string, object> s_New = new()
    {
        ["Coins"] = 35,
        ["Settings_Language"] = "French \"Québec\"\nline two",
        ["Beginner_01"] = 3,
    };

    private static void Apply(FilePreferences prefs, Dictionary<string, object> values)
    {
        // ToList finishes the enumeration before the first DeleteKey, which would otherwise change
        // the collection being walked. Removing the surplus keys makes the preferences equal to
        // values instead of a union.
        foreach (var key in prefs.Values.Keys.Except(values.Keys).ToList())
            prefs.DeleteKey(key);
        foreach (var (key, value) in values)
        {
            if (value is int i)
                prefs.SetInt(key, i);
            else
                prefs.SetString(key, (string)value);
        }
    }

    public static TheoryData<string, bool> CrashPoints()
    {
        var data = new TheoryData<string, bool>();
        // The steps come from the enum itself, so a newly added SaveStep is covered without a
        // change here. Each step runs with and without an earlier save, because a backup exists in
        // one case and not in the other.
        foreach (var step in Enum.GetNames<SaveStep>())
        {
            data.Add(step, false);
            data.Add(step, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void CrashDuringSaveLeavesExactlyTheOldOrTheNewValues(string stepName, bool earlierSaveExists)
    {
        var crashAt = Enum.Parse<SaveStep>(stepName);
        var first = new FilePreferences(m_Folder.Path);
        if (earlierSaveExists)
        {
            Apply(first, s_Ancient);
            first.Save();
        }
        // If an earlier save exists, this one turns it into the backup. A recovery that wrongly
        // preferred the backup would then show 5 coins instead of 20.
        Apply(first, s_Old);
        first.Save();

        Apply(first, s_New);
        // The hook is set after the old values are saved, so the crash hits the next save alone.
        first.SaveStepHook = step =>
        {
            if (step == crashAt)
                throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(first.Save);

        var afterCrash = new FilePreferences(m_Folder.Path);
        // Compares enum positions, so the members of SaveStep must be declared in the order in
        // which a save passes them. From FileReplaced on, the new values count as saved.
        var expected = crashAt >= SaveStep.FileReplaced ? s_New : s_Old;
        Assert.Equal(expected, Snapshot(afterCrash));
        // A crash during a save is not damage: loading must cope with what is left without logging
        // an error.
        Assert.Empty(Errors);

        // Leftovers of the broken save do not get in the way of the next one.
        afterCrash.SetInt("Coins", 99);
        afterCrash.Save();
        Assert.Equal(99, new FilePreferences(m_Folder.Path).GetInt("Coins"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void SaveKeepsThePreviousFileAsBackup()
    {
        var prefs = new FilePreferences(m_Folder.Path);
        Apply(prefs, s_Old);
        prefs.Save();
        // The first save has no earlier file to keep, so no backup may appear.
        Assert.False(File.Exists(BackupFile));
        var oldBytes = File.ReadAllBytes(MainFile);

        Apply(prefs, s_New);
        prefs.Save();

        // Compared byte for byte: the backup is the earlier file as it was, not its values written
        // out again.
        Assert.Equal(oldBytes, File.ReadAllBytes(BackupFile));
        Assert.Equal(s_New, Snapshot(new FilePreferences(m_Folder.Path)));
        // No temporary file may remain. In ordinal order the main name comes first because the
        // backup name is the same text with .bak added.
        Assert.Equal([MainFile, BackupFile], Directory.GetFiles(m_Folder.Path).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ValuesKeepTheirKindAcrossASave()
    {
        var prefs = new FilePreferences(m_Folder.Path);
        prefs.SetInt("Count", -7);
        // A text made of digits must come back as a text; reading it as a number gives the
        // default, as checked below.
        prefs.SetString("Digits", "12");
        prefs.SetString("Empty", "");
        prefs.SetString("Korean", "한국어");
        prefs.SetInt("Max", int.MaxValue);
        prefs.Save();

        var loaded = new FilePreferences(m_Folder.Path);
        Assert.Equal(-7, loaded.GetInt("Count"));
        Assert.Equal("12", loaded.GetString("Digits"));
        Assert.Equal(0, loaded.GetInt("Digits", 0));
        Assert.True(loaded.HasKey("Empty"));
        // An empty text is a stored value, so the default must not replace it.
        Assert.Equal("", loaded.GetString("Empty", "default"));
        Assert.Equal("한국어", loaded.GetString("Korean"));
        Assert.Equal(int.MaxValue, loaded.GetInt("Max"));
    }

    [Fact]
    public void AValueOfTheOtherKindReadsAsTheDefault()
    {
        var prefs = new FilePreferences(m_Folder.Path);
        prefs.SetString("Coins", "lots");
        prefs.SetInt("Settings_Language", 3);

        Assert.Equal(20, prefs.GetInt("Coins", 20));
        Assert.Equal("None", prefs.GetString("Settings_Language", "None"));
        // The mismatch hides the value from the getter but does not remove it, so the key still
        // counts as present.
        Assert.True(prefs.HasKey("Coins"));
    }

    [Fact]
    public void MissingFilesGiveDefaultsQuietly()
    {
        var prefs = new FilePreferences(m_Folder.Path);

        Assert.Empty(prefs.Values);
        Assert.Equal(20, prefs.GetInt("Coins", 20));
        Assert.Empty(m_Log.Lines);
        // Loading must not create a file; that is left to Save.
        Assert.Empty(Directory.GetFiles(m_Folder.Path));
    }

    /// <summary>
    /// A valid file holds exactly one JSON object. Array, number and null are well-formed JSON and
    /// still count as damage, as does a second object after the first.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents() => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"Coins\": 20,\n  \"Settings_Lang") },
        { "empty", [] },
        { "not JSON", Encoding.UTF8.GetBytes("Coins=20\n") },
        { "binary", [0x00, 0xFF, 0xFE, 0x7B, 0x80, 0xC3, 0x28, 0x0A] },
        { "array", Encoding.UTF8.GetBytes("[{\"Coins\": 20}]") },
        { "number", Encoding.UTF8.GetBytes("42") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "two objects", Encoding.UTF8.GetBytes("{\"Coins\": 20}{\"Coins\": 30}") },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void DamagedFileIsMovedAsideAndTheGameStartsWithDefaults(string label, byte[] contents)
    {
        File.WriteAllBytes(MainFile, contents);

        var prefs = new FilePreferences(m_Folder.Path);

        // Passes the label as the message, so a failure names the case instead of showing raw
        // bytes.
        Assert.True(prefs.Values.Count == 0, label);
        var aside = Assert.Single(DamagedFiles(MainFile));
        // The file is moved aside unchanged, so its contents can still be examined or rescued by
        // hand.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.False(File.Exists(MainFile));
        // One error must name both the original path and the new one, so the player can find the
        // file.
        var error = Assert.Single(Errors);
        Assert.Contains(MainFile, error);
        Assert.Contains(aside, error);

        // Saving after the move must write a fresh main file that loads cleanly, without a second
        // file being moved aside.
        prefs.SetInt("Coins", 21);
        prefs.Save();
        Assert.Equal(21, new FilePreferences(m_Folder.Path).GetInt("Coins"));
        Assert.Single(DamagedFiles(MainFile));
    }

    /// <summary>
    /// .NET has no managed call for creating a named pipe in the file system, so the test calls the
    /// C library.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string> NotRegularFiles() => ["named pipe", "folder", "link to a device"];

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task SomethingOtherThanAFileUnderItsNameCountsAsDamaged(string kind)
    {
        switch (kind)
        {
            case "named pipe":
                // 0x1B6 is octal 666, read and write for all before the umask; C# has no octal
                // literals.
                Assert.Equal(0, MakeFifo(MainFile, 0x1B6)); // reading it used to wait for a writer for ever
                break;
            case "folder":
                Directory.CreateDirectory(MainFile);
                break;
            default:
                // The device supplies bytes without end, so loading has to look at the kind of the
                // file before reading it.
                File.CreateSymbolicLink(MainFile, "/dev/zero");
                break;
        }
        File.WriteAllText(BackupFile, "{\"Coins\": 42}");

        // Runs on another thread with a 20-second limit, so an open that blocks on the pipe fails
        // this test instead of hanging the whole run.
        var prefs = await Task.Run(() => new FilePreferences(m_Folder.Path), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.Equal(42, prefs.GetInt("Coins"));
        // Lists file system entries instead of using DamagedFiles, because Directory.GetFiles
        // leaves out the folder case.
        Assert.Single(Directory.GetFileSystemEntries(m_Folder.Path, FilePreferences.FileName + ".damaged-*"));
        Assert.Contains("is not a regular file", Assert.Single(Errors));
        // The second load proves that the main file was restored from the backup: the same value,
        // and still the single error from before.
        Assert.Equal(42, new FilePreferences(m_Folder.Path).GetInt("Coins"));
        Assert.Single(Errors);
    }

    /// <summary>
    /// The binary literals show the three permission groups: 110 is read and write, 100 read alone,
    /// 000 nothing.
    /// </summary>
    [Theory]
    [InlineData(0b110_000_000)] // 600
    [InlineData(0b110_110_100)] // 664: wider than the usual umask lets a new file be
    public void ASaveKeepsTheModeOfTheFileItReplaces(int mode)
    {
        if (OperatingSystem.IsWindows())
            return;
        var prefs = new FilePreferences(m_Folder.Path);
        prefs.SetInt("Coins", 20);
        prefs.Save();
        File.SetUnixFileMode(MainFile, (UnixFileMode)mode);

        // Two saves follow the mode change. After the first, the backup is the file whose mode was
        // set by hand; after the second, both main file and backup were written by a save, so the
        // mode must have been carried over each time.
        prefs.SetInt("Coins", 21);
        prefs.Save();
        prefs.SetInt("Coins", 22);
        prefs.Save();

        Assert.Equal((UnixFileMode)mode, File.GetUnixFileMode(MainFile));
        Assert.Equal((UnixFileMode)mode, File.GetUnixFileMode(BackupFile));
        Assert.Equal(22, new FilePreferences(m_Folder.Path).GetInt("Coins"));
    }

    [Fact]
    public void ValuesOfTheWrongKindAreDroppedOneByOne()
    {
        // Two values are of a usable kind. Among the other six, 1.5 is not whole and 10000000000
        // is above int.MaxValue (2147483647), so neither can be kept as an int.
        File.WriteAllText(MainFile,
            "{\"Coins\": 20, \"List\": [1], \"Flag\": true, \"Half\": 1.5, \"Huge\": 10000000000, " +
            "\"Nothing\": null, \"Nested\": {\"a\": 1}, \"Name\": \"Ada\"}");

        var prefs = new FilePreferences(m_Folder.Path);

        Assert.Equal(new Dictionary<string, object> { ["Coins"] = 20, ["Name"] = "Ada" }, Snapshot(prefs));
        Assert.Equal(7, prefs.GetInt("Half", 7));
        var errors = Errors.ToList();
        Assert.Equal(6, errors.Count);
        foreach (var key in new[] { "List", "Flag", "Half", "Huge", "Nothing", "Nested" })
            Assert.Single(errors, e => e.Contains(MainFile) && e.Contains('"' + key + '"'));
        // The file as a whole is readable, so it stays in place; moving it aside would lose the
        // good values too.
        Assert.Empty(DamagedFiles(MainFile));
    }

    /// <summary>
    /// The bytes put one invalid sequence into a text and another into a name. Both entries are
    /// dropped with an error each, while the valid entries before and after them survive.
    /// </summary>
    [Fact]
    public void TextsAndNamesThatAreNotUtf8AreDroppedOneByOne()
    {
        // The JSON reader checks structure only; these bytes used to throw when the text or name was read.
        byte[] bytes =
        [
            .. "{\"Coins\": 20, \"Language\": \""u8, 0xC3, 0x28, .. "\", \""u8, 0xFF, .. "\": 3, \"Name\": \"Ada\"}"u8,
        ];
        File.WriteAllBytes(MainFile, bytes);

        var prefs = new FilePreferences(m_Folder.Path);

        Assert.Equal(new Dictionary<string, object> { ["Coins"] = 20, ["Name"] = "Ada" }, Snapshot(prefs));
        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Single(errors, e => e.Contains("\"Language\": its text is not valid UTF-8"));
        Assert.Single(errors, e => e.Contains("name is not valid UTF-8"));
        Assert.Empty(DamagedFiles(MainFile));
    }

    [Fact]
    public void DamagedFileFallsBackToTheBackupAndRestoresIt()
    {
        // The closing brace is absent, so this file is damaged and the backup supplies the values,
        // with one error for the damage and a warning that names the backup.
        File.WriteAllText(MainFile, "{\"Coins\": 3");
        File.WriteAllText(BackupFile, "{\"Coins\": 42, \"Settings_Language\": \"Korean\"}");

        var prefs = new FilePreferences(m_Folder.Path);

        Assert.Equal(42, prefs.GetInt("Coins"));
        Assert.Equal("Korean", prefs.GetString("Settings_Language"));
        Assert.Single(DamagedFiles(MainFile));
        Assert.Contains(MainFile, Assert.Single(Errors));
        Assert.Contains(m_Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(BackupFile));

        // The restored values are in the main file again, so the next start needs no backup.
        m_Log.Lines.Clear();
        // With the backup gone, 42 can come from nowhere but the rewritten main file.
        File.Delete(BackupFile);
        Assert.Equal(42, new FilePreferences(m_Folder.Path).GetInt("Coins"));
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void DamagedFileAndDamagedBackupGiveDefaults()
    {
        File.WriteAllText(MainFile, "garbage");
        // Valid JSON, but an array and not an object, so the backup is moved aside like the main
        // file. The errors come in the order the files are tried.
        File.WriteAllText(BackupFile, "[]");

        var prefs = new FilePreferences(m_Folder.Path);

        Assert.Empty(prefs.Values);
        Assert.Single(DamagedFiles(MainFile));
        Assert.Single(DamagedFiles(BackupFile));
        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(MainFile, errors[0]);
        Assert.Contains(BackupFile, errors[1]);
    }

    [Fact]
    public void MissingFileWithABackupUsesTheBackup()
    {
        File.WriteAllText(BackupFile, "{\"Coins\": 42}");

        Assert.Equal(42, new FilePreferences(m_Folder.Path).GetInt("Coins"));
        // An absent main file is not damage, so the backup is used without an error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void RepeatedDamageGetsDistinctNames()
    {
        File.WriteAllText(MainFile, "first");
        // The instance is thrown away; building it is what moves the damaged file aside.
        _ = new FilePreferences(m_Folder.Path);
        File.WriteAllText(MainFile, "second");
        _ = new FilePreferences(m_Folder.Path);

        var aside = DamagedFiles(MainFile);
        Assert.Equal(2, aside.Length);
        // Sorts the contents instead of trusting the order of the names, so the test does not
        // depend on how those are made distinct.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void FailedSaveIsLoggedAndRetriedAtTheNextSave()
    {
        var prefs = new FilePreferences(m_Folder.Path);
        prefs.SetInt("Coins", 20);
        var obstacle = MainFile + ".tmp";
        // A folder where the temporary file belongs makes the write fail for any user, including
        // root.
        Directory.CreateDirectory(obstacle);

        // The failure must end in the log and not in an exception, so a full or blocked disk does
        // not stop the game.
        prefs.Save();

        Assert.Contains(MainFile, Assert.Single(Errors));
        Assert.False(File.Exists(MainFile));

        Directory.Delete(obstacle);
        // Nothing was set since the failed save, so this one writes the value only if the failure
        // left the changes marked as unsaved.
        prefs.Save();
        Assert.Equal(20, new FilePreferences(m_Folder.Path).GetInt("Coins"));
    }
}
