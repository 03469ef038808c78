using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Development switches: the frame-rate counter, vertical sync and multi-sample anti-aliasing. The window's
/// multi-sampling is fixed when the window is made, so the anti-aliasing choice is stored and applies at the
/// next start, as the note beside the switch says.
/// </summary>
public class Window_Debug : GameWindow
{
    /// <summary>Preference holding the anti-aliasing sample count the next start opens its window with.</summary>
    public const string PREF_MSAA = "Debug_MSAA";

    /// <summary>The sample count stored by the switch; the host reads it before it opens the window.</summary>
    public static int StoredAntiAliasing() => Preferences.Store.GetInt(PREF_MSAA, 0);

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

    public void OnToggleMSAA()
    {
        var samples = (Toggle.Current ?? m_Toggle_MSAA).Value ? 2 : 0;
        QualitySettings.AntiAliasing = samples;
        Preferences.Store.SetInt(PREF_MSAA, samples);
        Preferences.Store.Save();
    }

    public void CloseWindow() => Close();
}
