using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>Amplitude shapes: smooth steps, exponential decays and fades.</summary>
internal static class Envelope
{
    /// <summary>0 below 0, 1 above 1, an S-curve between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Smoothstep(double x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        return x * x * (3 - 2 * x);
    }

    /// <summary>A smooth rise over <paramref name="attack"/> seconds, then an exponential decay with time constant <paramref name="decay"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double AttackDecay(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return Smoothstep(t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Multiplier per sample for an exponential decay with time constant <paramref name="decay"/> seconds.</summary>
    public static double DecayPerSample(double decay) => Math.Exp(-1.0 / (decay * SoundLibrary.SAMPLE_RATE));

    /// <summary>Fades the last <paramref name="samples"/> of the buffer smoothly to silence.</summary>
    public static void FadeOut(Span<float> buffer, int samples)
    {
        int n = Math.Min(samples, buffer.Length);
        int start = buffer.Length - n;
        for (int i = 0; i < n; i++)
        {
            buffer[start + i] *= (float)Smoothstep((double)(n - i) / n);
        }
    }
}
