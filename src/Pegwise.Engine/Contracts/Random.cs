namespace Pegwise.Engine.Contracts;

/// <summary>
/// The game's random numbers: one seedable generator shared by the game code. Effects (particles, camera
/// shake) draw from generators of their own, so they never change the game's sequence.
/// In code that also imports <c>System</c>, refer to it as <c>Pegwise.Engine.Contracts.Random</c> or through an alias.
/// </summary>
public static class Random
{
    private static readonly ContextSlot<State> s_state = new();

    public static void InitState(int seed) => s_state.Value.Generator = new XorShift(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => s_state.Value.Generator.Range(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * s_state.Value.Generator.NextFloat();

    /// <summary>A float in [0, 1].</summary>
    public static float Value => s_state.Value.Generator.NextFloat();

    private sealed class State
    {
        public XorShift Generator = new(1);
    }
}

/// <summary>
/// The engine's one small generator (xorshift64), seeded through SplitMix64 so that any seed, 0 included, works.
/// The game's numbers, the effects and the synthesised noise each keep one of their own.
/// </summary>
public struct XorShift
{
    private ulong _state;

    public XorShift(int seed)
    {
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    public ulong Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x;
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float in [0, 1].</summary>
    public float NextFloat() => (Next() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>The high 32 bits of the next number, the better mixed half.</summary>
    public uint NextUInt() => (uint)(Next() >> 32);
}
