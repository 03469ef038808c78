using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Engine;

namespace Pegwise.Desktop;

public static class Program
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int EXIT_NO_DISPLAY = 3;

    public static int Main(string[] args) => CommandLine.Invoke(args, Run);

    private static int Run(DesktopOptions options)
    {
        if (options.BakeCache is { } folder)
            return Bake(folder);
        if (options.BenchStart is { } runs)
            return StartBenchmark.Run(runs, options.DataDir);
        if (options.Monkey is { Headless: true } monkey)
            return MonkeyMode.RunHeadless(monkey);
        if (!DisplayCheck.DisplayAvailable())
        {
            Console.Error.WriteLine(DisplayCheck.NO_DISPLAY_MESSAGE);
            return EXIT_NO_DISPLAY;
        }
        if (options.Gallery != null && !Gallery.TryPrepare(ref options))
            return Gallery.EXIT_FAILED;
        if (options.Bare)
            return BareWindow.Run(options.Frames ?? int.MaxValue, DesktopHost.BootTexts);
        return new DesktopHost(options).Run();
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
