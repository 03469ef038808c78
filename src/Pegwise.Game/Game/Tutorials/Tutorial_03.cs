using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>Third level: move the block of slot 1 down, the block of slot 0 right, push pin 5 in, end the level.</summary>
public class Tutorial_03 : FingerTutorial
{
    public int m_BlockId01;
    public int m_BlockId02;

    protected override void Begin(PuzzleLogic puzzleLogic, Label? tutorialTextLabel)
    {
        Tutorials.SetText(tutorialTextLabel, "Tut_SwipeToMove");
        m_BlockId01 = puzzleLogic.GetBlockByIndex(1).m_BlockId;
        m_BlockId02 = puzzleLogic.GetBlockByIndex(0).m_BlockId;
        ShowSwipe(new Vector3(50f, 350f, 0f), new Vector3(50f, 120f, 0f), -65f);
    }

    protected override void CheckStep(PuzzleLogic puzzleLogic)
    {
        switch (m_Step)
        {
            case 0 when puzzleLogic.GetIndexForBlockId(m_BlockId01) == 3:
                ShowSwipe(new Vector3(-50f, 350f, 0f), new Vector3(200f, 350f, 0f), 0f);
                m_Step = 1;
                break;
            case 1 when puzzleLogic.GetIndexForBlockId(m_BlockId02) == 1:
                ShowTap(new Vector3(133f, 57f, 0f), false);
                m_Step = 2;
                break;
            case 2:
                EndButtonOncePinIn(puzzleLogic, 5);
                break;
        }
    }
}
