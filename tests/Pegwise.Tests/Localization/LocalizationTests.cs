/*
 * Pins how the static Localization table reads CSV files, chooses a language and notifies labels.
 * The constructor resets the table and installs an in-memory preferences store and a capturing
 * log; Dispose puts the shared state back for the next test. Tables arrive directly through
 * LoadCsv, or through the loader hooks that run on a first lookup, a read of Language or a
 * language change. m_Events records both notifications in the order they arrive, so tests can
 * check their sequence as well as their presence.
 */
using System.Text;
using Pegwise.Engine;

namespace Pegwise.Tests;

// Swaps the process-wide log sink (and the text table, preferences store): never beside each other.
[Collection("Process-wide log and table")]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The rows carry the edge cases: Chapter has an empty French cell, one row has an empty key,
    /// and Multi is a quoted cell with a comma, doubled quotes and a backslash followed by n, which
    /// the loader must turn into a real line break.
    /// </summary>
    private const string FILE_A =
        "Key,English,German,French\n" +
        "Goal,Goal,Ziel,But\n" +
        "Chapter,Chapter XX,Kapitel XX,\n" +
        "OnlyA,Only in A,Nur in A,Seulement A\n" +
        ",orphan,Waise,orphelin\n" +
        "Multi,\"one, \"\"two\"\"\\nthree\",eins,un\n";

    /// <summary>
    /// German is the first language column here but the second in FILE_A, so a merge that went by
    /// position instead of by name would overwrite English.
    /// </summary>
    private const string FILE_B_GERMAN_ONLY =
        "Key,German\n" +
        "Goal,Ziel aus B\n" +
        "NewKey,Neu\n";

    private const string FILE_C_ADDS_KOREAN =
        "Key,English,Korean\n" +
        "Goal,Goal,목표\n";

    private readonly CapturingLogSink m_Log = new();
    private readonly MemoryPreferences m_Preferences = new();
    private readonly List<string> m_Events = new();

    public LocalizationTests()
    {
        // Resetting before the handlers are attached keeps anything raised by the reset out of
        // m_Events.
        Localization.Reset();
        Preferences.Store = m_Preferences;
        Log.Sink = m_Log;
        TextLookup.Relocalize += OnRelocalize;
        Localization.LanguageChanged += OnLanguageChanged;
    }

    public void Dispose()
    {
        TextLookup.Relocalize -= OnRelocalize;
        Localization.Reset();
        Preferences.Store = new MemoryPreferences();
        Log.Sink = new ConsoleLogSink();
        // The identity resolver makes labels show their keys again, undoing the route through the
        // table that Localization.Install sets up.
        TextLookup.Resolver = key => key;
    }

    private void OnRelocalize() => m_Events.Add("relocalize");

    /// <summary>
    /// Reads Language while the event is being raised, so the recorded text also proves that the
    /// new language is already in force when listeners hear of it.
    /// </summary>
    private void OnLanguageChanged() => m_Events.Add("changed:" + Localization.Language);

    private static byte[] Csv(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The query runs anew on each use, so one test can find it empty first and filled after a
    /// lookup.
    /// </summary>
    private IEnumerable<string> Warnings => m_Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>
    /// Covers the fallbacks as well as plain hits: the empty French cell of Chapter gives the
    /// English text, and a key without a row comes back unchanged, even when it is the empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("English", "Goal", "Goal")]
    [InlineData("German", "Goal", "Ziel")]
    [InlineData("French", "OnlyA", "Seulement A")]
    [InlineData("French", "Chapter", "Chapter XX")]
    [InlineData("English", "Multi", "one, \"two\"\nthree")]
    [InlineData("German", "Tut_Restart", "Tut_Restart")]
    [InlineData("German", "@Super", "@Super")]
    [InlineData("German", "", "")]
    public void LooksUpTheCurrentLanguage(string language, string key, string expected)
    {
        Localization.LoadCsv(Csv(FILE_A), merge: false);
        Localization.Language = language;

        Assert.Equal(expected, Localization.Get(key));
        // The row with an empty key must be dropped on load, or looking up an empty key would
        // return the text "orphan".
        Assert.DoesNotContain("", Localization.Dictionary.Keys);
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void InstallRoutesLabelLookupsThroughTheTable()
    {
        // Installed before any table is loaded, so the resolver has to consult the table at each
        // lookup rather than hold on to what was there at install time.
        Localization.Install();
        Localization.LoadCsv(Csv(FILE_A), merge: false);
        Localization.Language = "German";

        Assert.Equal("Ziel", TextLookup.Resolve("Goal"));
        Assert.Equal("Nowhere", TextLookup.Resolve("Nowhere"));
    }

    [Fact]
    public void MergeOfAFileNamingOnlyGermanChangesOnlyGerman()
    {
        Localization.LoadCsv(Csv(FILE_A), merge: false);
        // Clears what the first load may have recorded, so the assertion below sees the merge
        // alone.
        m_Events.Clear();

        Assert.True(Localization.LoadCsv(Csv(FILE_B_GERMAN_ONLY), merge: true));

        // A merge refreshes the labels because texts may have changed, but the language is the
        // same, so no change event comes with it.
        Assert.Equal(["relocalize"], m_Events);
        Assert.Equal(["English", "German", "French"], Localization.KnownLanguages);
        // The cells of a row follow the order of KnownLanguages: index 0 is English, 1 German, 2
        // French. The merge replaces index 1 and leaves the others alone.
        Assert.Equal(["Goal", "Ziel aus B", "But"], Localization.Dictionary["Goal"]);
        Assert.Equal(["Only in A", "Nur in A", "Seulement A"], Localization.Dictionary["OnlyA"]);
        // A key first seen in the merged file gets a cell for each known language; those the file
        // does not name are empty strings, not null.
        Assert.Equal(["", "Neu", ""], Localization.Dictionary["NewKey"]);
        Localization.Language = "German";
        Assert.Equal("Ziel aus B", Localization.Get("Goal"));
        Assert.Equal("Neu", Localization.Get("NewKey"));
    }

    [Fact]
    public void MergeAppendsANewLanguageStartingFromTheFirstLanguage()
    {
        Localization.LoadCsv(Csv(FILE_A), merge: false);
        Localization.LoadCsv(Csv(FILE_C_ADDS_KOREAN), merge: true);
        Localization.Language = "Korean";

        Assert.Equal(["English", "German", "French", "Korean"], Localization.KnownLanguages);
        Assert.Equal("목표", Localization.Get("Goal"));
        Assert.Equal("Only in A", Localization.Get("OnlyA"));
        Assert.Equal("Chapter XX", Localization.Get("Chapter"));
        // The row has no Korean cell in either file, so the merge fills the new fourth cell with
        // the first language's text. The array stays as long as KnownLanguages, and the lookup
        // above needs no fallback.
        Assert.Equal(["Only in A", "Nur in A", "Seulement A", "Only in A"], Localization.Dictionary["OnlyA"]);
    }

    [Fact]
    public void MergeIntoAnEmptyTableSetsTheLanguagesUpAsReplaceWould()
    {
        // With nothing loaded yet, a merge must also set up the language list and select a
        // language, yet it still announces itself: two merges, two relocalize events.
        Assert.True(Localization.LoadCsv(Csv(FILE_A), merge: true));
        Localization.LoadCsv(Csv(FILE_B_GERMAN_ONLY), merge: true);

        Assert.Equal(["English", "German", "French"], Localization.KnownLanguages);
        Assert.Equal("English", Localization.Language);
        Assert.Equal(["Goal", "Ziel aus B", "But"], Localization.Dictionary["Goal"]);
        Assert.Equal(["relocalize", "relocalize"], m_Events);
    }

    [Fact]
    public void ReplaceDropsWhatEarlierFilesLoaded()
    {
        Localization.LoadCsv(Csv(FILE_A), merge: false);
        Localization.LoadCsv(Csv(FILE_C_ADDS_KOREAN), merge: false);

        Assert.Equal(["English", "Korean"], Localization.KnownLanguages);
        Assert.False(Localization.Exists("OnlyA"));
        // Unlike a merge, a replacing load raises neither event, even the second one, which
        // changes the set of languages.
        Assert.Empty(m_Events);
    }

    [Fact]
    public void FirstFileShortRowsLeaveTheMissingLanguagesEmpty()
    {
        // Three row lengths meet a header with three languages: Goal has one text, Two has two,
        // and Long has four. Cells that are absent become empty strings and the surplus one is
        // dropped.
        Localization.LoadCsv(Csv("Key,English,German,French\nGoal,Goal\nTwo,2,zwei\nLong,L,G,F,extra\n"), merge: false);
        Localization.Language = "German";

        Assert.Equal(["Goal", "", ""], Localization.Dictionary["Goal"]);
        Assert.Equal(["2", "zwei", ""], Localization.Dictionary["Two"]);
        Assert.Equal(["L", "G", "F"], Localization.Dictionary["Long"]);
        Assert.Equal("Goal", Localization.Get("Goal"));
    }

    /// <summary>
    /// What counts is the header, not the rows: in the third case the data row has three cells, but
    /// the file is still refused.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("Key\nGoal\n", false)]
    [InlineData("\n\nKey\nGoal,Goal,Ziel\n", false)]
    [InlineData("Key\nGoal\n", true)]
    public void HeaderWithFewerThanTwoCellsIsRejected(string file, bool merge)
    {
        Localization.LoadCsv(Csv(FILE_A), merge: false);
        m_Events.Clear();

        Assert.False(Localization.LoadCsv(Csv(file), merge));

        // A refused file must leave the old table whole, even with merge off, so the header has to
        // be judged before anything is cleared.
        Assert.Equal(["English", "German", "French"], Localization.KnownLanguages);
        Assert.Equal("Goal", Localization.Dictionary["Goal"][0]);
        Assert.Empty(m_Events);
    }

    [Fact]
    public void LanguageNamedTwiceWarnsOnceWithTheSecondColumn()
    {
        Localization.LoadCsv(Csv("Key,English,English,German\nGoal,Goal,Goal twice,Ziel\n"), merge: false);

        Assert.Equal(["[Localization] Language 'English' already exists in the database (Index: 1)! Has Language? True Skipping."], Warnings);
        Localization.Language = "English";
        Assert.Equal("Goal", Localization.Get("Goal"));
        Localization.Language = "German";
        // Skipping the repeated English column must not shift the ones after it: German still
        // reads the fourth cell, "Ziel", and not "Goal twice".
        Assert.Equal("Ziel", Localization.Get("Goal"));
    }

    /// <summary>
    /// TranslatorInformation keeps its place in KnownLanguages, so cell indices still match the
    /// header, but a merge does not write to it: the middle cell of Goal stays empty although the
    /// second file supplies a text. The second file's unnamed last column is ignored without a
    /// warning.
    /// </summary>
    [Fact]
    public void TranslatorCreditsAreNoLanguage()
    {
        Localization.LoadCsv(Csv("Key,English,TranslatorInformation,German\nCredits,,Translated by Ann,\nGoal,Goal,,Ziel\n"), merge: false);
        Localization.LoadCsv(Csv("Key,German,TranslatorInformation,\nGoal,Ziel 2,by Bob,stray\n"), merge: true);

        Assert.Equal(["English", "TranslatorInformation", "German"], Localization.KnownLanguages);
        Assert.Equal("Translated by Ann", Localization.Dictionary["Credits"][1]);
        Assert.Equal(["Goal", "", "Ziel 2"], Localization.Dictionary["Goal"]);
        Localization.Language = "German";
        Assert.Equal("Ziel 2", Localization.Get("Goal"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A touch device tries the key with " Mobile" appended and a controller the key with "
    /// Controller"; when both are present, touch wins. Goal has no such rows and must fall through
    /// to its plain row in all four cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Click")]
    [InlineData(true, false, "Tap")]
    [InlineData(false, true, "Press A")]
    [InlineData(true, true, "Tap")]
    public void DeviceRowsArePreferredWhenTheDeviceHasThem(bool touch, bool controller, string expected)
    {
        Localization.LoadCsv(Csv("Key,English\nTap,Click\nTap Mobile,Tap\nTap Controller,Press A\nGoal,Goal\n"), merge: false);
        Localization.IsTouchDevice = touch;
        Localization.HasController = controller;

        Assert.Equal(expected, Localization.Get("Tap"));
        Assert.Equal("Goal", Localization.Get("Goal"));
    }

    [Fact]
    public void KnownLanguageChangeStoresItAndNotifies()
    {
        Localization.LoadCsv(Csv(FILE_A), merge: false);

        Localization.Language = "French";
        // Setting the language that is already current must do nothing, so the events below appear
        // once.
        Localization.Language = "French";

        Assert.Equal(["changed:French", "relocalize"], m_Events);
        Assert.Equal("French", m_Preferences.GetString("Language"));
        // The choice is put into the preferences store, but the setter does not call Save, so
        // writing it out is left to whoever saves next.
        Assert.Equal(0, m_Preferences.SaveCount);
    }

    /// <summary>
    /// Follows an unknown language through three stages. Setting it empties the table silently and
    /// keeps the stored choice; the first lookup then warns once and falls back to English, with
    /// the table still empty; setting a known language finally loads again. The English case
    /// matters because Language already reads English by then, and a setter that merely compared
    /// the two values would skip the reload.
    /// </summary>
    [Theory]
    [InlineData("German", "Ziel")]
    [InlineData("English", "Goal")]
    public void UnknownLanguageEmptiesTheTableUntilTheNextChange(string knownAfterwards, string expected)
    {
        var loads = 0;
        Localization.loadDictionaryHandler = () =>
        {
            loads++;
            return Localization.LoadCsv(Csv(FILE_A), merge: false);
        };
        Localization.Language = "German";
        Assert.Equal("Ziel", Localization.Get("Goal"));
        m_Events.Clear();

        Localization.Language = "Klingon";

        Assert.Empty(Localization.Dictionary);
        Assert.Equal(["English", "German", "French"], Localization.KnownLanguages);
        Assert.Empty(m_Events);
        Assert.Equal("German", m_Preferences.GetString("Language"));
        Assert.Empty(Warnings);

        Assert.Equal("Goal", Localization.Get("Goal"));
        // "Chapter" coming back instead of "Chapter XX" shows that the lookup answers with the key
        // and has not reloaded the table. The second lookup adds no second warning.
        Assert.Equal("Chapter", Localization.Get("Chapter"));
        Assert.Equal(["Language not found: Klingon"], Warnings);
        Assert.Equal("English", Localization.Language);

        Localization.Language = knownAfterwards;

        // One load for the first German and one for the language set last; the unknown language
        // and the lookups after it cause none.
        Assert.Equal(2, loads);
        Assert.Equal(knownAfterwards, Localization.Language);
        Assert.Equal(expected, Localization.Get("Goal"));
        Assert.Equal(["changed:" + knownAfterwards, "relocalize"], m_Events);
    }

    /// <summary>
    /// The merge of the German file raises relocalize while Korean is still unknown, so the label
    /// looks up text in the middle of the load. That lookup must not make the fallback to the first
    /// language permanent, because the third file is the one that adds Korean.
    /// </summary>
    [Fact]
    public void LanguageOnlyALaterFileNamesIsSelectedEvenWhenLabelsLookUpDuringTheLoad()
    {
        Localization.loadDictionaryHandler = () =>
        {
            Localization.LoadCsv(Csv(FILE_A), merge: false);
            Localization.LoadCsv(Csv(FILE_B_GERMAN_ONLY), merge: true);
            Localization.LoadCsv(Csv(FILE_C_ADDS_KOREAN), merge: true);
            return true;
        };
        var seenByLabel = new List<string>();
        void Label() => seenByLabel.Add(Localization.Get("Goal"));
        TextLookup.Relocalize += Label;
        try
        {
            Localization.Language = "Korean";
        }
        finally
        {
            TextLookup.Relocalize -= Label;
        }

        Assert.Equal("Korean", Localization.Language);
        Assert.Equal("목표", Localization.Get("Goal"));
        // The last text seen is the one that matters: what the label read during the load may
        // differ, as long as a final refresh brings the Korean text.
        Assert.Equal("목표", seenByLabel[^1]);
    }

    [Fact]
    public void TableLoadsOnceOnFirstLookupForTheStoredLanguage()
    {
        m_Preferences.SetString("Language", "French");
        var loads = 0;
        Localization.loadDictionaryHandler = () =>
        {
            loads++;
            return Localization.LoadCsv(Csv(FILE_A), merge: false);
        };

        Assert.Equal("But", Localization.Get("Goal"));
        Localization.Language = "German";
        Assert.Equal("Ziel", Localization.Get("Goal"));

        // The lookup loads the table with all its languages, so switching from French to German
        // reuses it instead of calling the handler again.
        Assert.Equal(1, loads);
    }

    [Fact]
    public void StoredLanguageThatNoHeaderNamesFallsBackOnFirstLookup()
    {
        m_Preferences.SetString("Language", "Vietnamese");
        Localization.LoadCsv(Csv(FILE_A), merge: false);

        // Loading accepts a stored language that the header does not name; the fallback and its
        // single warning come with the first lookup.
        Assert.Equal("Goal", Localization.Get("Goal"));
        Assert.Equal(["Language not found: Vietnamese"], Warnings);
        Assert.Equal("English", Localization.Language);
    }

    /// <summary>
    /// With nothing stored, the first language of the header wins, here German although English is
    /// present. A stored name wins over header order.
    /// </summary>
    [Theory]
    [InlineData(null, "Key,German,English\nGoal,Ziel,Goal\n", "German")]
    [InlineData("English", "Key,German,English\nGoal,Ziel,Goal\n", "English")]
    public void FirstFileTakesTheStoredLanguageOrItsFirstLanguage(string? stored, string file, string expected)
    {
        if (stored != null)
            m_Preferences.SetString("Language", stored);

        Localization.LoadCsv(Csv(file), merge: false);

        Assert.Equal(expected, Localization.Language);
    }

    /// <summary>
    /// Here the getter alone does the work: reading Language selects the stored name, or English
    /// when there is none, loads the table through the handler, and raises both events as a setter
    /// call would.
    /// </summary>
    [Theory]
    [InlineData(null, "English")]
    [InlineData("German", "German")]
    public void ReadingTheLanguageFirstSelectsTheStoredOneAndLoads(string? stored, string expected)
    {
        if (stored != null)
            m_Preferences.SetString("Language", stored);
        Localization.loadDictionaryHandler = () => Localization.LoadCsv(Csv(FILE_A), merge: false);

        Assert.Equal(expected, Localization.Language);
        Assert.True(Localization.Exists("Goal"));
        Assert.Equal(["changed:" + expected, "relocalize"], m_Events);
    }

    /// <summary>
    /// Each source reports failure so that the next is asked: the general resource, the registered
    /// handler, the fallback loader, and at last a resource named after the language, which is
    /// English with nothing stored.
    /// </summary>
    [Fact]
    public void LoadingAsksEachSourceInTurn()
    {
        var asked = new List<string>();
        Localization.loadDictionaryHandler = () =>
        {
            asked.Add("handler");
            return false;
        };
        Localization.LoaderFallback = () =>
        {
            asked.Add("loader");
            return false;
        };
        Localization.TextResourceLoader = name =>
        {
            asked.Add("resource " + name);
            return null;
        };

        Assert.Equal("Goal", Localization.Get("Goal"));
        // The second lookup must not ask again. IsLoaded is true even though no source had a
        // table, which keeps a game without texts from searching on each label.
        Assert.Equal("Goal", Localization.Get("Goal"));

        Assert.Equal(["resource Localization", "handler", "loader", "resource English"], asked);
        Assert.True(Localization.IsLoaded);
        Assert.Empty(Localization.KnownLanguages);
    }

    [Theory]
    [InlineData("Localization")]
    [InlineData("German")]
    public void OwnSearchReadsTheFallbackOrTheLanguageResource(string resource)
    {
        // One resource name answers and the others give null, so each case proves that its own
        // step of the search is enough to fill the table.
        Localization.TextResourceLoader = name => name == resource ? Csv(FILE_A) : null;

        Localization.Language = "German";

        Assert.Equal("Ziel", Localization.Get("Goal"));
    }

    [Fact]
    public void LoaderFallbackServesWhenNoHandlerIsRegistered()
    {
        Localization.LoaderFallback = () => Localization.LoadCsv(Csv(FILE_A), merge: false);

        Localization.Language = "French";

        Assert.Equal("But", Localization.Get("Goal"));
    }

    [Fact]
    public void FailedLoadKeepsTheLanguageAndShowsKeys()
    {
        Localization.loadDictionaryHandler = () => false;

        // The handler fails, so German stays selected without a table: lookups show keys, no
        // listener is told, and the choice is not stored.
        Localization.Language = "German";

        Assert.Equal("German", Localization.Language);
        Assert.Equal("Goal", Localization.Get("Goal"));
        Assert.Empty(m_Events);
        Assert.False(m_Preferences.HasKey("Language"));
    }
}
