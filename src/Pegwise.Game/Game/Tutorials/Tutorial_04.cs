using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>Fourth level: double-tap the turned block of slot 3, push pin 3 in, end the level.</summary>
public class Tutorial_04 : Component
{
    public GameObject? m_TutorialFinger;
    public Layout? m_TapFingerPrefab;
    public Layout? m_SwipeFingerPrefab;
    public PuzzleLogic? m_PuzzleLogic;
    public int m_Step = -1;

    public void InitTutorial(PuzzleLogic puzzleLogic, Label? tutorialTextLabel, Layout? swipeFingerPrefab, Layout? tapFingerPrefab)
    {
        m_PuzzleLogic = puzzleLogic;
        m_SwipeFingerPrefab = swipeFingerPrefab;
        m_TapFingerPrefab = tapFingerPrefab;
        Tutorials.SetText(tutorialTextLabel, "Tut_DoubleTap");
        m_TutorialFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, new Vector3(65f, 180f, 0f), true, 0f)?.GameObject;
        m_Step = 0;
    }

    protected override void Update()
    {
        if (m_PuzzleLogic is null || m_Step == -1)
            return;
        switch (m_Step)
        {
            case 0 when !m_PuzzleLogic.GetBlockByIndex(3).m_Rotated:
                ReplaceWithTap(new Vector3(133f, 195f, 0f), null);
                m_Step = 1;
                break;
            case 1 when m_PuzzleLogic.IsPinExtended(3):
                ReplaceWithTap(TutorialSteps.END_BUTTON_POS, TutorialSteps.END_BUTTON_ROTATION);
                m_Step = 2;
                break;
        }
    }

    private void ReplaceWithTap(Vector3 position, float? zRot)
    {
        if (m_TutorialFinger.Alive() is { } finger)
            DestroyImmediate(finger);
        m_TutorialFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, position, false, zRot)?.GameObject;
    }
}
