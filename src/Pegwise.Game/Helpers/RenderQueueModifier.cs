using Pegwise.Engine;

/// <summary>
/// Keeps the particle effects on this object and below it drawn just in front of, or just behind, a
/// widget: their drawing depth follows the widget's depth ± 1. Depths order drawing within one panel, so
/// the effects belong in the same panel as the widget.
/// </summary>
public class RenderQueueModifier : Component
{
    public enum RenderType
    {
        FRONT = 0,
        BACK = 1,
    }

    public Widget? m_target;
    public RenderType m_type;

    private ParticleEffect[] _renderers = [];
    private int _lastQueue;

    protected override void Start() => Init();

    /// <summary>Collects the effects again, for use after children have been added.</summary>
    public void Init() => _renderers = GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray();

    protected override void FixedUpdate()
    {
        if (m_target == null || !IsDrawn(m_target))
            return;
        var queue = m_target.Depth + (m_type == RenderType.FRONT ? 1 : -1);
        if (queue == _lastQueue)
            return;
        _lastQueue = queue;
        foreach (var effect in _renderers)
        {
            if (effect != null)
                effect.Depth = queue;
        }
    }

    // A widget is drawn when it draws something itself and sits, enabled and active, below a user-interface root.
    private static bool IsDrawn(Widget widget) =>
        widget is Sprite or Label && widget.IsActiveAndEnabled && widget.GetComponentInParent<UIRoot>() is { IsActiveAndEnabled: true };
}
