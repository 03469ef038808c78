/*
 * Checks how a locale name, a set of environment variables or a command line argument becomes an
 * engine language. A single name may have no match and give null; the choice from the environment
 * then moves on to the next candidate and ends at English. Variables come from a dictionary, so
 * the real environment plays no part.
 */
using Pegwise.Desktop.Platform;
using Pegwise.Engine;

namespace Pegwise.Desktop.Tests;

public class SystemLocaleTests
{
    /// <summary>
    /// Only the language part counts: region, encoding and either separator are accepted and
    /// ignored. Null means no language was recognised, which lets the caller try another source.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.Chinese)]
    [InlineData("pl_PL", SystemLanguage.Polish)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("vi_VN", SystemLanguage.Vietnamese)]
    [InlineData("ru_RU.KOI8-R", SystemLanguage.Russian)]
    [InlineData("nl_NL.UTF-8", SystemLanguage.Dutch)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void LocaleNamesMapToEngineLanguages(string locale, SystemLanguage? expected) =>
        Assert.Equal(expected, SystemLocale.LanguageFromLocale(locale));

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. LANGUAGE is a list tried from left to right
    /// ahead of them: "sr:de" skips the unmatched sr and gives German, while "sr" alone falls
    /// through to LANG and gives Korean.
    /// </summary>
    public static TheoryData<SystemLanguage, string?, string?, string?, string?> Environments => new()
    {
        // LANGUAGE, LC_ALL, LC_MESSAGES, LANG → chosen language
        { SystemLanguage.English, null, null, null, null },
        { SystemLanguage.German, null, null, null, "de_DE.UTF-8" },
        { SystemLanguage.French, null, "fr_FR.UTF-8", "es_ES.UTF-8", "de_DE.UTF-8" },
        { SystemLanguage.Spanish, null, null, "es_ES.UTF-8", "de_DE.UTF-8" },
        { SystemLanguage.Italian, "it:de", null, null, "de_DE.UTF-8" },
        { SystemLanguage.German, "sr:de", null, null, "en_US.UTF-8" },
        { SystemLanguage.Korean, "sr", null, null, "ko_KR.UTF-8" },
        // The C locale switches translations off, LANGUAGE included.
        { SystemLanguage.English, "de", "C", null, "de_DE.UTF-8" },
        { SystemLanguage.English, "de", null, null, "POSIX" },
        { SystemLanguage.English, null, null, null, "C.UTF-8" },
        { SystemLanguage.English, null, null, null, "sr_RS.UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void EnvironmentFollowsGettextPrecedence(SystemLanguage expected, string? language, string? lcAll, string? lcMessages, string? lang)
    {
        var variables = new Dictionary<string, string?>
        {
            ["LANGUAGE"] = language,
            ["LC_ALL"] = lcAll,
            ["LC_MESSAGES"] = lcMessages,
            ["LANG"] = lang,
        };
        // A name outside the four gives null, the same as a variable that isn't set.
        Assert.Equal(expected, SystemLocale.LanguageFromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Case and surrounding spaces don't matter. The "3" row guards against a plain Enum.TryParse,
    /// which would accept a number as a language.
    /// </summary>
    [Theory]
    [InlineData("German", SystemLanguage.German)]
    [InlineData(" japanese ", SystemLanguage.Japanese)]
    [InlineData("3", null)]
    [InlineData("Unknown", null)]
    [InlineData("Klingon", null)]
    [InlineData("", null)]
    public void CommandLineLanguageUsesTheEngineNames(string name, SystemLanguage? expected)
    {
        var parsed = DesktopDevice.TryParseLanguage(name, out var language);
        // The out value means nothing after a failed parse, so it is compared only when parsing
        // succeeded.
        Assert.Equal(expected, parsed ? language : null);
    }
}
