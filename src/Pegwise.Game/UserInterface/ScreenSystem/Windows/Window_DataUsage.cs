using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>The data-usage notice. It must be accepted before the first level is played.</summary>
public class Window_DataUsage : GameWindow
{
    private static readonly Color4 DISABLED_CAPTION = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The okay button's caption, greyed while the button is disabled.</summary>
    public Label m_LabelOkayButton = null!;

    /// <summary>Confirms acceptance; disabled until the accept toggle is on.</summary>
    public Button m_ButtonOkay = null!;

    public override void Open()
    {
        base.Open();
        m_ButtonOkay.IsEnabled = false;
        m_LabelOkayButton.Color = DISABLED_CAPTION;
        ScreenSystem.EnableAllUserInput(true);
    }

    public void OnAcceptToggle()
    {
        var accepted = Toggle.Current?.Value ?? false;
        m_ButtonOkay.IsEnabled = accepted;
        m_LabelOkayButton.Color = accepted ? Color4.White : DISABLED_CAPTION;
    }

    public void OnOpenPrivacyPolicy() => GameLinks.ShowPrivacyPolicy();

    public void OnOkayButton()
    {
        ScreenSystem.ShowWindow(WindowId.DataUsage, false);
        GameSettings.m_PrivacyPolicyAccepted = true;
        GameSettings.SaveSettings();
        // With every level played no level was chosen at start: the chapters are shown instead of an empty game.
        var target = Screen_Game.sLevelToPlay != null ? ScreenSystem.ScreenId.Game : ScreenSystem.ScreenId.Chapters;
        if (target == ScreenSystem.GetCurrentScreenID())
            return;
        ScreenSystem.OpenNewScreen(target, 0f);
    }
}
