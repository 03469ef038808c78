using System.Numerics;
using Pegwise.Engine;

/// <summary>
/// A holder of pins beside the board. It slides in from the side when a board is built and back out
/// when the board is cleared; its shown place is where the layout put it.
/// </summary>
public class PinContainer : Component
{
    public const float OUT_OFFSET_X = 900f;

    public TweenPosition? m_MoveInTween;
    public TweenPosition? m_MoveOutTween;
    public bool m_Left;
    public Vector3 m_OutPositionLeft;
    public Vector3 m_OutPositionRight;
    public Vector3 m_InPositionLeft;
    public Vector3 m_InPositionRight;
    public float m_TweenDuration = 0.75f;

    protected override void OnEnable()
    {
        foreach (var tween in new[] { m_MoveInTween, m_MoveOutTween })
        {
            if (tween.Alive() is not { } t)
                continue;
            t.Enabled = false;
            t.Duration = m_TweenDuration;
        }
        m_InPositionLeft = GameObject.LocalPosition;
        m_InPositionRight = GameObject.LocalPosition;
        m_OutPositionLeft = m_InPositionLeft - new Vector3(OUT_OFFSET_X, 0f, 0f);
        m_OutPositionRight = m_InPositionRight + new Vector3(OUT_OFFSET_X, 0f, 0f);
    }

    private Vector3 OutPosition => m_Left ? m_OutPositionLeft : m_OutPositionRight;

    private Vector3 InPosition => m_Left ? m_InPositionLeft : m_InPositionRight;

    public void MoveIn()
    {
        if (m_MoveInTween.Alive() is not { } tween)
            return;
        Tweener.Stop(m_MoveOutTween);
        GameObject.LocalPosition = OutPosition;
        tween.From = OutPosition;
        tween.To = InPosition;
        Tweener.Restart(tween);
    }

    public void MoveOut(bool bInstant)
    {
        // A slide still running the other way would keep writing the holder's position.
        Tweener.Stop(m_MoveInTween);
        if (bInstant)
        {
            GameObject.LocalPosition = OutPosition;
            return;
        }
        if (m_MoveOutTween.Alive() is not { } tween)
            return;
        GameObject.LocalPosition = InPosition;
        tween.From = InPosition;
        tween.To = OutPosition;
        Tweener.Restart(tween);
    }
}
