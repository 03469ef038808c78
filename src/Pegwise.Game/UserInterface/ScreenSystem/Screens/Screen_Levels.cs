using System.Globalization;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise.UI;

/// <summary>The level menu of one chapter: a button per level with its stars and lock, and the chapter's star progress.</summary>
public class Screen_Levels : GameScreen, ILanguageChangedReceiver, IOrientationChangedReceiver
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>Id of the chapter whose levels are shown.</summary>
    public static string sCurrentChapterID { get => S.CurrentChapterID; set => S.CurrentChapterID = value; }

    /// <summary>Layout of one level button; wired in the screen's layout.</summary>
    public Layout m_LevelButtonPrefab = null!;

    public Grid m_Grid_LevelButtons = null!;

    public ProgressBar m_ProgressBar = null!;

    public Label m_ChapterName_Label = null!;

    /// <summary>The chapter's stars as "achieved / possible", printed over the progress bar.</summary>
    public Label? m_StarCount_Label;

    public List<LevelButton> m_LevelButtons = new();

    public Chapter? m_Chapter;

    public override void Open()
    {
        ScreenSystem.EnableAllUserInput(true);
        ScreenSystem.ShowBlackOverlay(false, false, 0.25f);

        var levelManager = GameController.GetLevelManager();
        m_Chapter = levelManager?.GetChapterByChapterId(sCurrentChapterID);
        if (m_Chapter == null && levelManager != null && levelManager.GetChapterCount() > 0)
        {
            // No chapter chosen yet (or an unknown one): the first chapter stands in.
            m_Chapter = levelManager.GetChapterByIndex(0);
            if (m_Chapter != null)
                sCurrentChapterID = m_Chapter.GetChapterID();
        }

        if (m_Chapter != null)
        {
            for (var i = 0; i < m_Chapter.GetLevelCount(); i++)
            {
                var button = m_LevelButtonPrefab.Instantiate(m_Grid_LevelButtons.GameObject)?.GetComponent<LevelButton>();
                if (button == null)
                {
                    Log.Error("Could not create a level button from " + m_LevelButtonPrefab.Path);
                    continue;
                }
                m_LevelButtons.Add(button);
                button.InitLevelButton(sCurrentChapterID, i);
            }
            m_Grid_LevelButtons.Reposition();
            // The focus starts on the next level to play: the first without stars, else the first of all.
            var next = m_LevelButtons.FirstOrDefault(b => (b.m_LevelData?.GetStarCount() ?? 0) == 0) ?? m_LevelButtons.FirstOrDefault();
            next?.GameObject.AddComponent<FocusDefault>();
            var achieved = m_Chapter.GetAchievedStarCount();
            var possible = m_Chapter.GetLevelCount() * 3;
            m_ProgressBar.Value = (float)achieved / possible;
            if (m_StarCount_Label.Alive() is { } count)
                count.Text = StarCountText(achieved, possible);
        }

        LanguageChanged();
    }

    /// <summary>"17 / 72": the same in every language.</summary>
    public static string StarCountText(int achieved, int possible) =>
        achieved.ToString(CultureInfo.InvariantCulture) + " / " + possible.ToString(CultureInfo.InvariantCulture);

    public void LanguageChanged()
    {
        if (m_Chapter != null)
            m_ChapterName_Label.Text = m_Chapter.GetLocalizedChapterName();
    }

    public void OnExitButton()
    {
        ScreenSystem.EnableAllUserInput(false);
        ScreenSystem.ShowBlackOverlay(true, false, 0f);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Chapters, 0.3f);
    }

    public void OnSettingsButton() => ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);

    public override void OnBackKey() => OnExitButton();

    public void OnOrientationChanged()
    {
    }

    private sealed class State
    {
        public string CurrentChapterID = "";
    }
}
