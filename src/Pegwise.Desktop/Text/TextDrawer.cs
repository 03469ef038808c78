using System.Numerics;
using Pegwise.Desktop.Rendering;
using Raylib_cs;

namespace Pegwise.Desktop.Text;

/// <summary>Draws lines of text from the font atlas as quads.</summary>
internal static class TextDrawer
{
    /// <summary>
    /// Draws one line of already composed text whose line box starts at <paramref name="origin"/>
    /// (top-left, in the local space of <paramref name="toPixels"/>, y down), at em size <paramref name="fontSize"/>.
    /// Returns the pen position after the last glyph.
    /// </summary>
    public static float DrawLine(FontAtlas atlas, ReadOnlySpan<char> text, Vector2 origin, float fontSize, Color premultiplied, in Matrix3x2 toPixels)
    {
        var scale = fontSize / atlas.EmPixels;
        var penX = origin.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!atlas.TryGetGlyph(rune.Value, out var glyph))
            {
                penX += atlas.AdvanceOf(rune.Value) * scale;
                continue;
            }
            if (!glyph.IsBlank)
            {
                var left = penX + glyph.OffsetX * scale;
                var top = origin.Y + glyph.OffsetY * scale;
                var right = left + glyph.Size.X * scale;
                var bottom = top + glyph.Size.Y * scale;
                var texture = atlas.Pages[glyph.Page];
                var source = glyph.Source;
                QuadBatch.Quad(texture.Id,
                    Vector2.Transform(new Vector2(left, top), toPixels),
                    Vector2.Transform(new Vector2(left, bottom), toPixels),
                    Vector2.Transform(new Vector2(right, bottom), toPixels),
                    Vector2.Transform(new Vector2(right, top), toPixels),
                    source.X / texture.Width, source.Y / texture.Height,
                    (source.X + source.Width) / texture.Width, (source.Y + source.Height) / texture.Height,
                    premultiplied);
            }
            penX += glyph.Advance * scale;
        }
        return penX;
    }
}
