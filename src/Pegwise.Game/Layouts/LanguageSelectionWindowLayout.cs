/*
 * Lays out the language choice as a grid of two columns, one plank per entry of LANGUAGES. Build
 * works out each cell's centre from the index, and AddLanguageButton makes the plank with its
 * radio mark, name, toggle and the component that knows its language. The toggles share one group,
 * and a change in one is reported to the LanguageSelectionButton on the same object.
 */
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Windows/Window_LanguageSelection": one radio button per translated language, each with
/// the language's own name, in one toggle group; the close controls.
/// </summary>
internal static class LanguageSelectionWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_LANGUAGE_SELECTION_LAYOUT;
    /// <summary>As tall as the settings window it opens over, so no part of that one shows around it.</summary>
    public const float HEIGHT = SettingsWindowLayout.HEIGHT;
    public const int TOGGLE_GROUP = 1;

    /// <summary>The languages offered, in the order of the game settings' translated languages.</summary>
    public static readonly SystemLanguage[] LANGUAGES =
    [
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.Spanish, SystemLanguage.French, SystemLanguage.Portuguese,
        SystemLanguage.Japanese, SystemLanguage.Russian, SystemLanguage.Italian, SystemLanguage.Korean, SystemLanguage.Vietnamese,
    ];

    private const float CELL_WIDTH = 400f;
    private const float CELL_HEIGHT = 150f;
    private const float FIRST_ROW = 400f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_LanguageSelection");
        var window = root.AddComponent<Window_LanguageSelection>();
        window.m_WindowId = GameWindow.WindowId.LanguageSelection;
        var frame = WindowRoot(root, WINDOW_LANGUAGE_DEPTH, HEIGHT, "Language_Title", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);

        for (var i = 0; i < LANGUAGES.Length; i++)
        {
            // Even indices go left and odd ones right. The integer division in the next line runs
            // before the multiplication, so pairs share a row: index 5 lands at x 200, y 400 - 2 *
            // 150 = 100.
            var x = (i % 2 == 0 ? -0.5f : 0.5f) * CELL_WIDTH;
            var y = FIRST_ROW - i / 2 * CELL_HEIGHT;
            AddLanguageButton(frame, LANGUAGES[i], x, y);
        }
        AddTextButton(frame, "CloseTextButton", "button_red", "Button_Close", 480f, 130f, 0f, -HEIGHT * 0.5f + 140f, 2,
            window.CloseWindow, out _).GameObject.AddComponent<FocusDefault>();
        return root;
    }

    private static void AddLanguageButton(GameObject frame, SystemLanguage language, float x, float y)
    {
        // The 20 taken off each side length is the gap between neighbouring planks. The enum name
        // makes both the object's name and, below, the label's text key, so a new language needs a
        // text under that key.
        var plank = AddSprite(frame, "Language_" + language, "button_wood", CELL_WIDTH - 20f, CELL_HEIGHT - 20f, x, y, 2);
        var go = plank.GameObject;
        go.AddComponent<TouchArea>();
        var radio = AddSprite(go, "Radio", "radio_off", 64f, 64f, -CELL_WIDTH * 0.5f + 60f, 2f, 3);
        var check = AddSprite(radio.GameObject, "Check", "radio_on", 64f, 64f, 0f, 0f, 4);
        // The name fills the space right of the radio mark: from -96 to 170, so 266 wide and
        // centred on 37.
        var left = -CELL_WIDTH * 0.5f + 104f;
        var right = CELL_WIDTH * 0.5f - 30f;
        AddLabel(go, "Name", "Language_" + language, right - left, 90f, (left + right) * 0.5f, 2f, BODY_SIZE, CREAM, 3, TextAlign.Left);

        var toggle = go.AddComponent<Toggle>();
        toggle.Group = TOGGLE_GROUP;
        toggle.Checkmark = check;
        var button = go.AddComponent<LanguageSelectionButton>();
        button.m_SelectedLanguage = language;
        button.m_Toggle = toggle;
        // Subscribed last, once the button has its language and toggle, so the handler cannot run
        // with those fields unset.
        toggle.Changed += button.OnToggleChanged;
    }
}
