using Pegwise.Engine;

/// <summary>One star of the level-end panel: hidden until it pops in with a sparkle and a pling.</summary>
public class LevelEndStar : Component
{
    public const float SCALE_SECONDS = 0.65f;
    public const float FADE_SECONDS = 0.1f;

    public TweenScale? m_ScaleTween;
    public TweenAlpha? m_FadeTween;
    public ParticleEffect? m_FX;

    protected override void Awake() => GameObject.SetActive(false);

    public void AnimateIn()
    {
        GameObject.SetActive(true);
        Play(m_ScaleTween, SCALE_SECONDS);
        Play(m_FadeTween, FADE_SECONDS);
        m_FX.Alive()?.Play();
        Audio.Manager.PlaySound("star_pling");
    }

    private static void Play(Tweener? tween, float seconds)
    {
        if (tween.Alive() is not { } t)
            return;
        t.Duration = seconds;
        Tweener.Restart(t);
    }
}
