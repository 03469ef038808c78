/*
 * Runs the whole game without a window under a random player and checks the result for crashes,
 * errors and object growth. Constructing the class writes a small content folder and points
 * ContentFolder at it, which has to happen before MonkeyRunner boots the game. One test makes a
 * soak run whose length and seed can come from the environment, another compares runs to prove
 * that the seed alone decides the play. Dispose undoes the redirection.
 */
using System.Globalization;
using System.Text;
using Pegwise.Engine;
using Pegwise.Harness;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Tests.Reliability;

/// <summary>
/// The soak run on the whole game, booted headless on fresh preferences. <c>PEGWISE_SOAK_FRAMES</c> and
/// <c>PEGWISE_SOAK_SEED</c> make the first test a long run (docs/robustness.md).
/// </summary>
public sealed class MonkeyRunnerTests(ITestOutputHelper output) : IDisposable
{
    public const string FRAMES_VARIABLE = "PEGWISE_SOAK_FRAMES";
    public const string SEED_VARIABLE = "PEGWISE_SOAK_SEED";
    private const int DEFAULT_FRAMES = 10_000;

    /// <summary>
    /// Levels a random player gets through now and then (no pins: the end button is ready at once), so the
    /// run reaches the level end, the unlocks, the tutorials and the later boards: 1 to 4 rows, sliders, turned
    /// blocks, pins, and interstitials from level 3 on.
    /// </summary>
    private static readonly string[] CATALOGUE =
    [
        "Chapter,Level,AdProbability,LevelString",
        "Chapter_Beginner,1,0,10406a****-EEE-EEE-EEE",
        "Chapter_Beginner,2,0,20406a****-SEE-LEE-EEBRLEE-EsE",
        "Chapter_Beginner,3,1,40406a****-SSS-SSS-BBB-SSS-SSS-sss-SSS-SSS-SSS",
        "Chapter_Beginner,4,1,10406bo****-EEE-EEEREER",
        "Chapter_Beginner,5,1,10305ba****-EEE-SEE-LEE",
        "Chapter_Beginner,6,1,10406cbo****-EEB-EEE-ERE",
        "Chapter_Easy,1,1,30406a-EEE-LEE****-SEE-EEE-EES-BBB-LLL",
        "Chapter_Easy,2,1,10406a-EEE-EEERSEE-EEL",
        "Chapter_Easy,3,1,20406bo-EEE-EEE-EER****-BBB-sSs",
    ];

    /// <summary>
    /// As a field initializer this runs before any test body, so the redirected content is in place
    /// when the game boots.
    /// </summary>
    private readonly TempFolder m_Content = WriteContent();

    private static TempFolder WriteContent()
    {
        var content = new TempFolder();
        File.WriteAllLines(content.File(GameSystems.LEVELS_FILE), CATALOGUE);
        // File.Copy does not create folders, so the target folder must exist first.
        Directory.CreateDirectory(content.File("Localization"));
        File.Copy(Path.Combine(ContentFolder.DefaultRoot, GameSystems.LOCALIZATION_FILE), content.File(GameSystems.LOCALIZATION_FILE));
        // ContentFolder.Root is static and outlives this instance, which is why Dispose has to
        // reset it.
        ContentFolder.Root = content.Path;
        return content;
    }

    [Fact]
    public void A_soak_run_of_the_game_passes()
    {
        // A run needs at least one frame, whereas any int will do as a seed.
        var frames = FromEnvironment(FRAMES_VARIABLE, DEFAULT_FRAMES, 1);
        var seed = FromEnvironment(SEED_VARIABLE, 1, int.MinValue);

        var result = MonkeyRunner.RunHeadless(frames, seed);

        var report = Report(result);
        // Written before the assertions, so that the figures of a passing run can be read as well.
        output.WriteLine(report);
        Assert.True(result.Passed, report);
        Assert.Equal(frames, result.Frames);
        // The upper bound is one below the limit, so a run that reaches the limit fails.
        Assert.InRange(result.MaxLiveObjects, 1, MonkeyRunner.DEFAULT_OBJECT_LIMIT - 1);
        // A shorter run set through the environment may end before the player gets this far, so
        // these checks apply from 10,000 frames on.
        if (frames >= DEFAULT_FRAMES)
        {
            // The player got onto the boards and past the first level.
            Assert.Contains("Block", result.Touched.Keys);
            Assert.Contains("EndButton", result.Touched.Keys);
            Assert.Contains("NextButton", result.Touched.Keys);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        var first = MonkeyRunner.RunHeadless(3000, 7);
        var second = MonkeyRunner.RunHeadless(3000, 7);
        var other = MonkeyRunner.RunHeadless(3000, 8);

        Assert.True(first.Passed, Report(first));
        Assert.Equal(first.Trace, second.Trace);
        // The trace covers the play; this also compares counts, states and error texts. Its
        // dictionaries are sorted by key, so their enumeration order cannot make equal runs look
        // different.
        Assert.Equal(Comparable(first), Comparable(second));
        Assert.NotEqual(first.Trace, other.Trace);
    }

    [Fact]
    public void The_test_catalogue_parses()
    {
        // Parses the fourth column of each line, so a mistyped board shows up here and not as an
        // odd soak run.
        foreach (var line in CATALOGUE.Skip(1))
            Assert.NotNull(BoardSetup.CreateFromLevelString(line.Split(',')[3]));
    }

    /// <summary>Everything but the measurements of the machine (time, memory).</summary>
    private static string Comparable(MonkeyResult r) => string.Join("|",
        r.Frames, r.Gestures, r.MaxLiveObjects, r.FinalLiveObjects, r.EarlyAverage, r.LateAverage, r.FloorGrowth, r.CrashCount,
        r.ErrorLines, r.WarningLines, string.Join(",", r.States), string.Join(",", r.Touched.OrderBy(p => p.Key, StringComparer.Ordinal)),
        string.Join(",", r.ErrorTexts.OrderBy(p => p.Key, StringComparer.Ordinal)));

    /// <summary>
    /// Serves as the assertion message too, so it lists each crash and puts the most frequent error
    /// lines and touched objects first.
    /// </summary>
    internal static string Report(MonkeyResult result)
    {
        var text = new StringBuilder(result.Summary());
        foreach (var crash in result.Crashes)
            text.Append("\ncrash: ").Append(crash).Append('\n').Append(crash.Message);
        foreach (var (line, count) in result.ErrorTexts.OrderByDescending(p => p.Value))
            text.Append(CultureInfo.InvariantCulture, $"\nerror line x{count}: {line}");
        text.Append("\ntouched: ").AppendJoin(", ", result.Touched.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"));
        return text.ToString();
    }

    /// <summary>
    /// Falls back when the variable is unset, is not a plain integer or lies below the least value:
    /// for the frames "50000" is taken, while "0" and "10_000" both give the default.
    /// </summary>
    private static int FromEnvironment(string name, int fallback, int least) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= least
            ? value
            : fallback;

    public void Dispose()
    {
        // The root is reset before the folder is disposed of, so it does not go on pointing at a
        // deleted folder.
        ContentFolder.Reset();
        m_Content.Dispose();
    }
}
