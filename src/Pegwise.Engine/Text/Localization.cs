namespace Pegwise.Engine.Text;

/// <summary>
/// The key-based text table: one row per key, one column per language, a current language, and a
/// lookup by key. Labels reach it through <see cref="TextLookup"/> once <see cref="Install"/> ran.
/// </summary>
/// <remarks>
/// The table fills itself lazily: the first lookup, the first read of <see cref="Language"/> while
/// none is set, or a language change while it holds no keys makes it load. Loading asks, in order,
/// <see cref="loadDictionaryHandler"/>, then <see cref="LoaderFallback"/>, then the table's own
/// search through <see cref="TextResourceLoader"/>: the resource <see cref="FallbackResourceName"/>,
/// then a resource named after the language. The game's localisation loader registers itself as the
/// handler, and sets <see cref="LoaderFallback"/> to ask whichever loader registered last; both fill
/// the table through <see cref="LoadCsv"/>.
/// Everything here is process-wide state for the main thread.
/// </remarks>
public static class Localization
{
    /// <summary>The resource the table's own search reads first, before one named after the language.</summary>
    public const string FallbackResourceName = "Localization";

    /// <summary>The preference key under which the table keeps the selected language.</summary>
    public const string LanguagePreferenceKey = "Language";

    /// <summary>The language read from the preferences when none is stored.</summary>
    public const string DefaultLanguage = "English";

    /// <summary>A header cell that marks a column of translator credits, never a language.</summary>
    public const string TranslatorInformation = "TranslatorInformation";

    private const string MobileSuffix = " Mobile";
    private const string ControllerSuffix = " Controller";

    private static readonly List<string> s_languages = new();
    private static readonly Dictionary<string, string[]> s_texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_languageIndex = new(StringComparer.Ordinal);
    private static string? s_language;
    private static int s_column = -1;
    private static bool s_loaded;
    private static bool s_keysDropped;
    private static byte[]? s_fallbackResource;

    /// <summary>Loads the table's contents; true when it did. The game's localisation loader registers itself here.</summary>
    public static Func<bool>? loadDictionaryHandler;

    /// <summary>
    /// Asked when <see cref="loadDictionaryHandler"/> is missing or reports false. The game points it at
    /// the loader that registered last: <c>() =&gt; LocalizationLoader.Instance?.LoadLocalizationFiles() ?? false</c>.
    /// </summary>
    public static Func<bool>? LoaderFallback { get; set; }

    /// <summary>Reads a text resource by name for the table's own search; null when there is none (the default).</summary>
    public static Func<string, byte[]?> TextResourceLoader { get; set; } = NoResource;

    /// <summary>Prefer the " Mobile" row of a key. The desktop is no touch device.</summary>
    public static bool IsTouchDevice { get; set; }

    /// <summary>Prefer the " Controller" row of a key.</summary>
    public static bool HasController { get; set; }

    /// <summary>Raised after a language change found its language, before labels are told to re-localise.</summary>
    public static event Action? LanguageChanged;

    /// <summary>The language columns, in order, as the headers named them.</summary>
    public static IReadOnlyList<string> KnownLanguages => s_languages;

    /// <summary>Every key with its texts, one per language column.</summary>
    public static IReadOnlyDictionary<string, string[]> Dictionary => s_texts;

    /// <summary>True once the table has loaded (or tried to).</summary>
    public static bool IsLoaded => s_loaded;

    /// <summary>
    /// The current language. Reading it while none is set selects the stored "Language" (default
    /// "English"), loading the table if needed. Setting it loads the table when it holds no keys and
    /// selects the column; a name that no header gives drops every key until the next change.
    /// </summary>
    public static string Language
    {
        get
        {
            if (s_language == null)
                ChangeLanguage(StoredLanguage(DefaultLanguage));
            return s_language ?? "";
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // After an unknown name dropped the keys, any change brings them back, even to the
            // language the first lookup fell back to.
            if (value == s_language && !s_keysDropped)
                return;
            ChangeLanguage(value);
        }
    }

    /// <summary>Makes labels resolve their keys through this table.</summary>
    public static void Install() => TextLookup.Resolver = Get;

    /// <summary>
    /// The text of <paramref name="key"/> in the current language; the first language's text when that
    /// cell is empty; the key itself when no row has it; an empty string for an empty key.
    /// </summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key))
            return "";
        if (!s_loaded)
            Load(StoredLanguage(DefaultLanguage));
        if (s_languages.Count == 0)
            return key;
        if (s_column < 0)
            SelectColumnForLookup();

