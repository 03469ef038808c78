using System.CommandLine;
using System.Diagnostics;

namespace Pegwise.Harness.Benchmarks;

/// <summary>
/// Time from process start to the first frame on screen: this program (one frame of the scene)
/// against the bare window with the same fonts, run alternately, medians printed; then the time from
/// process start to the first frame in which the opening level's board accepts input, against the bare
/// window's first frame plus the waits the game is designed to make on the way; then the peak memory of
/// ten seconds of each (the game with its sounds loaded and its music playing).
/// </summary>
internal static class StartBenchmark
{
    public const string FIRST_FRAME_MARK = "pegwise:first-frame";

    /// <summary>Printed after the first frame in which the board of the opening level accepts input.</summary>
    public const string BOARD_LIVE_MARK = "pegwise:board-live";

    /// <summary>Set for the runs the benchmark measures: they print the marks it reads.</summary>
    public const string REPORT_VARIABLE = "PEGWISE_BENCHMARK_REPORT";

    private const string SESSION_FRAMES = "600";

    /// <summary>
    /// The designed waits from the first frame to a live board: the start-up switch to the game screen after
    /// 0.2 s, the build's pause of 0.25 s after it has made the board, and the blocks' slide-in of 0.6 s.
    /// The fade from black runs alongside the pause and the slide-in, so it adds nothing.
    /// </summary>
    public const double DESIGNED_WAITS_MS = 200 + 250 + 600;

    public static bool Reporting => Environment.GetEnvironmentVariable(REPORT_VARIABLE) == "1";

    public static Option<int?> CreateOption()
    {
        var option = new Option<int?>("--bench-start")
        {
            Description = "Benchmark: start the program and a bare window with the same fonts this many times each, and print the time to the first frame.",
        };
        option.Validators.Add(OptionRules.Positive<int>);
        return option;
    }

    public static int Run(int runs, string? dataDir)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var gameMemory = new List<long>();
        var bareMemory = new List<long>();
        var live = new List<double>();
        var folder = dataDir ?? FolderPastTheNotice();
        for (var i = 0; i < runs; i++)
        {
            var (ms, peak) = Measure(["--frames", "1", "--data-dir", folder]);
            game.Add(ms);
            gameMemory.Add(peak);
            (ms, peak) = Measure(["--bare", "--frames", "1"]);
            bare.Add(ms);
            bareMemory.Add(peak);
            live.Add(Measure(["--frames", SESSION_FRAMES, "--data-dir", folder], BOARD_LIVE_MARK).Milliseconds);
        }
        var gameMedian = Median(game);
        var bareMedian = Median(bare);
        Console.WriteLine($"start to first frame, median of {runs}: game {gameMedian:F0} ms, bare window {bareMedian:F0} ms, ratio {gameMedian / bareMedian:F2}");
        var liveMedian = Median(live);
        var target = bareMedian + DESIGNED_WAITS_MS;
        Console.WriteLine($"start to a board that accepts input, median of {runs}: game {liveMedian:F0} ms, bare window + designed waits "
            + $"{bareMedian:F0} + {DESIGNED_WAITS_MS:F0} = {target:F0} ms, ratio {liveMedian / target:F2}; against the bare window alone {liveMedian / bareMedian:F2}");
        Console.WriteLine($"peak memory, median: game {Median(gameMemory.Select(m => (double)m).ToList()) / 1024:F0} MB, bare window {Median(bareMemory.Select(m => (double)m).ToList()) / 1024:F0} MB");
        var (_, gameSession) = Measure(["--frames", SESSION_FRAMES, "--data-dir", folder]);
        var (_, bareSession) = Measure(["--bare", "--frames", SESSION_FRAMES]);
        Console.WriteLine($"peak memory over {SESSION_FRAMES} frames: game {gameSession / 1024.0:F0} MB, bare window {bareSession / 1024.0:F0} MB");
        return 0;
    }

    /// <summary>A fresh data folder as after the first launch (notice accepted, consent given), so the game opens on a board.</summary>
    private static string FolderPastTheNotice()
    {
        var folder = Directory.CreateTempSubdirectory("pegwise-bench-").FullName;
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\n  \"Settings_PrivacyPolicyAccepted\": 1,\n  \"Consent_Status\": 3\n}\n");
        return folder;
    }

    /// <summary>
    /// Starts this program with <paramref name="arguments"/>; milliseconds until it prints <paramref name="mark"/>
    /// (its first frame unless told), and its peak memory in KiB. A run measured to another mark is ended there.
    /// </summary>
    private static (double Milliseconds, long PeakKiB) Measure(string[] arguments, string mark = FIRST_FRAME_MARK)
    {
        // Under heavy load the window library now and then crashes a run before its first frame: such a run is repeated.
        for (var attempt = 1; ; attempt++)
        {
            var result = MeasureOnce(arguments, mark, out var exitCode);
            if (!double.IsNaN(result.Milliseconds))
                return result;
            if (attempt == ATTEMPTS)
                throw new InvalidOperationException($"The run with {string.Join(' ', arguments)} never printed {mark} in {ATTEMPTS} attempts (last exit code {exitCode}).");
            Console.Error.WriteLine($"The run with {string.Join(' ', arguments)} ended without {mark} (exit code {exitCode}); repeating it.");
        }
    }

    private const int ATTEMPTS = 3;

    private static (double Milliseconds, long PeakKiB) MeasureOnce(string[] arguments, string mark, out int exitCode)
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
            if (line == mark && double.IsNaN(firstFrame))
            {
                firstFrame = clock.Elapsed.TotalMilliseconds;
                if (mark != FIRST_FRAME_MARK)
                {
                    process.Kill();
                    break;
                }
            }
            else if (line.StartsWith(PeakMemory.MARK, StringComparison.Ordinal))
                long.TryParse(line.AsSpan(PeakMemory.MARK.Length), out peak);
        }
        process.WaitForExit();
        exitCode = process.ExitCode;
        return (firstFrame, peak);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }
}
