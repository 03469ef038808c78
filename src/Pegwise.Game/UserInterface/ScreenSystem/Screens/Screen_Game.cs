using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The screen that plays <see cref="sLevelToPlay"/>. This is the bare screen: it takes over input and the
/// fade like every screen and offers the way back to the level menu.
/// </summary>
public class Screen_Game : GameScreen
{
    /// <summary>The level this screen plays when it opens; nothing until a level is chosen.</summary>
    public static LevelSetup? sLevelToPlay;

    public static Screen_Game? Instance;

    protected override void Awake() => Instance = this;

    public override void Open()
    {
        ScreenSystem.EnableAllUserInput(true);
        ScreenSystem.ShowBlackOverlay(false, false, 0.25f);
    }

    /// <summary>The exit control: back to the level menu of the chapter.</summary>
    public void OnExitButton()
    {
        ScreenSystem.EnableAllUserInput(false);
        ScreenSystem.ShowBlackOverlay(true, false, 0f);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0.3f);
    }

    public override void OnBackKey() => OnExitButton();
}
