using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>A sprite's place on its page (texels) and its nine-slice borders in its own pixels.</summary>
internal readonly record struct SheetSprite(int Page, Rectangle Source, int BorderLeft, int BorderRight, int BorderTop, int BorderBottom)
{
    public bool IsSliced => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;
}

/// <summary>
/// Every sprite image packed onto a few textures. Each sprite is surrounded by copies of its own edge
/// pixels, so filtering never pulls in a neighbour; pixels are premultiplied. The sprites are drawn at one
/// pixel per unit of the virtual screen, twice what the default window shows, so a page's texture starts
/// at the level its window needs (<see cref="BaseLevelFor"/>) and gets its finer level when the window
/// grows; pages of sprites drawn larger than their pixels by design always start at full size. Coordinates are in
/// full-size texels whichever level a texture starts at.
/// </summary>
internal sealed class SpriteSheet : IDisposable
{
    public const int EXTRUDE = 2;

    /// <summary>The coarsest level a texture starts at: below it the edge copies would be thinner than a texel.</summary>
    public const int MAX_BASE_LEVEL = 1;

    /// <summary>The log line when the textures change level, followed by the level.</summary>
    public const string LEVEL_LOG = "Sprite textures now start at level ";

    private const int PAGE_SIZE = 2048;

    private readonly Dictionary<string, SheetSprite> _sprites;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly TextureUpload[]? _whole;
    private readonly SheetCache? _file;
    private Task<TextureUpload[]?>? _finer;
    private int _finerLevel;
    private bool _finerUnavailable;

    private SpriteSheet(Dictionary<string, SheetSprite> sprites, Texture2D[] pages, int baseLevel, TextureUpload[]? whole, SheetCache? file)
    {
        _sprites = sprites;
        Pages = pages;
        BaseLevel = baseLevel;
        _whole = whole;
        _file = file;
    }

    public Texture2D[] Pages { get; private set; }

    /// <summary>The finest level the textures hold (0: full size).</summary>
    public int BaseLevel { get; private set; }

    public int Count => _sprites.Count;

    /// <summary>
    /// The level to start from when the screen shows <paramref name="pixelsPerUnit"/> pixels per unit of the
    /// virtual screen: the coarsest whose texels are still no larger than the screen's pixels.
    /// </summary>
    public static int BaseLevelFor(float pixelsPerUnit)
    {
        var level = 0;
        while (level < MAX_BASE_LEVEL && pixelsPerUnit * (2 << level) <= 1.001f)
            level++;
        return level;
    }

