/*
 * Finds its two tweens by name in Awake, then Play restarts the one m_DoubleTap selects. Set
 * m_DoubleTap and m_Position before calling Play, which reads them only at that moment.
 */
using System.Numerics;
using Pegwise.Engine;

/// <summary>A hint finger that taps once or twice, over and over, at <see cref="m_Position"/>.</summary>
public class TutorialTapFinger : Component
{
    public bool m_DoubleTap;
    public TweenScale? m_SingleTapTween;
    public TweenScale? m_DoubleTapTween;
    public Vector3 m_Position;
    public Sprite? m_FingerSprite;

    protected override void Awake()
    {
        foreach (var tween in GameObject.GetComponentsInChildren<TweenScale>(false))
        {
            // Tweens with other names are ignored, and of two with the same name the later one
            // found is kept.
            if (tween.TweenName == "SingleTap")
                m_SingleTapTween = tween;
            else if (tween.TweenName == "DoubleTap")
                m_DoubleTapTween = tween;
        }
    }

    public void Play()
    {
        GameObject.LocalPosition = m_Position;
        Tweener.Restart(m_DoubleTap ? m_DoubleTapTween : m_SingleTapTween);
    }

    public void SetRotation(float zRot)
    {
        if (m_FingerSprite.Alive() is { } sprite)
            sprite.GameObject.LocalEulerAngles = new Vector3(0f, 0f, zRot);
    }
}
