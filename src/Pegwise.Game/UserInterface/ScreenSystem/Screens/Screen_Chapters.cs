using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise.UI;

/// <summary>The chapter menu: one button per chapter of the catalogue, with the overall star progress.</summary>
public class Screen_Chapters : GameScreen, ILanguageChangedReceiver, IOrientationChangedReceiver
{
    public const string CHAPTER_BUTTON_LAYOUT = "UserInterface/Button_Chapter";

    /// <summary>The buttons this screen created, in catalogue order.</summary>
    public List<ChapterButton> m_ChapterButtons = new();

    /// <summary>Parent of the chapter buttons; wired in the layout.</summary>
    public Grid m_Grid_ChapterButtons = null!;

    /// <summary>The scrolling area that holds the grid; wired in the layout.</summary>
    public ScrollView m_ScrollView = null!;

    /// <summary>All stars achieved over all stars possible; wired in the layout.</summary>
    public ProgressBar m_ProgressBar = null!;

    public override void Open()
    {
        ScreenSystem.EnableAllUserInput(true);
        ScreenSystem.ShowBlackOverlay(false, false, 0.25f);

        var levelManager = GameController.GetLevelManager();
        if (levelManager == null)
            return;
        for (var i = 0; i < levelManager.GetChapterCount(); i++)
        {
            var go = Resources.Load(CHAPTER_BUTTON_LAYOUT)?.Instantiate(m_Grid_ChapterButtons.GameObject);
            var button = go?.GetComponent<ChapterButton>();
            if (button == null)
            {
                Log.Error("Could not create a chapter button from " + CHAPTER_BUTTON_LAYOUT);
                continue;
            }
            m_ChapterButtons.Add(button);
            var chapter = levelManager.GetChapterByIndex(i);
            if (chapter != null)
                button.InitChapterButton(chapter);
        }
        m_Grid_ChapterButtons.Reposition();
        m_ScrollView.UpdatePosition();

        m_ProgressBar.Value = (float)levelManager.GetTotalAchievedStarCount() / levelManager.GetTotalStarCount();
    }

    protected override void Start()
    {
        if (!GameSettings.m_PrivacyPolicyAccepted)
            ScreenSystem.ShowWindow(GameWindow.WindowId.DataUsage, true);
    }

    public void OnSettingsButton() => ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);

    /// <summary>Opens the level list of the current chapter at the next scheduler step, without a fade.</summary>
    public void OnExitButton() => ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0f);

    /// <summary>The back control and the Escape key: fades over to the main screen.</summary>
    public void OnMainMenuButton() => ScreenSystem.Instance.Alive()?.BackToMainScreen();

    public override void OnBackKey() => OnMainMenuButton();

    /// <summary>The chapter buttons receive the event themselves and redraw their texts.</summary>
    public void LanguageChanged()
    {
    }

    public void OnOrientationChanged()
    {
    }
}
