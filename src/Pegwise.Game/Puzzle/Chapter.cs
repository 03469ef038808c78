using System.Globalization;
using Pegwise.Engine;

namespace Quillmark.Pegwise;

/// <summary>A group of levels. Its levels open one after another as they are completed.</summary>
public class Chapter
{
    public string m_ChapterId;
    public int m_ChapterIndex;
    public EDifficulty m_Difficulty = EDifficulty.Medium;
    public List<LevelSetup> m_Levels = new();

    public Chapter(string chapterId, int chapterIndex)
    {
        m_ChapterId = chapterId;
        m_ChapterIndex = chapterIndex;
        m_Difficulty = EDifficulty.Medium;
        DetectDifficulty();
    }

    /// <summary>The last difficulty, in ascending order, whose name the id contains (case-sensitive); Medium without one.</summary>
    private void DetectDifficulty()
    {
        foreach (var difficulty in Enum.GetValues<EDifficulty>())
        {
            if (m_ChapterId.Contains(difficulty.ToString(), StringComparison.Ordinal))
                m_Difficulty = difficulty;
        }
    }

    public string GetChapterID() => m_ChapterId;

    public EDifficulty GetDifficulty() => m_Difficulty;

    public int GetLevelCount() => m_Levels.Count;

    public LevelSetup? GetLevelSetup(int index) => index < 0 || index >= m_Levels.Count ? null : m_Levels[index];

    public void AddLevel(LevelSetup newLevel) => m_Levels.Add(newLevel);

    public int GetAchievedStarCount()
    {
        var sum = 0;
        foreach (var level in m_Levels)
            sum += level.GetStarCount();
        return sum;
    }

    /// <summary>The index of the first level without stars, or the level count when all have stars.</summary>
    public int GetMaxUnlockedLevelIndex()
    {
        for (var i = 0; i < m_Levels.Count; i++)
        {
            if (m_Levels[i].GetStarCount() <= 0)
                return i;
        }
        return m_Levels.Count;
    }

    public bool IsLevelUnlocked(int levelIndex) => levelIndex <= GetMaxUnlockedLevelIndex();

    public bool AllLevelsCompleted()
    {
        foreach (var level in m_Levels)
        {
            if (level.GetStarCount() <= 0)
                return false;
        }
        return true;
    }

    /// <summary>The text of "Chapter" with every "XX" replaced by the chapter's number (index + 1).</summary>
    public string GetLocalizedChapterName() =>
        Localization.Get("Chapter").Replace("XX", (m_ChapterIndex + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
