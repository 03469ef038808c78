/*
 * Lays out the title screen from LayoutKit widgets and connects its three buttons to the
 * Screen_Main component on the root. The component is added first because the buttons take its
 * methods as click handlers.
 */
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>"UserInterface/Screens/Screen_Main": the title plate, the subtitle, the play, settings and quit controls.</summary>
internal static class MainScreenLayout
{
    public const string PATH = "UserInterface/Screens/Screen_Main";

    public static GameObject Build()
    {
        var root = ScreenRoot("Screen_Main");
        var screen = root.AddComponent<Screen_Main>();
        screen.m_ScreenId = ScreenSystem.ScreenId.Main;

        // A row of pegs above the title, as on the board.
        for (var i = -2; i <= 2; i++)
            AddSprite(root, "Gem" + (i + 2), i == 0 ? "gem_green" : "gem_yellow", 72f, 72f, i * 120f, 560f, 2);

        AddSprite(root, "TitlePlate", "title_plate", 920f, 320f, 0f, 300f, 1);
        AddLabel(root, "Title", "Main_Title", 800f, 200f, 0f, 304f, TITLE_SIZE + 20, CREAM, 2);
        AddLabel(root, "Subtitle", "Main_Subtitle", 920f, 130f, 0f, 60f, CAPTION_SIZE, CREAM, 2);

        // The stars stand at x = -150, 0 and 150; the middle one is raised from -120 to -92 to
        // form a shallow arch.
        for (var i = 0; i < 3; i++)
            AddSprite(root, "Star" + i, "star_full", 130f, 130f, (i - 1) * 150f, -120f + (i == 1 ? 28f : 0f), 2);

        // The captions get their text through their keys, so the label references are discarded.
        AddTextButton(root, "PlayButton", "button_green", "Button_Play", 680f, 190f, 0f, -420f, 3,
            screen.OnPlayButton, out _, icon: "icon_play", fontSize: HEADER_SIZE);
        AddTextButton(root, "SettingsButton", "button_wood", "Button_Settings", 680f, 150f, 0f, -610f, 3,
            screen.OpenSettingsWindow, out _, icon: "icon_settings");
        AddTextButton(root, "QuitButton", "button_wood", "Button_Quit", 680f, 130f, 0f, -790f, 3,
            screen.OnQuitButton, out _, icon: "icon_close");
        return root;
    }
}
