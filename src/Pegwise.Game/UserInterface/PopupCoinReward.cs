using System.Collections;
using System.Globalization;
using Pegwise.Engine;

/// <summary>
/// A coin reward: the coin pops in with its amount, is taken away again, and 2.9 s after the spawn the
/// amount is added to the save game and saved at once.
/// </summary>
public class PopupCoinReward : Component
{
    public const float SHOW_SECONDS = 2.0f;
    public const float REMOVE_SECONDS = 0.9f;

    public TweenScale? m_ScaleTween_Intro;
    public TweenScale? m_ScaleTween_Remove;
    public TweenAlpha? m_AlphaTween_Label;
    public TweenPosition? m_PositionTween;
    public Label? m_LabelAmount;
    public int m_Amount;

    public void Spawn(int iAmount)
    {
        foreach (var tween in GameObject.GetComponentsInChildren<TweenScale>(true))
        {
            if (tween.TweenName == "Intro")
                m_ScaleTween_Intro ??= tween;
            else if (tween.TweenName == "Remove")
                m_ScaleTween_Remove ??= tween;
        }
        m_Amount = iAmount;
        // Not bound to the pop-up: the coins are credited after the pop-up has removed itself.
        Scheduler.StartSequence(_AnimateCoin());
    }

    private IEnumerator _AnimateCoin()
    {
        Tweener.Restart(m_ScaleTween_Intro);
        if (m_LabelAmount.Alive() is { } label)
            label.Text = m_Amount.ToString(CultureInfo.InvariantCulture);
        yield return new WaitSeconds(SHOW_SECONDS);

        Tweener.Restart(m_ScaleTween_Remove);
        Tweener.Restart(m_AlphaTween_Label);
        Tweener.Restart(m_PositionTween);
        yield return new WaitSeconds(REMOVE_SECONDS);

        SaveGame.SetCurrentCoins(SaveGame.GetCurrentCoins() + m_Amount);
        SaveGame.Save();
    }

    /// <summary>Bound to the end of the removal animation.</summary>
    public void FadedOut() => Destroy(GameObject);
}
