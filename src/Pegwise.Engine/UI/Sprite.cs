using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>
/// A widget that draws a sprite of the <see cref="SpriteAtlas"/> by name, tinted by its colour. A sprite
/// with borders is nine-sliced (corners keep their size, one pixel is one UI unit); <see cref="FillAmount"/>
/// cuts it from the right for progress bars. An empty <see cref="SpriteName"/> draws a plain rectangle.
/// </summary>
public class Sprite : Widget
{
    public Sprite() => _emits = true;

    private string _spriteName = "";
    private int _cachedId = -1;
    private int _cachedVersion = -1;
    private SpriteImage? _cachedImage;
    private bool _cachedSliced;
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
                _cachedImage = SpriteAtlas.Get(_cachedId);
                _cachedSliced = _cachedImage?.IsSliced ?? false;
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

    internal override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        var id = SpriteId;
        var image = _cachedImage;
        if (_spriteName.Length > 0)
        {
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

        if (image is null || !Sliced || !_cachedSliced)
        {
            float u0 = 0f, u1 = fill, vTop = 0f, vBottom = 1f;
            if (FlipX)
            {
                u0 = 1f;
                u1 = 1f - fill;
            }
            if (FlipY)
            {
                vTop = 1f;
                vBottom = 0f;
            }
            list.AddQuad(id, world, r.X, r.Y, r.X + r.Width * fill, r.YMax, u0, vTop, u1, vBottom, color, clip);
            return;
        }

        // Nine-slice: the grid lines of the columns (x, u) and rows (y, v; v counts from the image's top).
        // A flipped sprite mirrors its borders too: its left column shows the image's right border.
        float w = image.Width, h = image.Height;
        float left = image.BorderLeft, right = image.BorderRight, bottom = image.BorderBottom, top = image.BorderTop;
        var bx = FlipX ? Borders(r.Width, right, left) : Borders(r.Width, left, right);
        var by = FlipY ? Borders(r.Height, top, bottom) : Borders(r.Height, bottom, top);
        float x0 = r.X, x1 = r.X + bx.Low, x2 = r.XMax - bx.High, x3 = r.XMax;
        float y0 = r.Y, y1 = r.Y + by.Low, y2 = r.YMax - by.High, y3 = r.YMax;
        float uu0, uu1, uu2, uu3, v0, v1, v2, v3;
        if (FlipX)
            (uu0, uu1, uu2, uu3) = (1f, 1f - right / w, left / w, 0f);
        else
            (uu0, uu1, uu2, uu3) = (0f, left / w, 1f - right / w, 1f);
        if (FlipY)
            (v0, v1, v2, v3) = (0f, top / h, 1f - bottom / h, 1f);
        else
            (v0, v1, v2, v3) = (1f, 1f - bottom / h, top / h, 0f);
        var fillX = r.X + r.Width * fill;
        EmitColumn(list, id, world, x0, x1, uu0, uu1, fillX, y0, y1, y2, y3, v0, v1, v2, v3, color, clip);
        EmitColumn(list, id, world, x1, x2, uu1, uu2, fillX, y0, y1, y2, y3, v0, v1, v2, v3, color, clip);
        EmitColumn(list, id, world, x2, x3, uu2, uu3, fillX, y0, y1, y2, y3, v0, v1, v2, v3, color, clip);
    }

    // One column of a nine-slice, cut at the fill line.
    private static void EmitColumn(DrawList list, int id, in Matrix3x2 world, float xa, float xb, float ua, float ub, float fillX,
        float y0, float y1, float y2, float y3, float v0, float v1, float v2, float v3, Color4 color, int clip)
    {
        if (xa >= fillX || xb <= xa)
            return;
        if (xb > fillX)
        {
            ub = ua + (ub - ua) * (fillX - xa) / (xb - xa);
            xb = fillX;
        }
        if (y1 > y0)
            list.AddQuad(id, world, xa, y0, xb, y1, ua, v1, ub, v0, color, clip);
        if (y2 > y1)
            list.AddQuad(id, world, xa, y1, xb, y2, ua, v2, ub, v1, color, clip);
        if (y3 > y2)
            list.AddQuad(id, world, xa, y2, xb, y3, ua, v3, ub, v2, color, clip);
    }

    // Border sizes along a span, shrunk in proportion when the span is shorter than both borders.
    private static (float Low, float High) Borders(float length, float low, float high)
    {
        var sum = low + high;
        if (sum > length && sum > 0)
        {
            var k = length / sum;
            return (low * k, high * k);
        }
        return (low, high);
    }
}
