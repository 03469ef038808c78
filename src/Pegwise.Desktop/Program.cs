using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Engine;

namespace Pegwise.Desktop;

public static class Program
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int EXIT_NO_DISPLAY = 3;

    /// <summary>Exit code when another copy of the game already runs on the same data folder.</summary>
    public const int EXIT_ALREADY_RUNNING = 4;

    // Held for the life of the process: the system lets go of it when the process ends.
    private static DataFolderLock? s_FolderLock;

    public static int Main(string[] args) => CommandLine.Invoke(args, Run);

    private static int Run(DesktopOptions options)
    {
        if (options.BakeCache is { } folder)
            return Bake(folder);
        if (options.BenchStart is { } runs)
            return StartBenchmark.Run(runs, options.DataDir);
        if (options.Monkey is { Headless: true } monkey)
            return MonkeyMode.RunHeadless(monkey);
        // Before anything opens the log or the preferences. The bare window keeps nothing, and a gallery
        // without a data folder makes its own.
        var keepsData = !options.Bare && (options.Gallery == null || options.DataDir != null);
        if (keepsData && !LockDataFolder(options.DataDir, out var heldBy))
        {
            var message = DataFolderLock.AlreadyRunningMessage(heldBy);
            Console.Error.WriteLine(message);
            if (DisplayCheck.DisplayAvailable())
                AlreadyRunningWindow.Show(message, options.Frames ?? int.MaxValue);
            return EXIT_ALREADY_RUNNING;
        }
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

    /// <summary>
    /// False when another process holds the data folder (named in <paramref name="folder"/>). Without a
    /// usable data folder there is nothing to guard: the game then keeps its preferences in memory.
    /// </summary>
    private static bool LockDataFolder(string? dataDir, out string folder)
    {
        try
        {
            folder = DataFolder.Resolve(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            folder = "";
            return true;
        }
        return DataFolderLock.TryAcquire(folder, out s_FolderLock);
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
