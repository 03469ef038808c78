/*
 * Checks how a CSV difficulty table becomes chapters and levels, and how progress is worked out
 * from the star counts kept in Prefs. Most tests build a LevelManager from CSV text through
 * Catalogue, then query it or its chapters; a few create a Chapter or LevelSetup alone. Stars are
 * stored under each level's save key, so tests write Prefs directly to set up progress and the
 * catalogue sees it on the next query. Errors are read back from LogLines, whose exact text is
 * part of what is checked.
 */
using System.Globalization;
using Pegwise.Engine;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Game;

public sealed class LevelManagerTests : GameTestBase
{
    /// <summary>
    /// Tests append records to this, so its line break must stay; used alone it is a valid table
    /// with no levels.
    /// </summary>
    private const string HEADER = "Chapter,Level,AdProbability,LevelString\n";
    /// <summary>
    /// A board text that parses into one row. Records share it because these tests vary the other
    /// fields.
    /// </summary>
    private const string BOARD = "10406cbo****-EEB-EEE-ERE";

    // Beginner's records are split by a record of Easy_A; Easy_A has a level number written with three digits.
    private const string CATALOGUE = HEADER +
        "Beginner,1,0," + BOARD + "\n" +
        "Beginner,2,1," + BOARD + "\n" +
        "Easy_A,123,0.5," + BOARD + ",ignored\n" +
        "Beginner,3,1," + BOARD + "\n";

    /// <summary>
    /// The table is assigned in the set-up callback, and tests read the chapters as soon as this
    /// returns, without stepping a frame or calling a load method.
    /// </summary>
    private static LevelManager Catalogue(string csv) =>
        Create<LevelManager>("LevelManager", m => m.DifficultyTable = Csv("Levels", csv));

    private static string[] Keys(Chapter chapter) => chapter.m_Levels.Select(l => l.GetSaveKey()).ToArray();

    [Fact]
    public void Records_form_chapters_in_order_of_first_appearance()
    {
        var catalogue = Catalogue(CATALOGUE);

        Assert.Equal(["Beginner", "Easy_A"], catalogue.m_Chapters.Select(c => c.GetChapterID()));
        // A save key is the chapter id, an underscore and the level number padded to at least two
        // digits: 1 gives Beginner_01, while 123 keeps its three digits. The third Beginner record
        // joins the existing chapter although Easy_A stands between.
        Assert.Equal(["Beginner_01", "Beginner_02", "Beginner_03"], Keys(catalogue.m_Chapters[0]));
        Assert.Equal(["Easy_A_123"], Keys(catalogue.m_Chapters[1]));
        Assert.Equal([0, 1], catalogue.m_Chapters.Select(c => c.m_ChapterIndex));
        // The second argument is the position in the chapter, not the level number, so level 123
        // is found at 0.
        Assert.Equal(0.5f, catalogue.GetLevelSetup("Easy_A", 0)!.GetAdProbability());
        Assert.Equal(BOARD, catalogue.GetLevelSetup("Beginner", 2)!.m_LevelString);
        // Four levels at three stars each make 12.
        Assert.Equal(12, catalogue.GetTotalStarCount());
        // The index in the game counts through the chapters in order: Beginner takes 0 to 2, so
        // Easy_A_123 is 3, although its record comes third in the table.
        Assert.Equal(3, catalogue.GetLevelIndexInGame("Easy_A_123"));
        Assert.Equal(-1, catalogue.GetLevelIndexInGame("Nope_01"));
        Assert.Equal(1, catalogue.GetLevelSetup("Beginner", 0)!.GetBoardSetup().m_RowCount);
        // The surplus fifth field of the Easy_A record must not be reported.
        Assert.Empty(LogLines.Lines);
    }

    /// <summary>
    /// Empty text and a header lacking a column are errors; a complete header without records is an
    /// empty catalogue and logs nothing.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Chapter,Level,AdProbability\nBeginner,1,0,x\n", true)]
    [InlineData(HEADER, false)]
    public void Without_a_full_header_the_catalogue_stays_empty(string csv, bool logged)
    {
        var catalogue = Catalogue(csv);

        Assert.Equal(0, catalogue.GetChapterCount());
        // An empty id with -1 is the answer when no level is left to play, here because there are
        // none.
        Assert.Equal(("", -1), catalogue.GetNexUnplayedLevel());
        Assert.Equal(0, catalogue.GetTotalStarCount());
        Assert.Equal(logged, LogLines.Errors.Contains("Could not load difficulty table from file!"));
    }

