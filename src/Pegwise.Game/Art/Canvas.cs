using Pegwise.Engine;

namespace Quillmark.Pegwise.Art;

/// <summary>
/// A small software raster target: premultiplied float RGBA, rows from the top. Everything is
/// composited "over" what is already there. Light comes from the top left for every helper.
/// </summary>
internal sealed class Canvas
{
    /// <summary>Direction towards the light (screen space, y down), normalised.</summary>
    private static readonly (float X, float Y, float Z) LIGHT = Normalise(-0.55f, -0.75f, 0.9f);

    public Canvas(int iWidth, int iHeight)
    {
        Width = iWidth;
        Height = iHeight;
        Data = new float[iWidth * iHeight * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Data { get; }

    public Mask NewMask() => new(Width, Height);

    /// <summary>The straight colour of a pixel; transparent outside the canvas.</summary>
    public ColorF Get(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return default;
        int i = (y * Width + x) * 4;
        float a = Data[i + 3];
        return a <= 0f ? default : new ColorF(Data[i] / a, Data[i + 1] / a, Data[i + 2] / a, a);
    }

    /// <summary>Fills the covered part of the canvas with a paint, "over" what is there.</summary>
    public void Fill(Mask mask, Paint paint, float fOpacity = 1f)
    {
        float[] d = Data;
        float[] m = mask.Data;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                float cover = m[row + x] * fOpacity;
                if (cover <= 0f)
                    continue;
                ColorF c = paint.At(x + 0.5f, y + 0.5f);
                Over(d, (row + x) * 4, c.R, c.G, c.B, c.A * cover);
            }
        }
    }

