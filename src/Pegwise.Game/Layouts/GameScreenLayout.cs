using System.Numerics;
using Pegwise.Engine;
using static Quillmark.Pegwise.UI.LayoutKit;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// "UserInterface/Screens/Screen_Game": the game screen's template.
/// <code>
/// Screen_Game           panel, background, the header (exit, live stars, settings, level and goal)
///   Board               the board's own space (see <see cref="BoardGeometry"/>)
///     Blocks            the blocks container, with its "In" and "Out" tweens and the ten slot anchors
///     PinsLeft1 ..      eight pin holders, row by row, left then right: the pins' order is their index
///     EndBlockAnchor    the end block with the move counter in its recess, undo and redo left of it, hint right
///     EndButton         left of the top row, with its glow; the retry button right of it
///     Tutorials         the tutorials' finger space
///     HintSpace         the hint finger's space, the tutorials' own
///   HintNotice          what the hint says when it has no step to show, over the level and goal line
///   TutorialPanel       the hint text
///   LevelEnd            the level-end panel: title, three stars, solved label, continue and next-level buttons
/// </code>
/// </summary>
internal static class GameScreenLayout
{
    public const string PATH = "UserInterface/Screens/Screen_Game";

    private const int HUD_DEPTH = 40;
    /// <summary>Under the blocks (and their shadows): the end block's slide-in overshoots into the bottom row.</summary>
    private const int END_BLOCK_DEPTH = BoardLayouts.BLOCK_SHADOW_DEPTH - 2;
    private const int BUTTON_DEPTH = 30;
    private const int TUTORIAL_PANEL_DEPTH = 60;
    private const int LEVEL_END_DEPTH = 100;

    /// <summary>Where the end block waits below the screen (the default start would leave its top in view).</summary>
    private static readonly Vector3 END_BLOCK_HIDDEN_POS = new(0f, -1200f, 0f);

    public static GameObject Build()
    {
        var root = ScreenRoot("Screen_Game");
        var screen = root.AddComponent<Screen_Game>();
        screen.m_ScreenId = ScreenSystem.ScreenId.Game;
        screen.m_BlockPrefab = BoardLayouts.Block;

        BuildHeader(root, screen);
        var board = Node(root, "Board");
        BuildBlocksContainer(board, screen);
        var containers = new List<PinContainer>();
        for (var row = 1; row <= BoardGeometry.MAX_PIN_ROWS; row++)
        {
            containers.Add(BoardLayouts.BuildPinContainer(board, row, bLeft: true));
            containers.Add(BoardLayouts.BuildPinContainer(board, row, bLeft: false));
        }
        screen.m_PinContainers = [.. containers];
        BuildEndBlock(board, screen);
        BuildStepButtons(screen);
        BuildButtons(board, screen);
        var cursor = board.AddComponent<BoardCursor>();
        cursor.m_Screen = screen;
        screen.m_BoardCursor = cursor;
        board.AddComponent<FocusDefault>();
        BuildTutorials(root, board, screen);
        BuildHint(root, board, screen);
        BuildLevelEnd(root, screen);
        return root;
    }

    private static void BuildHeader(GameObject root, Screen_Game screen)
    {
        AddIconButton(root, "ExitButton", "icon_menu", -HEADER_BUTTON_X, HEADER_Y + 20f, HUD_DEPTH, screen.OnExitButton);
        AddIconButton(root, "SettingsButton", "icon_settings", HEADER_BUTTON_X, HEADER_Y + 20f, HUD_DEPTH, screen.OpenSettingsWindow);

        AddSprite(root, "StarPlateShadow", "shadow_soft", 470f, 180f, 6f, HEADER_Y + 8f, HUD_DEPTH - 1, new Color4(1f, 1f, 1f, 0.6f));
        AddSprite(root, "StarPlate", "title_plate", 440f, 150f, 0f, HEADER_Y + 20f, HUD_DEPTH);
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 118f;
            var y = HEADER_Y + 20f + (i == 1 ? 8f : 0f);
            AddSprite(root, "StarSocket" + i, "star_empty", 100f, 100f, x, y, HUD_DEPTH + 1);
            screen.m_Stars[i] = AddSprite(root, "Star" + i, "star_full", 100f, 100f, x, y, HUD_DEPTH + 2);
        }

