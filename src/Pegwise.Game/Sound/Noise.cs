using System.Runtime.CompilerServices;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Sound;

/// <summary>Seeded white noise: the same seed always gives the same sound.</summary>
internal sealed class Noise(uint seed)
{
    private XorShift m_Generator = new(unchecked((int)seed));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt() => m_Generator.NextUInt();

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
