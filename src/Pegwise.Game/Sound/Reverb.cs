using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>
/// A small room: four feedback combs in parallel into two all-passes, about a second of soft tail. It
/// works in place on a whole buffer, a vector at a time: every delay is longer than a vector, so a block
/// never reads what it writes. The highs are taken off before the room, so the tail stays dark.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] COMB_DELAYS = [1557, 1617, 1491, 1422];
    private static readonly int[] ALLPASS_DELAYS = [556, 225];
    private const float ALLPASS_GAIN = 0.5f;

    private readonly float m_Feedback;
    private readonly double m_Darkness;

    /// <param name="feedback">Comb feedback, 0..1: a longer tail as it rises.</param>
    /// <param name="darkness">Cut-off in Hz of the low-pass in front of the room.</param>
    public Reverb(float feedback, double darkness)
    {
        m_Feedback = feedback;
        m_Darkness = darkness;
    }

    /// <summary>Replaces <paramref name="buffer"/> by the room's answer to it (wet only).</summary>
    public void Process(float[] buffer)
    {
        OnePole.LowPass(buffer, m_Darkness);
        Combs(buffer);
        foreach (int delay in ALLPASS_DELAYS)
        {
            AllPass(buffer, new float[delay]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Combs(float[] buffer)
    {
        float[] a = new float[COMB_DELAYS[0]], b = new float[COMB_DELAYS[1]];
        float[] c = new float[COMB_DELAYS[2]], d = new float[COMB_DELAYS[3]];
        int pa = 0, pb = 0, pc = 0, pd = 0;
        var feedback = new Vector<float>(m_Feedback);
        var quarter = new Vector<float>(0.25f);
        int width = Vector<float>.Count;
        int n = 0;
        while (n < buffer.Length)
        {
            int chunk = Math.Min(buffer.Length - n,
                Math.Min(Math.Min(a.Length - pa, b.Length - pb), Math.Min(c.Length - pc, d.Length - pd)));
            var x = buffer.AsSpan(n, chunk);
            var ra = a.AsSpan(pa, chunk);
            var rb = b.AsSpan(pb, chunk);
            var rc = c.AsSpan(pc, chunk);
            var rd = d.AsSpan(pd, chunk);
            int i = 0;
            for (; i <= chunk - width; i += width)
            {
                var input = new Vector<float>(x[i..]);
                var ya = input + feedback * new Vector<float>(ra[i..]);
                var yb = input + feedback * new Vector<float>(rb[i..]);
                var yc = input + feedback * new Vector<float>(rc[i..]);
                var yd = input + feedback * new Vector<float>(rd[i..]);
                ya.CopyTo(ra[i..]);
                yb.CopyTo(rb[i..]);
                yc.CopyTo(rc[i..]);
                yd.CopyTo(rd[i..]);
                ((ya + yb + yc + yd) * quarter).CopyTo(x[i..]);
            }
            for (; i < chunk; i++)
            {
                float input = x[i];
                ra[i] = input + m_Feedback * ra[i];
                rb[i] = input + m_Feedback * rb[i];
                rc[i] = input + m_Feedback * rc[i];
                rd[i] = input + m_Feedback * rd[i];
                x[i] = 0.25f * (ra[i] + rb[i] + rc[i] + rd[i]);
            }
            n += chunk;
            pa = Advance(pa, chunk, a.Length);
            pb = Advance(pb, chunk, b.Length);
            pc = Advance(pc, chunk, c.Length);
            pd = Advance(pd, chunk, d.Length);
        }
    }

    /// <summary>Schroeder all-pass: v = x + g·v[n−D], y = v[n−D] − g·v.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AllPass(float[] buffer, float[] line)
    {
        var gain = new Vector<float>(ALLPASS_GAIN);
        int width = Vector<float>.Count;
        int position = 0;
        int n = 0;
        while (n < buffer.Length)
        {
            int chunk = Math.Min(buffer.Length - n, line.Length - position);
            var x = buffer.AsSpan(n, chunk);
            var r = line.AsSpan(position, chunk);
            int i = 0;
            for (; i <= chunk - width; i += width)
            {
                var delayed = new Vector<float>(r[i..]);
                var v = new Vector<float>(x[i..]) + gain * delayed;
                v.CopyTo(r[i..]);
                (delayed - gain * v).CopyTo(x[i..]);
            }
            for (; i < chunk; i++)
            {
                float delayed = r[i];
                float v = x[i] + ALLPASS_GAIN * delayed;
                r[i] = v;
                x[i] = delayed - ALLPASS_GAIN * v;
            }
            n += chunk;
            position = Advance(position, chunk, line.Length);
        }
    }

    private static int Advance(int position, int count, int length)
    {
        position += count;
        return position == length ? 0 : position;
    }
}
