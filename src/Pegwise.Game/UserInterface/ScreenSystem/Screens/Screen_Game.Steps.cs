using System.Numerics;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Undo, redo and hints on the game screen. Every step the player takes is kept in the level's history
/// by the board model; undo puts the model back exactly where it stood before the last step (move count
/// included) and the pieces play the step backwards with their own animations; redo plays it again.
/// A hint searches the next step of a shortest solution on a worker thread and shows it with the
/// tutorials' fingers. None of it is offered while anything moves, while the board builds or once the
/// level has ended, and nothing is queued for later.
/// </summary>
public partial class Screen_Game
{
    /// <summary>States a hint search may visit before it gives up, by default.</summary>
    public const int HINT_MAX_STATES = 2_000_000;

    /// <summary>How long the hint's notice stays when it has no step to show.</summary>
    public const float HINT_NOTICE_SECONDS = 3.5f;

    /// <summary>The tutorials' swipe finger leans this way for every swipe but one to the right.</summary>
    private const float SWIPE_FINGER_ROTATION = -65f;

    /// <summary>States a hint search of this screen may visit before it gives up.</summary>
    public int m_HintMaxStates = HINT_MAX_STATES;

    public Button? m_UndoButton;
    public Button? m_RedoButton;
    public Button? m_HintButton;

    /// <summary>The hint finger's space (the tutorials' own scale and origin).</summary>
    public GameObject? m_HintSpace;
    public Layout? m_HintSwipeFingerPrefab;
    public Layout? m_HintTapFingerPrefab;
    public GameObject? m_HintNotice;
    public Label? m_HintNoticeLabel;

    /// <summary>The steps of the current attempt (the board model's own); a new one with every build, so retry starts empty.</summary>
    public StepHistory? m_History;

    /// <summary>The finger of the hint on show; none when no hint is shown.</summary>
    public GameObject? m_HintFinger;

    private HintSearch? m_HintSearch;

    /// <summary>Counts the changes of the history: a hint searched before the last change is stale.</summary>
    private int m_HistoryVersion;
    private float m_HintNoticeUntil = -1f;

    /// <summary>A step may be taken back, played again or hinted now: the board is live and nothing on it moves.</summary>
    public bool IsBoardAtRest()
    {
        if (m_PuzzleLogic is null || PuzzleLogic.Instance != m_PuzzleLogic || m_GameEnded || m_IsBuilding || m_IsRebuilding)
            return false;
        if (Input.PointerHeld)
            return false;
        foreach (var block in m_Blocks)
        {
            if (block.Alive()?.IsAnimating() == true)
                return false;
        }
        foreach (var pin in m_Pins)
        {
            if (pin.Alive()?.IsAnimating() == true)
                return false;
        }
        return true;
    }

    public bool CanUndo() => m_History is { CanUndo: true } && IsBoardAtRest();

    public bool CanRedo() => m_History is { CanRedo: true } && IsBoardAtRest();

    /// <summary>Takes back the last step; false (and nothing changes) when that cannot be done now.</summary>
    public bool Undo()
    {
        if (!CanUndo() || !m_History!.Undo(out _))
            return false;
        PlayPiecesToModel();
        return true;
    }

    /// <summary>Plays the last undone step again; false (and nothing changes) when that cannot be done now.</summary>
    public bool Redo()
    {
        if (!CanRedo() || !m_History!.Redo(out _))
            return false;
        PlayPiecesToModel();
        return true;
    }

    /// <summary>
    /// Shows the next step of a shortest solution from the board as it stands. The search runs on a
    /// worker thread and the finger appears when it is done, if the board has not changed meanwhile.
    /// </summary>
    public void ShowHint()
    {
        if (!IsBoardAtRest() || m_PuzzleLogic is not { } logic)
            return;
        if (m_HintSearch is { } running && running.Version == m_HistoryVersion)
            return;
        // What is on show is the answer for this very board (any change takes it away): show it again, search nothing.
        if (m_HintFinger.Alive() != null)
            return;
        if (m_HintNoticeUntil >= 0f)
        {
            m_HintNoticeUntil = Time.ScaledTime + HINT_NOTICE_SECONDS;
            return;
        }
        ClearHint();
        m_HintSearch = HintSearch.Start(logic, m_HistoryVersion, m_HintMaxStates);
    }

