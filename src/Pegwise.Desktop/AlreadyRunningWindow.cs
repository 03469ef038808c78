using Raylib_cs;

namespace Pegwise.Desktop;

/// <summary>
/// The small window a second start shows before it exits: the message and a button to close it. It
/// draws with the window library's built-in font, as the game's fonts and texts are not loaded.
/// </summary>
internal static class AlreadyRunningWindow
{
    private const int WIDTH = 520;
    private const int LINE_HEIGHT = 26;
    private const int FONT_SIZE = 20;
    private const int MARGIN = 20;

    /// <summary>Shows <paramref name="message"/> until the player closes it, or for <paramref name="frames"/> frames.</summary>
    public static void Show(string message, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(WIDTH, 2 * LINE_HEIGHT, DesktopHost.TITLE);
        if (!Raylib.IsWindowReady())
            return; // the console has said it
        Raylib.SetTargetFPS(30);
        var lines = Wrap(message, WIDTH - 2 * MARGIN);
        var height = MARGIN + lines.Count * LINE_HEIGHT + 12 + 34 + MARGIN;
        Raylib.SetWindowSize(WIDTH, height);
        var button = new Rectangle(WIDTH - MARGIN - 100, height - MARGIN - 34, 100, 34);
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
            if ((hover && Raylib.IsMouseButtonReleased(MouseButton.Left)) || Raylib.IsKeyPressed(KeyboardKey.Enter))
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(52, 36, 26, 255));
            for (var i = 0; i < lines.Count; i++)
                Raylib.DrawText(lines[i], MARGIN, MARGIN + i * LINE_HEIGHT, FONT_SIZE, new Color(250, 236, 210, 255));
            Raylib.DrawRectangleRec(button, hover ? new Color(96, 170, 72, 255) : new Color(76, 150, 56, 255));
            var caption = "OK";
            Raylib.DrawText(caption, (int)(button.X + (button.Width - Raylib.MeasureText(caption, FONT_SIZE)) / 2), (int)(button.Y + 7), FONT_SIZE, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    /// <summary>Breaks the text at spaces, and a word longer than a line (a folder) after its separators, to fit <paramref name="width"/> pixels.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var pieces = new List<(string Text, bool AfterSpace)>();
        foreach (var word in text.Split(' '))
        {
            if (Raylib.MeasureText(word, FONT_SIZE) <= width)
            {
                pieces.Add((word, true));
                continue;
            }
            var parts = word.Split(Path.DirectorySeparatorChar);
            for (var i = 0; i < parts.Length; i++)
                pieces.Add((i < parts.Length - 1 ? parts[i] + Path.DirectorySeparatorChar : parts[i], i == 0));
        }
        var lines = new List<string>();
        var line = "";
        foreach (var (piece, afterSpace) in pieces)
        {
            var candidate = line.Length == 0 ? piece : afterSpace ? line + " " + piece : line + piece;
            if (line.Length > 0 && Raylib.MeasureText(candidate, FONT_SIZE) > width)
            {
                lines.Add(line);
                candidate = piece;
            }
            line = candidate;
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }
}
