using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>The last steps of every clip: DC removal, soft clipping, normalising and conversion to 16-bit.</summary>
internal static class Mastering
{
    /// <summary>High-pass well below anything musical, so no clip carries a DC offset.</summary>
    private const double DC_CUTOFF = 25.0;

    public static void RemoveDc(Span<float> buffer) => Biquad.HighPass(DC_CUTOFF, 0.707).Process(buffer);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        int width = Vector<float>.Count;
        var peaks = Vector<float>.Zero;
        int i = 0;
        for (; i <= buffer.Length - width; i += width)
        {
            peaks = Vector.Max(peaks, Vector.Abs(new Vector<float>(buffer[i..])));
        }
        float peak = 0;
        for (int k = 0; k < width; k++)
        {
            peak = Math.Max(peak, peaks[k]);
        }
        for (; i < buffer.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(buffer[i]));
        }
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> buffer, float gain)
    {
        int width = Vector<float>.Count;
        int i = 0;
        for (; i <= buffer.Length - width; i += width)
        {
            (new Vector<float>(buffer[i..]) * gain).CopyTo(buffer[i..]);
        }
        for (; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalise(Span<float> buffer, double peakDb)
    {
        float peak = Peak(buffer);
        if (peak <= 0) return;
        Scale(buffer, (float)(Math.Pow(10, peakDb / 20) / peak));
    }

    /// <summary>
    /// Normalises to a peak of 1 and rounds the loudest transients off with a tanh-like curve;
    /// <paramref name="drive"/> above 1 squeezes them harder.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float drive)
    {
        Normalise(buffer, 0);
        float norm = 1f / Saturate(drive);
        int width = Vector<float>.Count;
        var driveVector = new Vector<float>(drive);
        var limit = new Vector<float>(3f);
        var normVector = new Vector<float>(norm);
        int i = 0;
        for (; i <= buffer.Length - width; i += width)
        {
            var x = Vector.Clamp(new Vector<float>(buffer[i..]) * driveVector, -limit, limit);
            var x2 = x * x;
            (x * (new Vector<float>(27f) + x2) / (new Vector<float>(27f) + x2 * 9f) * normVector).CopyTo(buffer[i..]);
        }
        for (; i < buffer.Length; i++)
        {
            buffer[i] = Saturate(buffer[i] * drive) * norm;
        }
    }

    /// <summary>
    /// The finishing chain of a sound effect: soft clip, DC removal (after the clipper, which can shift an
    /// uneven waveform), a short fade at the tail, peak at −3 dBFS.
    /// </summary>
    public static short[] FinishEffect(float[] buffer)
    {
        SoftClip(buffer, 1.3f);
        RemoveDc(buffer);
        Envelope.FadeOut(buffer, (int)(0.02 * SoundLibrary.SAMPLE_RATE));
        Normalise(buffer, -3.0);
        return ToPcm16(buffer);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm16(ReadOnlySpan<float> buffer)
    {
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = MathF.Round(buffer[i] * 32767f);
            samples[i] = (short)Math.Clamp(v, -32766f, 32766f);
        }
        return samples;
    }

    /// <summary>A rational tanh approximation, accurate and smooth on [−3, 3], flat beyond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Saturate(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