    /// <summary>A hint search is running (the hint button stays greyed meanwhile).</summary>
    public bool IsHintSearching() => m_HintSearch != null;

    protected override void Update()
    {
        HandleStepKeys();
        PollHintSearch();
        if (m_HintNoticeUntil >= 0f && Time.ScaledTime >= m_HintNoticeUntil)
            HideHintNotice();
        RefreshStepButtons();
    }

    /// <summary>
    /// Ctrl+Z, Backspace and the gamepad's left shoulder undo, Ctrl+Y, Ctrl+Shift+Z and the right shoulder
    /// redo, H and the gamepad's Y show a hint; only while this screen takes input.
    /// </summary>
    private void HandleStepKeys()
    {
        if (ScreenSystem.GetCurrentScreen() != this || ScreenSystem.IsAnyWindowOpen() || ScreenSystem.GetUICamera() is not { Enabled: true })
            return;
        var control = Input.GetKey(Key.Control);
        var shift = Input.GetKey(Key.Shift);
        if ((control && !shift && Input.GetKeyDown(Key.Z)) || (!control && Input.GetKeyDown(Key.Backspace))
            || Input.GetKeyDown(Key.PadLeftShoulder))
            Undo();
        else if ((control && (Input.GetKeyDown(Key.Y) || (shift && Input.GetKeyDown(Key.Z)))) || Input.GetKeyDown(Key.PadRightShoulder))
            Redo();
        else if ((!control && Input.GetKeyDown(Key.H)) || Input.GetKeyDown(Key.PadY))
            ShowHint();
    }

    private void RefreshStepButtons()
    {
        var live = m_PuzzleLogic != null && !m_GameEnded;
        SetButton(m_UndoButton, live && m_History is { CanUndo: true });
        SetButton(m_RedoButton, live && m_History is { CanRedo: true });
        SetButton(m_HintButton, live && m_HintSearch == null);
    }

    private static void SetButton(Button? button, bool bEnabled)
    {
        if (button.Alive() is { } b && b.IsEnabled != bEnabled)
            b.IsEnabled = bEnabled;
    }

    /// <summary>After the model was set back or forward: every piece plays itself into the model's state.</summary>
    private void PlayPiecesToModel()
    {
        foreach (var block in m_Blocks)
            block.Alive()?.PlayToModel();
        foreach (var pin in m_Pins)
            pin.Alive()?.PlayToModel();
    }

    /// <summary>A new board's history; the hint of an earlier board goes with it.</summary>
    private void BeginHistory(PuzzleLogic logic)
    {
        ClearHint();
        m_History = logic.History ?? new StepHistory(logic);
        m_History.Changed += OnHistoryChanged;
    }

    /// <summary>Any step, undo or redo takes the hint away.</summary>
    private void OnHistoryChanged(StepHistory history)
    {
        if (history != m_History)
            return;
        m_HistoryVersion++;
        ClearHint();
    }

    /// <summary>The level has ended or is rebuilt: no step of it can be undone or hinted any more.</summary>
    private void EndHistory()
    {
        ClearHint();
        m_History?.Clear();
    }

    // ---- hints -------------------------------------------------------------------------------

    private void PollHintSearch()
    {
        if (m_HintSearch is not { IsDone: true } search)
            return;
        m_HintSearch = null;
        if (search.Version != m_HistoryVersion || m_PuzzleLogic is null || m_GameEnded)
            return;
        switch (search.Outcome)
        {
            case EHintOutcome.Step:
                ShowHintStep(search.Step);
                break;
            case EHintOutcome.Solved:
                ShowHintTap(LocalToHint(BoardToWorld(new Vector3(BoardGeometry.END_BUTTON_POS, 0f))), false, TutorialSteps.END_BUTTON_ROTATION);
                break;
            case EHintOutcome.NoSolution:
                ShowHintNotice("Hint_NoSolution");
                break;
            default:
                ShowHintNotice("Hint_GaveUp");
                break;
        }
    }

