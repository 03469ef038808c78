using System.Globalization;
using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// A volume from 0 to 100 % in steps: a track filled up to the knob. Pressing or dragging on the track
/// puts the knob under the pointer; the minus and plus buttons beside it take one step.
/// </summary>
public class VolumeSlider : Component, IPressHandler, IDragHandler
{
    /// <summary>The track, filled up to the knob.</summary>
    public ProgressBar m_Bar = null!;
    public GameObject m_Knob = null!;
    public Label m_ValueLabel = null!;

    /// <summary>Length of the track in the slider's own units; the knob travels from -half to +half.</summary>
    public float m_Length = 400f;

    /// <summary>Raised after the player changed the value (not when code sets it).</summary>
    public event Action? Changed;

    private int m_Percent = 100;

    public int Percent => m_Percent;

    /// <summary>Shows <paramref name="iPercent"/> (rounded to a step) without raising <see cref="Changed"/>.</summary>
    public void SetPercent(int iPercent) => Apply(iPercent, notify: false);

    public void StepDown() => Apply(m_Percent - GameSettings.VOLUME_STEP, notify: true);

    public void StepUp() => Apply(m_Percent + GameSettings.VOLUME_STEP, notify: true);

    public void OnPress(bool pressed)
    {
        if (pressed)
            FollowPointer();
    }

    public void OnDrag(Vector2 delta) => FollowPointer();

    private void FollowPointer()
    {
        var local = GameObject.InverseTransformPoint(new Vector3(Input.PointerPosition, 0f));
        Apply((int)MathF.Round((local.X / m_Length + 0.5f) * 100f, MidpointRounding.AwayFromZero), notify: true);
    }

    private void Apply(int iPercent, bool notify)
    {
        var stepped = GameSettings.ToPercent(iPercent / 100f);
        var changed = stepped != m_Percent;
        m_Percent = stepped;
        m_Bar.SetValue(stepped / 100f, notify: false);
        m_Knob.LocalPosition = new Vector3((stepped / 100f - 0.5f) * m_Length, 0f, 0f);
        m_ValueLabel.Text = stepped.ToString(CultureInfo.InvariantCulture) + " %";
        if (notify && changed)
            Changed?.Invoke();
    }
}
