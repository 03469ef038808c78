/*
 * Checks the sprites that GameArt.CreateAll generates: their names, sizes, borders and visible
 * pixels, that two runs agree, and that certain sprites fit together. The tests read one shared
 * sprite list, so none of them may change a sprite's bytes. Where the look after blending matters,
 * sprites are laid over each other with SpriteComposer and the resulting bytes compared. The last
 * test also runs both ArtPreview pictures, which makes it a check that the names used there exist.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Pegwise.Engine;
using Quillmark.Pegwise.Art;

namespace Pegwise.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; this way the art is
    /// generated once, by the first test that asks for it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SpriteImage>> sSprites = new(GameArt.CreateAll);

    private static IReadOnlyList<SpriteImage> Sprites => sSprites.Value;

    /// <summary>
    /// Single throws both for a missing and for a doubled name, so a lookup never settles for the
    /// first of two.
    /// </summary>
    private static SpriteImage Get(string sName) => Sprites.Single(s => s.Name == sName);

    [Fact]
    public void NamesAreUniqueLowercaseAndEverySpriteShowsSomething()
    {
        Assert.Equal(Sprites.Count, Sprites.Select(s => s.Name).Distinct().Count());
        foreach (SpriteImage s in Sprites)
        {
            Assert.Matches(new Regex("^[a-z][a-z0-9_]*$"), s.Name);
            Assert.Equal(s.Width * s.Height * 4, s.Rgba.Length);
            bool visible = false;
            // Steps through the alpha bytes only (3, 7, 11 and so on) and stops at the first above
            // 8 of 255, so a barely tinted sprite still counts as empty.
            for (int i = 3; i < s.Rgba.Length && !visible; i += 4)
                visible = s.Rgba[i] > 8;
            Assert.True(visible, $"{s.Name} has no visible pixel");
            // The strict comparison leaves at least one pixel between the borders, which
            // nine-slice drawing needs as the part to stretch.
            Assert.True(s.BorderLeft + s.BorderRight < s.Width, $"{s.Name}: borders wider than the sprite");
            Assert.True(s.BorderTop + s.BorderBottom < s.Height, $"{s.Name}: borders taller than the sprite");
        }
    }

    /// <summary>
    /// Each row gives name, width, height and one border width that holds for all four sides; 0
    /// means the sprite is stretched as a whole. ArtPreview.MockBoard has offsets worked out from
    /// these sizes, so a size changed here needs a look there too.
    /// </summary>
    [Theory]
    [InlineData("block_body", 168, 252, 0)]
    [InlineData("block_body_1", 168, 252, 0)]
    [InlineData("block_body_2", 168, 252, 0)]
    [InlineData("block_row_half_left", 168, 84, 0)]
    [InlineData("block_row_half_right", 168, 84, 0)]
    [InlineData("block_row_full", 168, 84, 0)]
    [InlineData("slider_small", 78, 38, 0)]
    [InlineData("slider_large", 150, 38, 0)]
    [InlineData("pin", 150, 30, 0)]
    [InlineData("pin_holder", 96, 96, 32)]
    [InlineData("gem_yellow", 44, 44, 0)]
    [InlineData("gem_green", 44, 44, 0)]
    [InlineData("gem_red", 44, 44, 0)]
    [InlineData("green_button", 220, 110, 0)]
    [InlineData("red_button", 220, 110, 0)]
    [InlineData("button_glow", 320, 220, 0)]
    [InlineData("end_block", 400, 150, 0)]
    [InlineData("star_full", 120, 120, 0)]
    [InlineData("star_empty", 120, 120, 0)]
    [InlineData("star_small", 48, 48, 0)]
    [InlineData("panel_wood", 192, 192, 64)]
    [InlineData("panel_inset", 96, 96, 32)]
    [InlineData("tile_level", 180, 180, 48)]
    [InlineData("shadow_soft", 96, 96, 40)]
    [InlineData("finger", 120, 160, 0)]
    [InlineData("background", 270, 480, 0)]
    [InlineData("white", 8, 8, 0)]
    [InlineData("block_gradient", 168, 252, 0)]
    [InlineData("lock", 64, 80, 0)]
    public void SpriteHasItsSizeAndBorders(string sName, int iWidth, int iHeight, int iBorder)
    {
        SpriteImage s = Get(sName);
        Assert.Equal((iWidth, iHeight), (s.Width, s.Height));
        Assert.Equal((iBorder, iBorder, iBorder, iBorder), (s.BorderLeft, s.BorderTop, s.BorderRight, s.BorderBottom));
    }

    /// <summary>
    /// Only the size is pinned for these sprites; their borders may change without failing this
    /// test.
    /// </summary>
    [Theory]
    [InlineData("button_wood", 160, 96)]
    [InlineData("button_green", 160, 96)]
    [InlineData("button_red", 160, 96)]
    [InlineData("tile_chapter", 192, 160)]
    [InlineData("title_plate", 192, 128)]
    [InlineData("progress_track", 64, 32)]
    [InlineData("progress_fill", 64, 32)]
    [InlineData("toggle_track", 120, 60)]
    [InlineData("toggle_knob", 56, 56)]
    [InlineData("checkbox_box", 64, 64)]
    [InlineData("checkbox_check", 64, 64)]
    [InlineData("radio_off", 56, 56)]
    [InlineData("radio_on", 56, 56)]
    [InlineData("finger_ring", 96, 96)]
    [InlineData("particle_soft", 32, 32)]
    [InlineData("sparkle", 48, 48)]
    [InlineData("coin", 96, 96)]
    [InlineData("glow", 256, 256)]
    public void SpriteHasItsSize(string sName, int iWidth, int iHeight)
    {
        SpriteImage s = Get(sName);
        Assert.Equal((iWidth, iHeight), (s.Width, s.Height));
    }

    [Fact]
    public void IconsAreAllThere()
    {
        string[] icons =
        [
            "icon_settings", "icon_back", "icon_retry", "icon_close", "icon_sound_on", "icon_sound_off", "icon_music_on",
            "icon_music_off", "icon_language", "icon_play", "icon_next", "icon_privacy", "icon_rate", "icon_menu",
        ];
        foreach (string name in icons)
            Assert.Equal((96, 96), (Get(name).Width, Get(name).Height));
    }

    [Fact]
    public void GenerationIsDeterministic()
    {
        // Calls the generator directly, as the shared list would only be compared with itself.
        IReadOnlyList<SpriteImage> again = GameArt.CreateAll();
        // Comparing the names in order also proves equal counts, which the pairing by index below
        // relies on.
        Assert.Equal(Sprites.Select(s => s.Name), again.Select(s => s.Name));
        for (int i = 0; i < again.Count; i++)
            Assert.True(Sprites[i].Rgba.AsSpan().SequenceEqual(again[i].Rgba), $"{again[i].Name} differs between runs");
    }

    /// <summary>Both half channels together, in either drawing order, must look like the full channel.</summary>
    [Fact]
    public void HalfChannelsTogetherMatchTheFullChannel()
    {
        SpriteImage body = Get("block_body"), left = Get("block_row_half_left"), right = Get("block_row_half_right"), full = Get("block_row_full");
        // Lays the body down first and the layers over its second row, then returns the blended
        // bytes. Comparing the blend rather than the sprites tests what a player would see,
        // including the seam where the halves meet.
        byte[] LayOver(params SpriteImage[] layers)
        {
            var c = new SpriteComposer(GameArt.BLOCK_WIDTH, GameArt.BLOCK_HEIGHT);
            c.Draw(body, 0, 0);
            foreach (SpriteImage l in layers)
                c.Draw(l, 0, GameArt.ROW_HEIGHT);
            return c.ToRgba();
        }
        byte[] expected = LayOver(full);
        foreach (byte[] actual in new[] { LayOver(left, right), LayOver(right, left) })
        {
            int worst = 0;
            for (int i = 0; i < expected.Length; i++)
                worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
            // Blending two soft-edged layers rounds differently from blending one, so each byte,
            // alpha included, may be off by up to 3 of 255.
            Assert.True(worst <= 3, $"halves differ from the full channel by up to {worst}");
        }
    }

    [Fact]
    public void FingerTipIsTheUpLeftmostPointOfTheFinger()
    {
        SpriteImage finger = Get("finger");
        // With y pointing down, this direction is up and a little to the left. The dot product
        // measures how far a point lies along it, so the largest value belongs to the foremost
        // pixel.
        var towardsTip = Vector2.Normalize(new Vector2(-0.45f, -0.9f));
        // Pixel (10.5, 5.5) gives about -9.6, and the others are negative too, so a start at 0
        // would never be beaten.
        float best = float.MinValue;
        Vector2 bestPoint = default;
        for (int y = 0; y < finger.Height; y++)
            for (int x = 0; x < finger.Width; x++)
            {
                // Leaves out the soft edge and other faint pixels, which would move the found tip
                // outwards.
                if (finger.Rgba[(y * finger.Width + x) * 4 + 3] < 200)
                    continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Dot(p, towardsTip);
                if (d > best)
                    (best, bestPoint) = (d, p);
            }
        Assert.True(Vector2.Distance(bestPoint, GameArt.FingerTip) <= 4f, $"finger tip drawn at {bestPoint}");
    }

    [Fact]
    public void PreviewSheetsLayOutEverySprite()
    {
        string? path = Environment.GetEnvironmentVariable("PEGWISE_ART_SHEET");
        // Both pictures are composed even when no path is set; only the saving depends on the
        // variable.
        SpriteComposer sheet = ArtPreview.ContactSheet(Sprites);
        if (!string.IsNullOrEmpty(path))
            sheet.Save(path);
        SpriteComposer mock = ArtPreview.MockBoard(Sprites);
        // A null extension strips the old one, so art.png is joined by art_mock.png.
        if (!string.IsNullOrEmpty(path))
            mock.Save(Path.ChangeExtension(path, null) + "_mock.png");
        Assert.True(sheet.Height > 0 && mock.Width == 1080);
    }
}
