namespace Pegwise.Engine.UI;

/// <summary>
/// Every sprite image by name. The game registers its sprites at boot; the renderer uploads
/// <see cref="All"/> (by id, the index in that list) and uploads again when <see cref="Version"/> changes.
/// </summary>
public static class SpriteAtlas
{
    private static readonly List<SpriteImage> s_images = new();
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);

    public static IReadOnlyList<SpriteImage> All => s_images;

    /// <summary>Changes whenever a sprite is registered or the atlas is cleared.</summary>
    public static int Version { get; private set; }

    /// <summary>Registers a sprite, or replaces the image of that name (keeping its id). Returns the id.</summary>
    public static int Register(SpriteImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Version++;
        if (s_ids.TryGetValue(image.Name, out var id))
        {
            s_images[id] = image;
            return id;
        }
        id = s_images.Count;
        s_images.Add(image);
        s_ids[image.Name] = id;
        return id;
    }

    /// <summary>The id of a sprite name, or -1 when none is registered.</summary>
    public static int IdOf(string? name) => name is not null && s_ids.TryGetValue(name, out var id) ? id : -1;

    public static SpriteImage? Get(string? name) => IdOf(name) is var id and >= 0 ? s_images[id] : null;

    public static SpriteImage? Get(int id) => id >= 0 && id < s_images.Count ? s_images[id] : null;

    public static void Clear()
    {
        s_images.Clear();
        s_ids.Clear();
        Version++;
    }
}