    private void ShowHintStep(PuzzleStep step)
    {
        var logic = m_PuzzleLogic!;
        switch (step.Kind)
        {
            case EPuzzleStepKind.Move:
            {
                if (FindBlock(step.Id) is not { } block)
                    return;
                var from = logic.GetIndexForBlockId(step.Id);
                var target = from + logic.GetBlockAllowedMoveDirection(step.Id) switch
                {
                    EBlockMoveDirection.Left => -1,
                    EBlockMoveDirection.Right => 1,
                    EBlockMoveDirection.Up => -2,
                    _ => 2,
                };
                if (GetBlockPosition(target) is not { } anchor)
                    return;
                var rotation = target == from + 1 ? 0f : SWIPE_FINGER_ROTATION;
                m_HintFinger = TutorialSteps.Swipe(m_HintSwipeFingerPrefab, m_HintSpace!, LocalToHint(block.GameObject.WorldPosition),
                    LocalToHint(anchor.GameObject.WorldPosition), rotation)?.GameObject;
                break;
            }
            case EPuzzleStepKind.Turn:
                if (FindBlock(step.Id) is { } turned)
                    ShowHintTap(LocalToHint(turned.GameObject.WorldPosition), true, 0f);
                break;
            case EPuzzleStepKind.Slider:
                if (FindBlock(step.Id)?.m_Sliders.ElementAtOrDefault(step.Row).Alive()?.m_SliderBody.Alive() is { } body)
                    ShowHintTap(LocalToHint(body.WorldPosition), false, null);
                break;
            default:
                if ((uint)step.Id < (uint)m_Pins.Count && m_Pins[step.Id].Alive() is { } pin)
                    ShowHintTap(LocalToHint(new Vector3(HeadlessHost.CenterOf(pin.GameObject), 0f)), false, null);
                break;
        }
    }

    private void ShowHintTap(Vector3 position, bool bDoubleTap, float? zRot)
    {
        if (m_HintSpace.Alive() is { } space)
            m_HintFinger = TutorialSteps.Tap(m_HintTapFingerPrefab, space, position, bDoubleTap, zRot)?.GameObject;
    }

    /// <summary>The presented block of that id, while it is there.</summary>
    internal Block? FindBlock(int blockId)
    {
        foreach (var block in m_Blocks)
        {
            if (block.Alive() is { } b && b.m_BlockID == blockId)
                return b;
        }
        return null;
    }

    private Vector3 LocalToHint(Vector3 world) => m_HintSpace.Alive()?.InverseTransformPoint(world) ?? world;

    private Vector3 BoardToWorld(Vector3 board) => m_HintSpace.Alive()?.Parent?.TransformPoint(board) ?? board;

    private void ShowHintNotice(string key)
    {
        if (m_HintNotice.Alive() is not { } notice)
            return;
        if (m_HintNoticeLabel.Alive() is { } label)
            label.Text = Localization.Get(key);
        notice.SetActive(true);
        m_HintNoticeUntil = Time.ScaledTime + HINT_NOTICE_SECONDS;
    }

    private void HideHintNotice()
    {
        m_HintNotice.Alive()?.SetActive(false);
        m_HintNoticeUntil = -1f;
    }

    /// <summary>The hint goes: its finger, its notice and any search still running.</summary>
    private void ClearHint()
    {
        m_HintSearch?.Cancel();
        m_HintSearch = null;
        if (m_HintFinger.Alive() is { } finger)
            DestroyImmediate(finger);
        m_HintFinger = null;
        HideHintNotice();
    }
}
