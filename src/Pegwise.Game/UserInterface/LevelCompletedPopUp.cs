using Pegwise.Engine;

/// <summary>A short text pop-up shown where its layout put it.</summary>
public class LevelCompletedPopUp : Component
{
    public Label? m_Label;
    public TweenAlpha? m_FadeTween;
    public TweenPosition? m_PositionTween;
    public TweenScale? m_ScaleTween;

    public void Spawn(string sText)
    {
        if (m_Label.Alive() is { } label)
            label.Text = sText;
        PopUpTweens.Play(m_FadeTween, m_PositionTween, m_ScaleTween);
    }

    /// <summary>Bound to the end of the pop-up's animation.</summary>
    public void DeletePopUp() => Destroy(GameObject);
}
