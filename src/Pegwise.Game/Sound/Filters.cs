/*
 * Shapes sound by recursive filtering, either sample by sample or over a whole buffer in place.
 * Biquad turns a frequency and a q into five coefficients through Prepare and Assign, then runs
 * them over two state values that survive between Process calls, so one instance should serve one
 * continuous signal. OnePole keeps nothing between calls: each call starts from silence and treats
 * its buffer as a complete signal.
 */
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>
/// A second-order filter section (transposed direct form II, double precision state) with the usual
/// low-pass, high-pass and constant-peak band-pass responses. The Set methods retune a running filter
/// without clearing its state, so a sweep stays smooth.
/// </summary>
internal sealed class Biquad
{
    private double m_B0;
    private double m_B1;
    private double m_B2;
    private double m_A1;
    private double m_A2;
    /// <summary>
    /// Carry the filter's memory from one sample to the next; only Process and Reset write them, so
    /// retuning leaves them alone.
    /// </summary>
    private double m_Z1;
    private double m_Z2;

    public static Biquad LowPass(double frequency, double q)
    {
        var filter = new Biquad();
        filter.SetLowPass(frequency, q);
        return filter;
    }

    public static Biquad HighPass(double frequency, double q)
    {
        var filter = new Biquad();
        filter.SetHighPass(frequency, q);
        return filter;
    }

    public static Biquad BandPass(double frequency, double q)
    {
        var filter = new Biquad();
        filter.SetBandPass(frequency, q);
        return filter;
    }

    public void SetLowPass(double frequency, double q)
    {
        var (cosW, alpha) = Prepare(frequency, q);
        // The numerator and denominator both sum to 2 - 2 * cosW, so a constant input settles at a
        // gain of 1.
        Assign((1 - cosW) / 2, 1 - cosW, (1 - cosW) / 2, 1 + alpha, -2 * cosW, 1 - alpha);
    }

    public void SetHighPass(double frequency, double q)
    {
        var (cosW, alpha) = Prepare(frequency, q);
        Assign((1 + cosW) / 2, -(1 + cosW), (1 + cosW) / 2, 1 + alpha, -2 * cosW, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre frequency.</summary>
    public void SetBandPass(double frequency, double q)
    {
        var (cosW, alpha) = Prepare(frequency, q);
        Assign(alpha, 0, -alpha, 1 + alpha, -2 * cosW, 1 - alpha);
    }

    public void Reset()
    {
        m_Z1 = 0;
        m_Z2 = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        double y = m_B0 * input + m_Z1;
        // The order matters: y needs the old m_Z1, and m_Z1 needs the old m_Z2 before the next
        // line overwrites it.
        m_Z1 = m_B1 * input - m_A1 * y + m_Z2;
        m_Z2 = m_B2 * input - m_A2 * y;
        return (float)y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        // Locals keep the loop off the fields; the state must be written back afterwards, or the
        // next call would start from stale values.
        double b0 = m_B0, b1 = m_B1, b2 = m_B2, a1 = m_A1, a2 = m_A2;
        double z1 = m_Z1, z2 = m_Z2;
        for (int i = 0; i < buffer.Length; i++)
        {
            double x = buffer[i];
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            buffer[i] = (float)y;
        }
        m_Z1 = z1;
        m_Z2 = z2;
    }

    private static (double CosW, double Alpha) Prepare(double frequency, double q)
    {
        double nyquist = SoundLibrary.SAMPLE_RATE * 0.5;
        // Keeps w strictly between 0 and pi, so the sine, and with it alpha, stays positive; the
        // floor on q prevents division by zero.
        double f = Math.Clamp(frequency, 1.0, nyquist * 0.98);
        double w = 2 * Math.PI * f / SoundLibrary.SAMPLE_RATE;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Assign(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Process a division per sample.
        m_B0 = b0 / a0;
        m_B1 = b1 / a0;
        m_B2 = b2 / a0;
        m_A1 = a1 / a0;
        m_A2 = a2 / a0;
    }
}

/// <summary>First-order filters for whole buffers: cheap, one multiply-add in the recurrence.</summary>
internal static class OnePole
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buffer, double cutoff)
    {
        float a = (float)Math.Exp(-2 * Math.PI * cutoff / SoundLibrary.SAMPLE_RATE);
        // The weights sum to 1, so a steady level passes unchanged once settled.
        float b = 1 - a;
        float y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y = b * buffer[i] + a * y;
            buffer[i] = y;
        }
    }

    /// <summary>The classic DC blocker, y = x − x[n−1] + R·y[n−1], flat above a few times <paramref name="cutoff"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> buffer, double cutoff)
    {
        float r = (float)Math.Exp(-2 * Math.PI * cutoff / SoundLibrary.SAMPLE_RATE);
        float previous = 0;
        float y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            // A constant input of 1 gives 1, r, r * r and so on, fading towards zero.
            y = x - previous + r * y;
            previous = x;
            buffer[i] = y;
        }
    }
}
