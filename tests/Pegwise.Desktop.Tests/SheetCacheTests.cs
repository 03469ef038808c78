/*
 * Packs a few noise images into a sheet, saves it to a scratch folder and checks what SheetCache
 * gives back. Saved prepares the file for each test; TryOpen then accepts or refuses it by key and
 * content, and ReadPages loads the pixels from a chosen level downwards. Pages hold resources, so
 * each test disposes both those it packed and those it read.
 */
using Pegwise.Desktop.Rendering;
using Pegwise.Engine;

namespace Pegwise.Desktop.Tests;

public sealed class SheetCacheTests : IDisposable
{
    private static readonly Guid ArtKey = Guid.Parse("6a1f3e0c-2b4d-4c8e-9f10-5d6e7a8b9c0d");
    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-sheet-");

    public void Dispose() => m_Scratch.Delete(recursive: true);

    /// <summary>
    /// The fixed seed makes every call return the same pixels, so a sheet packed from one call can
    /// be compared with the images of another. Adding or reordering an image changes the noise of
    /// those after it.
    /// </summary>
    private static SpriteImage[] Images()
    {
        var random = new System.Random(3);
        byte[] Noise(int w, int h)
        {
            var rgba = new byte[w * h * 4];
            random.NextBytes(rgba);
            return rgba;
        }
        return
        [
            new SpriteImage("wood", 61, 40, Noise(61, 40)),
            new SpriteImage("pin", 9, 23, Noise(9, 23)),
            new SpriteImage("panel", 30, 30, Noise(30, 30)) { BorderLeft = 10, BorderRight = 10, BorderTop = 8, BorderBottom = 8 },
            new SpriteImage("backdrop", 12, 20, Noise(12, 20)) { Magnified = true },
        ];
    }

    /// <summary>
    /// The caller owns the returned pages and must dispose them.
    /// </summary>
    private (string Path, Dictionary<string, SheetSprite> Sprites, TextureUpload[] Pages) Saved()
    {
        var (sprites, pages) = SpriteSheet.Pack(Images());
        var path = SheetCache.PathFor(m_Scratch.FullName, ArtKey);
        Assert.NotNull(SheetCache.Save(path, ArtKey, sprites, pages));
        return (path, sprites, pages);
    }

    [Fact]
    public void A_kept_sheet_reads_back_as_packed_from_the_level_asked_for()
    {
        // A file for another key has to be there before Saved runs, because saving the new sheet
        // is what must remove it.
        var earlier = SheetCache.PathFor(m_Scratch.FullName, Guid.NewGuid());
        Directory.CreateDirectory(Path.GetDirectoryName(earlier)!);
        File.WriteAllText(earlier, "an earlier build's sheet");
        var (path, sprites, pages) = Saved();
        Assert.False(File.Exists(earlier));

        var opened = SheetCache.TryOpen(path, ArtKey);
        Assert.NotNull(opened);
        // Sorted by name, since the order of a dictionary's entries is not part of what must
        // survive.
        Assert.Equal(sprites.OrderBy(s => s.Key), opened.Sprites.OrderBy(s => s.Key));
        Assert.True(opened.Holds(Images()));
        // Leaves out "wood": a sheet with an image more than the game now has must be refused too.
        Assert.False(opened.Holds(Images()[1..]));
        // Makes sure there is a page that can't start below full size; otherwise the Math.Min
        // below would go untested.
        Assert.Contains(pages, page => page.MaxBaseLevel == 0);
        var changed = Images();
        // Keeps the panel's name and size but makes its left border 9 instead of 10 and gives it
        // no pixels.
        changed[2] = new SpriteImage("panel", 30, 30) { BorderLeft = 9, BorderRight = 10, BorderTop = 8, BorderBottom = 8 };
        Assert.False(opened.Holds(changed));

        foreach (var baseLevel in new[] { 0, 1 })
        {
            var read = opened.ReadPages(baseLevel);
            Assert.NotNull(read);
            Assert.Equal(pages.Length, read.Length);
            for (var p = 0; p < pages.Length; p++)
            {
                using var page = read[p];
                // The magnified backdrop's page always starts at full size.
                var start = Math.Min(baseLevel, pages[p].MaxBaseLevel);
                Assert.Equal((pages[p].Width, pages[p].Height, start, pages[p].MaxBaseLevel), (page.Width, page.Height, page.BaseLevel, page.MaxBaseLevel));
                // Levels are numbered from full size on both sides. With a base level of 1, most
                // detail is skipped by starting at 1, while a page limited to 0 is still compared
                // from 0.
                for (var level = start; level < page.Levels; level++)
                    Assert.True(pages[p].Level(level).SequenceEqual(page.Level(level)), $"page {p}, level {level}");
            }
        }
        foreach (var page in pages)
            page.Dispose();
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("flipped table byte")]
    [InlineData("another build")]
    public void A_damaged_or_foreign_sheet_is_not_opened(string damage)
    {
        var (path, _, pages) = Saved();
        var bytes = File.ReadAllBytes(path);
        var key = ArtKey;
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            case "truncated":
                // Pixel data ends the file, so this cuts into the last page and leaves the table
                // whole.
                bytes = bytes[..^5];
                break;
            case "flipped table byte":
                // Exclusive-or flips a single bit, so the byte changes whatever it held.
                bytes[70] ^= 0x10;
                break;
            default:
                // The file stays intact here; only the key asked for differs from the one it was
                // saved under.
                key = Guid.NewGuid();
                break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.Null(SheetCache.TryOpen(path, key));
        foreach (var page in pages)
            page.Dispose();
    }

    [Fact]
    public void A_flipped_pixel_fails_only_a_read_that_uses_its_level()
    {
        var (path, _, pages) = Saved();
        // Opened before the file is damaged, so what follows tests ReadPages alone, which reads
        // the file again at each call.
        var opened = SheetCache.TryOpen(path, ArtKey)!;
        // The first page's full-size level starts right after the table; the level below follows it.
        var bytes = File.ReadAllBytes(path);
        // The pixels of all pages fill the end of the file, so its length less their total size is
        // where the first page begins. A file of 1000 bytes with 900 of pixels gives 100.
        var firstLevel = (int)(bytes.Length - pages.Sum(p => p.ByteCount));
        bytes[firstLevel + 5] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        // One bad level makes the whole read return null. Starting from level 1 succeeds only
        // because the first page may skip its full-size level, where the flipped bit lies.
        Assert.Null(opened.ReadPages(0));
        var coarse = opened.ReadPages(1);
        Assert.NotNull(coarse);
        foreach (var page in coarse.Concat(pages))
            page.Dispose();
    }
}
