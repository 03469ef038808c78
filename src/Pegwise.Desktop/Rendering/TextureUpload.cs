using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// A texture made on the CPU with its whole mipmap chain, uploaded at once: asking the driver to
/// build the chain costs a shader compile per texture on software drivers. The chain buffer holds
/// the full-size image first, so callers draw straight into it.
/// </summary>
internal sealed class TextureUpload
{
    private readonly List<(int Width, int Height)> m_Sizes = new();

    /// <summary>A blank premultiplied texture of RGBA or grey-alpha pixels.</summary>
    public TextureUpload(int width, int height, PixelFormat format)
    {
        Channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA and grey-alpha textures are made."),
        };
        Width = width;
        Height = height;
        Format = format;
        m_Sizes.Add((width, height));
        while (m_Sizes[^1].Width > 1 || m_Sizes[^1].Height > 1)
            m_Sizes.Add((Math.Max(1, m_Sizes[^1].Width / 2), Math.Max(1, m_Sizes[^1].Height / 2)));
        Chain = new byte[m_Sizes.Sum(s => s.Width * s.Height * Channels)];
    }

    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    public int Channels { get; }

    /// <summary>Every level down to 1 x 1, each half the size of the one before (rounded down, at least 1).</summary>
    public int Levels => m_Sizes.Count;

    /// <summary>The full-size image (row by row from the top), then the smaller levels.</summary>
    public byte[] Chain { get; }

    /// <summary>Makes every smaller level from the full-size image: each pixel the average of the up to four it covers.</summary>
    public void BuildLevels()
    {
        var chain = Chain;
        var channels = Channels;
        var source = 0;
        for (var level = 1; level < m_Sizes.Count; level++)
        {
            var (sw, sh) = m_Sizes[level - 1];
            var (dw, dh) = m_Sizes[level];
            var target = source + sw * sh * channels;
            var from = source;
            // Rows of one level are independent; the large levels are split across threads.
            Parallel.For(0, dh, new ParallelOptions { MaxDegreeOfParallelism = dw * dh >= 1 << 16 ? -1 : 1 }, y =>
            {
                var y0 = Math.Min(2 * y, sh - 1) * sw;
                var y1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = chain[from + (y0 + x0) * channels + c] + chain[from + (y0 + x1) * channels + c]
                            + chain[from + (y1 + x0) * channels + c] + chain[from + (y1 + x1) * channels + c];
                        chain[target + (y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            });
            source = target;
        }
    }

    /// <summary>Uploads the texture with trilinear filtering (needs the window).</summary>
    public unsafe Texture2D Upload()
    {
        Texture2D texture;
        fixed (byte* data = Chain)
        {
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(data, Width, Height, Format, Levels),
                Width = Width,
                Height = Height,
                Mipmaps = Levels,
                Format = Format,
            };
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
