using System.Collections;
using System.Numerics;
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Harness;

/// <summary>
/// Plays the next unplayed levels through the real input path, as a player would: it accepts the
/// data-usage notice and the consent form, asks its planner for a solution of each board and performs
/// it as pointer gestures at the pieces' places (drag a block to its target, double-tap to turn, tap a
/// slider or a pin), presses the end button, waits for the level-end panel, presses the next-level
/// control and picks the next level in the level menu. It closes interstitials when they can be closed.
/// With a <see cref="KeyPlayDriver"/> it does all of that by keys or gamepad buttons instead.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Longest wait for anything the game should do, in game seconds.</summary>
    public const float TIMEOUT_SECONDS = 30f;

    /// <summary>Between two gestures: longer than the double-tap time, so two taps never join by accident.</summary>
    public const float GESTURE_PAUSE_SECONDS = 0.35f;

    /// <summary>A turn's raise, turn and lowering.</summary>
    public const float TURN_SECONDS = 0.8f;

    private const int DRAG_FRAMES = 10;

    private double _lastTapWallTime = double.NegativeInfinity;

    public int m_LevelsToPlay;

    /// <summary>Gives a solution for a level string, or null when there is none.</summary>
    public Func<string, IReadOnlyList<PuzzleStep>?>? m_Planner;

    /// <summary>Plays by keys or gamepad buttons when set; by the pointer otherwise.</summary>
    public KeyPlayDriver? m_KeyDriver;

    public int LevelsCompleted { get; private set; }

    /// <summary>Steps taken aside and undone with Ctrl+Z, one per board that offered one.</summary>
    public int DetoursUndone { get; private set; }

    public bool IsFinished { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>What went wrong, naming the level and the step; null while running or after success.</summary>
    public string? Failure { get; private set; }

    public event Action<AutoPlayer>? Finished;

    /// <summary>The planner of self-play: one shortest solution by the game's solver, or null when there is none.</summary>
    public static IReadOnlyList<PuzzleStep>? PlanShortest(string levelString)
    {
        PuzzleSolution found;
        try
        {
            found = PuzzleSolver.Solve(levelString);
        }
        catch (FormatException ex)
        {
            Log.Error("[Autoplay] " + ex.Message);
            return null;
        }
        return found.Solvable ? found.Steps : null;
    }

    /// <summary>Creates the player on its own scene object; it starts with the next frame.</summary>
    public static AutoPlayer Begin(int levelsToPlay, Func<string, IReadOnlyList<PuzzleStep>?> planner,
        EAutoPlayInput input = EAutoPlayInput.Mouse)
    {
        var go = new GameObject("AutoPlayer");
        go.SetActive(false);
        var player = go.AddComponent<AutoPlayer>();
        player.m_LevelsToPlay = levelsToPlay;
        player.m_Planner = planner;
        if (input != EAutoPlayInput.Mouse)
            player.m_KeyDriver = new KeyPlayDriver(input, player.Fail);
        go.SetActive(true);
        return player;
    }

    protected override void Start() => StartSequence(_Play());

    private IEnumerator _Play()
    {
        for (var n = 0; n < m_LevelsToPlay && Failure == null; n++)
        {
            yield return WaitFor(() => LiveBoard() != null, "the board of the next level");
            if (Failure != null)
                break;
            yield return PlayLevel(n == m_LevelsToPlay - 1);
        }
        m_KeyDriver?.Release();
        IsFinished = true;
        Succeeded = Failure == null;
        if (Succeeded)
            Log.Info($"[Autoplay] Completed {LevelsCompleted} levels.");
        else
            Log.Error("[Autoplay] " + Failure);
        Finished?.Invoke(this);
    }

    private IEnumerator PlayLevel(bool bLast)
    {
        var screen = LiveBoard()!;
        var level = Screen_Game.sLevelToPlay!;
        var key = level.GetSaveKey();
        var steps = m_Planner?.Invoke(level.m_LevelString);
        if (steps == null)
        {
            Fail($"level {key}: the planner found no solution");
            yield break;
        }

        yield return MakeDetour(screen, $"level {key}");
        for (var i = 0; i < steps.Count && Failure == null; i++)
        {
            yield return PerformStep(screen, steps[i], $"level {key} step {i + 1} ({steps[i]})");
            yield return new WaitSeconds(GESTURE_PAUSE_SECONDS);
        }
        if (Failure != null)
            yield break;
        if (!screen.m_ReadyToComplete)
        {
            Fail($"level {key}: every step was played but the board is not ready");
            yield break;
        }

        yield return m_KeyDriver != null ? m_KeyDriver.EndLevel(screen) : TapObject(screen.m_SpriteEndButton!.GameObject);
        yield return WaitFor(() => screen.m_GameEnded && screen.m_SolvedInLabel.Alive()?.GameObject.ActiveSelf == true, $"level {key}: the level-end panel");
        if (Failure != null)
            yield break;
        if (level.GetStarCount() < 1)
        {
            Fail($"level {key}: no stars were stored");
            yield break;
        }
        LevelsCompleted++;
        if (bLast)
            yield break;

        yield return new WaitSeconds(GESTURE_PAUSE_SECONDS);
        yield return TapNamed(screen.m_LevelEndContainer!, "NextButton", $"level {key}: the next-level button");
        yield return PickNextLevel();
    }

    // ---- steps -------------------------------------------------------------------------------

    private IEnumerator PerformStep(Screen_Game screen, PuzzleStep step, string what)
    {
        if (m_KeyDriver != null)
        {
            yield return m_KeyDriver.PerformStep(screen, step, what, WaitFor);
            yield break;
        }
        var logic = screen.m_PuzzleLogic!;
        switch (step.Kind)
        {
            case EPuzzleStepKind.Move:
            {
                var block = FindBlock(screen, step.Id);
                var from = logic.GetIndexForBlockId(step.Id);
                if (block == null || block.m_DragSetup?.m_EndPos == null || block.m_AllowedMoveDir == EBlockMoveDirection.None)
                {
                    Fail(what + ": the block may not move");
                    yield break;
                }
                var grab = GrabPoint(block);
                if (grab == null)
                {
                    Fail(what + ": no free place to take hold of the block");
                    yield break;
                }
                var travel = Flat(block.m_DragSetup.m_EndPos.WorldPosition) - Flat(block.GameObject.WorldPosition);
                yield return Drag(grab.Value, grab.Value + travel);
                yield return WaitFor(() => logic.GetIndexForBlockId(step.Id) != from, what + ": the block did not move");
                break;
            }
            case EPuzzleStepKind.Turn:
            {
                var block = FindBlock(screen, step.Id);
                var rotated = logic.GetBlockById(step.Id)?.m_Rotated;
                var grab = block == null ? null : GrabPoint(block);
                if (grab == null || rotated == null)
                {
                    Fail(what + ": no free place to tap the block");
                    yield break;
                }
                yield return Tap(grab.Value);
                yield return Tap(grab.Value, bSecondOfDouble: true);
                yield return WaitFor(() => logic.GetBlockById(step.Id)?.m_Rotated != rotated, what + ": the block did not turn");
                yield return new WaitSeconds(TURN_SECONDS);
                break;
            }
            case EPuzzleStepKind.Slider:
            {
                var slider = FindBlock(screen, step.Id)?.m_Sliders.ElementAtOrDefault(step.Row);
                if (slider.Alive()?.m_SliderBody is not { } body || !IsHit(Flat(body.WorldPosition), body))
                {
                    Fail(what + ": the slider cannot be tapped");
                    yield break;
                }
                var position = logic.GetSliderPosition(step.Id, step.Row);
                yield return Tap(Flat(body.WorldPosition));
                yield return WaitFor(() => logic.GetSliderPosition(step.Id, step.Row) != position, what + ": the slider did not move");
                break;
            }
            default:
            {
                var pin = (uint)step.Id < (uint)screen.m_Pins.Count ? screen.m_Pins[step.Id] : null;
                if (pin == null || !pin.GameObject.ActiveInHierarchy)
                {
                    Fail(what + ": the pin is not on the board");
                    yield break;
                }
                var extended = logic.IsPinExtended(step.Id);
                yield return TapObject(pin.GameObject);
                yield return WaitFor(() => logic.IsPinExtended(step.Id) != extended, what + ": the pin did not move");
                yield return WaitFor(() => pin.m_PopOutTween.Alive()?.Enabled != true, what + ": the pin did not come to rest");
                break;
            }
        }
    }

    /// <summary>
    /// One step off the plan, taken back with Ctrl+Z through the keyboard input, so that every level also
    /// plays an undo: the board must come back exactly (move counter included) before the plan starts.
    /// A move or turn is preferred, so the counter goes up and back down.
    /// </summary>
    private IEnumerator MakeDetour(Screen_Game screen, string what)
    {
        var logic = screen.m_PuzzleLogic!;
        var legal = new List<PuzzleStep>();
        logic.GetLegalSteps(legal);
        PuzzleStep? detour = null;
        foreach (var step in legal)
        {
            var counts = step.Kind is EPuzzleStepKind.Move or EPuzzleStepKind.Turn;
            if (counts && FindBlock(screen, step.Id) is { } block && GrabPoint(block) != null)
            {
                detour = step;
                break;
            }
            if (!counts && detour == null)
                detour = step;
        }
        if (detour is not { } aside)
            yield break;

        var before = logic.TakeSnapshot();
        what += $" detour ({aside})";
        yield return PerformStep(screen, aside, what);
        yield return WaitFor(screen.IsBoardAtRest, what + ": the board did not come to rest");
        if (Failure != null)
            yield break;
        yield return m_KeyDriver != null ? m_KeyDriver.Undo() : KeyPlayDriver.CtrlZ();
        yield return WaitFor(() => screen.IsBoardAtRest() && logic.TakeSnapshot().Equals(before), what + ": Ctrl+Z did not take it back");
        if (Failure == null)
            DetoursUndone++;
        yield return new WaitSeconds(GESTURE_PAUSE_SECONDS);
    }

    private static Block? FindBlock(Screen_Game screen, int blockId) =>
        screen.m_Blocks.FirstOrDefault(b => b.Alive() != null && b.m_BlockID == blockId);

    /// <summary>
    /// Where a player takes hold of the block: its own wood, where the touch reaches the block and not one of its
    /// sliders (a tap there would move the slider, and a double tap would not turn the block). The seams between
    /// the rows come first: no slider reaches into them.
    /// </summary>
    private static Vector2? GrabPoint(Block block)
    {
        var rowHeight = BoardGeometry.BLOCK_ROW_HEIGHT;
        foreach (var y in new[] { rowHeight * 0.5f, -rowHeight * 0.5f, rowHeight, 0f, -rowHeight })
        {
            foreach (var x in new[] { 0f, -56f, 56f })
            {
                var p = Flat(block.GameObject.TransformPoint(new Vector3(x, y, 0f)));
                if (ScreenSystem.GetUICamera()?.HitTest(p) == block.GameObject)
                    return p;
            }
        }
        return null;
    }

    // ---- menus -------------------------------------------------------------------------------

    private IEnumerator PickNextLevel()
    {
        yield return WaitFor(() => ScreenSystem.GetCurrentScreen() is Screen_Levels, "the level menu after a level");
        var manager = GameController.GetLevelManager();
        var (chapterId, index) = manager?.GetNexUnplayedLevel() ?? ("", -1);
        var target = index < 0 ? null : manager!.GetLevelSetup(chapterId, index);
        if (Failure != null || target == null)
        {
            Fail(Failure ?? "no unplayed level is left to pick");
            yield break;
        }

        if (Screen_Levels.sCurrentChapterID != chapterId)
        {
            var levels = (Screen_Levels)ScreenSystem.GetCurrentScreen()!;
            yield return TapNamed(levels.GameObject, "BackButton", "the level menu's back button");
            yield return WaitFor(() => ScreenSystem.GetCurrentScreen() is Screen_Chapters { m_ChapterButtons.Count: > 0 }, "the chapter menu");
            if (Failure != null)
                yield break;
            var chapters = (Screen_Chapters)ScreenSystem.GetCurrentScreen()!;
            var chapterButton = chapters.m_ChapterButtons.FirstOrDefault(b => b.m_Chapter?.GetChapterID() == chapterId);
            if (chapterButton == null)
            {
                Fail($"the chapter menu has no button for {chapterId}");
                yield break;
            }
            yield return TapVisible(chapterButton.GameObject, "the button of chapter " + chapterId);
            yield return WaitFor(() => ScreenSystem.GetCurrentScreen() is Screen_Levels && Screen_Levels.sCurrentChapterID == chapterId, "the level menu of " + chapterId);
        }
        if (Failure != null)
            yield break;

        var menu = (Screen_Levels)ScreenSystem.GetCurrentScreen()!;
        var button = menu.m_LevelButtons.FirstOrDefault(b => b.m_LevelData?.GetSaveKey() == target.GetSaveKey());
        if (button == null)
        {
            Fail($"the level menu has no button for {target.GetSaveKey()}");
            yield break;
        }
        yield return WaitFor(() => button.m_IsUnlocked && button.m_CoroutineHandle is not { IsRunning: true }, "the unlock of " + target.GetSaveKey());
        yield return TapVisible(button.GameObject, "the button of level " + target.GetSaveKey());
    }

    // ---- gestures ----------------------------------------------------------------------------

    /// <summary>
    /// A press and a release. A tap waits until the double-click time has passed on the wall clock since the tap
    /// before, unless it is meant as the second half of a double tap: at a sped-up game clock two taps a game
    /// pause apart would otherwise join into a double click.
    /// </summary>
    private IEnumerator Tap(Vector2 p, bool bSecondOfDouble = false)
    {
        while (!bSecondOfDouble && Time.WallTime - _lastTapWallTime <= DoubleClickTime())
            yield return null;
        _lastTapWallTime = Time.WallTime;
        Input.PointerDown(p);
        yield return null;
        Input.PointerUp(p);
        yield return null;
    }

    private static float DoubleClickTime() => ScreenSystem.GetUICamera()?.DoubleClickTime ?? 0.3f;

    private static IEnumerator Drag(Vector2 from, Vector2 to)
    {
        Input.PointerDown(from);
        yield return null;
        for (var i = 1; i <= DRAG_FRAMES; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)DRAG_FRAMES));
            yield return null;
        }
        Input.PointerUp(to);
        yield return null;
    }

    private IEnumerator TapObject(GameObject target) => m_KeyDriver?.Press(target) ?? Tap(HeadlessHost.CenterOf(target));

    private IEnumerator TapNamed(GameObject under, string name, string what)
    {
        GameObject? found = null;
        yield return WaitFor(() => (found = FindActive(under, name)) != null && IsHit(HeadlessHost.CenterOf(found), found), what);
        if (Failure == null && found != null)
            yield return TapObject(found);
    }

    /// <summary>Scrolls the list around <paramref name="target"/> until a touch reaches it, then taps it.</summary>
    private IEnumerator TapVisible(GameObject target, string what)
    {
        // An advertisement may come up as a screen closes: scrolling under it would reach nothing.
        yield return WaitFor(() => !IsCovered(), "the way to " + what);
        if (Failure != null)
            yield break;
        if (m_KeyDriver != null)
        {
            // Focusing a control in a list scrolls it into view.
            yield return m_KeyDriver.Press(target);
            yield break;
        }
        for (var tries = 0; tries < 200 && !IsHit(HeadlessHost.CenterOf(target), target); tries++)
        {
            var view = target.GetComponentInParent<ScrollView>();
            if (view == null)
                break;
            var centre = view.ViewWorldRect.Center;
            Input.Scroll(centre, HeadlessHost.CenterOf(target).Y < centre.Y ? -1f : 1f);
            yield return null;
        }
        if (!IsHit(HeadlessHost.CenterOf(target), target))
        {
            Fail(what + " cannot be reached");
            yield break;
        }
        yield return TapObject(target);
    }

    // ---- waiting -----------------------------------------------------------------------------

    /// <summary>Waits until <paramref name="condition"/> holds, answering the notice, consent form and advertisements meanwhile.</summary>
    private IEnumerator WaitFor(Func<bool> condition, string what)
    {
        var until = Time.ScaledTime + TIMEOUT_SECONDS;
        while (!condition())
        {
            if (Time.ScaledTime > until)
            {
                Fail(Failure ?? "timed out waiting for " + what);
                yield break;
            }
            var overlay = OverlayControl();
            if (overlay != null)
            {
                yield return TapObject(overlay);
                yield return new WaitSeconds(GESTURE_PAUSE_SECONDS);
            }
            else
            {
                yield return null;
            }
        }
    }

    /// <summary>The control that answers whatever covers the game: the notice's check box or OK, the consent form's accept, an advertisement's close.</summary>
    private static GameObject? OverlayControl()
    {
        if (FindComponent<InterstitialOverlay>() is { State: InterstitialOverlayState.Closable } ad)
            return FindActive(ad.GameObject, "CloseButton");
        if (FindComponent<ConsentFormOverlay>() is { } consent)
            return FindActive(consent.GameObject, "AcceptButton");
        if (ScreenSystem.Instance.Alive()?.m_Window_DataUsage.Alive() is { } notice)
            return notice.m_ButtonOkay.IsEnabled ? notice.m_ButtonOkay.GameObject : FindActive(notice.GameObject, "AcceptToggle");
        return null;
    }

    /// <summary>An advertisement (closable or not yet), a consent form or the notice lies over the game.</summary>
    private static bool IsCovered() =>
        FindComponent<InterstitialOverlay>() != null || FindComponent<ConsentFormOverlay>() != null
        || ScreenSystem.Instance.Alive()?.m_Window_DataUsage.Alive() != null;

    /// <summary>The game screen once its board is live: built, slid in and taking input.</summary>
    private static Screen_Game? LiveBoard()
    {
        if (ScreenSystem.GetCurrentScreen() is not Screen_Game screen || screen.m_PuzzleLogic == null || screen.m_GameEnded || screen.m_IsRebuilding)
            return null;
        if (ScreenSystem.GetUICamera() is not { Enabled: true } || screen.m_Container_Blocks_EntryTween.Alive() is not { Enabled: false } entry
            || screen.m_Container_Blocks.Alive()?.GameObject.LocalPosition != entry.To)
            return null;
        if (OverlayControl() != null || PuzzleLogic.Instance != screen.m_PuzzleLogic || Screen_Game.sLevelToPlay == null)
            return null;
        return screen.m_Blocks.All(b => b.m_DragSetup?.m_StartPos != null) ? screen : null;
    }

    private void Fail(string message) => Failure ??= message;

    // ---- lookups -----------------------------------------------------------------------------

    private static bool IsHit(Vector2 p, GameObject target)
    {
        var hit = ScreenSystem.GetUICamera()?.HitTest(p);
        return hit != null && (hit == target || hit.IsChildOf(target));
    }

    private static T? FindComponent<T>() where T : Component
    {
        foreach (var root in GameLoop.RootObjects)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject under, string name)
    {
        foreach (var child in under.Children)
        {
            if (!child.ActiveInHierarchy)
                continue;
            if (child.Name == name)
                return child;
            var found = FindActive(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
