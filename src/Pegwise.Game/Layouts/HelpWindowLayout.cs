/*
 * Builds the help window from two tables of text keys, one for the keyboard and one for the
 * gamepad. Build passes each table to AddRows, which makes one row per entry under a list object
 * of its own, and the window component keeps both lists so it can switch between them. The tables
 * hold localisation keys and not the shown text, and a cap's key also decides its shape and colour
 * through FACE_COLOURS.
 */
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Windows/Window_Help": two lists of rows, the keys and the gamepad's buttons, each a key
/// cap (the gamepad's as round buttons) and what it does; the window shows the one of the last input.
/// </summary>
internal static class HelpWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_HELP_LAYOUT;
    public const float HEIGHT = 1640f;

    /// <summary>
    /// Fifteen key rows just fit at this step: from 670 the last lies at 670 - 14 * 88 = -562, its
    /// text reaching down to -602, while the close button's top edge is at -645. A sixteenth row,
    /// at -650, would run into the button.
    /// </summary>
    private const float ROW_STEP = 88f;
    private const float CAP_WIDTH = 330f;
    /// <summary>
    /// Positions are centres, so the cap spans -415 to -85 and the text -70 to 410, which leaves a
    /// gap of 15 between them.
    /// </summary>
    private const float CAP_X = -250f;
    private const float TEXT_X = 170f;
    private const float TEXT_WIDTH = 480f;

    /// <summary>Cap and action of each key row, top to bottom.</summary>
    public static readonly (string Cap, string Action)[] KEY_ROWS =
    [
        ("HelpKey_Tab", "Help_NextControl"),
        ("HelpKey_Arrows", "Help_MoveFocus"),
        ("HelpKey_EnterSpace", "Help_Press"),
        ("HelpKey_Escape", "Help_Back"),
        ("HelpKey_ShiftArrow", "Help_MoveBlock"),
        ("HelpKey_EnterArrow", "Help_HoldBlock"),
        ("HelpKey_Turn", "Help_Turn"),
        ("HelpKey_Sliders", "Help_Slider"),
        ("HelpKey_Pins", "Help_Pin"),
        ("HelpKey_End", "Help_End"),
        ("HelpKey_Retry", "Help_Retry"),
        ("HelpKey_UndoRedo", "Help_UndoRedo"),
        ("HelpKey_Hint", "Help_Hint"),
        ("HelpKey_Help", "Help_Help"),
        ("HelpKey_Fullscreen", "Help_Fullscreen"),
    ];

    /// <summary>Cap and action of each gamepad row; a cap of one face button is drawn in that button's colour.</summary>
    public static readonly (string Cap, string Action)[] PAD_ROWS =
    [
        ("HelpPad_Move", "Help_MoveFocus"),
        ("HelpPad_A", "Help_Press"),
        ("HelpPad_AThenMove", "Help_HoldBlock"),
        ("HelpPad_B", "Help_Back"),
        ("HelpPad_X", "Help_Turn"),
        ("HelpPad_Sliders", "Help_PadSlider"),
        ("HelpPad_Pins", "Help_Pin"),
        ("HelpPad_UndoRedo", "Help_UndoRedo"),
        ("HelpPad_Y", "Help_Hint"),
        ("HelpPad_Start", "Help_Settings"),
    ];

    /// <summary>
    /// Looked up by the cap's text key, so renaming a key in PAD_ROWS without renaming it here
    /// turns its round button into a plank.
    /// </summary>
    private static readonly Dictionary<string, Color4> FACE_COLOURS = new()
    {
        ["HelpPad_A"] = Color4.FromHex("3FA34D"),
        ["HelpPad_B"] = Color4.FromHex("C8423B"),
        ["HelpPad_X"] = Color4.FromHex("3B6FC8"),
        ["HelpPad_Y"] = Color4.FromHex("D9A21B"),
    };

    public static GameObject Build()
    {
        var root = Node(null, "Window_Help");
        var window = root.AddComponent<Window_Help>();
        window.m_WindowId = GameWindow.WindowId.Help;
        var frame = WindowRoot(root, WINDOW_HELP_DEPTH, HEIGHT, "Help_Title", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);

        var top = HEIGHT * 0.5f - 150f;
        window.m_KeyRows = AddRows(frame, "KeyRows", KEY_ROWS, top);
        window.m_PadRows = AddRows(frame, "PadRows", PAD_ROWS, top);
        // Both lists start at the same height and would overlap, so just one may be active; the
        // key rows are the initial choice.
        window.m_PadRows.SetActive(false);
        AddTextButton(frame, "CloseTextButton", "button_red", "Button_Close", 480f, 130f, 0f, -HEIGHT * 0.5f + 110f, 2,
            window.CloseWindow, out _).GameObject.AddComponent<FocusDefault>();
        return root;
    }

    private static GameObject AddRows(GameObject frame, string name, (string Cap, string Action)[] rows, float top)
    {
        var list = Node(frame, name);
        for (var i = 0; i < rows.Length; i++)
        {
            var (cap, action) = rows[i];
            var row = Node(list, "Row" + i, 0f, top - i * ROW_STEP);
            // An exact match is needed: "HelpPad_A" gets a round cap, while "HelpPad_AThenMove" is
            // not found and gets the wide plank. On a miss the colour is only a default value, so
            // the label below uses it solely when face is true.
            var face = FACE_COLOURS.TryGetValue(cap, out var colour);
            var plate = face
                ? AddSprite(row, "Cap", "toggle_knob", 70f, 70f, CAP_X, 0f, 2)
                : AddSprite(row, "Cap", "button_wood", CAP_WIDTH, 70f, CAP_X, 0f, 2);
            // A child of the plate, hence x 0 centres it on the cap; it shrinks to stay within 60
            // on a round cap or 300 on a plank.
            var capLabel = AddLabel(plate.GameObject, "Keys", cap, face ? 60f : CAP_WIDTH - 30f, 56f, 0f, 2f, SMALL_SIZE, face ? colour : CREAM, 3);
            capLabel.Overflow = LabelOverflow.Shrink;
            capLabel.Bold = face;
            var text = AddLabel(row, "Action", action, TEXT_WIDTH, 80f, TEXT_X, 0f, SMALL_SIZE, DARK_WOOD, 3, TextAlign.Left);
            text.Overflow = LabelOverflow.Shrink;
        }
        return list;
    }
}
