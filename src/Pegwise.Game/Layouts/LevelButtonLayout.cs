/*
 * Builds the object tree of one level tile, which LevelsScreenLayout loads by PATH as the prefab
 * for its grid. Build puts a LevelButton component on the root, then stores the stars, number,
 * padlock, tweens and particle effects it creates in that component's fields. The component has to
 * exist before those assignments and before its click handler is attached to the button. No level
 * number is set and no animation is started here.
 */
using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Button_Level": a wooden tile with the level's number and three stars, or a padlock while
/// the level is locked; the tweens and particle effects of the unlock animation.
/// </summary>
internal static class LevelButtonLayout
{
    public const string PATH = "UserInterface/Button_Level";
    public const float SIZE = 210f;

    private static readonly Color4 DISABLED_STAR = new(0.2f, 0.11f, 0.05f, 0.7f);

    public static GameObject Build()
    {
        var root = Node(null, "Button_Level");
        var tile = PutSprite(root, "tile_level", SIZE, SIZE, 2);
        root.AddComponent<TouchArea>();
        var levelButton = root.AddComponent<LevelButton>();
        var button = root.AddComponent<Button>();
        button.Target = tile;
        button.OnClick += levelButton.OnButtonClick;

        // The tile sprite sits on the root itself, so scaling the root carries the number, stars
        // and padlock along with the wood.
        var shake = root.AddComponent<TweenScale>();
        shake.From = Vector3.One;
        shake.To = new Vector3(1.12f, 1.12f, 1f);
        shake.Curve = Ease.Shake;
        shake.Duration = 0.6f;
        levelButton.m_ButtonShakeTween = shake;

        // Unearned stars read as empty hollows in the wood; the stars of the layout start so as well.
        levelButton.m_DisabledColor = DISABLED_STAR;
        levelButton.m_LabelLevelNumber = AddLabel(root, "Number", null, 160f, 100f, 0f, 26f, HEADER_SIZE, DARK_WOOD, 4);
        // For i = 0, 1, 2 the stars stand at x = -54, 0 and 54, the middle one 8 units higher. The
        // loop only assigns into m_Stars, so that array must already have at least three slots.
        for (var i = 0; i < 3; i++)
            levelButton.m_Stars[i] = AddSprite(root, "Star" + i, "star_small", 52f, 52f, (i - 1) * 54f, i == 1 ? -50f : -58f, 4, DISABLED_STAR);

        var padlock = AddSprite(root, "Lock", "lock", 80f, 100f, 0f, 6f, 5);
        var lockScale = padlock.GameObject.AddComponent<TweenScale>();
        lockScale.From = Vector3.One;
        lockScale.To = new Vector3(1.8f, 1.8f, 1f);
        lockScale.Curve = Ease.EaseOut;
        lockScale.Duration = 0.5f;
        // Fade and growth both last 0.5 seconds, so when started together they end together, with
        // the padlock fully transparent at 1.8 times its size.
        var lockFade = padlock.GameObject.AddComponent<TweenAlpha>();
        lockFade.Target = padlock;
        lockFade.From = 1f;
        lockFade.To = 0f;
        lockFade.Duration = 0.5f;
        levelButton.m_SpriteLock = padlock;
        levelButton.m_LockScaleTween = lockScale;
        levelButton.m_LockFadeTween = lockFade;

        // Depth 1 puts the glow behind the tile at depth 2. Its start size of 220 already exceeds
        // the 210 tile, so a rim can show before it grows to 360.
        var glow = Node(root, "FXGlow").AddComponent<ParticleEffect>();
        glow.SpriteName = "glow";
        glow.BurstCount = 1;
        glow.StartSpeed = 0f;
        glow.Gravity = Vector2.Zero;
        glow.Lifetime = 1.6f;
        glow.StartSize = 220f;
        glow.EndSize = 360f;
        glow.StartColor = GOLD.WithAlpha(0.85f);
        glow.EndColor = GOLD.WithAlpha(0f);
        glow.Depth = 1;
        levelButton.m_FXGlow = glow;

        // Depth 6 draws the sparkles over the padlock at 5 and the number and stars at 4.
        var burst = Node(root, "FXUnlock").AddComponent<ParticleEffect>();
        burst.SpriteName = "sparkle";
        burst.BurstCount = 24;
        burst.StartSpeed = 420f;
        burst.Gravity = new Vector2(0f, -300f);
        burst.Lifetime = 0.9f;
        burst.StartSize = 40f;
        burst.EndSize = 10f;
        burst.StartColor = Color4.White;
        burst.EndColor = GOLD.WithAlpha(0f);
        burst.Depth = 6;
        levelButton.m_FXUnlock = burst;
        return root;
    }
}
