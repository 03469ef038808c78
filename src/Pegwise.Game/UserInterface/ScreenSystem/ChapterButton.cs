using System.Globalization;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

/// <summary>One chapter on the chapter screen: its name and difficulty, its stars and its lock.</summary>
public class ChapterButton : Component, ILanguageChangedReceiver
{
    /// <summary>Chapter name and difficulty.</summary>
    public Label m_LabelChapterName = null!;

    /// <summary>A caption of the layout; the button never writes it.</summary>
    public Label? m_LabelStarAmount;

    public ProgressBar m_ProgressBar = null!;

    /// <summary>Stars achieved, a slash, stars possible.</summary>
    public Label m_LabelStarCount = null!;

    public Chapter? m_Chapter;

    /// <summary>Shown only while the chapter is unlocked.</summary>
    public GameObject m_Container_Unlocked = null!;

    /// <summary>Shown only while the chapter is locked.</summary>
    public GameObject m_Container_Locked = null!;

    /// <summary>The lock's shake when a locked chapter is pressed.</summary>
    public TweenPosition m_LockTween = null!;

    public void InitChapterButton(Chapter chapterData)
    {
        m_Chapter = chapterData;
        var unlocked = GameController.GetLevelManager()?.IsChapterUnlocked(chapterData.GetChapterID()) ?? false;
        m_Container_Locked.SetActive(!unlocked);
        m_Container_Unlocked.SetActive(unlocked);
        UpdateButtonDisplay();
    }

    public void UpdateButtonDisplay()
    {
        if (m_Chapter == null)
            return;
        var achieved = m_Chapter.GetAchievedStarCount();
        var possible = m_Chapter.GetLevelCount() * 3;
        var difficulty = Localization.Get(string.Format(CultureInfo.InvariantCulture, "Chapter_{0}", m_Chapter.GetDifficulty()));
        m_LabelChapterName.Text = m_Chapter.GetLocalizedChapterName() + " - " + difficulty;
        var filler = achieved < 10 ? " " : "";
        m_LabelStarCount.Text = filler + achieved.ToString(CultureInfo.InvariantCulture) + "/" + possible.ToString(CultureInfo.InvariantCulture);
        m_ProgressBar.Value = (float)achieved / possible;
    }

    public void LanguageChanged() => UpdateButtonDisplay();

    public void OnChapterButton()
    {
        if (m_Chapter == null)
            return;
        if (GameController.GetLevelManager()?.IsChapterUnlocked(m_Chapter.GetChapterID()) == true)
        {
            Screen_Levels.sCurrentChapterID = m_Chapter.GetChapterID();
            ScreenSystem.EnableAllUserInput(false);
            ScreenSystem.ShowBlackOverlay(true, false, 0f);
            ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0.3f);
        }
        else
        {
            Audio.Manager.PlaySound("error");
            Tweener.Restart(m_LockTween);
        }
    }
}