    /// <summary>The sprite of that name; an unknown name is logged once.</summary>
    public bool TryGet(string name, out SheetSprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite))
            return true;
        if (_reportedMissing.Add(name))
            Log.Warning($"Sprite '{name}' is not in the atlas.");
        return false;
    }

    /// <summary>
    /// Packs the images into pages of premultiplied pixels with their whole mipmap chains (no graphics calls).
    /// Sprites drawn larger than their pixels by design (<see cref="SpriteImage.Magnified"/>) get pages of
    /// their own that always start at full size; the others' pages may start at <see cref="MAX_BASE_LEVEL"/>. An image
    /// without pixels (its pixels were kept elsewhere) is left out and logged.
    /// </summary>
    public static (Dictionary<string, SheetSprite> Sprites, TextureUpload[] Pages) Pack(IReadOnlyList<SpriteImage> images)
    {
        foreach (var image in images.Where(i => !i.HasPixels))
            Log.Error($"Sprite '{image.Name}' has no pixels to pack.");
        var sprites = new Dictionary<string, SheetSprite>(StringComparer.Ordinal);
        var pages = new List<TextureUpload>();
        foreach (var (group, maxBase) in new[] { (images.Where(i => i.HasPixels && !i.Magnified), MAX_BASE_LEVEL), (images.Where(i => i.HasPixels && i.Magnified), 0) })
            PackGroup([.. group], maxBase, sprites, pages);
        return (sprites, [.. pages]);
    }

    /// <summary>Packs one group onto pages of its own, appended to <paramref name="pages"/>.</summary>
    private static void PackGroup(List<SpriteImage> images, int maxBaseLevel, Dictionary<string, SheetSprite> sprites, List<TextureUpload> pages)
    {
        if (images.Count == 0)
            return;
        var packing = RectPacker.Pack(images.Select(i => (i.Width + 2 * EXTRUDE, i.Height + 2 * EXTRUDE)).ToList(), PAGE_SIZE, PAGE_SIZE);
        var first = pages.Count;
        var added = packing.Pages.Select(p => new TextureUpload(p.Width, p.Height, PixelFormat.UncompressedR8G8B8A8) { MaxBaseLevel = maxBaseLevel }).ToArray();
        pages.AddRange(added);
        // The rectangles do not overlap, so the sprites are copied in parallel; then the pages' levels likewise.
        Parallel.For(0, images.Count, i =>
        {
            var rect = packing.Rects[i];
            var page = added[rect.Page];
            Blit(images[i], page.Chain, page.Width, rect.X, rect.Y);
        });
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            var rect = packing.Rects[i];
            if (!sprites.TryAdd(image.Name, new SheetSprite(first + rect.Page,
                    new Rectangle(rect.X + EXTRUDE, rect.Y + EXTRUDE, image.Width, image.Height),
                    image.BorderLeft, image.BorderRight, image.BorderTop, image.BorderBottom)))
                Log.Warning($"Sprite '{image.Name}' is defined twice; the first one is used.");
        }
        Parallel.ForEach(added, page => page.BuildLevels());
    }

    /// <summary>
    /// A sheet with its textures prepared, waiting for the window: whole chains, or the levels from some
    /// level down read from <paramref name="File"/>, which then also holds the finer ones.
    /// </summary>
    public sealed record Prepared(Dictionary<string, SheetSprite> Sprites, TextureUpload[] Pages, int AtlasVersion, SheetCache? File = null);

    /// <summary>Packs and prepares the textures of every registered sprite (no graphics calls).</summary>
    public static Prepared Prepare()
    {
        var version = SpriteAtlas.Version;
        var (sprites, pages) = Pack(SpriteAtlas.All);
        return new Prepared(sprites, pages, version);
    }

    /// <summary>
    /// Creates the textures from <paramref name="baseLevel"/> down (needs the window). Chains the file holds
    /// are let go once uploaded; without a file the whole chains stay for a later, finer upload.
    /// </summary>
    public static SpriteSheet Upload(Prepared prepared, int baseLevel)
    {
        var textures = prepared.Pages.Select(page => page.Upload(Math.Max(page.BaseLevel, page.StartLevel(baseLevel)))).ToArray();
        var start = prepared.Pages.Length == 0 ? baseLevel : Math.Max(baseLevel, prepared.Pages.Max(p => p.BaseLevel));
        if (prepared.File == null)
            return new SpriteSheet(prepared.Sprites, textures, start, prepared.Pages.All(p => p.BaseLevel == 0) ? prepared.Pages : null, null);
        foreach (var page in prepared.Pages)
            page.Dispose();
        return new SpriteSheet(prepared.Sprites, textures, start, null, prepared.File);
    }

    /// <summary>
    /// Asks for textures that start at <paramref name="baseLevel"/> when they start coarser now. Kept whole
    /// chains upload at once; levels in the file are read on a worker thread and arrive with a later
    /// <see cref="Update"/>. A sheet never goes coarser again.
    /// </summary>
    public void Want(int baseLevel)
    {
        if (baseLevel >= BaseLevel || _finer != null || _finerUnavailable)
            return;
        if (_whole != null)
        {
            Replace(UploadFrom(_whole, baseLevel), baseLevel);
            return;
        }
        if (_file == null)
        {
            _finerUnavailable = true;
            return;
        }
        _finerLevel = baseLevel;
        _finer = ReadPagesAsync(_file, baseLevel);
    }

    // These two are apart from Want so that their closures are made only when they run: a lambda over Want's
    // parameter would be allocated at every call, once a frame.
    private static Texture2D[] UploadFrom(IEnumerable<TextureUpload> whole, int baseLevel) =>
        whole.Select(page => page.Upload(page.StartLevel(baseLevel))).ToArray();

    private static Task<TextureUpload[]?> ReadPagesAsync(SheetCache file, int baseLevel) => Task.Run(() => file.ReadPages(baseLevel));

    /// <summary>Swaps in the finer textures once they have been read (needs the window).</summary>
    public void Update()
    {
        if (_finer is not { IsCompleted: true } finer)
            return;
        _finer = null;
        if (finer.IsCompletedSuccessfully && finer.Result is { } pages)
        {
            Replace(pages.Select(page => page.Upload()).ToArray(), _finerLevel);
            foreach (var page in pages)
                page.Dispose();
            return;
        }
        if (finer.Exception is { } failure)
            Log.Error("The finer sprite textures could not be read.", failure.GetBaseException());
        _finerUnavailable = true; // logged; the coarser textures stay
    }

    private void Replace(Texture2D[] textures, int baseLevel)
    {
        foreach (var page in Pages)
            Raylib.UnloadTexture(page);
        Pages = textures;
        BaseLevel = baseLevel;
        Log.Info(LEVEL_LOG + baseLevel + ".");
    }

    /// <summary>Copies the image premultiplied to (x+EXTRUDE, y+EXTRUDE) and repeats its edge pixels outwards.</summary>
    private static void Blit(SpriteImage image, Span<byte> page, int pageWidth, int x, int y)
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
        foreach (var page in _whole ?? [])
            page.Dispose();
        if (_finer != null)
        {
            var finer = _finer;
            _finer = null;
            finer.ContinueWith(t =>
            {
                foreach (var page in t.IsCompletedSuccessfully ? t.Result ?? [] : [])
                    page.Dispose();
            }, TaskScheduler.Default);
        }
    }
}
