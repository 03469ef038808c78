/*
 * Drives PuzzleLogic through its public operations and compares the exact list of events that come
 * out. Two channels feed one list: the Recorder component in the scene receives the broadcasts,
 * and the listener that the Logic helper hooks up adds its own entry, so the order across both is
 * visible. A test can set a hook that runs just before the first broadcast is noted, and assert
 * there that the state has already changed. The constructor builds the scene before the test body
 * runs, and Dispose resets the game loop and releases the log capture.
 */
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Puzzle;

/// <summary>What each operation sends, in which order, and that the state is changed before the first event.</summary>
public sealed class PuzzleLogicNotificationTests : IDisposable
{
    /// <summary>
    /// The first three texts equal the names of the Recorder's methods; the fourth marks a call
    /// that arrives through the listener instead.
    /// </summary>
    private const string BLOCKS = "CalculateBlockMovementLimits";
    private const string PINS = "UpdatePinMovementStatus";
    private const string SLIDERS = "UpdateSliderMovementCapabilities";
    private const string LISTENER = "OnPuzzleUpdated";

    private readonly List<string> m_Events = new();
    private readonly CapturingLogSink m_Log = CapturingLogSink.Install();
    private Action? m_OnFirstEvent;

    /// <summary>A presented block, pin and slider in one, below the user-interface root: it notes every event it receives.</summary>
    private sealed class Recorder : Component, IBlock, IPin, ISlider
    {
        public Action<string> Received = _ => { };
        public void CalculateBlockMovementLimits() => Received(BLOCKS);
        public void UpdatePinMovementStatus() => Received(PINS);
        public void UpdateSliderMovementCapabilities() => Received(SLIDERS);
    }

    /// <summary>
    /// xUnit creates the class anew for each test, so the event list, the hook and the scene are
    /// not shared between tests.
    /// </summary>
    public PuzzleLogicNotificationTests()
    {
        GameLoop.Reset();
        var screenSystem = UISceneLayout.Create();
        screenSystem.GameObject.Parent!.SetActive(true);
        var recorder = LayoutKit.Node(screenSystem.m_UICamera.GameObject, "Board").AddComponent<Recorder>();
        recorder.Received = name =>
        {
            // The check comes before the Add, so the hook runs while the list is still empty.
            // Clearing the list arms it again for the next operation.
            if (m_Events.Count == 0)
                m_OnFirstEvent?.Invoke();
            m_Events.Add(name);
        };
    }

    public void Dispose()
    {
        GameLoop.Reset();
        m_Log.Dispose();
    }

