/*
 * Loads up to two faces, one for general text and one for CJK, and divides the wanted code points
 * between them. Load gives each code point to the first face that has it, and FontFor searches the
 * faces in that same order. If no face is usable, the list holds only the library's default font,
 * marked by a null Face. The faces and fonts loaded here are owned by the object and released by
 * Dispose.
 */
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Text;
using Raylib_cs;

namespace Pegwise.Desktop.Benchmarks;

/// <summary>
/// The comparison programs' fonts: the same faces and code points as the game's atlas, loaded the
/// plain way, one font of the window library per face.
/// </summary>
internal sealed class BareFonts : IDisposable
{
    private readonly List<(SfntFont Face, Font Font)> _fonts = new();

    /// <summary>
    /// Holds at least one entry after Load; Face is null for the default font.
    /// </summary>
    public IReadOnlyList<(SfntFont Face, Font Font)> Fonts => _fonts;

    public static BareFonts Load(int[] codePoints)
    {
        var fonts = new BareFonts();
        var faces = new[] { FontDiscovery.TextFaces(DesktopPlatform.Current).FirstOrDefault(), FontDiscovery.CjkFaces(DesktopPlatform.Current).FirstOrDefault() };
        var taken = new HashSet<int>();
        foreach (var face in faces)
        {
            if (face == null)
                continue;
            var sfnt = SfntFont.LoadFile(face.File, face.Index);
            // ToArray settles the choice before the next line adds it to taken; a lazy query would
            // then find every one of its points already taken.
            var mine = codePoints.Where(c => !taken.Contains(c) && sfnt.HasGlyph(c)).ToArray();
            taken.UnionWith(mine);
            if (mine.Length == 0)
            {
                sfnt.Dispose();
                continue;
            }
            var font = LoadFont(sfnt, mine);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts._fonts.Add((sfnt, font));
        }
        // The null face tells FontFor not to look for glyphs and Dispose not to unload a font that
        // belongs to the library.
        if (fonts._fonts.Count == 0)
            fonts._fonts.Add((null!, Raylib.GetFontDefault()));
        return fonts;
    }

    private static unsafe Font LoadFont(SfntFont sfnt, int[] codePoints)
    {
        // The native loader reads through a raw pointer, so the data must stay pinned until the
        // call returns.
        using var pin = sfnt.Data.Pin();
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
        fixed (int* points = codePoints)
            return Raylib.LoadFontFromMemory(type, (byte*)pin.Pointer, sfnt.Data.Length, FontAtlas.RASTER_SIZE, points, codePoints.Length);
    }

    /// <summary>The font that has the first character of <paramref name="text"/>.</summary>
    public Font FontFor(string text)
    {
        if (text.Length > 0 && _fonts[0].Face != null)
        {
            // Reads a surrogate pair as one code point, so a character outside the basic plane is
            // looked up whole. An empty text never gets here and takes the first font.
            var first = char.ConvertToUtf32(text, 0);
            foreach (var (face, font) in _fonts)
            {
                if (face.HasGlyph(first))
                    return font;
            }
        }
        return _fonts[0].Font;
    }

    /// <summary>
    /// Unloading a font frees its texture, so this must run while the window is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var (face, font) in _fonts)
        {
            if (face == null)
                continue;
            Raylib.UnloadFont(font);
            face.Dispose();
        }
    }
}
