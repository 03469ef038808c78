using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Art;

/// <summary>
/// Gaussian blur of a single-channel buffer; pixels outside count as zero. Small radii use a
/// true kernel, larger ones three box passes (running sums), whose cost does not grow with the radius.
/// </summary>
internal static class Blur
{
    /// <summary>
    /// Blurs in place. Everything outside <paramref name="covered"/> must be zero; only that
    /// rectangle, grown by the reach of the blur, is worked on.
    /// </summary>
    public static void Gaussian(float[] data, int iWidth, int iHeight, float fSigma, PixelRect covered)
    {
        if (covered.IsEmpty)
            return;
        int longest = Math.Max(iWidth, iHeight);
        var line = new float[longest];
        var sums = new float[longest + 1];
        if (fSigma < 2f)
        {
            float[] kernel = Kernel(fSigma);
            PixelRect area = covered.Grown(kernel.Length / 2, iWidth, iHeight);
            Pass(data, iWidth, area, line, (l, n) => Convolve(l, sums, n, kernel));
            return;
        }
        int[] radii = BoxRadii(fSigma);
        PixelRect reach = covered.Grown(radii.Sum(), iWidth, iHeight);
        // All three boxes run on a line while it is at hand: far less strided copying.
        Pass(data, iWidth, reach, line, (l, n) =>
        {
            foreach (int radius in radii)
                Box(l, sums, n, radius);
        });
    }

    /// <summary>Runs a line filter over every row, then every column, of an area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pass(float[] data, int iWidth, PixelRect area, float[] line, Action<float[], int> filter)
    {
        int w = area.X1 - area.X0, h = area.Y1 - area.Y0;
        for (int y = area.Y0; y < area.Y1; y++)
        {
            Span<float> row = data.AsSpan(y * iWidth + area.X0, w);
            row.CopyTo(line);
            filter(line, w);
            line.AsSpan(0, w).CopyTo(row);
        }
        for (int x = area.X0; x < area.X1; x++)
        {
            for (int y = 0; y < h; y++)
                line[y] = data[(y + area.Y0) * iWidth + x];
            filter(line, h);
            for (int y = 0; y < h; y++)
                data[(y + area.Y0) * iWidth + x] = line[y];
        }
    }

    private static float[] Kernel(float fSigma)
    {
        int radius = Math.Max(1, (int)MathF.Ceiling(fSigma * 3f));
        var kernel = new float[radius * 2 + 1];
        float sum = 0f;
        for (int i = -radius; i <= radius; i++)
        {
            float w = MathF.Exp(-(i * i) / (2f * fSigma * fSigma));
            kernel[i + radius] = w;
            sum += w;
        }
        for (int i = 0; i < kernel.Length; i++)
            kernel[i] /= sum;
        return kernel;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Convolve(float[] line, float[] scratch, int iCount, float[] kernel)
    {
        int radius = kernel.Length / 2;
        line.AsSpan(0, iCount).CopyTo(scratch);
        for (int i = 0; i < iCount; i++)
        {
            int from = Math.Max(0, i - radius), to = Math.Min(iCount - 1, i + radius);
            float acc = 0f;
            for (int j = from; j <= to; j++)
                acc += scratch[j] * kernel[j - i + radius];
            line[i] = acc;
        }
    }

    /// <summary>Mean over [i - r, i + r], with zero outside the line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Box(float[] line, float[] sums, int iCount, int iRadius)
    {
        sums[0] = 0f;
        for (int i = 0; i < iCount; i++)
            sums[i + 1] = sums[i] + line[i];
        float scale = 1f / (2 * iRadius + 1);
        float total = sums[iCount];
        // Three stretches: the window cut by the start, whole, cut by the end.
        int headEnd = Math.Min(iCount, iRadius), tailStart = Math.Max(headEnd, iCount - iRadius - 1);
        for (int i = 0; i < headEnd; i++)
            line[i] = sums[Math.Min(iCount, i + iRadius + 1)] * scale;
        for (int i = headEnd; i < tailStart; i++)
            line[i] = (sums[i + iRadius + 1] - sums[i - iRadius]) * scale;
        for (int i = tailStart; i < iCount; i++)
            line[i] = (total - sums[Math.Max(0, i - iRadius)]) * scale;
    }

    /// <summary>Radii of three boxes whose combined spread matches the gaussian's.</summary>
    private static int[] BoxRadii(float fSigma)
    {
        const int PASSES = 3;
        float ideal = MathF.Sqrt(12f * fSigma * fSigma / PASSES + 1f);
        int lower = (int)MathF.Floor(ideal);
        if (lower % 2 == 0)
            lower--;
        int upper = lower + 2;
        float m = (12f * fSigma * fSigma - PASSES * lower * lower - 4f * PASSES * lower - 3f * PASSES) / (-4f * lower - 4f);
        int smallCount = (int)MathF.Round(m);
        var radii = new int[PASSES];
        for (int i = 0; i < PASSES; i++)
            radii[i] = ((i < smallCount ? lower : upper) - 1) / 2;
        return radii;
    }
}
