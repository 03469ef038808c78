/*
 * Times whole game frames against a plain redraw of the same pictures and prints medians, means
 * and their ratio. Run warms up both sides and then works in blocks: each game frame is timed and
 * handed to Record, and the block's recordings are then timed through DrawBare. Record reads the
 * host's current draw list, so it must follow the Frame call it belongs to, before the next one
 * replaces the list. ClippedAway keeps commands that lie outside their clip rectangle out of the
 * recordings, which keeps the two sides' counts comparable.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pegwise.Desktop.Rendering;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Pegwise.Harness.Benchmarks;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// Frame time, uncapped: whole frames of the running scene (input, game tick, draw list, renderer,
/// swap) against the same quads and text runs of the same frames drawn by plain library calls.
/// </summary>
internal static class FrameBenchmark
{
    /// <summary>
    /// Untimed frames for each side before measuring; at the step of 1/60 they move the game on by
    /// one second.
    /// </summary>
    private const int WARM_UP = 60;
    /// <summary>
    /// Frames one side draws before the other takes over. A run of 60 frames goes 25, 25 and 10.
    /// </summary>
    private const int BLOCK = 25;

    private readonly record struct BareQuad(Texture2D Texture, Rectangle Source, Rectangle Dest, float Rotation, Color Color);

    /// <summary>
    /// Text is encoded and zero-terminated in advance, so the timed redraw does no string work.
    /// </summary>
    private readonly record struct BareText(Font Font, sbyte[] Utf8, Vector2 Position, float Size, float Rotation, Color Color);

    /// <summary>
    /// Prints the result and returns exit code 0. The frame count must be at least 1, since Median
    /// needs a value.
    /// </summary>
    public static int Run(DesktopHost host, int frames)
    {
        // The game is told that a sixtieth of a second has passed whatever the frame really took,
        // so the scene advances equally on slow and fast machines.
        const double STEP = 1.0 / 60;
        for (var i = 0; i < WARM_UP; i++)
            host.Frame(STEP);
        // Comes after the warm-up so that the draw list already holds the scene's texts, whose
        // characters are then among the loaded glyphs.
        using var fonts = BareFonts.Load(CodePointSet.Collect(CodePointSet.LocalizationFolder, [.. DesktopHost.BootTexts, .. TextsOf(host.DrawList)]));
        var (warmQuads, warmTexts) = Record(host, fonts);
        for (var i = 0; i < WARM_UP; i++)
            DrawBare(warmQuads, warmTexts);

        // Alternating blocks, so that a change in the machine's load hits both sides alike. The scene
        // moves, so each game frame is recorded (outside the timing) and the bare block that follows
        // draws the same frames in the same order.
        var gameTimes = new double[frames];
        var bareTimes = new double[frames];
        // Reused by every block and indexed from the block's start: with start at 25, frame 27 is
        // kept in slot 2.
        var recorded = new (List<BareQuad> Quads, List<BareText> Texts)[BLOCK];
        long quads = 0, texts = 0, bareQuads = 0, bareTexts = 0;
        var watch = new Stopwatch();
        for (var start = 0; start < frames; start += BLOCK)
        {
            var end = Math.Min(frames, start + BLOCK);
            for (var i = start; i < end; i++)
            {
                watch.Restart();
                host.Frame(STEP);
                // The time is read before the counts and the recording, so neither is charged to
                // the game.
                gameTimes[i] = watch.Elapsed.TotalMilliseconds;
                quads += host.Renderer.QuadCount;
                texts += host.Renderer.TextRunCount;
                recorded[i - start] = Record(host, fonts);
                bareQuads += recorded[i - start].Quads.Count;
                bareTexts += recorded[i - start].Texts.Count;
            }
            for (var i = start; i < end; i++)
            {
                var (frameQuads, frameTexts) = recorded[i - start];
                watch.Restart();
                // Only the replay is inside the timing. It includes BeginDrawing and EndDrawing,
                // as the game side's time includes its own swap.
                DrawBare(frameQuads, frameTexts);
                bareTimes[i] = watch.Elapsed.TotalMilliseconds;
            }
        }

        var game = Median(gameTimes);
        var bare = Median(bareTimes);
        Console.WriteLine($"frame time, median of {frames} uncapped frames ({quads / (double)frames:F0} quads and {texts / (double)frames:F0} text runs a frame, "
            + $"bare {bareQuads / (double)frames:F0} and {bareTexts / (double)frames:F0}; {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}):");
        // A ratio above 1 means that the game's frame takes longer than the plain calls: 3 ms
        // against 2 ms prints 1.50.
        Console.WriteLine($"  game frame {game:F3} ms (mean {gameTimes.Average():F3}), bare calls {bare:F3} ms (mean {bareTimes.Average():F3}), ratio {game / bare:F2}");
        Console.WriteLine($"  peak memory of this run (the game with the bare side's fonts and recordings) {PeakMemory.KiB() / 1024.0:F0} MB");
        return 0;
    }

    private static IEnumerable<string> TextsOf(DrawList list) => list.TextRuns.ToArray().Select(run => run.Text);

    /// <summary>The last frame's commands as plain library calls: a textured rectangle per quad, a text call per run.</summary>
    private static (List<BareQuad>, List<BareText>) Record(DesktopHost host, BareFonts fonts)
    {
        var quads = new List<BareQuad>();
        var texts = new List<BareText>();
        var list = host.DrawList;
        var scale = list.Mapping.PixelsPerUnit;
        var centre = list.Mapping.Center;
        // Maps game units, with Y up from the centre of the view, to pixels with Y down from the
        // top left. At 50 pixels a unit and a centre of (400, 300), the point (2, 1) becomes (500,
        // 250).
        var toPixels = new Matrix3x2(scale, 0, 0, -scale, centre.X, centre.Y);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sheet = host.Renderer.Sheet;
        foreach (var command in list.Commands.ToArray())
        {
            if (ClippedAway(host, command))
                continue; // the renderer skips it too
            // The casts cut off the fraction: a component of 0.5 gives 127.5 and is stored as 127.
            var color = new Color((byte)(command.Color.R * 255), (byte)(command.Color.G * 255), (byte)(command.Color.B * 255), (byte)(command.Color.A * 255));
            if (command.Kind == DrawCommandKind.Quad)
            {
                var topLeft = Vector2.Transform(command.TopLeft, toPixels);
                var topRight = Vector2.Transform(command.TopRight, toPixels);
                var bottomLeft = Vector2.Transform(command.BottomLeft, toPixels);
                var across = topRight - topLeft;
                var dest = new Rectangle(topLeft.X, topLeft.Y, across.Length(), (bottomLeft - topLeft).Length());
                // Measured on the transformed top edge, so the flip of Y is already in it; an edge
                // running straight down the screen gives 90 degrees.
                var rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
                // White texture and unit source stay in place for a quad with no image, when there
                // is no sheet, or when the sheet lacks the image; the tint alone then colours it.
                var texture = white;
                var source = new Rectangle(0, 0, 1, 1);
                var image = SpriteAtlas.Get(command.SpriteId);
                if (image != null && sheet != null && sheet.TryGet(image.Name, out var sprite))
                {
                    texture = sheet.Pages[sprite.Page];
                    var s = sprite.Source;
                    var u0 = s.X + command.UvTopLeft.X * s.Width;
                    var v0 = s.Y + command.UvTopLeft.Y * s.Height;
                    // Width and height are the far edge minus the near one, so a UV range that
                    // runs backwards gives a negative size.
                    source = new Rectangle(u0, v0, s.X + command.UvBottomRight.X * s.Width - u0, s.Y + command.UvBottomRight.Y * s.Height - v0);
                }
                quads.Add(new BareQuad(texture, source, dest, rotation, color));
            }
            else
            {
                var run = list.TextOf(command);
                var text = FontAtlas.Compose(run.Text);
                var utf8 = Encoding.UTF8.GetBytes(text + "\0").Select(b => (sbyte)b).ToArray();
                // LineHeight(1f) is the line height of size 1 text, so the product is this run's
                // line height in pixels, which the library's text call takes as its size.
                var size = run.FontSize * scale * host.Fonts.LineHeight(1f);
                texts.Add(new BareText(fonts.FontFor(text), utf8, Vector2.Transform(run.Position, toPixels), size, -run.Rotation, color));
            }
        }
        return (quads, texts);
    }

    /// <summary>
    /// Compares in game units, before any conversion to pixels. Boxes that only touch the clip's
    /// edge count as outside, and a negative ClipIndex means that nothing clips the command.
    /// </summary>
    private static bool ClippedAway(DesktopHost host, in DrawCommand command)
    {
        if (command.ClipIndex < 0)
            return false;
        Rect bounds;
        if (command.Kind == DrawCommandKind.Quad)
        {
            bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(command.TopLeft, command.TopRight), Vector2.Min(command.BottomLeft, command.BottomRight)),
                Vector2.Max(Vector2.Max(command.TopLeft, command.TopRight), Vector2.Max(command.BottomLeft, command.BottomRight)));
        }
        else
        {
            var run = host.DrawList.TextOf(command);
            var height = host.Fonts.LineHeight(run.FontSize);
            // The run's position is the top of its line and Y points up, so the box's lower edge
            // is one line height below it.
            bounds = new Rect(run.Position.X, run.Position.Y - height, host.Fonts.MeasureLine(run.Text, run.FontSize), height);
        }
        var c = host.DrawList.ClipRects[command.ClipIndex];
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
            // The array must not move while native code reads it, so it is pinned for the length
            // of the call.
            fixed (sbyte* utf8 = t.Utf8)
                Raylib.DrawTextPro(t.Font, utf8, t.Position, Vector2.Zero, t.Rotation, t.Size, 0, t.Color);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 4, 1, 3 gives 3, and
    /// 4, 1, 3, 2 gives 2.5. One very slow frame therefore barely shifts the result, unlike the
    /// mean printed beside it.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
