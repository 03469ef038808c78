/*
 * Checks how LocalizationLoader hooks itself into the static Localization class and feeds it a
 * list of CSV files. Localization calls the handler when it needs its table, so some tests only
 * set a language or ask for a text and the load follows. The first file replaces the table and
 * later ones merge into it. Instance and the handler are static, so the loader that registered
 * last is the one in charge.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Game;

public sealed class LocalizationLoaderTests : GameTestBase
{
    /// <summary>
    /// Compared whole with the logged warning, so it must match character for character.
    /// </summary>
    private const string NO_FILES =
        "[Localization] WARNING: No localization files specified. If this is intential and LocalizationLoader is not needed, you can remove it from the scene.";

    private const string EMPTY_ENTRY =
        "[Localization] ERROR: Localization file not specified. Please check that there are no null entries in the file list. This might be a non-crucial error, skipping this entry.";

    /// <summary>
    /// The two files overlap in the key Goal and the German column, and B brings a new language, so
    /// a merge shows both overriding and extending.
    /// </summary>
    private static readonly TextAsset A = Csv("A", "Key,English,German\nGoal,Goal,Ziel\nChapter,Chapter XX,Kapitel XX\n");
    private static readonly TextAsset B = Csv("B", "Key,German,French\nGoal,Ziel aus B,But\n");

    [Fact]
    public void The_loader_registers_itself_on_construction_creation_and_start()
    {
        var first = Create<LocalizationLoader>("First");
        var second = new GameObject("Second");
        // Being inactive, the second loader has no start in the frame stepped below; only its
        // construction registers it.
        second.SetActive(false);
        var constructed = second.AddComponent<LocalizationLoader>();
        Assert.Same(constructed, LocalizationLoader.Instance);
        // Delegates are equal when method and target match, so this also checks which loader is
        // hooked up.
        Assert.Equal(constructed.LoadLocalizationFiles, Localization.loadDictionaryHandler);

        // The first one registers again at its start and takes the hook back.
        Host.StepFrames(1);
        Assert.Same(first, LocalizationLoader.Instance);
        Assert.Equal(first.LoadLocalizationFiles, Localization.loadDictionaryHandler);
        Assert.NotNull(Localization.LoaderFallback);
    }

    [Fact]
    public void An_empty_list_warns_and_reports_nothing_loaded()
    {
        var loader = Create<LocalizationLoader>("Loader");

        Assert.False(loader.LoadLocalizationFiles());
        Assert.Equal([NO_FILES], LogLines.Warnings);
        // With nothing loaded, a lookup returns the key itself.
        Assert.Equal("Goal", Localization.Get("Goal"));
    }

    [Fact]
    public void An_empty_entry_is_skipped_and_every_later_file_merges()
    {
        var loader = Create<LocalizationLoader>("Loader", l => l.m_LocalizationFiles = [null, A, B]);

        Localization.Language = "German";

        Assert.Equal([EMPTY_ENTRY], LogLines.Warnings);
        Assert.Equal(["English", "German", "French"], Localization.KnownLanguages);
        // The later file wins where both have a text; Chapter, absent from B, keeps A's German
        // one.
        Assert.Equal("Ziel aus B", Localization.Get("Goal"));
        Assert.Equal("Kapitel XX", Localization.Get("Chapter"));
        Localization.Language = "French";
        Assert.Equal("But", Localization.Get("Goal"));
        // B gives no French text for Chapter, so the lookup falls back to the English one from A.
        Assert.Equal("Chapter XX", Localization.Get("Chapter"));
        Assert.True(loader.LoadLocalizationFiles());
    }

    [Fact]
    public void Only_the_first_position_replaces_the_table()
    {
        Localization.LoadCsv(System.Text.Encoding.UTF8.GetBytes("Key,English\nOld,Old text\n"), merge: false);
        var loader = Create<LocalizationLoader>("Loader", l => l.m_LocalizationFiles = [A, B]);

        Assert.True(loader.LoadLocalizationFiles());

        // The key comes back instead of "Old text", which shows that the earlier table was
        // replaced and not merged.
        Assert.Equal("Old", Localization.Get("Old"));
        Assert.Equal("Goal", Localization.Get("Goal"));
    }
}
