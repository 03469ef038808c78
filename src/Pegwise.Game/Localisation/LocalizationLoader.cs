using Pegwise.Engine;

/// <summary>
/// Fills the text table from the localisation files, in list order: the first entry replaces the table,
/// every later one merges into it. Registers itself as the table's loading hook when it is constructed,
/// created and started, so the hook is in place before the game settings first apply a language.
/// </summary>
public class LocalizationLoader : Component
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>The localisation files in load order; an entry may be empty.</summary>
    public TextAsset?[] m_LocalizationFiles = [];

    /// <summary>The loader that registered last.</summary>
    public static LocalizationLoader? Instance { get => S.Instance; set => S.Instance = value; }

    public LocalizationLoader() => Register();

    protected override void Awake() => Register();

    protected override void Start() => Register();

    private void Register()
    {
        Instance = this;
        Localization.loadDictionaryHandler = LoadLocalizationFiles;
        Localization.LoaderFallback = LoadThroughLastLoader;
    }

    private static bool LoadThroughLastLoader() => EngineObject.IsAlive(Instance) && Instance.LoadLocalizationFiles();

    /// <summary>Reads every file into the text table; false only when the list has no entries.</summary>
    public bool LoadLocalizationFiles()
    {
        if (m_LocalizationFiles.Length == 0)
        {
            Log.Warning("[Localization] WARNING: No localization files specified. If this is intential and LocalizationLoader is not needed, you can remove it from the scene.");
            return false;
        }

        for (var i = 0; i < m_LocalizationFiles.Length; i++)
        {
            var file = m_LocalizationFiles[i];
            if (file == null)
            {
                Log.Warning("[Localization] ERROR: Localization file not specified. Please check that there are no null entries in the file list. This might be a non-crucial error, skipping this entry.");
                continue;
            }
            // Only the first position replaces, whatever became of it; the outcome is not checked.
            Localization.LoadCsv(file.Bytes, merge: i > 0);
        }
        return true;
    }

    private sealed class State
    {
        public LocalizationLoader? Instance;
    }
}
