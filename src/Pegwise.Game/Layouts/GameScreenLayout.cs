using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>"UserInterface/Screens/Screen_Game": the bare game screen with the control back to the level menu.</summary>
internal static class GameScreenLayout
{
    public const string PATH = "UserInterface/Screens/Screen_Game";

    public static GameObject Build()
    {
        var root = ScreenRoot("Screen_Game");
        var screen = root.AddComponent<Screen_Game>();
        screen.m_ScreenId = ScreenSystem.ScreenId.Game;
        AddIconButton(root, "MenuButton", "icon_menu", -HEADER_BUTTON_X, HEADER_Y, 2, screen.OnExitButton);
        return root;
    }
}
