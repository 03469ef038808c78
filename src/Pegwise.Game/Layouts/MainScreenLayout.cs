using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>"UserInterface/Screens/Screen_Main": the title plate, the subtitle, the play and settings controls.</summary>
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
            AddSprite(root, "Gem" + (i + 2), i == 0 ? "gem_green" : "gem_yellow", 64f, 64f, i * 110f, 640f, 2);

        AddSprite(root, "TitlePlate", "title_plate", 900f, 300f, 0f, 400f, 1);
        AddLabel(root, "Title", "Main_Title", 800f, 200f, 0f, 404f, TITLE_SIZE, CREAM, 2);
        AddLabel(root, "Subtitle", "Main_Subtitle", 900f, 130f, 0f, 170f, CAPTION_SIZE, CREAM, 2);

        for (var i = 0; i < 3; i++)
            AddSprite(root, "Star" + i, "star_full", 110f, 110f, (i - 1) * 130f, 20f + (i == 1 ? 24f : 0f), 2);

        AddTextButton(root, "PlayButton", "button_green", "Button_Play", 640f, 180f, 0f, -260f, 3,
            screen.OnPlayButton, out _, icon: "icon_play", fontSize: HEADER_SIZE);
        AddTextButton(root, "SettingsButton", "button_wood", "Button_Settings", 640f, 150f, 0f, -470f, 3,
            screen.OpenSettingsWindow, out _, icon: "icon_settings");
        return root;
    }
}
