using System.Globalization;
using Pegwise.Engine;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The congratulation after the first finish of the catalogue's last level: the stars collected out of
/// the possible, and one line per chapter.
/// </summary>
public class Window_Ending : GameWindow
{
    public Label m_TotalStars = null!;

    /// <summary>Parent of the chapter lines, which are made when the window opens.</summary>
    public GameObject m_ChapterLines = null!;

    public const float CHAPTER_LINE_STEP = 84f;

    public override void Open()
    {
        base.Open();
        var levels = GameController.GetLevelManager();
        if (levels == null)
            return;
        m_TotalStars.Text = Screen_Levels.StarCountText(levels.GetTotalAchievedStarCount(), levels.GetTotalStarCount());
        for (var i = m_ChapterLines.ChildCount - 1; i >= 0; i--)
            DestroyImmediate(m_ChapterLines.GetChild(i));
        for (var c = 0; c < levels.GetChapterCount(); c++)
        {
            if (levels.GetChapterByIndex(c) is not { } chapter)
                continue;
            var difficulty = Localization.Get(string.Format(CultureInfo.InvariantCulture, "Chapter_{0}", chapter.GetDifficulty()));
            EndingWindowLayout.AddChapterLine(m_ChapterLines, c, -c * CHAPTER_LINE_STEP,
                chapter.GetLocalizedChapterName() + " - " + difficulty,
                Screen_Levels.StarCountText(chapter.GetAchievedStarCount(), chapter.GetLevelCount() * 3));
        }
    }

    public void CloseWindow() => ScreenSystem.ShowWindow(WindowId.Ending, false);
}
