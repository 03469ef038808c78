namespace Pegwise.Engine.Imaging;

/// <summary>
/// One sprite drawn in code: straight (non-premultiplied) RGBA pixels, row by row from the top.
/// The border insets mark a nine-slice sprite: the corners keep their size and the edges and
/// centre stretch when the sprite is drawn larger than its pixels.
/// </summary>
public sealed class SpriteImage
{
    public SpriteImage(string name, int width, int height, byte[] rgba)
        : this(name, width, height)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Rgba = rgba;
    }

    /// <summary>
    /// A sprite known by its size and borders only: its pixels live where the host keeps them (a packed
    /// texture read from a cache), so <see cref="Rgba"/> is empty.
    /// </summary>
    public SpriteImage(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Rgba = [];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Straight RGBA, row by row from the top; empty for a sprite made without pixels.</summary>
    public byte[] Rgba { get; }

    public bool HasPixels => Rgba.Length > 0;

    public int BorderLeft { get; init; }
    public int BorderRight { get; init; }
    public int BorderTop { get; init; }
    public int BorderBottom { get; init; }

    public bool IsSliced => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;

    /// <summary>
    /// Drawn larger than its pixels by design (an image made at a lower resolution and stretched over the
    /// screen): a host that lowers texture detail for small windows keeps this sprite's full detail.
    /// </summary>
    public bool Magnified { get; init; }
}