    [Fact]
    public void StartAndBlockMoveSendAllThreeThenTellTheListener()
    {
        var logic = Logic("10406cbo****-EEB-EEE-ERE");
        logic.StartPuzzleLogic();
        Assert.Equal([BLOCKS, PINS, SLIDERS, LISTENER], m_Events);

        m_Events.Clear();
        // Set only after the start, because the start's own first event would otherwise run these
        // checks with block 2 still in slot 2 and no move counted.
        m_OnFirstEvent = () =>
        {
            Assert.Equal(0, logic.GetIndexForBlockId(2));
            Assert.Equal(1, logic.GetMoveCount());
        };
        logic.OnBlockMove(2);
        Assert.Equal([BLOCKS, PINS, SLIDERS, LISTENER], m_Events);
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void RefusedMoveLogsAndSendsNothing()
    {
        var logic = Logic("10406cbo****-EEB-EEE-ERE");
        // The only empty slot is 0, and block 3 borders on slots 1 and 2, so it has nowhere to go.
        logic.OnBlockMove(3);
        Assert.Empty(m_Events);
        Assert.Equal(["[Puzzle Logic] Cannot move block!"], m_Log.Errors);
    }

    [Fact]
    public void TurnSkipsTheBlockEvent()
    {
        var logic = Logic("10406cbo****-EEB-EEE-ERE");
        m_OnFirstEvent = () => Assert.True(logic.GetBlockById(3)!.m_Rotated);
        logic.OnBlockRotate(3);
        Assert.Equal([PINS, SLIDERS, LISTENER], m_Events);
    }

    [Fact]
    public void PinSkipsThePinEvent()
    {
        var logic = Logic("10305ba****-EEE-SEE-LEE");
        // Pin 0 is closed off until block 2's slider has moved. The events of this preparation are
        // cleared so that the pin's first event triggers the hook.
        logic.OnSliderMove(2, 0);
        m_Events.Clear();
        m_OnFirstEvent = () => Assert.True(logic.IsPinExtended(0));
        logic.OnPinExtended(0, false);
        Assert.Equal([BLOCKS, SLIDERS, LISTENER], m_Events);
    }

    [Fact]
    public void SliderSendsAllThreeButDoesNotTellTheListener()
    {
        var logic = Logic("10305ba****-EEE-SEE-LEE");
        m_OnFirstEvent = () => Assert.Equal(ESliderPos.Right, logic.GetSliderPosition(2, 0));
        logic.OnSliderMove(2, 0);
        // Comparing the whole list also proves the absence of the listener's entry.
        Assert.Equal([BLOCKS, PINS, SLIDERS], m_Events);
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void SliderOnAPlainRowLogsAndStillSends()
    {
        var logic = Logic("10305ba****-EEE-SEE-LEE");
        // Row 0 of block 3 is an L row. The call logs an error and leaves the position at Left,
        // but the three broadcasts still go out.
        logic.OnSliderMove(3, 0);
        Assert.Equal([BLOCKS, PINS, SLIDERS], m_Events);
        Assert.Equal(["[Puzzle Logic] Error, OnSliderMove called on a block row that is not a slider. This should never happen."], m_Log.Errors);
        Assert.Equal(ESliderPos.Left, logic.GetSliderPosition(3, 0));
    }

    [Fact]
    public void UnknownRowLetterHasNoOpeningAndSaysSo()
    {
        var logic = Logic(Boards.Level(1, "a", "****", "-EEE", "-#EE", "-EEE"));
        // Pin 0 faces the row with the unknown letter. It is asked twice, yet exactly one error
        // line is expected.
        Assert.False(logic.IsPinExtendable(0));
        Assert.False(logic.IsPinExtendable(0));
        Assert.Equal(["[Puzzle Logic] Block cannot determine whether it has an opening for pin"], m_Log.Errors);
        Assert.False(logic.GetBlockById(2)!.HasAnySlidersExtended());
    }

    [Fact]
    public void PinThatCannotMoveIsRefusedWithAnError()
    {
        var logic = Logic(Boards.Level(1, "#d", "****", "-BBB", "-BBB", "-BBB"));
        // Three different grounds for refusal: -1 is no pin position, 6 lies below a board with
        // one row, and 0 faces an open row but is not among the activated pins. Each call adds one
        // error.
        logic.OnPinExtended(-1, false);
        logic.OnPinExtended(6, false);
        logic.OnPinExtended(0, false);
        Assert.Empty(m_Events);
        Assert.Equal(3, m_Log.Errors.Count());
        Assert.False(logic.IsPinExtended(-1));
    }

    [Fact]
    public void WithoutABroadcastTheLogicStillCountsAndTellsItsListener()
    {
        // Removes the scene that the constructor built, so the broadcasts find no Recorder.
        // Sending them must still not throw, and the listener is reached without the scene: one
        // call for the start and one for the move.
        GameLoop.Reset();
        GameController.SendUIEvent("LanguageChanged");
        GameController.SendUIEvent("NobodyHandlesThis", 42);

        var logic = Boards.Logic("10406cbo****-EEB-EEE-ERE", out var listener);
        logic.StartPuzzleLogic();
        logic.OnBlockMove(2);
        Assert.Equal(1, logic.GetMoveCount());
        Assert.Equal(2, listener.Calls);
    }

    [Fact]
    public void NewestLogicIsTheInstance()
    {
        var first = Boards.Logic("10406cbo****-EEB-EEE-ERE");
        Assert.Same(first, PuzzleLogic.Instance);
        var second = Boards.Logic("10406cbo****-EEB-EEE-ERE");
        Assert.Same(second, PuzzleLogic.GetPuzzleLogic());
    }

    [Fact]
    public void DetachedLogicStaysSilentAndLeavesTheInstanceAlone()
    {
        var current = Boards.Logic("10406cbo****-EEB-EEE-ERE");
        // Made after the current logic, because a normal construction at this point would take
        // over Instance.
        var detached = new PuzzleLogic(BoardSetup.CreateFromLevelString("10406cbo****-EEB-EEE-ERE"), null, detached: true);
        detached.StartPuzzleLogic();
        detached.OnBlockMove(2);
        Assert.Empty(m_Events);
        Assert.Same(current, PuzzleLogic.Instance);
    }

    /// <summary>
    /// Hooks the listener into the shared list. Tests that call Boards.Logic directly get only the
    /// broadcasts in m_Events.
    /// </summary>
    private PuzzleLogic Logic(string levelString)
    {
        var logic = Boards.Logic(levelString, out var listener);
        listener.OnUpdate = () => m_Events.Add(LISTENER);
        return logic;
    }
}
