using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>One mode of a struck object: its frequency in Hz, its level and its decay time constant in seconds.</summary>
internal readonly record struct Mode(double Frequency, double Amplitude, double Decay);

/// <summary>
/// Sine sources added into float buffers. Decaying sines run as a rotating phasor (two multiplies per
/// step, no trigonometry per sample) and stop once they have faded below audibility.
/// </summary>
internal static class Oscillators
{
    /// <summary>Level below which a decaying partial is no longer rendered.</summary>
    private const double SILENCE = 1e-4;

    public static double MidiToFrequency(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// Adds amplitude · e^(−t/decay) · sin(2πft + phase) from <paramref name="start"/>, with a linear
    /// attack of <paramref name="attack"/> seconds. Partials at or above Nyquist are skipped.
    /// </summary>
    public static void AddDampedSine(float[] buffer, int start, double frequency, double amplitude, double decay,
        double attack = 0.0005, double phase = 0)
    {
        AddSineNote(buffer, start, frequency, amplitude, decay, attack, double.PositiveInfinity, 0, phase);
    }

    /// <summary>
    /// A held sine note: linear attack, exponential decay while the gate of <paramref name="gate"/> seconds
    /// is open, then a linear release over <paramref name="release"/> seconds. An infinite decay holds the level.
    /// </summary>
    public static void AddSineNote(float[] buffer, int start, double frequency, double amplitude, double decay,
        double attack, double gate, double release, double phase = 0)
    {
        int sampleRate = SoundLibrary.SAMPLE_RATE;
        if (start < 0 || start >= buffer.Length || amplitude == 0) return;
        if (frequency <= 0 || frequency >= sampleRate * 0.49) return;

        double audible = Math.Abs(amplitude) > SILENCE ? decay * Math.Log(Math.Abs(amplitude) / SILENCE) : 0;
        double seconds = Math.Min(audible, gate + release);
        int length = (int)Math.Min(buffer.Length - start, Math.Ceiling(seconds * sampleRate));
        if (length <= 0) return;

        var phasor = new Phasor(frequency, decay, amplitude, phase);
        int attackEnd = Math.Min(length, Math.Max(1, (int)(attack * sampleRate)));
        int gateEnd = double.IsPositiveInfinity(gate) ? length : Math.Min(length, (int)(gate * sampleRate));
        gateEnd = Math.Max(gateEnd, attackEnd);
        var span = buffer.AsSpan(start, length);

        phasor.Add(span[..attackEnd], 1.0f / attackEnd, 1.0f / attackEnd);
        phasor.Add(span[attackEnd..gateEnd], 1f, 0f);
        double releaseSamples = Math.Max(1, release * sampleRate);
        int releaseEnd = Math.Min(length, gateEnd + (int)releaseSamples);
        phasor.Add(span[gateEnd..releaseEnd], 1f, (float)(-1.0 / releaseSamples));
    }

    /// <summary>
    /// A held tone of several harmonics from a single sine: the sine is bent by <paramref name="shaper"/>,
    /// under a linear attack, a hold until <paramref name="gate"/> and a linear release.
    /// </summary>
    public static void AddShapedNote(float[] buffer, int start, double frequency, in Waveshaper shaper,
        double attack, double gate, double release, double phase)
    {
        int sampleRate = SoundLibrary.SAMPLE_RATE;
        if (start < 0 || start >= buffer.Length) return;
        int length = Math.Min(buffer.Length - start, (int)Math.Ceiling((gate + release) * sampleRate));
        int attackEnd = Math.Min(length, Math.Max(1, (int)(attack * sampleRate)));
        int gateEnd = Math.Max(attackEnd, Math.Min(length, (int)(gate * sampleRate)));
        var span = buffer.AsSpan(start, length);
        var phasor = new Phasor(frequency, double.PositiveInfinity, 1.0, phase);
        phasor.AddShaped(span[..attackEnd], 1.0f / attackEnd, 1.0f / attackEnd, shaper);
        phasor.AddShaped(span[attackEnd..gateEnd], 1f, 0f, shaper);
        float releaseSamples = (float)Math.Max(1, release * sampleRate);
        phasor.AddShaped(span[gateEnd..], 1f, -1f / releaseSamples, shaper);
    }

    /// <summary>Strikes a set of modes at once, scaled in level by <paramref name="gain"/> and in pitch by <paramref name="pitch"/>.</summary>
    public static void AddModes(float[] buffer, int start, ReadOnlySpan<Mode> modes, double gain, double pitch = 1,
        double attack = 0.0005)
    {
        foreach (var mode in modes)
        {
            AddDampedSine(buffer, start, mode.Frequency * pitch, mode.Amplitude * gain, mode.Decay, attack);
        }
    }

    /// <summary>
    /// Adds a sine whose frequency glides exponentially from <paramref name="from"/> towards <paramref name="to"/>
    /// (time constant <paramref name="glide"/>), under a smooth attack and an exponential decay, until it
    /// has faded out or the buffer ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddGlidingSine(float[] buffer, int start, double from, double to, double glide,
        double amplitude, double attack, double decay)
    {
        int sampleRate = SoundLibrary.SAMPLE_RATE;
        if (start < 0 || start >= buffer.Length || Math.Abs(amplitude) <= SILENCE) return;
        double seconds = attack + decay * Math.Log(Math.Abs(amplitude) / SILENCE);
        int length = (int)Math.Min(buffer.Length - start, Math.Ceiling(seconds * sampleRate));
        double phase = 0;
        double step = 2 * Math.PI / sampleRate;
        double glideFactor = Envelope.DecayPerSample(glide);
        double offset = from - to;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            buffer[start + i] += (float)(amplitude * Envelope.AttackDecay(t, attack, decay) * Math.Sin(phase));
            phase += step * (to + offset);
            if (phase > 2 * Math.PI) phase -= 2 * Math.PI;
            offset *= glideFactor;
        }
    }
}

