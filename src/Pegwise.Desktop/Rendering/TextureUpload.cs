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
    private readonly List<(int Width, int Height)> _sizes;
    private readonly long[] _offsets;
    private byte* _data;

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
        _sizes = LevelSizes(width, height);
        ArgumentOutOfRangeException.ThrowIfNegative(baseLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(baseLevel, _sizes.Count);
        BaseLevel = baseLevel;
        _offsets = new long[_sizes.Count + 1];
        for (var level = 0; level < _sizes.Count; level++)
            _offsets[level + 1] = _offsets[level] + (long)_sizes[level].Width * _sizes[level].Height * Channels;
        ByteCount = checked((int)(_offsets[^1] - _offsets[baseLevel]));
        _data = (byte*)NativeMemory.AllocZeroed((nuint)ByteCount);
    }

    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    public int Channels { get; }

    /// <summary>Every level down to 1 x 1, each half the size of the one before (rounded down, at least 1).</summary>
    public int Levels => _sizes.Count;

    /// <summary>The finest level held.</summary>
    public int BaseLevel { get; }

    /// <summary>The coarsest level the texture may start at when the screen needs less detail (0: always full size).</summary>
    public int MaxBaseLevel { get; init; }

    /// <summary>The level to start at when <paramref name="wanted"/> is asked for: no coarser than <see cref="MaxBaseLevel"/> or the last level.</summary>
    public int StartLevel(int wanted) => Math.Clamp(wanted, 0, Math.Min(MaxBaseLevel, Levels - 1));

    /// <summary>Bytes held: the levels from <see cref="BaseLevel"/> down.</summary>
    public int ByteCount { get; }

    public (int Width, int Height) SizeOf(int level) => _sizes[level];

    /// <summary>The size of every level of a chain, full size first, down to 1 x 1.</summary>
    public static List<(int Width, int Height)> LevelSizes(int width, int height)
    {
        var sizes = new List<(int Width, int Height)> { (width, height) };
        while (sizes[^1].Width > 1 || sizes[^1].Height > 1)
            sizes.Add((Math.Max(1, sizes[^1].Width / 2), Math.Max(1, sizes[^1].Height / 2)));
        return sizes;
    }

    /// <summary>Where <paramref name="level"/> starts in the whole chain (level 0 first), in bytes.</summary>
    public long OffsetOf(int level) => _offsets[level];

    /// <summary>The levels held, finest first, each row by row from the top.</summary>
    public Span<byte> Chain => new(Data, ByteCount);

    /// <summary>The pixels of one held level.</summary>
    public Span<byte> Level(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, BaseLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        return new Span<byte>(Data + (_offsets[level] - _offsets[BaseLevel]), (int)(_offsets[level + 1] - _offsets[level]));
    }

    private byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(TextureUpload));

    /// <summary>Makes every smaller level from the full-size image: each pixel the average of the up to four it covers.</summary>
    public void BuildLevels()
    {
        if (BaseLevel != 0)
            throw new InvalidOperationException("The levels are made from the full-size image, which this upload does not hold.");
        var chain = Data;
        var channels = Channels;
        for (var level = 1; level < _sizes.Count; level++)
        {
            var (sw, sh) = _sizes[level - 1];
            var (dw, dh) = _sizes[level];
            var from = chain + _offsets[level - 1];
            var target = chain + _offsets[level];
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
        var (width, height) = _sizes[baseLevel];
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(Data + (_offsets[baseLevel] - _offsets[BaseLevel]), width, height, Format, Levels - baseLevel),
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
        if (_data == null)
            return;
        NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    ~TextureUpload()
    {
        if (_data != null)
            NativeMemory.Free(_data);
    }
}
