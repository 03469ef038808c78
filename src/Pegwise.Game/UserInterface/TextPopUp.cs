using System.Numerics;
using Pegwise.Engine;

/// <summary>A short text that pops up over a point of the board and drifts away.</summary>
public class TextPopUp : Component
{
    public Label? m_Label;
    public TweenAlpha? m_FadeTween;
    public TweenPosition? m_PositionTween;
    public TweenScale? m_ScaleTween;

    /// <summary>
    /// Shows <paramref name="sText"/> over <paramref name="worldPos"/>. The board and the user interface
    /// share one space here (the event camera sees the board as the world camera does), so the point
    /// maps through unchanged; the drift tween runs relative to it.
    /// </summary>
    public void Spawn(string sText, Vector3 worldPos)
    {
        GameObject.WorldPosition = new Vector3(worldPos.X, worldPos.Y, 0f);
        if (m_PositionTween.Alive() is { } drift)
        {
            var offset = drift.To - drift.From;
            drift.From = GameObject.LocalPosition;
            drift.To = GameObject.LocalPosition + offset;
        }
        if (m_Label.Alive() is { } label)
            label.Text = sText;
        PopUpTweens.Play(m_FadeTween, m_PositionTween, m_ScaleTween);
    }

    /// <summary>Bound to the end of the pop-up's animation.</summary>
    public void DeletePopUp() => Destroy(GameObject);
}

internal static class PopUpTweens
{
    /// <summary>Enables, resets and plays forward each tween, in the order given.</summary>
    public static void Play(params Tweener?[] tweens)
    {
        foreach (var tween in tweens)
            Tweener.Restart(tween);
    }
}
