/*
 * Checks that every refusal PuzzleLogic reports agrees with its plain yes-or-no answer, and that
 * the reason points at the right piece. Ask pairs the two answers for one question, and both tests
 * are built on it. The table test prepares small boards with a short setup script and compares the
 * complete MoveRefusal. The catalogue test plays shipped levels at random and lets Check compare
 * the answers in each state before PlayRandomStep changes it.
 */
using Pegwise.Engine;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

/// <summary>What the logic names as the reason when it refuses a block move, a turn, a slider or a pin.</summary>
public class PuzzleLogicRefusalTests
{
    /// <summary>
    /// For Move, Turn and Slider the target is a block id, for Pin it is a pin index. Ask handles
    /// Pin in its default arm, so a value added here needs its own arm there.
    /// </summary>
    public enum EAsk
    {
        Move,
        Turn,
        Slider,
        Pin,
    }

    /// <summary>
    /// One-row boards (slots 0 and 1 on top, 2 and 3 beside the pins; pin 0 faces slot 2's top row). The
    /// setup runs first: "s2" moves the slider in block 2's row 0, "p0" pushes pin 0 in.
    /// </summary>
    public static readonly TheoryData<string, string[], string, EAsk, int, ERefusalCause, int, int, int> CASES = new()
    {
        // board tokens (slot 0..3) | setup | ask | block or pin | cause | pin | block | row
        { "a", ["****", "-EEE", "-LEE", "-EEE"], "p0", EAsk.Move, 2, ERefusalCause.PinPushedIn, 0, -1, -1 },
        { "a", ["****", "-EEE", "-LEE", "-EEE"], "", EAsk.Move, 2, ERefusalCause.None, -1, -1, -1 },
        { "a", ["****", "-EEE", "-LEE", "-EEE"], "p0", EAsk.Turn, 2, ERefusalCause.PinPushedIn, 0, -1, -1 },
        { "", ["-EEE", "****", "-SEE", "-LEE"], "s2", EAsk.Move, 3, ERefusalCause.NeighbourSlider, -1, 2, 0 },
        { "", ["-EEE", "****", "-SEE", "-LEE"], "s2", EAsk.Turn, 3, ERefusalCause.NeighbourSlider, -1, 2, 0 },
        { "", ["-EEE", "****", "-SEE", "-LEE"], "s2", EAsk.Turn, 2, ERefusalCause.OwnSlider, -1, 2, 0 },
        { "", ["-EEE", "-EEE", "-EEE", "****"], "", EAsk.Move, 0, ERefusalCause.NoEmptySlot, -1, 0, -1 },
        { "", ["-EEE", "-EEE", "-sEE", "****"], "", EAsk.Slider, 2, ERefusalCause.EmptySlotBeside, -1, 2, 0 },
        { "", ["-EEE", "-EEE", "-sEE", "-SEE"], "s3", EAsk.Slider, 2, ERefusalCause.NeighbourSlider, -1, 3, 0 },
        { "", ["-EEE", "-EEE", "-SEE", "-EEE"], "", EAsk.Slider, 2, ERefusalCause.NoOpeningBeside, -1, 3, 0 },
        { "", ["-EEE", "-EEE", "RSEE", "-EEE"], "", EAsk.Slider, 2, ERefusalCause.NoOpeningBeside, -1, 3, 2 },
        { "a", ["****", "-EEE", "-sEE", "-EEE"], "s2 p0", EAsk.Slider, 2, ERefusalCause.PinPushedIn, 0, -1, -1 },
        { "a", ["****", "-EEE", "-sEE", "-EEE"], "s2", EAsk.Slider, 2, ERefusalCause.None, -1, -1, -1 },
        { "a", ["****", "-EEE", "-EEE", "-EEE"], "", EAsk.Pin, 0, ERefusalCause.ClosedBeside, 0, 2, -1 },
        { "a", ["-EEE", "-EEE", "****", "-EEE"], "", EAsk.Pin, 0, ERefusalCause.ClosedBeside, 0, -1, -1 },
    };

    /// <summary>
    /// In the expected values -1 means that the cause names no such piece. For example, after "s2"
    /// block 2's large slider sticks into row 0 of block 3, so block 3 may not move although slot 1
    /// above it is empty: the cause names block 2 and row 0. Rows count in the named block's own
    /// frame: a slider in row 0 of the turned block 2 meets row 2 of the unturned block 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(CASES))]
    public void Names_what_refuses_the_action(string pins, string[] tokens, string setup, EAsk ask, int target,
        ERefusalCause cause, int pin, int block, int row)
    {
        var logic = Boards.Logic(Boards.Level(1, pins, tokens));
        // The steps run in the order written, which matters for "s2 p0": the slider must first
        // open the end facing pin 0 before the pin can go in.
        foreach (var step in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Reads a single digit, '2' - '0' = 2, so a setup step can only name targets 0 to 9.
            var n = step[1] - '0';
            if (step[0] == 's')
                logic.OnSliderMove(n, 0);
            else
                logic.OnPinExtended(n, false);
        }

        var (refusal, allowed) = Ask(logic, ask, target, 0);
        Assert.Equal(new MoveRefusal(cause, pin, block, row), refusal);
        // Ties the reason to the rule itself: a named cause must go with a forbidden action, and
        // no cause with an allowed one.
        Assert.Equal(allowed, !refusal.IsRefused);
    }

