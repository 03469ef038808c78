namespace Quillmark.Pegwise.Art;

/// <summary>Separable gaussian blur over interleaved float channels; pixels outside count as zero.</summary>
internal static class Blur
{
    public static void Gaussian(float[] data, int iWidth, int iHeight, int iChannels, float fSigma)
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

        var line = new float[Math.Max(iWidth, iHeight) * iChannels];
        // Horizontal pass.
        for (int y = 0; y < iHeight; y++)
        {
            int rowStart = y * iWidth * iChannels;
            data.AsSpan(rowStart, iWidth * iChannels).CopyTo(line);
            Convolve(line, data, rowStart, iChannels, iWidth, iChannels, kernel, radius);
        }
        // Vertical pass.
        int stride = iWidth * iChannels;
        for (int x = 0; x < iWidth; x++)
        {
            for (int y = 0; y < iHeight; y++)
                for (int c = 0; c < iChannels; c++)
                    line[y * iChannels + c] = data[y * stride + x * iChannels + c];
            Convolve(line, data, x * iChannels, stride, iHeight, iChannels, kernel, radius);
        }
    }

    /// <summary>Writes the blurred <paramref name="source"/> line into <paramref name="target"/> at the given start and step.</summary>
    private static void Convolve(float[] source, float[] target, int iStart, int iStep, int iCount, int iChannels, float[] kernel, int iRadius)
    {
        for (int i = 0; i < iCount; i++)
        {
            int from = Math.Max(0, i - iRadius), to = Math.Min(iCount - 1, i + iRadius);
            for (int c = 0; c < iChannels; c++)
            {
                float acc = 0f;
                for (int j = from; j <= to; j++)
                    acc += source[j * iChannels + c] * kernel[j - i + iRadius];
                target[iStart + i * iStep + c] = acc;
            }
        }
    }
}
