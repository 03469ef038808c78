using System.CommandLine;

namespace Pegwise.Harness.Benchmarks;

/// <summary>
/// The benchmarks' baseline program (<c>--bare</c>): the game's window and fonts with no engine or game,
/// drawing a line of each sample text a frame. The start benchmark starts it beside the game.
/// </summary>
internal static class BareMode
{
    public static Option<bool> CreateOption() => new("--bare") { Description = "Benchmark baseline: a bare window with the same fonts, no game." };

    /// <summary>Draws up to <paramref name="frames"/> frames, or until the window is closed; reports the first frame and the peak memory to the start benchmark.</summary>
    public static int Run(IBareWindow window, int frames)
    {
        for (var frame = 1; frame <= frames && !window.CloseRequested; frame++)
        {
            window.Draw();
            if (frame == 1 && StartBenchmark.Reporting)
                Console.WriteLine(StartBenchmark.FIRST_FRAME_MARK);
        }
        PeakMemory.ReportIfAsked();
        return 0;
    }
}

/// <summary>The window the desktop program opens for <see cref="BareMode"/>: the game's size and title, its fonts loaded the plain way.</summary>
public interface IBareWindow
{
    /// <summary>The window's close button was pressed.</summary>
    bool CloseRequested { get; }

    /// <summary>One frame: clear, a line of each sample text, swap.</summary>
    void Draw();
}
