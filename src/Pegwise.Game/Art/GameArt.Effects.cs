/*
 * Draws the sprites for the pointing hand, the effects around it, the coin and the tabletop, and
 * adds them to the caller's list under fixed names. AddEffects is the entry point, and each
 * picture comes from a method that layers masks and paints on a canvas of its own from back to
 * front. Background differs: it copies wood textures together and then shades the pixel array
 * directly. Many of the effect sprites are pure white, with their shape carried by alpha.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

public static partial class GameArt
{
    private static void AddEffects(List<SpriteImage> sprites)
    {
        sprites.Add(Finger().ToSprite("finger"));
        sprites.Add(TapRing().ToSprite("finger_ring"));
        sprites.Add(SoftDot(32).ToSprite("particle_soft"));
        sprites.Add(Sparkle().ToSprite("sparkle"));
        sprites.Add(Coin().ToSprite("coin"));
        sprites.Add(Glow(256, 256, ColorF.WHITE, 1f).ToSprite("glow"));
        // Soft planks: drawn at a quarter of the screen's resolution and stretched over all of it.
        var background = Background().ToSprite("background");
        // Rebuilt from the finished sprite because Magnified is set in the object initialiser.
        sprites.Add(new SpriteImage(background.Name, background.Width, background.Height, background.Rgba) { Magnified = true });
        sprites.Add(White().ToSprite("white"));
        // The shape's rounded corners end at 20 + 14 = 34 pixels, inside the 40 given here.
        sprites.Add(SoftShadow().ToSprite("shadow_soft", 40, 40, 40, 40));
    }

    /// <summary>A cartoon glove pointing up and to the left; its outline touches <see cref="FingerTip"/>.</summary>
    private static Canvas Finger()
    {
        const int W = 120, H = 160;
        const float OUTLINE_WIDTH = 3f, SCALE = 0.95f;
        var c = new Canvas(W, H);
        float angle = 25f * MathF.PI / 180f;
        // y grows downwards, so this is about (0.42, 0.91): the wrist lies below and to the right
        // of the tip.
        var down = new Vector2(MathF.Sin(angle), MathF.Cos(angle));  // along the finger, towards the wrist
        var right = new Vector2(down.Y, -down.X);
        // Moves the hand's origin inwards so that the outline, not the glove, touches FingerTip.
        // The finger line starts at v = 12 with a radius of 13, so its round end reaches 1 unit
        // past the origin, and the outline adds 3 pixels.
        Vector2 tip = FingerTip + down * (OUTLINE_WIDTH + 1f * SCALE);
        // Turns hand coordinates, u across and v along the finger, into canvas pixels. The parts
        // are placed through it, so changing the angle or SCALE moves the whole hand together.
        Vector2 P(float u, float v) => tip + (right * u + down * v) * SCALE;
        float boxAngle = MathF.Atan2(right.Y, right.X);
        ColorF glove = ColorF.Hex("#E2DCEA");
        var gloveLight = new LinearGradient(P(-20f, 0f).X, P(-20f, 0f).Y, P(50f, 120f).X, P(50f, 120f).Y, ColorF.WHITE, glove);

        // Back layer: index finger, palm and the three folded fingers.
        var hand = c.NewMask();
        Vector2 a = P(0f, 12f), b = P(0f, 74f);
        hand.Line(a.X, a.Y, b.X, b.Y, 26f * SCALE);
        Vector2 palm = P(18f, 98f);
        hand.RoundBox(palm.X, palm.Y, 28f * SCALE, 26f * SCALE, 16f * SCALE, boxAngle);
        (float V, float To, float R)[] folded = [(76f, 44f, 10.5f), (94f, 46f, 10.5f), (111f, 42f, 9.5f)];
        foreach (var (v, to, r) in folded)
        {
            // Starts inside the palm, so finger and palm merge into one shape without a seam.
            Vector2 k0 = P(18f, v), k1 = P(to, v);
            hand.Line(k0.X, k0.Y, k1.X, k1.Y, r * 2f * SCALE);
        }
        Vector2 t0 = P(-13f, 104f), t1 = P(14f, 88f);
        var thumb = c.NewMask().Line(t0.X, t0.Y, t1.X, t1.Y, 20f * SCALE);
        Vector2 cuffCentre = P(18f, 132f);
        var cuff = c.NewMask().RoundBox(cuffCentre.X, cuffCentre.Y, 31f * SCALE, 10f * SCALE, 6f * SCALE, boxAngle);

        // Works on a clone because hand is still needed without thumb and cuff. One shadow for the
        // whole silhouette, drawn first, keeps the parts from casting shadows on each other.
        Mask all = hand.Clone().Union(thumb).Union(cuff).Dilated(OUTLINE_WIDTH);
        c.DropShadow(all, 4f, 6f, 4f, ColorF.BLACK, 0.3f);
        c.Fill(hand.Dilated(OUTLINE_WIDTH), OUTLINE);
        c.Fill(hand, gloveLight);
        c.Bevel(hand, 7f, ColorF.WHITE, ColorF.Hex("#6A6080"), 0.3f, 0.45f);
        // Creases between the folded fingers.
        var creases = c.NewMask();
        // One crease fewer than fingers, each halfway between two. The first lies at v = (76 + 94)
        // / 2 = 85 and ends at u = 44 + 10.5 - 1 = 53.5, just short of the upper finger's tip.
        for (int i = 0; i < folded.Length - 1; i++)
        {
            float v = (folded[i].V + folded[i + 1].V) * 0.5f;
            Vector2 k0 = P(26f, v), k1 = P(folded[i].To + folded[i].R - 1f, v);
            creases.Line(k0.X, k0.Y, k1.X, k1.Y, 2.2f);
        }
        c.Fill(creases, OUTLINE, 0.85f);

        // The thumb folded across in front, then the cuff, each with its own outline.
        foreach (Mask part in new[] { thumb, cuff })
        {
            c.Fill(part.Dilated(OUTLINE_WIDTH), OUTLINE);
            // The cuff is recognised by reference and gets its own vertical gradient; the thumb
            // shares the hand's light.
            c.Fill(part, part == cuff ? new LinearGradient(0f, cuffCentre.Y - 10f, 0f, cuffCentre.Y + 10f, ColorF.WHITE, glove.Shade(0.95f)) : gloveLight);
            c.Bevel(part, 5f, ColorF.WHITE, ColorF.Hex("#6A6080"), 0.3f, 0.4f);
        }
        return c;
    }

    private static Canvas TapRing()
    {
        const int S = 96;
        var c = new Canvas(S, S);
        Mask ring = c.NewMask().Ring(S * 0.5f, S * 0.5f, 38f, 5f);
        // A blurred halo under the sharp ring, which keeps the ring visible on bright ground.
        c.Fill(ring.Blurred(3f), ColorF.WHITE, 0.7f);
        c.Fill(ring, ColorF.WHITE, 0.9f);
        c.Fill(c.NewMask().Ring(S * 0.5f, S * 0.5f, 26f, 3f).Blur(0.8f), ColorF.WHITE, 0.45f);
        return c;
    }

    private static Canvas SoftDot(int iSize)
    {
        var c = new Canvas(iSize, iSize);
        float h = iSize * 0.5f;
        c.FillAll(new FuncPaint((x, y) =>
        {
            // The corners lie farther than h from the centre, so r is capped at 1 to keep them
            // clear.
            float r = MathF.Min(1f, MathF.Sqrt((x - h) * (x - h) + (y - h) * (y - h)) / h);
            float a = 1f - r;
            // Smoothstep of the distance from the rim: alpha 1 at the centre, 0.5 halfway and 0 at
            // the rim, with no visible edge.
            return ColorF.WHITE.WithAlpha(a * a * (3f - 2f * a));
        }));
        return c;
    }

    private static Canvas Sparkle()
    {
        const int S = 48;
        const float C = S * 0.5f;
        var c = new Canvas(S, S);
        c.Fill(c.NewMask().Circle(C, C, 12f).Blur(5f), ColorF.WHITE, 0.55f);
        var points = new Vector2[8];
        // Starts straight up and alternates long and short radii every 45 degrees, which gives a
        // star with four points.
        for (int i = 0; i < 8; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 4f;
            float r = i % 2 == 0 ? 23f : 4.2f;
            points[i] = new Vector2(C + MathF.Cos(a) * r, C + MathF.Sin(a) * r);
        }
        c.Fill(c.NewMask().Polygon(points), ColorF.WHITE);
        return c;
    }

    private static Canvas Coin()
    {
        const int S = 96;
        const float C = S * 0.5f;
        var c = new Canvas(S, S);
        Mask coin = c.NewMask().Circle(C, C, 44f);
        c.Fill(c.NewMask().Circle(C, C, 46f), ColorF.Hex("#5A3404"), 0.9f);
        // Bright at the top left and darker at the bottom right; the sunk face below uses a
        // narrower range, so it looks flatter than the rim.
        c.Fill(coin, new LinearGradient(10f, 10f, 86f, 86f, GOLD.At(0.95f), GOLD.At(0.3f)));
        // Milled edge.
        var milling = c.NewMask();
        // 48 short strokes, one every 7.5 degrees, over the outer 2.5 pixels of the coin.
        for (int i = 0; i < 48; i++)
        {
            float a = i * MathF.Tau / 48f;
            milling.Line(C + MathF.Cos(a) * 41.5f, C + MathF.Sin(a) * 41.5f, C + MathF.Cos(a) * 44f, C + MathF.Sin(a) * 44f, 1.6f);
        }
        c.Fill(milling, ColorF.Hex("#8A5206"), 0.45f);
        c.Bevel(coin, 5f, ColorF.WHITE, ColorF.Hex("#6A3C04"), 0.6f, 0.6f);
        // Sunk face inside the rim.
        Mask face = c.NewMask().Circle(C, C, 35f);
        c.Fill(face, new LinearGradient(14f, 14f, 82f, 82f, GOLD.At(0.8f), GOLD.At(0.5f)));
        c.Bevel(face, -4f, ColorF.WHITE, ColorF.Hex("#6A3C04"), 0.55f, 0.55f);
        // Embossed peg: a round head and a pointed shaft, lying diagonally.
        var peg = c.NewMask().Circle(C - 13f, C - 13f, 9f).Line(C - 10f, C - 10f, C + 11f, C + 11f, 8f)
            .Polygon([new(C + 8f, C + 14f), new(C + 14f, C + 8f), new(C + 21f, C + 21f)], 1f);
        c.DropShadow(peg, 1.8f, 1.8f, 0.6f, ColorF.Hex("#5A3004"), 0.85f);
        // Lies above the shadow and below the peg, so only a bright sliver remains along the upper
        // left edge.
        c.Fill(peg.Shifted(-1.2f, -1.2f), ColorF.Hex("#FFF8D8"), 0.95f);
        c.Fill(peg, new LinearGradient(C - 20f, C - 20f, C + 20f, C + 20f, GOLD.At(0.92f), GOLD.At(0.62f)));
        c.Bevel(peg, 3f, ColorF.WHITE, ColorF.Hex("#6A3C04"), 0.5f, 0.5f);
        return c;
    }

    /// <summary>
    /// The tabletop at a quarter of the screen's resolution: dark warm planks running top to bottom,
    /// softly lit in the middle. The screen stretches it four times over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Canvas Background()
    {
        const int HW = 270, HH = 480, PLANKS = 4;
        var half = new Canvas(HW, HH);
        float plank = HW / (float)PLANKS;
        float[] joints = [0.31f, 0.74f, 0.18f, 0.58f];
        for (int p = 0; p < PLANKS; p++)
        {
            // Each plank ends at the rounded position where the next one starts, so 67.5 pixel
            // planks become 68, 67, 67 and 68 wide with no gap or overlap.
            int x0 = (int)MathF.Round(p * plank), x1 = (int)MathF.Round((p + 1) * plank);
            int jointY = (int)(joints[p] * HH);
            for (int part = 0; part < 2; part++)
            {
                // The joint splits a plank into two boards, each with its own seed, texture offset
                // and tint, so the grain visibly breaks there.
                int y0 = part == 0 ? 0 : jointY, y1 = part == 0 ? jointY : HH;
                var style = Wood.DARK_TABLE with { Seed = 200 + p * 7 + part * 3, RingSpacing = 6f, Warp = 20f };
                Canvas board = Wood.Texture(x1 - x0, y1 - y0, style, true, p * 300f, part * 60f);
                float tint = 0.92f + 0.16f * Noise.Hash01(p, part, 5);
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        // Four floats per pixel: from counts within the board, to within the whole
                        // canvas.
                        int from = ((y - y0) * board.Width + x - x0) * 4, to = (y * HW + x) * 4;
                        for (int ch = 0; ch < 3; ch++)
                            half.Data[to + ch] = board.Data[from + ch] * tint;
                        half.Data[to + 3] = 1f;
                    }
            }
            // Seams: a dark gap with light on its left lip, and the butt joint.
            half.Fill(half.NewMask().Rect(x0, 0f, 1.2f, HH), DEEP_SHADOW, 0.85f);
            // Begins where the 1.2 pixel gap ends, so light and dark do not overlap.
            half.Fill(half.NewMask().Rect(x0 + 1.2f, 0f, 1f, HH), WARM_LIGHT, 0.08f);
            half.Fill(half.NewMask().Rect(x0, jointY - 0.6f, x1 - x0, 1.2f), DEEP_SHADOW, 0.7f);
        }

        // Vignette towards the edges and a warm pool of light in the middle, in one pass.
        ColorF pool = ColorF.Hex("#FFC880");
        float[] d = half.Data;
        for (int y = 0; y < HH; y++)
            for (int x = 0; x < HW; x++)
            {
                // The vignette is an ellipse centred a little above the middle, at 45 percent of
                // the height.
                float dx = (x + 0.5f - HW * 0.5f) / (HW * 0.62f), dy = (y + 0.5f - HH * 0.45f) / (HH * 0.6f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float dark = Math.Clamp((r - 0.35f) / 0.85f, 0f, 1f);
                // No darkening up to r = 0.35, and the full amount from r = 1.2, where a quarter
                // of the brightness is left; the bottom corners reach that.
                float keep = 1f - dark * dark * 0.75f;
                float px = (x + 0.5f - HW * 0.5f) / (HW * 0.55f), py = (y + 0.5f - HH * 0.42f) / (HH * 0.4f);
                // At most 12 percent of the pool colour, at its centre, falling in a straight line
                // to nothing at the ellipse's edge.
                float light = MathF.Max(0f, 1f - MathF.Sqrt(px * px + py * py)) * 0.12f;
                int i = (y * HW + x) * 4;
                // Blends in the light first and then darkens the result, so the vignette dims the
                // pool too. Alpha stays at 1.
                d[i] = (d[i] * (1f - light) + pool.R * light) * keep;
                d[i + 1] = (d[i + 1] * (1f - light) + pool.G * light) * keep;
                d[i + 2] = (d[i + 2] * (1f - light) + pool.B * light) * keep;
            }
        return half;
    }

    private static Canvas White()
    {
        var c = new Canvas(8, 8);
        c.FillAll(ColorF.WHITE);
        return c;
    }

    private static Canvas SoftShadow()
    {
        const int S = 96;
        var c = new Canvas(S, S);
        // The shape keeps 20 pixels clear on each side, room for the blur to spread before the
        // canvas ends.
        c.Fill(c.NewMask().RoundRect(20f, 20f, S - 40f, S - 40f, 14f).Blur(8.5f), ColorF.BLACK, 0.6f);
        return c;
    }
}
