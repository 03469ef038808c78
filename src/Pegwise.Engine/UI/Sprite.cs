using System.Numerics;

namespace Pegwise.Engine;

/// <summary>
/// A widget that draws a sprite of the <see cref="SpriteAtlas"/> by name, tinted by its colour. A sprite
/// with borders is nine-sliced (corners keep their size, one pixel is one UI unit); <see cref="FillAmount"/>
/// cuts it from the right for progress bars. An empty <see cref="SpriteName"/> draws a plain rectangle.
/// </summary>
public class Sprite : Widget
{
    private string _spriteName = "";
    private int _cachedId = -1;
    private int _cachedVersion = -1;
    private bool _reportedMissing;

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (_spriteName == value)
                return;
            _spriteName = value;
            _cachedVersion = -1;
            _reportedMissing = false;
        }
    }

    /// <summary>Slices the sprite by its borders when it has any; off stretches it whole.</summary>
    public bool Sliced { get; set; } = true;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>0..1: the part drawn from the left edge.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>The image drawn, or null for a plain rectangle or a name the atlas does not hold.</summary>
    public SpriteImage? Image => SpriteAtlas.Get(SpriteId);

    internal int SpriteId
    {
        get
        {
            if (_cachedVersion != SpriteAtlas.Version)
            {
                _cachedId = SpriteAtlas.IdOf(_spriteName);
                _cachedVersion = SpriteAtlas.Version;
            }
            return _cachedId;
        }
    }

    /// <summary>Sets the size to the image's pixel size.</summary>
    public void MakePixelPerfect()
    {
        var image = Image;
        if (image is not null)
            Size = new Vector2(image.Width, image.Height);
    }

    internal override void Emit(DrawList list, in Matrix3x2 world, float alpha, in DrawList.ClipState clip)
    {
        var id = SpriteId;
        SpriteImage? image = null;
        if (_spriteName.Length > 0)
        {
            image = SpriteAtlas.Get(id);
            if (image is null)
            {
                if (!_reportedMissing)
                {
                    _reportedMissing = true;
                    Log.Warning($"Sprite '{_spriteName}' on '{GameObject.Name}' is not in the atlas.");
                }
                return;
            }
        }
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0f)
            return;
        var color = Color.WithAlpha(alpha);
        var r = LocalRect;

        Span<float> xs = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        int columns, rows;
        if (image is not null && Sliced && image.IsSliced)
        {
            columns = Slice(r.X, r.Width, image.BorderLeft, image.BorderRight, image.Width, xs, us, topDown: false);
            rows = Slice(r.Y, r.Height, image.BorderBottom, image.BorderTop, image.Height, ys, vs, topDown: true);
        }
        else
        {
            xs[0] = r.X;
            xs[1] = r.XMax;
            us[0] = 0f;
            us[1] = 1f;
            ys[0] = r.Y;
            ys[1] = r.YMax;
            vs[0] = 1f;
            vs[1] = 0f;
            columns = rows = 1;
        }

        var fillX = r.X + r.Width * fill;
        for (var cx = 0; cx < columns; cx++)
        {
            var x0 = xs[cx];
            var x1 = xs[cx + 1];
            if (x0 >= fillX || x1 <= x0)
                continue;
            var u0 = us[cx];
            var u1 = us[cx + 1];
            if (x1 > fillX)
            {
                u1 = u0 + (u1 - u0) * (fillX - x0) / (x1 - x0);
                x1 = fillX;
            }
            if (FlipX)
            {
                u0 = 1f - u0;
                u1 = 1f - u1;
            }
            for (var cy = 0; cy < rows; cy++)
            {
                var y0 = ys[cy];
                var y1 = ys[cy + 1];
                if (y1 <= y0)
                    continue;
                var vBottom = vs[cy];
                var vTop = vs[cy + 1];
                if (FlipY)
                {
                    vBottom = 1f - vBottom;
                    vTop = 1f - vTop;
                }
                list.AddQuad(this, id, world, x0, y0, x1, y1, u0, vTop, u1, vBottom, color, clip);
            }
        }
    }

    // Cuts a span into (up to) three parts by its borders; texture coordinates run from the image's top
    // when topDown is set (rows), so the bottom edge of the span maps to 1.
    private static int Slice(float start, float length, int borderLow, int borderHigh, int pixels, Span<float> pos, Span<float> tex, bool topDown)
    {
        float low = borderLow, high = borderHigh;
        if (low + high > length && low + high > 0)
        {
            var k = length / (low + high);
            low *= k;
            high *= k;
        }
        pos[0] = start;
        pos[1] = start + low;
        pos[2] = start + length - high;
        pos[3] = start + length;
        tex[0] = 0f;
        tex[1] = borderLow / (float)pixels;
        tex[2] = 1f - borderHigh / (float)pixels;
        tex[3] = 1f;
        if (topDown)
        {
            for (var i = 0; i < 4; i++)
                tex[i] = 1f - tex[i];
        }
        return 3;
    }
}
