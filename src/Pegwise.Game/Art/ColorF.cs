/*
 * Holds one colour as four read-only floats and offers the small operations that paint code runs
 * on it. The operations return a new value and clamp nothing, so a factor above 1 can push a
 * channel past 1 and the caller has to limit it.
 */
using System.Runtime.CompilerServices;

using System.Globalization;

namespace Quillmark.Pegwise.Art;

/// <summary>A straight (not premultiplied) colour with float channels in 0..1.</summary>
internal readonly struct ColorF
{
    public static readonly ColorF WHITE = new(1f, 1f, 1f);
    public static readonly ColorF BLACK = new(0f, 0f, 0f);

    public readonly float R;
    public readonly float G;
    public readonly float B;
    public readonly float A;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColorF(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorF Hex(string sHex)
    {
        string s = sHex.TrimStart('#');
        // Reads the two hex digits of pair i, so "80" gives 128 / 255 = 0.502; fewer than six
        // digits throws.
        float Channel(int i) => int.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        // Seven digits count as no alpha, and the seventh is ignored.
        return new ColorF(Channel(0), Channel(1), Channel(2), s.Length >= 8 ? Channel(3) : 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Scales the colour channels (not alpha), e.g. 0.8 darkens by a fifth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColorF Shade(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// t is not clamped, so a value outside 0..1 extrapolates.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
