using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// A texture made on the CPU with its mipmap chain, uploaded at once: asking the driver to build the
/// chain costs a shader compile per texture on software drivers. The pixels live in native memory,
/// given back to the system on <see cref="Dispose"/> once the texture is up, so they never swell the
/// managed heap. An upload may hold only the chain from <see cref="BaseLevel"/> down (the finer levels
/// were not needed); level sizes and <see cref="Width"/>/<see cref="Height"/> always describe the whole chain.
/// </summary>
internal sealed unsafe class TextureUpload : IDisposable
{
    private readonly List<(int Width, int Height)> m_Sizes;
    private readonly long[] m_Offsets;
    private byte* m_Data;

    /// <summary>A blank premultiplied texture of RGBA or grey-alpha pixels, holding the levels from <paramref name="baseLevel"/> down.</summary>
    public TextureUpload(int width, int height, PixelFormat format, int baseLevel = 0)
    {
        Channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA and grey-alpha textures are made."),
        };
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Format = format;
        m_Sizes = LevelSizes(width, height);
        ArgumentOutOfRangeException.ThrowIfNegative(baseLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(baseLevel, m_Sizes.Count);
        BaseLevel = baseLevel;
        m_Offsets = new long[m_Sizes.Count + 1];
        for (var level = 0; level < m_Sizes.Count; level++)
            m_Offsets[level + 1] = m_Offsets[level] + (long)m_Sizes[level].Width * m_Sizes[level].Height * Channels;
        ByteCount = checked((int)(m_Offsets[^1] - m_Offsets[baseLevel]));
        m_Data = (byte*)NativeMemory.AllocZeroed((nuint)ByteCount);
    }

    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    public int Channels { get; }

    /// <summary>Every level down to 1 x 1, each half the size of the one before (rounded down, at least 1).</summary>
    public int Levels => m_Sizes.Count;

    /// <summary>The finest level held.</summary>
    public int BaseLevel { get; }

    /// <summary>The coarsest level the texture may start at when the screen needs less detail (0: always full size).</summary>
    public int MaxBaseLevel { get; init; }

    /// <summary>The level to start at when <paramref name="wanted"/> is asked for: no coarser than <see cref="MaxBaseLevel"/> or the last level.</summary>
    public int StartLevel(int wanted) => Math.Clamp(wanted, 0, Math.Min(MaxBaseLevel, Levels - 1));

    /// <summary>Bytes held: the levels from <see cref="BaseLevel"/> down.</summary>
    public int ByteCount { get; }

    public (int Width, int Height) SizeOf(int level) => m_Sizes[level];

    /// <summary>The size of every level of a chain, full size first, down to 1 x 1.</summary>
    public static List<(int Width, int Height)> LevelSizes(int width, int height)
    {
        var sizes = new List<(int Width, int Height)> { (width, height) };
        while (sizes[^1].Width > 1 || sizes[^1].Height > 1)
            sizes.Add((Math.Max(1, sizes[^1].Width / 2), Math.Max(1, sizes[^1].Height / 2)));
        return sizes;
    }

    /// <summary>Where <paramref name="level"/> starts in the whole chain (level 0 first), in bytes.</summary>
    public long OffsetOf(int level) => m_Offsets[level];

    /// <summary>The levels held, finest first, each row by row from the top.</summary>
    public Span<byte> Chain => new(Data, ByteCount);

    /// <summary>The pixels of one held level.</summary>
    public Span<byte> Level(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, BaseLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        return new Span<byte>(Data + (m_Offsets[level] - m_Offsets[BaseLevel]), (int)(m_Offsets[level + 1] - m_Offsets[level]));
    }

    private byte* Data => m_Data != null ? m_Data : throw new ObjectDisposedException(nameof(TextureUpload));

    /// <summary>Makes every smaller level from the full-size image: each pixel the average of the up to four it covers.</summary>
    public void BuildLevels()
    {
        if (BaseLevel != 0)
            throw new InvalidOperationException("The levels are made from the full-size image, which this upload does not hold.");
        var chain = Data;
        var channels = Channels;
        for (var level = 1; level < m_Sizes.Count; level++)
        {
            var (sw, sh) = m_Sizes[level - 1];
            var (dw, dh) = m_Sizes[level];
            var from = chain + m_Offsets[level - 1];
            var target = chain + m_Offsets[level];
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
                        var sum = from[(y0 + x0) * channels + c] + from[(y0 + x1) * channels + c]
                            + from[(y1 + x0) * channels + c] + from[(y1 + x1) * channels + c];
                        target[(y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            });
        }
    }

    /// <summary>
    /// Uploads the levels from <paramref name="baseLevel"/> down with trilinear filtering (needs the window).
    /// The texture reports the whole chain's size, so coordinates in full-size texels keep their meaning
    /// whichever level is its finest.
    /// </summary>
    public Texture2D Upload(int baseLevel = -1)
    {
        if (baseLevel < 0)
            baseLevel = BaseLevel;
        ArgumentOutOfRangeException.ThrowIfLessThan(baseLevel, BaseLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(baseLevel, Levels);
        var (width, height) = m_Sizes[baseLevel];
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(Data + (m_Offsets[baseLevel] - m_Offsets[BaseLevel]), width, height, Format, Levels - baseLevel),
            Width = Width,
            Height = Height,
            Mipmaps = Levels - baseLevel,
            Format = Format,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (m_Data == null)
            return;
        NativeMemory.Free(m_Data);
        m_Data = null;
        GC.SuppressFinalize(this);
    }

    ~TextureUpload()
    {
        if (m_Data != null)
            NativeMemory.Free(m_Data);
    }
}
