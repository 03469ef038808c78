using System.Diagnostics;
using System.Numerics;
using Pegwise.Desktop.Rendering;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop;

/// <summary>
/// Tells the player, once a run, that the progress could not be saved (a read-only data folder, a full
/// disk): a small box at the top of the window for a few seconds, in the game's language. The
/// preferences go on trying at each save.
/// </summary>
internal sealed class SaveFailureNotice
{
    public const string TEXT_KEY = "Notice_SaveFailed";
    public const string LOG_LINE = "Told the player that the progress could not be saved.";
    private const double SHOWN_SECONDS = 8;
    private const double FADE_SECONDS = 0.5;

    private readonly Stopwatch _clock = new();
    private bool _raised;
    private string? _text;
    private List<string> _lines = [];
    private (float Width, float Size) _linesFor;

    public void Attach(FilePreferences preferences) => preferences.SaveFailed += OnSaveFailed;

    private void OnSaveFailed(Exception error)
    {
        if (_raised)
            return;
        _raised = true;
        Log.Warning(LOG_LINE);
    }

    /// <summary>Draws the box over the frame while it is due; the first frame after the failure starts its time.</summary>
    public void Draw(FontAtlas fonts, int width, int height)
    {
        if (!_raised)
            return;
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _text = Localization.Get(TEXT_KEY);
        }
        var left = SHOWN_SECONDS - _clock.Elapsed.TotalSeconds;
        if (left <= 0)
            return;
        var alpha = (float)Math.Clamp(left / FADE_SECONDS, 0, 1);

        var size = Math.Clamp(height / 42f, 11f, 26f);
        var padding = size * 0.7f;
        var boxWidth = Math.Min(width - 2 * padding, size * 28);
        if (_linesFor != (boxWidth, size))
        {
            _lines = Wrap(fonts, _text!, size, boxWidth - 2 * padding);
            _linesFor = (boxWidth, size);
        }
        var lines = _lines;
        var lineHeight = fonts.LineHeight(size);
        var box = new Rectangle((width - boxWidth) / 2, padding, boxWidth, lines.Count * lineHeight + 2 * padding);
        Raylib.DrawRectangleRounded(box, 0.25f, 6, new Color(30, 20, 14, (int)(225 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 6, 2, new Color(230, 170, 80, (int)(255 * alpha)));

        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var shade = (byte)(255 * alpha);
        var colour = new Color(shade, shade, shade, shade);
        for (var i = 0; i < lines.Count; i++)
        {
            var x = (width - fonts.MeasureLine(lines[i], size)) / 2;
            TextDrawer.DrawLine(fonts, lines[i], new Vector2(x, box.Y + padding + i * lineHeight), size, colour, Matrix3x2.Identity);
        }
        QuadBatch.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>: at spaces where
    /// there are any, else (Japanese) between any two characters.
    /// </summary>
    internal static List<string> Wrap(FontAtlas fonts, string text, float size, float width) =>
        Wrap(text, width, line => fonts.MeasureLine(line, size));

    internal static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var start = 0;
        while (start < text.Length)
        {
            var end = start + 1;
            var lastSpace = -1;
            while (end < text.Length && measure(text[start..(end + 1)]) <= width)
            {
                end++;
                if (text[end - 1] == ' ')
                    lastSpace = end - 1;
            }
            if (end < text.Length && lastSpace > start)
                end = lastSpace;
            lines.Add(text[start..end].Trim());
            start = end;
            while (start < text.Length && text[start] == ' ')
                start++;
        }
        return lines;
    }
}
