/*
 * Runs ContentCaches.Prepare once against a folder filled by BakeMode.Bake and once against a
 * folder that does not exist. Both tests work in a scratch directory deleted afterwards, and both
 * empty the process-wide SpriteAtlas before calling Prepare. The first expects content to come
 * from the baked folder with no cache made in the data folder; the second expects the made files
 * to be kept there. The GlobalContent collection keeps these tests from overlapping others that
 * touch the same global tables.
 */
using Pegwise.Desktop.Rendering;
using Pegwise.Engine;
using Pegwise.Harness;

namespace Pegwise.Desktop.Tests;

/// <summary>Registers the game's content in the process-wide atlas and clip table.</summary>
[Collection(GlobalContent.NAME)]
public sealed class ContentCachesTests : IDisposable
{
    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-content-");

    public void Dispose() => m_Scratch.Delete(recursive: true);

    [Fact]
    public void BakedContentIsReadFromTheProgramsFolderAndNothingIsWrittenToTheDataFolder()
    {
        var shipped = Path.Combine(m_Scratch.FullName, "baked");
        var data = Path.Combine(m_Scratch.FullName, "data");
        Assert.True(BakeMode.Bake(shipped, new SheetBaker()));
        // Whatever the bake or an earlier test left in the atlas is removed, so the sprites
        // checked below come from Prepare.
        SpriteAtlas.Clear();

        var prepared = ContentCaches.Prepare(data, shipped, baseLevel: 1);
        try
        {
            Assert.NotNull(prepared.File);
            // Textures start one level down, except the pages of sprites drawn larger than their pixels.
            Assert.All(prepared.Pages, page => Assert.Equal(page.MaxBaseLevel == 0 ? 0 : 1, page.BaseLevel));
            // Without this the check above would also pass if every page started at level 0.
            Assert.Contains(prepared.Pages, page => page.BaseLevel == 1);
            Assert.True(prepared.Sprites["background"].Page != prepared.Sprites["block_body"].Page);
            // Assert.All passes on an empty collection, so the two checks that follow need this
            // one.
            Assert.NotEmpty(SpriteAtlas.All);
            Assert.All(SpriteAtlas.All, sprite => Assert.False(sprite.HasPixels));
            Assert.All(SpriteAtlas.All, sprite => Assert.True(prepared.Sprites.ContainsKey(sprite.Name), sprite.Name));
            var music = Engine.Contracts.Audio.GetClip(Quillmark.Pegwise.Sound.SoundLibrary.MUSIC_ID)!;
            Assert.StartsWith(Path.Combine(shipped, "cache"), music.StreamFile);
            // Two bytes per sample plus the header: 1000 samples would need 2000 bytes and
            // HEADER_SIZE. A truncated file fails.
            Assert.Equal(music.SampleCount * 2L + WaveFile.HEADER_SIZE, new FileInfo(music.StreamFile!).Length);
            Assert.False(Directory.Exists(Path.Combine(data, "cache")));
        }
        finally
        {
            // The caller disposes the pages, also when an assertion has failed.
            foreach (var page in prepared.Pages)
                page.Dispose();
        }
    }

    [Fact]
    public void WithoutBakedContentTheDataFolderKeepsWhatIsMade()
    {
        var data = Path.Combine(m_Scratch.FullName, "data");
        SpriteAtlas.Clear();

        var prepared = ContentCaches.Prepare(data, Path.Combine(m_Scratch.FullName, "nothing baked"), baseLevel: 0);
        foreach (var page in prepared.Pages)
            page.Dispose();

        Assert.NotNull(prepared.File);
        Assert.All(SpriteAtlas.All, sprite => Assert.True(sprite.HasPixels));
        // Only the start and the extension are checked, as the middle of each name is not fixed
        // here.
        var kept = Directory.GetFiles(Path.Combine(data, "cache")).Select(Path.GetFileName).ToArray();
        Assert.Contains(kept, name => name!.StartsWith("assets-") && name.EndsWith(".bin"));
        Assert.Contains(kept, name => name!.StartsWith("assets-") && name.EndsWith(".wav"));
        Assert.Contains(kept, name => name!.StartsWith("sheet-"));
    }
}

/// <summary>Tests that change the process-wide sprite atlas or clip table run one at a time.</summary>
[CollectionDefinition(NAME)]
public sealed class GlobalContent
{
    /// <summary>
    /// Both the definition and the test classes refer to this constant; a class with another name
    /// would run in parallel with them.
    /// </summary>
    public const string NAME = "Process-wide sprites and clips";
}
