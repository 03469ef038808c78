namespace Quillmark.Pegwise.Art;

/// <summary>How one kind of wood looks.</summary>
/// <param name="Light">Early-wood colour, the bright part between rings.</param>
/// <param name="Dark">Colour the slow blotches drift towards.</param>
/// <param name="Line">Late-wood colour of the grain lines.</param>
/// <param name="RingSpacing">Mean distance between grain lines, in pixels.</param>
/// <param name="Warp">How far the grain lines wander, in pixels.</param>
/// <param name="LineStrength">0..1, how strongly the grain lines show.</param>
/// <param name="Fibre">0..1, strength of the fine streaks along the grain.</param>
/// <param name="Seed">Seed of every noise used.</param>
internal sealed record WoodStyle(
    ColorF Light, ColorF Dark, ColorF Line,
    float RingSpacing, float Warp, float LineStrength, float Fibre, int Seed)
{
    public WoodStyle WithSeed(int iSeed) => this with { Seed = iSeed };
}

/// <summary>Procedural wood: wavy grain lines, fine fibres, pores and slow colour blotches.</summary>
internal static class Wood
{
    public static readonly WoodStyle CHERRY = new(
        ColorF.Hex("#D0935A"), ColorF.Hex("#9A5A2E"), ColorF.Hex("#7A4020"), 7.5f, 22f, 0.55f, 0.55f, 11);

    public static readonly WoodStyle MAPLE = new(
        ColorF.Hex("#EBC892"), ColorF.Hex("#C99A5E"), ColorF.Hex("#A8743E"), 9f, 18f, 0.42f, 0.45f, 23);

    public static readonly WoodStyle WALNUT = new(
        ColorF.Hex("#8E5A36"), ColorF.Hex("#5A3520"), ColorF.Hex("#3E2212"), 6.5f, 26f, 0.6f, 0.6f, 37);

    public static readonly WoodStyle OAK = new(
        ColorF.Hex("#C08A52"), ColorF.Hex("#8A5A30"), ColorF.Hex("#6A4020"), 8.5f, 24f, 0.5f, 0.5f, 41);

    public static readonly WoodStyle DARK_TABLE = new(
        ColorF.Hex("#6E4028"), ColorF.Hex("#4A2816"), ColorF.Hex("#3A1E10"), 11f, 40f, 0.45f, 0.35f, 53);

    /// <summary>
    /// A wood texture of the given size. With <paramref name="bVertical"/> the grain runs top to
    /// bottom. The offset shifts the sampling so that pieces cut from one plank differ.
    /// </summary>
    public static Canvas Texture(int iWidth, int iHeight, WoodStyle style, bool bVertical = false, float fOffsetU = 0f, float fOffsetV = 0f)
    {
        var canvas = new Canvas(iWidth, iHeight);
        float[] d = canvas.Data;
        for (int y = 0; y < iHeight; y++)
        {
            for (int x = 0; x < iWidth; x++)
            {
                float u = (bVertical ? y : x) + fOffsetU;
                float v = (bVertical ? x : y) + fOffsetV;
                ColorF c = Sample(u, v, style);
                int i = (y * iWidth + x) * 4;
                d[i] = c.R;
                d[i + 1] = c.G;
                d[i + 2] = c.B;
                d[i + 3] = 1f;
            }
        }
        return canvas;
    }

    /// <summary>The wood colour at a point; u runs along the grain, v across it.</summary>
    public static ColorF Sample(float u, float v, WoodStyle s)
    {
        int seed = s.Seed;
        float warp = (Noise.Fbm(u * 0.0045f, v * 0.011f, seed, 3) - 0.5f) * s.Warp;
        float wave = MathF.Sin(u * 0.013f + v * 0.02f + seed) * s.Warp * 0.12f;
        float ring = (v + warp + wave) / s.RingSpacing;
        float cell = MathF.Floor(ring);
        float f = ring - cell;
        // Late wood: a soft dark line at each ring boundary, sharper on one side.
        float line = f < 0.22f ? 1f - f / 0.22f : MathF.Max(0f, (f - 0.82f) / 0.18f);
        line *= line;
        float lineVariation = 0.35f + 0.65f * Noise.Value(u * 0.012f, cell * 0.77f, seed + 5);
        float fibre = Noise.Value(u * 0.06f, v * 0.85f, seed + 7) - 0.5f;
        float streak = Noise.Value(u * 0.012f, v * 0.22f, seed + 9) - 0.5f;
        float blotch = Noise.Fbm(u * 0.006f, v * 0.012f, seed + 13, 2) - 0.5f;
        float pore = Noise.Value(u * 0.35f, v * 1.7f, seed + 17);
        pore = pore > 0.86f ? (pore - 0.86f) * 3.5f : 0f;

        ColorF tone = ColorF.Lerp(s.Light, s.Dark, Math.Clamp(0.22f + blotch * 1.1f + streak * 0.35f, 0f, 1f));
        ColorF c = ColorF.Lerp(tone, s.Line, Math.Clamp(line * lineVariation * s.LineStrength + pore * 0.5f, 0f, 1f));
        float k = 1f + fibre * 0.16f * s.Fibre + streak * 0.14f * s.Fibre;
        return new ColorF(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f));
    }
}
