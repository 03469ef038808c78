using System.Numerics;

namespace Pegwise.Engine;

public enum DrawCommandKind
{
    /// <summary>A textured (or plain coloured) quad given by four corners.</summary>
    Quad,

    /// <summary>A run of text in one colour and font.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in UI units (origin at the centre of the virtual screen, y up). The renderer maps
/// UI units to pixels through <see cref="UIRoot.UIToScreen"/> and clips to <see cref="Clip"/> when
/// <see cref="Clipped"/> is set. Nine-sliced and filled sprites arrive already cut into plain quads.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>The widget or effect that made the command.</summary>
    public Component Source;

    /// <summary>Colour with the effective alpha applied (straight alpha).</summary>
    public Color4 Color;

    public bool Clipped;

    /// <summary>Clipping rectangle in UI units.</summary>
    public Rect Clip;

    // ---- quads ----

    /// <summary>Index into <see cref="SpriteAtlas.All"/>; -1 draws the quad in plain colour.</summary>
    public int SpriteId;

    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Texture coordinates 0..1 of the top-left corner (rows count from the top of the image).</summary>
    public Vector2 UvTopLeft;

    /// <summary>Texture coordinates of the bottom-right corner; smaller than the top-left one when flipped.</summary>
    public Vector2 UvBottomRight;

    // ---- text ----

