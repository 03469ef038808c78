using System.Globalization;
using Pegwise.Engine;

namespace Quillmark.Pegwise;

/// <summary>
/// The level catalogue: chapters of levels read once, at creation, from the difficulty table. Progress is
/// not held here: every query reads the stored star counts, so it sees the last completion at once.
/// </summary>
public class LevelManager : Component
{
    /// <summary>The catalogue file: a header, then chapter id, level number, ad probability and level string per record.</summary>
    public TextAsset? DifficultyTable;

    public const int REQUIRED_COLUMNS = 4;

    // The best result of a level; a stored count is 0 (not completed) up to this.
    private const int MAX_STAR_COUNT = 3;

    public List<Chapter> m_Chapters = new();

    /// <summary>Save key of the level the last completion newly opened, or empty.</summary>
    public string m_LastUnlockedLevel = "";

    protected override void Awake() => LoadDifficultyTable();

    private void LoadDifficultyTable()
    {
        var loaded = false;
        var bytes = DifficultyTable?.Bytes;
        if (bytes != null)
        {
            var reader = new CsvReader(bytes);
            var record = new List<string>();
            if (reader.ReadRecord(record) && record.Count >= REQUIRED_COLUMNS)
            {
                loaded = true;
                while (reader.ReadRecord(record))
                    AddLevel(record);
            }
        }
        if (!loaded)
            Log.Error("Could not load difficulty table from file!");
        DropStarCountsOutOfRange();
    }

    /// <summary>
    /// A stored star count outside 0 to 3 (a hand edit) would wrap the totals and lock the levels after it:
    /// it is dropped with an error line, as the preferences drop any other value they cannot use.
    /// </summary>
    private void DropStarCountsOutOfRange()
    {
        var prefs = Preferences.Store;
        foreach (var chapter in m_Chapters)
        {
            foreach (var level in chapter.m_Levels)
            {
                var key = level.m_LevelSaveKey;
                var stars = prefs.GetInt(key, 0);
                if (stars is >= 0 and <= MAX_STAR_COUNT)
                    continue;
                prefs.DeleteKey(key);
                Log.Error($"[Level Manager] Dropped the stored star count of \"{key}\": {stars} is not 0 to {MAX_STAR_COUNT}.");
            }
        }
    }

