using Pegwise.Desktop.Text;
using Pegwise.Harness.Benchmarks;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// The start-up baseline's window (<see cref="BareMode"/>): the same window, the same fonts loaded the
/// plain way and a line of each text drawn, with no engine or game.
/// </summary>
internal sealed class BareWindow : IBareWindow, IDisposable
{
    private readonly string[] _texts;
    private readonly BareFonts _fonts;

    private BareWindow(string[] texts, BareFonts fonts)
    {
        _texts = texts;
        _fonts = fonts;
    }

    public static BareWindow Open(string[] texts)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DesktopHost.DEFAULT_WIDTH, DesktopHost.DEFAULT_HEIGHT, DesktopHost.TITLE);
        Raylib.SetTargetFPS(60);
        return new BareWindow(texts, BareFonts.Load(CodePointSet.Collect(CodePointSet.LocalizationFolder, texts)));
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var y = 40f;
        foreach (var text in _texts)
        {
            Raylib.DrawTextEx(_fonts.FontFor(text), text, new System.Numerics.Vector2(40, y), 32, 0, Color.White);
            y += 40;
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
