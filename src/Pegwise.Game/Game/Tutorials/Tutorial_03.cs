using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>Third level: move the block of slot 1 down, the block of slot 0 right, push pin 5 in, end the level.</summary>
public class Tutorial_03 : Component
{
    public GameObject? m_TutorialFinger;
    public Layout? m_TapFingerPrefab;
    public Layout? m_SwipeFingerPrefab;
    public PuzzleLogic? m_PuzzleLogic;
    public int m_Step = -1;
    public int m_BlockId01;
    public int m_BlockId02;

    public void InitTutorial(PuzzleLogic puzzleLogic, Label? tutorialTextLabel, Layout? swipeFingerPrefab, Layout? tapFingerPrefab)
    {
        m_PuzzleLogic = puzzleLogic;
        m_SwipeFingerPrefab = swipeFingerPrefab;
        m_TapFingerPrefab = tapFingerPrefab;
        Tutorials.SetText(tutorialTextLabel, "Tut_SwipeToMove");
        m_BlockId01 = puzzleLogic.GetBlockByIndex(1).m_BlockId;
        m_BlockId02 = puzzleLogic.GetBlockByIndex(0).m_BlockId;
        m_TutorialFinger = TutorialSteps.Swipe(m_SwipeFingerPrefab, GameObject, new Vector3(50f, 350f, 0f), new Vector3(50f, 120f, 0f), -65f)?.GameObject;
        m_Step = 0;
    }

    protected override void Update()
    {
        if (m_PuzzleLogic is null || m_Step == -1)
            return;
        switch (m_Step)
        {
            case 0 when m_PuzzleLogic.GetIndexForBlockId(m_BlockId01) == 3:
                RemoveFinger();
                m_TutorialFinger = TutorialSteps.Swipe(m_SwipeFingerPrefab, GameObject, new Vector3(-50f, 350f, 0f), new Vector3(200f, 350f, 0f), 0f)?.GameObject;
                m_Step = 1;
                break;
            case 1 when m_PuzzleLogic.GetIndexForBlockId(m_BlockId02) == 1:
                RemoveFinger();
                m_TutorialFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, new Vector3(133f, 57f, 0f), false)?.GameObject;
                m_Step = 2;
                break;
            case 2 when m_PuzzleLogic.IsPinExtended(5):
                RemoveFinger();
                m_TutorialFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, TutorialSteps.END_BUTTON_POS, false, TutorialSteps.END_BUTTON_ROTATION)?.GameObject;
                m_Step = 3;
                break;
        }
    }

    private void RemoveFinger()
    {
        if (m_TutorialFinger.Alive() is { } finger)
            DestroyImmediate(finger);
    }
}
