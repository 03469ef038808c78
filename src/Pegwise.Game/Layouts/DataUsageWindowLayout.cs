using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Windows/Window_DataUsage": the notice, the privacy-policy link, the accept check box and
/// the okay button. Its panel lies above the black overlay, so the notice shows at start-up.
/// </summary>
internal static class DataUsageWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_DATA_USAGE_LAYOUT;
    public const float HEIGHT = 1520f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_DataUsage");
        var window = root.AddComponent<Window_DataUsage>();
        window.m_WindowId = GameWindow.WindowId.DataUsage;
        var frame = WindowRoot(root, WINDOW_DATA_USAGE_DEPTH, HEIGHT, "DataUsage_Title", out window.m_Panel);

        var text = AddLabel(frame, "Text", "DataUsage_Text", 800f, 780f, 0f, 290f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Left);
        text.VerticalAlignment = TextVerticalAlign.Top;

        AddTextButton(frame, "PrivacyPolicyButton", "button_wood", "DataUsage_PrivacyPolicy", 780f, 150f, 0f, -200f, 2,
            window.OnOpenPrivacyPolicy, out _, icon: "icon_privacy", fontSize: BODY_SIZE);

        var accept = Node(frame, "AcceptRow", 0f, -360f);
        // The focus starts on the box; once it is ticked, OK is enabled and takes the focus.
        AddCheckbox(accept, "AcceptToggle", -350f, 0f, 3, window.OnAcceptToggle, touchWidth: 800f).GameObject.AddComponent<FocusDefault>();
        AddLabel(accept, "AcceptLabel", "DataUsage_Accept", 660f, 120f, 50f, 0f, BODY_SIZE, DARK_WOOD, 3, TextAlign.Left);

        window.m_ButtonOkay = AddTextButton(frame, "OkayButton", "button_green", "Button_Okay", 520f, 150f, 0f, -570f, 2,
            window.OnOkayButton, out window.m_LabelOkayButton, fontSize: HEADER_SIZE);
        window.m_ButtonOkay.GameObject.AddComponent<FocusDefault>().Priority = 2;
        return root;
    }
}
