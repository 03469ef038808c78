using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Screens/Screen_Chapters": header with the way back to the main screen and the settings,
/// the overall star progress, the scrolling list of chapter buttons and the control that continues with
/// the current chapter's levels.
/// </summary>
internal static class ChaptersScreenLayout
{
    public const string PATH = "UserInterface/Screens/Screen_Chapters";

    /// <summary>The visible part of the list: from below the progress row to above the continue button.</summary>
    public const float LIST_TOP = 520f;
    public const float LIST_BOTTOM = -660f;
    public const float LIST_WIDTH = 1000f;

    public static GameObject Build()
    {
        var root = ScreenRoot("Screen_Chapters");
        var screen = root.AddComponent<Screen_Chapters>();
        screen.m_ScreenId = ScreenSystem.ScreenId.Chapters;

        AddMenuHeader(root, "Chapters_Title", screen.OnMainMenuButton, screen.OnSettingsButton);
        screen.m_ProgressBar = AddStarsRow(root, "TotalStars");

        screen.m_ScrollView = AddScrollList(root, LIST_TOP, LIST_BOTTOM, LIST_WIDTH, out var content);
        var grid = Node(content, "Grid", 0f, LIST_TOP - ChapterButtonLayout.HEIGHT * 0.5f - 16f).AddComponent<Grid>();
        grid.CellHeight = ChapterButtonLayout.HEIGHT + 20f;
        grid.MaxPerLine = 1;
        screen.m_Grid_ChapterButtons = grid;

        AddTextButton(root, "ContinueButton", "button_green", "Button_Next", 600f, 150f, 0f, -810f, 2,
            screen.OnExitButton, out _, icon: "icon_next").GameObject.AddComponent<FocusDefault>();
        return root;
    }

    /// <summary>The header of a menu screen: its title (<paramref name="titleKey"/>, or none yet), the way back and the settings.</summary>
    internal static Label AddMenuHeader(GameObject root, string? titleKey, Action onBack, Action onSettings)
    {
        var title = AddHeader(root, titleKey);
        AddIconButton(root, "BackButton", "icon_back", -HEADER_BUTTON_X, HEADER_Y, 2, onBack);
        AddIconButton(root, "SettingsButton", "icon_settings", HEADER_BUTTON_X, HEADER_Y, 2, onSettings);
        return title;
    }

    /// <summary>The star progress under a menu header: its caption, a star and the bar, named after <paramref name="name"/>.</summary>
    internal static ProgressBar AddStarsRow(GameObject root, string name)
    {
        AddLabel(root, name + "Label", "Chapters_TotalStars", 800f, 60f, 0f, 676f, BODY_SIZE, CREAM, 2);
        AddSprite(root, name + "Icon", "star_small", 64f, 64f, -420f, 604f, 3);
        return AddProgressBar(root, name + "Bar", 760f, 44f, 20f, 604f, 2);
    }

    /// <summary>
    /// A vertical scroll view clipped to the band between <paramref name="top"/> and <paramref name="bottom"/>,
    /// with its own panel above the screen's and a touch area over the band so drags between items scroll
    /// too. Returns it; <paramref name="content"/> is the object that moves.
    /// </summary>
    internal static ScrollView AddScrollList(GameObject root, float top, float bottom, float width, out GameObject content)
    {
        var height = top - bottom;
        var view = Node(root, "ScrollView");
        var panel = view.AddComponent<Panel>();
        panel.Depth = SCREEN_SCROLL_DEPTH;
        panel.Clipping = true;
        panel.ClipSize = new Vector2(width, height);
        panel.ClipOffset = new Vector2(0f, (top + bottom) * 0.5f);
        var area = view.AddComponent<TouchArea>();
        area.Size = panel.ClipSize;
        area.Center = panel.ClipOffset;
        content = Node(view, "Content");
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        return scroll;
    }
}
