/*
 * Keeps colours as immutable, unclamped floats and reads them from hex text: TryParseHex does the
 * decoding, and FromHex turns its failure into a FormatException.
 */
using System.Globalization;

namespace Pegwise.Engine.UI;

/// <summary>A colour as four floats 0..1 (straight, not premultiplied alpha).</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1f, 1f, 1f, 1f);
    public static readonly Color4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Color4 Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color4 Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Alpha multiplies too, so tinting with White changes nothing.
    /// </summary>
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped; values outside 0..1 extrapolate past a or b.
    /// </summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "RRGGBB" or "RRGGBBAA" (no '#'); false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color4 color)
    {
        // Assigned before the checks, so a failed parse leaves White in the out value.
        color = White;
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits move up a byte and gain full alpha, so both forms unpack alike: "FF8000"
        // becomes 0xFF8000FF, about (1, 0.502, 0, 1).
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color4 FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a colour in RRGGBB or RRGGBBAA form.");
}
