/*
 * Draws the interface icons as one-colour shapes with a shared finish, plus a coloured padlock.
 * AddIcons hands a shape function to Icon, which gives it an empty mask, takes back the finished
 * shape and adds shadow, outline, cream fill and bevel. The shape functions draw into the mask
 * they receive and return it, so they can be chained, as with Speaker and SoundWaves. They hold no
 * state and know nothing about colour; Padlock goes its own way with its own canvas and size.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

public static partial class GameArt
{
    /// <summary>
    /// Side of the square icon grid. Many coordinates in the shapes are plain numbers on this 96
    /// grid, so changing the constant alone would shift some parts and leave others where they are.
    /// </summary>
    private const int ICON = 96;
    private const float MID = ICON * 0.5f;

    private static void AddIcons(List<SpriteImage> sprites)
    {
        sprites.Add(Icon(Gear).ToSprite("icon_settings"));
        sprites.Add(Icon(m => Arrow(m, bRight: false)).ToSprite("icon_back"));
        sprites.Add(Icon(Retry).ToSprite("icon_retry"));
        sprites.Add(Icon(m => m.Line(26f, 26f, 70f, 70f, 16f).Line(70f, 26f, 26f, 70f, 16f)).ToSprite("icon_close"));
        sprites.Add(Icon(m => SoundWaves(Speaker(m))).ToSprite("icon_sound_on"));
        // The speaker is kept whole and the cross stands beside it, unlike the music icon, which
        // is struck through.
        sprites.Add(Icon(m => Speaker(m).Line(60f, 37f, 80f, 59f, 8f).Line(80f, 37f, 60f, 59f, 8f)).ToSprite("icon_sound_off"));
        sprites.Add(Icon(m => Notes(m)).ToSprite("icon_music_on"));
        sprites.Add(Icon(m => Struck(Notes(m))).ToSprite("icon_music_off"));
        sprites.Add(Icon(Globe).ToSprite("icon_language"));
        sprites.Add(Icon(m => m.Polygon([new(32f, 21f), new(76f, 48f), new(32f, 75f)], 5f)).ToSprite("icon_play"));
        sprites.Add(Icon(m => Arrow(m, bRight: true)).ToSprite("icon_next"));
        sprites.Add(Icon(Shield).ToSprite("icon_privacy"));
        sprites.Add(Icon(Heart).ToSprite("icon_rate"));
        sprites.Add(Icon(m => m.RoundRect(18f, 18f, 26f, 26f, 6f).RoundRect(52f, 18f, 26f, 26f, 6f)
            .RoundRect(18f, 52f, 26f, 26f, 6f).RoundRect(52f, 52f, 26f, 26f, 6f)).ToSprite("icon_menu"));
        sprites.Add(Icon(m => TurnBack(m, bForward: false)).ToSprite("icon_undo"));
        sprites.Add(Icon(m => TurnBack(m, bForward: true)).ToSprite("icon_redo"));
        sprites.Add(Icon(Bulb).ToSprite("icon_hint"));
        sprites.Add(Icon(m => m.Line(24f, 48f, 72f, 48f, 16f)).ToSprite("icon_minus"));
        sprites.Add(Icon(m => m.Line(24f, 48f, 72f, 48f, 16f).Line(48f, 24f, 48f, 72f, 16f)).ToSprite("icon_plus"));
        sprites.Add(Padlock().ToSprite("lock"));
    }

    /// <summary>A cream icon with a thin dark outline and a faint drop, from the shape drawn into the mask.</summary>
    private static Canvas Icon(Func<Mask, Mask> draw)
    {
        var c = new Canvas(ICON, ICON);
        // The shape is taken from the return value, so a function that combines masks must return
        // the result. Helper masks inside the functions are made ICON by ICON to match this one.
        Mask shape = draw(c.NewMask());
        // The outline grows 3 pixels beyond the shape and the shadow falls 2 further down, so
        // shapes need a margin to the canvas edge or their border is cut off.
        Mask outline = shape.Dilated(3f);
        c.DropShadow(outline, 0f, 2f, 1.5f, OUTLINE, 0.35f);
        c.Fill(outline, OUTLINE, 0.8f);
        c.Fill(shape, new LinearGradient(0f, 12f, 0f, 84f, ColorF.Hex("#FFFCF2"), ColorF.Hex("#F2DDB4")));
        c.Bevel(shape, 3.5f, ColorF.WHITE, ColorF.Hex("#7A5A30"), 0.35f, 0.35f);
        return c;
    }

    /// <summary>
    /// A disc with eight teeth 45 degrees apart and a hole in the middle.
    /// </summary>
    private static Mask Gear(Mask m)
    {
        m.Circle(MID, MID, 25f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Vector2 radial = new(MathF.Cos(a), MathF.Sin(a)), side = new(-radial.Y, radial.X);
            var centre = new Vector2(MID, MID);
            // Each tooth starts at radius 22, inside the disc of 25, so the two merge without a
            // gap. It narrows from 17 wide at the root to 11 at radius 35.
            m.Polygon(
            [
                centre + radial * 22f + side * 8.5f, centre + radial * 35f + side * 5.5f,
                centre + radial * 35f - side * 5.5f, centre + radial * 22f - side * 8.5f,
            ], 2.5f);
        }
        return m.Subtract(new Mask(ICON, ICON).Circle(MID, MID, 10f));
    }

    private static Mask Arrow(Mask m, bool bRight)
    {
        // The layout is written for the left arrow, and dir = -1 mirrors it about the centre.
        // Left: tip at 14, head base at 44, shaft from 42 to 80. Right: tip at 82, base at 52,
        // shaft from 54 to 16.
        float dir = bRight ? -1f : 1f;
        float tipX = MID - dir * 34f, baseX = MID - dir * 4f;
        m.Polygon([new(tipX, MID), new(baseX, MID - 28f), new(baseX, MID + 28f)], 4f);
        float shaftFrom = baseX - dir * 2f, shaftTo = MID + dir * 32f;
        // For the right arrow the shaft's ends come in reverse order, so Min and Abs restore a
        // left edge and a positive width: x = 16, width 38.
        m.RoundRect(MathF.Min(shaftFrom, shaftTo), MID - 10f, MathF.Abs(shaftTo - shaftFrom), 20f, 5f);
        return m;
    }

    private static Mask Retry(Mask m)
    {
        const float R = 25f;
        // The arc sweeps 255 degrees and leaves a gap of 105 at the upper right, where the arrow
        // head points. Angles grow clockwise because y points down.
        float from = -10f * MathF.PI / 180f, to = 245f * MathF.PI / 180f;
        m.Arc(MID, MID + 2f, R, 11f, from, to);
        // Arrow head at the clockwise end.
        var end = new Vector2(MID + MathF.Cos(to) * R, MID + 2f + MathF.Sin(to) * R);
        // The direction of travel at the arc's end, which is the derivative of (cos, sin). The
        // head runs 17 ahead along it and 3 back, so its base overlaps the stroke and no gap
        // shows.
        var tangent = new Vector2(-MathF.Sin(to), MathF.Cos(to));
        var radial = new Vector2(MathF.Cos(to), MathF.Sin(to));
        m.Polygon([end + tangent * 17f, end - tangent * 3f + radial * 15f, end - tangent * 3f - radial * 15f], 2.5f);
        return m;
    }

    /// <summary>An arrow that turns back on itself: pointing left for undo, mirrored for redo.</summary>
    private static Mask TurnBack(Mask m, bool bForward)
    {
        // Mirrors an x coordinate for redo, so 14 becomes 82. Angles aren't covered by it, which
        // is why the arc's range is switched separately below: the bend bulges right for undo and
        // left for redo.
        float X(float x) => bForward ? ICON - x : x;
        const float R = 21f, CY = 52f;
        float cx = X(56f);
        float from = bForward ? MathF.PI * 0.5f : -MathF.PI * 0.5f, to = bForward ? MathF.PI * 1.5f : MathF.PI * 0.5f;
        m.Arc(cx, CY, R, 11f, from, to);
        m.Line(cx, CY - R, X(38f), CY - R, 11f);
        m.Line(cx, CY + R, X(30f), CY + R, 11f);
        m.Polygon([new(X(14f), CY - R), new(X(38f), CY - R - 17f), new(X(38f), CY - R + 17f)], 2.5f);
        return m;
    }

    private static Mask Bulb(Mask m)
    {
        m.Circle(MID, 38f, 23f);
        m.Polygon([new(35f, 50f), new(61f, 50f), new(57f, 66f), new(39f, 66f)], 2f);
        m.RoundRect(37f, 68f, 22f, 6f, 3f).RoundRect(39f, 76f, 18f, 6f, 3f);
        // Cuts a slit into the upper left of the glass as a reflection. At radius 14 it stays well
        // inside the bulb's 23, so it doesn't open the edge.
        return m.Subtract(new Mask(ICON, ICON).Arc(MID, 38f, 14f, 4f, MathF.PI * 1.1f, MathF.PI * 1.45f));
    }

    /// <summary>
    /// The cone starts at x = 28 while the box runs to 32, so the overlap joins them into one
    /// shape.
    /// </summary>
    private static Mask Speaker(Mask m) =>
        m.RoundRect(14f, 37f, 18f, 22f, 3f).Polygon([new(28f, 37f), new(48f, 19f), new(48f, 77f), new(28f, 59f)], 3f);

    private static Mask SoundWaves(Mask m) =>
        m.Arc(46f, MID, 16f, 7f, -0.75f, 0.75f).Arc(46f, MID, 30f, 7f, -0.8f, 0.8f);

    private static Mask Notes(Mask m)
    {
        m.Ellipse(29f, 70f, 11f, 8f, -0.4f).Ellipse(65f, 62f, 11f, 8f, -0.4f);
        m.Line(37.5f, 68f, 37.5f, 26f, 6f).Line(73.5f, 60f, 73.5f, 18f, 6f);
        // The beam is drawn over the stem tops, which end inside it, and its slope follows the
        // right note standing 8 higher.
        m.Polygon([new(34.5f, 22f), new(76.5f, 12f), new(76.5f, 26f), new(34.5f, 36f)], 1.5f);
        return m;
    }

    /// <summary>Strikes a shape through with a slash, leaving a gap round it.</summary>
    private static Mask Struck(Mask m)
    {
        var slash = new Mask(ICON, ICON).Line(16f, 16f, 80f, 80f, 8f);
        // The wider slash has to be cut before the real one is added, otherwise it would erase it.
        // Icon then widens both sides of the 5 pixel gap by 3, so in the finished icon the gap is
        // filled by the outline colour.
        return m.Subtract(slash.Dilated(5f)).Union(slash);
    }

    private static Mask Globe(Mask m)
    {
        m.Ring(MID, MID, 31f, 6f);
        // A hollow ellipse 5 wide, made from a solid one of 15 by 31 less one of 10 by 26.
        var meridian = new Mask(ICON, ICON).Ellipse(MID, MID, 15f, 31f).Subtract(new Mask(ICON, ICON).Ellipse(MID, MID, 10f, 26f));
        m.Union(meridian);
        m.Line(MID, 18f, MID, 78f, 5f).Line(19f, MID, 77f, MID, 5f);
        // A circle of radius 31 is about 27 wide to each side at this height, so half lengths of
        // 24 end near the ring without sticking out of it.
        m.Line(MID - 24f, MID - 15f, MID + 24f, MID - 15f, 4.5f).Line(MID - 24f, MID + 15f, MID + 24f, MID + 15f, 4.5f);
        return m;
    }

    private static Mask Shield(Mask m)
    {
        var points = new List<Vector2> { new(MID, 12f) };
        // Right half: shoulder, then a curve down to the point.
        points.Add(new Vector2(78f, 22f));
        // A quadratic curve from the shoulder to the bottom point. It starts at i = 1 because t =
        // 0 would repeat the shoulder. At t = 0.5 the point is (70.5, 60).
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            Vector2 p0 = new(78f, 22f), p1 = new(78f, 66f), p2 = new(MID, 86f);
            points.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2);
        }
        // Mirrors the right half in reverse order to close the outline, so (70.5, 60) gives (25.5,
        // 60). The first and last points lie on the axis and are skipped, as they would be
        // doubled. The start index is read once, before the list grows.
        for (int i = points.Count - 2; i >= 1; i--)
            points.Add(new Vector2(2 * MID - points[i].X, points[i].Y));
        m.Polygon(points.ToArray(), 2f);
        var check = new Mask(ICON, ICON).Polyline([new(34f, 48f), new(44f, 59f), new(63f, 36f)], 8f, false);
        return m.Subtract(check);
    }

    private static Mask Heart(Mask m)
    {
        var points = new Vector2[64];
        for (int i = 0; i < points.Length; i++)
        {
            // Dividing by the number of points, not one less, keeps the last point from falling on
            // the first.
            float t = i / (float)points.Length * MathF.Tau;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            // The curve has y pointing up, so it is subtracted. t = 0 gives y = 5 and the notch at
            // 35; t = pi gives y = -17 and the lower tip at 83.4.
            points[i] = new Vector2(MID + x * 2.2f, 46f - y * 2.2f);
        }
        return m.Polygon(points, 1.5f);
    }

    private static Canvas Padlock()
    {
        const int W = 64, H = 80;
        var c = new Canvas(W, H);
        var shackle = c.NewMask().Arc(32f, 30f, 15f, 8f, MathF.PI, MathF.Tau).Line(17f, 30f, 17f, 42f, 8f).Line(47f, 30f, 47f, 42f, 8f);
        var body = c.NewMask().RoundRect(7f, 36f, 50f, 40f, 9f);
        // The union is made on a clone because the shackle is still filled on its own below. Its
        // legs run to y = 42, behind the body that starts at 36 and is painted later.
        var outline = shackle.Clone().Union(body).Dilated(2.2f);
        c.DropShadow(outline, 0f, 2f, 1.5f, OUTLINE, 0.35f);
        c.Fill(outline, OUTLINE, 0.85f);
        c.Fill(shackle, new LinearGradient(14f, 0f, 50f, 0f, STEEL));
        c.Bevel(shackle, 3f, ColorF.WHITE, ColorF.Hex("#2E343B"), 0.5f, 0.5f);
        c.Fill(body, new LinearGradient(0f, 36f, 0f, 76f, new Ramp(
            (0f, ColorF.Hex("#FFE9A0")), (0.3f, ColorF.Hex("#E8B440")), (0.7f, ColorF.Hex("#B87A1E")), (1f, ColorF.Hex("#7A4A0E")))));
        c.Bevel(body, 6f, ColorF.WHITE, ColorF.Hex("#4A2C06"), 0.6f, 0.6f);
        var keyhole = c.NewMask().Circle(32f, 52f, 5f).Polygon([new(29.5f, 54f), new(34.5f, 54f), new(36f, 66f), new(28f, 66f)], 0.8f);
        // The keyhole moved down by 1 and less itself leaves a thin sliver under its lower edge,
        // which reads as light catching the rim.
        c.Fill(keyhole.Shifted(0f, 1f).Subtract(keyhole), ColorF.Hex("#FFF2C0"), 0.7f);
        c.Fill(keyhole, ColorF.Hex("#2A1804"));
        return c;
    }
}
