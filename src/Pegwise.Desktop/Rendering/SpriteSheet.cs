using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>A sprite's place on its page (texels) and its nine-slice borders in its own pixels.</summary>
internal readonly record struct SheetSprite(int Page, Rectangle Source, int BorderLeft, int BorderRight, int BorderTop, int BorderBottom)
{
    public bool IsSliced => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;
}

/// <summary>
/// Every sprite image packed onto a few textures at start. Each sprite is surrounded by copies of
/// its own edge pixels, so filtering never pulls in a neighbour; pixels are premultiplied.
/// </summary>
internal sealed class SpriteSheet : IDisposable
{
    public const int EXTRUDE = 2;
    private const int PAGE_SIZE = 2048;

    private readonly Dictionary<string, SheetSprite> m_Sprites;
    private readonly HashSet<string> m_ReportedMissing = new(StringComparer.Ordinal);

    private SpriteSheet(Dictionary<string, SheetSprite> sprites, Texture2D[] pages)
    {
        m_Sprites = sprites;
        Pages = pages;
    }

    public Texture2D[] Pages { get; }

    public int Count => m_Sprites.Count;

    /// <summary>The sprite of that name; an unknown name is logged once.</summary>
    public bool TryGet(string name, out SheetSprite sprite)
    {
        if (m_Sprites.TryGetValue(name, out sprite))
            return true;
        if (m_ReportedMissing.Add(name))
            Log.Warning($"Sprite '{name}' is not in the atlas.");
        return false;
    }

    /// <summary>Packs the images into pages of premultiplied pixels with their mipmaps (no graphics calls).</summary>
    public static (Dictionary<string, SheetSprite> Sprites, TextureUpload[] Pages) Pack(IReadOnlyList<SpriteImage> images)
    {
        var packing = RectPacker.Pack(images.Select(i => (i.Width + 2 * EXTRUDE, i.Height + 2 * EXTRUDE)).ToList(), PAGE_SIZE, PAGE_SIZE);
        var pages = packing.Pages.Select(p => new TextureUpload(p.Width, p.Height, PixelFormat.UncompressedR8G8B8A8)).ToArray();
        // The rectangles do not overlap, so the sprites are copied in parallel; then the pages' levels likewise.
        Parallel.For(0, images.Count, i =>
        {
            var rect = packing.Rects[i];
            var page = pages[rect.Page];
            Blit(images[i], page.Chain, page.Width, rect.X, rect.Y);
        });
        var sprites = new Dictionary<string, SheetSprite>(StringComparer.Ordinal);
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            var rect = packing.Rects[i];
            if (!sprites.TryAdd(image.Name, new SheetSprite(rect.Page,
                    new Rectangle(rect.X + EXTRUDE, rect.Y + EXTRUDE, image.Width, image.Height),
                    image.BorderLeft, image.BorderRight, image.BorderTop, image.BorderBottom)))
                Log.Warning($"Sprite '{image.Name}' is defined twice; the first one is used.");
        }
        Parallel.ForEach(pages, page => page.BuildLevels());
        return (sprites, pages);
    }

    /// <summary>A packed sheet with its textures prepared, waiting for the window.</summary>
    public sealed record Prepared(Dictionary<string, SheetSprite> Sprites, TextureUpload[] Pages, int AtlasVersion);

    /// <summary>Packs and prepares the textures of every registered sprite (no graphics calls).</summary>
    public static Prepared Prepare()
    {
        var version = SpriteAtlas.Version;
        var (sprites, pages) = Pack(SpriteAtlas.All);
        return new Prepared(sprites, pages, version);
    }

    public static SpriteSheet Upload(Prepared prepared) =>
        new(prepared.Sprites, prepared.Pages.Select(page => page.Upload()).ToArray());

    /// <summary>Copies the image premultiplied to (x+EXTRUDE, y+EXTRUDE) and repeats its edge pixels outwards.</summary>
    private static void Blit(SpriteImage image, byte[] page, int pageWidth, int x, int y)
    {
        var source = image.Rgba;
        for (var ty = -EXTRUDE; ty < image.Height + EXTRUDE; ty++)
        {
            var sy = Math.Clamp(ty, 0, image.Height - 1);
            var row = ((y + EXTRUDE + ty) * pageWidth + x + EXTRUDE) * 4;
            for (var tx = -EXTRUDE; tx < image.Width + EXTRUDE; tx++)
            {
                var sx = Math.Clamp(tx, 0, image.Width - 1);
                var s = (sy * image.Width + sx) * 4;
                var d = row + tx * 4;
                var a = source[s + 3];
                page[d] = (byte)((source[s] * a + 127) / 255);
                page[d + 1] = (byte)((source[s + 1] * a + 127) / 255);
                page[d + 2] = (byte)((source[s + 2] * a + 127) / 255);
                page[d + 3] = a;
            }
        }
    }

    public void Dispose()
    {
        foreach (var page in Pages)
            Raylib.UnloadTexture(page);
    }
}
