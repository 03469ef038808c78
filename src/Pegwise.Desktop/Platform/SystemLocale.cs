using Pegwise.Engine;

namespace Pegwise.Desktop.Platform;

/// <summary>
/// The device language on the desktop: read from the locale environment the way gettext does, else
/// from the system's user-interface language, and mapped to the engine's language names.
/// </summary>
internal static class SystemLocale
{
    public const SystemLanguage FALLBACK = SystemLanguage.English;

    private static readonly Dictionary<string, SystemLanguage> s_LanguageByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["de"] = SystemLanguage.German,
        ["es"] = SystemLanguage.Spanish,
        ["fr"] = SystemLanguage.French,
        ["pt"] = SystemLanguage.Portuguese,
        ["ja"] = SystemLanguage.Japanese,
        ["ru"] = SystemLanguage.Russian,
        ["it"] = SystemLanguage.Italian,
        ["ko"] = SystemLanguage.Korean,
        ["vi"] = SystemLanguage.Vietnamese,
        ["zh"] = SystemLanguage.Chinese,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["tr"] = SystemLanguage.Turkish,
        ["pl"] = SystemLanguage.Polish,
        ["nl"] = SystemLanguage.Dutch,
        ["sv"] = SystemLanguage.Swedish,
        ["da"] = SystemLanguage.Danish,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["fi"] = SystemLanguage.Finnish,
        ["cs"] = SystemLanguage.Czech,
        ["el"] = SystemLanguage.Greek,
        ["hu"] = SystemLanguage.Hungarian,
        ["ar"] = SystemLanguage.Arabic,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["th"] = SystemLanguage.Thai,
        ["uk"] = SystemLanguage.Ukrainian,
    };

    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set decides the locale; LANGUAGE, a colon
    /// list of preferences, overrides it unless that locale is "C" or "POSIX". When none is set (as on
    /// Windows and for a program started from the macOS desktop), the system's user-interface culture
    /// <paramref name="uiCulture"/> ("de-DE") decides. Unknown → English.
    /// </summary>
    public static SystemLanguage LanguageFromEnvironment(Func<string, string?> getVariable, string? uiCulture = null)
    {
        var locale = FirstSet(getVariable, "LC_ALL", "LC_MESSAGES", "LANG");
        if (locale != null && IsPlainLocale(locale))
            return FALLBACK;

        var preferences = getVariable("LANGUAGE");
        if (!string.IsNullOrEmpty(preferences))
        {
            foreach (var entry in preferences.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (LanguageFromLocale(entry) is { } language)
                    return language;
            }
        }
        if (locale != null)
            return LanguageFromLocale(locale) ?? FALLBACK;
        return string.IsNullOrEmpty(uiCulture) ? FALLBACK : LanguageFromLocale(uiCulture) ?? FALLBACK;
    }

    /// <summary>"de_DE.UTF-8" → German, "pt_BR" → Portuguese; null for a language the engine does not name.</summary>
    public static SystemLanguage? LanguageFromLocale(string locale)
    {
        var code = locale;
        var cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0)
            code = code[..cut];
        return s_LanguageByCode.TryGetValue(code, out var language) ? language : null;
    }

    private static string? FirstSet(Func<string, string?> getVariable, params string[] names)
    {
        foreach (var name in names)
        {
            var value = getVariable(name);
            if (!string.IsNullOrWhiteSpace(value))
                return value.Trim();
        }
        return null;
    }

    private static bool IsPlainLocale(string locale)
    {
        var cut = locale.IndexOfAny(['.', '@']);
        var bare = cut >= 0 ? locale[..cut] : locale;
        return bare is "C" or "POSIX";
    }
}
