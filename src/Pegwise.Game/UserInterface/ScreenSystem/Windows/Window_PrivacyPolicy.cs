using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The privacy policy as the game ships it, in the player's language, in a scrolling text. The web page
/// control shows only when the build names a policy page.
/// </summary>
public class Window_PrivacyPolicy : GameWindow
{
    /// <summary>The policy's headings and paragraphs, in reading order; the headings are the "_Title" keys.</summary>
    public static readonly string[] SECTION_KEYS =
    [
        "PrivacyPolicy_Intro",
        "PrivacyPolicy_StoredTitle", "PrivacyPolicy_Stored",
        "PrivacyPolicy_AdsTitle", "PrivacyPolicy_Ads",
        "PrivacyPolicy_ChoicesTitle", "PrivacyPolicy_Choices",
    ];

    public const float PARAGRAPH_GAP = 34f;

    public ScrollView m_ScrollView = null!;

    /// <summary>Parent of the policy's labels, which are laid out when the window opens.</summary>
    public GameObject m_Content = null!;

    public Button? m_WebPageButton;

    /// <summary>In the middle alone, at the right beside the web page control.</summary>
    public Button? m_CloseButton;

    public const float CLOSE_BUTTON_X_BESIDE = 260f;

    public override void Open()
    {
        base.Open();
        var bWebPage = GameLinks.HasPrivacyPolicyPage;
        m_WebPageButton.Alive()?.GameObject.SetActive(bWebPage);
        if (m_CloseButton.Alive() is { } close)
            close.GameObject.LocalPosition = close.GameObject.LocalPosition with { X = bWebPage ? CLOSE_BUTTON_X_BESIDE : 0f };
        LayOutText();
        m_ScrollView.ResetPosition();
    }

    /// <summary>Stacks the paragraphs from the top of the view, each label as tall as its printed text.</summary>
    private void LayOutText()
    {
        var y = 0f;
        for (var i = 0; i < m_Content.ChildCount; i++)
        {
            if (m_Content.GetChild(i).GetComponent<Label>() is not { } label)
                continue;
            label.Text = Localization.Get(label.GameObject.Name);
            label.Size = label.Size with { Y = PrivacyPolicyWindowLayout.MEASURE_HEIGHT };
            var height = MathF.Ceiling(label.PrintedSize.Y) + 8f;
            label.Size = label.Size with { Y = height };
            label.GameObject.LocalPosition = new Vector3(0f, y - height * 0.5f, 0f);
            y -= height + (label.GameObject.Name.EndsWith("Title", StringComparison.Ordinal) ? 4f : PARAGRAPH_GAP);
        }
    }

    public void OnWebPageButton() => GameLinks.OpenPrivacyPolicy();

    public void CloseWindow() => ScreenSystem.ShowWindow(WindowId.PrivacyPolicy, false);
}
