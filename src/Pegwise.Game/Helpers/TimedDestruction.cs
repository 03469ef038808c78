using Pegwise.Engine;

/// <summary>Removes its object once <see cref="m_DestructionTime"/> seconds of game time have run out.</summary>
public class TimedDestruction : Component
{
    public float m_DestructionTime = 1f;
    public float m_Timer;

    protected override void Start() => m_Timer = m_DestructionTime;

    protected override void Update()
    {
        m_Timer -= Time.DeltaTime;
        if (m_Timer < 0f)
        {
            m_Timer = m_DestructionTime;
            Destroy(GameObject);
        }
    }
}
