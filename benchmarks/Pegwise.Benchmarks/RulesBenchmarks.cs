using BenchmarkDotNet.Attributes;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;

namespace Pegwise.Benchmarks;

/// <summary>
/// The questions presented objects ask after every change, on a three-row board in mid play (one pin
/// in, one large slider out). Each benchmark asks every block, pin or slider row once per call.
/// </summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    // Slots: 0 block 0 | 1 empty / 2 block 2 (large slider row 0) | 3 block 3 / 4 block 4 | 5 block 5 / 6 block 6 | 7 block 7
    private const string LEVEL = "30406dabpRBBB****-SLs-LBB-BsB-RSL-EBs-sBL";

    private PuzzleLogic m_Logic = null!;
    private int[] m_BlockIds = [];

    private sealed class NoListener : IPuzzleListener
    {
        public void OnPuzzleUpdated()
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Logic = new PuzzleLogic(BoardSetup.CreateFromLevelString(LEVEL), new NoListener());
        m_Logic.OnSliderMove(2, 0);
        m_Logic.OnPinExtended(1, false);
        m_BlockIds = [0, 2, 3, 4, 5, 6, 7];
    }

    [Benchmark(OperationsPerInvoke = 7)]
    public int GetBlockAllowedMoveDirection()
    {
        var sum = 0;
        foreach (var id in m_BlockIds)
            sum += (int)m_Logic.GetBlockAllowedMoveDirection(id);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 7)]
    public int CanBlockRotate()
    {
        var sum = 0;
        foreach (var id in m_BlockIds)
            sum += m_Logic.CanBlockRotate(id) ? 1 : 0;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 24)]
    public int IsPinExtendable()
    {
        var sum = 0;
        for (var pin = 0; pin < 24; pin++)
            sum += m_Logic.IsPinExtendable(pin) ? 1 : 0;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 21)]
    public int CanSliderMove()
    {
        var sum = 0;
        foreach (var id in m_BlockIds)
        {
            for (var row = 0; row < 3; row++)
                sum += m_Logic.CanSliderMove(id, row) ? 1 : 0;
        }
        return sum;
    }

    /// <summary>A move there and back: two moves, six named events and two listener calls.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public int OnBlockMoveThereAndBack()
    {
        m_Logic.OnBlockMove(0);
        m_Logic.OnBlockMove(0);
        return m_Logic.GetMoveCount();
    }
}
