using System.Collections;
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;

/// <summary>
/// The slider of a slider row. Moves its body between its anchors when tapped or dragged, and shares
/// every touch with its block: while the block stands more than 0.025 from its start a large slider
/// is held back; while a large slider stands more than 0.05 from its start the block does not follow.
/// </summary>
public class Slider : Component, ISlider, IPressHandler, IDragHandler, IDragEndHandler, IClickHandler, IDoubleClickHandler
{
    /// <summary>Block travel (world units) beyond which a large slider gives way.</summary>
    public const float BLOCK_TAKES_OVER_DISTANCE = 0.025f;

    /// <summary>Slider travel (world units) beyond which the block no longer follows the drag.</summary>
    public const float SLIDER_TAKES_OVER_DISTANCE = 0.05f;

    public GameObject? m_Left;
    public GameObject? m_Middle;
    public GameObject? m_Right;
    public DragablePuzzleElement? m_DragSetup;
    public bool m_IsSmallSlider;
    public GameObject? m_SliderBody;
    public Sprite? m_SliderSprite;
    public Block? m_ParentBlock;
    public int m_BlockId;
    public int m_RowIndex;

    private SequenceHandle? m_GlideHandle;

    /// <summary>A tap on a slider that may not move waits for the double-click time: a second tap turns the block instead.</summary>
    private SequenceHandle? m_TapRefusal;

    public void InitSlider(Block block, ESliderPos startPos, int blockId, int rowIndex)
    {
        m_ParentBlock = block;
        m_BlockId = blockId;
        m_RowIndex = rowIndex;
        if (!m_IsSmallSlider || m_SliderBody.Alive() is not { } body)
            return;
        var anchor = startPos != ESliderPos.Left ? m_Right : m_Left;
        if (anchor.Alive() is { } a)
            body.WorldPosition = a.WorldPosition;
    }

    public void UpdateSliderMovementCapabilities()
    {
        var logic = PuzzleLogic.Instance;
        if (logic is null || m_DragSetup.Alive() is not { } drag)
            return;
        if (!logic.CanSliderMove(m_BlockId, m_RowIndex))
        {
            drag.SetStartAndEndPos(null, null);
            drag.AllowMovement(false);
            return;
        }

        var position = logic.GetSliderPosition(m_BlockId, m_RowIndex);
        if (m_IsSmallSlider)
        {
            if (position == ESliderPos.Left)
                drag.SetStartAndEndPos(m_Left, m_Right);
            else if (position == ESliderPos.Right)
                drag.SetStartAndEndPos(m_Right, m_Left);
        }
        else if (position == ESliderPos.Left)
        {
            drag.SetStartAndEndPos(m_Left, m_Middle);
        }
        else if (position == ESliderPos.Right)
        {
            drag.SetStartAndEndPos(m_Right, m_Middle);
        }
        else
        {
            var even = (logic.GetIndexForBlockId(m_BlockId) & 1) == 0;
            var rotated = logic.GetBlockById(m_BlockId)?.m_Rotated ?? false;
            drag.SetStartAndEndPos(m_Middle, even != rotated ? m_Right : m_Left);
        }
        drag.AllowMovement(true);
    }

    /// <summary>Mirrors the slider's face for an upside-down block, so its light still falls from the top.</summary>
    public void FlipSliderSprite(ERotation rot)
    {
        if (m_SliderSprite.Alive() is { } sprite)
            sprite.FlipY = rot == ERotation.UpsideDown;
    }

    /// <summary>Bound to the drag element's snap to the end; also called after a tap.</summary>
    public void OnSliderMoved()
    {
        Audio.Manager.PlaySound("SliderMove");
        PuzzleLogic.Instance?.OnSliderMove(m_BlockId, m_RowIndex);
    }

    public bool IsAnimating() => m_GlideHandle is { IsRunning: true };

    /// <summary>Glides the body to the anchor of the model's position when it stands elsewhere (after an undo or redo).</summary>
    public void PlayToModel()
    {
        if (PuzzleLogic.Instance is not { } logic || m_SliderBody.Alive() is not { } body)
            return;
        var anchor = logic.GetSliderPosition(m_BlockId, m_RowIndex) switch
        {
            ESliderPos.Left => m_Left,
            ESliderPos.Middle when !m_IsSmallSlider => m_Middle,
            _ => m_Right,
        };
        if (anchor.Alive() is not { } target || Vector3.Distance(target.WorldPosition, body.WorldPosition) < 0.5f)
            return;
        StopSequence(m_GlideHandle);
        m_GlideHandle = StartSequence(_Glide(body, target));
        Audio.Manager.PlaySound("SliderMove");
    }

    private static IEnumerator _Glide(GameObject body, GameObject anchor)
    {
        var from = body.WorldPosition;
        for (var t = 0f; t < Block.GLIDE_SECONDS; t += Time.DeltaTime)
        {
            body.WorldPosition = Vector3.Lerp(from, anchor.WorldPosition, EaseCurves.Evaluate(Ease.EaseInOut, t / Block.GLIDE_SECONDS));
            yield return null;
        }
        body.WorldPosition = anchor.WorldPosition;
    }

    public void OnPress(bool pressed)
    {
        m_ParentBlock.Alive()?.Press(pressed);
        m_DragSetup.Alive()?.AllowMovement(pressed);
    }

    public void OnDrag(Vector2 delta)
    {
        var drag = m_DragSetup.Alive();
        var block = m_ParentBlock.Alive();
        if (drag is not null && drag.HasValidMovement())
        {
            if (!m_IsSmallSlider)
            {
                if (block is not null && block.GetDragDistance() > BLOCK_TAKES_OVER_DISTANCE)
                {
                    drag.AllowMovement(false);
                    drag.SnapBack();
                }
                else if (drag.GetDistanceFromStart() > SLIDER_TAKES_OVER_DISTANCE)
                {
                    return;
                }
                else
                {
                    drag.AllowMovement(true);
                }
            }
            else
            {
                drag.AllowMovement(true);
            }
        }
        block?.UpdateDrag(delta);
    }

    public void OnDragEnd()
    {
        var drag = m_DragSetup.Alive();
        var block = m_ParentBlock.Alive();
        if (drag is not null && drag.HasValidMovement() && !m_IsSmallSlider
            && block is not null && block.GetDragDistance() > BLOCK_TAKES_OVER_DISTANCE)
        {
            drag.SnapBack();
        }
        if (drag is not null && !drag.HasValidMovement() && block is { CanFollowDrag: false })
            RefusalHints.SliderRefused(this);
        block?.StopDrag();
    }

    public void OnClick()
    {
        if (m_DragSetup.Alive() is not { } drag)
            return;
        if (!drag.HasValidMovement())
        {
            StopSequence(m_TapRefusal);
            m_TapRefusal = StartSequence(_RefuseTapAfterDoubleClickTime());
            return;
        }
        drag.SnapToEnd();
        drag.AllowMovement(false);
        m_ParentBlock.Alive()?.StopDrag();
        OnSliderMoved();
    }

    public void OnDoubleClick()
    {
        if (m_DragSetup.Alive() is { } drag && drag.HasValidMovement())
            return;
        StopSequence(m_TapRefusal);
        m_ParentBlock.Alive()?.OnDoubleClick();
    }

    private IEnumerator _RefuseTapAfterDoubleClickTime()
    {
        yield return new WaitSeconds(ScreenSystem.GetUICamera()?.DoubleClickTime ?? 0.3f);
        RefusalHints.SliderRefused(this);
    }
}
