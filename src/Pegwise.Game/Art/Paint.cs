/*
 * Supplies fill colours one row at a time, so whoever fills a shape asks a Paint for a span of
 * pixels without knowing its kind. Gradients turn each pixel centre into a position and look it up
 * in a Ramp, while the other paints repeat a colour, read a canvas or call a function. The paints
 * keep no state between rows, so rows can be requested in any order.
 */
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Art;

/// <summary>What a shape is filled with: a colour for every point of the canvas.</summary>
internal abstract class Paint
{
    /// <summary>Colours of the pixel centres (x0 + i + 0.5, y + 0.5) for every i of <paramref name="dest"/>.</summary>
    public abstract void Row(int y, int x0, Span<ColorF> dest);

    /// <summary>
    /// Lets a plain colour be passed wherever a Paint is expected; each conversion allocates a new
    /// SolidPaint.
    /// </summary>
    public static implicit operator Paint(ColorF color) => new SolidPaint(color);
}

internal sealed class SolidPaint(ColorF color) : Paint
{
    public ColorF Color => color;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(int y, int x0, Span<ColorF> dest) => dest.Fill(color);
}

/// <summary>Colour stops at positions 0..1 along a ramp.</summary>
internal sealed class Ramp
{
    private readonly float[] m_Positions;
    private readonly ColorF[] m_Colors;

    /// <summary>
    /// Needs at least one stop, listed by rising position, because At takes the first stop that is
    /// not below t and does not sort.
    /// </summary>
    public Ramp(params (float Position, ColorF Color)[] stops)
    {
        m_Positions = stops.Select(s => s.Position).ToArray();
        m_Colors = stops.Select(s => s.Color).ToArray();
    }

    /// <summary>
    /// Positions outside the stops take the nearest end colour. With stops at 0, 0.4 and 1, t = 0.7
    /// lies halfway between the last two. Two stops at the same position make a hard colour change.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ColorF At(float t)
    {
        if (t <= m_Positions[0])
            return m_Colors[0];
        for (int i = 1; i < m_Positions.Length; i++)
        {
            if (t <= m_Positions[i])
            {
                float span = m_Positions[i] - m_Positions[i - 1];
                return ColorF.Lerp(m_Colors[i - 1], m_Colors[i], span > 0f ? (t - m_Positions[i - 1]) / span : 1f);
            }
        }
        return m_Colors[^1];
    }
}

internal sealed class LinearGradient : Paint
{
    private readonly float m_X0, m_Y0, m_Dx, m_Dy;
    private readonly Ramp m_Ramp;

    public LinearGradient(float x0, float y0, float x1, float y1, Ramp ramp)
    {
        // Dividing the direction by the squared length makes the dot product in Row run from 0 at
        // the start to 1 at the end. If both points coincide, the steps are 0 and the whole area
        // gets the colour at 0.
        float len = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        m_X0 = x0;
        m_Y0 = y0;
        m_Dx = len > 0f ? (x1 - x0) / len : 0f;
        m_Dy = len > 0f ? (y1 - y0) / len : 0f;
        m_Ramp = ramp;
    }

    public LinearGradient(float x0, float y0, float x1, float y1, ColorF from, ColorF to)
        : this(x0, y0, x1, y1, new Ramp((0f, from), (1f, to)))
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(int y, int x0, Span<ColorF> dest)
    {
        float along = (x0 + 0.5f - m_X0) * m_Dx + (y + 0.5f - m_Y0) * m_Dy;
        // Without a horizontal component the whole row has one colour, so a single ramp lookup
        // does. From y = 0 to 200, row 49 is sampled at 49.5 / 200 = 0.2475.
        if (m_Dx == 0f)
        {
            dest.Fill(m_Ramp.At(along));
            return;
        }
        for (int i = 0; i < dest.Length; i++)
            dest[i] = m_Ramp.At(along + i * m_Dx);
    }
}

/// <summary>An elliptical gradient: 0 at the centre, 1 on the ellipse of radii (rx, ry).</summary>
internal sealed class RadialGradient(float cx, float cy, float rx, float ry, Ramp ramp) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(int y, int x0, Span<ColorF> dest)
    {
        // The vertical part is the same for the whole row, so it is computed once. Past the
        // ellipse the value exceeds 1 and the ramp holds its end colour. Both radii are divisors
        // and must not be 0.
        float dy = (y + 0.5f - cy) / ry;
        for (int i = 0; i < dest.Length; i++)
        {
            float dx = (x0 + i + 0.5f - cx) / rx;
            dest[i] = ramp.At(MathF.Sqrt(dx * dx + dy * dy));
        }
    }
}

/// <summary>Samples another canvas pixel for pixel, its top-left corner placed at the offset.</summary>
internal sealed class CanvasPaint(Canvas source, int iOffsetX = 0, int iOffsetY = 0) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(int y, int x0, Span<ColorF> dest)
    {
        for (int i = 0; i < dest.Length; i++)
            dest[i] = source.Get(x0 + i - iOffsetX, y - iOffsetY);
    }
}

/// <summary>A paint computed by a function of the pixel centre.</summary>
internal sealed class FuncPaint(Func<float, float, ColorF> colorAt) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(int y, int x0, Span<ColorF> dest)
    {
        for (int i = 0; i < dest.Length; i++)
            dest[i] = colorAt(x0 + i + 0.5f, y + 0.5f);
    }
}
