namespace Pegwise.Engine.UI;

/// <summary>
/// Every sprite image by name. The game registers its sprites at boot; the renderer uploads
/// <see cref="All"/> (by id, the index in that list) and uploads again when <see cref="Version"/> changes.
/// </summary>
public static class SpriteAtlas
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    public static IReadOnlyList<SpriteImage> All => S.Images;

    /// <summary>Changes whenever a sprite is registered or the atlas is cleared.</summary>
    public static int Version { get => S.Version; private set => S.Version = value; }

    /// <summary>Registers a sprite, or replaces the image of that name (keeping its id). Returns the id.</summary>
    public static int Register(SpriteImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Version++;
        if (S.Ids.TryGetValue(image.Name, out var id))
        {
            S.Images[id] = image;
            return id;
        }
        id = S.Images.Count;
        S.Images.Add(image);
        S.Ids[image.Name] = id;
        return id;
    }

    /// <summary>The id of a sprite name, or -1 when none is registered.</summary>
    public static int IdOf(string? name) => name is not null && S.Ids.TryGetValue(name, out var id) ? id : -1;

    public static SpriteImage? Get(string? name) => IdOf(name) is var id and >= 0 ? S.Images[id] : null;

    public static SpriteImage? Get(int id) => id >= 0 && id < S.Images.Count ? S.Images[id] : null;

    public static void Clear()
    {
        S.Images.Clear();
        S.Ids.Clear();
        Version++;
    }

    private sealed class State
    {
        public readonly List<SpriteImage> Images = new();
        public readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
        public int Version;
    }
}
