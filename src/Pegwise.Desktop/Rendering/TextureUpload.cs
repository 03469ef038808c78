using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// Textures with their whole mipmap chain made on the CPU and uploaded at once: asking the driver
/// to build the chain costs a shader compile per texture on software drivers.
/// </summary>
internal static class TextureUpload
{
    /// <summary>A texture ready to upload: its pixels followed by its smaller levels.</summary>
    public sealed record Pending(int Width, int Height, PixelFormat Format, byte[] Chain, int Levels);

    /// <summary>Makes the mipmap chain of premultiplied pixels (RGBA or grey-alpha); no graphics calls.</summary>
    public static Pending Prepare(byte[] pixels, int width, int height, PixelFormat format)
    {
        var channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA and grey-alpha pages are uploaded."),
        };
        var (chain, levels) = MipChain(pixels, width, height, channels);
        return new Pending(width, height, format, chain, levels);
    }

    /// <summary>Uploads a prepared texture with trilinear filtering (needs the window).</summary>
    public static unsafe Texture2D Upload(Pending pending)
    {
        Texture2D texture;
        fixed (byte* data = pending.Chain)
        {
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(data, pending.Width, pending.Height, pending.Format, pending.Levels),
                Width = pending.Width,
                Height = pending.Height,
                Mipmaps = pending.Levels,
                Format = pending.Format,
            };
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The image followed by every smaller level down to 1 x 1, each half the size (rounded down, at
    /// least 1) and each pixel the average of the up to four pixels it covers.
    /// </summary>
    public static (byte[] Chain, int Levels) MipChain(byte[] pixels, int width, int height, int channels)
    {
        if (pixels.Length != width * height * channels)
            throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        var sizes = new List<(int Width, int Height)> { (width, height) };
        while (sizes[^1].Width > 1 || sizes[^1].Height > 1)
            sizes.Add((Math.Max(1, sizes[^1].Width / 2), Math.Max(1, sizes[^1].Height / 2)));
        var chain = new byte[sizes.Sum(s => s.Width * s.Height * channels)];
        pixels.CopyTo(chain, 0);
        var source = 0;
        for (var level = 1; level < sizes.Count; level++)
        {
            var (sw, sh) = sizes[level - 1];
            var (dw, dh) = sizes[level];
            var target = source + sw * sh * channels;
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = chain[source + (y0 * sw + x0) * channels + c] + chain[source + (y0 * sw + x1) * channels + c]
                            + chain[source + (y1 * sw + x0) * channels + c] + chain[source + (y1 * sw + x1) * channels + c];
                        chain[target + (y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            source = target;
        }
        return (chain, sizes.Count);
    }
}
