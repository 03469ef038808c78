using System.Numerics;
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
        sprites.Add(Background().ToSprite("background"));
        sprites.Add(White().ToSprite("white"));
        sprites.Add(SoftShadow().ToSprite("shadow_soft", 40, 40, 40, 40));
    }

    /// <summary>A cartoon glove pointing up and to the left; its outline touches <see cref="FingerTip"/>.</summary>
    private static Canvas Finger()
    {
        const int W = 120, H = 160;
        const float OUTLINE_WIDTH = 3f, SCALE = 0.84f;
        var c = new Canvas(W, H);
        float angle = 30f * MathF.PI / 180f;
        var down = new Vector2(MathF.Sin(angle), MathF.Cos(angle));  // along the finger, towards the wrist
        var right = new Vector2(down.Y, -down.X);
        Vector2 tip = FingerTip + down * OUTLINE_WIDTH;
        Vector2 P(float u, float v) => tip + (right * u + down * v) * SCALE;
        float boxAngle = MathF.Atan2(right.Y, right.X);

        var hand = c.NewMask();
        Vector2 a = P(0f, 12f), b = P(0f, 62f);
        hand.Line(a.X, a.Y, b.X, b.Y, 24f * SCALE);
        Vector2 palm = P(17f, 88f);
        hand.RoundBox(palm.X, palm.Y, 27f * SCALE, 27f * SCALE, 15f * SCALE, boxAngle);
        var knuckles = c.NewMask();
        foreach (var (v, from, to, r) in new[] { (64f, 12f, 36f, 10f), (81f, 12f, 38f, 10f), (97f, 12f, 35f, 9f) })
        {
            Vector2 k0 = P(from, v), k1 = P(to, v);
            knuckles.Line(k0.X, k0.Y, k1.X, k1.Y, r * 2f * SCALE);
        }
        hand.Union(knuckles);
        Vector2 t0 = P(-13f, 92f), t1 = P(12f, 76f);
        var thumb = c.NewMask().Line(t0.X, t0.Y, t1.X, t1.Y, 19f * SCALE);
        hand.Union(thumb);
        Vector2 cuff = P(15f, 122f);
        var cuffMask = c.NewMask().RoundBox(cuff.X, cuff.Y, 30f * SCALE, 10f * SCALE, 5f * SCALE, boxAngle);
        hand.Union(cuffMask);

        Mask outline = hand.Dilated(OUTLINE_WIDTH);
        c.Fill(outline.Shifted(6f, 8f).Blurred(4f), ColorF.BLACK, 0.3f);
        c.Fill(outline, OUTLINE);
        c.Fill(hand, new LinearGradient(P(-20f, 0f).X, P(-20f, 0f).Y, P(40f, 60f).X, P(40f, 60f).Y, ColorF.WHITE, ColorF.Hex("#E4DEEC")));
        c.Bevel(hand, 6f, ColorF.WHITE, ColorF.Hex("#6A6080"), 0.3f, 0.45f);

        // Creases between the folded fingers, the thumb's edge and the cuff seam.
        var creases = c.NewMask();
        foreach (float v in new[] { 72.5f, 89f })
        {
            Vector2 k0 = P(14f, v), k1 = P(34f, v);
            creases.Line(k0.X, k0.Y, k1.X, k1.Y, 2f);
        }
        Mask thumbEdge = thumb.Dilated(1.6f).Subtract(thumb.Dilated(0.2f)).Intersect(hand);
        creases.Union(thumbEdge);
        Vector2 s0 = P(-12f, 112f), s1 = P(42f, 112f);
        creases.Line(s0.X, s0.Y, s1.X, s1.Y, 2f);
        c.Fill(creases, OUTLINE, 0.8f);
        c.Fill(cuffMask.Intersect(hand), ColorF.Hex("#D8D2E2"), 0.35f);
        return c;
    }

    private static Canvas TapRing()
    {
        const int S = 96;
        var c = new Canvas(S, S);
        Mask ring = c.NewMask().Ring(S * 0.5f, S * 0.5f, 38f, 5f);
        c.Fill(ring.Blurred(3f), ColorF.WHITE, 0.7f);
        c.Fill(ring, ColorF.WHITE, 0.9f);
        c.Fill(c.NewMask().Ring(S * 0.5f, S * 0.5f, 26f, 3f).Blurred(0.8f), ColorF.WHITE, 0.45f);
        return c;
    }

    private static Canvas SoftDot(int iSize)
    {
        var c = new Canvas(iSize, iSize);
        float h = iSize * 0.5f;
        c.FillAll(new FuncPaint((x, y) =>
        {
            float r = MathF.Min(1f, MathF.Sqrt((x - h) * (x - h) + (y - h) * (y - h)) / h);
            float a = 1f - r;
            return ColorF.WHITE.WithAlpha(a * a * (3f - 2f * a));
        }));
        return c;
    }

    private static Canvas Sparkle()
    {
        const int S = 48;
        const float C = S * 0.5f;
        var c = new Canvas(S, S);
        c.Fill(c.NewMask().Circle(C, C, 12f).Blurred(5f), ColorF.WHITE, 0.55f);
        var points = new Vector2[8];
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
        c.Fill(coin, new LinearGradient(10f, 10f, 86f, 86f, GOLD.At(0.95f), GOLD.At(0.3f)));
        // Milled edge.
        var milling = c.NewMask();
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
        c.Fill(peg.Shifted(1.5f, 1.5f), ColorF.Hex("#6A3C04"), 0.55f);
        c.Fill(peg.Shifted(-1f, -1f), ColorF.Hex("#FFF6C8"), 0.8f);
        c.Fill(peg, new LinearGradient(C - 20f, C - 20f, C + 20f, C + 20f, GOLD.At(0.9f), GOLD.At(0.55f)));
        c.Fill(c.NewMask().Ellipse(C - 20f, C - 24f, 9f, 4f, -0.6f), ColorF.WHITE, 0.45f);
        return c;
    }

    /// <summary>The tabletop: dark warm planks running top to bottom, softly lit in the middle.</summary>
    private static Canvas Background()
    {
        const int W = 540, H = 960, PLANKS = 4;
        // Drawn at half size and enlarged: the screen shows it at twice its size anyway.
        const int HW = W / 2, HH = H / 2;
        var half = new Canvas(HW, HH);
        float plank = HW / (float)PLANKS;
        float[] joints = [0.31f, 0.74f, 0.18f, 0.58f];
        for (int p = 0; p < PLANKS; p++)
        {
            int x0 = (int)MathF.Round(p * plank), x1 = (int)MathF.Round((p + 1) * plank);
            float jointY = joints[p] * HH;
            for (int part = 0; part < 2; part++)
            {
                int y0 = part == 0 ? 0 : (int)jointY, y1 = part == 0 ? (int)jointY : HH;
                var style = Wood.DARK_TABLE with { Seed = 200 + p * 7 + part * 3, RingSpacing = 6f, Warp = 20f };
                float tint = 0.92f + 0.16f * Noise.Hash01(p, part, 5);
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        ColorF col = Wood.Sample(y * 1.0f + p * 300f, x * 1.0f + part * 60f, style).Shade(tint);
                        int i = (y * HW + x) * 4;
                        half.Data[i] = col.R;
                        half.Data[i + 1] = col.G;
                        half.Data[i + 2] = col.B;
                        half.Data[i + 3] = 1f;
                    }
            }
            // Seams: a dark gap with light on the left lip.
            var seam = half.NewMask().Rect(x0, 0f, 1.2f, HH);
            var lip = half.NewMask().Rect(x0 + 1.2f, 0f, 1f, HH);
            var joint = half.NewMask().Rect(x0, jointY - 0.6f, x1 - x0, 1.2f);
            half.Fill(seam, DEEP_SHADOW, 0.85f);
            half.Fill(lip, WARM_LIGHT, 0.08f);
            half.Fill(joint, DEEP_SHADOW, 0.7f);
        }
        var c = half.Enlarged(2);
        // Warm light pool in the middle, vignette at the edges.
        c.FillAll(new FuncPaint((x, y) =>
        {
            float dx = (x - W * 0.5f) / (W * 0.62f), dy = (y - H * 0.45f) / (H * 0.6f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float dark = Math.Clamp((r - 0.35f) / 0.85f, 0f, 1f);
            return DEEP_SHADOW.WithAlpha(dark * dark * 0.75f);
        }));
        c.FillAll(new RadialGradient(W * 0.5f, H * 0.42f, W * 0.55f, H * 0.4f, new Ramp(
            (0f, ColorF.Hex("#FFC880").WithAlpha(0.12f)), (1f, ColorF.Hex("#FFC880").WithAlpha(0f)))));
        return c;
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
        c.Fill(c.NewMask().RoundRect(20f, 20f, S - 40f, S - 40f, 14f).Blurred(8.5f), ColorF.BLACK, 0.6f);
        return c;
    }
}
