namespace Quillmark.Harrow.Interfaces;

/// <summary>The screen system as other parts see it.</summary>
public interface IScreenSystem
{
    /// <summary>Leave the current screen for the main screen, with the usual fade.</summary>
    void BackToMainScreen();
}
