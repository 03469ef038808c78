/*
 * Checks how GameSettings chooses a language, reads stored preferences and writes them back. The
 * constructor installs a loader for a test table, so languages can be resolved without content
 * files. Each test prepares the device or the preferences first and then creates the component,
 * because its creation hooks are what read and apply them. The recording preferences keep a
 * journal that shows which keys were written and in what order.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Game;

public sealed class GameSettingsTests : GameTestBase
{
    // Every translated language plus Polish, so a language the table lacks would show.
    private const string TABLE =
        "Key,English,German,Spanish,French,Portuguese,Japanese,Russian,Italian,Korean,Vietnamese,Polish\n" +
        "Goal,Goal,Ziel,Meta,But,Meta,目標,Цель,Obiettivo,목표,Mục tiêu,Cel\n";

    /// <summary>
    /// Only registers the loader; the table is read when localization calls for it.
    /// </summary>
    public GameSettingsTests() => Localization.LoaderFallback = () => Localization.LoadCsv(System.Text.Encoding.UTF8.GetBytes(TABLE), merge: false);

    /// <summary>
    /// Polish has a column in the table but is not in the translated list, so it falls back to
    /// English like the languages without a column.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "German")]
    [InlineData(SystemLanguage.Vietnamese, "Vietnamese")]
    [InlineData(SystemLanguage.Polish, "English")]
    [InlineData(SystemLanguage.Chinese, "English")]
    [InlineData(SystemLanguage.Dutch, "English")]
    [InlineData(SystemLanguage.Unknown, "English")]
    public void Fresh_preferences_follow_the_device_language_when_it_is_translated(SystemLanguage device, string expected)
    {
        Host.Device.Language = device;

        Create<GameSettings>("GameSettings");

        Assert.Equal(expected, GameSettings.GetLanguage());
        Assert.False(Host.AudioManager.SoundMuted);
        Assert.False(Host.AudioManager.MusicEnabled);
        Assert.False(GameSettings.m_PrivacyPolicyAccepted);
        // Picking a language from the device must not store it, so a later start can still follow
        // the device.
        Assert.DoesNotContain(Prefs.Journal, key => key.StartsWith("Settings_", StringComparison.Ordinal));
        Assert.Equal(0, Prefs.SaveCount);
    }

    [Fact]
    public void A_stored_language_is_applied_unchanged()
    {
        // The headless device is English, so French can only come from the stored value.
        Prefs.SetString("Settings_Language", "French");
        Create<GameSettings>("GameSettings");
        Assert.Equal("French", Localization.Language);
        Assert.Equal("But", Localization.Get("Goal"));
    }

    /// <summary>
    /// The value 2 shows that the flags are compared with 1 rather than with nonzero.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_stored_1_mutes_sound_or_enables_music(int stored, bool expected)
    {
        Prefs.SetInt("Settings_EnableMusic", stored);
        Prefs.SetInt("Settings_MuteSFX", stored);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", stored);
        Create<GameSettings>("GameSettings");
        Assert.Equal(expected, Host.AudioManager.MusicEnabled);
        Assert.Equal(expected, Host.AudioManager.SoundMuted);
        Assert.Equal(expected, GameSettings.m_PrivacyPolicyAccepted);
    }

    [Fact]
    public void Accepting_the_notice_and_saving_stores_every_setting()
    {
        Host.Device.Language = SystemLanguage.Korean;
        Create<GameSettings>("GameSettings");
        Host.AudioManager.SoundMuted = true;
        // Drops earlier entries so the journal holds just what SaveSettings writes.
        Prefs.Journal.Clear();

        GameSettings.m_PrivacyPolicyAccepted = true;
        GameSettings.SaveSettings();

        // Compares order as well as content: the save comes once, after the keys have been set.
        Assert.Equal(["Settings_Language", "Settings_MuteSFX", "Settings_EnableMusic", "Settings_PrivacyPolicyAccepted",
            GameSettings.SOUND_VOLUME_KEY, GameSettings.MUSIC_VOLUME_KEY, RecordingPreferences.SAVE], Prefs.Journal);
        Assert.Equal("Korean", Prefs.GetString("Settings_Language"));
        // Sound was muted and the notice accepted, giving 1 for each. Music was never enabled, so
        // it is stored as 0.
        Assert.Equal((1, 0, 1), (Prefs.GetInt("Settings_MuteSFX"), Prefs.GetInt("Settings_EnableMusic"), Prefs.GetInt("Settings_PrivacyPolicyAccepted")));
    }

    [Fact]
    public void A_second_component_destroys_its_object_and_still_applies_the_settings()
    {
        var first = Create<GameSettings>("GameSettings");
        // Stored after the first component was created, so music can only be switched on by the
        // second one applying the settings.
        Prefs.SetInt("Settings_EnableMusic", 1);

        var second = Create<GameSettings>("GameSettings (2)");

        Assert.Same(first, GameSettings.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(Host.AudioManager.MusicEnabled);

        // The live component switched off and on again is no second component: it stays.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void Adding_a_recognised_language_to_the_translated_list_makes_it_reachable()
    {
        Host.Device.Language = SystemLanguage.Polish;
        // The list is extended in the wiring callback, before the creation hooks choose the
        // language. Polish also needs its column in the test table.
        Create<GameSettings>("GameSettings", s => s.m_AlreadyTranslated.Add("Polish"));
        Assert.Equal("Polish", GameSettings.GetLanguage());
    }
}