    private static (MoveRefusal Refusal, bool Allowed) Ask(PuzzleLogic logic, EAsk ask, int target, int row) => ask switch
    {
        EAsk.Move => (logic.GetBlockMoveRefusal(target), logic.GetBlockAllowedMoveDirection(target) != EBlockMoveDirection.None),
        EAsk.Turn => (logic.GetBlockRotateRefusal(target), logic.CanBlockRotate(target)),
        EAsk.Slider => (logic.GetSliderMoveRefusal(target, row), logic.CanSliderMove(target, row)),
        _ => (logic.GetPinMoveRefusal(target), logic.IsPinExtendable(target)),
    };

    /// <summary>
    /// Over boards of the shipped catalogue played at random, a reason is named exactly when the action is
    /// refused, and the piece it names is on the board in the state it blames.
    /// </summary>
    [Fact]
    public void A_reason_is_named_exactly_when_the_rules_refuse_on_the_catalogue()
    {
        // The fixed seed repeats the same play, so a failure can be reproduced.
        var random = new System.Random(7);
        // Skips the header, takes the fourth column and keeps the data rows 0, 4, 8 and so on.
        var levels = File.ReadLines(Path.Combine(ContentFolder.DefaultRoot, "Levels.csv")).Skip(1)
            .Select(line => line.Split(',')[3]).Where((_, i) => i % 4 == 0).ToList();
        var refusals = 0;
        foreach (var level in levels)
        {
            var setup = BoardSetup.CreateFromLevelString(level);
            var logic = new PuzzleLogic(setup, null, detached: true);
            // Collected once per level, because block ids stay with their blocks while the slots
            // change.
            var blocks = setup.m_Blocks.Where(b => !b.m_EmptyBlock).Select(b => b.m_BlockId).ToArray();
            // The checks come before the random step, so the starting position is covered too.
            for (var step = 0; step < 150; step++)
            {
                foreach (var id in blocks)
                {
                    refusals += Check(logic, EAsk.Move, id, 0) + Check(logic, EAsk.Turn, id, 0);
                    for (var r = 0; r < 3; r++)
                        refusals += Check(logic, EAsk.Slider, id, r);
                }
                foreach (var pin in setup.m_ActivatedPins)
                    refusals += Check(logic, EAsk.Pin, pin, 0);
                PlayRandomStep(logic, setup, blocks, random);
            }
        }
        // Guards against a run that hardly ever meets a refusal and would therefore prove little.
        Assert.True(refusals > 1000, "only " + refusals + " refusals were seen");
    }

    /// <summary>
    /// Returns 1 for a refusal and 0 otherwise, so that the caller can add up the results. The row
    /// matters only for sliders.
    /// </summary>
    private static int Check(PuzzleLogic logic, EAsk ask, int target, int row)
    {
        var (refusal, allowed) = Ask(logic, ask, target, row);
        // A row without a slider is the exception: it cannot move, yet no cause is named for it.
        // The short circuit also keeps a pin index from being looked up as a block id.
        var isSliderRow = ask != EAsk.Slider || logic.GetBlockById(target)!.m_Rows[row] is ERowDefinition.SmallSlider or ERowDefinition.LargeSlider;
        Assert.Equal(!allowed && isSliderRow, refusal.IsRefused);
        switch (refusal.Cause)
        {
            case ERefusalCause.PinPushedIn:
                Assert.True(logic.IsPinExtended(refusal.PinIndex));
                break;
            case ERefusalCause.NeighbourSlider:
            case ERefusalCause.OwnSlider:
                // Only a large slider that has left Middle reaches into the neighbouring column,
                // so a blamed slider must be in that state.
                Assert.True(logic.GetBlockById(refusal.BlockId)!.m_SliderPos[refusal.RowIndex] != ESliderPos.Middle
                    && logic.GetBlockById(refusal.BlockId)!.m_Rows[refusal.RowIndex] == ERowDefinition.LargeSlider);
                break;
        }
        return refusal.IsRefused ? 1 : 0;
    }

    /// <summary>
    /// Draws one kind of action and carries it out only if the rules allow it. Otherwise the board
    /// stays as it is for this step; no other kind is tried.
    /// </summary>
    private static void PlayRandomStep(PuzzleLogic logic, BoardSetup setup, int[] blocks, System.Random random)
    {
        var id = blocks[random.Next(blocks.Length)];
        switch (random.Next(4))
        {
            case 0 when logic.GetBlockAllowedMoveDirection(id) != EBlockMoveDirection.None:
                logic.OnBlockMove(id);
                break;
            case 1 when logic.CanBlockRotate(id):
                logic.OnBlockRotate(id);
                break;
            case 2:
                var row = random.Next(3);
                if (logic.CanSliderMove(id, row))
                    logic.OnSliderMove(id, row);
                break;
            // Without the count check a board without pins would index an empty list, since
            // Next(0) returns 0.
            case 3 when setup.m_ActivatedPins.Count > 0:
                var pin = setup.m_ActivatedPins[random.Next(setup.m_ActivatedPins.Count)];
                if (logic.IsPinExtendable(pin))
                    logic.OnPinExtended(pin, false);
                break;
        }
    }
}
