/*
 * Begin shows a tap hint, and CheckStep then moves m_Step from 0 to 1 once block 3 is unrotated,
 * after which it watches pin 3.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>Fourth level: double-tap the turned block of slot 3, push pin 3 in, end the level.</summary>
public class Tutorial_04 : FingerTutorial
{
    protected override void Begin(PuzzleLogic puzzleLogic, Label? tutorialTextLabel)
    {
        Tutorials.SetText(tutorialTextLabel, "Tut_DoubleTap");
        ShowTap(new Vector3(65f, 180f, 0f), true, 0f);
    }

    protected override void CheckStep(PuzzleLogic puzzleLogic)
    {
        switch (m_Step)
        {
            // While block 3 is still rotated no case matches, so the first hint stays.
            case 0 when !puzzleLogic.GetBlockByIndex(3).m_Rotated:
                ShowTap(new Vector3(133f, 195f, 0f), false);
                // Later calls go to case 1, so this hint is placed only once.
                m_Step = 1;
                break;
            case 1:
                EndButtonOncePinIn(puzzleLogic, 3);
                break;
        }
    }
}
