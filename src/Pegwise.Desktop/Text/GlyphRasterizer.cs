using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pegwise.Desktop.Text;

/// <summary>One glyph's coverage bitmap (a byte per pixel) and its placement at the raster size.</summary>
internal sealed record RasterGlyph(int CodePoint, int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);

/// <summary>
/// Rasterises glyphs of a standalone font through the window library's font loader. It touches no
/// graphics state, so it may run on worker threads while the window opens.
/// </summary>
internal static class GlyphRasterizer
{
    private const int CHUNK = 96;

    /// <summary>
    /// Rasterises <paramref name="codePoints"/> at <paramref name="pixelHeight"/> (ascender to
    /// descender), in parallel chunks. Offsets are from the top of that line box.
    /// </summary>
    public static async Task<RasterGlyph[]> RasterizeAsync(byte[] fontData, int pixelHeight, IReadOnlyList<int> codePoints)
    {
        var chunks = new List<Task<RasterGlyph[]>>();
        for (var start = 0; start < codePoints.Count; start += CHUNK)
        {
            var slice = codePoints.Skip(start).Take(CHUNK).ToArray();
            chunks.Add(Task.Run(() => Rasterize(fontData, pixelHeight, slice)));
        }
        var results = await Task.WhenAll(chunks).ConfigureAwait(false);
        return [.. results.SelectMany(r => r)];
    }

    private static unsafe RasterGlyph[] Rasterize(byte[] fontData, int pixelHeight, int[] codePoints)
    {
        var result = new RasterGlyph[codePoints.Length];
        fixed (byte* data = fontData)
        fixed (int* points = codePoints)
        {
            var glyphs = Raylib.LoadFontData(data, fontData.Length, pixelHeight, points, codePoints.Length, FontType.Default);
            if (glyphs == null)
                return [];
            try
            {
                for (var i = 0; i < codePoints.Length; i++)
                {
                    var glyph = glyphs[i];
                    var image = glyph.Image;
                    var size = image.Width * image.Height;
                    var coverage = new byte[Math.Max(size, 0)];
                    if (size > 0 && image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
                        Marshal.Copy((IntPtr)image.Data, coverage, 0, size);
                    result[i] = new RasterGlyph(glyph.Value, image.Width, image.Height, glyph.OffsetX, glyph.OffsetY, coverage);
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codePoints.Length);
            }
        }
        return result;
    }
}
