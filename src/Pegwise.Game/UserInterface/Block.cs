using System.Collections;
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;

namespace Quillmark.Pegwise.UI;

/// <summary>Presented orientation of a block.</summary>
public enum ERotation
{
    Normal = 0,
    UpsideDown = 1,
}

/// <summary>
/// The wooden block the player touches. Shows one block configuration by its row kinds, drags into
/// the free neighbouring slot along the segment the rules allow, and turns upside down on a double tap.
/// Every rule question goes to the current <see cref="PuzzleLogic"/>.
/// </summary>
public class Block : Component, IBlock, IDoubleClickHandler, IDragEndHandler
{
    private const int DEPTH_RAISE = 20;
    private const float TURN_STEP_SECONDS = 0.35f;

    /// <summary>How long a block takes to glide into its slot when a step is undone or redone.</summary>
    public const float GLIDE_SECONDS = 0.22f;

    /// <summary>Block bodies in three woods, so a board is not all one colour.</summary>
    public static readonly string[] BODY_SPRITES = ["block_body", "block_body_1", "block_body_2"];

    public Layout? m_SmallSliderPrefab;
    public Layout? m_LargeSliderPrefab;
    public Sprite?[] m_Sprite_Row_Full = new Sprite?[3];
    public Sprite?[] m_Sprite_Row_HalfRight = new Sprite?[3];
    public Sprite?[] m_Sprite_Row_HalfLeft = new Sprite?[3];
    public Widget? m_Background;

    /// <summary>The block's wooden body; its wood is picked by the block's id.</summary>
    public Sprite? m_BodySprite;
    public Widget? m_Gradient;
    public TweenAlpha? m_GradientTweenOut;
    public TweenAlpha? m_GradientTweenIn;
    public DragablePuzzleElement? m_DragSetup;
    public TweenRotation? m_TweenRotation;
    public TweenScale? m_TweenScale;
    public List<Slider?> m_Sliders = new();
    public Vector3 m_NormalScale = Vector3.One;
    public Vector3 m_RaisedScale = new(1.1f, 1.1f, 1.1f);
    public ERotation m_CurrentRotation;
    public Vector3 m_RotationNormal = Vector3.Zero;
    public Vector3 m_RotationFlipped = new(0f, 0f, 180f);
    public int m_BlockID;
    public EBlockMoveDirection m_AllowedMoveDir;

    /// <summary>Turns running at once (double taps may overlap); the gradient fades out with the first and in after the last.</summary>
    private int m_TurnsRunning;

    private SequenceHandle? m_GlideHandle;

    protected override void Awake()
    {
        var gradient = m_Gradient.Alive()?.GameObject;
        m_GradientTweenOut = Tweener.Find<TweenAlpha>(gradient, "Out", false);
        m_GradientTweenIn = Tweener.Find<TweenAlpha>(gradient, "In", false);
    }

    public void InitBlock(BlockConfiguration blockSetup)
    {
        m_BlockID = blockSetup.m_BlockId;
        m_Sliders = new List<Slider?>();
        if (m_BodySprite.Alive() is { } body)
            body.SpriteName = BODY_SPRITES[(int)((uint)m_BlockID % BODY_SPRITES.Length)];
        for (var r = 0; r < blockSetup.m_Rows.Length; r++)
        {
            m_Sliders.Add(null);
            Show(m_Sprite_Row_HalfLeft, r, false);
            Show(m_Sprite_Row_HalfRight, r, false);
            Show(m_Sprite_Row_Full, r, false);
            switch (blockSetup.m_Rows[r])
            {
                case ERowDefinition.Left:
                    Show(m_Sprite_Row_HalfLeft, r, true);
                    break;
                case ERowDefinition.Right:
                    Show(m_Sprite_Row_HalfRight, r, true);
                    break;
                case ERowDefinition.Both:
                    Show(m_Sprite_Row_HalfLeft, r, true);
                    Show(m_Sprite_Row_HalfRight, r, true);
                    break;
                case ERowDefinition.SmallSlider:
                case ERowDefinition.LargeSlider:
                    Show(m_Sprite_Row_Full, r, true);
                    m_Sliders[r] = CreateSlider(blockSetup, r);
                    break;
            }
        }

        m_CurrentRotation = blockSetup.m_Rotated ? ERotation.UpsideDown : ERotation.Normal;
        if (m_Background.Alive() is { } background)
            background.GameObject.WorldEulerAngles = m_CurrentRotation == ERotation.UpsideDown ? m_RotationFlipped : m_RotationNormal;
        foreach (var slider in m_Sliders)
            slider.Alive()?.FlipSliderSprite(m_CurrentRotation);
        CalculateBlockMovementLimits();
    }

