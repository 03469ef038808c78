using BenchmarkDotNet.Attributes;
using Pegwise.Levels;

namespace Pegwise.Benchmarks;

/// <summary>
/// Whole searches. Throughput is the states a search reached divided by its time; the state count of
/// each board is printed once at setup.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    [Params(
        "10406cbo****-EEB-EEE-ERE",
        "21120bqRBsSRsSB****RLsRRBsE-EEs",
        "31523euqdp-SsSRBRR****RsSRRBsL-EBB-sBR-sBE",
        "30609endqeRBEL****RSss-ESSREER-BERRBsL-ELE")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var result = LevelSolver.Solve(Level);
        Console.WriteLine($"// {Level}: {result.States} states, {result.Moves} moves");
    }

    [Benchmark]
    public int Solve() => LevelSolver.Solve(Level).States;
}
