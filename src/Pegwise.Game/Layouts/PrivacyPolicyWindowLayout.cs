using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Windows/Window_PrivacyPolicy": the policy's text in a clipped scroll view, the web page
/// control and the close controls. Its panel lies above the data-usage window, from which it opens too.
/// </summary>
internal static class PrivacyPolicyWindowLayout
{
    public const string PATH = ScreenSystem.WINDOW_PRIVACY_POLICY_LAYOUT;
    public const float HEIGHT = 1640f;
    public const float TEXT_WIDTH = 780f;

    /// <summary>The box a paragraph is measured in before it gets its printed height.</summary>
    public const float MEASURE_HEIGHT = 4000f;

    private const float VIEW_TOP = 660f;
    private const float VIEW_BOTTOM = -580f;
    private const float BUTTON_Y = -710f;

    public static GameObject Build()
    {
        var root = Node(null, "Window_PrivacyPolicy");
        var window = root.AddComponent<Window_PrivacyPolicy>();
        window.m_WindowId = GameWindow.WindowId.PrivacyPolicy;
        var frame = WindowRoot(root, WINDOW_PRIVACY_POLICY_DEPTH, HEIGHT, "Settings_PrivacyPolicy", out window.m_Panel);
        AddCloseButton(frame, HEIGHT, window.CloseWindow);
        // The document's name is long in some languages; it may print smaller than other titles to stay on one line.
        if (frame.Find("Title")?.GetComponent<Label>() is { } title)
        {
            title.MinFontSize = 26;
            title.Size = new Vector2(570f, 72f); // too low for two lines: it shrinks instead of wrapping
        }

        AddSprite(frame, "TextInset", "panel_inset", TEXT_WIDTH + 60f, VIEW_TOP - VIEW_BOTTOM + 40f, 0f, (VIEW_TOP + VIEW_BOTTOM) * 0.5f, 2);
        var view = Node(frame, "ScrollView");
        var panel = view.AddComponent<Panel>();
        panel.Depth = WINDOW_PRIVACY_POLICY_DEPTH + 1;
        panel.Clipping = true;
        panel.ClipSize = new Vector2(TEXT_WIDTH + 40f, VIEW_TOP - VIEW_BOTTOM);
        panel.ClipOffset = new Vector2(0f, (VIEW_TOP + VIEW_BOTTOM) * 0.5f);
        var area = view.AddComponent<TouchArea>();
        area.Size = panel.ClipSize;
        area.Center = panel.ClipOffset;
        var content = Node(view, "Content", 0f, VIEW_TOP - 10f);
        window.m_ScrollView = view.AddComponent<ScrollView>();
        window.m_ScrollView.Content = content;
        // The policy is text alone: the view itself takes the focus, so the keys and the gamepad can read it.
        view.AddComponent<ScrollViewKeys>();
        view.AddComponent<FocusDefault>().Priority = 2;
        window.m_Content = content;
        foreach (var key in Window_PrivacyPolicy.SECTION_KEYS)
        {
            var heading = key.EndsWith("Title", StringComparison.Ordinal);
            var label = AddLabel(content, key, null, TEXT_WIDTH, MEASURE_HEIGHT, 0f, 0f, heading ? CAPTION_SIZE : BODY_SIZE,
                DARK_WOOD, 3, TextAlign.Left);
            label.Bold = heading;
            label.Overflow = LabelOverflow.Wrap;
            label.VerticalAlignment = TextVerticalAlign.Top;
        }

        window.m_WebPageButton = AddTextButton(frame, "WebPageButton", "button_wood", "PrivacyPolicy_WebPage", 500f, 120f, -170f, BUTTON_Y, 2,
            window.OnWebPageButton, out _, icon: "icon_privacy", fontSize: BODY_SIZE);
        window.m_CloseButton = AddTextButton(frame, "CloseTextButton", "button_red", "Button_Close", 300f, 120f, 0f, BUTTON_Y, 2,
            window.CloseWindow, out _);
        window.m_CloseButton.GameObject.AddComponent<FocusDefault>();
        return root;
    }
}
