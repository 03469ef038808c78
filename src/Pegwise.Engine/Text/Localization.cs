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
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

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

    /// <summary>Loads the table's contents; true when it did. The game's localisation loader registers itself here.</summary>
    public static Func<bool>? loadDictionaryHandler { get => S.LoadDictionaryHandler; set => S.LoadDictionaryHandler = value; }

    /// <summary>
    /// Asked when <see cref="loadDictionaryHandler"/> is missing or reports false. The game points it at
    /// the loader that registered last: <c>() =&gt; LocalizationLoader.Instance?.LoadLocalizationFiles() ?? false</c>.
    /// </summary>
    public static Func<bool>? LoaderFallback { get => S.LoaderFallback; set => S.LoaderFallback = value; }

    /// <summary>Reads a text resource by name for the table's own search; null when there is none (the default).</summary>
    public static Func<string, byte[]?> TextResourceLoader { get => S.TextResourceLoader; set => S.TextResourceLoader = value; }

    /// <summary>Prefer the " Mobile" row of a key. The desktop is no touch device.</summary>
    public static bool IsTouchDevice { get => S.IsTouchDevice; set => S.IsTouchDevice = value; }

    /// <summary>Prefer the " Controller" row of a key.</summary>
    public static bool HasController { get => S.HasController; set => S.HasController = value; }

    /// <summary>Raised after a language change found its language, before labels are told to re-localise.</summary>
    public static event Action? LanguageChanged { add => S.LanguageChanged += value; remove => S.LanguageChanged -= value; }

    /// <summary>The language columns, in order, as the headers named them.</summary>
    public static IReadOnlyList<string> KnownLanguages => S.Languages;

    /// <summary>Every key with its texts, one per language column.</summary>
    public static IReadOnlyDictionary<string, string[]> Dictionary => S.Texts;

    /// <summary>True once the table has loaded (or tried to).</summary>
    public static bool IsLoaded => S.Loaded;

    /// <summary>
    /// The current language. Reading it while none is set selects the stored "Language" (default
    /// "English"), loading the table if needed. Setting it loads the table when it holds no keys and
    /// selects the column; a name that no header gives drops every key until the next change.
    /// </summary>
    public static string Language
    {
        get
        {
            if (S.Language == null)
                ChangeLanguage(StoredLanguage(DefaultLanguage));
            return S.Language ?? "";
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // After an unknown name dropped the keys, any change brings them back, even to the
            // language the first lookup fell back to.
            if (value == S.Language && !S.KeysDropped)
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
        if (!S.Loaded)
            Load(StoredLanguage(DefaultLanguage));
        if (S.Languages.Count == 0)
            return key;
        if (S.Column < 0)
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
        if (!S.Loaded)
            Load(StoredLanguage(DefaultLanguage));
        return S.Texts.ContainsKey(key);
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

        var replace = !merge || S.Language == null || S.Languages.Count == 0;
        if (replace)
            SetUpLanguages(header);
        else
            AddLanguages(header);

        BuildLanguageIndex();
        if (replace)
            S.Column = S.Language != null && S.LanguageIndex.TryGetValue(S.Language, out var column) ? column : -1;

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
    public static void Reset() => s_state.Reset();

    private static byte[]? NoResource(string name) => null;

    private static string StoredLanguage(string fallback)
    {
        var stored = Preferences.Store.GetString(LanguagePreferenceKey, fallback);
        return stored.Length > 0 ? stored : fallback;
    }

    private static void ChangeLanguage(string language)
    {
        S.KeysDropped = false;
        S.Language = language;
        if (S.Texts.Count == 0 && !Load(language))
            return;

        if (S.LanguageIndex.TryGetValue(language, out var column))
        {
            // A lookup while the files loaded may have fallen back to the first language.
            S.Language = language;
            S.Column = column;
            Preferences.Store.SetString(LanguagePreferenceKey, language);
            S.LanguageChanged?.Invoke();
            TextLookup.RaiseRelocalize();
        }
        else
        {
            // The next lookup warns and falls back to the first language; the keys come back at
            // the next change, which finds the table empty and loads it again.
            S.Texts.Clear();
            S.Column = -1;
            S.KeysDropped = true;
        }
    }

    private static bool Load(string language)
    {
        if (!S.Loaded)
        {
            S.Loaded = true;
            S.FallbackResource = TextResourceLoader(FallbackResourceName);
        }

        if (loadDictionaryHandler != null && loadDictionaryHandler())
            return true;
        if (LoaderFallback != null && LoaderFallback())
            return true;
        if (S.FallbackResource != null && LoadCsv(S.FallbackResource, merge: false))
            return true;
        var named = TextResourceLoader(language);
        return named != null && LoadCsv(named, merge: false);
    }

    private static void SelectColumnForLookup()
    {
        if (S.Language != null && S.LanguageIndex.TryGetValue(S.Language, out var column))
        {
            S.Column = column;
            return;
        }
        Log.Warning("Language not found: " + S.Language);
        S.Column = 0;
        S.Language = S.Languages[0];
    }

    private static void SetUpLanguages(List<string> header)
    {
        S.Texts.Clear();
        S.Languages.Clear();
        for (var i = 1; i < header.Count; i++)
            S.Languages.Add(header[i]);
        S.Language ??= StoredLanguage(S.Languages[0]);
    }

    private static void AddLanguages(List<string> header)
    {
        var before = S.Languages.Count;
        for (var i = 1; i < header.Count; i++)
        {
            var name = header[i];
            if (IsLanguageName(name) && !S.Languages.Contains(name))
                S.Languages.Add(name);
        }
        var added = S.Languages.Count - before;
        if (added == 0)
            return;

        // Every row has one text per language. In a new language a key starts with its first-language text.
        foreach (var key in S.Texts.Keys.ToList())
        {
            var old = S.Texts[key];
            var grown = new string[S.Languages.Count];
            Array.Copy(old, grown, before);
            Array.Fill(grown, old[0], before, added);
            S.Texts[key] = grown;
        }
    }

    private static void BuildLanguageIndex()
    {
        S.LanguageIndex.Clear();
        for (var i = 0; i < S.Languages.Count; i++)
        {
            var name = S.Languages[i];
            if (!IsLanguageName(name))
                continue;
            if (!S.LanguageIndex.TryAdd(name, i))
                Log.Warning($"[Localization] Language '{name}' already exists in the database (Index: {i})! Has Language? True Skipping.");
        }
    }

    private static void ReplaceRow(List<string> row)
    {
        var texts = EmptyTexts();
        var count = Math.Min(row.Count - 1, texts.Length);
        for (var i = 0; i < count; i++)
            texts[i] = row[i + 1];
        S.Texts[row[0]] = texts;
    }

    private static void MergeRow(List<string> header, List<string> row)
    {
        if (!S.Texts.TryGetValue(row[0], out var texts))
            S.Texts[row[0]] = texts = EmptyTexts();

        // Later files must give every header column; a short row leaves the missing columns as they were.
        var count = Math.Min(header.Count, row.Count);
        for (var i = 1; i < count; i++)
        {
            if (S.LanguageIndex.TryGetValue(header[i], out var column))
                texts[column] = row[i];
        }
    }

    private static string[] EmptyTexts()
    {
        var texts = new string[S.Languages.Count];
        Array.Fill(texts, "");
        return texts;
    }

    private static bool IsLanguageName(string name) => name.Length > 0 && name != TranslatorInformation;

    private static bool TryGetText(string key, out string text)
    {
        if (!S.Texts.TryGetValue(key, out var texts))
        {
            text = "";
            return false;
        }
        text = texts[S.Column].Length > 0 ? texts[S.Column] : texts[0];
        return true;
    }

    private sealed class State
    {
        public readonly List<string> Languages = new();
        public readonly Dictionary<string, string[]> Texts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> LanguageIndex = new(StringComparer.Ordinal);
        public string? Language;
        public int Column = -1;
        public bool Loaded;
        public bool KeysDropped;
        public byte[]? FallbackResource;
        public Func<bool>? LoadDictionaryHandler;
        public Func<bool>? LoaderFallback;
        public Func<string, byte[]?> TextResourceLoader = NoResource;
        public bool IsTouchDevice;
        public bool HasController;
        public Action? LanguageChanged;
    }
}
