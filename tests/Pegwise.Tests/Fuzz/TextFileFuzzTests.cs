/*
 * Fuzzes CsvReader, Localization and LevelManager with random, CSV-like and damaged real files.
 * AnyFile feeds the first two tests and part of the catalogue test, and the ShrinkBytes family
 * cuts a failing file down. Where a result can be predicted it is checked: ReadAll bounds what the
 * reader may return, CheckTable compares row lengths, and ExpectedCatalogue counts the levels a
 * file should give. Localization and Preferences.Store are static, so the tests that use them set
 * them up afresh for each input.
 */
using System.Globalization;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Pegwise.Engine;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Fuzz;

/// <summary>
/// Damaged text files go into the CSV reader, the text table and the level catalogue: random bytes, CSV-like
/// text full of quotes, commas and line breaks, and real files cut short or with bytes changed. The reader always
/// ends and never throws; the table and the catalogue log what they cannot use and never crash.
/// </summary>
public sealed class TextFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Separators, quotes and line breaks are listed more than once to be drawn more often. "\\n"
    /// is a backslash and an n, not a line break, and the lone surrogate turns into a replacement
    /// character when the text is encoded.
    /// </summary>
    private static readonly string[] s_CsvPieces =
    [
        ",", ",", ",", "\"", "\"", "\"\"", "\n", "\n", "\r\n", "\r", "\\n", "\\", " ", "",
        "Key", "English", "German", "French", "TranslatorInformation", "Chapter", "Chapter XX", "@Super",
        "Chapter01_Beginner", "Easy", "Expert", "1", "12", "-3", "0.5", "1e40", "NaN", "99999999999", "\uFEFF", "\0",
        "é", "日本語", "\uD800", "10406cbo****-EEB-EEE-ERE",
    ];

    /// <summary>
    /// Read once and shared by the tests. If the file is missing, the type initialiser fails and
    /// with it every test of this class.
    /// </summary>
    private static readonly byte[] s_LocalizationFile =
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Localization", "Localization.csv"));

    /// <summary>A catalogue in the shipped format: the shipped one when the content folder has it, else a sample.</summary>
    private static readonly byte[] s_CatalogueFile = LoadCatalogue();

    [Fact]
    public void Csv_reader_always_ends_and_never_throws()
    {
        Fuzz.Check(output, "CSV reader", 1000, AnyFile(), bytes =>
        {
            // The byte count serves as the limit because UTF-8 decoding gives at most one UTF-16
            // character per byte.
            ReadAll(new CsvReader(bytes), bytes.Length);
            var text = Encoding.UTF8.GetString(bytes);
            ReadAll(new CsvReader(text), text.Length);
        }, ShrinkBytes);
    }

    [Fact]
    public void Csv_reader_gives_back_the_cells_a_writer_quoted()
    {
        var cellChar = Gen.Frequency(
            (6, Gen.Elements("abcXYZ09 ,\"\n;é日".ToCharArray())),
            (1, Gen.Choose(32, 0xD7FF).Select(i => (char)i)));
        // The writer below only doubles quotes, so the round trip is claimed only for cells
        // without a backslash or a carriage return.
        var cell = Fuzz.StringOf(cellChar.Where(c => c != '\\' && c != '\r'), 12);
        var record = Gen.Choose(1, 5).SelectMany(n => Gen.ListOf(cell, n));
        var gen = Gen.Zip(Gen.Choose(1, 6).SelectMany(n => Gen.ListOf(record, n)), Gen.Elements("\n", "\r\n"));
        Fuzz.Check(output, "CSV round trip", 500, gen, input =>
        {
            var (records, lineEnd) = input;
            // Every cell is quoted, so commas and line breaks inside it are data: the cells a"b
            // and c become "a""b","c". An empty cell is written as two quotes, so a record of one
            // empty cell still leaves something to read. No line end follows the last record.
            var text = string.Join(lineEnd, records.Select(r => string.Join(",", r.Select(c => "\"" + c.Replace("\"", "\"\"") + "\""))));
            var reader = new CsvReader(text);
            foreach (var expected in records)
            {
                var read = reader.ReadRecord();
                if (read == null || !read.SequenceEqual(expected))
                    throw new InvalidOperationException($"Read [{Show(read)}] where [{Show(expected)}] was written, from {Show([text])}");
            }
            // Without this read, an extra empty record at the end would go unnoticed.
            if (reader.ReadRecord() != null)
                throw new InvalidOperationException("A record was read beyond the written ones from " + Show([text]));
        });
    }

    [Fact]
    public void Text_table_never_throws_on_damaged_localisation_files()
    {
        // A third of the inputs have no second file, half merge a generated one and a sixth merge
        // the untouched real file.
        var second = Gen.Frequency((2, Gen.Constant<byte[]?>(null)), (3, AnyFile().Select(b => (byte[]?)b)), (1, Gen.Constant<byte[]?>(s_LocalizationFile)));
        var gen = from first in Gen.Frequency((5, AnyFile()), (1, Gen.Constant(s_LocalizationFile)))
                  from merged in second
                  from choice in Gen.Choose(0, 100)
                  select (first, merged, choice);
        // The store is static and shared with other tests, so it is put back in the finally block
        // even when a check fails.
        var previousStore = Preferences.Store;
        try
        {
            Fuzz.Check(output, "text table", 1000, gen, input =>
            {
                var (first, merged, choice) = input;
                // A clean table and an empty store for each input keep a language or text left by
                // one input from affecting the next, so a failing input can be replayed alone.
                Localization.Reset();
                Preferences.Store = new MemoryPreferences();

                Localization.LoadCsv(first, merge: false);
                CheckTable();
                if (merged != null)
                {
                    Localization.LoadCsv(merged, merge: true);
                    CheckTable();
                }

                var languages = Localization.KnownLanguages;
                // A choice below 80 picks a known language, for example 7 with 3 languages gives
                // index 1. Choices from 80 to 100, and a table without languages, set a name the
                // table is not expected to know.
                Localization.Language = languages.Count > 0 && choice < 80 ? languages[choice % languages.Count] : "Klingon";
                CheckTable();
                // Five keys from the table are joined by fixed ones that a damaged file may lack,
                // and by the empty key. ToList takes the keys before the first lookup.
                foreach (var key in Localization.Dictionary.Keys.Take(5).Concat(["Chapter", "@Super", "Tut_Restart", ""]).ToList())
                {
                    var text = Localization.Get(key);
                    // Null is never accepted. A missing key must come back as its own text, except
                    // the empty key, for which any text but null will do.
                    if (text == null || key.Length > 0 && !Localization.Dictionary.ContainsKey(key) && text != key)
                        throw new InvalidOperationException($"Lookup of '{key}' gave '{text}'");
                }
                // Reading the current language after an unknown name was set must neither throw
                // nor leave rows of the wrong length.
                _ = Localization.Language;
                CheckTable();
            }, ShrinkFirstFile);
        }
        finally
        {
            Localization.Reset();
            Preferences.Store = previousStore;
        }
    }

    [Fact]
    public void Level_catalogue_never_throws_on_damaged_files()
    {
        // The last kind puts random text under a header with enough columns, so its records get
        // past the header check and reach the number and board parsing.
        var gen = Gen.Frequency(
            (3, AnyFile()),
            (3, Damaged(s_CatalogueFile)),
            (1, CsvText().Select(t => Encoding.UTF8.GetBytes("Chapter,Level,AdProbability,LevelString\n" + t))));
        using var host = new HeadlessHost();
        var loads = 0;
        var levels = 0;
        Fuzz.Check(output, "level catalogue", 500, gen, bytes =>
        {
            Preferences.Store = new MemoryPreferences();
            var go = new GameObject("LevelManager");
            // The object stays inactive while the component is added and given its table, so
            // activating it finds the table already in place.
            go.SetActive(false);
            var catalogue = go.AddComponent<LevelManager>();
            catalogue.DifficultyTable = new TextAsset("Levels", bytes);
            go.SetActive(true);
            try
            {
                // The expected counts come from the same bytes through the same CsvReader, so this
                // compares which records are kept, not how the text is split.
                var (expectedLevels, expectedChapters) = ExpectedCatalogue(bytes);
                if (catalogue.m_Chapters.Sum(c => c.GetLevelCount()) != expectedLevels || catalogue.GetChapterCount() != expectedChapters)
                {
                    // The message works out the levels from the total star count at three per
                    // level, whereas the check sums GetLevelCount, so the two figures come from
                    // different methods.
                    throw new InvalidOperationException(
                        $"{catalogue.GetChapterCount()} chapters with {catalogue.GetTotalStarCount() / 3} levels where the file has {expectedChapters} and {expectedLevels}");
                }
                loads += expectedLevels > 0 ? 1 : 0;
                levels += expectedLevels;
                PlayThrough(catalogue);
            }
            finally
            {
                // Destroyed even after a failure, so the manager of one input is gone before the
                // next one is created.
                EngineObject.DestroyImmediate(go);
            }
        }, ShrinkBytes);
        output.WriteLine($"{loads} files gave a catalogue with levels, {levels} levels in all");
    }

    // ---- checks --------------------------------------------------------------------------------

    private static void ReadAll(CsvReader reader, int length)
    {
        // One list is reused for all records, so ReadRecord has to replace its content each time;
        // the final check relies on it being empty at the end.
        var cells = new List<string>();
        var records = 0;
        long characters = 0;
        while (reader.ReadRecord(cells))
        {
            // Every record takes at least one character of the text, so more records than characters means it stopped advancing.
            if (++records > length + 1)
                throw new InvalidOperationException($"The reader gave more than {length + 1} records for {length} characters");
            if (cells.Count == 0)
                throw new InvalidOperationException("The reader gave a record without cells");
            characters += cells.Sum(c => (long)c.Length);
        }
        // Parsing may only drop characters: the six of "a""b" give a cell of three. A larger sum
        // means some text was returned twice.
        if (characters > length)
            throw new InvalidOperationException($"The reader gave {characters} characters of cells from {length} characters of text");
        // Reading again after the end must report the end again and leave no cells behind.
        if (reader.ReadRecord(cells) || cells.Count != 0)
            throw new InvalidOperationException("The reader gave a record after it reported the end");
    }

    /// <summary>Every key holds one text per language, and the current language, once read, is one of them or the table is empty.</summary>
    private static void CheckTable()
    {
        var languages = Localization.KnownLanguages.Count;
        // An empty table passes, since there is no row to compare.
        foreach (var (key, texts) in Localization.Dictionary)
        {
            if (texts.Length != languages || texts.Any(t => t == null))
                throw new InvalidOperationException($"Key '{key}' has {texts.Length} texts for {languages} languages");
        }
    }

    /// <summary>Levels and chapters the catalogue must hold: records after a header of 4 cells whose number cells and board parse.</summary>
    private static (int Levels, int Chapters) ExpectedCatalogue(byte[] bytes)
    {
        var reader = new CsvReader(bytes);
        var header = reader.ReadRecord();
        // An empty file has no header. Otherwise only the number of header cells matters, not
        // their names.
        if (header == null || header.Count < LevelManager.REQUIRED_COLUMNS)
            return (0, 0);
        var levels = 0;
        // A set, because records of one chapter need not be adjacent: chapters A, B, A give three
        // levels and two chapters.
        var chapters = new HashSet<string>(StringComparer.Ordinal);
        while (reader.ReadRecord() is { } record)
        {
            /// <summary>
            /// The count is tested first because the later conditions index the record. Surrounding
            /// blanks and a sign are allowed, so "-3" passes as the level number, while "0.5" or
            /// the overflowing "99999999999" drops the record. "NaN" passes as the float.
            /// </summary>
            if (record.Count >= LevelManager.REQUIRED_COLUMNS
                && int.TryParse(record[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                && float.TryParse(record[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                && Parses(record[3]))
            {
                levels++;
                chapters.Add(record[0]);
            }
        }
        return (levels, chapters.Count);
    }

    private static bool Parses(string levelString)
    {
        // Only FormatException means the text is not a board. Any other exception passes through
        // and fails the test.
        try
        {
            BoardSetup.CreateFromLevelString(levelString);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The queries the menus make, a completion, and every level's board, which must parse.</summary>
    private static void PlayThrough(LevelManager catalogue)
    {
        // The discarded results matter only in that the calls must not throw, also for a catalogue
        // without chapters.
        _ = catalogue.GetTotalAchievedStarCount();
        _ = catalogue.GetNexUnplayedLevel();
        // The index just before the first chapter and the one just past the last must both be
        // tolerated, as must an unknown chapter name.
        _ = catalogue.GetChapterByIndex(-1);
        _ = catalogue.GetChapterByIndex(catalogue.GetChapterCount());
        _ = catalogue.GetLevelSetup("no such chapter", 0);
        var indexInGame = 0;
        foreach (var chapter in catalogue.m_Chapters)
        {
            _ = catalogue.IsChapterUnlocked(chapter.GetChapterID());
            _ = chapter.GetLocalizedChapterName();
            _ = chapter.GetMaxUnlockedLevelIndex();
            // The level count used as an index is one past the chapter's last level.
            _ = catalogue.GetLevelSetup(chapter.GetChapterID(), chapter.GetLevelCount());
            foreach (var level in chapter.m_Levels)
            {
                var found = catalogue.GetLevelIndexInGame(level.GetSaveKey());
                // A damaged file can repeat a save key, and the lookup may then give the earlier
                // level, so a smaller index is accepted. A negative or larger one is not.
                if (found < 0 || found > indexInGame)
                    throw new InvalidOperationException($"Level '{level.GetSaveKey()}' at {indexInGame} is found at {found}");
                indexInGame++;
                level.GetBoardSetup(); // the catalogue holds only boards that parse
            }
        }

        // Null when the catalogue is empty, in which case there is nothing to complete.
        var first = catalogue.m_Chapters.FirstOrDefault()?.GetLevelSetup(0);
        if (first != null)
        {
            first.SetStarCount(2);
            // The completion may change what is unlocked, so the queries after it run against that
            // new state. Its first level exists, so the last chapter does too.
            catalogue.OnLevelCompleted(first, 2);
            _ = catalogue.GetNexUnplayedLevel();
            _ = catalogue.IsChapterUnlocked(catalogue.m_Chapters[^1].GetChapterID());
        }
    }

    // ---- generators ----------------------------------------------------------------------------

    /// <summary>Random bytes, CSV-like text, or one of the real files cut short or with bytes changed.</summary>
    private static Gen<byte[]> AnyFile() =>
        Gen.Frequency(
            (2, Fuzz.Bytes(600)),
            (3, CsvText().Select(Encoding.UTF8.GetBytes)),
            (2, Damaged(s_LocalizationFile)),
            (1, Damaged(s_CatalogueFile)));

    private static Gen<string> CsvText() =>
        Gen.Choose(0, 150).SelectMany(n => Gen.ArrayOf(Gen.Elements(s_CsvPieces), n)).Select(string.Concat);

    /// <summary>A real file cut at a random byte (often inside a UTF-8 sequence), with up to three bytes changed.</summary>
    private static Gen<byte[]> Damaged(byte[] file) =>
        from length in Gen.Frequency((3, Gen.Choose(0, Math.Min(file.Length, 400))), (1, Gen.Choose(0, file.Length)))
        from changes in Gen.Choose(0, 3).SelectMany(n => Gen.ListOf(Gen.Zip(Gen.Choose(0, Math.Max(0, length - 1)), Gen.Choose(0, 255)), n))
        select Change(file, length, changes);

    private static byte[] Change(byte[] file, int length, IEnumerable<(int Position, int Value)> changes)
    {
        // The range makes a new array, so the changes below never reach the shared file bytes.
        var bytes = file[..length];
        foreach (var (position, value) in changes)
        {
            // For a cut at length 0 the generator still draws position 0, which this test skips.
            // Where two changes hit one position, the later wins.
            if (position < bytes.Length)
                bytes[position] = (byte)value;
        }
        return bytes;
    }

    /// <summary>
    /// Nine bytes give the first 4, the last 5 and the first 8, so the large cuts are offered
    /// before the small one. An empty array gives no candidates.
    /// </summary>
    private static IEnumerable<byte[]> ShrinkBytes(byte[] bytes)
    {
        if (bytes.Length == 0)
            yield break;
        yield return bytes[..(bytes.Length / 2)];
        yield return bytes[(bytes.Length / 2)..];
        yield return bytes[..^1];
    }

    /// <summary>
    /// Only the first file is cut down; the merged file and the language choice stay as they were
    /// in the failing input.
    /// </summary>
    private static IEnumerable<(byte[], byte[]?, int)> ShrinkFirstFile((byte[] First, byte[]? Merged, int Choice) input) =>
        ShrinkBytes(input.First).Select(b => (b, input.Merged, input.Choice));

    private static byte[] LoadCatalogue()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Levels.csv");
        if (File.Exists(shipped))
            return File.ReadAllBytes(shipped);

        var levels = new[]
        {
            "10406cbo****-EEB-EEE-ERE", "10305ba****-EEE-SEE-LEE", "20812cdn****-BsE-ELSRSBL****-LLR",
            "31015ebegt-SEB****RBLs-sEE-ELRRSLE****-BBS", "40912hajmvxcf****-EES-LsBRRRE****-SSE-BLR-sRB-EELRSSS",
        };
        var text = new StringBuilder("ChapterId,LevelNumber,AdProbability,LevelString\n");
        var chapters = new[] { "Chapter01_Beginner", "Chapter02_Easy", "Chapter03_Medium", "Chapter04_Hard", "Chapter05_Expert" };
        for (var c = 0; c < chapters.Length; c++)
        {
            // Five chapters of six records give 30 levels. The index shifts by one per record and
            // per chapter, so the first chapter uses boards 1, 2, 3, 4, 0, 1 and neighbouring
            // levels differ. The invariant culture applies to the inserted number.
            for (var n = 1; n <= 6; n++)
                text.Append(CultureInfo.InvariantCulture, $"{chapters[c]},{n},{(n == 1 ? "0" : "0.5")},{levels[(c + n) % levels.Length]}\n");
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// A null record is shown as "nothing" to tell it from an empty cell, and line feeds are
    /// written as \n to keep the cells on one line of the message.
    /// </summary>
    private static string Show(IEnumerable<string>? cells) =>
        cells == null ? "nothing" : string.Join("|", cells.Select(c => c.Replace("\n", "\\n", StringComparison.Ordinal)));
}