    private Slider? CreateSlider(BlockConfiguration blockSetup, int row)
    {
        var small = blockSetup.m_Rows[row] == ERowDefinition.SmallSlider;
        var prefab = small ? m_SmallSliderPrefab : m_LargeSliderPrefab;
        var parent = m_Sprite_Row_Full[row].Alive()?.GameObject ?? GameObject;
        var slider = prefab?.Instantiate(parent)?.GetComponentInChildren<Slider>(true);
        if (slider is null)
        {
            Log.Error($"Block {m_BlockID}: no slider template for row {row}.");
            return null;
        }
        slider.InitSlider(this, blockSetup.m_SliderPos[row], m_BlockID, row);
        return slider;
    }

    private static void Show(Sprite?[] sprites, int row, bool bShow)
    {
        if (row < sprites.Length && sprites[row].Alive() is { } sprite)
            sprite.GameObject.SetActive(bShow);
    }

    public void CalculateBlockMovementLimits()
    {
        var logic = PuzzleLogic.Instance;
        var screen = Screen_Game.Instance.Alive();
        if (logic is null || screen is null || m_DragSetup.Alive() is not { } drag)
            return;
        m_AllowedMoveDir = logic.GetBlockAllowedMoveDirection(m_BlockID);
        var index = logic.GetIndexForBlockId(m_BlockID);
        drag.m_StartPos = screen.GetBlockPosition(index)?.GameObject;
        drag.m_EndPos = screen.GetBlockPosition(GetAllowedMovementTarget(index))?.GameObject;
        drag.m_AllowMovement = m_AllowedMoveDir != EBlockMoveDirection.None;
    }

    private int GetAllowedMovementTarget(int index) => m_AllowedMoveDir switch
    {
        EBlockMoveDirection.Left => index - 1,
        EBlockMoveDirection.Right => index + 1,
        EBlockMoveDirection.Up => index - 2,
        EBlockMoveDirection.Down => index + 2,
        _ => index,
    };

    public void OnDoubleClick()
    {
        var logic = PuzzleLogic.Instance;
        if (logic is null)
            return;
        if (!logic.CanBlockRotate(m_BlockID))
        {
            RefusalHints.BlockTurnRefused(this);
            return;
        }
        StartSequence(_RotateBlock());
        logic.OnBlockRotate(m_BlockID);
    }

