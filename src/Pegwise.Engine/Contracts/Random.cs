namespace Pegwise.Engine;

/// <summary>
/// The game's random numbers: one seedable generator (xorshift) shared by the game and the effects.
/// In code that also imports <c>System</c>, refer to it as <c>Pegwise.Engine.Random</c> or through an alias.
/// </summary>
public static class Random
{
    private static ulong s_State = 0x9E3779B97F4A7C15UL;

    public static void InitState(int seed)
    {
        // SplitMix64 turns any seed, 0 included, into a good non-zero state.
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        s_State = (z ^ (z >> 31)) | 1UL;
    }

    private static ulong Next()
    {
        var x = s_State;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        s_State = x;
        return x;
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (Next() >> 40) / (float)((1UL << 24) - 1);
}
