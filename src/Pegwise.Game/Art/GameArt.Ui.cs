/*
 * Paints the panels, buttons, tiles and controls of the interface, mostly from wood textures.
 * AddUiArt calls one painter per sprite and adds the results to the caller's list under fixed
 * names. The painters share a few helpers: RaisedButton makes the three buttons, Plank and
 * OutlinePlank frame the level and chapter tiles, and Hollow sinks the toggle, checkbox, progress
 * and radio recesses. Raised parts repeat one pattern, a full body with a shorter face over it,
 * and layers are painted from back to front, so moving a fill changes the picture.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

public static partial class GameArt
{
    /// <summary>
    /// Base colours for the painted buttons. RaisedButton derives the side and both ends of the
    /// face gradient from them, so one value changes the whole button.
    /// </summary>
    private static readonly ColorF PAINT_GREEN = ColorF.Hex("#4CB848");
    private static readonly ColorF PAINT_RED = ColorF.Hex("#C4493C");

    private static void AddUiArt(List<SpriteImage> sprites)
    {
        sprites.Add(PanelWood().ToSprite("panel_wood", 64, 64, 64, 64));
        sprites.Add(PanelInset().ToSprite("panel_inset", 32, 32, 32, 32));
        // The three buttons share size and radius and differ in wood, seed and paint. Without a
        // paint colour the bare wood stays visible.
        sprites.Add(RaisedButton(160, 96, 22f, Wood.CHERRY with { Seed = 131 }, null).ToSprite("button_wood", 40, 40, 40, 40));
        sprites.Add(RaisedButton(160, 96, 22f, Wood.MAPLE with { Seed = 133 }, PAINT_GREEN).ToSprite("button_green", 40, 40, 40, 40));
        sprites.Add(RaisedButton(160, 96, 22f, Wood.MAPLE with { Seed = 135 }, PAINT_RED).ToSprite("button_red", 40, 40, 40, 40));
        sprites.Add(LevelTile().ToSprite("tile_level", 48, 48, 48, 48));
        sprites.Add(ChapterPlank().ToSprite("tile_chapter", 56, 56, 56, 56));
        sprites.Add(TitlePlate().ToSprite("title_plate", 48, 48, 48, 48));
        sprites.Add(ToggleTrack(bOn: false).ToSprite("toggle_track"));
        sprites.Add(ToggleTrack(bOn: true).ToSprite("toggle_track_on"));
        sprites.Add(Knob(56).ToSprite("toggle_knob"));
        sprites.Add(CheckboxBox().ToSprite("checkbox_box"));
        sprites.Add(CheckMark().ToSprite("checkbox_check"));
        sprites.Add(ProgressTrack().ToSprite("progress_track", 16, 14, 16, 14));
        sprites.Add(ProgressFill().ToSprite("progress_fill", 16, 14, 16, 14));
        sprites.Add(Radio(bOn: false).ToSprite("radio_off"));
        sprites.Add(Radio(bOn: true).ToSprite("radio_on"));
    }

    /// <summary>A mitred frame of four boards round a recessed centre panel.</summary>
    private static Canvas PanelWood()
    {
        const int S = 192;
        // Width of the frame boards. It is a float for the drawing calls, and the casts to int
        // below rely on it being a whole number.
        const float F = 30f;
        var c = new Canvas(S, S);
        Mask outer = c.NewMask().RoundRect(0f, 0f, S, S, 24f);
        // The frame boards only need a strip of wood each: two strips, cut across and down.
        Canvas across = Wood.Texture(S, (int)F + 1, Wood.WALNUT with { Seed = 141, LineStrength = 0.45f });
        // The strips are 31 wide for boards of 30. The spare pixel lies past the board's inner
        // edge, so soft edge pixels there still find wood to sample.
        Canvas acrossBottom = Wood.Texture(S, (int)F + 1, Wood.WALNUT with { Seed = 142, LineStrength = 0.45f }, false, 60f, 40f);
        Canvas down = Wood.Texture((int)F + 1, S, Wood.WALNUT with { Seed = 143, LineStrength = 0.45f }, true);
        Canvas downRight = Wood.Texture((int)F + 1, S, Wood.WALNUT with { Seed = 144, LineStrength = 0.45f }, true, 50f, 30f);
        // The order is top, bottom, left, right, and the texture switch and the tint below go by
        // these indexes. Neighbouring pieces share a slanted edge from the outer corner to the
        // inner one, which forms the mitre.
        Vector2[][] pieces =
        [
            [new(0f, 0f), new(S, 0f), new(S - F, F), new(F, F)],
            [new(0f, S), new(S, S), new(S - F, S - F), new(F, S - F)],
            [new(0f, 0f), new(F, F), new(F, S - F), new(0f, S)],
            [new(S, 0f), new(S - F, F), new(S - F, S - F), new(S, S)],
        ];
        for (int i = 0; i < 4; i++)
        {
            // The slight rounding closes the seams between neighbours, and the intersection trims
            // the square corners to the rounded outline.
            Mask piece = c.NewMask().Polygon(pieces[i], 0.3f).Intersect(outer);
            // The bottom and right strips are shifted by 192 - 31 = 161 so that they end flush
            // with the canvas edge. Without the offset their boards would lie outside the strip.
            Paint boards = i switch
            {
                0 => new CanvasPaint(across),
                1 => new CanvasPaint(acrossBottom, 0, S - (int)F - 1),
                2 => new CanvasPaint(down),
                _ => new CanvasPaint(downRight, S - (int)F - 1, 0),
            };
            c.Fill(piece, boards);
            // Each board is lit a little differently, as real boards are.
            c.Fill(piece, i is 0 or 2 ? WARM_LIGHT : DEEP_SHADOW, i is 0 or 2 ? 0.06f : 0.1f);
        }
        // Mitre joints.
        var joints = c.NewMask().Line(3f, 3f, F, F, 1.2f).Line(S - 3f, 3f, S - F, F, 1.2f)
            .Line(3f, S - 3f, F, S - F, 1.2f).Line(S - 3f, S - 3f, S - F, S - F, 1.2f).Intersect(outer);
        c.Fill(joints, DEEP_SHADOW, 0.55f);
        c.InnerShadow(outer, 0f, 0f, 3f, DEEP_SHADOW, 0.3f);
        c.Bevel(outer, 10f, WARM_LIGHT, DEEP_SHADOW, 0.55f, 0.7f);

        // Centre panel, sunk below the frame.
        Mask panel = c.NewMask().RoundRect(F, F, S - 2f * F, S - 2f * F, 6f);
        int inner = S - 2 * (int)F;
        // The texture is only as big as the panel, 192 - 60 = 132, and is moved by F to start at
        // the panel's corner. The panel comes after the frame's bevel and shadow, so it covers
        // whatever of them reaches inwards.
        c.Fill(panel, new CanvasPaint(Wood.Texture(inner, inner, Wood.OAK with { Seed = 145, LineStrength = 0.35f, Fibre = 0.35f }), (int)F, (int)F));
        c.Fill(panel, WARM_LIGHT, 0.05f);
        c.InnerShadow(panel, 3f, 4f, 5f, DEEP_SHADOW, 0.6f);
        c.Fill(c.NewMask().StrokeRoundRect(F, F, S - 2f * F, S - 2f * F, 6f, 1.2f), DEEP_SHADOW, 0.5f);
        c.Fill(c.NewMask().StrokeRoundRect(0.6f, 0.6f, S - 1.2f, S - 1.2f, 23.4f, 1.2f), DEEP_SHADOW, 0.5f);
        return c;
    }

    /// <summary>
    /// The floor is only partly opaque, so whatever lies behind the sprite shows through and is
    /// darkened; the hollow therefore suits different backgrounds.
    /// </summary>
    private static Canvas PanelInset()
    {
        const int S = 96;
        var c = new Canvas(S, S);
        Mask hollow = c.NewMask().RoundRect(3f, 3f, S - 6f, S - 6f, 20f);
        // Lip of the hollow catching the light along the bottom.
        c.Fill(c.NewMask().RoundRect(3f, 4.5f, S - 6f, S - 6f, 20f).Subtract(hollow), WARM_LIGHT, 0.35f);
        c.Fill(hollow, ColorF.Hex("#1A0C04"), 0.42f);
        c.InnerShadow(hollow, 2.5f, 3.5f, 4f, DEEP_SHADOW, 0.6f);
        return c;
    }

    /// <summary>
    /// A raised plate: a darker side below a face of wood (painted when a paint colour is given),
    /// bevelled and outlined.
    /// </summary>
    private static Canvas RaisedButton(int iWidth, int iHeight, float fRadius, WoodStyle wood, ColorF? paint)
    {
        var c = new Canvas(iWidth, iHeight);
        const float THICK = 7f;
        Mask body = c.NewMask().RoundRect(2f, 2f, iWidth - 4f, iHeight - 4f, fRadius);
        // The face is 7 shorter than the body. At a height of 96 the body ends at y = 94 and the
        // face at 87, and the strip between them is the visible side.
        Mask face = c.NewMask().RoundRect(2f, 2f, iWidth - 4f, iHeight - 4f - THICK, fRadius);
        Canvas grain = Wood.Texture(iWidth, iHeight, wood);
        // Body and face take the same texture at the same position, so the grain runs on across
        // the edge between them.
        c.Fill(body, new CanvasPaint(grain));
        // Pattern variables here and in the if below belong to the whole method body, so they need
        // two different names.
        ColorF sideTint = paint is ColorF p0 ? p0.Shade(0.45f) : ColorF.Hex("#3A1E0C");
        c.Fill(body, sideTint, 0.75f);
        c.Fill(face, new CanvasPaint(grain));
        if (paint is ColorF p)
        {
            // At 0.8 opacity the paint lets some grain through. It has to come after the wood and
            // before the sheen and bevel, which would otherwise be painted over.
            c.Fill(face, new LinearGradient(0f, 2f, 0f, iHeight - THICK, p.Shade(1.22f), p.Shade(0.82f)), 0.8f);
        }
        c.Fill(face, new LinearGradient(0f, 0f, 0f, iHeight, new Ramp(
            (0f, ColorF.WHITE.WithAlpha(0.2f)), (0.5f, ColorF.WHITE.WithAlpha(0f)), (1f, DEEP_SHADOW.WithAlpha(0.15f)))));
        c.Bevel(face, 8f, ColorF.WHITE, DEEP_SHADOW, 0.55f, 0.55f);
        c.Fill(c.NewMask().StrokeRoundRect(2.5f, 2.5f, iWidth - 5f, iHeight - 5f, fRadius - 0.5f, 1.4f), DEEP_SHADOW, 0.7f);
        return c;
    }

    /// <summary>
    /// Follows the order Plank asks for: base, then the routed line, then the outline.
    /// </summary>
    private static Canvas LevelTile()
    {
        const int S = 180;
        const float THICK = 9f;
        var c = Plank(S, S, 28f, THICK, Wood.MAPLE with { Seed = 151 }, ColorF.Hex("#5A3416"),
            new LinearGradient(0f, 0f, S, S, WARM_LIGHT.WithAlpha(0.18f), DEEP_SHADOW.WithAlpha(0.12f)), 10f, 0.6f, 0.6f);
        // A routed line round the face.
        Mask cut = c.NewMask().StrokeRoundRect(17f, 17f, S - 34f, S - 34f - THICK, 16f, 2f);
        c.Fill(c.NewMask().StrokeRoundRect(18.3f, 18.3f, S - 34f, S - 34f - THICK, 16f, 1.4f), WARM_LIGHT, 0.45f);
        c.Fill(cut, DEEP_SHADOW, 0.4f);
        OutlinePlank(c, S, S, 27.4f);
        return c;
    }

    private static Canvas ChapterPlank()
    {
        const int W = 192, H = 160;
        const float THICK = 8f;
        var c = Plank(W, H, 18f, THICK, Wood.OAK with { Seed = 157 }, ColorF.Hex("#4A2A12"),
            new LinearGradient(0f, 0f, 0f, H, WARM_LIGHT.WithAlpha(0.14f), DEEP_SHADOW.WithAlpha(0.14f)), 9f, 0.55f, 0.65f);
        // The lower pegs are raised by THICK so they are centred on the face, not the whole plank:
        // the upper ones lie 21 below the face's top, the lower ones 21 above its bottom at 149.
        foreach (var (px, py) in new[] { (24f, 24f), (W - 24f, 24f), (24f, H - 24f - THICK), (W - 24f, H - 24f - THICK) })
            BrassPeg(c, px, py, 6.5f);
        // Size must match the one given to Plank. The radius is the plank's 18 less 0.6, the
        // amount by which the line is inset.
        OutlinePlank(c, W, H, 17.4f);
        return c;
    }

    /// <summary>
    /// A plank of <paramref name="wood"/> whose face stands <paramref name="fThick"/> above its lower edge: the
    /// grain darkened by <paramref name="edge"/> below, the face lit by <paramref name="light"/> and bevelled.
    /// The caller adds what the face carries, then <see cref="OutlinePlank"/>.
    /// </summary>
    private static Canvas Plank(int iWidth, int iHeight, float fRadius, float fThick, WoodStyle wood, ColorF edge, LinearGradient light,
        float fBevel, float fBevelLight, float fBevelShadow)
    {
        var c = new Canvas(iWidth, iHeight);
        Mask body = c.NewMask().RoundRect(3f, 3f, iWidth - 6f, iHeight - 6f, fRadius);
        Mask face = c.NewMask().RoundRect(3f, 3f, iWidth - 6f, iHeight - 6f - fThick, fRadius);
        Canvas grain = Wood.Texture(iWidth, iHeight, wood);
        c.Fill(body, new CanvasPaint(grain));
        // Darkens the whole body; the face is then covered with fresh grain, so the tint survives
        // only on the strip below it.
        c.Fill(body, edge, 0.8f);
        c.Fill(face, new CanvasPaint(grain));
        c.Fill(face, light);
        c.Bevel(face, fBevel, WARM_LIGHT, DEEP_SHADOW, fBevelLight, fBevelShadow);
        return c;
    }

    /// <summary>The dark line round a <see cref="Plank"/>, just inside its edge.</summary>
    private static void OutlinePlank(Canvas c, int iWidth, int iHeight, float fRadius) =>
        c.Fill(c.NewMask().StrokeRoundRect(3.6f, 3.6f, iWidth - 7.2f, iHeight - 7.2f, fRadius, 1.4f), DEEP_SHADOW, 0.7f);

    private static Canvas TitlePlate()
    {
        const int W = 192, H = 128;
        var c = new Canvas(W, H);
        Mask plate = c.NewMask().RoundRect(2f, 2f, W - 4f, H - 4f, 26f);
        c.Fill(plate, new CanvasPaint(Wood.Texture(W, H, Wood.WALNUT with { Seed = 161 })));
        c.Fill(plate, new LinearGradient(0f, 0f, 0f, H, WARM_LIGHT.WithAlpha(0.12f), DEEP_SHADOW.WithAlpha(0.2f)));
        c.InnerShadow(plate, 0f, 0f, 3f, DEEP_SHADOW, 0.3f);
        c.Bevel(plate, 10f, WARM_LIGHT, DEEP_SHADOW, 0.55f, 0.7f);
        // An inlaid light border line.
        Mask inlay = c.NewMask().StrokeRoundRect(14f, 14f, W - 28f, H - 28f, 15f, 3f);
        // The groove is wider than the inlay (4.4 against 3) and shifted right and down, so after
        // the inlay is laid over it the dark edge shows mainly on those sides.
        c.Fill(c.NewMask().StrokeRoundRect(14.5f, 15f, W - 28f, H - 28f, 15f, 4.4f), DEEP_SHADOW, 0.45f);
        c.Fill(inlay, new LinearGradient(0f, 14f, 0f, H - 14f, ColorF.Hex("#F2D49A"), ColorF.Hex("#C8965A")));
        c.Fill(c.NewMask().StrokeRoundRect(2.6f, 2.6f, W - 5.2f, H - 5.2f, 25.4f, 1.4f), DEEP_SHADOW, 0.7f);
        return c;
    }

    // ---- controls ------------------------------------------------------------------------

    /// <summary>A hollow sunk into the wood, in the shape of the mask.</summary>
    private static void Hollow(Canvas c, Mask hollow, ColorF floor, float fOpacity, float fScale = 1f)
    {
        // The shape moved down and less itself leaves a lit lip just below the hollow, so the mask
        // needs a little free canvas under it. The mask itself stays intact, and callers go on
        // using it.
        c.Fill(hollow.Shifted(0f, 1.4f * fScale).Subtract(hollow), WARM_LIGHT, 0.4f);
        c.Fill(hollow, floor, fOpacity);
        c.InnerShadow(hollow, 2f * fScale, 3f * fScale, 3f * fScale, DEEP_SHADOW, 0.7f);
    }

    /// <summary>
    /// Both states share the same geometry, so swapping the sprites changes only the floor. A
    /// radius of half the height makes the ends full semicircles.
    /// </summary>
    private static Canvas ToggleTrack(bool bOn)
    {
        const int W = 120, H = 60;
        var c = new Canvas(W, H);
        Mask track = c.NewMask().RoundRect(3f, 3f, W - 6f, H - 7f, (H - 7f) * 0.5f);
        Hollow(c, track, bOn ? ColorF.Hex("#2E8A30") : ColorF.Hex("#1E0F06"), bOn ? 0.95f : 0.55f);
        // Painted after Hollow, so this gradient also tints the hollow's inner shadow.
        if (bOn)
            c.Fill(track, new LinearGradient(0f, 3f, 0f, H - 4f, ColorF.Hex("#1C5A1E").WithAlpha(0.5f), ColorF.Hex("#8AE070").WithAlpha(0.35f)));
        c.Fill(c.NewMask().StrokeRoundRect(3f, 3f, W - 6f, H - 7f, (H - 7f) * 0.5f, 1.2f), DEEP_SHADOW, 0.55f);
        return c;
    }

    /// <summary>A turned wooden knob.</summary>
    private static Canvas Knob(int iSize)
    {
        var c = new Canvas(iSize, iSize);
        // The radius leaves 4 pixels and the centre is raised by 1 to make room for the shadow
        // below. At 56 the knob is 48 across and fits the toggle track's height of 53.
        float cx = iSize * 0.5f, cy = iSize * 0.5f - 1f, r = iSize * 0.5f - 4f;
        c.Fill(c.NewMask().Circle(cx + 1f, cy + 3f, r + 1f).Blur(1.8f), DEEP_SHADOW, 0.55f);
        Mask knob = c.NewMask().Circle(cx, cy, r);
        c.Fill(knob, new CanvasPaint(Wood.Texture(iSize, iSize, Wood.MAPLE with { Seed = 171, RingSpacing = 5f })));
        // The highlight fades out by 0.45 and the shading begins at 0.7. The change from white to
        // dark happens between two fully clear stops, so the wood there keeps its own colour.
        c.Fill(knob, new RadialGradient(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f, r * 1.6f, new Ramp(
            (0f, ColorF.WHITE.WithAlpha(0.45f)), (0.45f, ColorF.WHITE.WithAlpha(0f)), (0.7f, DEEP_SHADOW.WithAlpha(0f)), (1f, DEEP_SHADOW.WithAlpha(0.45f)))));
        c.Bevel(knob, 5f, ColorF.WHITE, DEEP_SHADOW, 0.5f, 0.5f);
        c.Fill(c.NewMask().Ring(cx, cy, r - 0.3f, 1.3f), DEEP_SHADOW, 0.7f);
        return c;
    }

    private static Canvas CheckboxBox()
    {
        const int S = 64;
        var c = new Canvas(S, S);
        Mask frame = c.NewMask().RoundRect(3f, 3f, S - 6f, S - 6f, 13f);
        c.Fill(frame, new CanvasPaint(Wood.Texture(S, S, Wood.MAPLE with { Seed = 173 })));
        c.Bevel(frame, 5f, WARM_LIGHT, DEEP_SHADOW, 0.6f, 0.7f);
        c.Fill(c.NewMask().StrokeRoundRect(3.5f, 3.5f, S - 7f, S - 7f, 12.5f, 1.3f), DEEP_SHADOW, 0.7f);
        Hollow(c, c.NewMask().RoundRect(12f, 12f, S - 24f, S - 24f, 7f), ColorF.Hex("#1E0F06"), 0.6f);
        return c;
    }

    /// <summary>
    /// Uses the same 64 canvas as the checkbox, so the two line up when laid over each other. The
    /// tick's right end reaches past the recess, which stops at 52, onto the frame.
    /// </summary>
    private static Canvas CheckMark()
    {
        const int S = 64;
        var c = new Canvas(S, S);
        var mark = c.NewMask().Polyline([new(17f, 33f), new(28f, 44f), new(50f, 16f)], 9f, false);
        c.DropShadow(mark, 1f, 2.5f, 1.5f, DEEP_SHADOW, 0.5f);
        c.Fill(mark.Dilated(2f), ColorF.Hex("#0E4A16"));
        c.Fill(mark, new LinearGradient(0f, 14f, 0f, 48f, ColorF.Hex("#B8F59A"), ColorF.Hex("#3AB43C")));
        c.Bevel(mark, 3f, ColorF.WHITE, ColorF.Hex("#0E4A16"), 0.6f, 0.4f);
        return c;
    }

    private static Canvas ProgressTrack()
    {
        const int W = 64, H = 32;
        var c = new Canvas(W, H);
        Mask track = c.NewMask().RoundRect(1f, 1f, W - 2f, H - 3f, (H - 3f) * 0.5f);
        // The scale of 0.8 shrinks the lip and shadow offsets to suit this low bar. The lip needs
        // about 1.1 pixels below the track, which ends at y = 30 on a canvas of 32.
        Hollow(c, track, ColorF.Hex("#1E0F06"), 0.6f, 0.8f);
        c.Fill(c.NewMask().StrokeRoundRect(1f, 1f, W - 2f, H - 3f, (H - 3f) * 0.5f, 1.1f), DEEP_SHADOW, 0.5f);
        return c;
    }

    private static Canvas ProgressFill()
    {
        const int W = 64, H = 32;
        var c = new Canvas(W, H);
        // Sits 3 inside the track on all sides of the same 64 by 32 canvas: the track spans 1 to
        // 63 and 1 to 30, the fill 4 to 60 and 4 to 27.
        Mask fill = c.NewMask().RoundRect(4f, 4f, W - 8f, H - 9f, (H - 9f) * 0.5f);
        c.Fill(fill, new LinearGradient(0f, 4f, 0f, H - 5f, new Ramp(
            (0f, ColorF.Hex("#D8FFA8")), (0.35f, ColorF.Hex("#6ED84E")), (1f, ColorF.Hex("#2A8A2A")))));
        c.Fill(c.NewMask().RoundRect(9f, 6f, W - 18f, 5f, 2.5f), ColorF.WHITE, 0.45f);
        c.Fill(c.NewMask().StrokeRoundRect(4f, 4f, W - 8f, H - 9f, (H - 9f) * 0.5f, 1.1f), ColorF.Hex("#145A1A"), 0.8f);
        return c;
    }

    private static Canvas Radio(bool bOn)
    {
        const int S = 56;
        var c = new Canvas(S, S);
        float cx = S * 0.5f, cy = S * 0.5f;
        Mask rim = c.NewMask().Circle(cx, cy, 25f);
        // The seed is the same for both states, so the grain doesn't jump when the button is
        // switched.
        c.Fill(rim, new CanvasPaint(Wood.Texture(S, S, Wood.MAPLE with { Seed = 177 })));
        c.Bevel(rim, 5f, WARM_LIGHT, DEEP_SHADOW, 0.6f, 0.7f);
        c.Fill(c.NewMask().Ring(cx, cy, 24.6f, 1.3f), DEEP_SHADOW, 0.7f);
        Hollow(c, c.NewMask().Circle(cx, cy, 16f), ColorF.Hex("#1E0F06"), 0.6f);
        if (bOn)
        {
            // The dot's radius of 10 in a recess of 16 leaves a dark ring 6 wide. Its shadow is
            // filled first, though the dot's mask is made before it.
            Mask dot = c.NewMask().Circle(cx, cy, 10f);
            c.Fill(c.NewMask().Circle(cx + 0.8f, cy + 1.8f, 10.5f).Blur(1.2f), DEEP_SHADOW, 0.6f);
            c.Fill(dot, new RadialGradient(cx - 3.5f, cy - 4f, 14f, 14f, new Ramp(
                (0f, ColorF.Hex("#E6FFC8")), (0.4f, ColorF.Hex("#62D04A")), (1f, ColorF.Hex("#1E7A24")))));
            c.Fill(c.NewMask().Ring(cx, cy, 9.8f, 1.2f), ColorF.Hex("#0E4A16"), 0.8f);
        }
        return c;
    }
}
