using System.Diagnostics;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// Time from process start to the first frame on screen: this program (one frame of the scene)
/// against the bare window with the same fonts, run alternately, medians printed; then the peak
/// memory of ten seconds of each (the game with its sounds loaded and its music playing).
/// </summary>
internal static class StartBenchmark
{
    public const string FIRST_FRAME_MARK = "pegwise:first-frame";

    /// <summary>Set for the runs the benchmark measures: they print the marks it reads.</summary>
    public const string REPORT_VARIABLE = "PEGWISE_BENCHMARK_REPORT";

    private const string SESSION_FRAMES = "600";

    public static bool Reporting => Environment.GetEnvironmentVariable(REPORT_VARIABLE) == "1";

    public static int Run(int runs, string? dataDir)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var gameMemory = new List<long>();
        var bareMemory = new List<long>();
        var folder = dataDir ?? Directory.CreateTempSubdirectory("pegwise-bench-").FullName;
        for (var i = 0; i < runs; i++)
        {
            var (ms, peak) = Measure(["--frames", "1", "--data-dir", folder]);
            game.Add(ms);
            gameMemory.Add(peak);
            (ms, peak) = Measure(["--bare", "--frames", "1"]);
            bare.Add(ms);
            bareMemory.Add(peak);
        }
        var gameMedian = Median(game);
        var bareMedian = Median(bare);
        Console.WriteLine($"start to first frame, median of {runs}: game {gameMedian:F0} ms, bare window {bareMedian:F0} ms, ratio {gameMedian / bareMedian:F2}");
        Console.WriteLine($"peak memory, median: game {Median(gameMemory.Select(m => (double)m).ToList()) / 1024:F0} MB, bare window {Median(bareMemory.Select(m => (double)m).ToList()) / 1024:F0} MB");
        var (_, gameSession) = Measure(["--frames", SESSION_FRAMES, "--data-dir", folder]);
        var (_, bareSession) = Measure(["--bare", "--frames", SESSION_FRAMES]);
        Console.WriteLine($"peak memory over {SESSION_FRAMES} frames: game {gameSession / 1024.0:F0} MB, bare window {bareSession / 1024.0:F0} MB");
        return 0;
    }

    /// <summary>Starts this program with <paramref name="arguments"/>; milliseconds until it marks its first frame, and its peak memory in KiB.</summary>
    private static (double Milliseconds, long PeakKiB) Measure(string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through the host when running from the dll.
        var entry = Environment.GetCommandLineArgs()[0];
        if (entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(entry);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment[REPORT_VARIABLE] = "1";

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program could not be started.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var firstFrame = double.NaN;
        long peak = 0;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line == FIRST_FRAME_MARK && double.IsNaN(firstFrame))
                firstFrame = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith(PeakMemory.MARK, StringComparison.Ordinal))
                long.TryParse(line.AsSpan(PeakMemory.MARK.Length), out peak);
        }
        process.WaitForExit();
        if (double.IsNaN(firstFrame))
            throw new InvalidOperationException($"The run with {string.Join(' ', arguments)} showed no frame (exit code {process.ExitCode}).");
        return (firstFrame, peak);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }
}
