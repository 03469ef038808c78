using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;

namespace Pegwise.Desktop;

public static class Program
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int EXIT_NO_DISPLAY = 3;

    public static int Main(string[] args) => CommandLine.Invoke(args, Run);

    private static int Run(DesktopOptions options)
    {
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

}
