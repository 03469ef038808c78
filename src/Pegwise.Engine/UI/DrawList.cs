using System.Numerics;

namespace Pegwise.Engine.UI;

public enum DrawCommandKind
{
    /// <summary>A textured (or plain coloured) quad.</summary>
    Quad,

    /// <summary>A run of text in one colour and font; its details are in <see cref="DrawList.TextRuns"/>.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in UI units (origin at the centre of the virtual screen, y up). The renderer maps UI
/// units to pixels through <see cref="UIRoot.UIToScreen"/>. A quad is the parallelogram
/// <see cref="Origin"/> + s·<see cref="AxisX"/> + t·<see cref="AxisY"/> (s, t in 0..1; the origin is its
/// bottom-left corner before any rotation). Nine-sliced and filled sprites arrive already cut into quads.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>-1: not clipped; otherwise the index of the clipping rectangle in <see cref="DrawList.ClipRects"/>.</summary>
    public int ClipIndex;

    /// <summary>Quad: index into <see cref="SpriteAtlas.All"/>, -1 for plain colour. Text: index into <see cref="DrawList.TextRuns"/>.</summary>
    public int Index;

    /// <summary>Colour with the effective alpha applied (straight alpha).</summary>
    public Color4 Color;

    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;

    /// <summary>Texture coordinates 0..1 of the top-left corner (rows count from the top of the image).</summary>
    public Vector2 UvTopLeft;

    /// <summary>Texture coordinates of the bottom-right corner; smaller than the top-left ones when flipped.</summary>
    public Vector2 UvBottomRight;

    /// <summary>Which drawn item made the command; <see cref="DrawList.SourceOf"/> gives the widget or effect.</summary>
    public int SourceIndex;

    public readonly int SpriteId => Kind == DrawCommandKind.Quad ? Index : -1;
    public readonly Vector2 BottomLeft => Origin;
    public readonly Vector2 BottomRight => Origin + AxisX;
    public readonly Vector2 TopLeft => Origin + AxisY;
    public readonly Vector2 TopRight => Origin + AxisX + AxisY;
}

/// <summary>The text of a <see cref="DrawCommandKind.Text"/> command.</summary>
public struct TextRun
{
    public string Text;
    public string Font;

    /// <summary>Font size in UI units, with the label's world scale applied.</summary>
    public float FontSize;

    public bool Bold;

    /// <summary>Top-left corner of the run's line box in UI units.</summary>
    public Vector2 Position;

    /// <summary>Rotation of the run around <see cref="Position"/>, degrees counter-clockwise.</summary>
    public float Rotation;
}

/// <summary>
/// The frame's drawing, built from the active UI trees: quads and text runs in drawing order (panel depth,
/// then panel, then widget depth, then hierarchy order). The arrays are reused, so a steady frame allocates
/// nothing. The host builds it after each <see cref="GameLoop.Tick"/>; the renderer only executes it.
/// </summary>
public sealed class DrawList
{
    internal readonly struct ClipState(bool enabled, Rect rect)
    {
        public readonly bool Enabled = enabled;
        public readonly Rect Rect = rect;
    }

    private struct Item
    {
        public Component Source;
        public Matrix3x2 World;
        public float Alpha;
        public int Clip;
    }

    private const int DEPTH_OFFSET = 32768;
    private const int MAX_PANELS = (1 << 12) - 1;
    private const int MAX_ITEMS = (1 << 20) - 1;

    private Item[] _items = new Item[256];
    private ulong[] _keys = new ulong[256];
    private ulong[] _sortedKeys = new ulong[256];
    private ulong[] _previousKeys = new ulong[256];
    private int _previousCount = -1;
    private int[] _order = new int[256];
    private int _itemCount;
    private int _panelCount;
    private DrawCommand[] _commands = new DrawCommand[512];
    private int _commandCount;
    private TextRun[] _texts = new TextRun[64];
    private int _textCount;
    private Rect[] _clips = new Rect[8];
    private int _clipCount;
    private int _currentItem;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    public ReadOnlySpan<TextRun> TextRuns => _texts.AsSpan(0, _textCount);

    /// <summary>Clipping rectangles in UI units, referred to by <see cref="DrawCommand.ClipIndex"/>.</summary>
    public ReadOnlySpan<Rect> ClipRects => _clips.AsSpan(0, _clipCount);

