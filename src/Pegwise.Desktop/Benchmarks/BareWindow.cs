using Pegwise.Desktop.Text;
using Pegwise.Harness.Benchmarks;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// The start-up baseline: opens the same window, loads the same fonts the plain way and draws a
/// line of text, with no engine or game.
/// </summary>
internal static class BareWindow
{
    public static int Run(int frames, string[] texts)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DesktopHost.DEFAULT_WIDTH, DesktopHost.DEFAULT_HEIGHT, DesktopHost.TITLE);
        Raylib.SetTargetFPS(60);
        var fonts = BareFonts.Load(CodePointSet.Collect(CodePointSet.LocalizationFolder, texts));
        for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var y = 40f;
            foreach (var text in texts)
            {
                Raylib.DrawTextEx(fonts.FontFor(text), text, new System.Numerics.Vector2(40, y), 32, 0, Color.White);
                y += 40;
            }
            Raylib.EndDrawing();
            if (frame == 1 && StartBenchmark.Reporting)
                Console.WriteLine(StartBenchmark.FIRST_FRAME_MARK);
        }
        PeakMemory.ReportIfAsked();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
