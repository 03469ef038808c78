/*
 * Checks the choices that depend on the player's system: where data is kept, which language is
 * used without locale variables, and whether the shipped fonts can draw the texts. Environment
 * variables reach the tested code through lookup functions, so the results don't depend on the
 * machine running the tests. Folders that do get created lie under the scratch folder. The font
 * check has a counterpart that feeds it an undrawable character, to show that it can fail.
 */
using System.Text;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Text;
using Pegwise.Engine;

namespace Pegwise.Desktop.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-platform-");

    public void Dispose() => m_Scratch.Delete(recursive: true);

    /// <summary>
    /// On Linux an absolute XDG_CONFIG_HOME wins, and a relative one is ignored in favour of
    /// .config under the home folder. The Mac rows ignore that variable, and the Windows rows use
    /// only the application data folder. A base that is missing, empty or relative gives null,
    /// never a path relative to the current folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> DefaultFolders => new()
    {
        // system, XDG_CONFIG_HOME, home, application data → folder (null: refused)
        { "Linux", null, "/home/ann", null, "/home/ann/.config/pegwise" },
        { "Linux", "/cfg/", "/home/ann", null, "/cfg/pegwise" },
        { "Linux", "relative/cfg", "/home/ann", null, "/home/ann/.config/pegwise" },
        { "Linux", "/cfg", null, null, "/cfg/pegwise" },
        { "Linux", null, null, null, null },
        { "Linux", "", "", null, null },
        { "Linux", null, "relative/home", null, null },
        { "MacOS", "/cfg", "/Users/ann", null, "/Users/ann/Library/Application Support/Pegwise" },
        { "MacOS", "/cfg", null, null, null },
        { "Windows", null, @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming", @"C:\Users\ann\AppData\Roaming\Pegwise" },
        { "Windows", null, @"C:\Users\ann", @"\\server\profiles\ann\", @"\\server\profiles\ann\Pegwise" },
        { "Windows", "/cfg", @"C:\Users\ann", "", null },
        { "Windows", null, @"C:\Users\ann", "AppData", null },
    };

    /// <summary>
    /// The lookup answers for XDG_CONFIG_HOME only; the system is passed as an argument, so one
    /// machine can run the rows of all three.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefaultFolders))]
    public void EachSystemKeepsTheDataInItsOwnPlace(string os, string? configHome, string? home, string? appData, string? expected) =>
        Assert.Equal(expected, DataFolderRules.Default(Enum.Parse<DesktopOs>(os), name => name == "XDG_CONFIG_HOME" ? configHome : null, home, appData));

    /// <summary>
    /// The order is command line, then environment, then the system's place. An empty string counts
    /// as not given and passes the choice on.
    /// </summary>
    [Theory]
    [InlineData("cmd", "env", "cmd")]
    [InlineData(null, "env", "env")]
    [InlineData("", "env", "env")]
    [InlineData(null, "", "system")]
    [InlineData(null, null, "system")]
    public void ANamedFolderWinsOverTheSystemsPlace(string? commandLine, string? environment, string expected)
    {
        // Null and empty must pass through unchanged: Path.Combine with an empty name returns the
        // scratch folder itself, which would turn a case of "not given" into a named folder.
        string? Under(string? name) => string.IsNullOrEmpty(name) ? name : Path.Combine(m_Scratch.FullName, name);

        var folder = DataFolder.Resolve(Under(commandLine), name => name == DataFolder.EnvironmentVariable ? Under(environment) : null, () => Under("system"));

        Assert.Equal(Under(expected), folder);
        // Resolve has to create the folder as well as name it, since none of these exist
        // beforehand.
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void WithoutHomeNorANamedFolderNothingIsMadeInTheCurrentFolder()
    {
        // Every source gives nothing here, so Resolve must return null; the messages checked below
        // then tell the player how to name a folder.
        Assert.Null(DataFolder.Resolve(null, _ => null, () => DataFolderRules.Default(DesktopOs.Linux, _ => null, null, null)));
        Assert.Contains("--data-dir", DataFolderRules.NoFolderMessage(DesktopOs.Linux));
        Assert.Contains(DataFolder.EnvironmentVariable, DataFolderRules.NoFolderMessage(DesktopOs.Windows));
    }

    /// <summary>
    /// The interface culture counts only while LANG is unset: German wins over ja-JP, and "C" gives
    /// English despite it. A culture that is empty or has no matching language, such as sr-Latn-RS,
    /// falls back to English.
    /// </summary>
    public static TheoryData<SystemLanguage, string?, string> UiCultures => new()
    {
        // LANG, the system's interface culture → language
        { SystemLanguage.Japanese, null, "ja-JP" },
        { SystemLanguage.Portuguese, null, "pt-BR" },
        { SystemLanguage.English, null, "" },
        { SystemLanguage.English, null, "sr-Latn-RS" },
        { SystemLanguage.German, "de_DE.UTF-8", "ja-JP" },
        { SystemLanguage.English, "C", "ja-JP" },
    };

    [Theory]
    [MemberData(nameof(UiCultures))]
    public void WithoutLocaleVariablesTheSystemsInterfaceLanguageDecides(SystemLanguage expected, string? lang, string uiCulture) =>
        Assert.Equal(expected, SystemLocale.LanguageFromEnvironment(name => name == "LANG" ? lang : null, uiCulture));

    /// <summary>Every character of every localisation text, and of the texts made in code, is in the shipped fonts.</summary>
    [Fact]
    public void TheShippedFontsDrawEveryText()
    {
        var wanted = CodePointSet.Collect(CodePointSet.LocalizationFolder, DesktopHost.BootTexts);
        // Without this check, missing localisation files would leave almost nothing to look up and
        // the test would pass without proving anything.
        Assert.True(wanted.Length > 300, $"only {wanted.Length} characters: are the localisation files beside the tests?");
        using var text = SfntFont.LoadFile(Path.Combine(FontDiscovery.ShippedFolder, FontDiscovery.SHIPPED_TEXT_FILE), 0);
        using var cjk = SfntFont.LoadFile(Path.Combine(FontDiscovery.ShippedFolder, FontDiscovery.SHIPPED_CJK_FILE), 0);

        // One of the two fonts is enough for a character; only those absent from both are listed.
        var missing = wanted.Where(c => !text.HasGlyph(c) && !cjk.HasGlyph(c)).ToList();

        Assert.True(missing.Count == 0,
            "The shipped fonts lack " + string.Join(' ', missing.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"))
            + ": run tools/subset-fonts.sh and commit src/Pegwise.Desktop/Fonts/.");
    }

    /// <summary>
    /// Runs the same collection and glyph lookup on a file with one undrawable character. The
    /// file's other letters are in the fonts and no boot texts are passed, so U+16A0 alone must
    /// remain.
    /// </summary>
    [Fact]
    public void TheCheckNoticesACharacterTheFontsLack()
    {
        var folder = m_Scratch.CreateSubdirectory("Localization").FullName;
        File.WriteAllText(Path.Combine(folder, "Extra.csv"), "Key,English\nNew,\u16A0\n", Encoding.UTF8); // a runic letter
        using var text = SfntFont.LoadFile(Path.Combine(FontDiscovery.ShippedFolder, FontDiscovery.SHIPPED_TEXT_FILE), 0);
        using var cjk = SfntFont.LoadFile(Path.Combine(FontDiscovery.ShippedFolder, FontDiscovery.SHIPPED_CJK_FILE), 0);

        var missing = CodePointSet.Collect(folder, []).Where(c => !text.HasGlyph(c) && !cjk.HasGlyph(c));

        Assert.Equal([0x16A0], missing);
    }
}
