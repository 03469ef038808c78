using System.Numerics;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;

namespace Quillmark.Pegwise;

/// <summary>
/// One of the metal pins beside the board. A tap pushes it from its holder into the block beside it,
/// or pulls it back; its gem is yellow while it can go in, green while it is in, red while it cannot move.
/// </summary>
public class Pin : Component, IPin
{
    public const string GEM_MOVABLE = "gem_yellow";
    public const string GEM_PUSHED_IN = "gem_green";
    public const string GEM_BLOCKED = "gem_red";

    private static readonly Vector3 LEFT_ERROR_POS = new(26f, 2f, 0f);
    private static readonly Vector3 RIGHT_ERROR_POS = new(144f, 2f, 0f);

    public Sprite? m_SpriteIndicator;
    public Button? m_Button;
    public TweenPosition? m_PopOutTween;
    public TweenPosition? m_PopOutErrorTween;
    public ParticleEffect? m_UnlockedFX;
    public bool m_IsLeft = true;
    public Vector3 m_RightPinInsidePos = new(200f, 3f, 0f);
    public Vector3 m_RightPinOutsidePos = new(54f, 3f, 0f);
    public Vector3 m_LeftPinInsidePos = new(-10f, 3f, 0f);
    public Vector3 m_LeftPinOutsidePos = new(116f, 3f, 0f);
    public EPinSetup m_PinState = EPinSetup.Inactive;
    public int m_PinIndex;
    public bool m_IsInside;
    public bool m_CanPinMove;

    protected override void Awake()
    {
        m_PopOutTween = Tweener.Find<TweenPosition>(GameObject, "Normal", false);
        m_PopOutErrorTween = Tweener.Find<TweenPosition>(GameObject, "Error", false);
    }

    private Vector3 InsidePos => m_IsLeft ? m_LeftPinInsidePos : m_RightPinInsidePos;

    private Vector3 OutsidePos => m_IsLeft ? m_LeftPinOutsidePos : m_RightPinOutsidePos;

    public void InitializePin(EPinSetup newPinState, int pinIndex)
    {
        var inside = InsidePos;
        if (m_PopOutTween.Alive() is { } tween)
        {
            tween.From = inside;
            tween.To = OutsidePos;
            tween.ResetToBeginning();
            tween.Enabled = false;
        }
        else
        {
            GameObject.LocalPosition = inside;
        }
        if (m_PopOutErrorTween.Alive() is { } error)
        {
            error.From = inside;
            error.To = m_IsLeft ? LEFT_ERROR_POS : RIGHT_ERROR_POS;
        }

        m_PinState = newPinState;
        m_PinIndex = pinIndex;
        m_IsInside = true;
        m_CanPinMove = PuzzleLogic.Instance?.IsPinExtendable(pinIndex) ?? false;

        var active = newPinState == EPinSetup.Active;
        GameObject.SetActive(active);
        if (m_Button.Alive() is { } button)
            button.IsEnabled = active;
        // A pin of the last board may still show the green of a pushed-in pin while it slides back.
        UpdatePinColor();
    }

    /// <summary>Bound to the pin's button.</summary>
    public void OnClick()
    {
        if (m_PopOutTween.Alive() is { Enabled: true })
            return;
        if (m_CanPinMove)
        {
            PuzzleLogic.Instance?.OnPinExtended(m_PinIndex, false);
            if (m_IsInside)
            {
                SetPopOut(InsidePos, OutsidePos);
                m_IsInside = false;
            }
            else
            {
                SetPopOut(OutsidePos, InsidePos);
                m_IsInside = true;
            }
            PlayPopOut();
            Audio.Manager.PlaySound("Pin_Locking");
        }
        else
        {
            Audio.Manager.PlaySound("error");
            Tweener.Restart(m_PopOutErrorTween);
            Quillmark.Pegwise.UI.RefusalHints.PinRefused(this);
        }
        UpdatePinColor();
    }

    public void UpdatePinMovementStatus()
    {
        m_CanPinMove = PuzzleLogic.Instance?.IsPinExtendable(m_PinIndex) ?? false;
        UpdatePinColor();
    }

    /// <summary>The pin is travelling between its holder and the board.</summary>
    public bool IsAnimating() => m_PopOutTween.Alive() is { Enabled: true };

    /// <summary>Pushes the pin in or pulls it back when the model says otherwise than the pin shows (after an undo or redo).</summary>
    public void PlayToModel()
    {
        if (m_PinState != EPinSetup.Active || PuzzleLogic.Instance is not { } logic)
            return;
        var extended = logic.IsPinExtended(m_PinIndex);
        if (extended == !m_IsInside)
            return;
        if (extended)
            SetPopOut(InsidePos, OutsidePos);
        else
            SetPopOut(OutsidePos, InsidePos);
        m_IsInside = !extended;
        PlayPopOut();
        Audio.Manager.PlaySound("Pin_Locking");
        UpdatePinMovementStatus();
    }

    /// <summary>Pulls the pin back at the level end, with a sparkle.</summary>
    public void MovePinOut()
    {
        SetPopOut(OutsidePos, InsidePos);
        m_IsInside = true;
        PlayPopOut();
        m_UnlockedFX.Alive()?.Play();
        Audio.Manager.PlaySound("Puzzle_MoveOut");
        UpdatePinColor();
    }

    private void UpdatePinColor()
    {
        if (m_SpriteIndicator.Alive() is not { } gem)
            return;
        gem.SpriteName = !m_CanPinMove ? GEM_BLOCKED : m_IsInside ? GEM_MOVABLE : GEM_PUSHED_IN;
    }

    private void SetPopOut(Vector3 from, Vector3 to)
    {
        if (m_PopOutTween.Alive() is not { } tween)
            return;
        tween.From = from;
        tween.To = to;
    }

    private void PlayPopOut() => Tweener.Restart(m_PopOutTween);
}
