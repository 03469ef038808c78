using System.Numerics;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// Executes the engine's draw list: quads from the sprite sheet (or in plain colour) and text runs
/// from the font atlas, in list order, mapped from UI units to window pixels by the UI root and
/// clipped to the virtual screen and to clipping panels. Blending is premultiplied throughout.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly FontAtlas _fonts;
    private SpriteSheet? _sheet;
    private SheetSprite?[] _byId = [];
    private int _sheetVersion = -1;
    private bool _scissoring;
    private Rect _scissor;

    private SpriteSheet.Prepared? _prepared;
    private Engine.UI.Camera? _camera;
    private UIRoot? _cameraRoot;

    /// <param name="sprites">The sheet packed ahead of time, used when the atlas has not changed since.</param>
    public Renderer(FontAtlas fonts, SpriteSheet.Prepared? sprites = null)
    {
        _fonts = fonts;
        _prepared = sprites;
    }

    /// <summary>Quads and text runs of the last frame, for the frame benchmark.</summary>
    public int QuadCount { get; private set; }

    public int TextRunCount { get; private set; }

    public SpriteSheet? Sheet => _sheet;

    /// <summary>
    /// (Re)builds the sprite sheet when the atlas has changed since the last frame, and keeps its textures
    /// as fine as <paramref name="baseLevel"/> asks.
    /// </summary>
    public void SyncSprites(int baseLevel)
    {
        if (_sheetVersion == SpriteAtlas.Version && _sheet != null)
        {
            _sheet.Update();
            _sheet.Want(baseLevel);
            return;
        }
        _sheetVersion = SpriteAtlas.Version;
        _sheet?.Dispose();
        var prepared = _prepared is { } ahead && ahead.AtlasVersion == _sheetVersion ? ahead : SpriteSheet.Prepare();
        if (_prepared != null && !ReferenceEquals(prepared, _prepared))
        {
            foreach (var page in _prepared.Pages)
                page.Dispose();
        }
        _prepared = null;
        _sheet = SpriteSheet.Upload(prepared, baseLevel);
        var images = SpriteAtlas.All;
        _byId = new SheetSprite?[images.Count];
        for (var i = 0; i < images.Count; i++)
            _byId[i] = _sheet.TryGet(images[i].Name, out var sprite) ? sprite : null;
    }

    /// <summary>The level the sprite textures should start at for a window of that size (its framebuffer may have more pixels).</summary>
    public static int BaseLevelFor(int screenWidth, int screenHeight, int renderHeight)
    {
        var density = renderHeight / (float)Math.Max(1, screenHeight);
        return SpriteSheet.BaseLevelFor(Math.Min(screenWidth / (float)UIRoot.VIRTUAL_WIDTH, screenHeight / (float)UIRoot.VIRTUAL_HEIGHT) * density);
    }

    /// <summary>
    /// Clears the window (black bars, the camera's colour behind the virtual screen) and draws the
    /// list. The caller has begun the frame.
    /// </summary>
    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        SyncSprites(BaseLevelFor(screenWidth, screenHeight, Raylib.GetRenderHeight()));
        QuadCount = 0;
        TextRunCount = 0;
        var root = list.Root;
        if (root == null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        var mapping = list.Mapping;
        var scale = mapping.PixelsPerUnit;
        var centre = mapping.Center;
        // The letterboxed virtual screen, in pixels (y down).
        var screen = new Rect(centre.X - UIRoot.VIRTUAL_WIDTH * 0.5f * scale, centre.Y - UIRoot.VIRTUAL_HEIGHT * 0.5f * scale,
            UIRoot.VIRTUAL_WIDTH * scale, UIRoot.VIRTUAL_HEIGHT * scale);
        var white = Rlgl.GetTextureIdDefault();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);

        // The camera's colour fills the virtual screen. When the screen fills the window that is the one
        // clear of the frame; otherwise black bars first, then a clear limited by the scissor (not a quad).
        _scissoring = false;
        var background = CameraOf(root)?.ClearColor ?? Color4.Black;
        var colour = new Color(ToByte(background.R), ToByte(background.G), ToByte(background.B), (byte)255);
        if (screen.X <= 0.5f && screen.Y <= 0.5f && screen.XMax >= screenWidth - 0.5f && screen.YMax >= screenHeight - 0.5f)
        {
            Raylib.ClearBackground(colour);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
            SetScissor(screen, screenHeight);
            Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
            Rlgl.ClearScreenBuffers();
        }

        var toPixels = new Matrix3x2(scale, 0, 0, -scale, centre.X, centre.Y);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (ref readonly var command in list.Commands)
        {
            var clipped = command.ClipIndex >= 0;
            var clip = screen;
            if (clipped)
                clip = clip.Intersect(ToPixels(list.ClipRects[command.ClipIndex], toPixels));
            if (clip.Width <= 0 || clip.Height <= 0)
                continue;
            if (command.Kind == DrawCommandKind.Quad)
            {
                corners[0] = Vector2.Transform(command.TopLeft, toPixels);
                corners[1] = Vector2.Transform(command.BottomLeft, toPixels);
                corners[2] = Vector2.Transform(command.BottomRight, toPixels);
                corners[3] = Vector2.Transform(command.TopRight, toPixels);
                if (UseClip(clip, clipped ? Bounds(corners) : null, screenHeight))
                    DrawQuad(command, corners, white);
                continue;
            }
            ref readonly var run = ref list.TextOf(command);
            if (!string.IsNullOrEmpty(run.Text))
            {
                var text = FontAtlas.Compose(run.Text);
                var local = RunToPixels(run, toPixels, scale);
                Rect? bounds = null;
                if (clipped)
                {
                    var width = _fonts.MeasureLine(text, run.FontSize) * (run.Bold ? 1.05f : 1f);
                    var height = _fonts.LineHeight(run.FontSize);
                    corners[0] = Vector2.Transform(Vector2.Zero, local);
                    corners[1] = Vector2.Transform(new Vector2(0, height), local);
                    corners[2] = Vector2.Transform(new Vector2(width, height), local);
                    corners[3] = Vector2.Transform(new Vector2(width, 0), local);
                    bounds = Bounds(corners);
                }
                if (UseClip(clip, bounds, screenHeight))
                    DrawText(run, command.Color, text, local);
            }
        }
        QuadBatch.Flush();
        if (_scissoring)
        {
            Rlgl.DisableScissorTest();
            _scissoring = false;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawQuad(in DrawCommand command, ReadOnlySpan<Vector2> corners, uint white)
    {
        var color = Premultiply(command.Color);
        if (color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0)
            return;
        uint texture = white;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (command.SpriteId >= 0)
        {
            if (command.SpriteId >= _byId.Length || _byId[command.SpriteId] is not { } sprite || _sheet == null)
                return;
            var page = _sheet.Pages[sprite.Page];
            var s = sprite.Source;
            texture = page.Id;
            u0 = (s.X + command.UvTopLeft.X * s.Width) / page.Width;
            v0 = (s.Y + command.UvTopLeft.Y * s.Height) / page.Height;
            u1 = (s.X + command.UvBottomRight.X * s.Width) / page.Width;
            v1 = (s.Y + command.UvBottomRight.Y * s.Height) / page.Height;
        }
        QuadBatch.Quad(texture, corners[0], corners[1], corners[2], corners[3], u0, v0, u1, v1, color);
        QuadCount++;
    }

    /// <summary>Run space (x right, y down from the line box's top-left, UI units, turned by the rotation) to pixels.</summary>
    private static Matrix3x2 RunToPixels(in TextRun run, in Matrix3x2 toPixels, float scale)
    {
        if (run.Rotation == 0)
        {
            // Unturned text sits its line top on a whole pixel, which keeps it crisp.
            var top = Vector2.Transform(run.Position, toPixels);
            return new Matrix3x2(scale, 0, 0, scale, MathF.Round(top.X), MathF.Round(top.Y));
        }
        return Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateRotation(run.Rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(run.Position) * toPixels;
    }

    private void DrawText(in TextRun run, Color4 straight, string text, in Matrix3x2 local)
    {
        var color = Premultiply(straight);
        if (color.A == 0)
            return;
        TextDrawer.DrawLine(_fonts, text, Vector2.Zero, run.FontSize, color, local);
        if (run.Bold)
        {
            // No bold face is loaded: a second pass a little to the right thickens the strokes.
            TextDrawer.DrawLine(_fonts, text, new Vector2(run.FontSize * 0.04f, 0), run.FontSize, color, local);
        }
        TextRunCount++;
    }

    /// <summary>The camera the root is drawn with (its own, the first below it, else the main one), for the clear colour.</summary>
    private Engine.UI.Camera? CameraOf(UIRoot root)
    {
        if (root.Camera.Alive() is { } wired)
            return wired;
        if (_camera is not { IsActiveAndEnabled: true } || !ReferenceEquals(_cameraRoot, root))
        {
            _camera = root.GetComponentInChildren<Engine.UI.Camera>();
            _cameraRoot = root;
        }
        return _camera ?? Engine.UI.Camera.Main;
    }

    /// <summary>
    /// Makes <paramref name="clip"/> the scissor, unless the thing drawn (its pixel bounds, when
    /// known) lies inside both it and the current scissor: then the result is the same and the batch
    /// need not be cut. False when the bounds lie wholly outside the clip: nothing to draw.
    /// </summary>
    private bool UseClip(Rect clip, Rect? bounds, int screenHeight)
    {
        if (bounds is { } outside && (outside.X >= clip.XMax || outside.XMax <= clip.X || outside.Y >= clip.YMax || outside.YMax <= clip.Y))
            return false;
        if (_scissoring && clip == _scissor)
            return true;
        if (_scissoring && bounds is { } b && Inside(b, clip) && Inside(b, _scissor))
            return true;
        SetScissor(clip, screenHeight);
        return true;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static Rect Bounds(ReadOnlySpan<Vector2> corners)
    {
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.FromMinMax(min, max);
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    private void SetScissor(Rect clip, int screenHeight)
    {
        if (_scissoring && clip == _scissor)
            return;
        QuadBatch.Flush();
        _scissor = clip;
        _scissoring = true;
        Rlgl.EnableScissorTest();
        // The framebuffer may have more pixels than the window has coordinates (HiDPI).
        var k = Raylib.GetRenderHeight() / (float)Math.Max(1, screenHeight);
        var x0 = (int)MathF.Floor(clip.X * k);
        var y0 = (int)MathF.Floor(clip.Y * k);
        var x1 = (int)MathF.Ceiling(clip.XMax * k);
        var y1 = (int)MathF.Ceiling(clip.YMax * k);
        Rlgl.Scissor(x0, Raylib.GetRenderHeight() - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rect ToPixels(Rect ui, in Matrix3x2 toPixels)
    {
        var a = Vector2.Transform(new Vector2(ui.X, ui.Y), toPixels);
        var b = Vector2.Transform(new Vector2(ui.XMax, ui.YMax), toPixels);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public static Color Premultiply(Color4 c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(
            (byte)(Math.Clamp(c.R, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.G, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * a * 255f + 0.5f),
            (byte)(a * 255f + 0.5f));
    }

    public void Dispose()
    {
        _sheet?.Dispose();
        foreach (var page in _prepared?.Pages ?? [])
            page.Dispose();
        _prepared = null;
    }
}
