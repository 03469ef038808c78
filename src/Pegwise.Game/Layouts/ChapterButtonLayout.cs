/*
 * Builds the chapter button as one touchable root with two containers, one for the unlocked and
 * one for the locked look, and hands both to ChapterButton along with the labels, the bar and the
 * padlock's tween. The builder hides neither container and leaves the name and star count without
 * text. Clicks go from Button to ChapterButton.OnChapterButton.
 */
using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Button_Chapter": a wooden plank with the chapter's name and difficulty; unlocked it shows
/// the stars as a count and a bar, locked a greyed plank, a padlock that shakes and a hint.
/// </summary>
internal static class ChapterButtonLayout
{
    public const string PATH = "UserInterface/Button_Chapter";
    public const float WIDTH = 940f;
    public const float HEIGHT = 260f;

    /// <summary>
    /// The left text margin, -470 + 64 = -406. TEXT_WIDTH is 812, so a label of that width centred
    /// on 0 starts exactly here.
    /// </summary>
    private const float LEFT = -WIDTH * 0.5f + 64f;
    private const float TEXT_WIDTH = WIDTH - 128f;
    private static readonly Color4 LOCKED_TINT = new(0.72f, 0.68f, 0.64f, 1f);
    private static readonly Vector3 LOCK_POSITION = new(WIDTH * 0.5f - 110f, 10f, 0f);

    public static GameObject Build()
    {
        var root = Node(null, "Button_Chapter");
        var shape = root.AddComponent<Widget>();
        shape.Size = new Vector2(WIDTH, HEIGHT);
        shape.Depth = 2;
        root.AddComponent<TouchArea>();
        var chapterButton = root.AddComponent<ChapterButton>();
        var button = root.AddComponent<Button>();
        button.PressScale = 1.03f;
        button.OnClick += chapterButton.OnChapterButton;

        var unlocked = Node(root, "Container_Unlocked");
        AddSprite(unlocked, "Plank", "tile_chapter", WIDTH, HEIGHT, 0f, 0f, 2);
        chapterButton.m_LabelStarAmount = AddLabel(unlocked, "StarAmount", "Chapters_TotalStars", TEXT_WIDTH, 50f,
            0f, -6f, SMALL_SIZE, DARK_WOOD.WithAlpha(0.8f), 4, TextAlign.Left);
        AddSprite(unlocked, "StarIcon", "star_small", 56f, 56f, LEFT + 28f, -66f, 4);
        chapterButton.m_LabelStarCount = AddLabel(unlocked, "StarCount", null, 170f, 56f, LEFT + 156f, -66f,
            BODY_SIZE, DARK_WOOD, 4, TextAlign.Left);
        // Centred at 156, the bar runs from -94 to the right margin at 406, clear of the star
        // count, which ends at -165.
        chapterButton.m_ProgressBar = AddProgressBar(unlocked, "ProgressBar", 500f, 40f, WIDTH * 0.5f - 64f - 250f, -66f, 4);
        chapterButton.m_Container_Unlocked = unlocked;

        var locked = Node(root, "Container_Locked");
        AddSprite(locked, "Plank", "tile_chapter", WIDTH, HEIGHT, 0f, 0f, 2, LOCKED_TINT);
        // The hint is 200 units narrower and ends at 206, leaving room for the padlock from 320 to
        // 400.
        AddLabel(locked, "LockedHint", "Chapters_Locked", TEXT_WIDTH - 200f, 60f, LEFT + (TEXT_WIDTH - 200f) * 0.5f, -40f,
            BODY_SIZE, DARK_WOOD, 4, TextAlign.Left);
        var padlock = AddSprite(locked, "Lock", "lock", 80f, 100f, LOCK_POSITION.X, LOCK_POSITION.Y, 5);
        var shake = padlock.GameObject.AddComponent<TweenPosition>();
        // Starts from the padlock's own position, so the shake does not displace it.
        shake.From = LOCK_POSITION;
        shake.To = LOCK_POSITION + new Vector3(18f, 0f, 0f);
        shake.Curve = Ease.Shake;
        shake.Duration = 0.5f;
        chapterButton.m_LockTween = shake;
        chapterButton.m_Container_Locked = locked;

        // Hangs on the root, not in a container, so one label serves both states; depth 6 keeps it
        // above either plank.
        chapterButton.m_LabelChapterName = AddLabel(root, "ChapterName", null, TEXT_WIDTH, 70f, 0f, 62f,
            CAPTION_SIZE, DARK_WOOD, 6, TextAlign.Left);
        return root;
    }
}
