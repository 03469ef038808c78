using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pegwise.Desktop.Rendering;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// Frame time, uncapped: whole frames of the running scene (input, game tick, draw list, renderer,
/// swap) against the same quads and text runs of one of its frames drawn by plain library calls.
/// </summary>
internal static class FrameBenchmark
{
    private const int WARM_UP = 60;
    private const int BLOCK = 25;

    private readonly record struct BareQuad(Texture2D Texture, Rectangle Source, Rectangle Dest, float Rotation, Color Color);

    private readonly record struct BareText(Font Font, sbyte[] Utf8, Vector2 Position, float Size, float Rotation, Color Color);

    public static int Run(DesktopHost host, int frames)
    {
        const double STEP = 1.0 / 60;
        for (var i = 0; i < WARM_UP; i++)
            host.Frame(STEP);
        var quads = host.Renderer.QuadCount;
        var texts = host.Renderer.TextRunCount;
        using var fonts = BareFonts.Load(CodePointSet.Collect(CodePointSet.LocalizationFolder, TextsOf(host.DrawList)));
        var (bareQuads, bareTexts) = Record(host, fonts);
        for (var i = 0; i < WARM_UP; i++)
            DrawBare(bareQuads, bareTexts);

        // Alternating blocks, so that a change in the machine's load hits both sides alike.
        var gameTimes = new double[frames];
        var bareTimes = new double[frames];
        var watch = new Stopwatch();
        for (var start = 0; start < frames; start += BLOCK)
        {
            var end = Math.Min(frames, start + BLOCK);
            for (var i = start; i < end; i++)
            {
                watch.Restart();
                host.Frame(STEP);
                gameTimes[i] = watch.Elapsed.TotalMilliseconds;
            }
            for (var i = start; i < end; i++)
            {
                watch.Restart();
                DrawBare(bareQuads, bareTexts);
                bareTimes[i] = watch.Elapsed.TotalMilliseconds;
            }
        }

        var game = Median(gameTimes);
        var bare = Median(bareTimes);
        Console.WriteLine($"frame time, median of {frames} uncapped frames ({quads} quads and {texts} text runs, bare {bareQuads.Count} and {bareTexts.Count}; {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}):");
        Console.WriteLine($"  game frame {game:F3} ms (mean {gameTimes.Average():F3}), bare calls {bare:F3} ms (mean {bareTimes.Average():F3}), ratio {game / bare:F2}");
        Console.WriteLine($"  peak memory {PeakMemory.KiB() / 1024.0:F0} MB");
        return 0;
    }

    private static IEnumerable<string> TextsOf(DrawList list)
    {
        foreach (var command in list.Commands.ToArray())
        {
            if (command.Kind == DrawCommandKind.Text && command.Text != null)
                yield return command.Text;
        }
    }

    /// <summary>The last frame's commands as plain library calls: a textured rectangle per quad, a text call per run.</summary>
    private static (List<BareQuad>, List<BareText>) Record(DesktopHost host, BareFonts fonts)
    {
        var quads = new List<BareQuad>();
        var texts = new List<BareText>();
        var root = host.DrawList.Root!;
        var scale = root.PixelsPerUnit;
        var centre = root.ViewportPixels.Center;
        var toPixels = new Matrix3x2(scale, 0, 0, -scale, centre.X, centre.Y);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sheet = host.Renderer.Sheet;
        foreach (var command in host.DrawList.Commands.ToArray())
        {
            if (ClippedAway(host, command))
                continue; // the renderer skips it too
            var color = new Color((byte)(command.Color.R * 255), (byte)(command.Color.G * 255), (byte)(command.Color.B * 255), (byte)(command.Color.A * 255));
            if (command.Kind == DrawCommandKind.Quad)
            {
                var topLeft = Vector2.Transform(command.TopLeft, toPixels);
                var topRight = Vector2.Transform(command.TopRight, toPixels);
                var bottomLeft = Vector2.Transform(command.BottomLeft, toPixels);
                var across = topRight - topLeft;
                var dest = new Rectangle(topLeft.X, topLeft.Y, across.Length(), (bottomLeft - topLeft).Length());
                var rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
                var texture = white;
                var source = new Rectangle(0, 0, 1, 1);
                var image = SpriteAtlas.Get(command.SpriteId);
                if (image != null && sheet != null && sheet.TryGet(image.Name, out var sprite))
                {
                    texture = sheet.Pages[sprite.Page];
                    var s = sprite.Source;
                    var u0 = s.X + command.UvTopLeft.X * s.Width;
                    var v0 = s.Y + command.UvTopLeft.Y * s.Height;
                    source = new Rectangle(u0, v0, s.X + command.UvBottomRight.X * s.Width - u0, s.Y + command.UvBottomRight.Y * s.Height - v0);
                }
                quads.Add(new BareQuad(texture, source, dest, rotation, color));
            }
            else if (command.Text != null)
            {
                var text = FontAtlas.Compose(command.Text);
                var utf8 = Encoding.UTF8.GetBytes(text + "\0").Select(b => (sbyte)b).ToArray();
                var size = command.FontSize * scale * host.Fonts.LineHeight(1f);
                texts.Add(new BareText(fonts.FontFor(text), utf8, Vector2.Transform(command.Position, toPixels), size, -command.Rotation, color));
            }
        }
        return (quads, texts);
    }

    private static bool ClippedAway(DesktopHost host, in DrawCommand command)
    {
        if (!command.Clipped)
            return false;
        Rect bounds;
        if (command.Kind == DrawCommandKind.Quad)
        {
            bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(command.TopLeft, command.TopRight), Vector2.Min(command.BottomLeft, command.BottomRight)),
                Vector2.Max(Vector2.Max(command.TopLeft, command.TopRight), Vector2.Max(command.BottomLeft, command.BottomRight)));
        }
        else
        {
            var height = host.Fonts.LineHeight(command.FontSize);
            bounds = new Rect(command.Position.X, command.Position.Y - height, host.Fonts.MeasureLine(command.Text, command.FontSize), height);
        }
        var c = command.Clip;
        return bounds.X >= c.XMax || bounds.XMax <= c.X || bounds.Y >= c.YMax || bounds.YMax <= c.Y;
    }

    private static unsafe void DrawBare(List<BareQuad> quads, List<BareText> texts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var q in quads)
            Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, Vector2.Zero, q.Rotation, q.Color);
        foreach (var t in texts)
        {
            fixed (sbyte* utf8 = t.Utf8)
                Raylib.DrawTextPro(t.Font, utf8, t.Position, Vector2.Zero, t.Rotation, t.Size, 0, t.Color);
        }
        Raylib.EndDrawing();
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
