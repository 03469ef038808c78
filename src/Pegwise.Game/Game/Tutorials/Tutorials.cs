using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>
/// The tutorial overlay of the game screen: picks the guidance of the first six levels, shows the
/// hint panel and runs the step machine of the first four.
/// </summary>
public class Tutorials : Component
{
    /// <summary>Levels below this index in the whole game show the hint panel.</summary>
    public const int GUIDED_LEVEL_COUNT = 6;

    public GameObject? m_Container_Tutorial;
    public Label? m_Label_TutorialText;
    public Layout? m_TutSwipeFingerPrefab;
    public Layout? m_TutTapFingerPrefab;
    public GameObject? m_CurrentTutorial;

    public void StartTutorialForLevel(int levelGameIndex, PuzzleLogic puzzleLogic)
    {
        EndTutorial();
        m_Container_Tutorial.Alive()?.SetActive(levelGameIndex < GUIDED_LEVEL_COUNT);
        switch (levelGameIndex)
        {
            case 0:
                Create<Tutorial_01>("Tutorial 01").InitTutorial(puzzleLogic, m_Label_TutorialText, m_TutTapFingerPrefab);
                break;
            case 1:
                Create<Tutorial_02>("Tutorial 02").InitTutorial(puzzleLogic, m_Label_TutorialText, m_TutSwipeFingerPrefab, m_TutTapFingerPrefab);
                break;
            case 2:
                Create<Tutorial_03>("Tutorial 03").InitTutorial(puzzleLogic, m_Label_TutorialText, m_TutSwipeFingerPrefab, m_TutTapFingerPrefab);
                break;
            case 3:
                Create<Tutorial_04>("Tutorial 04").InitTutorial(puzzleLogic, m_Label_TutorialText, m_TutSwipeFingerPrefab, m_TutTapFingerPrefab);
                break;
            case 4:
                SetText(m_Label_TutorialText, "Tut_FewMoves");
                break;
            case 5:
                SetText(m_Label_TutorialText, "Tut_Restart");
                break;
        }
    }

    public void EndTutorial()
    {
        if (m_CurrentTutorial.Alive() is { } current)
            DestroyImmediate(current);
        m_CurrentTutorial = null;
        m_Container_Tutorial.Alive()?.SetActive(false);
    }

    private T Create<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetParent(GameObject);
        go.LocalPosition = default;
        m_CurrentTutorial = go;
        return go.AddComponent<T>();
    }

    /// <summary>Shows the hint of <paramref name="key"/>; the label keeps the key, so it follows a language switch.</summary>
    internal static void SetText(Label? label, string key)
    {
        if (label.Alive() is not { } l)
            return;
        l.LocalizationKey = key;
        l.Text = Localization.Get(key);
    }
}
