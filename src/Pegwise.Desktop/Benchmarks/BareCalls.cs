/*
 * Turns the host's current draw list into lists of library draw calls that can be replayed without
 * the game's renderer. Load prepares the fonts, Record converts each command that is not clipped
 * away to pixels, and the returned Frame only loops over the finished lists. The conversion work
 * is thus done before Draw is called. A frame borrows its fonts from this object and its textures
 * from the renderer's sheet, so it has to be drawn while both are still loaded.
 */
using System.Numerics;
using System.Text;
using Pegwise.Desktop.Text;
using Pegwise.Harness.Benchmarks;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// The frame benchmark's other side: the window's last frame recorded as plain library calls
/// (<c>DrawTexturePro</c> per quad, <c>DrawTextPro</c> per text run with the same faces loaded the plain
/// way, strings encoded once), to be drawn later.
/// </summary>
internal sealed class BareCalls : IBareCalls
{
    private readonly DesktopHost _host;
    private readonly BareFonts _fonts;

    private BareCalls(DesktopHost host, BareFonts fonts)
    {
        _host = host;
        _fonts = fonts;
    }

    /// <summary>
    /// Glyphs are chosen from the localization folder, the boot texts and the texts in the draw
    /// list at this moment, so the host should have built the frame of interest before this call.
    /// </summary>
    public static BareCalls Load(DesktopHost host) =>
        new(host, BareFonts.Load(CodePointSet.Collect(CodePointSet.LocalizationFolder, [.. DesktopHost.BootTexts, .. TextsOf(host.DrawList)])));

    private static IEnumerable<string> TextsOf(DrawList list) => list.TextRuns.ToArray().Select(run => run.Text);

    private readonly record struct BareQuad(Texture2D Texture, Rectangle Source, Rectangle Dest, float Rotation, Color Color);

    /// <summary>
    /// Utf8 ends in a zero byte, as the native text call expects; Position and Size are in pixels
    /// and Rotation is in degrees.
    /// </summary>
    private readonly record struct BareText(Font Font, sbyte[] Utf8, Vector2 Position, float Size, float Rotation, Color Color);

    public IBareFrame Record()
    {
        var quads = new List<BareQuad>();
        var texts = new List<BareText>();
        var list = _host.DrawList;
        var scale = list.Mapping.PixelsPerUnit;
        var centre = list.Mapping.Center;
        // Game units have Y up and pixels have Y down, hence the negative scale. With 100 pixels a
        // unit and a centre of (640, 360), the point (1, 2) lands on (740, 160).
        var toPixels = new Matrix3x2(scale, 0, 0, -scale, centre.X, centre.Y);
        // The library's built-in white texture: tinted with the command's colour it gives a plain
        // filled rectangle, for quads whose image is not found in the sheet.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sheet = _host.Renderer.Sheet;
        foreach (var command in list.Commands.ToArray())
        {
            if (ClippedAway(command))
                continue; // the renderer skips it too
            var color = new Color((byte)(command.Color.R * 255), (byte)(command.Color.G * 255), (byte)(command.Color.B * 255), (byte)(command.Color.A * 255));
            if (command.Kind == DrawCommandKind.Quad)
            {
                var topLeft = Vector2.Transform(command.TopLeft, toPixels);
                var topRight = Vector2.Transform(command.TopRight, toPixels);
                var bottomLeft = Vector2.Transform(command.BottomLeft, toPixels);
                var across = topRight - topLeft;
                // Only the lengths of the top and left edges are kept, and the angle comes from
                // the top edge, so the quad is taken to have right angles. The origin passed in
                // Draw is zero, which makes the top left corner the pivot.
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
                    // UVs are fractions of the sprite's own rectangle, not of the page. A sprite
                    // at X 64, 32 wide, with U from 0.25 to 0.75 gives u0 = 72 and a width of 88 -
                    // 72 = 16.
                    source = new Rectangle(u0, v0, s.X + command.UvBottomRight.X * s.Width - u0, s.Y + command.UvBottomRight.Y * s.Height - v0);
                }
                quads.Add(new BareQuad(texture, source, dest, rotation, color));
            }
            else
            {
                var run = list.TextOf(command);
                var text = FontAtlas.Compose(run.Text);
                var utf8 = Encoding.UTF8.GetBytes(text + "\0").Select(b => (sbyte)b).ToArray();
                // The angle below is negated because Y is flipped; a quad's angle needs no such
                // change, being measured after the transform.
                var size = run.FontSize * scale * _host.Fonts.LineHeight(1f);
                texts.Add(new BareText(_fonts.FontFor(text), utf8, Vector2.Transform(run.Position, toPixels), size, -run.Rotation, color));
            }
        }
        return new Frame(quads, texts);
    }

    /// <summary>
    /// True when the command's bounding box lies wholly outside its clip rectangle. Touching edges
    /// count as outside: a box starting at X 10 is dropped by a clip ending at X 10. One that
    /// overlaps partly is kept and later drawn whole. A negative ClipIndex means no clip.
    /// </summary>
    private bool ClippedAway(in DrawCommand command)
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
            var run = _host.DrawList.TextOf(command);
            var height = _host.Fonts.LineHeight(run.FontSize);
            bounds = new Rect(run.Position.X, run.Position.Y - height, _host.Fonts.MeasureLine(run.Text, run.FontSize), height);
        }
        var c = _host.DrawList.ClipRects[command.ClipIndex];
        return bounds.X >= c.XMax || bounds.XMax <= c.X || bounds.Y >= c.YMax || bounds.YMax <= c.Y;
    }

    public void Dispose() => _fonts.Dispose();

    private sealed class Frame(List<BareQuad> quads, List<BareText> texts) : IBareFrame
    {
        public int Quads => quads.Count;

        public int TextRuns => texts.Count;

        /// <summary>
        /// Replays quads first and text after them, so command order holds within each list but not
        /// between the two. EndDrawing presents the frame.
        /// </summary>
        public unsafe void Draw()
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
    }
}