    private void AddLevel(List<string> cells)
    {
        if (cells.Count < REQUIRED_COLUMNS)
            return;
        try
        {
            var chapterId = cells[0];
            var levelNumber = int.Parse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            var saveKey = chapterId + "_" + levelNumber.ToString("00", CultureInfo.InvariantCulture);
            var levelString = cells[3];
            // A board that does not parse is left out here, so the player never opens an empty level.
            BoardSetup.CreateFromLevelString(levelString);
            var adProbability = float.Parse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture);
            var level = new LevelSetup(saveKey, levelString, adProbability);
            GetChapter(chapterId, true)!.AddLevel(level);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Error("Unable to load/add level " + cells[1] + " for chapter " + cells[0] + ".\n" + ex.Message);
        }
    }

    public int GetChapterCount() => m_Chapters.Count;

    public Chapter? GetChapterByIndex(int chapterIndex)
    {
        if (chapterIndex < 0 || chapterIndex >= m_Chapters.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[Level Manager] Requesting chapter with invalid index. Index: {0}. Chapter count: {1}", chapterIndex, m_Chapters.Count));
            return null;
        }
        return m_Chapters[chapterIndex];
    }

    public Chapter? GetChapterByChapterId(string chapterId) => GetChapter(chapterId, false);

    internal Chapter? GetChapter(string chapterId, bool createIfNotFound)
    {
        foreach (var chapter in m_Chapters)
        {
            if (chapter.m_ChapterId == chapterId)
                return chapter;
        }
        if (createIfNotFound)
        {
            var created = new Chapter(chapterId, m_Chapters.Count);
            m_Chapters.Add(created);
            return created;
        }
        Log.Error("Unable to retrieve chapter " + chapterId);
        return null;
    }

    public int GetChapterIndex(string chapterId)
    {
        for (var i = 0; i < m_Chapters.Count; i++)
        {
            if (m_Chapters[i].m_ChapterId == chapterId)
                return i;
        }
        return -1;
    }

    public LevelSetup? GetLevelSetup(string chapterId, int levelIndex) => GetChapter(chapterId, false)?.GetLevelSetup(levelIndex);

    public int GetTotalStarCount()
    {
        var levels = 0;
        foreach (var chapter in m_Chapters)
            levels += chapter.GetLevelCount();
        return 3 * levels;
    }

    public int GetTotalAchievedStarCount()
    {
        var sum = 0;
        foreach (var chapter in m_Chapters)
            sum += chapter.GetAchievedStarCount();
        return sum;
    }

    /// <summary>Position of the level with that save key in the whole catalogue, from 0; -1 when none.</summary>
    public int GetLevelIndexInGame(string levelId)
    {
        var index = 0;
        foreach (var chapter in m_Chapters)
        {
            foreach (var level in chapter.m_Levels)
            {
                if (level.m_LevelSaveKey == levelId)
                    return index;
                index++;
            }
        }
        return -1;
    }

    /// <summary>The first level in catalogue order without stars; ("", -1) when every level has stars.</summary>
    public (string chapterId, int levelIndex) GetNexUnplayedLevel()
    {
        foreach (var chapter in m_Chapters)
        {
            for (var i = 0; i < chapter.m_Levels.Count; i++)
            {
                if (chapter.m_Levels[i].GetStarCount() == 0)
                    return (chapter.m_ChapterId, i);
            }
        }
        return ("", -1);
    }

    /// <summary>
    /// Reports a completion (after the level stored its stars) and notes the next level of the same chapter
    /// when that one has no stars yet: the level menu plays its unlock once.
    /// </summary>
    public void OnLevelCompleted(LevelSetup level, int starCount)
    {
        var levelIndexInGame = GetLevelIndexInGame(level.GetSaveKey());
        GameAnalytics.LogEvent(GameAnalytics.GameAnalyticsEvent.LevelCompleted,
            "Level", levelIndexInGame.ToString("0", CultureInfo.InvariantCulture),
            "Stars", starCount.ToString("0", CultureInfo.InvariantCulture));

        m_LastUnlockedLevel = "";
        foreach (var chapter in m_Chapters)
        {
            for (var i = 0; i < chapter.m_Levels.Count; i++)
            {
                if (chapter.m_Levels[i].m_LevelSaveKey != level.GetSaveKey())
                    continue;
                if (i + 1 < chapter.m_Levels.Count && chapter.m_Levels[i + 1].GetStarCount() == 0)
                    m_LastUnlockedLevel = chapter.m_Levels[i + 1].m_LevelSaveKey;
                return;
            }
        }
    }

    /// <summary>
    /// The level after <paramref name="level"/> in catalogue order when the player may open it now (its
    /// chapter is open and every level before it in that chapter has stars); null after the last level.
    /// </summary>
    public LevelSetup? GetNextPlayableLevel(LevelSetup level, out string chapterId)
    {
        chapterId = "";
        for (var c = 0; c < m_Chapters.Count; c++)
        {
            var chapter = m_Chapters[c];
            var i = chapter.m_Levels.IndexOf(level);
            if (i < 0)
                continue;
            var (next, nextIndex) = i + 1 < chapter.m_Levels.Count ? (chapter, i + 1) : c + 1 < m_Chapters.Count ? (m_Chapters[c + 1], 0) : (null, -1);
            if (next == null || next.GetLevelCount() == 0 || !IsChapterUnlocked(next.m_ChapterId) || !next.IsLevelUnlocked(nextIndex))
                return null;
            chapterId = next.m_ChapterId;
            return next.m_Levels[nextIndex];
        }
        return null;
    }

    /// <summary>Whether <paramref name="level"/> is the last level of the last chapter.</summary>
    public bool IsLastLevelOfCatalogue(LevelSetup level)
    {
        var last = m_Chapters.Count > 0 ? m_Chapters[^1] : null;
        return last != null && last.m_Levels.Count > 0 && ReferenceEquals(last.m_Levels[^1], level);
    }

    public string GetLastUnlockedLevelId() => m_LastUnlockedLevel;

    public void ClearLastUnlockedLevelId() => m_LastUnlockedLevel = "";

    /// <summary>The first chapter is open; every later one once the one before it is open and fully completed.</summary>
    public bool IsChapterUnlocked(string chapterId)
    {
        var index = GetChapterIndex(chapterId);
        if (index < 0)
            return false;
        if (index == 0)
            return true;
        var previous = m_Chapters[index - 1];
        return IsChapterUnlocked(previous.m_ChapterId) && previous.AllLevelsCompleted();
    }
}
