using BenchmarkDotNet.Running;

namespace Pegwise.Benchmarks;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet by default; <c>solve-batch [COUNT] [SEED]</c> instead solves COUNT random boards of
    /// 1 to 3 rows in this process and prints the wall time and the states per second.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "solve-batch")
            return SolveBatch.Run(args.AsSpan(1));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
