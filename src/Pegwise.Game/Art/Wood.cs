using System.Runtime.CompilerServices;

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

    /// <summary>Spacing, in pixels, of the grid the slow parts of the grain are computed on.</summary>
    private const int COARSE = 4;

    /// <summary>
    /// A wood texture of the given size. With <paramref name="bVertical"/> the grain runs top to
    /// bottom. The offset shifts the sampling so that pieces cut from one plank differ.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas Texture(int iWidth, int iHeight, WoodStyle style, bool bVertical = false, float fOffsetU = 0f, float fOffsetV = 0f)
    {
        var canvas = new Canvas(iWidth, iHeight);
        int lengthU = bVertical ? iHeight : iWidth, lengthV = bVertical ? iWidth : iHeight;

        // The wandering of the grain and the colour blotches change slowly: compute them on a
        // coarse grid and interpolate, which keeps a whole texture cheap.
        int gu = lengthU / COARSE + 2, gv = lengthV / COARSE + 2;
        var warp = new float[gu * gv];
        var blotch = new float[gu * gv];
        for (int j = 0; j < gv; j++)
            for (int i = 0; i < gu; i++)
            {
                float u = i * COARSE + fOffsetU, v = j * COARSE + fOffsetV;
                warp[j * gu + i] = Warp(u, v, style);
                blotch[j * gu + i] = Blotch(u, v, style);
            }

        // Fibres and streaks change slowly along the grain: compute them every few pixels of a line.
        const int FIBRE_STEP = 4, STREAK_STEP = 8;
        var fibres = new float[lengthU / FIBRE_STEP + 2];
        var streaks = new float[lengthU / STREAK_STEP + 2];
        float[] d = canvas.Data;
        for (int pv = 0; pv < lengthV; pv++)
        {
            float v = pv + fOffsetV;
            for (int i = 0; i < fibres.Length; i++)
                fibres[i] = Noise.Value((i * FIBRE_STEP + fOffsetU) * 0.06f, v * 0.85f, style.Seed + 7) - 0.5f;
            for (int i = 0; i < streaks.Length; i++)
                streaks[i] = Noise.Value((i * STREAK_STEP + fOffsetU) * 0.012f, v * 0.22f, style.Seed + 9) - 0.5f;
            int j0 = pv / COARSE;
            float fv = (pv - j0 * COARSE) / (float)COARSE;
            for (int pu = 0; pu < lengthU; pu++)
            {
                int i0 = pu / COARSE;
                float fu = (pu - i0 * COARSE) / (float)COARSE;
                int g = j0 * gu + i0;
                float w = Bilinear(warp, g, gu, fu, fv);
                float b = Bilinear(blotch, g, gu, fu, fv);
                float fibre = Along(fibres, pu, FIBRE_STEP);
                float streak = Along(streaks, pu, STREAK_STEP);
                ColorF c = Shade(pu + fOffsetU, v, style, w, b, fibre, streak);
                int k = (bVertical ? pu * iWidth + pv : pv * iWidth + pu) * 4;
                d[k] = c.R;
                d[k + 1] = c.G;
                d[k + 2] = c.B;
                d[k + 3] = 1f;
            }
        }
        return canvas;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Along(float[] samples, int iPos, int iStep)
    {
        int i = iPos / iStep;
        float f = (iPos - i * iStep) / (float)iStep;
        return samples[i] + (samples[i + 1] - samples[i]) * f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Bilinear(float[] grid, int g, int gu, float fu, float fv)
    {
        float top = grid[g] + (grid[g + 1] - grid[g]) * fu;
        float bottom = grid[g + gu] + (grid[g + gu + 1] - grid[g + gu]) * fu;
        return top + (bottom - top) * fv;
    }

    /// <summary>How far the grain line through (u, v) is pushed across the grain.</summary>
    private static float Warp(float u, float v, WoodStyle s) =>
        (Noise.Fbm(u * 0.0045f, v * 0.011f, s.Seed, 3) - 0.5f) * s.Warp + MathF.Sin(u * 0.013f + v * 0.02f + s.Seed) * s.Warp * 0.12f;

    private static float Blotch(float u, float v, WoodStyle s) => Noise.Fbm(u * 0.006f, v * 0.012f, s.Seed + 13, 2) - 0.5f;

    /// <summary>The wood colour at a point; u runs along the grain, v across it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ColorF Shade(float u, float v, WoodStyle s, float fWarp, float fBlotch, float fFibre, float fStreak)
    {
        int seed = s.Seed;
        float ring = (v + fWarp) / s.RingSpacing;
        float cell = MathF.Floor(ring);
        float f = ring - cell;
        // Late wood: a soft dark line at each ring boundary, sharper on one side.
        float line = f < 0.22f ? 1f - f / 0.22f : MathF.Max(0f, (f - 0.82f) / 0.18f);
        line *= line;
        float lineVariation = 0.35f + 0.65f * Noise.Line(u * 0.012f, (int)cell, seed + 5);
        float pore = Noise.Line(u * 0.35f, (int)MathF.Floor(v * 1.7f), seed + 17);
        pore = pore > 0.86f ? (pore - 0.86f) * 3.5f : 0f;

        ColorF tone = ColorF.Lerp(s.Light, s.Dark, Math.Clamp(0.22f + fBlotch * 1.1f + fStreak * 0.35f, 0f, 1f));
        ColorF c = ColorF.Lerp(tone, s.Line, Math.Clamp(line * lineVariation * s.LineStrength + pore * 0.5f, 0f, 1f));
        float k = 1f + fFibre * 0.16f * s.Fibre + fStreak * 0.14f * s.Fibre;
        return new ColorF(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f));
    }
}