    /// <summary>Fills the whole canvas.</summary>
    public void FillAll(Paint paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                ColorF c = paint.At(x + 0.5f, y + 0.5f);
                Over(Data, (y * Width + x) * 4, c.R, c.G, c.B, c.A);
            }
    }

    /// <summary>Puts another canvas over this one, its top-left corner at (dx, dy).</summary>
    public void Draw(Canvas source, int dx, int dy, float fOpacity = 1f)
    {
        for (int y = 0; y < source.Height; y++)
        {
            int ty = y + dy;
            if ((uint)ty >= (uint)Height)
                continue;
            for (int x = 0; x < source.Width; x++)
            {
                int tx = x + dx;
                if ((uint)tx >= (uint)Width)
                    continue;
                int s = (y * source.Width + x) * 4;
                float a = source.Data[s + 3] * fOpacity;
                if (a <= 0f)
                    continue;
                int t = (ty * Width + tx) * 4;
                float k = 1f - a;
                Data[t] = source.Data[s] * fOpacity + Data[t] * k;
                Data[t + 1] = source.Data[s + 1] * fOpacity + Data[t + 1] * k;
                Data[t + 2] = source.Data[s + 2] * fOpacity + Data[t + 2] * k;
                Data[t + 3] = a + Data[t + 3] * k;
            }
        }
    }

    /// <summary>Keeps only what the mask covers.</summary>
    public void Clip(Mask mask)
    {
        for (int i = 0; i < mask.Data.Length; i++)
        {
            float k = mask.Data[i];
            int p = i * 4;
            Data[p] *= k;
            Data[p + 1] *= k;
            Data[p + 2] *= k;
            Data[p + 3] *= k;
        }
    }

    /// <summary>The coverage of the canvas so far.</summary>
    public Mask Alpha()
    {
        var mask = NewMask();
        for (int i = 0; i < mask.Data.Length; i++)
            mask.Data[i] = Data[i * 4 + 3];
        return mask;
    }

    /// <summary>Multiplies the colour (not the coverage) of every pixel, inside the mask, by a colour.</summary>
    public void Tint(Mask mask, ColorF color, float fStrength = 1f)
    {
        for (int i = 0; i < mask.Data.Length; i++)
        {
            float k = mask.Data[i] * fStrength;
            if (k <= 0f)
                continue;
            int p = i * 4;
            Data[p] *= 1f + (color.R - 1f) * k;
            Data[p + 1] *= 1f + (color.G - 1f) * k;
            Data[p + 2] *= 1f + (color.B - 1f) * k;
        }
    }

    // ---- lighting helpers ----------------------------------------------------------------

    /// <summary>
    /// Lights the inner rim of a shape as a rounded bevel of about <paramref name="fWidth"/> pixels:
    /// edges facing the top-left light get <paramref name="highlight"/>, the others <paramref name="shadow"/>.
    /// A negative width carves the shape in instead of raising it.
    /// </summary>
    public void Bevel(Mask shape, float fWidth, ColorF highlight, ColorF shadow, float fHighlight = 0.6f, float fShadow = 0.6f)
    {
        bool carve = fWidth < 0f;
        fWidth = MathF.Abs(fWidth);
        Mask soft = shape.Blurred(fWidth * 0.5f);
        float[] h = soft.Data;
        for (int i = 0; i < h.Length; i++)
        {
            float t = Math.Clamp((h[i] - 0.5f) * 2f, 0f, 1f);
            h[i] = 1f - (1f - t) * (1f - t);
        }
        float depth = fWidth * (carve ? -1.1f : 1.1f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                float cover = shape.Data[i];
                if (cover <= 0f)
                    continue;
                float gx = (soft[x + 1, y] - soft[x - 1, y]) * 0.5f * depth;
                float gy = (soft[x, y + 1] - soft[x, y - 1]) * 0.5f * depth;
                float len = MathF.Sqrt(gx * gx + gy * gy + 1f);
                float light = (-gx * LIGHT.X - gy * LIGHT.Y + LIGHT.Z) / len - LIGHT.Z;
                if (light > 0f)
                    Over(Data, i * 4, highlight.R, highlight.G, highlight.B, MathF.Min(1f, light * 2.2f * fHighlight) * cover * highlight.A);
                else if (light < 0f)
                    Over(Data, i * 4, shadow.R, shadow.G, shadow.B, MathF.Min(1f, -light * 2.2f * fShadow) * cover * shadow.A);
            }
        }
    }

    /// <summary>A shadow cast inside the shape by its own rim, as if the shape were sunk in.</summary>
    public void InnerShadow(Mask shape, float dx, float dy, float fBlur, ColorF color, float fOpacity)
    {
        Mask cast = shape.Shifted(dx, dy).Blurred(fBlur);
        var alpha = NewMask();
        for (int i = 0; i < alpha.Data.Length; i++)
            alpha.Data[i] = (1f - cast.Data[i]) * shape.Data[i];
        Fill(alpha, color, fOpacity);
    }

    /// <summary>A soft shadow of the shape, offset and blurred; draw it before the shape.</summary>
    public void DropShadow(Mask shape, float dx, float dy, float fBlur, ColorF color, float fOpacity)
    {
        Fill(shape.Shifted(dx, dy).Blurred(fBlur), color, fOpacity);
    }

    /// <summary>The canvas enlarged by a whole factor with bilinear filtering.</summary>
    public Canvas Enlarged(int iFactor)
    {
        var big = new Canvas(Width * iFactor, Height * iFactor);
        for (int y = 0; y < big.Height; y++)
        {
            float sy = Math.Clamp((y + 0.5f) / iFactor - 0.5f, 0f, Height - 1);
            int y0 = (int)sy, y1 = Math.Min(Height - 1, y0 + 1);
            float fy = sy - y0;
            for (int x = 0; x < big.Width; x++)
            {
                float sx = Math.Clamp((x + 0.5f) / iFactor - 0.5f, 0f, Width - 1);
                int x0 = (int)sx, x1 = Math.Min(Width - 1, x0 + 1);
                float fx = sx - x0;
                int t = (y * big.Width + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    float top = Data[(y0 * Width + x0) * 4 + ch] * (1f - fx) + Data[(y0 * Width + x1) * 4 + ch] * fx;
                    float bottom = Data[(y1 * Width + x0) * 4 + ch] * (1f - fx) + Data[(y1 * Width + x1) * 4 + ch] * fx;
                    big.Data[t + ch] = top + (bottom - top) * fy;
                }
            }
        }
        return big;
    }

    // ---- output --------------------------------------------------------------------------

    public Canvas FlippedX()
    {
        var copy = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Data.AsSpan((y * Width + x) * 4, 4).CopyTo(copy.Data.AsSpan((y * Width + Width - 1 - x) * 4, 4));
        return copy;
    }

    public SpriteImage ToSprite(string sName, int iLeft = 0, int iTop = 0, int iRight = 0, int iBottom = 0)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            int p = i * 4;
            float a = Data[p + 3];
            if (a <= 0.5f / 255f)
                continue;
            float inv = 1f / MathF.Min(a, 1f);
            rgba[p] = ToByte(Data[p] * inv);
            rgba[p + 1] = ToByte(Data[p + 1] * inv);
            rgba[p + 2] = ToByte(Data[p + 2] * inv);
            rgba[p + 3] = ToByte(a);
        }
        return new SpriteImage(sName, Width, Height, rgba)
        {
            BorderLeft = iLeft,
            BorderTop = iTop,
            BorderRight = iRight,
            BorderBottom = iBottom,
        };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static void Over(float[] d, int i, float r, float g, float b, float a)
    {
        if (a <= 0f)
            return;
        if (a > 1f)
            a = 1f;
        float k = 1f - a;
        d[i] = r * a + d[i] * k;
        d[i + 1] = g * a + d[i + 1] * k;
        d[i + 2] = b * a + d[i + 2] * k;
        d[i + 3] = a + d[i + 3] * k;
    }

    private static (float X, float Y, float Z) Normalise(float x, float y, float z)
    {
        float len = MathF.Sqrt(x * x + y * y + z * z);
        return (x / len, y / len, z / len);
    }
}
