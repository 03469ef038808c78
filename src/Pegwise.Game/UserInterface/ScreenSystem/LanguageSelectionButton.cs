using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

/// <summary>A language choice in the language window; sits on a toggle of the window's one toggle group.</summary>
public class LanguageSelectionButton : Component
{
    /// <summary>The language this button selects.</summary>
    public SystemLanguage m_SelectedLanguage = SystemLanguage.English;

    /// <summary>The button's own toggle; wired in the layout.</summary>
    public Toggle m_Toggle = null!;

    /// <summary>The button of the current language turns on as the window opens, reporting it as a press would.</summary>
    protected override void OnEnable()
    {
        if (GameSettings.GetLanguage() == m_SelectedLanguage.ToString())
            m_Toggle.Value = true;
    }

    public void OnToggleChanged()
    {
        var toggle = Toggle.Current ?? m_Toggle;
        if (!toggle.Value)
            return;
        GameSettings.SetLanguage(m_SelectedLanguage.ToString());
        GameController.SendUIEvent(UIEventRoutes.LANGUAGE_CHANGED);
        GameSettings.SaveSettings();
    }
}
