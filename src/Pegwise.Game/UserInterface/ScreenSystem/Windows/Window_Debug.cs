using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>Development switches: the frame-rate counter, vertical sync and multi-sample anti-aliasing.</summary>
public class Window_Debug : GameWindow
{
    public Toggle m_Toggle_FPSCounter = null!;
    public Toggle m_Toggle_MSAA = null!;
    public Toggle m_Toggle_Vsync = null!;

    public override void Open()
    {
        base.Open();
        m_Toggle_MSAA.Value = QualitySettings.AntiAliasing > 1;
        m_Toggle_Vsync.Value = QualitySettings.VSyncCount > 0;
        m_Toggle_FPSCounter.Value = FpsCounter.Mode == FpsCounterMode.Normal;
    }

    public void OnToggleFPSCounter() =>
        FpsCounter.Mode = (Toggle.Current ?? m_Toggle_FPSCounter).Value ? FpsCounterMode.Normal : FpsCounterMode.Disabled;

    public void OnToggleVsync() => QualitySettings.VSyncCount = (Toggle.Current ?? m_Toggle_Vsync).Value ? 1 : 0;

    public void OnToggleMSAA() => QualitySettings.AntiAliasing = (Toggle.Current ?? m_Toggle_MSAA).Value ? 2 : 0;

    public void CloseWindow() => Close();
}
