/*
 * Assembles the object trees of the board's pieces, hint fingers and pop-ups in code: a builder
 * creates nodes, adds widgets, touch areas and tweens, then stores references to them in the
 * fields of the tree's behaviour component. The template builders start from a root without a
 * parent and are reachable through the Layout fields or, once Register has run, through Resources
 * by path. Pin holders and stars are built straight under a parent the caller passes. Tweens of
 * one type on one object carry different names, and the depth constants fix the drawing order
 * across the trees.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise.Art;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Templates of the board's pieces and of the hint fingers and pop-ups: the block with its row channels,
/// the two sliders, the tap, swipe and hold fingers, the praise, coin and level-completed pop-ups, and
/// the builders of the pins, pin holders and level-end stars that the game screen's layout places.
/// </summary>
internal static class BoardLayouts
{
    public const string BLOCK_PATH = "UserInterface/Board/Block";
    public const string SMALL_SLIDER_PATH = "UserInterface/Board/Slider_Small";
    public const string LARGE_SLIDER_PATH = "UserInterface/Board/Slider_Large";
    public const string TAP_FINGER_PATH = "UserInterface/Tutorial/TapFinger";
    public const string SWIPE_FINGER_PATH = "UserInterface/Tutorial/SwipeFinger";
    public const string HOLD_FINGER_PATH = "UserInterface/Tutorial/HoldFinger";
    public const string TEXT_POPUP_PATH = "UserInterface/PopUps/TextPopUp";
    public const string COIN_POPUP_PATH = "UserInterface/PopUps/CoinRewardPopUp";
    public const string LEVEL_COMPLETED_POPUP_PATH = "UserInterface/PopUps/LevelCompletedPopUp";

    // Drawing depths inside the game screen's panel. A turning block adds 20 to all of its widgets and
    // another 20 to its own, so a raised block draws above the pins and below the fingers.
    public const int BLOCK_SHADOW_DEPTH = 9;
    public const int BLOCK_DEPTH = 10;
    public const int BLOCK_BODY_DEPTH = 11;
    public const int BLOCK_ROW_DEPTH = 12;
    /// <summary>
    /// Between the row channels at 12 and the gradient at 16, so a slider draws over its channel
    /// and under the gradient.
    /// </summary>
    public const int SLIDER_DEPTH = 14;
    public const int BLOCK_GRADIENT_DEPTH = 16;
    /// <summary>
    /// The rail takes this depth and its shadow one less, 17, which still clears the resting
    /// block's gradient at 16.
    /// </summary>
    public const int HOLDER_DEPTH = 18;
    /// <summary>
    /// Needle, gem and sparkles use 22, 23 and 24. A raised block's lowest layer, the shadow, comes
    /// to 9 + 20 = 29, so pin layers have to stay below that.
    /// </summary>
    public const int PIN_DEPTH = 22;
    /// <summary>
    /// Ring, finger and progress bar use 200 to 202, above a raised block's highest layer of 16 +
    /// 40 = 56.
    /// </summary>
    public const int FINGER_DEPTH = 200;
    public const int POPUP_DEPTH = 300;

    /// <summary>
    /// Distance from the slider's middle to either end position. The 78-unit body then covers -79
    /// to -1 on the left and 1 to 79 on the right.
    /// </summary>
    public const float SMALL_SLIDER_TRAVEL = 40f;
    /// <summary>
    /// With the 150-unit body this gives -159 to -9 on the left and 9 to 159 on the right.
    /// </summary>
    public const float LARGE_SLIDER_TRAVEL = 84f;

    /// <summary>
    /// The field holds a path and a delegate, not a finished object; the lambda supplies the size
    /// that BuildSlider needs.
    /// </summary>
    public static readonly Layout SmallSlider = new(SMALL_SLIDER_PATH, () => BuildSlider(bSmall: true));
    public static readonly Layout LargeSlider = new(LARGE_SLIDER_PATH, () => BuildSlider(bSmall: false));
    public static readonly Layout Block = new(BLOCK_PATH, BuildBlock);
    public static readonly Layout TapFinger = new(TAP_FINGER_PATH, BuildTapFinger);
    public static readonly Layout SwipeFinger = new(SWIPE_FINGER_PATH, BuildSwipeFinger);
    public static readonly Layout HoldFinger = new(HOLD_FINGER_PATH, BuildHoldFinger);
    public static readonly Layout TextPopUp = new(TEXT_POPUP_PATH, BuildTextPopUp);
    public static readonly Layout CoinRewardPopUp = new(COIN_POPUP_PATH, BuildCoinRewardPopUp);
    public static readonly Layout LevelCompletedPopUp = new(LEVEL_COMPLETED_POPUP_PATH, BuildLevelCompletedPopUp);

    /// <summary>Registers every template under its resource path as well.</summary>
    public static void Register()
    {
        // Each path has to be paired with the same builder as in the fields above, or a lookup by
        // path and one by field would yield different trees.
        Resources.Register(BLOCK_PATH, BuildBlock);
        Resources.Register(SMALL_SLIDER_PATH, () => BuildSlider(bSmall: true));
        Resources.Register(LARGE_SLIDER_PATH, () => BuildSlider(bSmall: false));
        Resources.Register(TAP_FINGER_PATH, BuildTapFinger);
        Resources.Register(SWIPE_FINGER_PATH, BuildSwipeFinger);
        Resources.Register(HOLD_FINGER_PATH, BuildHoldFinger);
        Resources.Register(TEXT_POPUP_PATH, BuildTextPopUp);
        Resources.Register(COIN_POPUP_PATH, BuildCoinRewardPopUp);
        Resources.Register(LEVEL_COMPLETED_POPUP_PATH, BuildLevelCompletedPopUp);
    }

    // ---- block -------------------------------------------------------------------------------

    private static GameObject BuildBlock()
    {
        // The root carries touch, drag and scale, while the rotation sits on the Background child.
        // Only what hangs under Background, the body and the row channels, turns with it; the
        // shadow and the gradient are children of the root and keep their orientation.
        var root = Node(null, "Block");
        var own = root.AddComponent<Widget>();
        own.Size = new Vector2(BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_HEIGHT);
        own.Depth = BLOCK_DEPTH;
        root.AddComponent<TouchArea>();
        var block = root.AddComponent<Block>();
        var drag = root.AddComponent<DragablePuzzleElement>();
        // The drag component reports the end of a move through this list, so it needs no knowledge
        // of blocks; sliders hook into it the same way.
        drag.m_OnSnapToEnd.Add(block.OnBlockMoved);
        block.m_DragSetup = drag;
        // The block receives the two templates and no slider is created here, so a fresh block has
        // none.
        block.m_SmallSliderPrefab = SmallSlider;
        block.m_LargeSliderPrefab = LargeSlider;

        var scale = root.AddComponent<TweenScale>();
        scale.Duration = 0.3f;
        scale.Curve = Ease.EaseOut;
        block.m_TweenScale = scale;

        AddSprite(root, "Shadow", "shadow_soft", BoardGeometry.BLOCK_WIDTH + 30f, BoardGeometry.BLOCK_HEIGHT + 30f, 4f, -10f, BLOCK_SHADOW_DEPTH,
            new Color4(1f, 1f, 1f, 0.75f));

        var background = Node(root, "Background").AddComponent<Widget>();
        background.Size = own.Size;
        background.Depth = BLOCK_DEPTH;
        block.m_Background = background;
        var rotation = background.GameObject.AddComponent<TweenRotation>();
        rotation.Duration = 0.32f;
        rotation.Curve = Ease.EaseInOut;
        block.m_TweenRotation = rotation;

        // The full name is needed because plain Block in an expression means the Layout field
        // above, not the component class.
        block.m_BodySprite = AddSprite(background.GameObject, "Body", Quillmark.Pegwise.UI.Block.BODY_SPRITES[0], BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_HEIGHT, 0f, 0f, BLOCK_BODY_DEPTH);
        for (var r = 0; r < 3; r++)
        {
            // With y pointing up, 1 - r places row 0 one row height above the centre, row 1 on it
            // and row 2 one below, so index 0 is the top row.
            var rowNode = Node(background.GameObject, "Row" + r, 0f, BoardGeometry.BLOCK_ROW_HEIGHT * (1 - r));
            // The three channel shapes of a row share one place and one depth. The block gets a
            // reference to each, by row index, and the builder itself hides none of them.
            block.m_Sprite_Row_HalfLeft[r] = AddSprite(rowNode, "HalfLeft", "block_row_half_left", BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_ROW_HEIGHT, 0f, 0f, BLOCK_ROW_DEPTH);
            block.m_Sprite_Row_HalfRight[r] = AddSprite(rowNode, "HalfRight", "block_row_half_right", BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_ROW_HEIGHT, 0f, 0f, BLOCK_ROW_DEPTH);
            block.m_Sprite_Row_Full[r] = AddSprite(rowNode, "Full", "block_row_full", BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_ROW_HEIGHT, 0f, 0f, BLOCK_ROW_DEPTH);
        }

        var gradient = AddSprite(root, "Gradient", "block_gradient", BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_HEIGHT, 0f, 0f, BLOCK_GRADIENT_DEPTH);
        // This resting alpha is also where the "Out" tween starts and where "In" ends; change the
        // three together or the gradient will jump when a fade begins or finishes.
        gradient.Alpha = 0.7f;
        block.m_Gradient = gradient;
        AddAlphaTween(gradient.GameObject, "Out", 0.7f, 0f, 0.25f);
        AddAlphaTween(gradient.GameObject, "In", 0f, 0.7f, 0.35f);
        return root;
    }

    /// <summary>
    /// Builds either slider size. The end markers and the body are siblings under the root, so
    /// dragging the body leaves Left, Middle and Right in place as fixed targets.
    /// </summary>
    private static GameObject BuildSlider(bool bSmall)
    {
        var root = Node(null, bSmall ? "SmallSlider" : "LargeSlider");
        var travel = bSmall ? SMALL_SLIDER_TRAVEL : LARGE_SLIDER_TRAVEL;
        var left = Node(root, "Left", -travel);
        var middle = Node(root, "Middle");
        var right = Node(root, "Right", travel);

        var body = Node(root, "Body");
        var width = bSmall ? 78f : 150f;
        var sprite = PutSprite(body, bSmall ? "slider_small" : "slider_large", width, 38f, SLIDER_DEPTH);
        // The touch area is larger than the 38-unit-high sprite: 94 by 70 for the small slider,
        // 166 by 70 for the large one.
        body.AddComponent<TouchArea>().Size = new Vector2(width + 16f, 70f);
        var slider = body.AddComponent<Slider>();
        var drag = body.AddComponent<DragablePuzzleElement>();
        drag.m_OnSnapToEnd.Add(slider.OnSliderMoved);
        slider.m_Left = left;
        slider.m_Middle = middle;
        slider.m_Right = right;
        slider.m_DragSetup = drag;
        slider.m_IsSmallSlider = bSmall;
        slider.m_SliderBody = body;
        slider.m_SliderSprite = sprite;
        return root;
    }

    // ---- pins, holders, stars: parts of the game screen ----------------------------------------

    /// <summary>
    /// One board row's holder on one side with its three pins, from the top down. The holder stands at
    /// the row's height; each pin sits on a row object at its channel's height, so the pin's own local
    /// positions (the inside and outside points) are the same for all three.
    /// </summary>
    public static PinContainer BuildPinContainer(GameObject parent, int boardRow, bool bLeft)
    {
        // The holder takes only its height from the board row, for example 580 - 280 = 300 for row
        // 1. Its x stays 0, and the rail and pin rows carry their own sideways offsets.
        var holder = Node(parent, (bLeft ? "PinsLeft" : "PinsRight") + boardRow, 0f, BoardGeometry.RowY(boardRow));
        var container = holder.AddComponent<PinContainer>();
        container.m_Left = bLeft;
        container.m_MoveInTween = AddPositionTween(holder, "In", Ease.EaseOut);
        container.m_MoveOutTween = AddPositionTween(holder, "Out", Ease.EaseIn);

        var railX = bLeft ? -BoardGeometry.HOLDER_X : BoardGeometry.HOLDER_X;
        // The rail's x is mirrored between the sides but the shadow's shift of 4 right and 8 down
        // is not, so shadows fall the same way on both.
        AddSprite(holder, "Shadow", "shadow_soft", 96f, BoardGeometry.BLOCK_HEIGHT + 40f, railX + 4f, -8f, HOLDER_DEPTH - 1, new Color4(1f, 1f, 1f, 0.6f));
        AddSprite(holder, "Rail", "pin_holder", 66f, BoardGeometry.BLOCK_HEIGHT + 8f, railX, 0f, HOLDER_DEPTH);
        for (var r = 0; r < 3; r++)
        {
            // The pin's own local y already lifts it by PIN_LOCAL_Y; taking that off the row node
            // brings the needle back onto the channel's centre line.
            var rowNode = Node(holder, "PinRow" + r, bLeft ? BoardGeometry.LEFT_PIN_ROW_X : BoardGeometry.RIGHT_PIN_ROW_X,
                BoardGeometry.BLOCK_ROW_HEIGHT * (1 - r) - BoardGeometry.PIN_LOCAL_Y);
            BuildPin(rowNode, bLeft);
        }
        return container;
    }

    /// <summary>
    /// Builds one pin with its needle, touch area, button, gem, sparkles and two tweens. A right
    /// pin mirrors the left one: pivot, flip and the signs of the x offsets all depend on bLeft and
    /// have to change together.
    /// </summary>
    private static Pin BuildPin(GameObject parent, bool bLeft)
    {
        var go = Node(parent, "Pin");
        var pin = go.AddComponent<Pin>();
        pin.m_IsLeft = bLeft;
        // The pin is created at its inside point, not at its resting place outside the block.
        go.LocalPosition = bLeft ? pin.m_LeftPinInsidePos : pin.m_RightPinInsidePos;

        // The object stands at the needle's tip; the head is 135 units behind it.
        var needle = PutSprite(go, "pin", 150f, 30f, PIN_DEPTH);
        // A pivot at the right edge makes a left needle cover -150 to 0, with its tip on the
        // origin; a right needle covers 0 to 150.
        needle.Pivot = new Vector2(bLeft ? 1f : 0f, 0.5f);
        needle.FlipX = !bLeft;
        var headX = bLeft ? -135f : 135f;
        var area = go.AddComponent<TouchArea>();
        area.Size = new Vector2(186f, 72f);
        // For a left pin the area runs from -162 to 24, which takes in the whole gem and reaches a
        // little past the tip; a right pin has -24 to 162.
        area.Center = new Vector2(bLeft ? -69f : 69f, 0f);
        var button = go.AddComponent<Button>();
        button.Target = needle;
        // A scale of 1 for press and hover keeps the needle's size unchanged while the pointer is
        // on it.
        button.PressScale = 1f;
        button.HoverScale = 1f;
        // The keys reach the pins through the board's cursor.
        button.Focusable = false;
        button.OnClick += pin.OnClick;
        pin.m_Button = button;

        pin.m_SpriteIndicator = AddSprite(go, "Gem", Pin.GEM_MOVABLE, 44f, 44f, headX, 0f, PIN_DEPTH + 1);
        // The effect has its own node at the head, because the pin's origin is the tip and
        // sparkles placed there would burst at the wrong end.
        var fx = Node(go, "UnlockedFX", headX).AddComponent<ParticleEffect>();
        fx.SpriteName = "sparkle";
        fx.BurstCount = 10;
        fx.Lifetime = 0.6f;
        fx.StartSpeed = 260f;
        fx.Gravity = new Vector2(0f, -300f);
        fx.StartSize = 30f;
        fx.EndSize = 6f;
        fx.StartColor = Color4.FromHex("FFE9A0");
        fx.Depth = PIN_DEPTH + 2;
        pin.m_UnlockedFX = fx;

        // Neither this tween nor "Error" is stored in a field of the pin, so the names are what
        // tells them apart. Only their durations are set here, not their end points.
        var popOut = AddPositionTween(go, "Normal", Ease.EaseOut);
        popOut.Duration = 0.22f;
        var error = AddPositionTween(go, "Error", Ease.Punch);
        error.Duration = 0.28f;
        return pin;
    }

    /// <summary>A star of the level-end panel over its empty socket.</summary>
    public static LevelEndStar BuildLevelEndStar(GameObject parent, string name, float x, float y, float size, int depth)
    {
        // The socket is a sibling of the star, not its parent, so it stays still and visible while
        // the star scales and fades. Socket, star and sparkles take depth, depth + 1 and depth +
        // 2, which the caller has to leave free.
        AddSprite(parent, name + "Socket", "star_empty", size, size, x, y, depth);
        var sprite = AddSprite(parent, name, "star_full", size, size, x, y, depth + 1);
        var star = sprite.GameObject.AddComponent<LevelEndStar>();
        var scale = sprite.GameObject.AddComponent<TweenScale>();
        scale.From = new Vector3(2.2f, 2.2f, 1f);
        scale.To = Vector3.One;
        scale.Curve = Ease.BackOut;
        star.m_ScaleTween = scale;
        var fade = sprite.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        star.m_FadeTween = fade;
        var fx = sprite.GameObject.AddComponent<ParticleEffect>();
        fx.SpriteName = "sparkle";
        fx.BurstCount = 14;
        fx.Lifetime = 0.7f;
        fx.StartSpeed = 380f;
        fx.StartSize = 40f;
        fx.EndSize = 8f;
        fx.StartColor = GOLD;
        fx.Depth = depth + 2;
        star.m_FX = fx;
        return star;
    }

    // ---- fingers -----------------------------------------------------------------------------

    /// <summary>The finger image with its tip on its object's origin, so a finger's position is where it points.</summary>
    private static Sprite AddFinger(GameObject parent)
    {
        var finger = AddSprite(parent, "Finger", "finger", 120f, 160f, 0f, 0f, FINGER_DEPTH + 1);
        // FingerTip is measured from the image's top left, the pivot from its bottom, hence the 1
        // minus. A tip at (30, 40), say, would give a pivot of (0.25, 0.75). The divisors have to
        // match the sprite's size in the line above.
        finger.Pivot = new Vector2(GameArt.FingerTip.X / 120f, 1f - GameArt.FingerTip.Y / 160f);
        return finger;
    }

    /// <summary>
    /// Builds a pulsing ring under a finger that has two tap motions. The ring's tweens are enabled
    /// here, the finger's "SingleTap" and "DoubleTap" are not.
    /// </summary>
    private static GameObject BuildTapFinger()
    {
        var root = Node(null, "TapFinger");
        var tap = root.AddComponent<TutorialTapFinger>();
        var ring = AddSprite(root, "Ring", "finger_ring", 96f, 96f, 0f, 0f, FINGER_DEPTH);
        var ringScale = ring.GameObject.AddComponent<TweenScale>();
        ringScale.From = new Vector3(0.4f, 0.4f, 1f);
        ringScale.To = new Vector3(1.3f, 1.3f, 1f);
        ringScale.Duration = 0.9f;
        ringScale.Style = TweenStyle.Loop;
        ringScale.Curve = Ease.EaseOut;
        ringScale.Enabled = true;
        // Lasts 0.9 seconds like the ring's growth, so the ring has faded to nothing when both
        // loops jump back to the start.
        AddAlphaTween(ring.GameObject, "RingFade", 0.9f, 0f, 0.9f, TweenStyle.Loop).Enabled = true;

        var finger = AddFinger(root);
        tap.m_FingerSprite = finger;
        var single = finger.GameObject.AddComponent<TweenScale>();
        single.TweenName = "SingleTap";
        single.From = Vector3.One;
        single.To = new Vector3(0.86f, 0.86f, 1f);
        // Ping-pong makes a full press and release take 2 x 0.45 = 0.9 seconds, the same period as
        // the ring.
        single.Duration = 0.45f;
        single.Style = TweenStyle.PingPong;
        single.Curve = Ease.EaseInOut;
        var twice = finger.GameObject.AddComponent<TweenScale>();
        twice.TweenName = "DoubleTap";
        twice.From = Vector3.One;
        twice.To = new Vector3(0.86f, 0.86f, 1f);
        twice.Duration = 1.2f;
        twice.Style = TweenStyle.Loop;
        // The curve returns to 0 by itself after each press, which is why this tween loops where
        // the single tap uses ping-pong.
        twice.CustomCurve = DoubleTapCurve;
        return root;
    }

    /// <summary>Two quick presses, then a rest.</summary>
    private static float DoubleTapCurve(float t)
    {
        // One press is half a sine wave 0.16 wide: the first rises from 0.05, peaks at 0.13 and
        // ends at 0.21, the second peaks at 0.35 and ends at 0.43. They do not overlap, so the
        // maximum picks whichever is active. Over 1.2 seconds the rest after the second press
        // lasts about 0.68 seconds.
        static float Bump(float x, float start) => x < start || x > start + 0.16f ? 0f : MathF.Sin(MathF.PI * (x - start) / 0.16f);
        return Math.Max(Bump(t, 0.05f), Bump(t, 0.27f));
    }

    /// <summary>How far above its path the swipe finger's art is drawn, in the tutorials' space.</summary>
    private const float SWIPE_ART_RAISE = 75f;

    private static GameObject BuildSwipeFinger()
    {
        var root = Node(null, "SwipeFinger");
        var swipe = root.AddComponent<TutorialSwipeFinger>();
        root.AddComponent<Widget>().Size = new Vector2(120f, 160f);
        swipe.m_FingerSprite = AddFinger(root);
        // The swipes' fixed heights run one block row below the rows they show (the slider swipe of the
        // second level would brush the middle row), so the swipe art sits one row higher than its path.
        swipe.m_FingerSprite.GameObject.LocalPosition = new Vector3(0f, SWIPE_ART_RAISE, 0f);
        // The tween moves the root, so the art's raise on the child stays constant along the path.
        // Its duration has to equal the fade's, since the two curves are timed against each other.
        var move = root.AddComponent<TweenPosition>();
        move.Duration = 1.5f;
        move.Style = TweenStyle.Loop;
        // The finger waits until t = 0.15, travels until 0.8 and then holds; at t = 0.475 the
        // inner value is 0.325 / 0.65 = 0.5. The clamp keeps it at the ends outside that span.
        move.CustomCurve = t => EaseCurves.Evaluate(Ease.EaseInOut, Math.Clamp((t - 0.15f) / 0.65f, 0f, 1f));
        swipe.m_PositionTween = move;
        var fade = root.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 1.5f;
        fade.Style = TweenStyle.Loop;
        // The finger is fully visible from 0.12 to 0.85, which encloses the whole movement. It is
        // transparent at t = 0 and t = 1, so the jump back to the start of the path is not seen.
        fade.CustomCurve = t => t < 0.12f ? t / 0.12f : t > 0.85f ? Math.Max(0f, (1f - t) / 0.15f) : 1f;
        swipe.m_FadeTween = fade;
        return root;
    }

    /// <summary>
    /// Builds the hold hint: ring, finger and a progress bar below them. "Down" and "Up" share one
    /// pressed scale, so the release starts exactly where the press ended.
    /// </summary>
    private static GameObject BuildHoldFinger()
    {
        var root = Node(null, "HoldFinger");
        var hold = root.AddComponent<TutorialHoldFinger>();
        AddSprite(root, "Ring", "finger_ring", 96f, 96f, 0f, 0f, FINGER_DEPTH);
        var finger = AddFinger(root);
        var pressed = new Vector3(0.85f, 0.85f, 1f);
        AddScaleTween(finger.GameObject, "Down", Vector3.One, pressed, 0.2f);
        AddScaleTween(finger.GameObject, "Up", pressed, Vector3.One, 0.2f, Ease.BackOut);
        hold.m_ProgressBar = AddProgressBar(root, "Progress", 180f, 32f, 40f, -190f, FINGER_DEPTH + 2);
        return root;
    }

    // ---- pop-ups -----------------------------------------------------------------------------

    private static GameObject BuildTextPopUp()
    {
        var root = Node(null, "TextPopUp");
        var box = root.AddComponent<Widget>();
        // The size has to be set before AddPraise, which reads it to size the label.
        box.Size = new Vector2(600f, 120f);
        var popUp = root.AddComponent<TextPopUp>();
        (popUp.m_Label, popUp.m_FadeTween, popUp.m_PositionTween, popUp.m_ScaleTween) =
            AddPraise(box, HEADER_SIZE, 0.5f, popUp.DeletePopUp, 180f, 1.3f, Ease.EaseOut);
        popUp.m_Label.Bold = true;
        return root;
    }

    /// <summary>
    /// Same construction as the text pop-up, only larger and slower: a delay of 1 plus the 0.8
    /// second fade again matches the drift of 1.8 seconds.
    /// </summary>
    private static GameObject BuildLevelCompletedPopUp()
    {
        var root = Node(null, "LevelCompletedPopUp");
        var box = root.AddComponent<Widget>();
        box.Size = new Vector2(800f, 160f);
        var popUp = root.AddComponent<LevelCompletedPopUp>();
        (popUp.m_Label, popUp.m_FadeTween, popUp.m_PositionTween, popUp.m_ScaleTween) =
            AddPraise(box, TITLE_SIZE, 1f, popUp.DeletePopUp, 120f, 1.8f, Ease.Linear);
        return root;
    }

    /// <summary>
    /// A praise pop-up's label, filling <paramref name="box"/>, and its three tweens: it pops up in size, drifts
    /// up by <paramref name="rise"/> and, after <paramref name="fadeDelay"/>, fades out, then <paramref name="faded"/> runs.
    /// </summary>
    private static (Label Label, TweenAlpha Fade, TweenPosition Drift, TweenScale Pop) AddPraise(Widget box, int fontSize,
        float fadeDelay, Action faded, float rise, float driftSeconds, Ease driftCurve)
    {
        var root = box.GameObject;
        var size = box.Size;
        var label = AddLabel(root, "Label", null, size.X, size.Y, 0f, 0f, fontSize, GOLD, POPUP_DEPTH);
        var fade = AddAlphaTween(root, "", 1f, 0f, 0.8f);
        fade.Delay = fadeDelay;
        // The callback hangs on the fade alone; the end of the drift or of the scaling triggers
        // nothing.
        fade.Finished += faded;
        var drift = root.AddComponent<TweenPosition>();
        drift.To = new Vector3(0f, rise, 0f);
        drift.Duration = driftSeconds;
        drift.Curve = driftCurve;
        return (label, fade, drift, AddPopScale(root));
    }

    /// <summary>
    /// The drift moves the root while the scale tweens act on the body, so glow, coin and amount
    /// grow and shrink as one.
    /// </summary>
    private static GameObject BuildCoinRewardPopUp()
    {
        var root = Node(null, "CoinRewardPopUp");
        var popUp = root.AddComponent<PopupCoinReward>();
        var drift = root.AddComponent<TweenPosition>();
        drift.To = new Vector3(0f, 260f, 0f);
        drift.Duration = 0.8f;
        drift.Curve = Ease.EaseIn;
        popUp.m_PositionTween = drift;

        var body = Node(root, "Body");
        AddSprite(body, "Glow", "glow", 320f, 320f, 0f, 0f, POPUP_DEPTH, new Color4(1f, 0.9f, 0.5f, 0.6f));
        AddSprite(body, "Coin", "coin", 150f, 150f, 0f, 20f, POPUP_DEPTH + 1);
        AddScaleTween(body, "Intro", Vector3.Zero, Vector3.One, 0.45f, Ease.BackOut);
        // Its end calls FadedOut. It lasts 0.8 seconds like the drift, and the label's fade only
        // 0.6, so when they start together the amount is gone before the coin has shrunk away.
        AddScaleTween(body, "Remove", Vector3.One, Vector3.Zero, 0.8f, Ease.EaseIn).Finished += popUp.FadedOut;

        var label = AddLabel(body, "Amount", null, 300f, 90f, 0f, -110f, HEADER_SIZE, GOLD, POPUP_DEPTH + 2);
        label.Bold = true;
        popUp.m_LabelAmount = label;
        popUp.m_AlphaTween_Label = AddAlphaTween(label.GameObject, "", 1f, 0f, 0.6f);
        return root;
    }

    // ---- tweens ------------------------------------------------------------------------------

    private static TweenAlpha AddAlphaTween(GameObject go, string name, float from, float to, float seconds, TweenStyle style = TweenStyle.Once)
    {
        // The name lets a caller keep several fades on one object. The tween is not enabled here;
        // a caller that wants it running at once sets Enabled on the result.
        var tween = go.AddComponent<TweenAlpha>();
        tween.TweenName = name;
        tween.From = from;
        tween.To = to;
        tween.Duration = seconds;
        tween.Style = style;
        return tween;
    }

    /// <summary>
    /// The entrance shared by the praise pop-ups: from 0.4 to full size in 0.35 seconds, over
    /// before either pop-up's fade delay has passed.
    /// </summary>
    private static TweenScale AddPopScale(GameObject go)
    {
        var tween = go.AddComponent<TweenScale>();
        tween.From = new Vector3(0.4f, 0.4f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.35f;
        tween.Curve = Ease.BackOut;
        return tween;
    }
}
