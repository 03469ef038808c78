using System.CommandLine;
using System.Diagnostics;

namespace Pegwise.Harness.Benchmarks;

/// <summary>
/// Frame time, uncapped (<c>--bench-frames N</c>): whole frames of the running scene (input, game tick, draw
/// list, renderer, swap) against the same quads and text runs of the same frames drawn by plain library calls.
/// </summary>
internal static class FrameBenchmark
{
    private const int WARM_UP = 60;
    private const int BLOCK = 25;
    private const double STEP = 1.0 / 60;

    public static Option<int?> CreateOption()
    {
        var option = new Option<int?>("--bench-frames")
        {
            Description = "Benchmark: draw the scene this many frames uncapped, then the same quads and text with bare calls, and print both.",
        };
        option.Validators.Add(OptionRules.Positive<int>);
        return option;
    }

    public static int Run(IBenchmarkWindow window, int frames)
    {
        for (var i = 0; i < WARM_UP; i++)
            window.Frame(STEP);
        using var bare = window.LoadBareCalls();
        var warm = bare.Record();
        for (var i = 0; i < WARM_UP; i++)
            warm.Draw();

        // Alternating blocks, so that a change in the machine's load hits both sides alike. The scene
        // moves, so each game frame is recorded (outside the timing) and the bare block that follows
        // draws the same frames in the same order.
        var gameTimes = new double[frames];
        var bareTimes = new double[frames];
        var recorded = new IBareFrame[BLOCK];
        long quads = 0, texts = 0, bareQuads = 0, bareTexts = 0;
        var watch = new Stopwatch();
        for (var start = 0; start < frames; start += BLOCK)
        {
            var end = Math.Min(frames, start + BLOCK);
            for (var i = start; i < end; i++)
            {
                watch.Restart();
                window.Frame(STEP);
                gameTimes[i] = watch.Elapsed.TotalMilliseconds;
                var drawn = window.LastFrameDrawn;
                quads += drawn.Quads;
                texts += drawn.TextRuns;
                recorded[i - start] = bare.Record();
                bareQuads += recorded[i - start].Quads;
                bareTexts += recorded[i - start].TextRuns;
            }
            for (var i = start; i < end; i++)
            {
                var frame = recorded[i - start];
                watch.Restart();
                frame.Draw();
                bareTimes[i] = watch.Elapsed.TotalMilliseconds;
            }
        }

        var game = Median(gameTimes);
        var bareMedian = Median(bareTimes);
        var (width, height) = window.Size;
        Console.WriteLine($"frame time, median of {frames} uncapped frames ({quads / (double)frames:F0} quads and {texts / (double)frames:F0} text runs a frame, "
            + $"bare {bareQuads / (double)frames:F0} and {bareTexts / (double)frames:F0}; {width}x{height}):");
        Console.WriteLine($"  game frame {game:F3} ms (mean {gameTimes.Average():F3}), bare calls {bareMedian:F3} ms (mean {bareTimes.Average():F3}), ratio {game / bareMedian:F2}");
        Console.WriteLine($"  peak memory of this run (the game with the bare side's fonts and recordings) {PeakMemory.KiB() / 1024.0:F0} MB");
        return 0;
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
