namespace Quillmark.Pegwise.UI;

/// <summary>The choice of the text language: one <see cref="LanguageSelectionButton"/> per translated language, in one toggle group.</summary>
public class Window_LanguageSelection : GameWindow
{
    public void CloseWindow() => ScreenSystem.ShowWindow(WindowId.LanguageSelection, false);
}