    [Fact]
    public void A_missing_table_is_reported()
    {
        var catalogue = Create<LevelManager>("LevelManager");
        Assert.Equal(0, catalogue.GetChapterCount());
        Assert.Equal(["Could not load difficulty table from file!"], LogLines.Errors);
    }

    [Fact]
    public void Short_records_are_skipped_silently_and_unparsable_ones_are_reported_without_their_chapter()
    {
        // Only the first record has too few fields. The next three have all four, but fail on the
        // level number, the probability and the board text in turn.
        var catalogue = Catalogue(HEADER +
            "Short,1,1\n" +
            "BadNumber,one,1," + BOARD + "\n" +
            "BadChance,1,often," + BOARD + "\n" +
            "BadBoard,1,1,10406cbo****-EEB-EEE\n" +
            "Good,1,1," + BOARD + "\n");

        // A failed record must not leave an empty chapter behind, since that would shift the
        // chapter indices.
        Assert.Equal(["Good"], catalogue.m_Chapters.Select(c => c.GetChapterID()));
        var errors = LogLines.Errors.ToList();
        Assert.Equal(3, errors.Count);
        // The message quotes the level field as written, so it can name "one" even though that is
        // not a number.
        Assert.StartsWith("Unable to load/add level one for chapter BadNumber.\n", errors[0]);
        Assert.StartsWith("Unable to load/add level 1 for chapter BadChance.\n", errors[1]);
        Assert.StartsWith("Unable to load/add level 1 for chapter BadBoard.\n", errors[2]);
        // Something must follow the first line of the message, so the cause of the failure is not
        // lost.
        Assert.True(errors[0].Length > "Unable to load/add level one for chapter BadNumber.\n".Length);
    }

