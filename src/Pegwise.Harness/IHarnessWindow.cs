namespace Pegwise.Harness;

/// <summary>The program's open window with the game booted in it, as the developers' runs drive it.</summary>
public interface IHarnessWindow
{
    /// <summary>One frame of <paramref name="seconds"/> game time: input, the game's tick, audio, drawing; saved as PNG to <paramref name="screenshot"/> when given.</summary>
    void Frame(double seconds, string? screenshot = null);

    /// <summary>Scales the screenshot saved at <paramref name="path"/> down to half its size, in place.</summary>
    void HalveScreenshot(string path);
}
