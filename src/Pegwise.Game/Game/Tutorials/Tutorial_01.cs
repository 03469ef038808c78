using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>First level: push pin 5 in, then press the end button.</summary>
public class Tutorial_01 : Component
{
    public TutorialTapFinger? m_TutTapFinger;
    public Layout? m_TapFingerPrefab;
    public PuzzleLogic? m_PuzzleLogic;
    public int m_Step = -1;

    public void InitTutorial(PuzzleLogic puzzleLogic, Label? tutorialTextLabel, Layout? tapFingerPrefab)
    {
        m_PuzzleLogic = puzzleLogic;
        m_TapFingerPrefab = tapFingerPrefab;
        Tutorials.SetText(tutorialTextLabel, "Tut_ActivateButton");
        m_TutTapFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, new Vector3(133f, 57f, 0f), false);
        m_Step = 0;
    }

    protected override void Update()
    {
        if (m_PuzzleLogic is null || m_Step == -1)
            return;
        if (m_Step == 0 && m_PuzzleLogic.IsPinExtended(5))
        {
            if (m_TutTapFinger.Alive() is { } finger)
                DestroyImmediate(finger.GameObject);
            m_TutTapFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, TutorialSteps.END_BUTTON_POS, false, TutorialSteps.END_BUTTON_ROTATION);
            m_Step = 1;
        }
    }
}
