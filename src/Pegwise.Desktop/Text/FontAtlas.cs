using System.Numerics;
using System.Text;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Text;

/// <summary>
/// One glyph: where it sits on its atlas page (texels) and, in pixels of the raster size, how large
/// it is drawn, its offset from the pen (x) and from the line top (y), and its advance.
/// </summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, Vector2 Size, float OffsetX, float OffsetY, float Advance)
{
    public bool IsBlank => Size.X <= 0;
}

/// <summary>
/// The text faces merged into one set of atlas pages: the Latin/Cyrillic/Vietnamese face first,
/// the CJK face for everything it lacks. Every face is scaled to the same em size and put on the
/// first face's baseline. Glyphs are rasterised large and drawn with mipmapped filtering.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Line height (ascender to descender of the main face) the glyphs are rasterised at.</summary>
    public const int RASTER_SIZE = 64;

    private const int GAP = 4;
    private const int PAGE_SIZE = 2048;

    private readonly Dictionary<int, AtlasGlyph> _glyphs;
    private readonly HashSet<int> _reportedMissing = new();
    private readonly float _fallbackAdvance;

    private TextureUpload[]? _pendingPages;

    private FontAtlas(Dictionary<int, AtlasGlyph> glyphs, Texture2D[] pages, TextureUpload[]? pendingPages, float ascent, float emPixels)
    {
        _glyphs = glyphs;
        Pages = pages;
        _pendingPages = pendingPages;
        Ascent = ascent;
        EmPixels = emPixels;
        _fallbackAdvance = glyphs.TryGetValue(' ', out var space) && space.Advance > 0 ? space.Advance : RASTER_SIZE * 0.3f;
    }

    /// <summary>The atlas textures; empty until <see cref="Upload"/>.</summary>
    public Texture2D[] Pages { get; private set; }

    /// <summary>Baseline below the line top at the raster size.</summary>
    public float Ascent { get; }

    /// <summary>The em size at the raster size: a font size names the em, so glyphs scale by size / this.</summary>
    public float EmPixels { get; }

    /// <summary>Distance between baselines for a font size: the main face's ascender-to-descender span.</summary>
    public float LineHeight(float fontSize) => RASTER_SIZE * fontSize / EmPixels;

    public int GlyphCount => _glyphs.Count;

    /// <summary>The glyph for a code point; a code point no font has is logged once and reads as absent.</summary>
    public bool TryGetGlyph(int codePoint, out AtlasGlyph glyph)
    {
        if (_glyphs.TryGetValue(codePoint, out glyph))
            return true;
        if (_reportedMissing.Add(codePoint))
            Log.Warning($"No font has a glyph for U+{codePoint:X4}" + (Rune.IsValid(codePoint) ? $" ('{char.ConvertFromUtf32(codePoint)}')." : "."));
        return false;
    }

    /// <summary>Pen advance of a code point at the raster size (a missing glyph advances like a space).</summary>
    public float AdvanceOf(int codePoint) => TryGetGlyph(codePoint, out var glyph) ? glyph.Advance : _fallbackAdvance;

    /// <summary>Width of one line of text at <paramref name="fontSize"/>.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += AdvanceOf(rune.Value);
        return width * fontSize / EmPixels;
    }

    /// <summary>Composed form of a text: decomposed Vietnamese marks would draw apart from their letters.</summary>
    public static string Compose(string text) =>
        text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);

    public void Dispose()
    {
        foreach (var page in Pages)
            Raylib.UnloadTexture(page);
        foreach (var page in _pendingPages ?? [])
            page.Dispose();
        _pendingPages = null;
    }

    /// <summary>
    /// The CPU half of loading, started before the window opens: finds the faces, reads them and
    /// rasterises every wanted code point with the first face that has it.
    /// </summary>
    public static Task<Prepared?> PrepareAsync(int[] codePoints) => Task.Run(async () =>
    {
        var roles = await Task.WhenAll(
            Task.Run(() => FontDiscovery.TextFaces(DesktopPlatform.Current)),
            Task.Run(() => FontDiscovery.CjkFaces(DesktopPlatform.Current))).ConfigureAwait(false);
        var loaded = new List<(FontFace Face, SfntFont Font)>();
        foreach (var candidates in roles)
        {
            // The first face of the role that reads: a system face that cannot be read gives way to the shipped one.
            foreach (var face in candidates)
            {
                try
                {
                    loaded.Add((face, SfntFont.LoadFile(face.File, face.Index)));
                    break;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Warning($"Font '{face.Family}' in {face.File} could not be read: {e.Message}");
                }
            }
        }
        if (loaded.Count == 0)
            return null;

        var main = loaded[0].Font;
        var emPixels = (float)RASTER_SIZE * main.UnitsPerEm / (main.Ascender - main.Descender);
        var baseline = (float)main.Ascender * RASTER_SIZE / (main.Ascender - main.Descender);
        var wanted = new List<int>[loaded.Count];
        for (var f = 0; f < loaded.Count; f++)
            wanted[f] = new List<int>();
        var missing = new List<int>();
        foreach (var codePoint in codePoints)
        {
            var owner = loaded.FindIndex(l => l.Font.HasGlyph(codePoint));
            if (owner >= 0)
                wanted[owner].Add(codePoint);
            else
                missing.Add(codePoint);
        }
        var jobs = new List<Task<PreparedFace>>();
        for (var f = 0; f < loaded.Count; f++)
        {
            var font = loaded[f].Font;
            if (wanted[f].Count == 0)
            {
                font.Dispose();
                continue;
            }
            var face = loaded[f].Face;
            var list = wanted[f];
            // Same em size as the main face: the raster height is its ascender-to-descender span.
            var pixelHeight = (int)MathF.Round(emPixels * (font.Ascender - font.Descender) / font.UnitsPerEm);
            jobs.Add(Task.Run(async () =>
            {
                var glyphs = await GlyphRasterizer.RasterizeAsync(font.Data, pixelHeight, list).ConfigureAwait(false);
                return new PreparedFace(face.Family, face.File, font, pixelHeight, glyphs);
            }));
        }
        var prepared = await Task.WhenAll(jobs).ConfigureAwait(false);
        return new Prepared(prepared, emPixels, baseline, missing);
    }, CancellationToken.None);

    internal sealed record PreparedFace(string Family, string File, SfntFont Font, int PixelHeight, RasterGlyph[] Glyphs);

    internal sealed record Prepared(PreparedFace[] Faces, float EmPixels, float Baseline, List<int> Missing);

    /// <summary>The rest of loading: packs the rasterised glyphs into pages and uploads them (needs the window).</summary>
    public static FontAtlas Build(Prepared? prepared)
    {
        var atlas = prepared == null ? BuiltIn() : Assemble(prepared);
        atlas.Upload();
        return atlas;
    }

    /// <summary>
    /// The CPU part of <see cref="Build"/>: glyph table and page pixels, ready to measure text.
    /// Releases the font files of <paramref name="prepared"/>.
    /// </summary>
    public static FontAtlas Assemble(Prepared prepared)
    {
        foreach (var face in prepared.Faces)
            Log.Info($"Font '{face.Family}' ({face.File}): {face.Glyphs.Length} glyphs.");
        if (prepared.Missing.Count > 0)
            Log.Warning("No font has glyphs for: " + string.Join(' ', prepared.Missing.Select(c => $"U+{c:X4}")));

        var entries = new List<(PreparedFace Face, RasterGlyph Glyph)>();
        foreach (var face in prepared.Faces)
            foreach (var glyph in face.Glyphs)
                entries.Add((face, glyph));

        var inked = entries.Where(e => HasInk(e.Glyph)).ToList();
        var packing = RectPacker.Pack(inked.Select(e => (e.Glyph.Width + GAP, e.Glyph.Height + GAP)).ToList(), PAGE_SIZE, PAGE_SIZE);
        var pages = packing.Pages.Select(p => new TextureUpload(p.Width, p.Height, PixelFormat.UncompressedGrayAlpha)).ToArray();
        var glyphs = new Dictionary<int, AtlasGlyph>(entries.Count);
        var scale = new Dictionary<PreparedFace, float>();
        foreach (var face in prepared.Faces)
        {
            // Pixels per font unit at this face's raster size (as the rasteriser computes it).
            scale[face] = (float)face.PixelHeight / (face.Font.Ascender - face.Font.Descender);
        }

        for (var i = 0; i < inked.Count; i++)
        {
            var (face, glyph) = inked[i];
            var rect = packing.Rects[i];
            var (pageWidth, _) = packing.Pages[rect.Page];
            var page = pages[rect.Page].Chain;
            var x0 = rect.X + GAP / 2;
            var y0 = rect.Y + GAP / 2;
            for (var y = 0; y < glyph.Height; y++)
            {
                var row = ((y0 + y) * pageWidth + x0) * 2;
                for (var x = 0; x < glyph.Width; x++)
                {
                    // Premultiplied white: grey and alpha both carry the coverage.
                    var c = glyph.Coverage[y * glyph.Width + x];
                    page[row + 2 * x] = c;
                    page[row + 2 * x + 1] = c;
                }
            }
            glyphs[glyph.CodePoint] = Place(prepared, face, scale[face], glyph, rect.Page, new Rectangle(x0, y0, glyph.Width, glyph.Height));
        }
        foreach (var (face, glyph) in entries)
        {
            if (!glyphs.ContainsKey(glyph.CodePoint))
                glyphs[glyph.CodePoint] = Place(prepared, face, scale[face], glyph, 0, default);
        }

        // Every advance is in the glyph table now: the font files can go.
        foreach (var face in prepared.Faces)
            face.Font.Dispose();

        foreach (var page in pages)
            page.BuildLevels();
        return new FontAtlas(glyphs, [], pages, prepared.Baseline, prepared.EmPixels);
    }

    /// <summary>Creates the page textures of an assembled atlas (needs the window); nothing to do after the first call.</summary>
    public void Upload()
    {
        if (_pendingPages == null)
            return;
        Pages = _pendingPages.Select(page => page.Upload()).ToArray();
        foreach (var page in _pendingPages)
            page.Dispose();
        _pendingPages = null;
    }

    private static AtlasGlyph Place(Prepared prepared, PreparedFace face, float unitScale, RasterGlyph glyph, int page, Rectangle source)
    {
        // The rasteriser measures offsets from its own line top: move them onto the main baseline.
        var faceBaseline = (int)(face.Font.Ascender * unitScale);
        var offsetY = glyph.OffsetY - faceBaseline + prepared.Baseline;
        var advance = face.Font.AdvanceWidth(glyph.CodePoint) * prepared.EmPixels / face.Font.UnitsPerEm;
        return new AtlasGlyph(page, source, new Vector2(source.Width, source.Height), glyph.OffsetX, offsetY, advance);
    }

    private static bool HasInk(RasterGlyph glyph)
    {
        if (glyph.Width <= 0 || glyph.Height <= 0)
            return false;
        foreach (var c in glyph.Coverage)
        {
            if (c != 0)
                return true;
        }
        return false;
    }

    /// <summary>The window library's small bitmap font, premultiplied like our pages and scaled to the raster size (needs the window).</summary>
    public static unsafe FontAtlas BuiltIn()
    {
        Log.Warning($"No fonts found (neither the system's nor the game's own in {FontDiscovery.ShippedFolder}); using the built-in font.");
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        var glyphs = new Dictionary<int, AtlasGlyph>();
        var scale = (float)RASTER_SIZE / font.BaseSize;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rect = font.Recs[i];
            var advance = info.AdvanceX == 0 ? rect.Width : info.AdvanceX;
            glyphs[info.Value] = new AtlasGlyph(0, rect, new Vector2(rect.Width, rect.Height) * scale,
                info.OffsetX * scale, info.OffsetY * scale, (advance + 1) * scale);
        }
        return new FontAtlas(glyphs, [texture], null, RASTER_SIZE * 0.8f, RASTER_SIZE * 0.8f);
    }
}
