using System.Numerics;

namespace Pegwise.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

public enum LabelOverflow
{
    /// <summary>Wraps inside the width; lines below the height still print (and count as overflowing).</summary>
    Wrap,

    /// <summary>Wraps inside the width and shrinks the font until the text fits the box (down to <see cref="Label.MinFontSize"/>).</summary>
    Shrink,

    /// <summary>Wraps inside the width and drops the lines that do not fit the height.</summary>
    Clamp,

    /// <summary>No wrapping: lines break only at line feeds.</summary>
    Free,
}

/// <summary>
/// A widget that prints text. Inline markup: <c>[RRGGBB]</c> (or <c>[RRGGBBAA]</c>) pushes a colour,
/// <c>[-]</c> pops it, <c>[c]</c>…<c>[/c]</c> prints the enclosed colours as they are instead of tinting
/// them with the label's colour. A label with a <see cref="LocalizationKey"/> takes its text from
/// <see cref="TextLookup"/> when enabled and whenever its UI root is told to re-localise.
/// </summary>
public class Label : Widget
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    private readonly struct Style(Color4 color, bool ignoreTint)
    {
        public readonly Color4 Color = color;
        public readonly bool IgnoreTint = ignoreTint;
    }

    private readonly struct Line(int start, int end, float width)
    {
        public readonly int Start = start;
        public readonly int End = end;
        public readonly float Width = width;
    }

    private readonly struct Run(string text, float x, float y, int style)
    {
        public readonly string Text = text;
        public readonly float X = x;
        public readonly float Y = y;
        public readonly int Style = style;
    }

    private string _text = "";
    private string _font = "Default";
    private int _fontSize = 40;
    private int _minFontSize = 8;
    private bool _bold;
    private TextAlign _alignment = TextAlign.Center;
    private TextVerticalAlign _verticalAlignment = TextVerticalAlign.Middle;
    private LabelOverflow _overflow = LabelOverflow.Free;
    private float _spacingY;
    private bool _supportMarkup = true;
    private string? _localizationKey;

    private bool _dirty = true;
    private int _measureVersion = -1;
    private char[] _chars = new char[32];
    private int[] _charStyle = new int[32];
    private int _charCount;
    private readonly List<Style> _styles = new();
    private readonly List<Line> _lines = new();
    private readonly List<Run> _runs = new();
    private float _printedFontSize;
    private Vector2 _printedSize;
    private bool _overflowing;
    private bool _wordTooLong;
    private string? _plainText;

    public Label() => _emits = true;

    /// <summary>Called on every label told to re-localise, after its text; the game installs its font switch here.</summary>
    public static Action<Label>? FontRelocalizer { get => S.FontRelocalizer; set => S.FontRelocalizer = value; }

    public string Text
    {
        get => _text;
        set => SetLayoutField(ref _text, value ?? "");
    }

    /// <summary>Font id the renderer resolves ("Default" unless a layout says otherwise).</summary>
    public string Font
    {
        get => _font;
        set => SetLayoutField(ref _font, value ?? "Default");
    }

    public int FontSize
    {
        get => _fontSize;
        set => SetLayoutField(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>Smallest size <see cref="LabelOverflow.Shrink"/> goes down to.</summary>
    public int MinFontSize
    {
        get => _minFontSize;
        set => SetLayoutField(ref _minFontSize, Math.Max(1, value));
    }

    public bool Bold
    {
        get => _bold;
        set => SetLayoutField(ref _bold, value);
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set => SetLayoutField(ref _alignment, value);
    }

    public TextVerticalAlign VerticalAlignment
    {
        get => _verticalAlignment;
        set => SetLayoutField(ref _verticalAlignment, value);
    }

    public LabelOverflow Overflow
    {
        get => _overflow;
        set => SetLayoutField(ref _overflow, value);
    }

    /// <summary>Extra space between lines, in UI units.</summary>
    public float SpacingY
    {
        get => _spacingY;
        set => SetLayoutField(ref _spacingY, value);
    }

    public bool SupportMarkup
    {
        get => _supportMarkup;
        set => SetLayoutField(ref _supportMarkup, value);
    }

    /// <summary>Key of the text table; when set, the label's text follows the current language.</summary>
    public string? LocalizationKey
    {
        get => _localizationKey;
        set
        {
            _localizationKey = value;
            if (IsActiveAndEnabled)
                Localize();
        }
    }

    /// <summary>The text without markup.</summary>
    public string PrintedText
    {
        get
        {
            EnsureLayout();
            return _plainText ??= new string(_chars, 0, _charCount);
        }
    }

    /// <summary>Width of the widest line and height of all lines, in the label's own units.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            EnsureLayout();
            return _printedSize;
        }
    }

    /// <summary>The font size the text prints at (smaller than <see cref="FontSize"/> when shrunk).</summary>
    public float PrintedFontSize
    {
        get
        {
            EnsureLayout();
            return _printedFontSize;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lines.Count;
        }
    }

    /// <summary>True when the text does not fit the label's box: too wide or too tall even after shrinking, or lines were dropped.</summary>
    public bool IsOverflowing
    {
        get
        {
            EnsureLayout();
            return _overflowing;
        }
    }

    /// <summary>Reads the text of <see cref="LocalizationKey"/> from the text table, if a key is set.</summary>
    public void Localize()
    {
        if (!string.IsNullOrEmpty(_localizationKey))
            Text = TextLookup.Resolve(_localizationKey);
    }

    /// <summary>Re-reads the keyed text, then runs the font switch.</summary>
    public void Relocalize()
    {
        Localize();
        RelocalizeFont();
    }

    /// <summary>The font switch of a language change; by default <see cref="FontRelocalizer"/>.</summary>
    protected virtual void RelocalizeFont() => FontRelocalizer?.Invoke(this);

    protected override void OnEnable() => Localize();

    protected override void OnShapeChanged() => _dirty = true;

    private void SetLayoutField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    // ---- layout -----------------------------------------------------------------------------

    private void EnsureLayout()
    {
        if (!_dirty && _measureVersion == TextMeasure.Version)
            return;
        _dirty = false;
        _measureVersion = TextMeasure.Version;
        _plainText = null;
        ParseMarkup();
        var measurer = TextMeasure.Measurer;

        var size = (float)_fontSize;
        BreakLines(measurer, size);
        if (_overflow == LabelOverflow.Shrink && !Fits(measurer, size) && _fontSize > _minFontSize)
        {
            // Largest whole size that fits, by bisection between the minimum and the designed size.
            int lo = _minFontSize, hi = _fontSize - 1;
            var best = _minFontSize;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                BreakLines(measurer, mid);
                if (Fits(measurer, mid))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            size = best;
            BreakLines(measurer, size);
        }

        var lineHeight = measurer.LineHeight(_font, size) + _spacingY;
        var fits = Fits(measurer, size);
        var dropped = false;
        if (_overflow == LabelOverflow.Clamp && Height > 0)
        {
            var keep = Math.Max(0, (int)MathF.Floor((Height + 0.5f) / lineHeight));
            if (keep < _lines.Count)
            {
                _lines.RemoveRange(keep, _lines.Count - keep);
                dropped = true;
            }
        }
        _printedFontSize = size;
        _overflowing = dropped || !fits;
        BuildRuns(measurer, size, lineHeight);
    }

    private bool Fits(ITextMeasurer measurer, float size)
    {
        if (_wordTooLong)
            return false;
        var lineHeight = measurer.LineHeight(_font, size) + _spacingY;
        var height = _lines.Count * lineHeight - _spacingY;
        var width = 0f;
        foreach (var line in _lines)
            width = Math.Max(width, line.Width);
        const float tolerance = 0.5f;
        return (Width <= 0 || width <= Width + tolerance) && (Height <= 0 || height <= Height + tolerance);
    }

    private void ParseMarkup()
    {
        _styles.Clear();
        _styles.Add(new Style(Color4.White, false));
        _charCount = 0;
        var text = _text;
        if (_chars.Length < text.Length)
        {
            _chars = new char[text.Length];
            _charStyle = new int[text.Length];
        }
        Span<Color4> colorStack = stackalloc Color4[16];
        var colorDepth = 0;
        var ignoreTint = 0;
        var currentColor = Color4.White;
        var style = 0;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '[' && _supportMarkup)
            {
                var close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var handled = true;
                    if (tag.SequenceEqual("-"))
                    {
                        if (colorDepth > 0)
                            colorDepth--;
                        currentColor = colorDepth > 0 ? colorStack[colorDepth - 1] : Color4.White;
                    }
                    else if (tag.SequenceEqual("c"))
                    {
                        ignoreTint++;
                    }
                    else if (tag.SequenceEqual("/c"))
                    {
                        if (ignoreTint > 0)
                            ignoreTint--;
                    }
                    else if (Color4.TryParseHex(tag, out var parsed))
                    {
                        currentColor = parsed;
                        if (colorDepth < colorStack.Length)
                            colorStack[colorDepth++] = parsed;
                    }
                    else
                    {
                        handled = false;
                    }
                    if (handled)
                    {
                        style = StyleIndex(currentColor, ignoreTint > 0);
                        i = close;
                        continue;
                    }
                }
            }
            if (c == '\r')
                continue;
            _chars[_charCount] = c;
            _charStyle[_charCount] = style;
            _charCount++;
        }
    }

    private int StyleIndex(Color4 color, bool ignoreTint)
    {
        for (var i = 0; i < _styles.Count; i++)
        {
            if (_styles[i].Color == color && _styles[i].IgnoreTint == ignoreTint)
                return i;
        }
        _styles.Add(new Style(color, ignoreTint));
        return _styles.Count - 1;
    }

    private void BreakLines(ITextMeasurer measurer, float size)
    {
        _lines.Clear();
        _wordTooLong = false;
        var wrap = _overflow != LabelOverflow.Free && Width > 0;
        var maxWidth = Width;
        var lineStart = 0;
        var lineWidth = 0f;
        int breakEnd = -1, breakNext = -1;
        var breakWidth = 0f;

        for (var i = 0; i < _charCount; i++)
        {
            var c = _chars[i];
            if (c == '\n')
            {
                _lines.Add(new Line(lineStart, i, lineWidth));
                lineStart = i + 1;
                lineWidth = 0;
                breakEnd = breakNext = -1;
                continue;
            }
            var advance = measurer.Advance(c, _font, size, _bold);
            if (wrap && lineWidth + advance > maxWidth + 0.01f && i > lineStart)
            {
                if (c == ' ')
                {
                    _lines.Add(new Line(lineStart, i, lineWidth));
                    lineStart = i + 1;
                    lineWidth = 0;
                    breakEnd = breakNext = -1;
                    continue;
                }
                if (breakNext > lineStart)
                {
                    _lines.Add(new Line(lineStart, breakEnd, breakWidth));
                    lineStart = breakNext;
                    lineWidth = Measure(measurer, size, lineStart, i);
                    breakEnd = breakNext = -1;
                }
                if (lineWidth + advance > maxWidth + 0.01f && i > lineStart)
                {
                    // A word longer than the line: cut it where it is.
                    _wordTooLong = true;
                    _lines.Add(new Line(lineStart, i, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                    breakEnd = breakNext = -1;
                }
            }
            if (c == ' ')
            {
                breakEnd = i;
                breakNext = i + 1;
                breakWidth = lineWidth;
            }
            lineWidth += advance;
            if (ApproximateTextMeasurer.IsWide(c))
            {
                breakEnd = i + 1;
                breakNext = i + 1;
                breakWidth = lineWidth;
            }
            if (wrap && lineWidth > maxWidth + 0.01f && i == lineStart)
                _wordTooLong = true;
        }
        _lines.Add(new Line(lineStart, _charCount, lineWidth));
    }

    private float Measure(ITextMeasurer measurer, float size, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
            w += measurer.Advance(_chars[i], _font, size, _bold);
        return w;
    }

    private void BuildRuns(ITextMeasurer measurer, float size, float lineHeight)
    {
        _runs.Clear();
        var r = LocalRect;
        var blockHeight = _lines.Count * lineHeight - _spacingY;
        var maxWidth = 0f;
        var top = _verticalAlignment switch
        {
            TextVerticalAlign.Top => r.YMax,
            TextVerticalAlign.Bottom => r.Y + blockHeight,
            _ => r.YMax - (r.Height - blockHeight) * 0.5f,
        };
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            maxWidth = Math.Max(maxWidth, line.Width);
            var x = _alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.XMax - line.Width,
                _ => r.X + (r.Width - line.Width) * 0.5f,
            };
            var y = top - li * lineHeight;
            var runStart = line.Start;
            while (runStart < line.End)
            {
                var style = _charStyle[runStart];
                var runEnd = runStart + 1;
                while (runEnd < line.End && _charStyle[runEnd] == style)
                    runEnd++;
                var width = Measure(measurer, size, runStart, runEnd);
                _runs.Add(new Run(new string(_chars, runStart, runEnd - runStart), x, y, style));
                x += width;
                runStart = runEnd;
            }
        }
        _printedSize = new Vector2(maxWidth, Math.Max(0f, blockHeight));
    }

    internal override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        EnsureLayout();
        var tint = Color;
        var scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        var rotation = world.M12 == 0 && world.M11 >= 0 ? 0f : MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
        var size = _printedFontSize * scale;
        foreach (ref readonly var run in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs))
        {
            if (run.Text.Length == 0)
                continue;
            var style = _styles[run.Style];
            var c = style.IgnoreTint ? style.Color : style.Color * tint;
            c = c.WithAlpha(style.Color.A * alpha);
            var position = Vector2.Transform(new Vector2(run.X, run.Y), world);
            list.AddText(run.Text, _font, size, _bold, position, rotation, c, clip);
        }
    }

    private sealed class State
    {
        public Action<Label>? FontRelocalizer;
    }
}