    [Fact]
    public void Numbers_parse_the_same_under_any_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses a comma for decimals and a dot for grouping, so parsing "0.25" with the
        // current culture would give 25 instead of 0.25.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var catalogue = Catalogue(HEADER + "Easy,3,0.25," + BOARD + "\nEasy,12,1.5," + BOARD + "\n");
            Assert.Equal(["Easy_03", "Easy_12"], Keys(catalogue.m_Chapters[0]));
            Assert.Equal(0.25f, catalogue.GetLevelSetup("Easy", 0)!.GetAdProbability());
        }
        finally
        {
            // The culture outlives the test body, so it is put back even when an assertion throws.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Stored_star_counts_outside_0_to_3_are_dropped_naming_the_key()
    {
        // Before, int.MinValue made the total wrap and 7 counted as a completion with seven stars.
        int[] stored = [3, 7, -1, int.MinValue, int.MaxValue, 0, 2];
        var csv = HEADER;
        for (var i = 0; i < stored.Length; i++)
        {
            // The values are stored before the catalogue is built, so that loading finds them.
            // Position i gets level number i + 1: the 7 at index 1 lands on Easy_02.
            Prefs.SetInt($"Easy_{i + 1:00}", stored[i]);
            csv += $"Easy,{i + 1},1,{BOARD}\n";
        }
        Prefs.SetInt("Elsewhere", -5); // not a level's key: none of the catalogue's business

        var catalogue = Catalogue(csv);

        // The text between the first pair of quotes is the key. The values 7, -1, int.MinValue and
        // int.MaxValue sit at levels 2 to 5.
        Assert.Equal(["Easy_02", "Easy_03", "Easy_04", "Easy_05"], LogLines.Errors.Select(e => e.Split('"')[1]));
        Assert.All(LogLines.Errors, e => Assert.StartsWith("[Level Manager] ", e));
        // Dropping deletes the key itself. The stored 0 at level 6 is within range, so its key
        // stays.
        Assert.Equal([true, false, false, false, false, true, true], Enumerable.Range(1, stored.Length).Select(i => Prefs.HasKey($"Easy_{i:00}")));
        Assert.Equal(-5, Prefs.GetInt("Elsewhere"));
        // Only 3, 0 and 2 are left to add up.
        Assert.Equal(5, catalogue.GetTotalAchievedStarCount());
        // Level 2 lost its stars, so index 1 is the first level without any and the furthest one
        // open, despite the stars on level 7.
        Assert.Equal(1, catalogue.m_Chapters[0].GetMaxUnlockedLevelIndex());
    }

    [Fact]
    public void Two_records_with_one_save_key_share_their_stars()
    {
        var catalogue = Catalogue(HEADER + "Easy,1,1," + BOARD + "\nEasy,1,1," + BOARD + "\n");
        var chapter = catalogue.m_Chapters[0];

        // Both records get the key Easy_01. The stars live in Prefs under that key, so a write
        // through one setup completes the other too.
        chapter.GetLevelSetup(0)!.SetStarCount(2);

        Assert.Equal(2, chapter.GetLevelSetup(1)!.GetStarCount());
        Assert.True(chapter.AllLevelsCompleted());
        Assert.Equal(("", -1), catalogue.GetNexUnplayedLevel());
    }

    /// <summary>
    /// Matching is case-sensitive and looks anywhere in the id. When two names occur, the harder
    /// one wins in either order, as EasyExpert and ExpertEasy show; an id without a match counts as
    /// Medium.
    /// </summary>
    [Theory]
    [InlineData("Beginner", EDifficulty.Beginner)]
    [InlineData("Chapter_Hard_2", EDifficulty.Hard)]
    [InlineData("EasyExpert", EDifficulty.Expert)]
    [InlineData("ExpertEasy", EDifficulty.Expert)]
    [InlineData("BeginnerEasy", EDifficulty.Easy)]
    [InlineData("easy", EDifficulty.Medium)]
    [InlineData("Tricky", EDifficulty.Medium)]
    public void The_chapter_id_names_the_difficulty(string chapterId, EDifficulty expected) =>
        Assert.Equal(expected, new Chapter(chapterId, 0).GetDifficulty());

    [Fact]
    public void A_star_count_only_grows_and_each_raise_is_flushed()
    {
        var level = new LevelSetup("Easy_01", BOARD, 1f);

        level.SetStarCount(2);
        level.SetStarCount(1);
        level.SetStarCount(2);
        Assert.Equal(2, level.GetStarCount());
        // Three calls give one write and one flush: the lower count and the equal one must not
        // touch the store.
        Assert.Equal(["Easy_01", RecordingPreferences.SAVE], Prefs.Journal);

        level.SetStarCount(3);
        Assert.Equal(3, Prefs.GetInt("Easy_01"));
        Assert.Equal(2, Prefs.SaveCount);
    }

    [Fact]
    public void Levels_and_chapters_unlock_from_the_stored_stars_alone()
    {
        var catalogue = Catalogue(CATALOGUE);
        var beginner = catalogue.m_Chapters[0];

        // The first chapter is open without any stars, the next waits for it, and an unknown id
        // counts as locked.
        Assert.True(catalogue.IsChapterUnlocked("Beginner"));
        Assert.False(catalogue.IsChapterUnlocked("Easy_A"));
        Assert.False(catalogue.IsChapterUnlocked("Unknown"));

        // Stars on the third level only: the second is the first open one, the third stays locked.
        Prefs.SetInt("Beginner_01", 1);
        Prefs.SetInt("Beginner_03", 3);
        Assert.Equal(1, beginner.GetMaxUnlockedLevelIndex());
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(beginner.IsLevelUnlocked));
        Assert.Equal(("Beginner", 1), catalogue.GetNexUnplayedLevel());
        // The three stars on the still locked third level count towards the total: 1 + 3 = 4.
        Assert.Equal(4, catalogue.GetTotalAchievedStarCount());

        Prefs.SetInt("Beginner_02", 2);
        // With every level done the result is 3, the number of levels and one past the last valid
        // index, so callers can't use it as an index unchecked.
        Assert.Equal(3, beginner.GetMaxUnlockedLevelIndex());
        Assert.True(catalogue.IsChapterUnlocked("Easy_A"));
        Assert.Equal(("Easy_A", 0), catalogue.GetNexUnplayedLevel());
    }

    /// <summary>
    /// The cases cover a next level without stars, one that already has some, the last level of a
    /// chapter, and a fresh start. Completing Beginner_03 notes nothing: the search doesn't go on
    /// into the Easy chapter.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Beginner_01" }, "Beginner_03")]
    [InlineData(1, new[] { "Beginner_01", "Beginner_03" }, "")]
    [InlineData(2, new[] { "Beginner_01", "Beginner_02" }, "")]
    [InlineData(0, new string[0], "Beginner_02")]
    public void A_completion_notes_the_next_level_of_its_chapter_while_that_one_has_no_stars(int completedIndex, string[] withStars, string expected)
    {
        var catalogue = Catalogue(HEADER +
            "Beginner,1,1," + BOARD + "\nBeginner,2,1," + BOARD + "\nBeginner,3,1," + BOARD + "\nEasy,1,1," + BOARD + "\n");
        foreach (var key in withStars)
            Prefs.SetInt(key, 1);
        // A leftover value shows that a completion with nothing to note clears the field instead
        // of leaving it alone.
        catalogue.m_LastUnlockedLevel = "stale";

        catalogue.OnLevelCompleted(catalogue.GetLevelSetup("Beginner", completedIndex)!, 2);

        Assert.Equal(expected, catalogue.GetLastUnlockedLevelId());
        catalogue.ClearLastUnlockedLevelId();
        Assert.Equal("", catalogue.GetLastUnlockedLevelId());
    }

    /// <summary>
    /// The level is reported as its index in the whole game, in text form. A key outside the
    /// catalogue is still reported, with -1.
    /// </summary>
    [Theory]
    [InlineData("Beginner_01", 3, "0", "3")]
    [InlineData("Easy_A_123", 1, "3", "1")]
    [InlineData("Elsewhere_07", 2, "-1", "2")]
    public void A_completion_is_reported_with_its_place_in_the_catalogue(string saveKey, int stars, string level, string starsText)
    {
        var reports = new List<(GameAnalytics.GameAnalyticsEvent Kind, string[] Pairs)>();
        GameAnalytics.sEventReported = (kind, pairs) => reports.Add((kind, pairs));
        var catalogue = Catalogue(CATALOGUE);

        // A new setup is passed rather than the catalogue's own, so the place must be found by
        // save key and not by object identity.
        catalogue.OnLevelCompleted(new LevelSetup(saveKey, BOARD, 1f), stars);

        var report = Assert.Single(reports);
        Assert.Equal(GameAnalytics.GameAnalyticsEvent.LevelCompleted, report.Kind);
        Assert.Equal(["Level", level, "Stars", starsText], report.Pairs);
    }

    [Fact]
    public void Lookups_of_unknown_chapters_and_indices_are_reported_where_they_should_be()
    {
        var catalogue = Catalogue(CATALOGUE);

        Assert.Null(catalogue.GetChapterByIndex(2));
        Assert.Null(catalogue.GetChapterByIndex(-1));
        Assert.Null(catalogue.GetChapterByChapterId("Hard"));
        Assert.Null(catalogue.GetLevelSetup("Hard", 0));
        Assert.Null(catalogue.GetLevelSetup("Beginner", 3));
        Assert.Null(catalogue.m_Chapters[0].GetLevelSetup(-1));
        Assert.Equal(-1, catalogue.GetChapterIndex("Hard"));
        Assert.Same(catalogue.m_Chapters[1], catalogue.GetChapterByIndex(1));

        // Looking up "Hard" by id and asking for one of its levels each log one error. A level
        // index out of range and GetChapterIndex for an unknown id log nothing.
        Assert.Equal(
        [
            "[Level Manager] Requesting chapter with invalid index. Index: 2. Chapter count: 2",
            "[Level Manager] Requesting chapter with invalid index. Index: -1. Chapter count: 2",
            "Unable to retrieve chapter Hard",
            "Unable to retrieve chapter Hard",
        ], LogLines.Errors);
    }

    [Fact]
    public void A_chapter_without_levels_counts_as_completed()
    {
        // No level lacks stars, so the chapter is complete; its furthest open index is 0, equal to
        // its level count, and counts as unlocked although no level is there.
        var empty = new Chapter("Empty", 0);
        Assert.True(empty.AllLevelsCompleted());
        Assert.Equal(0, empty.GetMaxUnlockedLevelIndex());
        Assert.True(empty.IsLevelUnlocked(0));
    }

    [Theory]
    [InlineData(0, "Chapter 1 (1)")]
    [InlineData(11, "Chapter 12 (12)")]
    public void The_chapter_name_puts_the_chapter_number_for_every_XX(int index, string expected)
    {
        // Without merging, this text is the whole table. The number shown is the index plus one,
        // so 11 becomes 12, in both places where XX stands.
        Localization.LoadCsv(System.Text.Encoding.UTF8.GetBytes("Key,English\nChapter,Chapter XX (XX)\n"), merge: false);
        Assert.Equal(expected, new Chapter("Easy", index).GetLocalizedChapterName());
    }
}
