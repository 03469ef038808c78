/*
 * Builds the debug window as a tree of objects and gives its component the panel and the three
 * toggles it works with. The component is added first, because the frame, the close controls and
 * the check rows all store into it or take their handlers from it.
 */
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>"UserInterface/Windows/Window_Debug": check boxes for the frame-rate counter, anti-aliasing and vertical sync.</summary>
internal static class DebugWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_DEBUG_LAYOUT;
    public const float HEIGHT = 900f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_Debug");
        var window = root.AddComponent<Window_Debug>();
        window.m_WindowId = GameWindow.WindowId.Debug;
        var frame = WindowRoot(root, WINDOW_DEBUG_DEPTH, HEIGHT, "Debug_Title", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);

        window.m_Toggle_FPSCounter = AddCheckRow(frame, "FPSCounter", "Debug_FPS", 240f, window.OnToggleFPSCounter);
        window.m_Toggle_MSAA = AddCheckRow(frame, "MSAA", "Debug_MSAA", 90f, window.OnToggleMSAA);
        // Tied to the MSAA row by number only: 90 - 62 puts it at y 28, under that row's caption
        // and with the same x and width, so both 90s must change together.
        AddLabel(frame, "MSAANote", "Debug_MSAA_NextStart", 620f, 50f, 70f, 90f - 62f, SMALL_SIZE, DARK_WOOD, 3, TextAlign.Left);
        window.m_Toggle_Vsync = AddCheckRow(frame, "Vsync", "Debug_VSync", -60f, window.OnToggleVsync);
        AddTextButton(frame, "CloseTextButton", "button_red", "Button_Close", 480f, 130f, 0f, -280f, 2, window.CloseWindow, out _);
        return root;
    }

    private static Toggle AddCheckRow(GameObject frame, string name, string key, float y, Action onChanged)
    {
        var row = Node(frame, name + "Row", 0f, y);
        AddLabel(row, "Caption", key, 620f, 100f, 70f, 0f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Left);
        return AddCheckbox(row, "Toggle_" + name, -330f, 0f, 3, onChanged, touchWidth: 780f);
    }
}
