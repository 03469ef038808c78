/*
 * Boots the whole game on a headless host and checks the resulting objects, singletons, settings
 * and log. UseContent fills a temporary folder and makes it the content root, which must happen
 * before booting because the catalogue and localization are read while the scene is created. A
 * second test boots from an empty folder, and a theory checks the shipped localization file
 * against the keys used in code.
 */
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Game;

public sealed class GameBootTests : GameTestBase
{
    private static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Game", "Fixtures", name);

    /// <summary>
    /// Points at the default content root, so it still finds the shipped file after a test has
    /// changed ContentFolder.Root.
    /// </summary>
    private static string ShippedLocalization => Path.Combine(ContentFolder.DefaultRoot, GameSystems.LOCALIZATION_FILE);

    /// <summary>A content folder with the test catalogue and the shipped localisation file.</summary>
    private static void UseContent(TempFolder folder)
    {
        // File.Copy does not create missing directories, so this one is made first.
        Directory.CreateDirectory(folder.File("Localization"));
        File.Copy(FixturePath("Levels.csv"), folder.File(GameSystems.LEVELS_FILE));
        File.Copy(ShippedLocalization, Path.Combine(folder.Path, GameSystems.LOCALIZATION_FILE));
        ContentFolder.Root = folder.Path;
    }

    [Fact]
    public void The_start_up_scene_is_made_in_order_and_ready_before_the_first_frame()
    {
        using var folder = new TempFolder();
        UseContent(folder);
        // The device values are set before Boot, since the language is applied while the scene is
        // being created.
        Host.Device.Language = SystemLanguage.German;
        Host.Device.AnalyticsOptOut = true;

        var systems = GameBoot.Boot();

        Assert.Equal(["GameController", "Pegwise", "SaveGame", "GameSettings", "LocalizationLoader", "AdSystem", "GameAnalytics"],
            systems.Objects.Select(o => o.Name));
        Assert.Same(systems.ScreenSystem, ScreenSystem.Instance);
        Assert.Same(systems.AdSystem, AdSystem.Instance);
        Assert.Same(systems.Controller, GameController.Instance);
        Assert.Same(systems.LevelManager, GameController.GetLevelManager());
        Assert.Equal(["Chapter_Beginner", "Chapter_Easy"], systems.LevelManager.m_Chapters.Select(c => c.GetChapterID()));
        Assert.Same(systems.SaveGame, SaveGame.Instance);
        Assert.Equal(20, SaveGame.GetCurrentCoins());
        Assert.Same(systems.LocalizationLoader, LocalizationLoader.Instance);

        // The settings applied the device language, which loaded the localisation file through the loader.
        Assert.Equal("German", GameSettings.GetLanguage());
        // German text here proves the whole chain: device language, settings, loader, then the
        // table.
        Assert.Equal("Kapitel 1", systems.LevelManager.GetChapterByIndex(0)!.GetLocalizedChapterName());
        Assert.Equal(Localization.Get("Goal"), TextLookup.Resolve("Goal"));
        Assert.NotNull(Label.FontRelocalizer);

        // Analytics sets its Instance only in the first frame, unlike the other singletons checked
        // above. The opt-out set on the device then shows up as m_AllowAnalytics being false.
        Assert.Null(GameAnalytics.Instance);
        Host.StepFrames(1);
        Assert.Same(systems.Analytics, GameAnalytics.Instance);
        Assert.False(GameAnalytics.m_AllowAnalytics);
        Assert.Empty(LogLines.Errors);
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void Without_a_catalogue_file_the_game_boots_with_no_levels_and_says_why()
    {
        // The folder stays empty, so both the level file and the localization file are missing.
        using var folder = new TempFolder();
        ContentFolder.Root = folder.Path;

        var systems = GameSystems.Create();

        Assert.Equal(0, systems.LevelManager.GetChapterCount());
        // The order matters: the two read failures come first, the catalogue's own complaint last.
        var errors = LogLines.Errors.ToList();
        Assert.Equal(3, errors.Count);
        // Both files are read while the scene is wired; the catalogue complains once it is created.
        Assert.StartsWith("Could not read the text asset '" + folder.File(GameSystems.LEVELS_FILE) + "'", errors[0]);
        Assert.StartsWith("Could not read the text asset '", errors[1]);
        Assert.Equal("Could not load difficulty table from file!", errors[2]);
        // With no table loaded, a lookup answers with the key itself.
        Assert.Equal("Goal", Localization.Get("Goal"));
    }

    /// <summary>Every key the game's code looks up, as opposed to the keys of labels in the layouts.</summary>
    public static readonly TheoryData<string> CODE_KEYS = new(
        new[]
        {
            "Chapter", "Solved_In", "Moves_SingularDativ", "Moves_PluralDativ", "Goal", "Moves_SingularNom", "Moves_PluralNom",
            "@Super", "@Great", "@Tight", "@Perfect", "@Nice", "@Excellent", "@Solid", "@Fantastic",
            "Tut_ActivateButton", "Tut_SwipeSlider", "Tut_SwipeToMove", "Tut_DoubleTap", "Tut_FewMoves", "Tut_Restart",
        }.Concat(Enum.GetValues<EDifficulty>().Select(d => "Chapter_" + d)));

    /// <summary>
    /// The key list includes one Chapter_ key per EDifficulty value, so a new difficulty needs its
    /// text in the shipped file too.
    /// </summary>
    [Theory]
    [MemberData(nameof(CODE_KEYS))]
    public void The_shipped_localisation_has_every_key_of_the_code_in_every_translated_language(string key)
    {
        var file = TextAsset.FromFile(ShippedLocalization);
        Assert.NotNull(file);
        Assert.True(Localization.LoadCsv(file.Bytes, merge: false));

        // Constructed directly, without a game object, just to read the default list of translated
        // languages.
        var translated = new GameSettings().m_AlreadyTranslated;
        Assert.True(Localization.Dictionary.TryGetValue(key, out var texts), key + " is missing");
        foreach (var language in translated)
        {
            // A language's position in KnownLanguages is also its index into the texts of a key.
            // IndexOf gives -1 for an unknown language, which the next assertion reports by name
            // before the array is indexed.
            var column = Localization.KnownLanguages.ToList().IndexOf(language);
            Assert.True(column >= 0, language + " has no column");
            Assert.False(string.IsNullOrWhiteSpace(texts[column]), $"{key} has no {language} text");
            // The chapter text must keep the literal XX in each translated language.
            if (key == "Chapter")
                Assert.Contains("XX", texts[column]);
        }
    }
}
