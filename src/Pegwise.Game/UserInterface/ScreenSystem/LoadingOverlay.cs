using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// A full-screen "loading" cover. It fades in and out at one alpha unit per second and destroys itself
/// once it has faded out.
/// </summary>
public class LoadingOverlay : Component
{
    /// <summary>The overlay's panel, whose alpha is faded; wired in the layout.</summary>
    public Panel m_Panel = null!;

    /// <summary>1 while shown, 0 while being hidden.</summary>
    public float m_TargetAlpha = 1f;

    public void Show(bool bShow, bool bInstant)
    {
        if (bShow)
        {
            GameObject.SetActive(true);
            m_Panel.Alpha = bInstant ? 1f : 0f;
            m_TargetAlpha = 1f;
        }
        else
        {
            m_TargetAlpha = 0f;
        }
    }

    protected override void Update()
    {
        if (m_TargetAlpha != 1f)
        {
            if (m_Panel.Alpha > 0f)
            {
                m_Panel.Alpha -= Time.DeltaTime;
            }
            else
            {
                m_Panel.Alpha = 0f;
                Destroy(GameObject);
            }
        }
        else if (m_Panel.Alpha < 1f)
        {
            m_Panel.Alpha += Time.DeltaTime;
        }
        else if (m_Panel.Alpha > 1f)
        {
            m_Panel.Alpha = 1f;
        }
    }
}
