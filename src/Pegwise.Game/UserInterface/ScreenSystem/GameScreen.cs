using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Base of the four screens. The screen system builds a screen from its layout, calls <see cref="Open"/>
/// right away, and the engine's start hook follows before the screen's first frame. Leaving a screen
/// closes it, which destroys it with everything below it.
/// </summary>
public class GameScreen : Component
{
    /// <summary>This screen's id; set in the screen's layout.</summary>
    public ScreenSystem.ScreenId m_ScreenId = ScreenSystem.ScreenId.None;

    /// <summary>Destroys the screen's object together with everything below it, at once.</summary>
    public virtual void Close() => DestroyImmediate(GameObject);

    /// <summary>Called by the screen system right after the screen was created.</summary>
    public virtual void Open()
    {
    }

    /// <summary>
    /// What the Escape key does while this screen is current and no window is open: by default nothing.
    /// Screens with an exit control do what that control does.
    /// </summary>
    public virtual void OnBackKey()
    {
    }
}
