using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Draws a toggle as a sliding switch: a green track with the knob at the right while lit, a dark track
/// with the knob at the left otherwise. The knob slides over to its side within a fraction of a second.
/// </summary>
public class SwitchLook : Component
{
    public const float KNOB_TRAVEL = 36f;
    private const float KNOB_SPEED = 600f;

    public Toggle m_Toggle = null!;
    public Sprite m_Track = null!;
    public GameObject m_Knob = null!;

    /// <summary>Lit while the toggle is off: the switches whose toggle means "muted".</summary>
    public bool m_LitWhenOff;

    private bool m_SnapNext;

    public bool IsLit => m_Toggle.Value != m_LitWhenOff;

    /// <summary>The first frame after enabling shows the value at once (a window sets its switches as it opens).</summary>
    protected override void OnEnable()
    {
        m_SnapNext = true;
        Apply(snap: true);
    }

    protected override void Update()
    {
        Apply(m_SnapNext);
        m_SnapNext = false;
    }

    private void Apply(bool snap)
    {
        var lit = IsLit;
        m_Track.SpriteName = lit ? "toggle_track_on" : "toggle_track";
        var position = m_Knob.LocalPosition;
        var target = lit ? KNOB_TRAVEL : -KNOB_TRAVEL;
        var x = snap ? target : MoveTowards(position.X, target, KNOB_SPEED * Time.UnscaledDeltaTime);
        if (x != position.X)
            m_Knob.LocalPosition = new Vector3(x, position.Y, position.Z);
    }

    private static float MoveTowards(float from, float to, float step) =>
        Math.Abs(to - from) <= step ? to : from + Math.Sign(to - from) * step;
}
