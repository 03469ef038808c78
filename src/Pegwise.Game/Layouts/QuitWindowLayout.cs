/*
 * Builds the quit confirmation, in which the corner button and Cancel both call CloseWindow and
 * only the red button calls OnQuitButton.
 */
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>"UserInterface/Windows/Window_Quit": the question and the quit and cancel buttons.</summary>
internal static class QuitWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_QUIT_LAYOUT;
    public const float HEIGHT = 600f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_Quit");
        var window = root.AddComponent<Window_Quit>();
        window.m_WindowId = GameWindow.WindowId.Quit;
        // Depth 115 places this window over the settings and language windows; the Window_Quit
        // component must exist by now to receive the panel.
        var frame = WindowRoot(root, WINDOW_QUIT_DEPTH, HEIGHT, "Button_Quit", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);
        AddLabel(frame, "Question", "Quit_Question", 800f, 160f, 0f, 70f, CAPTION_SIZE, DARK_WOOD, 3);
        // Two buttons 380 wide at x = -205 and 205 leave a 30 unit gap and fit the 920 frame.
        AddTextButton(frame, "CancelButton", "button_wood", "Button_Cancel", 380f, 140f, -205f, -150f, 2, window.CloseWindow, out _);
        AddTextButton(frame, "QuitButton", "button_red", "Button_Quit", 380f, 140f, 205f, -150f, 2, window.OnQuitButton, out _,
            icon: "icon_close");
        return root;
    }
}
