using System.Numerics;
using Pegwise.Engine;

/// <summary>A hint finger that swipes from one point to another, fading as it goes, over and over.</summary>
public class TutorialSwipeFinger : Component
{
    public Sprite? m_FingerSprite;
    public TweenPosition? m_PositionTween;
    public TweenAlpha? m_FadeTween;

    public void Play()
    {
        Tweener.Restart(m_PositionTween);
        Tweener.Restart(m_FadeTween);
    }

    public void SetMovementVector(Vector3 from, Vector3 to)
    {
        if (m_PositionTween.Alive() is not { } tween)
            return;
        tween.From = from;
        tween.To = to;
    }

    public void SetRotation(float zRot)
    {
        if (m_FingerSprite.Alive() is { } sprite)
            sprite.GameObject.LocalEulerAngles = new Vector3(0f, 0f, zRot);
    }
}
