using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The title screen: the game's name, a play control that leads to the chapters, a settings control and
/// a quit control. Reached through <see cref="ScreenSystem.BackToMainScreen"/>; Escape here asks whether
/// to quit.
/// </summary>
public class Screen_Main : GameScreen, ILanguageChangedReceiver, IOrientationChangedReceiver
{
    private const string GAME_SCENE = "Game";

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    /// <summary>A scene named "Game" that finished loading hands input back and fades the overlay out.</summary>
    public void OnSceneLoaded(string scene)
    {
        if (scene != GAME_SCENE)
            return;
        ScreenSystem.EnableAllUserInput(true);
        ScreenSystem.ShowBlackOverlay(false, false, 0.25f);
    }

    public override void Close()
    {
        if (SceneManager.IsLoaded(GAME_SCENE))
            SceneManager.Unload(GAME_SCENE);
        base.Close();
    }

    protected override void Start()
    {
        if (!GameSettings.m_PrivacyPolicyAccepted)
            ScreenSystem.ShowWindow(GameWindow.WindowId.DataUsage, true);
    }

    /// <summary>
    /// Takes over input and fades the overlay out, as every screen that is arrived at with a fade must:
    /// everything that leads here switched input off and turned the overlay black.
    /// </summary>
    public override void Open()
    {
        ScreenSystem.EnableAllUserInput(true);
        ScreenSystem.ShowBlackOverlay(false, false, 0.25f);
    }

    public void OpenSettingsWindow() => ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);

    /// <summary>The play control: fades over to the chapter screen.</summary>
    public void OnPlayButton()
    {
        ScreenSystem.EnableAllUserInput(false);
        ScreenSystem.ShowBlackOverlay(true, false, 0f);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Chapters, 0.3f);
    }

    /// <summary>The quit control: the game closes after this frame, as when the window is closed.</summary>
    public void OnQuitButton() => QuitGame();

    /// <summary>Escape asks first: a key pressed once too often should not end the game.</summary>
    public override void OnBackKey() => ScreenSystem.ShowWindow(GameWindow.WindowId.Quit, true);

    /// <summary>Stores the settings and asks the host to close.</summary>
    public static void QuitGame()
    {
        GameSettings.SaveSettings();
        Application.Quit();
    }

    /// <summary>Every text here is a keyed label, which follows the language by itself.</summary>
    public void LanguageChanged()
    {
    }

    public void OnOrientationChanged()
    {
    }
}
