using Pegwise.Harness.Benchmarks;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>The open window as the frame benchmark sees it: its frames, its renderer's counts and the plain calls to compare.</summary>
internal sealed class BenchmarkWindow(DesktopHost host) : IBenchmarkWindow
{
    public void Frame(double seconds, string? screenshot = null) => host.Frame(seconds, screenshot);

    public void HalveScreenshot(string path) => host.HalveScreenshot(path);

    public (int Quads, int TextRuns) LastFrameDrawn => (host.Renderer.QuadCount, host.Renderer.TextRunCount);

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public IBareCalls LoadBareCalls() => BareCalls.Load(host);
}
