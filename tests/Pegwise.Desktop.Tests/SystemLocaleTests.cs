using Pegwise.Desktop.Platform;

namespace Pegwise.Desktop.Tests;

public class SystemLocaleTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("ja", "Japanese")]
    [InlineData("ja_JP.eucJP", "Japanese")]
    [InlineData("zh_CN.UTF-8", "Chinese")]
    [InlineData("pl_PL", "Polish")]
    [InlineData("ko_KR.UTF-8", "Korean")]
    [InlineData("vi_VN", "Vietnamese")]
    [InlineData("ru_RU.KOI8-R", "Russian")]
    [InlineData("sr_RS@latin", null)]
    [InlineData("nl_NL.UTF-8", null)]
    [InlineData("", null)]
    public void LocaleNamesMapToEngineLanguages(string locale, string? expected) =>
        Assert.Equal(expected, SystemLocale.LanguageFromLocale(locale));

    public static TheoryData<string, string?, string?, string?, string?> Environments => new()
    {
        // LANGUAGE, LC_ALL, LC_MESSAGES, LANG → chosen language
        { "English", null, null, null, null },
        { "German", null, null, null, "de_DE.UTF-8" },
        { "French", null, "fr_FR.UTF-8", "es_ES.UTF-8", "de_DE.UTF-8" },
        { "Spanish", null, null, "es_ES.UTF-8", "de_DE.UTF-8" },
        { "Italian", "it:de", null, null, "de_DE.UTF-8" },
        { "German", "nl:de", null, null, "en_US.UTF-8" },
        { "Korean", "nl", null, null, "ko_KR.UTF-8" },
        // The C locale switches translations off, LANGUAGE included.
        { "English", "de", "C", null, "de_DE.UTF-8" },
        { "English", "de", null, null, "POSIX" },
        { "English", null, null, null, "nl_NL.UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void EnvironmentFollowsGettextPrecedence(string expected, string? language, string? lcAll, string? lcMessages, string? lang)
    {
        var variables = new Dictionary<string, string?>
        {
            ["LANGUAGE"] = language,
            ["LC_ALL"] = lcAll,
            ["LC_MESSAGES"] = lcMessages,
            ["LANG"] = lang,
        };
        Assert.Equal(expected, SystemLocale.LanguageFromEnvironment(name => variables.GetValueOrDefault(name)));
    }
}
