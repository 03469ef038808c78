using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pegwise.Levels;
using Random = System.Random;

namespace Pegwise.Benchmarks;

/// <summary>
/// Solves a batch of random boards of 1 to 3 rows in this process and prints the wall time, once on
/// one thread and once on every core (each board is one independent search).
/// Arguments: [COUNT] [SEED].
/// </summary>
public static class SolveBatch
{
    public static int Run(ReadOnlySpan<string> args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var random = new Random(seed);
        var levels = new string[count];
        for (var i = 0; i < count; i++)
            levels[i] = RandomLevels.Next(random);

        // One board first, so that neither figure includes compiling the search.
        LevelSolver.Solve(levels[0]);

        var results = new SolveResult[count];
        var single = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
            results[i] = LevelSolver.Solve(levels[i]);
        single.Stop();

        var parallel = Stopwatch.StartNew();
        // One board at a time per worker, so that a long search does not hold back a run of others.
        var partitioner = Partitioner.Create(levels, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(partitioner, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, level => LevelSolver.Solve(level));
        parallel.Stop();

        long states = 0;
        int solvable = 0, unsolvable = 0, failed = 0, largest = 0;
        var largestLevel = "";
        foreach (var result in results)
        {
            states += result.States;
            if (result.Error != null)
                failed++;
            else if (result.Solvable)
                solvable++;
            else
                unsolvable++;
            if (result.States > largest)
            {
                largest = result.States;
                largestLevel = result.Level;
            }
        }

        Console.WriteLine(FormattableString.Invariant(
            $"{count} random boards (seed {seed}, 1-3 rows): {states} states; solvable {solvable}, unsolvable {unsolvable}, errors {failed}"));
        Console.WriteLine(FormattableString.Invariant(
            $"one thread: {single.Elapsed.TotalSeconds:F3} s, {states / single.Elapsed.TotalSeconds / 1e6:F2} M states/s"));
        Console.WriteLine(FormattableString.Invariant(
            $"{Environment.ProcessorCount} threads: {parallel.Elapsed.TotalSeconds:F3} s"));
        Console.WriteLine(FormattableString.Invariant($"largest search: {largest} states, {largestLevel}"));
        return failed == 0 ? 0 : 1;
    }
}
