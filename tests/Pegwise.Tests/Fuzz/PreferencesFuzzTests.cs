/*
 * Feeds generated preference files to FilePreferences and checks what it reads back. The
 * generators build the bytes and the expected values side by side, so the expectation comes from
 * construction and not from a second parser. For each input, LoadAndSave writes a main file and a
 * ".bak" file, either of which may be missing, into a temporary folder, opens a store there and
 * picks its checks from the two statuses. It then saves and reads the folder once more with a
 * fresh store. A broken expectation is reported by throwing InvalidOperationException.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using Pegwise.Engine;

namespace Pegwise.Tests.Fuzz;

/// <summary>
/// Damaged preference files (and backups) go into <see cref="FilePreferences"/>: random bytes, JSON cut short,
/// values of the wrong kind, deep nesting, numbers that fit no int, text that is not UTF-8. The store always
/// constructs; it reads either every good value of the file it used or nothing, keeps a rejected file beside
/// it, and a following save works.
/// </summary>
public sealed class PreferencesFuzzTests(ITestOutputHelper output)
{
    private enum EStatus
    {
        /// <summary>A JSON object the store must take, with exactly its good values.</summary>
        Valid,
        /// <summary>Not JSON, or not an object: the store must reject it.</summary>
        Invalid,
        /// <summary>Random bytes: nothing is claimed beyond "no crash".</summary>
        Unknown,
    }

    /// <summary>
    /// Good holds the values the store must return, as boxed int or string. It is filled only for a
    /// Valid file and stays empty for the other two statuses.
    /// </summary>
    private sealed record PrefsFile(EStatus Status, byte[] Bytes, Dictionary<string, object> Good)
    {
        /// <summary>
        /// The hex comes first because decoding replaces malformed bytes, so the text alone could
        /// not be turned back into the failing file.
        /// </summary>
        public override string ToString() => $"{Status}: {Convert.ToHexString(Bytes)} ({Encoding.UTF8.GetString(Bytes)})";
    }

    /// <summary>
    /// Beside plain names the pool has the empty name, a blank, names that need JSON escapes, and
    /// non-ASCII names including one outside the 16-bit range.
    /// </summary>
    private static readonly string[] s_KeyPool =
    [
        "Coins", "CurrentLevel", "CurrentStars", "Settings_Language", "Settings_MuteSFX", "Chapter01_Beginner_01",
        "Wood_Oak", "Language", "", " ", "a\"b", "back\\slash", "line\nbreak", "ключ", "日本", "emoji\U0001F600",
    ];

    /// <summary>
    /// These are raw JSON tokens, each well formed, so the file stays Valid and only the entry must
    /// be dropped. A number counts as good only when written as a plain int: "1e2" and "0.0" are
    /// whole but bad, and 2147483648 is one above int.MaxValue. The nested "Coins" must not surface
    /// as a top-level value.
    /// </summary>
    private static readonly string[] s_WrongValues =
    [
        "true", "false", "null", "[]", "[1,2]", "{}", "{\"Coins\":1}", "1.5", "-0.5", "1e2", "1E0", "0.0", "1e400", "-1e400",
        "99999999999999999999", "2147483648", "-2147483649", "123456789012",
    ];

    /// <summary>
    /// No sequence contains a quote or a backslash, so the JSON string around it still ends where
    /// it should. The text after it starts with a whole character or the closing quote, so it
    /// cannot complete a sequence that was cut short.
    /// </summary>
    private static readonly byte[][] s_BadUtf8 =
    [
        [0xFF], [0xC3, 0x28], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
    ];

    [Fact]
    public void Damaged_preference_files_never_stop_the_store_and_a_save_still_works()
    {
        var file = Gen.Frequency(
            (2, Document()),
            (2, Document().SelectMany(Truncated)),
            (1, Fuzz.Bytes(300).Select(b => new PrefsFile(EStatus.Unknown, b, new()))),
            (1, Gen.Elements("", " ", "[]", "1", "\"text\"", "null", "[{\"Coins\":1}]", "\uFEFF", "{", "}", "{\"Coins\":1,}", "{\"Coins\"}")
                .Select(t => new PrefsFile(EStatus.Invalid, Encoding.UTF8.GetBytes(t), new()))),
            (1, DeepArray()));
        // Each file is missing in one case out of four, independently, so about one input in
        // sixteen has neither file.
        var maybe = Gen.Frequency((1, Gen.Constant<PrefsFile?>(null)), (3, file.Select(f => (PrefsFile?)f)));
        var gen = Gen.Zip(maybe, maybe);
        var outcomes = new Dictionary<string, int>();
        Fuzz.Check(output, "preference files", 400, gen, input =>
        {
            var outcome = LoadAndSave(input.Item1, input.Item2);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        });
        // The tally shows how often each path was reached, which a passing run would otherwise
        // hide.
        output.WriteLine(string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key}: {o.Value}")));
    }

    /// <summary>
    /// Returns the name of the path taken, for the tally, and throws when the store breaks an
    /// expectation.
    /// </summary>
    private static string LoadAndSave(PrefsFile? main, PrefsFile? backup)
    {
        using var folder = new TempFolder();
        var mainPath = folder.File(FilePreferences.FileName);
        var backupPath = mainPath + ".bak";
        if (main != null)
            File.WriteAllBytes(mainPath, main.Bytes);
        if (backup != null)
            File.WriteAllBytes(backupPath, backup.Bytes);

        var prefs = new FilePreferences(folder.Path);
        // Copied before the save step below, so the dictionary keeps what was first read and can
        // serve as the expectation after the save.
        var values = new Dictionary<string, object>(prefs.Values);
        foreach (var (key, value) in values)
        {
            if (value is not (int or string))
                throw new InvalidOperationException($"'{key}' holds a {value.GetType().Name}");
        }

        string outcome;
        // With a good main file the backup plays no part, whatever its state.
        if (main?.Status == EStatus.Valid)
        {
            ExpectValues(values, main.Good, "the main file");
            ExpectNoDamagedFile(folder, FilePreferences.FileName);
            outcome = "main file used";
        }
        else if (main == null || main.Status == EStatus.Invalid)
        {
            // A missing main file leads to the backup just as a rejected one does, but leaves
            // nothing to keep aside.
            if (main != null)
                ExpectKeptAside(folder, FilePreferences.FileName, main.Bytes);
            switch (backup?.Status)
            {
                case null:
                    ExpectValues(values, new(), "no usable file");
                    outcome = "defaults";
                    break;
                case EStatus.Valid:
                    ExpectValues(values, backup.Good, "the backup");
                    // A second store on the same folder must read the same values although nothing
                    // has been saved in between.
                    ExpectValues(new FilePreferences(folder.Path).Values.ToDictionary(), backup.Good, "the main file restored from the backup");
                    outcome = "backup used";
                    break;
                case EStatus.Invalid:
                    ExpectValues(values, new(), "two damaged files");
                    ExpectKeptAside(folder, FilePreferences.FileName + ".bak", backup.Bytes);
                    outcome = "defaults";
                    break;
                default:
                    // Random bytes might happen to be readable, so no values are expected here;
                    // the type check above and the save check below still apply.
                    outcome = "random backup";
                    break;
            }
        }
        else
        {
            outcome = "random main file";
        }

        prefs.SetInt("FuzzCheck", 42);
        prefs.SetString("FuzzText", "saved");
        prefs.Save();
        // Mirrors the two Set calls, replacing an entry if the name was already read. The reload
        // must then show the earlier values as well as the new ones, so a save that wrote only the
        // changes would fail.
        values["FuzzCheck"] = 42;
        values["FuzzText"] = "saved";
        ExpectValues(new FilePreferences(folder.Path).Values.ToDictionary(), values, "the file after a save");
        return outcome;
    }

    private static void ExpectValues(IReadOnlyDictionary<string, object> actual, Dictionary<string, object> expected, string from)
    {
        // Equal counts plus every expected entry found means the two sets are the same. Equals on
        // boxed values compares the type too, so the number 1 does not match the text "1".
        if (actual.Count != expected.Count || expected.Any(e => !actual.TryGetValue(e.Key, out var v) || !v.Equals(e.Value)))
            throw new InvalidOperationException($"Read [{Show(actual)}] where {from} holds [{Show(expected)}]");
    }

    private static void ExpectNoDamagedFile(TempFolder folder, string name)
    {
        if (Directory.GetFiles(folder.Path, name + ".damaged-*").Length > 0)
            throw new InvalidOperationException($"A good {name} was moved aside");
    }

    private static void ExpectKeptAside(TempFolder folder, string name, byte[] bytes)
    {
        // The pattern for the main file does not match a rejected backup, whose name has ".bak"
        // before ".damaged-", so the two are counted separately.
        var aside = Directory.GetFiles(folder.Path, name + ".damaged-*");
        if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException($"The damaged {name} was not kept aside unchanged ({aside.Length} files)");
    }

    /// <summary>
    /// Ordinal order makes the two lists in a failure message easy to compare.
    /// </summary>
    private static string Show(IEnumerable<KeyValuePair<string, object>> values) =>
        string.Join(", ", values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"));

    // ---- generators ----------------------------------------------------------------------------

    /// <summary>
    /// A JSON object of good values (whole numbers and texts) and bad ones (other kinds, numbers that fit no int,
    /// nesting, text or names that are not UTF-8), spaced and ordered at random.
    /// </summary>
    private static Gen<PrefsFile> Document()
    {
        // The last range ends at 0xD7FF, just below the surrogates, so every text is valid UTF-16
        // and can be encoded and read back unchanged.
        var text = Fuzz.StringOf(Gen.Frequency(
            (5, Gen.Choose(32, 126).Select(i => (char)i)),
            (1, Gen.Choose(0, 31).Select(i => (char)i)),
            (1, Gen.Choose(0xA0, 0xD7FF).Select(i => (char)i))), 16);
        var key = Gen.Frequency((1, Gen.Elements(s_KeyPool)), (2, text));
        var goodValue = Gen.Frequency(
            (1, Gen.Choose(int.MinValue, int.MaxValue).Select(i => (object)i)),
            (1, Gen.Elements(0, 1, -1, int.MaxValue, int.MinValue).Select(i => (object)i)),
            (1, text.Select(t => (object)t)));
        // Nesting of at most 60 plus the outer object gives 61 levels, below the default limit of
        // 64 in System.Text.Json, so it is one bad value and no reason to reject the file.
        var badValue = Gen.Frequency(
            (4, Gen.Elements(s_WrongValues).Select(Encoding.UTF8.GetBytes)),
            (1, Gen.Choose(1, 60).Select(depth => Encoding.UTF8.GetBytes(Nested(depth)))),
            (2, NotUtf8(text)));
        var badName = NotUtf8(text);
        // Each entry carries the key, the expected value, and the bytes of name and value. A null
        // value marks an entry the store must drop; a null key marks a name that is not UTF-8,
        // whose entry is dropped even though its value is good.
        var entry = Gen.Frequency(
            (5, Gen.Zip(key, goodValue).Select(t => ((string?)t.Item1, (object?)t.Item2, Quoted(t.Item1), Encode(t.Item2)))),
            (2, Gen.Zip(key, badValue).Select(t => ((string?)t.Item1, (object?)null, Quoted(t.Item1), t.Item2))),
            (1, Gen.Zip(badName, goodValue).Select(t => ((string?)null, (object?)null, t.Item1, Encode(t.Item2)))));
        var space = Gen.Elements("", "", " ", "\n  ", "\t", "\r\n");
        // Two blanks go to each entry and two to the closing brace. With 3 entries there are 8:
        // indexes 0 to 5 for the entries, 7 before the brace and 6 after it.
        return from entries in Gen.Choose(0, 10).SelectMany(n => Gen.ListOf(entry, n))
               from spaces in Gen.ArrayOf(space, 2 * entries.Count + 2)
               from bom in Gen.Frequency((6, Gen.Constant(false)), (1, Gen.Constant(true)))
               select Build(entries, spaces, bom);
    }

    private static Gen<byte[]> NotUtf8(Gen<string> text) =>
        from t in text
        from bad in Gen.Elements(s_BadUtf8)
        from atStart in Gen.Elements(true, false)
        select WithBadBytes(Quoted(t), atStart, bad);

    /// <summary>
    /// The result is Valid even when every entry is bad; Good is then empty and the store must
    /// accept the file all the same.
    /// </summary>
    private static PrefsFile Build(IList<(string? Key, object? Value, byte[] Name, byte[] Json)> entries, string[] spaces, bool bom)
    {
        var bytes = new List<byte>();
        if (bom)
            bytes.AddRange([0xEF, 0xBB, 0xBF]);
        bytes.Add((byte)'{');
        var good = new Dictionary<string, object>(StringComparer.Ordinal);
        var used = new HashSet<string>(StringComparer.Ordinal);
        var written = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, value, name, json) = entries[i];
            // One entry per name, so "the last one wins" plays no part.
            if (key != null && !used.Add(key))
                continue;
            if (written++ > 0)
                bytes.Add((byte)',');
            bytes.AddRange(Encoding.UTF8.GetBytes(spaces[2 * i]));
            bytes.AddRange(name);
            bytes.Add((byte)':');
            bytes.AddRange(Encoding.UTF8.GetBytes(spaces[2 * i + 1]));
            bytes.AddRange(json);
            if (key != null && value != null)
                good[key] = value;
        }
        bytes.AddRange(Encoding.UTF8.GetBytes(spaces[^1]));
        bytes.Add((byte)'}');
        bytes.AddRange(Encoding.UTF8.GetBytes(spaces[^2]));
        return new PrefsFile(EStatus.Valid, bytes.ToArray(), good);
    }

    /// <summary>The document cut before its closing brace: never valid JSON.</summary>
    private static Gen<PrefsFile> Truncated(PrefsFile document)
    {
        // Only blanks follow the document's own closing brace, so the last '}' is that one even
        // when values contain braces. The opening brace comes before it, so close is at least 1
        // and the range below is never empty; for "{}" the only cut is the empty file.
        var close = Array.LastIndexOf(document.Bytes, (byte)'}');
        return Gen.Choose(0, close - 1).Select(at => new PrefsFile(EStatus.Invalid, document.Bytes[..at], new()));
    }

    /// <summary>Arrays nested up to 300 deep as the whole file: never an object, and beyond the reader's depth limit often not readable at all.</summary>
    private static Gen<PrefsFile> DeepArray() =>
        Gen.Choose(1, 300).Select(depth => new PrefsFile(EStatus.Invalid, Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth)), new()));

    /// <summary>
    /// An even depth gives arrays and an odd one objects: 2 gives [[1]], 3 gives
    /// {"x":{"x":{"x":1}}}.
    /// </summary>
    private static string Nested(int depth) =>
        depth % 2 == 0
            ? new string('[', depth) + "1" + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"x\":", depth)) + "1" + new string('}', depth);

    /// <summary>
    /// The relaxed encoder leaves letters such as é as raw UTF-8 but still escapes quotes,
    /// backslashes and control characters, so the files hold both forms. It throws on an unpaired
    /// surrogate, which the text generator avoids.
    /// </summary>
    private static byte[] Quoted(string text) =>
        [(byte)'"', .. JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).EncodedUtf8Bytes, (byte)'"'];

    /// <summary>
    /// Accepts int or string only; the cast throws for anything else. The invariant culture keeps
    /// the minus sign the one JSON requires.
    /// </summary>
    private static byte[] Encode(object value) =>
        value is int i ? Encoding.UTF8.GetBytes(i.ToString(CultureInfo.InvariantCulture)) : Quoted((string)value);

    /// <summary>Bytes that are not UTF-8 put inside a quoted text, just after the opening quote or just before the closing one.</summary>
    private static byte[] WithBadBytes(byte[] quoted, bool atStart, byte[] bad)
    {
        // Both positions lie between the quotes. For an empty text, which is just two quotes, they
        // are the same index, 1.
        var at = atStart ? 1 : quoted.Length - 1;
        return [.. quoted[..at], .. bad, .. quoted[at..]];
    }
}
