/*
 * Draws the board's sprites in code: blocks, the empty slot, row channels, sliders, pins, their
 * holder and the state gems. AddBoardArt calls one drawing method per sprite, and each result is
 * turned into a named sprite and appended to the caller's list. A drawing method makes a canvas,
 * builds masks for the shapes and fills them with paints, later fills lying over earlier ones, so
 * the order of the calls is part of the picture. The three row overlays share one wood texture,
 * one colour function and one rim formula, which lets two half channels combine into the look of
 * the full one.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

public static partial class GameArt
{
    /// <summary>
    /// Shared by the block body, its gradient and the empty slot, so their corners have the same
    /// curve.
    /// </summary>
    private const float BLOCK_RADIUS = 14f;

    private static void AddBoardArt(List<SpriteImage> sprites)
    {
        // The first name only feeds the grain seed, the second names the sprite; changing the
        // first gives the block a different grain.
        sprites.Add(BlockBody("block_body", Wood.CHERRY).ToSprite("block_body"));
        sprites.Add(BlockBody("block_body_1", Wood.MAPLE).ToSprite("block_body_1"));
        sprites.Add(BlockBody("block_body_2", Wood.WALNUT).ToSprite("block_body_2"));
        sprites.Add(BlockGradient().ToSprite("block_gradient"));
        sprites.Add(EmptySlot().ToSprite("slot_empty"));
        // Made once and passed to all three overlays, so the grain inside a channel is the same
        // pixel for pixel whichever overlay shows it.
        Canvas channelWood = Wood.Texture(BLOCK_WIDTH, ROW_HEIGHT, CHANNEL_WOOD);
        sprites.Add(RowOverlay(channelWood, bLeft: true, bRight: false, bFull: false).ToSprite("block_row_half_left"));
        sprites.Add(RowOverlay(channelWood, bLeft: false, bRight: true, bFull: false).ToSprite("block_row_half_right"));
        sprites.Add(RowOverlay(channelWood, bLeft: true, bRight: true, bFull: true).ToSprite("block_row_full"));
        sprites.Add(SliderBar(78, 1).ToSprite("slider_small"));
        sprites.Add(SliderBar(150, 3).ToSprite("slider_large"));
        sprites.Add(PinSprite().ToSprite("pin"));
        // The corner curves of rail and groove end at most 26 pixels from the edge, within the 32
        // given here, which leaves the middle 32 pixels free of them. Check this again when a
        // radius or inset in PinHolder changes.
        sprites.Add(PinHolder().ToSprite("pin_holder", 32, 32, 32, 32));
        // The colours go in as light, mid and dark. Each gem also gets its own symbol, so the
        // three states differ in shape as well as in hue.
        sprites.Add(Gem(ColorF.Hex("#FFE9A0"), ColorF.Hex("#F0A418"), ColorF.Hex("#8A4A04"), EGemSymbol.Ring).ToSprite("gem_yellow"));
        sprites.Add(Gem(ColorF.Hex("#C4F59A"), ColorF.Hex("#3BB83C"), ColorF.Hex("#0F5A22"), EGemSymbol.Check).ToSprite("gem_green"));
        sprites.Add(Gem(ColorF.Hex("#FFB0A0"), ColorF.Hex("#D8302A"), ColorF.Hex("#6A0C0C"), EGemSymbol.Cross).ToSprite("gem_red"));
    }

    /// <summary>
    /// Hashes the name to 0..32767, for example "a" to 17 * 31 + 97 = 624. It depends on the
    /// characters alone, whereas string.GetHashCode varies between runs of .NET and would change
    /// the grain at each start.
    /// </summary>
    private static int SeedOf(string sName)
    {
        int h = 17;
        foreach (char c in sName)
            h = h * 31 + c;
        // Keeps the low 15 bits, which also drops the sign that a wrapped product can leave in h.
        return h & 0x7FFF;
    }

    // ---- blocks --------------------------------------------------------------------------

    private static Canvas BlockBody(string sName, WoodStyle style)
    {
        var c = new Canvas(BLOCK_WIDTH, BLOCK_HEIGHT);
        Mask body = c.NewMask().RoundRect(0f, 0f, BLOCK_WIDTH, BLOCK_HEIGHT, BLOCK_RADIUS);
        // The style's own seed plus the name's hash picks the grain, so two blocks of one wood
        // still differ if their names do.
        Canvas wood = Wood.Texture(BLOCK_WIDTH, BLOCK_HEIGHT, style.WithSeed(style.Seed + SeedOf(sName)), false, 40f, 30f);
        c.Fill(body, new CanvasPaint(wood));

        // Broad light from the top left over the face.
        c.Fill(body, new LinearGradient(0f, 0f, BLOCK_WIDTH, BLOCK_HEIGHT, new Ramp(
            (0f, WARM_LIGHT.WithAlpha(0.16f)), (0.45f, WARM_LIGHT.WithAlpha(0f)), (0.55f, DEEP_SHADOW.WithAlpha(0f)), (1f, DEEP_SHADOW.WithAlpha(0.2f)))));

        // A routed line just inside the rim: a dark cut with a catch light below and right of it.
        Mask frameCut = c.NewMask().StrokeRoundRect(9f, 9f, BLOCK_WIDTH - 18f, BLOCK_HEIGHT - 18f, 7f, 1.6f);
        // The same rectangle as the cut, moved 1.2 pixels right and down.
        Mask frameLight = c.NewMask().StrokeRoundRect(10.2f, 10.2f, BLOCK_WIDTH - 18f, BLOCK_HEIGHT - 18f, 7f, 1.2f);
        // The light goes down before the cut, so the dark line covers it where they overlap and
        // only the offset edge stays bright.
        c.Fill(frameLight, WARM_LIGHT, 0.22f);
        c.Fill(frameCut, DEEP_SHADOW, 0.32f);

        // Darker frame: the end grain of the rim, then the bevel.
        c.InnerShadow(body, 0f, 0f, 3.5f, DEEP_SHADOW, 0.35f);
        c.Bevel(body, 9f, WARM_LIGHT, DEEP_SHADOW, 0.55f, 0.7f);
        // Inset by half the line's width of 1.2, with the radius reduced by the same 0.6 so that
        // the curve stays concentric with the body's corner.
        c.Fill(c.NewMask().StrokeRoundRect(0.6f, 0.6f, BLOCK_WIDTH - 1.2f, BLOCK_HEIGHT - 1.2f, BLOCK_RADIUS - 0.6f, 1.2f), DEEP_SHADOW, 0.45f);
        return c;
    }

    /// <summary>Soft white from the top to clear at the bottom, in the block's outline.</summary>
    private static Canvas BlockGradient()
    {
        var c = new Canvas(BLOCK_WIDTH, BLOCK_HEIGHT);
        Mask body = c.NewMask().RoundRect(0f, 0f, BLOCK_WIDTH, BLOCK_HEIGHT, BLOCK_RADIUS);
        c.Fill(body, new LinearGradient(0f, 0f, 0f, BLOCK_HEIGHT, new Ramp(
            (0f, ColorF.WHITE.WithAlpha(0.55f)), (0.35f, ColorF.WHITE.WithAlpha(0.22f)), (1f, ColorF.WHITE.WithAlpha(0f)))));
        // A brighter line along the rim that fades downwards with the face. As in BlockBody, inset
        // and radius both change by half the line width, here 1.5.
        c.Fill(c.NewMask().StrokeRoundRect(1.5f, 1.5f, BLOCK_WIDTH - 3f, BLOCK_HEIGHT - 3f, BLOCK_RADIUS - 1.5f, 3f),
            new LinearGradient(0f, 0f, 0f, BLOCK_HEIGHT, ColorF.WHITE.WithAlpha(0.6f), ColorF.WHITE.WithAlpha(0f)));
        return c;
    }

    /// <summary>A faint carved hollow marking a free slot of the board.</summary>
    private static Canvas EmptySlot()
    {
        var c = new Canvas(BLOCK_WIDTH, BLOCK_HEIGHT);
        Mask hollow = c.NewMask().RoundRect(4f, 4f, BLOCK_WIDTH - 8f, BLOCK_HEIGHT - 8f, BLOCK_RADIUS);
        c.Fill(hollow, DEEP_SHADOW, 0.28f);
        c.InnerShadow(hollow, 3f, 4f, 4f, DEEP_SHADOW, 0.45f);
        // The sunk shapes drawn here pass Bevel a negative width, the raised ones a positive
        // width.
        c.Bevel(hollow, -5f, WARM_LIGHT, DEEP_SHADOW, 0.35f, 0.3f);
        return c;
    }

    // ---- row channels --------------------------------------------------------------------

    private const float MOUTH_LENGTH = 14f;
    /// <summary>
    /// The widening in pixels at the very edge of the block, added above and below the channel
    /// alike.
    /// </summary>
    private const float MOUTH_FLARE = 4f;
    private const float CHANNEL_END_RADIUS = 12f;
    /// <summary>
    /// Half the length of the fade: RimShare blends from this far left of the centre to this far
    /// right of it.
    /// </summary>
    private const float RIM_FADE = 8f;

    /// <summary>
    /// Colours across the channel from its top edge (0) to its bottom edge (1): deep shade under
    /// the upper lip, lighter wood towards the lower one.
    /// </summary>
    private static readonly Ramp CHANNEL_PROFILE = new(
        (0f, ColorF.Hex("#170A04")), (0.16f, ColorF.Hex("#2A1508")), (0.3f, ColorF.Hex("#432510")),
        (0.72f, ColorF.Hex("#4F2E15")), (0.86f, ColorF.Hex("#7A4F2C")), (0.95f, ColorF.Hex("#8F6440")), (1f, ColorF.Hex("#5A3820")));

    private static readonly WoodStyle CHANNEL_WOOD = Wood.WALNUT with { Seed = 71, Fibre = 1f };

    /// <summary>How much wider the channel is at x because of the chamfered mouths at both edges.</summary>
    private static float MouthFlare(float x)
    {
        // Distance to the nearer side, so both mouths come from one formula.
        float fromEdge = MathF.Min(x, BLOCK_WIDTH - x);
        if (fromEdge >= MOUTH_LENGTH)
            return 0f;
        // Falls from 1 at the edge to 0 at MOUTH_LENGTH. Squaring it below lets the curve run into
        // the straight channel without a kink: x = 0 gives 4, x = 7 gives 4 * 0.25 = 1.
        float t = 1f - fromEdge / MOUTH_LENGTH;
        return MOUTH_FLARE * t * t;
    }

    /// <summary>
    /// The colour inside a channel. It depends only on the position in the row, never on which
    /// overlay draws it, so the two halves and the full channel agree wherever they overlap.
    /// </summary>
    private static ColorF ChannelColor(Canvas wood, float x, float y)
    {
        float flare = MouthFlare(x);
        float top = CHANNEL_TOP - flare, bottom = CHANNEL_TOP + CHANNEL_HEIGHT + flare;
        // Measured between the flared edges, so the whole profile stretches with the mouth instead
        // of being cut off there.
        float t = Math.Clamp((y - top) / (bottom - top), 0f, 1f);
        ColorF c = CHANNEL_PROFILE.At(t);
        // The texture is read at the row's own coordinates, so it must cover the full block width
        // and row height.
        ColorF grain = wood.Get((int)x, (int)y);
        // Turns the grain into a brightness factor relative to the wood's light tone: red equal to
        // Light.R gives 1.25, and black grain gives 0.8.
        float k = 0.8f + 0.45f * (grain.R / CHANNEL_WOOD.Light.R);
        // Light spills a little into the open mouths.
        float fromEdge = MathF.Min(x, BLOCK_WIDTH - x);
        // Adds 30 percent at the very edge, 15 percent at 12 pixels and nothing from 24 on.
        if (fromEdge < 24f)
            k *= 1f + 0.3f * (1f - fromEdge / 24f);
        // The floor of the channel ends at the side of the block: its outline, and a lit edge on the left.
        if (fromEdge < 1.5f)
            k *= 0.45f;
        else if (fromEdge < 3.5f)
            k *= x < BLOCK_WIDTH * 0.5f ? 1.3f : 0.85f;
        // The factors can multiply to more than 1, so each channel is capped. Alpha is left at its
        // default of 1, so the floor is opaque and hides what lies under it.
        return new ColorF(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k));
    }

    /// <summary>
    /// One row overlay. The half channels reach past the centre and fade their rim lines across
    /// it in such a way that both halves together give exactly the rim of the full channel.
    /// </summary>
    private static Canvas RowOverlay(Canvas wood, bool bLeft, bool bRight, bool bFull)
    {
        // bFull overrides both side flags, in the shape as well as in the rims.
        var c = new Canvas(BLOCK_WIDTH, ROW_HEIGHT);
        float bandTop = CHANNEL_TOP, bandBottom = CHANNEL_TOP + CHANNEL_HEIGHT;

        // Where the channel is: full width, or from one edge to CHANNEL_HALF_LENGTH with rounded corners.
        Mask channel = c.NewMask().Shape(0f, 0f, BLOCK_WIDTH, ROW_HEIGHT, (px, py) =>
        {
            float flare = MouthFlare(px);
            // Signed distance to the band: negative inside, positive above or below it. The larger
            // of the two values decides, and the flare moves both edges outwards.
            float dy = MathF.Max(bandTop - flare - py, py - bandBottom - flare);
            if (bFull)
                return dy;
            float end = CHANNEL_HALF_LENGTH;
            // Measures from the edge the channel starts at, which mirrors the right half onto the
            // left so that one set of formulas serves both.
            float along = bLeft ? px : BLOCK_WIDTH - px;
            float cx = end - CHANNEL_END_RADIUS;
            // Up to the centre of the end's corner arcs only the top and bottom edges matter.
            if (along <= cx)
                return dy;
            float cornerY = py < (bandTop + bandBottom) * 0.5f ? bandTop + CHANNEL_END_RADIUS : bandBottom - CHANNEL_END_RADIUS;
            bool inCorner = py < bandTop + CHANNEL_END_RADIUS || py > bandBottom - CHANNEL_END_RADIUS;
            // Between the two corners the end is a straight vertical edge, and taking the larger
            // distance intersects it with the band.
            if (!inCorner)
                return MathF.Max(dy, along - end);
            float ddx = along - cx, ddy = py - cornerY;
            // In a corner it is the distance to the arc of CHANNEL_END_RADIUS around (cx,
            // cornerY), negative inside.
            return MathF.Sqrt(ddx * ddx + ddy * ddy) - CHANNEL_END_RADIUS;
        });

        // Rim lines: a dark edge above the channel, a catch light below it.
        const float RIM_DARK = 0.42f, RIM_LIGHT = 0.38f;
        var rimDark = c.NewMask();
        var rimLight = c.NewMask();
        // The rims are written pixel by pixel because their strength depends on both the distance
        // from the channel and the overlay's share at that x.
        for (int y = 0; y < ROW_HEIGHT; y++)
        {
            for (int x = 0; x < BLOCK_WIDTH; x++)
            {
                // Sampled at the pixel's centre.
                float px = x + 0.5f, py = y + 0.5f;
                float flare = MouthFlare(px);
                float above = bandTop - flare - py;     // > 0 above the channel
                float below = py - bandBottom - flare;  // > 0 below the channel
                float share = RimShare(px, bLeft, bRight, bFull);
                // On the far side of the fade the other half draws the rim, so this mask gets
                // nothing there.
                if (share <= 0f)
                    continue;
                int i = y * BLOCK_WIDTH + x;
                // Divided by RIM_DARK because the Fill below applies that opacity again. At 1.75
                // pixels above the channel Bump is 0.25 and the alpha 0.105; a share of one half
                // gives 1 - sqrt(0.895) = 0.054, and two such layers let 0.946 * 0.946 = 0.895
                // through, which is 0.105 again. Plain halves of 0.0525 would come out slightly
                // too faint.
                if (above > 0f)
                    rimDark.Data[i] = ShareAlpha(RIM_DARK * Bump(above, 3.5f), share) / RIM_DARK;
                if (below > 0f)
                    rimLight.Data[i] = ShareAlpha(RIM_LIGHT * Bump(below, 3f), share) / RIM_LIGHT;
            }
        }
        c.Fill(rimDark, DEEP_SHADOW, RIM_DARK);
        c.Fill(rimLight, WARM_LIGHT, RIM_LIGHT);
        // Painted last, so the channel covers the rims wherever they meet.
        c.Fill(channel, new FuncPaint((x, y) => ChannelColor(wood, x, y)));
        return c;
    }

    /// <summary>Fall-off of a rim line with the distance from the channel edge.</summary>
    private static float Bump(float fDistance, float fWidth)
    {
        // 0 at the channel's edge, where the rim is strongest, and 1 at fWidth.
        float t = fDistance / fWidth;
        // The cut-off is needed because the square would rise again beyond fWidth.
        return t >= 1f ? 0f : (1f - t) * (1f - t);
    }

    /// <summary>0..1: how much of the rim at x this overlay draws (1 for the full channel).</summary>
    private static float RimShare(float x, bool bLeft, bool bRight, bool bFull)
    {
        if (bFull)
            return 1f;
        float centre = BLOCK_WIDTH * 0.5f;
        // RIM_FADE is 8, so t goes from 0 at centre - 8 to 1 at centre + 8, a fade 16 pixels long.
        float t = Math.Clamp((x - centre) / RIM_FADE * 0.5f + 0.5f, 0f, 1f); // 0 left of the fade, 1 right of it
        // Smoothstep, which starts and ends the fade without a visible corner.
        float right = t * t * (3f - 2f * t);
        // The left share is one minus the right share at the same x, so they add up to one as
        // ShareAlpha requires. Four pixels right of the centre t is 0.75, giving 0.844 to the
        // right half and 0.156 to the left.
        return bRight ? right : bLeft ? 1f - right : 0f;
    }

    /// <summary>
    /// The alpha to draw for a share of a rim of full alpha <paramref name="fAlpha"/>, chosen so that two
    /// shares adding up to one, laid over each other in either order, give exactly <paramref name="fAlpha"/>.
    /// </summary>
    private static float ShareAlpha(float fAlpha, float fShare) =>
        fShare >= 1f ? fAlpha : 1f - MathF.Pow(1f - fAlpha, fShare);

    // ---- sliders -------------------------------------------------------------------------

    private static readonly Ramp BRASS = new(
        (0f, ColorF.Hex("#FFF1B8")), (0.16f, ColorF.Hex("#F6CF66")), (0.45f, ColorF.Hex("#D9A23A")),
        (0.75f, ColorF.Hex("#A8701E")), (1f, ColorF.Hex("#6A420E")));

    /// <summary>
    /// Draws a brass bar of the given width; only the width and the number of grips differ between
    /// the two sliders.
    /// </summary>
    private static Canvas SliderBar(int iWidth, int iGrips)
    {
        const int HEIGHT = 38;
        var c = new Canvas(iWidth, HEIGHT);
        Mask bar = c.NewMask().RoundRect(1f, 1f, iWidth - 2f, HEIGHT - 2f, 11f);
        c.Fill(bar, new FuncPaint((x, y) =>
        {
            // Maps the bar's rows, 1 to 37, onto the ramp from 0 to 1, so the shine runs from top
            // to bottom.
            ColorF b = BRASS.At((y - 1f) / (HEIGHT - 2f));
            // The noise is sampled far more slowly along x than along y, which draws it out into
            // horizontal brush marks.
            float brush = 0.94f + 0.12f * Noise.Value(x * 0.08f, y * 1.3f, 5);
            return b.Shade(brush);
        }));
        c.Bevel(bar, 6f, ColorF.Hex("#FFF8DA"), ColorF.Hex("#3A2306"), 0.7f, 0.7f);

        // Grip: sets of three grooves, each a dark cut with a bright lip on its right.
        float spacing = iWidth / (float)(iGrips + 1);
        // With iGrips + 1 gaps the grips sit evenly and keep the same distance from the ends: 78 /
        // 2 = 39 for the small bar, and 37.5, 75 and 112.5 for the large one.
        for (int g = 1; g <= iGrips; g++)
        {
            float gx = spacing * g;
            for (int k = -1; k <= 1; k++)
            {
                float x = gx + k * 6f;
                // The lip goes down first, so the dark cut drawn next covers the part they share.
                c.Fill(c.NewMask().Line(x + 1.3f, 11f, x + 1.3f, HEIGHT - 11f, 1.6f), ColorF.Hex("#FFF3C0"), 0.75f);
                c.Fill(c.NewMask().Line(x, 11f, x, HEIGHT - 11f, 2.2f), ColorF.Hex("#5A3608"), 0.85f);
            }
        }
        c.Fill(c.NewMask().StrokeRoundRect(1f, 1f, iWidth - 2f, HEIGHT - 2f, 11f, 1.4f), ColorF.Hex("#3A2306"), 0.8f);
        return c;
    }

    // ---- pins ----------------------------------------------------------------------------

    private static readonly Ramp STEEL = new(
        (0f, ColorF.Hex("#3E454E")), (0.16f, ColorF.Hex("#A9B3BE")), (0.3f, ColorF.Hex("#FFFFFF")),
        (0.42f, ColorF.Hex("#D5DCE3")), (0.62f, ColorF.Hex("#8C96A2")), (0.85f, ColorF.Hex("#5A636E")), (1f, ColorF.Hex("#2E343B")));

    /// <summary>
    /// Draws a pin lying flat with its point to the right, from back to front: shaft, collar, head.
    /// </summary>
    private static Canvas PinSprite()
    {
        const int WIDTH = 150, HEIGHT = 30;
        var c = new Canvas(WIDTH, HEIGHT);
        float cy = HEIGHT * 0.5f;
        const float SHAFT_HALF = 6.5f, TAPER_START = 124f, TIP_X = 148.5f, TIP_HALF = 1.6f;

        // Shaft with a tapered point: a polygon around the half-height profile.
        var outline = new List<Vector2>();
        // The points run along the upper edge to the tip and back along the lower edge, so that
        // they enclose the shaft in one loop. Keep that order, or the polygon crosses itself.
        outline.Add(new Vector2(22f, cy - SHAFT_HALF));
        outline.Add(new Vector2(TAPER_START, cy - SHAFT_HALF));
        // Starts at 1 because t = 0 would repeat the point just added at TAPER_START.
        for (int i = 1; i <= 8; i++)
        {
            float t = i / 8f;
            outline.Add(new Vector2(TAPER_START + (TIP_X - TAPER_START) * t, cy - ShaftHalf(t)));
        }
        // Counts down so that the lower edge is walked from the tip back to the shaft.
        for (int i = 8; i >= 1; i--)
        {
            float t = i / 8f;
            outline.Add(new Vector2(TAPER_START + (TIP_X - TAPER_START) * t, cy + ShaftHalf(t)));
        }
        outline.Add(new Vector2(TAPER_START, cy + SHAFT_HALF));
        outline.Add(new Vector2(22f, cy + SHAFT_HALF));
        Mask shaft = c.NewMask().Polygon(outline.ToArray(), 0.5f);

        // Half the shaft's height along the taper: 6.5 at t = 0 and 1.6 at t = 1. The exponent
        // keeps it fuller than a straight cone, 4.64 instead of 4.05 halfway.
        float ShaftHalf(float t) => SHAFT_HALF + (TIP_HALF - SHAFT_HALF) * MathF.Pow(t, 1.4f);

        var steel = new FuncPaint((x, y) =>
        {
            // Follows the same taper as the outline, so the steel's highlight narrows towards the
            // tip with the shaft.
            float half = x < TAPER_START ? SHAFT_HALF : ShaftHalf(Math.Clamp((x - TAPER_START) / (TIP_X - TAPER_START), 0f, 1f));
            half += 0.5f;
            ColorF s = STEEL.At(Math.Clamp((y - (cy - half)) / (2f * half), 0f, 1f));
            float brush = 0.96f + 0.08f * Noise.Value(x * 0.05f, y * 2.1f, 3);
            return s.Shade(brush);
        });
        // The grown dark shape lies under the steel, so only its outer pixel shows as an outline;
        // collar and head are outlined the same way.
        c.Fill(shaft.Dilated(1f), ColorF.Hex("#1C2026"), 0.75f);
        c.Fill(shaft, steel);

        // Collar between head and shaft.
        Mask collar = c.NewMask().RoundRect(24f, cy - 8.5f, 7f, 17f, 2.5f);
        c.Fill(collar.Dilated(1f), ColorF.Hex("#1C2026"), 0.75f);
        // Uses the shaft's own ramp over the collar's greater height, so both appear lit from the
        // same side.
        c.Fill(collar, new LinearGradient(0f, cy - 8.5f, 0f, cy + 8.5f, STEEL));
        c.Fill(c.NewMask().Line(27.5f, cy - 7f, 27.5f, cy + 7f, 1f), ColorF.WHITE, 0.35f);

        // Domed head.
        Vector2 head = PinHeadCentre;
        Mask headMask = c.NewMask().Circle(head.X, head.Y, 14.2f);
        c.Fill(c.NewMask().Circle(head.X, head.Y, 15f), ColorF.Hex("#1C2026"), 0.8f);
        // The gradient's centre sits up and left of the head's centre, which makes the flat disc
        // look domed.
        c.Fill(headMask, new RadialGradient(head.X - 4.5f, head.Y - 5f, 19f, 19f, new Ramp(
            (0f, ColorF.Hex("#FFFFFF")), (0.18f, ColorF.Hex("#E3E8EE")), (0.55f, ColorF.Hex("#8E98A4")), (0.85f, ColorF.Hex("#4E5661")), (1f, ColorF.Hex("#353B43")))));
        c.Fill(c.NewMask().Ring(head.X, head.Y, 11.5f, 1.2f), ColorF.Hex("#2E343B"), 0.35f);
        c.Fill(c.NewMask().Ellipse(head.X - 4.5f, head.Y - 6f, 4.5f, 2.6f, -0.5f), ColorF.WHITE, 0.8f);
        return c;
    }

    /// <summary>
    /// Draws a wooden rail with a sunk groove down its middle, the groove spanning x = 34 to 62.
    /// </summary>
    private static Canvas PinHolder()
    {
        const int SIZE = 96;
        var c = new Canvas(SIZE, SIZE);
        Mask rail = c.NewMask().RoundRect(4f, 2f, SIZE - 8f, SIZE - 4f, 22f);
        Canvas wood = Wood.Texture(SIZE, SIZE, Wood.OAK with { Seed = 83, Warp = 8f }, true, 10f, 5f);
        c.Fill(rail, new CanvasPaint(wood));
        c.Fill(rail, new LinearGradient(0f, 0f, SIZE, 0f, new Ramp(
            (0f, WARM_LIGHT.WithAlpha(0.12f)), (0.5f, WARM_LIGHT.WithAlpha(0f)), (1f, DEEP_SHADOW.WithAlpha(0.18f)))));
        c.InnerShadow(rail, 0f, 0f, 3f, DEEP_SHADOW, 0.3f);
        c.Bevel(rail, 8f, WARM_LIGHT, DEEP_SHADOW, 0.5f, 0.7f);

        // The groove the pins rest in.
        Mask groove = c.NewMask().RoundRect(34f, 14f, 28f, SIZE - 28f, 12f);
        // Dark at the left and lighter at the right: the left wall of the groove shades it and the
        // right one catches light, the reverse of the raised rail.
        c.Fill(groove, new LinearGradient(34f, 0f, 62f, 0f, new Ramp(
            (0f, ColorF.Hex("#24130A")), (0.5f, ColorF.Hex("#3A2212")), (1f, ColorF.Hex("#5A3820")))), 0.92f);
        c.InnerShadow(groove, 3f, 3f, 2.5f, DEEP_SHADOW, 0.7f);
        c.Bevel(groove, -4f, WARM_LIGHT, DEEP_SHADOW, 0.45f, 0.3f);
        c.Fill(c.NewMask().StrokeRoundRect(4.6f, 2.6f, SIZE - 9.2f, SIZE - 5.2f, 21.4f, 1.2f), DEEP_SHADOW, 0.45f);
        return c;
    }

    // ---- gems ----------------------------------------------------------------------------

    private enum EGemSymbol
    {
        Ring,
        Check,
        Cross,
    }

    /// <summary>
    /// Draws a round faceted stone in a metal ring with a state symbol on top; the caller's three
    /// colours shade the stone and the symbol's outline.
    /// </summary>
    private static Canvas Gem(ColorF light, ColorF mid, ColorF dark, EGemSymbol symbol)
    {
        const int SIZE = 44;
        const float C = SIZE * 0.5f;
        var c = new Canvas(SIZE, SIZE);
        // Indexed by brightness, so each facet looks up its colour by how much light it gets.
        var facetRamp = new Ramp((0f, dark), (0.55f, mid), (1f, light));

        // Bezel.
        c.Fill(c.NewMask().Circle(C, C, 21.5f), ColorF.Hex("#2A1A0C"), 0.9f);
        Mask bezel = c.NewMask().Ring(C, C, 19.6f, 3.2f);
        c.Fill(bezel, new LinearGradient(4f, 4f, 40f, 40f, new Ramp(
            (0f, ColorF.Hex("#FFF4C8")), (0.5f, ColorF.Hex("#C89A48")), (1f, ColorF.Hex("#6A4A1A")))));

        // Stone: a ring of eight facets round a flat table.
        Mask stone = c.NewMask().Circle(C, C, 18f);
        // A base coat that shows through if neighbouring facets leave a thin gap.
        c.Fill(stone, dark);
        const float TABLE = 9.5f, OUTER = 20f;
        const float TILT = 0.75f;
        for (int i = 0; i < 8; i++)
        {
            // Starting at -22.5 degrees centres the first facet on the x axis. Its outer edge is a
            // straight chord that comes within 20 * cos(22.5°) = 18.5 of the centre, still outside
            // the stone's radius of 18, so Intersect can trim each facet to the round outline
            // without leaving a notch.
            float a0 = (i * 45f - 22.5f) * MathF.PI / 180f, a1 = a0 + MathF.PI / 4f, mid2 = (a0 + a1) * 0.5f;
            Vector2[] quad =
            [
                new(C + MathF.Cos(a0) * TABLE, C + MathF.Sin(a0) * TABLE),
                new(C + MathF.Cos(a1) * TABLE, C + MathF.Sin(a1) * TABLE),
                new(C + MathF.Cos(a1) * OUTER, C + MathF.Sin(a1) * OUTER),
                new(C + MathF.Cos(a0) * OUTER, C + MathF.Sin(a0) * OUTER),
            ];
            // The facet's normal, leaning outwards by TILT radians from the viewer; y grows
            // downwards, so a negative ny faces up.
            float nx = MathF.Cos(mid2) * MathF.Sin(TILT), ny = MathF.Sin(mid2) * MathF.Sin(TILT), nz = MathF.Cos(TILT);
            // Light comes from the top left and the front. The upper left facet (i = 5) reaches
            // 1.29 and is clamped to 1, the right one (i = 0) gets 0.39 and the lower right one (i
            // = 1) 0.17.
            float light01 = Math.Clamp(0.5f + (-0.55f * nx - 0.75f * ny + 0.35f * nz) * 0.9f, 0f, 1f);
            Mask facet = c.NewMask().Polygon(quad).Intersect(stone);
            c.Fill(facet, new RadialGradient(C, C, OUTER, OUTER, new Ramp(
                (0.4f, facetRamp.At(MathF.Min(1f, light01 + 0.1f))), (1f, facetRamp.At(light01 * 0.8f)))));
        }
        // The same angles and radius as the inner corners of the facets, so the table closes the
        // ring exactly.
        Vector2[] table = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45f - 22.5f) * MathF.PI / 180f;
            table[i] = new Vector2(C + MathF.Cos(a) * TABLE, C + MathF.Sin(a) * TABLE);
        }
        c.Fill(c.NewMask().Polygon(table), new LinearGradient(C - 8f, C - 8f, C + 8f, C + 8f, light, mid));
        // Facet edges and the sparkle.
        c.Fill(c.NewMask().Polyline(table, 0.8f, true), ColorF.WHITE, 0.35f);
        c.Fill(c.NewMask().Ellipse(C - 8f, C - 9f, 4f, 2.2f, -0.7f), ColorF.WHITE, 0.85f);
        c.Fill(c.NewMask().Circle(C + 9f, C + 8f, 1.4f), ColorF.WHITE, 0.6f);

        // The symbol that tells the state without colour, white with a dark outline.
        var symbolMask = c.NewMask();
        // Each case draws into the shared mask, so the outline and fill after the switch serve all
        // the symbols.
        switch (symbol)
        {
            case EGemSymbol.Ring:
                symbolMask.Ring(C, C, 7f, 3.4f).Circle(C, C, 2.6f);
                break;
            case EGemSymbol.Check:
                symbolMask.Polyline([new(C - 8f, C + 0.5f), new(C - 2.5f, C + 6f), new(C + 8.5f, C - 6.5f)], 4.2f, false);
                break;
            case EGemSymbol.Cross:
                symbolMask.Line(C - 6.5f, C - 6.5f, C + 6.5f, C + 6.5f, 4.2f).Line(C + 6.5f, C - 6.5f, C - 6.5f, C + 6.5f, 4.2f);
                break;
        }
        // Grown from the symbol's own mask, so the outline follows its shape; it has to be filled
        // before the white.
        c.Fill(symbolMask.Dilated(1.6f), dark.Shade(0.45f), 0.85f);
        c.Fill(symbolMask, ColorF.WHITE);
        return c;
    }
}