        var lineY = HEADER_Y - 92f;
        screen.m_LevelNumber = AddLabel(root, "LevelNumber", null, 420f, 60f, -280f, lineY, BODY_SIZE, CREAM, HUD_DEPTH, TextAlign.Left);
        screen.m_MoveGoal = AddLabel(root, "MoveGoal", null, 420f, 60f, 280f, lineY, BODY_SIZE, CREAM, HUD_DEPTH, TextAlign.Right);
    }

    private static void BuildBlocksContainer(GameObject board, Screen_Game screen)
    {
        var container = Node(board, "Blocks");
        container.LocalPosition = BoardGeometry.BLOCKS_OUT_POS;
        var widget = container.AddComponent<Widget>();
        widget.Size = new Vector2(2f * BoardGeometry.OUTER_EDGE_X, BoardGeometry.ROW_STEP * 5f);
        screen.m_Container_Blocks = widget;

        AddPositionTween(container, "In", BoardGeometry.BLOCKS_OUT_POS, Vector3.Zero, 0.6f, Ease.BackOut);
        AddPositionTween(container, "Out", Vector3.Zero, BoardGeometry.BLOCKS_OUT_POS, 0.6f, Ease.EaseIn);

        var anchors = new Widget[BoardGeometry.MAX_SLOTS];
        for (var i = 0; i < anchors.Length; i++)
        {
            var p = BoardGeometry.SlotPosition(i);
            var anchor = Node(container, "Slot" + i, p.X, p.Y).AddComponent<Widget>();
            anchor.Size = new Vector2(BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_HEIGHT);
            AddSprite(anchor.GameObject, "Hollow", "slot_empty", BoardGeometry.BLOCK_WIDTH, BoardGeometry.BLOCK_HEIGHT, 0f, 0f, 5);
            anchors[i] = anchor;
        }
        screen.m_BlockPositions = anchors;
    }

    private static void BuildEndBlock(GameObject board, Screen_Game screen)
    {
        var anchor = Node(board, "EndBlockAnchor", 0f, BoardGeometry.END_BLOCK_ANCHOR_Y);
        var endBlock = Node(anchor, "EndBlock");
        screen.m_EndBlock = endBlock;
        screen.m_EndBlockStartPos = END_BLOCK_HIDDEN_POS;
        AddSprite(endBlock, "Shadow", "shadow_soft", 430f, 180f, 5f, -10f, END_BLOCK_DEPTH - 1, new Color4(1f, 1f, 1f, 0.7f));
        AddSprite(endBlock, "Body", "end_block", 400f, 150f, 0f, 0f, END_BLOCK_DEPTH);
        AddLabel(endBlock, "MovesCaption", "Game_Moves", 200f, 34f, 0f, 30f, 26, LayoutKit.GOLD, END_BLOCK_DEPTH + 1);
        screen.m_Moves = AddLabel(endBlock, "Moves", null, 200f, 70f, 0f, -12f, HEADER_SIZE, CREAM, END_BLOCK_DEPTH + 1);
        screen.m_Moves.Text = Screen_Game.FormatMoveCount(0);
        screen.m_Moves.Bold = true;

        AddPositionTween(endBlock, "In", Ease.BackOut);
        AddPositionTween(endBlock, "Out", Ease.EaseIn);
    }

    /// <summary>
    /// Undo and redo left of the move counter, the hint right of it: they ride on the end block, so they
    /// come and go with the board and stay below the last row, away from the pins, the end button and
    /// every finger of the tutorials.
    /// </summary>
    private static void BuildStepButtons(Screen_Game screen)
    {
        var endBlock = screen.m_EndBlock!;
        screen.m_UndoButton = StepButton(endBlock, "UndoButton", "icon_undo", "Game_Undo", -STEP_BUTTON_OUTER_X, () => screen.Undo());
        screen.m_RedoButton = StepButton(endBlock, "RedoButton", "icon_redo", "Game_Redo", -STEP_BUTTON_OUTER_X + STEP_BUTTON_STEP, () => screen.Redo());
        screen.m_HintButton = StepButton(endBlock, "HintButton", "icon_hint", "Game_Hint", STEP_BUTTON_OUTER_X, screen.ShowHint);
    }

    private const float STEP_BUTTON_SIZE = 112f;

    /// <summary>Far enough out that the hand of the tutorials' finger on the lowest right pin does not cover the hint button.</summary>
    private const float STEP_BUTTON_OUTER_X = 440f;
    private const float STEP_BUTTON_STEP = STEP_BUTTON_SIZE + 18f;

    /// <summary>At the end block's own depths, beneath the blocks like the end block itself.</summary>
    private static Button StepButton(GameObject endBlock, string name, string icon, string captionKey, float x, Action onClick)
    {
        var button = AddIconButton(endBlock, name, icon, x, 12f, END_BLOCK_DEPTH, onClick, size: STEP_BUTTON_SIZE);
        var caption = AddLabel(button.GameObject, "Caption", captionKey, STEP_BUTTON_SIZE + 16f, 34f, 0f, -STEP_BUTTON_SIZE * 0.5f - 18f,
            24, CREAM, END_BLOCK_DEPTH + 1);
        caption.Overflow = LabelOverflow.Shrink;
        return button;
    }

    private static void BuildHint(GameObject root, GameObject board, Screen_Game screen)
    {
        var space = Node(board, "HintSpace");
        space.LocalPosition = BoardGeometry.TUTORIAL_ORIGIN;
        space.LocalScale = new Vector3(BoardGeometry.TUTORIAL_SCALE, BoardGeometry.TUTORIAL_SCALE, 1f);
        screen.m_HintSpace = space;
        screen.m_HintSwipeFingerPrefab = BoardLayouts.SwipeFinger;
        screen.m_HintTapFingerPrefab = BoardLayouts.TapFinger;

        // Over the header's level and goal line, so the board and the move counter stay in view.
        var (notice, text) = WoodStrip(root, "HintNotice", HEADER_Y - 92f, 1000f, 100f, 940f, 70f);
        screen.m_HintNotice = notice;
        screen.m_HintNoticeLabel = text;
        notice.SetActive(false);
    }

    /// <summary>A wooden strip with a soft shadow and one line of dark text that shrinks to fit, over the board.</summary>
    private static (GameObject Strip, Label Text) WoodStrip(GameObject root, string name, float y, float width, float height, float textWidth, float textHeight)
    {
        var strip = Node(root, name, 0f, y);
        AddSprite(strip, "Shadow", "shadow_soft", width + 16f, height + 16f, 6f, -8f, TUTORIAL_PANEL_DEPTH - 1, new Color4(1f, 1f, 1f, 0.6f));
        AddSprite(strip, "Frame", "panel_wood", width, height, 0f, 0f, TUTORIAL_PANEL_DEPTH);
        var text = AddLabel(strip, "Text", null, textWidth, textHeight, 0f, 0f, BODY_SIZE, DARK_WOOD, TUTORIAL_PANEL_DEPTH + 1);
        text.Overflow = LabelOverflow.Shrink;
        return (strip, text);
    }

    private static void BuildButtons(GameObject board, Screen_Game screen)
    {
        var pos = BoardGeometry.END_BUTTON_POS;
        var glow = AddSprite(board, "EndButtonGlow", "button_glow", 460f, 320f, pos.X, pos.Y, BUTTON_DEPTH);
        var pulse = glow.GameObject.AddComponent<TweenAlpha>();
        pulse.From = 0.75f;
        pulse.To = 1f;
        pulse.Duration = 0.8f;
        pulse.Style = TweenStyle.PingPong;
        pulse.Curve = Ease.EaseInOut;
        pulse.Enabled = true;
        AddSprite(glow.GameObject, "Halo", "glow", 560f, 330f, 0f, 0f, BUTTON_DEPTH - 1, new Color4(1f, 0.85f, 0.4f, 1f));
        screen.m_SpriteButtonGlow = glow.GameObject;
        var end = AddButton(board, "EndButton", Screen_Game.END_BUTTON_NOT_READY, 220f, 110f, pos.X, pos.Y, BUTTON_DEPTH + 2, screen.OnEndButtoClicked);
        screen.m_SpriteEndButton = (Sprite)end.Target!;

        var retry = BoardGeometry.RETRY_BUTTON_POS;
        AddIconButton(board, "RetryButton", "icon_retry", retry.X, retry.Y, BUTTON_DEPTH + 2, screen.OnRetryButton, size: 130f);
    }

    private static void BuildTutorials(GameObject root, GameObject board, Screen_Game screen)
    {
        var space = Node(board, "Tutorials");
        space.LocalPosition = BoardGeometry.TUTORIAL_ORIGIN;
        space.LocalScale = new Vector3(BoardGeometry.TUTORIAL_SCALE, BoardGeometry.TUTORIAL_SCALE, 1f);
        var tutorials = space.AddComponent<Tutorials>();
        tutorials.m_TutSwipeFingerPrefab = BoardLayouts.SwipeFinger;
        tutorials.m_TutTapFingerPrefab = BoardLayouts.TapFinger;
        screen.m_Tutorials = tutorials;

        var (panel, text) = WoodStrip(root, "TutorialPanel", SCREEN_BOTTOM + 150f, 940f, 200f, 840f, 150f);
        tutorials.m_Container_Tutorial = panel;
        tutorials.m_Label_TutorialText = text;
        panel.SetActive(false);
    }

    private static void BuildLevelEnd(GameObject root, Screen_Game screen)
    {
        var panel = Node(root, "LevelEnd");
        panel.LocalPosition = screen.m_LevelEndContainerOutPos;
        screen.m_LevelEndContainer = panel;
        AddPositionTween(panel, "In", Ease.BackOut);
        AddPositionTween(panel, "Out", Ease.EaseIn);

        const float HEIGHT = 900f;
        AddSprite(panel, "Shadow", "shadow_soft", WINDOW_WIDTH + 40f, HEIGHT + 40f, 8f, -12f, LEVEL_END_DEPTH - 1, new Color4(1f, 1f, 1f, 0.7f));
        AddSprite(panel, "Frame", "panel_wood", WINDOW_WIDTH, HEIGHT, 0f, 0f, LEVEL_END_DEPTH);
        AddSprite(panel, "TitlePlate", "title_plate", 640f, 140f, 0f, HEIGHT * 0.5f, LEVEL_END_DEPTH + 1);
        AddLabel(panel, "Title", "LevelEnd_Title", 560f, 100f, 0f, HEIGHT * 0.5f + 2f, HEADER_SIZE, CREAM, LEVEL_END_DEPTH + 2);
        AddSprite(panel, "StarInset", "panel_inset", 780f, 300f, 0f, 150f, LEVEL_END_DEPTH + 1);
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 210f : 170f;
            screen.m_LevelEndStars[i] = BoardLayouts.BuildLevelEndStar(panel, "Star" + i, (i - 1) * 240f, 150f + (i == 1 ? 20f : 0f), size, LEVEL_END_DEPTH + 2);
        }

        var solved = AddLabel(panel, "SolvedIn", null, 760f, 90f, 0f, -90f, HEADER_SIZE, DARK_WOOD, LEVEL_END_DEPTH + 2);
        screen.m_SolvedInLabel = solved;
        var scale = solved.GameObject.AddComponent<TweenScale>();
        scale.From = new Vector3(0.5f, 0.5f, 1f);
        scale.To = Vector3.One;
        scale.Duration = 0.4f;
        scale.Curve = Ease.BackOut;
        screen.m_SolvedLabelScaleTween = scale;
        var fade = solved.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.3f;
        screen.m_SolvedLabelAlphaTween = fade;

        screen.m_ContinueButton = AddTextButton(panel, "NextButton", "button_green", "Button_Next", 430f, 140f, 0f, -290f, LEVEL_END_DEPTH + 2,
            screen.OnPlayNextLevelButtonPressed, out _, icon: "icon_menu", fontSize: BODY_SIZE);
        screen.m_NextLevelButton = AddTextButton(panel, "NextLevelButton", "button_green", "Button_NextLevel", 430f, 140f,
            Screen_Game.LEVEL_END_BUTTON_X, -290f, LEVEL_END_DEPTH + 2, screen.OnNextLevelButton, out _, icon: "icon_next", fontSize: BODY_SIZE);
        // Above the board's claim, so the focus moves here once the panel has come in.
        screen.m_ContinueButton.GameObject.AddComponent<FocusDefault>().Priority = 2;
    }
}
