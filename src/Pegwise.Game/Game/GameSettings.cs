using Pegwise.Engine;

/// <summary>
/// Restores and stores the player's settings. The language lives in the text table and mute and music in
/// the audio manager; this component copies them from the preferences at start and back on
/// <see cref="SaveSettings"/>. Only the acceptance of the data-usage notice is kept here. The sound and
/// music volumes are whole percents, kept apart from the on/off switches, which keep their meaning.
/// </summary>
public class GameSettings : Component
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public static GameSettings? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>The languages with a translation; the device language is used only when it is one of them.</summary>
    public List<string> m_AlreadyTranslated = new()
    {
        "English", "German", "Spanish", "French", "Portuguese", "Japanese", "Russian", "Italian", "Korean", "Vietnamese",
    };

    public static bool m_PrivacyPolicyAccepted { get => S.PrivacyPolicyAccepted; set => S.PrivacyPolicyAccepted = value; }

    public const string SOUND_VOLUME_KEY = "Settings_SoundVolume";
    public const string MUSIC_VOLUME_KEY = "Settings_MusicVolume";

    /// <summary>The volumes move in steps of this many percent.</summary>
    public const int VOLUME_STEP = 10;

    protected override void OnEnable()
    {
        if (Instance == null)
            Instance = this;
        else if (Instance != this)
            DestroyImmediate(GameObject);
        LoadSettings();
    }

    public static void LoadSettings()
    {
        var prefs = Preferences.Store;
        var language = prefs.GetString("Settings_Language", "None");
        if (language == "None")
            language = GetLanguageFromDevice();
        SetLanguage(language);

        Audio.Manager.SoundMuted = prefs.GetInt("Settings_MuteSFX", 0) == 1;
        Audio.Manager.MusicEnabled = prefs.GetInt("Settings_EnableMusic", 0) == 1;
        m_PrivacyPolicyAccepted = prefs.GetInt("Settings_PrivacyPolicyAccepted", 0) == 1;
        Audio.Manager.SoundVolume = ToVolume(prefs.GetInt(SOUND_VOLUME_KEY, 100));
        Audio.Manager.MusicVolume = ToVolume(prefs.GetInt(MUSIC_VOLUME_KEY, 100));
    }

    /// <summary>A stored percent as a volume, on the nearest step from 0 to 100 %.</summary>
    public static float ToVolume(int iPercent) => ToPercent(iPercent / 100f) / 100f;

    /// <summary>A volume as whole percents on the nearest step, 0 to 100.</summary>
    public static int ToPercent(float fVolume)
    {
        var steps = float.IsFinite(fVolume) ? MathF.Round(Math.Clamp(fVolume, 0f, 1f) * 100f / VOLUME_STEP, MidpointRounding.AwayFromZero) : 100 / VOLUME_STEP;
        return (int)steps * VOLUME_STEP;
    }

    public static void SaveSettings()
    {
        var prefs = Preferences.Store;
        prefs.SetString("Settings_Language", GetLanguage());
        prefs.SetInt("Settings_MuteSFX", Audio.Manager.SoundMuted ? 1 : 0);
        prefs.SetInt("Settings_EnableMusic", Audio.Manager.MusicEnabled ? 1 : 0);
        prefs.SetInt("Settings_PrivacyPolicyAccepted", m_PrivacyPolicyAccepted ? 1 : 0);
        prefs.SetInt(SOUND_VOLUME_KEY, ToPercent(Audio.Manager.SoundVolume));
        prefs.SetInt(MUSIC_VOLUME_KEY, ToPercent(Audio.Manager.MusicVolume));
        prefs.Save();
    }

    public static string GetLanguage() => Localization.Language;

    /// <summary>Makes <paramref name="sLanguage"/> the text table's language; does not save.</summary>
    public static void SetLanguage(string sLanguage) => Localization.Language = sLanguage;

    /// <summary>The device's language when it is recognised and translated, otherwise "English".</summary>
    internal static string GetLanguageFromDevice()
    {
        var name = Device.Current.Language switch
        {
            SystemLanguage.English => "English",
            SystemLanguage.German => "German",
            SystemLanguage.Spanish => "Spanish",
            SystemLanguage.French => "French",
            SystemLanguage.Portuguese => "Portuguese",
            SystemLanguage.Japanese => "Japanese",
            SystemLanguage.Russian => "Russian",
            SystemLanguage.Italian => "Italian",
            SystemLanguage.Korean => "Korean",
            SystemLanguage.Vietnamese => "Vietnamese",
            SystemLanguage.Chinese => "Chinese",
            SystemLanguage.Indonesian => "Indonesian",
            SystemLanguage.Turkish => "Turkish",
            SystemLanguage.Polish => "Polish",
            _ => "English",
        };
        var translated = Instance.Alive()?.m_AlreadyTranslated;
        return translated != null && translated.Contains(name) ? name : "English";
    }

    private sealed class State
    {
        public GameSettings? Instance;
        public bool PrivacyPolicyAccepted;
    }
}
