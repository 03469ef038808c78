/*
 * Runs one press, hold and release cycle at a time, split between a sequence and the frame update.
 * Update starts _AnimateFinger whenever none is running; the sequence restarts the Down tween,
 * raises m_AnimateProgress and waits. Update then fills m_Progress and clears that flag at the
 * limit, which lets the sequence restart the Up tween and end, so a later Update begins another
 * cycle.
 */
using System.Collections;
using Pegwise.Engine;

/// <summary>
/// A hint finger that presses, holds while a bar fills, and lets go, for as long as it exists. Setting
/// <see cref="sPlayerCompletedMove"/> removes every hold finger at its next frame.
/// </summary>
public class TutorialHoldFinger : Component
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public const float PROGRESS_LIMIT = 0.9f;
    public const float PRESS_DELAY_SECONDS = 0.75f;
    public const float FILL_DELAY_SECONDS = 0.5f;

    public static bool sPlayerCompletedMove { get => S.PlayerCompletedMove; set => S.PlayerCompletedMove = value; }

    public ProgressBar? m_ProgressBar;
    public bool m_AnimateProgress;
    public float m_Progress;
    public TweenScale? m_UpTween;
    public TweenScale? m_DownTween;
    public SequenceHandle? m_AnimationCoroutine;

    protected override void Start()
    {
        foreach (var tween in GameObject.GetComponentsInChildren<TweenScale>(false))
        {
            if (tween.TweenName == "Up")
                m_UpTween = tween;
            else if (tween.TweenName == "Down")
                m_DownTween = tween;
        }
        // Clears a completion left over from an earlier finger, which would otherwise destroy this
        // one at its first Update.
        sPlayerCompletedMove = false;
    }

    protected override void Update()
    {
        if (m_AnimateProgress)
        {
            m_Progress += Time.FixedDeltaTime * 0.5f;
            if (m_Progress >= PROGRESS_LIMIT)
            {
                // Reset before the bar is written below, so in the frame that reaches the limit
                // the bar drops to empty instead of showing 0.9.
                m_Progress = 0f;
                m_AnimateProgress = false;
            }
        }
        m_ProgressBar.Alive()?.SetValue(m_Progress, notify: true);

        if (sPlayerCompletedMove)
        {
            StopSequence(m_AnimationCoroutine);
            Destroy(GameObject);
            return;
        }
        if (m_AnimationCoroutine is not { IsRunning: true })
            m_AnimationCoroutine = StartSequence(_AnimateFinger());
    }

    private IEnumerator _AnimateFinger()
    {
        yield return new WaitSeconds(PRESS_DELAY_SECONDS);
        Tweener.Restart(m_DownTween);
        yield return new WaitSeconds(FILL_DELAY_SECONDS);
        m_AnimateProgress = true;
        while (m_AnimateProgress)
            yield return null;
        Tweener.Restart(m_UpTween);
    }

    private sealed class State
    {
        public bool PlayerCompletedMove;
    }
}
