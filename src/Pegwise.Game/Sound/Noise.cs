using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>Seeded xorshift32 white noise: the same seed always gives the same sound.</summary>
internal sealed class Noise
{
    private uint m_State;

    public Noise(uint seed)
    {
        m_State = seed == 0 ? 0x9E3779B9u : seed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return x;
    }

    /// <summary>A uniform value in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>A uniform value in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform value in [min, max).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Range(float min, float max) => min + (max - min) * NextUnit();
}