    /// <summary>The block or one of its sliders is turning or gliding.</summary>
    public bool IsAnimating()
    {
        if (m_TurnsRunning > 0 || m_GlideHandle is { IsRunning: true })
            return true;
        foreach (var slider in m_Sliders)
        {
            if (slider.Alive()?.IsAnimating() == true)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Brings the block to the model's state with its own animations, after the model was set back or
    /// forward by a whole step: it glides into the slot the model gives it, turns when the model's turn
    /// differs from the one it shows, and its sliders glide to their positions.
    /// </summary>
    public void PlayToModel()
    {
        var logic = PuzzleLogic.Instance;
        var screen = Screen_Game.Instance.Alive();
        if (logic is null || screen is null)
            return;
        if (screen.GetBlockPosition(logic.GetIndexForBlockId(m_BlockID)) is { } anchor
            && Vector3.Distance(anchor.GameObject.WorldPosition, GameObject.WorldPosition) > 0.5f)
        {
            StopSequence(m_GlideHandle);
            m_GlideHandle = StartSequence(_Glide(anchor.GameObject));
            Audio.Manager.PlaySound("MoveBlock");
        }
        var rotated = logic.GetBlockById(m_BlockID)?.m_Rotated ?? false;
        if (rotated != (m_CurrentRotation == ERotation.UpsideDown))
            StartSequence(_RotateBlock());
        foreach (var slider in m_Sliders)
            slider.Alive()?.PlayToModel();
    }

    private IEnumerator _Glide(GameObject anchor)
    {
        var from = GameObject.WorldPosition;
        for (var t = 0f; t < GLIDE_SECONDS; t += Time.DeltaTime)
        {
            GameObject.WorldPosition = Vector3.Lerp(from, anchor.WorldPosition, EaseCurves.Evaluate(Ease.EaseInOut, t / GLIDE_SECONDS));
            yield return null;
        }
        GameObject.WorldPosition = anchor.WorldPosition;
    }

    /// <summary>Bound to the drag element's snap to the end.</summary>
    public void OnBlockMoved()
    {
        Audio.Manager.PlaySound("MoveBlock");
        PuzzleLogic.Instance?.OnBlockMove(m_BlockID);
    }

    /// <summary>A drag on the block itself that the rules did not let it follow.</summary>
    public void OnDragEnd()
    {
        if (m_DragSetup.Alive() is { m_AllowMovement: false })
            RefusalHints.BlockMoveRefused(this);
    }

    /// <summary>Whether the rules let the block follow a drag now.</summary>
    public bool CanFollowDrag => m_DragSetup.Alive() is { m_AllowMovement: true };

    public void Press(bool pressed) => m_DragSetup.Alive()?.OnPress(pressed);

    public void UpdateDrag(Vector2 delta) => m_DragSetup.Alive()?.OnDrag(delta);

    public void StopDrag() => m_DragSetup.Alive()?.OnDragEnd();

    public float GetDragDistance() => m_DragSetup.Alive()?.GetDistanceFromStart() ?? 0f;

    private IEnumerator _RotateBlock()
    {
        BringToFront();
        PlayScale(m_NormalScale, m_RaisedScale);
        yield return new WaitSeconds(TURN_STEP_SECONDS);

        Vector3 from, to;
        if (m_CurrentRotation == ERotation.UpsideDown)
        {
            (from, to) = (m_RotationFlipped, m_RotationNormal);
            m_CurrentRotation = ERotation.Normal;
        }
        else
        {
            (from, to) = (m_RotationNormal, m_RotationFlipped);
            m_CurrentRotation = ERotation.UpsideDown;
        }
        foreach (var slider in m_Sliders)
            slider.Alive()?.FlipSliderSprite(m_CurrentRotation);
        if (m_TweenRotation.Alive() is { } rotation)
        {
            rotation.From = from;
            rotation.To = to;
            Tweener.Restart(rotation);
        }
        yield return new WaitSeconds(TURN_STEP_SECONDS);

        PlayScale(m_RaisedScale, m_NormalScale);
        ReturnToBack();
    }

    private void PlayScale(Vector3 from, Vector3 to)
    {
        if (m_TweenScale.Alive() is not { } scale)
            return;
        scale.From = from;
        scale.To = to;
        Tweener.Restart(scale);
    }

    private void BringToFront()
    {
        ShiftDepths(DEPTH_RAISE);
        if (m_TurnsRunning++ == 0)
            Tweener.Restart(m_GradientTweenOut);
    }

    private void ReturnToBack()
    {
        ShiftDepths(-DEPTH_RAISE);
        if (--m_TurnsRunning == 0)
            Tweener.Restart(m_GradientTweenIn);
    }

    private void ShiftDepths(int amount)
    {
        foreach (var widget in GameObject.GetComponentsInChildren<Widget>(true))
            widget.Depth += amount;
        var own = GetComponent<Widget>();
        if (own is not null)
            own.Depth += amount;
    }
}
