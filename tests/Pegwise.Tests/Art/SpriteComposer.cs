/*
 * Blends sprites in software on a float picture that starts out transparent. For each target
 * pixel, Draw asks Map for the matching source coordinate, Sample for the filtered colour there,
 * and lays the result over what is already present. Colours stay premultiplied by alpha from
 * Sample until ToRgba divides it out again for the bytes that Save encodes.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Art;

/// <summary>
/// Test support: lays sprites onto one RGBA picture the way the renderer would (straight alpha
/// "over", bilinear scaling, nine-slice stretching, mirroring), for contact sheets and mock-ups.
/// </summary>
internal sealed class SpriteComposer
{
    private readonly float[] m_Pixels; // premultiplied RGBA

    public SpriteComposer(int iWidth, int iHeight)
    {
        Width = iWidth;
        Height = iHeight;
        m_Pixels = new float[iWidth * iHeight * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Replaces every pixel with an opaque one instead of blending, so it must run before the first
    /// Draw. With cells of 8, x 0 to 7 and 8 to 15 take different colours.
    /// </summary>
    public void Checker(int iCell, (byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = ((x / iCell) + (y / iCell)) % 2 == 0 ? a : b;
                int i = (y * Width + x) * 4;
                m_Pixels[i] = c.R / 255f;
                m_Pixels[i + 1] = c.G / 255f;
                m_Pixels[i + 2] = c.B / 255f;
                m_Pixels[i + 3] = 1f;
            }
    }

    /// <summary>Draws a sprite into the rectangle (x, y, w, h); nine-slice sprites keep their borders.</summary>
    public void Draw(SpriteImage sprite, float x, float y, float w = -1f, float h = -1f, bool bFlipX = false, bool bFlipY = false, float fAlpha = 1f)
    {
        // A negative size stands for the sprite's own, so each side can be left out separately.
        if (w < 0f)
            w = sprite.Width;
        if (h < 0f)
            h = sprite.Height;
        // Clips to the picture and takes in pixels that are only partly covered; the centre tests
        // below then decide. At x = 10.3 and w = 4 the loop visits 10 to 14, but pixel 14 has u =
        // 4.2 and is skipped.
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + w)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (int ty = y0; ty < y1; ty++)
        {
            float v = ty + 0.5f - y;
            if (v < 0f || v > h)
                continue;
            float sy = Map(v, h, sprite.Height, sprite.BorderTop, sprite.BorderBottom);
            if (bFlipY)
                sy = sprite.Height - sy;
            for (int tx = x0; tx < x1; tx++)
            {
                float u = tx + 0.5f - x;
                if (u < 0f || u > w)
                    continue;
                float sx = Map(u, w, sprite.Width, sprite.BorderLeft, sprite.BorderRight);
                // Only the source side is mirrored and the target rectangle stays: in a sprite 150
                // wide, 0.5 becomes 149.5.
                if (bFlipX)
                    sx = sprite.Width - sx;
                Sample(sprite, sx, sy, out float r, out float g, out float b, out float a);
                a *= fAlpha;
                // The colours are premultiplied, so a fade has to scale them together with alpha.
                r *= fAlpha;
                g *= fAlpha;
                b *= fAlpha;
                if (a <= 0f)
                    continue;
                int i = (ty * Width + tx) * 4;
                // What lies below shows through by the share the sprite leaves open: alpha 0.5
                // over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
                float k = 1f - a;
                m_Pixels[i] = r + m_Pixels[i] * k;
                m_Pixels[i + 1] = g + m_Pixels[i + 1] * k;
                m_Pixels[i + 2] = b + m_Pixels[i + 2] * k;
                m_Pixels[i + 3] = a + m_Pixels[i + 3] * k;
            }
        }
    }

    /// <summary>Maps a target distance to a source coordinate, keeping the two borders at their size.</summary>
    private static float Map(float t, float fTarget, int iSource, int iBorderA, int iBorderB)
    {
        // Without borders, or at the sprite's own size, plain scaling gives the right answer and
        // the slicing is not needed.
        if (iBorderA + iBorderB == 0 || MathF.Abs(fTarget - iSource) < 0.01f)
            return t * iSource / fTarget;
        // Borders that do not fit shrink together: 32 + 32 in a target of 40 gives a scale of
        // 0.625 and 20 each, and t = 10 reads source 16.
        float scale = fTarget < iBorderA + iBorderB ? fTarget / (iBorderA + iBorderB) : 1f;
        float a = iBorderA * scale, b = iBorderB * scale;
        if (t < a)
            return t / scale;
        if (t > fTarget - b)
            return iSource - (fTarget - t) / scale;
        float middleTarget = fTarget - a - b;
        float middleSource = iSource - iBorderA - iBorderB;
        // Only the middle stretches. For a source of 96 with borders of 32 and a target of 572, t
        // = 286 gives 32 + 254 * 32 / 508 = 48, the middle of both.
        return iBorderA + (t - a) * middleSource / middleTarget;
    }

    private static void Sample(SpriteImage s, float x, float y, out float r, out float g, out float b, out float a)
    {
        // Pixel centres lie at halves; after this shift x = 3.5 becomes 3 with no fraction and
        // reads pixel 3 alone.
        x -= 0.5f;
        y -= 0.5f;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        r = g = b = a = 0f;
        for (int k = 0; k < 4; k++)
        {
            // The low bit of k picks the right neighbour and the high bit the lower one. Clamping
            // repeats the edge pixels outside the sprite.
            int px = Math.Clamp(ix + (k & 1), 0, s.Width - 1), py = Math.Clamp(iy + (k >> 1), 0, s.Height - 1);
            float w = ((k & 1) == 1 ? fx : 1f - fx) * ((k >> 1) == 1 ? fy : 1f - fy);
            int i = (py * s.Width + px) * 4;
            // Weighting colour by alpha keeps the hidden colour of transparent neighbours out of
            // the edges.
            float pa = s.Rgba[i + 3] / 255f * w;
            r += s.Rgba[i] / 255f * pa;
            g += s.Rgba[i + 1] / 255f * pa;
            b += s.Rgba[i + 2] / 255f * pa;
            a += pa;
        }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = m_Pixels[i * 4 + 3];
            // Avoids dividing by zero; such pixels keep four zero bytes.
            if (a <= 0f)
                continue;
            for (int c = 0; c < 3; c++)
                bytes[i * 4 + c] = (byte)Math.Clamp((int)(m_Pixels[i * 4 + c] / a * 255f + 0.5f), 0, 255);
            bytes[i * 4 + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
        }
        return bytes;
    }

    public void Save(string sPath) => File.WriteAllBytes(sPath, PngEncoder.Encode(Width, Height, ToRgba()));
}
