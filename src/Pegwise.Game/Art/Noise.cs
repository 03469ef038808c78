using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Art;

/// <summary>Deterministic value noise and fractal sums of it; every result lies in 0..1.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Value(float x, float y, int iSeed)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int ix = (int)fx;
        int iy = (int)fy;
        float tx = x - fx;
        float ty = y - fy;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float a = Lattice(ix, iy, iSeed);
        float b = Lattice(ix + 1, iy, iSeed);
        float c = Lattice(ix, iy + 1, iSeed);
        float d = Lattice(ix + 1, iy + 1, iSeed);
        float top = a + (b - a) * tx;
        float bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Value noise along x on the integer line <paramref name="iLine"/>: cheaper than <see cref="Value"/> for streaks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Line(float x, int iLine, int iSeed)
    {
        float fx = MathF.Floor(x);
        int ix = (int)fx;
        float t = x - fx;
        t = t * t * (3f - 2f * t);
        float a = Lattice(ix, iLine, iSeed);
        return a + (Lattice(ix + 1, iLine, iSeed) - a) * t;
    }

    /// <summary>Fractal sum of <paramref name="iOctaves"/> octaves, normalised back into 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int iSeed, int iOctaves)
    {
        float sum = 0f;
        float amplitude = 1f;
        float total = 0f;
        for (int i = 0; i < iOctaves; i++)
        {
            sum += Value(x, y, iSeed + i * 1013) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 9.7f;
        }
        return sum / total;
    }

    /// <summary>A repeatable 0..1 number for one integer pair.</summary>
    public static float Hash01(int x, int y, int iSeed) => Lattice(x, y, iSeed);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lattice(int x, int y, int iSeed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)iSeed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 13;
            return (h & 0xFFFFFF) * (1f / 16777215f);
        }
    }
}
