using Pegwise.Engine;

namespace Pegwise.Desktop.Text;

/// <summary>Label layout with the advances of the fonts really drawn.</summary>
internal sealed class AtlasTextMeasurer : ITextMeasurer
{
    private readonly FontAtlas _atlas;

    public AtlasTextMeasurer(FontAtlas atlas)
    {
        _atlas = atlas;
    }

    public float Advance(char c, string font, float fontSize, bool bold)
    {
        // Half of a pair each: the drawn glyph of a pair outside the basic plane is about an em wide.
        if (char.IsSurrogate(c))
            return fontSize * 0.5f;
        return _atlas.AdvanceOf(c) * fontSize / _atlas.EmPixels;
    }

    public float LineHeight(string font, float fontSize) => _atlas.LineHeight(fontSize);
}
