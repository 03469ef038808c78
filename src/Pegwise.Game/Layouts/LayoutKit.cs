using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The building blocks the layout builders share: the game's palette, type sizes and spacing, and small
/// factories for the widgets of the wooden look (sprites, labels, buttons, switches, check boxes, bars,
/// screen and window frames). Positions and sizes are UI units of the 1080 x 1920 portrait screen.
/// </summary>
internal static class LayoutKit
{
    public static readonly Color4 DARK_WOOD = Color4.FromHex("3B2414");
    public static readonly Color4 MID_WOOD = Color4.FromHex("8B5A2B");
    public static readonly Color4 LIGHT_WOOD = Color4.FromHex("C8925A");
    public static readonly Color4 CREAM = Color4.FromHex("FFF4DC");
    public static readonly Color4 GOLD = Color4.FromHex("F2B93B");
    public static readonly Color4 GO = Color4.FromHex("5DBB63");
    public static readonly Color4 STOP = Color4.FromHex("D9534F");
    public static readonly Color4 DISABLED = Color4.FromHex("7F7F7F");

    /// <summary>The dim over the screen behind a window.</summary>
    public static readonly Color4 DIM = new(0f, 0f, 0f, 0.6f);

    public const int TITLE_SIZE = 120;
    public const int HEADER_SIZE = 72;
    public const int CAPTION_SIZE = 52;
    public const int BODY_SIZE = 42;
    public const int SMALL_SIZE = 34;

    public const float MARGIN = 48f;
    public const float HEADER_HEIGHT = 220f;
    public const float ICON_BUTTON_SIZE = 150f;
    public const float WINDOW_WIDTH = 920f;
    public const float SCREEN_TOP = UIRoot.VIRTUAL_HEIGHT * 0.5f;
    public const float SCREEN_BOTTOM = -UIRoot.VIRTUAL_HEIGHT * 0.5f;
    public const float SCREEN_HALF_WIDTH = UIRoot.VIRTUAL_WIDTH * 0.5f;

    /// <summary>Centre line of the header band at the top of every screen.</summary>
    public const float HEADER_Y = SCREEN_TOP - HEADER_HEIGHT * 0.5f;

    /// <summary>Large enough to cover what any window shape shows around the virtual screen.</summary>
    public const float FULL_SCREEN = 20000f;

    // ---- panel depths: screens < windows < loading overlay < black overlay < data-usage window ----

    public const int SCREEN_DEPTH = 0;
    public const int SCREEN_SCROLL_DEPTH = 1;
    public const int WINDOW_SETTINGS_DEPTH = 100;
    public const int WINDOW_LANGUAGE_DEPTH = 110;
    public const int WINDOW_DEBUG_DEPTH = 120;
    public const int WINDOW_ENDING_DEPTH = 105;
    public const int WINDOW_QUIT_DEPTH = 115;
    /// <summary>The screen system's own fingers (debug key, services): over screens and windows, under the covers.</summary>
    public const int SERVICE_FINGER_DEPTH = 800;
    public const int LOADING_OVERLAY_DEPTH = 900;
    public const int BLACK_OVERLAY_DEPTH = 1000;

    /// <summary>Above the black overlay: the notice is shown over the black start-up screen.</summary>
    public const int WINDOW_DATA_USAGE_DEPTH = 1100;

    /// <summary>Above the data-usage window, from which it is opened too.</summary>
    public const int WINDOW_PRIVACY_POLICY_DEPTH = 1150;

    // ---- objects and widgets ----------------------------------------------------------------

