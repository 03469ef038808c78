using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>Second level: push the slider of slot 3's top row aside, push pin 3 in, end the level.</summary>
public class Tutorial_02 : FingerTutorial
{
    protected override void Begin(PuzzleLogic puzzleLogic, Label? tutorialTextLabel)
    {
        Tutorials.SetText(tutorialTextLabel, "Tut_SwipeSlider");
        ShowSwipe(new Vector3(50f, 120f, 0f), new Vector3(-150f, 120f, 0f), -65f);
    }

    protected override void CheckStep(PuzzleLogic puzzleLogic)
    {
        switch (m_Step)
        {
            case 0 when puzzleLogic.GetBlockByIndex(3).m_SliderPos[0] == ESliderPos.Left:
                ShowTap(new Vector3(133f, 195f, 0f), false);
                m_Step = 1;
                break;
            case 1:
                EndButtonOncePinIn(puzzleLogic, 3);
                break;
        }
    }
}
