namespace Pegwise.Harness.Benchmarks;

/// <summary>The open window as the frame benchmark measures it: the game's frames against the window library's plain calls.</summary>
public interface IBenchmarkWindow : IHarnessWindow
{
    /// <summary>The quads and text runs the renderer drew in the last frame.</summary>
    (int Quads, int TextRuns) LastFrameDrawn { get; }

    /// <summary>The window's size in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>
    /// Loads the game's faces the plain way, one font of the window library per face, with the code points
    /// of the game's texts and of those in the last frame.
    /// </summary>
    IBareCalls LoadBareCalls();
}

/// <summary>The window library called the plain way, with fonts of its own.</summary>
public interface IBareCalls : IDisposable
{
    /// <summary>The last frame's commands as plain calls, a textured rectangle per quad and a text call per run, leaving out what the renderer clips away.</summary>
    IBareFrame Record();
}

/// <summary>One frame's plain calls, recorded.</summary>
public interface IBareFrame
{
    int Quads { get; }

    int TextRuns { get; }

    /// <summary>Draws the frame: clear, the calls, swap.</summary>
    void Draw();
}