/// <summary>
/// A decaying sine as a rotating complex number. It renders two vectors' width of samples per step: the
/// powers of the per-sample rotation within one block are precomputed, so only one complex multiply per
/// block stands in the recurrence.
/// </summary>
internal struct Phasor
{
    private double m_Re;
    private double m_Im;
    private readonly double m_StepRe;
    private readonly double m_StepIm;
    private readonly double m_BlockRe;
    private readonly double m_BlockIm;
    private readonly Vector<float> m_LowRe;
    private readonly Vector<float> m_LowIm;
    private readonly Vector<float> m_HighRe;
    private readonly Vector<float> m_HighIm;

    public Phasor(double frequency, double decay, double amplitude, double phase)
    {
        double w = 2 * Math.PI * frequency / SoundLibrary.SAMPLE_RATE;
        double r = Envelope.DecayPerSample(decay);
        m_Re = amplitude * Math.Cos(phase);
        m_Im = amplitude * Math.Sin(phase);
        m_StepRe = r * Math.Cos(w);
        m_StepIm = r * Math.Sin(w);
        int block = 2 * Vector<float>.Count;
        Span<float> re = stackalloc float[block];
        Span<float> im = stackalloc float[block];
        for (int k = 0; k < block; k++)
        {
            double magnitude = Math.Pow(r, k);
            re[k] = (float)(magnitude * Math.Cos(w * k));
            im[k] = (float)(magnitude * Math.Sin(w * k));
        }
        int width = Vector<float>.Count;
        m_LowRe = new Vector<float>(re[..width]);
        m_LowIm = new Vector<float>(im[..width]);
        m_HighRe = new Vector<float>(re[width..]);
        m_HighIm = new Vector<float>(im[width..]);
        m_BlockRe = Math.Pow(r, block) * Math.Cos(w * block);
        m_BlockIm = Math.Pow(r, block) * Math.Sin(w * block);
    }

    /// <summary>Adds the sine into <paramref name="destination"/> under the linear gain <c>gain + slope · i</c>, and moves on.</summary>
    public void Add(Span<float> destination, float gain, float slope) => Accumulate(destination, gain, slope, default(PureSine));

    /// <summary>
    /// Like <see cref="Add"/>, but each sample of a unit sine is first bent by <paramref name="shaper"/>
    /// into a tone of several harmonics.
    /// </summary>
    public void AddShaped(Span<float> destination, float gain, float slope, in Waveshaper shaper) => Accumulate(destination, gain, slope, shaper);

