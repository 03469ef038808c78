using Pegwise.Harness;

namespace Pegwise.Desktop.Rendering;

/// <summary>The bake's sprite sheet: packed as the renderer reads it and kept in its cache file.</summary>
internal sealed class SheetBaker : ISpriteSheetBaker
{
    public bool Bake(string folder, Guid key, IReadOnlyList<SpriteImage> sprites)
    {
        var (placed, pages) = SpriteSheet.Pack(sprites);
        try
        {
            return SheetCache.Save(SheetCache.PathFor(folder, key), key, placed, pages) != null;
        }
        finally
        {
            foreach (var page in pages)
                page.Dispose();
        }
    }
}
