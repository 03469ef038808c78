using System.CommandLine;
using System.Diagnostics;
using Quillmark.Pegwise.Art;
using Quillmark.Pegwise.Sound;

namespace Pegwise.Harness;

/// <summary>
/// The build's step after compiling (<c>--bake-cache DIR</c>): draws the sprites, synthesises the sounds and
/// keeps them in the generated asset cache under <c>DIR/cache/</c>, beside the sprite sheet the program
/// packs from them, so that every start only reads them.
/// </summary>
internal static class BakeMode
{
    public const int EXIT_FAILED = 1;

    public static Option<string?> CreateOption() => new("--bake-cache")
    {
        Description = "Draw the sprites, synthesise the sounds and pack the sprite sheet into DIR, then exit (the build does this).",
    };

    /// <summary>Bakes into <paramref name="folder"/>; 0 when the caches are written, else <see cref="EXIT_FAILED"/> (the reason logged).</summary>
    public static int Run(string folder, ISpriteSheetBaker sheet)
    {
        Log.Sink = new ConsoleLogSink();
        var clock = Stopwatch.StartNew();
        var target = Path.GetFullPath(folder);
        if (!Bake(target, sheet))
            return EXIT_FAILED;
        Console.WriteLine($"Content baked into {target} in {clock.ElapsedMilliseconds} ms.");
        return 0;
    }

    /// <summary>Makes the content and writes its caches into <paramref name="folder"/>; true when both were written.</summary>
    public static bool Bake(string folder, ISpriteSheetBaker sheet)
    {
        var key = GeneratedAssetCache.BuildKey;
        var sprites = GameArt.CreateAll();
        var clips = SoundLibrary.CreateAll();
        var assets = GeneratedAssetCache.PathFor(folder, key);
        GeneratedAssetCache.Save(assets, key, sprites, clips);
        return sheet.Bake(folder, key, sprites) && File.Exists(assets);
    }
}

/// <summary>The program's part of the bake: the sprites packed the way its renderer reads them.</summary>
public interface ISpriteSheetBaker
{
    /// <summary>Packs <paramref name="sprites"/> onto the sprite sheet and writes it into <paramref name="folder"/>'s cache for <paramref name="key"/>; true when it was written.</summary>
    bool Bake(string folder, Guid key, IReadOnlyList<SpriteImage> sprites);
}
