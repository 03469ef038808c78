/*
 * Checks the catalogue validator against a small valid CSV catalogue and against copies of it with
 * one line replaced. With builds such a copy, Broken pairs it with the name and text expected in
 * the report, and the theory looks for that failure. Other tests lower the solver's state limit
 * and run the validate command on real files to check its output and exit codes. The tutorial part
 * of the fixture also serves the generator tests, which append their own levels to it.
 */
using Pegwise.Levels;

namespace Pegwise.Tests.Levels;

public class CatalogueValidatorTests
{
    private const string HEADER = "ChapterId,Level,AdProbability,LevelString";

    /// <summary>Six levels that suit the tutorials and one ordinary level after them.</summary>
    private static readonly string[] s_Valid =
    [
        HEADER,
        "T_Beginner,1,0,10204bo****-EBE-LEE-EER",
        "T_Beginner,2,0,10204bm****-EEE-REE-SEE",
        "T_Beginner,3,0,10305bo-EEE-EEB-LEE****",
        "T_Beginner,4,0,10305bm****-LEE-EEBRREE",
        "T_Beginner,5,0,10305bb-ELE****-REL-LER",
        "T_Beginner,6,0,10508cbo-EER****-LEE-ELR",
        "T_Easy,1,1,10406cbo****-EEB-EEE-ERE",
    ];

    /// <summary>The header and the six tutorial levels of the fixture, for catalogues built around them.</summary>
    internal static IEnumerable<string> TutorialFixture => s_Valid.Take(7);

    private const string EASY = "T_Easy,1,1,";

    private static string With(int line, string record)
    {
        // The fixture array is static and shared by the tests, so the line is replaced in a copy;
        // writing in place would break tests that run later.
        var lines = (string[])s_Valid.Clone();
        lines[line] = record;
        // Ends lines with a bare line feed and closes the last one, while the test of the valid
        // fixture uses CRLF and no final break. Between them the tests cover both forms.
        return string.Join("\n", lines) + "\n";
    }

    [Fact]
    public void TheFixtureIsValid()
    {
        var report = CatalogueValidator.Check(string.Join("\r\n", s_Valid));
        Assert.Empty(report.Failures);
        Assert.Equal("7 levels in 2 chapters: all valid", report.Summary);
        // The optimum counts block moves and turns only. The first two levels are solved by slider
        // and pin steps alone and so have 0; the ordinary level needs 4, which equals its
        // three-star limit.
        Assert.Equal([0, 0, 1, 1, 3, 4, 4], report.Levels.Select(l => l.Optimum));
    }

    /// <summary>Line 0 is the header, line 7 the ordinary level; the others are the tutorial levels.</summary>
    public static TheoryData<int, string, string, string> Broken => new()
    {
        { 0, "ChapterId,Level,AdProbability", "header", "has 3 cells; at least 4 are needed" },
        { 7, "T_Easy,1,1", "record 8 (T_Easy)", "has 3 cells; a level has 4" },
        { 7, EASY + "10406cbo****-EEB-EEE-ERE,more", "T_Easy_01", "has 5 cells; a level has 4" },
        { 7, "T_Easy,one,1,10406cbo****-EEB-EEE-ERE", "record 8 (T_Easy)", "level number 'one' is not a whole number" },
        { 7, "T_Easy,1,often,10406cbo****-EEB-EEE-ERE", "T_Easy_01", "ad probability 'often' is not a decimal number" },
        { 7, EASY + "1x406cbo****-EEB-EEE-ERE", "T_Easy_01", "level string does not parse: " },
        { 7, EASY + "00406bo****-EEB", "T_Easy_01", "row count 0 is not 1 to 4" },
        { 7, EASY + "10406cb#****-EEB-EEE-ERE", "T_Easy_01", "pin letter '#' is not in the pin alphabet" },
        { 7, EASY + "10406cbd****-EEB-EEE-ERE", "T_Easy_01", "pin 6 stands beside no row of a 1-row board (pins 0 to 5)" },
        { 7, EASY + "10406cbb****-EEB-EEE-ERE", "T_Easy_01", "pin 1 is activated twice" },
        { 7, EASY + "10406a****-EEB-EEE-ERE", "T_Easy_01", "activates no pin" },
        { 7, EASY + "10406cbo****-EEB-EEE-EXE", "T_Easy_01", "slot 3 has row letter 'X', not one of ELRBsS" },
        { 7, EASY + "10406cbo****-EEB-EEE-EREzz", "T_Easy_01", "2 characters follow the last block token" },
        { 7, EASY + "10406cbo****-EEE-EEE-EEE", "T_Easy_01", "cannot be solved" },
        { 7, EASY + "10306cbo****-EEB-EEE-ERE", "T_Easy_01", "three-star limit 3 is below the optimum 4" },
        { 7, EASY + "10709cbo****-EEB-EEE-ERE", "T_Easy_01", "three-star limit 7 is more than 2 above the optimum 4" },
        { 7, EASY + "10404cbo****-EEB-EEE-ERE", "T_Easy_01", "two-star limit 4 is not above the three-star limit 4" },
        { 7, "T_Easy,1,0,10406cbo****-EEB-EEE-ERE", "T_Easy_01", "ad probability 0 should be 1 after the tutorial levels" },
        { 1, "T_Beginner,1,0.5,10204bo****-EBE-LEE-EER", "T_Beginner_01", "ad probability 0.5 should be 0 for a tutorial level" },
        { 1, "T_Beginner,1,0,10204bn****-EBE-LEE-ERE", "T_Beginner_01", "tutorial level 1 points at pin 5, which it does not activate" },
        { 2, "T_Beginner,2,0,10204bm****-EEE-REE-REE", "T_Beginner_02", "needs a slider in own row 0 of the block in slot 3" },
        { 2, "T_Beginner,2,0,10204bm****-EEE-REE-sEE", "T_Beginner_02", "starts at Left, so its step passes at once" },
        { 2, "T_Beginner,2,0,10204bm****-EEE-EEE-SEE", "T_Beginner_02", "no play lets the player move the slider in own row 0" },
        { 2, "T_Beginner,2,0,10204bo****-EEE-REE-SER", "T_Beginner_02", "tutorial level 2 points at pin 3" },
        { 3, "T_Beginner,3,0,10305bo-EEE-EEB****-LEE", "T_Beginner_03", "needs slot 3 empty and blocks in slots 0 and 1" },
        { 3, "T_Beginner,3,0,10305bo-EEE-EEB********", "T_Beginner_03", "the block of slot 0 cannot move right into slot 1" },
        { 4, "T_Beginner,4,0,10204bm****-LEE-EEB-REE", "T_Beginner_04", "needs a turned block in slot 3 at the start" },
        { 4, "T_Beginner,4,0,20305bm****-LEE-EEBRREE-EEE-EEE", "T_Beginner_04", "tutorial level 4 has 2 pin rows" },
        { 7, "T_Beginner,1,1,10406cbo****-EEB-EEE-ERE", "T_Beginner_01", "save key is already used by record 2" },
        { 7, "T_Easy,1,1,10507bb-ELE****-REL-LER", "T_Easy_01", "same board as T_Beginner_05" },
        { 7, "Tricky,1,1,10406cbo****-EEB-EEE-ERE", "Tricky", "the chapter id names no difficulty, so the game plays it as Medium" },
    };