    public int Count => _commandCount;

    /// <summary>The UI root the list was last built from (the first active one).</summary>
    public UIRoot? Root { get; private set; }

    /// <summary>The root's mapping from UI units to window pixels when the list was built.</summary>
    public ScreenMapping Mapping { get; private set; }

    /// <summary>The widget or effect that made a command.</summary>
    public Component SourceOf(in DrawCommand command) => _items[command.SourceIndex].Source;

    /// <summary>The text of a text command.</summary>
    public ref readonly TextRun TextOf(in DrawCommand command) => ref _texts[command.Index];

    /// <summary>Rebuilds the list from every active UI root.</summary>
    public void Build()
    {
        _itemCount = 0;
        _panelCount = 0;
        _commandCount = 0;
        _textCount = 0;
        _clipCount = 0;
        Root = null;
        var roots = UIRoot.ActiveRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled)
                continue;
            if (Root is null)
            {
                Root = root;
                Mapping = root.Mapping;
            }
            var go = root.GameObject;
            var parentWorld = go._parent is null ? Matrix3x2.Identity : go._parent.LocalToWorld;
            Visit(go, parentWorld, 1f, 0, 0, -1);
        }
        SortItems();
        for (var i = 0; i < _itemCount; i++)
        {
            var index = _order[i];
            ref var item = ref _items[index];
            _currentItem = index;
            if (item.Source is Widget w)
                w.Emit(this, item.World, item.Alpha, item.Clip);
            else
                EmitParticles((ParticleEffect)item.Source, item.World, item.Alpha, item.Clip);
        }
    }

    private void Visit(GameObject go, in Matrix3x2 parentWorld, float alpha, int panelDepth, int panelIndex, int clip)
    {
        // Destroyed objects are never active, so the one check covers both.
        if (!go._activeInHierarchy)
            return;
        var world = go.LocalMatrix * parentWorld;

        var panel = go._panel;
        if (panel is not null)
        {
            if (!panel._enabled)
                return;
            panelDepth = panel.Depth;
            panelIndex = Math.Min(++_panelCount, MAX_PANELS);
            alpha *= panel.Alpha;
            if (panel.Clipping)
            {
                var rect = TransformBounds(panel.LocalClipRect, world);
                clip = AddClip(clip >= 0 ? _clips[clip].Intersect(rect) : rect);
            }
        }

        var childAlpha = alpha;
        if (!go._manyDrawables)
        {
            var w = go._widget;
            if (w is not null && w._enabled)
            {
                var a = alpha * w.Alpha;
                childAlpha = a;
                if (a > 0f && w._emits)
                    AddItem(w, world, a, panelDepth, panelIndex, w.Depth, clip);
            }
        }
        else
        {
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c._enabled || c._destroyed)
                    continue;
                if (c is Widget w)
                {
                    var a = alpha * w.Alpha;
                    childAlpha *= w.Alpha;
                    if (a > 0f && w._emits)
                        AddItem(w, world, a, panelDepth, panelIndex, w.Depth, clip);
                }
                else if (c is ParticleEffect fx && fx.ParticleCount > 0 && alpha > 0f)
                {
                    AddItem(fx, world, alpha, panelDepth, panelIndex, fx.Depth, clip);
                }
            }
        }

        var children = go._children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], world, childAlpha, panelDepth, panelIndex, clip);
    }

    private int AddClip(Rect rect)
    {
        if (_clipCount == _clips.Length)
            Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount] = rect;
        return _clipCount++;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void AddItem(Component source, in Matrix3x2 world, float alpha, int panelDepth, int panelIndex, int depth, int clip)
    {
        if (_itemCount == _items.Length)
            GrowItems();
        var index = _itemCount++;
        ref var item = ref _items[index];
        item.Source = source;
        item.World = world;
        item.Alpha = alpha;
        item.Clip = clip;
        _keys[index] = SortKey(panelDepth, panelIndex, depth, Math.Min(index, MAX_ITEMS));
    }

    private void GrowItems()
    {
        Array.Resize(ref _items, _items.Length * 2);
        Array.Resize(ref _keys, _items.Length);
        Array.Resize(ref _sortedKeys, _items.Length);
        Array.Resize(ref _previousKeys, _items.Length);
        Array.Resize(ref _order, _items.Length);
    }

    /// <summary>Drawing order key: panel depth, panel, widget depth, hierarchy order (also used by hit testing).</summary>
    internal static ulong SortKey(int panelDepth, int panelIndex, int depth, int order) =>
        ((ulong)(uint)Math.Clamp(panelDepth + DEPTH_OFFSET, 0, 0xFFFF) << 48)
        | ((ulong)(uint)Math.Min(panelIndex, MAX_PANELS) << 36)
        | ((ulong)(uint)Math.Clamp(depth + DEPTH_OFFSET, 0, 0xFFFF) << 20)
        | (uint)Math.Min(order, MAX_ITEMS);

    // A steady scene yields the same keys frame after frame; the previous order is then reused as it is.
    private void SortItems()
    {
        var n = _itemCount;
        if (n == _previousCount && _keys.AsSpan(0, n).SequenceEqual(_previousKeys.AsSpan(0, n)))
            return;
        _keys.AsSpan(0, n).CopyTo(_previousKeys);
        _previousCount = n;
        var sorted = true;
        for (var i = 0; i < n; i++)
        {
            _order[i] = i;
            if (i > 0 && _keys[i] < _keys[i - 1])
                sorted = false;
        }
        if (sorted)
            return;
        _keys.AsSpan(0, n).CopyTo(_sortedKeys);
        Array.Sort(_sortedKeys, _order, 0, n);
    }

    internal static Rect TransformBounds(Rect local, in Matrix3x2 world)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), world);
        var b = Vector2.Transform(new Vector2(local.X, local.YMax), world);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), world);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private ref DrawCommand Next()
    {
        if (_commandCount == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_commandCount++];
    }

    /// <summary>A quad from the local rectangle (x0, y0)-(x1, y1) with texture coordinates (u0, v0) top-left to (u1, v1) bottom-right.</summary>
    internal void AddQuad(int spriteId, in Matrix3x2 world, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color4 color, int clip)
    {
        ref var cmd = ref Next();
        cmd.Kind = DrawCommandKind.Quad;
        cmd.ClipIndex = clip;
        cmd.Index = spriteId;
        cmd.Color = color;
        var w = x1 - x0;
        var h = y1 - y0;
        cmd.Origin = new Vector2(x0 * world.M11 + y0 * world.M21 + world.M31, x0 * world.M12 + y0 * world.M22 + world.M32);
        cmd.AxisX = new Vector2(w * world.M11, w * world.M12);
        cmd.AxisY = new Vector2(h * world.M21, h * world.M22);
        cmd.UvTopLeft = new Vector2(u0, v0);
        cmd.UvBottomRight = new Vector2(u1, v1);
        cmd.SourceIndex = _currentItem;
    }

    /// <summary>A text run at <paramref name="position"/> (UI units), already scaled and turned.</summary>
    internal void AddText(string text, string font, float fontSize, bool bold, Vector2 position, float rotation, Color4 color, int clip)
    {
        if (_textCount == _texts.Length)
            Array.Resize(ref _texts, _texts.Length * 2);
        ref var run = ref _texts[_textCount];
        run.Text = text;
        run.Font = font;
        run.FontSize = fontSize;
        run.Bold = bold;
        run.Position = position;
        run.Rotation = rotation;

        ref var cmd = ref Next();
        cmd.Kind = DrawCommandKind.Text;
        cmd.ClipIndex = clip;
        cmd.Index = _textCount++;
        cmd.Color = color;
        cmd.Origin = position;
        cmd.SourceIndex = _currentItem;
    }

    private void EmitParticles(ParticleEffect fx, in Matrix3x2 world, float alpha, int clip)
    {
        var spriteId = string.IsNullOrEmpty(fx.SpriteName) ? -1 : SpriteAtlas.IdOf(fx.SpriteName);
        foreach (ref readonly var p in fx.Particles)
        {
            var half = fx.SizeAt(p) * 0.5f;
            var color = fx.ColorAt(p);
            color = color.WithAlpha(color.A * alpha);
            AddQuad(spriteId, world, p.Position.X - half, p.Position.Y - half, p.Position.X + half, p.Position.Y + half,
                0f, 0f, 1f, 1f, color, clip);
        }
    }
}
