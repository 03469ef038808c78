/*
 * Assembles the level selection screen around a Screen_Levels component, taking the header, star
 * row and scroll list from ChaptersScreenLayout. No level tiles are created here: Build hands the
 * component an empty grid and the tile prefab.
 */
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Screens/Screen_Levels": header with the chapter's name, the way back to the chapters and
/// the settings, the chapter's star progress with its count and the scrolling grid of level buttons.
/// </summary>
internal static class LevelsScreenLayout
{
    public const string PATH = "UserInterface/Screens/Screen_Levels";

    public const float LIST_TOP = 520f;
    public const float LIST_BOTTOM = -900f;
    public const int COLUMNS = 4;
    /// <summary>
    /// Tiles are 210 wide, so a 240 cell leaves 30 units between neighbours, and four columns take
    /// 960 of the list's 1000 units.
    /// </summary>
    public const float CELL = 240f;

    public static GameObject Build()
    {
        var root = ScreenRoot("Screen_Levels");
        var screen = root.AddComponent<Screen_Levels>();
        screen.m_ScreenId = ScreenSystem.ScreenId.Levels;
        // The prefab is loaded while this layout is being built, so the level-button layout must
        // be registered earlier; otherwise the build stops here.
        screen.m_LevelButtonPrefab = Resources.Load(LevelButtonLayout.PATH)
            ?? throw new InvalidOperationException("The level-button layout is not registered.");

        screen.m_ChapterName_Label = ChaptersScreenLayout.AddMenuHeader(root, null, screen.OnExitButton, screen.OnSettingsButton);
        screen.m_ProgressBar = ChaptersScreenLayout.AddStarsRow(root, "Stars");
        screen.m_StarCount_Label = AddLabel(screen.m_ProgressBar.GameObject, "Count", null, 700f, 44f, 0f, 1f, SMALL_SIZE, CREAM, 4);

        ChaptersScreenLayout.AddScrollList(root, LIST_TOP, LIST_BOTTOM, 1000f, out var content);
        // The grid's origin is the centre of its first cell: x = -240 * 3 / 2 = -360, giving
        // columns at -360, -120, 120 and 360, and y = 520 - 120 - 10 = 390.
        var grid = Node(content, "Grid", -CELL * (COLUMNS - 1) * 0.5f, LIST_TOP - CELL * 0.5f - 10f).AddComponent<Grid>();
        grid.CellWidth = CELL;
        grid.CellHeight = CELL;
        grid.MaxPerLine = COLUMNS;
        screen.m_Grid_LevelButtons = grid;
        return root;
    }
}