    public string? Text;
    public string? Font;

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
        public ClipState Clip;
    }

    private const int DEPTH_OFFSET = 32768;
    private const int MAX_PANELS = (1 << 12) - 1;
    private const int MAX_ITEMS = (1 << 20) - 1;

    private Item[] _items = new Item[256];
    private ulong[] _keys = new ulong[256];
    private int[] _order = new int[256];
    private int _itemCount;
    private int _panelCount;
    private DrawCommand[] _commands = new DrawCommand[512];
    private int _commandCount;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    public int Count => _commandCount;

    /// <summary>The UI root the list was last built from (the first active one).</summary>
    public UIRoot? Root { get; private set; }

    /// <summary>Rebuilds the list from every active UI root.</summary>
    public void Build()
    {
        _itemCount = 0;
        _panelCount = 0;
        _commandCount = 0;
        Root = null;
        var roots = UIRoot.ActiveRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled)
                continue;
            Root ??= root;
            var go = root.GameObject;
            var parentWorld = go._parent is null ? Matrix3x2.Identity : go._parent.LocalToWorld;
            Visit(go, parentWorld, 1f, 0, 0, default);
        }
        SortItems();
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[_order[i]];
            if (item.Source is Widget w)
                w.Emit(this, item.World, item.Alpha, item.Clip);
            else if (item.Source is ParticleEffect fx)
                EmitParticles(fx, item.World, item.Alpha, item.Clip);
        }
    }

    private void Visit(GameObject go, in Matrix3x2 parentWorld, float alpha, int panelDepth, int panelIndex, ClipState clip)
    {
        if (!go._activeInHierarchy || go._destroyed)
            return;
        var world = go.LocalMatrix * parentWorld;
        var components = go._components;

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Panel panel || panel._destroyed)
                continue;
            if (!panel._enabled)
                return;
            panelDepth = panel.Depth;
            panelIndex = Math.Min(++_panelCount, MAX_PANELS);
            alpha *= panel.Alpha;
            if (panel.Clipping)
            {
                var rect = TransformBounds(panel.LocalClipRect, world);
                clip = new ClipState(true, clip.Enabled ? clip.Rect.Intersect(rect) : rect);
            }
            break;
        }

        var childAlpha = alpha;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c._enabled || c._destroyed)
                continue;
            if (c is Widget w)
            {
                var a = alpha * w.Alpha;
                childAlpha *= w.Alpha;
                if (a > 0f && w is Sprite or Label)
                    AddItem(w, world, a, panelDepth, panelIndex, w.Depth, clip);
            }
            else if (c is ParticleEffect fx && fx.ParticleCount > 0 && alpha > 0f)
            {
                AddItem(fx, world, alpha, panelDepth, panelIndex, fx.Depth, clip);
            }
        }

        var children = go._children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], world, childAlpha, panelDepth, panelIndex, clip);
    }

    private void AddItem(Component source, in Matrix3x2 world, float alpha, int panelDepth, int panelIndex, int depth, ClipState clip)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
            Array.Resize(ref _order, _items.Length);
        }
        var index = _itemCount++;
        _items[index] = new Item { Source = source, World = world, Alpha = alpha, Clip = clip };
        _keys[index] = SortKey(panelDepth, panelIndex, depth, Math.Min(index, MAX_ITEMS));
        _order[index] = index;
    }

    /// <summary>Drawing order key: panel depth, panel, widget depth, hierarchy order (also used by hit testing).</summary>
    internal static ulong SortKey(int panelDepth, int panelIndex, int depth, int order) =>
        ((ulong)(uint)Math.Clamp(panelDepth + DEPTH_OFFSET, 0, 0xFFFF) << 48)
        | ((ulong)(uint)Math.Min(panelIndex, MAX_PANELS) << 36)
        | ((ulong)(uint)Math.Clamp(depth + DEPTH_OFFSET, 0, 0xFFFF) << 20)
        | (uint)Math.Min(order, MAX_ITEMS);

    private void SortItems()
    {
        var sorted = true;
        for (var i = 1; i < _itemCount; i++)
        {
            if (_keys[i] < _keys[i - 1])
            {
                sorted = false;
                break;
            }
        }
        if (!sorted)
            Array.Sort(_keys, _order, 0, _itemCount);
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
    internal void AddQuad(Component source, int spriteId, in Matrix3x2 world, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color4 color, in ClipState clip)
    {
        ref var cmd = ref Next();
        cmd.Kind = DrawCommandKind.Quad;
        cmd.Source = source;
        cmd.SpriteId = spriteId;
        cmd.BottomLeft = Vector2.Transform(new Vector2(x0, y0), world);
        cmd.TopLeft = Vector2.Transform(new Vector2(x0, y1), world);
        cmd.TopRight = Vector2.Transform(new Vector2(x1, y1), world);
        cmd.BottomRight = Vector2.Transform(new Vector2(x1, y0), world);
        cmd.UvTopLeft = new Vector2(u0, v0);
        cmd.UvBottomRight = new Vector2(u1, v1);
        cmd.Color = color;
        cmd.Clipped = clip.Enabled;
        cmd.Clip = clip.Rect;
        cmd.Text = null;
        cmd.Font = null;
    }

    internal void AddText(Component source, string text, string font, float fontSize, bool bold, Vector2 localTopLeft,
        in Matrix3x2 world, Color4 color, in ClipState clip)
    {
        ref var cmd = ref Next();
        cmd.Kind = DrawCommandKind.Text;
        cmd.Source = source;
        cmd.SpriteId = -1;
        cmd.Text = text;
        cmd.Font = font;
        var scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        cmd.FontSize = fontSize * scale;
        cmd.Bold = bold;
        cmd.Position = Vector2.Transform(localTopLeft, world);
        cmd.Rotation = MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
        cmd.Color = color;
        cmd.Clipped = clip.Enabled;
        cmd.Clip = clip.Rect;
    }

    private void EmitParticles(ParticleEffect fx, in Matrix3x2 world, float alpha, in ClipState clip)
    {
        var spriteId = string.IsNullOrEmpty(fx.SpriteName) ? -1 : SpriteAtlas.IdOf(fx.SpriteName);
        foreach (ref readonly var p in fx.Particles)
        {
            var half = fx.SizeAt(p) * 0.5f;
            var color = fx.ColorAt(p);
            color = color.WithAlpha(color.A * alpha);
            AddQuad(fx, spriteId, world, p.Position.X - half, p.Position.Y - half, p.Position.X + half, p.Position.Y + half,
                0f, 0f, 1f, 1f, color, clip);
        }
    }
}
