using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Puzzle;

public sealed class HintSearchTests
{
    /// <summary>
    /// Following the hint from any state ends on a solved board in exactly the fewest moves left from that
    /// state: every hinted step lies on a shortest path. Each board starts one step off its best path
    /// (the first legal step that is not the hint), as a player who tried something first.
    /// </summary>
    [Theory]
    [InlineData("10406cbo****-EEB-EEE-ERE")]
    [InlineData("10305ba****-EEE-SEE-LEE")]
    [InlineData("10609cma****-sRE-EELRBEL")]
    [InlineData("20710br****-EER-RRRRERLREREREEE")]
    [InlineData("21120bqRBsSRsSB****RLsRRBsE-EEs")]
    [InlineData("30811daeqRRSLREEE-LRL-SER-ELE-LERREEE****")]
    public void Following_the_hint_solves_the_board_in_the_fewest_moves_left(string level)
    {
        var logic = Boards.Logic(level);
        var start = HintSearch.Search(logic.CopyDetached(), Screen_Game.HINT_MAX_STATES, TestContext.Current.CancellationToken);
        Assert.Equal(EHintOutcome.Step, start.Outcome);
        var legal = new List<PuzzleStep>();
        logic.GetLegalSteps(legal);
        Assert.True(logic.ApplyStep(legal.First(s => s != start.Step)));

        var left = PuzzleSolver.Solve(logic, cancel: TestContext.Current.CancellationToken).Moves!.Value;
        var moves = logic.m_MoveCount;
        for (var guard = 0; guard < 200; guard++)
        {
            var hint = HintSearch.Search(logic.CopyDetached(), Screen_Game.HINT_MAX_STATES, TestContext.Current.CancellationToken);
            if (hint.Outcome == EHintOutcome.Solved)
                break;
            Assert.Equal(EHintOutcome.Step, hint.Outcome);
            Assert.True(logic.ApplyStep(hint.Step), hint.Step.ToString());
        }
        Assert.True(logic.IsReadyToComplete());
        Assert.Equal(left, logic.m_MoveCount - moves);
    }

    [Theory]
    [InlineData("10406bo-EEE-EEE-EEE-EEE", 1000, EHintOutcome.NoSolution)]
    [InlineData("30811daeqRRSLREEE-LRL-SER-ELE-LERREEE****", 50, EHintOutcome.GaveUp)]
    [InlineData("10406a-EEE****-EEE-EEE", 1000, EHintOutcome.Solved)]
    public void A_board_without_a_way_or_beyond_the_limit_gets_no_step(string level, int maxStates, EHintOutcome outcome)
    {
        var logic = Boards.Logic(level);
        var search = HintSearch.Start(logic, 0, maxStates);
        Assert.True(search.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(outcome, search.Outcome);
    }
}
