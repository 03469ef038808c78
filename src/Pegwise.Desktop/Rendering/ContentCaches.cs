using Pegwise.Engine;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// Where the game's made content comes from at start: the drawn sprites, the synthesised sounds and the
/// packed sprite sheet. The build bakes them into the program's own folder (<see cref="Harness.BakeMode"/>), which
/// is only ever read; the data folder keeps a copy made on the player's machine when the program's
/// folder has none for this build (a build that skipped the bake, or damaged files).
/// </summary>
internal static class ContentCaches
{
    /// <summary>The folder beside the program holding the baked caches (in its "cache" folder).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "baked");

    /// <summary>
    /// Registers the game's content and prepares its sprite sheet from <paramref name="baseLevel"/> down (no
    /// graphics calls): from <paramref name="shippedFolder"/> when it holds this build's caches, else from
    /// <paramref name="dataFolder"/>'s, else made there and kept for the next start. Read from a cache, the
    /// sheet's levels come as packed, the sprites without their pixels and the music as a file to stream.
    /// </summary>
    public static SpriteSheet.Prepared Prepare(string? dataFolder, string? shippedFolder, int baseLevel)
    {
        if (shippedFolder != null && TryShipped(shippedFolder, baseLevel) is { } shipped)
            return shipped;
        if (dataFolder == null)
        {
            GameBoot.RegisterContent();
            return SpriteSheet.Prepare();
        }
        var key = GeneratedAssetCache.BuildKey;
        var assets = GeneratedAssetCache.PathFor(dataFolder, key);
        var sheetPath = SheetCache.PathFor(dataFolder, key);
        var cached = SheetCache.TryOpen(sheetPath, key);
        GameBoot.RegisterContent(assets, spritePixels: cached == null, streamMusic: true);
        if (cached != null)
        {
            if (cached.Holds(SpriteAtlas.All) && cached.ReadPages(baseLevel) is { } pages)
                return new SpriteSheet.Prepared(cached.Sprites, pages, SpriteAtlas.Version, cached);
            Log.Warning($"Sprite sheet cache '{sheetPath}' does not fit the sprites; packing them again.");
            GameBoot.RegisterContent(assets, spritePixels: true, streamMusic: true);
        }
        var packed = SpriteSheet.Prepare();
        return packed with { File = SheetCache.Save(sheetPath, key, packed.Sprites, packed.Pages) };
    }

    /// <summary>This build's baked content, or null (quietly when there is none) so the data folder is tried.</summary>
    private static SpriteSheet.Prepared? TryShipped(string folder, int baseLevel)
    {
        var key = GeneratedAssetCache.BuildKey;
        var assets = GeneratedAssetCache.PathFor(folder, key);
        var sheetPath = SheetCache.PathFor(folder, key);
        if (!File.Exists(assets) || !File.Exists(sheetPath))
            return null;
        if (SheetCache.TryOpen(sheetPath, key) is not { } sheet
            || !GeneratedAssetCache.TryLoad(assets, key, out var sprites, out var clips, spritePixels: false, streamMusic: true))
            return null;
        GameBoot.RegisterLoaded(sprites, clips);
        if (sheet.Holds(SpriteAtlas.All) && sheet.ReadPages(baseLevel) is { } pages)
            return new SpriteSheet.Prepared(sheet.Sprites, pages, SpriteAtlas.Version, sheet);
        Log.Warning($"The baked sprite sheet '{sheetPath}' does not fit the sprites; using the data folder's.");
        return null;
    }
}
