/*
 * Tests undo, redo and hints on a live board. The common pattern is to take a snapshot of the
 * puzzle logic, make steps by input or through ApplyStep, go back or forward, and compare
 * snapshots by value. AssertPiecesShowTheModel then checks that the visible pieces agree with the
 * logic, which only holds once the board is at rest, so time is stepped first. Hints are searched
 * for on a worker, so those tests call WaitForHint before they read the finger or the notice.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;
using Keys = Pegwise.Engine.Interaction.Key;

namespace Pegwise.Tests.Board;

public sealed class UndoRedoHintTests : BoardTestBase
{
    /// <summary>Slot 0 free, blocks 1 to 3; pins 1 and 5. Solved by move 2, move 3, move 1, turn 3, pin 1, pin 5.</summary>
    private const string FOUR_MOVES = "10406cbo****-EEB-EEE-ERE";

    /// <summary>Block 2 holds a large slider in its top row; pushed out, it opens the way for pin 0.</summary>
    private const string LARGE_SLIDER = "10305ba****-EEE-SEE-LEE";

    /// <summary>
    /// The kinds of step the first theory plays. Public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum EKind
    {
        Move,
        Turn,
        Slider,
        Pin,
    }

    [Theory]
    [InlineData(EKind.Move)]
    [InlineData(EKind.Turn)]
    [InlineData(EKind.Slider)]
    [InlineData(EKind.Pin)]
    public void Undo_puts_model_counter_and_pieces_back_exactly_and_redo_plays_the_step_again(EKind kind)
    {
        var screen = Play(kind is EKind.Move or EKind.Turn ? FOUR_MOVES : LARGE_SLIDER);
        // Pin 0 is blocked until the slider has been pushed out. That extra step is made before
        // the snapshot and the step count are taken, so undo has to take back the pin alone.
        if (kind == EKind.Pin)
        {
            Host.Click(SliderPoint(2, 0));
            Host.Step(1);
        }
        var before = Logic.TakeSnapshot();
        var movesBefore = screen.m_Moves!.Text;
        var stepsBefore = screen.m_History!.Steps.Count;

        switch (kind)
        {
            case EKind.Move:
                Host.Drag(SlotPoint(2), SlotPoint(0));
                break;
            case EKind.Turn:
                Host.DoubleClick(RowPoint(3, 0));
                break;
            case EKind.Slider:
                Host.Click(SliderPoint(2, 0));
                break;
            default:
                Host.Click(PinPoint(0));
                break;
        }
        Host.Step(1);
        var after = Logic.TakeSnapshot();
        // Guards the rest of the test: had the input done nothing, undo would seem to restore the
        // state without doing any work.
        Assert.NotEqual(before, after);
        Assert.Equal(stepsBefore + 1, screen.m_History.Steps.Count);
        // Read after the step and compared again at the end: undo and redo must move the existing
        // blocks, not build new ones.
        var made = BoardLayouts.Block.InstanceCount;

        PressWithControl(Keys.Z);
        Host.Step(1);
        Assert.Equal(before, Logic.TakeSnapshot());
        Assert.Equal(movesBefore, screen.m_Moves.Text);
        Assert.Equal(screen.m_History.Moves, Logic.m_MoveCount);
        AssertPiecesShowTheModel(screen);

        PressWithControl(Keys.Y);
        Host.Step(1);
        Assert.Equal(after, Logic.TakeSnapshot());
        AssertPiecesShowTheModel(screen);
        Assert.Equal(made, BoardLayouts.Block.InstanceCount);
    }

    /// <summary>
    /// Step sequences played on the board, then undone one by one back to the start and redone to the end:
    /// after each undo and redo the model equals the snapshot of that point and every piece shows it.
    /// </summary>
    [Theory]
    [InlineData(FOUR_MOVES, "move 2,move 3,move 1,turn 3,pin 1,pin 5")]
    [InlineData(FOUR_MOVES, "turn 3,turn 3,move 1,turn 1,move 1")]
    [InlineData(LARGE_SLIDER, "slider 2 0,pin 0,pin 0,slider 2 0,move 2")]
    public void The_history_goes_back_and_forth_through_exactly_the_states_it_passed(string level, string steps)
    {
        var screen = Play(level);
        // The starting state comes first, so there is one snapshot more than there are steps: six
        // steps give indices 0 to 6, and snapshot i is the board after i steps.
        var snapshots = new List<PuzzleSnapshot> { Logic.TakeSnapshot() };
        foreach (var text in steps.Split(','))
        {
            Assert.True(PuzzleStep.TryParse(text, out var step));
            // The step goes straight to the logic without input, yet it still enters the history,
            // as the undos below show.
            Assert.True(Logic.ApplyStep(step), text);
            snapshots.Add(Logic.TakeSnapshot());
        }

        // The last snapshot is the present state, so the first undo must arrive at the one before
        // it: with seven snapshots, i runs from 5 down to 0.
        for (var i = snapshots.Count - 2; i >= 0; i--)
        {
            Assert.True(screen.Undo());
            // An undo or redo is dropped while pieces are moving, so each one has to come to rest
            // before the next is asked for.
            Assert.True(Host.StepUntil(screen.IsBoardAtRest, 2));
            Assert.Equal(snapshots[i], Logic.TakeSnapshot());
            Assert.Equal(Screen_Game.FormatMoveCount(snapshots[i].MoveCount), screen.m_Moves!.Text);
            AssertPiecesShowTheModel(screen);
        }
        // Back at the start there is nothing left to undo, and the call reports this with false.
        Assert.False(screen.Undo());
        for (var i = 1; i < snapshots.Count; i++)
        {
            Assert.True(screen.Redo());
            Assert.True(Host.StepUntil(screen.IsBoardAtRest, 2));
            Assert.Equal(snapshots[i], Logic.TakeSnapshot());
            AssertPiecesShowTheModel(screen);
        }
        Assert.False(screen.Redo());
    }

    [Fact]
    public void Undo_and_redo_never_queue_a_new_step_forgets_the_redo_and_retry_and_the_level_end_clear_the_history()
    {
        var screen = Play(FOUR_MOVES);
        // The order matters: only slot 0 is free, and block 3 can enter slot 2 once block 2 has
        // left it.
        Host.Drag(SlotPoint(2), SlotPoint(0));
        Host.Drag(SlotPoint(3), SlotPoint(2));
        Host.Step(0.5);
        Assert.Equal(2, Logic.m_MoveCount);

        // A second Backspace while the block still glides back is dropped, not kept for later.
        Host.PressKey(Keys.Backspace);
        // Makes sure the second key press really falls within the glide; otherwise the count of 1
        // below would prove nothing.
        Assert.False(screen.IsBoardAtRest());
        Host.PressKey(Keys.Backspace);
        Host.Step(1);
        Assert.Equal(1, Logic.m_MoveCount);
        Assert.Equal("001", screen.m_Moves!.Text);

        // Ctrl+Shift+Z redoes; the redo button shows whether there is anything to redo.
        Input.InjectKeyDown(Keys.Shift);
        PressWithControl(Keys.Z);
        Input.InjectKeyUp(Keys.Shift);
        Host.Step(1);
        Assert.Equal(2, Logic.m_MoveCount);
        Assert.False(screen.m_RedoButton!.IsEnabled);

        Host.Click(HeadlessHost.CenterOf(Named("UndoButton")));
        Host.Step(1);
        Assert.True(screen.m_RedoButton.IsEnabled);
        // At this point only move 2 stands and move 3 waits to be redone. Turning block 1 is a new
        // step, so move 3 is dropped and the history reads move 2, turn 1.
        Host.DoubleClick(RowPoint(1, 0));
        Host.Step(1);
        Assert.False(screen.m_History!.CanRedo);
        Assert.Equal(["move 2", "turn 1"], screen.m_History.Steps.Select(s => s.ToString()));

        Host.Click(HeadlessHost.CenterOf(Named("RetryButton")));
        // Leaves time for the board to be set up again before steps are applied to it.
        Host.Step(4);
        Assert.False(screen.m_History.CanUndo);
        Assert.Equal(0, Logic.m_MoveCount);

        foreach (var step in new[] { "move 2", "move 3", "move 1", "turn 3", "pin 1", "pin 5" })
        {
            Assert.True(PuzzleStep.TryParse(step, out var parsed));
            Assert.True(Logic.ApplyStep(parsed));
        }
        Host.Click(EndButtonPoint);
        Assert.True(screen.m_GameEnded);
        // Once the level has ended undo is refused, although six steps have just been made.
        Assert.False(screen.Undo());
        Assert.Equal(3, Prefs.GetInt(Key(1), 0));
    }

    [Fact]
    public void A_hint_shows_the_next_step_with_a_finger_until_the_player_steps_and_leaves_the_stars_alone()
    {
        var screen = Play(FOUR_MOVES);
        Host.PressKey(Keys.H);
        WaitForHint(screen);
        // One more frame after the search lets the screen put up the finger.
        Host.StepFrames(1);
        var finger = Assert.IsType<GameObject>(screen.m_HintFinger);
        Assert.NotNull(finger.GetComponent<TutorialSwipeFinger>());
        Assert.Equal(0, Logic.m_MoveCount);
        // A hint costs nothing: no move is counted and all three stars stay lit.
        Assert.Equal(3, screen.m_Stars.Count(s => s!.GameObject.ActiveSelf));

        // Asked again for the same board, the hint keeps its finger and searches nothing.
        Host.PressKey(Keys.H);
        Assert.Same(finger, screen.m_HintFinger);
        Assert.False(screen.IsHintSearching());

        // Makes the first step of the known solution, which takes the finger away.
        Host.Drag(SlotPoint(2), SlotPoint(0));
        Host.StepFrames(1);
        Assert.Null(screen.m_HintFinger.Alive());
    }

    [Fact]
    public void An_undone_step_does_not_bring_the_tutorials_earlier_finger_back()
    {
        // The third level's tutorial first asks for the block of slot 1 to go down into slot 3.
        const string SLOT_3_FREE = "10406bo-EEE-EEE-EEE****";
        var screen = PlayLevel(2, SLOT_3_FREE, SLOT_3_FREE, SLOT_3_FREE);
        var tutorial = Assert.IsType<Tutorial_03>(screen.m_Tutorials!.m_CurrentTutorial!.GetComponent<Tutorial_03>());
        Host.Drag(SlotPoint(1), SlotPoint(3));
        Host.StepFrames(2);
        Assert.Equal(1, tutorial.m_Step);
        var finger = tutorial.m_TutorialFinger;

        // The board is now as it was at the start, where the first finger would fit again, but the
        // tutorial must stay at step 1 with the very same finger.
        Assert.True(screen.Undo());
        Host.Step(1);
        Assert.Equal(1, tutorial.m_Step);
        Assert.Same(finger, tutorial.m_TutorialFinger);
    }

    [Theory]
    [InlineData("10406bo-EEE-EEE-EEE-EEE", Screen_Game.HINT_MAX_STATES, "No solution from here: undo or retry")]
    [InlineData(FOUR_MOVES, 3, "No hint for this board")]
    public void A_hint_without_a_step_says_why_for_a_while(string level, int maxStates, string text)
    {
        var screen = Play(level);
        // Must be set before the button starts the search. With a limit of 3 states the solvable
        // board is given up undecided, while the other board is searched under the normal limit
        // and found to have no solution; hence the two texts.
        screen.m_HintMaxStates = maxStates;
        Host.Click(HeadlessHost.CenterOf(Named("HintButton")));
        WaitForHint(screen);
        Host.StepFrames(1);
        Assert.True(screen.m_HintNotice!.ActiveSelf);
        Assert.Equal(text, screen.m_HintNoticeLabel!.Text);
        Assert.Null(screen.m_HintFinger.Alive());

        Host.Step(Screen_Game.HINT_NOTICE_SECONDS);
        Assert.False(screen.m_HintNotice.ActiveSelf);
    }

    /// <summary>Holds Control while <paramref name="key"/> is pressed and released.</summary>
    private void PressWithControl(Keys key)
    {
        Input.InjectKeyDown(Keys.Control);
        Host.PressKey(key);
        Input.InjectKeyUp(Keys.Control);
    }

    /// <summary>Every block stands on its model slot in its model turn, every slider on its model anchor, every pin where the model has it.</summary>
    private static void AssertPiecesShowTheModel(Screen_Game screen)
    {
        var logic = screen.m_PuzzleLogic!;
        foreach (var block in screen.m_Blocks)
        {
            var slot = logic.GetIndexForBlockId(block.m_BlockID);
            // The distance allows for small rounding in the tweens, yet is far less than the gap
            // between slots.
            Assert.True(Vector3.Distance(screen.GetBlockPosition(slot)!.GameObject.WorldPosition, block.GameObject.WorldPosition) < 0.5f,
                $"block {block.m_BlockID} is not on slot {slot}");
            Assert.Equal(logic.GetBlockById(block.m_BlockID)!.m_Rotated, block.m_CurrentRotation == ERotation.UpsideDown);
            for (var row = 0; row < block.m_Sliders.Count; row++)
            {
                // A row without a slider holds null and has nothing to compare.
                if (block.m_Sliders[row] is not { } slider)
                    continue;
                // A small slider has no middle anchor, so a model position of Middle falls through
                // to the right one, as does Right itself.
                var anchor = logic.GetSliderPosition(block.m_BlockID, row) switch
                {
                    ESliderPos.Left => slider.m_Left,
                    ESliderPos.Middle when !slider.m_IsSmallSlider => slider.m_Middle,
                    _ => slider.m_Right,
                };
                Assert.True(Vector3.Distance(anchor!.WorldPosition, slider.m_SliderBody!.WorldPosition) < 0.5f, $"slider {block.m_BlockID} {row}");
            }
        }
        // Only Active pins are compared. m_IsInside is the opposite of IsPinExtended: a pin that
        // has been pushed in towards the block counts as extended and therefore not as inside.
        foreach (var pin in screen.m_Pins.Where(p => p.m_PinState == EPinSetup.Active))
            Assert.Equal(!logic.IsPinExtended(pin.m_PinIndex), pin.m_IsInside);
    }

    // The search runs on a worker, which other tests may keep waiting for the processor: let real time pass
    // between frames, as it does in the window.
    private void WaitForHint(Screen_Game screen)
    {
        // A real clock is needed because the worker does not run on stepped game time. After 60
        // seconds the loop gives up and the assertion below reports it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (screen.IsHintSearching() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(1);
            Host.StepFrames(1);
        }
        Assert.False(screen.IsHintSearching(), "the hint search did not end");
    }
}
