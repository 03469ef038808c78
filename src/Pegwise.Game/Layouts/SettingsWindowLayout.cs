/*
 * Builds the settings window as one column of rows, with a running y that Build lowers before
 * placing each next row. AddSwitchRow and AddVolumeRow make the sound and music pairs, and the
 * remaining rows are plain text buttons. The controls report to methods of the Window_Settings
 * component, which also keeps references to the toggles, icons and sliders. Adding, removing or
 * resizing a row shifts everything below it, so HEIGHT has to be checked along with the steps.
 */
using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Windows/Window_Settings": the sound and music switches with their on/off icons, each with
/// its volume slider below it, then the language, privacy-policy, rate and privacy-options controls, and
/// the close controls.
/// </summary>
internal static class SettingsWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_SETTINGS_LAYOUT;
    public const float HEIGHT = 1460f;

    private const float ROW_STEP = 150f;
    private const float VOLUME_ROW_STEP = 110f;
    private const float FIRST_ROW = 580f;
    private const float VOLUME_TRACK_LENGTH = 400f;
    private const float ROW_WIDTH = 780f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_Settings");
        var window = root.AddComponent<Window_Settings>();
        window.m_WindowId = GameWindow.WindowId.Settings;
        var frame = WindowRoot(root, WINDOW_SETTINGS_DEPTH, HEIGHT, "Settings_Title", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);
        AddHelpButton(frame, HEIGHT, window.OnShowHelp);

        // From 580 the rows fall at 470 (sound volume), 320 (music), 210 (music volume), 60, -90,
        // -240 and -390 (the four wide buttons) and -560 (close). The frame ends at -730, which
        // leaves 105 units under the close button.
        var y = FIRST_ROW;
        window.m_ToggleMuteSound = AddSwitchRow(frame, "Sound", "Settings_Sound", "icon_sound_on", "icon_sound_off", y,
            window.OnToggleSound, out window.m_SpriteSoundOn, out window.m_SpriteSoundOff);
        // The smaller step keeps a volume slider visually close to the switch it belongs to; the
        // full step then separates the pairs.
        y -= VOLUME_ROW_STEP;
        window.m_SoundVolume = AddVolumeRow(frame, "SoundVolume", y, window.OnSoundVolumeChanged);
        y -= ROW_STEP;
        window.m_ToggleMuteMusic = AddSwitchRow(frame, "Music", "Settings_Music", "icon_music_on", "icon_music_off", y,
            window.OnToggleMusic, out window.m_SpriteMusicOn, out window.m_SpriteMusicOff);
        y -= VOLUME_ROW_STEP;
        window.m_MusicVolume = AddVolumeRow(frame, "MusicVolume", y, window.OnMusicVolumeChanged);
        y -= ROW_STEP;
        AddTextButton(frame, "LanguageButton", "button_wood", "Settings_Language", ROW_WIDTH, 124f, 0f, y, 2,
            window.OnShowLanguageWindow, out _, icon: "icon_language", fontSize: BODY_SIZE);
        y -= ROW_STEP;
        AddTextButton(frame, "PrivacyPolicyButton", "button_wood", "Settings_PrivacyPolicy", ROW_WIDTH, 124f, 0f, y, 2,
            window.OnPrivacyPolicyButtonClicked, out _, icon: "icon_privacy", fontSize: BODY_SIZE);
        y -= ROW_STEP;
        AddTextButton(frame, "RateButton", "button_wood", "Settings_Rate", ROW_WIDTH, 124f, 0f, y, 2,
            window.OnRateButtonClicked, out _, icon: "icon_rate", fontSize: BODY_SIZE);
        y -= ROW_STEP;
        // Unlike the three buttons above, this one is kept in a field so that the window can reach
        // it later. Its row takes up space in the column in any case.
        window.m_PrivacyOptions = AddTextButton(frame, "PrivacyOptionsButton", "button_wood", "Settings_PrivacyOptions", ROW_WIDTH, 124f,
            0f, y, 2, window.OnShowPrivacyOptions, out _, icon: "icon_privacy", fontSize: BODY_SIZE);
        y -= ROW_STEP + 20f;
        AddTextButton(frame, "CloseTextButton", "button_red", "Button_Close", 480f, 130f, 0f, y, 2, window.CloseWindow, out _)
            .GameObject.AddComponent<FocusDefault>();
        return root;
    }

    /// <summary>A volume slider between a minus and a plus button, with the value at the right.</summary>
    private static VolumeSlider AddVolumeRow(GameObject frame, string name, float y, Action onChanged)
    {
        var row = Node(frame, name + "Row", 0f, y);
        // With a row width of 780 this gives -390 + 130 + 200 = -60, so the 400 unit track runs
        // from -260 to 140.
        var trackX = -ROW_WIDTH * 0.5f + 130f + VOLUME_TRACK_LENGTH * 0.5f;
        var bar = AddProgressBar(row, name + "Slider", VOLUME_TRACK_LENGTH + 30f, 34f, trackX, 0f, 3);
        var track = bar.GameObject;
        // The area is taller than the 34 unit bar for easier dragging. It spans x = -290 to 170,
        // just short of the minus button ending at -298 and the plus button starting at 173.
        track.AddComponent<TouchArea>().Size = new Vector2(VOLUME_TRACK_LENGTH + 60f, 100f);
        // Depth 5 keeps the knob above the bar's track at 3 and its fill at 4.
        var knob = AddSprite(track, "Knob", "toggle_knob", 64f, 64f, 0f, 0f, 5);
        var value = AddLabel(row, "Value", null, 140f, 70f, ROW_WIDTH * 0.5f - 70f, 0f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Right);
        var slider = track.AddComponent<VolumeSlider>();
        slider.m_Bar = bar;
        slider.m_Knob = knob.GameObject;
        slider.m_ValueLabel = value;
        // The slider works with 400 units while the bar is drawn 430 wide, so 15 units of bar
        // remain beyond each end.
        slider.m_Length = VOLUME_TRACK_LENGTH;
        slider.Changed += onChanged;
        AddIconButton(row, name + "Down", "icon_minus", -ROW_WIDTH * 0.5f + 50f, 0f, 3, slider.StepDown, size: 84f);
        AddIconButton(row, name + "Up", "icon_plus", trackX + VOLUME_TRACK_LENGTH * 0.5f + 75f, 0f, 3, slider.StepUp, size: 84f);
        return slider;
    }

    /// <summary>A row of an on/off icon pair, a caption and a switch that is lit while its "mute" toggle is off.</summary>
    private static Toggle AddSwitchRow(GameObject frame, string name, string key, string iconOn, string iconOff, float y,
        Action onChanged, out Sprite spriteOn, out Sprite spriteOff)
    {
        var row = Node(frame, name + "Row", 0f, y);
        // Both icons occupy the same spot, and both references go back to the caller so that the
        // window can show the one matching the toggle.
        spriteOn = AddSprite(row, name + "On", iconOn, 100f, 100f, -ROW_WIDTH * 0.5f + 50f, 0f, 3);
        spriteOff = AddSprite(row, name + "Off", iconOff, 100f, 100f, -ROW_WIDTH * 0.5f + 50f, 0f, 3);
        // The caption fills the space from -266 to 200, between the icon ending at -290 and the
        // switch's touch area starting at 220. Longer text shrinks to fit, as AddLabel sets.
        var left = -ROW_WIDTH * 0.5f + 124f;
        var right = ROW_WIDTH * 0.5f - 190f;
        AddLabel(row, "Caption", key, right - left, 100f, (left + right) * 0.5f, 0f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Left);
        return AddSwitch(row, name + "Switch", ROW_WIDTH * 0.5f - 80f, 0f, 3, onChanged, bLitWhenOff: true);
    }
}
