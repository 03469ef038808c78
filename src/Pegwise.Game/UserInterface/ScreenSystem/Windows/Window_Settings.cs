using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>Sound and music switches with their volumes, the language choice, the privacy-policy and rate links and the privacy-options form.</summary>
public class Window_Settings : GameWindow
{
    public const string MUSIC_TRACK = "Music_Track_01";

    /// <summary>On means sound effects are muted.</summary>
    public Toggle m_ToggleMuteSound = null!;
    public Sprite m_SpriteSoundOn = null!;
    public Sprite m_SpriteSoundOff = null!;

    /// <summary>On means music is off.</summary>
    public Toggle m_ToggleMuteMusic = null!;
    public Sprite m_SpriteMusicOn = null!;
    public Sprite m_SpriteMusicOff = null!;

    public VolumeSlider m_SoundVolume = null!;
    public VolumeSlider m_MusicVolume = null!;

    /// <summary>The sound a change of the sound volume plays, so the new loudness is heard at once.</summary>
    public const string VOLUME_SAMPLE_SOUND = "SliderMove";

    /// <summary>Opens the privacy-options form; shown only when the ad system asks for it.</summary>
    public Button? m_PrivacyOptions;

    public override void Open()
    {
        base.Open();

        var muted = Audio.Manager.SoundMuted;
        m_ToggleMuteSound.Value = muted;
        ShowSoundSprites(muted);

        var musicOff = !Audio.Manager.MusicEnabled;
        m_ToggleMuteMusic.Value = musicOff;
        ShowMusicSprites(musicOff);

        m_SoundVolume.SetPercent(GameSettings.ToPercent(Audio.Manager.SoundVolume));
        m_MusicVolume.SetPercent(GameSettings.ToPercent(Audio.Manager.MusicVolume));

        if (m_PrivacyOptions == null)
        {
            Log.Error("The button to show the privacy form is not registered properly.");
            return;
        }
        m_PrivacyOptions.GameObject.SetActive(AdSystem.GetShouldShowPrivacyButton());
    }

    public void OnToggleSound()
    {
        var muted = (Toggle.Current ?? m_ToggleMuteSound).Value;
        ShowSoundSprites(muted);
        Audio.Manager.SoundMuted = muted;
        GameSettings.SaveSettings();
    }

    public void OnToggleMusic()
    {
        var musicOff = (Toggle.Current ?? m_ToggleMuteMusic).Value;
        ShowMusicSprites(musicOff);
        Audio.Manager.MusicEnabled = !musicOff;
        GameSettings.SaveSettings();
        if (Audio.Manager.MusicEnabled && !Audio.Manager.IsPlaying(MUSIC_TRACK))
            Audio.Manager.PlayMusic(MUSIC_TRACK, 1f, 0f, 0f);
    }

    public void OnSoundVolumeChanged()
    {
        Audio.Manager.SoundVolume = m_SoundVolume.Percent / 100f;
        GameSettings.SaveSettings();
        Audio.Manager.PlaySound(VOLUME_SAMPLE_SOUND);
    }

    /// <summary>The playing music follows at once.</summary>
    public void OnMusicVolumeChanged()
    {
        Audio.Manager.MusicVolume = m_MusicVolume.Percent / 100f;
        GameSettings.SaveSettings();
    }

    public void CloseWindow() => ScreenSystem.ShowWindow(WindowId.Settings, false);

    public void OnShowLanguageWindow() => ScreenSystem.ShowWindow(WindowId.LanguageSelection, true);

    public void OnPrivacyPolicyButtonClicked() => GameLinks.ShowPrivacyPolicy();

    public void OnRateButtonClicked() => GameLinks.OpenStorePage();

    public void OnShowPrivacyOptions() => AdSystem.ShowPrivacyOptionsForm();

    private void ShowSoundSprites(bool muted)
    {
        m_SpriteSoundOn.GameObject.SetActive(!muted);
        m_SpriteSoundOff.GameObject.SetActive(muted);
    }

    private void ShowMusicSprites(bool musicOff)
    {
        m_SpriteMusicOn.GameObject.SetActive(!musicOff);
        m_SpriteMusicOff.GameObject.SetActive(musicOff);
    }
}
