/*
 * Runs eight large searches at once under a budget that admits one at a time, with and without
 * kept arrays. Their answers must equal that of a search run alone beforehand, and no memory may
 * remain booked at the end.
 */
using Quillmark.Pegwise;

namespace Pegwise.Tests.Levels;

/// <summary>Changes the process-wide budget of the searches, so it runs with the global-state tests.</summary>
[Collection(GlobalStateCollection.Name)]
public class SearchMemoryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SearchesWaitingForTheOneLargeSearchTicketAllFinishWithTheirAnswers(bool keepArrays)
    {
        // About 150 000 play states: each search needs several megabytes of large arrays.
        const string level = "31523euqdp-SsSRBRR****RsSRRBsL-EBB-sBR-sBE";
        var alone = PuzzleSolver.Solve(level, cancel: TestContext.Current.CancellationToken);
        // Saved because these settings are static; the finally block restores them even when an
        // assertion fails.
        var (budget, small, keep) = (SearchMemory.BudgetBytes, SearchMemory.SmallSearchBytes, SearchMemory.KeepArrays);
        try
        {
            // A budget of 4 MiB with small searches up to 2 MiB leaves one large ticket, which the
            // assertion below confirms before the searches start.
            SearchMemory.BudgetBytes = 4 << 20;
            SearchMemory.SmallSearchBytes = 2 << 20;
            SearchMemory.KeepArrays = keepArrays;
            Assert.Equal(1, SearchMemory.LargeSearches);
            var results = new PuzzleSolution[8];
            Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = results.Length },
                i => results[i] = PuzzleSolver.Solve(level));

            Assert.All(results, r => Assert.Equal((alone.Moves, alone.States), (r.Moves, r.States)));
            Assert.All(results, r => Assert.Equal(alone.Steps, r.Steps));
            // A search that kept its booking would leave a remainder here.
            Assert.Equal(0, SearchMemory.InUseBytes);
        }
        finally
        {
            (SearchMemory.BudgetBytes, SearchMemory.SmallSearchBytes, SearchMemory.KeepArrays) = (budget, small, keep);
            SearchMemory.Trim();
        }
    }
}
