using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;

/// <summary>
/// What the tutorials with swipe and tap fingers share: the finger on show, the two finger layouts,
/// the logic they watch and the step, checked once a frame.
/// </summary>
public abstract class FingerTutorial : Component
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
        Begin(puzzleLogic, tutorialTextLabel);
        m_Step = 0;
    }

    /// <summary>Sets the hint and shows the first finger.</summary>
    protected abstract void Begin(PuzzleLogic puzzleLogic, Label? tutorialTextLabel);

    /// <summary>Advances at most one step when the board shows that the player did what the finger asks.</summary>
    protected abstract void CheckStep(PuzzleLogic puzzleLogic);

    protected override void Update()
    {
        if (m_PuzzleLogic is null || m_Step == -1)
            return;
        CheckStep(m_PuzzleLogic);
    }

    protected void ShowTap(Vector3 position, bool bDoubleTap, float? zRot = null)
    {
        RemoveFinger();
        m_TutorialFinger = TutorialSteps.Tap(m_TapFingerPrefab, GameObject, position, bDoubleTap, zRot)?.GameObject;
    }

    protected void ShowSwipe(Vector3 from, Vector3 to, float zRot)
    {
        RemoveFinger();
        m_TutorialFinger = TutorialSteps.Swipe(m_SwipeFingerPrefab, GameObject, from, to, zRot)?.GameObject;
    }

    /// <summary>The last step: once <paramref name="pin"/>, the board's last pin, is in, the finger points at the end button.</summary>
    protected void EndButtonOncePinIn(PuzzleLogic puzzleLogic, int pin)
    {
        if (!puzzleLogic.IsPinExtended(pin))
            return;
        ShowTap(TutorialSteps.END_BUTTON_POS, false, TutorialSteps.END_BUTTON_ROTATION);
        m_Step++;
    }

    private void RemoveFinger()
    {
        if (m_TutorialFinger.Alive() is { } finger)
            DestroyImmediate(finger);
        m_TutorialFinger = null;
    }
}
