/*
 * Turns geometric shapes into per-pixel coverage and then combines, moves, blurs or grows that
 * coverage. Each shape method works out a bounding box and a small distance struct, and the
 * private generic Shape loop turns the distances into coverage in Data. Drawing and combining
 * methods change the mask they are called on and return that same mask, so calls can be chained
 * and their order matters. Shifted, Blurred and Dilated leave their source untouched and return a
 * new mask, while Blur works in place. Bounds limits the filters to the part that holds coverage,
 * and PixelRect carries that area with exclusive right and bottom edges.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Art;

/// <summary>
/// A coverage buffer (0..1 per pixel) that shapes are rasterised into. Shapes are drawn from
/// signed distances, so every edge is anti-aliased; drawing a shape into a mask unions it with
/// what is there. Pixel (x, y) covers the square from (x, y) to (x + 1, y + 1).
/// </summary>
internal sealed class Mask
{
    public Mask(int iWidth, int iHeight)
    {
        Width = iWidth;
        Height = iHeight;
        Data = new float[iWidth * iHeight];
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Data { get; }

    /// <summary>
    /// Reads outside the mask give 0, which Shifted relies on at the borders. The casts to uint
    /// turn a negative index into a huge one, so one comparison checks both ends of the range.
    /// </summary>
    public float this[int x, int y]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (uint)x < (uint)Width && (uint)y < (uint)Height ? Data[y * Width + x] : 0f;
    }

    public Mask Clone()
    {
        var copy = new Mask(Width, Height);
        Data.AsSpan().CopyTo(copy.Data);
        return copy;
    }

    // ---- shapes -------------------------------------------------------------------------

    public Mask Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0f);

    /// <summary>
    /// The radius is capped at half the shorter side, because the distance formula needs an inner
    /// box that is not negative. A 40 x 20 box with r = 50 gets r = 10 and becomes a pill.
    /// </summary>
    public Mask RoundRect(float x, float y, float w, float h, float r)
    {
        float hw = w * 0.5f, hh = h * 0.5f;
        return Shape(x, y, x + w, y + h, new RoundBoxSdf(x + hw, y + hh, hw, hh, MathF.Min(r, MathF.Min(hw, hh)), 0f, 0f));
    }

    /// <summary>A rounded box centred on (cx, cy), turned by <paramref name="fAngle"/> radians.</summary>
    public Mask RoundBox(float cx, float cy, float hw, float hh, float r, float fAngle)
    {
        // Half the diagonal is the farthest a corner can get from the centre at any angle, so the
        // box holds the turned shape. With hw = 30 and hh = 40 the reach is 50.
        float reach = MathF.Sqrt(hw * hw + hh * hh);
        return Shape(cx - reach, cy - reach, cx + reach, cy + reach, new RoundBoxSdf(cx, cy, hw, hh, MathF.Min(r, MathF.Min(hw, hh)), fAngle, 0f));
    }

    /// <summary>
    /// The stroke is centred on the rectangle's edge, half inside and half outside, so the raster
    /// box grows by half the thickness on each side.
    /// </summary>
    public Mask StrokeRoundRect(float x, float y, float w, float h, float r, float fThickness)
    {
        float hw = w * 0.5f, hh = h * 0.5f, t = fThickness * 0.5f;
        return Shape(x - t, y - t, x + w + t, y + h + t, new RoundBoxSdf(x + hw, y + hh, hw, hh, MathF.Min(r, MathF.Min(hw, hh)), 0f, t));
    }

    /// <summary>
    /// The half-width of -1 is only a switch that makes RingSdf return the plain disc distance.
    /// </summary>
    public Mask Circle(float cx, float cy, float r) => Shape(cx - r, cy - r, cx + r, cy + r, new RingSdf(cx, cy, r, -1f));

    public Mask Ring(float cx, float cy, float r, float fThickness)
    {
        float outer = r + fThickness * 0.5f;
        return Shape(cx - outer, cy - outer, cx + outer, cy + outer, new RingSdf(cx, cy, r, fThickness * 0.5f));
    }

    public Mask Ellipse(float cx, float cy, float rx, float ry, float fAngle = 0f)
    {
        // The larger radius bounds the ellipse at any angle, so the box needs no trigonometry.
        float reach = MathF.Max(rx, ry);
        return Shape(cx - reach, cy - reach, cx + reach, cy + reach, new EllipseSdf(cx, cy, rx, ry, fAngle));
    }

    /// <summary>
    /// A stroked circular arc with round caps, from <paramref name="fFrom"/> to <paramref name="fTo"/>
    /// (radians, clockwise on screen since y points down).
    /// </summary>
    public Mask Arc(float cx, float cy, float r, float fThickness, float fFrom, float fTo)
    {
        // The box is that of the full circle, whatever part of it the arc covers; the distance
        // function leaves the rest empty.
        float outer = r + fThickness * 0.5f;
        return Shape(cx - outer, cy - outer, cx + outer, cy + outer, new ArcSdf(cx, cy, r, fThickness * 0.5f, fFrom, fTo));
    }

    /// <summary>A thick line with round caps.</summary>
    public Mask Line(float x0, float y0, float x1, float y1, float fThickness)
    {
        float rr = fThickness * 0.5f;
        return Shape(MathF.Min(x0, x1) - rr, MathF.Min(y0, y1) - rr, MathF.Max(x0, x1) + rr, MathF.Max(y0, y1) + rr,
            new SegmentSdf(x0, y0, x1, y1, rr));
    }

    /// <summary>A thick open or closed polyline with round joins.</summary>
    public Mask Polyline(Vector2[] points, float fThickness, bool bClosed)
    {
        // An open line of n points has n - 1 segments, and a closed one has n, the last wrapping
        // to point 0 through the modulo below. A single point draws nothing when open and a round
        // dot when closed.
        int count = bClosed ? points.Length : points.Length - 1;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            // Each segment has round caps and is merged by maximum, so the caps of neighbours
            // overlap into a round join without adding up.
            Line(a.X, a.Y, b.X, b.Y, fThickness);
        }
        return this;
    }

    /// <summary>A filled simple polygon (even-odd rule), its outline pushed out by <paramref name="fRound"/> (rounding the corners).</summary>
    public Mask Polygon(Vector2[] points, float fRound = 0f)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        // A negative fRound shrinks the polygon in the distance function, but the box then keeps
        // the size of the points, which is still large enough.
        float grow = MathF.Max(0f, fRound);
        return Shape(minX - grow, minY - grow, maxX + grow, maxY + grow, new PolygonSdf(points, fRound));
    }

    /// <summary>Any shape given by a signed distance function (negative inside), evaluated inside a box.</summary>
    public Mask Shape(float x0, float y0, float x1, float y1, Func<float, float, float> distance) =>
        Shape(x0, y0, x1, y1, new FuncSdf(distance));

    /// <summary>
    /// The one loop that rasterises shapes. The struct constraint gives each distance type its own
    /// compiled loop, so Distance is called directly and not through the interface. Nothing outside
    /// the given box is drawn, so callers must pass one that holds the whole shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mask Shape<TSdf>(float x0, float y0, float x1, float y1, TSdf sdf) where TSdf : struct, ISdf
    {
        // The box gets a spare pixel on each side for the soft edge and is then clipped to the
        // mask. An x range of 10.2 to 20.2 visits columns 9 to 21; a shape wholly outside leaves
        // the loops empty.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1) + 1);
        float[] data = Data;
        for (int y = iy0; y < iy1; y++)
        {
            int row = y * Width;
            float py = y + 0.5f;
            for (int x = ix0; x < ix1; x++)
            {
                // Sampled at the pixel centre, the edge becomes a ramp one pixel wide: a distance
                // of -0.2 gives coverage 0.7, exactly on the edge gives 0.5, and 0.5 or more
                // outside gives nothing.
                float c = 0.5f - sdf.Distance(x + 0.5f, py);
                if (c <= 0f)
                    continue;
                if (c > 1f)
                    c = 1f;
                // Keeping the larger value makes the union independent of drawing order, and
                // drawing the same shape twice changes nothing.
                ref float d = ref data[row + x];
                if (c > d)
                    d = c;
            }
        }
        return this;
    }

    // ---- combinations -------------------------------------------------------------------

    public Mask Union(Mask other)
    {
        // The loop runs over this mask's length and pairs values by index, so both masks must have
        // the same width and height for pixels to line up. The same holds for Subtract and
        // Intersect.
        Span<float> a = Data;
        ReadOnlySpan<float> b = other.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] = MathF.Max(a[i], b[i]);
        return this;
    }

    /// <summary>
    /// Removes coverage in proportion, so soft edges stay soft: 0.8 minus a coverage of 0.25 leaves
    /// 0.8 * 0.75 = 0.6.
    /// </summary>
    public Mask Subtract(Mask other)
    {
        Span<float> a = Data;
        ReadOnlySpan<float> b = other.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] *= 1f - b[i];
        return this;
    }

    /// <summary>
    /// Multiplies the coverages instead of taking the minimum, so two half-covered edges give 0.25,
    /// and intersecting a mask with its own copy thins its soft edge.
    /// </summary>
    public Mask Intersect(Mask other)
    {
        Span<float> a = Data;
        ReadOnlySpan<float> b = other.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] *= b[i];
        return this;
    }

    /// <summary>
    /// Scales in place without clamping, so a k above 1 can push values past the 0..1 range.
    /// </summary>
    public Mask Multiply(float k)
    {
        Span<float> a = Data;
        for (int i = 0; i < a.Length; i++)
            a[i] *= k;
        return this;
    }

    // ---- filters (each returns a new mask) ------------------------------------------------

    /// <summary>The mask moved by a whole or fractional number of pixels; what moves in is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Shifted(float dx, float dy)
    {
        var result = new Mask(Width, Height);
        // Floor, unlike a plain cast, keeps the fraction in 0..1 for negative moves too: dx =
        // -0.25 splits into ix = -1 and fx = 0.75.
        int ix = (int)MathF.Floor(dx), iy = (int)MathF.Floor(dy);
        float fx = dx - ix, fy = dy - iy;
        PixelRect b = Bounds();
        // A fractional move spreads the last covered column and row into the next pixel, hence the
        // extra 1 on the far edges.
        int x0 = Math.Max(0, b.X0 + ix), x1 = Math.Min(Width, b.X1 + ix + 1);
        int y0 = Math.Max(0, b.Y0 + iy), y1 = Math.Min(Height, b.Y1 + iy + 1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int sx = x - ix, sy = y - iy;
                // The result blends the source pixel with its left and upper neighbours, since a
                // positive fraction pushes content right and down. With fx = 0.75, three quarters
                // come from the left neighbour.
                float a = this[sx, sy], bb = this[sx - 1, sy], c = this[sx, sy - 1], d = this[sx - 1, sy - 1];
                float top = a + (bb - a) * fx;
                float bottom = c + (d - c) * fx;
                result.Data[y * Width + x] = top + (bottom - top) * fy;
            }
        }
        return result;
    }

    /// <summary>The smallest rectangle holding every covered pixel (empty when nothing is covered).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelRect Bounds()
    {
        // The limits start inverted, so they stay that way if no row has coverage and the final
        // test can return the default rectangle.
        int x0 = Width, y0 = Height, x1 = 0, y1 = 0;
        float[] data = Data;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            int first = 0;
            while (first < Width && data[row + first] == 0f)
                first++;
            if (first == Width)
                continue;
            int last = Width - 1;
            // No bounds check is needed here, because the scan from the left has already found a
            // covered pixel in this row.
            while (data[row + last] == 0f)
                last--;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last + 1);
            y0 = Math.Min(y0, y);
            y1 = y + 1;
        }
        return x1 > x0 ? new PixelRect(x0, y0, x1, y1) : default;
    }

    /// <summary>Gaussian blur in place with standard deviation <paramref name="fSigma"/>; outside counts as empty.</summary>
    public Mask Blur(float fSigma)
    {
        // A tiny or negative sigma leaves the mask as it is. The class name is written in full
        // because the plain name Blur means this method here.
        if (fSigma > 0.05f)
            Quillmark.Pegwise.Art.Blur.Gaussian(Data, Width, Height, fSigma, Bounds());
        return this;
    }

    /// <summary>A blurred copy; see <see cref="Blur"/>.</summary>
    public Mask Blurred(float fSigma) => Clone().Blur(fSigma);

    /// <summary>Grows the mask by <paramref name="fRadius"/> pixels with a round, anti-aliased brush.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Dilated(float fRadius)
    {
        // The brush fades to zero at fRadius + 0.5, so the reach is rounded up from there. A
        // radius of 2 gives a reach of 3.
        int reach = (int)MathF.Ceiling(fRadius + 0.5f);
        int pw = Width + 2 * reach;
        // A padded copy lets the brush read past the edges without bounds checks.
        var padded = new float[pw * (Height + 2 * reach)];
        for (int y = 0; y < Height; y++)
            Data.AsSpan(y * Width, Width).CopyTo(padded.AsSpan((y + reach) * pw + reach, Width));
        var deltas = new List<int>();
        var weights = new List<float>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                // The brush's own soft edge: for radius 2, weight is 1 at distance 1, 0.5 at
                // distance 2 and 0 from 2.5 on. The centre is fixed at 1, since the formula would
                // give less for radii under 0.5.
                float w = dx == 0 && dy == 0 ? 1f : Math.Clamp(fRadius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w <= 0f)
                    continue;
                // Offsets are flattened with the padded width, so they are only valid as steps
                // within the padded array.
                deltas.Add(dy * pw + dx);
                weights.Add(w);
            }
        int[] delta = deltas.ToArray();
        float[] weight = weights.ToArray();
        var result = new Mask(Width, Height);
        // Pixels farther than the reach from any coverage stay 0, so they are skipped. Growth is
        // cut off at the mask's border, as the result keeps the same size.
        PixelRect area = Bounds().Grown(reach, Width, Height);
        for (int y = area.Y0; y < area.Y1; y++)
        {
            for (int x = area.X0; x < area.X1; x++)
            {
                int centre = (y + reach) * pw + x + reach;
                float best = padded[centre];
                // Full coverage cannot be exceeded by values in 0..1, so solid pixels skip the
                // brush and the search below stops as soon as it reaches 1.
                if (best < 1f)
                {
                    for (int k = 0; k < delta.Length; k++)
                    {
                        float v = padded[centre + delta[k]] * weight[k];
                        if (v > best)
                        {
                            best = v;
                            if (best >= 1f)
                                break;
                        }
                    }
                }
                result.Data[y * Width + x] = best;
            }
        }
        return result;
    }
}

/// <summary>A signed distance (negative inside) to a shape, as a struct so rasterising it is inlined.</summary>
internal interface ISdf
{
    /// <summary>
    /// Measured in pixels, as the raster loop turns the last half pixel on either side of zero into
    /// partial coverage; a function on another scale would give edges too hard or too blurred.
    /// </summary>
    float Distance(float x, float y);
}

/// <summary>A rounded box, optionally turned, optionally only its outline of half-width <c>stroke</c>.</summary>
internal readonly struct RoundBoxSdf(float cx, float cy, float hw, float hh, float r, float angle, float stroke) : ISdf
{
    private readonly float m_Cos = MathF.Cos(angle), m_Sin = MathF.Sin(angle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        // Turns the point back by the angle, so the rest can treat the box as upright.
        float px = dx * m_Cos + dy * m_Sin, py = -dx * m_Sin + dy * m_Cos;
        // Distances are taken to an inner box shrunk by r, and r is subtracted at the end, which
        // rounds the corners. With hw = 20, hh = 10, r = 4, a point 23 to the right of the centre
        // gives qx = 7, qy = -6 and a distance of 3.
        float qx = MathF.Abs(px) - (hw - r);
        float qy = MathF.Abs(py) - (hh - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        // Taking the absolute distance turns the edge into the centre line of a band; a stroke of
        // 0 selects the filled box.
        return stroke > 0f ? MathF.Abs(d) - stroke : d;
    }
}

/// <summary>A disc (negative half-width) or a ring of the given half-width.</summary>
internal readonly struct RingSdf(float cx, float cy, float r, float halfWidth) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
        return halfWidth < 0f ? d : MathF.Abs(d) - halfWidth;
    }
}

/// <summary>A close approximation of the distance to a turned ellipse, exact on its axes.</summary>
internal readonly struct EllipseSdf(float cx, float cy, float rx, float ry, float angle) : ISdf
{
    private readonly float m_Cos = MathF.Cos(angle), m_Sin = MathF.Sin(angle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float px = dx * m_Cos + dy * m_Sin, py = -dx * m_Sin + dy * m_Cos;
        // k0 is 1 on the outline, and k0 / k1 rescales it to pixels. For radii 20 and 10, the
        // point (30, 0) gives k0 = 1.5, k1 = 0.075 and a distance of 10. Both radii must be above
        // 0, as they are divisors.
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre k1 is 0 and the quotient is undefined, so the depth to the nearest edge is
        // returned instead.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }
}

internal readonly struct SegmentSdf(float ax, float ay, float bx, float by, float halfWidth) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y) => Segment(x, y, ax, ay, bx, by) - halfWidth;

    /// <summary>
    /// Plain distance to the segment, without thickness. The projection is clamped to the ends,
    /// which gives the round caps: from (0, 0)-(10, 0) to the point (13, 4) it is 5. A segment of
    /// zero length acts as a point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        float len = bax * bax + bay * bay;
        float h = len > 0f ? Math.Clamp((pax * bax + pay * bay) / len, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>A circular arc of the given half-width with round caps.</summary>
internal readonly struct ArcSdf : ISdf
{
    private readonly float m_Cx, m_Cy, m_R, m_Half, m_Mid, m_Span, m_Ax, m_Ay, m_Bx, m_By;

    public ArcSdf(float cx, float cy, float r, float half, float from, float to)
    {
        (m_Cx, m_Cy, m_R, m_Half) = (cx, cy, r, half);
        // Storing the middle angle and half the span reduces the test for lying within the arc to
        // one comparison, and swapping the two angles gives the same arc.
        m_Mid = (from + to) * 0.5f;
        m_Span = MathF.Abs(to - from) * 0.5f;
        (m_Ax, m_Ay) = (cx + MathF.Cos(from) * r, cy + MathF.Sin(from) * r);
        (m_Bx, m_By) = (cx + MathF.Cos(to) * r, cy + MathF.Sin(to) * r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y)
    {
        float dx = x - m_Cx, dy = y - m_Cy;
        // The remainder wraps the difference into -pi..pi, as Atan2 jumps at the left side. For an
        // arc from 3 to 4, a point at angle -2.5 differs from the middle by -6, which wraps to
        // about 0.28 and lies within the half span of 0.5.
        float delta = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(dy, dx) - m_Mid, MathF.Tau));
        if (delta <= m_Span)
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - m_R) - m_Half;
        // Beyond the span the nearest part of the arc is one of its end points, which produces the
        // round caps.
        float da = MathF.Sqrt((x - m_Ax) * (x - m_Ax) + (y - m_Ay) * (y - m_Ay));
        float db = MathF.Sqrt((x - m_Bx) * (x - m_Bx) + (y - m_By) * (y - m_By));
        return MathF.Min(da, db) - m_Half;
    }
}

/// <summary>A simple polygon (even-odd rule), its outline moved outwards by <c>grow</c>.</summary>
internal readonly struct PolygonSdf(Vector2[] v, float grow) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float px, float py)
    {
        float d = float.MaxValue;
        bool inside = false;
        // Starting j at the last point includes the closing edge, so the first point need not be
        // repeated.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = px - v[i].X, wy = py - v[i].Y;
            float len = ex * ex + ey * ey;
            float h = len > 0f ? Math.Clamp((wx * ex + wy * ey) / len, 0f, 1f) : 0f;
            float bx = wx - ex * h, by = wy - ey * h;
            // Squared distances are compared, so a single square root after the loop is enough.
            d = MathF.Min(d, bx * bx + by * by);
            // Counts the edges crossed by a ray running to the right, flipping inside at each. One
            // end of an edge's y range is included and the other is not, so a corner shared by two
            // edges is not counted twice, and horizontal edges never count. The winding direction
            // does not matter.
            bool c1 = py >= v[i].Y, c2 = py < v[j].Y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return (inside ? -dist : dist) - grow;
    }
}

/// <summary>
/// Lets a delegate use the same raster loop as the built-in shapes, at the cost of a delegate call
/// for each pixel of the box.
/// </summary>
internal readonly struct FuncSdf(Func<float, float, float> distance) : ISdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(float x, float y) => distance(x, y);
}

/// <summary>A rectangle of pixels from (X0, Y0) up to, not including, (X1, Y1).</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>
    /// Clamps to 0 and the given size, so the result can be used directly as loop limits. A default
    /// rectangle grown by 3 becomes (0, 0, 3, 3) on a large enough mask and is no longer empty.
    /// </summary>
    public PixelRect Grown(int iBy, int iWidth, int iHeight) =>
        new(Math.Max(0, X0 - iBy), Math.Max(0, Y0 - iBy), Math.Min(iWidth, X1 + iBy), Math.Min(iHeight, Y1 + iBy));
}
