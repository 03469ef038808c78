using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Windows/Window_Ending": the congratulation, the stars of the whole game on a plate, a
/// line per chapter (made when the window opens) and the close controls.
/// </summary>
internal static class EndingWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_ENDING_LAYOUT;
    public const float HEIGHT = 1360f;

    private const float LINE_WIDTH = 760f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_Ending");
        var window = root.AddComponent<Window_Ending>();
        window.m_WindowId = GameWindow.WindowId.Ending;
        var frame = WindowRoot(root, WINDOW_ENDING_DEPTH, HEIGHT, "Ending_Title", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);

        AddLabel(frame, "Text", "Ending_Text", 800f, 180f, 0f, 460f, CAPTION_SIZE, DARK_WOOD, 3);

        AddLabel(frame, "StarsCaption", "Chapters_TotalStars", 700f, 60f, 0f, 330f, BODY_SIZE, DARK_WOOD, 3);
        AddSprite(frame, "StarInset", "panel_inset", 600f, 180f, 0f, 200f, 2);
        AddSprite(frame, "StarIcon", "star_full", 130f, 130f, -170f, 204f, 3);
        window.m_TotalStars = AddLabel(frame, "TotalStars", null, 320f, 130f, 60f, 200f, TITLE_SIZE - 20, DARK_WOOD, 3);

        window.m_ChapterLines = Node(frame, "ChapterLines", 0f, 20f);

        AddTextButton(frame, "CloseTextButton", "button_green", "Button_Close", 480f, 140f, 0f, -540f, 2, window.CloseWindow, out _);
        return root;
    }

    /// <summary>One chapter: its name at the left, a star and its count at the right.</summary>
    public static void AddChapterLine(GameObject parent, int index, float y, string sName, string sStars)
    {
        var line = Node(parent, "Chapter" + index, 0f, y);
        var left = -LINE_WIDTH * 0.5f;
        AddLabel(line, "Name", null, 480f, 70f, left + 240f, 0f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Left).Text = sName;
        AddSprite(line, "Star", "star_small", 56f, 56f, LINE_WIDTH * 0.5f - 230f, 0f, 3);
        AddLabel(line, "Stars", null, 190f, 70f, LINE_WIDTH * 0.5f - 95f, 0f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Right).Text = sStars;
    }
}
