/*
 * Tests the drawing primitives by numbers that can be worked out by hand. Mask tests sum the
 * coverage of the pixels and compare it with the area of the shape, before and after blurring or
 * shifting; the Canvas test follows one pixel through two half-transparent fills.
 */
using System.Numerics;
using Quillmark.Pegwise.Art;

namespace Pegwise.Tests.Art;

public class RasterTests
{
    /// <summary>
    /// Each pixel holds its covered share from 0 to 1, so the sum is the area in pixels.
    /// </summary>
    private static float Area(Mask m) => m.Data.Sum();

    /// <summary>Anti-aliased coverage must add up to the true area of each shape.</summary>
    [Theory]
    [InlineData("circle", 314.159f)]
    [InlineData("ring", 2f * MathF.PI * 20f * 4f)]
    [InlineData("rect", 23.5f * 11.25f)]
    [InlineData("roundrect", 40f * 30f - (4f - MathF.PI) * 36f)]
    [InlineData("triangle", 0.5f * 30f * 20f)]
    [InlineData("line", 30f * 6f + MathF.PI * 9f)]
    [InlineData("turned_box", 24f * 10f)]
    [InlineData("ellipse", MathF.PI * 18f * 9f)]
    public void ShapeCoverageMatchesItsArea(string sShape, float fArea)
    {
        var m = new Mask(64, 64);
        switch (sShape)
        {
            case "circle": m.Circle(32f, 32f, 10f); break;
            // The expected area, 2 * pi * 20 * 4, takes 4 as the full thickness, centred on radius
            // 20.
            case "ring": m.Ring(32f, 32f, 20f, 4f); break;
            case "rect": m.Rect(10.25f, 20.5f, 23.5f, 11.25f); break;
            // Rounding takes (4 - pi) * 6 * 6, about 30.9, off the corners of the 1200 rectangle.
            case "roundrect": m.RoundRect(10f, 10f, 40f, 30f, 6f); break;
            case "triangle": m.Polygon([new(10f, 10f), new(40f, 10f), new(10f, 30f)]); break;
            // The ends are round: two half circles of radius 3 add pi * 9 to the 30 x 6 body.
            case "line": m.Line(15f, 30f, 45f, 30f, 6f); break;
            // Takes half sizes, so 12 and 5 make a box of 24 x 10; the turn must not change its
            // area.
            case "turned_box": m.RoundBox(32f, 32f, 12f, 5f, 0f, 0.6f); break;
            case "ellipse": m.Ellipse(32f, 32f, 18f, 9f, 0.3f); break;
        }
        Assert.InRange(Area(m), fArea * 0.985f, fArea * 1.015f);
        Assert.All(m.Data, v => Assert.InRange(v, 0f, 1f));
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.9f)]
    [InlineData(2.5f)]
    [InlineData(7f)]
    public void BlurKeepsTheAmountOfCoverageAndSpreadsIt(float fSigma)
    {
        // The shape stays at least 36 pixels from the mask's edges, so even a sigma of 7 loses
        // next to nothing over them.
        var m = new Mask(96, 96).RoundRect(36f, 40f, 20f, 12f, 3f);
        float before = Area(m);
        Mask soft = m.Blurred(fSigma);
        Assert.InRange(Area(soft), before * 0.995f, before * 1.005f);
        Assert.True(soft[36 - (int)MathF.Ceiling(fSigma), 46] > 0.01f, "blur did not spread past the edge");
        Assert.Equal(before, Area(m)); // the source is left alone
    }

    [Fact]
    public void ShiftMovesCoverageWithoutLosingIt()
    {
        var m = new Mask(40, 40).Rect(10f, 10f, 8f, 8f);
        // The square moves from 10..18 across and down to 13.5..21.5 across and 8..16 down. Pixel
        // (15, 10) is then fully inside and (12, 16) outside.
        Mask moved = m.Shifted(3.5f, -2f);
        Assert.InRange(Area(moved), 63.9f, 64.1f);
        Assert.Equal(1f, moved[15, 10], 3);
        Assert.Equal(0f, moved[12, 16], 3);
    }

    [Fact]
    public void PremultipliedCompositingGivesStraightColoursBack()
    {
        var c = new Canvas(2, 1);
        var all = c.NewMask().Rect(0f, 0f, 2f, 1f);
        c.Fill(all, new ColorF(1f, 0f, 0f, 0.5f));
        c.Fill(all, new ColorF(0f, 0f, 1f, 0.5f));
        ColorF p = c.Get(0, 0);
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75. Red has faded to 0.25 and blue is 0.5, and dividing by
        // alpha gives 1/3 and 2/3, hence the bytes 85, 170 and 191 below.
        Assert.Equal(0.75f, p.A, 3);
        Assert.Equal(1f / 3f, p.R, 3);
        Assert.Equal(2f / 3f, p.B, 3);
        byte[] rgba = c.ToSprite("x").Rgba;
        Assert.Equal(new byte[] { 85, 0, 170, 191 }, rgba[..4]);
    }
}
