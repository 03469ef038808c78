using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Ads;

/// <summary>
/// Builds the stand-ins' full-screen overlays (the advertisement, the consent form, the privacy-options form):
/// a panel above everything else of the user interface, under the scene's event camera so its touches are
/// tested first, over a backdrop that swallows every touch meant for the game beneath.
/// </summary>
internal static class AdOverlayLayout
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>Panel depth of the overlays: above the screens, windows and fades of the game.</summary>
    public const int PANEL_DEPTH = 30000;

    // Big enough to cover the visible area of any window shape around the 1080 x 1920 virtual screen.
    private const float BACKDROP_SIZE = 20000f;

    public static readonly Color4 DARK_WOOD = Color4.FromHex("3B2414");
    public static readonly Color4 CREAM = Color4.FromHex("FFF4DC");
    public static readonly Color4 DIM = new(0f, 0f, 0f, 0.7f);

    public const int TITLE_SIZE = 72;
    public const int CAPTION_SIZE = 52;
    public const int BODY_SIZE = 42;
    public const int SMALL_SIZE = 34;

    /// <summary>
    /// The overlay's root object with its top-depth panel, below the event camera of the first active UI root
    /// (or that root itself); a scene root when there is no user interface.
    /// </summary>
    public static GameObject CreateRoot(string name)
    {
        var go = new GameObject(name);
        go.SetParent(FindParent());
        go.AddComponent<Panel>().Depth = PANEL_DEPTH;
        S.Roots.RemoveAll(root => !EngineObject.IsAlive(root));
        S.Roots.Add(go);
        return go;
    }

    /// <summary>An advertisement or a form is up: the game beneath answers no key until it is gone.</summary>
    public static bool AnyShowing
    {
        get
        {
            S.Roots.RemoveAll(root => !EngineObject.IsAlive(root));
            return S.Roots.Count > 0;
        }
    }

    private static GameObject? FindParent()
    {
        foreach (var root in UIRoot.ActiveRoots)
        {
            if (!root.IsActiveAndEnabled)
                continue;
            // A camera with input switched off still counts: the overlay must be there when input returns.
            var camera = root.GameObject.GetComponentInChildren<EventCamera>(includeInactive: true);
            return camera?.GameObject ?? root.GameObject;
        }
        return null;
    }

    /// <summary>A full-screen plain rectangle that takes every touch.</summary>
    public static Sprite AddBackdrop(GameObject parent, Color4 color)
    {
        var sprite = AddSprite(parent, "Backdrop", "", new Vector2(BACKDROP_SIZE, BACKDROP_SIZE), Vector2.Zero, color, 0);
        sprite.GameObject.AddComponent<TouchArea>();
        return sprite;
    }

    public static Sprite AddSprite(GameObject parent, string name, string spriteName, Vector2 size, Vector2 position, Color4 color, int depth)
    {
        var go = NewChild(parent, name, position);
        var sprite = go.AddComponent<Sprite>();
        sprite.SpriteName = spriteName;
        sprite.Size = size;
        sprite.Color = color;
        sprite.Depth = depth;
        return sprite;
    }

    /// <summary>A label; with a key it follows the current language (and its font).</summary>
    public static Label AddLabel(GameObject parent, string name, string? key, int fontSize, Color4 color, Vector2 size,
        Vector2 position, int depth, TextAlign alignment = TextAlign.Center)
    {
        var go = NewChild(parent, name, position);
        var label = go.AddComponent<Label>();
        label.Size = size;
        label.FontSize = fontSize;
        label.MinFontSize = Math.Min(fontSize, 24);
        label.Color = color;
        label.Depth = depth;
        label.Alignment = alignment;
        label.Overflow = LabelOverflow.Shrink;
        label.LocalizationKey = key;
        label.Relocalize();
        return label;
    }

    /// <summary>A sprite button with a cream caption (and an icon left of it, when given).</summary>
    public static Button AddButton(GameObject parent, string name, string spriteName, string captionKey, Vector2 size,
        Vector2 position, int depth, Action onClick, string? iconName = null)
    {
        var sprite = AddSprite(parent, name, spriteName, size, position, Color4.White, depth);
        var go = sprite.GameObject;
        go.AddComponent<TouchArea>();
        var captionWidth = size.X - 40f;
        var captionOffset = 0f;
        if (iconName is not null)
        {
            var iconSize = size.Y * 0.55f;
            AddSprite(go, "Icon", iconName, new Vector2(iconSize, iconSize), new Vector2(-size.X * 0.5f + 20f + iconSize * 0.5f, 0f), Color4.White, depth + 1);
            captionWidth -= iconSize + 10f;
            captionOffset = (iconSize + 10f) * 0.5f;
        }
        AddLabel(go, "Caption", captionKey, CAPTION_SIZE, CREAM, new Vector2(captionWidth, size.Y - 20f), new Vector2(captionOffset, 0f), depth + 2);
        var button = go.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    private static GameObject NewChild(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name);
        go.SetParent(parent);
        go.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    private sealed class State
    {
        public readonly List<GameObject> Roots = new();
    }
}