    // One loop for both: the shape is a struct type argument, so each use is compiled on its own and the
    // plain sine pays nothing for the shaper's polynomial.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Accumulate<TShape>(Span<float> destination, float gain, float slope, in TShape shape) where TShape : struct, ISampleShape
    {
        int width = Vector<float>.Count;
        int block = 2 * width;
        int i = 0;
        if (destination.Length >= block)
        {
            Span<float> ramp = stackalloc float[width];
            for (int k = 0; k < width; k++)
            {
                ramp[k] = slope * k;
            }
            var lowGains = new Vector<float>(gain) + new Vector<float>(ramp);
            var highGains = lowGains + new Vector<float>(slope * width);
            var blockSlope = new Vector<float>(slope * block);
            var lowRe = m_LowRe;
            var lowIm = m_LowIm;
            var highRe = m_HighRe;
            var highIm = m_HighIm;
            double re = m_Re, im = m_Im;
            for (; i <= destination.Length - block; i += block)
            {
                var realPart = new Vector<float>((float)re);
                var imaginaryPart = new Vector<float>((float)im);
                var low = destination.Slice(i, width);
                var high = destination.Slice(i + width, width);
                (new Vector<float>(low) + shape.Apply(realPart * lowIm + imaginaryPart * lowRe) * lowGains).CopyTo(low);
                (new Vector<float>(high) + shape.Apply(realPart * highIm + imaginaryPart * highRe) * highGains).CopyTo(high);
                lowGains += blockSlope;
                highGains += blockSlope;
                double t = re * m_BlockRe - im * m_BlockIm;
                im = re * m_BlockIm + im * m_BlockRe;
                re = t;
            }
            m_Re = re;
            m_Im = im;
        }
        for (; i < destination.Length; i++)
        {
            destination[i] += shape.Apply((float)m_Im) * (gain + slope * i);
            double t = m_Re * m_StepRe - m_Im * m_StepIm;
            m_Im = m_Re * m_StepIm + m_Im * m_StepRe;
            m_Re = t;
        }
    }
}

/// <summary>What a sample of a unit sine becomes before it is added.</summary>
internal interface ISampleShape
{
    Vector<float> Apply(Vector<float> x);

    float Apply(float x);
}

/// <summary>The sine as it is.</summary>
internal readonly struct PureSine : ISampleShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector<float> Apply(Vector<float> x) => x;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Apply(float x) => x;
}

/// <summary>
/// Turns a unit sine into a tone with chosen harmonic levels: the sum of Chebyshev polynomials
/// T1..T5 weighted by the levels, as one polynomial of degree five.
/// </summary>
internal readonly struct Waveshaper : ISampleShape
{
    private const int DEGREE = 5;
    private readonly float[] m_Coefficients;

    /// <param name="harmonics">Levels of harmonics 1 to 5 (fewer are padded with silence).</param>
    public Waveshaper(ReadOnlySpan<double> harmonics)
    {
        var sum = new double[DEGREE + 1];
        var previous = new double[DEGREE + 1];
        var current = new double[DEGREE + 1];
        previous[0] = 1; // T0
        current[1] = 1;  // T1
        for (int n = 1; n <= DEGREE; n++)
        {
            double level = n <= harmonics.Length ? harmonics[n - 1] : 0;
            for (int k = 0; k <= DEGREE; k++)
            {
                sum[k] += level * current[k];
            }
            var next = new double[DEGREE + 1];
            for (int k = 0; k <= DEGREE; k++)
            {
                next[k] = (k > 0 ? 2 * current[k - 1] : 0) - previous[k];
            }
            previous = current;
            current = next;
        }
        m_Coefficients = [.. sum.Select(c => (float)c)];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector<float> Apply(Vector<float> x)
    {
        var c = m_Coefficients;
        var y = new Vector<float>(c[5]);
        y = y * x + new Vector<float>(c[4]);
        y = y * x + new Vector<float>(c[3]);
        y = y * x + new Vector<float>(c[2]);
        y = y * x + new Vector<float>(c[1]);
        return y * x + new Vector<float>(c[0]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Apply(float x)
    {
        var c = m_Coefficients;
        return ((((c[5] * x + c[4]) * x + c[3]) * x + c[2]) * x + c[1]) * x + c[0];
    }
}
