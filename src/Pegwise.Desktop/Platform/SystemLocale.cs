namespace Pegwise.Desktop.Platform;

/// <summary>
/// The device language on the desktop: read from the locale environment the way gettext does and
/// mapped to the engine's language names.
/// </summary>
internal static class SystemLocale
{
    public const string FALLBACK = "English";

    private static readonly Dictionary<string, string> s_LanguageByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["de"] = "German",
        ["es"] = "Spanish",
        ["fr"] = "French",
        ["pt"] = "Portuguese",
        ["ja"] = "Japanese",
        ["ru"] = "Russian",
        ["it"] = "Italian",
        ["ko"] = "Korean",
        ["vi"] = "Vietnamese",
        ["zh"] = "Chinese",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["tr"] = "Turkish",
        ["pl"] = "Polish",
        ["th"] = "Thai",
        ["hi"] = "Indian",
    };

    /// <summary>The language of the process's environment.</summary>
    public static string DeviceLanguage() => LanguageFromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set decides the locale; LANGUAGE, a colon
    /// list of preferences, overrides it unless that locale is "C" or "POSIX". Unknown → "English".
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?> getVariable)
    {
        var locale = FirstSet(getVariable, "LC_ALL", "LC_MESSAGES", "LANG");
        if (locale != null && IsPlainLocale(locale))
            return FALLBACK;

        var preferences = getVariable("LANGUAGE");
        if (!string.IsNullOrEmpty(preferences))
        {
            foreach (var entry in preferences.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var name = LanguageFromLocale(entry);
                if (name != null)
                    return name;
            }
        }
        return (locale == null ? null : LanguageFromLocale(locale)) ?? FALLBACK;
    }

    /// <summary>"de_DE.UTF-8" → "German", "pt_BR" → "Portuguese"; null for a language we do not name.</summary>
    public static string? LanguageFromLocale(string locale)
    {
        var code = locale;
        var cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0)
            code = code[..cut];
        return s_LanguageByCode.TryGetValue(code, out var name) ? name : null;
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
