using Pegwise.Engine;

namespace Quillmark.Pegwise;

/// <summary>One level of the catalogue. Its best star count lives in the preferences under its save key and is read afresh every time.</summary>
public class LevelSetup
{
    public string m_LevelString;
    public string m_LevelSaveKey;
    public float m_AdProbability = 1f;

    public LevelSetup(string levelSaveKey, string levelString, float adProbability)
    {
        m_LevelSaveKey = levelSaveKey;
        m_LevelString = levelString;
        m_AdProbability = adProbability;
    }

    public int GetStarCount() => Preferences.Store.GetInt(m_LevelSaveKey, 0);

    /// <summary>Keeps the best result: stores and flushes only when <paramref name="starCount"/> beats the stored count.</summary>
    public void SetStarCount(int starCount)
    {
        var prefs = Preferences.Store;
        if (prefs.GetInt(m_LevelSaveKey, 0) >= starCount)
            return;
        prefs.SetInt(m_LevelSaveKey, starCount);
        prefs.Save();
    }

    public float GetAdProbability() => m_AdProbability;

    public string GetSaveKey() => m_LevelSaveKey;

    /// <summary>Parses the level string anew on every call.</summary>
    public BoardSetup GetBoardSetup() => BoardSetup.CreateFromLevelString(m_LevelString);
}
