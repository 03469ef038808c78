using System.Runtime.CompilerServices;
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

    private ColorF[]? m_RowBuffer;

    public int Width { get; }
    public int Height { get; }
    public float[] Data { get; }

    public Mask NewMask() => new(Width, Height);

    /// <summary>The straight colour of a pixel; transparent outside the canvas.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColorF Get(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return default;
        int i = (y * Width + x) * 4;
        float a = Data[i + 3];
        return a <= 0f ? default : new ColorF(Data[i] / a, Data[i + 1] / a, Data[i + 2] / a, a);
    }

    /// <summary>Fills the covered part of the canvas with a paint, "over" what is there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Paint paint, float fOpacity = 1f)
    {
        float[] d = Data;
        float[] m = mask.Data;
        ColorF[] colors = RowBuffer();
        var solid = paint as SolidPaint;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            int first = 0, last = Width - 1;
            while (first <= last && m[row + first] <= 0f)
                first++;
            while (last >= first && m[row + last] <= 0f)
                last--;
            if (first > last)
                continue;
            if (solid is not null)
            {
                ColorF c = solid.Color;
                for (int x = first; x <= last; x++)
                    Over(d, (row + x) * 4, c.R, c.G, c.B, c.A * m[row + x] * fOpacity);
                continue;
            }
            Span<ColorF> span = colors.AsSpan(0, last - first + 1);
            paint.Row(y, first, span);
            for (int x = first; x <= last; x++)
            {
                float cover = m[row + x] * fOpacity;
                if (cover <= 0f)
                    continue;
                ColorF c = span[x - first];
                Over(d, (row + x) * 4, c.R, c.G, c.B, c.A * cover);
            }
        }
    }

    /// <summary>Fills the whole canvas.</summary>
    public void FillAll(Paint paint)
    {
        ColorF[] colors = RowBuffer();
        for (int y = 0; y < Height; y++)
        {
            Span<ColorF> span = colors.AsSpan(0, Width);
            paint.Row(y, 0, span);
            for (int x = 0; x < Width; x++)
                Over(Data, (y * Width + x) * 4, span[x].R, span[x].G, span[x].B, span[x].A);
        }
    }

    private ColorF[] RowBuffer() => m_RowBuffer ??= new ColorF[Width];

    // ---- lighting helpers ----------------------------------------------------------------

    /// <summary>
    /// Lights the inner rim of a shape as a rounded bevel of about <paramref name="fWidth"/> pixels:
    /// edges facing the top-left light get <paramref name="highlight"/>, the others <paramref name="shadow"/>.
    /// A negative width carves the shape in instead of raising it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        PixelRect area = shape.Bounds();
        for (int y = area.Y0; y < area.Y1; y++)
        {
            for (int x = area.X0; x < area.X1; x++)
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void InnerShadow(Mask shape, float dx, float dy, float fBlur, ColorF color, float fOpacity)
    {
        // The blurred, shifted copy becomes the shadow's coverage in place.
        Mask cast = shape.Shifted(dx, dy).Blur(fBlur);
        float[] a = cast.Data, m = shape.Data;
        for (int i = 0; i < a.Length; i++)
            a[i] = (1f - a[i]) * m[i];
        Fill(cast, color, fOpacity);
    }

    /// <summary>A soft shadow of the shape, offset and blurred; draw it before the shape.</summary>
    public void DropShadow(Mask shape, float dx, float dy, float fBlur, ColorF color, float fOpacity)
    {
        Fill(shape.Shifted(dx, dy).Blur(fBlur), color, fOpacity);
    }

    // ---- output --------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
