using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Engine;

namespace Pegwise.Desktop;

public static class Program
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int EXIT_NO_DISPLAY = 3;

    /// <summary>Exit code when there is no data folder: no home, and none named.</summary>
    public const int EXIT_NO_DATA_FOLDER = 4;

    public static int Main(string[] args)
    {
        DesktopPlatform.Current.ConnectConsole();
        return CommandLine.Invoke(args, Run);
    }

    private static int Run(DesktopOptions options)
    {
        if (options.BakeCache is { } folder)
            return Bake(folder);
        if (options.BenchStart is { } runs)
            return StartBenchmark.Run(runs, options.DataDir);
        if (options.Monkey is { Headless: true } monkey)
            return MonkeyMode.RunHeadless(monkey);
        if (!DesktopPlatform.Current.DisplayAvailable())
            return NoDisplay();
        if (options.Gallery != null && !Gallery.TryPrepare(ref options))
            return Gallery.EXIT_FAILED;
        if (options.Bare)
            return BareWindow.Run(options.Frames ?? int.MaxValue, DesktopHost.BootTexts);
        return new DesktopHost(options).Run();
    }

    /// <summary>Says that no window can be opened; the exit code for it.</summary>
    internal static int NoDisplay()
    {
        Console.Error.WriteLine(DesktopPlatform.Current.NoDisplayMessage);
        return EXIT_NO_DISPLAY;
    }

    /// <summary>The build's step after compiling: 0 when the caches are written, else 1 (the reason logged).</summary>
    private static int Bake(string folder)
    {
        Log.Sink = new ConsoleLogSink();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (!ContentCaches.Bake(Path.GetFullPath(folder)))
            return 1;
        Console.WriteLine($"Content baked into {Path.GetFullPath(folder)} in {clock.ElapsedMilliseconds} ms.");
        return 0;
    }
}
