/*
 * Tests the shipped level file along two paths. One test hands its raw text to CatalogueValidator
 * and compares the chapters by their averages; the other loads it through LevelManager, as the
 * game does, and queries chapters, levels and ad settings. Both take the file name from
 * GameSystems.LEVELS_FILE, so an edit to the level data alone can turn them red.
 */
using Pegwise.Engine;
using Pegwise.Levels;
using Pegwise.Tests.Game;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Levels;

/// <summary>The catalogue the game ships: every level valid, five chapters that grow harder, loaded by the game.</summary>
public sealed class ShippedCatalogueTests : GameTestBase
{
    private static string ShippedPath => Path.Combine(ContentFolder.DefaultRoot, GameSystems.LEVELS_FILE);

    [Fact]
    public void EveryLevelIsValidAndTheChaptersGrowHarder()
    {
        var report = CatalogueValidator.Check(File.ReadAllText(ShippedPath), threads: Environment.ProcessorCount);

        Assert.True(report.Valid, string.Join("\n", report.Failures));
        Assert.True(report.Levels.Count >= 100, report.Summary);
        // GroupBy yields groups in order of first appearance, so the key comparison below also
        // fixes the order of the chapters in the file.
        var chapters = report.Levels.GroupBy(l => l.ChapterId).ToList();
        Assert.Equal(["Chapter01_Beginner", "Chapter02_Easy", "Chapter03_Medium", "Chapter04_Hard", "Chapter05_Expert"], chapters.Select(c => c.Key));
        Assert.All(chapters, c => Assert.InRange(c.Count(), 20, 30));

        // Chapter by chapter the boards get more rows, pins, sliders and turned blocks, and longer solutions.
        double Average(IGrouping<string, CatalogueLevel> chapter, Func<CatalogueLevel, int> value) => chapter.Average(value);
        // Starts at 1 because each chapter is compared with the one before it. The average optimum
        // must rise strictly, while the other averages may stay level.
        for (var k = 1; k < chapters.Count; k++)
        {
            Assert.True(Average(chapters[k], l => l.Optimum!.Value) > Average(chapters[k - 1], l => l.Optimum!.Value), chapters[k].Key);
            Assert.True(Average(chapters[k], l => l.Rows) >= Average(chapters[k - 1], l => l.Rows), chapters[k].Key);
            Assert.True(Average(chapters[k], l => l.Pins) >= Average(chapters[k - 1], l => l.Pins), chapters[k].Key);
            Assert.True(Average(chapters[k], l => l.Sliders) >= Average(chapters[k - 1], l => l.Sliders), chapters[k].Key);
            Assert.True(Average(chapters[k], l => l.Turned) >= Average(chapters[k - 1], l => l.Turned), chapters[k].Key);
        }
        // Within a chapter the optimum never falls, past the six tutorial levels.
        Assert.All(chapters, c =>
        {
            // Comparing the list with its sorted self allows repeats: 3, 3, 5 passes, but 3, 5, 4
            // fails because it sorts to 3, 4, 5.
            var optima = c.Skip(c.Key == chapters[0].Key ? CatalogueValidator.TUTORIAL_LEVELS : 0).Select(l => l.Optimum!.Value).ToList();
            Assert.Equal(optima.Order(), optima);
        });
    }

    [Fact]
    public void TheGameLoadsFiveChaptersOfRisingDifficulty()
    {
        var catalogue = Create<LevelManager>("LevelManager", m => m.DifficultyTable = ContentFolder.LoadText(GameSystems.LEVELS_FILE));

        Assert.Empty(LogLines.Errors);
        Assert.Equal(5, catalogue.GetChapterCount());
        Assert.Equal(Enum.GetValues<EDifficulty>(), catalogue.m_Chapters.Select(c => c.GetDifficulty()));
        Assert.Equal("Chapter01_Beginner_01", catalogue.GetLevelSetup("Chapter01_Beginner", 0)!.GetSaveKey());
        // Level indices count from 0, so ads stay off for the sixth level and come on with the
        // seventh.
        Assert.Equal(0f, catalogue.GetLevelSetup("Chapter01_Beginner", 5)!.GetAdProbability());
        Assert.Equal(1f, catalogue.GetLevelSetup("Chapter01_Beginner", 6)!.GetAdProbability());
        Assert.Equal(("Chapter01_Beginner", 0), catalogue.GetNexUnplayedLevel());
    }
}
