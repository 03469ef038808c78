using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Base of the modal windows. The screen system creates a managed window from its layout on the first
/// show and destroys it when it is hidden; every show calls <see cref="Open"/>. The panel depth set in the
/// layout decides which window is drawn on top.
/// </summary>
public class GameWindow : Component
{
    public enum WindowId
    {
        Invalid,
        Settings,
        Debug,
        LanguageSelection,
        DataUsage,
        Quit,
        Ending,
        PrivacyPolicy,
    }

    /// <summary>The window's id; set in the window's layout.</summary>
    public WindowId m_WindowId = WindowId.Invalid;

    /// <summary>The window's own panel; taken from the window's object at the first open when the layout did not wire it.</summary>
    public Panel? m_Panel;

    public virtual void Open()
    {
        if (m_Panel == null)
            m_Panel = GetComponent<Panel>();
        GameObject.SetActive(true);
    }

    /// <summary>Destroys the window at once; the screen system's slot for it reads empty from then on.</summary>
    public virtual void Close() => DestroyImmediate(GameObject);

    public int GetPanelDepth() => Panel?.Depth ?? 0;

    public void SetPanelDepth(int newDpeth)
    {
        var panel = Panel;
        if (panel != null)
            panel.Depth = newDpeth;
    }

    private Panel? Panel => m_Panel.Alive() ?? GetComponent<Panel>();
}
