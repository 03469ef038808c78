using Pegwise.Desktop.Rendering;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Tests;

public class AtlasPackingTests
{
    [Fact]
    public void PackedRectanglesStayOnTheirPagesWithoutOverlap()
    {
        var random = new System.Random(7);
        var sizes = Enumerable.Range(0, 300).Select(_ => (random.Next(1, 90), random.Next(1, 90))).ToList();
        sizes.Add((300, 40)); // wider than a page
        var packing = RectPacker.Pack(sizes, 256, 256);

        Assert.Equal(sizes.Count, packing.Rects.Length);
        Assert.True(packing.Pages.Count > 1);
        for (var i = 0; i < sizes.Count; i++)
        {
            var r = packing.Rects[i];
            Assert.Equal(sizes[i], (r.Width, r.Height));
            var (pageWidth, pageHeight) = packing.Pages[r.Page];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= pageWidth && r.Y + r.Height <= pageHeight, $"rect {i} leaves its page");
            Assert.Equal(0, pageWidth % 4);
            for (var j = i + 1; j < sizes.Count; j++)
            {
                var o = packing.Rects[j];
                var overlap = o.Page == r.Page && o.X < r.X + r.Width && r.X < o.X + o.Width && o.Y < r.Y + r.Height && r.Y < o.Y + o.Height;
                Assert.False(overlap, $"rects {i} and {j} overlap");
            }
        }
        var wide = packing.Rects[^1];
        Assert.Equal((300, 40), (packing.Pages[wide.Page].Width, packing.Pages[wide.Page].Height));
    }

    [Fact]
    public void EmptyRectangleIsRefused() =>
        Assert.Throws<ArgumentException>(() => RectPacker.Pack([(4, 0)], 64, 64));

    [Fact]
    public void SpritesArePremultipliedAndSurroundedByTheirEdgePixels()
    {
        // 2 x 1: an opaque red pixel and a half-transparent white one.
        var image = new SpriteImage("pair", 2, 1, [255, 0, 0, 255, 255, 255, 255, 128]) { BorderLeft = 1 };
        var backdrop = new SpriteImage("backdrop", 1, 1, [9, 9, 9, 255]) { Magnified = true };
        var (sprites, pages) = SpriteSheet.Pack([image, new SpriteImage("dot", 1, 1, [0, 0, 255, 255]), backdrop]);

        var sprite = sprites["pair"];
        Assert.Equal((2f, 1f), (sprite.Source.Width, sprite.Source.Height));
        Assert.True(sprite.IsSliced);
        // A sprite drawn larger than its pixels by design has a page that always starts at full size.
        Assert.NotEqual(sprites["backdrop"].Page, sprite.Page);
        Assert.Equal((0, SpriteSheet.MAX_BASE_LEVEL), (pages[sprites["backdrop"].Page].MaxBaseLevel, pages[sprite.Page].MaxBaseLevel));
        var (width, pixels) = (pages[sprite.Page].Width, pages[sprite.Page].Chain.ToArray());
        int X(int dx) => (int)sprite.Source.X + dx;
        int Y(int dy) => (int)sprite.Source.Y + dy;
        byte[] At(int x, int y) => pixels.AsSpan((y * width + x) * 4, 4).ToArray();

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(X(0), Y(0)));
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, At(X(1), Y(0)));
        // Extruded: the left column repeats red, the right column and the rows above and below repeat the edge.
        for (var d = 1; d <= SpriteSheet.EXTRUDE; d++)
        {
            Assert.Equal(At(X(0), Y(0)), At(X(-d), Y(0)));
            Assert.Equal(At(X(1), Y(0)), At(X(1 + d), Y(0)));
            Assert.Equal(At(X(0), Y(0)), At(X(0), Y(-d)));
            Assert.Equal(At(X(1), Y(0)), At(X(1 + d), Y(d)));
        }
    }

    [Fact]
    public void MipChainHalvesDownToOnePixelAveragingWhatEachPixelCovers()
    {
        // 3 x 2 grey-alpha: levels 3x2, 1x1 (odd sizes round down; the last column is reused at the edge).
        byte[] pixels = [0, 0, 100, 100, 200, 200, 40, 40, 60, 60, 255, 255];
        using var texture = new TextureUpload(3, 2, PixelFormat.UncompressedGrayAlpha);
        pixels.CopyTo(texture.Chain);
        texture.BuildLevels();
        Assert.Equal(2, texture.Levels);
        Assert.Equal(pixels.Length + 2, texture.Chain.Length);
        Assert.Equal(pixels, texture.Level(0).ToArray());
        Assert.Equal(new byte[] { 50, 50 }, texture.Level(1).ToArray()); // (0 + 100 + 40 + 60) / 4

        using var tall = new TextureUpload(1, 5, PixelFormat.UncompressedR8G8B8A8);
        Assert.Equal(3, tall.Levels);                  // 1x5, 1x2, 1x1
        Assert.Equal((5 + 2 + 1) * 4, tall.Chain.Length);

        // Holding only the coarser levels: the sizes and offsets still describe the whole chain.
        using var coarse = new TextureUpload(1, 5, PixelFormat.UncompressedR8G8B8A8, baseLevel: 1);
        Assert.Equal((2 + 1) * 4, coarse.Chain.Length);
        Assert.Equal(5 * 4, coarse.OffsetOf(1));
        Assert.Equal(4, coarse.Level(2).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => coarse.Level(0));
        Assert.Throws<InvalidOperationException>(coarse.BuildLevels);
    }

    [Theory]
    [InlineData(540, 960, 960, 1)]    // the default window shows half a texel per pixel: start one level down
    [InlineData(540, 960, 1920, 0)]   // the same window on a screen of twice the density
    [InlineData(608, 1080, 1080, 0)]  // full HD: the full-size level
    [InlineData(2000, 960, 960, 1)]   // wide: the height decides
    [InlineData(180, 320, 320, 1)]    // the smallest window: never coarser than one level down
    public void TexturesStartAtTheCoarsestLevelThatStillHasATexelPerPixel(int width, int height, int renderHeight, int expected) =>
        Assert.Equal(expected, Renderer.BaseLevelFor(width, height, renderHeight));
}