    public static GameObject Node(GameObject? parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name) { LocalPosition = new Vector3(x, y, 0f) };
        if (parent != null)
            go.SetParent(parent);
        return go;
    }

    /// <summary>A sprite of the atlas on a new child; an empty sprite name draws a plain rectangle.</summary>
    public static Sprite AddSprite(GameObject parent, string name, string spriteName, float width, float height, float x, float y, int depth, Color4? color = null) =>
        PutSprite(Node(parent, name, x, y), spriteName, width, height, depth, color);

    /// <summary>A sprite of the atlas on an existing object.</summary>
    public static Sprite PutSprite(GameObject go, string spriteName, float width, float height, int depth, Color4? color = null)
    {
        var sprite = go.AddComponent<Sprite>();
        sprite.SpriteName = spriteName;
        sprite.Size = new Vector2(width, height);
        sprite.Depth = depth;
        sprite.Color = color ?? Color4.White;
        return sprite;
    }

    /// <summary>A label on a new child; with a key it follows the text table, otherwise its text is set by code.</summary>
    public static Label AddLabel(GameObject parent, string name, string? key, float width, float height, float x, float y,
        int fontSize, Color4 color, int depth, TextAlign align = TextAlign.Center)
    {
        var label = Node(parent, name, x, y).AddComponent<Label>();
        label.Size = new Vector2(width, height);
        label.FontSize = fontSize;
        label.MinFontSize = Math.Max(16, (int)(fontSize * 0.6f));
        label.Color = color;
        label.Depth = depth;
        label.Alignment = align;
        label.Overflow = LabelOverflow.Shrink;
        label.LocalizationKey = key;
        return label;
    }

    /// <summary>A pressable sprite: a button with a touch area the size of the sprite.</summary>
    public static Button AddButton(GameObject parent, string name, string spriteName, float width, float height, float x, float y, int depth, Action onClick)
    {
        var sprite = AddSprite(parent, name, spriteName, width, height, x, y, depth);
        sprite.GameObject.AddComponent<TouchArea>();
        var button = sprite.GameObject.AddComponent<Button>();
        button.Target = sprite;
        button.OnClick += onClick;
        return button;
    }

    /// <summary>A wooden button with a caption and, when given, an icon at its left end.</summary>
    public static Button AddTextButton(GameObject parent, string name, string spriteName, string key, float width, float height,
        float x, float y, int depth, Action onClick, out Label caption, string? icon = null, int fontSize = CAPTION_SIZE)
    {
        var button = AddButton(parent, name, spriteName, width, height, x, y, depth, onClick);
        var textLeft = -width * 0.5f + 36f;
        if (icon != null)
        {
            var iconSize = Math.Min(96f, height - 30f);
            AddSprite(button.GameObject, "Icon", icon, iconSize, iconSize, textLeft + iconSize * 0.5f, 4f, depth + 1);
            textLeft += iconSize + 20f;
        }
        var textRight = width * 0.5f - 36f;
        caption = AddLabel(button.GameObject, "Caption", key, textRight - textLeft, height - 36f, (textLeft + textRight) * 0.5f, 4f,
            fontSize, CREAM, depth + 2);
        return button;
    }

    /// <summary>A square wooden button with an icon.</summary>
    public static Button AddIconButton(GameObject parent, string name, string icon, float x, float y, int depth, Action onClick,
        string spriteName = "button_wood", float size = ICON_BUTTON_SIZE)
    {
        var button = AddButton(parent, name, spriteName, size, size, x, y, depth, onClick);
        AddSprite(button.GameObject, "Icon", icon, size * 0.64f, size * 0.64f, 0f, 4f, depth + 1);
        return button;
    }

    /// <summary>A sliding switch; <paramref name="bLitWhenOff"/> draws it lit while the toggle is off (for the "mute" toggles).</summary>
    public static Toggle AddSwitch(GameObject parent, string name, float x, float y, int depth, Action onChanged, bool bLitWhenOff)
    {
        var track = AddSprite(parent, name, "toggle_track", 144f, 72f, x, y, depth);
        track.GameObject.AddComponent<TouchArea>().Size = new Vector2(180f, 110f);
        var knob = AddSprite(track.GameObject, "Knob", "toggle_knob", 66f, 66f, -SwitchLook.KNOB_TRAVEL, 2f, depth + 1);
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Changed += onChanged;
        var look = track.GameObject.AddComponent<SwitchLook>();
        look.m_Toggle = toggle;
        look.m_Track = track;
        look.m_Knob = knob.GameObject;
        look.m_LitWhenOff = bLitWhenOff;
        return toggle;
    }

    /// <summary>A check box whose tick shows while the toggle is on; its touch area reaches over the caption to its right.</summary>
    public static Toggle AddCheckbox(GameObject parent, string name, float x, float y, int depth, Action onChanged, float touchWidth = 100f)
    {
        var box = AddSprite(parent, name, "checkbox_box", 80f, 80f, x, y, depth);
        var check = AddSprite(box.GameObject, "Check", "checkbox_check", 80f, 80f, 0f, 0f, depth + 1);
        var area = box.GameObject.AddComponent<TouchArea>();
        area.Size = new Vector2(touchWidth, 110f);
        area.Center = new Vector2((touchWidth - 100f) * 0.5f, 0f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.Changed += onChanged;
        return toggle;
    }

    /// <summary>A bar on a wooden track, filled from the left by its value.</summary>
    public static ProgressBar AddProgressBar(GameObject parent, string name, float width, float height, float x, float y, int depth)
    {
        var track = AddSprite(parent, name, "progress_track", width, height, x, y, depth);
        var fill = AddSprite(track.GameObject, "Fill", "progress_fill", width, height, 0f, 0f, depth + 1);
        fill.FillAmount = 0f;
        var bar = track.GameObject.AddComponent<ProgressBar>();
        bar.Foreground = fill;
        return bar;
    }

    // ---- screens and windows ----------------------------------------------------------------

    /// <summary>The root of a screen layout: its panel and the wooden background behind everything.</summary>
    public static GameObject ScreenRoot(string name)
    {
        var root = Node(null, name);
        root.AddComponent<Panel>().Depth = SCREEN_DEPTH;
        AddSprite(root, "Surround", "", FULL_SCREEN, FULL_SCREEN, 0f, 0f, -20, DARK_WOOD);
        AddSprite(root, "Background", "background", UIRoot.VIRTUAL_WIDTH, UIRoot.VIRTUAL_HEIGHT, 0f, 0f, -10);
        return root;
    }

    /// <summary>The header band of a screen: a title plate with the given title label.</summary>
    public static Label AddHeader(GameObject root, string? titleKey)
    {
        AddSprite(root, "HeaderPlate", "title_plate", 640f, 150f, 0f, HEADER_Y, 0);
        return AddLabel(root, "Title", titleKey, 560f, 110f, 0f, HEADER_Y + 2f, HEADER_SIZE, CREAM, 1);
    }

    /// <summary>Where the icon buttons of the header sit: left and right, inside the outer margin.</summary>
    public const float HEADER_BUTTON_X = SCREEN_HALF_WIDTH - MARGIN - ICON_BUTTON_SIZE * 0.5f;

    /// <summary>
    /// The root of a window layout: its panel at <paramref name="panelDepth"/>, a dim backdrop over the
    /// whole screen that swallows touches, and a framed wooden panel with the title at its top. Returns
    /// the frame, the parent of the window's controls (origin at the frame's centre).
    /// </summary>
    public static GameObject WindowRoot(GameObject root, int panelDepth, float height, string titleKey, out Panel panel)
    {
        panel = root.AddComponent<Panel>();
        panel.Depth = panelDepth;
        var backdrop = AddSprite(root, "Backdrop", "", FULL_SCREEN, FULL_SCREEN, 0f, 0f, 0, DIM);
        backdrop.GameObject.AddComponent<TouchArea>();
        var frame = AddSprite(root, "Frame", "panel_wood", WINDOW_WIDTH, height, 0f, 0f, 1);
        frame.GameObject.AddComponent<TouchArea>();
        var top = height * 0.5f;
        AddSprite(frame.GameObject, "TitlePlate", "title_plate", 600f, 130f, 0f, top, 2);
        AddLabel(frame.GameObject, "Title", titleKey, 520f, 96f, 0f, top + 2f, HEADER_SIZE, CREAM, 3);
        return frame.GameObject;
    }

    /// <summary>The red close button at the top-right corner of a window frame.</summary>
    public static Button AddCloseButton(GameObject frame, float frameHeight, Action onClick) =>
        AddIconButton(frame, "CloseButton", "icon_close", WINDOW_WIDTH * 0.5f - 40f, frameHeight * 0.5f - 40f, 4, onClick, "button_red", 110f);

    // ---- tweens ------------------------------------------------------------------------------

    /// <summary>A position tween by reference name whose ends and duration the code sets when it plays it.</summary>
    public static TweenPosition AddPositionTween(GameObject go, string name, Ease curve)
    {
        var tween = go.AddComponent<TweenPosition>();
        tween.TweenName = name;
        tween.Curve = curve;
        return tween;
    }

    /// <summary>A position tween with its ends and duration set in the layout.</summary>
    public static TweenPosition AddPositionTween(GameObject go, string name, Vector3 from, Vector3 to, float seconds, Ease curve)
    {
        var tween = AddPositionTween(go, name, curve);
        tween.From = from;
        tween.To = to;
        tween.Duration = seconds;
        return tween;
    }

    public static TweenScale AddScaleTween(GameObject go, string name, Vector3 from, Vector3 to, float seconds, Ease curve = Ease.Linear)
    {
        var tween = go.AddComponent<TweenScale>();
        tween.TweenName = name;
        tween.From = from;
        tween.To = to;
        tween.Duration = seconds;
        tween.Curve = curve;
        return tween;
    }
}
