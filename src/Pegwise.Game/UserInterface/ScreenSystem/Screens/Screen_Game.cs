using System.Collections;
using System.Globalization;
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The screen on which a level is played: builds the board of <see cref="sLevelToPlay"/> from its level
/// string, slides it in, keeps the move counter, goal, live stars and end button up to date, and ends,
/// retries or leaves the level. The rules live entirely in <see cref="PuzzleLogic"/>.
/// </summary>
public partial class Screen_Game : GameScreen, IPuzzleListener, ILanguageChangedReceiver, IOrientationChangedReceiver
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public const string END_BUTTON_READY = "green_button";
    public const string END_BUTTON_NOT_READY = "red_button";
    public const float PIN_PULL_INTERVAL = 0.15f;
    public const float STAR_INTERVAL = 0.35f;

    /// <summary>The level this screen plays when it opens; nothing until a level is chosen.</summary>
    public static LevelSetup? sLevelToPlay { get => S.LevelToPlay; set => S.LevelToPlay = value; }

    /// <summary>The game screen opened last; set first thing in <see cref="Open"/> and never cleared.</summary>
    public static Screen_Game? Instance { get => S.Instance; set => S.Instance = value; }

    public Label? m_Moves;
    public Label? m_MoveGoal;
    public Sprite?[] m_Stars = new Sprite?[3];
    public Sprite? m_SpriteEndButton;
    public bool m_IsRebuilding;
    public bool m_GameEnded;
    public Layout? m_BlockPrefab;
    public Widget? m_Container_Blocks;
    public Widget?[] m_BlockPositions = [];
    public PinContainer?[] m_PinContainers = [];
    public GameObject? m_EndBlock;
    public TweenPosition? m_EndBlockMoveInTween;
    public TweenPosition? m_EndBlockMoveOutTween;
    public Vector3 m_EndBlockStartPos = new(0f, -800f, 0f);
    public Vector3 m_EndBlockEndPos_4Rows = new(0f, -600f, 0f);
    public Vector3 m_EndBlockEndPos_3Rows = new(0f, -320f, 0f);
    public Vector3 m_EndBlockEndPos_2Rows = new(0f, -39f, 0f);
    public Vector3 m_EndBlockEndPos_1Rows = new(0f, 240f, 0f);
    public GameObject? m_LevelEndContainer;
    public TweenPosition? m_LevelEndContainerMoveInTween;
    public TweenPosition? m_LevelEndContainerMoveOutTween;
    public Vector3 m_LevelEndContainerInPos = new(3f, 20f, 0f);
    public Vector3 m_LevelEndContainerOutPos = new(3f, -1600f, 0f);
    public Label? m_SolvedInLabel;
    public LevelEndStar?[] m_LevelEndStars = new LevelEndStar?[3];
    public TweenScale? m_SolvedLabelScaleTween;
    public TweenAlpha? m_SolvedLabelAlphaTween;
    public GameObject? m_SpriteButtonGlow;
    public Tutorials? m_Tutorials;
    public SequenceHandle? m_EndAnimationHandle;
    public List<Pin> m_Pins = new();
    public List<Block> m_Blocks = new();
    public PuzzleLogic? m_PuzzleLogic;
    public TweenPosition? m_Container_Blocks_EntryTween;
    public TweenPosition? m_Container_Blocks_ExitTween;
    public bool m_ReadyToComplete;

    /// <summary>
    /// A build is running. Retry and the end button wait for it, so a press while the board slides in
    /// cannot overtake the build and end or rebuild a board that is not live yet.
    /// </summary>
    public bool m_IsBuilding;

    /// <summary>
    /// Exit or next level was pressed: the screen is fading out. A second press does nothing, and a build or
    /// rebuild that ends meanwhile leaves input off and starts no tutorial.
    /// </summary>
    public bool m_IsLeaving;

    /// <summary>The level's number in the whole game, shown in the header.</summary>
    public Label? m_LevelNumber;

    /// <summary>The level-end panel's way back to the level menu.</summary>
    public Button? m_ContinueButton;

    /// <summary>The level-end panel's way straight into the next level; shown only when there is one to open.</summary>
    public Button? m_NextLevelButton;

    /// <summary>The level-end buttons' places: side by side, or Continue alone in the middle.</summary>
    public const float LEVEL_END_BUTTON_X = 225f;

    /// <summary>This end is the first finish of the catalogue's last level: the congratulation follows the stars.</summary>
    public bool m_FinishedLastLevel;

    // ---- opening -----------------------------------------------------------------------------

    public override void Open()
    {
        Instance = this;
        Audio.Manager.PlayMusic("Music_Track_01", 1f);
        MoveOutPinContainers(true);
        MoveOutEndBlock(true);
        MoveOutLevelEndContainer(true);
        ScreenSystem.EnableAllUserInput(true);
        ScreenSystem.ShowBlackOverlay(false, false, 0.25f);

        var container = m_Container_Blocks.Alive()?.GameObject;
        m_Container_Blocks_ExitTween = Tweener.Find<TweenPosition>(container, "Out", false);
        m_Container_Blocks_EntryTween = Tweener.Find<TweenPosition>(container, "In", false);
        m_EndBlockMoveInTween = Tweener.Find<TweenPosition>(m_EndBlock.Alive(), "In", false);
        m_EndBlockMoveOutTween = Tweener.Find<TweenPosition>(m_EndBlock.Alive(), "Out", false);
        m_LevelEndContainerMoveInTween = Tweener.Find<TweenPosition>(m_LevelEndContainer.Alive(), "In", true);
        m_LevelEndContainerMoveOutTween = Tweener.Find<TweenPosition>(m_LevelEndContainer.Alive(), "Out", true);
        foreach (var tween in new Tweener?[] { m_Container_Blocks_ExitTween, m_Container_Blocks_EntryTween, m_EndBlockMoveInTween,
                     m_EndBlockMoveOutTween, m_LevelEndContainerMoveInTween, m_LevelEndContainerMoveOutTween })
        {
            if (tween.Alive() is { } t)
                t.Enabled = false;
        }

        m_Pins = GameObject.GetComponentsInChildren<Pin>(true);
        StartSequence(_GenerateBlockAndMoveIn());
    }

    private IEnumerator _GenerateBlockAndMoveIn()
    {
        ScreenSystem.EnableAllUserInput(true);
        var level = sLevelToPlay;
        if (level == null)
        {
            Log.Error("The game screen opened without a level to play.");
            yield break;
        }
        m_IsBuilding = true;
        var setup = BoardSetup.CreateFromLevelString(level.m_LevelString);
        m_Blocks = new List<Block>();
        m_PuzzleLogic = new PuzzleLogic(setup, this);
        BeginHistory(m_PuzzleLogic);

        var container = m_Container_Blocks.Alive()?.GameObject;
        for (var i = 0; i < setup.m_Blocks.Count; i++)
        {
            var configuration = setup.m_Blocks[i];
            ShowSlot(i, true);
            if (configuration.m_EmptyBlock)
                continue;
            var go = m_BlockPrefab?.Instantiate(container);
            var block = go?.GetComponent<Block>();
            if (go == null || block == null)
            {
                Log.Error("The game screen has no block template.");
                continue;
            }
            if (GetBlockPosition(i) is { } anchor)
                go.WorldPosition = anchor.GameObject.WorldPosition;
            block.InitBlock(configuration);
            m_Blocks.Add(block);
        }
        for (var i = setup.m_Blocks.Count; i < m_BlockPositions.Length; i++)
            ShowSlot(i, false);

        for (var i = 0; i < m_Pins.Count; i++)
        {
            var state = setup.m_ActivatedPins.Contains(i) ? EPinSetup.Active
                : i < 6 * setup.m_RowCount ? EPinSetup.Inactive
                : EPinSetup.Hidden;
            m_Pins[i].InitializePin(state, i);
        }

        ShowHolders(setup.m_RowCount);
        OnPuzzleUpdated();
        SetGoalLabel();
        var levelIndex = GameController.GetLevelManager()?.GetLevelIndexInGame(level.GetSaveKey()) ?? -1;
        SetLevelNumberLabel();
        Audio.Manager.PlaySound("whoosh");
        yield return new WaitSeconds(0.25f);

        MoveInPinContainers();
        var entry = m_Container_Blocks_EntryTween.Alive();
        Tweener.Restart(entry);
        yield return new WaitSeconds(entry?.Duration ?? 0f);

        MoveInEndBlock();
        m_IsBuilding = false;
        // A build that ends while the screen is already fading out must not hand the leaving screen its input back.
        if (m_IsLeaving)
            yield break;
        m_Tutorials.Alive()?.StartTutorialForLevel(levelIndex, m_PuzzleLogic);
        ScreenSystem.EnableAllUserInput(true);
        m_GameEnded = false;
        m_PuzzleLogic.StartPuzzleLogic();
    }

    /// <summary>Only the holders beside the board's rows show their rails (holders stand row by row, left then right).</summary>
    private void ShowHolders(int rowCount)
    {
        for (var i = 0; i < m_PinContainers.Length; i++)
        {
            if (m_PinContainers[i].Alive() is not { } holder)
                continue;
            var bShow = i / 2 < rowCount;
            holder.GameObject.Find("Rail")?.SetActive(bShow);
            holder.GameObject.Find("Shadow")?.SetActive(bShow);
        }
    }

    /// <summary>The empty hollow of a slot shows where the board has slots.</summary>
    private void ShowSlot(int index, bool bShow) =>
        GetBlockPosition(index)?.GameObject.Find("Hollow")?.SetActive(bShow);

    // ---- during play -------------------------------------------------------------------------

    public void OnPuzzleUpdated()
    {
        var logic = m_PuzzleLogic;
        if (logic == null)
            return;
        if (m_Moves.Alive() is { } moves)
            moves.Text = FormatMoveCount(logic.m_MoveCount);
        var rating = StarRating(logic.m_MoveCount, logic.m_ThreeStarMaxMoves, logic.m_TwoStarMaxMoves);
        for (var i = 0; i < 3 && i < m_Stars.Length; i++)
            m_Stars[i].Alive()?.GameObject.SetActive(i < rating);

        m_ReadyToComplete = logic.IsReadyToComplete();
        if (m_SpriteEndButton.Alive() is { } face)
            face.SpriteName = m_ReadyToComplete ? END_BUTTON_READY : END_BUTTON_NOT_READY;
        m_SpriteButtonGlow.Alive()?.SetActive(m_ReadyToComplete);
    }

    /// <summary>The move counter's text: at least three digits, zero-padded (7 → "007", 1234 → "1234").</summary>
    public static string FormatMoveCount(int moves) => moves.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>3 up to the three-star limit, 2 up to the two-star limit, 1 above; never 0.</summary>
    public static int StarRating(int moves, int threeStarMaxMoves, int twoStarMaxMoves) =>
        moves <= threeStarMaxMoves ? 3 : moves <= twoStarMaxMoves ? 2 : 1;

    private int CurrentRating() =>
        m_PuzzleLogic == null ? 1 : StarRating(m_PuzzleLogic.m_MoveCount, m_PuzzleLogic.m_ThreeStarMaxMoves, m_PuzzleLogic.m_TwoStarMaxMoves);

    /// <summary>The slot anchor of a board index; none outside the anchors.</summary>
    public Widget? GetBlockPosition(int index) =>
        (uint)index < (uint)m_BlockPositions.Length ? m_BlockPositions[index].Alive() : null;

    private void SetGoalLabel()
    {
        if (m_MoveGoal.Alive() is not { } goal || m_PuzzleLogic == null)
            return;
        goal.Text = CountedMoves(Localization.Get("Goal") + ":", m_PuzzleLogic.m_ThreeStarMaxMoves, "Moves_SingularNom", "Moves_PluralNom");
    }

    private void SetLevelNumberLabel()
    {
        if (m_LevelNumber.Alive() is not { } number || sLevelToPlay == null)
            return;
        var levelIndex = GameController.GetLevelManager()?.GetLevelIndexInGame(sLevelToPlay.GetSaveKey()) ?? -1;
        number.Text = Localization.Get("Game_Level") + " " + (levelIndex + 1).ToString("0", CultureInfo.InvariantCulture);
    }

    private void SetSolvedLabel()
    {
        if (m_SolvedInLabel.Alive() is not { } solved || m_PuzzleLogic == null)
            return;
        solved.Text = CountedMoves(Localization.Get("Solved_In"), m_PuzzleLogic.m_MoveCount, "Moves_SingularDativ", "Moves_PluralDativ");
    }

    /// <summary>"<paramref name="prefix"/> N moves", the word for moves in its singular form for one.</summary>
    private static string CountedMoves(string prefix, int moves, string singularKey, string pluralKey) =>
        prefix + " " + moves.ToString("0", CultureInfo.InvariantCulture) + " " + Localization.Get(moves == 1 ? singularKey : pluralKey);

    // ---- ending the level --------------------------------------------------------------------

    public void OnEndButtoClicked()
    {
        if (!m_ReadyToComplete || m_GameEnded || m_IsBuilding)
        {
            Audio.Manager.PlaySound("cancel");
            if (!m_ReadyToComplete && !m_GameEnded && !m_IsBuilding)
                RefusalHints.EndButtonRefused(this);
            return;
        }
        m_GameEnded = true;
        EndHistory();
        m_Tutorials.Alive()?.EndTutorial();
        m_FinishedLastLevel = sLevelToPlay != null && sLevelToPlay.GetStarCount() == 0
            && GameController.GetLevelManager()?.IsLastLevelOfCatalogue(sLevelToPlay) == true;
        var rating = CurrentRating();
        sLevelToPlay?.SetStarCount(rating);
        m_EndAnimationHandle = StartSequence(_PlayLevelEndAnimations());
        if (sLevelToPlay != null)
            GameController.GetLevelManager()?.OnLevelCompleted(sLevelToPlay, rating);
    }

    private IEnumerator _PlayLevelEndAnimations()
    {
        m_SolvedInLabel.Alive()?.GameObject.SetActive(false);
        yield return StartSequence(_MoveOutBlocksAndRebuild(false));
        yield return new WaitSeconds(0.25f);

        MoveInLevelEndContainer();
        yield return new WaitSeconds(1.0f);

        var rating = CurrentRating();
        var i = 0;
        AnimateStar(i);
        yield return new WaitSeconds(STAR_INTERVAL);
        for (i++; i < rating; i++)
        {
            AnimateStar(i);
            yield return new WaitSeconds(STAR_INTERVAL);
        }

        Audio.Manager.PlaySound("whoosh");
        m_SolvedInLabel.Alive()?.GameObject.SetActive(true);
        foreach (var tween in new Tweener?[] { m_SolvedLabelScaleTween, m_SolvedLabelAlphaTween })
            Tweener.Restart(tween);

        if (m_FinishedLastLevel)
        {
            yield return new WaitSeconds(0.8f);
            ScreenSystem.ShowWindow(GameWindow.WindowId.Ending, true);
        }
    }

    private void AnimateStar(int index)
    {
        if (index < m_LevelEndStars.Length)
            m_LevelEndStars[index].Alive()?.AnimateIn();
    }

    private IEnumerator _MoveOutBlocksAndRebuild(bool bRebuild)
    {
        ScreenSystem.EnableAllUserInput(false);
        MoveOutEndBlock(false);
        yield return new WaitSeconds(0.1f);

        if (bRebuild)
        {
            yield return new WaitSeconds(0.5f);
        }
        else
        {
            foreach (var pin in m_Pins)
            {
                if (pin.Alive() is not { m_PinState: EPinSetup.Active } active)
                    continue;
                active.MovePinOut();
                yield return new WaitSeconds(PIN_PULL_INTERVAL);
            }
            yield return new WaitSeconds(0.5f);
        }

        MoveOutPinContainers(false);
        Tweener.Restart(m_Container_Blocks_ExitTween);
        Audio.Manager.PlaySound("whoosh");
        yield return new WaitSeconds(0.75f);

        foreach (var block in m_Blocks)
        {
            if (block.Alive() is { } b)
                DestroyImmediate(b.GameObject);
        }
        m_Blocks.Clear();

        if (bRebuild)
            yield return StartSequence(_GenerateBlockAndMoveIn());
        m_IsRebuilding = false;
        if (!m_IsLeaving)
            ScreenSystem.EnableAllUserInput(true);
    }

    public void OnRetryButton()
    {
        if (m_IsRebuilding || m_GameEnded || m_IsBuilding)
            return;
        EndHistory();
        m_Tutorials.Alive()?.EndTutorial();
        StartSequence(_MoveOutBlocksAndRebuild(true));
        m_IsRebuilding = true;
    }

    // ---- leaving -----------------------------------------------------------------------------

    public void OnExitButton()
    {
        if (!BeginLeaving())
            return;
        m_Tutorials.Alive()?.EndTutorial();
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0.3f);
    }

    public void OnPlayNextLevelButtonPressed()
    {
        if (BeginLeaving())
            ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0.3f);
    }

    /// <summary>The next-level control of the level-end panel: the following level opens with its own board build and tutorial.</summary>
    public void OnNextLevelButton()
    {
        var levelManager = GameController.GetLevelManager();
        var chapterId = "";
        var next = sLevelToPlay != null ? levelManager?.GetNextPlayableLevel(sLevelToPlay, out chapterId) : null;
        if (next == null || levelManager == null)
        {
            OnPlayNextLevelButtonPressed();
            return;
        }
        if (!BeginLeaving())
            return;
        m_Tutorials.Alive()?.EndTutorial();
        sLevelToPlay = next;
        Screen_Levels.sCurrentChapterID = chapterId;
        // The player goes there directly, so the level menu has no unlock left to show for it.
        levelManager.ClearLastUnlockedLevelId();
        ScreenSystem.ReopenCurrentScreen(0.3f);
    }

    /// <summary>
    /// The screen is left once: a second press while it fades does nothing, and a build that ends meanwhile
    /// gives no input back. False when it is leaving already.
    /// </summary>
    private bool BeginLeaving()
    {
        if (m_IsLeaving)
            return false;
        m_IsLeaving = true;
        ScreenSystem.EnableAllUserInput(false);
        ScreenSystem.ShowBlackOverlay(true, false, 0f);
        return true;
    }

    /// <summary>Next level beside Continue when there is a level to open, otherwise Continue alone.</summary>
    private void PlaceLevelEndButtons()
    {
        var bNext = sLevelToPlay != null && GameController.GetLevelManager()?.GetNextPlayableLevel(sLevelToPlay, out _) != null;
        m_NextLevelButton.Alive()?.GameObject.SetActive(bNext);
        if (m_ContinueButton.Alive() is { } continueButton)
            continueButton.GameObject.LocalPosition = continueButton.GameObject.LocalPosition with { X = bNext ? -LEVEL_END_BUTTON_X : 0f };
    }

    public void OpenSettingsWindow() => ScreenSystem.ShowWindow(GameWindow.WindowId.Settings, true);

    /// <summary>The board's keyboard and gamepad cursor; wired in the layout.</summary>
    public BoardCursor? m_BoardCursor;

    /// <summary>Escape first lets go of a block held or a pin or slider being picked by the keys; only then leaves.</summary>
    public override void OnBackKey()
    {
        if (m_BoardCursor.Alive()?.CancelMode() == true)
            return;
        OnExitButton();
    }

    /// <summary>The composed texts follow a language switch made from this screen's settings; keyed labels follow by themselves.</summary>
    public void LanguageChanged()
    {
        SetGoalLabel();
        SetLevelNumberLabel();
        if (m_GameEnded)
            SetSolvedLabel();
    }

    public void OnOrientationChanged()
    {
    }

    /// <summary>Stops the level end, offers an interstitial when one is due, then destroys the screen.</summary>
    public override void Close()
    {
        StopSequence(m_EndAnimationHandle);
        if (sLevelToPlay != null && sLevelToPlay.m_AdProbability > 0f && GameController.TimeForAd() && AdSystem.CanShowInterstitial())
        {
            GameController.ResetAdTimer();
            AdSystem.ShowInterstitial();
        }
        base.Close();
    }

    protected override void OnDestroy()
    {
        StopSequence(m_EndAnimationHandle);
        ClearHint();
    }

    // ---- moving pieces -----------------------------------------------------------------------

    private void MoveInPinContainers()
    {
        foreach (var container in m_PinContainers)
            container.Alive()?.MoveIn();
    }

    private void MoveOutPinContainers(bool bInstant)
    {
        foreach (var container in m_PinContainers)
            container.Alive()?.MoveOut(bInstant);
    }

    private void MoveOutEndBlock(bool bInstant)
    {
        if (m_EndBlock.Alive() is not { } endBlock)
            return;
        // A move-in still running would otherwise keep writing and pull the block back into view.
        Tweener.Stop(m_EndBlockMoveInTween);
        if (bInstant)
            endBlock.LocalPosition = m_EndBlockStartPos;
        else
            Run(m_EndBlockMoveOutTween, endBlock.LocalPosition, m_EndBlockStartPos, 0.5f);
    }

    private void MoveInEndBlock()
    {
        if (m_EndBlockMoveInTween.Alive() is not { } tween || sLevelToPlay == null)
            return;
        var to = BoardSetup.CreateFromLevelString(sLevelToPlay.m_LevelString).m_RowCount switch
        {
            1 => m_EndBlockEndPos_1Rows,
            2 => m_EndBlockEndPos_2Rows,
            3 => m_EndBlockEndPos_3Rows,
            4 => m_EndBlockEndPos_4Rows,
            _ => tween.To,
        };
        Tweener.Stop(m_EndBlockMoveOutTween);
        Run(tween, m_EndBlockStartPos, to, 1.0f);
        Audio.Manager.PlaySound("smack", 1f, 0.5f);
    }

    private void MoveOutLevelEndContainer(bool bInstant)
    {
        if (m_LevelEndContainer.Alive() is not { } panel)
            return;
        if (bInstant)
            panel.LocalPosition = m_LevelEndContainerOutPos;
        else
            Run(m_LevelEndContainerMoveOutTween, TweenedPosition(m_LevelEndContainerMoveOutTween, panel), m_LevelEndContainerOutPos, 0.5f);
    }

    private void MoveInLevelEndContainer()
    {
        if (m_LevelEndContainer.Alive() is { } panel)
            Run(m_LevelEndContainerMoveInTween, TweenedPosition(m_LevelEndContainerMoveInTween, panel), m_LevelEndContainerInPos, 1.25f);
        PlaceLevelEndButtons();
        SetSolvedLabel();
        Audio.Manager.PlaySound("smack", 1f, 0.5f);
    }

    /// <summary>The current local position of the object the tween moves (the panel or one of its children).</summary>
    private static Vector3 TweenedPosition(TweenPosition? tween, GameObject fallback) =>
        tween.Alive()?.GameObject.LocalPosition ?? fallback.LocalPosition;

    private static void Run(TweenPosition? tween, Vector3 from, Vector3 to, float seconds)
    {
        if (tween.Alive() is not { } t)
            return;
        t.Duration = seconds;
        t.From = from;
        t.To = to;
        Tweener.Restart(t);
    }

    private sealed class State
    {
        public LevelSetup? LevelToPlay;
        public Screen_Game? Instance;
    }
}