        if (IsTouchDevice && TryGetText(key + MobileSuffix, out var text))
            return text;
        if (HasController && TryGetText(key + ControllerSuffix, out text))
            return text;
        return TryGetText(key, out text) ? text : key;
    }

    /// <summary>True when the table has a row for <paramref name="key"/> (loading it first if it never loaded).</summary>
    public static bool Exists(string key)
    {
        if (string.IsNullOrEmpty(key))
            return false;
        if (!s_loaded)
            Load(StoredLanguage(DefaultLanguage));
        return s_texts.ContainsKey(key);
    }

    /// <summary>
    /// Reads one localisation file: a header of language names after a key column, then one row per
    /// key. Replace mode (<paramref name="merge"/> false, or no current language yet, or no languages
    /// yet) clears the table first; merge mode adds the file's languages and texts to what is there
    /// and then tells every label to re-localise. False when the header has fewer than two cells;
    /// the table is then left as it was.
    /// </summary>
    public static bool LoadCsv(byte[] bytes, bool merge)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var reader = new CsvReader(bytes);
        var header = new List<string>();
        if (!reader.ReadRecord(header) || header.Count < 2)
            return false;

        var replace = !merge || s_language == null || s_languages.Count == 0;
        if (replace)
            SetUpLanguages(header);
        else
            AddLanguages(header);

        BuildLanguageIndex();
        if (replace)
            s_column = s_language != null && s_languageIndex.TryGetValue(s_language, out var column) ? column : -1;

        var row = new List<string>();
        while (reader.ReadRecord(row) && row.Count > 0)
        {
            if (row[0].Length == 0)
                continue;
            if (merge)
                MergeRow(header, row);
            else
                ReplaceRow(row);
        }

        if (merge)
            TextLookup.RaiseRelocalize();
        return true;
    }

    /// <summary>Forgets everything: texts, languages, the loaded flag, every hook and setting. For tests.</summary>
    public static void Reset()
    {
        s_languages.Clear();
        s_texts.Clear();
        s_languageIndex.Clear();
        s_language = null;
        s_column = -1;
        s_loaded = false;
        s_keysDropped = false;
        s_fallbackResource = null;
        loadDictionaryHandler = null;
        LoaderFallback = null;
        TextResourceLoader = NoResource;
        IsTouchDevice = false;
        HasController = false;
        LanguageChanged = null;
    }

    private static byte[]? NoResource(string name) => null;

    private static string StoredLanguage(string fallback)
    {
        var stored = Preferences.Store.GetString(LanguagePreferenceKey, fallback);
        return stored.Length > 0 ? stored : fallback;
    }

    private static void ChangeLanguage(string language)
    {
        s_keysDropped = false;
        s_language = language;
        if (s_texts.Count == 0 && !Load(language))
            return;

        if (s_languageIndex.TryGetValue(language, out var column))
        {
            // A lookup while the files loaded may have fallen back to the first language.
            s_language = language;
            s_column = column;
            Preferences.Store.SetString(LanguagePreferenceKey, language);
            LanguageChanged?.Invoke();
            TextLookup.RaiseRelocalize();
        }
        else
        {
            // The next lookup warns and falls back to the first language; the keys come back at
            // the next change, which finds the table empty and loads it again.
            s_texts.Clear();
            s_column = -1;
            s_keysDropped = true;
        }
    }

    private static bool Load(string language)
    {
        if (!s_loaded)
        {
            s_loaded = true;
            s_fallbackResource = TextResourceLoader(FallbackResourceName);
        }

        if (loadDictionaryHandler != null && loadDictionaryHandler())
            return true;
        if (LoaderFallback != null && LoaderFallback())
            return true;
        if (s_fallbackResource != null && LoadCsv(s_fallbackResource, merge: false))
            return true;
        var named = TextResourceLoader(language);
        return named != null && LoadCsv(named, merge: false);
    }

    private static void SelectColumnForLookup()
    {
        if (s_language != null && s_languageIndex.TryGetValue(s_language, out var column))
        {
            s_column = column;
            return;
        }
        Log.Warning("Language not found: " + s_language);
        s_column = 0;
        s_language = s_languages[0];
    }

    private static void SetUpLanguages(List<string> header)
    {
        s_texts.Clear();
        s_languages.Clear();
        for (var i = 1; i < header.Count; i++)
            s_languages.Add(header[i]);
        s_language ??= StoredLanguage(s_languages[0]);
    }

    private static void AddLanguages(List<string> header)
    {
        var before = s_languages.Count;
        for (var i = 1; i < header.Count; i++)
        {
            var name = header[i];
            if (IsLanguageName(name) && !s_languages.Contains(name))
                s_languages.Add(name);
        }
        var added = s_languages.Count - before;
        if (added == 0)
            return;

        // Every row has one text per language. In a new language a key starts with its first-language text.
        foreach (var key in s_texts.Keys.ToList())
        {
            var old = s_texts[key];
            var grown = new string[s_languages.Count];
            Array.Copy(old, grown, before);
            Array.Fill(grown, old[0], before, added);
            s_texts[key] = grown;
        }
    }

    private static void BuildLanguageIndex()
    {
        s_languageIndex.Clear();
        for (var i = 0; i < s_languages.Count; i++)
        {
            var name = s_languages[i];
            if (!IsLanguageName(name))
                continue;
            if (!s_languageIndex.TryAdd(name, i))
                Log.Warning($"[Localization] Language '{name}' already exists in the database (Index: {i})! Has Language? True Skipping.");
        }
    }

    private static void ReplaceRow(List<string> row)
    {
        var texts = EmptyTexts();
        var count = Math.Min(row.Count - 1, texts.Length);
        for (var i = 0; i < count; i++)
            texts[i] = row[i + 1];
        s_texts[row[0]] = texts;
    }

    private static void MergeRow(List<string> header, List<string> row)
    {
        if (!s_texts.TryGetValue(row[0], out var texts))
            s_texts[row[0]] = texts = EmptyTexts();

        // Later files must give every header column; a short row leaves the missing columns as they were.
        var count = Math.Min(header.Count, row.Count);
        for (var i = 1; i < count; i++)
        {
            if (s_languageIndex.TryGetValue(header[i], out var column))
                texts[column] = row[i];
        }
    }

    private static string[] EmptyTexts()
    {
        var texts = new string[s_languages.Count];
        Array.Fill(texts, "");
        return texts;
    }

    private static bool IsLanguageName(string name) => name.Length > 0 && name != TranslatorInformation;

    private static bool TryGetText(string key, out string text)
    {
        if (!s_texts.TryGetValue(key, out var texts))
        {
            text = "";
            return false;
        }
        text = texts[s_column].Length > 0 ? texts[s_column] : texts[0];
        return true;
    }
}
