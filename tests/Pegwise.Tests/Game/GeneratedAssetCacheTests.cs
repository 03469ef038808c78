/*
 * Tests the disk cache for generated sprites and audio clips, which consists of a main file plus a
 * WAVE file for the music clip. Most tests save the small samples through Saved, sometimes alter
 * the files, and load them again with TryLoad. A load succeeds only if the key and the contents
 * match; otherwise it returns false with empty lists, and damage is logged as a warning. Pixels
 * can be left out and music can be streamed, each by its own flag. One test works on the shared
 * sprite atlas and has to restore it.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Game;

public sealed class GeneratedAssetCacheTests
{
    private static readonly Guid Key = Guid.Parse("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");

    /// <summary>
    /// Pixel data is four bytes per pixel, so the 3 by 2 panel needs 24. Its bytes run 0, 11, 22 up
    /// to 253 without wrapping, which makes them easy to find in the saved file. The accented name
    /// exercises text beyond ASCII.
    /// </summary>
    private static SpriteImage[] Sprites() =>
    [
        new SpriteImage("white", 1, 1, [255, 255, 255, 255]),
        new SpriteImage("panel_é", 3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 11)).ToArray())
            { BorderLeft = 1, BorderRight = 1, BorderTop = 0, BorderBottom = 1 },
    ];

    /// <summary>
    /// The samples include both ends of the 16-bit range. The music clip is at index 1, which
    /// becomes part of its WAVE file name.
    /// </summary>
    private static AudioClipData[] Clips() =>
    [
        new AudioClipData("click", 22050, [0, short.MaxValue, short.MinValue, -7, 3], isMusic: false),
        new AudioClipData("music", 44100, [5, -5, 1000, short.MinValue, 0, 7], isMusic: true),
    ];

    private static string Saved(TempFolder folder)
    {
        var path = GeneratedAssetCache.PathFor(folder.Path, Key);
        GeneratedAssetCache.Save(path, Key, Sprites(), Clips());
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_is_saved_is_read_back_the_same(bool gameAssets)
    {
        using var folder = new TempFolder();
        IReadOnlyList<SpriteImage> expectedSprites = gameAssets ? Quillmark.Pegwise.Art.GameArt.CreateAll() : Sprites();
        IReadOnlyList<AudioClipData> expectedClips = gameAssets ? Quillmark.Pegwise.Sound.SoundLibrary.CreateAll() : Clips();
        var path = GeneratedAssetCache.PathFor(folder.Path, Key);
        // Saved first under another path, so that the next Save has older files to remove.
        var earlierBuild = GeneratedAssetCache.PathFor(folder.Path, Guid.NewGuid());
        GeneratedAssetCache.Save(earlierBuild, Key, Sprites(), Clips());
        GeneratedAssetCache.Save(path, Key, expectedSprites, expectedClips);

        Assert.True(GeneratedAssetCache.TryLoad(path, Key, out var sprites, out var clips));
        Assert.Equal(expectedSprites.Select(s => (s.Name, s.Width, s.Height, s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom)),
            sprites.Select(s => (s.Name, s.Width, s.Height, s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom)));
        // Zip stops at the shorter list, but the comparison of names and sizes above has already
        // failed if the counts differ.
        Assert.All(expectedSprites.Zip(sprites), pair => Assert.True(pair.First.Rgba.AsSpan().SequenceEqual(pair.Second.Rgba)));
        Assert.Equal(expectedClips.Select(c => (c.Id, c.SampleRate, c.IsMusic)), clips.Select(c => (c.Id, c.SampleRate, c.IsMusic)));
        Assert.All(expectedClips.Zip(clips), pair => Assert.True(pair.First.Samples.AsSpan().SequenceEqual(pair.Second.Samples)));
        // The music lies beside the cache as a WAVE file; the earlier build's files are gone.
        var musicIndex = expectedClips.ToList().FindIndex(c => c.IsMusic);
        var wave = Path.ChangeExtension(path, null) + $"-{musicIndex}.wav";
        // Both sides are sorted because Directory.GetFiles promises no order.
        Assert.Equal(new[] { Path.GetFileName(path), Path.GetFileName(wave) }.Order(),
            Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());

        // When streamed, the music clip carries the path and sample count but an empty sample
        // array.
        Assert.True(GeneratedAssetCache.TryLoad(path, Key, out _, out var streamed, streamMusic: true));
        var music = streamed[musicIndex];
        Assert.Equal((wave, expectedClips[musicIndex].Samples.Length, 0), (music.StreamFile, music.SampleCount, music.Samples.Length));
        // The file on disk must match, byte for byte, what WaveFile writes for the same samples.
        var file = new MemoryStream();
        WaveFile.Write(file, music.SampleRate, expectedClips[musicIndex].Samples);
        Assert.Equal(file.ToArray(), File.ReadAllBytes(wave));
    }

    [Fact]
    public void A_missing_file_is_a_quiet_miss_and_another_builds_file_is_ignored()
    {
        using var folder = new TempFolder();
        // Installed before the first load so that the absence of warnings can be checked.
        using var log = CapturingLogSink.Install();

        Assert.False(GeneratedAssetCache.TryLoad(GeneratedAssetCache.PathFor(folder.Path, Key), Key, out _, out _));
        Assert.Empty(log.Warnings);

        var path = Saved(folder);
        var otherKey = Guid.NewGuid();
        Assert.NotEqual(GeneratedAssetCache.PathFor(folder.Path, Key), GeneratedAssetCache.PathFor(folder.Path, otherKey));
        // Loads the existing path with a different key, which shows that the key is checked inside
        // the file and not just through its name.
        Assert.False(GeneratedAssetCache.TryLoad(path, otherKey, out var sprites, out var clips));
        Assert.Empty(sprites);
        Assert.Empty(clips);
        Assert.Contains(log.Warnings, w => w.Contains("another build"));
    }

    [Fact]
    public void Sprites_can_be_read_without_their_pixels_which_are_still_checked()
    {
        using var folder = new TempFolder();
        var path = Saved(folder);

        Assert.True(GeneratedAssetCache.TryLoad(path, Key, out var sprites, out var clips, spritePixels: false));
        Assert.All(sprites, s => Assert.False(s.HasPixels));
        Assert.Equal(Sprites().Select(s => (s.Name, s.Width, s.Height, s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom)),
            sprites.Select(s => (s.Name, s.Width, s.Height, s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom)));
        Assert.Equal(Clips()[0].Samples, clips[0].Samples);

        // A flipped pixel of the second sprite: the skipped bytes still count.
        var bytes = File.ReadAllBytes(path);
        // Searches for the panel's first eight bytes, 0 to 77. IndexOf gives -1 if they are
        // absent, so the assertion guards the write below.
        var pixels = bytes.AsSpan().IndexOf(Sprites()[1].Rgba.AsSpan(0, 8));
        Assert.True(pixels > 0);
        // The byte at offset 3 is 33 and becomes 97. The load must fail on the checksum even
        // though pixels are not requested.
        File.WriteAllBytes(path, Flip(bytes, pixels + 3));
        using var log = CapturingLogSink.Install();
        Assert.False(GeneratedAssetCache.TryLoad(path, Key, out _, out _, spritePixels: false));
        Assert.Contains(log.Warnings, w => w.Contains("checksum"));
    }

    [Fact]
    public void Content_registered_without_sprite_pixels_gets_them_when_asked_again()
    {
        using var folder = new TempFolder();
        GameBoot.RegisterContent();
        var path = GeneratedAssetCache.PathFor(folder.Path, GeneratedAssetCache.BuildKey);
        // Saves the content registered just above, so the later calls can read the same sprites
        // back from the cache.
        GeneratedAssetCache.Save(path, GeneratedAssetCache.BuildKey, SpriteAtlas.All.ToArray(), Audio.Clips.ToArray());
        var names = SpriteAtlas.All.Select(s => s.Name).ToArray();
        try
        {
            // The atlas must be empty here, or the sprites already registered with pixels would
            // stay.
            SpriteAtlas.Clear();
            GameBoot.RegisterContent(path, spritePixels: false);
            Assert.Equal(names, SpriteAtlas.All.Select(s => s.Name));
            Assert.All(SpriteAtlas.All, s => Assert.False(s.HasPixels));

            GameBoot.RegisterContent(path, spritePixels: false); // nothing missing: left as it is
            Assert.All(SpriteAtlas.All, s => Assert.False(s.HasPixels));
        }
        finally
        {
            // The atlas is shared beyond this test, so it is restored in the finally block even
            // when an assertion fails. This call asks for pixels, and the assertions below confirm
            // that the sprites without them were replaced.
            GameBoot.RegisterContent(path); // the other tests get the pixels back
        }
        Assert.Equal(names, SpriteAtlas.All.Select(s => s.Name));
        Assert.All(SpriteAtlas.All, s => Assert.True(s.HasPixels));
    }

    public static TheoryData<string> Damages => ["empty", "truncated", "flipped byte", "foreign", "longer", "flipped music byte", "no music file"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_a_miss_with_a_warning(string damage)
    {
        using var folder = new TempFolder();
        var path = Saved(folder);
        // The suffix is the index of the music clip in Clips.
        var wave = Path.ChangeExtension(path, null) + "-1.wav";
        if (damage == "no music file")
            File.Delete(wave);
        if (damage == "flipped music byte")
            File.WriteAllBytes(wave, Flip(File.ReadAllBytes(wave), 50));
        var bytes = File.ReadAllBytes(path);
        // The two music cases damage only the WAVE file, so the main file keeps its bytes. They
        // are sorted out before the switch, whose default arm is the longer case and appends one
        // zero byte.
        bytes = damage.Contains("music") ? bytes : damage switch
        {
            "empty" => [],
            "truncated" => bytes[..(bytes.Length - 3)],
            "flipped byte" => Flip(bytes, bytes.Length - 20),
            "foreign" => "PK\u0003\u0004 not ours at all, but long enough for a header"u8.ToArray(),
            _ => [.. bytes, 0],
        };
        File.WriteAllBytes(path, bytes);
        using var log = CapturingLogSink.Install();

        // Music is streamed just for the music cases, so the load has to notice a missing or
        // altered WAVE file in that mode too.
        Assert.False(GeneratedAssetCache.TryLoad(path, Key, out var sprites, out var clips, streamMusic: damage.Contains("music")));

        Assert.Empty(sprites);
        Assert.Empty(clips);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Changes one bit in the given array itself and returns that same array, so the value at the
    /// position is certain to differ. The index must lie within the array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }
}