    /// <summary>
    /// A new case needs a record that breaks the intended rule without causing a second failure
    /// under the same name. Failures reported under another name do not disturb the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ReportsEachBrokenRuleOnTheLineOfItsLevel(int line, string record, string name, string fragment)
    {
        var report = CatalogueValidator.Check(With(line, record));

        Assert.False(report.Valid);
        // The counts are left open because a replaced record can change the number of levels or
        // chapters and cause more than one failure.
        Assert.Matches(@"^\d+ levels in \d+ chapters: not valid \(\d+ failures?\)$", report.Summary);
        var failure = Assert.Single(report.Failures, f => f.StartsWith(name + ": ", StringComparison.Ordinal));
        // Only a fragment is compared, since some messages go on with details, such as the
        // parser's own text after 'does not parse: '.
        Assert.Contains(fragment, failure);
    }

    [Fact]
    public void ALevelWhoseSearchRunsOutOfStatesFails()
    {
        // The same catalogue passes under the default limit, so the small limit alone makes it
        // fail. Running out of states must count as a failure, because the optimum is then
        // unknown.
        var report = CatalogueValidator.Check(string.Join("\n", s_Valid), maxStates: 10);
        Assert.Contains("T_Easy_01: the solver gave up after", report.Failures.Single(f => f.StartsWith("T_Easy_01")));
    }

    [Fact]
    public void TheCommandPrintsTheFailuresOrTheSummaryAndAnswersTheExitCode()
    {
        using var folder = new TempFolder();
        var path = folder.File("Levels.csv");

        File.WriteAllText(path, string.Join("\n", s_Valid));
        var output = new StringWriter();
        // Statistics are requested here, so the summary is looked up as the last line and the
        // table row anywhere before it.
        Assert.Equal(0, ValidateCommand.Run(path, output, stats: true));
        var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal("7 levels in 2 chapters: all valid", lines[^1]);
        // The figures can be checked by hand from the six tutorial levels. Five activate one pin
        // and one activates two, so the mean is 7 / 6, shown as 1.2. Their optima 0, 0, 1, 1, 3
        // and 4 add up to 9, which gives the 1.5 between the least and the greatest.
        Assert.Contains("| T_Beginner | 6 | 1-1 (1.0) | 1-2 (1.2) | 0.2 | 0.2 | 0 / 1.5 / 4 |", lines);

        File.WriteAllText(path, With(7, EASY + "10306cbo****-EEB-EEE-ERE"));
        output = new StringWriter();
        Assert.Equal(1, ValidateCommand.Run(path, output));
        // Without statistics the output is exactly the failure lines followed by the summary, so
        // the whole list can be compared.
        Assert.Equal(["T_Easy_01: three-star limit 3 is below the optimum 4", "7 levels in 2 chapters: not valid (1 failure)"],
            output.ToString().TrimEnd().Split(Environment.NewLine));

        output = new StringWriter();
        // An unreadable file has an exit code of its own, apart from the 1 of an invalid
        // catalogue, and its message goes to the same writer as the report.
        Assert.Equal(Program.EXIT_USAGE, ValidateCommand.Run(folder.File("missing.csv"), output));
        Assert.StartsWith(folder.File("missing.csv") + ": cannot be read: ", output.ToString());
    }
}
