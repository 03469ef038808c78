using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Harness;
using Pegwise.Harness.Benchmarks;

namespace Pegwise.Desktop;

public static class Program
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int EXIT_NO_DISPLAY = 3;

    /// <summary>Exit code when another copy of the game already runs on the same data folder.</summary>
    public const int EXIT_ALREADY_RUNNING = 4;

    /// <summary>Exit code when there is no data folder: no home, and none named.</summary>
    public const int EXIT_NO_DATA_FOLDER = 5;

    // Held for the life of the process: the system lets go of it when the process ends.
    private static DataFolderLock? s_FolderLock;

    public static int Main(string[] args)
    {
        DesktopPlatform.Current.ConnectConsole();
        return CommandLine.Invoke(args, Run);
    }

    private static int Run(DesktopOptions options)
    {
        if (options.BakeCache is { } folder)
            return BakeMode.Run(folder, new SheetBaker());
        if (options.BenchStart is { } runs)
            return StartBenchmark.Run(runs, options.DataDir);
        if (options.Monkey is { Headless: true } monkey)
            return MonkeyMode.RunHeadless(monkey);
        // Before anything opens the log or the preferences. The bare window keeps nothing, and a gallery
        // without a data folder makes its own.
        var keepsData = !options.Bare && (options.Gallery == null || options.DataDir != null);
        if (keepsData)
        {
            switch (LockDataFolder(options.DataDir, out var heldBy))
            {
                case FolderState.None:
                    Console.Error.WriteLine(DataFolderRules.NoFolderMessage(DesktopPlatform.Current.Os));
                    return EXIT_NO_DATA_FOLDER;
                case FolderState.Held:
                    var message = DataFolderLock.AlreadyRunningMessage(heldBy);
                    Console.Error.WriteLine(message);
                    if (DesktopPlatform.Current.DisplayAvailable())
                        AlreadyRunningWindow.Show(message, options.Frames ?? int.MaxValue);
                    return EXIT_ALREADY_RUNNING;
            }
        }
        if (!DesktopPlatform.Current.DisplayAvailable())
            return NoDisplay();
        if (options.Gallery != null)
        {
            if (!Gallery.TryPrepare(options.DataDir, out var galleryData))
                return Gallery.EXIT_FAILED;
            options = options with { DataDir = galleryData, Language = Gallery.FULL_SIZE_LANGUAGE };
        }
        if (options.Bare)
        {
            using var bare = BareWindow.Open(DesktopHost.BootTexts);
            return BareMode.Run(bare, options.Frames ?? int.MaxValue);
        }
        return new DesktopHost(options).Run();
    }

    /// <summary>Says that no window can be opened; the exit code for it.</summary>
    internal static int NoDisplay()
    {
        Console.Error.WriteLine(DesktopPlatform.Current.NoDisplayMessage);
        return EXIT_NO_DISPLAY;
    }

    private enum FolderState
    {
        Ours,
        Held,
        None,
    }

    /// <summary>
    /// Held when another process holds the data folder (named in <paramref name="folder"/>); None when
    /// there is no place for one at all. Without a usable data folder there is nothing to guard: the
    /// game then keeps its preferences in memory.
    /// </summary>
    private static FolderState LockDataFolder(string? dataDir, out string folder)
    {
        try
        {
            var resolved = DataFolder.Resolve(dataDir, Environment.GetEnvironmentVariable, DesktopPlatform.Current.DefaultDataFolder);
            if (resolved == null)
            {
                folder = "";
                return FolderState.None;
            }
            folder = resolved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            folder = "";
            return FolderState.Ours;
        }
        return DataFolderLock.TryAcquire(folder, out s_FolderLock) ? FolderState.Ours : FolderState.Held;
    }
}
