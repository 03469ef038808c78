using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>Asks before the game closes: Escape on the main screen opens it.</summary>
public class Window_Quit : GameWindow
{
    public void OnQuitButton()
    {
        ScreenSystem.ShowWindow(WindowId.Quit, false);
        Screen_Main.QuitGame();
    }

    public void CloseWindow() => ScreenSystem.ShowWindow(WindowId.Quit, false);
}
