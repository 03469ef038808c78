/*
 * Paints the end-of-level sprites in code: a wooden plank with a recess, a green and a red button,
 * a glow and three stars. AddEndArt runs the painters and appends their results to the caller's
 * list under fixed names. A painter makes its own Canvas, cuts masks from it and fills them from
 * the bottom layer up, so the order of the fills decides what covers what. BrassPeg draws onto a
 * canvas it is given and also serves the chapter plank.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

public static partial class GameArt
{
    private static void AddEndArt(List<SpriteImage> sprites)
    {
        sprites.Add(EndBlock().ToSprite("end_block"));
        sprites.Add(EndButton(bGreen: true).ToSprite("green_button"));
        sprites.Add(EndButton(bGreen: false).ToSprite("red_button"));
        sprites.Add(Glow(320, 220, ColorF.Hex("#FFE9A8"), 0.9f).ToSprite("button_glow"));
        sprites.Add(Star(120, bFilled: true).ToSprite("star_full"));
        sprites.Add(Star(120, bFilled: false).ToSprite("star_empty"));
        // Star scales its shape by size / 120, so this is the same star drawn at 0.4 scale, not a
        // shrunken copy of the large picture.
        sprites.Add(Star(48, bFilled: true).ToSprite("star_small"));
    }

    private static Canvas EndBlock()
    {
        const int W = 400, H = 150;
        var c = new Canvas(W, H);
        Mask plank = c.NewMask().RoundRect(0f, 4f, W, H - 8f, 22f);
        c.Fill(plank, new CanvasPaint(Wood.Texture(W, H, Wood.OAK with { Seed = 97 }, false, 200f, 0f)));
        c.Fill(plank, new LinearGradient(0f, 0f, 0f, H, new Ramp(
            (0f, WARM_LIGHT.WithAlpha(0.14f)), (0.5f, WARM_LIGHT.WithAlpha(0f)), (1f, DEEP_SHADOW.WithAlpha(0.2f)))));
        c.InnerShadow(plank, 0f, 0f, 3.5f, DEEP_SHADOW, 0.35f);
        c.Bevel(plank, 10f, WARM_LIGHT, DEEP_SHADOW, 0.55f, 0.7f);
        // The path is inset by 0.6, half the 1.2 line width, and the radius drops from 22 to 21.4
        // by the same amount, which keeps the line concentric with the plank's corners.
        c.Fill(c.NewMask().StrokeRoundRect(0.6f, 4.6f, W - 1.2f, H - 9.2f, 21.4f, 1.2f), DEEP_SHADOW, 0.45f);

        // Brass pegs at both ends.
        foreach (float px in new[] { 38f, W - 38f })
            BrassPeg(c, px, H * 0.5f, 9f);

        // The recess for the end button: a sunk, darker bed with a chamfered rim.
        Vector2 centre = EndButtonCentre;
        // The rim is 6 larger than the bed on each side (124 against 118, 65 against 59), matching
        // the bevel depth of 6, so the chamfer fills just the band between them. The bed is 236 by
        // 118 and the button canvas 220 by 110, which leaves a gap of 8 at the sides and 4 above
        // and below when both share a centre.
        Mask rim = c.NewMask().RoundRect(centre.X - 124f, centre.Y - 65f, 248f, 130f, 36f);
        c.Bevel(rim, -6f, WARM_LIGHT, DEEP_SHADOW, 0.6f, 0.6f);
        Mask bed = c.NewMask().RoundRect(centre.X - 118f, centre.Y - 59f, 236f, 118f, 31f);
        c.Fill(bed, new LinearGradient(0f, centre.Y - 59f, 0f, centre.Y + 59f, ColorF.Hex("#2A160A"), ColorF.Hex("#4A2C16")), 0.92f);
        c.InnerShadow(bed, 3f, 5f, 5f, DEEP_SHADOW, 0.8f);
        c.Fill(c.NewMask().StrokeRoundRect(centre.X - 118f, centre.Y - 59f, 236f, 118f, 31f, 1.2f), DEEP_SHADOW, 0.6f);
        return c;
    }

    /// <summary>
    /// Draws a slotted peg head in layers: shadow, brass, dark edge, slot, glint. Most sizes follow
    /// r, but the shadow offset and the line widths are fixed, so a much larger or smaller peg
    /// would need them adjusted.
    /// </summary>
    private static void BrassPeg(Canvas c, float x, float y, float r)
    {
        c.Fill(c.NewMask().Circle(x + 0.8f, y + 1.6f, r + 1.5f), DEEP_SHADOW, 0.5f);
        Mask head = c.NewMask().Circle(x, y, r);
        c.Fill(head, new RadialGradient(x - r * 0.35f, y - r * 0.4f, r * 1.5f, r * 1.5f, BRASS));
        c.Fill(c.NewMask().Ring(x, y, r - 0.4f, 1f), ColorF.Hex("#4A2C08"), 0.7f);
        c.Fill(c.NewMask().Line(x - r * 0.55f, y + r * 0.1f, x + r * 0.55f, y - r * 0.1f, 2f), ColorF.Hex("#5A3608"), 0.8f);
        c.Fill(c.NewMask().Ellipse(x - r * 0.35f, y - r * 0.45f, r * 0.35f, r * 0.2f, -0.5f), ColorF.WHITE, 0.6f);
    }

    private static Canvas EndButton(bool bGreen)
    {
        const int W = 220, H = 110;
        var c = new Canvas(W, H);
        ColorF top = bGreen ? ColorF.Hex("#9BF06A") : ColorF.Hex("#C9776A");
        ColorF mid = bGreen ? ColorF.Hex("#3FC23A") : ColorF.Hex("#A2463A");
        ColorF bottom = bGreen ? ColorF.Hex("#1E8A2A") : ColorF.Hex("#7A2E26");
        ColorF side = bGreen ? ColorF.Hex("#0F5418") : ColorF.Hex("#4E1A14");

        // The side of the raised button, then its face.
        Mask body = c.NewMask().RoundRect(2f, 3f, W - 4f, H - 5f, 30f);
        // The body reaches down to y = 108 and the face only to y = 100, so 8 pixels of the side
        // colour stay visible below the face and make the button look raised.
        c.Fill(body, side);
        Mask face = c.NewMask().RoundRect(2f, 2f, W - 4f, H - 12f, 30f);
        c.Fill(face, new LinearGradient(0f, 2f, 0f, H - 10f, new Ramp((0f, top), (0.5f, mid), (1f, bottom))));
        // Painted wood: a hint of grain through the paint.
        Canvas grain = Wood.Texture(W, H, Wood.MAPLE with { Seed = bGreen ? 101 : 103 });
        // The grain is weakened on a clone because face is needed at full coverage for the bevel
        // below.
        var grainMask = face.Clone().Multiply(bGreen ? 0.1f : 0.16f);
        c.Fill(grainMask, new CanvasPaint(grain));
        c.Bevel(face, 9f, ColorF.WHITE, side, bGreen ? 0.75f : 0.5f, 0.6f);
        // Gloss on the upper half.
        Mask gloss = c.NewMask().RoundRect(16f, 7f, W - 32f, 36f, 18f);
        c.Fill(gloss, new LinearGradient(0f, 7f, 0f, 43f, ColorF.WHITE.WithAlpha(bGreen ? 0.5f : 0.28f), ColorF.WHITE.WithAlpha(0f)));
        c.Fill(c.NewMask().StrokeRoundRect(2f, 3f, W - 4f, H - 5f, 30f, 1.6f), side.Shade(0.6f), 0.9f);

        // The face's height is H - 12 starting at y = 2, so cy = 52 sits one pixel below its
        // middle at 51. Both symbols are laid out around this point.
        float cx = W * 0.5f, cy = (H - 10f) * 0.5f + 2f;
        var symbol = c.NewMask();
        if (bGreen)
        {
            symbol.Polyline([new(cx - 24f, cy + 1f), new(cx - 7f, cy + 17f), new(cx + 26f, cy - 17f)], 13f, false);
        }
        else
        {
            // A small padlock.
            symbol.Arc(cx, cy - 9f, 11f, 6f, MathF.PI, MathF.Tau);
            symbol.Line(cx - 11f, cy - 9f, cx - 11f, cy - 2f, 6f).Line(cx + 11f, cy - 9f, cx + 11f, cy - 2f, 6f);
            symbol.RoundRect(cx - 19f, cy - 3f, 38f, 28f, 5f);
            // The keyhole is cut last; adding the lock body after it would fill the hole again.
            symbol.Subtract(c.NewMask().Circle(cx, cy + 8f, 3.6f).Line(cx, cy + 8f, cx, cy + 17f, 3.2f));
        }
        c.DropShadow(symbol, 0f, 2.5f, 1.5f, side.Shade(0.5f), 0.6f);
        c.Fill(symbol.Dilated(2f), side.Shade(0.8f), 0.9f);
        // The symbol goes on top of its shadow and a copy grown by 2, so what remains visible of
        // that copy is a dark outline.
        c.Fill(symbol, new LinearGradient(0f, cy - 20f, 0f, cy + 20f, ColorF.WHITE, bGreen ? CREAM : ColorF.Hex("#F2DCCB")));
        return c;
    }

    /// <summary>A soft elliptical glow, brightest in the middle and clear at the edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Canvas Glow(int iWidth, int iHeight, ColorF color, float fPeak)
    {
        var c = new Canvas(iWidth, iHeight);
        float cx = iWidth * 0.5f, cy = iHeight * 0.5f;
        // The pixels are written straight into the canvas data: rows from the top, four floats per
        // pixel in the order red, green, blue, alpha.
        float[] d = c.Data;
        for (int y = 0; y < iHeight; y++)
            for (int x = 0; x < iWidth; x++)
            {
                // Adding 0.5 samples the pixel's centre. Dividing by the half sizes turns the
                // ellipse into a unit circle, so r is 0 in the middle and 1 on the rim, whatever
                // the aspect ratio.
                float dx = (x + 0.5f - cx) / cx, dy = (y + 0.5f - cy) / cy;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r >= 1f)
                    continue;
                float edge = 1f - r;
                // A bell curve multiplied by a smoothstep of the distance to the rim. The bell
                // alone would still be about 0.011 at r = 1 and leave a visible edge; the
                // smoothstep brings it to zero with no slope. At r = 0.5 and a peak of 0.9 the
                // alpha is 0.9 * 0.325 * 0.5, about 0.15.
                float a = fPeak * MathF.Exp(-r * r * 4.5f) * edge * edge * (3f - 2f * edge);
                int i = (y * iWidth + x) * 4;
                // Whiter towards the middle.
                ColorF col = ColorF.Lerp(color, ColorF.WHITE, MathF.Max(0f, 1f - r * 2.2f));
                // Colours are stored multiplied by alpha, so a change to a must reach all four
                // values.
                d[i] = col.R * a;
                d[i + 1] = col.G * a;
                d[i + 2] = col.B * a;
                d[i + 3] = a;
            }
        return c;
    }

    /// <summary>
    /// Runs from dark to light, because Star uses the computed brightness directly as the position
    /// on the ramp.
    /// </summary>
    private static readonly Ramp GOLD = new(
        (0f, ColorF.Hex("#8A5206")), (0.35f, ColorF.Hex("#D48E14")), (0.6f, ColorF.Hex("#F6C22E")),
        (0.85f, ColorF.Hex("#FFE46E")), (1f, ColorF.Hex("#FFF8C8")));

    /// <summary>
    /// Returns ten corners in steps of 36 degrees, clockwise on screen from the top because y grows
    /// downwards. Even indexes are tips and odd ones are notches, an order the facets in Star
    /// depend on.
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return points;
    }

    private static Canvas Star(int iSize, bool bFilled)
    {
        var c = new Canvas(iSize, iSize);
        float s = iSize / 120f;
        // The centre sits a little below the middle because a star reaches further up than down:
        // the top tip is a full radius away, the two lower tips only about 0.81 of it.
        float cx = iSize * 0.5f, cy = iSize * 0.53f;
        float round = 3.5f * s;
        // Rounding grows the polygon outwards, so the corner points are pulled in beforehand. At
        // size 120 the tips lie at 54 - 3.5 = 50.5 and the notches at 25 - 1.4 = 23.6.
        Vector2[] pts = StarPoints(cx, cy, 54f * s - round, 25f * s - round * 0.4f);
        Mask star = c.NewMask().Polygon(pts, round);

        if (!bFilled)
        {
            // Carved into the wood: a dark hollow lit along its lower right wall.
            c.Fill(star, ColorF.Hex("#1E0F06"), 0.5f);
            c.InnerShadow(star, 2.5f * s, 3.5f * s, 3f * s, DEEP_SHADOW, 0.75f);
            c.Bevel(star, -5f * s, WARM_LIGHT, DEEP_SHADOW, 0.7f, 0.2f);
            return c;
        }

        c.Fill(star.Dilated(2.2f * s), ColorF.Hex("#5A3204"), 0.9f);
        // A flat gold base, so that seams between the facets show gold and not the dark outline
        // colour beneath.
        c.Fill(star, GOLD.At(0.6f));
        // Ten facets: each point is split along its ridge into a lit and a shaded half.
        for (int i = 0; i < 10; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % 10];
            // Neighbouring corners alternate between tip and notch, so the parity of i tells which
            // is which. The last facet wraps round from corner 9 to corner 0, a tip.
            Vector2 outerPt = i % 2 == 0 ? a : b;
            Vector2 innerPt = i % 2 == 0 ? b : a;
            Vector2 ridge = Vector2.Normalize(outerPt - new Vector2(cx, cy));
            // Removes the part of the notch direction that runs along the ridge, leaving the unit
            // vector in which this facet slopes away. The 36 degrees between tip and notch keep
            // that remainder from being zero.
            var side = Vector2.Normalize(innerPt - new Vector2(cx, cy) - ridge * Vector2.Dot(innerPt - new Vector2(cx, cy), ridge));
            const float TILT = 0.62f;
            float nx = side.X * MathF.Sin(TILT), ny = side.Y * MathF.Sin(TILT), nz = MathF.Cos(TILT);
            // Dot product of the facet's tilted normal with a light from the upper left. For the
            // top tip, the left half (side = -1, 0) gets about 0.94 and the right half about 0.46.
            // Facets turned straight to the light could pass 1, hence the clamp.
            float light = Math.Clamp(0.55f + (-0.55f * nx - 0.75f * ny + 0.25f * nz) * 0.75f, 0.05f, 1f);
            Mask facet = c.NewMask().Polygon([new Vector2(cx, cy), a, b]).Intersect(star);
            c.Fill(facet, new RadialGradient(cx, cy, 54f * s, 54f * s, new Ramp(
                (0f, GOLD.At(MathF.Min(1f, light + 0.18f))), (1f, GOLD.At(light * 0.85f)))));
        }
        // Bright rim just inside the edge, and a glint.
        Mask inner = c.NewMask().Polygon(pts, round - 2.2f * s);
        // The same corners with 2.2 * s less rounding give a slightly smaller star; subtracting it
        // leaves an even band along the edge.
        Mask rim = star.Clone().Subtract(inner);
        c.Fill(rim, new LinearGradient(0f, 0f, iSize, iSize, ColorF.Hex("#FFF8D0"), ColorF.Hex("#E8A020")), 0.95f);
        c.Fill(c.NewMask().Ellipse(cx - 13f * s, cy - 14f * s, 7f * s, 3.2f * s, -0.6f), ColorF.WHITE, 0.7f);
        return c;
    }
}
