using System.Numerics;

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

    public float this[int x, int y] => (uint)x < (uint)Width && (uint)y < (uint)Height ? Data[y * Width + x] : 0f;

    public Mask Clone()
    {
        var copy = new Mask(Width, Height);
        Data.AsSpan().CopyTo(copy.Data);
        return copy;
    }

    // ---- shapes -------------------------------------------------------------------------

    public Mask Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0f);

    public Mask RoundRect(float x, float y, float w, float h, float r)
    {
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hw = w * 0.5f, hh = h * 0.5f;
        r = MathF.Min(r, MathF.Min(hw, hh));
        return Shape(x, y, x + w, y + h, (px, py) => Sdf.RoundBox(px - cx, py - cy, hw, hh, r));
    }

    /// <summary>A rounded box centred on (cx, cy), turned by <paramref name="fAngle"/> radians.</summary>
    public Mask RoundBox(float cx, float cy, float hw, float hh, float r, float fAngle)
    {
        float c = MathF.Cos(fAngle), s = MathF.Sin(fAngle);
        float reach = MathF.Sqrt(hw * hw + hh * hh);
        return Shape(cx - reach, cy - reach, cx + reach, cy + reach, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            return Sdf.RoundBox(dx * c + dy * s, -dx * s + dy * c, hw, hh, MathF.Min(r, MathF.Min(hw, hh)));
        });
    }

    public Mask Circle(float cx, float cy, float r) =>
        Shape(cx - r, cy - r, cx + r, cy + r, (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r);

    public Mask Ellipse(float cx, float cy, float rx, float ry, float fAngle = 0f)
    {
        float c = MathF.Cos(fAngle), s = MathF.Sin(fAngle);
        float reach = MathF.Max(rx, ry);
        return Shape(cx - reach, cy - reach, cx + reach, cy + reach, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            return Sdf.Ellipse(dx * c + dy * s, -dx * s + dy * c, rx, ry);
        });
    }

    public Mask Ring(float cx, float cy, float r, float fThickness)
    {
        float outer = r + fThickness * 0.5f;
        return Shape(cx - outer, cy - outer, cx + outer, cy + outer,
            (px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - fThickness * 0.5f);
    }

    /// <summary>
    /// A stroked circular arc with round caps, from <paramref name="fFrom"/> to <paramref name="fTo"/>
    /// (radians, clockwise on screen since y points down).
    /// </summary>
    public Mask Arc(float cx, float cy, float r, float fThickness, float fFrom, float fTo)
    {
        float span = fTo - fFrom;
        float mid = fFrom + span * 0.5f;
        float half = MathF.Abs(span) * 0.5f;
        float ax = cx + MathF.Cos(fFrom) * r, ay = cy + MathF.Sin(fFrom) * r;
        float bx = cx + MathF.Cos(fTo) * r, by = cy + MathF.Sin(fTo) * r;
        float outer = r + fThickness * 0.5f;
        return Shape(cx - outer, cy - outer, cx + outer, cy + outer, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float angle = MathF.Atan2(dy, dx);
            float delta = MathF.Abs(WrapAngle(angle - mid));
            if (delta <= half)
                return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - fThickness * 0.5f;
            float da = MathF.Sqrt((px - ax) * (px - ax) + (py - ay) * (py - ay));
            float db = MathF.Sqrt((px - bx) * (px - bx) + (py - by) * (py - by));
            return MathF.Min(da, db) - fThickness * 0.5f;
        });
    }

    /// <summary>A thick line with round caps.</summary>
    public Mask Line(float x0, float y0, float x1, float y1, float fThickness)
    {
        float rr = fThickness * 0.5f;
        return Shape(MathF.Min(x0, x1) - rr, MathF.Min(y0, y1) - rr, MathF.Max(x0, x1) + rr, MathF.Max(y0, y1) + rr,
            (px, py) => Sdf.Segment(px, py, x0, y0, x1, y1) - rr);
    }

    /// <summary>A thick open or closed polyline with round joins.</summary>
    public Mask Polyline(Vector2[] points, float fThickness, bool bClosed)
    {
        int count = bClosed ? points.Length : points.Length - 1;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            Line(a.X, a.Y, b.X, b.Y, fThickness);
        }
        return this;
    }

    /// <summary>A filled simple polygon (even-odd rule), optionally with its corners rounded by <paramref name="fRound"/>.</summary>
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
        return Shape(minX - fRound, minY - fRound, maxX + fRound, maxY + fRound, (px, py) => Sdf.Polygon(points, px, py) - fRound);
    }

    public Mask StrokeRoundRect(float x, float y, float w, float h, float r, float fThickness)
    {
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hw = w * 0.5f, hh = h * 0.5f, t = fThickness * 0.5f;
        r = MathF.Min(r, MathF.Min(hw, hh));
        return Shape(x - t, y - t, x + w + t, y + h + t, (px, py) => MathF.Abs(Sdf.RoundBox(px - cx, py - cy, hw, hh, r)) - t);
    }

    /// <summary>Any shape given by a signed distance (negative inside), evaluated inside a box.</summary>
    public Mask Shape(float x0, float y0, float x1, float y1, Func<float, float, float> distance)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1) + 1);
        float[] data = Data;
        for (int y = iy0; y < iy1; y++)
        {
            int row = y * Width;
            float py = y + 0.5f;
            for (int x = ix0; x < ix1; x++)
            {
                float c = 0.5f - distance(x + 0.5f, py);
                if (c <= 0f)
                    continue;
                if (c > 1f)
                    c = 1f;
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
        Span<float> a = Data;
        ReadOnlySpan<float> b = other.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] = MathF.Max(a[i], b[i]);
        return this;
    }

    public Mask Subtract(Mask other)
    {
        Span<float> a = Data;
        ReadOnlySpan<float> b = other.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] *= 1f - b[i];
        return this;
    }

    public Mask Intersect(Mask other)
    {
        Span<float> a = Data;
        ReadOnlySpan<float> b = other.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] *= b[i];
        return this;
    }

    public Mask Invert()
    {
        Span<float> a = Data;
        for (int i = 0; i < a.Length; i++)
            a[i] = 1f - a[i];
        return this;
    }

    public Mask Multiply(float k)
    {
        Span<float> a = Data;
        for (int i = 0; i < a.Length; i++)
            a[i] *= k;
        return this;
    }

    // ---- filters (each returns a new mask) ------------------------------------------------

    /// <summary>The mask moved by a whole or fractional number of pixels; what moves in is empty.</summary>
    public Mask Shifted(float dx, float dy)
    {
        var result = new Mask(Width, Height);
        int ix = (int)MathF.Floor(dx), iy = (int)MathF.Floor(dy);
        float fx = dx - ix, fy = dy - iy;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int sx = x - ix, sy = y - iy;
                float a = this[sx, sy], b = this[sx - 1, sy], c = this[sx, sy - 1], d = this[sx - 1, sy - 1];
                float top = a + (b - a) * fx;
                float bottom = c + (d - c) * fx;
                result.Data[y * Width + x] = top + (bottom - top) * fy;
            }
        }
        return result;
    }

    /// <summary>Separable gaussian blur with standard deviation <paramref name="fSigma"/>; outside counts as empty.</summary>
    public Mask Blurred(float fSigma)
    {
        var result = Clone();
        if (fSigma > 0.05f)
            Blur.Gaussian(result.Data, Width, Height, 1, fSigma);
        return result;
    }

    /// <summary>Grows the mask by <paramref name="fRadius"/> pixels with a round brush.</summary>
    public Mask Dilated(float fRadius)
    {
        var result = new Mask(Width, Height);
        int reach = (int)MathF.Ceiling(fRadius + 0.5f);
        var offsets = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float w = Math.Clamp(fRadius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0f)
                    offsets.Add((dx, dy, w));
            }
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float best = 0f;
                foreach (var (ox, oy, w) in offsets)
                {
                    float v = this[x + ox, y + oy] * w;
                    if (v > best)
                        best = v;
                }
                result.Data[y * Width + x] = best;
            }
        return result;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
            a -= MathF.Tau;
        while (a < -MathF.PI)
            a += MathF.Tau;
        return a;
    }
}

/// <summary>Signed distance functions (negative inside) used by the mask shapes.</summary>
internal static class Sdf
{
    public static float RoundBox(float px, float py, float hw, float hh, float r)
    {
        float qx = MathF.Abs(px) - (hw - r);
        float qy = MathF.Abs(py) - (hh - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A close approximation of the distance to an ellipse, exact on the axes.</summary>
    public static float Ellipse(float px, float py, float rx, float ry)
    {
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        if (k1 < 1e-6f)
            return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }

    public static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        float len = bax * bax + bay * bay;
        float h = len > 0f ? Math.Clamp((pax * bax + pay * bay) / len, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static float Polygon(Vector2[] v, float px, float py)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = px - v[i].X, wy = py - v[i].Y;
            float len = ex * ex + ey * ey;
            float h = len > 0f ? Math.Clamp((wx * ex + wy * ey) / len, 0f, 1f) : 0f;
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = py >= v[i].Y, c2 = py < v[j].Y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}
