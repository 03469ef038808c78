using Pegwise.Engine;

/// <summary>Stops the particle effect on its object every <see cref="m_DisableTime"/> seconds of game time, the first time after one delay.</summary>
public class TimedEmitterDisable : Component
{
    public float m_DisableTime = 1f;
    public float m_Timer;

    protected override void Start() => m_Timer = m_DisableTime;

    protected override void Update()
    {
        m_Timer -= Time.DeltaTime;
        if (m_Timer < 0f)
        {
            m_Timer = m_DisableTime;
            GetComponent<ParticleEffect>()?.Stop();
        }
    }
}
